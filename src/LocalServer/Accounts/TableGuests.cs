using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The guests the rooms seat are accounts of this server, so a player who meets one at a table can
/// find it, befriend it, gift it and invite it. Each guest of the room kinds gets its account once, at
/// the server's start, in one change on the writer: the account (kind "table_guest", no token), its
/// profile's nickname (left out when a player already holds that nickname) and, the first time only,
/// its money and level through the money layer. Later starts find the same accounts and change nothing.
/// </summary>
public static class TableGuests
{
    public static readonly LedgerNote Note = new("table_guest");

    /// <summary>The guests with their accounts, made where missing.</summary>
    public static IReadOnlyList<GuestProfile> Register(SqliteRoomAccounts money, IReadOnlyList<GuestProfile> guests, Func<DateTime>? utcNow = null) =>
        money.Change(c =>
        {
            var now = (utcNow ?? (() => DateTime.UtcNow))();
            return (IReadOnlyList<GuestProfile>)guests.Select(g => g with { Gsn = Register(c, money, g, now) }).ToList();
        });

    private static long Register(SqliteConnection c, SqliteRoomAccounts money, GuestProfile guest, DateTime now)
    {
        long gsn = AccountStore.TableGuest(c, null, guest.Nickname, now);
        // The nickname is unique among the profiles: a player who took it first keeps it.
        Sql.Exec(c, null, "INSERT INTO member_profiles (gsn, nickname) VALUES ($g, $n) ON CONFLICT DO NOTHING", ("$g", gsn), ("$n", guest.Nickname));
        if (Sql.Scalar(c, null, "SELECT 1 FROM room_accounts WHERE gsn = $g", ("$g", gsn)) == 1) return gsn;
        money.Store(c, new MoneyChange.Set(gsn, guest.Money), Note);
        money.Store(c, new MoneyChange.Experience(gsn, (guest.Level - 1) * RoomLevels.ExpPerLevel), Note);
        return gsn;
    }
}
