using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "pigbank/break" {"pay": "quiln_cash" on the PC portal edition, else dia}: with at least the minimum
/// saved and the price held, the price is charged, the saving paid into money (what would pass the
/// carried limit goes to the gift box as money) and the bank emptied, all in one change.
/// "pigbank_break_info" 1 when broken, 0 when refused (nothing changed).
/// </summary>
public sealed class PiggyBankBreak(InventoryStore store) : IWebApiWrite
{
    public const string OverflowTitle = "저금통 보관 머니";

    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryAnswers.Body(request, "pigbank/break");
        var cash = InventoryAnswers.Text(doc.RootElement, "pay") == "quiln_cash";
        var gsn = request.Gsn;
        var account = store.Lobby.ReadForWrite(connection, gsn);
        var bank = store.Piggy(connection, gsn);
        var rule = store.PiggyBank;
        var held = cash ? account.PortalCash[0] : account.DiaCnt;
        if (bank.Saved <= 0 || bank.Saved < rule.MinBreakMoney || held < rule.GoodsPrice) return Answer(0, account);

        var note = request.Note();
        Charge(connection, gsn, rule.GoodsPrice, cash, note);
        var paid = Math.Min(CarriedMoneyLimit.Room(account), bank.Saved);
        if (paid > 0) store.Lobby.Money.Store(connection, new MoneyChange.Add(gsn, paid), note);
        if (bank.Saved - paid > 0)
            InventoryStore.AddGift(connection, null, gsn, "money", bank.Saved - paid, 0, 0, 0, OverflowTitle, InventoryStore.Stamp(store.Now.AddDays(7)));
        Storage.Sql.Exec(connection, null, "UPDATE piggy_banks SET saved_money = 0, full_since = NULL WHERE gsn = $g", ("$g", gsn));
        return Answer(1, store.Lobby.ReadForWrite(connection, gsn));
    }

    /// <summary>Takes the price from dia, or from portal cash (bought cash first, then event, then tickets).</summary>
    private static void Charge(SqliteConnection c, long gsn, long price, bool cash, Storage.LedgerNote note)
    {
        if (!cash)
        {
            Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Dia, -price, note);
            return;
        }
        Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Cash, -price, note);
        var left = price;
        // The column names come from this fixed list, never from the request.
        foreach (var column in new[] { "quiln_cash_manual", "quiln_cash_event", "quiln_cash_ticket" })
        {
            if (left <= 0) break;
            var part = Storage.Sql.Scalar(c, null, $"SELECT {column} FROM account_assets WHERE gsn = $g", ("$g", gsn)) ?? 0;
            var take = Math.Min(part, left);
            if (take <= 0) continue;
            Storage.Sql.Exec(c, null, $"UPDATE account_assets SET {column} = {column} - $t WHERE gsn = $g", ("$t", take), ("$g", gsn));
            left -= take;
        }
    }

    private static byte[] Answer(int broken, LobbyAccount account) =>
        InventoryAnswers.Answer("RES_PIGBANK_BREAK", InventoryAnswers.WithAssets(new JsonObject { ["pigbank_break_info"] = broken }, account));
}
