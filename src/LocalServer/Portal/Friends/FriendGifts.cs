using System.Globalization;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Friends;

/// <summary>What a return gift came to.</summary>
public enum FriendGiftResult { Sent, NotFriends, OverLimit, NoSuchPlayer, AlreadyToday }

/// <summary>
/// Gifts between friends ("friend_gifts": who sent whom one, on which day): at most
/// <see cref="DailyLimit"/> a day from one account, each to a friend and one a day to that friend, landing in the friend's gift box
/// as a lottery from the sender. The count and the gift are stored in one change on the server's writer.
/// </summary>
public sealed class FriendGifts
{
    private readonly FriendRelations relations;
    private readonly string connectionString;

    public FriendGifts(FriendRelations relations, Func<DateTime>? localNow = null)
    {
        this.relations = relations;
        now = localNow ?? (() => DateTime.Now);
        connectionString = new SqliteConnectionStringBuilder { DataSource = relations.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        Storage.DatabaseSchema.Ensure(c);
    }

    public const int DailyLimit = 10, GiftKind = 10;
    public const string Lottery = "행운복권", Title = "친구가 보낸 답례 선물";
    private readonly Func<DateTime> now;

    private string Today => now().ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Return gifts the account sent today (a read).</summary>
    public long SentToday(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        return Sql.Scalar(c, null, "SELECT count(*) FROM friend_gifts WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", Today)) ?? 0;
    }

    /// <summary>The friends the account gifted today (a read).</summary>
    public HashSet<long> GiftedToday(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT to_gsn FROM friend_gifts WHERE gsn = $g AND day = $d";
        cmd.Parameters.AddWithValue("$g", gsn);
        cmd.Parameters.AddWithValue("$d", Today);
        using var r = cmd.ExecuteReader();
        var set = new HashSet<long>();
        while (r.Read()) set.Add(r.GetInt64(0));
        return set;
    }

    /// <summary>Sends one return gift from <paramref name="gsn"/> to the friend <paramref name="to"/>.</summary>
    public FriendGiftResult Send(long gsn, long to, string nickname) => Change(c =>
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM friends WHERE gsn = $g AND friend_gsn = $t", ("$g", gsn), ("$t", to)) != 1) return FriendGiftResult.NotFriends;
        if (Sql.Scalar(c, null, "SELECT 1 FROM friend_gifts WHERE gsn = $g AND to_gsn = $t AND day = $d", ("$g", gsn), ("$t", to), ("$d", Today)) == 1)
            return FriendGiftResult.AlreadyToday;
        if ((Sql.Scalar(c, null, "SELECT count(*) FROM friend_gifts WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", Today)) ?? 0) >= DailyLimit)
            return FriendGiftResult.OverLimit;
        var exp = Sql.Scalar(c, null, "SELECT exp FROM room_accounts WHERE gsn = $g", ("$g", gsn)) ?? 0;
        var serial = InventoryStore.AddGift(c, null, to, "lottery", 0, 0, 0, 0, Title, InventoryStore.Stamp(now().AddDays(7)), gsn, nickname,
            RoomLevels.LevelOf((int)Math.Min(int.MaxValue, exp)), Lottery);
        Sql.Exec(c, null, "INSERT INTO friend_gifts (gsn, to_gsn, day, serial) VALUES ($g, $t, $d, $s)", ("$g", gsn), ("$t", to), ("$d", Today), ("$s", serial));
        return FriendGiftResult.Sent;
    });

    private T Change<T>(Func<SqliteConnection, T> change)
    {
        if (relations.Writer is { } w) return w.Run(change).GetAwaiter().GetResult();
        // A store used alone (a test) writes at once.
        using var c = LocalDatabase.Open(connectionString);
        return change(c);
    }
}
