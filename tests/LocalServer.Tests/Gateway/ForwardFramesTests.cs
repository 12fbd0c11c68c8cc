/*
 * Builds the same message twice and demands identical bytes: once through ForwardFrames, once
 * through the Generic helper, which encodes the struct, wraps it in a datagram and a
 * ForwardMessage envelope and lets MessageSerializer frame it. Each test fills a struct from its
 * case values, hands those values to both paths and compares whole arrays. The cases share no
 * state, so a mismatch comes from the case's own key, length flag or fields.
 */
using System.Text;
using Matgo.LocalServer.Gateway;
using QRV;
using Thrift.Protocol;
using Xunit;
using W = ujq.qrv.protocol;
using UGC = ujq.qrv.protocol.user_gateway_to_client;
using RC = ujq.qrv.protocol.room_to_client;
using WC = ujq.qrv.protocol.web_gateway_to_client;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>The frames written straight into their array are, byte for byte, what the generic encoder and envelope give.</summary>
public sealed class ForwardFramesTests
{
    // The generic path: encode the backend struct, serialize its datagram into the gateway's envelope, scramble, frame.
    private static byte[] Generic(int key, bool withLength, short category, TBase message)
    {
        var inner = Datagram.Serialize(new Datagram(category, 1, ThriftCodec.Encode(message)));
        // The envelope names the server by the category one below the answer's: a web answer of
        // category 8 gives ToThriftServer(7), a room message of category 6 gives
        // ToThriftServer(5).
        var envelope = new UGC.ForwardMessage { Server_type = EnumConverter.ToThriftServer((short)(category - 1)), Enveloped_message = inner };
        var stream = new NetOrderStream();
        MessageSerializer.BuildFrame(new Datagram(2, 12, ThriftCodec.Encode(envelope)), key, withLength, stream);
        return stream.ToArray();
    }

    public static TheoryData<int, bool, int, bool, string?, string?, int, bool> WebCases => new()
    {
        { 5, true, 1, true, null, "http://c1.localhost/api/xvkr/intro#3", 1337, false },
        { 0, true, 0, false, "unknown path", "http://x/api/none", 39, false },
        { 7, false, int.MaxValue, false, null, null, 0, true },
        { 3, true, -4, false, "돈이 모자랍니다", "http://x/api/한글?q=1", 70_000, true },
    };

    [Theory]
    [MemberData(nameof(WebCases))]
    public void A_web_answer_is_the_generic_encoding(int key, bool withLength, int requestKey, bool ok, string? text, string? url, int length, bool compressed)
    {
        // The bytes step by 31 and wrap at 256 (index 9 gives 279, stored as 23), so neighbours
        // differ and a shifted or cut copy shows up.
        var body = Enumerable.Range(0, length).Select(i => (byte)(i * 31)).ToArray();
        var result = ok ? new W.error.Error { Error_code = W.error.ErrorCode.kSuccess }
            : new W.error.Error { Error_code = W.error.ErrorCode.kNotExist, Error_string = text };
        // Absent text or url stays null here and must be left out by both paths alike.
        var expected = Generic(key, withLength, 8, new WC.AnsQuilnBusinessContents
        {
            Request_key = requestKey, Result = result, Url = url, Business_contents_message = body, Compressed = compressed,
        });
        Assert.Equal(expected, ForwardFrames.WebAnswer(key, withLength, requestKey, result.Error_code, result.Error_string, url, body, compressed));
    }

    [Theory]
    [InlineData(5, true, 0)]
    [InlineData(2, false, 1)]
    [InlineData(6, true, 4096)]
    public void A_room_message_is_the_generic_encoding(int key, bool withLength, int length)
    {
        var contents = Encoding.UTF8.GetBytes(new string('a', length));
        Assert.Equal(Generic(key, withLength, 6, new RC.ForwardFromRoomContents { Contents_message = contents }),
            ForwardFrames.RoomMessage(key, withLength, contents));
    }
}
