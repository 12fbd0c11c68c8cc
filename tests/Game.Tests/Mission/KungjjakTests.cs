/*
 * Checks the kungjjak count, which starts at 1 for each seat, rises with a jjak and falls with a
 * bbuck. Live changes are made by calling the table's reactions, which pass them to the open
 * panel; restored values come in a just-show update. The panel keeps the multipliers in its
 * missionUpdate by slot, while the display shows them by seat position, with the player first.
 * Results are read from the multipliers, the sounds, and the switch between the notice and the
 * progress container.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>The kungjjak mission's count on the panel: jjaks raise a seat's multiplier, bbucks drop it, just-show restores it.</summary>
public sealed class KungjjakTests : MissionTest
{
    public static TheoryData<eSUN_TYPE> Slots => new() { eSUN_TYPE.SUN, eSUN_TYPE.NEXT };

    private static Kungjjak Display => Popup.kungjjakComponent!;
    private static bool NoticeShown => Shown(Display.notiContainer) && Shown(Display.titleObj);
    /// <summary>
    /// The seat's enum value is used as the index into userKJ, so the order of the controls must
    /// match the enum; MY is entry 0.
    /// </summary>
    private static int BadgeShown(eDISPLAY_TYPE seat) => Shown(Display.userKJ[(int)seat].multiContainer) ? 1 : 0;

    /// <summary>
    /// Opens the mission live and lets it settle, so the opening is over before a test starts
    /// changing the count.
    /// </summary>
    private void OpenLive(eSUN_TYPE mySlot)
    {
        Seat(mySlot);
        Feed(Info(eMISSION_TYPE.KUNGJJAK, multi: 2));
        Settle();
    }

    private void Jjak(eDISPLAY_TYPE seat, bool success) => RunningTable.Reactions.UpdateKungjjak(seat, success);

    [Theory]
    [MemberData(nameof(Slots))]
    public void Two_jjaks_by_one_seat_count_one_two_three_with_two_sounds(eSUN_TYPE mySlot)
    {
        OpenLive(mySlot);
        // Kungjjak has its own appearance sound in place of the usual mission sound, and it starts
        // its own looping music.
        Assert.Contains("SfxKungjjakAppear", Audio.Calls);
        Assert.DoesNotContain("SfxNotifyMission", Audio.Calls);
        Assert.Contains($"PlayBgm({MissionPopup.KungjjakBgm}, True)", Music.Calls);
        Assert.True(NoticeShown);
        Audio.ClearCalls();

        // The first jjak, 1 to 2, is enough to swap the notice for the progress container; the
        // second makes it 3.
        Jjak(eDISPLAY_TYPE.MY, true);
        Assert.False(NoticeShown);
        Assert.True(Shown(Display.ingContainer));
        Jjak(eDISPLAY_TYPE.MY, true);
        Assert.Equal(3, Popup.GetKungjjakMulti(eDISPLAY_TYPE.MY));
        Assert.Equal(1, Popup.GetKungjjakMulti(eDISPLAY_TYPE.NEXT));
        Assert.Equal(["SfxKungjjakSuccess", "SfxKungjjakSuccess"], Audio.Calls);
        // A multiplier of 3 uses digit sprite 1, as the digits begin at 2.
        Assert.Same(Popup.multiSprite[1], Display.userKJ[0].multiImage!.Sprite);
        Assert.Equal(Kungjjak.COLOR_SUCCESS, Display.imageKJ[0]!.Color);
        Assert.Equal(Kungjjak.COLOR_FAIL, Display.imageKJ[1]!.Color);
        // The player's own slot field moved: SUN's when the player leads, NEXT's otherwise.
        Assert.Equal(3, mySlot == eSUN_TYPE.SUN ? Popup.missionUpdate.Sun_multi : Popup.missionUpdate.Sunnext_multi);
        Settle();
        Assert.True(Drawn("쿵짝 진행중"));
    }

    [Fact]
    public void A_seat_at_eight_stays_at_eight_without_a_sound()
    {
        OpenLive(eSUN_TYPE.SUN);
        // Setting 8 directly saves seven jjaks. The next one must change neither the count nor the
        // sound log, though it still swaps the notice for the progress container.
        Popup.SetKungjjakMulti(eDISPLAY_TYPE.NEXT, 8);
        Audio.ClearCalls();
        Jjak(eDISPLAY_TYPE.NEXT, true);
        Assert.Equal(8, Popup.GetKungjjakMulti(eDISPLAY_TYPE.NEXT));
        Assert.Empty(Audio.Calls);
        Assert.False(NoticeShown);
        Assert.True(Shown(Display.ingContainer));
    }

    [Fact]
    public void A_bbuck_at_one_is_silent_and_all_back_to_one_resets_the_display()
    {
        OpenLive(eSUN_TYPE.NEXT);
        // At 1 the count cannot fall further, so nothing new sounds; the check leaves out the
        // sound made by the opening.
        Jjak(eDISPLAY_TYPE.MY, false);
        Assert.DoesNotContain(Audio.Calls, c => c != "SfxKungjjakAppear");
        Audio.ClearCalls();

        Jjak(eDISPLAY_TYPE.NEXT, true);
        // The drop from 2 to 1 leaves both seats at 1, which brings back the notice and hides the
        // badge as if no jjak had happened.
        Jjak(eDISPLAY_TYPE.NEXT, false);
        Assert.Equal(["SfxKungjjakSuccess", "SfxKungjjakFail"], Audio.Calls);
        Assert.Equal(1, Popup.GetKungjjakMulti(eDISPLAY_TYPE.NEXT));
        Assert.True(NoticeShown);
        Assert.False(Shown(Display.ingContainer));
        Assert.Equal(0, BadgeShown(eDISPLAY_TYPE.NEXT));
    }

    [Fact]
    public void Just_show_with_zeros_leaves_the_notice()
    {
        Seat(eSUN_TYPE.SUN);
        // Zeros stand for no count yet, so the notice stays; the appearance sound is still played
        // although justShow silences other missions.
        Feed(Info(eMISSION_TYPE.KUNGJJAK, justShow: true), Update(eMISSION_STATE.GOING, justShow: true, multis: [0, 0, 0]));
        Settle();
        Assert.True(NoticeShown);
        Assert.Equal(["SfxKungjjakAppear"], Audio.Calls);
        Assert.False(Popup.isMoving);
    }

    [Fact]
    public void Just_show_applies_the_values_by_display_position()
    {
        Seat(eSUN_TYPE.NEXT);
        // The player sits in NEXT, and the 3 must land on MY. Reading the values by slot would put
        // it on the other seat, so the first value belongs to the player's position.
        Feed(Info(eMISSION_TYPE.KUNGJJAK, justShow: true), Update(eMISSION_STATE.GOING, justShow: true, multis: [3, 1, 0]));
        Settle();
        Assert.False(NoticeShown);
        Assert.Equal(1, BadgeShown(eDISPLAY_TYPE.MY));
        Assert.Same(Popup.multiSprite[1], Display.userKJ[0].multiImage!.Sprite);
        Assert.Equal(0, BadgeShown(eDISPLAY_TYPE.NEXT));
    }

    [Fact]
    public void Effects_reach_the_count_only_while_the_mission_is_kungjjak()
    {
        Seat(eSUN_TYPE.SUN);
        // Another mission type is open, so the jjak must leave the count at 1 and make no sound.
        Feed(Info(eMISSION_TYPE.TWO, justShow: true));
        Settle();
        Audio.ClearCalls();
        Jjak(eDISPLAY_TYPE.MY, true);
        Assert.Equal(1, Popup.GetKungjjakMulti(eDISPLAY_TYPE.MY));
        Assert.Empty(Audio.Calls);
    }
}
