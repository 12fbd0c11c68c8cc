/*
 * Follows a stamp piece from its card to the seat of the player who won it, and checks the clip
 * and picture-name rules beside it. The flight tests seat both players, feed a mission info with a
 * stamp, then an update whose stamp state names the winning slot, and run frames in between to see
 * the piece at each stage. Who wins decides whether the mascot mail and the player's own record
 * change, so one test lets the opponent win and another the player.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>A mission's stamp piece: it sits on its card, flies to the seat that won it and completes the stamp there.</summary>
public sealed class StampPieceTests : MissionTest
{
    /// <summary>
    /// StampCount is assigned only when `counted` is set; otherwise the message goes out without
    /// it.
    /// </summary>
    private static thStampInfo Stamp(eSTAMP_STATE state = eSTAMP_STATE.NORMAL, bool complete = false, bool counted = false)
    {
        var s = new thStampInfo { StampName = "1203", StampIndex = 2, StampPiece = eSTAMP_PIECE.B1, StampState = state, StampComplete = complete, StampSet = 4, StampType = 2, EndDate = 20270101 };
        if (counted) s.StampCount = 4;
        return s;
    }

    [Theory]
    [InlineData(eSUN_TYPE.SUN)]
    [InlineData(eSUN_TYPE.NEXT)]
    public void A_won_piece_flies_to_the_winners_seat_and_completes_the_stamp_there(eSUN_TYPE mySlot)
    {
        Seat(mySlot);
        Feed(Info(eMISSION_TYPE.TWO, stamp: Stamp()));
        Run(MissionContent.OpenLength + MissionPopup.PcMoveWait + 0.05f);
        var result = Popup.resultComponent!;
        // The stamp was sent with index 2, but in a TWO mission the popup holds index 0, so the
        // piece hangs on the first place, stamp[0].
        Assert.Equal(0, Popup.stampInfo!.StampIndex);
        Assert.Same(result.stamp[0].Transform, result.stampObj!.Transform.Parent);

        // The other seat takes both cards and the piece: its slot names the state.
        var won = (eSTAMP_STATE)((int)SlotOf(Other) + 1);
        var taken = TakenBy(SlotOf(Other));
        Feed(Update(eMISSION_STATE.SUCCESS, taken, taken, successGsn: Other, money: 500, stamp: Stamp(won, complete: true, counted: true)));
        // Short enough to catch the piece in flight: it has left its card for the layer's moving
        // position, but the completed stamp is not drawn yet.
        Run(0.1f);
        Assert.Same(Missions.stampMovingPosition!.Transform, result.stampObj!.Transform.Parent);
        var seat = UserInfoLayer.Instance!.GetUserInfo(Other)!;
        var piece = result.stampPiece!;
        // The winner's seat's clip plays with both effects; the stamp completes only at its end.
        Assert.Equal(PostPiece.ClipOf(seat.displayType, false), piece.postAnimation!.CurrentState.Name);
        Assert.True(piece.effect01!.ActiveSelf && piece.effect02!.ActiveSelf);
        Assert.False(Drawn(PostComplete.Text));
        Run(PostPiece.FlightTime + 0.4f);
        Assert.False(piece.effect01.ActiveSelf || piece.effect02.ActiveSelf);
        AssertLandedOn(seat.Transform, result.stampObj.Transform);
        Assert.True(Drawn(PostComplete.Text));
        // The completed stamp is attached to the seat's profile node, or to the seat itself when
        // it has none.
        Assert.NotNull((seat.profileNode ?? seat.Transform).Find(PostComplete.ObjectName));
        // Not the player's piece: nothing counted in the mascot mail, the player's record untouched.
        Assert.Empty(Mail.Calls);
        Assert.False(GameData.userInfo.isStampComplete);
    }

    /// <summary>
    /// A portrait table adds _Vertical to the seat's clip name, and a NONE seat has no clip, which
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData(eDISPLAY_TYPE.MY, false, "Mission_Post_my")]
    [InlineData(eDISPLAY_TYPE.NEXT, false, "Mission_Post_next")]
    [InlineData(eDISPLAY_TYPE.OTHER, true, "Mission_Post_other_Vertical")]
    [InlineData(eDISPLAY_TYPE.MY, true, "Mission_Post_my_Vertical")]
    [InlineData(eDISPLAY_TYPE.NONE, false, null)]
    public void Each_seat_has_its_clip_and_an_upright_table_its_vertical_one(eDISPLAY_TYPE seat, bool portrait, string? clip) =>
        Assert.Equal(clip, PostPiece.ClipOf(seat, portrait));

    [Fact]
    public void A_piece_the_player_wins_is_counted_and_marks_the_record_complete()
    {
        Seat(eSUN_TYPE.NEXT);
        Feed(Info(eMISSION_TYPE.ONEBYONE3, justShow: true, stamp: Stamp()));
        // The mission is still GOING, so a piece can be won before the mission ends. The player
        // sits in slot NEXT, which is why GET_SUNNEXT makes the piece theirs.
        Feed(Update(eMISSION_STATE.GOING, c3: TakenBy(eSUN_TYPE.NEXT), successGsn: Me, money: 100, justShow: true,
            stamp: Stamp(eSTAMP_STATE.GET_SUNNEXT, complete: true, counted: true)));
        // No flight time is run here: with justShow set in both messages the piece is already on
        // the seat after 0.1.
        Run(0.1f);
        Assert.Equal(["UpdateStampPieceCount(4, 1203, B1, 20270101, 2)"], Mail.Calls);
        Assert.True(GameData.userInfo.isStampComplete);
        var me = UserInfoLayer.Instance!.GetUserInfo(Me)!;
        AssertLandedOn(me.Transform, Popup.resultComponent!.stampObj!.Transform);
    }

    /// <summary>
    /// Digits alone are not enough: 1203 passes, but the 17-digit name is refused like the empty
    /// one and those with a slash. A refused name also gets an empty address.
    /// </summary>
    [Theory]
    [InlineData("1203", true)]
    [InlineData("../x", false)]
    [InlineData("12/3", false)]
    [InlineData("", false)]
    [InlineData("12345678901234567", false)]
    public void Only_a_decimal_stamp_name_names_a_picture(string name, bool named)
    {
        Assert.Equal(named, PostImageDownLoader.IsStampName(name));
        if (!named) Assert.Equal("", PostImageDownLoader.AddressOf(name));
    }
}
