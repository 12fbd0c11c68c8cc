using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>
/// A hand in progress outlives the program: the room's state is what the database holds when the
/// program ends, and the next run brings the hand back for the same account or lets the robot finish it.
/// </summary>
public sealed class KeptHandTests : IDisposable
{
    private const long Me = RoomHandsTests.PlayerGsn;
    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());
    private readonly string folder = Directory.CreateTempSubdirectory("kept-hands-").FullName;
    private string Db => Path.Combine(folder, "localserver.db");
    private readonly List<SqliteRoomAccounts> runs = new();
    private readonly ManualClock clock = new();
    private readonly List<string> log = new();

    public void Dispose()
    {
        foreach (var a in runs)
        {
            a.Dispose();
            a.Writer.Dispose();
        }
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>One run of the program: its own writer and rooms over the same database file.</summary>
    private MatgoRoomFactory Run(ulong seed, global::Matgo.LocalServer.GameRoom.Missions.MissionOptions? missions = null)
    {
        var accounts = new SqliteRoomAccounts(Db, writer: new global::Matgo.LocalServer.Storage.DatabaseWriter(Db));
        runs.Add(accounts);
        return new MatgoRoomFactory(new MatgoRoomOptions
        {
            Seed = seed, Clock = clock, Accounts = accounts, Kinds = Kinds, Log = l => { lock (log) log.Add(l); },
            RunningHands = new SqliteRunningHands(Db, accounts.Writer),
            Missions = missions ?? global::Matgo.LocalServer.GameRoom.Missions.MissionOptions.None,
        }, pumpIntervalMs: 0);
    }

    /// <summary>The program ends: whatever its writer has committed is all the next run finds.</summary>
    private void End()
    {
        var w = runs[^1].Writer;
        for (int i = 0; i < 500 && w.Pending > 0; i++) Thread.Sleep(10);
        Assert.Equal(0, w.Pending);
    }

    private long Money()
    {
        using var accounts = new SqliteRoomAccounts(Db);
        return accounts.Load(Me).Money;
    }

    private int StoredResults()
    {
        using var c = new SqliteConnection($"Data Source={Db}");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM room_results WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", Me);
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>What the results told the player its money changed by (two records, or three at a Go-Stop table).</summary>
    internal static long Told(IEnumerable<SC_ReqResult> results, long gsn = Me) => results.Sum(r =>
    {
        var mine = new[] { r.SunResult, r.SunnextResult, r.SunotherResult }.First(x => x?.Gsn == gsn)!;
        return r.WinnerGsn == gsn ? mine.Resultmoney : r.WinnerGsn < 0 ? 0 : -mine.Resultmoney;
    });

    private static bool IsAsked(SC_Request m, long gsn) =>
        (m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == gsn) || (m.Type == eSC_TYPE.ReqGeneral && m.Reqgeneral!.Gsn == gsn);

    private static int PlayerCardsLeft(SC_Request m) => m.Reqselectcard!.Hand_deck!.Sum(b => b);

    /// <summary>The moments of a hand the program ends at: the table goes quiet from the first message that matches.</summary>
    public static TheoryData<string> Moments => new() { "deal", "mid-hand", "go/stop prompt", "last card", "result shown" };

    internal static Func<SC_Request, bool> Moment(string name, long gsn = Me)
    {
        int turns = 0;
        bool dealt = false;
        return name switch
        {
            // A hand dealt and waiting for the player's first answer: the robot's moves before it are made
            // with the deal, so the room stands as dealt. A hand the deal decided at once (the robot's
            // chongtong) never asks the player; its result is told and the next hand's deal is the moment.
            "deal" => m =>
            {
                if (m.Type == eSC_TYPE.RaceStream) dealt = true;
                else if (m.Type == eSC_TYPE.ReqResult) dealt = false;
                return dealt && IsAsked(m, gsn);
            },
            "mid-hand" => m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == gsn && ++turns == 4,
            "go/stop prompt" => m => m.Type == eSC_TYPE.ReqGeneral && m.Reqgeneral!.Type == eREQANS_TYPE.GOSTOP && m.Reqgeneral.Gsn == gsn,
            "last card" => m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == gsn && PlayerCardsLeft(m) == 1,
            _ => m => m.Type == eSC_TYPE.ReqResult,
        };
    }

    private (MatgoRoom Room, RoomDriver Driver) Play(MatgoRoomFactory run, string moment)
    {
        var room = (MatgoRoom)run.Create(5001, 305, []);
        var driver = new RoomDriver(Me, 3) { Room = room, GoQuietAt = Moment(moment) };
        driver.JoinRoom();
        driver.Run();
        Until(room, driver, () => driver.Silent);
        Assert.True(driver.Silent, $"the hand never reached the {moment}: {string.Join(" | ", log)}");
        return (room, driver);
    }

    /// <summary>Runs the room's clock and the table until the condition holds; a result being stored is waited for on the real clock.</summary>
    private void Until(MatgoRoom room, RoomDriver driver, Func<bool> done) =>
        Until(room, () => room.Hand is { IsOver: true } && room.Outcomes.Count > driver.Results.Count, driver, done);

    private void Until(IPumpedRoom room, Func<bool> storing, RoomDriver driver, Func<bool> done)
    {
        for (int i = 0; i < 5000 && !done(); i++)
        {
            driver.Run();
            if (done()) break;
            if (storing())
            {
                Thread.Sleep(2);
                continue;
            }
            clock.NowMilliseconds += 100;
            room.Pump();
        }
    }

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_player_who_logs_in_again_plays_the_hand_on_and_the_money_stored_is_the_money_told(string moment) =>
        LoggedInAgainPlaysOn(41, moment);

    /// <summary>
    /// At this seed the robot's chongtong decides the first hand at its deal: that hand is stored as it
    /// ended and forgotten, and the hand the program ends at is the next one, kept and played on.
    /// </summary>
    [Fact]
    public void A_hand_the_deal_decided_is_stored_as_it_ended_and_the_next_deal_is_kept_and_played_on()
    {
        var first = LoggedInAgainPlaysOn(133, "deal");
        Assert.Equal(MatgoEndKind.Chongtong, first?.Kind);
    }

    private MatgoOutcome? LoggedInAgainPlaysOn(ulong seed, string moment)
    {
        long start = Money();
        var (left, before) = Play(Run(seed), moment);
        var first = left.Outcomes.Count > 0 ? left.Outcomes[0] : null;
        End();

        var next = Run(seed: 99);
        var back = next.RestoreKeptHands();
        Assert.True(moment == "result shown" || back.Count == 1, string.Join(" | ", log));
        if (moment == "result shown")
        {
            // The result was told once it was stored: nothing is left to bring back.
            Assert.Empty(back);
            Assert.False(next.IsSeated(Me, out _));
        }
        else
        {
            var room = (MatgoRoom)Assert.Single(back);
            Assert.True(next.IsSeated(Me, out var id));
            Assert.Equal(5001, id);
            var driver = new RoomDriver(Me, 4) { Room = room, HandsToPlay = 1 };
            room.Join(driver, []);
            driver.SendLevel();
            driver.Run();
            Until(room, driver, () => driver.Results.Count > 0);
            var result = Assert.Single(driver.Results);
            // The table was rebuilt from the room's state, not dealt anew.
            Assert.Contains(driver.Received, r => r.Type == eSC_TYPE.RaceStream);
            Assert.DoesNotContain(driver.Received, r => r.Type is eSC_TYPE.SunGame or eSC_TYPE.CleanUp);
            before.Results.Add(result);
        }
        End();
        // Hands before the moment were told and stored as they ended; the one under way is stored once.
        var stored = Money();
        Assert.Equal(start + Told(before.Results), stored);
        Assert.Equal(before.Results.Count, StoredResults());
        // A third run finds nothing more to settle.
        Assert.Empty(Run(seed: 7).RestoreKeptHands());
        End();
        Assert.Equal(before.Results.Count, StoredResults());
        return first;
    }

    [Theory]
    [InlineData("deal")]
    [InlineData("go/stop prompt")]
    public void Nobody_coming_back_the_robot_finishes_the_hand_and_it_is_settled_once(string moment)
    {
        long start = Money();
        var (_, before) = Play(Run(seed: 41), moment);
        End();
        var next = Run(seed: 99);
        var room = (MatgoRoom)Assert.Single(next.RestoreKeptHands());
        clock.NowMilliseconds += MatgoRoom.RestoredSeatWaitMs + 1000;
        room.Pump();
        End();
        Assert.True(room.Hand!.IsOver);
        Assert.False(next.IsSeated(Me, out _));
        var outcome = Assert.Single(room.Outcomes);
        Assert.Equal(start + Told(before.Results) + outcome.MoneyChange[MatgoRoom.PlayerSeat], Money());
        Assert.Equal(before.Results.Count + 1, StoredResults());
        Assert.Empty(Run(seed: 7).RestoreKeptHands());
    }

    [Theory]
    [InlineData("deal")]
    [InlineData("mid-hand")]
    [InlineData("go/stop prompt")]
    [InlineData("result shown")]
    public void A_go_stop_hand_left_at_a_moment_is_brought_back_at_three_seats_and_stored_once(string moment)
    {
        long start = Money();
        var room = (GostopRoom)Run(seed: 43).Create(5002, 402, []);
        var driver = new RoomDriver(Me, 3) { ThreeSeatRoom = room, GoQuietAt = Moment(moment) };
        driver.JoinRoom();
        GostopUntil(room, driver, () => driver.Silent);
        Assert.True(driver.Silent, $"the hand never reached the {moment}: {string.Join(" | ", log)}");
        var told = driver.Results.ToList();
        End();

        var next = Run(seed: 99);
        var back = next.RestoreKeptHands();
        if (moment == "result shown") Assert.Empty(back);
        else
        {
            var again = Assert.IsType<GostopRoom>(Assert.Single(back));
            Assert.True(next.IsSeated(Me, out var id) && id == 5002);
            var returning = new RoomDriver(Me, 4) { ThreeSeatRoom = again, HandsToPlay = 1 };
            again.Join(returning, []);
            returning.SendLevel();
            GostopUntil(again, returning, () => returning.Results.Count > 0);
            // The table was rebuilt from the kept hand at three seats, not dealt anew.
            Assert.DoesNotContain(returning.Received, r => r.Type is eSC_TYPE.SunGame or eSC_TYPE.CleanUp);
            Assert.NotNull(Assert.Single(returning.Results).SunotherResult);
            told.AddRange(returning.Results);
        }
        End();
        Assert.Equal(start + Told(told), Money());
        Assert.Equal(told.Count, StoredResults());
        Assert.Empty(Run(seed: 7).RestoreKeptHands());
    }

    [Fact]
    public void A_go_stop_hand_left_after_its_mission_paid_comes_back_with_the_same_mission_and_is_stored_once_with_it()
    {
        var missions = new global::Matgo.LocalServer.GameRoom.Missions.MissionOptions { Chance = 1, Types = [eMISSION_TYPE.ONEBYONE3], Multipliers = [3] };
        long start = Money();
        var room = (GostopRoom)Run(seed: 43, missions).Create(5003, 402, []);
        var driver = new RoomDriver(Me, 3) { ThreeSeatRoom = room, GoQuietAt = m => m is { Type: eSC_TYPE.MissionUpdate, Missionupdate.__isset.loseMoneyList: true } };
        driver.JoinRoom();
        GostopUntil(room, driver, () => driver.Silent);
        Assert.True(driver.Silent && room.Hand is { IsOver: false }, $"no mission paid before the end: {string.Join(" | ", log.TakeLast(5))}");
        var kept = room.Mission!;
        var paid = Enumerable.Range(0, 3).Select(room.MissionMoney).ToArray();
        End();

        var next = Run(seed: 99, missions);
        var again = Assert.IsType<GostopRoom>(Assert.Single(next.RestoreKeptHands()));
        // The replayed moves paid the mission again, as it stood: nothing was stored of it yet.
        Assert.Equal(kept.Cards, again.Mission!.Cards);
        Assert.Equal(paid, Enumerable.Range(0, 3).Select(again.MissionMoney));
        var returning = new RoomDriver(Me, 4) { ThreeSeatRoom = again, HandsToPlay = 1 };
        again.Join(returning, []);
        returning.SendLevel();
        GostopUntil(again, returning, () => returning.Results.Count > 0);
        Assert.Contains(returning.Received, r => r is { Type: eSC_TYPE.MissionInfo, Missioninfo.Justshow: true });
        End();
        Assert.Equal(start + again.HandMoney(0), Money());
        Assert.Equal(1, StoredResults());
        Assert.Empty(Run(seed: 7).RestoreKeptHands());
    }

    private void GostopUntil(GostopRoom room, RoomDriver driver, Func<bool> done) =>
        Until(room, () => room.Hand is { IsOver: true } && room.Outcomes.Count > driver.Results.Count, driver, done);
}
