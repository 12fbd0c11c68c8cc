using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using System.Text.Json;
using System.Text.RegularExpressions;
using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using QRV;

namespace Matgo.Bench;

/// <summary>
/// LocalServer under load, as its own process: web clients that each send a web API request every
/// period, beside room players whose rooms play hand after hand (the robot plays their seat; they
/// answer the start and the result). Reports web-request latency, requests lost, hands told and
/// stored, and the server's resident memory, threads and CPU.
/// Run: dotnet run -c Release --project bench/Bench -- load [--clients 1000] [--rooms 100] [--seconds 60] [--period-ms 100] [--result-pause-ms 250]
/// </summary>
public static partial class LocalServerLoad
{
    private sealed record Options(int Clients, int Rooms, int Seconds, int PeriodMs, int ResultPauseMs);

    public static int Run(string[] args)
    {
        var o = new Options(1000, 100, 60, 100, 250);
        for (int i = 1; i + 1 < args.Length; i += 2)
        {
            int v = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            o = args[i] switch
            {
                "--clients" => o with { Clients = v },
                "--rooms" => o with { Rooms = v },
                "--seconds" => o with { Seconds = v },
                "--period-ms" => o with { PeriodMs = v },
                "--result-pause-ms" => o with { ResultPauseMs = v },
                _ => throw new ArgumentException($"unknown option {args[i]}"),
            };
        }
        ThreadPool.SetMinThreads(64, 64);
        var report = new List<string> { "| rooms | web requests | lost | p50 ms | p99 ms | max ms | hands told | hands stored | server RSS MB (10 s → end) | server threads | server CPU cores |", "|---|---|---|---|---|---|---|---|---|---|---|" };
        foreach (var rooms in o.Rooms == 0 ? new[] { 0 } : new[] { 0, o.Rooms })
            report.Add(RunOnce(o with { Rooms = rooms }));
        Console.WriteLine();
        foreach (var line in report) Console.WriteLine(line);
        return 0;
    }

    private static string RunOnce(Options o)
    {
        var folder = Directory.CreateTempSubdirectory("matgo-load-").FullName;
        Console.WriteLine($"run: {o.Clients} web clients, {o.Rooms} rooms, {o.Seconds} s, a request every {o.PeriodMs} ms; database {folder}");
        var accounts = new AccountStore(folder);
        var tokens = Enumerable.Range(0, o.Clients + o.Rooms).Select(_ => accounts.CreateGuest().AccessToken).ToArray();
        SqliteConnection.ClearAllPools();
        var server = ServerProcess.Start(folder);
        try
        {
            return Measure(o, server, tokens, Path.Combine(folder, AccountStore.DatabaseFileName));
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
        public Action<IMessage>? OnMessage;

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
            lock (sendLock) stream.Write(bytes);
        }

        private async Task ReadLoop()
        {
            var header = new byte[4];
            try
            {
                while (true)
                {
                    await stream.ReadExactlyAsync(header).ConfigureAwait(false);
                    var body = new byte[System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header)];
                    await stream.ReadExactlyAsync(body).ConfigureAwait(false);
                    if (MessageSerializer.ReadFrame(body, body.Length, Key) is { } d && MessageSerializer.Deserialize(d) is { } m)
                    {
                        if (m is Ping p) Send(new Pong { Key = p.Key, TimeStamp = p.TimeStamp });
                        else OnMessage?.Invoke(m);
                    }
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or EndOfStreamException or SocketException)
            {
                // closed
            }
        }

        public void Dispose() => tcp.Dispose();
    }

    /// <summary>A room player: joins a new room, turns auto play on, answers each start at once and each result after a pause.</summary>
    private sealed class RoomPlayer(LeanClient client, long gsn, int resultPauseMs)
    {
        public int Told;
        private long answerAt = long.MaxValue;
        private readonly ConcurrentQueue<byte[]> inbox = new();

        public void Receive(IMessage m)
        {
            if (m is ForwardFromRoomContents { ContentsMessage.RealValue: { } bytes }) inbox.Enqueue(bytes);
        }

        public void Start()
        {
            client.Send(new ReqCreateAndJoinRoom { CategoryID = 1, UserInfo = "{\"nickname\":\"bench\"}" });
            Say(new CS_Answer { Type = eCS_TYPE.GRCLevel, Grclevel = new CS_GRCLevel { Level = 0, StoreType = "PC" } });
            Say(new CS_Answer { Type = eCS_TYPE.SetAutoPlay, Setautoplay = new CS_SetAutoPlay { Isauto = true } });
        }

        private void Say(CS_Answer a) => client.Send(new ForwardToRoomContents { ContentsMessage = RoomCodec.Encode(a) });

