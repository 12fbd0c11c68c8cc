using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

internal sealed class ManualClock : IMonotonicClock
{
    public long NowMilliseconds { get; set; } = 1_000;
}

/// <summary>
/// A headless client for one seat: it keeps what the room sends, runs the race streams on a
/// <see cref="TableMirror"/> and answers every request with a legal, seeded answer. Messages are
/// queued and answered after the room's call returns, as a real client's queue would.
/// </summary>
internal sealed class RoomDriver : IRoomPlayer
{
    private readonly Queue<SC_Request> inbox = new();
    private readonly Queue<CS_Answer> outbox = new();
    private readonly Random random;
    public readonly List<SC_Request> Received = new();
    public readonly List<CS_Answer> Sent = new();
    public readonly List<SC_ReqResult> Results = new();
    public readonly List<Dictionary<byte, byte>> EndPiles = new();
    public TableMirror Table = new();
    public MatgoRoom Room = null!;
    /// <summary>A room of another kind (a Go-Stop room) the driver sits in instead of <see cref="Room"/>.</summary>
    public IGameRoom? ThreeSeatRoom;
    private IGameRoom Target => ThreeSeatRoom ?? Room;
    public int HandsToPlay = int.MaxValue;
    /// <summary>Leave requests unanswered (for time-out tests).</summary>
    public bool Silent;
    /// <summary>Leaves its own turn requests to the test, answering everything else.</summary>
    public bool LeavesTurns;
    /// <summary>Lets each result run out its time, as a player reading it does.</summary>
    public bool WaitsAtResults;
    /// <summary>Goes silent from the first message this accepts (it is then left unanswered).</summary>
    public Func<SC_Request, bool>? GoQuietAt;
    public bool Removed;
    /// <summary>How many of the practice hands it is offered it starts (it waits for the real start at the others).</summary>
    public int Practices;

    public RoomDriver(long gsn, int seed)
    {
        Gsn = gsn;
        random = new Random(seed);
    }

    public long Gsn { get; }
    public SC_Request? LastRequest(eSC_TYPE type) => Received.LastOrDefault(r => r.Type == type);

    // A room with a database tells the result from the accounts' thread, maybe while the test's thread
    // still runs this client: what arrives is taken under the queue's lock.
    public void SendRoomMessage(byte[] contents)
    {
        var m = RoomCodec.Decode<SC_Request>(contents);
        lock (inbox)
        {
            Received.Add(m);
            inbox.Enqueue(m);
        }
    }

    private bool TryTake(out SC_Request m)
    {
        lock (inbox) return inbox.TryDequeue(out m!);
    }

    private bool Waiting
    {
        get { lock (inbox) return inbox.Count > 0; }
    }

