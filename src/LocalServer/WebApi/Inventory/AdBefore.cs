using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "ad/before" {"giftbox_srl"}: marks the account's own ad gift as waiting for its video. The gift is
/// granted only when the ad network later reports a reward of the gift-box unit for this account
/// (<see cref="AdGiftGrant"/>); anything else answers "result" 0.
/// </summary>
public sealed class AdBefore(InventoryStore store) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        using var doc = InventoryAnswers.Body(request, "ad/before");
        var serial = InventoryAnswers.Long(doc.RootElement, "giftbox_srl") ?? throw new FormatException("ad/before without a serial");
        var marked = Storage.Sql.Exec(connection, null, """
            UPDATE gifts SET ad_waiting = $at
            WHERE serial = $s AND gsn = $g AND own_type = 'ad_gift' AND received = 0 AND expiry > $now
            """, ("$at", store.Now.ToString("O", System.Globalization.CultureInfo.InvariantCulture)), ("$s", serial), ("$g", request.Gsn), ("$now", store.NowText));
        return InventoryAnswers.Answer("RES_AD_BEFORE", new JsonObject(), marked == 1 ? 1 : 0);
    }
}

/// <summary>
/// The grant of watched ad gifts: when the ad network's reward of the gift-box unit for an account is
/// stored, every ad gift of that account marked waiting before it is granted and marked received in
/// the same change.
/// </summary>
public static class AdGiftGrant
{
    public static int Grant(InventoryStore store, SqliteConnection c, long gsn, string unit, DateTime rewardedAt)
    {
        if (unit != InventoryStore.AdGiftUnit) return 0;
        var waiting = new List<StoredGift>();
        using (var cmd = Storage.Sql.Command(c, null, "SELECT serial FROM gifts WHERE gsn = $g AND own_type = 'ad_gift' AND received = 0 AND ad_waiting IS NOT NULL ORDER BY serial", ("$g", gsn)))
        using (var r = cmd.ExecuteReader())
            while (r.Read())
                if (InventoryStore.Gift(c, r.GetInt64(0)) is { } g) waiting.Add(g);
        var granted = 0;
        foreach (var g in waiting)
        {
            if (!DateTime.TryParse(g.AdWaiting, System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind, out var since) || since > rewardedAt) continue;
            if (!InventoryAnswers.MarkReceived(c, g.Serial)) continue;
            InventoryAnswers.Grant(store.Lobby, c, gsn, g.Money, g.Dia, g.Marble, g.Star, InventoryAnswers.GiftNote("ad gift", g.Serial));
            granted++;
        }
        return granted;
    }
}