        public void Pump(long nowMs)
        {
            while (inbox.TryDequeue(out var bytes))
            {
                var m = RoomCodec.Decode<SC_Request>(bytes);
                switch (m.Type)
                {
                    case eSC_TYPE.ReqStart:
                        Say(new CS_Answer { Type = eCS_TYPE.StartGame, Serial = m.Serial, Startgame = new CS_StartGame { Type = m.Reqstart!.Type } });
                        break;
                    case eSC_TYPE.ReqResult:
                        Told++;
                        answerAt = nowMs + resultPauseMs;
                        break;
                }
            }
            if (nowMs < answerAt) return;
            answerAt = long.MaxValue;
            Say(new CS_Answer { Type = eCS_TYPE.AnsResult, Ansresult = new CS_AnsResult { Gsn = gsn, MoreGame = true } });
        }
    }

    private static string Measure(Options o, ServerProcess server, string[] tokens, string database)
    {
        var clock = Stopwatch.StartNew();
        var sentAt = new ConcurrentDictionary<string, long>[o.Clients];
        for (int i = 0; i < o.Clients; i++) sentAt[i] = new();
        var latencies = new ConcurrentQueue<double>();
        long answered = 0;
        long wrong = 0;
        var web = new LeanClient[o.Clients];
        Parallel.For(0, o.Clients, new ParallelOptions { MaxDegreeOfParallelism = 16 }, i =>
        {
            var c = web[i] = LeanClient.LogIn(server.TcpPort, tokens[i]).GetAwaiter().GetResult();
            var mine = sentAt[i];
            c.OnMessage = m =>
            {
                if (m is AnsQuilnBusinessContents a && a.URL is { } url && mine.TryRemove(url, out var t0))
                {
                    latencies.Enqueue((clock.ElapsedTicks - t0) * 1000.0 / Stopwatch.Frequency);
                    Interlocked.Increment(ref answered);
                }
                else Interlocked.Increment(ref wrong);
            };
        });
        var players = new RoomPlayer[o.Rooms];
        var playerClients = new LeanClient[o.Rooms];
        for (int r = 0; r < o.Rooms; r++)
        {
            playerClients[r] = LeanClient.LogIn(server.TcpPort, tokens[o.Clients + r]).GetAwaiter().GetResult();
            var player = players[r] = new RoomPlayer(playerClients[r], 1_000_000 + o.Clients + r + 1, o.ResultPauseMs);
            playerClients[r].OnMessage = player.Receive;
        }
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
        var cpu0 = server.CpuSeconds();
        var wall = Stopwatch.StartNew();
        int ticks = o.Seconds * 1000 / o.PeriodMs;
        int threadsMax = 0;
        for (int tick = 0; tick < ticks; tick++)
        {
            for (int i = 0; i < o.Clients; i++)
            {
                var url = $"http://c{i}.localhost/api/xvkr/intro#{tick}";
                sentAt[i][url] = clock.ElapsedTicks;
                web[i].Send(new ReqQuilnBusinessContents { URL = url, BusineesContentsMessage = "{\"tick\":" + tick + "}" });
                sent++;
            }
            if (tick == Math.Min(10_000 / o.PeriodMs, ticks / 4)) rssEarly = server.ResidentMegabytes();
            if (tick % 10 == 0) threadsMax = Math.Max(threadsMax, server.Threads());
            var wait = (tick + 1) * (long)o.PeriodMs - wall.ElapsedMilliseconds;
            if (wait > 0) Thread.Sleep((int)wait);
        }
        double cpuCores = (server.CpuSeconds() - cpu0) / wall.Elapsed.TotalSeconds;
        var drain = Stopwatch.StartNew();
        while (Interlocked.Read(ref answered) < sent && drain.ElapsedMilliseconds < 10_000) Thread.Sleep(10);
        double rssLate = server.ResidentMegabytes();
        stop.Cancel();
        pump.Join();
        int told = players.Sum(p => p.Told);
        foreach (var c in web.Concat(playerClients)) c.Dispose();

        // Every result a player was told must be in the database (the rooms store before they tell).
        long stored = 0;
        if (o.Rooms > 0)
        {
            using var db = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM room_results";
            stored = (long)cmd.ExecuteScalar()!;
        }

        var sorted = latencies.OrderBy(x => x).ToArray();
        double P(double q) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        long lost = sent - Interlocked.Read(ref answered);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"| {o.Rooms} | {sent} | {lost} | {P(0.5):F1} | {P(0.99):F1} | {(sorted.Length == 0 ? double.NaN : sorted[^1]):F1} | {told} | {stored} | {rssEarly:F0} → {rssLate:F0} | ≤ {threadsMax} | {cpuCores:F2} |");
        Console.WriteLine("  " + line + (wrong > 0 ? $" ({wrong} unexpected messages)" : ""));
        return line;
    }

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
