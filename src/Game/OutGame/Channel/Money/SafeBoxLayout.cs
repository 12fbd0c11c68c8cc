/*
 * Builds the object trees of three popups in code and registers each builder as a resource
 * template under a path the caller chooses. Each builder creates a root with its popup component,
 * adds the visual parts, and stores the ones the popup changes later in that component's fields.
 * Button and key presses are wired to the popup's own handlers, so the layout holds no money
 * logic. The class medals are painted once and shared through a static cache.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>The safe box, its toast and the automatic notice under their entries' paths.</summary>
public static class SafeBoxLayout
{
    /// <summary>
    /// Only the builder methods are handed over here, so registering does not itself build a popup.
    /// </summary>
    public static void Register(string safePath, string notifyPath, string autoPath)
    {
        Resources.RegisterTemplate(safePath, BuildSafe);
        Resources.RegisterTemplate(notifyPath, BuildNotify);
        Resources.RegisterTemplate(autoPath, BuildAuto);
    }

    private static SceneObject BuildSafe()
    {
        // Frame creates the root together with its popup component and returns the component
        // through the out parameter; the lines below fill that component's fields.
        var root = MoneyPopupLayout.Frame<OutGameSafe>("ChannelSafe", new(860, 640), "금고", out var safe);
        var t = root.Transform;
        MoneyPopupLayout.Close(t, safe.OBB_OnClose);
        Tab(t, "DepositTab", new(-330, 210), "입금", safe.OBB_DepositTab, out safe.depositTabText, out safe.depositTabLook);
        Tab(t, "WithdrawTab", new(-190, 210), "출금", safe.OBB_WithdrawTab, out safe.withdrawTabText, out safe.withdrawTabLook);

        var info = UiBuild.Centered("Balances", t, new(-200, 60), new(380, 210));
        UiBuild.Img(info, PopupSprites.White(), MoneyPopupLayout.Panel);
        safe.curAssetUI = MoneyPopupLayout.Row(info.Transform, "Carried", new(0, 66), new(360, 56), "보유 머니");
        safe.safeBoxAssetUI = MoneyPopupLayout.Row(info.Transform, "Safe", new(0, 4), new(360, 56), "금고 머니");
        safe.safeBoxLimitAsset = MoneyPopupLayout.Text(info.Transform, "Limit", new(60, -46), new(240, 30), "", 20, UiBuild.Ink, TextAnchor.MiddleRight);
        // The remaining-time text is a child of this object, so hiding classTimer hides the text
        // with it.
        var timer = UiBuild.Centered("ClassTimer", info.Transform, new(0, -80), new(360, 30));
        safe.classTimer = timer;
        safe.safeBoxLimitTime = MoneyPopupLayout.Text(timer.Transform, "RemainTime", new(40, 0), new(260, 30), "", 20, MoneyPopupLayout.Orange, TextAnchor.MiddleRight);
        safe.classIcon = UiBuild.Img(UiBuild.Centered("ClassIcon", info.Transform, new(-150, -64), new(48, 48)), null);
        // The medals are handed to a separate data component on the same root, while classIcon
        // above starts without a sprite.
        var icons = root.AddComponent<OutGameSafeUIData>();
        (icons.silver_class, icons.silver_gold, icons.royal_class) = (ClassMedal("silver", "E0E0E0", "8A8A8A"), ClassMedal("gold", "FFD54F", "B8860B"), ClassMedal("royal", "CE93D8", "6A1B9A"));

        var entry = UiBuild.Centered("Entry", t, new(-200, -110), new(380, 80));
        UiBuild.Img(entry, PopupSprites.White(), UiBuild.Cream);
        safe.depositAsset = UiBuild.Label(UiBuild.Stretched("Amount", entry.Transform), "0냥", 34, MoneyPopupLayout.Orange, TextAnchor.MiddleRight);
        // The negative width makes the stretched label 30 units narrower than the entry box, which
        // keeps the right-aligned amount off its edge.
        safe.depositAsset.RectTransform.SizeDelta = new(-30, 0);

        var button = UiBuild.Button<SafeboxButton>("DepositButton", t, new(-200, -220), new(300, 80), POPUP_BUTTON_TYPE.OK, "입금하기");
        safe.depositButton = button;
        // The caption is the button's own label, exposed in a second field so that its text can be
        // changed without going through the button.
        safe.depositBtnString = button.label;

        string[] keys = ["1", "2", "3", "4", "5", "6", "7", "8", "9"];
        // Lays the digits out in rows of three, 112 apart across and 84 apart down. Key "6" has i
        // = 5, so it lands in column 2 of row 1, at x = 100 + 224 = 324 and y = 170 - 84 = 86.
        for (int i = 0; i < keys.Length; i++)
            MoneyPopupLayout.Key(keys[i], t, new(100 + i % 3 * 112, 170 - i / 3 * 84), new(100, 72), keys[i], safe.OBB_NumBtn);
        // This row continues the grid as its fourth line, since 170 - 3 * 84 = -82. The lambda
        // drops the key's argument because the unit handler takes none, whereas the digit keys
        // share one handler that receives it.
        MoneyPopupLayout.Key("Unit", t, new(100, -82), new(100, 72), "단위", _ => safe.OBB_UnitBtn(), 24);
        MoneyPopupLayout.Key("0", t, new(212, -82), new(100, 72), "0", safe.OBB_NumBtn);
        MoneyPopupLayout.Key("Back", t, new(324, -82), new(100, 72), "←", _ => safe.OBB_BackBtn());
        // The two wide keys span x from 50 to 374, the same outer edges as the three columns
        // above.
        MoneyPopupLayout.Key("Init", t, new(128, -170), new(156, 66), "정정", _ => safe.OBB_InitBtn(), 24);
        MoneyPopupLayout.Key("Max", t, new(296, -170), new(156, 66), "최대", _ => safe.OBB_MaxBtn(), 24);
        return root;
    }

    /// <summary>
    /// Builds a tab from two stacked faces: a dim caption, and over it an orange face with its own
    /// white caption. Hiding the returned look uncovers the dim one, so a single SetActive switches
    /// the tab's whole appearance. The look is left active here, so both tabs start out drawn as
    /// selected until the popup sets them.
    /// </summary>
    private static void Tab(Transform parent, string name, Vector2 at, string caption, Action onClick, out Text selected, out SceneObject look)
    {
        var o = UiBuild.Centered(name, parent, at, new(130, 56));
        var face = UiBuild.Img(o, PopupSprites.White(), MoneyPopupLayout.Panel, raycast: true);
        var b = o.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(onClick);
        UiBuild.Label(UiBuild.Stretched("Off", o.Transform), caption, 26, MoneyPopupLayout.Dim);
        look = UiBuild.Stretched("On", o.Transform);
        UiBuild.Img(look, PopupSprites.White(), MoneyPopupLayout.Orange);
        selected = UiBuild.Label(UiBuild.Stretched("Caption", look.Transform), caption, 26, Color.White);
    }

    /// <summary>A class medal: a ring of the class's colour around a star.</summary>
    private static Sprite ClassMedal(string name, string light, string dark) => MedalCache.GetOrAdd(name, _ =>
    {
        // Runs when the cache has no sprite under this name. The name alone is the key, so a later
        // call with the same name and other colours would get the first sprite back.
        var img = new ImageData(48, 48);
        var p = new Painter(img);
        Color.TryParseHex(light, out var l);
        Color.TryParseHex(dark, out var d);
        p.FillCircle(24, 24, 22, d);
        p.RadialGradient(22, 21, 19, l, d);
        p.FillStar(24, 25, 5, 12, 5, Color.White.WithAlpha(0.9f));
        return new Sprite("ui/class_" + name, new Texture("ui/class_" + name, img), null, default);
    });

    /// <summary>
    /// A concurrent dictionary lets several threads ask for medals; in a race the painting may run
    /// twice, but one sprite is kept and returned to both.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> MedalCache = new(StringComparer.Ordinal);

    /// <summary>
    /// The component sits on the root and the visible parts sit in a container below it. The
    /// container can therefore be switched off between toasts while the root stays active, and its
    /// CanvasGroup fades the strip, icons and label together.
    /// </summary>
    private static SceneObject BuildNotify()
    {
        var root = new SceneObject("ChannelSafeNoti", ui: true);
        root.RectTransform!.SizeDelta = new(640, 120);
        var notify = root.AddComponent<SafeNotify>();
        var container = UiBuild.Stretched("Container", root.Transform);
        notify.alphaGroup = container.AddComponent<CanvasGroup>();
        UiBuild.Img(container, PopupSprites.ToastStrip(), sliced: true);
        notify.container = container;
        notify.iconL = UiBuild.Img(UiBuild.Centered("IconL", container.Transform, new(-270, 0), new(56, 56)), null);
        notify.iconR = UiBuild.Img(UiBuild.Centered("IconR", container.Transform, new(270, 0), new(56, 56)), null);
        notify.label = MoneyPopupLayout.Text(container.Transform, "Label", Vector2.Zero, new(460, 100), "", 28, Color.White);
        notify.arrAnimation = container.AddComponent<AnimationPlayer>();
        // Starts hidden; ShowNotify switches the container on.
        container.SetActive(false);
        return root;
    }

    /// <summary>
    /// The frame's caption is empty because the title depends on the direction of the move and is
    /// written by the popup. Earlier balances stand in the left column and current ones in the
    /// right, on matching rows.
    /// </summary>
    private static SceneObject BuildAuto()
    {
        var root = MoneyPopupLayout.Frame<SafeAutoPopup>("SafeAuto", new(760, 560), "", out var auto);
        var t = root.Transform;
        auto.title = MoneyPopupLayout.Text(t, "Title", new(0, 238), new(600, 50), "", 32, UiBuild.Ink);
        auto.guide = MoneyPopupLayout.Text(t, "Guide", new(0, 160), new(640, 80), "", 24, UiBuild.Ink, wrap: true);
        auto.inObject = UiBuild.Centered("In", t, new(0, 96), new(300, 30));
        MoneyPopupLayout.Text(auto.inObject.Transform, "Arrow", Vector2.Zero, new(300, 30), "보유머니 → 금고", 22, MoneyPopupLayout.Orange);
        // Shares its position with the "In" arrow, so only one of the two may be active;
        // SetSafeAutoPopupInfo sets them to opposite states.
        auto.outObject = UiBuild.Centered("Out", t, new(0, 96), new(300, 30));
        MoneyPopupLayout.Text(auto.outObject.Transform, "Arrow", Vector2.Zero, new(300, 30), "금고 → 보유머니", 22, MoneyPopupLayout.Orange);
        auto.beforeMoney = MoneyPopupLayout.Row(t, "BeforeMoney", new(-170, 40), new(320, 50), "이전 보유", 20);
        auto.beforeSafeMoney = MoneyPopupLayout.Row(t, "BeforeSafe", new(-170, -20), new(320, 50), "이전 금고", 20);
        auto.afterMoney = MoneyPopupLayout.Row(t, "AfterMoney", new(170, 40), new(320, 50), "현재 보유", 20);
        auto.afterSafeMoney = MoneyPopupLayout.Row(t, "AfterSafe", new(170, -20), new(320, 50), "현재 금고", 20);
        auto.autoMoney = MoneyPopupLayout.Row(t, "Change", new(0, -86), new(400, 54), "이동한 머니", 22);
        MoneyPopupLayout.Button(t, "Ok", new(0, -200), POPUP_BUTTON_TYPE.OK, "확인");
        return root;
    }
}
