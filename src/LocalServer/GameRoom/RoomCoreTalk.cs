using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// What the seats say beside the play: the result chat's canned lines and emoticons, each checked for
/// its seat, and what the guests answer. The guests' talk draws on streams of its own, so it never
/// moves the deals that follow.
/// </summary>
public abstract partial class RoomCore<THand, TOutcome>
{
    private protected readonly RoomEmoticons emoticons;
    private protected readonly RoomMacroChat macroChat;
    private MatgoRandom? talkRng, chatRng;

    private protected MatgoRandom TalkRng => talkRng ??= SideStream(0x9E3779B97F4A7C15UL, 0x656D6F7469636F6EUL);
    private protected MatgoRandom ChatRng => chatRng ??= SideStream(0x63686174UL, ChatSalt);

    /// <summary>A stream of the room's own beside its deals, told apart by its multiplier and salt.</summary>
    private protected MatgoRandom SideStream(ulong multiplier, ulong salt) => new(options.Seed ^ (ulong)RoomId * multiplier ^ salt);

    /// <summary>A canned line of the result chat, checked for its seat before the room hears it.</summary>
    private void OnMacroChatting(int seat, CS_Answer m)
    {
        long now = options.Clock.NowMilliseconds;
        if (macroChat.Check(seat, m.Macrochatting, now) is { } why)
        {
            Log($"rejected a canned line from seat {seat}: {why}");
            return;
        }
        LineSaid(seat, m.Macrochatting!.Msg!, now);
    }

    /// <summary>A seat said a line the check let through.</summary>
    private protected abstract void LineSaid(int seat, string line, long now);

    /// <summary>What sets the room's chat stream apart from another game's room of the same number.</summary>
    private protected abstract ulong ChatSalt { get; }
}
