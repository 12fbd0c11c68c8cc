/*
 * Tests sharing a fortune score with a friend, from the web page's message to the popup's closing.
 * FortunePage stores the message in MarbleWorldShared, and its AfterAPIParsing later turns it into
 * a popup through the popup list. OpenShare opens the share popup directly with FakePartner in
 * place of the platform; the popup asks it for the remaining invitations and then for candidates.
 * The fake answers those requests within the call but only records a sending, so the test delivers
 * each sending result itself through OnExternInviteSend.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.OutGame.MarbleWorld;
using Matgo.Game.Platform.Pindu;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.MarbleWorld;

/// <summary>
/// The fortune share headless: the page's message kept for the world's next answer (popup, notice or nothing, once),
/// and the share popup over a partner platform that answers as the test says: no partner, no invitations left, a page
/// of candidates in rows of five, the one pick, and each sending result.
/// </summary>
[Collection(MarbleWorldCollection.Name)]
public sealed class FortuneShareTests : UiTestBase
{
    /// <summary>
    /// Stands in for the partner platform. The public fields set what it answers, and Pages and
    /// Sent record what the popup asked of it.
    /// </summary>
    private sealed class FakePartner : IExternInviteSource
    {
        public bool Active = true;
        public int Remaining = 3;
        public readonly List<(int Start, int Size)> Pages = new();
        public readonly List<(long Score, ExternFriendInvInfo Friend)> Sent = new();
        public List<ExternFriendInvInfo> Candidates = new();

        public bool UseExternFriendManager() => Active;
        public void RequestMe(Action<LoginResponse, bool> callback) => callback(new LoginResponse { remainingInviteCount = Remaining }, true);
        /// <summary>
        /// The list is filled before the callback because the popup builds its rows when it is
        /// called back. Start and size are only recorded; the same candidates are handed over
        /// whatever page is asked for.
        /// </summary>
        public void RequestInviteFriend(int pageStart, int pageSize, IExternFriend? callBack)
        {
            Pages.Add((pageStart, pageSize));
            callBack?.InviteList?.AddRange(Candidates);
            callBack?.OnExternRecvInviteFriend(false);
        }
        /// <summary>
        /// No result is reported here, which lets a test look at the popup between the sending and
        /// its outcome.
        /// </summary>
        public void SendInviteMessageFortuneShare(long score, ExternFriendInvInfo friendInfo, IExternFriend? callBack) => Sent.Add((score, friendInfo));
    }

    private readonly FakePartner _partner = new();
    private readonly MarbleWorldPopupList _popups;

    /// <summary>
    /// Templates are registered before the popup list is added, and the world is set before the
    /// first frame, so the component starts with both in place.
    /// </summary>
    public FortuneShareTests()
    {
        MarbleWorldPopupList.RegisterTemplates();
        _popups = Manager.SceneObject.AddComponent<MarbleWorldPopupList>();
        _popups.world = MarbleWorldShared.Instance;
        Frame();
    }

    private static ExternFriendInvInfo Friend(int i, FRIEND_INVITE_STATE state = FRIEND_INVITE_STATE.ENABLE) => new() { nickName = "친구" + i, inviteState = state };

    /// <summary>
    /// A popup counts as open only if the manager finds it and it is still alive, so a missing one
    /// and a destroyed one both give false.
    /// </summary>
    private bool IsOpen(string path) => Manager.CheckExist(new PopupPrefab(path, ePOPUP_TYPE.LOCAL_NORMAL)) is { IsAlive: true };

    /// <summary>
    /// The leftover friends and the partner are set before the first frame, since the popup's
    /// start, which clears the list and asks the partner, runs within the frames. Set later, the
    /// fake would not be asked.
    /// </summary>
    private FortuneSharePopup OpenShare(params ExternFriendInvInfo[] leftOver)
    {
        MarbleWorldShared.Instance.fortuneShareScore = 77;
        var popup = _popups.OpenPopup(eMARBLE_WORLD_POPUP_ID.FORTUNE_SHARE)!.GetComponent<FortuneSharePopup>()!;
        popup.friendInvList.AddRange(leftOver);
        popup.externFriends = _partner;
        Frame(count: 3);
        return popup;
    }

    [Fact]
    public void The_pages_message_opens_the_share_or_the_notice_once_and_a_visit_without_one_shows_nothing()
    {
        // No message: the world's answers open nothing.
        FortunePage.AfterAPIParsing(MarbleWorldShared.Instance, _popups);
        Assert.False(IsOpen(FortuneShareLayout.SharePath));

        // A score of 0 is a message too, but there is nothing to share, so it leads to the notice
        // instead of the popup.
        FortunePage.OnBridgeMessage("""{"score":0}""", MarbleWorldShared.Instance);
        FortunePage.AfterAPIParsing(MarbleWorldShared.Instance, _popups);
        Frame();
        Assert.Single(Manager.popupList, r => r.popupObj!.GetComponent<CenterNotify_0>() is { } n && n.label!.Value == FortunePage.NoScoreText);
        // The first call used up the message, so a second one must leave the number of popups as
        // it is.
        var count = Manager.popupList.Count;
        FortunePage.AfterAPIParsing(MarbleWorldShared.Instance, _popups);
        Assert.Equal(count, Manager.popupList.Count);

        FortunePage.OnBridgeMessage("""{"score":57}""", MarbleWorldShared.Instance);
        Assert.Equal(57, MarbleWorldShared.Instance.fortuneShareScore);
        FortunePage.AfterAPIParsing(MarbleWorldShared.Instance, _popups);
        Assert.True(IsOpen(FortuneShareLayout.SharePath));

        // A message that is no object leads to the lobby and keeps nothing.
        MarbleWorldShared.Instance.openFortuneSharePopup = false;
        // Covers text that is JSON but no object as well as text that is no JSON. The flag was
        // cleared just before, so the check after the loop would show it if a refused message had
        // set it.
        foreach (var bad in new[] { "[1]", "score", "" })
            Assert.Equal("MW008", Assert.Throws<QTLAssertException>(() => FortunePage.OnBridgeMessage(bad, MarbleWorldShared.Instance)).ErrorCode);
        Assert.False(MarbleWorldShared.Instance.openFortuneSharePopup);
    }

    /// <summary>
    /// The second column is what DeliverPageMessage returns and the third whether a share is now
    /// pending. "close" is accepted without reaching the page's handler, while "[1]" gives false
    /// and no exception gets out to the test.
    /// </summary>
    [Theory]
    [InlineData("""{"score":12}""", true, true)]
    [InlineData("close", true, false)]
    [InlineData("[1]", false, false)]
    public void The_pc_page_windows_closing_text_reaches_the_bridge_only_as_json_and_the_bridge_is_let_go(string text, bool goesOn, bool kept)
    {
        var bridge = Matgo.Game.Device.AndroidManager.GetInstance();
        bridge.SetZelqJavascriptBridgeMessageCallback(message => FortunePage.OnBridgeMessage(message, MarbleWorldShared.Instance));
        Assert.Equal(goesOn, Matgo.Game.Portal.Pc.StandAloneWinManager.DeliverPageMessage(text));
        Assert.Equal(kept, MarbleWorldShared.Instance.openFortuneSharePopup);
        MarbleWorldShared.Instance.openFortuneSharePopup = false;
        // The flag was cleared by hand, so only this second message could set it again. It stays
        // false because the callback was dropped after the window's closing text was handled.
        bridge.ZelqJavascriptBridgeOnMessage("""{"score":5}""");
        Assert.False(MarbleWorldShared.Instance.openFortuneSharePopup);
    }

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 0)]
    public void Without_a_partner_or_invitations_left_the_popup_shows_nobody_and_asks_for_no_one(bool active, int remaining)
    {
        (_partner.Active, _partner.Remaining, _partner.Candidates) = (active, remaining, [Friend(1)]);
        // A candidate is on offer in both cases, so the empty view comes from the missing partner
        // or the zero invitations. No page request may be recorded either.
        var popup = OpenShare();
        Assert.True(popup.friendNoneObj!.ActiveSelf);
        Assert.False(popup.friendList!.SceneObject.ActiveSelf);
        Assert.Empty(_partner.Pages);
        Assert.False(popup.OkEnabled);
    }

    [Fact]
    public void Twelve_candidates_fill_three_rows_of_five_and_one_pick_is_sent_the_score_then_the_share_completes()
    {
        // The last of the twelve, index 11, is already not invitable, which gives the test one
        // friend that cannot be picked from the start.
        _partner.Candidates = Enumerable.Range(0, 12).Select(i => Friend(i, i == 11 ? FRIEND_INVITE_STATE.DISABLE : FRIEND_INVITE_STATE.ENABLE)).ToList();
        var popup = OpenShare(Friend(99));
        var list = popup.friendList!;
        Assert.Equal([(0, FortuneSharePopup.Const.PAGE_SIZE)], _partner.Pages);
        // The start emptied what an earlier screen had left.
        Assert.Equal(12, popup.friendInvList.Count);
        // Twelve friends at five to a row make 5 + 5 + 2, so the partly filled third row must be
        // counted.
        Assert.Equal((5, 3), (list.ColumnCount, list.RowCount));
        Assert.False(popup.friendNoneObj!.ActiveSelf);
        Assert.Equal(eITEM_STATE.DISABLED, popup.StateOf(_partner.Candidates[11]));
        Assert.Equal("친구0", list.FindItem(0)!.NickName!.Value);

        // Friend 2 is picked; the clicks on 3, while a pick is held, and on the disabled 11 change
        // nothing. Clicking 2 again gives the pick back and disables the button.
        popup.OnClickItem(2);
        Assert.True(popup.OkEnabled);
        popup.OnClickItem(3);
        popup.OnClickItem(11);
        Assert.Equal([_partner.Candidates[2]], popup.selectInvList);
        Assert.Equal(eITEM_STATE.SELECTED, list.FindItem(2)!.currentState);
        popup.OnClickItem(2);
        Assert.Empty(popup.selectInvList);
        Assert.False(popup.OkEnabled);

        // A refused sending leaves that friend unpickable.
        popup.OnClickItem(4);
        popup.OBB_OnClickOk();
        // Single also proves that the earlier clicks sent nothing. The score of 77 was put into
        // the shared state by OpenShare.
        Assert.Equal((77L, _partner.Candidates[4]), _partner.Sent.Single());
        popup.OnExternInviteSend(_partner.Candidates[4], eFRIEND_INVITE_RESULT.REJECT);
        Assert.Equal(eITEM_STATE.DISABLED, list.FindItem(4)!.currentState);
        popup.OnClickItem(4);
        Assert.Empty(popup.selectInvList);
        // A temporary error changes nothing.
        popup.OnClickItem(5);
        popup.OnExternInviteSend(_partner.Candidates[5], eFRIEND_INVITE_RESULT.TEMPORARY_ERROR);
        Assert.Equal([_partner.Candidates[5]], popup.selectInvList);

        // Friend 5 is still picked after the temporary error, so the success is reported for the
        // current pick. The frames let the popup finish closing before its absence is checked.
        popup.OnExternInviteSend(_partner.Candidates[5], eFRIEND_INVITE_RESULT.SUCCESS);
        Frame(count: 20);
        Assert.False(popup.IsAlive);
        Assert.True(IsOpen(FortuneShareLayout.CompletePath));
    }

    /// <summary>
    /// These two results end the sharing, unlike a rejection or a temporary error, which leave the
    /// popup open for another pick.
    /// </summary>
    [Theory]
    [InlineData(eFRIEND_INVITE_RESULT.EXCEED_LIMIT)]
    [InlineData(eFRIEND_INVITE_RESULT.UNKNOWN)]
    public void A_sending_over_the_limit_or_unknown_closes_the_popup_without_completing(eFRIEND_INVITE_RESULT result)
    {
        _partner.Candidates = [Friend(0)];
        var popup = OpenShare();
        popup.OnClickItem(0);
        popup.OBB_OnClickOk();
        popup.OnExternInviteSend(_partner.Candidates[0], result);
        Frame(count: 20);
        Assert.False(popup.IsAlive);
        Assert.False(IsOpen(FortuneShareLayout.CompletePath));
    }
}
