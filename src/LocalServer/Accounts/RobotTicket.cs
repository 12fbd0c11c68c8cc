using System.Globalization;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The robot class's money: the "eff_value" of the account's period effect "class_robot". In a robot
/// room the robot plays with it, and what the robot has after a hand is stored back with the hand.
/// </summary>
public static class RobotTicket
{
    public const string Code = "class_robot";

    /// <summary>The ticket's money, or null when the account holds none (or no lobby assets are kept).</summary>
    public static long? Read(SqliteConnection c, long gsn)
    {
        try
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT effects FROM account_assets WHERE gsn = $g";
            cmd.Parameters.AddWithValue("$g", gsn);
            return cmd.ExecuteScalar() is string effects && Ticket(effects) is { } e ? Value(e) : null;
        }
        catch (SqliteException)
        {
            // A database without the lobby's tables (a room's own test database): no ticket.
            return null;
        }
    }

    /// <summary>Stores the robot's money after a hand in the ticket, in the hand's transaction.</summary>
    public sealed class Spent(long gsn, long robotMoney) : ISettlementExtra
    {
        public void Write(SqliteConnection connection, RoomAccount settled)
        {
            using var read = connection.CreateCommand();
            read.CommandText = "SELECT effects FROM account_assets WHERE gsn = $g";
            read.Parameters.AddWithValue("$g", gsn);
            if (read.ExecuteScalar() is not string effects || JsonNode.Parse(effects) is not JsonArray list) return;
            if (list.OfType<JsonObject>().FirstOrDefault(IsTicket) is not { } ticket) return;
            ticket["eff_value"] = Math.Max(0, robotMoney);
            using var write = connection.CreateCommand();
            write.CommandText = "UPDATE account_assets SET effects = $v WHERE gsn = $g";
            write.Parameters.AddWithValue("$v", list.ToJsonString());
            write.Parameters.AddWithValue("$g", gsn);
            write.ExecuteNonQuery();
        }
    }

    private static JsonObject? Ticket(string effects)
    {
        try
        {
            return JsonNode.Parse(effects) is JsonArray list ? list.OfType<JsonObject>().FirstOrDefault(IsTicket) : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static bool IsTicket(JsonObject e) =>
        e["eff_code"] is JsonValue v && v.TryGetValue(out string? code) && string.Equals(code, Code, StringComparison.OrdinalIgnoreCase);

    // A number or its digits, as the seeds and the lobby write it.
    private static long? Value(JsonObject e) => e["eff_value"] switch
    {
        JsonValue v when v.TryGetValue(out long n) => n,
        JsonValue v when v.TryGetValue(out string? s) && long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out long n) => n,
        _ => null,
    };
}
