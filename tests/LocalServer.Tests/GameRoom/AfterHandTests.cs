/*
 * Plays hands in local rooms and checks the counters stored with each result, both in the messages
 * the room sends and in the database. The constructor sets up one temporary database, used by the
 * account store, the lobby store and the after-hand rules, with a fixed clock for the last two.
 * Seat makes a two-seat room and its driver; a test sets HandsToPlay, calls JoinRoom and Run, and
 * then compares room.Outcomes with driver.Received. A starting state has to be seeded before the
 * room is played. Other tests leave the room out and call the rules and stores directly.
 */
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Seasons;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The account's counters after each hand: ddakji count, season race, marble reward and piggy bank, stored with the hand.</summary>
public sealed class AfterHandTests : IDisposable
{
    private const long Gsn = RoomHandsTests.PlayerGsn;
    /// <summary>
    /// Must stay inside Season's term and on the day that the tests spell out when they call
    /// HandsOn; moving it breaks both.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 18, 15, 0, 0, DateTimeKind.Local);
    private static readonly SeasonInfo Season = new(7, "season_test", 0, 20261201000000, 20261231235959, 0, 0, 2, 1);

    private readonly string dir = Directory.CreateTempSubdirectory("matgo-afterhand-").FullName;
    private string Db => Path.Combine(dir, "localserver.db");
    private readonly SqliteRoomAccounts accounts;
    private readonly LobbyStore lobby;
    private readonly AfterHandOptions rules;

    public AfterHandTests()
    {
        accounts = new SqliteRoomAccounts(Db);
        lobby = new LobbyStore(Db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => Now);
        // The limits are small so that a few hands reach them. A step of 3 with two ddakji a day
        // is used up after six hands, and the bank is full at 1,000 with at most 400 saved per
        // hand. The rates are parts of 10,000: a win of 10,000 at rate 100 saves 100, and a loss
        // of the same size at rate 50 saves 50.
        rules = new AfterHandOptions
        {
            EventQuest = new EventQuestRule { Step = 3, DdakjiPerDay = 2 },
            Seasons = new SeasonCatalogue([Season]),
            PiggyBank = new PiggyBankRule { MaxSavedMoney = 1_000, WinRate = 100, LoseRate = 50, PerPlayLimit = 400 },
            Store = new AfterHandStore(Db),
            Now = () => Now,
        };
    }

    public void Dispose()
    {
        accounts.Dispose();
        // Pooled SQLite connections keep the database file open after their owner is disposed, and
        // on Windows an open file blocks the deletion below.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { /* left for the OS */ }
    }

    /// <summary>The database's accounts, each settlement waited for, so the room tells its result on the calling thread.</summary>
    private sealed class StoredAccounts(SqliteRoomAccounts inner) : IRoomAccounts
    {
        public RoomAccount Load(long gsn) => inner.Load(gsn);
        public RoomAccount ApplyResult(long gsn, long moneyChange, HandResultKind result) => inner.ApplyResult(gsn, moneyChange, result);

        /// <summary>
        /// The callback runs before this method returns. The account store's own Settle may answer
        /// later, which is why tests that call it directly wait on a task.
        /// </summary>
        public void Settle(long gsn, HandEntry hand, Action<SettledHand> stored) => stored(inner.SettleAndWait(gsn, hand));
    }

    /// <summary>
    /// The fixed seed deals the same hands in each run. Tests that need the player to win at least
    /// once depend on that, so changing the seed or the number of hands can leave them without a
    /// win.
    /// </summary>
    private (MatgoRoom Room, RoomDriver Driver) Seat(string label = "NORMAL", bool marbles = true, ulong seed = 7)
    {
        // The JSON is joined from raw string pieces around the label and the flag. Its room key 9
        // has to match the second argument of the MatgoRoom below, or the room would not get this
        // kind.
        var kinds = RoomKinds.Parse("""{"rooms":{"9":{"label":""" + $"\"{label}\",\"marble_reward\":{(marbles ? "true" : "false")}" + ""","stake":100,"opponent":"robot"}}}""");
        var room = new MatgoRoom(11, 9, new MatgoRoomOptions
        {
            Seed = seed, Clock = new ManualClock(), Accounts = new StoredAccounts(accounts), Kinds = kinds, AfterHand = rules,
        });
        lobby.Load(Gsn);
        return (room, new RoomDriver(Gsn, 3) { Room = room });
    }

