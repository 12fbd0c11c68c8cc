using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.Gateway;

/// <summary>The entry terms of a room an invitation must repeat: its stake range, marble flag and game type.</summary>
public sealed record RoomTerms(long RoomId, long MinMoney, long MaxMoney, bool UseMarble, int GameType);

/// <summary>
/// The friend-fight messages the gateway passes between clients ({"msg_type": 10, "msg_body": …}).
/// The sender is whoever holds the connection: a body naming anyone else is dropped. An invitation
/// must name the sender's own room with that room's real terms and the player it is sent to; it is
/// kept (key, room, target) for 60 seconds, until it is answered or withdrawn, or its room closes, and
/// only a kept invitation lets its target join that room by its id. Anything else is dropped and logged.
/// </summary>
public sealed class FriendInvitations(Func<long> nowMilliseconds, Action<string> log)
{
    public const int KeepMilliseconds = 60_000;
    public const int FriendFight = 10;
    public const int Invite = 100, InviteCancel = 200, Reject = 300, MinMoney = 400, MaxMoney = 450, AutoBusy = 500, AutoNoway = 550, Reflash = 600;

    private sealed record Kept(long Sender, long Target, long Key, long RoomId, long Until);

    private readonly object gate = new();
    private readonly List<Kept> kept = new();

    /// <summary>Whether the message may go from <paramref name="from"/> to <paramref name="to"/>; <paramref name="roomOf"/> gives the sender's room.</summary>
    public bool Pass(long from, long to, byte[]? message, Func<RoomTerms?> roomOf)
    {
        if (Read(message) is not { } body) return Drop(from, to, "not a friend-fight message");
        if (Number(body, "sender") != from) return Drop(from, to, "a body naming another sender");
        long command = Number(body, "command"), key = Number(body, "key"), roomId = Number(body, "room_id");
        lock (gate)
        {
            Expire();
            switch (command)
            {
                case Invite:
                    if (roomOf() is not { } room || room.RoomId != roomId) return Drop(from, to, $"an invitation to room {roomId}, not the sender's");
                    if (Number(body, "targetGSN") != to) return Drop(from, to, "an invitation naming another player");
                    if (Number(body, "minMoney") != room.MinMoney || Number(body, "maxMoney") != room.MaxMoney
                        || Flag(body, "useMarble") != room.UseMarble || Number(body, "gameType") != room.GameType)
                        return Drop(from, to, "an invitation with terms its room lacks");
                    kept.RemoveAll(k => k.Sender == from && k.Key == key);
                    kept.Add(new Kept(from, to, key, roomId, nowMilliseconds() + KeepMilliseconds));
                    return true;
                case InviteCancel:
                    return kept.RemoveAll(k => k.Sender == from && k.Target == to && k.Key == key) > 0 || Drop(from, to, "a withdrawal of no kept invitation");
                case Reject or MinMoney or MaxMoney or AutoBusy or AutoNoway:
                    return kept.RemoveAll(k => k.Sender == to && k.Target == from && k.Key == key) > 0 || Drop(from, to, "an answer to no kept invitation");
                case Reflash:
                    return true;
                default:
                    return Drop(from, to, "an unknown command " + command.ToString(CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>Takes the kept invitation of <paramref name="gsn"/> to the room, if there is one.</summary>
    public bool TakeFor(long gsn, long roomId)
    {
        lock (gate)
        {
            Expire();
            return kept.RemoveAll(k => k.Target == gsn && k.RoomId == roomId) > 0;
        }
    }

    /// <summary>Whether an invitation of <paramref name="gsn"/> to the room is kept (nothing taken).</summary>
    public bool Holds(long gsn, long roomId)
    {
        lock (gate)
        {
            Expire();
            return kept.Any(k => k.Target == gsn && k.RoomId == roomId);
        }
    }

    /// <summary>A room closed: its invitations go with it.</summary>
    public void RoomClosed(long roomId)
    {
        lock (gate) kept.RemoveAll(k => k.RoomId == roomId);
    }

    public int Count
    {
        get
        {
            lock (gate)
            {
                Expire();
                return kept.Count;
            }
        }
    }

    private void Expire()
    {
        var now = nowMilliseconds();
        kept.RemoveAll(k => k.Until <= now);
    }

    private bool Drop(long from, long to, string why)
    {
        log($"gateway: object message from gsn {from} to {to} dropped: {why}");
        return false;
    }

    private static JsonObject? Read(byte[]? message)
    {
        if (message is not { Length: > 0 and <= 16 * 1024 }) return null;
        try
        {
            if (JsonNode.Parse(Encoding.UTF8.GetString(message)) is not JsonObject envelope) return null;
            return Number(envelope, "msg_type") == FriendFight ? envelope["msg_body"] as JsonObject : null;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>A number or a string of its digits; anything else -1.</summary>
    private static long Number(JsonObject o, string key) => o[key] is JsonValue v
        ? v.TryGetValue<long>(out var n) ? n
        : v.TryGetValue<double>(out var d) && d == Math.Floor(d) && Math.Abs(d) < 9e15 ? (long)d
        : v.TryGetValue<string>(out var s) && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var p) ? p : -1
        : -1;

    private static bool Flag(JsonObject o, string key) => o[key] is JsonValue v && v.TryGetValue<bool>(out var b) && b;
}
