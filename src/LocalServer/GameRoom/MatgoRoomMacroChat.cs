using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>The result chat of the room: canned lines checked and relayed, and a guest's answers.</summary>
public sealed partial class MatgoRoom
{
    private protected override ulong ChatSalt => 0;

    /// <summary>A canned line of the result chat, checked, and relayed to the other seats only.</summary>
    private protected override void LineSaid(int seat, string line, long now)
    {
        RelayLine(seat, line);
        if (seat == PlayerSeat && GuestSeated && waiting == Waiting.Result) macroChat.GuestHeard(now, ChatRng);
    }

    private void RelayLine(int from, string msg)
    {
        var relay = new SC_MacroChatting { Gsn = seats[from].Gsn, Msg = msg };
        for (int s = 0; s < SeatCount; s++)
            if (s != from) Send(s, new SC_Request { Type = eSC_TYPE.MacroChatting, Macrochatting = relay });
    }

    /// <summary>A guest's answer is said while the result is up; one still waiting when the result ends is dropped.</summary>
    private void PumpGuestChat(long now)
    {
        if (!GuestSeated || waiting != Waiting.Result || hand?.Outcome is not { } outcome)
        {
            macroChat.CancelAnswer();
            return;
        }
        int row = outcome.Winner < 0 ? 2 : outcome.Winner == RobotSeat ? 0 : 1;
        if (macroChat.GuestAnswer(RobotSeat, row, now, ChatRng) is { } line) RelayLine(RobotSeat, line);
    }
}
