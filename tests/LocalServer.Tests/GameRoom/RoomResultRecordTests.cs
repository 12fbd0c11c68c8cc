/*
 * Plays whole hands in a MatgoRoom against a robot and checks that three accounts of each hand
 * agree: the result message the player receives, the room's own outcome, and what the SQLite
 * database holds afterwards. A test seeds the accounts, builds a room on them, then calls JoinRoom
 * and Run on the driver, which answers for the player until its hands are played or it goes quiet.
 * Some tests skip the room and settle hands straight on the accounts, or read the limits from the
 * database. Time comes from fixed or manual clocks, so day changes and time-outs happen only where
 * a test makes them.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>
/// The result record from the room's state and the database: the dealer's fee and the win limit against
/// the money that moved, runs and records from the results table, the self-care limits of the account,
/// and a seat that came back.
/// </summary>
public sealed class RoomResultRecordTests : IDisposable
{
    /// <summary>
    /// The driver joins as this player, who sits in seat 0; the robot takes seat 1.
    /// </summary>
    private const long Me = RoomHandsTests.PlayerGsn;
    private static readonly DateTime Noon = new(2026, 12, 18, 12, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case starts with an
    /// empty directory and its own database.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("matgo-result-record-").FullName;
    private string Db => Path.Combine(dir, "localserver.db");
    /// <summary>
    /// Filled by Accounts() so that Dispose can close them before the database file is deleted.
    /// </summary>
    private readonly List<SqliteRoomAccounts> opened = new();

    /// <summary>
    /// The order matters: the accounts close first, then the pool lets go of connections that were
    /// opened without Pooling=False, and only then can the directory be deleted on systems that
    /// refuse to delete open files.
    /// </summary>
    public void Dispose()
    {
        foreach (var a in opened) a.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { /* left for the OS */ }
    }

    /// <summary>The database's accounts, stored before the room goes on, as memory accounts are.</summary>
    private sealed class StoredAtOnce(SqliteRoomAccounts inner) : IRoomAccounts
    {
        public RoomAccount Load(long gsn) => inner.Load(gsn);
        public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => inner.ApplyResult(gsn, moneyChange, result);
        /// <summary>
        /// Waits for the write and calls stored on the same thread before returning. The room
        /// therefore has the standing at once, and a test can read the rows as soon as Run ends.
        /// </summary>
        public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) => stored(inner.SettleAndWait(gsn, hand));
    }

    /// <summary>
    /// The clock is passed as a function and not as a value, so a test can move the day under
    /// accounts that are already open.
    /// </summary>
    private SqliteRoomAccounts Accounts(Func<DateTime>? now = null)
    {
        var accounts = new SqliteRoomAccounts(Db, localNow: now ?? (() => Noon));
        opened.Add(accounts);
        return accounts;
    }

    /// <summary>
    /// Puts the given fields into the JSON of room kind 7, after a stake of 100 a point. They must
    /// be complete name and value pairs without a trailing comma, or the text no longer parses.
    /// </summary>
    private static RoomKinds Kind(string fields) => RoomKinds.Parse($$"""{ "rooms": { "7": { "stake": 100, {{fields}} } } }""");

    /// <summary>
    /// Builds the room and its driver but starts nothing; the caller still has to call JoinRoom and
    /// Run. The room is made for channel 7, which is what picks the kind written by Kind(). A deal
    /// function replaces the seeded deal for each hand.
    /// </summary>
    private (MatgoRoom Room, RoomDriver Driver, List<string> Log) Room(SqliteRoomAccounts accounts, RoomKinds kinds, int hands,
        Func<MatgoHandOptions, MatgoHand>? deal = null, ulong seed = 7, long robotMoney = 100_000_000)
    {
        var log = new List<string>();
        var room = new MatgoRoom(12, 7, new MatgoRoomOptions
        {
            Seed = seed, Clock = new ManualClock(), Accounts = new StoredAtOnce(accounts), Log = log.Add, Kinds = kinds, DealHand = deal,
            RobotMoney = robotMoney,
        });
        var driver = new RoomDriver(Me, 5) { Room = room, HandsToPlay = hands };
        return (room, driver, log);
    }

    /// <summary>
    /// A result carries one record for each of the two seats, and the player's may be either one,
    /// so it is found by its Gsn.
    /// </summary>
    private static thResultData Mine(SC_ReqResult r) => r.SunResult!.Gsn == Me ? r.SunResult : r.SunnextResult!;

    /// <summary>
    /// Reads the player's stored hands in the order they were written, so row i belongs to
    /// Results[i] and Outcomes[i]. The connection is not pooled and leaves no handle behind.
    /// </summary>
    private List<(long Change, string Result, long Points, long Fee)> Rows()
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT money_change, result, points, dealer_fee FROM room_results WHERE gsn = $g ORDER BY id";
        cmd.Parameters.AddWithValue("$g", Me);
        using var r = cmd.ExecuteReader();
        var rows = new List<(long, string, long, long)>();
        while (r.Read()) rows.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3)));
        return rows;
    }

    /// <summary>
    /// Checks the money hand by hand and then in total. The fee counts in ten-thousandths, so 500
    /// takes a twentieth: a gain of 12,300 pays a fee of 615 and leaves 11,685.
    /// </summary>
    [Fact]
    public void Thirty_hands_move_the_money_their_results_tell_with_the_fee_taken_from_each_gain_and_written()
    {
        var accounts = Accounts();
        long start = accounts.Load(Me).Money;
        var (room, driver, log) = Room(accounts, Kind("\"dealer_fee\": 500, \"win_limit\": true"), 30, seed: 20261218);
        driver.JoinRoom();
        driver.Run();
        Assert.Equal(30, driver.Results.Count);
        Assert.DoesNotContain(log, l => l.Contains("rejected", StringComparison.Ordinal));

        var rows = Rows();
        Assert.Equal(30, rows.Count);
        bool wonOnce = false;
        for (int i = 0; i < 30; i++)
        {
            var r = driver.Results[i];
            var o = room.Outcomes[i];
            var mine = Mine(r);
            // Resultmoney has no sign for the loser, so the player's loss is negated here before
            // it is compared with the signed row. A negative WinnerGsn marks a draw, which moves
            // nothing.
            long told = r.WinnerGsn == Me ? mine.Resultmoney : r.WinnerGsn < 0 ? 0 : -mine.Resultmoney;
            Assert.Equal(told, rows[i].Change);
            // The winner's record, from whichever seat won; it is null on a draw, and the fee
            // checks are then skipped.
            var winner = r.WinnerGsn == Me ? mine : r.WinnerGsn < 0 ? null : r.SunResult!.Gsn == r.WinnerGsn ? r.SunResult : r.SunnextResult!;
            if (winner is null) continue;
            // The outcome keeps the gain before the fee, while the message and the row hold what
            // is left after it.
            long gain = o.MoneyChange[o.Winner];
            Assert.Equal(500, winner.Dealerpee);
            Assert.Equal(gain - gain * 500 / 10_000, winner.Resultmoney);
            Assert.False(winner.Exceed_get_limit);
            Assert.Equal(o.Settlement!.Points >= MatgoRuleSet.Default.BigGamePoints, winner.Biggame);
            // The fee and the points go only into the winner's row. When the robot wins, the
            // player's row must show zero for both.
            if (o.Winner == 0)
            {
                wonOnce = true;
                Assert.Equal((gain * 500 / 10_000, "Win", o.Settlement.Points), (rows[i].Fee, rows[i].Result, rows[i].Points));
            }
            else Assert.Equal((0L, 0L), (rows[i].Fee, rows[i].Points));
        }
        // Without one win by the player, the check of a stored fee above would never have run and
        // the test would pass without it.
        Assert.True(wonOnce);
        // The rows must add up to the change of the account and, below, to the room's own running
        // total for seat 0.
        Assert.Equal(start + rows.Sum(r => r.Change), accounts.Load(Me).Money);
        Assert.Equal(room.RoomMoney(0), rows.Sum(r => r.Change));
    }

    /// <summary>
    /// In the first case the run goes 1, 2, stays at 2 over the draw and reaches 3; 3 points do not
    /// beat 5, but 8 do. In the second the loss sets the run to 0, and the second 9 only equals the
    /// best, so it is no new record.
    /// </summary>
    public static TheoryData<string, HandResultKind[], long[], int[], bool[]> Runs => new()
    {
        // results, points -> the run after each hand, whether it beat the best
        { "wins in a row, draws in between", [HandResultKind.Win, HandResultKind.Win, HandResultKind.Draw, HandResultKind.Win], [5, 3, 0, 8], [1, 2, 2, 3], [true, false, false, true] },
        { "a loss ends the run", [HandResultKind.Win, HandResultKind.Loss, HandResultKind.Win], [9, 0, 9], [1, 0, 1], [true, false, false] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_results_table_gives_the_winning_run_and_a_best_score_beaten_only_by_more_points(
        string name, HandResultKind[] results, long[] points, int[] runs, bool[] best)
    {
        var accounts = Accounts();
        for (int i = 0; i < results.Length; i++)
        {
            var s = accounts.SettleAndWait(Me, new HandEntry(results[i] == HandResultKind.Loss ? -100 : 100, results[i], points[i])).Standing;
            Assert.True((runs[i], best[i]) == (s.WinRun, s.BestScore), $"{name}, hand {i}: run {s.WinRun}, best {s.BestScore}");
        }
    }

    /// <summary>
    /// The 20 points of the day before stay the overall best, so 7 points are a best for today
    /// only. The winning run carries over midnight and reaches 2. A second 7 only equals today's
    /// best and does not count.
    /// </summary>
    [Fact]
    public void A_record_of_an_earlier_day_leaves_todays_best_to_beat()
    {
        var day = Noon.AddDays(-1);
        // The lambda reads the variable each time it is called, so assigning day below moves the
        // clock of these same accounts.
        var accounts = Accounts(() => day);
        accounts.SettleAndWait(Me, new HandEntry(2_000, HandResultKind.Win, 20));
        day = Noon;
        var today = accounts.SettleAndWait(Me, new HandEntry(700, HandResultKind.Win, 7)).Standing;
        Assert.Equal((false, true, 2), (today.BestScore, today.BestScoreToday, today.WinRun));
        Assert.False(accounts.SettleAndWait(Me, new HandEntry(500, HandResultKind.Win, 7)).Standing.BestScoreToday);
    }

    // The first deal of the seed that gives the robot four of a month and the player none: it stops and wins at once.
    private static MatgoHand RobotChongtong(MatgoHandOptions o) => Enumerable.Range(0, 100_000)
        .Select(seed => MatgoHand.DealSeeded(MatgoRuleSet.Default, (ulong)seed, o))
        .First(h => h.Pending is { Kind: DecisionKind.Chongtong, Seat: 1 });

    /// <summary>
    /// The full win is 10 × 1,000 = 10,000. With the limit on it is cut to the 4,000 the winner
    /// holds, and the loser pays only that; without it the whole 10,000 moves.
    /// </summary>
    [Theory]
    [InlineData(true, 4_000, true)]
    [InlineData(false, 10_000, false)]
    public void Under_the_win_limit_a_winner_takes_at_most_its_own_money_and_is_told_so(bool limit, long paid, bool told)
    {
        // The robot holds 4,000 and wins a chongtong of 10 points at 1,000 a point.
        var accounts = Accounts();
        var (room, driver, _) = Room(accounts, RoomKinds.Parse($$"""{ "rooms": { "7": { "stake": 1000, "win_limit": {{(limit ? "true" : "false")}} } } }"""), 1,
            RobotChongtong, robotMoney: 4_000);
        driver.JoinRoom();
        driver.Run();
        var r = driver.Results.Single();
        var robot = r.SunResult!.Gsn == r.WinnerGsn ? r.SunResult : r.SunnextResult!;
        Assert.Equal((paid, told), (robot.Resultmoney, robot.Exceed_get_limit));
        Assert.False(Mine(r).Exceed_get_limit);
        Assert.Equal(-paid, room.Outcomes[0].MoneyChange[0]);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney - paid, accounts.Load(Me).Money);
    }

    /// <summary>
    /// Every hand here is lost at 10 points × 100 = 1,000, which is added to the seeded loss: 7,500
    /// becomes 8,500 and warns under a limit of 10,000, while 9,000 becomes 10,000 and stops. A
    /// stop replaces the warning, so the two are never expected together. Play time is set in hours
    /// and counted in minutes: 150 of 180 warns, 180 stops. The loss is reported as 0 without a
    /// loss limit, and the hours as -1 without a play-time limit.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool, bool, long, int> Limits => new()
    {
        // the account's seed -> loss warn, loss stop, play warn, play stop, today's loss, limit hours
        { "no limits", "", false, false, false, false, 0, -1 },
        { "loss short of the warning", "\"daily_loss_limit\": 100000, \"todays_loss\": 10000", false, false, false, false, 11000, -1 },
        { "loss near the limit", "\"daily_loss_limit\": 10000, \"todays_loss\": 7500", true, false, false, false, 8500, -1 },
        { "loss at the limit", "\"daily_loss_limit\": 10000, \"todays_loss\": 9000", false, true, false, false, 10000, -1 },
        { "play time near the limit", "\"play_time_limit\": 3, \"results_today\": [{\"result\": \"draw\", \"play_minutes\": 150}]", false, false, true, false, 0, 3 },
        { "play time over the limit", "\"play_time_limit\": 3, \"results_today\": [{\"result\": \"win\", \"money\": 500, \"points\": 5, \"play_minutes\": 180}]", false, false, false, true, 0, 3 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void A_lost_hand_warns_near_a_self_care_limit_and_stops_the_seat_at_it(
        string name, string seed, bool lossWarn, bool lossStop, bool playWarn, bool playStop, long loss, int limitHours)
    {
        // The lobby opens the same database file as the room's accounts, so the seed must be
        // applied before the room loads the player.
        var lobby = new LobbyStore(Db, ChannelConfig.Load(null), () => Noon);
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}}{{(seed.Length > 0 ? "," + seed : "")}}}]}""");
        // With a minimum of 0 the seat cannot be put out for lack of money, so Kickout below
        // depends on the self-care limits alone.
        var (room, driver, log) = Room(Accounts(), Kind("\"min_money\": 0"), 2, RobotChongtong);
        driver.JoinRoom();
        driver.Run();

        var mine = Mine(driver.Results[0]);
        Assert.True(driver.Results[0].WinnerGsn != Me, name);
        Assert.Equal((lossWarn, lossStop, playWarn, playStop), (mine.Dmoney_limit_warn, mine.Dmoney_limit_stop, mine.PlayTime_limit_warn, mine.PlayTime_limit_stop));
        Assert.Equal((loss, limitHours), (mine.Dmoney, mine.PlayTime_limit));
        bool stopped = lossStop || playStop;
        Assert.Equal(stopped, mine.Kickout);
        // A stopped seat leaves whatever it answered; the others play the second hand.
        Assert.Equal(stopped ? 1 : 2, driver.Results.Count);
        // True in every case: a stopped seat goes after the first hand, the others once their two
        // hands are played.
        Assert.True(driver.Removed);
        Assert.Equal(stopped, log.Any(l => l.Contains("self-care limit", StringComparison.Ordinal)));
        // The lobby reads the same limits and the same day.
        Assert.Equal(lossStop, lobby.SelfCareToday(Me).LossStop);
    }

    /// <summary>
    /// The lost hand costs 1,000 and brings the day's loss from 500 to 1,500, past the limit of
    /// 1,000. The driver goes quiet at the result, so only the room's clock can end the wait.
    /// </summary>
    [Fact]
    public void A_stopped_seat_that_never_answers_leaves_at_the_rooms_time_out_and_is_offered_no_hand()
    {
        var lobby = new LobbyStore(Db, ChannelConfig.Load(null), () => Noon);
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"daily_loss_limit":1000,"todays_loss":500}]}""");
        var clock = new ManualClock();
        var room = new MatgoRoom(13, 7, new MatgoRoomOptions
        {
            Clock = clock, Accounts = new StoredAtOnce(Accounts()), Kinds = Kind("\"min_money\": 0"), DealHand = RobotChongtong,
        });
        var driver = new RoomDriver(Me, 5) { Room = room, GoQuietAt = m => m.Type == eSC_TYPE.ReqResult };
        driver.JoinRoom();
        driver.Run();
        Assert.True(Mine(driver.Results.Single()).Dmoney_limit_stop);
        // Counted before the time-out; the same count afterwards shows that no further hand was
        // offered to the leaving seat.
        int starts = driver.Received.Count(r => r.Type == eSC_TYPE.ReqStart);
        clock.NowMilliseconds += 16_000;
        // The manual clock does nothing by itself; the room notices the passed deadline only when
        // it is pumped.
        room.Pump();
        Assert.True(driver.Removed);
        Assert.Equal(starts, driver.Received.Count(r => r.Type == eSC_TYPE.ReqStart));
    }

    /// <summary>
    /// Each step adds a stronger source and reads the limit again: 5,000 from the configuration,
    /// 7,000 from the lobby, 9,000 from the account. The neighbouring Gsn has no limit of its own,
    /// so it still gets the lobby's 7,000.
    /// </summary>
    [Fact]
    public void The_accounts_own_loss_limit_wins_over_the_lobbys_setting_which_wins_over_the_configuration()
    {
        var lobby = new LobbyStore(Db, ChannelConfig.Load(null), () => Noon);
        using var c = new SqliteConnection($"Data Source={Db}");
        c.Open();
        Assert.Equal(5_000, SelfCare.Limits(c, null, Me, configuredLossLimit: 5_000).DailyLossLimit);
        LobbySeed.Apply(lobby, """{"daily_loss_limit": 7000}""");
        Assert.Equal(7_000, SelfCare.Limits(c, null, Me, configuredLossLimit: 5_000).DailyLossLimit);
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"daily_loss_limit": 9000, "play_time_limit": 4}]}""");
        Assert.Equal(new SelfCareLimits(9_000, 4), SelfCare.Limits(c, null, Me, configuredLossLimit: 5_000));
        Assert.Equal(7_000, SelfCare.Limits(c, null, Me + 1, configuredLossLimit: 5_000).DailyLossLimit);
    }

    /// <summary>
    /// The first driver falls silent when asked for a card, which leaves the hand unfinished. Drop
    /// takes its connection away, and a second driver with the same Gsn joins and plays the hand to
    /// its end. Only that hand's result carries the Reconnect mark.
    /// </summary>
    [Fact]
    public void A_seat_taken_back_during_its_hand_is_told_it_reconnected_and_the_next_hand_is_not()
    {
        var (room, first, _) = Room(Accounts(), Kind("\"min_money\": 0"), 2);
        first.GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me;
        first.JoinRoom();
        first.Run();
        Assert.True(room.Drop(Me));
        var back = new RoomDriver(Me, 9) { Room = room, HandsToPlay = 2 };
        back.JoinRoom();
        back.Run();
        Assert.Equal([true, false], back.Results.Select(r => Mine(r).Reconnect));
    }
}
