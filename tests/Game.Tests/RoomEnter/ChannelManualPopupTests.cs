using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Tests.Game.Ui;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.RoomEnter;

/// <summary>The lobby's on-demand popups: the app exit with its pump and banner, the refill result, the friend-fight choice.</summary>
[Collection(UiCollection.Name)]
public sealed class ChannelManualPopupTests : UiTestBase
{
    public ChannelManualPopupTests()
    {
        ChannelManualPopupTemplates.Register();
        // The pump flag, the inviter, the toast and the edition outlive a test, so each one starts
        // from set values instead of those the previous test left.
        QRVManager.SetPopEvent(true);
        QRVUserContentsManager.Instance.currentInviter.Clean();
        SmallToastItemFriend_0.lastItem = null;
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
    }

    public override void Dispose()
    {
        QRVManager.SetPopEvent(true);
        SmallToastItemFriend_0.lastItem = null;
        base.Dispose();
    }

    /// <summary>
    /// The newest popup is last in the list, so this must be called again after another one opens.
    /// </summary>
    private BasePopup Top() => Manager.popupList[^1].popupObj!.GetComponent<BasePopup>()!;

    private static readonly IChannelManualPopups Popups = new LiveChannelManualPopups(Matgo.Game.Friends.ExternFriendManager.Instance);

    /// <summary>
    /// A toast and an invitation are both pending when the exit popup opens. Both must be gone at
    /// once, since the player is about to leave, and the pump must stay locked until the popup
    /// closes.
    /// </summary>
    [Fact]
    public void The_back_key_drops_the_friend_toast_answers_busy_and_stops_the_pump_which_closing_restarts()
    {
        Assert.True(SmallToastItemFriend_0.Push("맞고", 5005, "", "친구", "초보", null, 0));
        QRVUserContentsManager.Instance.ParseExtraInfo("{\"sender\":9001,\"room_id\":5005}");
        Popups.OpenChannelManualAppExit();
        Assert.Null(SmallToastItemFriend_0.lastItem);
        Assert.True(QRVUserContentsManager.Instance.currentInviter.IsEmpty());
        Assert.True(QRVManager.otherEventPumpLock);
        var popup = Top();
        Assert.Equal(ChannelManualPopupList.Folder + "AppExit", Manager.popupList[^1].originPopupPrefab);
        // Without a banner the popup still gets one parameter, an empty text, in the place where
        // the banner's address would be.
        Assert.Equal([""], popup.paremeters);

        // The picture without a banner does nothing: the popup stays and the pump stays off.
        Assert.False(popup.SendButtonClick(POPUP_BUTTON_TYPE.IMAGE, popup));
        // False from SendButtonClick means that the popup stays, so the lock must hold as well.
        Assert.True(QRVManager.otherEventPumpLock);

        // Closing goes through the real click handler, so that the release of the pump is tested
        // along the path a player takes. The empty call list shows that closing does not quit.
        popup.OBB_OnClickButton(popup.closeBtn!.SceneObject);
        Assert.False(QRVManager.otherEventPumpLock);
        Assert.Empty(((ApplicationStandIn)CoreServices.Application).Calls);
    }

    /// <summary>
    /// Presses the two buttons that end the popup, each on a popup of its own. The picture with a
    /// banner closes it and restarts the pump; OK asks the application to quit and drops the
    /// connection.
    /// </summary>
    [Fact]
    public void Ok_quits_through_the_app_exit_and_the_banner_is_shown_and_counted()
    {
        ChannelShared.Instance.currentEpilogueBanner = new ChannelEventInfo { imgUrl = "http://127.0.0.1:9/epilogue.png", trackingCode = "EP1", eventKey = "e1" };
        Connection.IsConnected = true;
        Popups.OpenChannelManualAppExit();
        var popup = Top();
        Assert.Equal(["http://127.0.0.1:9/epilogue.png"], popup.paremeters);
        Assert.True(popup.SendButtonClick(POPUP_BUTTON_TYPE.IMAGE, popup));
        Assert.False(QRVManager.otherEventPumpLock);

        Popups.OpenChannelManualAppExit();
        Assert.True(Top().SendButtonClick(POPUP_BUTTON_TYPE.OK, Top()));
        Assert.Equal(["Quit"], ((ApplicationStandIn)CoreServices.Application).Calls);
        Assert.False(Connection.IsConnected);
    }

