using Matgo.LocalServer.Accounts;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// While both guests' seats stand empty the player is offered a practice hand (a TRAINING start):
/// the two practice robots (players 0 and 1) take the empty seats, nothing is stored or paid, no
/// mission is given, and the guests who arrive meanwhile sit down once it is over.
/// </summary>
public sealed partial class GostopRoom
{
    /// <summary>The practice robots' player numbers, as the table knows them.</summary>
    public const long PracticeRobotGsn0 = 0, PracticeRobotGsn1 = 1;

    private eSTART_TYPE offeredStart = eSTART_TYPE.REAL;
    private bool practice;

    /// <summary>Whether the hand in play (or the last one) is a practice hand.</summary>
    public bool IsPractice { get { lock (gate) return practice; } }

    /// <summary>The player number that plays the seat in this hand: a practice robot's in a practice hand.</summary>
    public long PlayingGsn(int seat) { lock (gate) return HandGsn(seat); }

    private protected override long HandGsn(int seat) => practice && seat != PlayerSeat ? PracticeRobotGsn0 + seat - 1 : seats[seat].Gsn;

    private bool GuestSeatsEmpty => seats.Skip(1).All(s => s.Gsn < 0);

    // A practice robot holds as much as the player, so the hand's caps are the player's own.
    private long PracticeMoney => MoneyOf(PlayerSeat);

    // Nothing is paid or stored: the result tells the hand as it went, and the room goes on as before it.
    private void FinishPractice()
    {
        seats[PlayerSeat].Dropped = false;
        handMoney = new long[SeatCount];
        handPaid = new long[SeatCount];
        settledAccounts = new RoomAccount?[SeatCount];
        settledAccounts[PlayerSeat] = options.Accounts.Load(seats[PlayerSeat].Gsn);
        settledLevelUp = new bool[SeatCount];
        Log("the practice hand is over");
        SendResult();
    }
}
