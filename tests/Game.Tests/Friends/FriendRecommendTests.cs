/*
 * Tests the recommendations tab, which merges the portal's know-me answer with the players met
 * during the run. A test adds recent players, opens the scene, and lets ShowWith choose the tab
 * and answer the request that the choice sends. Replies here travel through the plugin's event
 * entry as text, so the routing back to the asker is covered too. Know-me entries come before
 * recent players, and the row indexes used in the tests depend on that order.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Game.Social;
using Matgo.Tests.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The recommendations tab of the friend scene built in code: the know-me answer given by hand and the recent players of the run.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendRecommendTests : FriendTest
{
    private readonly RecordingNative _native = new();

    /// <summary>
    /// The recent players live in a singleton that outlasts a test. xUnit creates this class anew
    /// for each test, so the list is emptied before each one.
    /// </summary>
    public FriendRecommendTests() => RecentPlayerManager.Instance.ClearPlayers();

    private FriendRecommendContents Open()
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        QNPlugController.NativeFacade = _native;
        UiTemplates.Install();
        FriendPopupList.RegisterTemplates();
        FriendLayout.Build();
        // Skips the event information, so the frames below take the scene as far as its tabs.
        FriendScene.Instance!.needEventInfo = false;
        Frames(2);
        return FriendScene.Instance.contents!.recommendContents!;
    }

    public override void Dispose()
    {
        if (QuilnPlusObj.IsActive) EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        base.Dispose();
    }

    /// <summary>Chooses the tab and answers its know-me request.</summary>
    private void ShowWith(FriendRecommendContents tab, string knowMe, bool ok = true)
    {
        FriendScene.Instance!.contents!.SelectedTab(FRIEND_TAB.RECOMMEND);
        // Takes the newest matching call, so a repeated request is the one answered. The check
        // after it gives a clear message where an index of -1 would fail obscurely.
        var at = _native.Calls.FindLastIndex(c => c.StartsWith("request(/apps/friend/51596/knows/me", StringComparison.Ordinal));
        Assert.True(at >= 0, "no know-me request");
        Assert.Equal("""{"start":0,"size":10}""", (string)_native.Args[at][1]!);
        Reply(at, knowMe, ok);
        Frames(2);
    }

    /// <summary>
    /// Builds the event text as receiver, event name and JSON, joined by "|". The receiver is slot
    /// 5 of the recorded arguments, so the reply reaches whoever made that call.
    /// </summary>
    private void Reply(int call, string json, bool ok) =>
        QNPlugController.Instance!.OnEvent($"{(string)_native.Args[call][5]!}|{(ok ? "onRequest" : "onRequestFail")}|{json}");

    /// <summary>
    /// The level is sent as text, and the first test checks that "12" arrives as the number 12.
    /// </summary>
    private static string KnowMe(params (long Gsn, string Nick)[] rows)
    {
        var list = new JsonList();
        foreach (var (gsn, nick) in rows)
            list.Add(new JsonDictionary { ["member_id"] = gsn, ["nickname"] = nick, ["profile_img_url"] = "", ["level"] = "12", ["crt_dt"] = 1797600000000L });
        return Json.Serialize(new JsonDictionary { ["response_code"] = 0L, ["value"] = new JsonDictionary { ["list"] = list } });
    }

    /// <summary>
    /// Expects a drawn cell at the index, so frames must have run since the list last changed.
    /// </summary>
    private static FriendRecommendItem Row(FriendRecommendContents tab, int index) => tab.friendRecommendList!.FindItem(index)!;

    [Fact]
    public void A_player_who_added_me_and_was_met_recently_is_listed_once_as_know_me_and_friends_and_myself_are_left_out()
    {
        Manager.AddFriend(30, "친구", "");
        RecentPlayerManager.Instance.AddPlayer(20, "최근", "", 3, 3);
        RecentPlayerManager.Instance.AddPlayer(10, "둘다", "", 3, 4);
        var tab = Open();
        ShowWith(tab, KnowMe((10, "둘다"), (Me, "나"), (0, "없음")));
        // Entry 10 is in both sources and appears once, as KnowMe. The entry with number 0 is
        // dropped, the player's own entry from the answer is kept, and 20 follows from the recent
        // players.
        Assert.Equal([(10L, eFRIEND_RECOMMEND_SOURCE.KnowMe), (Me, eFRIEND_RECOMMEND_SOURCE.KnowMe), (20L, eFRIEND_RECOMMEND_SOURCE.RecentPlayer)],
            tab.recommendList.Select(e => (e.gsn, e.source)));
        // Know-me entries can be ignored; those from recent players have no such button.
        Assert.True(Row(tab, 0).ignoreButtonRoot!.ActiveSelf);
        Assert.False(Row(tab, 2).ignoreButtonRoot!.ActiveSelf);
        Assert.Equal(12, tab.recommendList[0].level);
        Assert.StartsWith("<color=#FFD36A>맞고</color>에서 함께 플레이한 회원(", Row(tab, 2).desc!.Value, StringComparison.Ordinal);
        Assert.False(tab.recommendlistEmpty!.ActiveSelf);
    }

    /// <summary>
    /// A good answer without a list and a failed one that is not JSON end alike. The tab also
    /// counts as up to date after the failure.
    /// </summary>
    [Theory]
    [InlineData("""{"response_code":0,"value":{}}""", true)]
    [InlineData("not json", false)]
    public void Without_know_me_entries_or_recent_players_only_the_empty_notice_shows(string answer, bool ok)
    {
        var tab = Open();
        ShowWith(tab, answer, ok);
        Assert.True(tab.recommendlistEmpty!.ActiveSelf);
        Assert.False(tab.friendRecommendList!.SceneObject.ActiveSelf);
        Assert.False(tab.isRecommendListOutOfDate);
    }

    [Fact]
    public void An_added_player_shows_the_new_mark_once_and_entries_leave_when_friends_change_elsewhere()
    {
        RecentPlayerManager.Instance.AddPlayer(20, "최근", "", 3, 3);
        var tab = Open();
        ShowWith(tab, KnowMe((10, "나를추가")));
        // Index 1 is player 20, since the know-me entry comes first. The result is then handed in
        // directly on the next line instead of answering the recorded request.
        Row(tab, 1).OBB_OnAddFriend();
        FriendScene.Instance!.contents!.OnAddFriend(20, "최근", "", eADD_FRIEND_RESULT.SUCCESS, null);
        Frames(2);
        // Looked up by number and not by index, so the check holds wherever the row stands.
        var row = tab.friendRecommendList!.Cells.Single(c => c.info?.gsn == 20);
        Assert.Equal(("내친구", true), (row.addFriendText!.Value, row.newFriendRoot!.ActiveSelf));
        // -1 means not found: once added as a friend, the player leaves the recent players.
        Assert.Equal(-1, RecentPlayerManager.Instance.FindPlayer(20));
        // The new mark lasts for one drawing. The next update of the rows removes it, while the
        // caption stays.
        tab.UpdateOnlyUi();
        Assert.Equal(("내친구", false), (row.addFriendText.Value, row.newFriendRoot.ActiveSelf));
        Assert.Equal(1, _native.Calls.Count(c => c.StartsWith("request(/frnd_reqs/make/one_way/20", StringComparison.Ordinal)));

        // Unfriended elsewhere the added entry goes; befriended elsewhere the active one goes.
        Manager.RemoveFriend(20);
        Manager.AddFriend(10, "나를추가", "");
        // The refresh compares the entries with the friend list: 20 was added here but is no
        // friend any more, and 10 became a friend without this tab, so both go.
        tab.Refresh();
        Assert.Empty(tab.recommendList);
        Assert.True(tab.recommendlistEmpty!.ActiveSelf);
    }

    [Fact]
    public void An_ignored_entry_is_marked_whatever_the_answer()
    {
        var tab = Open();
        ShowWith(tab, KnowMe((10, "무시")));
        Row(tab, 0).OBB_OnIgnore();
        var at = _native.Calls.FindLastIndex(c => c.StartsWith("request(/apps/friend/10/refuse", StringComparison.Ordinal));
        // Fails on both counts, the event and the text, yet the entry is marked as ignored, its
        // button is locked and the ignore button disappears.
        Reply(at, "not json", false);
        Frames(2);
        Assert.Equal(eFRIEND_RECOMMEND_STATUS.Ignored, tab.recommendList[0].status);
        Assert.Equal(("삭제 완료", false, false), (Row(tab, 0).addFriendText!.Value, Row(tab, 0).addFriendButton!.Interactable, Row(tab, 0).ignoreButtonRoot!.ActiveSelf));
    }

    /// <summary>
    /// Started units count in full, so 30 seconds give one minute and 22 hours and a second give 23
    /// hours. Each unit ends one step early: 59 minutes already show as an hour, and 23 hours show
    /// the date.
    /// </summary>
    [Theory]
    [InlineData(-1, "12/20")]
    [InlineData(0, "0분 전")]
    [InlineData(30, "1분 전")]
    [InlineData(58 * 60 + 1, "59분 전")]
    [InlineData(59 * 60, "1시간 전")]
    [InlineData(22 * 3600 + 1, "23시간 전")]
    [InlineData(23 * 3600, "12/18")]
    public void A_rough_age_is_minutes_then_hours_then_the_date(int secondsAgo, string shown)
    {
        var now = new DateTime(2026, 12, 19, 12, 0, 0);
        // -1 is a marker for a future time, not one second: a day ahead less twelve hours is the
        // coming midnight, which shows as a date.
        var past = secondsAgo < 0 ? now.AddDays(1).AddHours(-12) : now.AddSeconds(-secondsAgo);
        Assert.Equal(shown, FriendRecommendInfo_0.GetRoughPastDateTime(past, now));
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(0.05f, InputSnapshot.Idle());
    }
}
