/*
 * Builds the objects that EmoticonLayer and EmoticonNoti work on and wires their fields; it keeps
 * no state of its own. Build places the seat displays, then the list with its pages, notice and
 * tab factory. The tabs themselves are made later, when EmoticonLayer.Init calls that factory.
 * Emoticon numbers run through everything here: the same number picks a page button, the picture
 * on it and the template a seat display copies, so the sets must keep one order.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Builds the emoticon layer: the list beside the head-up emoticon button (tabs on its right, a page
/// of eight a kind, the notice over a kind the player does not own) and one display per seat.
/// </summary>
public static class EmoticonViews
{
    /// <summary>
    /// EmoticonLayer.Open plays the list's clip by the first name, so the clip must be registered
    /// under it.
    /// </summary>
    public const string OpenClip = "EmoticonListOpen", PopClip = "EmoticonPop";

    /// <summary>The lines of the text set, by number.</summary>
    public static readonly string[] TextLines = ["안녕하세요!", "반가워요~", "고마워요", "미안해요", "축하해요!", "ㅋㅋㅋㅋ", "빨리 해요", "잘 부탁해요"];

    /// <summary>
    /// Positions for one orientation; Seats is in display order, with the player's own seat first.
    /// </summary>
    public sealed record Places(Vector2 List, Vector2[] Seats);

    public static readonly Places Landscape = new(new(230, -10), [new(400, -186), new(400, 196), new(-400, 196)]);
    public static readonly Places Portrait = new(new(-90, -80), [new(100, -220), new(100, 470), new(-100, 470)]);

    private static readonly Color PanelTint = Color.FromBytes(38, 50, 56, 240);

    public static EmoticonLayer Build(Transform root, Vector2 size, bool portrait, int seats)
    {
        var at = portrait ? Portrait : Landscape;
        var layer = TableKit.Ui("Emoticon", root, size).AddComponent<EmoticonLayer>();
        // The places limit the displays: asking for four seats gives three, asking for two gives
        // two. They are added in seat order because EmoticonLayer.Init turns the index into the
        // display type.
        for (int i = 0; i < Math.Min(seats, at.Seats.Length); i++) layer.emoticonNotiList.Add(SeatDisplay(layer.Transform, i, at.Seats[i]));
        BuildList(layer, at.List);
        return layer;
    }

    private static EmoticonNoti SeatDisplay(Transform parent, int index, Vector2 at)
    {
        var o = TableKit.Ui("EmoticonNoti_" + index, parent, new Vector2(120, 100), at);
        var noti = o.AddComponent<EmoticonNoti>();
        // In the order of eEMOTICON_TYPE, since EmoticonNoti picks the anchor by kind. The anchor
        // array holds EMOTICON_TAB_MAX entries, so a further name here needs that constant raised.
        string[] kinds = ["Basic", "Vushi", "Text"];
        for (int k = 0; k < kinds.Length; k++)
        {
            var anchor = TableKit.Ui(kinds[k], o.Transform, Vector2.Zero);
            anchor.SetActive(false);
            noti.emoticonPosition[k] = anchor.Transform;
        }
        var cache = TableKit.Ui("Cache", o.Transform, Vector2.Zero);
        // New copies are made under this switched-off holder and return to it after showing, so
        // they stay unseen until EmoticonNoti moves them to an anchor.
        cache.SetActive(false);
        noti.emoticonCache = cache.Transform;
        // The templates lie under a hidden holder; each emoticon shown is a copy.
        var templates = TableKit.Ui("Templates", o.Transform, Vector2.Zero);
        templates.SetActive(false);
        for (int n = 0; n < EmoticonArt.Count; n++)
        {
            // Basic emoticons need just a sprite each, as they share one template; the other two
            // kinds get a template per number.
            noti.emoticonBasic.Add(EmoticonArt.Basic(n));
            noti.emoticonVushi.Add(Picture(templates.Transform, "Vushi_" + n, EmoticonArt.Mascot(n)));
            noti.emoticonText.Add(TextEmoticon(templates.Transform, n));
        }
        // Left without a picture: EmoticonNoti.Make sets the sprite right before it copies the
        // template.
        noti.basicEmoticonObj = Picture(templates.Transform, "Basic", null);
        noti.basicEmoticonImg = noti.basicEmoticonObj.GetComponentInChildren<Image>(true);
        return noti;
    }

    private static SceneObject Picture(Transform parent, string name, Sprite? sprite)
    {
        var o = Popping(TableKit.Ui(name, parent, new Vector2(EmoticonArt.Size, EmoticonArt.Size)));
        var img = TableKit.Ui("Img", o.Transform, new Vector2(EmoticonArt.Size, EmoticonArt.Size)).AddComponent<Image>();
        // The picture must not catch clicks meant for what lies beneath the seat display.
        img.RaycastTarget = false;
        if (sprite != null)
        {
            img.Sprite = sprite;
            img.SetNativeSize();
        }
        return o;
    }

    private static SceneObject TextEmoticon(Transform parent, int number)
    {
        var o = Popping(TableKit.Ui("Text_" + number, parent, new Vector2(168, 84)));
        var bubble = o.AddComponent<Image>();
        bubble.Sprite = EmoticonArt.TextBubble(number);
        bubble.RaycastTarget = false;
        TableKit.Label(o.Transform, TextLines[number % TextLines.Length], new Vector2(0, 8), 22, Color.FromBytes(62, 39, 35), new Vector2(150, 40));
        return o;
    }

    // Each emoticon pops in whenever it is switched on.
    private static SceneObject Popping(SceneObject o)
    {
        var anim = o.AddComponent<AnimationPlayer>();
        // Two tweens back to back: 0.18 s up from 0.4 to 1.15, then 0.12 s down to 1, so the pop
        // ends at normal scale after 0.3 s.
        anim.Clip = new AnimationClip(PopClip)
            .AddTween("", AnimatedProperty.Scale, 0, 0.18f, 0.4f, 1.15f, Ease.OutQuad)
            .AddTween("", AnimatedProperty.Scale, 0.18f, 0.12f, 1.15f, 1f, Ease.OutQuad);
        anim.AddClip(anim.Clip);
        return o;
    }

    private static void BuildList(EmoticonLayer layer, Vector2 at)
    {
        var list = TableKit.Panel(layer.Transform, "EmoticonList", new Vector2(430, 230), at, PanelTint);
        layer.emoticonList = list.SceneObject;
        layer.emoticonListPopup = list.SceneObject.AddComponent<MiniPopup>();
        var anim = list.SceneObject.AddComponent<AnimationPlayer>();
        // The list's animation waits for EmoticonLayer.Open to play it.
        anim.PlayAutomatically = false;
        anim.AddClip(new AnimationClip(OpenClip).AddTween("", AnimatedProperty.Scale, 0, 0.15f, 0.85f, 1f, Ease.OutBack));

        layer.emoticonTab = TableKit.Ui("Tabs", list.Transform, new Vector2(64, 200), new Vector2(176, 0)).Transform;
        var tabs = (RectTransform)layer.emoticonTab;
        tabs.Pivot = new Vector2(0.5f, 0.5f);
        // With the -66 step of EmoticonLayer.SPACE_Y the three tabs land at 66, 0 and -66, centred
        // on the list's height.
        layer.emoticonTab.LocalPosition = new Vector3(176, 66, 0);
        layer.emoticonTabPrefab = Tab;

        layer.emoticonBasicObj = Page(list.Transform, "Basic", n => EmoticonArt.Basic(n), null);
        layer.emoticonVushiObj = Page(list.Transform, "Vushi", n => EmoticonArt.Mascot(n), null);
        layer.emoticonTextObj = Page(list.Transform, "Text", n => EmoticonArt.TextBubble(n), n => TextLines[n]);
        layer.emoticonVushiObj.SetActive(false);
        layer.emoticonTextObj.SetActive(false);

        // Same size and place as the pages, so it covers them fully. Its right edge is at -36 +
        // 175 = 139 and the tabs start at 176 - 32 = 144, which leaves them clickable while the
        // notice is up.
        var msg = TableKit.Box(list.Transform, "InEffectMsg", new Vector2(350, 210), new Vector2(-36, 0), Color.Black.WithAlpha(0.72f));
        // Takes the clicks that would otherwise reach the emoticons underneath.
        msg.RaycastTarget = true;
        TableKit.Label(msg.Transform, "이모티콘 아이템이 있어야 쓸 수 있습니다", Vector2.Zero, 19, null, new Vector2(330, 40));
        layer.inEffectMsg = msg.SceneObject;
        msg.SceneObject.SetActive(false);
        list.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Sets sprites and images but no kind: EmoticonLayer.Init calls InitEmoticonTab afterwards,
    /// which reads these fields, and then sets the layer that clicks go to.
    /// </summary>
    private static EmoticonTab Tab(Transform parent)
    {
        var o = TableKit.Ui("Tab", parent, new Vector2(64, 60));
        var tab = o.AddComponent<EmoticonTab>();
        tab.tabOnSprite = EmoticonArt.TabBackground(true);
        tab.tabOffSprite = EmoticonArt.TabBackground(false);
        tab.iconSprite_Basic = EmoticonArt.TabIcon(0);
        tab.iconSprite_Vushi = EmoticonArt.TabIcon(1);
        tab.iconSprite_Text = EmoticonArt.TabIcon(2);
        tab.tabBG = o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        button.TargetGraphic = tab.tabBG;
        button.OnClick.AddListener(tab.OnClick);
        tab.tabIcon = TableKit.Ui("Icon", o.Transform, new Vector2(44, 40)).AddComponent<Image>();
        // The icon lies over the button's background and lets clicks through to it.
        tab.tabIcon.RaycastTarget = false;
        return tab;
    }

    /// <summary>
    /// Lays out one kind's buttons; the line function is null for kinds whose picture needs no
    /// text.
    /// </summary>
    private static SceneObject Page(Transform list, string name, Func<int, Sprite> picture, Func<int, string>? line)
    {
        var page = TableKit.Ui("Page_" + name, list, new Vector2(350, 210), new Vector2(-36, 0));
        for (int n = 0; n < EmoticonArt.Count; n++)
        {
            // Four to a row, 86 apart, rows 100 apart: number 0 sits at (-129, 50), 3 at (129,
            // 50), 4 at (-129, -50) and 7 at (129, -50).
            var at = new Vector2(-129 + n % 4 * 86, 50 - n / 4 * 100);
            var o = TableKit.Ui("Emoticon_" + n, page.Transform, new Vector2(80, 80), at);
            var img = o.AddComponent<Image>();
            img.Sprite = picture(n);
            img.PreserveAspect = true;
            var b = o.AddComponent<Button>();
            b.TargetGraphic = img;
            var button = o.AddComponent<EmoticonButton>();
            // This number is sent to the room and indexes the template lists filled in
            // SeatDisplay, so a page must not reorder its pictures alone.
            button.selectedEmoticonIndex = (Definition.EMOTICON_TYPE)n;
            b.OnClick.AddListener(button.OnClick);
            if (line != null) TableKit.Label(o.Transform, line(n), new Vector2(0, 6), 12, Color.FromBytes(62, 39, 35), new Vector2(76, 20));
        }
        return page;
    }
}
