using Microsoft.Data.Sqlite;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>Where the room stores a friendship asked for at the table (the gateway's friends of the account).</summary>
public interface IRoomFriends
{
    void AddFriend(long gsn, long friendGsn);
}

/// <summary>
/// A friend request from a table: the player names a seated player, the friendship is stored with
/// the account's friends, and a guest asked so registers the player back, once in the room.
/// </summary>
public sealed partial class MatgoRoom
{
    private bool guestRegisteredBack;

    private void OnReqFriend(int seat, CS_Answer m)
    {
        if (m.Reqfriend is not { } r || !CheckGsn(seat, r.Gsn, m)) return;
        int target = Array.FindIndex(seats, s => s.Gsn >= 0 && s.Gsn == r.TargetGsn);
        if (target < 0 || target == seat)
        {
            Log($"rejected a friend request of seat {seat} for {r.TargetGsn}: not seated here");
            return;
        }
        options.Friends?.AddFriend(seats[seat].Gsn, r.TargetGsn);
        Log($"player {seats[seat].Gsn} asks {r.TargetGsn} to be friends");
        if (!seats[target].IsGuest || guestRegisteredBack) return;
        guestRegisteredBack = true;
        Send(seat, new SC_Request { Type = eSC_TYPE.ReqFriend, Reqfriend = new SC_ReqFriend { Gsn = r.TargetGsn, TargetGsn = seats[seat].Gsn } });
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
                CREATE TABLE IF NOT EXISTS friends (gsn INTEGER NOT NULL, friend_gsn INTEGER NOT NULL, PRIMARY KEY (gsn, friend_gsn));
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
