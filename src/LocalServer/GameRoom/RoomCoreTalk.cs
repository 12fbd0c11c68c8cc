using Matgo.LocalServer.GameRoom.Rules;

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

    /// <summary>What sets the room's chat stream apart from another game's room of the same number.</summary>
    private protected abstract ulong ChatSalt { get; }
}
