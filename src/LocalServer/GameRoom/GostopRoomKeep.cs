using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Gateway;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// A Go-Stop hand in progress outlives the program as a Matgo hand does: its deal and decided moves
/// are kept through the rooms' one writer and forgotten in the transaction that settles it; at the
/// next start the room is brought back before any login and the player's seat waits for its account.
/// </summary>
public sealed partial class GostopRoom
{
    private protected override void KeepDeal(ulong seed)
    {
        kept = false;
        if (options.RunningHands is not { } store || replaying || practice || hand!.DealtOrder is not { } order) return;
        kept = true;
        var h = hand;
        var player = seats[PlayerSeat];
        store.Keep(new KeptHand
        {
            RoomId = RoomId, CategoryId = CategoryId, Option = settings == null ? "" : System.Text.Encoding.UTF8.GetString(settings.ToOption()),
            Gsn = player.Gsn, Nickname = player.Nickname, Voice = player.Voice,
            GuestNames = [seats[1].Nickname, seats[2].Nickname], GuestMoney = [seats[1].RobotMoney, seats[2].RobotMoney],
            GuestGsns = [seats[1].Gsn, seats[2].Gsn],
            HandsPlayed = handsPlayed, Seed = seed, FirstSeat = h.FirstSeat, NagariCarry = h.Options.NagariCarry, Stake = h.Options.MoneyPerPoint,
            SeatMoney = [.. h.Options.SeatMoney], WinLimit = h.Options.WinUpToOwnMoney, Redeals = h.Redeals,
            Deck = order.Select(c => c.id).ToArray(), RoomMoney = seats.Select(s => s.RoomMoney).ToArray(),
        });
    }

    /// <summary>The room of a kept Go-Stop hand as it stood, its moves replayed; null (reported) when it does not deal or replay again.</summary>
    public static GostopRoom? Restore(KeptHand k, MatgoRoomOptions options)
    {
        var settings = RoomSettings.FromOption(k.Option.Length == 0 ? null : System.Text.Encoding.UTF8.GetBytes(k.Option));
        var room = new GostopRoom(k.RoomId, k.CategoryId, options, settings);
        lock (room.gate) return room.Bring(k) ? room : null;
    }

    private bool Bring(KeptHand k)
    {
        var handOptions = new GostopHandOptions
        {
            FirstSeat = k.FirstSeat, NagariCarry = k.NagariCarry, MoneyPerPoint = k.Stake, SeatMoney = k.SeatMoney, WinUpToOwnMoney = k.WinLimit,
        };
        if (k.SeatMoney.Length != SeatCount || k.GuestNames.Length != SeatCount - 1 || k.GuestMoney.Length != SeatCount - 1 || k.FirstSeat is < 0 or >= SeatCount
            || GostopHand.Redeal(rules, k.Deck.Select(c => new tHWATU_ID(c)).ToList(), k.Redeals, handOptions) is not { } h)
        {
            Log($"the kept hand of player {k.Gsn} does not deal again; it is forgotten");
            return false;
        }
        SeatKeptPlayer(k);
        for (int s = 1; s < SeatCount; s++)
        {
            if (k.GuestGsns.Length == SeatCount - 1) seats[s].Gsn = k.GuestGsns[s - 1];
            seats[s].Nickname = k.GuestNames[s - 1];
            seats[s].RobotMoney = k.GuestMoney[s - 1];
            seats[s].Guest = options.Kinds.Guests.FirstOrDefault(g => g.Gsn > 0 && g.Gsn == seats[s].Gsn)
                ?? options.Kinds.Guests.FirstOrDefault(g => g.Nickname == k.GuestNames[s - 1]) ?? seats[s].Guest;
        }
        // Guests who come later are numbered after the ones kept; an account's number says nothing of them.
        guestsSeated = (int)Math.Max(guestsSeated, k.GuestGsns.Select(g => g - GuestGsnBase - RoomId * 1000).Where(n => n > 0).DefaultIfEmpty(0).Max());
        if (k.RoomMoney.Length == SeatCount)
            for (int s = 0; s < SeatCount; s++) seats[s].RoomMoney = k.RoomMoney[s];
        handsPlayed = k.HandsPlayed;
        hand = h;
        view = new MatgoTableView(h, (byte)eSTART_TYPE.REAL);
        // The hand holds again what it held at its deal, as far as the account still has it.
        HoldReach(k.Gsn, k.SeatMoney[PlayerSeat]);
        return ReplayKept(k, h);
    }
}
