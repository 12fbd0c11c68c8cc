using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Friends;

/// <summary>Where an account stands with the recommender offer.</summary>
public enum RecommendState { None, Offered, Declined, Linked }

/// <summary>
/// The recommender codes' part of LocalServer's database: "recommend_links", one row per account
/// that was offered the recommender popup or answered it ("offered", "declined", or "linked" with
/// the recommender). The codes are the members' own ("member_codes"). The intro shows the popup
/// while the row is "offered"; a link is made once per account, its two reward gifts in the same change.
/// </summary>
public sealed class RecommendLinks
{
    /// <summary>The gift each side of a link gets in its gift box.</summary>
    public const long RecommendedReward = 30_000_000, RecommenderReward = 30_000_000;
    public const string RecommendedTitle = "추천인 등록 보상", RecommenderTitle = "친구 추천 보상";
    public const int GiftDays = 30;

    public RecommendLinks(LobbyStore lobby)
    {
        Lobby = lobby;
        using var c = lobby.Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public LobbyStore Lobby { get; }

    /// <summary>Whether the account's intro offers the popup (a read).</summary>
    public bool PopupOpen(long gsn) => Lobby.Read(c => StateOf(c, gsn)) == RecommendState.Offered;

    public static RecommendState StateOf(SqliteConnection c, long gsn)
    {
        using var cmd = Sql.Command(c, null, "SELECT state FROM recommend_links WHERE gsn = $g", ("$g", gsn));
        return cmd.ExecuteScalar() switch
        {
            "offered" => RecommendState.Offered,
            "declined" => RecommendState.Declined,
            "linked" => RecommendState.Linked,
            _ => RecommendState.None,
        };
    }

    /// <summary>The recommender of a linked account, 0 when it has none.</summary>
    public static long RecommenderOf(SqliteConnection c, long gsn) =>
        Sql.Scalar(c, null, "SELECT recommender FROM recommend_links WHERE gsn = $g AND state = 'linked'", ("$g", gsn)) ?? 0;

    /// <summary>On the writer: the offer declined, unless the account is linked already.</summary>
    internal static void Decline(SqliteConnection c, long gsn, string at) =>
        Sql.Exec(c, null, """
            INSERT INTO recommend_links (gsn, state, at) VALUES ($g, 'declined', $at)
            ON CONFLICT(gsn) DO UPDATE SET state = 'declined', at = $at WHERE state <> 'linked'
            """, ("$g", gsn), ("$at", at));

    /// <summary>On the writer: the link and both gifts; false (nothing written) when the account is linked already.</summary>
    internal bool Link(SqliteConnection c, long gsn, long recommender)
    {
        if (StateOf(c, gsn) == RecommendState.Linked) return false;
        var now = Lobby.Now;
        var at = InventoryStore.Stamp(now);
        Sql.Exec(c, null, """
            INSERT INTO recommend_links (gsn, state, recommender, at) VALUES ($g, 'linked', $r, $at)
            ON CONFLICT(gsn) DO UPDATE SET state = 'linked', recommender = $r, at = $at
            """, ("$g", gsn), ("$r", recommender), ("$at", at));
        Lobby.ForgetAfterCommit(gsn);
        var expiry = InventoryStore.Stamp(now.AddDays(GiftDays));
        InventoryStore.AddGift(c, null, gsn, "money", RecommendedReward, 0, 0, 0, RecommendedTitle, expiry, recommender);
        InventoryStore.AddGift(c, null, recommender, "money", RecommenderReward, 0, 0, 0, RecommenderTitle, expiry, gsn);
        return true;
    }

    /// <summary>
    /// A seed's offers: {"recommend_offers": [gsn, ...]}, each account shown the popup at its next
    /// intro unless it is linked already; inside the seed's change, a bad value refuses the seed.
    /// </summary>
    internal static void ApplySeed(JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["recommend_offers"] is not { } node) return;
        if (node is not JsonArray offers) throw new FormatException("seed recommend_offers is a list of account numbers");
        foreach (var o in offers)
        {
            var gsn = Portal.Profiles.ProfileSeed.Number(o ?? throw new FormatException("seed recommend_offers holds numbers"), "recommend_offers");
            Sql.Exec(c, tx, """
                INSERT INTO recommend_links (gsn, state) VALUES ($g, 'offered')
                ON CONFLICT(gsn) DO UPDATE SET state = 'offered', recommender = 0 WHERE state <> 'linked'
                """, ("$g", gsn));
        }
    }
}
