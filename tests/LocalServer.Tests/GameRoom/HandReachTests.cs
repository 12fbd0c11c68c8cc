using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>
/// What a hand may take is fixed at its deal and stays in the account until the hand is settled: money moved
/// into the safe box mid-hand escapes nothing, and no change is ever cut to leave the money at zero.
/// </summary>
public sealed class HandReachTests : IDisposable
{
    private static readonly LedgerNote Grant = new("test");

    private const long A = 72_001, B = 72_002;
    private const long Start = 1_000_000;
    // Left carried when the rest goes into the safe: less than any hand's loss at a stake of 100.
    private const long Kept = 50;
    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());

    private readonly string dir = Directory.CreateTempSubdirectory("matgo-reach-").FullName;
    private readonly ConcurrentQueue<string> log = new();
    private readonly ManualClock clock = new();
    private readonly DatabaseWriter writer;
    private readonly SqliteRoomAccounts accounts;
    private readonly LobbyStore lobby;
    private readonly WebApiRoutes routes;
    private readonly List<JsonObject> deposits = new();
    private long serial;

    public HandReachTests()
    {
        // No wait inside SQLite and a millisecond between attempts: a held lock only delays the writer.
        writer = new DatabaseWriter(Db, new WriteRetryPolicy { BusyTimeoutMs = 0, Delay = _ => TimeSpan.FromMilliseconds(1) }, log.Enqueue);
        accounts = new SqliteRoomAccounts(Db, writer: writer);
        lobby = new LobbyStore(Db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), writer: writer, money: accounts);
        routes = new WebApiRoutes(new WebApiFixtures(null), writer, work => work(), log.Enqueue)
            .Map("user/safebox_deposit", new SafeboxDeposit(lobby))
            .Map("user/safebox_withdraw", new SafeboxWithdraw(lobby));
        foreach (var gsn in new[] { A, B })
            LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{gsn}},"money":{{Start}},"safe_money":0,"safe_money_limit":1000000000000,"own_money_limit":1000000000000}]}""");
    }

    private string Db => Path.Combine(dir, "localserver.db");

    public void Dispose()
    {
        holder?.Dispose();
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private JsonObject Web(long gsn, string path, string body) =>
        (JsonObject)JsonNode.Parse(routes.AnswerAsync(new WebApiRequest(gsn, ++serial, path, Encoding.UTF8.GetBytes(body))).Result!)!;

    private (long Money, long Safe) Stored(long gsn)
    {
        var a = lobby.Load(gsn);
        return (a.Money, a.SafeMoney);
    }

    private long Total(long gsn) => Stored(gsn).Money + Stored(gsn).Safe;

    private List<long> Results(long gsn)
    {
        using var c = new SqliteConnection($"Data Source={Db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT money_change FROM room_results WHERE gsn = $g ORDER BY id";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        var rows = new List<long>();
        while (r.Read()) rows.Add(r.GetInt64(0));
        return rows;
    }

    // The trick: all but a little of the carried money into the safe box once the hand is dealt ...
    private void MoveAway(long gsn) =>
        deposits.Add(Web(gsn, "user/safebox_deposit", $$"""{"deposit_money":{{Stored(gsn).Money - Kept}}}"""));

    // ... and back out once its result is told.
    private void TakeBack(long gsn)
    {
        if (Stored(gsn).Safe is > 0 and var safe) Web(gsn, "user/safebox_withdraw", $$"""{"withdraw_money":{{safe}}}""");
    }

    // Another program's write lock, while the trick's request waits behind it.
    private SqliteConnection? holder;
    private Task<byte[]?>? waiting;

    // The trick raced against the end of the hand: the deposit is asked while the money still shows whole,
    // and reaches the database only after the hand's payment was counted.
    private void MoveAwayBeforeTheEnd(long gsn)
    {
        holder = new SqliteConnection($"Data Source={Db};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN IMMEDIATE;";
            begin.ExecuteNonQuery();
        }
        waiting = routes.AnswerAsync(new WebApiRequest(gsn, ++serial, "user/safebox_deposit",
            Encoding.UTF8.GetBytes($$"""{"deposit_money":{{Stored(gsn).Money - Kept}}}""")));
    }

    private void LetTheWriterOn()
    {
        holder!.Dispose();
        holder = null;
        deposits.Add((JsonObject)JsonNode.Parse(waiting!.Result!)!);
    }

    /// <summary>
    /// Plays until <paramref name="done"/>: <paramref name="dealt"/> runs once for each hand while it waits
    /// for its first decision, <paramref name="told"/> once the results of a hand reached every driver.
    /// </summary>
    private void Play(MatgoRoom room, RoomDriver[] drivers, Func<bool> done, Action dealt, Action told) =>
        Play(room, () => (room.HandsPlayed, room.Hand is { IsOver: false }), drivers, done, dealt, told);

    /// <param name="state">The hands the room dealt so far and whether one of real money is under way.</param>
    private void Play(IPumpedRoom room, Func<(int Dealt, bool Running)> state, RoomDriver[] drivers, Func<bool> done, Action dealt, Action told)
    {
        int tried = 0, seen = 0;
        var guard = Stopwatch.StartNew();
        void AfterBurst()
        {
            var (played, running) = state();
            if (played <= tried || !running) return;
            tried = played;
            dealt();
        }
        while (!done())
        {
            Assert.True(guard.Elapsed < TimeSpan.FromSeconds(60), "the hands came to their end");
            clock.NowMilliseconds += 100;
            room.Pump();
            foreach (var d in drivers) d.Run(AfterBurst);
            if (holder != null)
            {
                // The lock goes once the hand is over and its payment counted.
                if (state().Running) continue;
                LetTheWriterOn();
            }
            Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
            if (drivers.Min(d => d.Results.Count) > seen)
            {
                seen++;
                told();
            }
        }
    }

    private void AssertEveryDepositRefusedInHand()
    {
        Assert.NotEmpty(deposits);
        Assert.All(deposits, d => Assert.Equal((0, MoneyRefusedException.InHand), ((int)d["result"]!, (string?)d["errorCode"])));
    }

    [Fact]
    public void A_seat_that_moves_its_money_into_the_safe_box_mid_hand_still_pays_the_hand_in_full_at_a_robot_table()
    {
        var room = new MatgoRoom(31, 305, new MatgoRoomOptions { Seed = 11, Clock = clock, Kinds = Kinds, Accounts = accounts, Log = log.Enqueue });
        var player = new RoomDriver(A, 4) { Room = room, HandsToPlay = 6 };
        player.JoinRoom();
        int losses = 0;
        Play(room, [player], () => player.Results.Count >= 6, () => MoveAway(A), () =>
        {
            TakeBack(A);
            var outcome = room.Outcomes[^1];
            if (outcome.Winner != MatgoRoom.RobotSeat) return;
            losses++;
            // The lost hand stored what the rules counted from the money at its deal, not what was left carried.
            Assert.Equal(outcome.MoneyChange[MatgoRoom.PlayerSeat], Results(A)[^1]);
            Assert.True(Results(A)[^1] < -Kept);
        });

        Assert.True(losses > 0, "the player lost a hand");
        AssertEveryDepositRefusedInHand();
        Assert.Equal(6, Results(A).Count);
        Assert.Equal(Start + Results(A).Sum(), Total(A));
    }

    [Fact]
    public void A_seat_that_moves_its_money_into_the_safe_box_mid_hand_still_pays_the_hand_in_full_at_a_go_stop_table()
    {
        var room = new GostopRoom(33, 402, new MatgoRoomOptions { Seed = 7, Clock = clock, Accounts = accounts, MoneyPerPoint = 100, Log = log.Enqueue });
        var player = new RoomDriver(A, 3) { ThreeSeatRoom = room, HandsToPlay = 6 };
        player.JoinRoom();
        int losses = 0;
        Play(room, () => (room.HandsPlayed, room.Hand is { IsOver: false } && !room.IsPractice), [player], () => player.Results.Count >= 6,
            () => MoveAway(A), () =>
            {
                TakeBack(A);
                var outcome = room.Outcomes[^1];
                if (outcome.Winner is < 0 or GostopRoom.PlayerSeat) return;
                losses++;
                Assert.Equal(outcome.MoneyChange[GostopRoom.PlayerSeat], Results(A)[^1]);
                Assert.True(Results(A)[^1] < -Kept);
            });

        Assert.True(losses > 0, "the player lost a hand");
        AssertEveryDepositRefusedInHand();
        Assert.Equal(Start + Results(A).Sum(), Total(A));
    }

    [Fact]
    public void In_a_friend_room_the_two_accounts_money_is_unchanged_by_hands_in_which_one_tried_the_safe_box()
    {
        var room = new MatgoRoom(32, 4, new MatgoRoomOptions { Seed = 5, Clock = clock, Kinds = Kinds, Accounts = accounts, Log = log.Enqueue });
        var host = new RoomDriver(A, 5) { Room = room, HandsToPlay = 4 };
        var friend = new RoomDriver(B, 6) { Room = room, HandsToPlay = 4 };
        host.JoinRoom();
        host.Run();
        clock.NowMilliseconds += 1_000;
        room.Pump();
        Assert.Equal(RoomJoinOutcome.Joined, room.Join(friend, """{"nickname":"친구"}"""u8.ToArray()).Outcome);
        friend.SendLevel();
        Play(room, [host, friend], () => host.Results.Count >= 4 && friend.Results.Count >= 4, () => MoveAwayBeforeTheEnd(A), () =>
        {
            TakeBack(A);
            // No hand makes money between the two, and each account's results add up to its money.
            Assert.Equal(2 * Start, Total(A) + Total(B));
            Assert.Equal(Start + Results(A).Sum(), Total(A));
            Assert.Equal(Start + Results(B).Sum(), Total(B));
        });

        Assert.Contains(room.Outcomes, o => o.Winner == MatgoRoom.RobotSeat);
        AssertEveryDepositRefusedInHand();
    }

    [Fact]
    public void Only_what_lies_above_a_running_hands_reach_may_leave_and_all_of_it_once_the_hand_is_settled()
    {
        Assert.Equal(Start, accounts.HoldReach(A, 77));
        // A grant during the hand lies above its reach.
        accounts.Change(c => accounts.Store(c, new MoneyChange.Add(A, 300), Grant));
        Assert.Equal(1, (int)Web(A, "user/safebox_deposit", """{"deposit_money":300}""")["value"]!["safebox_deposit"]!["result_code"]!);
        var refused = Web(A, "user/safebox_deposit", """{"deposit_money":1}""");
        Assert.Equal(MoneyRefusedException.InHand, (string?)refused["errorCode"]);
        Assert.Equal((Start, 300L), Stored(A));

        accounts.SettleAndWait(A, new HandEntry(-400_000, HandResultKind.Loss, Extra: accounts.ReachSettled(A, 77)));
        Assert.Equal(1, (int)Web(A, "user/safebox_deposit", """{"deposit_money":600000}""")["value"]!["safebox_deposit"]!["result_code"]!);
        Assert.Equal((0L, 600_300L), Stored(A));
    }

    [Fact]
    public void A_change_that_would_go_below_zero_is_refused_as_a_fault_and_nothing_of_it_is_stored()
    {
        var e = Assert.Throws<MoneyRefusedException>(() => accounts.Change(c =>
        {
            accounts.Store(c, new MoneyChange.Add(B, 5_000), Grant);
            return accounts.Store(c, new MoneyChange.Add(A, -(Start + 1)), Grant);
        }));
        Assert.Equal(MoneyRefusedException.BelowZero, e.Code);
        // A hand's loss past the money is refused as whole, its result row too; the room still hears of it.
        var told = accounts.SettleAndWait(A, new HandEntry(-(Start + 1), HandResultKind.Loss));
        Assert.Equal(Start, told.Account.Money);

        using var fresh = new SqliteRoomAccounts(Db);
        Assert.Equal((Start, Start), (fresh.Load(A).Money, fresh.Load(B).Money));
        Assert.Equal((Start, Start), (accounts.Load(A).Money, accounts.Load(B).Money));
        Assert.Empty(Results(A));
        Assert.Equal(2, log.Count(l => l.Contains("fault", StringComparison.Ordinal) && l.Contains(A.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
    }

    [Fact]
    public void A_hand_dealt_while_a_lowering_is_written_but_not_committed_reaches_only_what_will_be_there()
    {
        var reaches = new HandReaches();
        var before = new RoomAccount(A, 1_000, 1, 0, 0, 0, 0);
        var after = before with { Money = 100 };
        reaches.Check(new MoneyChange.Add(A, -900), before, after);
        // The kept standing still says 1,000 until the commit.
        Assert.Equal(100, reaches.Hold(A, 1, () => 1_000, long.MaxValue));
        reaches.Committed(after, () => { });
        // Held: the next lowering may not reach into it; the hand's own settlement may.
        Assert.Throws<MoneyRefusedException>(() => reaches.Check(new MoneyChange.Add(A, -1), after, after with { Money = 99 }));
        reaches.Check(new MoneyChange.Hand(A, -100, HandResultKind.Loss), after, after with { Money = 0 });
        reaches.Release(A, 1);
        Assert.Equal(0, reaches.Held(A));
    }
}
