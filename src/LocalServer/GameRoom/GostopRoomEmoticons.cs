using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// Emoticons in a Go-Stop room: the player's are checked as in a Matgo room (the guests have no table
/// to show them); one of the two guests sends one now and then (after a go, a ppeok or a result) and
/// answers the player's. Practice robots send none.
/// </summary>
public sealed partial class GostopRoom
{
    private bool GuestsTalk => GuestsSeated && !(practice && hand is { IsOver: false });

    private protected override void OnShowEmoticon(int seat, CS_Answer m)
    {
        long now = options.Clock.NowMilliseconds;
        var codes = options.Accounts.EffectsOf(seats[PlayerSeat].Gsn).Select(e => e.Code);
        if (emoticons.Check(PlayerSeat, m.Showemoticon, codes, now) is { } why)
        {
            Log($"rejected an emoticon from the player: {why}");
            return;
        }
        emoticons.Sent(PlayerSeat, now);
        // A guest answers the player's emoticon with one of its own.
        if (GuestsTalk) emoticons.ScheduleGuest(now, TalkRng, always: true);
    }

    /// <summary>After a go, a ppeok or a result a guest may send one.</summary>
    private void MaybeGuestEmoticon()
    {
        if (GuestsTalk && !practice) emoticons.ScheduleGuest(options.Clock.NowMilliseconds, TalkRng);
    }

    private protected override void GuestEmoticonStep(IReadOnlyList<MatgoEvent> events)
    {
        if (events.Any(e => e is GoCalled or Ppeok)) MaybeGuestEmoticon();
    }

    /// <summary>Called from the pump: a guest's emoticon that has come due, sent by one of the two.</summary>
    private void PumpGuestEmoticon(long now)
    {
        if (!emoticons.GuestIsDue(now)) return;
        int seat = 1 + TalkRng.Next(SeatCount - 1);
        if (!GuestsTalk || seats[seat].Guest is not { } guest)
        {
            emoticons.CancelGuest();
            return;
        }
        if (emoticons.GuestDue(seat, guest.Effects, now, TalkRng) is not { } e) return;
        Send(PlayerSeat, new SC_Request { Type = eSC_TYPE.ShowEmoticon, Showemoticon = new SC_ShowEmoticon { Idx = e.Index, EffectCode = e.Code, Gsn = seats[seat].Gsn } });
    }
}
