/*
 * Tests the ranking tab against a scene built in code and a native facade that records its calls.
 * A test opens the scene, feeds a page made by Page through Answer, then compares the loaded
 * entries with the drawn rows and the recorded requests. Answers go straight to the receiving
 * methods, so no reply event is needed. The scene, the shared friend data and the store type are
 * global, and the common collection keeps these tests from running side by side.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Portal;
using Matgo.Game.Ui.Popup;
using Matgo.Tests.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>
/// The friends ranking of the friend scene built in code, with the portal's answers given by hand:
/// places, gift states and the day's limit, gift answers, the filter, paging and the 700 fallback.
/// </summary>
[Collection(FriendCollection.Name)]
public sealed class FriendRankingTests : FriendTest
{
    /// <summary>
    /// Calls and Args run in parallel: entry i of Args holds the arguments of call i. RankRequests
    /// relies on this to find a request by its text and take the parameters from slot 1.
    /// </summary>
    private readonly RecordingNative _native = new();

    /// <summary>
    /// The store type, the facade and the templates are set before the layout is built, because the
    /// first ranking request already depends on them, for instance in its device code.
    /// </summary>
    private FriendScene Open(eSTORE_TYPE store = eSTORE_TYPE.QUILN_STORE)
    {
        QTL_Environment_0.Instance.storeType = store;
        QNPlugController.NativeFacade = _native;
        UiTemplates.Install();
        FriendPopupList.RegisterTemplates();
        FriendLayout.Build();
        var scene = FriendScene.Instance!;
        // Cleared before the first frame, so the visit skips the event information and goes on to
        // the ranking request.
        scene.needEventInfo = false;
        Frames(2);
        return scene;
    }

    public override void Dispose()
    {
        // Checks IsActive first, as a test may not have created the object, and destroys it before
        // the base class tears down the rest.
        if (QuilnPlusObj.IsActive) EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        base.Dispose();
    }

    /// <summary>
    /// Valid after Open. Both properties look up the current instance at each use, so nothing is
    /// kept from an earlier test's scene.
    /// </summary>
    private static FriendRankContents Rank => FriendScene.Instance!.contents!.rankContents!;
    private static List<FriendRankInfo> Loaded => FriendShared.Instance.friendRankList;

    /// <summary>The parameter texts of the ranking requests so far.</summary>
    private List<string> RankRequests() => _native.Args.Where((a, i) => _native.Calls[i].StartsWith("request(" + pConst.QNPlus.QN_REQ_RANK_LIST, StringComparison.Ordinal))
        .Select(a => (string)a[1]!).ToList();

    private int GiftRequests() => _native.Calls.Count(c => c.StartsWith("request(/contact/gifts/", StringComparison.Ordinal));

    /// <summary>A ranking page: (gsn, nickname, gift "Y"/"N", ranking or none) entries.</summary>
    private static string Page(int total, long sent, params (long Gsn, string Nick, string Gift, long? Ranking)[] rows)
    {
        // The total is given apart from the rows, so a page can announce more entries than it
        // holds, which is what makes a next page worth asking for.
        var list = new JsonList();
        foreach (var (gsn, nick, gift, ranking) in rows)
        {
            var e = new JsonDictionary
            {
                ["member_id"] = gsn, ["nickname"] = nick, ["name"] = "", ["score"] = gsn * 1000, ["item_title"] = "7", ["profile_img_url"] = "",
                ["gift_enabled"] = gift, ["new_friend"] = "N", ["active"] = "Y", ["member_extern_srl"] = "",
            };
            // Without a ranking the key is left out altogether, not sent as null, so a test can
            // check how a place is found for such an entry.
            if (ranking is { } r) e["ranking"] = r;
            list.Add(e);
        }
        return Json.Serialize(new JsonDictionary { ["response_code"] = 0L, ["value"] = new JsonDictionary { ["total"] = (long)total, ["list"] = list, ["send_count"] = sent } });
    }

    /// <summary>
    /// Null when the list has no cell for that index, which the filter test allows for.
    /// </summary>
    private static FriendRankItem? Row(int index) => Rank.friendRankList!.FindItem(index);

    /// <summary>
    /// The frames after the answer give the list time to draw its rows; the data in Loaded is not
    /// enough for checks on Row.
    /// </summary>
    private void Answer(string json, bool ok = true)
    {
        Rank.OnRecvRankList(json, ok);
        Frames(2);
    }

    [Fact]
    public void The_first_page_is_asked_once_the_tab_opens_and_a_ranking_of_only_the_player_shows_the_notice()
    {
        Open();
        // The parameter text is compared whole, so the order of its keys counts too. This edition
        // reports WINPC.
        Assert.Equal(["""{"app_friend_only":"1","device_cd":"WINPC","start":"0","size":"50"}"""], RankRequests());
        Answer(Page(1, 0, (Me, "나", "N", 1)));
        Assert.True(Rank.rankNoti!.SceneObject.ActiveSelf);
        Assert.Equal(new QuilnFriendSceneContext().NoFriendMessage(), ((FriendRankNotification)Rank.rankNoti).label!.Value);
        Assert.Equal((0, FRIEND_GIFT_STATE.ME), (Rank.RankHeaderItemCount, Loaded[0].giftState));
        Assert.False(Row(0)!.giftBtn!.Interactable);

        // One other friend is enough to hide the notice again.
        Answer(Page(2, 0, (Me, "나", "N", 1), (5, "친구", "Y", 2)));
        Assert.False(Rank.rankNoti.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Entries_take_their_place_level_and_gift_state_and_ten_gifts_draw_every_sendable_row_disabled()
    {
        Open();
        // One entry for each case, with ten gifts already sent. Entries 5 and 7 could receive one
        // but turn to DISABLE, 6 stays SENT and the player is ME. Entry 7 has no ranking and takes
        // place 4 from its position.
        var page = Page(4, 10, (5, "", "Y", 1), (Me, "나", "N", 2), (6, "셋", "N", 3), (7, "넷", "Y", null));
        // Takes the item title out of each row to show that the level then falls back to 1.
        Answer(page.Replace("\"item_title\":\"7\",", "", StringComparison.Ordinal));
        Assert.Equal([1, 2, 3, 4], Loaded.Select(r => r.rank));
        Assert.All(Loaded, r => Assert.Equal(1, r.level));
        Assert.Equal([FRIEND_GIFT_STATE.DISABLE, FRIEND_GIFT_STATE.ME, FRIEND_GIFT_STATE.SENT, FRIEND_GIFT_STATE.DISABLE], Loaded.Select(r => r.giftState));
        Assert.Equal("이름없음", Row(0)!.nickNameLabel!.Value);
        Assert.Equal(("선물", false), (Row(0)!.giftStateLabel!.Value, Row(0)!.giftBtn!.Interactable));
        Assert.Equal("완료", Row(2)!.giftStateLabel!.Value);
        // The first place hides its number label, while the fourth shows "4" as text.
        Assert.False(Row(0)!.rankLabel!.SceneObject.ActiveSelf);
        Assert.Equal("4", Row(3)!.rankLabel!.Value);

        // A tap on a disabled gift opens the day's limit popup and sends nothing.
        Row(0)!.OBB_SendGift();
        Frames(2);
        Assert.Equal(0, GiftRequests());
        // The popup gets the limit as its single parameter, the text "10".
        Assert.Contains(PopupManager.Instance!.popupList, p => p.popupObj?.GetComponent<BasePopup>()?.paremeters is ["10"]);
    }

    /// <summary>
    /// The result code may come as text ("711") or as a number (712). 711 disables the row, 712
    /// returns it to SEND for another try, and 110 leaves it in SENDING. The count of sent gifts
    /// rises on success alone.
    /// </summary>
    [Theory]
    // the answer; success; the state after; gifts counted; the centre notice
    [InlineData("""{"response_code":0,"value":{"send_count":1}}""", true, FRIEND_GIFT_STATE.SENT, 1, null)]
    [InlineData("""{"response_code":300,"value":{"result_code":"711"}}""", false, FRIEND_GIFT_STATE.DISABLE, 0, FriendRankInfo_0.AlreadyGiftedMessage)]
    [InlineData("""{"response_code":300,"value":{"result_code":712}}""", false, FRIEND_GIFT_STATE.SEND, 0, FriendRankInfo_0.GiftFailedMessage)]
    [InlineData("""{"response_code":300,"value":{"result_code":110}}""", false, FRIEND_GIFT_STATE.SENDING, 0, null)]
    public void A_gift_is_sent_once_for_a_double_tap_and_its_answer_decides_the_row(string answer, bool ok, FRIEND_GIFT_STATE after, int counted, string? notice)
    {
        Open();
        Answer(Page(2, 0, (Me, "나", "N", 1), (5, "친구", "Y", 2)));
        var row = Row(1)!;
        // The first tap takes the row out of the sendable state, so the second adds no request.
        row.OBB_SendGift();
        row.OBB_SendGift();
        Assert.Equal(1, GiftRequests());
        Assert.Contains("""{"new_friend":"N"}""", _native.Calls.Last(c => c.StartsWith("request(/contact/gifts/5/send/10", StringComparison.Ordinal)));
        Assert.False(row.giftBtn!.Interactable);

        // The answer goes to the loaded entry, not to the row; the frames that follow bring the
        // row up to date.
        Loaded[1].OnRecvSendGift(FriendShared.Instance, answer, ok);
        Frames(2);
        Assert.Equal((after, counted), (Loaded[1].giftState, FriendShared.Instance.sendGiftCount));
        Assert.Equal(after == FRIEND_GIFT_STATE.SEND, row.giftBtn.Interactable);
        Assert.Equal(ok, row.recvAnimation);
        // Collects visible texts only, so a message sitting in a hidden object does not satisfy
        // the check.
        var texts = EngineObject.FindObjectsOfType<Text>().Where(t => t.IsAlive && t.SceneObject.ActiveInHierarchy).Select(t => t.Value).ToList();
        if (notice != null) Assert.Contains(notice, texts);
        // The 110 case passes no notice in its data; its message is looked for here instead.
        if (answer.Contains("110", StringComparison.Ordinal)) Assert.Contains(FriendRankInfo_0.WithdrawnMessage, texts);
    }

    [Fact]
    public void A_filter_matching_nobody_keeps_the_player_s_row_and_an_empty_filter_shows_all_again()
    {
        Open(eSTORE_TYPE.GOOGLE_PINDU);
        Assert.True(Rank.searchButtonObj!.ActiveSelf);
        Answer(Page(3, 0, (5, "고스톱", "Y", 1), (Me, "나", "N", 2), (6, "맞고", "Y", 3)));
        // Matches neither friend, yet the player's own row stays, so the list is never empty under
        // a filter here. "맞" then adds 맞고 and keeps the order of the ranking.
        Rank.SetFilter("없는이름");
        Assert.Equal([Me], Rank.GetViewRankList().Select(r => r.gsn));
        Assert.True(Row(0)!.SceneObject.ActiveSelf);
        // Accepts either outcome for the second row: no cell at all, or a cell that is switched
        // off.
        Assert.False(Row(1)?.SceneObject.ActiveSelf ?? false);
        Rank.SetFilter("맞");
        Assert.Equal([Me, 6L], Rank.GetViewRankList().Select(r => r.gsn));
        Rank.SetFilter("");
        Assert.Equal(3, Rank.GetViewRankList().Count);
    }

    [Fact]
    public void Partner_platform_places_count_kept_entries_across_pages_whatever_the_answer_says()
    {
        Open(eSTORE_TYPE.GOOGLE_PINDU);
        // The answer claims places 7 and 9, but the entries get 1 and 2 by counting. The next page
        // starts at 2, the number of entries held, and its entry becomes 3 although the answer
        // says 1.
        Answer(Page(3, 0, (5, "a", "Y", 7), (6, "b", "Y", 9)));
        Rank.OnRankingListDrag();
        Assert.Equal("""{"app_friend_only":"1","device_cd":"ANDROID","start":"2","size":"50"}""", RankRequests()[^1]);
        Answer(Page(3, 0, (7, "c", "Y", 1)));
        Assert.Equal([1, 2, 3], Loaded.Select(r => r.rank));
        // Three of three entries are loaded, so this drag asks for nothing and the count stays at
        // two.
        Rank.OnRankingListDrag();
        Assert.Equal(2, RankRequests().Count);
    }

    [Fact]
    public void After_a_700_the_game_friends_ranking_is_asked_and_its_next_page_keeps_that_form()
    {
        Open();
        Answer(Page(2, 0, (Me, "나", "N", 1), (5, "친구", "Y", 2)));
        Rank.Clear();
        Rank.Refresh();
        // The 700 arrives as a failed answer and leads to a new request in the other form,
        // starting again at 0.
        Answer("""{"response_code":300,"value":{"result_code":700}}""", false);
        Assert.Empty(Loaded);
        Assert.Equal("""{"qn_friend_only":"Y","start":"0","size":"50"}""", RankRequests()[^1]);
        // Fifty rows out of a total of 60, so a further page is due and has to start at 50.
        Answer(Page(60, 0, Enumerable.Range(0, 50).Select(i => (100L + i, "f" + i, "Y", (long?)(i + 1))).ToArray()));
        Rank.OnRankingListDrag();
        Assert.Equal("""{"qn_friend_only":"Y","start":"50","size":"50"}""", RankRequests()[^1]);
        // One page at a time: a second drag while it is under way asks nothing.
        Rank.OnRankingListDrag();
        // The four are the opening, the refresh, the request after the 700 and its second page.
        Assert.Equal(4, RankRequests().Count);
    }

    /// <summary>
    /// The answers break at the parsing, at the missing value and at the missing list, and each has
    /// its own code.
    /// </summary>
    [Theory]
    [InlineData("not json", "FS041")]
    [InlineData("""{"response_code":0}""", "FS042")]
    [InlineData("""{"response_code":0,"value":{"total":1}}""", "FS043")]
    public void A_malformed_ranking_leads_to_the_lobby_with_its_code(string json, string code)
    {
        Open();
        // Kept for comparison, because the third answer carries a total but no list: the total
        // must not be taken over from an answer that is refused.
        var total = Rank.totalRankRecordCount;
        var e = Assert.Throws<QTLAssertException>(() => Rank.OnRecvRankList(json, true));
        Assert.Equal(code, e.ErrorCode);
        // The flag has to fall even though the method throws; left set, it would block later page
        // requests.
        Assert.False(Rank.isFriendRankListRequesting);
        Assert.Equal(total, Rank.totalRankRecordCount);
    }

    /// <summary>
    /// An empty name gets no parentheses. Ten characters lose the last one without an ellipsis, and
    /// the emoji, two UTF-16 units in a C# string, becomes a single ○.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("김철수", "(김철수)")]
    [InlineData("가나다라마바사아자차", "(가나다라마바사아자)")]
    [InlineData("a😀b", "(a○b)")]
    public void A_contact_name_is_cut_to_nine_characters_in_parentheses(string name, string shown) =>
        Assert.Equal(shown, FriendRankItem_0.AddressText(name));

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(0.05f, InputSnapshot.Idle());
    }
}
