using System.Diagnostics;
using System.Text.RegularExpressions;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.RoomProtocol;
using Matgo.Tests.LocalServer.Gateway;
using Microsoft.Data.Sqlite;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>
/// The LocalServer program killed (SIGKILL) at a moment of a hand and started again on the same
/// database: the account's login is attached to its room, the hand plays on, and the money stored
/// is the sum of the results the player was told, each hand stored once.
/// </summary>
public sealed partial class KilledProgramTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("killed-program-").FullName;
    // The database the programs share: the test folder, or the desktop program's own under its data folder.
    private string dbFolder;
    private readonly List<Process> programs = new();
    private readonly List<string> output = new();
    // The desktop program's windows, apart from the display other test projects' windows are on.
    private Matgo.Tests.Support.PrivateDisplay? display;

    public KilledProgramTests() => dbFolder = folder;

    public void Dispose()
    {
        foreach (var p in programs)
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
            p.Dispose();
        }
        display?.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [GeneratedRegex(@"gateway: (tcp://127\.0\.0\.1:\d+)")]
    private static partial Regex GatewayLine();

    /// <summary>Starts the program on the test's database; returns its gateway address once it serves.</summary>
    private (Process Program, string Url) Start(string? seed = null)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "Matgo.LocalServer");
        var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", "0", "--db", dbFolder }) psi.ArgumentList.Add(a);
        if (seed != null)
        {
            var file = Path.Combine(folder, "seed.json");
            File.WriteAllText(file, seed);
            psi.ArgumentList.Add("--seed");
            psi.ArgumentList.Add(file);
        }
        var p = Process.Start(psi)!;
        programs.Add(p);
        var url = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
            if (GatewayLine().Match(e.Data) is { Success: true } m) url.TrySetResult(m.Groups[1].Value);
        };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Assert.True(url.Task.Wait(30_000), "the program did not start:\n" + LastLines());
        return (p, url.Task.Result);
    }

    /// <summary>What the programs printed last (their room and writer logs among it).</summary>
    private string LastLines()
    {
        lock (output) return string.Join("\n", output.TakeLast(40));
    }

    /// <summary>Waits for the condition; a time-out names what was awaited, with the programs' last lines.</summary>
    private void Until(string what, Func<bool> condition, int timeoutMs)
    {
        try
        {
            Kit.Until(condition, timeoutMs);
        }
        catch (TimeoutException)
        {
            Assert.Fail($"{what}: not within {timeoutMs / 1000} s; the programs' last lines:\n{LastLines()}");
        }
    }

    private static void Kill(Process p)
    {
        p.Kill();
        Assert.True(p.WaitForExit(10_000));
    }

    private SqliteConnection Db()
    {
        var c = new SqliteConnection($"Data Source={Path.Combine(dbFolder, "localserver.db")};Pooling=False");
        c.Open();
        return c;
    }

    private long Scalar(string sql, long gsn)
    {
        using var c = Db();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$g", gsn);
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// What the table was told its hands moved, counted as the result popup sums it: each result's money
    /// with the hand's mission money so far. A payment adds the winner's money or takes the player's entry
    /// of the payers; a rebuilt table's update lists what each seat paid so far, which replaces the count.
    /// A hand with no result yet (the program ended under it) adds nothing: its next table is rebuilt.
    /// </summary>
    private static long Told(IEnumerable<SC_Request> received, long gsn)
    {
        long told = 0, mission = 0;
        foreach (var r in received)
        {
            switch (r.Type)
            {
                case eSC_TYPE.CleanUp:
                    mission = 0;
                    break;
                case eSC_TYPE.MissionUpdate when r.Missionupdate is { LoseMoneyList: { } list } u && u.__isset.loseMoneyList:
                    long paid = list.Where(e => e.Gsn == gsn).Sum(e => e.Money);
                    mission = u.Justshow ? -paid : mission + (u.Success_gsn == gsn ? u.Money : -paid);
                    break;
                case eSC_TYPE.ReqResult:
                    told += KeptHandTests.Told([r.Reqresult!], gsn) + mission;
                    mission = 0;
                    break;
            }
        }
        return told;
    }

    /// <summary>The longest the room may say nothing: its timers pause it for seconds between hands (a guest starts within three).</summary>
    private const int RoomSilenceMs = 30_000;

    /// <summary>
    /// The hands a moment may take. It comes by chance: the rarest, the player's last card at the robot's
    /// table, in about one hand of twenty (the robot mostly stops first), so 250 hands without it is about
    /// one run in 100,000. A hand takes from a fraction of a second to seconds of the room's timers and of
    /// the machine's load, so the wait is counted in hands, not in time.
    /// </summary>
    private const int MomentHands = 250;

    /// <summary>Feeds the room's messages to the table until the condition holds, while the room goes on.</summary>
    private void Pump(string what, QRVClient client, RoomDriver driver, Func<bool> done, Action? afterEach = null)
    {
        var sinceRoom = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(driver.Results.Count <= MomentHands, $"the table played {driver.Results.Count} hands without getting to {what}; the programs' last lines:\n{LastLines()}");
            IQRVEvent e;
            try
            {
                e = Kit.Next(client, (int)Math.Max(1, RoomSilenceMs - sinceRoom.ElapsedMilliseconds));
            }
            catch (TimeoutException)
            {
                Assert.Fail($"the room said nothing for {RoomSilenceMs / 1000} s on the way to {what}; the programs' last lines:\n{LastLines()}");
                throw;
            }
            if (e.Message is ForwardFromRoomContents f)
            {
                sinceRoom.Restart();
                driver.SendRoomMessage(f.ContentsMessage!);
            }
            driver.Run();
            afterEach?.Invoke();
        }
    }

    /// <summary>The robot room's ticket, as a seed gives it, before the program first starts.</summary>
    private void SeedTicket(long gsn) =>
        Matgo.LocalServer.WebApi.Lobby.LobbySeed.Apply(
            new LobbyStore(Path.Combine(dbFolder, "localserver.db"),
                ChannelConfig.Load(LocalServerHost.FindDataDirectory())),
            $$"""{"accounts":[{"gsn":{{gsn}},"effects":[{"eff_code":"class_robot","eff_value":50000000}]}]}""");

    private long StoredMoney(long gsn) =>
        Scalar("SELECT COALESCE((SELECT money FROM room_accounts WHERE gsn = $g), " + MemoryRoomAccounts.DefaultStartingMoney + ")", gsn);

    /// <summary>
    /// Starts the LocalServer program, plays the robot room's hand to the moment as the account and
    /// kills the program there, once the hand is kept; the money stored before the hand, what hands that
    /// ended were told and how many ended.
    /// </summary>
    private (long Start, long Told, int Results) PlayToMomentAndKill(string moment, long gsn, string token, int channel, bool holdWrites = false)
    {
        // The first hand's mission pays at the first pee taken, so its money moves before the player's
        // first turn when the robot leads, while the table is quiet, and again as the hand goes on.
        var (program, url) = Start($$"""{"missions":[{"gsn":{{gsn}},"type":"FIRSTCOME","kind":"PEE","count":1}]}""");
        long start = StoredMoney(gsn);
        using var client = Kit.NewClient();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, url, token).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);
        Assert.True(client.Send(new ReqCreateAndJoinRoom { CategoryID = channel, UserInfo = "{}" }));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsCreateAndJoinRoom>(client).Result.Code);
        var driver = new RoomDriver(gsn, 5) { GoQuietAt = KeptHandTests.Moment(moment, gsn) };
        driver.Transport = bytes => client.Send(new ForwardToRoomContents { ContentsMessage = bytes });
        driver.SendLevel();
        // Another writer may hold the database from the moment the hand is kept: the moves told after it wait.
        // It waits for a dealt hand that asks the player, stored: a hand the deal decided at once is kept
        // and settled in a moment, and holding the database then would keep its result from being told.
        SqliteConnection? hold = null;
        var dealt = KeptHandTests.Moment("deal", gsn);
        int read = 0;
        bool asked = false;
        Pump($"the {moment}", client, driver, () => driver.Silent, () =>
        {
            if (!holdWrites || hold != null) return;
            while (read < driver.Received.Count) asked |= dealt(driver.Received[read++]);
            if (!asked || Scalar("SELECT COUNT(*) FROM running_hands", gsn) == 0) return;
            hold = Db();
            using var begin = hold.CreateCommand();
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        });
        // Moves its writer has not stored yet end with the program, as under any kill; the rebuilt table
        // is told the hand as stored, mission money included, so the hand under way counts from there.
        Until($"the hand kept at the {moment}", () => moment == "result shown" || Scalar("SELECT COUNT(*) FROM running_hands", gsn) == 1, 20_000);
        if (holdWrites)
        {
            // Of the player's three turns the table was told, fewer are stored.
            var stored = Matgo.LocalServer.GameRoom.KeptMove.Parse(Moves())!;
            Assert.True(stored.Count(m => m.Seat == Matgo.LocalServer.GameRoom.MatgoRoom.PlayerSeat) < 3, Moves());
        }
        Kill(program);
        hold?.Dispose();
        return (start, Told(driver.Received, gsn), driver.Results.Count);
    }

    [Theory]
    [MemberData(nameof(KeptHandTests.Moments), MemberType = typeof(KeptHandTests))]
    public void Killed_at_a_moment_of_a_hand_the_next_start_plays_it_on_and_stores_what_was_told(string moment) =>
        KilledThenStartedAgain(305, moment);

    [Theory]
    [InlineData("mid-hand")]
    [InlineData("go/stop prompt")]
    public void Killed_mid_hand_at_a_go_stop_table_the_next_start_plays_it_on_at_three_seats_and_stores_it_once(string moment) =>
        KilledThenStartedAgain(402, moment);

    /// <summary>
    /// The database held by another writer from the deal on: the kill finds moves the table was told, and
    /// the mission money they moved, not stored. The next start plays on from what was stored, and the
    /// money stored is what its rebuilt table was told.
    /// </summary>
    [Fact]
    public void Killed_with_told_moves_not_yet_stored_the_next_start_plays_on_from_what_was_stored() =>
        KilledThenStartedAgain(305, "mid-hand", holdWrites: true);

    private void KilledThenStartedAgain(int channel, string moment, bool holdWrites = false)
    {
        var guest = new AccountStore(folder).CreateGuest();
        var (gsn, token) = (guest.Gsn, guest.AccessToken);
        SeedTicket(gsn);
        var (start, told, results) = PlayToMomentAndKill(moment, gsn, token, channel, holdWrites);

        var (second, url2) = Start();
        using (var client = Kit.NewClient())
        {
            Assert.Equal(ErrorCode.Success, Kit.LogIn(client, url2, token).Result.Code);
            var login = Kit.NextMessage<NtfLoginComplete>(client);
            long kept = Scalar("SELECT COUNT(*) FROM running_hands", gsn);
            Assert.Equal(kept == 1, login.IsAttached);
            if (login.IsAttached)
            {
                // An attached client goes straight to its table; the room rebuilds it and asks what it owes.
                var driver = new RoomDriver(gsn, 6) { HandsToPlay = 1 };
                driver.Transport = bytes => client.Send(new ForwardToRoomContents { ContentsMessage = bytes });
                driver.SendLevel();
                Pump("the brought-back hand's result", client, driver, () => driver.Results.Count == 1);
                told += Told(driver.Received, gsn);
                results += driver.Results.Count;
            }
            else Assert.Equal("result shown", moment);
        }
        Until("the brought-back hand settled", () => Scalar("SELECT COUNT(*) FROM running_hands", gsn) == 0, 20_000);
        Kill(second);
        Assert.NotEqual(0, results);
        // A level the hands reached brought its gift with the hand, beside what the table was told.
        long levelGifts = Scalar("SELECT COALESCE(SUM(money), 0) FROM level_rewards WHERE gsn = $g", gsn);
        Assert.Equal(start + told + levelGifts, Scalar("SELECT money FROM room_accounts WHERE gsn = $g", gsn));
        Assert.Equal(results, Scalar("SELECT COUNT(*) FROM room_results WHERE gsn = $g", gsn));
        AssertBooksAddUp();
    }

    /// <summary>Every account's balances, after the kills, are its ledger's rows: no change was stored without its row.</summary>
    private void AssertBooksAddUp() => Assert.Empty(Matgo.LocalServer.Storage.LedgerAudit.Mismatches(Path.Combine(dbFolder, "localserver.db")));
}
