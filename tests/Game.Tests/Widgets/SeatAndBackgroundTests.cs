/*
 * Exercises what the two seat panels and the table background show, mostly by feeding server
 * messages through the table and reading the widgets afterwards. The helpers wrap one user's data
 * or race data into a message, and the Gsn inside decides whether the MY or the NEXT panel
 * changes. Other tests skip the messages and set widget properties or call the background layer
 * directly, to check ranges, timing and the look per game type. Some results appear at once and
 * others only after Frame or Run has moved the table on, so the order of those calls is part of
 * what is tested. GameData is static, so the values read from it are shared with the running
 * table.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>Seat panels from the server's user and race data, and the table background.</summary>
public sealed class SeatAndBackgroundTests : TableTwoTest
{
    private static SeatPanel My => SeatPanel.Of(eDISPLAY_TYPE.MY)!;
    private static SeatPanel Next => SeatPanel.Of(eDISPLAY_TYPE.NEXT)!;

    /// <summary>
    /// The Gsn is set before fill runs, so a test names just the fields it cares about and the rest
    /// keep the defaults of thUserData.
    /// </summary>
    private static SC_Request User(long gsn, Action<thUserData> fill)
    {
        var d = new thUserData { Gsn = gsn };
        fill(d);
        return new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = d } };
    }

    /// <summary>
    /// Display_multi starts at 1 before fill runs, so a test that doesn't mention it sends a plain,
    /// unmultiplied score.
    /// </summary>
    private static SC_Request Race(long gsn, Action<thUserRaceData> fill)
    {
        var r = new thUserRaceData { Gsn = gsn, Display_multi = 1 };
        fill(r);
        return new SC_Request { Type = eSC_TYPE.RaceData, Racedata = new SC_RaceData { Racedata = r } };
    }

    [Fact]
    public void User_data_shows_money_in_korean_units_level_frame_and_room_money_on_the_right_seat()
    {
        Send(User(SampleHand.Me, d =>
        {
            d.Money = 123456789;
            d.Level = 12;
            d.Room_money = 5000;
            d.Effect_list = new List<thEffect> { new() { Code = "emt_smile" }, new() { Code = "goldclass" } };
        }));
        // The amount is cut into units of 10,000: 123456789 is 1억 (100,000,000) plus 2345만
        // (23,450,000), and the remaining 6789 is dropped from the text. The record in GameData
        // keeps the full number.
        Assert.Equal("1억2345만냥", My.seat.money!.Value);
        Assert.Equal(123456789, GameData.assetInfo.currMoney);
        Assert.Equal("Lv.12", My.userLevel!.lebel!.Value);
        Assert.True(My.userLevel.SceneObject.ActiveSelf);
        // Of the two effect codes just "goldclass" selects a class; the emote listed before it
        // must not hide it.
        Assert.Equal(Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS, My.lastClassType);
        Assert.Equal("+5000냥", My.seat.getMoney!.Value);

        Send(User(SampleHand.Opponent, d =>
        {
            d.Money = 70000;
            d.Level = 3;
            d.Room_money = 900;
        }));
        Assert.Equal("7만냥", Next.seat.money!.Value);
        Assert.Equal(123456789, GameData.assetInfo.currMoney); // only the player's own panel sets the record
        Assert.Equal("Lv.3", Next.userLevel!.lebel!.Value);
        Assert.Equal(Definition.UserInfo.eCLASS_TYPE.NONE_CLASS, Next.lastClassType);

        // Winnings carry an explicit sign: a gain gets a plus in front, a loss keeps its minus.
        // Amounts under 10,000 are written out in full.
        Send(User(SampleHand.Me, d => d.Room_money = -3000));
        Assert.Equal("-3000냥", My.seat.getMoney.Value);
    }

    [Fact]
    public void Race_data_fills_score_multiplier_counters_and_marks_of_its_own_seat_only()
    {
        Send(Race(SampleHand.Opponent, r =>
        {
            r.Display_multi = 2;
            r.Score = 12;
            r.Go = 3;
            r.Bbuck = 2;
            r.Shake = 1;
            r.Bakpee = true;
            r.Warnhong = true;
        }));
        var score = Next.currentScore!;
        // The score is right-aligned over three slots, so 12 becomes 0, 1, 2. The unused leading
        // slot holds "0" but is made transparent, which is why its alpha is checked and not its
        // text alone.
        Assert.Equal(new[] { "0", "1", "2" }, score.textList.Select(t => t.Value));
        Assert.Equal(0f, score.textList[0].Color.A);
        Assert.True(score.jumObj!.ActiveSelf);
        Assert.Equal("x2", score.textMulti!.Value);
        Assert.True(score.textMulti.SceneObject.ActiveSelf);
        var count = Next.countIcon!;
        Assert.Equal((3, 2, 1), (count.go, count.bbuck, count.shake));
        Assert.Equal("3", count.textGo!.Value);
        var marks = Next.groupNoti!;
        Assert.True(marks.bakPee!.ActiveSelf);
        Assert.True(marks.warnHong!.ActiveSelf);
        Assert.False(marks.bakCap!.ActiveSelf);
        Assert.Contains("SfxBakStamp", Audio.Calls);
        Assert.Contains("SfxNotifyJokboAlert", Audio.Calls);
        // The message named the opponent, so the player's own score has to stay untouched.
        Assert.Equal(0, My.currentScore!.score);
        // The last digit's opacity is read only after half a second, which leaves time for it to
        // appear.
        Run(0.5f);
        Assert.Equal(1f, score.textList[2].Color.A);

        // Clean-up resets the counters to 0 but the multiplier to 1, its neutral value. The marks
        // and score objects are held from before the message, so the same widgets are seen to
        // switch off.
        Send(new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        Assert.Equal((0, 0, 0), (count.go, count.bbuck, count.shake));
        Assert.False(marks.bakPee.ActiveSelf);
        Assert.False(marks.warnHong.ActiveSelf);
        Assert.False(score.jumObj.ActiveSelf);
        Assert.Equal(1, score.multi);
    }

    [Fact]
    public void In_a_practice_robot_room_the_robot_seat_shows_its_name_money_and_level_and_its_plate_hides_when_asked()
    {
        var info = SampleHand.RoomInfo();
        // The label has to be in the room information before the user data arrives, because it is
        // what makes this a practice robot room.
        info.Notifyroominfo!.Roomdata!.Labeltype = eLABEL_TYPE.HOGU;
        Send(info);
        // The robot's money travels in the player's own user data, not in a message for the
        // robot's seat. The opposite panel shows it after the next frame: 5,000,000 / 10,000 gives
        // 500만.
        Send(User(SampleHand.Me, d => d.Hogurobot_money = 5_000_000));
        Frame();

        Assert.Equal(5_000_000, GameData.assetInfo.hoguRobotMoney);
        Assert.Equal((UserInfo.HoguRobotName, "500만냥"), (Next.seat.nickName!.Value, Next.seat.money!.Value));
        Assert.True(Next.robotInfo!.ActiveSelf);
        Assert.Equal((true, 1), (Next.userLevel!.SceneObject.ActiveSelf, Next.userLevel.level));

        // A changed amount redraws the seat; the plate hides on request.
        Send(User(SampleHand.Me, d => d.Hogurobot_money = 2_000_000));
        Frame();
        Assert.Equal("200만냥", Next.seat.money!.Value);
        Next.seat.SetHoguRobotHide();
        Assert.False(Next.robotInfo.ActiveSelf);
    }

    [Fact]
    public void Seat_states_show_the_robot_plate_and_an_emptied_seat_drops_its_marks()
    {
        // The seat is given a level, a score, a go and a mark first; otherwise the checks on the
        // emptied seat would pass without anything having been cleared.
        Send(User(SampleHand.Opponent, d => d.Level = 40));
        Send(Race(SampleHand.Opponent, r =>
        {
            r.Score = 5;
            r.Go = 1;
            r.Bakcap = true;
        }));
        Next.seat.SetState(eUSER_INFO_STATE.ROBOT, false);
        Frame();
        Assert.True(Next.robotInfo!.ActiveSelf);
        // The ROBOT state swaps one thing for another: the plate comes on and the level badge that
        // level 40 had earned goes off.
        Assert.False(Next.userLevel!.SceneObject.ActiveSelf);

        Next.seat.SetState(eUSER_INFO_STATE.EMPTY, false);
        Frame();
        Assert.False(Next.robotInfo.ActiveSelf);
        Assert.Equal((0, 0), (Next.currentScore!.score, Next.countIcon!.go));
        Assert.False(Next.groupNoti!.bakCap!.ActiveSelf);
    }

    [Fact]
    public void The_bbuck_counter_follows_the_race_stream_count_of_its_seat()
    {
        // The count is written to the seat, not to the icon. The icon takes it over during the
        // next frame, and the other seat's icon must stay at 0.
        Next.seat.bbuckCount = 2;
        Frame();
        Assert.Equal(2, Next.countIcon!.bbuck);
        Assert.Equal(0, My.countIcon!.bbuck);
    }

    [Fact]
    public void The_loaded_table_has_one_panel_per_seat_and_one_of_each_layer()
    {
        Assert.Equal(2, Scene.SceneObject.GetComponentsInChildren<SeatPanel>(true).Length);
        Assert.Single(Scene.SceneObject.GetComponentsInChildren<NotiPopupLayer>(true));
        Assert.Single(Scene.SceneObject.GetComponentsInChildren<BackgroundLayer>(true));
        // The static instance and the table's own reference must be one object, or calls made
        // through one would not show on the other.
        Assert.Same(BackgroundLayer.Instance, RunningTable.Background);
    }

    [Fact]
    public void Counters_ignore_values_out_of_range_and_pop_only_on_change()
    {
        var c = Next.countIcon!;
        // Traced through: 3 is stored and pops, the second 3 is no change, and 4 and -1 are out of
        // range and ignored. That leaves the value 3 with a single pop.
        c.bbuck = 3;
        c.bbuck = 3;
        c.bbuck = 4;
        c.bbuck = -1;
        Assert.Equal((3, 1), (c.bbuck, c.bbuckPops));
        // Zero is a valid value, unlike -1, and it switches the icon to its own tint.
        c.bbuck = 0;
        Assert.Equal(CountIcon.ZeroTint, c.imgBBuck!.Color);
        // A go of 10 and a shake of 6 lie outside their ranges, so both counters keep their
        // earlier 0 and are not clamped to a maximum.
        c.go = 10;
        c.shake = 6;
        Assert.Equal((0, 0), (c.go, c.shake));
    }

    [Fact]
    public void A_score_too_long_for_the_slots_is_stored_as_zero()
    {
        var s = Next.currentScore!;
        // 1234 needs four digits and there are three slots. The whole value becomes 0, with no
        // digits cut off, and the next valid score is accepted as usual.
        s.score = 1234;
        Assert.Equal(0, s.score);
        s.score = 7;
        Assert.Equal(new[] { "0", "0", "7" }, s.textList.Select(t => t.Value));
    }

    [Fact]
    public void Turn_marker_pulses_on_the_seat_whose_turn_it_is_and_the_own_highlight_follows_a_frame_later()
    {
        var bg = BackgroundLayer.Instance!;
        Assert.Same(bg, RunningTable.Background);
        Assert.Equal(0.4f, bg.turnBgAlpha);
        bg.ShowTurn(eDISPLAY_TYPE.MY);
        Frame();
        Frame();
        Assert.True(bg.myTurnHighlight!.ActiveSelf);
        // The turn markers switch inside the call, while the player's highlight is still on right
        // after it. It needs the following frames to go out, so the check before Frame and the one
        // after it expect opposite results.
        bg.ShowTurn(eDISPLAY_TYPE.NEXT);
        Assert.True(bg.turnList[1].SceneObject.ActiveSelf);
        Assert.False(bg.turnList[0].SceneObject.ActiveSelf);
        Assert.True(bg.myTurnHighlight.ActiveSelf);
        Frame();
        Frame();
        Assert.False(bg.myTurnHighlight.ActiveSelf);
        Run(0.5f);
        // The pulse is caught at an unspecified point, so a range is checked; its upper end is the
        // look's turnBgAlpha of 0.4.
        Assert.InRange(bg.turnList[1].Alpha, 0.3f, 0.4f);
        bg.HideTurn();
        Assert.All(bg.turnList, m => Assert.False(m.SceneObject.ActiveSelf));
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(1, false)]
    public void Multiplied_hand_stage_shows_and_holds_the_table(int multi, bool shown)
    {
        var bg = BackgroundLayer.Instance!;
        float wait = bg.ShowDoubleStage(new thRoomData { Nagarimulti = multi });
        Assert.Equal(shown, bg.doubleStage!.ActiveSelf);
        // The returned wait is how long the table is held: 0.7 of the clip's length when the stage
        // shows, otherwise 0. Room data with no multiplier set also gives 0.
        Assert.Equal(shown ? 0.7f * BackgroundLayer.DoubleStageClip : 0, wait, 3);
        Assert.Equal(0, bg.ShowDoubleStage(new thRoomData()));
    }

    /// <summary>
    /// The icon and the logo exclude each other. PIG_PLUS2 has an icon and hides the logo;
    /// CHANGE_SUN has none, so the logo stays.
    /// </summary>
    [Theory]
    [InlineData(eSUPERDEAL_CARD.PIG_PLUS2, true)]
    [InlineData(eSUPERDEAL_CARD.CHANGE_SUN, false)]
    public void Super_deal_icon_replaces_the_logo_for_a_bonus_with_an_icon(eSUPERDEAL_CARD kind, bool icon)
    {
        var bg = BackgroundLayer.Instance!;
        Assert.True(bg.biContainer!.ActiveSelf); // set up by the room information
        Assert.Equal("맞고", bg.biText!.Value);
        bg.ShowSuperDealIcon(kind, false);
        Assert.Equal(icon, bg.superDealIcon!.SceneObject.ActiveSelf);
        Assert.Equal(!icon, bg.biContainer.ActiveSelf);
        if (icon) Assert.Equal("돼지 +2점", bg.superDealIcon.iconText!.Value);
        // A null kind means no bonus and brings the logo back, whichever of the two was showing.
        bg.ShowSuperDealIcon(null, false);
        Assert.True(bg.biContainer.ActiveSelf);
    }

    [Theory]
    [InlineData(eGAME_TYPE.MATGO, 0.4f)]
    [InlineData(eGAME_TYPE.DUNRO, 1.0f)]
    [InlineData(eGAME_TYPE.GOSTOP, 0.5f)]
    [InlineData(eGAME_TYPE.SUDDA, 0f)]
    public void The_look_follows_the_entered_channel_game_type(eGAME_TYPE type, float alpha)
    {
        GameData.categoryInfo.gameType = type;
        // The game type must be set before the component is added, since the layer picks its look
        // while being set up. A fresh layer is built because the running table's layer already has
        // its look.
        var layer = new SceneObject("Look", ui: true).AddComponent<BackgroundLayer>();
        Assert.Equal(alpha, layer.turnBgAlpha);
        Assert.Equal(type, layer.look);
        // SUDDA falls to the last arm: it shares the MATGO felt at half opacity, and its turn
        // marker alpha is 0.
        var expected = type switch { eGAME_TYPE.DUNRO => BackgroundLayer.DunroFelt, eGAME_TYPE.GOSTOP => BackgroundLayer.GostopFelt, eGAME_TYPE.MATGO => BackgroundLayer.MatgoFelt, _ => BackgroundLayer.MatgoFelt with { A = 0.5f } };
        Assert.Equal(expected, layer.centerBg!.Color);
    }
}
