using System.Globalization;

namespace Matgo.LocalServer.Gateway;

/// <summary>Operator notices as the client reads them: an optional slot prefix, a command, and message pieces.</summary>
public static class NoticePush
{
    /// <summary>Ends a maintenance notice.</summary>
    public const string End = "000";
    /// <summary>A small toast.</summary>
    public const string Toast = "111";
    /// <summary>A big toast.</summary>
    public const string Banner = "333";
    /// <summary>Maintenance: a big toast, and room joins are refused until "000".</summary>
    public const string Maintenance = "555";

    private static readonly HashSet<string> Commands = [End, Toast, Banner, Maintenance];

    /// <summary>
    /// The notice text: "S" and the two-digit slot (0 = every slot), the command, then the pieces,
    /// all joined by "$"; the client shows each piece on a line of its own.
    /// </summary>
    public static string Format(string command, int slot, params string[] pieces)
    {
        if (!Commands.Contains(command)) throw new ArgumentException($"unknown notice command \"{command}\"", nameof(command));
        if (slot is < 0 or > 99) throw new ArgumentOutOfRangeException(nameof(slot));
        foreach (var piece in pieces)
            if (piece.Contains('$')) throw new ArgumentException("a notice piece cannot hold \"$\"", nameof(pieces));
        var text = "S" + slot.ToString("00", CultureInfo.InvariantCulture) + "$" + command + "$";
        return text + string.Join("$", pieces);
    }

    /// <summary>Sends the notice to every logged-in client; the number reached.</summary>
    public static int Broadcast(this GatewayServer server, string command, int slot, params string[] pieces) =>
        server.BroadcastNotice(Format(command, slot, pieces));

    /// <summary>Sends the notice to one player; false when the player is not online.</summary>
    public static bool Push(this GatewayServer server, long gsn, string command, int slot, params string[] pieces) =>
        server.PushNotice(gsn, Format(command, slot, pieces));
}
