using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using QRV;

namespace Matgo.Bench;

/// <summary>
/// LocalServer under load, as its own process: web clients that each send a web API request every
/// period, beside room players whose rooms play hand after hand in a Matgo channel and (a share of
/// them, --gostop-percent) a Go-Stop channel of data/channels.json (the robot plays their seat on auto
/// play; they answer the start and the result). Reports web-request latency, requests lost and answered
/// "busy", connections dropped, hands told and stored, and the server's resident memory, threads, CPU
/// and CPU per answered request. Ends with 1 when a request was lost, a connection dropped, a room told
/// no result, or a result was told and not stored or stored and never told; never on a time.
/// Run: dotnet run -c Release --project bench/Bench -- load [--clients 1000] [--rooms 100] [--seconds 60] [--period-ms 100]
///   [--result-pause-ms 250] [--path intro] [--warmup-seconds 5] [--gostop-percent 30] [--once] [--series]
/// The load runs the warm-up first (the server's first answers: code compiled, accounts' rows made,
/// rooms seated), whose latencies are not counted; every request counts for lost. --once runs only the rooms given (default: once without rooms, then with them); --series runs clients
/// 100 / 1,000 / 3,000 against rooms 0 / 100 / 1,000. Several runs each run in a driver process of their own.
/// </summary>
public static partial class LocalServerLoad
{
    private sealed record Options(int Clients, int Rooms, int Seconds, int PeriodMs, int ResultPauseMs, string Path, bool Once, bool Series, int WarmupSeconds = 5,
        int GostopPercent = 30)
    {
        /// <summary>The rooms of the run that play Go-Stop; the rest play Matgo.</summary>
        public int GostopRooms => (int)Math.Round(Rooms * Math.Clamp(GostopPercent, 0, 100) / 100.0);
    }

    /// <summary>The channels the rooms play in.</summary>
    private sealed record Channels(ChannelDefinition Matgo, ChannelDefinition Gostop);

    /// <summary>What one run found; <see cref="Faults"/> is empty when nothing was lost.</summary>
    private sealed record Outcome(string Line, IReadOnlyList<string> Faults);

