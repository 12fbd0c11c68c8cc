using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A Go-Stop room of three seats over the room core: seat 0 for the player who joins, seats 1 and 2 for
/// two guests the robot engine plays. It deals and judges every hand by <see cref="GostopHand"/>; only
/// the player's seat has a table, told the race streams of a three-seat table (piles 23 to 27 for the
/// third slot). Money is stored once a hand, in one write for the player's account, before the result
/// is told.
/// </summary>
public sealed partial class GostopRoom : RoomCore<GostopHand, GostopOutcome>, IPumpedRoom
{
    public const int SeatCount = GostopRuleSet.Seats;
    /// <summary>A guest's number is this plus the room id times 1000 plus its turn in the room.</summary>
    public const long GuestGsnBase = 700_000_000_000;

    private readonly GostopRuleSet rules;

    public GostopRoom(long roomId, int categoryId, MatgoRoomOptions options, RoomSettings? settings = null, GostopRuleSet? rules = null)
        : base(roomId, categoryId, options, Effective(options.Kinds.For(categoryId), settings, withBlock: false), settings, SeatCount, 0x60570F)
    {
        this.rules = rules ?? GostopRuleSet.Default;
        guestRng = new MatgoRandom(options.Seed ^ (ulong)roomId * 0xC2B2AE3D27D4EB4FUL ^ 0x6E57);
        for (int s = 1; s < SeatCount; s++) SeatGuest(s);
        foreach (var seat in seats) seat.Robot = new GostopRobot(rng.NextUInt64());
    }

    public GostopRuleSet Rules => rules;
    public int PlayerCount { get { lock (gate) return seats[PlayerSeat].Player is null ? 0 : 1; } }
    public int OccupantCount { get { lock (gate) return PlayerCount + seats.Skip(1).Count(s => s.Gsn >= 0); } }
    public bool IsFull { get { lock (gate) return seats[PlayerSeat].Player is not null || seats[PlayerSeat].Dropped; } }

    private protected override string LogName => "go-stop room";
    private protected override eGAMESPEED ResultSpeed => kind.Speed;
    // Only the player's seat has a table; the guests' messages are numbered all the same.
    private protected override int TableSeats => 1;

    // ---- the core's calls ------------------------------------------------------------------

    // The carry belongs to the player's stay at the table: sitting down afresh starts without one.
    private protected override void PlayerSitsDown(long gsn, bool back)
    {
        if (!back) nagariCarry = 1;
    }

    private protected override void OfferFirstHand() => SendStartRequest();

    private protected override void PumpParts(long now)
    {
        PumpGuests(now);
        PumpGuestChat(now);
        PumpGuestEmoticon(now);
    }

    private protected override bool OnOwnMessage(int seat, CS_Answer m) => m.Type == eCS_TYPE.SetRoom;

    private protected override void OnStartGame(int seat, CS_Answer m)
    {
        if (!Expect(seat, m, Waiting.Start)) return;
        if (m.Startgame?.Type != offeredStart)
        {
            Log($"rejected a {m.Startgame?.Type} start: the request asked for {offeredStart}");
            return;
        }
        practice = offeredStart == eSTART_TYPE.TRAINING;
        StartHand();
    }
}
