/*
 * Follows an emoticon from the list to the seat that shows it. Seat decides which effects each
 * player owns, OpenList taps the head-up button, and messages from the room stand for what the
 * opponent sends. The list closes by itself after two seconds and the last chosen kind is kept in
 * UserDefault, so the order of storing, opening and running time matters in these tests. Ownership
 * decides which tabs can send and which received mascot emoticons appear.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The emoticon list reached from the head-up button, sending, and the seats' displays.</summary>
public sealed class EmoticonTests : HudTest
{
    private static EmoticonLayer Layer => EmoticonLayer.Instance!;
    private static EmoticonNoti Other => Layer.emoticonNotiList[1];

    /// <summary>Both seated; each owns the effects named.</summary>
    private void Seat(string[]? mine = null, string[]? theirs = null)
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        // The effects are fed after seating, so they reach users already at the table. A missing
        // list counts as owning nothing.
        Feed(Owning(SampleHand.Me, mine ?? []), Owning(SampleHand.Opponent, theirs ?? []));
        Frame();
    }

    private static SC_Request Owning(long gsn, string[] codes) => new()
    {
        Type = eSC_TYPE.UserInfo,
        Userinfo = new SC_UserInfo { Userdata = new thUserData { Gsn = gsn, Effect_list = codes.Select(c => new thEffect { Code = c, End_date = 20991231000000 }).ToList() } },
    };

    private static SC_Request Emoticon(long gsn, int idx, string code) =>
        new() { Type = eSC_TYPE.ShowEmoticon, Showemoticon = new SC_ShowEmoticon { Gsn = gsn, Idx = idx, EffectCode = code } };

    private void OpenList()
    {
        TapText("이모티콘");
        Frame();
    }

    private bool ListShown => TableKit.Shown(Layer.emoticonList);

    [Fact]
    public void A_stored_text_kind_no_longer_owned_opens_on_the_basic_tab()
    {
        Seat(mine: ["emt_vushi"]);
        // The text kind is stored before the list opens, because opening reads it. Only the vushi
        // effect is owned, so the stored kind has to be passed over.
        UserDefault.SetString(UserDefault.eKEY_STRING.EMOTICON_EFFECT_CODE, EmoticonLayer.EFFECTCODE_TEXT);
        OpenList();
        Assert.True(ListShown);
        Assert.Equal(EmoticonLayer.eEMOTICON_TYPE.NONE, Layer.selectedTabIndex);
        Assert.True(TableKit.Shown(Layer.emoticonBasicObj));
        Assert.False(TableKit.Shown(Layer.inEffectMsg));
        // The list closes by itself two seconds after it opened.
        Run(2.1f);
        Assert.False(ListShown);
    }

    [Fact]
    public void An_unowned_tab_shows_its_notice_and_its_emoticons_send_nothing()
    {
        Seat();
        OpenList();
        Layer.OnClickTab(Layer.emoticonTabList[(int)EmoticonLayer.eEMOTICON_TYPE.TEXT]);
        Frame();
        Assert.True(TableKit.Shown(Layer.inEffectMsg));
        Assert.Contains("이모티콘 아이템이 있어야 쓸 수 있습니다", Texts);
        // The click is handed straight to the layer, so it is the layer that must refuse it. A
        // refused click also leaves the list open, whereas a real send closes it.
        Layer.OnClickEmoticon(Layer.emoticonTextObj!.GetComponentsInChildren<EmoticonButton>()[0]);
        Assert.Empty(SentOf(eCS_TYPE.ShowEmoticon));
        Assert.True(ListShown);
    }

    [Fact]
    public void A_send_closes_the_list_stores_the_kind_shows_at_my_seat_with_its_sound_and_locks_the_button()
    {
        Seat(mine: ["emt_vushi"]);
        OpenList();
        // The enum value doubles as the index into the tab list.
        var tab = Layer.emoticonTabList[(int)EmoticonLayer.eEMOTICON_TYPE.VUSHI];
        Layer.OnClickTab(tab);
        Frame();
        var button = Layer.emoticonVushiObj!.GetComponentsInChildren<EmoticonButton>()[3];
        var r = ((RectTransform)button.Transform).ScreenRect;
        // The centre of the button on screen. Pressing there with a pointer, down in one frame and
        // up in the next, tests that the touch really reaches the button.
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at, PointerDown = true });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = at });
        Frame();

        var sent = Assert.Single(SentOf(eCS_TYPE.ShowEmoticon)).Showemoticon!;
        // The index sent is the button's place among its siblings, 3 here, and the object shown at
        // the seat is named after the kind and that index.
        Assert.Equal((3, EmoticonLayer.EFFECTCODE_VUSHI), (sent.Index, sent.EffectCode));
        Assert.False(ListShown);
        Assert.Equal(EmoticonLayer.EFFECTCODE_VUSHI, UserDefault.GetString(UserDefault.eKEY_STRING.EMOTICON_EFFECT_CODE));
        var mine = Layer.emoticonNotiList[0];
        Assert.Equal("VUSHI_3", mine.showEmoticon!.Name);
        Assert.True(mine.showEmoticon.ActiveInHierarchy);
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "emoticon/mascot3");
        Assert.Equal(1, Count("SfxNotifyEmoticonVushi"));
        Assert.False(Hud.emoticonEnabled);

        // The head-up button is still locked, so this tap must not open the list.
        TapText("이모티콘");
        Assert.False(ListShown);
        // The emoticon leaves the seat after about two seconds, but the button opens again only
        // later, by about two and a half.
        Run(1.9f);
        Assert.Null(mine.showEmoticon);
        Run(0.6f);
        Assert.True(Hud.emoticonEnabled);
        OpenList();
        Assert.True(ListShown);
        Assert.Equal(EmoticonLayer.eEMOTICON_TYPE.VUSHI, Layer.selectedTabIndex);
    }

    [Fact]
    public void A_received_mascot_emoticon_shows_only_for_an_owner_and_a_basic_one_always()
    {
        Seat();
        // The opponent owns no effect, so a mascot emoticon must give neither picture nor sound.
        Feed(Emoticon(SampleHand.Opponent, 2, EmoticonLayer.EFFECTCODE_VUSHI));
        Frame();
        Assert.Null(Other.showEmoticon);
        Assert.Equal(0, Count("SfxNotifyEmoticonVushi"));

        Feed(Emoticon(SampleHand.Opponent, 2, ""));
        Frame();
        Assert.Equal("NONE_2", Other.showEmoticon!.Name);
        Assert.Equal(1, Count("SfxNotifyEmoticon"));
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Sprite && c.Texture?.Name == "emoticon/basic2");

        // A sender not at the table, and a number outside the lists, show nothing.
        Run(2);
        // The eight basic emoticons are numbered 0 to 7, so 8 and -1 lie just outside either end.
        Feed(Emoticon(4242, 1, ""), Emoticon(SampleHand.Opponent, 8, ""), Emoticon(SampleHand.Opponent, -1, ""));
        Frame();
        Assert.Null(Other.showEmoticon);
        Assert.Null(Layer.emoticonNotiList[0].showEmoticon);
    }

    [Fact]
    public void The_same_emoticon_twice_reuses_its_object_and_a_seat_keeps_at_most_eleven()
    {
        Seat(theirs: ["emt_text"]);
        Feed(Emoticon(SampleHand.Opponent, 5, EmoticonLayer.EFFECTCODE_TEXT));
        Frame();
        var first = Other.showEmoticon!;
        Assert.Contains(EmoticonViews.TextLines[5], Texts);
        // The display ends after two seconds but its object stays in the seat's cache, which is
        // why the second showing gives the same instance.
        Run(2);
        Feed(Emoticon(SampleHand.Opponent, 5, EmoticonLayer.EFFECTCODE_TEXT));
        Frame();
        Assert.Same(first, Other.showEmoticon);
        Assert.Contains(EmoticonViews.TextLines[5], Texts);

        for (int i = 0; i < 12; i++)
        {
            Run(2);
            Feed(Emoticon(SampleHand.Opponent, i % 8, i < 8 ? "" : EmoticonLayer.EFFECTCODE_TEXT));
            Frame();
        }
        Run(2);
        Assert.True(Other.emoticonCacheDic.Count <= EmoticonNoti.CACHE_MAX + 1, $"{Other.emoticonCacheDic.Count} kept");
        // Thirteen were shown and eleven are kept, so the cache must have been filled as well as
        // trimmed. The first one, unused since the start, is among those destroyed.
        Assert.Equal(EmoticonNoti.CACHE_MAX + 1, Other.emoticonCacheDic.Count);
        Assert.False(first.IsAlive);
    }

    [Fact]
    public void A_press_outside_the_list_closes_it_and_a_press_on_a_tab_keeps_it_two_seconds_more()
    {
        Seat();
        OpenList();
        Run(1.5f);
        var r = ((RectTransform)Layer.emoticonTabList[1].Transform).ScreenRect;
        var tab = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Host.Frame(Dt, new InputSnapshot { PointerPosition = tab, PointerDown = true });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = tab });
        // Three seconds have passed since the opening, more than the list's two, so only a restart
        // of its time by the tab press can keep it open.
        Run(1.5f);
        Assert.True(ListShown);
        Assert.Equal(EmoticonLayer.eEMOTICON_TYPE.VUSHI, Layer.selectedTabIndex);
        var outside = new System.Numerics.Vector2(100, 500);
        Host.Frame(Dt, new InputSnapshot { PointerPosition = outside, PointerDown = true });
        Host.Frame(Dt, new InputSnapshot { PointerPosition = outside });
        // Only about 1.5 seconds have passed since the tab press, so the press outside closed the
        // list, not its own time.
        Assert.False(ListShown);
        // The kind chosen last is stored, owned or not; the next opening reads it against what is owned.
        Assert.Equal(EmoticonLayer.EFFECTCODE_VUSHI, UserDefault.GetString(UserDefault.eKEY_STRING.EMOTICON_EFFECT_CODE));
    }

    [Fact]
    public void The_result_closes_an_open_list()
    {
        Seat();
        OpenList();
        Feed(new SC_Request { Type = eSC_TYPE.ReqResult, Reqresult = new SC_ReqResult() });
        // Far shorter than the two seconds after which the list closes by itself, so the result
        // must have closed it.
        Run(0.3f);
        Assert.False(ListShown);
    }
}
