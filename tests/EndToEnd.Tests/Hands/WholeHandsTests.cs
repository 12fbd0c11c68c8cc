using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>Counts what the room sends the player and what it has finished handling, so the test knows when both ends are at rest.</summary>
internal sealed class CountingRoomFactory(MatgoRoomFactory inner) : IGameRoomFactory
{
    public readonly List<CountingRoom> Rooms = new();

    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption)
    {
        var room = new CountingRoom((MatgoRoom)inner.Create(roomId, categoryId, roomOption));
        lock (Rooms) Rooms.Add(room);
        return room;
    }
}

internal sealed class CountingRoom(MatgoRoom inner) : IGameRoom
{
    private int sent, handled;

    public MatgoRoom Inner => inner;
    public int SentToPlayer => Volatile.Read(ref sent);
    public int Handled => Volatile.Read(ref handled);
    public long RoomId => inner.RoomId;
    public int CategoryId => inner.CategoryId;
    public int PlayerCount => inner.PlayerCount;
    public bool IsFull => inner.IsFull;

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => inner.Join(new Counted(this, player), userInfo);
    public void Leave(long gsn) => inner.Leave(gsn);

    public void OnRoomMessage(long gsn, byte[] contents)
    {
        inner.OnRoomMessage(gsn, contents);
        Interlocked.Increment(ref handled);
    }

    private sealed class Counted(CountingRoom owner, IRoomPlayer player) : IRoomPlayer
    {
        public long Gsn => player.Gsn;

        public void SendRoomMessage(byte[] contents)
        {
            Interlocked.Increment(ref owner.sent);
            player.SendRoomMessage(contents);
        }

        public void RemoveFromRoom(ujq.qrv.protocol.RemoveUserReason reason) => player.RemoveFromRoom(reason);
    }
}

