/*
 * Sends a serialized answer through the recording link and reads it back decoded, then checks the
 * leave result codes.
 */
using Matgo.RoomProtocol;

namespace Matgo.Tests.RoomProtocol.Recording;

public class RoomMessageLinkTests
{
    [Fact]
    public void The_recording_link_keeps_and_decodes_what_was_sent()
    {
        var link = new RecordingRoomMessageLink();
        MatgoSerializer.Serialize(new CS_Answer { Type = eCS_TYPE.ReSync, Resync = new CS_ReSync { Reason = 100 } }, out var bytes);
        link.SendToRoom(bytes!);

        var sent = Assert.Single(link.SentAnswers());
        Assert.Equal((eCS_TYPE.ReSync, 100), (sent.Type, sent.Resync!.Reason));
        // Code 0 counts as accepted, while 3 stands for a refusal.
        Assert.True(RoomPlatformMessages.IsLeaveAccepted(0));
        Assert.False(RoomPlatformMessages.IsLeaveAccepted(3));
    }
}
