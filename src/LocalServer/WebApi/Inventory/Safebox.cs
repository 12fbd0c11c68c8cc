using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// One move between the carried money (<c>room_accounts.money</c>) and the safe box
/// (<c>account_assets.safe_money</c>) of the signed-in account, inside the writer's transaction: the
/// money goes through <see cref="SqliteRoomAccounts.Store"/>, so the rooms' kept standing follows the commit.
/// </summary>
internal static class Safebox
{
    /// <summary>
    /// Moves <paramref name="amount"/> into the safe (deposit) or out of it; refused unless above 0 and within the source and the target's limit.
    /// A deposit into a running hand's reach is refused by the money layer (<see cref="MoneyRefusedException"/>), with nothing moved.
    /// </summary>
    public static byte[] Move(LobbyStore lobby, SqliteConnection c, long gsn, long? amount, bool deposit, Storage.LedgerNote note)
    {
        var (key, member) = deposit ? ("RES_SAFEBOX_DEPOSIT", "safebox_deposit") : ("RES_SAFEBOX_WITHDRAW", "safebox_withdraw");
        var a = lobby.ReadForWrite(c, gsn);
        var ok = amount is > 0 and var n && (deposit
            ? n <= a.Money && n <= a.SafeMoneyLimit - a.SafeMoney
            : n <= a.SafeMoney && n <= a.MoneyLimit - a.Money);
        if (ok)
        {
            var signed = deposit ? amount!.Value : -amount!.Value;
            // A move within the account: the safe box's own limits above decide it, not the grants' limit.
            var move = note with { Move = true };
            Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Safe, signed, move);
            lobby.Money.Store(c, new MoneyChange.Add(gsn, -signed), move);
            a = lobby.ReadForWrite(c, gsn);
        }
        var body = new JsonObject
        {
            ["result_code"] = ok ? 1 : 0,
            ["cur_money"] = a.Money, ["own_money_limit"] = a.MoneyLimit, ["safe_money"] = a.SafeMoney, ["safe_money_limit"] = a.SafeMoneyLimit,
            ["safebox_remain_date"] = RemainDays(a.SafeboxEndDate, lobby.Now),
        };
        return Encoding.UTF8.GetBytes(new JsonObject { ["result"] = 1, ["key"] = key, ["value"] = new JsonObject { [member] = body } }.ToJsonString());
    }

    /// <summary>Whole days from now to the end date (yyyyMMddHHmmss), 0 when it is past, empty or unreadable.</summary>
    public static long RemainDays(string endDate, DateTime now) =>
        DateTime.TryParseExact(endDate, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var end) && end > now
            ? (long)Math.Ceiling((end - now).TotalDays) : 0;
}