    private void Seed(string json) => AfterHandSeed.Apply(rules, json);

    /// <summary>The player's own record sent after each result, in order.</summary>
    private static List<thUserData> RecordsAfterResults(RoomDriver driver)
    {
        var records = new List<thUserData>();
        // For each result, the search starts at the result itself and takes the player's first
        // UserInfo from there, so record i belongs to hand i. First throws if none follows.
        for (int i = 0; i < driver.Received.Count; i++)
            if (driver.Received[i].Type == eSC_TYPE.ReqResult)
                records.Add(driver.Received.Skip(i).First(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Gsn).Userinfo!.Userdata!);
        return records;
    }

    /// <summary>
    /// The player can be on either line of a two-seat result, so the Gsn decides which one is read.
    /// </summary>
    private static thResultData Mine(SC_ReqResult r) => r.SunResult!.Gsn == Gsn ? r.SunResult : r.SunnextResult!;

    /// <summary>
    /// Uses its own connection without pooling, so that no handle on the file is left behind. The
    /// $g parameter is bound to the player, and a query that finds no row counts as 0.
    /// </summary>
    private long Scalar(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$g", Gsn);
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The remainder counts down to the next multiple of the step: after 4 hands the next is 6, so
    /// 2 remain. Past 3 * 2 = 6 hands there is no notice, and none at 0 hands either. At level 30,
    /// two hands give nothing and the third gives a notice with 0 remaining, unlike level 1, where
    /// the hands in between are told too.
    /// </summary>
    public static TheoryData<int, int, eXVKR_EVENT_TYPE?, int> Notices => new()
    {
        // Step 3, two ddakji a day; pro from level 30, master from 60.
        { 1, 1, eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 2 },
        { 2, 1, eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 1 },
        { 3, 1, eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 0 },
        { 4, 1, eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 2 },
        { 6, 1, eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 0 },
        { 7, 1, null, 0 },
        { 2, 30, null, 0 },
        { 3, 30, eXVKR_EVENT_TYPE.PLAYCNT_PRO, 0 },
        { 6, 75, eXVKR_EVENT_TYPE.PLAYCNT_MASTER, 0 },
        { 0, 1, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void The_ddakji_notice_counts_the_days_hands_down_to_each_step_in_the_levels_tier(int hands, int level, eXVKR_EVENT_TYPE? type, int remain)
    {
        // The tiers are listed out of order on purpose of the check: level 30 also meets the entry
        // for level 1 that stands before its own, so taking the first match would give NORMAL
        // instead of PRO.
        var rule = EventQuestRule.Parse(System.Text.Json.Nodes.JsonNode.Parse("""
            {"step":3,"ddakji_per_day":2,"tiers":[{"min_level":60,"type":"PLAYCNT_MASTER"},{"min_level":1,"type":"PLAYCNT_NORMAL"},{"min_level":30,"type":"PLAYCNT_PRO"}]}
            """)!.AsObject());
        var notice = rule.Notice(hands, level);
        Assert.Equal(type, notice?.Type);
        // Where no notice is expected, the remainder in the row is not looked at.
        if (notice is { } n) Assert.Equal(remain, n.Remain);
    }

    [Fact]
    public void Over_hands_the_records_count_ddakji_down_marbles_up_and_the_results_tell_the_piggy_bank()
    {
        var (room, driver) = Seat();
        driver.HandsToPlay = 7;
        driver.JoinRoom();
        driver.Run();

        Assert.Equal(7, room.Outcomes.Count);
        var records = RecordsAfterResults(driver);
        Assert.Equal([2, 1, 0, 2, 1, 0], records.Take(6).Select(r => r.Notice_remain_cnt));
        Assert.All(records.Take(6), r => Assert.Equal(eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, r.Notice_type));
        // The day's two ddakji are ready: the seventh hand tells nothing.
        Assert.False(records[6].__isset.notice_type);
        Assert.Equal(7, rules.Store!.HandsOn(Gsn, "20261218"));

        int wins = 0;
        long saved = 0;
        for (int i = 0; i < 7; i++)
        {
            var o = room.Outcomes[i];
            if (o.Winner == 0) wins++;
            // The win that completes a set shows 5, not 0, and the count falls back only with the
            // next hand. The fourth win shows 4, the fifth 5, a loss after it 0 and the sixth win
            // 1.
            Assert.Equal(wins % MarbleReward.WinsPerMarble == 0 && o.Winner == 0 ? 5 : wins % MarbleReward.WinsPerMarble, records[i].Marble_count);
            long share = rules.PiggyBank!.Share(o.Winner < 0 ? HandResultKind.Draw : o.Winner == 0 ? HandResultKind.Win : HandResultKind.Loss,
                o.MoneyChange[0]);
            // A share of 0 gives NONE even when the bank is full. Otherwise it is COMPLETE if this
            // hand fills the bank or it was full before: 700 saved plus a share of 400 passes
            // 1,000. This has to be worked out before saved is moved on in the next line.
            var expected = share == 0 ? ePIGGY_BANK_NOTI_TYPE.NONE : saved + share >= 1_000 || saved >= 1_000 ? ePIGGY_BANK_NOTI_TYPE.COMPLETE : ePIGGY_BANK_NOTI_TYPE.SAVE;
            saved = Math.Min(1_000, saved + share);
            Assert.Equal(expected, Mine(driver.Results[i]).Piggy_bank_noti_type);
        }
        // Makes sure the seven hands held at least one win and at least one hand that was not a
        // win, so that the loop above tried both.
        Assert.InRange(wins, 1, 6);
        Assert.Equal(saved, rules.Store.PiggyBankSaving(Gsn));
        // The room's own entry shows the count as stored.
        var entry = driver.Received.First(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Gsn).Userinfo!.Userdata!;
        Assert.Equal(0, entry.Marble_count);
        Assert.True(driver.Received.First(r => r.Type == eSC_TYPE.NotifyRoomInfo).Notifyroominfo!.Roomdata!.Marblereward);
    }

    [Fact]
    public void At_three_seats_the_players_records_and_results_count_as_at_two_and_the_guests_count_nothing()
    {
        var clock = new ManualClock();
        var room = new GostopRoom(12, 402, new MatgoRoomOptions
        {
            Seed = 7, Clock = clock, Accounts = new StoredAccounts(accounts), MoneyPerPoint = 100, AfterHand = rules,
            Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory()),
        });
        lobby.Load(Gsn);
        var driver = new RoomDriver(Gsn, 3) { ThreeSeatRoom = room, HandsToPlay = 4 };
        driver.JoinRoom();
        // Each round lets the driver answer, moves the clock on by 1,000 ms and pumps the room so
        // that timed steps come due. The limit of 200 rounds makes a stuck room fail at the count
        // below instead of looping forever.
        for (int i = 0; i < 200 && driver.Results.Count < 4; i++)
        {
            driver.Run();
            clock.NowMilliseconds += 1_000;
            room.Pump();
        }

        Assert.Equal(4, room.Outcomes.Count);
        Assert.Equal([2, 1, 0, 2], RecordsAfterResults(driver).Select(r => r.Notice_remain_cnt));
        Assert.Equal(4, rules.Store!.HandsOn(Gsn, "20261218"));
        long saved = 0;
        for (int i = 0; i < 4; i++)
        {
            var o = room.Outcomes[i];
            // A three-seat result has one line per seat. The player's line is found by Gsn, and
            // the other two must say NONE.
            var lines = new[] { driver.Results[i].SunResult!, driver.Results[i].SunnextResult!, driver.Results[i].SunotherResult! };
            long share = rules.PiggyBank!.Share(o.Winner < 0 ? HandResultKind.Draw : o.Winner == 0 ? HandResultKind.Win : HandResultKind.Loss, o.MoneyChange[0]);
            var expected = share == 0 ? ePIGGY_BANK_NOTI_TYPE.NONE : saved + share >= 1_000 || saved >= 1_000 ? ePIGGY_BANK_NOTI_TYPE.COMPLETE : ePIGGY_BANK_NOTI_TYPE.SAVE;
            saved = Math.Min(1_000, saved + share);
            Assert.Equal(expected, lines.Single(l => l.Gsn == Gsn).Piggy_bank_noti_type);
            Assert.All(lines.Where(l => l.Gsn != Gsn), l => Assert.Equal(ePIGGY_BANK_NOTI_TYPE.NONE, l.Piggy_bank_noti_type));
        }
        Assert.Equal(saved, rules.Store.PiggyBankSaving(Gsn));
        // A winning hand's points count in the season, told after the result.
        Assert.Equal(room.Outcomes.Any(o => o.Winner == 0), driver.Received.Any(r => r.Type == eSC_TYPE.SeasonRaceNoti));
    }

    [Fact]
    public void The_fifth_win_grants_one_marble_and_the_count_starts_again()
    {
        // Four stored wins are one short of a marble, so the first win in the room completes the
        // set.
        Seed($$"""{"accounts":[{"gsn":{{Gsn}},"marble_wins":4}]}""");
        long before = lobby.Load(Gsn).MarbleCnt;
        var (room, driver) = Seat();
        driver.HandsToPlay = 12;
        driver.JoinRoom();
        driver.Run();

        var records = RecordsAfterResults(driver);
        // FindIndex gives -1 when no hand was won, and the check below reports that before it is
        // used as an index.
        int firstWin = room.Outcomes.FindIndex(o => o.Winner == 0);
        Assert.True(firstWin >= 0, "the player won no hand");
        Assert.Equal(4, driver.Received.First(r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Gsn).Userinfo!.Userdata!.Marble_count);
        // Losses and draws leave the count where it was.
        Assert.All(records.Take(firstWin), r => Assert.Equal(4, r.Marble_count));
        Assert.Equal(5, records[firstWin].Marble_count);
        int secondWin = room.Outcomes.FindIndex(firstWin + 1, o => o.Winner == 0);
        // Checked only if a second win came. The hands between the two wins show 0, so the full
        // count of 5 is told once, and the second win starts the new set at 1.
        if (secondWin > 0)
        {
            Assert.All(records.Skip(firstWin + 1).Take(secondWin - firstWin - 1), r => Assert.Equal(0, r.Marble_count));
            Assert.Equal(1, records[secondWin].Marble_count);
        }
        int wins = room.Outcomes.Count(o => o.Winner == 0);
        // The first win completes the seeded set, and each five wins after it add a marble.
        // Integer division drops the rest: 5 wins give 1 + 4 / 5 = 1, and 6 wins give 1 + 5 / 5 =
        // 2.
        Assert.Equal(before + 1 + (wins - 1) / 5, lobby.Load(Gsn).MarbleCnt);
        Assert.Equal(1 + (wins - 1) / 5, Scalar("SELECT granted FROM marble_rewards WHERE gsn = $g"));
    }

    [Fact]
    public void A_room_without_the_reward_and_practice_against_the_robot_count_what_they_should()
    {
        var (plain, driver) = Seat(marbles: false);
        driver.HandsToPlay = 2;
        driver.JoinRoom();
        driver.Run();
        // Without the reward the field is left unset, which is not the same as sending 0. The
        // hands still count towards ddakji, as the next line shows.
        Assert.All(RecordsAfterResults(driver), r => Assert.False(r.__isset.marble_count));
        Assert.Equal(2, rules.Store!.HandsOn(Gsn, "20261218"));

        var (practice, robot) = Seat(label: "HOGU");
        robot.HandsToPlay = 2;
        robot.JoinRoom();
        robot.Run();
        Assert.Equal(2, practice.Outcomes.Count);
        // Still the 2 hands of the first room, so the practice hands were played without being
        // counted.
        Assert.Equal(2, rules.Store.HandsOn(Gsn, "20261218"));
        Assert.DoesNotContain(robot.Received, r => r.Type == eSC_TYPE.SeasonRaceNoti);
        Assert.All(RecordsAfterResults(robot), r => Assert.False(r.__isset.notice_type));
    }

    [Fact]
    public void A_win_that_passes_rivals_tells_the_rank_it_left_and_the_rank_it_reached()
    {
        // In group 2 the player's 1 point ties with the last rival, behind 1,000,000 and 2. A win
        // of a single point already reaches 2 points and shares rank 2, while the leader stays out
        // of reach. The rival in group 5 must not affect the rank.
        Seed($$$"""
            {"season_rivals":[{"gsn":1,"group":2,"points":1000000},{"gsn":2,"group":2,"points":2},{"gsn":3,"group":2,"points":1},{"gsn":4,"group":5,"points":0}],
             "accounts":[{"gsn":{{{Gsn}}},"season_race":{"points":1}}]}
            """);
        // The standing reads as group, points and rank.
        Assert.Equal((2, 1L, 3), rules.Store!.SeasonStanding(Season.Srl, Gsn));
        var (room, driver) = Seat();
        driver.HandsToPlay = 8;
        driver.JoinRoom();
        driver.Run();

        int firstWin = room.Outcomes.FindIndex(o => o.Winner == 0);
        Assert.True(firstWin >= 0, "the player won no hand");
        var notices = driver.Received.Where(r => r.Type == eSC_TYPE.SeasonRaceNoti).Select(r => r.SeasonRaceNoti!).ToList();
        // Losses add no points, so the first notice belongs to the first win.
        var first = notices[0];
        Assert.Equal(("season_test", 2, 3), (first.Season_name, first.Group, first.Prev_rank));
        Assert.Equal(2, first.Rank);
        // The notice follows the hand's result and records.
        int at = driver.Received.FindIndex(r => r.Type == eSC_TYPE.SeasonRaceNoti);
        // Looks back from the notice to the nearest result or hand start. Finding a result shows
        // that the notice came before the next hand began.
        Assert.Equal(eSC_TYPE.ReqResult, driver.Received.Take(at).Last(r => r.Type is eSC_TYPE.ReqResult or eSC_TYPE.ReqStart).Type);
        // Starts from the seeded point and adds the settlement points of won hands only.
        long points = 1 + room.Outcomes.Where(o => o.Winner == 0).Sum(o => o.Settlement!.Points);
        Assert.Equal(points, rules.Store.SeasonStanding(Season.Srl, Gsn)!.Value.Points);
        Assert.All(notices, n => Assert.NotEqual(n.Rank, n.Prev_rank));
    }

    [Fact]
    public void The_seasons_rivals_take_their_places_once_and_keep_the_points_they_reach()
    {
        var data = Directory.CreateDirectory(Path.Combine(dir, "rivals")).FullName;
        // The first rival names no group and takes the season's, 2, while the second keeps its
        // own, 3. Each is therefore first in its group.
        File.WriteAllText(Path.Combine(data, SeasonCatalogue.FileName), """
            {"seasons":[{"season_srl":7,"season_name":"season_test","group":2,"race_term":{"start_date":20261201000000,"end_date":20261231235959},
              "rivals":[{"gsn":700000000001,"nickname":"선두","points":50},{"gsn":700000000002,"points":5,"group":3}]}]}
            """);
        var loaded = AfterHandOptions.Load(data, rules.Store);
        Assert.Equal((2, 50L, 1), rules.Store!.SeasonStanding(7, 700000000001));
        Assert.Equal((3, 5L, 1), rules.Store.SeasonStanding(7, 700000000002));
        using (var c = rules.Store.Open()) SeasonRaceStanding.AddPoints(c, loaded.Seasons.Find(7)!, 700000000001, 10);
        // Loading the same file again must not put the rival back to the 50 points written there;
        // the 10 added above have to survive, which makes 60.
        AfterHandOptions.Load(data, rules.Store);
        Assert.Equal(60, rules.Store.SeasonStanding(7, 700000000001)!.Value.Points);
    }

    [Fact]
    public async Task The_seasons_first_hand_puts_its_welcome_gift_in_the_gift_box_once()
    {
        var inventory = new InventoryStore(lobby, Db, null, null);
        var gifted = Season with { SeedMoney = 1_000_000 };
        var options = rules with { Seasons = new SeasonCatalogue([gifted]) };
        // Settles a loss worth 0 points and then two wins worth 3 each, directly through the
        // account store. One gift after all three shows that the later hands add no second one.
        for (var hand = 0; hand < 3; hand++)
        {
            // The option keeps the waiting test from resuming inside the store's callback, on the
            // thread that made it. The time limit on the wait turns a callback that never comes
            // into a failure.
            var done = new TaskCompletionSource<SettledHand>(TaskCreationOptions.RunContinuationsAsynchronously);
            var change = new AfterHandChange(options, new AfterHandHand(Gsn, hand == 0 ? HandResultKind.Loss : HandResultKind.Win, hand == 0 ? -100 : 100, hand == 0 ? 0 : 3, false));
            accounts.Settle(Gsn, new HandEntry(hand == 0 ? -100 : 100, hand == 0 ? HandResultKind.Loss : HandResultKind.Win, Extra: change), a => done.TrySetResult(a));
            await done.Task.WaitAsync(TimeSpan.FromSeconds(30));
        }
        var gift = Assert.Single(inventory.OpenGifts(Gsn));
        Assert.Equal(("money", 1_000_000L, SeasonRaceWelcome.Title), (gift.Kind, gift.Money, gift.Title));
        Assert.Equal(1, Scalar($"SELECT COUNT(*) FROM season_race_welcome WHERE season_srl = {gifted.Srl} AND gsn = $g"));
    }

    [Fact]
    public void An_account_with_no_points_yet_joins_the_seasons_group_with_no_previous_rank()
    {
        using var c = rules.Store!.Open();
        var noti = SeasonRaceStanding.AddPoints(c, Season, Gsn, 5)!;
        // A previous rank of -1 stands for an account that had no place in the season before.
        Assert.Equal((-1, 1, 2), (noti.Prev_rank, noti.Rank, noti.Group));
        // The same rank again tells nothing; equal points share a rank.
        Assert.Null(SeasonRaceStanding.AddPoints(c, Season, Gsn, 5));
        Assert.Null(SeasonRaceStanding.AddPoints(c, Season, Gsn, 0));
        // The player has 5 + 5 + 0 = 10 points by now, so account 42 with 10 shares rank 1.
        // Account 43 with 5 then has two accounts ahead of it and gets rank 3, not 2.
        Assert.NotNull(SeasonRaceStanding.AddPoints(c, Season, 42, 10));
        Assert.Equal(1, rules.Store.SeasonStanding(Season.Srl, Gsn)!.Value.Rank);
        Assert.Equal(3, SeasonRaceStanding.AddPoints(c, Season, 43, 5)!.Rank);
        Assert.Null(rules.Seasons.Racing(new DateTime(2027, 1, 1)));
    }

    /// <summary>A settlement part whose first attempt fails after the counters were written, as a crash inside the write would.</summary>
    private sealed class FailsOnce(ISettlementExtra inner) : ISettlementExtra
    {
        public int Attempts;

        public void Write(SqliteConnection connection, RoomAccount settled)
        {
            // The inner part writes before the exception is thrown, so the counters have already
            // moved when the first attempt fails. If that attempt were not undone, the retry would
            // move them twice.
            inner.Write(connection, settled);
            if (++Attempts == 1) throw new SqliteException("injected failure", 1);
        }
    }

    [Fact]
    public async Task A_settlement_that_fails_midway_is_stored_once_with_every_counter_moved_once()
    {
        // The starting values make a doubled step visible: 4 wins become 5 and grant one marble, 1
        // hand becomes 2, and 100 saved becomes 200, because a win of 10,000 saves 100.
        Seed($$"""{"accounts":[{"gsn":{{Gsn}},"marble_wins":4,"ddakji_hands":1,"piggy_bank":100}]}""");
        long marbles = lobby.Load(Gsn).MarbleCnt;
        long money = accounts.Load(Gsn).Money;
        var change = new AfterHandChange(rules, new AfterHandHand(Gsn, HandResultKind.Win, 10_000, 3, MarbleReward: true));
        var part = new FailsOnce(change);
        var done = new TaskCompletionSource<SettledHand>(TaskCreationOptions.RunContinuationsAsynchronously);
        accounts.Settle(Gsn, new HandEntry(10_000, HandResultKind.Win, Extra: part), a => done.TrySetResult(a));
        await done.Task.WaitAsync(TimeSpan.FromSeconds(30));

        // One failed attempt and one retry, yet the money moves once and a single result row is
        // stored.
        Assert.Equal(2, part.Attempts);
        Assert.Equal(money + 10_000, accounts.Load(Gsn).Money);
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM room_results WHERE gsn = $g"));
        Assert.Equal(2, rules.Store!.HandsOn(Gsn, "20261218"));
        Assert.Equal(marbles + 1, lobby.Load(Gsn).MarbleCnt);
        Assert.Equal(200, rules.Store.PiggyBankSaving(Gsn));
        Assert.Equal(3, rules.Store.SeasonStanding(Season.Srl, Gsn)!.Value.Points);
        // These values are read from the change object, which was written through twice. They must
        // describe one hand and not add up over the attempts: 2 hands at a step of 3 leave 1.
        Assert.Equal((eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 1), change.EventQuestNotice);
        Assert.Equal(5, change.MarbleCount);
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.SAVE, change.PiggyBank);
        Assert.Equal(-1, change.SeasonRaceNoti!.Prev_rank);
    }

    [Fact]
    public void A_full_piggy_bank_tells_complete_saves_nothing_more_and_is_emptied_after_its_reset_days()
    {
        var bank = rules.PiggyBank!;
        using var c = rules.Store!.Open();
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.SAVE, bank.Save(c, Gsn, 400, Now));
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.SAVE, bank.Save(c, Gsn, 400, Now));
        // The bank goes from 400 to 800, and the third share would make 1,200, so it is cut to the
        // limit of 1,000.
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.COMPLETE, bank.Save(c, Gsn, 400, Now));
        Assert.Equal(1_000, rules.Store.PiggyBankSaving(Gsn));
        // Six days later the bank is still full and tells COMPLETE again. On the seventh day it is
        // emptied before the share is saved, which leaves 400.
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.COMPLETE, bank.Save(c, Gsn, 400, Now.AddDays(6)));
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.NONE, bank.Save(c, Gsn, 0, Now));
        Assert.Equal(ePIGGY_BANK_NOTI_TYPE.SAVE, bank.Save(c, Gsn, 400, Now.AddDays(7)));
        Assert.Equal(400, rules.Store.PiggyBankSaving(Gsn));
        // A share is a part of the money moved, capped per hand; a draw saves nothing.
        Assert.Equal(100, bank.Share(HandResultKind.Win, 10_000));
        Assert.Equal(50, bank.Share(HandResultKind.Loss, -10_000));
        // The largest possible amount shows that the cap holds without the multiplication
        // overflowing.
        Assert.Equal(400, bank.Share(HandResultKind.Win, long.MaxValue));
        Assert.Equal(0, bank.Share(HandResultKind.Draw, 10_000));
    }

    /// <summary>
    /// Each row breaks one rule: five marble wins, where the fifth already turns into a marble; a
    /// negative count; text in place of a number; a season that is not configured; and an account
    /// without a gsn.
    /// </summary>
    [Theory]
    [InlineData("""{"accounts":[{"gsn":1000001,"marble_wins":5}]}""")]
    [InlineData("""{"accounts":[{"gsn":1000001,"ddakji_hands":-1}]}""")]
    [InlineData("""{"accounts":[{"gsn":1000001,"piggy_bank":"lots"}]}""")]
    [InlineData("""{"season_rivals":[{"gsn":5,"points":3,"season_srl":99}]}""")]
    [InlineData("""{"accounts":[{"ddakji_hands":2}]}""")]
    public void A_bad_seed_is_refused_and_changes_nothing(string json)
    {
        // This state has to survive the refused seed. The good entry put in front of the bad one
        // would set 9 hands and 3 wins, so reading 2 and 1 afterwards shows that it was undone.
        Seed($$"""{"accounts":[{"gsn":{{Gsn}},"ddakji_hands":2,"marble_wins":1}],"season_rivals":[{"gsn":5,"points":3}]}""");
        // A good entry before the bad one is rolled back with it.
        Assert.ThrowsAny<FormatException>(() => Seed(json.Replace("[{", """[{"gsn":1000001,"ddakji_hands":9,"marble_wins":3},{""", StringComparison.Ordinal)));
        Assert.Equal(2, rules.Store!.HandsOn(Gsn, "20261218"));
        Assert.Equal(1, rules.Store.MarbleWins(Gsn));
        Assert.Equal((2, 3L, 1), rules.Store.SeasonStanding(Season.Srl, 5));
    }

    [Fact]
    public void The_servers_seed_sets_the_counters_its_own_rooms_read()
    {
        using var host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = Path.Combine(dir, "host"), ServeContent = false, ServePortal = false });
        host.Seed($$"""{"accounts":[{"gsn":{{Gsn}},"money":5000,"marble_wins":3,"piggy_bank":1200,"ddakji_hands":4}]}""");
        var store = host.AfterHandRules.Store!;
        Assert.Equal(3, store.MarbleWins(Gsn));
        Assert.Equal(1200, store.PiggyBankSaving(Gsn));
        // This server is started without the fixture's clock, so the day is taken from the system
        // clock and not from Now.
        Assert.Equal(4, store.HandsOn(Gsn, DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(5000, host.RoomAccounts.Load(Gsn).Money);
    }

    /// <summary>
    /// The rows cover a step of 0, an unknown tier type, a season name with a path in it, a term
    /// that ends before it starts, a season without a term, a negative amount, and an array where
    /// an object belongs.
    /// </summary>
    [Theory]
    [InlineData(EventQuestRule.FileName, """{"step":0}""")]
    [InlineData(EventQuestRule.FileName, """{"tiers":[{"type":"UNKNOWN"}]}""")]
    [InlineData(SeasonCatalogue.FileName, """{"seasons":[{"season_srl":1,"season_name":"../up","race_term":{"start_date":20260101000000,"end_date":20261231000000}}]}""")]
    [InlineData(SeasonCatalogue.FileName, """{"seasons":[{"season_srl":1,"season_name":"s","race_term":{"start_date":20261231000000,"end_date":20260101000000}}]}""")]
    [InlineData(SeasonCatalogue.FileName, """{"seasons":[{"season_srl":1,"season_name":"s"}]}""")]
    [InlineData(PiggyBankRule.FileName, """{"win_give_money":-1}""")]
    [InlineData(PiggyBankRule.FileName, """[1]""")]
    public void A_configuration_that_does_not_read_is_left_out_and_logged(string file, string json)
    {
        // The folder holds only the one broken file, so the other two configurations are absent.
        // That is why all three come back null or empty whichever file the row names.
        var data = Directory.CreateDirectory(Path.Combine(dir, "data-" + Guid.NewGuid().ToString("N"))).FullName;
        File.WriteAllText(Path.Combine(data, file), json);
        var log = new List<string>();
        var loaded = AfterHandOptions.Load(data, null, log.Add);
        Assert.Null(loaded.EventQuest);
        Assert.Empty(loaded.Seasons.Seasons);
        Assert.Null(loaded.PiggyBank);
        // The log has to name the file, so that whoever edits the configuration can find it.
        Assert.Contains(log, l => l.Contains(file, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_configuration_reads()
    {
        var log = new List<string>();
        var shipped = AfterHandOptions.Load(LocalServerHost.FindDataDirectory(), null, log.Add);
        // Broken files are logged and left out instead of throwing, so an empty log is what shows
        // that the shipped ones were read.
        Assert.Empty(log);
        Assert.NotNull(shipped.EventQuest);
        Assert.NotNull(shipped.PiggyBank);
        // Ties the shipped data to the fixture's clock: some shipped season must be running at
        // Now.
        Assert.NotNull(shipped.Seasons.Racing(Now));
        Assert.All(shipped.Seasons.Seasons, s => Assert.True(SeasonCatalogue.IsSeasonName(s.Name) && s.Rivals.Count > 0));
        // The 초보, 프로 and 마스터 rooms of both games count wins towards marbles; the 자유 rooms do not.
        var kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());
        Assert.Equal([false, true, true, true, false, true, true], new[] { 301, 302, 303, 304, 401, 402, 403 }.Select(c => kinds.For(c).MarbleReward));
    }
}
