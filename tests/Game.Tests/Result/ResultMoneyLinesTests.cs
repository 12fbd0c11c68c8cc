/*
 * Plays one finished hand on the program's table and checks the texts drawn under the result's
 * money. The constructor seats two players. The theory then feeds an optional mission with its
 * outcome, followed by the result, and lets time run so the popup has drawn itself. The check
 * reads the host's draw list, not the popup's objects: it picks out the fund, mission and score
 * texts, looks for the expected ones and compares their boxes pairwise through Overlap.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Presentation;
using Xunit;

namespace Matgo.Tests.Game.Result;

/// <summary>The lines under the result's money, on the table the program builds (its mission layer included).</summary>
public sealed class ResultMoneyLinesTests : PresentationTest
{
    private const long Me = SampleHand.Me, Other = SampleHand.Opponent;

    public ResultMoneyLinesTests()
    {
        var room = SampleHand.RoomInfo();
        Feed(room, SampleHand.Silent(false), SampleHand.User(Me, "나", 1000), SampleHand.User(Other, "상대", 2000));
        Run(1f);
    }

    /// <summary>Which lines show, by case, and that none of them is drawn over another or over the score.</summary>
    [Theory]
    [InlineData("won with a mission", "이벤트 기금 적립 3.5%", "미션 +30만냥")]
    [InlineData("won without a mission", "이벤트 기금 적립 3.5%", null)]
    [InlineData("lost a mission", null, "미션 -30만냥")]
    public void The_event_fund_and_mission_lines_under_the_money_never_overlap_each_other_or_the_score(string name, string? fund, string? mission)
    {
        // The case name carries the outcome: its prefix decides the winner, the side that
        // completes the mission and the side listed as paying for it.
        bool won = name.StartsWith("won", StringComparison.Ordinal);
        if (mission != null)
        {
            Feed(new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = new SC_MissionInfo { Type = eMISSION_TYPE.TWO, Multi = 3, Id1 = 4, Id2 = 20, Justshow = false } });
            // A lost hand gives the mission to the opponent and lists the player as paying
            // 300,000, which the popup writes as "-30만냥" (30 times 10,000).
            Feed(new SC_Request
            {
                Type = eSC_TYPE.MissionUpdate,
                Missionupdate = new SC_MissionUpdate
                {
                    State = eMISSION_STATE.SUCCESS, Success_gsn = won ? Me : Other, Money = 300_000,
                    Card1 = eMISSION_CARD_STATE.SUNNEXT_CARD, Card2 = eMISSION_CARD_STATE.SUNNEXT_CARD,
                    LoseMoneyList = [new thEventMoney { Gsn = won ? Other : Me, Money = 300_000 }],
                },
            });
            Run(3f);
        }
        var mine = new thResultData { Gsn = Me, Score = 7, Multi = 2, Resultmoney = 480_000, Level = 3, Exp_percent = 40, Dealerpee = 350 };
        var other = new thResultData { Gsn = Other, Score = 7, Multi = 2, Resultmoney = 480_000, Level = 3, Exp_percent = 40 };
        Feed(new SC_Request
        {
            Type = eSC_TYPE.ReqResult, Serial = 40,
            Reqresult = new SC_ReqResult { WinnerGsn = won ? Me : Other, ResultType = eGAME_RESULT.NORMAL, SunResult = mine, SunnextResult = other },
        });
        Run(2f);
        // Fully transparent texts are dropped, so a line that is present but faded out counts
        // neither as shown nor as overlapping. The ending "점" brings the score in.
        var lines = Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Color.A > 0 && c.Text is { Length: > 0 } t
            && (t.StartsWith("이벤트 기금", StringComparison.Ordinal) || t.StartsWith("미션 ", StringComparison.Ordinal) || t.EndsWith('점'))).ToList();
        Assert.Equal(fund != null, lines.Any(l => l.Text == fund));
        Assert.Equal(mission != null, lines.Any(l => l.Text!.StartsWith(mission ?? "\0", StringComparison.Ordinal)));
        for (int i = 0; i < lines.Count; i++)
            for (int j = i + 1; j < lines.Count; j++)
                Assert.False(Overlap(lines[i], lines[j]), $"\"{lines[i].Text}\" at {lines[i].Position} {lines[i].Size} is drawn over \"{lines[j].Text}\" at {lines[j].Position} {lines[j].Size}");
    }

    private static bool Overlap(DrawCommand a, DrawCommand b)
    {
        // Position is where the origin lands, so subtracting Origin gives the upper left corner.
        // The comparisons are strict: a box ending at 20 and one starting at 20 touch without
        // overlapping.
        Vector2 a0 = a.Position - a.Origin, b0 = b.Position - b.Origin;
        return a0.X < b0.X + b.Size.X && b0.X < a0.X + a.Size.X && a0.Y < b0.Y + b.Size.Y && b0.Y < a0.Y + a.Size.Y;
    }
}
