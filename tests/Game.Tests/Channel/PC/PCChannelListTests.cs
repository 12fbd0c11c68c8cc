/*
 * Checks how the channel rows of the PC lobby react to money, marbles, robot money and the
 * loss-limit block, and which row the direct-enter button picks. Each test builds an answer, shows
 * the lobby and reads rows, tabs and buttons; room entries land in Neighbours instead of opening a
 * room. Saved settings must be written before Show, since the pick is made while the lobby is
 * built. Entry followed by parentheses builds a channel for the answer, while Entry followed by a
 * dot is the lobby's set of entry buttons.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;
using State = Matgo.Game.Data.ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC lobby's channel tabs on screen: the enable rule, the rows' marks, the scroll position and the direct-enter pick.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCChannelListTests : PCLobbyTest
{
    /// <summary>
    /// The join range includes its minimum and excludes its maximum: 1,000,000 may join and
    /// 5,000,000 may not. The third case has 500,000 in hand and 20,500,000 in total, which is
    /// inside the active range of 1,000,000 to 100,000,000.
    /// </summary>
    public static TheoryData<long, long, bool, State, bool> JoinRanges => new()
    {
        // money, safe box: joinable, state, out-of-range mark.
        { 5_000_000, 0, false, State.NORMAL, true },
        { 1_000_000, 0, true, State.DIRECT_ENTER, false },
        // The safe box lifts the total into the active range: open, yet not joinable.
        { 500_000, 20_000_000, false, State.NORMAL, true },
        // Below the active range: closed, no mark.
        { 500_000, 0, false, State.DISABLE, false },
    };

    [Theory]
    [MemberData(nameof(JoinRanges))]
    public void Money_is_joinable_from_join_min_to_below_join_max_and_the_total_keeps_a_channel_open(long money, long safe, bool joinable, State state, bool marked)
    {
        Show(Lists(money, safe, games: (3, Entry(302, 3, joinMin: 1_000_000, joinMax: 5_000_000, activeMin: 1_000_000, activeMax: 100_000_000))));
        var row = Row(302);
        // The single joinable row also becomes the direct-enter pick, hence DIRECT_ENTER and not
        // NORMAL.
        Assert.Equal((joinable, state), (row.channelInfo!.isCanJoin, row.channelInfo.pcChannelItemState));
        Assert.Equal(marked, row.lockMoneyLimitObj!.ActiveSelf);
        Assert.Equal(joinable, ChannelShared.Instance.isNormalChannelCanJoin);
    }

    [Fact]
    public void A_marble_channel_goes_by_marbles_and_never_sets_the_normal_flag()
    {
        // 10 marbles meet the marble channel's minimum of 10, while 5 money miss the normal
        // channel's 100. The flag below can therefore only be true if the marble channel set it by
        // mistake.
        Show(Lists(money: 5, marbles: 10, games: (3, string.Join(",", Entry(320, 3, joinMin: 10, joinMax: 100, activeMin: 10, activeMax: 100, moneyType: 1), Entry(302, 3, joinMin: 100)))));
        Tabs.channelTab!.OpenTab((int)eCHANNEL_LIST_TAB.Friend);
        var marble = Row(320).channelInfo!;
        Assert.True(marble.isChannelActive && marble.isCanJoin);
        Assert.False(ChannelShared.Instance.isNormalChannelCanJoin);
        Assert.Equal(eCHANNEL_LIST_TAB.Friend, ChannelShared.Instance.selectedChannelTab);
        Assert.False(Entry.roomMakeBtn!.Interactable);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData(",\"period_eff_info\":[{\"eff_code\":\"class_robot\",\"eff_value\":300,\"end_date\":\"29991231000000\"}]", true)]
    public void A_hogu_channel_is_always_open_joinable_only_with_robot_money_and_shows_no_count_or_block(string effects, bool joinable)
    {
        // No money against an active minimum of 5,000,000 would close another channel; this one
        // stays open, and only the robot's 300 makes it joinable. The loss-limit block is on as
        // well, to show that it does not reach this row.
        Show(Lists(money: 0, more: effects + ",\"block_by_delta_money_pop_info\":{\"is_show_pop\":true}", games: (3, Entry(305, 6, activeMin: 5_000_000))));
        Tabs.channelTab!.OpenTab((int)eCHANNEL_LIST_TAB.Hogu);
        var row = Row(305);
        Assert.Equal((true, joinable), (row.channelInfo!.isChannelActive, row.channelInfo.isCanJoin));
        Assert.False(row.userCountText!.SceneObject.ActiveSelf);
        Assert.False(row.exceedBlockObj!.SceneObject.ActiveSelf);
        Assert.True(row.enterBtnBgImage!.SceneObject.ActiveSelf);
        Frames(1);
        Assert.Contains("호구로봇", Texts);
    }

    [Fact]
    public void A_loss_limit_block_shows_the_block_on_money_channels_and_no_out_of_range_mark()
    {
        // 10,000,000 is above the join maximum, so the row would carry the out-of-range mark if
        // the block did not hide it.
        Show(Lists(money: 10_000_000, more: ",\"block_by_delta_money_pop_info\":{\"is_show_pop\":true}", games: (3, Entry(302, 3, joinMax: 5_000_000))));
        var row = Row(302);
        Assert.True(row.exceedBlockObj!.SceneObject.ActiveSelf);
        Assert.False(row.enterBtnBgImage!.SceneObject.ActiveSelf);
        Assert.False(row.lockMoneyLimitObj!.ActiveSelf);

        // When the block's time is up the rows open again.
        MobChannelScene.Instance!.OBB_InvokeExceedMoneyBlockRemainTime();
        Assert.False(row.exceedBlockObj.SceneObject.ActiveSelf);
        Assert.True(row.enterBtnBgImage.SceneObject.ActiveSelf);
        // The mark is back because the money is still out of range; ending the block changes only
        // what hid it.
        Assert.True(row.lockMoneyLimitObj.ActiveSelf);
    }

    [Fact]
    public void Rows_draw_their_label_stake_count_and_the_masters_double_experience()
    {
        // The master channel needs 1,000,000,000 to be active, so it is closed and its
        // double-experience mark takes the disabled sprite. The pair (302, 7) is the user count
        // behind "7명".
        Show(Matgo(Entry(302, 3, name: "100냥"), Entry(304, 5, name: "1만냥", activeMin: 1_000_000_000)), (302, 7));
        Frames(1);
        Assert.Contains("초보채널", Texts);
        Assert.Contains("100냥", Texts);
        Assert.Contains("7명", Texts);
        Assert.Contains("마스터채널", Texts);
        var master = Row(304);
        Assert.True(master.expX2obj!.SceneObject.ActiveSelf);
        Assert.Same(master.expX2DisableSprite, master.expX2obj.Sprite);
        Assert.False(Row(302).expX2obj!.SceneObject.ActiveSelf);
        // Only the tabs of the game's labels: no friend, hogu or free channel here.
        Assert.Contains("일반", Texts);
        // The one "친구" left is the menu column's button.
        Assert.Single(Texts, t => t == "친구");
        Assert.DoesNotContain("호구", Texts);
    }

    /// <summary>
    /// The second value is the expected scroll position, where 0 is the bottom; null means the list
    /// fits and does not scroll.
    /// </summary>
    public static TheoryData<int, float?> Scrolls => new()
    {
        // Twelve rows, the cheapest open one last: past the end, so the bottom.
        { 12, 0f },
        // Three rows fit: the top, whatever the index.
        { 3, null },
    };

    [Theory]
    [MemberData(nameof(Scrolls))]
    public void A_scroll_index_past_the_end_goes_to_the_bottom_and_a_list_that_fits_stays_at_the_top(int count, float? normalized)
    {
        // Join minimums fall from count * 1000 to 1000, so the cheapest channel is the last row
        // and the scroll index is count - 1.
        var entries = Enumerable.Range(0, count).Select(i => Entry(302 + i, 3, joinMin: (count - i) * 1000)).ToArray();
        Show(Matgo(entries));
        var helper = OpenList.controller!;
        Assert.Equal(count - 1, OpenList.scrollIndex);
        // The scroll bar and its disabled image swap: one of the two shows, depending on whether
        // the list overflows.
        Assert.Equal(normalized != null, helper.scrollBar!.ActiveSelf);
        Assert.Equal(normalized == null, helper.disableScrollBarImage!.ActiveSelf);
        if (normalized is { } n) Assert.Equal(n, helper.scrollRect!.VerticalNormalizedPosition, 3);
        else Assert.Equal(0f, helper.contentTransform!.AnchoredPosition.Y);
    }

    /// <summary>
    /// Types 4 and 5 do not bring up the normal tab item by themselves, but their channels still
    /// belong to the normal list, so the rows show 303 and 304 while 305 goes to the hogu tab.
    /// </summary>
    [Fact]
    public void Pro_and_master_alone_show_no_normal_tab_item_yet_the_normal_list_holds_them()
    {
        Show(Matgo(Entry(303, 4), Entry(304, 5), Entry(305, 6)));
        Assert.False(Tabs.normalTabItem!.SceneObject.ActiveSelf);
        Assert.True(Tabs.hoguTabItem!.SceneObject.ActiveSelf);
        Assert.False(Tabs.freeTabItem!.SceneObject.ActiveSelf);
        Assert.Equal([303, 304], Rows.Select(r => r.channelInfo!.channelSrl));
    }

    public static TheoryData<int, int?, int> DirectPicks => new()
    {
        // remembered channel, the pick (null: none), remembered id afterwards.
        { 303, 303, 303 },
        // Remembered but no longer joinable: the joinable one with the highest join minimum.
        { 305, 304, 304 },
        { 0, 304, 304 },
    };

    [Theory]
    [MemberData(nameof(DirectPicks))]
    public void Direct_enter_takes_the_remembered_channel_while_joinable_else_the_highest_joinable(int remembered, int? pick, int after)
    {
        // Must be stored before Show, which reads it to choose the row.
        UserDefault.SetInt(UserDefault.eKEY_INT.ROOM_ENTER_CID_MG, remembered);
        // The money at hand reaches 304's minimum of 500,000 but not 305's 5,000,000. That makes
        // 304 the fallback, although 302 and 303 are joinable too.
        Show(Matgo(Entry(302, 3), Entry(303, 3, joinMin: 100_000), Entry(304, 4, joinMin: 500_000), Entry(305, 5, joinMin: 5_000_000)));
        // SingleOrDefault throws on a second match, so this also checks that at most one row is
        // marked for direct enter.
        Assert.Equal(pick, Rows.SingleOrDefault(r => r.channelInfo!.pcChannelItemState == State.DIRECT_ENTER)?.channelInfo!.channelSrl);
        // The fallback replaces the remembered id, so the next visit starts from the channel
        // picked here.
        Assert.Equal(after, GameData.roomEnterInfo.categoryId);
        Assert.True(Entry.directEnterBtn!.Interactable);
        Assert.True(Entry.roomMakeBtn!.Interactable && Entry.roomJoinBtn!.Interactable);

        Entry.OnClickDirectEnter();
        Assert.Equal(pick, Neighbours.RoomEnters.Single().Channel.channelSrl);
    }

    [Fact]
    public void With_nothing_joinable_direct_enter_is_off_and_the_remembered_id_stays()
    {
        // With no channel to fall back on, the remembered 303 must survive, unlike in the test
        // above where a new pick overwrites it.
        UserDefault.SetInt(UserDefault.eKEY_INT.ROOM_ENTER_CID_MG, 303);
        Show(Lists(money: 0, games: (3, string.Join(",", Entry(302, 3, joinMin: 100), Entry(303, 4, joinMin: 100)))));
        Assert.False(Entry.directEnterBtn!.Interactable);
        Assert.False(Entry.roomMakeBtn!.Interactable);
        Assert.Equal(303, GameData.roomEnterInfo.categoryId);
    }

    [Fact]
    public void A_stale_direct_enter_turns_its_button_off_and_enters_nothing()
    {
        Show(Matgo(Entry(302, 3)));
        Assert.True(Entry.directEnterBtn!.Interactable);
        // Changes the data without refreshing the screen, so the button is still on when clicked
        // although no channel carries the pick any more. The click has to notice that itself.
        foreach (var c in MatgoList()) c.pcChannelItemState = State.NORMAL;
        Entry.OnClickDirectEnter();
        Assert.False(Entry.directEnterBtn.Interactable);
        Assert.Empty(Neighbours.RoomEnters);
    }

    [Fact]
    public void A_tapped_row_and_the_make_and_join_buttons_reach_room_entry()
    {
        Show(Matgo(Entry(302, 3), Entry(303, 4, activeMin: 50_000_000)));
        Row(303).OnClick();
        // The tap on a row with an active minimum of 50,000,000 is still handed to room entry,
        // with no move target.
        Assert.Equal((303, pConst.Move.None), (Neighbours.RoomEnters.Single().Channel.channelSrl, Neighbours.RoomEnters.Single().Target));
        Entry.OnClickRoomMake();
        Entry.OnClickRoomJoin();
        // The filter keeps only room calls, in the order of the clicks.
        Assert.Equal(["room make", "room join"], Neighbours.Calls.Where(c => c.StartsWith("room", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_free_and_hogu_tabs_turn_the_entry_buttons_off_and_the_normal_tab_turns_them_back_on()
    {
        // One channel each for the free, normal and hogu tabs, so each tab has something to show.
        Show(Matgo(Entry(301, 1), Entry(302, 3), Entry(305, 6)));
        Tabs.channelTab!.OpenTab((int)eCHANNEL_LIST_TAB.Free);
        Assert.Equal([301], Rows.Select(r => r.channelInfo!.channelSrl));
        // Joined with "or" inside the negation: one button still on is enough to fail.
        Assert.False(Entry.directEnterBtn!.Interactable || Entry.roomMakeBtn!.Interactable || Entry.roomJoinBtn!.Interactable);
        // Going back must turn the buttons on again, as 302 is still joinable.
        Tabs.channelTab.OpenTab((int)eCHANNEL_LIST_TAB.Normal);
        Assert.True(Entry.directEnterBtn.Interactable && Entry.roomMakeBtn!.Interactable);
        Assert.Equal(eCHANNEL_LIST_TAB.Normal, ChannelShared.Instance.selectedChannelTab);
    }
}
