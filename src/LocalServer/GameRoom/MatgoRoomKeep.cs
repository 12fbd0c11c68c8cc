using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A hand in progress outlives the program: the room keeps its deal and every decided move in the
/// database as it goes (through the rooms' one writer, in order), and the settlement forgets it in its
/// own transaction. At the next start the room is brought back before any login: the player's seat
/// waits for its account as after a lost connection, and when nobody comes the robot plays the hand
/// out and it is settled, once.
/// </summary>
public sealed partial class MatgoRoom
{
    private protected override IRunningHands? RunningHands => seats[PlayerSeat].IsRobot ? null : options.RunningHands;

    private protected override void KeepDeal(ulong seed)
    {
        kept = false;
        // A hand between two accounts is not kept: brought back, it would have the robot play one of them.
        if (RunningHands is not { } store || replaying || FriendSeated) return;
        var h = hand!;
        if (h.DealtOrder is not { } order)
        {
            Log("a hand dealt from a position is not kept");
            return;
        }
        kept = true;
        var player = seats[PlayerSeat];
        var other = seats[RobotSeat];
        store.Keep(new KeptHand
        {
            RoomId = RoomId, CategoryId = CategoryId, Option = settings == null ? "" : System.Text.Encoding.UTF8.GetString(settings.ToOption()),
            Gsn = player.Gsn, Nickname = player.Nickname, Voice = player.Voice,
            OtherGsn = other.Gsn, OtherNickname = other.Nickname, OtherMoney = other.RobotMoney, OtherIsGuest = other.Guest != null,
            HandsPlayed = handsPlayed, FirstSeat = h.FirstSeat, NagariCarry = h.Options.NagariCarry, Stake = h.Options.MoneyPerPoint,
            SeatMoney = [.. h.Options.SeatMoney], WinLimit = h.Options.WinUpToOwnMoney, Redeals = h.Redeals,
            Deck = order.Select(c => c.id).ToArray(), Seed = seed, RoomMoney = [seats[0].RoomMoney, seats[1].RoomMoney],
        });
    }

    private protected override bool AsksRestoredTurns => true;

    /// <summary>
    /// The room of a kept hand as it stood: the hand dealt again and its moves replayed, with nobody at
    /// the table. Null when the hand cannot be brought back (reported); its row is then left to
    /// <see cref="IRunningHands.Forget"/> by the caller.
    /// </summary>
    public static MatgoRoom? Restore(KeptHand k, MatgoRoomOptions options)
    {
        var settings = RoomSettings.FromOption(k.Option.Length == 0 ? null : System.Text.Encoding.UTF8.GetBytes(k.Option));
        var room = new MatgoRoom(k.RoomId, k.CategoryId, options, settings: settings);
        lock (room.gate) return room.Bring(k) ? room : null;
    }

    private bool Bring(KeptHand k)
    {
        var handOptions = new MatgoHandOptions
        {
            FirstSeat = k.FirstSeat, NagariCarry = k.NagariCarry, MoneyPerPoint = k.Stake, SeatMoney = k.SeatMoney, WinUpToOwnMoney = k.WinLimit,
        };
        if (k.SeatMoney.Length != SeatCount || k.FirstSeat is < 0 or >= SeatCount
            || MatgoHand.Redeal(options.Rules, k.Deck.Select(c => new tHWATU_ID(c)).ToList(), k.Redeals, handOptions) is not { } h)
        {
            Log($"the kept hand of player {k.Gsn} does not deal again; it is forgotten");
            return false;
        }
        SeatKeptPlayer(k);
        // A hand kept at a doubled stake shows it doubled again.
        if (stake > 0 && k.Stake == stake * DoubleUpMultiplier) doubleUpMulti = DoubleUpMultiplier;
        var other = seats[RobotSeat];
        other.Gsn = k.OtherGsn;
        other.Nickname = k.OtherNickname;
        other.RobotMoney = k.OtherMoney;
        // The robot's money as it was kept; the hand's end stores it in the ticket again.
        robotTicket = kind.Label == eLABEL_TYPE.HOGU && !k.OtherIsGuest && options.Accounts.RobotTicketOf(k.Gsn) != null;
        if (k.OtherIsGuest)
        {
            other.Guest = options.Kinds.Guests.FirstOrDefault(g => g.Gsn > 0 && g.Gsn == k.OtherGsn)
                ?? options.Kinds.Guests.FirstOrDefault(g => g.Nickname == k.OtherNickname) ?? options.Kinds.Guests[0];
            // Only a number of the room's own counts the guests seated; an account's says nothing of them.
            long numbered = k.OtherGsn - GuestGsnBase - RoomId * 1000;
            guestsSeated = numbered > 0 ? (int)numbered : 1;
            guestHandsLeft = guestHandsPlanned = 1;
        }
        if (k.RoomMoney.Length == SeatCount) (seats[0].RoomMoney, seats[1].RoomMoney) = (k.RoomMoney[0], k.RoomMoney[1]);
        handsPlayed = k.HandsPlayed;
        hand = h;
        view = new MatgoTableView(h, (byte)eSTART_TYPE.REAL);
        ResultHandStarted();
        // The hand holds again what it held at its deal, as far as the account still has it.
        HoldReach(RobotSeat);
        HoldReach(PlayerSeat, k.SeatMoney[PlayerSeat]);
        return ReplayKept(k, h);
    }
}
