using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;

namespace Matgo.Tests.Game.Result;

/// <summary>
/// A headless table with the result layer built over the recording stand-ins, the two seats seated
/// (the player leads: SUN), and helpers to make result records and requests.
/// </summary>
public abstract class ResultTest : TableTest
{
    protected const long Me = SampleHand.Me, Other = SampleHand.Opponent;

    protected ResultTest()
    {
        // The last room loading is process-wide; these tables came from none.
        ResultSeams.CanReEnter = () => false;
        Layer = ResultViews.Build(Scene.Transform, TableBuilder.Landscape);
        SeatPlayers();
        Settle();
    }

    protected ResultLayer Layer { get; }
    protected ResultPopup Popup => Layer.resultPopup;
    protected static InGameNeighboursStandIn Neighbours => (InGameNeighboursStandIn)InGameServices.Neighbours;

    /// <summary>The seats the table handed to the recent players, as "AddRecentPlayer(gsn,...)".</summary>
    protected static IEnumerable<string> RecentPlayersAdded => Neighbours.FriendsRecorder.Calls.Where(c => c.StartsWith("AddRecentPlayer(", StringComparison.Ordinal));

    protected static thResultData Record(long gsn, int score = 0, int multi = 1, long money = 1000) =>
        new() { Gsn = gsn, Score = score, Multi = multi, Resultmoney = money, Level = 3, Exp_percent = 40 };

    protected static SC_Request Request(long winner, thResultData mine, thResultData other, eGAME_RESULT type = eGAME_RESULT.NORMAL) => new()
    {
        Type = eSC_TYPE.ReqResult,
        Serial = 40,
        Reqresult = new SC_ReqResult { WinnerGsn = winner, ResultType = type, SunResult = mine, SunnextResult = other },
    };

    /// <summary>Feeds the result and runs frames until the opening clip has ended.</summary>
    protected void Open(SC_Request request)
    {
        Feed(request);
        Run(0.5f);
    }

    protected void OpenWin(thResultData? mine = null, thResultData? other = null) =>
        Open(Request(Me, mine ?? Record(Me, 7, 2), other ?? Record(Other)));

    protected void OpenLoss(thResultData? mine = null, thResultData? winner = null) =>
        Open(Request(Other, mine ?? Record(Me), winner ?? Record(Other, 7, 2)));

    protected IEnumerable<CS_AnsResult> Answers => SentOf(eCS_TYPE.AnsResult).Select(a => a.Ansresult!);

    protected static bool Shown(SceneObject? o) => TableKit.Shown(o);

    /// <summary>The texts of this frame's draw list.</summary>
    protected List<string> DrawnTexts()
    {
        Frame();
        return Host.DrawList.Texts().ToList();
    }

    protected void RoomData(Action<thRoomData> change)
    {
        var info = SampleHand.RoomInfo();
        change(info.Notifyroominfo!.Roomdata!);
        Feed(info);
        Settle();
    }
}
