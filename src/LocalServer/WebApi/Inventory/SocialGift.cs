using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// A one-time gift of the friend features (contact consent, the first profile), granted by "giftbox/send"
/// to the session's own account. Its amount is the lobby setting of its name when seeded; the
/// "social_gifts" row is written in the same change as the gift, so no ask, retry or crash grants it twice.
/// </summary>
public sealed record SocialGift(int Type, string Title, string MoneySetting, long DefaultMoney)
{
    public const int ContactConsent = 6;
    public const int ProfileChange = 30;

    public static readonly IReadOnlyDictionary<int, SocialGift> Kinds = new Dictionary<int, SocialGift>
    {
        [ContactConsent] = new(ContactConsent, "친구찾기 동의 보상", "consent_gift_money", 50_000),
        [ProfileChange] = new(ProfileChange, "프로필 등록 보상", "profile_gift_money", 50_000),
    };

    /// <summary>Grants the gift to <paramref name="gsn"/> unless it already has it; its serial, or null for a repeat.</summary>
    public long? Grant(SqliteConnection c, long gsn, InventoryStore store)
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM social_gifts WHERE gsn = $g AND gift_type = $t", ("$g", gsn), ("$t", Type)) == 1) return null;
        var money = Sql.Scalar(c, null, "SELECT value FROM lobby_settings WHERE key = $k", ("$k", MoneySetting)) ?? DefaultMoney;
        var serial = InventoryStore.AddGift(c, null, gsn, "money", money, 0, 0, 0, Title, InventoryStore.Stamp(store.Now.AddDays(30)));
        Sql.Exec(c, null, "INSERT INTO social_gifts (gsn, gift_type, serial, at) VALUES ($g, $t, $s, $at)",
            ("$g", gsn), ("$t", Type), ("$s", serial), ("$at", store.NowText));
        return serial;
    }
}
