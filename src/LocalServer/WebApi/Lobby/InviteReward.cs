using System.Globalization;
using System.Text.Json.Nodes;

namespace Matgo.LocalServer.WebApi.Lobby;

/// <summary>
/// What one accepted invitation pays its sender: the invitation event's own reward
/// ("event/friend_invite_infos" "invite_reward_info"."reward_disp", e.g. "10만 냥"), so the refill and
/// what the event promises cannot differ.
/// </summary>
public static class InviteReward
{
    public const string EventPath = "event/friend_invite_infos";
    public const long Fallback = 100_000;

    /// <summary>The amount the event's answer names; <see cref="Fallback"/> when it names none that reads.</summary>
    public static long Of(WebApiFixtures fixtures)
    {
        try
        {
            return fixtures.Answer(EventPath) is { } body
                && JsonNode.Parse(body)?["value"]?["friend_invite_event_info"]?["invite_reward_info"]?["reward_disp"] is JsonValue v
                && v.TryGetValue<string>(out var text) && Amount(text) is > 0 and var amount
                ? amount : Fallback;
        }
        catch (System.Text.Json.JsonException)
        {
            return Fallback;
        }
    }

    /// <summary>A money text in the units players read ("10만 냥", "1억 5000만"); null when it is not one.</summary>
    public static long? Amount(string text)
    {
        var s = text.Replace(" ", "", StringComparison.Ordinal).Replace(",", "", StringComparison.Ordinal);
        if (s.EndsWith('냥')) s = s[..^1];
        if (s.Length == 0) return null;
        long total = 0, digits = 0;
        var any = false;
        foreach (var ch in s)
        {
            if (ch is >= '0' and <= '9')
            {
                if (digits > 1_000_000_000_000) return null;
                digits = digits * 10 + (ch - '0');
                any = true;
                continue;
            }
            long unit = ch switch { '조' => 1_0000_0000_0000, '억' => 1_0000_0000, '만' => 1_0000, _ => 0 };
            if (unit == 0 || !any) return null;
            total += digits * unit;
            (digits, any) = (0, false);
        }
        return total + digits;
    }
}
