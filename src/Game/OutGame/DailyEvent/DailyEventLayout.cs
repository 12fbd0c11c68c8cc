/*
 * Builds the daily step event's scene and its popups in code, and paints most of their pictures.
 * Register must run first: it stores the popup templates and the scene builder, which are called
 * only when the scene or a popup is needed. Build creates the boards and buttons and writes the
 * parts that change into fields of DailyEventScene, whose handlers receive the taps. Ddakji makes
 * each tile with both faces and the stamp hidden, so what is shown is decided after the build.
 * Sprite supplies the pictures by name from a shared cache that Paint fills.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Game.OutGame.Splash;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>
/// Builds the step event's scene in code at 1280 x 720: the four normal ddakji in a row (the king last and
/// largest), the pro and master ddakji with their step columns, today's counts, the banner, notice and close
/// buttons, the star flight between the boards and the top bar, and the scene's popups.
/// </summary>
public static class DailyEventLayout
{
    public const string CloseText = "닫기", NoticeText = "이벤트 안내", ResultCloseText = "확인";
    /// <summary>
    /// The names of the four tiles' objects, in the order of the scene's normalDdakji array; the
    /// last one is the king.
    /// </summary>
    public static readonly string[] NormalNames = ["Normal1", "Normal2", "Normal3", "Normal4"];

    private static readonly Color Ink = ChannelSprites.Hex("FFF6DC");
    private static readonly Color Gold = ChannelSprites.Hex("FFD36A");

    public static void Register()
    {
        RegisterPopups();
        SceneManager.Register(DailyEventScene.SceneName, _ => Build());
    }

    /// <summary>
    /// Returns nothing: the result is the object tree under the scene's root plus the fields set on
    /// the scene component. That component is added before the tiles because their tap handlers
    /// refer to it.
    /// </summary>
    public static void Build()
    {
        var root = OutGameLayout.Root(DailyEventScene.SceneName);
        root.AddComponent<Spawner>();
        var content = OutGameTopLayout.Content(root, DailyEventScene.SceneName);
        OutGameLayout.Fill("Background", content, ChannelSprites.Hex("2B1B3D"));
        OutGameTopLayout.Add(content, "매일 이벤트");
        var scene = root.AddComponent<DailyEventScene>();
        scene.ddakjiDimColor = new Color(0.45f, 0.45f, 0.45f, 1f);

        var board = UiBuild.Centered("Board", content.Transform, new Vector2(-250, 40), new Vector2(700, 420));
        UiBuild.Img(board, OutGameSprites.Box("daily_board", "3D2758", "D6A326"), sliced: true);
        OutGameLayout.Label(board, "Heading", "오늘 플레이한 판수만큼 딱지를 뒤집어 보세요!", new Vector2(0, 170), 24, Gold, 660);
        // The first three tiles are 130 wide and 160 apart, which leaves gaps of 30. The king is
        // 170 wide and reaches from 155 to 325, inside the board's half width of 350.
        float[] xs = [-255, -95, 65, 240];
        // Used for the captions only, such as "5판" on the first tile's not-earned face; the scene
        // is not given these numbers here.
        int[] need = [5, 10, 15, 20];
        for (int i = 0; i < 4; i++)
            scene.normalDdakji[i] = Ddakji(board, NormalNames[i], new Vector2(xs[i], 10), i == 3 ? 170 : 130, i == 3 ? "king" : "normal", $"{need[i]}판", scene, i == 3);
        scene.normalGameCountT = Count(board, "오늘 플레이", new Vector2(0, -160));

        // The pro board covers y = -25 to 245 and the master board below it -305 to -35, so 10
        // remain between them. Making one taller means moving the other.
        var pro = UiBuild.Centered("ProRoot", content.Transform, new Vector2(300, 110), new Vector2(300, 270));
        UiBuild.Img(pro, OutGameSprites.Box("daily_pro", "1F3550", "7FB6E8"), sliced: true);
        OutGameLayout.Label(pro, "Heading", "프로 딱지", new Vector2(0, 112), 22, Gold, 280);
        scene.proRoot = pro;
        scene.proDdakji = Ddakji(pro, "Pro", new Vector2(0, 10), 120, "pro", "", scene, false);
        // Must follow the Ddakji call, since the labels are hung on the two faces it creates.
        Columns(scene.proDdakji, DailyEventScene.ProColumns);
        scene.proGameCountT = Count(pro, "프로 채널", new Vector2(0, -108));

        var master = UiBuild.Centered("MasterRoot", content.Transform, new Vector2(300, -170), new Vector2(300, 270));
        UiBuild.Img(master, OutGameSprites.Box("daily_master", "4A1F2A", "E87F9A"), sliced: true);
        OutGameLayout.Label(master, "Heading", "마스터 딱지", new Vector2(0, 112), 22, Gold, 280);
        scene.masterRoot = master;
        scene.masterDdakji = Ddakji(master, "Master", new Vector2(0, 10), 120, "master", "", scene, false);
        Columns(scene.masterDdakji, DailyEventScene.MasterColumns);
        foreach (var (part, _) in Parts(scene.masterDdakji))
        {
            // Both multipliers are put at the same point on each face, so they can be read only
            // when one of them is shown at a time.
            OutGameLayout.Label(part, "Count+2", "★ x2", new Vector2(50, 45), 20, Gold, 90);
            OutGameLayout.Label(part, "Count+3", "★ x3", new Vector2(50, 45), 20, Gold, 90);
        }
        OutGameLayout.Label(scene.masterDdakji.active!, "Desc", "구슬 스페셜", new Vector2(0, -45), 18, Ink, 140);
        scene.masterGameCountT = Count(master, "마스터 채널", new Vector2(0, -108));

        // The start markers use the same offset as the tiles, (0, 10) on their board, so the stars
        // leave from the tile's middle: (300, 120) in content coordinates for pro and (300, -160)
        // for master. The end marker is placed in content directly.
        scene.startProStarEFX = UiBuild.Centered("ProStarStart", pro.Transform, new Vector2(0, 10), new Vector2(10, 10));
        scene.startMasterStarEFX = UiBuild.Centered("MasterStarStart", master.Transform, new Vector2(0, 10), new Vector2(10, 10));
        scene.endStarEFX = UiBuild.Centered("StarEnd", content.Transform, new Vector2(260, 320), new Vector2(10, 10));

        var banner = UiBuild.Centered("Banner", content.Transform, new Vector2(-250, -250), new Vector2(700, 80));
        UiBuild.Img(banner, OutGameSprites.Box("daily_banner", "241530", "6B5A2A"), sliced: true, raycast: true);
        scene.eventBanner = banner.AddComponent<ImageOnline2>();
        banner.AddComponent<Button>().OnClick.AddListener(scene.OBB_OnClickBanner);
        OutGameLayout.Button(content, "Notice", NoticeText, new Vector2(555, -220), new Vector2(150, 52), scene.OBB_OnClickNoticeButton);
        OutGameLayout.Button(content, "Close", CloseText, new Vector2(555, -290), new Vector2(150, 52), scene.OBB_OnClickCloseButton);

        // Created after the boards and buttons, so the flying stars are drawn over them.
        var effect = UiBuild.Stretched("StarEffect", content.Transform).AddComponent<GoldCarStarEffect>();
        effect.starTemplate = new Template("dailyevent/star", BuildStar);

        // The popup list lives on the popup manager's own object, not under the event's root. The
        // scene and the list therefore need the references to each other that are set here.
        var popups = PopupManager.Create();
        scene.popupList = popups.SceneObject.AddComponent<DailyPopupList>();
        scene.popupList.eventScene = scene;
    }

    /// <summary>
    /// Writes caption, number and unit side by side around the given point and returns only the
    /// number, the one part the scene has to change. It reads "0" until then.
    /// </summary>
    private static Text Count(SceneObject parent, string caption, Vector2 at)
    {
        OutGameLayout.Label(parent, "CountCaption", caption, at + new Vector2(-50, 0), 20, Ink, 160);
        var t = OutGameLayout.Label(parent, "Count", "0", at + new Vector2(60, 0), 26, Gold, 100);
        OutGameLayout.Label(parent, "CountUnit", "판", at + new Vector2(110, 0), 20, Ink, 40);
        return t;
    }

    /// <summary>
    /// The not-earned and the earned face with their row numbers 0 and 1. Both faces must already
    /// be set; the callers here use only the part and drop the number.
    /// </summary>
    private static IEnumerable<(SceneObject Part, int Row)> Parts(DailyEventScene.Ddakji d) => [(d.deActive!, 0), (d.active!, 1)];

    /// <summary>
    /// Adds one label per column to both faces, named after the column so that it can be found by
    /// that name. The text is what follows "Pansu_": a column called Pansu_10 would read "10판". The
    /// prefix is cut by length without being compared, and a shorter name throws. The labels share
    /// one point, so only one is readable at a time.
    /// </summary>
    private static void Columns(DailyEventScene.Ddakji d, string[] columns)
    {
        foreach (var (part, _) in Parts(d))
            foreach (var c in columns)
                OutGameLayout.Label(part, c, c["Pansu_".Length..] + "판", new Vector2(0, -72), 20, Ink, 120);
    }

    /// <summary>One ddakji: its tap target, the earned and not-earned faces, and the completed stamp.</summary>
    private static DailyEventScene.Ddakji Ddakji(SceneObject parent, string name, Vector2 at, float size, string kind, string need, DailyEventScene scene, bool king)
    {
        var o = UiBuild.Centered(name, parent.Transform, at, new Vector2(size, size));
        // Fully transparent, but it takes the raycast, so the whole square can be tapped whichever
        // face is showing.
        UiBuild.Img(o, PopupSprites.White(), new Color(0, 0, 0, 0), raycast: true);
        // The handler receives the tile's object, whose name equals the name stored in the Ddakji
        // below; that tells the scene which tile was tapped.
        o.AddComponent<Button>().OnClick.AddListener(() => scene.OBB_OnClickEventButton(o));
        var d = new DailyEventScene.Ddakji { name = name };
        d.deActive = Face(o, "DeActive", Sprite("ddakji_" + kind + "_off"), need);
        d.active = Face(o, "Active", Sprite("ddakji_" + kind), "");
        var flicker = UiBuild.Img(UiBuild.Centered("Flicker", d.active.Transform, Vector2.Zero, new Vector2(size + 16, size + 16)), Sprite("flicker"));
        // The glow is 8 larger than the tile on each side. It is created after the face's picture
        // and would cover it, so it is moved to the back and only its rim shows.
        flicker.SceneObject.Transform.SetAsFirstSibling();
        // Hung on the tile and not on a face, so the stamp can appear over either one. Its size
        // follows the tile: 104 x 52 on a tile of 130.
        d.complete = UiBuild.Centered("Complete", o.Transform, new Vector2(0, 0), new Vector2(size * 0.8f, size * 0.4f));
        UiBuild.Img(d.complete, OutGameSprites.Box("daily_done", "B0262C", "FFD36A"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Text", d.complete.Transform), "완료", 24, Color.White);
        d.complete.SetActive(false);
        // The king's extra parts. The two payment notes go on both faces at the same point, one
        // for PC and one for mobile, while the bubble and the "again" tag belong to the earned
        // face. The last two are stored in single fields of the scene, so a second king would
        // overwrite the first one's references.
        if (king)
        {
            foreach (var part in new[] { d.deActive, d.active })
            {
                Note(part, "DescPC", "퀼른캐쉬");
                Note(part, "DescMOB", "다이아");
            }
            var bubble = UiBuild.Centered("Bubble", d.active.Transform, new Vector2(size / 2 - 10, size / 2 - 10), new Vector2(64, 36));
            UiBuild.Img(bubble, OutGameSprites.Box("daily_bubble", "FF50AF", "FFFFFF"), sliced: true);
            scene.kingBubbleCountT = UiBuild.Label(UiBuild.Stretched("Count", bubble.Transform), "0/3", 18, Color.White);
            scene.kingBubbleAgain = UiBuild.Centered("Again", d.active.Transform, new Vector2(-size / 2 + 16, size / 2 - 10), new Vector2(70, 30));
            UiBuild.Img(scene.kingBubbleAgain, OutGameSprites.Box("daily_again", "5A2A8A", "FFFFFF"), sliced: true);
            UiBuild.Label(UiBuild.Stretched("Text", scene.kingBubbleAgain.Transform), "한번 더", 16, Color.White);
        }
        return d;
    }

    /// <summary>
    /// The picture is put on a child named BG instead of the face itself, because an object's own
    /// image lies behind its children and the glow could then not be placed under it. An empty need
    /// adds no label. The face starts hidden.
    /// </summary>
    private static SceneObject Face(SceneObject o, string name, Sprite sprite, string need)
    {
        var face = UiBuild.Stretched(name, o.Transform);
        UiBuild.Img(UiBuild.Stretched("BG", face.Transform), sprite);
        if (need.Length > 0) OutGameLayout.Label(face, "Need", need, new Vector2(0, 0), 24, Ink, 120);
        face.SetActive(false);
        return face;
    }

    /// <summary>
    /// The upper edge of the note, at -85, meets the lower edge of the 170 tile, so the offset fits
    /// the king's size only.
    /// </summary>
    private static void Note(SceneObject part, string name, string currency)
    {
        var note = UiBuild.Centered(name, part.Transform, new Vector2(0, -100), new Vector2(150, 30));
        UiBuild.Img(note, OutGameSprites.Box("daily_note", "1B1026", "D6A326"), sliced: true);
        UiBuild.Label(UiBuild.Stretched("Text", note.Transform), currency + "로 뒤집기", 16, Color.White);
    }

    /// <summary>
    /// Makes a new star without a parent on each call; the Template in Build uses it as its
    /// factory.
    /// </summary>
    private static SceneObject BuildStar()
    {
        var o = new SceneObject("Star", ui: true);
        o.RectTransform!.SizeDelta = new Vector2(40, 40);
        UiBuild.Img(o, Sprite("star"));
        o.AddComponent<GoldCarStarEffectItem>();
        return o;
    }

    /// <summary>
    /// The names after the folder are the keys under which the popups are looked up, so a renamed
    /// key must be changed where it is opened too.
    /// </summary>
    private static void RegisterPopups()
    {
        const string f = DailyPopupList.Folder;
        // The message popups take their texts from the parameters: title, the buttons' labels, then the message.
        Form(f + "OneButton", "{0}", ["{1}", "{3}", "{4}"], (POPUP_BUTTON_TYPE.OK, "{2}"), null);
        // The parameter order differs from the one-button form. Here {1} and {2} are the cancel
        // and OK labels and the message starts at {3}; there {1} is the first message line, {2}
        // the label, and the message goes on at {3}.
        Form(f + "TwoButton", "{0}", ["{3}", "{4}", "{5}"], (POPUP_BUTTON_TYPE.CANCEL, "{1}"), (POPUP_BUTTON_TYPE.OK, "{2}"));
        Resources.RegisterTemplate(f + "Notice", BuildNotice);
        // Takes one parameter, the limit, which is set into the first line.
        Form(f + "StarLimit", "안 내", ["스타 보유한도({0})에 도달했습니다.", "스타를 사용한 후 다시 참여해 주세요.", ""], (POPUP_BUTTON_TYPE.OK, "확인"), null);
        Resources.RegisterTemplate(f + "ResultNormal", () => BuildResult<ResultNormalPopup>("ResultNormal", p =>
        {
            p.rewardSmall = Reward(p, "RewardSmall", "coin_small");
            p.rewardMiddle = Reward(p, "RewardMiddle", "coin_middle");
            p.rewardBig = Reward(p, "RewardBig", "coin_big");
            // Placed to the right so that it can stand beside a coin. The card's art fills 60 of
            // 128 pixels, so at a width of 150 it covers about x = 75 to 145, while the big coin
            // ends near 63.
            p.rewardCard = Reward(p, "RewardCard", "card", new Vector2(110, 40));
        }));
        Resources.RegisterTemplate(f + "ResultProMaster", () => BuildResult<ResultProMasterPopup>("ResultProMaster", p =>
        {
            p.rewardStarx1 = Reward(p, "RewardStarx1", "stars_1");
            p.rewardStarx2 = Reward(p, "RewardStarx2", "stars_2");
            p.rewardStarx3 = Reward(p, "RewardStarx3", "stars_3");
        }));
    }

    /// <summary>
    /// The two notices differ only in the currency named in the third line; a change to any other
    /// line belongs in both.
    /// </summary>
    public const string NoticeMobile = "오늘 플레이한 판수만큼 딱지가 열립니다.\n프로, 마스터 딱지는 해당 채널의 판수로 열립니다.\n대왕딱지는 다이아로 뒤집을 수 있습니다.\n매일 자정에 새로 시작됩니다.";
    public const string NoticePC = "오늘 플레이한 판수만큼 딱지가 열립니다.\n프로, 마스터 딱지는 해당 채널의 판수로 열립니다.\n대왕딱지는 퀼른캐시로 뒤집을 수 있습니다.\n매일 자정에 새로 시작됩니다.";

    private static SceneObject BuildNotice()
    {
        // The popup receives both texts and the label starts empty, so the choice between them is
        // left to the popup.
        var root = MoneyPopupLayout.Frame<EventNoticePopup>("EventNotice", new Vector2(700, 420), NoticeText, out var popup);
        (popup.TextMOB, popup.TextPC) = (NoticeMobile, NoticePC);
        popup.label = MoneyPopupLayout.Text(root.Transform, "Text", new Vector2(0, 20), new Vector2(620, 200), "", 24, UiBuild.Ink);
        var ok = MoneyPopupLayout.Button(root.Transform, "Ok", new Vector2(0, -140), POPUP_BUTTON_TYPE.OK, ResultCloseText);
        popup.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }

    private static void Form(string path, string title, string[] lines, (POPUP_BUTTON_TYPE Type, string Label) first, (POPUP_BUTTON_TYPE Type, string Label)? second) =>
        BasicPopupTemplates.Register(path, title, lines, first, second);

    /// <summary>
    /// The shared frame of the result popups. The callback runs as soon as the popup exists and
    /// adds the reward pictures that differ between the types; label and OK button follow and so
    /// lie above the pictures. T must be a DailyResultPopup because the reward label is set through
    /// it.
    /// </summary>
    private static SceneObject BuildResult<T>(string name, Action<T> rewards) where T : DailyResultPopup, new()
    {
        var root = MoneyPopupLayout.Frame<T>(name, new Vector2(640, 460), "딱지 뒤집기 성공!", out var popup);
        var t = root.Transform;
        rewards(popup);
        popup.rewardLabel = MoneyPopupLayout.Text(t, "Reward", new Vector2(0, -80), new Vector2(560, 50), "", 30, UiBuild.Ink);
        var ok = MoneyPopupLayout.Button(t, "Ok", new Vector2(0, -170), POPUP_BUTTON_TYPE.OK, ResultCloseText);
        popup.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
        return root;
    }

    /// <summary>
    /// Each picture starts hidden. Without a position it goes to (0, 40), so the alternatives of
    /// one popup occupy the same place and one is to be shown at a time.
    /// </summary>
    private static SceneObject Reward(DailyResultPopup p, string name, string sprite, Vector2? at = null)
    {
        var o = UiBuild.Centered(name, p.Transform, at ?? new Vector2(0, 40), new Vector2(150, 130));
        UiBuild.Img(o, Sprite(sprite));
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Keeps each painted picture by name for the life of the program. Callers that ask for the
    /// same new name at once may each paint it, but all receive the one that was stored.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    /// <summary>
    /// The plain star comes from StepStar and never enters the cache.
    /// </summary>
    public static Sprite Sprite(string name) => name == "star" ? StepStar.Sprite : s_cache.GetOrAdd(name, n => new Sprite("ui/dailyevent/" + n, new Texture("ui/dailyevent/" + n, Paint(n)), null, default));

    /// <summary>
    /// Chooses the drawing by name, testing the special pictures first. A name that matches none of
    /// them is drawn as a ddakji, so a mistyped name gives a green tile and no error.
    /// </summary>
    private static ImageData Paint(string name)
    {
        var img = new ImageData(128, 128);
        var p = new Painter(img);
        if (name == "flicker")
        {
            p.RadialGradient(64, 64, 64, ChannelSprites.Hex("FFE98A"), new Color(1, 0.9f, 0.5f, 0));
            return img;
        }
        if (name.StartsWith("stars_", StringComparison.Ordinal))
        {
            // The count is the last character, so it has one digit. The stars are spaced 38 apart
            // around x = 64: three stand at 26, 64 and 102, and with a radius of 26 they just fill
            // the 128 pixels. Two stand at 45 and 83.
            var n = name[^1] - '0';
            for (int i = 0; i < n; i++) p.FillStar(64 + (i - (n - 1) / 2f) * 38, 64, 5, 26, 11, ChannelSprites.Hex("FFD23C"));
            return img;
        }
        if (name.StartsWith("coin", StringComparison.Ordinal))
        {
            // A coin name ending in neither "small" nor "middle" gets the largest radius, 54. The
            // inner disc and the square hole are fractions of the radius, so all sizes keep the
            // same proportions.
            var r = name.EndsWith("small", StringComparison.Ordinal) ? 28 : name.EndsWith("middle", StringComparison.Ordinal) ? 40 : 54;
            p.FillCircle(64, 64, r, ChannelSprites.Hex("E8A820"));
            p.FillCircle(64, 64, r * 0.75f, ChannelSprites.Hex("FFD860"));
            p.FillRect(64 - r * 0.2f, 64 - r * 0.2f, r * 0.4f, r * 0.4f, ChannelSprites.Hex("E8A820"));
            return img;
        }
        if (name == "card")
        {
            p.FillRoundedRect(34, 14, 60, 100, 8, ChannelSprites.Hex("C0302C"));
            p.FillRoundedRect(40, 20, 48, 88, 6, ChannelSprites.Hex("F4E8D0"));
            p.FillCircle(64, 50, 14, ChannelSprites.Hex("C0302C"));
            return img;
        }
        // A ddakji: a square of folded paper, its four flaps meeting at the middle.
        var off = name.EndsWith("_off", StringComparison.Ordinal);
        // The kind is searched for inside the name because a prefix and perhaps "_off" surround
        // it, as in "ddakji_pro_off". A new kind must not contain the name of one tested before
        // it.
        var (a, b) = name.Contains("king", StringComparison.Ordinal) ? ("E8B820", "C0302C")
            : name.Contains("pro", StringComparison.Ordinal) ? ("3F8FE8", "1F5AA0")
            : name.Contains("master", StringComparison.Ordinal) ? ("E85A7A", "8A2040") : ("4FB86A", "2A7A40");
        // The greys replace both colours of the kind, so the not-earned tiles of all kinds look
        // alike.
        Color c1 = off ? ChannelSprites.Hex("6A6470") : ChannelSprites.Hex(a), c2 = off ? ChannelSprites.Hex("4A4650") : ChannelSprites.Hex(b);
        // The order of drawing matters. The dark square comes first and stays visible as the left
        // and right flaps, the light triangles cover the other two, the diagonals hide the seams,
        // and the border goes last over the line ends.
        p.FillRoundedRect(8, 8, 112, 112, 10, c2);
        p.FillPolygon([new(12, 12), new(116, 12), new(64, 64)], c1);
        p.FillPolygon([new(12, 116), new(116, 116), new(64, 64)], c1);
        p.Line(12, 12, 116, 116, 3, c2);
        p.Line(116, 12, 12, 116, 3, c2);
        p.StrokeRoundedRect(8, 8, 112, 112, 10, 4, off ? ChannelSprites.Hex("8A8490") : ChannelSprites.Hex("FFF6DC"));
        return img;
    }
}
