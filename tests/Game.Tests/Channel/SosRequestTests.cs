/*
 * Tests the help-request flow from the context builder through the popup to its done popups, with
 * web and platform messages replaced by delegates. Build runs a builder to its end at once; Open
 * builds a context, opens the popup through the channel's popup list, sets its request and message
 * delegates and then shows it. What happens lands in shared recorders: _sent for web requests,
 * _messages for platform messages with their callbacks, _chain for steps of the chain. The tests
 * click cells and buttons, let frames pass, then read these recorders and the list of live popups.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Game.OutGame.Friend;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel;

/// <summary>
/// Help requests with the web and partner answers given by hand: the context's endings, the grid's
/// limits and states, the request with its messages and done popups, and a request not sent or
/// refused, which shows the failure and promises nothing.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class SosRequestTests : UiTestBase
{
    /// <summary>
    /// Calls made to the held chain; "chain next" among them means that the popup let the chain go
    /// on.
    /// </summary>
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;
    private readonly List<string> _sent = new();
    /// <summary>
    /// The callbacks are kept, not run, so a test decides when a message ends and with which
    /// result.
    /// </summary>
    private readonly List<(string Id, ExternFriendManager.OnGameMessageCallback Done)> _messages = new();

    /// <summary>
    /// The templates are registered before the chain and the list are installed and the first frame
    /// runs. Calls made by this set-up are cleared last, so Advances starts at 0 in each test.
    /// </summary>
    public SosRequestTests()
    {
        ChannelPopupTemplates.Register();
        (_chain, _, _list) = HeldChainLobby.Install(Manager);
        // Nicknames above 7 letters are cut in texts; the tests use nine-letter names to cross
        // this limit.
        GameData.userInfo.nickNameLimit = 7;
        Frame();
        _chain.Calls.Clear();
    }

    private int Advances => _chain.Calls.Count(c => c == "chain next");

    /// <summary>
    /// Records whose popup is dead are left out. The order is that of the manager's list, so the
    /// tests read the newest popup as the last entry.
    /// </summary>
    private List<string> OpenPaths => Manager.popupList.Where(r => r.popupObj is { IsAlive: true }).Select(r => r.originPopupPrefab).ToList();

    private List<string> Said => ((StartupRecorder)StartupServices.Popups).Calls.Where(c => c.StartsWith("MessageBox", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// The asked ids go in as bare numbers: Friends(5, 2, 11) gives
    /// "friends":[11],"count_per_one":5,"possible_count":2. Without ids the list is empty, not
    /// missing.
    /// </summary>
    private static string Friends(long perOne, long possible, params long[] asked) =>
        "{\"result\":1,\"value\":{\"social_sos_friends_info\":{\"friends\":[" + string.Join(",", asked) + "],\"count_per_one\":" + perOne
        + ",\"possible_count\":" + possible + "}}}";

    /// <summary>
    /// Without an email the property is not assigned and keeps the class's own default. The tests
    /// use this for a friend who gets no platform message.
    /// </summary>
    private static friendInfo Friend(long gsn, string nick, string? email = null) =>
        email == null ? new friendInfo { Gsn = gsn, NickName = nick, ProfileURL = "" } : new friendInfo { Gsn = gsn, NickName = nick, ProfileURL = "", Email = email };

    /// <summary>A builder run over these answers: "social/friends" (null: not sent) and the friend list.</summary>
    private static SosRequestContextBuilder Build(string? answer, FRIEND_ERROR error = FRIEND_ERROR.None, params friendInfo[] friends)
    {
        // Both answers are ready at the moment of asking, and a cancelled task plays a request not
        // sent. ToDictionary throws on a repeated Gsn, so the ids within one call must differ.
        var builder = new SosRequestContextBuilder
        {
            request = (path, _) => answer == null ? Task.FromCanceled<QRVBuisinessContentsResult>(new CancellationToken(true)) : Task.FromResult(new QRVBuisinessContentsResult(path, answer)),
            requestFriendList = done => done(friends.ToDictionary(f => f.Gsn), error),
        };
        // No frame runs between these lines: with both answers ready, the builder has to be
        // finished when Run returns.
        builder.Run();
        Assert.False(builder.KeepWaiting);
        return builder;
    }

    /// <summary>
    /// The columns are the case name, the web answer, the friend list's error, how many friends it
    /// returns and the expected error text.
    /// </summary>
    public static TheoryData<string, string?, FRIEND_ERROR, int, string> Endings => new()
    {
        { "no answer", null, FRIEND_ERROR.None, 1, "API Not support" },
        { "an empty answer", "", FRIEND_ERROR.None, 1, "API Not support" },
        { "a failed answer", "{\"result\":0}", FRIEND_ERROR.None, 1, "API failure" },
        { "no body", "{\"result\":1,\"value\":{}}", FRIEND_ERROR.None, 1, "No json body" },
        { "nobody left today", Friends(5, 0), FRIEND_ERROR.None, 1, "Sos Possible count limit" },
        { "nobody a request", Friends(0, 3), FRIEND_ERROR.None, 1, "Sos Possible count limit" },
        { "a busy friend list", Friends(5, 2), FRIEND_ERROR.Busy, 1, "Busy" },
        { "no friends", Friends(5, 2), FRIEND_ERROR.None, 0, "No friends" },
        { "everyone asked", Friends(5, 2, 11), FRIEND_ERROR.None, 1, "Not available friends" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void The_context_ends_with_the_error_of_what_was_missing(string _, string? answer, FRIEND_ERROR error, int friends, string expected)
    {
        // Take gives zero friends or one. That friend has id 11, the id marked as asked in the
        // last row, so nobody is left to ask there.
        var builder = Build(answer, error, [.. new[] { Friend(11, "가") }.Take(friends)]);
        Assert.Equal(expected, builder.error);
        Assert.True(builder.hasError);
        Assert.Empty(builder.context.friendList);
    }

    [Fact]
    public void Friends_asked_today_come_last_and_each_part_is_ordered_by_nickname()
    {
        // Friend 12 has the first nickname, 가, but was asked today, so it goes behind 나 (13) and 다
        // (11). The order is 13, 11, 12, and just 12 cannot be asked.
        var builder = Build(Friends(5, 2, 12), FRIEND_ERROR.None, Friend(11, "다"), Friend(12, "가"), Friend(13, "나"));
        Assert.False(builder.hasError);
        Assert.Equal([13L, 11, 12], builder.context.friendList.Select(f => f.info.Gsn));
        Assert.Equal([true, true, false], builder.context.friendList.Select(f => f.isSosRequetable));
        Assert.Equal((5L, 2L), (builder.context.countPerOne, builder.context.possibleCount));
    }

    [Fact]
    public void Nicknames_are_ordered_as_the_players_language_orders_them_not_by_character_code()
    {
        // By character code "Cat" would lead, since capital C (67) is below small a (97). Language
        // order gives apple (13), bear (12), Cat (11).
        var builder = Build(Friends(5, 2), FRIEND_ERROR.None, Friend(11, "Cat"), Friend(12, "bear"), Friend(13, "apple"));
        Assert.Equal([13L, 12, 11], builder.context.friendList.Select(f => f.info.Gsn));
    }

    /// <summary>The popup as the chain's step opens it, over a context of these friends (the asked ones disabled).</summary>
    private SosRequestPopup Open(long perOne, long possible, string? reqAnswer = "{\"result\":1}", long[]? asked = null, params friendInfo[] friends)
    {
        var builder = Build(Friends(perOne, possible, asked ?? []), FRIEND_ERROR.None, friends);
        var popup = _list.OnOpenAutoPopup<SosRequestPopup>((int)Step.IsSosRequest, ChannelPopupList.sosRequestPopup, true)!;
        Assert.NotNull(popup);
        // Set once the popup exists but before Show, so its requests land in _sent, as the path, a
        // space and the parameters in JSON.
        popup.request = (path, param) =>
        {
            _sent.Add(path + " " + Json.Serialize(param));
            return reqAnswer == null ? Task.FromCanceled<QRVBuisinessContentsResult>(new CancellationToken(true)) : Task.FromResult(new QRVBuisinessContentsResult(path, reqAnswer));
        };
        popup.sendSosMessage = (id, done) => _messages.Add((id, done));
        popup.Show(builder.context);
        Frame(count: 3);
        return popup;
    }

    /// <summary>
    /// The index is the place in the context's order, by nickname with asked friends last, not the
    /// place in the arguments of Open.
    /// </summary>
    private static FriendSelectItem Cell(SosRequestPopup popup, int index) => popup.friendList!.FindItem(index)!;

    /// <summary>
    /// Takes the last live popup of whatever kind, so the tests also compare OpenPaths[^1] to know
    /// which one it is. Null when none is alive.
    /// </summary>
    private BasePopup? Done => Manager.popupList.LastOrDefault(r => r.popupObj is { IsAlive: true })?.popupObj?.GetComponent<BasePopup>();

    [Fact]
    public void With_two_asks_left_and_five_a_request_two_friends_are_picked_and_the_message_promises_five_rewards()
    {
        var popup = Open(5, 2, asked: [4], friends: [Friend(1, "가"), Friend(2, "나"), Friend(3, "다"), Friend(4, "라")]);
        Assert.Equal(2, popup.selectLimit);
        Assert.Equal("친구에게 도움을<color=#f2343a> 요청해보세요!</color>\n5명의 친구에게 <color=#f2343a>최대 500만냥</color>을 받을 수 있어요.", popup.msgLabel!.Value);
        Assert.False(popup.ConfirmEnabled);

        // The third click goes past the limit of 2 and the fourth hits the friend already asked;
        // neither changes the selection.
        foreach (var i in new[] { 0, 1, 2, 3 }) Cell(popup, i).OBB_ClickSelect();

        Assert.Equal([1L, 2], popup.selectedList.Select(f => f.info.Gsn));
        Assert.Equal([eITEM_STATE.SELECTED, eITEM_STATE.SELECTED, eITEM_STATE.NORMAL, eITEM_STATE.DISABLED],
            Enumerable.Range(0, 4).Select(i => Cell(popup, i).currentState));
        Assert.True(popup.ConfirmEnabled);
        // Clicking a selected cell gives its place back, so friend 3, ignored before, is now
        // taken. The list keeps the order of picking: 2, then 3.
        Cell(popup, 0).OBB_ClickSelect();
        Cell(popup, 2).OBB_ClickSelect();
        Assert.Equal([2L, 3], popup.selectedList.Select(f => f.info.Gsn));
    }

    [Fact]
    public void Friends_without_an_external_id_are_asked_with_no_message_and_the_done_popup_promises_the_reward()
    {
        var popup = Open(5, 5, friends: [Friend(1, "가"), Friend(2, "나")]);
        GameData.userInfo.SetNickName("나의긴닉네임입니다");
        // The second cell is picked first, so the request lists "2|나" before "1|가". The player's
        // own nickname goes out with its nine letters, uncut by the limit of 7.
        Cell(popup, 1).OBB_ClickSelect();
        Cell(popup, 0).OBB_ClickSelect();
        popup.OBB_OnClickConfirm();
        Frame(count: 3);

        Assert.Equal(["social/req {\"friends\":\"2|나,1|가\",\"gifter_nick\":\"나의긴닉네임입니다\"}"], _sent);
        Assert.Empty(_messages);
        var done = Done!;
        Assert.Equal(SosRequestPopup_0.DonePath, OpenPaths[^1]);
        Assert.Equal(["100만냥"], done.paremeters);

        // Closing does not move the chain at once: no step after 0.05 seconds, one step after 0.15
        // in total. The last wait checks that the request popup is gone too.
        Assert.True(done.SendButtonClick(POPUP_BUTTON_TYPE.OK, done));
        done.ClosePopup();
        Run(0.05f);
        Assert.Equal(0, Advances);
        Run(0.1f);
        Assert.Equal(1, Advances);
        Run(0.3f);
        Assert.DoesNotContain(SosRequestPopup_0.RequestPath, OpenPaths);
    }

    [Fact]
    public void A_refusing_platform_lists_the_friend_cut_to_the_nickname_limit_and_other_failures_are_not_listed()
    {
        var popup = Open(5, 5, friends: [Friend(1, "가나다라마바사아자", "ext-1"), Friend(2, "나", "ext-2"), Friend(3, "다")]);
        foreach (var i in new[] { 0, 1, 2 }) Cell(popup, i).OBB_ClickSelect();
        popup.OBB_OnClickConfirm();
        Frame(count: 3);

        // From the last picked: the friend without an id is dropped, then one message at a time.
        Assert.Equal(["ext-2"], _messages.Select(m => m.Id));
        // FAIL leads to the next message inside the callback, with no frame between. REJECT on the
        // last one ends the round.
        _messages[0].Done(eGAME_MESSAGE_RESULT.FAIL);
        Assert.Equal(["ext-2", "ext-1"], _messages.Select(m => m.Id));
        _messages[1].Done(eGAME_MESSAGE_RESULT.REJECT);
        Frame(count: 2);

        Assert.Equal(SosRequestPopup_0.DoneRejectPath, OpenPaths[^1]);
        // The nine letters are cut to seven plus dots and put in quotes. Friend 2, whose message
        // failed, is not in the text.
        Assert.Equal(["\"가나다라마바사...\""], Done!.paremeters);
    }

    /// <summary>
    /// Null is a request not sent, the second case a refusal with a result code, the third an
    /// answer that does not parse. The player must see the same in the three cases.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"result\":0,\"value\":{\"result_code\":5}}")]
    [InlineData("not json")]
    public void A_request_not_sent_or_refused_shows_the_failure_and_keeps_the_popup_without_a_promise(string? answer)
    {
        var popup = Open(5, 5, answer, friends: [Friend(1, "가", "ext-1")]);
        Cell(popup, 0).OBB_ClickSelect();
        popup.OBB_OnClickConfirm();
        Frame(count: 3);

        Assert.Equal(["MessageBox(" + SosRequestPopup_0.FailMessage + ",NONE)"], Said);
        Assert.False(popup.requested);
        Assert.Empty(_messages);
        Assert.Equal([SosRequestPopup_0.RequestPath], OpenPaths);
        // Confirm stays usable after the failure, and the chain waits as long as the popup is
        // open.
        Assert.True(popup.ConfirmEnabled);
        Assert.Equal(0, Advances);

        // Closed by hand, the chain goes on.
        popup.OnClickBackKey();
        Frame(count: 2);
        Assert.Equal(1, Advances);
    }

    /// <summary>
    /// Both notice paths must exist as resources. The success notice is then opened through the
    /// notification step, and its first bottom button lets the chain go on once.
    /// </summary>
    [Fact]
    public void The_help_results_open_their_notices()
    {
        foreach (var path in new[] { SosRequestPopup_0.RescuePath, SosRequestPopup_0.SucceedPath }) Assert.True(Resources.Exists(path), path);
        var popup = _list.OnOpenAutoPopup<BasePopup>((int)Step.IsSosNotification, ChannelPopupList.sosSucceedPopup, true)!;
        Frame(count: 2);
        Assert.Equal(SosPopupLayout.SucceedTitle, popup.labelTitle!.Value);
        popup.OBB_OnClickButton(popup.btmBtnList[0].SceneObject);
        Frame(count: 2);
        Assert.Equal(1, Advances);
    }
}
