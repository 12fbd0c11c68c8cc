/*
 * Checks the lines a three-seat Go-Stop result draws for the other two players. The constructor
 * builds the result layer itself and seats three players. Request then puts each record into the
 * message slot of the seat where its owner sits, which is the pairing the popup has to undo.
 * Describe turns each line back into a short text, so that a mix-up of nickname, money or bak
 * marks shows as a plain difference.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;
using Xunit;

namespace Matgo.Tests.Game.Result;

/// <summary>
/// The result of a three-seat hand: under the player's own line the popup draws one line for each
/// other player (won or lost, nickname, money, baks), paired with that seat's own record.
/// </summary>
public sealed class ThreeSeatResultTests : TableTest
{
    private const long Me = SampleHand.Me, B = 2002, C = 3003;

    public ThreeSeatResultTests() : base(seats: 3)
    {
        // Re-entry is pinned to false so that the move-room choice cannot depend on state outside
        // this test.
        ResultSeams.CanReEnter = () => false;
        Scene.GameType = eGAME_TYPE.GOSTOP;
        Layer = ResultViews.Build(Scene.Transform, TableBuilder.Landscape);
        Feed(new SC_Request
        {
            Type = eSC_TYPE.NotifyRoomInfo,
            Notifyroominfo = new SC_NotifyRoomInfo
            {
                Roomdata = new thRoomData
                {
                    UserGsnList = new List<long> { Me, B, C },
                    PlayerGsnList = new List<long> { Me, B, C },
                    Gametype = eGAME_TYPE.GOSTOP,
                    Moneyperpoint = 100,
                },
            },
        });
        Feed(SampleHand.Silent(false), SampleHand.User(Me, "나", 100_000), SampleHand.User(B, "영희", 200_000), SampleHand.User(C, "철수", 300_000));
        Settle();
    }

    private ResultLayer Layer { get; }

    private static thResultData Record(long gsn, long money, bool pibak = false, bool gwangbak = false, bool dokbak = false) =>
        new() { Gsn = gsn, Score = 7, Multi = 2, Resultmoney = money, Level = 3, Exp_percent = 40, D_bak_pee = pibak, D_bak_cap = gwangbak, D_bak_dok = dokbak };

    /// <summary>
    /// Sorts the records into the three slots by each seat's place, looked up by player number. A
    /// seated player without a record makes the dictionary lookup throw, so callers must pass one
    /// for each seat.
    /// </summary>
    private SC_Request Request(long winner, thResultData[] records)
    {
        var seats = UserInfoLayer.Instance!;
        var byGsn = records.ToDictionary(r => r.Gsn);
        var res = new SC_ReqResult { WinnerGsn = winner, ResultType = eGAME_RESULT.NORMAL };
        foreach (var seat in seats.userInfoList)
        {
            var r = byGsn[seat.userGsn];
            switch (seat.sunType)
            {
                case eSUN_TYPE.SUN: res.SunResult = r; break;
                case eSUN_TYPE.NEXT: res.SunnextResult = r; break;
                default: res.SunotherResult = r; break;
            }
        }
        return new SC_Request { Type = eSC_TYPE.ReqResult, Serial = 40, Reqresult = res };
    }

    /// <summary>
    /// The marks follow the order in which Describe adds them, with 독박 last whatever else is set.
    /// </summary>
    public static TheoryData<string, long, string, string> Cases => new()
    {
        // case, winner, each other line as "nickname mark money baks"
        { "the player wins", Me, "영희 패 -1400냥 피박", "철수 패 -2800냥 광박 독박" },
        { "the player loses", C, "영희 패 -1400냥 피박", "철수 승 +4200냥" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_other_player_has_a_line_with_its_own_record(string name, long winner, string first, string second)
    {
        // Records hold plain amounts; the popup adds the sign from who won. In both cases the two
        // losers' sums make up the winner's: 1,400 + 2,800 = 4,200.
        var records = winner == Me
            ? new[] { Record(Me, 4_200), Record(B, 1_400, pibak: true), Record(C, 2_800, gwangbak: true, dokbak: true) }
            : new[] { Record(Me, 2_800), Record(B, 1_400, pibak: true), Record(C, 4_200) };
        Feed(Request(winner, records));
        Run(0.5f);
        Frame();
        var texts = Host.DrawList.Texts().ToList();
        // Sorting makes the comparison independent of which line object serves which seat; 영희
        // sorts before 철수, as in the cases.
        var lines = Layer.resultPopup.resultUserInfo.Where(l => l.SceneObject.ActiveInHierarchy).Select(Describe).OrderBy(s => s).ToList();
        // SequenceEqual with a message is used so that a failure prints the case and the described
        // lines together.
        Assert.True(lines.SequenceEqual(new[] { first, second }), $"{name}: {string.Join(" | ", lines)}");
        foreach (var line in Layer.resultPopup.resultUserInfo)
            Assert.Contains(line.nickname!.Value, texts);
    }

    /// <summary>
    /// Reads the state of the line's objects and not the draw list. A "?" means that neither the
    /// win nor the lose mark shows, which no expected text contains.
    /// </summary>
    private static string Describe(ResultUserInfo l)
    {
        var parts = new List<string> { l.nickname!.Value, TableKit.Shown(l.win!.SceneObject) ? "승" : TableKit.Shown(l.lose!.SceneObject) ? "패" : "?" };
        // The money carries markup tags, which are stripped so that just the sign, the number and
        // the unit are compared.
        parts.Add(System.Text.RegularExpressions.Regex.Replace(l.money!.Value, "<[^>]+>", ""));
        // These three marks are judged by their opacity, as a mark may be present but dim; 독박 is
        // judged by whether its object shows.
        foreach (var (mark, word) in new[] { (l.gwangbak, "광박"), (l.mungbak, "멍박"), (l.pibak, "피박") })
            if (mark!.Color.A > 0.5f) parts.Add(word);
        if (TableKit.Shown(l.dokbak!.SceneObject)) parts.Add("독박");
        return string.Join(" ", parts);
    }
}
