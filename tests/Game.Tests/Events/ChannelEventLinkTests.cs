/*
 * Sends lobby events through OnEventClick and compares what follows: scene moves, requests,
 * messages and the opened mark in the banner tracker. Event builds a valid event, and each case
 * changes only the fields it is about. The constructor installs the clock and the recorders before
 * any tap, since the handler reaches them through shared services and not through arguments.
 * Single taps run through one table; the detail picture and the chance items have tests of their
 * own because they need several steps.
 */
using Matgo.Core;
using Matgo.Tests.Game.Ui;
using Xunit;
using FloatingType = Matgo.Core.pConst.Channel.eCHANNEL_FLOATING_TYPE;

namespace Matgo.Tests.Game.Events;

/// <summary>A tapped lobby event through the lobby's event handler: what moves, what is asked, what is said, what is marked.</summary>
[Collection(UiCollection.Name)]
public sealed class ChannelEventLinkTests : UiTestBase
{
    /// <summary>
    /// The cases rest on where this clock starts: inside the window that Event gives by default,
    /// but already past the earlier end set by the two ended cases.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly FakeEventRequests _requests;
    private readonly ChannelRecorder _lobby;
    private readonly GenericChannelEventHandler _handler = new();

    public ChannelEventLinkTests()
    {
        _clock.Install();
        _requests = FakeEventRequests.Install();
        _lobby = ChannelRecorder.Install();
        ChannelManualPopupTemplates.Register();
        GameData.userInfo.crt_dt = 5;
    }

