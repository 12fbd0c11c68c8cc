/*
 * Drives the friend manager with recorded requests and answers given by hand. A test calls
 * ReqFriendList, passes the portal's JSON to AnswerList, then reads the map, the error state, the
 * stored dirty mark and the recorded calls. A request with presence needs two more steps in this
 * order: PendingAddFriends, then PendingLocations. Restart begins a new run with no recorded
 * calls, while the list file and the stored mark carry over, so the two can be tested against each
 * other.
 */
using Matgo.Game.Friends;
using Matgo.Game.Ui.Popup;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The friend manager's dirty flow, its presence requests and the answers it refuses.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendManagerTests : FriendTest
{
    /// <summary>
    /// Callback results in the order they came. Tests compare the whole list, so a callback that
    /// ran twice or not at all fails as surely as one with wrong contents.
    /// </summary>
    private readonly List<string> heard = new();

    /// <summary>
    /// Sorts the ids, so the expected text does not hang on the map's own order: None with 1000003
    /// and 1000002 gives "None:1000002,1000003".
    /// </summary>
    private void Heard(Dictionary<long, RoomProtocol.friendInfo> map, FRIEND_ERROR error) =>
        heard.Add(error + ":" + string.Join(",", map.Keys.Order()));

    /// <summary>The login's request on a first run: fetched, stored, and read back on the next run without a fetch.</summary>
    private void FirstRunWithTwoFriends()
    {
        // With both flags false the list fetch is the one call recorded; no presence request
        // follows the answer.
        Manager.ReqFriendList(null, false, false);
        AnswerList(FriendsAll("Y", (1000002, "둘째"), (1000003, "셋째")));
    }

    [Fact]
    public void A_first_run_fetches_writes_the_file_and_the_next_run_reads_it_without_a_fetch()
    {
        Assert.False(File.Exists(FilePath));
        FirstRunWithTwoFriends();
        Assert.Equal(["portal(/apps/554/friendsAll)"], Requests.Calls);
        Assert.True(File.Exists(FilePath));
        Assert.Equal(FRIEND_DIRTY.Updated, Manager.friendDirty);

        // After the restart the calls are empty and no answer is given, so the names read below
        // can come from nowhere but the file.
        Restart();
        Manager.ReqFriendList(Heard, false, false);
        Assert.Empty(Requests.Calls);
        Assert.Equal(["None:1000002,1000003"], heard);
        Assert.Equal("셋째", Manager.Map[1000003].NickName);
    }

    [Fact]
    public void After_AddFriend_and_a_restart_the_list_is_fetched_again()
    {
        FirstRunWithTwoFriends();
        // An empty nickname is replaced by the manager's placeholder. The change also sets the
        // stored mark, which is what outlives the restart.
        Manager.AddFriend(1000009, "", "");
        Assert.Equal(FriendManager.NewFriendNickname, Manager.Map[1000009].NickName);
        Assert.True(StoredDirty);

        Restart();
        // The new run does not know 1000009 yet. The stored mark makes the next request fetch
        // although a list file exists, and the good answer then clears the mark.
        Assert.False(Manager.IsFriend(1000009));
        Manager.ReqFriendList(null, false, false);
        Assert.Equal(["portal(/apps/554/friendsAll)"], Requests.Calls);
        AnswerList(FriendsAll("Y", (1000002, "둘째"), (1000009, "아홉")));
        Assert.False(StoredDirty);
        Assert.False(Manager.IsFriend(1000003));
    }

    [Fact]
    public void A_failed_write_keeps_the_stored_dirty_mark_so_the_next_run_fetches()
    {
        FirstRunWithTwoFriends();
        // Sets the stored mark first. A successful write would clear it, as the test above shows,
        // so finding it still set at the end proves the failed write was noticed.
        Manager.AddFriend(1000009, "아홉", "");
        Restart();
        // A folder in the file's place: the write fails, and the stale list must not be trusted next time.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        Manager.ReqFriendList(null, false, false);
        AnswerList(FriendsAll("Y", (1000002, "둘째")));
        Assert.True(StoredDirty);
    }

    [Fact]
    public void Marking_dirty_unforced_fetches_at_most_once_a_run_and_forced_fetches_again()
    {
        FirstRunWithTwoFriends();
        Restart();
        Manager.ReqFriendList(null, false, false);
        // This run has read the file but fetched nothing, so the unforced mark takes effect and
        // the next request goes to the portal.
        Manager.SetFriendDirty(false);
        Manager.ReqFriendList(null, false, false);
        AnswerList(FriendsAll("Y", (1000002, "둘째")));
        // The run has now had its fetch, so the same unforced call changes nothing: the state
        // stays Updated and the next request is answered at once from the map.
        Manager.SetFriendDirty(false);
        Assert.Equal(FRIEND_DIRTY.Updated, Manager.friendDirty);
        Manager.ReqFriendList(Heard, false, false);
        Assert.Single(Requests.Calls);
        Assert.Equal(["None:1000002"], heard);

        // Forcing lifts the limit of one fetch a run, which brings the count of calls to two.
        Manager.SetFriendDirty(true);
        Manager.ReqFriendList(null, false, false);
        Assert.Equal(2, Requests.Calls.Count);
    }

    [Fact]
    public void ClearFriendState_only_acts_on_a_manager_that_exists()
    {
        // Has to run before the first use of Manager, because the case under test is a run in
        // which no manager exists yet.
        FriendManager.ClearFriendState();
        Assert.False(FriendManager.IsActive);
        // Left unanswered on purpose: an open request is what makes the state Busy, and clearing
        // must bring it back to None and Clean.
        Manager.ReqFriendList(null, false, false);
        Assert.Equal(FRIEND_ERROR.Busy, Manager.GetFriendListState());
        FriendManager.ClearFriendState();
        Assert.Equal(FRIEND_ERROR.None, Manager.GetFriendListState());
        Assert.Equal(FRIEND_DIRTY.Clean, Manager.friendDirty);
    }

    [Fact]
    public void A_second_request_while_one_is_under_way_gets_the_answer_and_the_first_callback_never_runs()
    {
        var first = new List<string>();
        // Stays unanswered, so the next request meets it under way. That one takes over the
        // callback and starts no second fetch.
        Manager.ReqFriendList((_, e) => first.Add(e.ToString()), true, true);
        Manager.ReqFriendList(Heard, true, true);
        AnswerList(FriendsAll("Y", (1000002, "둘째")));
        Assert.Equal(["portal(/apps/554/friendsAll)", "add(1000002)"], Requests.Calls);
        // A result of 0 lets the location request go out; the refused case further down answers 5
        // and ends in QrvError.
        Requests.PendingAddFriends!(0);
        // True puts the friend in a room and gives OnLineInRoom, while false would give OnLine.
        // The id 4242, which is in neither the list nor this answer, reads as OffLine.
        Requests.PendingLocations!(new Dictionary<long, bool> { [1000002] = true });
        Assert.Empty(first);
        Assert.Equal(["None:1000002"], heard);
        Assert.Equal(FRIEND_STATE.OnLineInRoom, Manager.GetFriendState(1000002));
        Assert.Equal(FRIEND_STATE.OffLine, Manager.GetFriendState(4242));
    }

    [Fact]
    public void Two_presence_requests_within_five_give_the_first_states_and_a_later_one_asks_again()
    {
        FirstRunWithTwoFriends();
        Manager.ReqFriendList(null, true, true);
        Requests.PendingAddFriends!(0);
        Requests.PendingLocations!(new Dictionary<long, bool> { [1000002] = false });
        // Four is still inside the limit of five, so the held states answer and the calls stay at
        // three: list, add and locations.
        Clock.Advance(4);
        Manager.ReqFriendList(Heard, true, true);
        Assert.Equal(["None:1000002,1000003"], heard);
        Assert.Equal(FRIEND_STATE.OnLine, Manager.GetFriendState(1000002));
        Assert.Equal(3, Requests.Calls.Count);

        // Brings the total to exactly five, which already counts as too old. The new location
        // request is left open, hence QrvBusy.
        Clock.Advance(1);
        Manager.ReqFriendList(Heard, true, true);
        Assert.Equal("locations", Requests.Calls[^1]);
        Assert.Equal(FRIEND_ERROR.QrvBusy, Manager.GetFriendListState());
    }

    /// <summary>
    /// The list is empty in each case, so the consent code alone decides: BLIND and DEL report the
    /// missing agreement, while Y is an ordinary empty list without an error.
    /// </summary>
    [Theory]
    [InlineData("BLIND", FRIEND_ERROR.QuilnNoAgreement)]
    [InlineData("DEL", FRIEND_ERROR.QuilnNoAgreement)]
    [InlineData("Y", FRIEND_ERROR.None)]
    public void An_empty_list_without_consent_says_so(string phoneAuth, FRIEND_ERROR expected)
    {
        Manager.ReqFriendList(null, false, false);
        AnswerList(FriendsAll(phoneAuth));
        Assert.Equal(expected, Manager.GetFriendListState());
    }

    /// <summary>
    /// The answers fail one stage later each time: not JSON, a response code other than 0, no
    /// value, and a value holding nothing but the consent code. The first leads to the lobby, the
    /// others to the intro.
    /// </summary>
    [Theory]
    [InlineData("not json", "abort(FM0001,lobby)")]
    [InlineData("""{"response_code":300,"value":{}}""", "abort(FM0002,intro)")]
    [InlineData("""{"response_code":0}""", "abort(FM0003,intro)")]
    [InlineData("""{"response_code":0,"value":{"phone_auth_cd":"Y"}}""", "abort(FM0004,intro)")]
    public void A_malformed_list_answer_aborts_with_its_code_and_keeps_the_list(string json, string call)
    {
        FirstRunWithTwoFriends();
        // Must be forced, since the first run has used its unforced fetch and there would be no
        // request to answer.
        Manager.SetFriendDirty(true);
        Manager.ReqFriendList(null, false, false);
        Assert.Throws<QTLAssertException>(() => AnswerList(json));
        Assert.Equal(call, Requests.Calls[^1]);
        // Both friends remain, so the checks come before the map is touched.
        Assert.Equal(2, Manager.GetFriendCount());
    }

    [Fact]
    public void A_failed_fetch_shows_the_portal_error_and_stays_busy_until_cleared()
    {
        Manager.ReqFriendList(null, false, false);
        AnswerList("""{"response_code":120}""", ok: false);
        Assert.Equal("portalError", Requests.Calls[^1]);
        // The failed answer does not end the busy state, so this request's callback is not run.
        // ClearFriendState is the way out used in the test above.
        Manager.ReqFriendList(Heard, false, true);
        Assert.Empty(heard);
        Assert.Equal(FRIEND_ERROR.Busy, Manager.GetFriendListState());
    }

    /// <summary>
    /// Presence can fail before the add request or at its answer. Both ways the callback still gets
    /// the full list beside the error, so the friends can be shown without their states.
    /// </summary>
    [Theory]
    [InlineData(false, 0, "QrvDisconnect")]
    [InlineData(true, 5, "QrvError")]
    public void Presence_without_a_connection_or_refused_answers_at_once(bool connected, int addResult, string expected)
    {
        FirstRunWithTwoFriends();
        Requests.IsConnected = connected;
        Manager.ReqFriendList(Heard, true, true);
        // Without a connection the callback has already run inside ReqFriendList, and there is no
        // add request to answer.
        if (connected) Requests.PendingAddFriends!(addResult);
        Assert.Equal([expected + ":1000002,1000003"], heard);
    }

    [Fact]
    public void A_friend_the_portal_no_longer_lists_is_dropped_and_RemoveFriend_marks_the_list()
    {
        FirstRunWithTwoFriends();
        Manager.SetFriendDirty(true);
        Manager.ReqFriendList(null, false, false);
        AnswerList(FriendsAll("Y", (1000003, "셋째")));
        Assert.False(Manager.IsFriend(1000002));
        // Removal has three effects checked below: the map entry goes, the stored mark is set for
        // the next run, and the friend's profile is removed.
        Manager.RemoveFriend(1000003);
        Assert.Equal(0, Manager.GetFriendCount());
        Assert.True(StoredDirty);
        Assert.Equal("removeProfile(1000003)", Requests.Calls[^1]);
    }

    [Fact]
    public void A_change_of_account_empties_the_list_at_the_next_refresh()
    {
        FirstRunWithTwoFriends();
        // A different account number makes the held list foreign. The next request empties it
        // before any answer arrives and fetches again, the second call of the test.
        GameData.userInfo.gsn = 1000050;
        Manager.ReqFriendList(null, false, false);
        Assert.Equal(0, Manager.GetFriendCount());
        Assert.Equal(2, Requests.Calls.Count);
    }
}
