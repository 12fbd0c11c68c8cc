/*
 * Checks how the bak marks on a three-seat table look while the go-or-stop question is open, once
 * it is answered, and when a mark is switched off. Requests go in through the base class's Send,
 * which runs a frame so that panels and popups react. The player's choice is a click on the
 * popup's button, and the reply is read back from Answers.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Widgets;

/// <summary>The Go-Stop table: three seat panels, bak marks dimmed while the player decides go or stop.</summary>
public sealed class ThreeSeatTableTests : TableTwoTest
{
    public ThreeSeatTableTests() : base(seats: 3) => Scene.GameType = eGAME_TYPE.GOSTOP;

    [Fact]
    public void Go_stop_dims_the_bak_marks_that_do_not_score_and_a_go_restores_them()
    {
        Assert.NotNull(SeatPanel.Of(eDISPLAY_TYPE.OTHER));
        foreach (var seat in new[] { eDISPLAY_TYPE.MY, eDISPLAY_TYPE.NEXT, eDISPLAY_TYPE.OTHER })
        {
            var g = SeatPanel.Of(seat)!.groupNoti!;
            g.BakCap = g.BakTen = g.BakPee = true;
        }
        // Only Bool_1 is true, and only the next seat's cap mark stays white; its ten and pee
        // marks dim, as do all three of the player's own.
        Send(Req(12, new SC_ReqGeneral { Type = eREQANS_TYPE.GOSTOP, Int16_1 = 1, Bool_1 = true, Bool_2 = false, Bool_3 = false }));

        var dim = SeatPanel.Of(eDISPLAY_TYPE.MY)!.groupNoti!.bakTextDimColor;
        var my = SeatPanel.Of(eDISPLAY_TYPE.MY)!.groupNoti!;
        var next = SeatPanel.Of(eDISPLAY_TYPE.NEXT)!.groupNoti!;
        Assert.Equal((dim, dim, dim), (my.bakCapText!.Color, my.bakTenText!.Color, my.bakPeeText!.Color));
        Assert.Equal((Color.White, dim, dim), (next.bakCapText!.Color, next.bakTenText!.Color, next.bakPeeText!.Color));

        Click(Noti.popup_GoStop.instance!, "고");
        Assert.Equal((Color.White, Color.White, Color.White), (my.bakCapText.Color, my.bakTenText.Color, my.bakPeeText.Color));
        Assert.True(Assert.Single(Answers).Bool_1);
    }

    [Fact]
    public void A_bak_mark_turning_off_on_a_go_stop_table_hides_at_the_end_of_its_disappearing()
    {
        var g = SeatPanel.Of(eDISPLAY_TYPE.NEXT)!.groupNoti!;
        g.BakPee = true;
        g.BakPee = false;
        // Switching the mark off only starts its disappearing animation, so the object is still
        // active here. It turns inactive once the frames have run past DisappearTime.
        Assert.True(g.bakPee!.ActiveSelf);
        Assert.Contains("NotiEffectBakPeeDisappear", g.played);
        Run(GroupNoti.DisappearTime + 0.1f);
        Assert.False(g.bakPee.ActiveSelf);
    }
}
