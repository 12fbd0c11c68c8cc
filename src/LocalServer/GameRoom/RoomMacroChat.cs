using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The result chat's checks: a line must be one of its mood's canned lines (no free text reaches
/// another table), and a seat may send one line a second. A guest answers the player's line with a
/// canned line of its own for its result, 1 to 2 s later (one answer waits at a time).
/// </summary>
public sealed class RoomMacroChat(int seats, int intervalMs = RoomMacroChat.IntervalMs)
{
    public const int IntervalMs = 1_000, AnswerMinMs = 1_000, AnswerSpreadMs = 1_000;
    private readonly long[] lastAt = Enumerable.Repeat(long.MinValue / 2, seats).ToArray();
    private long answerAt = long.MaxValue;

    /// <summary>Null when the line may be relayed now (and counts as sent); else why it is rejected.</summary>
    public string? Check(int seat, CS_MacroChatting? line, long nowMs)
    {
        if (line == null) return "no line";
        if (!MacroLines.IsLineOf(line.MacroIndex, line.Msg)) return $"not a line of mood {line.MacroIndex}";
        if (nowMs - lastAt[seat] < intervalMs) return "within a second of the last";
        lastAt[seat] = nowMs;
        return null;
    }

    /// <summary>The guest heard the player's line: it answers 1 to 2 s later, unless an answer already waits.</summary>
    public void GuestHeard(long nowMs, MatgoRandom rng)
    {
        if (answerAt == long.MaxValue) answerAt = nowMs + AnswerMinMs + rng.Next(AnswerSpreadMs + 1);
    }

    /// <summary>A waiting answer is dropped (the result is over, or the guest left).</summary>
    public void CancelAnswer() => answerAt = long.MaxValue;

    /// <summary>
    /// The guest's line once its time has come: a mood of its result row (0 won, 1 lost, 2 drawn) and
    /// one of that mood's lines, counted as the guest's send; null before then.
    /// </summary>
    public string? GuestAnswer(int guestSeat, int row, long nowMs, MatgoRandom rng)
    {
        if (nowMs < answerAt) return null;
        answerAt = long.MaxValue;
        int mood = MacroLines.moodsByResult[row, rng.Next(MacroLines.moodsByResult.GetLength(1))];
        var lines = MacroLines.ForMood(mood, row);
        var line = new CS_MacroChatting { MacroIndex = mood, Msg = lines[rng.Next(lines.Count)] };
        // The guest keeps the rule every seat keeps.
        return Check(guestSeat, line, nowMs) == null ? line.Msg : null;
    }
}
