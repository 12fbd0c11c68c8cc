using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Matgo.Tests.EndToEnd.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>
/// The room's clock run by the table's frames: the room's waits (turns, results, the play-on choice, guests)
/// and the table's countdowns pass together, so however slowly a loaded machine draws neither outruns the other.
/// It stands while a message is in flight, so a trip slowed by the load takes none of the room's time. The
/// rooms are pumped on the test's thread right after their time moved (their factory runs no pump thread):
/// a step the room takes on its own never runs while the test compares the table with the room.
/// </summary>
internal sealed class FrameRoomClock : IMonotonicClock
{
    private readonly ManualMonotonicClock clock = new(1_000_000);
    private double part;

    public long NowMilliseconds => clock.NowMilliseconds;

    /// <summary>
    /// Runs with the program's frames: it stands while a message is on its way between the table and
    /// the room (or the table waits for an answer), so a trip slowed by the load runs out neither
    /// side's countdowns, and else moves by the frame's time.
    /// </summary>
    public void Follow(BootedProgram program, CountingRoomFactory counting)
    {
        program.StandStill = () => !counting.Quiet(RoomLink.Current);
        program.ClockFollower = dt =>
        {
            Frame(dt);
            counting.Pump();
        };
    }

    /// <summary>One frame of the room's time passed.</summary>
    public void Frame(float dt)
    {
        part += dt * 1000.0;
        long whole = (long)part;
        part -= whole;
        clock.Advance(whole);
    }
}

/// <summary>
/// A guard against a hang that does not depend on speed: it fails only when nothing went either way
/// over the link for a long while, however long the whole run takes.
/// </summary>
internal sealed class StallGuard(Func<int> progress, TimeSpan limit)
{
    private readonly Stopwatch since = Stopwatch.StartNew();
    private int last = progress();

    /// <summary>Whether the link moved within the limit.</summary>
    public bool Moving()
    {
        int now = progress();
        if (now != last)
        {
            last = now;
            since.Restart();
        }
        return since.Elapsed < limit;
    }
}

/// <summary>Counts what the room sends the player and what it has finished handling, so the test knows when both ends are at rest.</summary>
internal sealed class CountingRoomFactory(MatgoRoomFactory inner) : IGameRoomFactory
{
    public readonly List<CountingRoom> Rooms = new();

    public IGameRoom Create(long roomId, int categoryId, byte[] roomOption)
    {
        var room = new CountingRoom((IPumpedRoom)inner.Create(roomId, categoryId, roomOption));
        lock (Rooms) Rooms.Add(room);
        return room;
    }

    /// <summary>What falls due on the rooms' clock: time-outs, guests, the play-on wait.</summary>
    public void Pump()
    {
        CountingRoom[] rooms;
        lock (Rooms) rooms = [.. Rooms];
        foreach (var r in rooms) r.Pump();
    }

    /// <summary>Whether nothing is in flight between the table's link and the last room made (true before either exists).</summary>
    public bool Quiet(RoomLink? link)
    {
        CountingRoom? room;
        lock (Rooms) room = Rooms.Count > 0 ? Rooms[^1] : null;
        return link == null || room == null || room.Quiet(link);
    }
}

internal sealed class CountingRoom(IPumpedRoom inner) : IGameRoom, IRoomEntryChoices
{
    public void TakeEntryChoice(long gsn, RoomEntryChoice choice) => (inner as IRoomEntryChoices)?.TakeEntryChoice(gsn, choice);

    private int sent, handled;

    public MatgoRoom Inner => (MatgoRoom)inner;
    /// <summary>Lets the room answer time-outs (a Matgo or a Go-Stop room).</summary>
    public void Pump() => inner.Pump();
    /// <summary>The room when it is a Go-Stop room.</summary>
    public GostopRoom Gostop => (GostopRoom)inner;
    public int SentToPlayer => Volatile.Read(ref sent);
    public int Handled => Volatile.Read(ref handled);

    /// <summary>
    /// Whether nothing is in flight between the link and this room: all it sent was taken, all the link
    /// sent was handled (what follows the player's leaving is dropped by the gateway, never handled).
    /// </summary>
    /// <remarks>
    /// Read between the room's steps: a step's state (a new hand's view) is in place before its last
    /// message is sent, so a link that has taken the messages sent so far is not quiet until the step ends.
    /// </remarks>
    public bool Quiet(RoomLink link) => inner.BetweenSteps(() =>
    {
        // Handled before sent: a message's replies are counted before it counts as handled, so a message
        // handled between the two reads cannot pass for one whose replies the table already took.
        int handled = Handled;
        int sentToPlayer = SentToPlayer;
        return link.Waiting == 0 && link.Received == sentToPlayer && (link.Sent == handled || PlayerCount == 0);
    });
    public long RoomId => inner.RoomId;
    public int CategoryId => inner.CategoryId;
    public int PlayerCount => inner.PlayerCount;
    public bool IsFull => inner.IsFull;

