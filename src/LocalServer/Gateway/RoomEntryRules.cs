using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi.Lobby;
using E = ujq.qrv.protocol.error.ErrorCode;

namespace Matgo.LocalServer.Gateway;

public enum RoomEntryKind { CreateAndJoin, RandomJoin, JoinById }

/// <summary>One room request as the session received it, for the session's own account.</summary>
public sealed record RoomEntryRequest(RoomEntryKind Kind, long Gsn, int CategoryId, long RoomId, string SearchCondition, byte[] RoomOption, bool AutoCreate);

/// <summary>What the gateway does with a room request once its checks ran.</summary>
public abstract record RoomEntryPlan
{
    public sealed record Refused(E Code, int ContentsError = 0) : RoomEntryPlan;

    /// <summary>Back into the room that keeps this account's seat.</summary>
    public sealed record Rejoin(long RoomId) : RoomEntryPlan;

    public sealed record Create(RoomSettings Settings) : RoomEntryPlan;

    /// <summary>An open room of the channel that matches, else a robot's open room that matches, else <see cref="OrCreate"/> (none: not found).</summary>
    public sealed record Search(int CategoryId, Func<RoomSettings, bool> Matches, IReadOnlyList<RoomSettings> RobotRooms, RoomSettings? OrCreate) : RoomEntryPlan;
}

/// <summary>
/// LocalServer's checks of a room request against the session's own account: a configured Matgo or
/// Go-Stop channel, the account's room money inside the channel's range, the daily loss limit, the hogu
/// robot's ticket, and the room options or search text the client sent. Nothing the client says
/// about its own money is believed.
/// </summary>
public sealed class RoomEntryRules(ChannelConfig channels, LobbyStore lobby)
{
    /// <summary>The games LocalServer has rooms for: Matgo, and Go-Stop at three seats.</summary>
    public const int MatgoGameType = GameTypes.Matgo, GostopGameType = GameTypes.Gostop;

    private const int Friend = 2, Hogu = 6;

    public RoomEntryPlan Decide(RoomEntryRequest request)
    {
        if (request.Kind == RoomEntryKind.JoinById) return JoinById(request);
        var channel = channels.Channels.FirstOrDefault(c => c.Id == request.CategoryId && c.GameType is MatgoGameType or GostopGameType);
        if (channel == null) return new RoomEntryPlan.Refused(E.kInvalidParameter);
        var label = Int(channel.Entry, "label_type");
        if (Admission(request.Gsn, channel, label) is { } refused) return refused;
        // A friend channel's room is always the player's own, which its invited friends join by its id.
        if (label == Friend) return new RoomEntryPlan.Create(Plain(channel, label));
        return request.Kind == RoomEntryKind.CreateAndJoin ? Create(request, channel, label) : Search(request, channel, label);
    }

    // A room id leads back to the account's own kept seat, or into a room whose player invited it (the gateway checks which).
    private static RoomEntryPlan JoinById(RoomEntryRequest request) => new RoomEntryPlan.Rejoin(request.RoomId);

    private RoomEntryPlan.Refused? Admission(long gsn, ChannelDefinition channel, int label)
    {
        var account = lobby.Load(gsn);
        if (label == Hogu) return HasRobotTicket(account.Effects) ? null : new RoomEntryPlan.Refused(E.kRejectByContents, 13);
        if (account.Money < Long(channel.Entry, "min_money")) return new RoomEntryPlan.Refused(E.kRejectByContents, 5);
        if (account.Money >= Long(channel.Entry, "max_money")) return new RoomEntryPlan.Refused(E.kRejectByContents, 6);
        if (Int(channel.Entry, "money_type") == 0 && lobby.SelfCareToday(gsn).LossStop) return new RoomEntryPlan.Refused(E.kRejectByContents, 10);
        return null;
    }

