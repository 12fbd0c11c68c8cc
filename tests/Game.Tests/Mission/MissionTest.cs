using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Presentation;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>
/// A table with the real presentation and the mission layer; the player sits at the bottom and
/// plays first (slot SUN) or second (slot NEXT), so display positions and play-order slots differ.
/// </summary>
public abstract class MissionTest : PresentationTest
{
    protected const long Me = SampleHand.Me, Other = SampleHand.Opponent;

    private readonly string _webHost = QTL_Environment_0.Instance.GetWebHost();

    // A stamp piece's picture would come over a real socket from whatever web host an earlier test
    // left set, and its flight waits for it; with no host the drawn piece is there at once.
    protected MissionTest() => QTL_Environment_0.Instance.SetHost("web", "");

    public override void Dispose()
    {
        QTL_Environment_0.Instance.SetHost("web", _webHost);
        base.Dispose();
    }

    protected static MissionPopup Popup => MissionPopup.Instance ?? throw new InvalidOperationException("no mission panel");
    protected static MissionLayer Missions => MissionLayer.Instance!;
    protected static InGameNeighboursStandIn Mail => (InGameNeighboursStandIn)RunningTable.Neighbours;

    /// <summary>Seats both players with the player in the given play-order slot.</summary>
    protected void Seat(eSUN_TYPE mySlot)
    {
        var room = SampleHand.RoomInfo();
        room.Notifyroominfo!.Roomdata!.PlayerGsnList = mySlot == eSUN_TYPE.SUN ? [Me, Other] : [Other, Me];
        Feed(room, SampleHand.Silent(false), SampleHand.User(Me, "나", 1000), SampleHand.User(Other, "상대", 2000));
        Settle();
        Audio.ClearCalls();
    }

    /// <summary>The card state of a card taken by the seat of that slot.</summary>
    protected static eMISSION_CARD_STATE TakenBy(eSUN_TYPE slot) => (eMISSION_CARD_STATE)((int)slot + 1);

    protected static eSUN_TYPE SlotOf(long gsn) => UserInfoLayer.Instance!.GetSunType(gsn);

    protected static SC_Request Info(eMISSION_TYPE type, int multi = 2, bool justShow = false, thStampInfo? stamp = null, thFirstcome? firstCome = null)
    {
        var info = new SC_MissionInfo { Type = type, Multi = multi, Id1 = 4, Id2 = 20, Id3 = 36, Justshow = justShow };
        if (stamp != null) info.StampInfo = stamp;
        if (firstCome != null) info.Firstcome = firstCome;
        return new SC_Request { Type = eSC_TYPE.MissionInfo, Missioninfo = info };
    }

    protected static SC_Request Update(eMISSION_STATE state, eMISSION_CARD_STATE c1 = default, eMISSION_CARD_STATE c2 = default, eMISSION_CARD_STATE c3 = default,
        long successGsn = 0, long money = 0, bool justShow = false, List<thEventMoney>? lose = null, int[]? multis = null, thStampInfo? stamp = null)
    {
        var u = new SC_MissionUpdate { State = state, Card1 = c1, Card2 = c2, Card3 = c3, Success_gsn = successGsn, Money = money, Justshow = justShow };
        if (lose != null) u.LoseMoneyList = lose;
        if (multis != null) (u.Sun_multi, u.Sunnext_multi, u.Sunother_multi) = (multis[0], multis[1], multis.Length > 2 ? multis[2] : 0);
        if (stamp != null) u.StampInfo = stamp;
        return new SC_Request { Type = eSC_TYPE.MissionUpdate, Missionupdate = u };
    }

    protected IEnumerable<string> Texts() => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "");

    protected bool Drawn(string text) => Texts().Contains(text);

    protected static bool Shown(SceneObject? o) => o != null && o.IsAlive && o.ActiveInHierarchy;

    /// <summary>The piece landed on the point: the scaled panel leaves float noise in its world position.</summary>
    protected static void AssertLandedOn(Transform target, Transform piece) =>
        Assert.True(System.Numerics.Vector3.Distance(target.Position, piece.Position) < 0.01f, $"the piece is at {piece.Position}, not at {target.Position}");

    protected static bool NoticeOpen(bool success)
    {
        var layer = NotiPopupLayer.Instance!;
        return (success ? layer.noti_MissionSuccess : layer.noti_MissionFailed).isOpen;
    }
}
