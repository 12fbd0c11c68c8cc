using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What the seats tell each other beside the play: the options a table changed (its voice reaches
/// the other seats) and emoticons, checked and relayed to the other seats only. A guest sends one
/// now and then (after a go, a ppeok or a result) and answers the player's.
/// </summary>
public sealed partial class MatgoRoom
{
    /// <summary>Emoticon numbers inside a kind.</summary>
    public const int EmoticonCount = RoomEmoticons.Count;
    /// <summary>The least time between two emoticons of one seat (the table locks its button as long).</summary>
    public const int EmoticonGapMs = RoomEmoticons.GapMs;
    public const int GuestEmoticonMinMs = RoomEmoticons.GuestMinMs, GuestEmoticonSpreadMs = RoomEmoticons.GuestSpreadMs;

    /// <summary>A seat's options as its table last set them (null: never said).</summary>
    public sealed record SeatOptions(bool? FastSpeed, bool? BgmOn, bool? EffectOn, bool VoiceOff);

    private readonly SeatOptions[] seatOptions = [new(null, null, null, false), new(null, null, null, false)];

    public SeatOptions OptionsOf(int seat) { lock (gate) return seatOptions[seat]; }

    /// <summary>The voice the seat speaks with now.</summary>
    public string VoiceOf(int seat) { lock (gate) return seats[seat].Voice; }

    private void OnSetRoom(int seat, CS_Answer m)
    {
        if (m.Setroom is not { } set)
        {
            Log($"rejected a {m.Type} from seat {seat}: no options");
            return;
        }
        if (!CheckGsn(seat, set.Gsn, m)) return;
        string? voice = set.__isset.voiceType ? set.VoiceType : null;
        if (voice != null && voice != "off" && !Voices.Contains(voice))
        {
            Log($"rejected a {m.Type} from seat {seat}: no voice \"{voice}\"");
            return;
        }
        var kept = seatOptions[seat];
        seatOptions[seat] = kept with
        {
            FastSpeed = set.__isset.isFastSpeed ? set.IsFastSpeed : kept.FastSpeed,
            BgmOn = set.__isset.isBGMOn ? set.IsBGMOn : kept.BgmOn,
            EffectOn = set.__isset.isEFFECTOn ? set.IsEFFECTOn : kept.EffectOn,
            VoiceOff = voice == null ? kept.VoiceOff : voice == "off",
        };
        // "Off" silences only the seat's own table: the others keep hearing its last voice.
        if (voice is null or "off" || voice == seats[seat].Voice) return;
        seats[seat].Voice = voice;
        var record = new SC_UserInfo { Userdata = new thUserData { Gsn = seats[seat].Gsn, Voicetype = voice } };
        for (int s = 0; s < SeatCount; s++)
            if (s != seat) Send(s, new SC_Request { Type = eSC_TYPE.UserInfo, Userinfo = record });
    }

    private protected override void OnShowEmoticon(int seat, CS_Answer m)
    {
        if (emoticons.Check(seat, m.Showemoticon, OwnedCodes(seat), options.Clock.NowMilliseconds) is { } why)
        {
            Log($"rejected an emoticon from seat {seat}: {why}");
            return;
        }
        var e = m.Showemoticon!;
        RelayEmoticon(seat, e.Index, e.EffectCode ?? "");
        // A guest answers the player's emoticon with one of its own.
        if (GuestSeated && seat == PlayerSeat) ScheduleGuestEmoticon(always: true);
    }

    private IEnumerable<string> OwnedCodes(int seat)
    {
        var s = seats[seat];
        if (s.IsGuest && s.Guest is { } guest) return guest.Effects;
        if (s.IsRobot) return [];
        return options.Accounts.EffectsOf(s.Gsn).Select(e => e.Code);
    }

    private void RelayEmoticon(int seat, int index, string code)
    {
        emoticons.Sent(seat, options.Clock.NowMilliseconds);
        var relay = new SC_ShowEmoticon { Idx = index, EffectCode = code, Gsn = seats[seat].Gsn };
        for (int s = 0; s < SeatCount; s++)
            if (s != seat) Send(s, new SC_Request { Type = eSC_TYPE.ShowEmoticon, Showemoticon = relay });
    }

    private void ScheduleGuestEmoticon(bool always = false)
    {
        if (GuestSeated) emoticons.ScheduleGuest(options.Clock.NowMilliseconds, TalkRng, always);
    }

    /// <summary>Called from the pump: a guest's emoticon that has come due, sent when the guest may send one.</summary>
    private void GuestEmoticonDue(long now)
    {
        if (!GuestSeated || seats[RobotSeat].Guest is not { } guest)
        {
            emoticons.CancelGuest();
            return;
        }
        if (emoticons.GuestDue(RobotSeat, guest.Effects, now, TalkRng) is { } e) RelayEmoticon(RobotSeat, e.Index, e.Code);
    }

    private protected override void GuestEmoticonStep(IReadOnlyList<MatgoEvent> events)
    {
        if (events.Any(e => e is GoCalled or Ppeok)) ScheduleGuestEmoticon();
    }
}
