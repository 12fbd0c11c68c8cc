/*
 * Tests what the friend scene does on entry: reading the event information, the consent step and
 * the choice of the first tab. The first two are called directly on a scene that has run no
 * frames, with a counter in the callback to show that the flow goes on. The tab tests run frames
 * instead and read the chosen tab from the shared friend data.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Ui.Popup;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The friend scene's first-visit steps and tab choice on a scene built in code.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendSceneFlowTests : FriendTest
{
    /// <summary>
    /// A complete answer, apart from the reward type of its one invitation reward, which therefore
    /// reads as an empty string.
    /// </summary>
    private const string EventInfo = """
        {"result":1,"value":{"friend_invite_event_info":{"invite_friend_limit_cnt":20,"reward_info4_pop":"초대 보상","invite_cnt_reward_info":[{"reward_disp":"10만","img_url":"i","invite_cnt":3}],
         "friend_gift_info":{"event_srl":3,"reward_disp":"행운복권","limit_cnt":10}}}}
        """;

    /// <summary>
    /// Runs no frames, so a test can call a step itself before the scene gets to it.
    /// </summary>
    private FriendScene Scene(eSTORE_TYPE store)
    {
        QTL_Environment_0.Instance.storeType = store;
        FriendLayout.Build();
        return FriendScene.Instance!;
    }

    [Fact]
    public void The_event_information_is_read_once_a_visit()
    {
        var scene = Scene(eSTORE_TYPE.QUILN_STORE);
        var done = 0;
        scene.OnRecvFriendEventInfo("", EventInfo, () => done++);
        var shared = FriendShared.Instance;
        Assert.Equal((20L, "초대 보상", 1), (shared.inviteTodayLimit, shared.rewardInfoPop, shared.invCmpInfoList.Count));
        Assert.Equal("", shared.invCmpInfoList[0].rewardType);
        Assert.True(shared.isLotteryRewardRanking);
        Assert.False(scene.needEventInfo);
        // The information is already there, so this goes straight on to the callback and brings
        // the count to two.
        scene.RequestPrerequisites(() => done++);
        Assert.Equal(2, done);
    }

    /// <summary>
    /// The answers fail in turn at the parsing, the result, the value and the event's contents.
    /// </summary>
    [Theory]
    [InlineData("not json", "FS001")]
    [InlineData("""{"result":0,"value":{}}""", "FS002")]
    [InlineData("""{"result":1}""", "FS003")]
    [InlineData("""{"result":1,"value":{"friend_invite_event_info":{}}}""", "FS112")]
    [InlineData("""{"result":1,"value":{"friend_invite_event_info":{"invite_friend_limit_cnt":20,"reward_info4_pop":"초대 보상"}}}""", "FS112")]
    public void A_malformed_event_answer_leads_to_the_lobby_with_its_code_and_keeps_the_event(string json, string code)
    {
        var scene = Scene(eSTORE_TYPE.QUILN_STORE);
        var shared = FriendShared.Instance;
        // The last answer has a valid limit and reward text but no reward list. Comparing with
        // these values shows that nothing is taken over from a half-complete event.
        var before = (shared.inviteTodayLimit, shared.rewardInfoPop);
        var e = Assert.Throws<QTLAssertException>(() => scene.OnRecvFriendEventInfo("", json, () => { }));
        Assert.Equal(code, e.ErrorCode);
        Assert.True(scene.needEventInfo);
        Assert.Equal(before, (shared.inviteTodayLimit, shared.rewardInfoPop));
    }

    [Fact]
    public void The_consent_step_asks_once_per_account_and_goes_on_either_way()
    {
        GameData.userInfo.isPhoneAuthNeed = true;
        var scene = Scene(eSTORE_TYPE.GOOGLE_PLAY);
        var done = 0;
        // Both calls reach the callback without anyone answering a popup. The first also stores
        // that the question was shown, which the second call finds.
        scene.showConsentPopup(() => done++);
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_CONSENT_POPUP_SHOW));
        scene.showConsentPopup(() => done++);
        Assert.Equal(2, done);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, FRIEND_TAB.INVITE)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, FRIEND_TAB.RANKING)]
    public void Entering_for_invitations_opens_that_tab_only_where_it_is_shown(eSTORE_TYPE store, FRIEND_TAB first)
    {
        // Set before the scene is built, since the first tab depends on it. QUILN_STORE has no
        // invitation tab and falls back to the ranking.
        QRVHandle_0.currentScene = pConst.Move.FriendInvite;
        Scene(store);
        Frames(2);
        Assert.Equal(first, FriendShared.Instance.currentTab);
    }

    [Fact]
    public void The_partner_tab_is_ignored_off_the_partner_edition()
    {
        var scene = Scene(eSTORE_TYPE.QUILN_STORE);
        Frames(2);
        // Naming a tab that this edition lacks leaves both the current tab and the visible
        // contents as they were.
        scene.contents!.SelectedTab(FRIEND_TAB.WIRL_INVITE);
        Assert.Equal(FRIEND_TAB.RANKING, FriendShared.Instance.currentTab);
        Assert.True(scene.contents.contentList[0]!.ActiveSelf);
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Host.Frame(0.05f, InputSnapshot.Idle());
    }
}
