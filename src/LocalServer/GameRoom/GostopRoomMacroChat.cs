using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The result chat of a Go-Stop room: the player's canned lines checked as in a Matgo room; the guests
/// have no table to hear them, but one of them answers while the result is up with a line of its own
/// result. Practice robots say nothing.
/// </summary>
public sealed partial class GostopRoom
{
    private int answeringGuest = -1;

    private protected override ulong ChatSalt => 0x60570F;

    // A guest answers the player's line while the result is up.
    private protected override void LineSaid(int seat, string line, long now)
    {
        if (waiting != Waiting.Result || practice || !GuestsSeated) return;
        if (answeringGuest < 0) answeringGuest = 1 + ChatRng.Next(SeatCount - 1);
        macroChat.GuestHeard(now, ChatRng);
    }

    /// <summary>A guest's answer is said while the result is up; one still waiting when the result ends is dropped.</summary>
    private void PumpGuestChat(long now)
    {
        if (answeringGuest < 0) return;
        if (waiting != Waiting.Result || practice || seats[answeringGuest].Gsn < 0 || hand?.Outcome is not { } outcome)
        {
            macroChat.CancelAnswer();
            answeringGuest = -1;
            return;
        }
        int row = outcome.Winner < 0 ? 2 : outcome.Winner == answeringGuest ? 0 : 1;
        if (macroChat.GuestAnswer(answeringGuest, row, now, ChatRng) is not { } line) return;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.MacroChatting, Macrochatting = new SC_MacroChatting { Gsn = seats[answeringGuest].Gsn, Msg = line } });
        answeringGuest = -1;
    }
}