    public static int Run(string[] args)
    {
        var o = new Options(1000, 100, 60, 100, 250, "intro", false, false);
        for (int i = 1; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--once": o = o with { Once = true }; continue;
                case "--series": o = o with { Series = true }; continue;
                case "--path" when i + 1 < args.Length: o = o with { Path = args[++i] }; continue;
            }
            if (i + 1 >= args.Length) throw new ArgumentException($"option {args[i]} needs a value");
            int v = int.Parse(args[++i], CultureInfo.InvariantCulture);
            o = args[i - 1] switch
            {
                "--clients" => o with { Clients = v },
                "--rooms" => o with { Rooms = v },
                "--seconds" => o with { Seconds = v },
                "--period-ms" => o with { PeriodMs = v },
                "--result-pause-ms" => o with { ResultPauseMs = v },
                "--warmup-seconds" => o with { WarmupSeconds = v },
                "--gostop-percent" => o with { GostopPercent = v },
                _ => throw new ArgumentException($"unknown option {args[i - 1]}"),
            };
        }
        var channel = new Channels(RoomChannel(MatgoGameType, "Matgo"), RoomChannel(GostopGameType, "Go-Stop"));
        Console.WriteLine($"Matgo rooms play in channel {channel.Matgo.Id} ({channel.Matgo.Title}, {channel.Matgo.Stake} a point), "
            + $"Go-Stop rooms ({o.GostopPercent} % of the rooms) in channel {channel.Gostop.Id} ({channel.Gostop.Title}, {channel.Gostop.Stake} a point)");
        ThreadPool.SetMinThreads(64, 64);
        IEnumerable<Options> runs = o.Series
            ? from clients in new[] { 100, 1000, 3000 } from rooms in new[] { 0, 100, 1000 } select o with { Clients = clients, Rooms = rooms }
            : o.Once || o.Rooms == 0 ? [o] : [o with { Rooms = 0 }, o];
        var report = new List<string>
        {
            "| clients | rooms (Go-Stop) | web requests (warm-up too) | lost | busy | dropped | p50 ms | p99 ms | max ms | hands told (Go-Stop) | hands stored | silent rooms | server RSS MB (10 s → end) | server threads | server CPU cores | server CPU µs per answer |",
            "|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|",
        };
        var faults = new List<string>();
        var all = runs.ToList();
        foreach (var run in all)
        {
            // Each of several runs in a driver of its own: a run's sockets, threads and heap left behind
            // slowed the next runs' driver (at 1,000 clients a p50 of 17.8 ms in the ninth run against 7.2 alone).
            var outcome = all.Count == 1 ? RunOnce(run, channel) : RunApart(run);
            report.Add(outcome.Line);
            faults.AddRange(outcome.Faults.Select(f => $"{run.Clients} clients, {run.Rooms} rooms: {f}"));
        }
        Console.WriteLine();
        foreach (var line in report) Console.WriteLine(line);
        foreach (var f in faults) Console.WriteLine("FAULT " + f);
        return faults.Count == 0 ? 0 : 1;
    }

    private const int MatgoGameType = 3, GostopGameType = 4;

    /// <summary>One run in a new driver process (this program with --once), its lines passed on; its row and faults as it reported them.</summary>
    private static Outcome RunApart(Options o)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(info.FileName) == "dotnet") info.ArgumentList.Add(typeof(LocalServerLoad).Assembly.Location);
        foreach (var a in new[] { "load", "--once", "--path", o.Path })
            info.ArgumentList.Add(a);
        foreach (var (name, value) in new[] { ("--clients", o.Clients), ("--rooms", o.Rooms), ("--seconds", o.Seconds), ("--period-ms", o.PeriodMs),
            ("--result-pause-ms", o.ResultPauseMs), ("--warmup-seconds", o.WarmupSeconds), ("--gostop-percent", o.GostopPercent) })
        {
            info.ArgumentList.Add(name);
            info.ArgumentList.Add(value.ToString(CultureInfo.InvariantCulture));
        }
        using var child = Process.Start(info) ?? throw new InvalidOperationException("the driver of a run did not start");
        string? row = null;
        var faults = new List<string>();
        var faultPrefix = $"FAULT {o.Clients} clients, {o.Rooms} rooms: ";
        for (string? line; (line = child.StandardOutput.ReadLine()) != null;)
        {
            if (line.StartsWith(faultPrefix, StringComparison.Ordinal)) faults.Add(line[faultPrefix.Length..]);
            else if (line.StartsWith($"| {o.Clients} |", StringComparison.Ordinal)) row = line;
            else if (line.Length > 0 && line[0] != '|' && !line.StartsWith("Matgo rooms play in", StringComparison.Ordinal)) Console.WriteLine(line);
        }
        child.WaitForExit();
        if (row == null) faults.Add($"the run's driver ended ({child.ExitCode}) without its row");
        return new Outcome(row ?? $"| {o.Clients} | {o.Rooms} ({o.GostopRooms}) | no row |", faults);
    }

    /// <summary>The channel a new account plays in: a plain channel of the game in data/channels.json it may enter, the lowest stake first.</summary>
    private static ChannelDefinition RoomChannel(int gameType, string game)
    {
        var config = ChannelConfig.Load(LocalServerHost.FindDataDirectory());
        long money = config.NewAccountValue("money", 1_000_000);
        static long Number(ChannelDefinition c, string key) => c.Entry[key]?.GetValue<long>() ?? 0;
        return config.Channels
            .Where(c => c.GameType == gameType && Number(c, "label_type") is not (2 or 6) && Number(c, "money_type") == 0
                && Number(c, "min_money") <= money && money < Number(c, "max_money"))
            .OrderBy(c => c.Stake).FirstOrDefault()
            ?? throw new InvalidOperationException($"channels.json has no {game} channel a new account may play in");
    }

    private static Outcome RunOnce(Options o, Channels channel)
    {
        var folder = Directory.CreateTempSubdirectory("matgo-load-").FullName;
        Console.WriteLine($"run: {o.Clients} web clients ({o.Path}), {o.Rooms} rooms ({o.GostopRooms} Go-Stop), {o.WarmupSeconds} s warm-up and {o.Seconds} s, a request every {o.PeriodMs} ms; database {folder}");
        var accounts = new AccountStore(folder);
        var guests = Enumerable.Range(0, o.Clients + o.Rooms).Select(_ => accounts.CreateGuest()).ToArray();
        SqliteConnection.ClearAllPools();
        var server = ServerProcess.Start(folder);
        try
        {
            return Measure(o, channel, server, guests, Path.Combine(folder, AccountStore.DatabaseFileName));
        }
        finally
        {
            server.Dispose();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A lean gateway client for the load: one socket, an async reader and no polling threads, so that
    /// what is measured is the server and not a thousand clients' own threads.
    /// </summary>
    private sealed class LeanClient : IDisposable
    {
        private const int Key = 5;
        private readonly TcpClient tcp = new() { NoDelay = true };
        private readonly object sendLock = new();
        private NetworkStream stream = null!;
        private volatile bool disposed;
        public Action<IMessage>? OnMessage;

        /// <summary>The server closed the connection (or it broke) before the load ended.</summary>
        public bool Dropped { get; private set; }

        public static async Task<LeanClient> LogIn(int port, string token)
        {
            var c = new LeanClient();
            await c.tcp.ConnectAsync("127.0.0.1", port).ConfigureAwait(false);
            c.stream = c.tcp.GetStream();
            var loggedIn = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            c.OnMessage = m =>
            {
                if (m is AnsLogin { Result.Code: not ErrorCode.Success } refused) loggedIn.TrySetException(new InvalidOperationException($"login refused: {refused.Result.Code}"));
                if (m is NtfLoginComplete) loggedIn.TrySetResult();
            };
            _ = c.ReadLoop();
            c.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 });
            c.Send(new ReqLogin
            {
                SSN = 154, MembershipType = 3,
                MemberInfo = "ver2|" + JsonSerializer.Serialize(new Dictionary<string, object> { ["quiln_plus"] = token, ["asset_req_kick"] = "no", ["udid"] = "bench" }),
            });
            await loggedIn.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
            return c;
        }

        public void Send(IMessage message)
        {
            if (!MessageSerializer.TryBuildFrame(message, Key, true, out var frame)) throw new InvalidOperationException($"{message} does not encode");
            var bytes = frame.ToArray();
            try
            {
                lock (sendLock) stream.Write(bytes);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
                if (!disposed) Dropped = true;
            }
        }

        // One read takes what the socket holds (often several frames), not one for a frame's length and one
        // for its body; the buffer is pinned for good, so the reads waiting on thousands of sockets do not pin
        // young objects in the driver's heap.
        private async Task ReadLoop()
        {
            var buffer = GC.AllocateUninitializedArray<byte>(16 * 1024, pinned: true);
            int start = 0, end = 0;
            try
            {
                while (true)
                {
                    while (end - start >= 4)
                    {
                        int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(start, 4));
                        if (length < 0) throw new IOException($"frame length {length}");
                        if (end - start - 4 < length) break;
                        var body = buffer.AsSpan(start + 4, length).ToArray();
                        start += 4 + length;
                        Take(body);
                    }
                    if (start > 0)
                    {
                        System.Buffer.BlockCopy(buffer, start, buffer, 0, end - start);
                        (end, start) = (end - start, 0);
                    }
                    if (end >= 4 && 4 + System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(buffer.AsSpan(0, 4)) is var whole && whole > buffer.Length)
                        Array.Resize(ref buffer, whole);
                    int n = await stream.ReadAsync(buffer.AsMemory(end)).ConfigureAwait(false);
                    if (n == 0) throw new EndOfStreamException();
                    end += n;
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or EndOfStreamException or SocketException)
            {
                if (!disposed) Dropped = true;
            }
        }

        private void Take(byte[] body)
        {
            if (MessageSerializer.ReadFrame(body, body.Length, Key) is { } d && MessageSerializer.Deserialize(d) is { } m)
            {
                if (m is Ping p) Send(new Pong { Key = p.Key, TimeStamp = p.TimeStamp });
                else OnMessage?.Invoke(m);
            }
        }

        public void Dispose()
        {
            disposed = true;
            tcp.Dispose();
        }
    }

    /// <summary>
    /// A room player: makes a room in the channel, answers each start at once and turns auto play on
    /// again (the room hands the seat back to the player at every start), and answers each result after
    /// a pause. Once the load stops it answers nothing more, so the hand under way is the room's last.
    /// </summary>
    private sealed class RoomPlayer(LeanClient client, long gsn, int channelId, int resultPauseMs, bool gostop)
    {
        public long Gsn => gsn;
        public bool Gostop => gostop;
        public int Told;
        /// <summary>Practice hands (a Go-Stop room's TRAINING start while its guests' seats are empty): told, never stored.</summary>
        public int Practised;
        private bool practice;
        public volatile bool Stopping;
        public string? Refused;
        private long answerAt = long.MaxValue;
        private readonly ConcurrentQueue<byte[]> inbox = new();

        /// <summary>When (driver's milliseconds) the room let the player in, asked it to start first, and told its first result; -1 until then.</summary>
        public long StartedMs, EnteredMs = -1, FirstStartMs = -1, FirstResultMs = -1;
        /// <summary>The last room message the player was sent, for a room that went silent.</summary>
        public eSC_TYPE? LastType;
        public Func<long> Now = () => 0;

        public void Receive(IMessage m)
        {
            if (m is ForwardFromRoomContents { ContentsMessage.RealValue: { } bytes }) inbox.Enqueue(bytes);
            else if (m is AnsCreateAndJoinRoom { Result.Code: ErrorCode.Success }) EnteredMs = Now();
            else if (m is AnsCreateAndJoinRoom { Result.Code: not ErrorCode.Success } a) Refused = $"room refused: {a.Result.Code} ({a.ContentsErrorCode})";
            else if (m is NtfLeaveRoom leave) Refused = $"sent out of the room: {leave.Reason}";
        }

        public void Start()
        {
            StartedMs = Now();
            client.Send(new ReqCreateAndJoinRoom { CategoryID = channelId, UserInfo = "{\"nickname\":\"bench\"}" });
            Say(new CS_Answer { Type = eCS_TYPE.GRCLevel, Grclevel = new CS_GRCLevel { Level = 0, StoreType = "PC" } });
            AutoPlay();
        }

        private void AutoPlay() => Say(new CS_Answer { Type = eCS_TYPE.SetAutoPlay, Setautoplay = new CS_SetAutoPlay { Isauto = true } });

        private void Say(CS_Answer a) => client.Send(new ForwardToRoomContents { ContentsMessage = RoomCodec.Encode(a) });

        public void Pump(long nowMs)
        {
            while (inbox.TryDequeue(out var bytes))
            {
                var m = RoomCodec.Decode<SC_Request>(bytes);
                LastType = m.Type;
                if (m.Type == eSC_TYPE.ReqStart && FirstStartMs < 0) FirstStartMs = nowMs;
                if (m.Type == eSC_TYPE.ReqResult && FirstResultMs < 0 && !practice) FirstResultMs = nowMs;
                switch (m.Type)
                {
                    case eSC_TYPE.ReqStart when !Stopping:
                        practice = m.Reqstart!.Type == eSTART_TYPE.TRAINING;
                        Say(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = m.Serial, Startgame = new CS_StartGame { Type = m.Reqstart!.Type } });
                        AutoPlay();
                        break;
                    case eSC_TYPE.ReqResult:
                        Interlocked.Increment(ref practice ? ref Practised : ref Told);
                        answerAt = nowMs + resultPauseMs;
                        break;
                }
            }
            if (nowMs < answerAt || Stopping) return;
            answerAt = long.MaxValue;
            Say(new CS_Answer { Type = eCS_TYPE.AnsResult, Ansresult = new CS_AnsResult { Gsn = gsn, MoreGame = true } });
        }
    }

    private static Outcome Measure(Options o, Channels channel, ServerProcess server, GuestAccount[] guests, string database)
    {
        var clock = Stopwatch.StartNew();
        var sentAt = new ConcurrentDictionary<string, long>[o.Clients];
        for (int i = 0; i < o.Clients; i++) sentAt[i] = new();
        var latencies = new ConcurrentQueue<double>();
        long answered = 0;
        long wrong = 0;
        long busy = 0, busyMeasured = 0;
        long measuredFrom = long.MaxValue;
        var web = new LeanClient[o.Clients];
        var players = new RoomPlayer[o.Rooms];
        var playerClients = new LeanClient[o.Rooms];
        Parallel.For(0, o.Clients + o.Rooms, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            var c = LeanClient.LogIn(server.TcpPort, guests[i].AccessToken).GetAwaiter().GetResult();
            if (i >= o.Clients)
            {
                var r = i - o.Clients;
                playerClients[r] = c;
                bool gostop = r < o.GostopRooms;
                var player = players[r] = new RoomPlayer(c, guests[i].Gsn, gostop ? channel.Gostop.Id : channel.Matgo.Id, o.ResultPauseMs, gostop);
                player.Now = () => clock.ElapsedMilliseconds;
                c.OnMessage = player.Receive;
                return;
            }
            web[i] = c;
            var mine = sentAt[i];
            c.OnMessage = m =>
            {
                if (m is AnsQuilnBusinessContents a && a.URL is { } url && mine.TryRemove(url, out var t0))
                {
                    bool inMeasure = t0 >= Volatile.Read(ref measuredFrom);
                    if (inMeasure) latencies.Enqueue((clock.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency);
                    // "Busy" is an answer (the client tries again), not a lost request: counted apart.
                    if (a.BusinessContentsMessage.RealValue is { } body && body.AsSpan().SequenceEqual(BusyAnswer))
                    {
                        Interlocked.Increment(ref busy);
                        if (inMeasure) Interlocked.Increment(ref busyMeasured);
                    }
                    Interlocked.Increment(ref answered);
                }
                else Interlocked.Increment(ref wrong);
            };
        });
        Console.WriteLine($"  {o.Clients + o.Rooms} clients logged in");

        using var stop = new CancellationTokenSource();
        var pump = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                foreach (var p in players) p.Pump(clock.ElapsedMilliseconds);
                Thread.Sleep(1);
            }
        }) { IsBackground = true };
        pump.Start();
        foreach (var pl in players) pl.Start();

        long sent = 0;
        double rssEarly = 0;
        double cpu0 = 0, driver0 = 0;
        var wall = Stopwatch.StartNew();
        var measured = new Stopwatch();
        int warm = o.WarmupSeconds * 1000 / o.PeriodMs;
        int ticks = warm + o.Seconds * 1000 / o.PeriodMs;
        int threadsMax = 0;
        for (int tick = 0; tick < ticks; tick++)
        {
            if (tick == warm)
            {
                Volatile.Write(ref measuredFrom, clock.ElapsedTicks);
                cpu0 = server.CpuSeconds();
                driver0 = Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds;
                measured.Start();
            }
            for (int i = 0; i < o.Clients; i++)
            {
                var url = $"http://c{i}.localhost/api/xvkr/{o.Path}#{tick}";
                sentAt[i][url] = clock.ElapsedTicks;
                web[i].Send(new ReqQuilnBusinessContents { URL = url, BusineesContentsMessage = "{\"tick\":" + tick + "}" });
                sent++;
            }
            if (tick == warm + Math.Min(10_000 / o.PeriodMs, (ticks - warm) / 4)) rssEarly = server.ResidentMegabytes();
            if (tick >= warm && tick % 10 == 0) threadsMax = Math.Max(threadsMax, server.Threads());
            var wait = (tick + 1) * (long)o.PeriodMs - wall.ElapsedMilliseconds;
            if (wait > 0) Thread.Sleep((int)wait);
        }
        double cpuCores = (server.CpuSeconds() - cpu0) / measured.Elapsed.TotalSeconds;
        double driverCores = (Process.GetCurrentProcess().TotalProcessorTime.TotalSeconds - driver0) / measured.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the driver itself: {driverCores:F2} cores"));
        foreach (var p in players) p.Stopping = true;
        // Answers still in line come late, not never: the drain waits while they keep coming, and counts
        // as lost only what is still unanswered once the server has gone quiet for a while.
        var drain = Stopwatch.StartNew();
        for (var quiet = Stopwatch.StartNew(); Interlocked.Read(ref answered) < sent && quiet.ElapsedMilliseconds < 5_000 && drain.ElapsedMilliseconds < 300_000;)
        {
            long before = Interlocked.Read(ref answered);
            Thread.Sleep(50);
            if (Interlocked.Read(ref answered) != before) quiet.Restart();
        }
        double drained = drain.Elapsed.TotalSeconds;
        // The server's CPU from the end of the warm-up to the last answer, over the requests of that time it answered (not busy).
        double cpuAll = server.CpuSeconds() - cpu0;
        long answeredMeasured = latencies.Count - Interlocked.Read(ref busyMeasured);
        double cpuPerAnswerUs = answeredMeasured > 0 ? cpuAll / answeredMeasured * 1e6 : double.NaN;
        double rssLate = server.ResidentMegabytes();
        // The hands under way play to their results; then every room is still.
        int told = -1;
        for (Stopwatch still = Stopwatch.StartNew(), settle = Stopwatch.StartNew(); o.Rooms > 0 && still.ElapsedMilliseconds < 3_000 && settle.ElapsedMilliseconds < 60_000; Thread.Sleep(100))
        {
            int now = players.Sum(p => Volatile.Read(ref p.Told));
            if (now != told) still.Restart();
            told = now;
        }
        stop.Cancel();
        pump.Join();
        told = players.Sum(p => p.Told);
        int dropped = web.Concat(playerClients).Count(c => c.Dropped);
        foreach (var c in web.Concat(playerClients)) c.Dispose();

        // Every result a player was told is in the database (the rooms store before they tell), and each stored one was told.
        var stored = new Dictionary<long, long>();
        if (o.Rooms > 0)
        {
            using var db = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT gsn, COUNT(*) FROM room_results GROUP BY gsn";
            using var r = cmd.ExecuteReader();
            while (r.Read()) stored[r.GetInt64(0)] = r.GetInt64(1);
        }

        var faults = new List<string>();
        long lost = sent - Interlocked.Read(ref answered);
        if (lost > 0) faults.Add($"{lost} web requests lost");
        if (dropped > 0) faults.Add($"{dropped} connections dropped");
        if (wrong > 0) faults.Add($"{wrong} unexpected web answers");
        var silent = players.Where(p => p.Told == 0).ToList();
        foreach (var game in silent.GroupBy(p => p.Gostop ? "Go-Stop" : "Matgo"))
            faults.Add($"{game.Count()} {game.Key} rooms told no result" + (game.FirstOrDefault(p => p.Refused != null) is { } why ? $" (one: {why.Refused})" : ""));
        foreach (var said in RoomTimes(players, silent)) Console.WriteLine("  " + said);
        int toldGostop = players.Where(p => p.Gostop).Sum(p => p.Told);
        int practised = players.Sum(p => Volatile.Read(ref p.Practised));
        if (practised > 0) Console.WriteLine($"  {practised} practice hands told (Go-Stop rooms before their guests sat down; never stored)");
        long storedMine = players.Sum(p => stored.GetValueOrDefault(p.Gsn));
        var unstored = players.Where(p => p.Told > stored.GetValueOrDefault(p.Gsn)).ToList();
        foreach (var game in unstored.GroupBy(p => p.Gostop ? "Go-Stop" : "Matgo"))
            faults.Add($"{game.Count()} {game.Key} players were told results that are not stored (one: told {game.First().Told}, stored {stored.GetValueOrDefault(game.First().Gsn)})");
        var untold = players.Where(p => p.Told < stored.GetValueOrDefault(p.Gsn)).ToList();
        foreach (var game in untold.GroupBy(p => p.Gostop ? "Go-Stop" : "Matgo"))
            faults.Add($"{game.Count()} {game.Key} players have stored results they were never told (one: told {game.First().Told}, stored {stored.GetValueOrDefault(game.First().Gsn)})");
        // Every balance is its opening row plus every change since, each written with the change.
        var ledger = Matgo.LocalServer.Storage.LedgerAudit.Mismatches(database);
        if (ledger.Count > 0) faults.Add($"{ledger.Count} balances disagree with their ledger (one: {ledger[0]})");
        else Console.WriteLine("  the ledger of every account adds up to its balances");

        var sorted = latencies.OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        var line = string.Create(CultureInfo.InvariantCulture,
            $"| {o.Clients} | {o.Rooms} ({o.GostopRooms}) | {sent} | {lost} | {busy} | {dropped} | {P(0.5):F1} | {P(0.99):F1} | {(sorted.Length == 0 ? double.NaN : sorted[^1]):F1} | {told} ({toldGostop}) | {storedMine} | {silent.Count} | {rssEarly:F0} → {rssLate:F0} | ≤ {threadsMax} | {cpuCores:F2} | {cpuPerAnswerUs:F0} |");
        Console.WriteLine("  " + line);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the last answers came {drained:F1} s after the load stopped"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  server CPU per answered request: {cpuPerAnswerUs:F0} µs ({cpuAll:F2} s over {answeredMeasured} answers{(o.Rooms > 0 ? ", the rooms' work included" : "")}); {busyMeasured} answered busy"));
        foreach (var f in faults) Console.WriteLine("  fault: " + f);
        return new Outcome(line, faults);
    }

    /// <summary>How long the rooms took to let their player in, ask for the first start and tell the first result; what the silent ones heard last.</summary>
    private static IEnumerable<string> RoomTimes(RoomPlayer[] players, List<RoomPlayer> silent)
    {
        static string Spread(IEnumerable<long> ms)
        {
            var s = ms.Order().ToArray();
            return s.Length == 0 ? "none" : string.Create(CultureInfo.InvariantCulture, $"median {s[s.Length / 2] / 1000.0:F1} s, last {s[^1] / 1000.0:F1} s");
        }
        foreach (var game in players.GroupBy(p => p.Gostop ? "Go-Stop" : "Matgo"))
            yield return $"{game.Key} rooms after their player's request: in {Spread(game.Where(p => p.EnteredMs >= 0).Select(p => p.EnteredMs - p.StartedMs))}, "
                + $"first start asked {Spread(game.Where(p => p.FirstStartMs >= 0).Select(p => p.FirstStartMs - p.StartedMs))}, "
                + $"first result {Spread(game.Where(p => p.FirstResultMs >= 0).Select(p => p.FirstResultMs - p.StartedMs))}";
        if (silent.Count > 0)
            yield return $"silent rooms: {silent.Count(p => p.EnteredMs < 0)} never let in, {silent.Count(p => p.FirstStartMs < 0)} never asked to start; last heard: "
                + string.Join(", ", silent.GroupBy(p => p.LastType?.ToString() ?? "nothing").OrderByDescending(g => g.Count()).Select(g => $"{g.Key} {g.Count()}"));
    }

    private static readonly byte[] BusyAnswer = Matgo.LocalServer.WebApi.WebApiRoutes.Busy;

    /// <summary>LocalServer started from its build output, on free ports, over the given database folder.</summary>
    private sealed partial class ServerProcess : IDisposable
    {
        private readonly Process process;

        private ServerProcess(Process process, int tcp, int ws)
        {
            this.process = process;
            TcpUrl = $"tcp://127.0.0.1:{tcp}";
            WebSocketUrl = $"ws://127.0.0.1:{ws}/";
        }

        public string TcpUrl { get; }
        public string WebSocketUrl { get; }
        public int TcpPort => int.Parse(TcpUrl[(TcpUrl.LastIndexOf(':') + 1)..], CultureInfo.InvariantCulture);

        [GeneratedRegex(@"tcp://127\.0\.0\.1:(\d+) and ws://127\.0\.0\.1:(\d+)/")]
        private static partial Regex Listening();

        public static ServerProcess Start(string folder)
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "Matgo.LocalServer.dll");
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { dll, "--port", "0", "--ws-port", "0", "--db", folder }) info.ArgumentList.Add(a);
            var p = Process.Start(info) ?? throw new InvalidOperationException("LocalServer did not start");
            var ports = new TaskCompletionSource<(int, int)>();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data is { } l && Listening().Match(l) is { Success: true } m)
                    ports.TrySetResult((int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture)));
            };
            p.ErrorDataReceived += (_, e) => { if (e.Data is { Length: > 0 } l) Console.Error.WriteLine("  server: " + l); };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!ports.Task.Wait(30_000)) throw new TimeoutException("LocalServer did not report its ports");
            var (tcp, ws) = ports.Task.Result;
            return new ServerProcess(p, tcp, ws);
        }

        private string Status(string key) =>
            File.ReadLines($"/proc/{process.Id}/status").First(l => l.StartsWith(key, StringComparison.Ordinal))[key.Length..].Trim();

        public double ResidentMegabytes() => long.Parse(Status("VmRSS:").Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        public int Threads() => int.Parse(Status("Threads:"), CultureInfo.InvariantCulture);

        public double CpuSeconds()
        {
            process.Refresh();
            return process.TotalProcessorTime.TotalSeconds;
        }

        public void Dispose()
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit(5_000);
            process.Dispose();
        }
    }
}
