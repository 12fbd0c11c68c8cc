using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// The lobby answer's "event_banner_info", kept in "lobby_banners": the configured list
/// ("lobby_banners.json") the first time the server starts, or a seed's own. The dates given relative
/// ("starts_seconds_ago", "ends_in_seconds") are fixed when the list is stored, so a countdown runs
/// on from one visit and one run to the next; a picture given by name ("img") is the content host's
/// "/images/NAME". Which banners a player has seen is not kept here.
/// </summary>
public sealed class LobbyBanners
{
    private static readonly string[] Texts = ["event_key", "name", "banner_type", "channel_display_yn", "link", "link_type", "tracking_code", "timer_display_yn", "detail_img", "ending_url",
        "memo", "bg_color", "member_type", "game_package_name"];
    private static readonly string[] Numbers = ["new_check", "order_no", "popup_img_width", "popup_img_height", "category"];

    private readonly string connectionString;
    private readonly JsonArray configured;
    private readonly Func<string> imageBase;
    private readonly Func<DateTime> now;

    public LobbyBanners(string databasePath, string? dataDirectory, Func<string>? imageBase = null, Func<DateTime>? localNow = null, Action<string>? log = null)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true }.ToString();
        this.imageBase = imageBase ?? (() => "");
        now = localNow ?? (() => DateTime.Now);
        configured = Load(dataDirectory, log);
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
        // The configured list is dated once, at the first start, and read from the table ever after.
        using var tx = c.BeginTransaction(deferred: false);
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT COUNT(*) FROM lobby_banners";
            if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0) Store(c, tx, configured.OfType<JsonObject>().ToList(), now());
        }
        tx.Commit();
    }

    // Stores the list in order with its dates fixed from now; an empty list is told apart from none by one marker row.
    private static void Store(SqliteConnection c, SqliteTransaction? tx, IReadOnlyList<JsonObject> list, DateTime t)
    {
        LobbyStore.Exec(c, tx, "DELETE FROM lobby_banners");
        if (list.Count == 0) LobbyStore.Exec(c, tx, "INSERT INTO lobby_banners (position, banner) VALUES (-1, '')");
        for (var i = 0; i < list.Count; i++)
        {
            var b = (JsonObject)list[i].DeepClone();
            if (b["start_date"] is null) b["start_date"] = Date(t.AddSeconds(-Seconds(b, "starts_seconds_ago", 86400)));
            if (b["end_date"] is null) b["end_date"] = Date(t.AddSeconds(Seconds(b, "ends_in_seconds", 30 * 86400)));
            b.Remove("starts_seconds_ago");
            b.Remove("ends_in_seconds");
            LobbyStore.Exec(c, tx, "INSERT INTO lobby_banners (position, banner) VALUES ($p, $b)", ("$p", i), ("$b", b.ToJsonString()));
        }
    }

    private static string Date(DateTime t) => t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(connectionString);
        c.Open();
        LobbyStore.Exec(c, null, "PRAGMA busy_timeout=5000;");
        return c;
    }

    private static JsonArray Load(string? dataDirectory, Action<string>? log)
    {
        var path = dataDirectory == null ? null : Path.Combine(dataDirectory, "lobby_banners.json");
        if (path == null || !File.Exists(path)) return new JsonArray();
        try
        {
            return JsonNode.Parse(Storage.DataFile.ReadText(path))?["banners"] as JsonArray ?? new JsonArray();
        }
        catch (JsonException e)
        {
            log?.Invoke("lobby_banners.json is not readable: " + e.Message);
            return new JsonArray();
        }
    }

    /// <summary>A seed's "banners" (a list) replaces the configured list; an empty list leaves none. Every entry is checked first.</summary>
    public void ApplySeed(string json)
    {
        if (JsonNode.Parse(json) is not JsonObject root || root["banners"] is null) return;
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        ApplySeed(root, c, tx, now());
        tx.Commit();
    }

    /// <summary>The seed's "banners", if any, inside the caller's transaction; their relative dates are fixed from <paramref name="at"/> (now by default).</summary>
    internal static void ApplySeed(JsonObject root, SqliteConnection c, SqliteTransaction? tx, DateTime? at = null)
    {
        if (root["banners"] is not { } node) return;
        if (node is not JsonArray list || list.Any(b => b is not JsonObject)) throw new FormatException("seed banners is a list of objects");
        foreach (var b in list) Validate((JsonObject)b!);
        Store(c, tx, list.OfType<JsonObject>().ToList(), at ?? DateTime.Now);
    }

    // Fields of a seeded banner besides the answer's own texts and numbers.
    private static readonly string[] Others = ["img", "event_img", "start_date", "end_date", "starts_seconds_ago", "ends_in_seconds"];

    private static void Validate(JsonObject b)
    {
        // A banner of unknown fields only would be stored as an empty one: a misspelt seed says so instead.
        foreach (var (key, value) in b)
        {
            if (Texts.Contains(key) || key is "event_img" or "start_date" or "end_date")
            {
                if (value?.GetValueKind() != JsonValueKind.String) throw new FormatException($"seed banner {key} is not a text");
            }
            else if (Numbers.Contains(key))
            {
                if (value?.GetValueKind() != JsonValueKind.Number) throw new FormatException($"seed banner {key} is not a number");
            }
            else if (!Others.Contains(key)) throw new FormatException($"seed banner field \"{key}\" is not known");
        }
        if (b.Count == 0) throw new FormatException("seed banner has no field");
        foreach (var key in new[] { "starts_seconds_ago", "ends_in_seconds" })
            if (b[key] is { } v && (v.GetValueKind() != JsonValueKind.Number || v.GetValue<double>() < 0))
                throw new FormatException($"seed banner {key} is not a whole number of seconds");
        if (b["img"] is { } img && img.GetValueKind() != JsonValueKind.String) throw new FormatException("seed banner img is not a text");
    }

    private List<JsonObject> Stored()
    {
        using var c = Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT position, banner FROM lobby_banners ORDER BY position";
        using var r = cmd.ExecuteReader();
        var rows = new List<JsonObject>();
        var any = false;
        while (r.Read())
        {
            any = true;
            if (r.GetInt64(0) >= 0 && Parse(r.GetString(1)) is { } o) rows.Add(o);
        }
        return any ? rows : configured.OfType<JsonObject>().ToList();
    }

    // A stored row that no longer reads is left out rather than failing every lobby answer.
    private static JsonObject? Parse(string text)
    {
        try
        {
            return JsonNode.Parse(text) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The banners as the lobby answer carries them, dated from now.</summary>
    public JsonArray Answer()
    {
        var t = now();
        var list = new JsonArray();
        foreach (var b in Stored()) list.Add(Entry(b, t));
        return list;
    }

    private JsonObject Entry(JsonObject b, DateTime t)
    {
        var e = new JsonObject();
        foreach (var key in Texts) e[key] = b[key]?.GetValueKind() == JsonValueKind.String ? b[key]!.GetValue<string>() : "";
        foreach (var key in Numbers) e[key] = b[key]?.GetValueKind() == JsonValueKind.Number ? b[key]!.GetValue<long>() : 0;
        var img = b["img"]?.GetValueKind() == JsonValueKind.String ? b["img"]!.GetValue<string>() : "";
        // A bare picture name is the content host's; an address stays as given.
        e["img"] = Picture(img);
        e["detail_img"] = Picture(e["detail_img"]!.GetValue<string>());
        // The event list's detail picture is read only when the key is there.
        if (b["event_img"]?.GetValueKind() == JsonValueKind.String) e["event_img"] = Picture(b["event_img"]!.GetValue<string>());
        // Stored rows carry their fixed dates; a row stored before they were kept is dated from now.
        e["start_date"] = b["start_date"]?.GetValueKind() == JsonValueKind.String ? b["start_date"]!.GetValue<string>()
            : Date(t.AddSeconds(-Seconds(b, "starts_seconds_ago", 86400)));
        e["end_date"] = b["end_date"]?.GetValueKind() == JsonValueKind.String ? b["end_date"]!.GetValue<string>()
            : Date(t.AddSeconds(Seconds(b, "ends_in_seconds", 30 * 86400)));
        return e;
    }

    private string Picture(string img) => img.Length == 0 || img.Contains("://", StringComparison.Ordinal) ? img : imageBase().TrimEnd('/') + "/" + img;

    private static double Seconds(JsonObject b, string key, double fallback) =>
        b[key]?.GetValueKind() == JsonValueKind.Number ? Math.Max(0, b[key]!.GetValue<double>()) : fallback;
}