    public RoomJoinResult Join(IRoomPlayer player, byte[] userInfo) => inner.Join(new Counted(this, player), userInfo);
    public void Leave(long gsn) => inner.Leave(gsn);

    private readonly List<CS_Answer> answers = new();

    /// <summary>What the player's table sent the room, in order.</summary>
    public List<CS_Answer> Answers()
    {
        lock (answers) return [.. answers];
    }

    public void OnRoomMessage(long gsn, byte[] contents)
    {
        if (RoomCodec.TryDecode<CS_Answer>(contents, out var a, out _) && a != null)
            lock (answers) answers.Add(a);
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
/// card table with its head-up layers on the headless engine and a manual frame clock, playing
/// whole hands against the room's robot or a guest. The test answers no start request: it taps the
/// start button (robot rooms) or lets its five-second start answer (guest rooms), and plays cards and
/// prompts by seeded taps on the screen. Each result is answered on its popup, by a tap or its countdown.
/// Only the network is waited for, with a deadline.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed partial class WholeHandsTests : IDisposable
{
    private const float Dt = 1 / 30f;
    // The robot channel, a guest channel, and a guest channel whose room is made fast with a five-hand block.
    private const int RobotRoom = 305, GuestRoom = 302, FastGuestRoom = 301;
    private const string FastOption = "matgo_01{\"cid\":301,\"rmm\":10,\"gs\":2,\"bear\":2,\"gm\":1}";

    private readonly string folder = Directory.CreateTempSubdirectory("matgo-e2e-hands-").FullName;
    private readonly string records;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> roomLog = new();
    private readonly MatgoRoomFactory rooms;
    private readonly CountingRoomFactory counting;
    private readonly MemoryRoomAccounts accounts = new();
    private readonly FixedDeals fixedDeals = new();
    private readonly BootedProgram program;
    private readonly FrameRoomClock roomClock = new();
    // A recorded hand replayed on a host of its own, once the client is gone.
    private EngineHost? replay;

    private LocalServerHost server => program.Server;
    private EngineHost? host => replay ?? (program.Running ? program.Host : null);

    public WholeHandsTests()
    {
        records = Path.Combine(folder, "records");
        rooms = new MatgoRoomFactory(new MatgoRoomOptions
        {
            Seed = 20261218, Accounts = accounts, RecordDirectory = records, Log = RoomLine, Clock = roomClock,
            Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory()),
            GuestJoinDelayMs = 300, GuestStartMinMs = 100, GuestStartSpreadMs = 200,
            DealHand = fixedDeals.Deal,
        }, pumpIntervalMs: 0);
        counting = new CountingRoomFactory(rooms);
        program = TableClient.Program("hands", Dt, f => new LocalServerOptions
        {
            DatabaseFolder = Path.Combine(folder, "db"), Log = f.Log, RoomFactory = counting, ServeContent = false,
        });
        program.AfterServer = rooms.Dispose;
    }

    private void RoomLine(string line)
    {
        roomLog.Enqueue(line);
        program?.KeepServerLine(line);
    }

    private void ResetTable() => TableClient.ResetTable(folder);

    private void StopClient() => program.Stop();

    public void Dispose()
    {
        replay?.Shutdown();
        TableClient.Forget(program, folder);
    }

    private void Frame(InputSnapshot? input = null)
    {
        if (replay is null)
        {
            program.Frame(input);
            return;
        }
        program.CheckDeadline("replaying");
        replay.Frame(Dt, input ?? InputSnapshot.Idle());
    }

    /// <summary>
    /// A finger pressed and lifted on the middle of an element of the screen, when nothing lies over
    /// it there (a player waits for what covers it to go); false when it was covered.
    /// </summary>
    private bool TapOn(SceneObject target) => program.TapOn(target);

    private List<string> Texts => host!.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    private static void Until(Func<bool> condition, Action step, int timeoutMs = 10000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        TableDriver.Until(condition, step, timeoutMs, written);

    private long LogIn() => new TableDriver(program).LogIn();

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

    /// <summary>No card face or back of the deck is on the frame's draw list: the last hand's cards are gone from under the start button.</summary>
    private void AssertNoCardDrawn(int handsDone)
    {
        var faces = DealerCtrlLayer.Instance!.cardList.SelectMany(c => new[] { c.front.Sprite, c.back.Sprite })
            .Where(s => s != null).Select(s => (s!.Texture, s.Rect)).ToHashSet();
        var drawn = host!.DrawList.Commands.Count(c => c.Kind == DrawKind.Sprite && c.Color.A > 0 && c.Texture != null && faces.Contains((c.Texture, c.Source)));
        Assert.True(drawn == 0, $"after hand {handsDone} the start button shows over {drawn} cards of the table");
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

    /// <summary>The EFFECT and EVENT values of every race stream the player was sent in the recordings.</summary>
    private static (HashSet<eRACESTREAM_EFFECT> Effects, HashSet<eRACESTREAM_EVENT> Events) Shown(IEnumerable<string> files)
    {
        var effects = new HashSet<eRACESTREAM_EFFECT>();
        var events = new HashSet<eRACESTREAM_EVENT>();
        foreach (var file in files)
            foreach (var r in TableReplay.Load(file).Where(r => r.Direction == RoomStreamDirection.Server))
            {
                if (!RoomCodec.TryDecode<SC_Request>(r.Envelope, out var req, out _) || req is not { Type: eSC_TYPE.RaceStream, Racestream.Data: { } data }) continue;
                // Bytes from 224 up are commands: card indices and identities stay below them.
                for (int i = 0; i + 2 < data.Length; i++)
                {
                    if (data[i] == (byte)eRACESTREAM_COMMAND.EFFECT) effects.Add((eRACESTREAM_EFFECT)data[i + 2]);
                    else if (data[i] == (byte)eRACESTREAM_COMMAND.EVENT) events.Add((eRACESTREAM_EVENT)data[i + 2]);
                }
            }
        return (effects, events);
    }

    private void AssertEveryEffectAndEventShown(IEnumerable<string> files)
    {
        var (effects, events) = Shown(files);
        // Every effect the table's layers show for the room's readings, the rare ones from the fixed deals.
        eRACESTREAM_EFFECT[] wanted =
        [
            eRACESTREAM_EFFECT.NORMAL_HIT, eRACESTREAM_EFFECT.TEAR, eRACESTREAM_EFFECT.BOMB2, eRACESTREAM_EFFECT.BOMB3,
            eRACESTREAM_EFFECT.CONT_BBUCK1, eRACESTREAM_EFFECT.CONT_BBUCK2, eRACESTREAM_EFFECT.CONT_BBUCK3,
            eRACESTREAM_EFFECT.GOOD_START, eRACESTREAM_EFFECT.BAD_START,
        ];
        Assert.True(wanted.All(effects.Contains), "effects missing: " + string.Join(", ", wanted.Except(effects)));
        var missing = Enum.GetValues<eRACESTREAM_EVENT>().Except(events).ToList();
        Assert.True(missing.Count == 0, "events missing: " + string.Join(", ", missing));
    }

    /// <summary>What one run saw: results, the piles at each result, the table's answers and what the screen showed.</summary>
    private sealed class Run
    {
        public readonly List<SC_ReqResult> Results = new();
        public readonly List<Dictionary<byte, byte>> EndPiles = new();
        public readonly List<long[]> MoneyBefore = new();
        public readonly List<int?> RulePoints = new();
        public readonly HashSet<string> Shown = new();
        public readonly List<int> TurnLimits = new();
        public int Checks, CardTaps, StartTaps, PromptTaps, AutoStarts, ResultTaps, ResultCountdowns, ClearedStarts, DoubleUpTaps;
        public CountingRoom Room = null!;
        public RoomLink Link = null!;
        public long Gsn;
    }

    /// <summary>How the table is played: by taps; letting every countdown run out; the same, switching auto play off after each; three turns let run out that way, then taps.</summary>
    private enum Hands { Tap, TimeOut, TimeOutAndResume, TimeOutThenTap }

    /// <summary>
    /// Logs in, joins a room of the category and plays until <paramref name="done"/> says so;
    /// <paramref name="atResult"/> runs on each result popup once it opened, before it is answered.
    /// </summary>
    private Run Play(int category, int hands, Hands how, Func<Run, bool>? done = null, int seed = 7, Action<ResultLayer>? atResult = null, bool cannedLinesRejected = false)
    {
        var keys = new Random(seed);
        // The table runs on the layers the program installs.
        TableDriver.Boot(program, roomClock, counting);
        var run = new Run { Gsn = LogIn() };
        GameData.userInfo.gsn = run.Gsn;
        // The robot channel lets in only accounts holding a robot ticket.
        server.Seed($$"""{"accounts":[{"gsn":{{run.Gsn}},"effects":[{"eff_code":"class_robot","eff_value":50000000}]}]}""");

        run.Link = RoomLink.Open();
        ErrorCode? joined = null;
        program.Requests.ReqCreateAndJoinRoom(category, "{}", category == FastGuestRoom ? FastOption : "", a => joined = ((AnsCreateAndJoinRoom)a).Result.Code);
        Until(() => joined != null, () => Frame());
        Assert.Equal(ErrorCode.Success, joined);
        var room = run.Room = counting.Rooms[^1];

        TableBuilder.Register();
        SceneManager.LoadScene(InGameScene.SceneName);
        var scene = InGameScene.Instance!;
        long[] money = [room.Inner.SeatMoney(0), room.Inner.SeatMoney(1)];
        scene.toGRC.SendFailed = (a, e) => throw new InvalidOperationException($"{a.Type} not sent", e);
        // No result receiver: each result is answered on its popup, by the confirm button on odd hands and
        // by its countdown on even ones; the last leaves by the exit button. Each is read once the popup opened.
        bool resultOpen = false;
        void OnResultPopup()
        {
            if (ResultLayer.Instance is not { } layer) return;
            var popup = layer.resultPopup;
            bool open = TableKit.Shown(popup.SceneObject) && popup.openComplete;
            if (open && !resultOpen)
            {
                run.Results.Add(new SC_ReqResult
                {
                    WinnerGsn = popup.noWinner ? -1 : popup.winnerResult.Gsn,
                    SunResult = layer.dicResultData[eSUN_TYPE.SUN],
                    SunnextResult = layer.dicResultData[eSUN_TYPE.NEXT],
                });
                // The points the rules give the winner's piles and goes, read while the room waits for this answer.
                var h = room.Inner.Hand!;
                var o = room.Inner.Outcomes[^1];
                run.RulePoints.Add(o.Kind == MatgoEndKind.Stop ? h.ScoreOf(o.Winner).Total + h.GoCount(o.Winner) * h.Rules.GoPoints : null);
                run.EndPiles.Add(TablePiles(out _));
                run.MoneyBefore.Add(money);
                money = [room.Inner.SeatMoney(0), room.Inner.SeatMoney(1)];
                atResult?.Invoke(layer);
                var button = run.Results.Count == hands ? popup.exitBtn! : run.Results.Count % 2 == 1 ? popup.confirmBtn! : null;
                if (button != null && TableKit.Shown(button) && TapOn(button)) run.ResultTaps++;
                else run.ResultCountdowns++;
            }
            resultOpen = open;
        }
        var ui = (InGameUILayer)InGameTable.Current!.UI;
        float startShownFor = 0;
        bool tapped = false, wasShown = false;
        var stall = new StallGuard(() => run.Link.Received + run.Link.Sent, TimeSpan.FromSeconds(60));
        // Two minutes of the table's time a hand bound a run that goes round without ending.
        int frames = 0, frameBudget = hands * 120 * 30;
        int lastChecked = -1;
        while (!(done?.Invoke(run) ?? run.Results.Count >= hands))
        {
            Assert.True(stall.Moving() && frames < frameBudget, $"{run.Results.Count} hands after {frames} frames, nothing over the link for 60 s or out of frames; start shown {ui.startButton.IsRealShown} ({ui.StartType}), auto {InGameTable.Current?.AutoPlay.isAutoPlay}, "
                + $"queued {scene.fromGRC.QueuedCount}, loop {scene.fromGRC.IsLoopRunning}, received {run.Link.Received}/{room.SentToPlayer}, sent {run.Link.Sent}/{room.Handled}; "
                + $"screen [{string.Join("|", Texts.Take(40))}]; room log: {string.Join(" / ", roomLog.TakeLast(8))}");
            Frame();
            if (program.LastFrameTimed) frames++;
            if (InGameScene.Instance != scene) break;
            OnResultPopup();
            foreach (var t in Texts) run.Shown.Add(t);
            if (InGameEffectTimers.Instance is { } timers && timers.userTimer[0].isActive) run.TurnLimits.Add(timers.userTimer[0].limitTime);
            // The start button going away untapped is its own five-second start.
            bool shownNow = ui.startButton.IsRealShown;
            if (wasShown && !shownNow)
            {
                if (!tapped)
                {
                    Assert.True(startShownFor >= InGameBtnStart.AutoStartDelay - 2 * Dt, $"the start button went after {startShownFor:0.00} s");
                    run.AutoStarts++;
                }
                tapped = false;
            }
            wasShown = shownNow;
            startShownFor = shownNow ? startShownFor + Dt : 0;
            // The check runs between the room's steps: a step that begins after the look cannot change the room under it.
            bool atRest = room.Inner.BetweenSteps(() =>
            {
                if (!room.Quiet(run.Link) || !TableAtRest()) return false;
                // Between hands the finished hand's table is cleaned while the room still keeps its view.
                bool cleanedAfterHand = room.Inner.Hand is { IsOver: true } && TablePiles(out _).Count == 0;
                if (room.Inner.View != null && run.Link.Received != lastChecked && !cleanedAfterHand)
                {
                    AssertTableMatchesRoom(room.Inner, run.Checks);
                    run.Checks++;
                    lastChecked = run.Link.Received;
                }
                return true;
            });
            if (!atRest)
            {
                Thread.Sleep(0);
                continue;
            }
            if (ui.startButton.IsRealShown && run.Results.Count > 0)
            {
                AssertNoCardDrawn(run.Results.Count);
                run.ClearedStarts++;
            }
            // The robot room's start waits for a tap: past the time the automatic start would take.
            if (ui.startButton.IsRealShown && ui.StartType == eSTART_TYPE.HOGU && startShownFor > InGameBtnStart.AutoStartDelay + 0.5f)
            {
                if (!TapOn(ui.startButton.buttonReal!)) continue;
                tapped = true;
                run.StartTaps++;
                continue;
            }
            bool letRunOut = how is Hands.TimeOut or Hands.TimeOutAndResume
                || (how == Hands.TimeOutThenTap && room.Answers().Count(a => a.Type == eCS_TYPE.AnsSelectCard && a.Ansselectcard!.Timeouted) < 3);
            if (letRunOut || (how == Hands.TimeOutThenTap && AutoPlayLayer.Instance is { isAutoPlay: true }))
            {
                if (how != Hands.TimeOut && AutoPlayLayer.Instance is { isAutoPlay: true, isReSync: false } auto && auto.Noti?.exitAutoPlayButton is { ActiveSelf: true } resume)
                    TapOn(resume);
                continue;
            }
            // A double-up offer is taken by its accept button.
            if (DoubleUpLayer.Instance?.doubleUpChoice is { isOpen: true, instance: { } offer } && run.DoubleUpTaps == 0)
            {
                var accept = offer.GetComponentsInChildren<Button>().FirstOrDefault(b => b.SceneObject.ActiveInHierarchy && b.GetComponentInChildren<Text>()?.Value == "수락");
                if (accept != null && TapOn(accept.SceneObject)) run.DoubleUpTaps++;
                continue;
            }
            if (NotiPopupLayer.Instance?.lastNotiPopup is { isOpen: true, instance: { } prompt } && prompt.GetComponent<NotiPopup_Prompt>() is { IsOpenPrompt: true })
            {
                var buttons = prompt.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy && b.Interactable).ToList();
                if (buttons.Count > 0)
                {
                    if (TapOn(buttons[keys.Next(buttons.Count)].SceneObject)) run.PromptTaps++;
                    continue;
                }
            }
            if (InGameTable.Current?.Effects.isActiveMyTimer() == true && MyHandLayer.Instance is { } myHand)
            {
                var playable = myHand.cardEvents.Where(e => e.hasEvent && e.eventCard != null).ToList();
                if (playable.Count == 0) continue;
                // A fixed deal names the player's first cards; the rest are the seeded taps.
                var dealt = room.Inner.Hand;
                var card = fixedDeals.NextCard(dealt) is { } want
                    ? playable.FirstOrDefault(e => e.eventCard!.id == want) ?? throw new InvalidOperationException($"card {want} of the fixed deal is not in the hand")
                    : playable[keys.Next(playable.Count)];
                if (!TapOn(card.SceneObject)) continue;
                fixedDeals.Played(dealt);
                run.CardTaps++;
            }
        }
        // The run may end with the table gone (the player left the room): no table, no resync.
        Assert.False(how == Hands.Tap && InGameTable.Current is { AutoPlay.isReSync: true });
        if (run.Room.Answers().Any(a => a.Type == eCS_TYPE.ReSync))
        {
            var logs = Directory.GetFiles(program.Folder, "*", SearchOption.AllDirectories).Where(f => f.Contains("log", StringComparison.OrdinalIgnoreCase)).ToList();
            var lines = logs.SelectMany(File.ReadAllLines).Where(l => l.Contains("resync", StringComparison.OrdinalIgnoreCase) || l.Contains("Warn", StringComparison.Ordinal)).TakeLast(10);
            Assert.Fail($"resync asked; logs {string.Join(",", logs)}: {string.Join(" / ", lines)}; room log: {string.Join(" / ", roomLog.TakeLast(12))}");
        }
        Assert.DoesNotContain(roomLog, l => l.Contains("resync", StringComparison.Ordinal));
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected", StringComparison.Ordinal) && !(cannedLinesRejected && l.Contains("rejected a canned line", StringComparison.Ordinal)));
        return run;
    }

    /// <summary>Each result carries the rules' amounts, and each recorded hand replays to the pile the live table ended on.</summary>
    private void AssertResultsAndReplays(Run run, int hands, bool everyEffect = false)
    {
        var room = run.Room;
        Assert.Equal(hands, room.Inner.Outcomes.Count);
        for (int i = 0; i < hands; i++)
        {
            var r = run.Results[i];
            var o = room.Inner.Outcomes[i];
            var mine = r.SunResult!.Gsn == run.Gsn ? r.SunResult : r.SunnextResult!;
            Assert.Equal(run.Gsn, mine.Gsn);
            Assert.Equal(Math.Abs(o.MoneyChange[0]), mine.Resultmoney);
            Assert.Equal(0, o.MoneyChange.Sum());
            Assert.Equal(o.Winner < 0 ? -1 : r.WinnerGsn, r.WinnerGsn);
            if (o.Settlement is { } s && o.Winner >= 0)
            {
                var win = r.SunResult!.Gsn == r.WinnerGsn ? r.SunResult : r.SunnextResult!;
                Assert.Equal(s.Points, (long)win.Score * win.Multi);
                if (run.RulePoints[i] is { } points) Assert.Equal(points, win.Score);
                Assert.Equal(Math.Min(s.Points * room.Inner.Stake, run.MoneyBefore[i][1 - o.Winner]), o.MoneyChange[o.Winner]);
            }
            else Assert.All(o.MoneyChange, c => Assert.Equal(0, c));
        }
        // Eat-and-run penalties move money too: a guest leaving under the block pays, the player leaving pays.
        // The last result's exit is handled on the room's worker: waited for (no frame, so no time passes),
        // then the account and the room's counts are read in one look between its steps.
        Until(() => room.Quiet(run.Link), () => { });
        var (money, expected) = room.Inner.BetweenSteps(() => (accounts.Load(run.Gsn).Money,
            MemoryRoomAccounts.DefaultStartingMoney + room.Inner.Outcomes.Sum(o => o.MoneyChange[0]) + room.Inner.PlayerPenaltyMoney));
        Assert.Equal(expected, money);

        StopClient();
        var files = Directory.GetFiles(records, "*" + HandRecorder.Extension).Order().ToArray();
        Assert.Equal(hands, files.Length);
        if (everyEffect) AssertEveryEffectAndEventShown(files);
        for (int i = 0; i < files.Length; i++)
        {
            ResetTable();
            replay = new EngineHost(new EngineServices { DataDirectory = Path.Combine(folder, "engine") }, 1280, 720);
            var recs = TableReplay.Load(files[i]);
            var player = TableReplay.Open(recs);
            int frames = 0;
            while (!(player.Finished && TableAtRest()))
            {
                Assert.True(++frames < 60 * 60 * 5, $"replay {i} stopped at record {player.Fed} of {recs.Count}");
                Frame();
            }
            Assert.DoesNotContain(((RecordingRoomMessageLink)InGameServices.Room).SentAnswers(), a => a.Type == eCS_TYPE.ReSync);
            Assert.Equal(run.EndPiles[i].OrderBy(p => p.Key), TablePiles(out _).OrderBy(p => p.Key));
            replay.Shutdown();
            replay = null;
        }
    }

    [Fact]
    public void In_the_robot_room_each_hand_starts_by_a_tap_and_is_played_by_taps_to_the_rules_results()
    {
        // Twenty seeded hands, then the fixed deals of the rare kinds.
        const int hands = 22;
        fixedDeals.After(20, FixedDeal.BombOfTwo, FixedDeal.ThreePpeoks);
        var run = Play(RobotRoom, hands, Hands.Tap, seed: 17);
        Assert.Equal(hands, run.StartTaps);
        Assert.Equal(0, run.AutoStarts);
        Assert.True(run.ClearedStarts >= hands - 1, $"the start button was looked at over a cleared table after only {run.ClearedStarts} hands");
        Assert.All(run.Room.Answers().Where(a => a.Type == eCS_TYPE.StartGame), a => Assert.Equal(eSTART_TYPE.HOGU, a.Startgame!.Type));
        Assert.True(run.CardTaps > 5 * hands, $"only {run.CardTaps} cards tapped");
        Assert.True(run.Checks >= 3 * hands, $"only {run.Checks} checks");
        Assert.Contains(run.Room.Inner.Outcomes, o => o.Kind == MatgoEndKind.Stop);
        Assert.All(run.TurnLimits, l => Assert.Equal(10, l));
        Assert.True(run.ResultTaps >= hands / 2 && run.ResultCountdowns >= hands / 2 - 1, $"results: {run.ResultTaps} tapped, {run.ResultCountdowns} by the countdown");
        AssertResultsAndReplays(run, hands, everyEffect: true);
    }

    [Fact]
    public void A_double_up_offered_between_hands_is_accepted_by_a_tap_and_the_next_hand_plays_at_the_stake_it_gave()
    {
        var run = Play(RobotRoom, 2, Hands.Tap, seed: 7, atResult: _ => counting.Rooms[^1].Inner.ForceDoubleUp());
        Assert.Equal(1, run.DoubleUpTaps);
        var answer = Assert.Single(run.Room.Answers(), a => a.Type == eCS_TYPE.DoubleUpChance);
        Assert.True(answer.Doubleupchance!.Isup);
        bool doubled = roomLog.Any(l => l.Contains("double-up accepted", StringComparison.Ordinal));
        Assert.True(doubled || roomLog.Any(l => l.Contains("double-up declined", StringComparison.Ordinal)));
        // The second hand was dealt at the stake the answers gave and played by taps to its result.
        Assert.Equal(2, run.Results.Count);
        Assert.Equal(run.Room.Inner.Stake * (doubled ? MatgoRoom.DoubleUpMultiplier : 1), run.Room.Inner.Hand!.Options.MoneyPerPoint);
    }

    [Fact]
    public void In_a_guest_room_the_start_answers_by_itself_and_guests_join_leave_and_are_replaced_on_screen()
    {
        int joins() => roomLog.Count(l => l.Contains(" joins for ", StringComparison.Ordinal));
        var run = Play(GuestRoom, 8, Hands.Tap, r => joins() >= 2 && r.Results.Count >= 2 && r.Shown.Contains("퇴장"));
        Assert.Equal(0, run.StartTaps);
        Assert.Equal(run.Room.Answers().Count(a => a.Type == eCS_TYPE.StartGame), run.AutoStarts);
        Assert.True(run.AutoStarts >= 2);
        Assert.All(run.Room.Answers().Where(a => a.Type == eCS_TYPE.StartGame), a => Assert.Equal(eSTART_TYPE.REAL, a.Startgame!.Type));
        Assert.Contains("입장", run.Shown);
        Assert.Contains("퇴장", run.Shown);
        Assert.True(run.PromptTaps + run.CardTaps > 5);
    }

    [Fact]
    public void In_a_fast_room_the_turns_last_six_seconds()
    {
        var run = Play(FastGuestRoom, 2, Hands.Tap);
        Assert.NotEmpty(run.TurnLimits);
        Assert.All(run.TurnLimits, l => Assert.Equal(6, l));
        Assert.Contains("5판 남음", run.Shown);
        AssertResultsAndReplays(run, 2);
        // The exit at the second result leaves three hands of the block: the player paid for it.
        Assert.Contains(roomLog, l => l.Contains($"player {run.Gsn} leaves under the block and pays", StringComparison.Ordinal));
    }

    [Fact]
    public void Countdowns_that_run_out_turn_auto_play_on_and_the_seat_plays_on_past_the_hands_end()
    {
        var run = Play(RobotRoom, 3, Hands.TimeOut, r => r.Results.Count >= 1);
        Assert.Single(run.Results);
        Assert.Contains("시간이 지나 자동으로 진행합니다", run.Shown);
        // A missed turn reserves no exit: nothing told to the room, and the seat stays for the next hand.
        Assert.DoesNotContain("나가기 예약", run.Shown);
        Assert.DoesNotContain("이번 판이 끝나면 방에서 나갑니다", run.Shown);
        Assert.DoesNotContain(run.Room.Answers(), a => a.Type == eCS_TYPE.SetReserveExit);
        Assert.Contains(run.Room.Answers(), a => a.Type == eCS_TYPE.AnsSelectCard && a.Ansselectcard!.Timeouted);
        Assert.DoesNotContain(roomLog, l => l.Contains("leaves at the result", StringComparison.Ordinal));
        Assert.Equal(1, run.Room.PlayerCount);
    }

    [Fact]
    public void Three_time_outs_in_a_row_never_lock_the_seat_and_after_자동_해제_the_player_plays_the_next_turn()
    {
        static bool Played(Run r) => r.Room.Answers().Any(a => a.Type == eCS_TYPE.AnsSelectCard && !a.Ansselectcard!.Timeouted);
        var run = Play(RobotRoom, 3, Hands.TimeOutThenTap, r => r.Results.Count >= 1 || Played(r));
        // Three turns ran out, each switching auto play on and 자동 해제 switching it off; the room
        // never locked the seat, and the next turn was the player's own tap.
        Assert.True(run.Room.Answers().Count(a => a.Type == eCS_TYPE.AnsSelectCard && a.Ansselectcard!.Timeouted) >= 3);
        Assert.True(Played(run));
        Assert.DoesNotContain("게임 정보를 확인하고 있습니다", run.Shown);
        Assert.DoesNotContain(roomLog, l => l.Contains("times in a row", StringComparison.Ordinal));
        Assert.DoesNotContain(roomLog, l => l.Contains("rejected a AnsSelectCard", StringComparison.Ordinal));
    }

    [Fact]
    public void In_a_guest_room_canned_lines_go_both_ways_and_the_room_rejects_free_text_and_a_second_line_within_a_second()
    {
        string? guestLine = null;
        int rejectedBefore = 0;
        void Chat(ResultLayer layer)
        {
            var macro = layer.resultMacro;
            var scene = InGameScene.Instance!;
            // The player's line shows in its own bubble and goes to the room, which gives it to the guest.
            var button = macro.macroBtnList[4].SceneObject;
            Assert.True(TapOn(button));
            var mine = layer.macroChatContainer[0].macroText!.Value;
            Assert.True(MacroLines.IsLineOf(MacroLines.ONE_MORE, mine));
            Assert.Contains(mine, Texts);
            // A free text and a line within the second, as a table of another make might send them.
            rejectedBefore = roomLog.Count(l => l.Contains("rejected a canned line", StringComparison.Ordinal));
            scene.toGRC.SendMacroChatting(new CS_MacroChatting { MacroIndex = MacroLines.HAPPY, Msg = "아무 말이나" });
            scene.toGRC.SendMacroChatting(new CS_MacroChatting { MacroIndex = MacroLines.HAPPY, Msg = MacroLines.macroHappy[0] });
            // The guest answers 1 to 2 s later on the room's clock; the result's countdown is held meanwhile.
            Time.TimeScale = 0;
            try
            {
                var bubble = layer.macroChatContainer[(int)eDISPLAY_TYPE.NEXT];
                Until(() => TableKit.Shown(bubble.SceneObject) && Texts.Contains(bubble.macroText!.Value), () => Frame(), 10_000);
                guestLine = bubble.macroText!.Value;
                // Inside the guest's bubble sits the guest's photo.
                Assert.Same(bubble.photoMacro, UserInfoLayer.Instance!.GetUserInfo(eDISPLAY_TYPE.NEXT)!.photoContainer!.Parent);
            }
            finally
            {
                Time.TimeScale = 1;
            }
            int Rejected() => roomLog.Count(l => l.Contains("rejected a canned line", StringComparison.Ordinal));
            Until(() => Rejected() >= rejectedBefore + 2, () => Frame(), 5_000);
        }
        Play(GuestRoom, 1, Hands.Tap, atResult: Chat, cannedLinesRejected: true);
        Assert.NotNull(guestLine);
        Assert.Contains(Enumerable.Range(1, 11), mood => MacroLines.IsLineOf(mood, guestLine));
        Assert.Contains(roomLog, l => l.Contains("not a line of mood 3", StringComparison.Ordinal));
        Assert.Contains(roomLog, l => l.Contains("within a second", StringComparison.Ordinal));
    }
}
