using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The result chat's checks: a line must be one of its mood's canned lines (no free text reaches
/// another table), and a seat may send one line a second.
/// </summary>
public sealed class RoomMacroChat(int seats, int intervalMs = RoomMacroChat.IntervalMs)
{
    public const int IntervalMs = 1_000;
    private readonly long[] lastAt = Enumerable.Repeat(long.MinValue / 2, seats).ToArray();

    /// <summary>Null when the line may be relayed now (and counts as sent); else why it is rejected.</summary>
    public string? Check(int seat, CS_MacroChatting? line, long nowMs)
    {
        if (line == null) return "no line";
        if (!MacroLines.IsLineOf(line.MacroIndex, line.Msg)) return $"not a line of mood {line.MacroIndex}";
        if (nowMs - lastAt[seat] < intervalMs) return "within a second of the last";
        lastAt[seat] = nowMs;
        return null;
    }
}
