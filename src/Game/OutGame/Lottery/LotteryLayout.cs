/*
 * Registers builders for the lottery popups under the paths LotteryPopupList_0 opens them by, and
 * builds each object tree with its parts wired to the popup component's fields. Register has to
 * run before the list is first asked for. The builders set places, sizes and starting visibility;
 * the popups fill in the texts and switch the parts later. Objects made later under the same
 * parent are drawn over earlier ones, so the order of creation matters. The pictures are painted
 * by name in Paint and kept in s_cache.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Money;

namespace Matgo.Game.OutGame.Lottery;

/// <summary>Builds the lottery popups in code: the scratch cards of each kind, the random box, the waiting notice and the list itself.</summary>
public static class LotteryLayout
{
    public const string FirstWon = "1등 당첨!", NormalWon = "당첨!", ScratchHint = "긁어서 확인하세요", RandomGuide = "상자를 눌러 보상을 확인하세요.";
    public const string ItemButtonText = "아이템 보기";

    private static readonly Color Gold = ChannelSprites.Hex("E8A820");

    public static void Register()
    {
        // LotteryPopupList_0.Instance hands this same path to CheckAndRebirth, so the list can be
        // made again from here whenever it is gone.
        Resources.RegisterTemplate(LotteryPopupList_0.ResourcePath, () =>
        {
            var o = new SceneObject("LotteryPopupList", ui: true);
            o.AddComponent<LotteryPopupList>();
            return o;
        });
        const string f = LotteryPopupList_0.Folder;
        // Each name serves three ends: "Gold" gives the path LotteryPopup/Gold, the root object
        // LotteryGold and the sprite cover_Gold. A renamed entry needs the matching PopupPrefab
        // path in LotteryPopupList_0, and its colours in Paint.
        foreach (var (name, type) in new[] { ("Basic", Lottery.LOTTERY_TYPE.BASIC), ("Silver", Lottery.LOTTERY_TYPE.SILVER), ("Gold", Lottery.LOTTERY_TYPE.GOLD), ("Unlimit", Lottery.LOTTERY_TYPE.UNLIMIT) })
            Resources.RegisterTemplate(f + name, () => ScratchCard(name, type));
        Resources.RegisterTemplate(f + "RandomBox", RandomBox);
        // The {0} line takes the text that OpenUnlimitWaitNotice passes down through SetPopup.
        BasicPopupTemplates.Register(f + "WaitNotice", "안 내", ["{0}", "", ""], (POPUP_BUTTON_TYPE.OK, "확인"), null);
    }

    private static SceneObject ScratchCard(string name, Lottery.LOTTERY_TYPE type)
    {
        var root = MoneyPopupLayout.Frame<LotteryPopup>("Lottery" + name, new Vector2(640, 520), Lottery.GetLotteryNameFromType(type), out var popup);
        var t = root.Transform;
        popup.maxDesc = MoneyPopupLayout.Text(t, "MaxDesc", new Vector2(0, 150), new Vector2(560, 40), "", 26, UiBuild.Ink);
        // Both won headings stand at the same place; SetLotteryType shows one and hides the other
        // by isMaxWinner, so they do not overlap on screen.
        popup.firstWonText = Heading(t, "FirstWon", FirstWon, ChannelSprites.Hex("D0342C"));
        popup.normalWonText = Heading(t, "NormalWon", NormalWon, UiBuild.Ink);
        // The glows lie behind the card, so the prize stays readable.
        popup.bigEffect = Glow(t, "BigEffect", ChannelSprites.Hex("FF8A65"), 260);
        popup.normalEffect = Glow(t, "NormalEffect", ChannelSprites.Hex("FFD54F"), 220);
        var card = UiBuild.Centered("Card", t, new Vector2(0, -20), new Vector2(440, 160));
        UiBuild.Img(card, PopupSprites.White(), UiBuild.Cream);
        popup.winDesc = UiBuild.Label(UiBuild.Stretched("WinDesc", card.Transform), "", 40, ChannelSprites.Hex("C0302C"));
        // Made after the card, with the same place and size, so it hides the prize until
        // OnScratchEnd turns its texture off. The raycast flag lets it receive the player's drag.
        var cover = UiBuild.Centered("Cover", t, new Vector2(0, -20), new Vector2(440, 160));
        UiBuild.Img(cover, Sprite("cover_" + name), raycast: true);
        popup.scratch = cover.AddComponent<ZU4Scratch>();
        popup.scratchAnimation = UiBuild.Centered("ScratchHint", t, new Vector2(0, -130), new Vector2(400, 40));
        UiBuild.Label(popup.scratchAnimation, ScratchHint, 24, UiBuild.Ink);
        popup.btnClose = CloseButton(popup, t);
        return root;
    }

    /// <summary>
    /// The parts of the shut box hang under firstEffect and those of the prize under recvEffect, so
    /// StartWinEffect changes title, guide, prize text and item button together by switching those
    /// two objects.
    /// </summary>
    private static SceneObject RandomBox()
    {
        var root = MoneyPopupLayout.Frame<LotteryRandomPopup>("LotteryRandomBox", new Vector2(640, 520), "", out var popup);
        var t = root.Transform;
        var title = UiBuild.Node("Title", t, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -24), new(320, 60));
        popup.titleSprite = UiBuild.Img(title, Sprite("title_box"));
        // LotteryUIData sits on the popup's own root, so its Awake publishes it before a tap can
        // make StartWinEffect look for the two title sprites.
        var ui = root.AddComponent<LotteryUIData>();
        (ui.Lottery_RandomBox_OpenText, ui.Lottery_RandomBox_OpenText01) = (Sprite("title_open"), Sprite("title_open_new"));
        popup.recvEffect = Glow(t, "RecvEffect", ChannelSprites.Hex("FFE98A"), 260);
        popup.firstEffect = UiBuild.Centered("Box", t, new Vector2(0, 20), new Vector2(200, 200));
        var face = UiBuild.Img(popup.firstEffect, Sprite("box"), raycast: true);
        var tap = popup.firstEffect.AddComponent<Button>();
        tap.TargetGraphic = face;
        tap.OnClick.AddListener(popup.OBB_ClickRandomBox);
        // What the shut box shows: its name and the guide; the opened one its prize.
        TitleText(title, popup.firstEffect, new Vector2(0, 186), "랜덤박스");
        popup.guideText = MoneyPopupLayout.Text(popup.firstEffect.Transform, "Guide", new Vector2(0, -220), new Vector2(560, 40), RandomGuide, 22, UiBuild.Ink);
        popup.openEffect = UiBuild.Centered("Open", t, new Vector2(0, 20), new Vector2(220, 220));
        UiBuild.Img(popup.openEffect, Sprite("box_open"));
        var ani = popup.openEffect.AddComponent<LotteryRandomPopupAni>();
        // The relay calls through popup?, so without this link the end of the animation would
        // leave the opened box showing.
        ani.popup = popup;
        var opened = popup.recvEffect.Transform;
        // Both title texts land on the title picture. Its centre is at 260 - 24 - 30 = 206 above
        // the middle of the 520-high frame; the box at 20 adds 186, and the glow at -20 adds 226.
        TitleText(title, popup.recvEffect, new Vector2(0, 226), "보상 획득!");
        popup.winDesc = MoneyPopupLayout.Text(opened, "WinDesc", new Vector2(0, -90), new Vector2(560, 50), "", 34, ChannelSprites.Hex("C0302C"));
        popup.newEffect = UiBuild.Centered("New", t, new Vector2(120, 110), new Vector2(90, 40));
        UiBuild.Img(popup.newEffect, PopupSprites.White(), ChannelSprites.Hex("D0342C"));
        UiBuild.Label(popup.newEffect, "NEW", 24, Color.White);
        MoneyPopupLayout.Key("ItemButton", opened, new Vector2(-120, -180), new Vector2(200, 60), ItemButtonText, _ => popup.OBB_OnClickItem(), 24);
        // The item button is a child of the glow at -20, so its -180 comes to -200, level with
        // this button; x of -120 and 120 puts them side by side.
        popup.btnClose = CloseButton(popup, t, new Vector2(120, -200));
        return root;
    }

    /// <summary>
    /// The text takes its size from the title picture but hangs under owner, so it appears and
    /// vanishes with the state it names.
    /// </summary>
    private static void TitleText(SceneObject title, SceneObject owner, Vector2 at, string text)
    {
        var label = MoneyPopupLayout.Text(owner.Transform, "TitleText", at, title.RectTransform!.SizeDelta, text, 30, Color.White);
        UiBuild.Stroke(label, ChannelSprites.Hex("3B2A14"));
    }

    private static SceneObject Heading(Transform t, string name, string text, Color color)
    {
        var o = UiBuild.Centered(name, t, new Vector2(0, 100), new Vector2(400, 50));
        UiBuild.Label(o, text, 34, color);
        return o;
    }

    /// <summary>
    /// The width is 2.4 times the height, so size 260 gives 624 by 260. It starts hidden because a
    /// glow belongs to the won state, which StartWinEffect switches on.
    /// </summary>
    private static SceneObject Glow(Transform t, string name, Color color, float size)
    {
        var o = UiBuild.Centered(name, t, new Vector2(0, -20), new Vector2(size * 2.4f, size));
        UiBuild.Img(o, Sprite("glow"), color.WithAlpha(0.55f));
        o.SetActive(false);
        return o;
    }

    /// <summary>
    /// Adds the button to the popup's ButtonList as its OK button and returns the object for
    /// btnClose. It starts hidden so the card cannot be closed with it before the prize is
    /// uncovered; the popups then call SetActiveXBtn(true).
    /// </summary>
    private static SceneObject CloseButton(LotteryCommon popup, Transform t, Vector2? at = null)
    {
        var ok = MoneyPopupLayout.Button(t, "Close", at ?? new Vector2(0, -200), POPUP_BUTTON_TYPE.OK, "닫기", new Vector2(180, 64));
        popup.ButtonList.Add(new SimplePopupButton { button = ok, buttonType = POPUP_BUTTON_TYPE.OK });
        ok.SceneObject.SetActive(false);
        return ok.SceneObject;
    }

    /// <summary>
    /// GetOrAdd can run its factory twice when two threads ask for a new name together, but keeps
    /// one result. Paint depends on the name alone, so the dropped picture would have been the
    /// same.
    /// </summary>
    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_cache = new();

    public static Sprite Sprite(string name) => s_cache.GetOrAdd(name, n => new Sprite("ui/lottery/" + n, new Texture("ui/lottery/" + n, Paint(n)), null, default));

    /// <summary>
    /// Picks the drawing by prefix first and by whole name after that. Y grows downward: the shut
    /// box has its lid at 30 above a body at 44, and the open one has it raised to 14.
    /// </summary>
    private static ImageData Paint(string name)
    {
        if (name.StartsWith("cover_", StringComparison.Ordinal))
        {
            var img = new ImageData(220, 80);
            var p = new Painter(img);
            // Other covers, such as cover_Unlimit, take the last pair of colours.
            var (a, b) = name switch { "cover_Gold" => ("F2C230", "B8860B"), "cover_Silver" => ("CFD8DC", "78909C"), "cover_Basic" => ("A5D6A7", "388E3C"), _ => ("B0BEC5", "607D8B") };
            p.VerticalGradient(0, 0, 220, 80, 8, ChannelSprites.Hex(a), ChannelSprites.Hex(b));
            // Nine stars, at x = 10, 34 and so on up to 202; the next would be at 226, past the
            // right edge.
            for (var x = 10; x < 220; x += 24) p.FillStar(x, 40, 5, 8, 3.5f, ChannelSprites.Hex("FFFFFF").WithAlpha(0.5f));
            return img;
        }
        if (name.StartsWith("title_", StringComparison.Ordinal))
        {
            var img = new ImageData(320, 60);
            var p = new Painter(img);
            p.FillRoundedRect(0, 0, 320, 60, 18, ChannelSprites.Hex(name == "title_box" ? "6D4C41" : name == "title_open" ? "C0302C" : "8E24AA"));
            p.StrokeRoundedRect(2, 2, 316, 56, 16, 3, ChannelSprites.Hex("FFE082"));
            return img;
        }
        var icon = new ImageData(128, 128);
        var q = new Painter(icon);
        switch (name)
        {
            case "glow":
                q.RadialGradient(64, 64, 64, Color.White, new Color(1, 1, 1, 0));
                break;
            case "box":
                q.FillRoundedRect(14, 44, 100, 76, 8, ChannelSprites.Hex("8E24AA"));
                q.FillRoundedRect(8, 30, 112, 24, 6, ChannelSprites.Hex("AB47BC"));
                q.FillRect(56, 30, 16, 90, Gold);
                q.FillStar(64, 22, 5, 18, 8, Gold);
                break;
            // The name box_open arrives here, and so does any name not handled above, so a
            // misspelt name gives this picture instead of an error.
            default: // the box open, its lid lifted
                q.FillRoundedRect(14, 60, 100, 60, 8, ChannelSprites.Hex("8E24AA"));
                q.FillRoundedRect(8, 14, 112, 22, 6, ChannelSprites.Hex("AB47BC"));
                q.FillRect(56, 60, 16, 60, Gold);
                q.RadialGradient(64, 58, 34, ChannelSprites.Hex("FFF59D"), new Color(1, 1, 0.6f, 0));
                break;
        }
        return icon;
    }
}
