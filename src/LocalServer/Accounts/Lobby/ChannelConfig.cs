using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Accounts.Lobby;

/// <summary>
/// "channels.json": the channel version, the channel lists per game type as the lobby answer carries
/// them, the daily loss limit, the refill rule, a new account's assets and the giveaway notices. A missing or broken file
/// gives the built-in Matgo list, so the lobby always has channels.
/// </summary>
public sealed class ChannelConfig
{
    private const string Builtin = """
        {"server_channel_version":1,"games":{"3":[
          {"channel_srl":301,"name":"자유","label_type":1,"money_type":0,"min_money":0,"max_money":3000000,"active_ch_min_money":0,"active_ch_max_money":3000000,"stake":10},
          {"channel_srl":302,"name":"초보","label_type":3,"money_type":0,"min_money":0,"max_money":10000000,"active_ch_min_money":0,"active_ch_max_money":10000000,"stake":100}]}}
        """;

    private ChannelConfig(JsonObject root)
    {
        Version = root["server_channel_version"]?.GetValue<long>() ?? 1;
        DailyLossLimit = root["daily_loss_limit"]?.GetValue<long>() ?? 0;
        var refill = root["refill"] as JsonObject;
        Refill = new RefillRule((int)(refill?["count_per_day"]?.GetValue<long>() ?? 3), refill?["amount"]?.GetValue<long>() ?? 1_000_000,
            refill?["below"]?.GetValue<long>() ?? 100_000);
        NewAccount = root["new_account"] as JsonObject ?? new JsonObject();
        Giveaway = root["giveaway_info"] as JsonArray ?? new JsonArray();
        var channels = new List<ChannelDefinition>();
        if (root["games"] is JsonObject games)
            foreach (var (key, list) in games)
            {
                if (!int.TryParse(key, out var gameType) || list is not JsonArray entries) continue;
                foreach (var e in entries.OfType<JsonObject>())
                {
                    var entry = (JsonObject)e.DeepClone();
                    var stake = entry["stake"]?.GetValue<long>() ?? 0;
                    var max = (int)(entry["max_user_count"]?.GetValue<long>() ?? 1000);
                    var robots = (entry["open_rooms"] as JsonArray)?.OfType<JsonObject>().Select(r => new RobotRoom(
                        r["rmm"]?.GetValue<long>() ?? stake, (int)(r["gs"]?.GetValue<long>() ?? 1), (int)(r["bear"]?.GetValue<long>() ?? 1),
                        (int)(r["gm"]?.GetValue<long>() ?? 1))).ToList() ?? [];
                    entry.Remove("stake");
                    entry.Remove("max_user_count");
                    entry.Remove("open_rooms");
                    channels.Add(new ChannelDefinition(gameType, (int)(entry["channel_srl"]?.GetValue<long>() ?? 0),
                        entry["name"]?.GetValue<string>() ?? "", max, stake, entry) { RobotRooms = robots });
                }
            }
        Channels = channels;
    }

    public long Version { get; }
    /// <summary>Net loss of a day at which the daily block starts; 0 means none.</summary>
    public long DailyLossLimit { get; }
    public RefillRule Refill { get; }
    /// <summary>Defaults of an account the database has not seen (money and the asset columns).</summary>
    public JsonObject NewAccount { get; }
    public IReadOnlyList<ChannelDefinition> Channels { get; }
    /// <summary>The giveaway winners' notices the lobby answer carries ("giveaway_info").</summary>
    public JsonArray Giveaway { get; }

    public long NewAccountValue(string key, long fallback) => NewAccount[key]?.GetValue<long>() ?? fallback;

    /// <summary>The "channel_info" object of a full answer: the version and one list per game type.</summary>
    public JsonObject FullChannelInfo()
    {
        var info = new JsonObject { ["server_channel_version"] = Version };
        foreach (var group in Channels.GroupBy(c => c.GameType))
            info[group.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)] =
                new JsonArray(group.Select(c => (JsonNode)c.Entry.DeepClone()).ToArray());
        return info;
    }

    public static ChannelConfig Load(string? dataDirectory, Action<string>? log = null)
    {
        var file = dataDirectory == null ? null : Path.Combine(dataDirectory, "channels.json");
        if (file != null && File.Exists(file))
        {
            try
            {
                if (JsonNode.Parse(Storage.DataFile.ReadText(file)) is JsonObject root) return new ChannelConfig(root);
                log?.Invoke("channels.json is not an object; the built-in channels are used");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or IOException)
            {
                log?.Invoke($"channels.json unreadable ({e.Message}); the built-in channels are used");
            }
        }
        return FromJson(Builtin);
    }

    public static ChannelConfig FromJson(string json) => new((JsonObject)JsonNode.Parse(json)!);
}
