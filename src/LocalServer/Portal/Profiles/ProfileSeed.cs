/*
 * Turns the "profiles" list of a seed into complete profile rows and hands them to the profile
 * store. Rows checks the list and fills each gap from the stored profile, so nothing is written
 * until every row has passed. The introductions and update marks are read from the same JSON
 * afterwards and rely on Rows having run first, since it refuses an entry without a valid gsn. One
 * entry point takes a store and JSON text, the other works on a connection and transaction that
 * its caller owns.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Portal.Profiles;

/// <summary>
/// The profile part of a test or demo seed: {"profiles": [{"gsn", "nickname", "gender",
/// "district_srl", "county_srl", "profile_img_url", "introduce", "require_profile_update"}]}, applied in one transaction. A member left
/// out keeps what the database holds; a malformed entry or a nickname held twice changes nothing.
/// </summary>
public static class ProfileSeed
{
    public static void Apply(MemberProfileStore store, string json)
    {
        // Text that is not JSON fails in the parser with a JsonException, while valid JSON of
        // another shape, such as a list or null, gives the FormatException.
        if (JsonNode.Parse(json) is not JsonObject root) throw new FormatException("a seed is a JSON object");
        store.Seed(Rows(root, store.Get));
        foreach (var gsn in UpdatesDue(root)) store.MarkUpdateDue(gsn);
    }

    /// <summary>The seed's profiles inside the caller's transaction.</summary>
    internal static void Apply(JsonObject root, Microsoft.Data.Sqlite.SqliteConnection c, Microsoft.Data.Sqlite.SqliteTransaction? tx)
    {
        // Stored profiles are read through the caller's connection and transaction, so gaps are
        // filled from what that transaction has already written.
        MemberProfileStore.Seed(Rows(root, gsn => MemberProfileStore.Get(c, tx, gsn)), c, tx);
        foreach (var (gsn, text) in Introductions(root)) MemberIntroductions.Set(c, tx, gsn, text);
        foreach (var gsn in UpdatesDue(root)) MemberProfileStore.MarkUpdateDue(c, tx, gsn);
    }

    /// <summary>The seeded profiles marked "require_profile_update": true.</summary>
    private static List<long> UpdatesDue(JsonObject root) =>
        root["profiles"] is JsonArray profiles
            ? profiles.OfType<JsonObject>().Where(o => o["require_profile_update"] is JsonValue v && v.TryGetValue<bool>(out var due) && due)
                .Select(o => Number(o["gsn"]!, "gsn")).ToList()
            : [];

    /// <summary>The seeded profiles' "introduce" texts; one that could not be written by the player refuses the seed.</summary>
    private static List<(long Gsn, string Text)> Introductions(JsonObject root)
    {
        var list = new List<(long, string)>();
        if (root["profiles"] is not JsonArray profiles) return list;
        foreach (var node in profiles)
        {
            // An "introduce" of JSON null reads as absent and leaves the text alone, but an empty
            // string goes on to the check.
            if (node is not JsonObject o || o["introduce"] is not { } i) continue;
            var text = Text(i, "introduce");
            if (!MemberIntroductions.IsValid(text)) throw new FormatException("seed introduce is not 1 to 25 characters, not blank");
            list.Add((Number(o["gsn"]!, "gsn"), text));
        }
        return list;
    }

    /// <summary>
    /// Builds one full row per entry, using the stored profile for each member that is absent or
    /// JSON null. A seed without "profiles" gives no rows.
    /// </summary>
    private static List<MemberProfile> Rows(JsonObject root, Func<long, MemberProfile> stored)
    {
        if (root["profiles"] is not { } profiles) return [];
        if (profiles is not JsonArray list) throw new FormatException("seed profiles is a list");
        var rows = new List<MemberProfile>();
        foreach (var node in list)
        {
            if (node is not JsonObject o) throw new FormatException("a seeded profile is a JSON object");
            var gsn = Number(o["gsn"] ?? throw new FormatException("a seeded profile needs its gsn"), "gsn");
            var now = stored(gsn);
            var nickname = o["nickname"] is { } n
                ? MemberProfileStore.NormalizedNickname(Text(n, "nickname"), out _) ?? throw new FormatException("seed nickname is not 1 to 12 characters without control or format characters")
                : now.Nickname;
            var gender = o["gender"] is { } g ? Text(g, "gender") : now.Gender;
            // The check runs on the merged value, so a gender kept from the store must pass too;
            // "" is accepted.
            if (gender is not ("" or "M" or "F")) throw new FormatException("seed gender is not M or F");
            rows.Add(new MemberProfile(gsn, nickname, gender,
                o["district_srl"] is { } d ? Number(d, "district_srl") : now.DistrictSrl,
                o["county_srl"] is { } c ? Number(c, "county_srl") : now.CountySrl,
                o["profile_img_url"] is { } i ? Text(i, "profile_img_url") : now.ImageUrl));
        }
        // Kept nicknames count as well: listing gsn 7 twice without a nickname gives two rows with
        // the same stored name, and the seed is refused.
        if (rows.GroupBy(r => r.Nickname, StringComparer.Ordinal).Any(g => g.Count() > 1))
            throw new FormatException("seed gives one nickname to two accounts");
        return rows;
    }

    /// <summary>
    /// Numbers and booleans are refused, not converted: a nickname of 123 without quotes fails.
    /// </summary>
    private static string Text(JsonNode node, string name)
    {
        try
        {
            return node.GetValue<string>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            throw new FormatException($"seed {name} is not a text");
        }
    }

    /// <summary>A seed's whole, non-negative number; anything else refuses the seed.</summary>
    internal static long Number(JsonNode node, string name)
    {
        long v;
        try
        {
            v = node.GetValue<long>();
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or JsonException)
        {
            // A quoted "12", a fraction such as 1.5 and a value beyond the range of long all end
            // here; 0 passes.
            throw new FormatException($"seed {name} is not a whole number");
        }
        if (v < 0) throw new FormatException($"seed {name} is negative");
        return v;
    }
}
