/*
 * Chooses and places the bar images that fill the screen around the game view. ChangeLPBGImage is
 * the way in: GetLPBType turns the scene name, orientation, screen ratio and game type into a bar
 * type, and the type then decides the sprites, the offset and which pair of bars is shown.
 * beforeLPType remembers the type last applied, so a call that yields the same type changes
 * nothing. offLetterPillarBox hides the bars and clears that memory, which lets the next call draw
 * them again.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Screen;

using Screen = Matgo.Engine.Screen;
using Image = Matgo.Engine.Image;

/// <summary>
/// Each name joins a colour, an orientation and a bar kind. Blue and olive have landscape types
/// only, so a scene of those colours gets a landscape type even when portrait is asked for.
/// </summary>
public enum LETTER_PILLAR_BOX_TYPE
{
    NONE = 0, BLUE_LANDSCAPE_LETTERBOX = 1, BLUE_LANDSCAPE_PILLARBOX = 2, GREEN_LANDSCAPE_LETTERBOX = 3,
    GREEN_LANDSCAPE_PILLARBOX = 4, GREEN_PORTRAIT_LETTERBOX = 5, GREEN_PORTRAIT_PILLARBOX = 6,
    GRAY_LANDSCAPE_LETTERBOX = 7, GRAY_LANDSCAPE_PILLARBOX = 8, GRAY_PORTRAIT_LETTERBOX = 9,
    GRAY_PORTRAIT_PILLARBOX = 10, OLIVE_LANDSCAPE_LETTERBOX = 11, OLIVE_LANDSCAPE_PILLARBOX = 12,
}

/// <summary>The bar images around the viewport: letterbox above and below, pillarbox left and right.</summary>
public class LetterPillarBGController_0 : Behaviour
{
    public static readonly Vector2 LANDSCAPE_REFERENCE_RESOLUTION = new(1280, 720);
    public static readonly Vector2 PORTRAIT_REFERENCE_RESOLUTION = new(720, 1280);

    /// <summary>
    /// Distance from the centre of the view to the inner edge of a bar, above or below and at the
    /// sides. Start replaces these defaults with half of the configured maximum height and width.
    /// </summary>
    public float LETTERBOX_POSITION = 360, PILLARBOX_POSITION = 640;
    public CanvasScaler? canvasScaler;
    public SceneObject? blackBGFilter;
    public SceneObject? letterBoxObj, pillarBoxObj;
    public Image? letterBoxTop, letterBoxBottom, pillarBoxLeft, pillarBoxRight;

    protected override void Start()
    {
        LETTERBOX_POSITION = Core.UserDefault.Default.GetMaxResolutionHeight() / 2f;
        PILLARBOX_POSITION = Core.UserDefault.Default.GetMaxResolutionWidth() / 2f;
    }

    /// <summary>
    /// Sizes the image to its sprite and moves it outwards by half that size, so that with a
    /// centred pivot its inner edge touches the view. A sprite 100 high with a base of 360 is
    /// centred at y = 410 and covers 360 to 460; isMinusPosition mirrors it to -410. A null sprite
    /// gives a bar of zero size.
    /// </summary>
    public void SetLPBGImage(bool isPillarBox, Image? targetImage, Sprite? targetSprite, float targetBasePosition, bool isMinusPosition)
    {
        if (targetImage is null) return;
        targetImage.Sprite = targetSprite;
        var size = targetSprite?.Size ?? Vector2.Zero;
        targetImage.RectTransform.SizeDelta = size;
        float sign = isMinusPosition ? -1 : 1;
        targetImage.Transform.LocalPosition = isPillarBox
            ? new Vector3(sign * (size.X / 2 + targetBasePosition), 0, 0)
            : new Vector3(0, sign * (size.Y / 2 + targetBasePosition), 0);
    }

    public void resetObjActive()
    {
        letterBoxObj?.SetActive(false);
        pillarBoxObj?.SetActive(false);
    }

    /// <summary>Raw ratio test: wider than 16:9 in landscape, narrower than 9:16 in portrait.</summary>
    public static bool IsHigherAspect(bool isPortrait, int width, int height)
    {
        // The cast avoids integer division and Math.Max keeps a height of 0 from dividing by zero.
        // In landscape 2340x1080 gives about 2.17, above 1.78, so true; in portrait 1080x2340
        // gives about 0.46, below 0.5625, so also true. An exact 16:9 or 9:16 screen gives false.
        float a = width / (float)Math.Max(1, height);
        return isPortrait ? a < 0.5625f : a > 16f / 9f;
    }

    public bool IsHigherAspect(bool isPortrait) => IsHigherAspect(isPortrait, Screen.Width, Screen.Height);

    public void SetLPBGImageBlackTint(bool on) => blackBGFilter?.SetActive(on);
}

public class LetterPillarBGController : LetterPillarBGController_0
{
    public Sprite? blueLetterBoxTop, blueLetterBoxBottom, bluePillarBoxSide,
        greenLetterBoxLandscapeTop, greenLetterBoxLandscapeBottom, greenPillarBoxLandscapeSide,
        greenLetterBoxPortraitTop, greenLetterBoxPortraitBottom, greenPillarBoxPortraitSide,
        grayLetterBoxLandscapeTop, grayLetterBoxLandscapeBottom, grayPillarBoxLandscapeSide,
        grayLetterBoxPortraitTop, grayLetterBoxPortraitBottom, grayPillarBoxPortraitSide;

    /// <summary>
    /// Type last applied. It is both the test for skipping a repeated change and the answer for
    /// scenes that GetLPBType does not know.
    /// </summary>
    public LETTER_PILLAR_BOX_TYPE beforeLPType = LETTER_PILLAR_BOX_TYPE.NONE;

    /// <summary>
    /// Tint laid over the green landscape sprites, as olive has none of its own.
    /// </summary>
    private static readonly Color Olive = Color.FromBytes(255, 225, 50);

    /// <summary>
    /// Scene names are matched exactly, case included. A name missing from both sets and not
    /// handled by name in GetLPBType keeps the bars of the scene before it.
    /// </summary>
    private static readonly IReadOnlySet<string> s_blue = new HashSet<string>(StringComparer.Ordinal)
    { "VushiPost", "MyBag", "FamilyGame", "Mission", "Friend", "Loading", "Channel", "Store", "Setting", "MyInfo", "Intro", "GoldCar", "Splash" };

    private static readonly IReadOnlySet<string> s_gray = new HashSet<string>(StringComparer.Ordinal)
    { "DailyEvent", "VushiVushiBangBang", "VushiVushiBangBang_Special", "Choice3Kwang", "MarbleTree", "MarbleExchange", "MarbleWorld" };

    /// <summary>
    /// Feeds the static overload with the live screen size, the current game type and the type last
    /// applied; the overload itself reads no screen or game state.
    /// </summary>
    public LETTER_PILLAR_BOX_TYPE GetLPBType(string? sceneName, bool isPortrait) =>
        GetLPBType(sceneName, isPortrait, IsHigherAspect(isPortrait), Screen.Width / (float)Math.Max(1, Screen.Height), GameData.categoryInfo.gameType, beforeLPType);

    /// <summary>The bar type of a scene; a name not in the table keeps the previous type.</summary>
    public static LETTER_PILLAR_BOX_TYPE GetLPBType(string? sceneName, bool isPortrait, bool higher, float aspect,
        RoomProtocol.eGAME_TYPE gameType, LETTER_PILLAR_BOX_TYPE previous)
    {
        if (sceneName is null) return previous;
        if (s_blue.Contains(sceneName)) return higher ? LETTER_PILLAR_BOX_TYPE.BLUE_LANDSCAPE_PILLARBOX : LETTER_PILLAR_BOX_TYPE.BLUE_LANDSCAPE_LETTERBOX;
        if (s_gray.Contains(sceneName)) return higher ? LETTER_PILLAR_BOX_TYPE.GRAY_LANDSCAPE_PILLARBOX : LETTER_PILLAR_BOX_TYPE.GRAY_LANDSCAPE_LETTERBOX;
        // Judged by the plain landscape ratio instead of higher, so isPortrait has no influence
        // here: a 1080x2340 screen gives the letterbox type.
        if (sceneName == "Gostop") return aspect > 16f / 9f ? LETTER_PILLAR_BOX_TYPE.OLIVE_LANDSCAPE_PILLARBOX : LETTER_PILLAR_BOX_TYPE.OLIVE_LANDSCAPE_LETTERBOX;
        if (sceneName == "InGame")
        {
            // MATGO plays with gray bars, other game types with green. The meaning of higher turns
            // with the orientation: a tall portrait screen has room above and below and gets a
            // letterbox, a wide landscape one has room at the sides and gets a pillarbox.
            if (gameType == RoomProtocol.eGAME_TYPE.MATGO)
                return isPortrait
                    ? (higher ? LETTER_PILLAR_BOX_TYPE.GRAY_PORTRAIT_LETTERBOX : LETTER_PILLAR_BOX_TYPE.GRAY_PORTRAIT_PILLARBOX)
                    : (higher ? LETTER_PILLAR_BOX_TYPE.GRAY_LANDSCAPE_PILLARBOX : LETTER_PILLAR_BOX_TYPE.GRAY_LANDSCAPE_LETTERBOX);
            return isPortrait
                ? (higher ? LETTER_PILLAR_BOX_TYPE.GREEN_PORTRAIT_LETTERBOX : LETTER_PILLAR_BOX_TYPE.GREEN_PORTRAIT_PILLARBOX)
                : (higher ? LETTER_PILLAR_BOX_TYPE.GREEN_LANDSCAPE_PILLARBOX : LETTER_PILLAR_BOX_TYPE.GREEN_LANDSCAPE_LETTERBOX);
        }
        return previous;
    }

    public bool isTargetToUpdateLPBG(LETTER_PILLAR_BOX_TYPE type) => type != beforeLPType;

    public void offLetterPillarBox()
    {
        resetObjActive();
        // Without this, returning to the same type would count as no change and the bars would
        // stay hidden. An unknown scene name after this call yields NONE again, so nothing is
        // shown.
        beforeLPType = LETTER_PILLAR_BOX_TYPE.NONE;
    }

    /// <summary>
    /// White removes the olive tint. Green landscape types use the same sprites, so they would
    /// otherwise still look olive after an olive scene.
    /// </summary>
    public void ResetLPBGColor()
    {
        foreach (var i in new[] { letterBoxTop, letterBoxBottom, pillarBoxLeft, pillarBoxRight })
            if (i is not null) i.Color = Color.White;
    }

    public virtual void ChangeLPBGImage(string? sceneName, bool isPortrait)
    {
        var type = GetLPBType(sceneName, isPortrait);
        // An unchanged type leaves the canvas reference resolution alone as well as the bars.
        if (type == beforeLPType) return;
        if (canvasScaler is not null) canvasScaler.ReferenceResolution = isPortrait ? PORTRAIT_REFERENCE_RESOLUTION : LANDSCAPE_REFERENCE_RESOLUTION;
        beforeLPType = type;
        // Both pairs are hidden because only one is switched on below; a change from letterbox to
        // pillarbox would otherwise leave all four bars visible.
        resetObjActive();
        ResetLPBGColor();
        // The offset is half the view's extent along the axis the bars move on. Portrait swaps the
        // two fields, since the view's long side is then vertical: with the defaults a portrait
        // letterbox starts 640 from the centre and a landscape one 360. Pillar types carry one
        // side sprite for both ends, letterbox types a separate top and bottom.
        var (pillar, top, bottom, side, offset) = type switch
        {
            LETTER_PILLAR_BOX_TYPE.BLUE_LANDSCAPE_LETTERBOX => (false, blueLetterBoxTop, blueLetterBoxBottom, null, LETTERBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.BLUE_LANDSCAPE_PILLARBOX => (true, null, null, bluePillarBoxSide, PILLARBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GREEN_LANDSCAPE_LETTERBOX => (false, greenLetterBoxLandscapeTop, greenLetterBoxLandscapeBottom, null, LETTERBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GREEN_LANDSCAPE_PILLARBOX => (true, null, null, greenPillarBoxLandscapeSide, PILLARBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GREEN_PORTRAIT_LETTERBOX => (false, greenLetterBoxPortraitTop, greenLetterBoxPortraitBottom, null, PILLARBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GREEN_PORTRAIT_PILLARBOX => (true, null, null, greenPillarBoxPortraitSide, LETTERBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GRAY_LANDSCAPE_LETTERBOX => (false, grayLetterBoxLandscapeTop, grayLetterBoxLandscapeBottom, null, LETTERBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GRAY_LANDSCAPE_PILLARBOX => (true, null, null, grayPillarBoxLandscapeSide, PILLARBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GRAY_PORTRAIT_LETTERBOX => (false, grayLetterBoxPortraitTop, grayLetterBoxPortraitBottom, null, PILLARBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.GRAY_PORTRAIT_PILLARBOX => (true, null, null, grayPillarBoxPortraitSide, LETTERBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.OLIVE_LANDSCAPE_LETTERBOX => (false, greenLetterBoxLandscapeTop, greenLetterBoxLandscapeBottom, null, LETTERBOX_POSITION),
            LETTER_PILLAR_BOX_TYPE.OLIVE_LANDSCAPE_PILLARBOX => (true, null, null, greenPillarBoxLandscapeSide, PILLARBOX_POSITION),
            _ => (false, (Sprite?)null, (Sprite?)null, (Sprite?)null, 0f),
        };
        if (type == LETTER_PILLAR_BOX_TYPE.NONE) return;
        // Letterboxed views are width-limited and pillarboxed ones height-limited: the bars canvas matches that side.
        if (canvasScaler is not null) canvasScaler.MatchWidthOrHeight = pillar ? 1f : 0f;
        if (pillar)
        {
            pillarBoxObj?.SetActive(true);
            SetLPBGImage(true, pillarBoxRight, side, offset, false);
            SetLPBGImage(true, pillarBoxLeft, side, offset, true);
        }
        else
        {
            letterBoxObj?.SetActive(true);
            SetLPBGImage(false, letterBoxTop, top, offset, false);
            SetLPBGImage(false, letterBoxBottom, bottom, offset, true);
        }
        // Has to come after ResetLPBGColor, which would wipe the tint; only the pair just shown is
        // coloured.
        if (type is LETTER_PILLAR_BOX_TYPE.OLIVE_LANDSCAPE_LETTERBOX or LETTER_PILLAR_BOX_TYPE.OLIVE_LANDSCAPE_PILLARBOX)
            foreach (var i in pillar ? new[] { pillarBoxLeft, pillarBoxRight } : new[] { letterBoxTop, letterBoxBottom })
                if (i is not null) i.Color = Olive;
    }
}