/// <summary>
/// The real client against an embedded LocalServer over TCP: platform manager, room link and the
/// card table (with its prompts) on the headless engine and a manual frame clock, playing whole
/// hands on auto play against the room's robot. Only the network is waited for, with a deadline.
/// The start request and the result have no screen yet; a small receiver answers them (next hand
/// while hands remain).
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class WholeHandsTests : IDisposable
{
    private const int Hands = 20;
    private const float Dt = 1 / 30f;

    private readonly string folder = Directory.CreateTempSubdirectory("matgo-e2e-hands-").FullName;
    private readonly string records;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> roomLog = new();
    private readonly MatgoRoomFactory rooms;
    private readonly CountingRoomFactory counting;
    private readonly MemoryRoomAccounts accounts = new();
    private readonly LocalServerHost server;
    private EngineHost? host;

    public WholeHandsTests()
    {
        records = Path.Combine(folder, "records");
        rooms = new MatgoRoomFactory(new MatgoRoomOptions
        {
            Seed = 20261218, Accounts = accounts, RecordDirectory = records, Log = roomLog.Enqueue,
        }, pumpIntervalMs: 0);
        counting = new CountingRoomFactory(rooms);
        server = LocalServerHost.Start(new LocalServerOptions
        {
            DatabaseFolder = Path.Combine(folder, "db"), RoomFactory = counting, ServeContent = false, ServePortal = false,
        });
        ResetTable();
        CoreServices.Loading = new LoadingService();
        CoreServices.Connection = new QRVConnectionFacade();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment.ResetInstance();
        QRV_CLIENT_HELPER.ClientFactory = () => QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        QRVManager.ResetProcessState();
        QRVHandle_0.ResetNavigation();
        Loading_0.ClearAll();
    }

    private void ResetTable()
    {
        GameData.Reset();
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        TestServices.Reset();
        tCARD_INDEX.CurrentMax = 64;
        InGameHistory.Instance = new InGameHistory(folder);
    }

    /// <summary>The client gone: link, connection, the run-wide manager and the host.</summary>
    private void StopClient()
    {
        RoomLink.Current?.Close();
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        QRVManager.ResetProcessState();
        host?.Shutdown();
        host = null;
    }

    public void Dispose()
    {
        StopClient();
        server.Stop();
        rooms.Dispose();
        ProgramBoot.Reset();
        TestServices.Reset();
        GameData.Reset();
        tCARD_INDEX.CurrentMax = 64;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
    }

    private void Frame() => host!.Frame(Dt, InputSnapshot.Idle());

    private static void Until(Func<bool> condition, Action step, int timeoutMs = 10000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException("condition not met");
            step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    private long LogIn()
    {
        var guest = server.Accounts.CreateGuest();
        var helper = QRVManager.QRVHelper;
        var versioned = false;
        var loggedIn = false;
        helper.AddAnsCallBack(AnsMessageType.AnsVersion, _ => versioned = true);
        helper.AddAnsCallBack(AnsMessageType.NtfLoginComplete, _ => loggedIn = true);
        Assert.True(helper.Connect("127.0.0.1", server.TcpPort));
        Until(() => helper.IsConnected, Frame);
        helper.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 });
        Until(() => versioned, Frame);
        helper.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|{\"param_1\":\"Q1.0\",\"quiln_plus\":\"" + guest.AccessToken + "\",\"asset_req_kick\":\"no\",\"app_id\":554,\"udid\":\"e2e\"}",
        });
        Until(() => loggedIn, Frame);
        return guest.Gsn;
    }

    /// <summary>Where each card index lies on the table, in the room's pile numbers.</summary>
    private static Dictionary<byte, byte> TablePiles(out Dictionary<byte, int> faces)
    {
        var dealer = DealerCtrlLayer.Instance!;
        var map = InGameScene.Instance!.fromGRC.deckIDMap;
        var piles = new Dictionary<byte, byte>();
        faces = new Dictionary<byte, int>();
        foreach (var (id, deck) in dealer.dicDeck)
        {
            var serverPile = (byte)Array.IndexOf(map, id);
            foreach (var c in deck.deckList)
            {
                Assert.True(piles.TryAdd((byte)c.index, serverPile), $"card {c.index} lies in two piles");
                faces[(byte)c.index] = c.id;
            }
        }
        return piles;
    }

    private static bool TableAtRest()
    {
        var scene = InGameScene.Instance;
        var dealer = DealerCtrlLayer.Instance;
        if (scene == null || dealer == null) return false;
        var from = scene.fromGRC;
        return !from.IsLoopRunning && from.QueuedCount == 0
            && !dealer.cardList.Any(c => Tweens.IsTweening(c) || Tweens.IsTweening(c.container));
    }

    private static void AssertTableMatchesRoom(MatgoRoom room, int checkNo)
    {
        var view = room.View!;
        var hand = room.Hand!;
        var piles = TablePiles(out var faces);
        var expected = view.Piles();
        Assert.True(expected.OrderBy(p => p.Key).SequenceEqual(piles.OrderBy(p => p.Key)),
            $"check {checkNo}: table and room differ at " + string.Join(", ", expected.Keys.Union(piles.Keys)
                .Where(k => !expected.TryGetValue(k, out var e) || !piles.TryGetValue(k, out var t) || e != t)
                .Select(k => $"{k}: room {(expected.TryGetValue(k, out var e) ? e : -1)} table {(piles.TryGetValue(k, out var t) ? t : -1)}")));
        foreach (var c in hand.Hand(MatgoRoom.PlayerSeat).Concat(hand.Floor).Concat(hand.Captured(0)).Concat(hand.Captured(1)))
            Assert.Equal(c.id, faces[view.IndexOf(c)]);
        if (!hand.IsOver)
            foreach (var c in hand.Hand(MatgoRoom.RobotSeat)) Assert.Equal(tHWATU_ID.BACK.id, faces[view.IndexOf(c)]);
    }

    /// <summary>Twenty hands on auto play (the room plays the timed-out turns), and a few where the player plays seeded number keys.</summary>
    [Theory]
    [InlineData(Hands, true)]
    [InlineData(6, false)]
    public void Whole_hands_keep_the_table_on_the_rooms_piles_end_in_the_rules_results_and_replay_from_their_recordings(int hands, bool autoPlay)
    {
        var keys = new Random(7);
        host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(folder, "engine") }, 1280, 720);
        // The table runs on the layers the program installs.
        ProgramBoot.Install(host, server, folder);
        var manager = QRVManager.Instance!;
        manager.currentSerevrInfo = new ServerInfo { Domain = "http://127.0.0.1:1" };
        manager.Initialize();
        Loading_0.CheckRoot();
        var gsn = LogIn();
        GameData.userInfo.gsn = gsn;

        var link = RoomLink.Open();
        var joined = false;
        new QRVHandle().ReqCreateAndJoinRoom(302, "{}", "", a =>
        {
            Assert.Equal(ErrorCode.Success, ((AnsCreateAndJoinRoom)a).Result.Code);
            joined = true;
        });
        Until(() => joined, Frame);
        var room = Assert.Single(counting.Rooms);

        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        if (autoPlay) InGameServices.AutoPlay.EnableUserAutoPlay(false);
        var results = new List<SC_ReqResult>();
        var endPiles = new List<Dictionary<byte, byte>>();
        var moneyBefore = new List<long[]>();
        var rulePoints = new List<int?>();
        long[] money = [room.Inner.SeatMoney(0), room.Inner.SeatMoney(1)];
        scene.toGRC.SendFailed = (a, e) => throw new InvalidOperationException($"{a.Type} not sent", e);
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqStart, r =>
        {
            scene.toGRC.SendStart(r.Reqstart!.Type, r.Serial);
            return 0;
        });
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqResult, r =>
        {
            results.Add(r.Reqresult!);
            // The points the rules give the winner's piles and goes, read while the room waits for this answer.
            var h = room.Inner.Hand!;
            var o = room.Inner.Outcomes[^1];
            rulePoints.Add(o.Kind == MatgoEndKind.Stop ? h.ScoreOf(o.Winner).Total + h.GoCount(o.Winner) * h.Rules.GoPoints : null);
            endPiles.Add(TablePiles(out _));
            moneyBefore.Add(money);
            money = [room.Inner.SeatMoney(0), room.Inner.SeatMoney(1)];
            scene.toGRC.SendResult(results.Count < hands, false, false);
            return 0;
        });

        // Each go/stop offer names the go it asks about, and the prompt shows that number.
        var goOffers = new List<(int shown, int goes)>();
        var goTexts = new HashSet<string>();
        scene.fromGRC.RegistReceiver(eSC_TYPE.ReqGeneral, r =>
        {
            if (r.Reqgeneral is { Type: eREQANS_TYPE.GOSTOP } g) goOffers.Add((g.Int16_1, room.Inner.Hand!.GoCount(MatgoRoom.PlayerSeat)));
            return 0;
        });

        var watch = Stopwatch.StartNew();
        int checks = 0, lastChecked = -1, keyPlays = 0;
        while (results.Count < hands)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(50), $"{results.Count} hands after 50 s");
            Frame();
            if (NotiPopupLayer.Instance?.popup_GoStop is { isOpen: true, instance: { } open } && open.GetComponent<NotiPopup_GoStop>()?.goText is { } shownGo)
                goTexts.Add(shownGo.Value);
            bool quiet = link.Received == room.SentToPlayer && link.Sent == room.Handled && link.Waiting == 0;
            if (!quiet || !TableAtRest() || room.Inner.View == null)
            {
                Thread.Sleep(0);
                continue;
            }
            if (link.Received != lastChecked)
            {
                AssertTableMatchesRoom(room.Inner, checks);
                checks++;
                lastChecked = link.Received;
            }
            if (!autoPlay && InGameServices.Effects.isActiveMyTimer())
            {
                var playable = MyHandLayer.Instance!.cardEvents.Where(e => e.hasEvent && e.eventCard != null).ToList();
                Assert.NotEmpty(playable);
                playable[keys.Next(playable.Count)].OnKeyboardInput();
                keyPlays++;
            }
        }

        Assert.All(goOffers, o => Assert.Equal(o.goes + 1, o.shown));
        if (goOffers.Any(o => o.goes == 0)) Assert.Contains("1고", goTexts);
        Assert.False(InGameServices.AutoPlay.isReSync);
        Assert.DoesNotContain(roomLog, l => l.Contains("resync", StringComparison.Ordinal));
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal));
        Assert.True(checks >= 3 * hands, $"only {checks} checks");
        Assert.Contains(room.Inner.Outcomes, o => o.Kind == MatgoEndKind.Stop);
        if (!autoPlay) Assert.True(keyPlays > 5 * hands, $"only {keyPlays} cards played by key");

        // Each result carries the rules' amounts.
        Assert.Equal(hands, room.Inner.Outcomes.Count);
        for (int i = 0; i < hands; i++)
        {
            var r = results[i];
            var o = room.Inner.Outcomes[i];
            var mine = r.SunResult!.Gsn == gsn ? r.SunResult : r.SunnextResult!;
            Assert.Equal(gsn, mine.Gsn);
            Assert.Equal(Math.Abs(o.MoneyChange[0]), mine.Resultmoney);
            Assert.Equal(0, o.MoneyChange.Sum());
            Assert.Equal(o.Winner < 0 ? -1 : room.Inner.SeatGsn(o.Winner), r.WinnerGsn);
            if (o.Settlement is { } s && o.Winner >= 0)
            {
                var win = r.SunResult!.Gsn == r.WinnerGsn ? r.SunResult : r.SunnextResult!;
                Assert.Equal(s.Points, (long)win.Score * win.Multi);
                if (rulePoints[i] is { } points) Assert.Equal(points, win.Score);
                Assert.Equal(Math.Min((long)s.Points * rooms.Options.MoneyPerPoint, moneyBefore[i][1 - o.Winner]), o.MoneyChange[o.Winner]);
            }
            else Assert.All(o.MoneyChange, c => Assert.Equal(0, c));
        }
        Assert.Equal(accounts.Load(gsn).Money, MemoryRoomAccounts.DefaultStartingMoney + room.Inner.Outcomes.Sum(o => o.MoneyChange[0]));

        // Each recorded hand replays on a fresh table to the pile the live table ended on.
        StopClient();
        var files = Directory.GetFiles(records, "*" + HandRecorder.Extension).Order().ToArray();
        Assert.Equal(hands, files.Length);
        for (int i = 0; i < files.Length; i++)
        {
            ResetTable();
            host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(folder, "engine") }, 1280, 720);
            var recs = TableReplay.Load(files[i]);
            var player = TableReplay.Open(recs);
            int frames = 0;
            while (!(player.Finished && TableAtRest()))
            {
                Assert.True(++frames < 60 * 60 * 5, $"replay {i} stopped at record {player.Fed} of {recs.Count}");
                Frame();
            }
            Assert.DoesNotContain(((RecordingRoomMessageLink)InGameServices.Room).SentAnswers(), a => a.Type == eCS_TYPE.ReSync);
            Assert.Equal(endPiles[i].OrderBy(p => p.Key), TablePiles(out _).OrderBy(p => p.Key));
            host.Shutdown();
            host = null;
        }
    }
}
