using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>
/// The result over the live head-up layers: the player's own auto play (told to the room) leaves at
/// the result, while the room's locked auto play leaves the seat to the room's record.
/// </summary>
public sealed class ResultAutoReserveTests : HudTest
{
    public ResultAutoReserveTests() => ResultSeams.CanReEnter = () => false;

    public static TheoryData<string, bool, string, string> Cases => new()
    {
        // how auto play came on, the record's kickout, buttons shown, the countdown's answer
        { "own time-out", false, "exit", "exit" },
        { "room's lock", false, "exit confirm", "confirm" },
        { "own choice, then the room's lock", true, "exit", "exit" },
        { "own time-out, then the room's lock", false, "exit confirm", "confirm" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_auto_reservation_leaves_at_the_result_only_when_it_is_the_players_own(string how, bool kickout, string buttons, string countdown)
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        if (how.StartsWith("own time-out", StringComparison.Ordinal)) AutoLayer.EnableUserAutoPlay(true);
        if (how.StartsWith("own choice", StringComparison.Ordinal)) AutoLayer.EnableUserAutoPlay(false);
        if (how.EndsWith("room's lock", StringComparison.Ordinal)) Feed(AutoPlay(true, false));
        Frame();
        Assert.Equal(eINGAME_EXIT_STATE.RESERVED, Hud.GetExitReserved());

        var mine = new thResultData { Gsn = SampleHand.Me, Resultmoney = 700, Score = 7, Multi = 1, Kickout = kickout };
        var other = new thResultData { Gsn = SampleHand.Opponent, Resultmoney = 700 };
        Feed(new SC_Request
        {
            Type = eSC_TYPE.ReqResult, Serial = 60,
            Reqresult = new SC_ReqResult { WinnerGsn = SampleHand.Me, ResultType = eGAME_RESULT.NORMAL, SunResult = mine, SunnextResult = other },
        });
        Run(0.5f);
        var popup = ResultLayer.Instance!.resultPopup;
        var shown = new[] { ("exit", popup.exitBtn), ("confirm", popup.confirmBtn) }.Where(b => TableKit.Shown(b.Item2)).Select(b => b.Item1);
        Assert.Equal(buttons, string.Join(" ", shown));
        Assert.Equal(countdown, popup.countdownAnswer);
        // The result switches auto play off either way, and the exit button with it.
        Assert.False(AutoLayer.isAutoPlay);
        Assert.False(AutoLayer.lockedByRoom);
        Assert.Equal(eINGAME_EXIT_STATE.NONE, Hud.GetExitReserved());

        Run(10.2f);
        Assert.Equal(countdown == "confirm", Assert.Single(SentOf(eCS_TYPE.AnsResult)).Ansresult!.MoreGame);
    }
}
