namespace Matgo.RoomProtocol;

/// <summary>
/// The platform calls that carry game-room messages. The platform client implements it: each
/// outgoing envelope becomes the contents of one forward-to-room request, and each
/// forward-from-room answer brings one encoded <see cref="SC_Request"/>.
/// </summary>
public interface IRoomMessageLink
{
    /// <summary>Sends the bytes of one encoded <see cref="CS_Answer"/> to the room server.</summary>
    void SendToRoom(byte[] contentsMessage);
}

/// <summary>Platform message numbers the room message flow reads.</summary>
public static class RoomPlatformMessages
{
    /// <summary>Answer type of the message that carries one server envelope from the room.</summary>
    public const int ForwardFromRoomContents = 15;

    /// <summary>Notice type sent when the player has left the room.</summary>
    public const int NtfLeaveRoom = 9;

    /// <summary>A leave-room answer's gateway result: 0 accepted, anything else refused.</summary>
    public static bool IsLeaveAccepted(int result) => result == 0;
}

/// <summary>A link that keeps what it is asked to send, for tests and tools.</summary>
public sealed class RecordingRoomMessageLink : IRoomMessageLink
{
    private readonly List<byte[]> sent = new();

    public IReadOnlyList<byte[]> Sent => sent;

    public void SendToRoom(byte[] contentsMessage)
    {
        ArgumentNullException.ThrowIfNull(contentsMessage);
        sent.Add(contentsMessage);
    }

    /// <summary>The sent envelopes, decoded.</summary>
    public IReadOnlyList<CS_Answer> SentAnswers() => sent.Select(b => RoomCodec.Decode<CS_Answer>(b)).ToList();
}