    public void RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason reason)
    {
        Removed = true;
        Target.Leave(Gsn);
    }

    /// <summary>Joins the room and, as the table does once it exists, reports its level.</summary>
    public void JoinRoom()
    {
        Target.Join(this, []);
        SendLevel();
    }

    public void SendLevel() => Answer(new CS_Answer { Type = eCS_TYPE.GRCLevel, Grclevel = new CS_GRCLevel { Level = 0, StoreType = "PC" } });

    /// <summary>Where answers go when the room is not called directly (a gateway connection).</summary>
    public Action<byte[]>? Transport;
    private int mySlot;

    public void Answer(CS_Answer answer)
    {
        Sent.Add(answer);
        if (Transport is { } t) t(RoomCodec.Encode(answer));
        else Target.OnRoomMessage(Gsn, RoomCodec.Encode(answer));
    }

    /// <summary>
    /// Handles everything queued and sends the answers, until the room waits. <paramref name="afterBurst"/>
    /// runs whenever every message so far is handled and no answer is out, when the room must be at rest.
    /// </summary>
    public void Run(Action? afterBurst = null)
    {
        while (Waiting || outbox.Count > 0)
        {
            while (TryTake(out var m)) Handle(m);
            afterBurst?.Invoke();
            while (outbox.TryDequeue(out var a)) Answer(a);
        }
    }

    private void Reply(CS_Answer answer) => outbox.Enqueue(answer);

    private void Handle(SC_Request m)
    {
        if (!Silent && GoQuietAt?.Invoke(m) == true) Silent = true;
        switch (m.Type)
        {
            case eSC_TYPE.NotifyRoomInfo when m.Notifyroominfo!.Roomdata!.PlayerGsnList is [not -1, ..] players:
                mySlot = players.IndexOf(Gsn);
                break;
            case eSC_TYPE.RaceStream:
                Table.Run(m.Racestream!.Data!);
                break;
            case eSC_TYPE.ReqStart:
                Ack(m);
                // Another seat's start request only tells that seat is awaited; a practice hand is played only when asked.
                if (!Silent && m.Reqstart!.Gsn == Gsn && (m.Reqstart.Type != eSTART_TYPE.TRAINING || Practices-- > 0)) Reply(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = m.Serial, Startgame = new CS_StartGame { Type = m.Reqstart!.Type } });
                break;
            case eSC_TYPE.SunGame when m.Sungame!.Command == eSUNGAME_COMMAND.READY:
                Ack(m);
                if (!Silent) Reply(new CS_Answer { Type = eCS_TYPE.SunGame, Serial = m.Serial, Sungame = new CS_SunGame { Gsn = Gsn, Select = random.Next(5) } });
                break;
            case eSC_TYPE.ReqSelectCard:
                Ack(m);
                if (m.Reqselectcard!.Gsn == Gsn && !Silent && !LeavesTurns) Reply(CardFor(m));
                break;
            case eSC_TYPE.ReqGeneral:
                Ack(m);
                if (!Silent)
                {
                    var g = m.Reqgeneral!;
                    Reply(new CS_Answer
                    {
                        Type = eCS_TYPE.AnsGeneral, Serial = m.Serial,
                        Ansgeneral = new CS_AnsGeneral
                        {
                            Type = g.Type, Gsn = Gsn, Bool_1 = random.Next(2) == 0,
                            Bool_2 = g.Type == eREQANS_TYPE.CHOICE && g.Bool_1,
                        },
                    });
                }
                break;
            case eSC_TYPE.ReqResult:
                Ack(m);
                Results.Add(m.Reqresult!);
                EndPiles.Add(Table.Snapshot());
                if (!Silent && !WaitsAtResults)
                    Reply(new CS_Answer
                    {
                        Type = eCS_TYPE.AnsResult, Serial = 0,
                        Ansresult = new CS_AnsResult { Gsn = Gsn, MoreGame = Results.Count < HandsToPlay },
                    });
                break;
        }
    }

    /// <summary>The room's number of the pile this seat's hand lies in.</summary>
    public byte MyHandPile => RacePile.Hand(mySlot);

    /// <summary>A card of the hand, as the mirror holds it, for the turn request.</summary>
    public CS_Answer CardFor(SC_Request turn)
    {
        var mine = Table.Pile.Where(p => p.Value == MyHandPile).Select(p => p.Key).Order().ToList();
        Assert.NotEmpty(mine);
        var index = mine[random.Next(mine.Count)];
        return new CS_Answer
        {
            Type = eCS_TYPE.AnsSelectCard, Serial = turn.Serial,
            Ansselectcard = new CS_AnsSelectCard { Gsn = Gsn, Card_idx = index, Timeouted = false },
        };
    }

    private void Ack(SC_Request m) =>
        Reply(new CS_Answer { Type = eCS_TYPE.AnsAck, Serial = m.Serial, Ansack = new CS_AnsAck { Type = m.Type, Time = m.Time } });

    /// <summary>The mirror holds every card where the room has it, and shows this seat exactly its own hand's faces.</summary>
    public void AssertTableMatchesRoom(int seat)
    {
        var view = Room.View!;
        var hand = Room.Hand!;
        Assert.Equal(view.Piles().OrderBy(p => p.Key), Table.Pile.OrderBy(p => p.Key));
        foreach (var c in hand.Hand(seat)) Assert.Equal(c.id, Table.Face[view.IndexOf(c)]);
        foreach (var c in hand.Hand(1 - seat)) Assert.Equal(tHWATU_ID.BACK.id, Table.Face[view.IndexOf(c)]);
        foreach (var c in hand.Floor.Concat(hand.Captured(0)).Concat(hand.Captured(1)))
            Assert.Equal(c.id, Table.Face[view.IndexOf(c)]);
    }
}
