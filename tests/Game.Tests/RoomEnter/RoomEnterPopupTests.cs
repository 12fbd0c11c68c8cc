/*
 * Checks RoomEnterPopup, which lets the player choose a channel, a stake and game options and then
 * make or join a room. A test fills the channel list and, where needed, the stored choices, then
 * opens the popup, which writes its selection into GameData.roomEnterInfo. Clicking rows changes
 * that record, and OK passes the chosen channel on to the room entry, seen here as a scene move.
 * Channels and stored values must be in place before opening, since the first selection is made
 * from them. Further tests cover the refusals: no joinable channel, no payable stake, and the
 * asserts shown with a code.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Ui;
using Xunit;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Tests.Game.RoomEnter;

/// <summary>The room make and join popup on a popup manager: which channel and stake it picks, its rows and its OK.</summary>
[Collection(UiCollection.Name)]
public sealed class RoomEnterPopupTests : UiTestBase
{
    public RoomEnterPopupTests()
    {
        ChannelManualPopupTemplates.Register();
        // The popup needs this lobby component; the test that removes it gets the CEP012 assert
        // instead of the popup.
        Manager.SceneObject.AddComponent<ChannelPopupList>();
        ChannelShared.Instance.selectedGame = eGAME_TYPE.MATGO;
        ChannelShared.Instance.isNormalChannelCanJoin = true;
        Connection.IsConnected = true;
        QRVManager.OnNoticeState555 = false;
        // The stakes in these tests are measured against this amount: 900,000 can be paid,
        // 2,000,000 cannot.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 1_000_000 });
        // Cleared so that a channel or stake found here later was written by the popup.
        GameData.roomEnterInfo.categoryId = 0;
        GameData.roomEnterInfo.roomMinMoney = 0;
    }

    /// <summary>
    /// Both maximums are long.MaxValue, so no upper limit shuts a channel. The flags are given
    /// directly and not computed from the money, and leaving out the stakes gives an empty list.
    /// </summary>
    private static ChannelInfo Ch(int srl, Label label, long joinMin, bool canJoin = true, params long[] stakes) => new()
    {
        channelSrl = srl, channelName = "ch" + srl, channelType = (int)label, gameInfoSrl = 3, joinMinMoney = joinMin,
        joinMaxMoney = long.MaxValue, activeMaxMoney = long.MaxValue, isCanJoin = canJoin, isChannelActive = true, roomEnterMinMoney = stakes.ToList(),
    };

    /// <summary>A channel whose join range holds the money while its active range (money and safe box) does not.</summary>
    private static ChannelInfo Closed(ChannelInfo c)
    {
        // Changes the given channel and returns the same object, so it can wrap Ch inside a list.
        c.isChannelActive = false;
        return c;
    }

    /// <summary>
    /// Replaces the whole dictionary. Key "3" is the one read while MATGO is selected; the gostop
    /// test fills "4" itself.
    /// </summary>
    private static void Channels(params ChannelInfo[] list) => GameData.gameInfo.categoryInfo = new JsonDictionary { ["3"] = list.ToList() };

    /// <summary>
    /// Writes all five stored choices, so an omitted argument overwrites an earlier value with its
    /// default. The options are stored as plain numbers, and 0 is the case the make popup has to
    /// convert.
    /// </summary>
    private static void Saved(int cid, long stake = 0, int speed = 1, int bear = 1, int mode = 2)
    {
        UserDefault.SetInt(UserDefault.eKEY_INT.ROOM_ENTER_CID_MG, cid);
        UserDefault.SetLong(UserDefault.eKEY_LONG.ROOM_ENTER_RMM_MG, stake);
        UserDefault.SetInt(UserDefault.eKEY_INT.ROOM_ENTER_GS_MG, speed);
        UserDefault.SetInt(UserDefault.eKEY_INT.ROOM_ENTER_BEAR_MG, bear);
        UserDefault.SetInt(UserDefault.eKEY_INT.ROOM_ENTER_GM_MG, mode);
    }

    /// <summary>
    /// Runs one frame after opening, then takes the top popup. It suits only cases where the room
    /// popup really opens; tests of a refusal call OpenRoomEnterPopup themselves.
    /// </summary>
    private RoomEnterPopup Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE type)
    {
        RoomEnterPopup.OpenRoomEnterPopup(type);
        Frame();
        return Manager.popupList[^1].popupObj!.GetComponent<RoomEnterPopup>()!;
    }

    /// <summary>
    /// Skips inactive items, so the result holds only the entries on offer, in list order.
    /// </summary>
    private static List<string> Entries(RoomEnterOption row) => row.button!.list!.listItem.Where(i => i.SceneObject.ActiveSelf).Select(i => i.text!.Value).ToList();

    /// <summary>
    /// Columns: name, setup, expected channel, expected stake. The free channel loses despite its
    /// higher minimum of 900, so 303 with 500 wins. A stored stake of 150 is not among 100 and 200,
    /// so the first, 100, is used. With 1,000,000 in hand a first stake of 2,000,000 is passed over
    /// for 900,000, and if nothing is payable the stake is 0. A closed channel gives way to one
    /// that can be entered, even when it is the stored one; if all are closed, the highest minimum
    /// still decides.
    /// </summary>
    public static TheoryData<string, Action, int, long> Choices() => new()
    {
        { "the highest join minimum", () => Channels(Ch(302, Label.kNormal, 0, true, 100), Ch(303, Label.kPro, 500, true, 1000), Ch(301, Label.kFree, 900, true, 10)), 303, 1000 },
        { "a tie keeps the earlier", () => Channels(Ch(302, Label.kNormal, 500, true, 100), Ch(303, Label.kPro, 500, true, 1000)), 302, 100 },
        { "a saved channel no longer joinable", () => { Channels(Ch(302, Label.kNormal, 0, true, 100), Ch(303, Label.kPro, 10, false, 1000)); Saved(303, 1000); }, 302, 100 },
        { "a saved channel and stake", () => { Channels(Ch(302, Label.kNormal, 0, true, 100, 200), Ch(303, Label.kPro, 10, true, 1000)); Saved(302, 200); }, 302, 200 },
        { "a saved stake not listed", () => { Channels(Ch(302, Label.kNormal, 0, true, 100, 200)); Saved(302, 150); }, 302, 100 },
        { "a saved stake of 0", () => { Channels(Ch(302, Label.kNormal, 0, true, 100, 200)); Saved(302, 0); }, 302, 100 },
        { "a first stake above the money falls back to the first payable", () => Channels(Ch(304, Label.kMaster, 0, true, 2_000_000, 900_000, 500)), 304, 900_000 },
        { "no payable stake", () => Channels(Ch(304, Label.kMaster, 0, true, 2_000_000)), 304, 0 },
        { "a higher channel the money cannot enter", () => Channels(Ch(302, Label.kNormal, 0, true, 100), Closed(Ch(303, Label.kPro, 1_000_000, true, 1000))), 302, 100 },
        { "a saved channel the money cannot enter", () => { Channels(Ch(302, Label.kNormal, 0, true, 100), Closed(Ch(303, Label.kPro, 10, true, 1000))); Saved(303, 1000); }, 302, 100 },
        { "none it can enter keeps the highest", () => Channels(Closed(Ch(302, Label.kNormal, 0, true, 100)), Closed(Ch(303, Label.kPro, 10, true, 1000))), 303, 1000 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_popup_picks_the_saved_or_best_channel_and_a_stake_the_player_can_pay(string name, Action setUp, int cid, long stake)
    {
        // Must come before Open, which makes the selection these rows check.
        setUp();
        var popup = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        // Compares channel and stake together and reports the case name on failure.
        Assert.True((cid, stake) == (GameData.roomEnterInfo.categoryId, GameData.roomEnterInfo.roomMinMoney), name);
        Assert.Equal("ch" + cid, popup.optionMPP!.selectedText!.Value);
        Assert.Equal("맞고 방만들기", popup.titleLabel!.Value);
    }

    [Fact]
    public void Joining_offers_all_making_never_does_and_turns_stored_zeros_into_one()
    {
        Channels(Ch(302, Label.kNormal, 0, true, 100, 200));
        // Stores 0 for speed, block and mode. The join popup shows 0 as the entry for all, which a
        // room being made cannot use.
        Saved(302, 100, speed: 0, bear: 0, mode: 0);
        var join = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.JOIN);
        Assert.Equal(["전체", "보통", "빠름"], Entries(join.optionGameSpeed!));
        Assert.Equal(["전체", "설정안함", "5판", "10판", "20판"], Entries(join.optionBlockEatandRun!));
        Assert.Equal("전체", join.optionGameSpeed!.selectedText!.Value);
        Assert.Equal("참여하기", join.confirmLabel!.Value);
        Assert.False(join.optionGameMode!.SceneObject.ActiveSelf);
        // Closes the join popup and lets frames pass, so that the make popup opens after it is
        // done.
        join.OBB_OnClose();
        Frame(count: 30);

        var make = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        Assert.Equal(["보통", "빠름"], Entries(make.optionGameSpeed!));
        Assert.DoesNotContain("전체", Entries(make.optionBlockEatandRun!));
        // The stored zeros come out as real settings: normal speed, no block and normal mode.
        Assert.Equal((eGAMESPEED.NORMAL, eBLOCKEATANDRUN.NONE, eGAMEMODE.NORMAL),
            (GameData.roomEnterInfo.gameSpeed, GameData.roomEnterInfo.blockEatAndRun, GameData.roomEnterInfo.gameMode));
        Assert.Equal("설정안함", make.optionBlockEatandRun!.selectedText!.Value);
    }

    [Fact]
    public void Gostop_has_one_speed_whose_button_stays_shut_and_shows_the_mode_row()
    {
        ChannelShared.Instance.selectedGame = eGAME_TYPE.GOSTOP;
        // Gostop channels are read from key "4", so the Channels helper, which fills "3", does not
        // fit here.
        GameData.gameInfo.categoryInfo = new JsonDictionary { ["4"] = new List<ChannelInfo> { Ch(402, Label.kNormal, 0, true, 100) } };
        var popup = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.JOIN);
        var speed = popup.optionGameSpeed!;
        Assert.Equal(["보통"], Entries(speed));
        // With a single entry there is nothing to choose: the dimmed arrow shows, and the click
        // that follows must not open the list.
        Assert.True(speed.button!.dimArrow!.SceneObject.ActiveSelf);
        speed.button.OBB_OnButtonClick();
        Assert.False(speed.IsClicked);
        // The opposite of matgo, where the mode row is hidden and the block row is in use.
        Assert.True(popup.optionGameMode!.SceneObject.ActiveSelf);
        Assert.False(popup.optionBlockEatandRun!.SceneObject.ActiveSelf);
        Assert.Equal("고스톱 선택입장", popup.titleLabel!.Value);
    }

    [Fact]
    public void Choosing_entries_sets_the_options_another_channel_resets_the_stake_and_ok_waits_for_closed_lists()
    {
        Channels(Ch(302, Label.kNormal, 0, true, 100, 200), Ch(303, Label.kPro, 10, true, 1000, 2000));
        Saved(302, 200);
        var popup = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.JOIN);
        var mpp = popup.optionMPP!;
        // Opens the channel list on purpose: OK pressed while it is open must cause no move.
        mpp.button!.OBB_OnButtonClick();
        Assert.True(mpp.IsClicked);
        popup.OBB_OnOk();
        Assert.Empty(TestServices.Moves.Targets);

        // The channel already chosen changes nothing; another one takes its first stake.
        mpp.button.list!.listItem[0].OBB_OnClick();
        // Item 0 is channel 302, already chosen, so the stored stake of 200 survives. Had it been
        // treated as a change, the stake would have gone back to 100.
        Assert.Equal((302, 200L), (GameData.roomEnterInfo.categoryId, GameData.roomEnterInfo.roomMinMoney));
        mpp.button.OBB_OnButtonClick();
        mpp.button.list.listItem[1].OBB_OnClick();
        Assert.False(mpp.IsClicked);
        // Item 1 is channel 303. The old stake of 200 does not carry over; its first stake of
        // 1,000 is taken, and the stake row is rebuilt from its list.
        Assert.Equal((303, 1000L), (GameData.roomEnterInfo.categoryId, GameData.roomEnterInfo.roomMinMoney));
        Assert.Equal(["1000냥", "2000냥"], Entries(popup.optionMinMoney!));

        popup.optionBlockEatandRun!.button!.OBB_OnButtonClick();
        Assert.False(mpp.IsClicked);
        // In the join popup the list starts with the entry for all, so index 3 is the ten-round
        // entry: all, none, 5, 10.
        popup.optionBlockEatandRun.button.list!.listItem[3].OBB_OnClick();
        Assert.Equal(eBLOCKEATANDRUN.TEN, GameData.roomEnterInfo.blockEatAndRun);
        Assert.Equal("10판", popup.optionBlockEatandRun.selectedText!.Value);

        // All lists are closed now, so OK goes through and the join popup leads to the join
        // loading scene.
        popup.OBB_OnOk();
        Assert.Equal(pConst.Move.Loading_InGame_RoomJoin, TestServices.Moves.LastTarget);
        Assert.Equal(303, GameData.categoryInfo.channelID);
    }

    [Fact]
    public void Ok_without_a_payable_stake_says_there_is_no_room_and_stores_nothing()
    {
        // The only stake, 2,000,000, exceeds the 1,000,000 in hand, so the popup opens with a
        // stake of 0 and the refusal comes at OK.
        Channels(Ch(304, Label.kMaster, 0, true, 2_000_000));
        var popup = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        popup.OBB_OnOk();
        Assert.Contains($"MessageBox({LoadingScene.NoRoomText},NONE)", ((StartupRecorder)StartupServices.Popups).Calls);
        Assert.Empty(TestServices.Moves.Targets);
        // Choices are stored only by an OK that goes through; the stored channel is still 0 here.
        Assert.Equal(0, UserDefault.GetInt(UserDefault.eKEY_INT.ROOM_ENTER_CID_MG));
    }

    [Fact]
    public void The_asserts_of_an_empty_list_and_of_a_chosen_channel_gone_lead_to_the_intro()
    {
        // With no channels there is nothing to select, and opening ends in the CEP004 assert. Open
        // is not used because the room popup may not be the one on top.
        Channels();
        RoomEnterPopup.OpenRoomEnterPopup(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        Frame();
        Assert.Contains(Manager.popupList, p => p.popupObj!.GetComponentInChildren<Text>() is not null
            && p.popupObj.GetComponentsInChildren<Text>().Any(t => t.Value == "Code : CEP004"));

        Channels(Ch(302, Label.kNormal, 0, true, 100));
        var popup = Open(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        // Swaps the list while 302 is still the chosen channel. OK looks it up again, does not
        // find it and raises CEP011 instead of moving.
        Channels(Ch(303, Label.kPro, 0, true, 100));
        popup.OBB_OnOk();
        Assert.Contains(Manager.popupList, p => p.popupObj!.GetComponentsInChildren<Text>().Any(t => t.Value == "Code : CEP011"));
        Assert.Empty(TestServices.Moves.Targets);
    }

    [Fact]
    public void Outside_a_lobby_the_popup_asserts_to_the_intro()
    {
        Channels(Ch(302, Label.kNormal, 0, true, 100));
        // Removes the component the constructor added. The immediate form matters, as the instance
        // has to be gone before the popup is requested on the lines below.
        EngineObject.DestroyImmediate(Manager.SceneObject.GetComponent<ChannelPopupList>()!);
        Assert.Null(ChannelPopupList_0.Instance);
        RoomEnterPopup.OpenRoomEnterPopup(RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE);
        Frame();
        Assert.DoesNotContain(Manager.popupList, p => p.popupObj!.GetComponent<RoomEnterPopup>() != null);
        Assert.Contains(Manager.popupList, p => p.popupObj!.GetComponentsInChildren<Text>().Any(t => t.Value == "Code : CEP012"));
    }

    [Fact]
    public void Without_a_joinable_channel_the_popup_does_not_open()
    {
        // This flag is enough to refuse: no channel list is set up, and the answer is a message
        // box with nothing added to the popup list.
        ChannelShared.Instance.isNormalChannelCanJoin = false;
        RoomEnterPopup.OpenRoomEnterPopup(RoomEnterPopup.ROOMENTER_POPUP_TYPE.JOIN);
        Assert.Contains($"MessageBox({RoomEnterPopup.NoChannelText},NONE)", ((StartupRecorder)StartupServices.Popups).Calls);
        Assert.Empty(Manager.popupList);
    }

    /// <summary>
    /// For channel 302 with stakes 100 and 200, the stake 200 gives 2. An unlisted stake (150) and
    /// an unknown channel (399) both give 0, so a caller must subtract 1 before indexing and treat
    /// 0 as not found.
    /// </summary>
    [Theory]
    [InlineData(302, 100, 1)]
    [InlineData(302, 200, 2)]
    [InlineData(302, 150, 0)]
    [InlineData(399, 100, 0)]
    public void The_stake_index_is_1_based_and_0_when_absent(int cid, long stake, int index)
    {
        Channels(Ch(302, Label.kNormal, 0, true, 100, 200));
        Assert.Equal(index, RoomEnterPopup.GetRoomEnterMinMoneyIndex(eGAME_TYPE.MATGO, cid, stake));
    }
}