    [Fact]
    public void The_pc_edition_asks_in_its_own_form()
    {
        // The edition is read when the popup opens, so it has to be changed before the call.
        QTL_Environment.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        Popups.OpenChannelManualAppExit();
        Assert.Equal(ChannelManualPopupList.Folder + "AppExitPC", Manager.popupList[^1].originPopupPrefab);
        Frame();
        Assert.Contains("게임을 종료하시겠습니까?", Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
    }

    /// <summary>
    /// The amount is passed in as finished text and placed in the sentence. CLOSE stands for the
    /// buttons here, and the lobby is entered by a forced change, because the player is already in
    /// it.
    /// </summary>
    [Fact]
    public void The_refill_result_shows_its_amount_and_any_button_reloads_the_lobby()
    {
        Connection.IsConnected = true;
        Popups.OpenChannelManualFreeRefillOk("100만냥");
        Frame();
        Assert.Contains("100만냥이 충전되었습니다.", Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
        Assert.True(Top().SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, Top()));
        Assert.Equal(["ChangeScene(Channel, forced)"], TestServices.Moves.Calls);
    }

    /// <summary>
    /// Sets up one channel for each name and opens the choice. Ids count up from 310 and the least
    /// money from 0 in steps of 100, so three names give channels 310, 311 and 312 needing 0, 100
    /// and 200. The channels and the money must be in place before the popup opens.
    /// </summary>
    private ChannelFriendFight OpenFriendFight(eGAME_TYPE game, long money, params string[] names)
    {
        Connection.IsConnected = true;
        GameData.assetInfo.Apply(new AssetFields { currMoney = money });
        ChannelShared.Instance.selectedGame = game;
        ChannelShared.Instance.dicFriendChannelInfo[(int)game] = names.Select((n, i) => new ChannelInfo
        {
            channelSrl = 310 + i, channelName = n, channelType = 2, gameInfoSrl = (int)game, joinMinMoney = 100 * i,
        }).ToList();
        Popups.OpenFriendFight();
        Frame();
        return Manager.popupList[^1].popupObj!.GetComponent<ChannelFriendFight>()!;
    }

    /// <summary>
    /// The expected marks fit a stake times 100 for Matgo and times 50 for Go-Stop. The highest
    /// stake of 1,000,000 is thus marked from 100,000,000 or 50,000,000 on, and one less falls back
    /// to the middle channel.
    /// </summary>
    [Theory]
    // the game, the money, the channel marked: below every stake times the factor the first, at the highest the last
    [InlineData(eGAME_TYPE.MATGO, 0L, 0)]
    [InlineData(eGAME_TYPE.MATGO, 99_999_999L, 1)]
    [InlineData(eGAME_TYPE.MATGO, 100_000_000L, 2)]
    [InlineData(eGAME_TYPE.GOSTOP, 50_000_000L, 2)]
    [InlineData(eGAME_TYPE.GOSTOP, 49_999_999L, 1)]
    public void The_friend_fight_choice_marks_the_channel_the_money_suits(eGAME_TYPE game, long money, int marked)
    {
        var choice = OpenFriendFight(game, money, "1만", "10만", "100만");
        // Collecting the indexes of the marked buttons also proves that exactly one is marked.
        Assert.Equal([marked], choice.lstFriendFightButton.Select((b, i) => (b, i)).Where(p => p.b.Recommend).Select(p => p.i));
        Assert.Contains("100만", Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
    }

    [Fact]
    public void A_friend_fight_channel_the_player_affords_is_entered_and_another_shows_unusable()
    {
        var choice = OpenFriendFight(eGAME_TYPE.MATGO, 150, "1만", "10만", "100만");
        // With 150 the needs of 0 and 100 are met and 200 is not. Entering the second button must
        // therefore store channel 311.
        Assert.Equal([true, true, false], choice.lstFriendFightButton.Select(b => b.objEnable!.ActiveSelf));
        choice.lstFriendFightButton[1].OBB_OnEnter();
        Assert.Equal(pConst.Move.Loading_InGame_Alone, TestServices.Moves.LastTarget);
        Assert.Equal(311, GameData.categoryInfo.channelID);
    }

    /// <summary>
    /// The popup has places for three channels. With two it shows a coded notice instead, which
    /// needs one more frame to be drawn.
    /// </summary>
    [Fact]
    public void Friend_channels_of_another_count_than_three_lead_to_the_lobby()
    {
        OpenFriendFight(eGAME_TYPE.MATGO, 0, "1만", "10만");
        Frame();
        Assert.Contains("Code : CFF001", Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text));
    }
}