    private bool HasRobotTicket(string effects)
    {
        var now = long.Parse(lobby.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        try
        {
            if (JsonNode.Parse(effects) is not JsonArray list) return false;
            // As the lobby reads a period effect: its end date, a number or its digits, still to come.
            return list.OfType<JsonObject>().Any(e => e["eff_code"]?.GetValue<string>() == "class_robot" && Long(e, "eff_value") > 0
                && Date(e, "end_date") > now);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            return false;
        }
    }

    private RoomEntryPlan Create(RoomEntryRequest request, ChannelDefinition channel, int label)
    {
        var plain = Plain(channel, label);
        if (label == Hogu) return new RoomEntryPlan.Create(plain);
        if (request.RoomOption.Length == 0) return new RoomEntryPlan.Create(plain);
        if (ReadOption(request.RoomOption) is not { } option) return new RoomEntryPlan.Refused(E.kInvalidParameter);
        if (Long(option, "cid") != channel.Id) return new RoomEntryPlan.Refused(E.kInvalidParameter);
        // An option of only the channel makes a plain room at the channel's stake.
        if (option["rmm"] == null) return new RoomEntryPlan.Create(plain);
        var rmm = Long(option, "rmm");
        int gs = Int(option, "gs"), bear = Int(option, "bear"), gm = Int(option, "gm");
        if (!Stakes(channel).Contains(rmm) || gs is < 1 or > 2 || bear is < 1 or > 5 || gm is < 0 or > 2) return new RoomEntryPlan.Refused(E.kInvalidParameter);
        if (rmm > lobby.Load(request.Gsn).Money) return new RoomEntryPlan.Refused(E.kRejectByContents, 5);
        return new RoomEntryPlan.Create(plain with { Stake = rmm, MinMoney = rmm, Speed = gs, Bear = bear, Mode = gm == 0 ? 1 : gm });
    }

    private RoomEntryPlan Search(RoomEntryRequest request, ChannelDefinition channel, int label)
    {
        var plain = Plain(channel, label);
        var text = request.SearchCondition ?? "";
        if (text.Length == 0) return new RoomEntryPlan.Search(channel.Id, _ => true, [], request.AutoCreate ? plain : null);
        if (ParseSearch(text) is not { } search) return new RoomEntryPlan.Refused(E.kInvalidParameter);
        var type = search.GetValueOrDefault("type", "");
        if (type is "mg_random" or "gs_random")
            return new RoomEntryPlan.Search(channel.Id, _ => true, [], request.AutoCreate ? plain : null);
        if (type is not ("mg_choice" or "gs_choice")) return new RoomEntryPlan.Refused(E.kInvalidParameter);
        if (!TryNumber(search, "game_speed", out var speed) || !TryNumber(search, "min_money", out var minMoney)
            || !TryNumber(search, "block_eat_and_run", out var hands, optional: true) || !TryNumber(search, "game_mode", out var mode, optional: true))
            return new RoomEntryPlan.Refused(E.kInvalidParameter);
        // The search names its channel, and what it asks for must be what that channel offers: a listed
        // stake (0 for any), a speed, block and mode of the option lists. The stake is also what a room
        // made for the search plays at, so the account must be able to pay it.
        if (search.TryGetValue("category_id", out var named) && named != channel.Id.ToString(CultureInfo.InvariantCulture))
            return new RoomEntryPlan.Refused(E.kInvalidParameter);
        if ((minMoney != 0 && !Stakes(channel).Contains(minMoney)) || speed > 2 || mode > 2 || hands is not (0 or 1 or 5 or 10 or 20 or 30))
            return new RoomEntryPlan.Refused(E.kInvalidParameter);
        if (minMoney > lobby.Load(request.Gsn).Money) return new RoomEntryPlan.Refused(E.kRejectByContents, 5);
        bool Matches(RoomSettings r) => (speed == 0 || r.Speed == speed) && (hands == 0 || r.BearHands == hands) && (mode == 0 || r.Mode == mode)
            && r.MinMoney >= minMoney;
        var created = request.AutoCreate ? plain with
        {
            Stake = Math.Max(plain.Stake, minMoney), MinMoney = Math.Max(plain.Stake, minMoney), Speed = speed == 0 ? 1 : (int)speed,
            Bear = BearOf(hands), Mode = mode == 0 ? 1 : (int)mode,
        } : null;
        return new RoomEntryPlan.Search(channel.Id, Matches, RobotRooms(channel, label), created);
    }

    private static int BearOf(long hands) => hands switch { 5 => 2, 10 => 3, 20 => 4, 30 => 5, _ => 1 };

    /// <summary>A room of the channel as it stands: its stake, normal speed, no block, normal mode.</summary>
    private static RoomSettings Plain(ChannelDefinition channel, int label) =>
        new(channel.Id, label, channel.Stake, channel.Stake, 1, 1, 1);

    /// <summary>The open rooms the channel's robots host, for a search to find; configured per channel.</summary>
    public static IReadOnlyList<RoomSettings> RobotRooms(ChannelDefinition channel, int label) =>
        channel.RobotRooms.Select(r => new RoomSettings(channel.Id, label, r.Stake, r.Stake, r.Speed, r.Bear, r.Mode)).ToList();

    /// <summary>The stakes a room of the channel may be made with ("room_make_min_money").</summary>
    public static IReadOnlyList<long> Stakes(ChannelDefinition channel) =>
        channel.Entry["room_make_min_money"] is JsonObject stakes
            ? stakes.OrderBy(p => int.TryParse(p.Key, out var i) ? i : int.MaxValue).Select(p => p.Value is JsonValue v && v.TryGetValue<long>(out var n) ? n : -1).ToList()
            : [];

    /// <summary>The JSON object after the room option's game prefix ("matgo_01{...}"), or null.</summary>
    public static JsonObject? ReadOption(byte[] option)
    {
        var text = System.Text.Encoding.UTF8.GetString(option);
        var start = text.IndexOf('{');
        if (start < 0) return null;
        try
        {
            return JsonNode.Parse(text[start..]) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>"ver2|key=value|..." as its pairs; null when the text is not of that form.</summary>
    public static Dictionary<string, string>? ParseSearch(string text)
    {
        var parts = text.Split('|');
        if (parts.Length < 2 || parts[0] != "ver2") return null;
        var pairs = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var part in parts.Skip(1))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0) return null;
            pairs[part[..eq]] = part[(eq + 1)..];
        }
        return pairs;
    }

    private static bool TryNumber(Dictionary<string, string> pairs, string key, out long value, bool optional = false)
    {
        value = 0;
        if (!pairs.TryGetValue(key, out var text)) return optional;
        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && value >= 0;
    }

    private static long Long(JsonObject o, string key) =>
        o[key] is JsonValue v && (v.TryGetValue<long>(out var n) || (v.TryGetValue<double>(out var d) && (n = (long)d) == d)) ? n : 0;

    private static long Date(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue<string>(out var text)
            ? long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0
            : Long(o, key);

    private static int Int(JsonObject o, string key) => (int)Math.Clamp(Long(o, key), int.MinValue, int.MaxValue);
}
