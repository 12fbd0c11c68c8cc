using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// The two guests of a Go-Stop room come and go between hands as in a Matgo guest room: each stays
/// one to three hands, leaves at the next start, and another takes the seat a little later; the
/// start request waits until both seats are taken. Their choices come from a stream of their own,
/// so the deals stay as they were.
/// </summary>
public sealed partial class GostopRoom
{
    private readonly MatgoRandom guestRng;
    private readonly int[] guestHandsLeft = new int[SeatCount];
    private int guestsSeated;
    private long guestJoinAt = long.MaxValue;

    private bool GuestsSeated => seats.Skip(1).All(s => s.Gsn >= 0);

    /// <summary>A guest not already at the table takes the seat.</summary>
    private void SeatGuest(int seat)
    {
        var guests = options.Kinds.Guests;
        var free = guests.Where(g => seats.All(s => s.Guest != g)).ToList();
        var profile = free.Count > 0 ? free[guestRng.Next(free.Count)] : guests[guestRng.Next(guests.Count)];
        var s = seats[seat];
        guestsSeated++;
        s.IsGuest = s.IsRobot = true;
        s.Guest = profile;
        // The guest's own account; a number of the room's own where it has none, or sits at the table already.
        s.Gsn = profile.Gsn > 0 && seats.All(o => o.Gsn != profile.Gsn) ? profile.Gsn : GuestGsnBase + RoomId * 1000 + guestsSeated;
        s.Nickname = profile.Nickname;
        s.Voice = profile.Voice;
        s.RobotMoney = profile.Money;
        s.RoomMoney = 0;
        s.Robot = new GostopRobot(guestRng.NextUInt64());
        guestHandsLeft[seat] = 1 + guestRng.Next(3);
    }

    /// <summary>
    /// Between hands: guests whose hands are played leave; the next start waits for their places to be taken.
    /// The nagari carry stays with the player, who has not left the table.
    /// </summary>
    private protected override void NextRound()
    {
        // The finished hand's cards go as its result closes, not under the next start button.
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        bool left = false;
        // A practice hand was played at empty seats: nobody leaves after it.
        for (int seat = 1; seat < SeatCount && !practice; seat++)
        {
            if (--guestHandsLeft[seat] > 0) continue;
            var s = seats[seat];
            Log($"guest {s.Nickname} ({s.Gsn}) leaves");
            s.Gsn = -1;
            s.Guest = null;
            left = true;
        }
        if (left)
        {
            // A new table picks its first player again.
            nextFirstSeat = -1;
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
            guestJoinAt = options.Clock.NowMilliseconds + options.GuestJoinDelayMs;
        }
        // Guests who arrived during a practice hand sit down before the next start is offered.
        long now = options.Clock.NowMilliseconds;
        if (practice && now >= guestJoinAt)
        {
            waiting = Waiting.Nothing;
            PumpGuests(now);
        }
        else SendStartRequest();
    }

    private void PumpGuests(long now)
    {
        if (now < guestJoinAt || !entered || waiting is not (Waiting.Start or Waiting.Nothing)) return;
        guestJoinAt = long.MaxValue;
        var empty = Enumerable.Range(1, SeatCount - 1).Where(s => seats[s].Gsn < 0).ToList();
        foreach (int seat in empty)
        {
            SeatGuest(seat);
            Log($"guest {seats[seat].Nickname} ({seats[seat].Gsn}) joins for {guestHandsLeft[seat]} hands");
        }
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.NotifyRoomInfo, Notifyroominfo = new SC_NotifyRoomInfo { Roomdata = RoomData() } });
        foreach (int seat in empty)
            Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = new SC_UserInfo { Userdata = EntryData(seat), Newuser = true, Maxuser = seat == empty[^1] } });
        SendStartRequest();
    }
}
