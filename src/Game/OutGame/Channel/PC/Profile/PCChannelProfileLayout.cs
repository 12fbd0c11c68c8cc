/*
 * Builds the profile panel's scene objects and wires them to a new PCChannelProfileController.
 * Build places every part at a fixed offset from the panel's centre, stores the controls in the
 * controller and shares some of them with the design controller. Texts start empty and the "!"
 * buttons start hidden; the controller's Init and OnAssetReload fill them later. Box makes images
 * that ignore the pointer, and Hit is the step that makes an object clickable.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Profile;

/// <summary>
/// The profile panel's content: picture, nickname, level with its gauge, money, marbles, safe box and
/// portal cash with their buttons. The panel's three game-styled buttons are added by the screen.
/// </summary>
public static class PCChannelProfileLayout
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Color Gold = ChannelSprites.Hex("FFD65A");

    /// <summary>
    /// The sprite is plain white so that the plate colour passed to Box tints it; the gauge sprite
    /// below carries its own dark colour and is drawn with Box's default white.
    /// </summary>
    private static Sprite PlateSprite() => ChannelSprites.Panel("pc_plate", Color.White, Color.White);

    private static Sprite GaugeSprite() => ChannelSprites.Panel("pc_gauge", Color.Black.WithAlpha(0.5f), Color.Black.WithAlpha(0.5f));

    /// <summary>What the panel shows in the lobby's first frames.</summary>
    internal static IEnumerable<Sprite> FirstLookSprites() =>
        [ChannelSprites.Portrait(), PlateSprite(), GaugeSprite(), ChannelSprites.Coin("gold"), ChannelSprites.Coin("marble"), PopupSprites.White()];

    /// <summary>
    /// Returns the controller wired but not yet filled: the caller still has to run Init before the
    /// panel shows a player.
    /// </summary>
    public static PCChannelProfileController Build(SceneObject panel, PCChannelProfileDesignController design, Color plate, Color text)
    {
        var profile = panel.AddComponent<PCChannelProfileController>();
        var portrait = Box(panel, "Portrait", new Vector2(100, 100), new Vector2(0, 228), ChannelSprites.Portrait());
        profile.profileUI = ProfileUI.Attach(portrait);
        profile.frameBuilder = portrait.AddComponent<FrameBuilder>();
        Hit(portrait, profile.OnClickMyInfo);

        var nameBg = Box(panel, "NicknameBG", new Vector2(200, 36), new Vector2(0, 152), PlateSprite(), plate);
        var levelBg = Box(panel, "LevelBG", new Vector2(200, 30), new Vector2(0, 112), PlateSprite(), plate);
        // The design controller gets the same Image and Text objects as the profile, not copies,
        // so a change made through one shows in the other.
        design.nicknameBG = nameBg.GetComponent<Image>();
        design.levelBG = levelBg.GetComponent<Image>();
        profile.nickName = design.nickname = OutGameLayout.Label(nameBg, "Nickname", "", Vector2.Zero, 22, text, 188);
        profile.levelUI = BuildLevel(levelBg);

        profile.money = design.money = Row(panel, "Money", ChannelSprites.Coin("gold"), 66, 22, Gold, profile.OnClickMoney);
        profile.extMoneyButton = Extension(panel, "ExtMoney", 66, profile.OBB_OnShowExtMoney);
        profile.marble = Row(panel, "Marble", ChannelSprites.Coin("marble"), 30, 20, Color.White, profile.OnClickMarble);
        profile.extMarbleButton = Extension(panel, "ExtMarble", 30, profile.OBB_OnShowExtMarble);
        OutGameLayout.Label(panel, "SafeLabel", "금고", new Vector2(-78, -6), 18, Color.White.WithAlpha(0.7f), 50);
        profile.safeMoney = OutGameLayout.Label(panel, "SafeMoney", "", new Vector2(22, -6), 20, Color.White, 150);
        // The safe box and its label are two texts, so one rectangle without a sprite is laid over
        // the row to take the click for both.
        Hit(OutGameLayout.Rect("SafeBoxButton", panel, Center, Center, new Vector2(200, 32), new Vector2(0, -6)), profile.OnSafeBox);
        OutGameLayout.Label(panel, "CashLabel", "캐시", new Vector2(-78, -42), 18, Color.White.WithAlpha(0.7f), 50);
        profile.quilnCash = design.quilnCash = OutGameLayout.Label(panel, "QuilnCash", "", new Vector2(22, -42), 20, Color.White, 150);
        return profile;
    }

    /// <summary>
    /// Puts the level text and the gauge on the level plate. The bar is 100 by 8 on a back of 104
    /// by 12, which leaves a dark edge of 2 on each side.
    /// </summary>
    private static PCChannelProfileLevelUI BuildLevel(SceneObject plate)
    {
        var level = plate.AddComponent<PCChannelProfileLevelUI>();
        level.levelText = OutGameLayout.Label(plate, "Level", "", new Vector2(-58, 0), 20, Color.White, 80);
        Box(plate, "GaugeBack", new Vector2(104, 12), new Vector2(40, 0), GaugeSprite());
        // A filled image needs a sprite: a bare rectangle is drawn whole, whatever its fill.
        var bar = Box(plate, "Gauge", new Vector2(100, 8), new Vector2(40, 0), PopupSprites.White()).GetComponent<Image>()!;
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // The bar starts empty and stays so until SetExpGaugeBar writes a fraction from 0 to 1.
        bar.FillAmount = 0;
        level.expGaugeBar = bar;
        (level.level01_09, level.level10_19, level.level20_29, level.level30_39, level.level40_49) =
            (ChannelUIManager.LevelColor(1), ChannelUIManager.LevelColor(10), ChannelUIManager.LevelColor(20), ChannelUIManager.LevelColor(30), ChannelUIManager.LevelColor(40));
        (level.level50_59, level.level60_69, level.level70_79, level.level80_89, level.level90_99) =
            (ChannelUIManager.LevelColor(50), ChannelUIManager.LevelColor(60), ChannelUIManager.LevelColor(70), ChannelUIManager.LevelColor(80), ChannelUIManager.LevelColor(90));
        return level;
    }

    /// <summary>An amount with its icon; the whole row leads to its feature.</summary>
    private static Text Row(SceneObject panel, string name, Sprite icon, float y, float size, Color color, Action onClick)
    {
        Box(panel, name + "Icon", new Vector2(26, 26), new Vector2(-82, y), icon);
        var text = OutGameLayout.Label(panel, name, "", new Vector2(10, y), size, color, 150);
        // The click area is 160 wide around x -12, so it runs from -92 to 68. The "!" button of
        // Extension is 28 wide around 86 and starts at 72, so the two do not compete for a click.
        Hit(OutGameLayout.Rect(name + "Button", panel, Center, Center, new Vector2(160, 32), new Vector2(-12, y)), onClick);
        return text;
    }

    /// <summary>The "!" beside an amount held beyond its limit.</summary>
    private static PCButtonExtension Extension(SceneObject panel, string name, float y, Action onClick)
    {
        var faces = PCChannelSprites.Faces("ext", ChannelSprites.Hex("FF7A5A"), ChannelSprites.Hex("C0301A"), ChannelSprites.Hex("5A1000"));
        var button = PCChannelLayout.PcButton(panel, name, "!", new Vector2(28, 28), new Vector2(86, y), faces, onClick, 20);
        // Hidden from the start, so no "!" appears before OnAssetReload has compared the amounts
        // with their limits.
        button.SceneObject.SetActive(false);
        return button;
    }

    private static SceneObject Box(SceneObject parent, string name, Vector2 size, Vector2 position, Sprite? sprite, Color? color = null)
    {
        var o = OutGameLayout.Rect(name, parent, Center, Center, size, position);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        // A sprite with a border is sliced, so its corners keep their size when the box is
        // stretched; one without a border, or no sprite at all, is drawn simply.
        image.Type = sprite is { } s && s.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        // Off by default so that decoration does not catch clicks meant for what lies under it;
        // Hit turns it on again.
        image.RaycastTarget = false;
        return o;
    }

    /// <summary>
    /// Makes an object clickable. An object from Box already has an Image, which is reused; a bare
    /// rectangle gets one here, since the click needs a graphic to land on.
    /// </summary>
    private static void Hit(SceneObject o, Action onClick)
    {
        var image = o.GetComponent<Image>() ?? o.AddComponent<Image>();
        // Without a sprite the image would be drawn as a solid white rectangle, so it is made
        // almost fully transparent. An image with a sprite, such as the portrait, keeps its look.
        if (image.Sprite is null) image.Color = Color.White.WithAlpha(0.001f);
        image.RaycastTarget = true;
        o.AddComponent<Button>().OnClick.AddListener(onClick);
    }
}
