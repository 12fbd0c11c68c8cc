using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A room's emoticons: a seat's is one of the lists, of a kind it owns (basic for everybody), at most
/// one every <see cref="GapMs"/>. A guest sends one now and then (after a go, a ppeok or a result) and
/// answers the player's, <see cref="GuestMinMs"/> to that plus <see cref="GuestSpreadMs"/> later.
/// </summary>
public sealed class RoomEmoticons(int seats)
{
    /// <summary>Emoticon numbers inside a kind.</summary>
    public const int Count = 8;
    /// <summary>The least time between two emoticons of one seat (the table locks its button as long).</summary>
    public const int GapMs = 2_500;
    public const int GuestMinMs = 700, GuestSpreadMs = 900;
    /// <summary>One chance in this many that a guest sends an emoticon after a go, a ppeok or a result.</summary>
    public const int GuestOdds = 3;

    private readonly long[] lastAt = Enumerable.Repeat(long.MinValue, seats).ToArray();
    private long guestDueAt = long.MaxValue;

    /// <summary>Null when the seat may send the emoticon now; else why it is rejected.</summary>
    public string? Check(int seat, CS_ShowEmoticon? e, IEnumerable<string> ownedCodes, long nowMs)
    {
        if (e == null) return "no emoticon";
        if (e.Index is < 0 or >= Count) return $"no emoticon {e.Index}";
        var code = e.EffectCode ?? "";
        if (code.Length > 0 && !ownedCodes.Contains(code)) return $"the seat does not own \"{code}\"";
        if (!MaySend(seat, nowMs)) return $"within {GapMs} ms of the last";
        return null;
    }

    private bool MaySend(int seat, long nowMs) => lastAt[seat] == long.MinValue || nowMs - lastAt[seat] >= GapMs;

    /// <summary>The seat's emoticon went out.</summary>
    public void Sent(int seat, long nowMs) => lastAt[seat] = nowMs;

    /// <summary>A guest will send one a little later: always, or at one chance in <see cref="GuestOdds"/>; one waits at a time.</summary>
    public void ScheduleGuest(long nowMs, MatgoRandom rng, bool always = false)
    {
        if (guestDueAt != long.MaxValue) return;
        if (!always && rng.Next(GuestOdds) != 0) return;
        guestDueAt = nowMs + GuestMinMs + rng.Next(GuestSpreadMs + 1);
    }

    /// <summary>Whether a guest's emoticon has come due.</summary>
    public bool GuestIsDue(long nowMs) => nowMs >= guestDueAt;

    /// <summary>
    /// The guest's emoticon once its time has come (its number and a kind the guest owns), counted as
    /// its send; null before then, or when the guest sent one too lately.
    /// </summary>
    public (int Index, string Code)? GuestDue(int guestSeat, IReadOnlyList<string> guestEffects, long nowMs, MatgoRandom rng)
    {
        if (nowMs < guestDueAt) return null;
        guestDueAt = long.MaxValue;
        if (!MaySend(guestSeat, nowMs)) return null;
        var kinds = guestEffects.Where(c => c is "emt_vushi" or "emt_text").Prepend("").ToList();
        var sent = (rng.Next(Count), kinds[rng.Next(kinds.Count)]);
        Sent(guestSeat, nowMs);
        return sent;
    }

    /// <summary>A waiting guest's emoticon is dropped (its seat is empty).</summary>
    public void CancelGuest() => guestDueAt = long.MaxValue;
}
