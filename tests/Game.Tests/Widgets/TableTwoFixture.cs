using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Play;

namespace Matgo.Tests.Game.Widgets;

/// <summary>The headless table, entered from a Matgo channel, with two players seated.</summary>
public abstract class TableTwoTest : TableTest
{
    protected TableTwoTest(int seats = 2) : base(seats: seats)
    {
        TableKit.Music = new TableMusicStandIn();
        SeatPlayers();
    }

    protected static TableMusicStandIn Music => (TableMusicStandIn)TableKit.Music;
    protected static NotiPopupLayer Noti => NotiPopupLayer.Instance!;

    protected static SC_Request Req(int serial, SC_ReqGeneral body) => new() { Type = eSC_TYPE.ReqGeneral, Serial = serial, Time = 5, Reqgeneral = body };

    protected static SC_Request Notify(eNOTIFY_GENERAL_TYPE kind, long money = 0) => new()
    {
        Type = eSC_TYPE.NotifyGeneral, Serial = 3, Time = 5, Notifygeneral = new SC_NotifyGeneral { Gsn = SampleHand.Opponent, Notify_enum = kind, Money = money },
    };

    /// <summary>Feeds and runs one frame so the dispatch loop hands the message to its receivers.</summary>
    protected void Send(params SC_Request[] requests)
    {
        Feed(requests);
        Frame();
    }

    /// <summary>Clicks the first active button named <paramref name="name"/> under <paramref name="root"/>.</summary>
    protected static void Click(SceneObject root, string name)
    {
        var button = root.GetComponentsInChildren<Button>(includeInactive: true).FirstOrDefault(b => b.SceneObject.Name == name)
            ?? throw new InvalidOperationException($"no button {name}");
        button.OnPointerClick(new PointerEventData());
    }

    protected IEnumerable<CS_AnsGeneral> Answers => SentOf(eCS_TYPE.AnsGeneral).Select(a => a.Ansgeneral!);

    protected static bool Open(InGameLayerBase.InGamePopupPrefab record) => record.isOpen && record.instance is { ActiveSelf: true };
}
