using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The first-player pick against a guest: the guest picks on its own clock, 1 to 3 s after the board
/// opens, as it answers everything else; the player picks whenever it likes, and a card the guest took
/// is asked again (RESELECT). The result follows once both have picked. A robot room keeps its pick
/// at the player's answer.
/// </summary>
public sealed partial class MatgoRoom
{
    private long guestPickAt = long.MaxValue;
    private int guestPick = -1, playerPick = -1;
    private bool pickTimedOut;
    private MatgoRandom? pickRng;
    private MatgoRandom PickRng => pickRng ??= SideStream(0x9E3779B97F4A7C15UL, 0x7069636BUL);

    private bool GuestPicksAlone => GuestSeated && !seats[PlayerSeat].RobotControlled;

    private void StartGuestPick()
    {
        guestPick = playerPick = -1;
        pickTimedOut = false;
        guestPickAt = GuestPicksAlone ? options.Clock.NowMilliseconds + options.GuestStartMinMs + PickRng.Next(options.GuestStartSpreadMs + 1) : long.MaxValue;
    }

    private void PumpGuestPick(long now)
    {
        if (now < guestPickAt || waiting != Waiting.Pick) return;
        guestPickAt = long.MaxValue;
        int pick = PickRng.Next(FirstPlayerPick.CardCount - (playerPick >= 0 ? 1 : 0));
        if (playerPick >= 0 && pick >= playerPick) pick++;
        guestPick = pick;
        SendPickUpdate(RobotSeat, pick);
        if (playerPick >= 0) EndGuestPick();
    }

    /// <summary>The player's pick in a guest room (-1 for a time-out); false leaves the pick to the old path.</summary>
    private bool PlayerPicksAgainstGuest(int pick)
    {
        if (guestPickAt == long.MaxValue && guestPick < 0) return false;
        if (playerPick >= 0) return true;
        if (pick >= 0 && pick == guestPick)
        {
            Log($"the player picked card {pick}, which the guest took; asked again");
            waitingSerial = Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.RESELECT } });
            return true;
        }
        pickTimedOut = pick < 0;
        if (pick < 0)
        {
            pick = PickRng.Next(FirstPlayerPick.CardCount - (guestPick >= 0 ? 1 : 0));
            if (guestPick >= 0 && pick >= guestPick) pick++;
        }
        playerPick = pick;
        deadline = long.MaxValue;
        SendPickUpdate(PlayerSeat, pick);
        if (guestPick >= 0) EndGuestPick();
        return true;
    }

    private void SendPickUpdate(int seat, int index)
    {
        var list = pickCards!.Select(c => (short)c.id).ToList();
        SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.UPDATE, Gsn = seats[seat].Gsn, Index = index, CardList = list } });
    }

    private void EndGuestPick()
    {
        // The room's own stream draws what a pick at the player's answer draws, so the deals stay as they were.
        if (pickTimedOut) rng.Next(FirstPlayerPick.CardCount);
        rng.Next(FirstPlayerPick.CardCount - 1);
        var cards = pickCards!;
        int winner = FirstPlayerPick.Winner(cards, playerPick, guestPick, options.Rules);
        var list = cards.Select(c => (short)c.id).ToList();
        SendAll(_ => new SC_Request { Type = eSC_TYPE.SunGame, Sungame = new SC_SunGame { Command = eSUNGAME_COMMAND.RESULT, WinGsn = seats[winner].Gsn, CardList = list } });
        guestPick = playerPick = -1;
        deadline = long.MaxValue;
        Deal(winner);
    }
}