    private static StartupRecorder Popups => (StartupRecorder)StartupServices.Popups;
    /// <summary>
    /// Only messages and asserts are kept, so other calls on the same recorder don't disturb the
    /// exact comparisons with this list.
    /// </summary>
    private List<string> Said => Popups.Calls.Where(c => c.StartsWith("MessageBox", StringComparison.Ordinal) || c.StartsWith("Assert", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The callback runs last and can therefore override any default. The key and window set here
    /// are also those the tests use to look up the mark, so they must change together.
    /// </summary>
    private static ChannelEventInfo Event(eLINK_TYPE type, string link, Action<ChannelEventInfo>? more = null)
    {
        var e = new ChannelEventInfo
        {
            linkType = type, link = link, start = "20261201000000", end = "20261231235959", eventKey = "ev", trackingCode = "t1",
            packageName = "com.sibling",
        };
        more?.Invoke(e);
        return e;
    }

    /// <summary>
    /// CanJoin is the raw answer given to user/can_join and matters only to cases that ask it,
    /// those with banner type E and an ssn. The arrays are compared whole and in order, so an empty
    /// one demands that nothing happened.
    /// </summary>
    public sealed record LinkCase(string Name, ChannelEventInfo Info, string[] Moves, string[] Asked, string[] Said, bool Marked,
        string CanJoin = """{"result":1,"value":{"can_join":true}}""")
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The prefix shows that the move received the signed address; the raw link in its place would
    /// fail the comparison.
    /// </summary>
    private const string Signed = "signed:https://ev.test/page";

    /// <summary>
    /// Web links are signed first and move with the signed address. A plain OA link is also signed,
    /// yet moves with the raw one. As a type E promotion it isn't signed: without an ssn it goes
    /// straight out, with ssn 7 it asks user/can_join, and only a true answer fetches the referrer
    /// and appends &amp;ref1. A failed can_join or an unknown scene moves nothing but still leaves
    /// the mark, whereas ended, empty, season race and news items stay unmarked.
    /// </summary>
    public static TheoryData<LinkCase> LinkCases() => new()
    {
        new("I", Event(eLINK_TYPE.I, "MarbleWorld"), ["ChangeScene(MarbleWorld)"], [], [], true),
        new("I to no scene", Event(eLINK_TYPE.I, "Nowhere"), [], [], [], true),
        new("OW", Event(eLINK_TYPE.OW, "https://ev.test/page"), [$"ChangeScene(OpenBrowser, [{Signed}])"], ["sign https://ev.test/page"], [], true),
        new("OI", Event(eLINK_TYPE.OI, "https://ev.test/page"), [$"ChangeScene(NewWebView, [{Signed},kEvent,Channel])"], ["sign https://ev.test/page"], [], true),
        new("OG returns to its ending", Event(eLINK_TYPE.OG, "https://ev.test/page", e => e.endingUrl = "MyBag"),
            [$"ChangeScene(WebView, [{Signed},kGuide,MyBag])"], ["sign https://ev.test/page"], [], true),
        new("O", Event(eLINK_TYPE.O, "https://ev.test/page"), [$"ChangeScene(WebView, [{Signed},kEvent,Channel])"], ["sign https://ev.test/page"], [], true),
        new("OF", Event(eLINK_TYPE.OF, "https://ev.test/page"), [$"ChangeScene(WebView, [{Signed},kNoTopView,Channel])"], ["sign https://ev.test/page"], [], true),
        new("OA opens the unsigned link", Event(eLINK_TYPE.OA, "sibling://open"), ["ChangeScene(AppLink, [com.sibling,sibling://open])"], ["sign sibling://open"], [], true),
        new("OA promotion without ssn", Event(eLINK_TYPE.OA, "sibling://open", e => e.bannerType = "E"),
            ["ChangeScene(AppLink, [com.sibling,sibling://open,restart])"], [], [], true),
        new("OA promotion with ssn", Event(eLINK_TYPE.OA, "sibling://open", e => (e.bannerType, e.ssn) = ("E", 7)),
            ["ChangeScene(AppLink, [com.sibling,sibling://open&ref1,restart])"], ["user/can_join {\"ssn\":7}", "referrer E"], [], true),
        new("OA promotion already joined", Event(eLINK_TYPE.OA, "sibling://open", e => (e.bannerType, e.ssn) = ("E", 7)),
            ["ChangeScene(AppLink, [com.sibling,sibling://open,restart])"], ["user/can_join {\"ssn\":7}"], [], true,
            """{"result":1,"value":{"can_join":false}}"""),
        new("can join answers 2", Event(eLINK_TYPE.OA, "sibling://open", e => (e.bannerType, e.ssn) = ("E", 7)),
            [], ["user/can_join {\"ssn\":7}"], ["MessageBox(설치 화면으로 이동하지 못했습니다.\n다시 시도해주세요.\nCode : CE002,NONE)"], true, """{"result":2,"value":{}}"""),
        new("ended", Event(eLINK_TYPE.I, "MarbleWorld", e => e.end = "20261217155959"), [], [], ["MessageBox(해당 이벤트는 종료되었습니다. (3-1),NONE)"], false),
        new("ended, with a detail picture", Event(eLINK_TYPE.I, "MarbleWorld", e => (e.end, e.detailImgUrl) = ("20261217155959", "https://ev.test/d.png")),
            [], [], ["MessageBox(해당 이벤트는 종료되었습니다. (3-1),NONE)"], false),
        new("nothing to show", Event(eLINK_TYPE.OW, ""), [], [], ["MessageBox(이벤트 정보가 없습니다. (3-2),NONE)"], false),
        new("lucky item at 0 s", Event(eLINK_TYPE.I, "", e => e.localType = FloatingType.kLuckyChance), [], [],
            ["MessageBox(해당 이벤트는 종료되었습니다. (2-1),NONE)"], false),
        new("season race item", Event(eLINK_TYPE.I, "MarbleWorld", e => e.localType = FloatingType.kSeasonRace), [], [], [], false),
        new("news item", Event(eLINK_TYPE.I, "MarbleWorld", e => e.localType = FloatingType.kNews), [], [], [], false),
        new("store special", Event(eLINK_TYPE.X, "", e => e.localType = FloatingType.kStoreSpecial), ["ChangeScene(StoreSpecial)"], [], [], true),
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_tapped_event_follows_its_link(LinkCase c)
    {
        // Has to be in place before the click, because the handler asks for it while following the
        // link and the results are read straight afterwards.
        _requests.Answers["user/can_join"] = c.CanJoin;
        _handler.OnEventClick(c.Info, nameof(pConst.Move.Channel), false);
        Assert.Equal(c.Moves, TestServices.Moves.Calls);
        Assert.Equal(c.Asked, _requests.Calls);
        Assert.Equal(c.Said, Said);
        Assert.Equal(c.Marked, EventBannerTracker.Instance.GetStatus("ev", "20261201000000", "20261231235959") == eEVENT_BANNER_STATUS.OPENED);
    }

    /// <summary>
    /// The first tap only shows the picture and sets the mark; the command waits for the popup's
    /// button. It then ends in an assert because no such command exists, which proves that it ran,
    /// and the empty request list proves that it was not signed.
    /// </summary>
    [Fact]
    public void A_command_behind_a_detail_picture_opens_the_picture_first_and_runs_on_its_button_unsigned()
    {
        var info = Event(eLINK_TYPE.CMD, "cmd://no_such_command", e => (e.detailImgUrl, e.imgWidth, e.imgHeight) = ("https://ev.test/d.png", 600, 0));
        MobChannelSceneStandIn();
        _handler.OnEventClick(info, "", false);
        Frame(count: 2);
        var popup = Manager.CheckExist(ChannelManualPopupList.Folder + "EventDetail")?.GetComponent<EventDetailPopup>();
        Assert.NotNull(popup);
        // A picture width of 600 gives a popup 608 wide, and a height of 0 still gives 662 instead
        // of a collapsed popup.
        Assert.Equal((608f, 662f), (popup!.SceneObject.RectTransform!.SizeDelta.X, popup.SceneObject.RectTransform.SizeDelta.Y));
        Assert.Empty(Said);
        Assert.Equal(eEVENT_BANNER_STATUS.OPENED, EventBannerTracker.Instance.GetStatus("ev", info.start, info.end));
        // The popup's button reaches the handler through this shared service, so it must be set
        // before the press.
        ChannelServices.Events = _handler;
        Assert.Throws<StartupAssertException>(popup.OBB_OnButtonClick);
        Assert.Equal(["AssertToChannel(CL0002,링크 정보 오류\ncmd://no_such_command)"], Said);
        Assert.Empty(_requests.Calls);
    }

    /// <summary>
    /// The lucky item needs time left, here 30, since the table expects one at 0 to be refused as
    /// ended; the daebak item opens without any. Each tap overwrites chanceOrder, so it is checked
    /// before the next one. A null event is answered with a message and not an exception.
    /// </summary>
    [Fact]
    public void Chance_items_open_their_chain_step_by_hand_with_the_chance_order()
    {
        _handler.OnEventClick(Event(eLINK_TYPE.I, "", e => (e.localType, e.remainTime) = (FloatingType.kLuckyChance, 30)), "Channel", false);
        Assert.Equal(eCHANCE_SET_TYPE.kLuckyOne, ChannelShared.Instance.chanceOrder);
        _handler.OnEventClick(Event(eLINK_TYPE.I, "", e => e.localType = FloatingType.kDaebakChance), "Channel", false);
        Assert.Equal(eCHANCE_SET_TYPE.kDaebak, ChannelShared.Instance.chanceOrder);
        Assert.Equal(["popup IsLuckyChanceNew", "popup IsDaebakChanceNew"], _lobby.Calls.Where(c => c.StartsWith("popup", StringComparison.Ordinal)));
        _handler.OnEventClick(null, "Channel", false);
        Assert.Equal(["MessageBox(이벤트 정보가 없습니다. (1),NONE)"], Said);
    }

    /// <summary>
    /// The task of a TaskCompletionSource that nobody completes stays pending, so the scene's own
    /// request never brings an answer into the middle of the test.
    /// </summary>
    private static void MobChannelSceneStandIn() => new Engine.SceneObject("Lobby").AddComponent<MobChannelScene>().webRequest =
        (_, _) => new TaskCompletionSource<QRVBuisinessContentsResult>().Task;
}
