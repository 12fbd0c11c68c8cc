using Microsoft.Data.Sqlite;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>Where the room stores a friendship asked for at the table (the gateway's friends of the account).</summary>
public interface IRoomFriends
{
    void AddFriend(long gsn, long friendGsn);
}

/// <summary>
/// A friend request from a table: the player names a seated player (never the robot seat), the
/// friendship is stored with the account's friends, and a guest asked so registers the player back,
/// once in the room, and accepts a second later. A person's acceptance is relayed to the asker; an
/// accepted friendship is stored both ways.
/// </summary>
public sealed partial class MatgoRoom
{
    public const int GuestAcceptDelayMs = 1000;

    private bool guestRegisteredBack;
    private long guestAcceptAt = long.MaxValue;
    private int guestAcceptFor = -1;
    // Who asked whom in this room: an acceptance is relayed only for a request made here.
    private readonly HashSet<(long Asker, long Target)> friendRequests = new();

    private void OnReqFriend(int seat, CS_Answer m)
    {
        if (m.Reqfriend is not { } r || !CheckGsn(seat, r.Gsn, m)) return;
        int target = Array.FindIndex(seats, s => s.Gsn >= 0 && s.Gsn == r.TargetGsn);
        if (target < 0 || target == seat || seats[target].IsRobot && !seats[target].IsGuest)
        {
            Log($"rejected a friend request of seat {seat} for {r.TargetGsn}: not a player seated here");
            return;
        }
        options.Friends?.AddFriend(seats[seat].Gsn, r.TargetGsn);
        friendRequests.Add((seats[seat].Gsn, r.TargetGsn));
        Log($"player {seats[seat].Gsn} asks {r.TargetGsn} to be friends");
        if (!seats[target].IsGuest) return;
        if (guestAcceptAt == long.MaxValue)
        {
            guestAcceptAt = options.Clock.NowMilliseconds + GuestAcceptDelayMs;
            guestAcceptFor = seat;
        }
        if (guestRegisteredBack) return;
        guestRegisteredBack = true;
        Send(seat, new SC_Request { Type = eSC_TYPE.ReqFriend, Reqfriend = new SC_ReqFriend { Gsn = r.TargetGsn, TargetGsn = seats[seat].Gsn } });
    }

    /// <summary>A seated player answers another's request: relayed to the asker, and stored both ways when accepted.</summary>
    private void OnAcceptFriend(int seat, CS_Answer m)
    {
        if (m.Acceptfriend is not { } a) return;
        var me = seats[seat].Gsn;
        int asker = Array.FindIndex(seats, s => s.Gsn >= 0 && s.Gsn == a.Gsn);
        if (asker < 0 || asker == seat || !friendRequests.Remove((a.Gsn, me)))
        {
            Log($"rejected an acceptance of seat {seat} for {a.Gsn}: no request of that player here");
            return;
        }
        Accepted(asker, seat, a.Result);
    }

    private void Accepted(int asker, int accepter, eFRIEND_ACCEPT_TYPE result)
    {
        if (result == eFRIEND_ACCEPT_TYPE.OK)
        {
            options.Friends?.AddFriend(seats[asker].Gsn, seats[accepter].Gsn);
            options.Friends?.AddFriend(seats[accepter].Gsn, seats[asker].Gsn);
        }
        Send(asker, new SC_Request { Type = eSC_TYPE.AcceptFriend, Acceptfriend = new SC_AcceptFriend { Result = result, Gsn = seats[accepter].Gsn } });
    }

    /// <summary>Called from the pump: the guest's acceptance that has come due.</summary>
    private void GuestAcceptDue(long now)
    {
        if (now < guestAcceptAt) return;
        guestAcceptAt = long.MaxValue;
        var asker = guestAcceptFor;
        guestAcceptFor = -1;
        if (asker < 0 || !GuestSeated || seats[asker].Player is null) return;
        friendRequests.Remove((seats[asker].Gsn, seats[RobotSeat].Gsn));
        Accepted(asker, RobotSeat, eFRIEND_ACCEPT_TYPE.OK);
    }
}

/// <summary>
/// The friendships tables ask for, in LocalServer's "friends" table through the rooms' one writer;
/// a seated guest is a friend like an account. An account keeps at most <see cref="Accounts.AccountStore.MaxFriends"/>.
/// </summary>
public sealed class SqliteRoomFriends(Storage.DatabaseWriter writer) : IRoomFriends
{
    public void AddFriend(long gsn, long friendGsn) => writer.Enqueue(new FriendChange(gsn, friendGsn));

    private sealed class FriendChange(long gsn, long friendGsn) : Storage.DatabaseWriter.IChange
    {
        public void Write(SqliteConnection c)
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = """
                INSERT OR IGNORE INTO friends (gsn, friend_gsn)
                  SELECT $g, $f WHERE (SELECT COUNT(*) FROM friends WHERE gsn = $g) < $max;
                """;
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$f", friendGsn);
            cmd.Parameters.AddWithValue("$max", Accounts.AccountStore.MaxFriends);
            cmd.ExecuteNonQuery();
        }

        public void Stored() { }
    }
}
