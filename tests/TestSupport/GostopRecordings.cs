using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using QRV;

namespace Matgo.Tests.Support;

/// <summary>
/// Go-Stop hands recorded by LocalServer's hand recorder, played in a room of their own by a scripted
/// player seat: it starts, picks the first card, plays the first card of its hand, goes once and then
/// stops, says yes to every other question and leaves at the result. The guests are the room's robots.
/// </summary>
public static class GostopRecordings
{
    public const long PlayerGsn = 4_000_001;

    internal sealed class Clock : IMonotonicClock
    {
        public long NowMilliseconds { get; set; } = 1_000;
    }

    internal sealed class ScriptedPlayer(Func<IGameRoom> room, Func<short> card, Clock clock) : IRoomPlayer
    {
        private readonly Queue<SC_Request> inbox = new();
        public bool Went, Asked;
        public long Gsn => PlayerGsn;
        public void SendRoomMessage(byte[] contents) => inbox.Enqueue(RoomCodec.Decode<SC_Request>(contents));
        public void RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason reason) => room().Leave(Gsn);

        private void Send(CS_Answer a) => room().OnRoomMessage(Gsn, RoomCodec.Encode(a));

        public void Run()
        {
            while (inbox.TryDequeue(out var m))
            {
                // A table takes its time over each message: the recording keeps a table's pace.
                clock.NowMilliseconds += 150;
                if (m.Serial != 0 && m.Type is eSC_TYPE.ReqStart or eSC_TYPE.ReqSelectCard or eSC_TYPE.ReqGeneral or eSC_TYPE.ReqResult)
                    Send(new CS_Answer { Type = eCS_TYPE.AnsAck, Serial = m.Serial, Ansack = new CS_AnsAck { Type = m.Type, Time = m.Time } });
                switch (m.Type)
                {
                    case eSC_TYPE.ReqStart:
                        Send(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = m.Serial, Startgame = new CS_StartGame { Type = m.Reqstart!.Type } });
                        break;
                    case eSC_TYPE.SunGame when m.Sungame!.Command == eSUNGAME_COMMAND.READY:
                        Send(new CS_Answer { Type = eCS_TYPE.SunGame, Serial = m.Serial, Sungame = new CS_SunGame { Gsn = Gsn, Select = 0 } });
                        break;
                    case eSC_TYPE.ReqSelectCard when m.Reqselectcard!.Gsn == Gsn:
                        Send(new CS_Answer { Type = eCS_TYPE.AnsSelectCard, Serial = m.Serial, Ansselectcard = new CS_AnsSelectCard { Gsn = Gsn, Card_idx = card() } });
                        break;
                    case eSC_TYPE.ReqGeneral when m.Reqgeneral!.Gsn == Gsn:
                        var g = m.Reqgeneral!;
                        bool yes = g.Type != eREQANS_TYPE.GOSTOP || !Went;
                        if (g.Type == eREQANS_TYPE.GOSTOP)
                        {
                            Asked = true;
                            Went |= yes;
                        }
                        Send(new CS_Answer
                        {
                            Type = eCS_TYPE.AnsGeneral, Serial = m.Serial,
                            Ansgeneral = new CS_AnsGeneral { Type = g.Type, Gsn = Gsn, Bool_1 = yes, Bool_2 = g.Type == eREQANS_TYPE.CHOICE && g.Bool_1 },
                        });
                        break;
                    case eSC_TYPE.ReqResult:
                        Send(new CS_Answer { Type = eCS_TYPE.AnsResult, Ansresult = new CS_AnsResult { Gsn = Gsn, MoreGame = false } });
                        break;
                }
            }
        }
    }

    /// <summary>
    /// Records the first hand, from seed <paramref name="firstSeed"/> on, in which the player is asked
    /// to go and some seat makes a ppeok; its file under <paramref name="directory"/>.
    /// </summary>
    public static string RecordGoAndPpeok(string directory, ulong firstSeed = 1) =>
        Record(directory, firstSeed, MissionOptions.None, "a go and a ppeok",
            (room, player) => room.Hand is { IsOver: true } hand && player.Asked && hand.Log.OfType<Ppeok>().Any() && hand.Outcome!.Kind == MatgoEndKind.Stop);

    /// <summary>
    /// Records the first hand, from seed <paramref name="firstSeed"/> on, whose three-card mission the
    /// two other seats each took a card of (so it failed); its file under <paramref name="directory"/>.
    /// </summary>
    public static string RecordMissionOfBothOthers(string directory, ulong firstSeed = 1) =>
        Record(directory, firstSeed, new MissionOptions { Chance = 1, Types = [eMISSION_TYPE.THREE], Multipliers = [3] }, "a mission of both other seats",
            (room, _) => room.Hand is { IsOver: true } hand && room.Mission?.LastUpdate is { } u
                && new[] { u.Card1, u.Card2, u.Card3 }.Where(c => c != eMISSION_CARD_STATE.FREE).Select(c => hand.SeatAt((int)c - 1)).Distinct().Order().SequenceEqual([1, 2]));

    /// <summary>The seat's lowest card, or its last filler when its hand is empty.</summary>
    internal static short FirstCard(IReadOnlyList<tHWATU_ID> hand, MatgoTableView view) =>
        (short)(hand.Count > 0 ? view.IndexOf(hand.OrderBy(c => c.id).First()) : view.Fillers(0)[^1]);

    private static string Record(string directory, ulong firstSeed, MissionOptions missions, string what, Func<GostopRoom, ScriptedPlayer, bool> wanted)
    {
        for (ulong seed = firstSeed; seed < firstSeed + 2000; seed++)
        {
            var dir = Path.Combine(directory, $"seed{seed}");
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            GostopRoom room = null!;
            var clock = new Clock();
            var player = new ScriptedPlayer(() => room, () => FirstCard(room.Hand!.Hand(0), room.View!), clock);
            room = new GostopRoom(1, 402, new MatgoRoomOptions
            {
                Seed = seed, Clock = clock, Accounts = new MemoryRoomAccounts(), MoneyPerPoint = 50, RecordDirectory = dir, RecordRun = "gostop",
                Missions = missions,
            });
            room.Join(player, """{"nickname":"나"}"""u8.ToArray());
            room.OnRoomMessage(PlayerGsn, RoomCodec.Encode(new CS_Answer { Type = eCS_TYPE.GRCLevel, Grclevel = new CS_GRCLevel { StoreType = "PC" } }));
            player.Run();
            var file = Directory.Exists(dir) ? Directory.GetFiles(dir, "*" + HandRecorder.Extension).SingleOrDefault() : null;
            if (wanted(room, player) && file != null) return file;
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        throw new InvalidOperationException($"no seed gave a hand with {what}");
    }
}
