/*
 * Opens the event list through the lobby's popup list with canned server answers and checks the
 * banners, marks, texts and scene moves that result. The constructor installs the clock, the
 * account, the fake requests and the event handler before it adds the popup list, whose web
 * request returns the text in _answer. Open fills that text, asks for the popup and runs frames
 * until it can be found. A test that reloads changes _answer first and then asks again.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Game.Ui;
using Xunit;
using ItemType = Matgo.Game.OutGame.Channel.Event.EventShowPopupItem.eEVENT_POPUP_ITEM_TYPE;

namespace Matgo.Tests.Game.Events;

/// <summary>
/// The event list over the lobby's popup list, on a manual clock (17 December 2026, 16:00) with the real
/// banner tracker: how many "P" events fill which banners, the new marks, a reload, taps and the close.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class EventShowPopupTests : UiTestBase
{
    private const string Running = "20261201000000", Ends = "20261231235959";
    private readonly ChannelPopupList _list;
    private readonly ChannelRecorder _lobby;
    private string _answer = "";
    private FakeEventRequests _requests;

    public EventShowPopupTests()
    {
        new ManualClock().Install();
        // The account is set before the tracker is initialized below, because the tracker keeps
        // its memory per account.
        GameData.userInfo.crt_dt = 4242;
        _requests = FakeEventRequests.Install();
        _lobby = ChannelRecorder.Install();
        // The real handler serves while the popup opens. The tap test swaps in the recorder
        // afterwards.
        ChannelServices.Events = new GenericChannelEventHandler();
        EventShowPopup.Register();
        EventBannerTracker.Instance.Initialize();
        _list = Manager.SceneObject.AddComponent<ChannelPopupList>();
        // The lambda reads _answer when the request is made, not when it is installed, so
        // assigning the field later changes the next answer.
        _list.webRequest = (path, _) => Task.FromResult(new QRVBuisinessContentsResult(path, _answer));
        QRVHandle_0.currentScene = pConst.Move.Channel;
        Frame();
    }

    /// <summary>
    /// With two dollar signs only double braces insert values, so the single braces stay as JSON.
    /// The defaults describe a running "P" event that asks for a new mark.
    /// </summary>
    private static string Banner(string key, string type = "P", int newCheck = 1, int category = 0, string start = Running) =>
        $$"""{"event_key":"{{key}}","name":"이벤트 {{key}}","memo":"{{key}} 기간","banner_type":"{{type}}","new_check":{{newCheck}},"category":{{category}},"start_date":"{{start}}","end_date":"{{Ends}}","link_type":"I","link":"Store","bg_color":"7B1FA2"}""";

    private static string Answer(params string[] banners) =>
        """{"key":"RES_EVENT_POPUP_BANNER_INFO","value":{"simple_asset_info":{"cur_money":777,"marble_cnt":1,"dia_cnt":2},"event_popup_banner_info":[""" + string.Join(",", banners) + "]}}";

    /// <summary>
    /// Keys(4) gives the banners e0, e1, e2 and e3, in that order, which is the order the slots are
    /// checked in.
    /// </summary>
    private static IEnumerable<string> Keys(int n) => Enumerable.Range(0, n).Select(i => Banner("e" + i.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Passes false for a first opening, where the reload test passes true. The frames let the
    /// answer arrive and the popup be built before it is looked up.
    /// </summary>
    private EventShowPopup Open(params string[] banners)
    {
        _answer = Answer(banners);
        Assert.True(ChannelPopupList_0.TryShowEventListPopup(false));
        Frame(count: 30);
        var popup = Manager.CheckExist(EventShowPopup.ResourcePath)?.GetComponent<EventShowPopup>();
        Assert.NotNull(popup);
        return popup!;
    }

    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// Gathers what a slot shows into one tuple to compare at once. The key is null when the slot
    /// holds no event.
    /// </summary>
    private static (bool Shown, ItemType Type, float Height, string? Key) Slot(EventShowPopupItem? item) =>
        (item!.SceneObject.ActiveInHierarchy, item.itemType, item.rect!.SizeDelta.Y, item.eventInfo?.eventKey);

    [Fact]
    public void Without_p_events_the_empty_mark_shows_and_nothing_scrolls()
    {
        // Neither "F" nor "E" banners belong in this list, so the answer counts as having no
        // events.
        var popup = Open(Banner("f", type: "F"), Banner("e", type: "E"));

        Assert.True(popup.emptyEvent!.ActiveInHierarchy);
        Assert.False(popup.scrollRect!.Vertical);
        Assert.False(popup.typeA!.SceneObject.ActiveInHierarchy);
        Assert.Contains("진행 중인 이벤트가 없습니다.", Texts);
        // The answer's amounts reach the player's.
        Assert.Equal(777, GameData.assetInfo.currMoney);
    }

    /// <summary>
    /// Grid lists the keys expected in the lower grid, where null stands for an empty slot that
    /// completes a pair.
    /// </summary>
    public sealed record CountCase(int Events, ItemType Big, ItemType Small, string?[] Grid)
    {
        public override string ToString() => Events + " events";
    }

    /// <summary>
    /// With four events, e0 fills the big banner, e1 and e2 the small ones, and e3 starts the grid,
    /// which a null slot makes even. A fifth event takes that slot. Up to three events leave the
    /// grid empty and use the A types instead of B.
    /// </summary>
    public static TheoryData<CountCase> CountCases() => new()
    {
        new(1, ItemType.TYPE_BIG_A, ItemType.TYPE_SMALL_A, []),
        new(3, ItemType.TYPE_BIG_A, ItemType.TYPE_SMALL_A, []),
        new(4, ItemType.TYPE_BIG_B, ItemType.TYPE_SMALL_B, ["e3", null]),
        new(5, ItemType.TYPE_BIG_B, ItemType.TYPE_SMALL_B, ["e3", "e4"]),
    };

    [Theory]
    [MemberData(nameof(CountCases))]
    public void The_events_fill_the_big_banner_the_two_small_ones_and_past_three_the_grid_ending_even(CountCase c)
    {
        // The extra "F" banner must be left out before the slots are counted, or one event would
        // be laid out as two.
        var popup = Open(Keys(c.Events).Append(Banner("floating", type: "F")).ToArray());

        Assert.Equal((true, c.Big, EventShowPopupItem.Height(c.Big), "e0"), Slot(popup.typeA));
        Assert.Equal((true, c.Small, EventShowPopupItem.Height(c.Small), c.Events > 1 ? "e1" : null), Slot(popup.typeB_T));
        Assert.Equal(c.Events > 2 ? "e2" : null, popup.typeB_B!.eventInfo?.eventKey);
        // A single event leaves both small slots without an event, and the lower one then shows
        // the empty mark.
        Assert.Equal(c.Events == 1, popup.typeB_B.emptyEvent!.ActiveInHierarchy);
        Assert.Equal(c.Grid, popup.typeC_List!.eventList.Select(i => i.eventInfo?.eventKey));
        Assert.All(popup.typeC_List.eventList, i => Assert.Equal(ItemType.TYPE_SMALL_C, i.itemType));
        Assert.Equal(c.Events > 3, popup.scrollRect!.Vertical);
        Assert.Equal(c.Events > 3, popup.typeC_List.SceneObject.ActiveInHierarchy);
        Assert.DoesNotContain("이벤트 floating", Texts);
        Assert.Contains("이벤트 e0", Texts);
    }

    /// <summary>
    /// Category 2 has its own label and icon, while 42 is not known and falls back to the default
    /// label. For the colour 7B1FA2 the red part is 0x7B = 123, so the flag expects (123 * 0.7 +
    /// 20) / 255, about 0.416.
    /// </summary>
    [Fact]
    public void A_banner_shows_its_category_flag_and_an_unknown_category_the_default_one()
    {
        var popup = Open(Banner("a", category: 2), Banner("b", category: 42));

        Assert.Equal("핫타임", popup.typeA!.flagLabel!.Value);
        Assert.Equal("ui/event_flagicon_time", popup.typeA.flagIcon!.Sprite!.Name);
        Assert.Equal("이벤트", popup.typeB_T!.flagLabel!.Value);
        // The flag's background is the event's colour darkened: 0x7B * 0.7 + 20.
        Assert.Equal((0x7B * 0.7f + 20) / 255f, popup.typeA.flagBg!.Color.R, 3);
        Assert.True(popup.typeB_T.titleOutline!.Enabled);
        Assert.False(popup.typeA.titleOutline!.Enabled);
    }

    private static bool Marked(EventShowPopupItem? item) => item!.newObj!.ActiveInHierarchy;

    [Fact]
    public void New_marks_show_for_unopened_events_with_new_check_only_and_a_reload_sets_each_from_the_event_now_shown()
    {
        // The start equals the one Banner writes by default. A different start would make the
        // event count as new again.
        EventBannerTracker.Instance.MarkAsOld("seen", Running, Ends);
        var popup = Open(Banner("fresh"), Banner("seen"), Banner("quiet", newCheck: 0));

        Assert.True(popup.isPopupOpened);
        // "fresh" was not opened and asks for the mark, "seen" was opened, and "quiet" has
        // new_check 0, which hides the mark although it was not opened either.
        Assert.Equal([true, false, false], new[] { popup.typeA, popup.typeB_T, popup.typeB_B }.Select(Marked));

        // Reloaded with the opened event first: the big banner is reused and its mark goes.
        _answer = Answer(Banner("seen"), Banner("fresh"));
        Assert.True(ChannelPopupList_0.TryShowEventListPopup(true));
        Frame(count: 5);

        Assert.Equal([false, true], new[] { popup.typeA, popup.typeB_T }.Select(Marked));
        // The reload must refresh the popup that is open and not stack a second one over it.
        Assert.Single(Manager.popupList, r => r.popupObj is { IsAlive: true });
    }

    [Fact]
    public void A_tap_hands_the_event_to_the_lobby_and_the_list_stays_and_closing_reloads_the_lobby()
    {
        var scene = new SceneObject("Lobby").AddComponent<MobChannelScene>();
        // This task is never completed, so the lobby scene's own request stays pending and cannot
        // disturb the popup under test.
        scene.webRequest = (_, _) => new TaskCompletionSource<QRVBuisinessContentsResult>().Task;
        scene.categoryRequest = _ => { };
        var popup = Open(Banner("e0"));
        // Swapped only after opening, so the tap reaches the recorder, and cleared so that the
        // calls come from the tap.
        ChannelServices.Events = _lobby;
        _lobby.Calls.Clear();

        popup.OBB_OnClickEventItem(popup.typeA!);
        Frame();
        Assert.Contains("event e0", _lobby.Calls);
        Assert.True(popup.IsAlive);

        popup.OBB_OnClose();
        // Closing takes some frames, so the popup is checked only after they have run.
        Frame(count: 12);
        Assert.False(popup.IsAlive);
        Assert.Contains("ChangeScene(Channel, forced)", TestServices.Moves.Calls);
    }

    [Fact]
    public void The_winners_button_opens_the_signed_page_in_a_web_view_without_its_top_bar_returning_to_the_list()
    {
        var popup = Open(Banner("e0"));

        popup.OBB_OnClickWinnerInfo();

        // The page's address is signed first. The fake puts "signed:" before it, which shows that
        // the web view receives the signed address and not the plain one.
        Assert.Contains(_requests.Calls, c => c.StartsWith("sign ", StringComparison.Ordinal) && c.EndsWith("/promotions/winners", StringComparison.Ordinal));
        Assert.Contains(TestServices.Moves.Calls, c => c.StartsWith("ChangeScene(WebView, [signed:", StringComparison.Ordinal)
                                                       && c.EndsWith(",kNoTopView,EventPopup,MODAL,DEFAULT])", StringComparison.Ordinal));
    }
}
