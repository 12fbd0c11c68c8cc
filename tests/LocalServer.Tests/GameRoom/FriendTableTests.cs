using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>A friend room with its invited friend seated: two accounts at one table, each playing its own seat.</summary>
public sealed class FriendTableTests
{
    private const long Me = RoomHandsTests.PlayerGsn;
    private const long Friend = Me + 1;
    private const int FriendCategory = 4;

    private static readonly RoomKinds Kinds = RoomKinds.Load(LocalServerHost.FindDataDirectory());

    private readonly ManualClock clock = new();
    private readonly List<string> log = new();
    private readonly MemoryRoomAccounts accounts = new();
    private readonly MatgoRoom room;
    private readonly RoomDriver host, friend;

    public FriendTableTests()
    {
        room = new MatgoRoom(21, FriendCategory, new MatgoRoomOptions { Seed = 7, Clock = clock, Log = log.Add, Kinds = Kinds, Accounts = accounts });
        host = new RoomDriver(Me, 5) { Room = room };
        friend = new RoomDriver(Friend, 6) { Room = room };
    }

    private void Run(int ms, Func<bool>? until = null)
    {
        for (int t = 0; t < ms && until?.Invoke() != true; t += 100)
        {
            clock.NowMilliseconds += 100;
            room.Pump();
            host.Run();
            friend.Run();
        }
    }

    private void SeatBoth()
    {
        host.JoinRoom();
        host.Run();
        Run(1_000);
        Assert.Equal(RoomJoinOutcome.Joined, room.Join(friend, """{"nickname":"친구"}"""u8.ToArray()).Outcome);
        friend.SendLevel();
        Run(1_000);
    }

    private static bool TurnOf(SC_Request r, long gsn) => r.Type == eSC_TYPE.ReqSelectCard && r.Reqselectcard!.Gsn == gsn;

    [Fact]
    public void Each_account_plays_its_own_turns_and_the_hand_moves_money_between_the_two()
    {
        SeatBoth();
        // Each table learns of the other account, under its own name.
        Assert.Contains(host.Received, r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Friend && r.Userinfo.Userdata.Nickname == "친구");
        Assert.Contains(friend.Received, r => r.Type == eSC_TYPE.UserInfo && r.Userinfo!.Userdata!.Gsn == Me);
        Run(120_000, () => host.Results.Count > 0 && friend.Results.Count > 0);

        var outcome = Assert.Single(room.Outcomes);
        Assert.Single(friend.Results);
        // The friend was asked for its own cards and answered them from its table.
        Assert.Contains(friend.Received, r => TurnOf(r, Friend));
        Assert.Contains(friend.Sent, a => a.Type == eCS_TYPE.AnsSelectCard && !a.Ansselectcard!.Timeouted);
        Assert.DoesNotContain(log, l => l.Contains("robot answers", StringComparison.Ordinal));
        // Both accounts are settled: what one won the other paid (less the dealer's fee).
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + room.HandMoney(MatgoRoom.PlayerSeat), accounts.Load(Me).Money);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + room.HandMoney(MatgoRoom.RobotSeat), accounts.Load(Friend).Money);
        if (outcome.Winner >= 0)
        {
            Assert.NotEqual(0, room.HandMoney(outcome.Winner));
            Assert.True(room.HandMoney(1 - outcome.Winner) < 0);
        }
        Assert.True(room.HandMoney(0) + room.HandMoney(1) <= 0, "no money comes from nowhere");
    }

    [Fact]
    public void A_friend_leaving_mid_hand_is_played_out_and_settled_then_its_seat_empties()
    {
        friend.GoQuietAt = r => TurnOf(r, Friend);
        SeatBoth();
        Run(60_000, () => friend.Silent);
        Assert.True(friend.Silent, "the friend's turn came");
        room.Leave(Friend);
        Run(120_000, () => host.Results.Count > 0);

        Assert.Single(room.Outcomes);
        Assert.Empty(friend.Results);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney + room.HandMoney(MatgoRoom.RobotSeat), accounts.Load(Friend).Money);
        // After the result the player practises again, awaiting a friend.
        Run(30_000, () => room.SeatGsn(MatgoRoom.RobotSeat) < 0);
        Assert.True(room.SeatGsn(MatgoRoom.RobotSeat) < 0);
        Assert.Equal(1, room.PlayerCount);
        // The seat is free for the next invited friend, not taken by a guest.
        Assert.Equal(RoomJoinOutcome.Joined, room.Join(new RoomDriver(Friend + 1, 8) { Room = room }, []).Outcome);
    }

    [Fact]
    public void The_player_leaving_between_hands_sends_the_friend_away_and_a_second_friend_finds_the_seat_taken()
    {
        // The friend has not started yet: no hand is under way.
        friend.Silent = true;
        SeatBoth();
        Assert.Empty(room.Outcomes);
        Assert.Equal(RoomJoinOutcome.Full, room.Join(new RoomDriver(Friend + 1, 8) { Room = room }, []).Outcome);
        room.Leave(Me);
        Run(1_000, () => friend.Removed);
        Assert.True(friend.Removed);
        Assert.Equal(MemoryRoomAccounts.DefaultStartingMoney, accounts.Load(Friend).Money);
    }
}
