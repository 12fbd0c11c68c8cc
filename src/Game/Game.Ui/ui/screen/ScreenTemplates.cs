/*
 * Builds in code the object tree that ScreenManager.Instance instantiates. Register ties Build to
 * the template path, so it has to run before the manager is first asked for. Build makes the
 * manager, its two cameras and the bars canvas, then hands the finished controller to the manager.
 * FillBars is shared with PaintBars, which runs it only to have the sprites painted ahead of time.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Screen;

/// <summary>The "ScreenManager" template: the two bar cameras and the bars canvas with every bar sprite.</summary>
public static class ScreenTemplates
{
    public static void Register() => Resources.RegisterTemplate(ScreenManager.TemplatePath, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject("ScreenManager");
        var manager = root.AddComponent<ScreenManager>();
        var mobile = new SceneObject("MobileLPCamera");
        mobile.Transform.SetParent(root.Transform, false);
        manager.mobileCamera = mobile.AddComponent<Camera>();
        // Both cameras start switched off, since ScreenManager.Awake turns on at most the one it
        // picks for the platform.
        mobile.SetActive(false);
        var pc = new SceneObject("PCLPCamera");
        pc.Transform.SetParent(root.Transform, false);
        manager.pcCamera = pc.AddComponent<Camera>();
        pc.SetActive(false);

        var canvasObj = new SceneObject("LetterPillarBG", ui: true);
        canvasObj.Transform.SetParent(root.Transform, false);
        var canvas = canvasObj.AddComponent<Canvas>();
        // The low order, with sorting overridden, puts the bars behind canvases that have a higher
        // order.
        canvas.SortingOrder = -100;
        canvas.OverrideSorting = true;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        var c = canvasObj.AddComponent<LetterPillarBGController>();
        c.canvasScaler = scaler;
        // The boxes and their images are made with zero size and no sprite; only the references
        // are passed on here, and both groups start hidden.
        c.letterBoxObj = UiBuild.Centered("LetterBox", canvasObj.Transform, Vector2.Zero, Vector2.Zero);
        c.letterBoxTop = UiBuild.Img(UiBuild.Centered("Top", c.letterBoxObj.Transform, Vector2.Zero, Vector2.Zero), null);
        c.letterBoxBottom = UiBuild.Img(UiBuild.Centered("Bottom", c.letterBoxObj.Transform, Vector2.Zero, Vector2.Zero), null);
        c.pillarBoxObj = UiBuild.Centered("PillarBox", canvasObj.Transform, Vector2.Zero, Vector2.Zero);
        c.pillarBoxLeft = UiBuild.Img(UiBuild.Centered("Left", c.pillarBoxObj.Transform, Vector2.Zero, Vector2.Zero), null);
        c.pillarBoxRight = UiBuild.Img(UiBuild.Centered("Right", c.pillarBoxObj.Transform, Vector2.Zero, Vector2.Zero), null);
        c.letterBoxObj.SetActive(false);
        c.pillarBoxObj.SetActive(false);
        // Made after both boxes, so it follows them in child order, and stretched over the whole
        // canvas. A white sprite tinted with 60% black does the darkening.
        c.blackBGFilter = UiBuild.Stretched("BlackFilter", canvasObj.Transform);
        UiBuild.Img(c.blackBGFilter, PopupSprites.White(), Color.Black.WithAlpha(0.6f));
        c.blackBGFilter.SetActive(false);

        FillBars(c);
        manager.lpbgController = c;
        return root;
    }

    /// <summary>Paints the bar sprites into their cache on any thread (the start-up warm-up), holding them nowhere.</summary>
    public static void PaintBars() => FillBars(new LetterPillarBGController());

    /// <summary>
    /// After the colour, the flags of Bar select portrait, side pillar and top edge, as the field
    /// names on the left show. A pillar has one sprite for both sides, and blue has a single set
    /// with no portrait variant.
    /// </summary>
    private static void FillBars(LetterPillarBGController c)
    {
        c.blueLetterBoxTop = PopupSprites.Bar("blue", false, false, true);
        c.blueLetterBoxBottom = PopupSprites.Bar("blue", false, false, false);
        c.bluePillarBoxSide = PopupSprites.Bar("blue", false, true, false);
        c.greenLetterBoxLandscapeTop = PopupSprites.Bar("green", false, false, true);
        c.greenLetterBoxLandscapeBottom = PopupSprites.Bar("green", false, false, false);
        c.greenPillarBoxLandscapeSide = PopupSprites.Bar("green", false, true, false);
        c.greenLetterBoxPortraitTop = PopupSprites.Bar("green", true, false, true);
        c.greenLetterBoxPortraitBottom = PopupSprites.Bar("green", true, false, false);
        c.greenPillarBoxPortraitSide = PopupSprites.Bar("green", true, true, false);
        c.grayLetterBoxLandscapeTop = PopupSprites.Bar("gray", false, false, true);
        c.grayLetterBoxLandscapeBottom = PopupSprites.Bar("gray", false, false, false);
        c.grayPillarBoxLandscapeSide = PopupSprites.Bar("gray", false, true, false);
        c.grayLetterBoxPortraitTop = PopupSprites.Bar("gray", true, false, true);
        c.grayLetterBoxPortraitBottom = PopupSprites.Bar("gray", true, false, false);
        c.grayPillarBoxPortraitSide = PopupSprites.Bar("gray", true, true, false);
    }
}
