/*
 * Compares ForwardReader.TryRead with the generic route of ThriftCodec, Datagram and Serializer.
 * Envelope builds the client's bytes; the Plain cases must be read with the same category, type
 * and message as the generic route gives, while the Odd cases must make TryRead return false. A
 * false result is therefore a normal outcome, meaning that the generic decoder has to handle the
 * bytes.
 */
using System.Text;
using Matgo.LocalServer.Gateway;
using QRV;
using Thrift.Protocol;
using Xunit;
using CUG = ujq.qrv.protocol.client_to_user_gateway;
using CR = ujq.qrv.protocol.client_to_room;
using CW = ujq.qrv.protocol.client_to_web_gateway;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>The envelopes read straight from their bytes give what the generic decoder gives, and leave every other shape to it.</summary>
public sealed class ForwardReaderTests
{
    /// <summary>
    /// A null serverType derives the server from the category, as a matching envelope would; a
    /// given one makes the two disagree. A null forwardType leaves the optional field unset rather
    /// than writing zero, so both encodings get covered.
    /// </summary>
    private static byte[] Envelope(short category, TBase inner, int? serverType = null, int? forwardType = 0)
    {
        var m = new CUG.ForwardMessage
        {
            Server_type = serverType ?? EnumConverter.ToThriftServer(category),
            Enveloped_message = Datagram.Serialize(new Datagram(category, 1, ThriftCodec.Encode(inner))),
        };
        if (forwardType is { } f) m.Forward_type = (ujq.qrv.protocol.ForwardType)f;
        return ThriftCodec.Encode(m);
    }

    private static TBase Web(string? url, int bodyLength, bool compress) => new CW.ReqQuilnBusinessContents
    {
        Request_key = 41, Url = url, Business_contents_message = new byte[bodyLength], Compress = compress,
    };

    /// <summary>
    /// The cases vary what may be absent or empty: no forward type, a zero-length body, a request
    /// with only its url set, and a url with multi-byte characters.
    /// </summary>
    public static TheoryData<short, TBase, int?> Plain => new()
    {
        { 7, Web("http://c1.localhost/api/xvkr/intro#12", 10, true), 0 },
        { 7, Web("http://x/api/한글", 0, false), null },
        { 7, new CW.ReqQuilnBusinessContents { Url = "http://x/api/intro" }, 0 },
        { 5, new CR.ForwardToRoomContents { Contents_message = Encoding.UTF8.GetBytes("move") }, 0 },
        { 5, new CR.ForwardToRoomContents { Contents_message = [] }, null },
    };

    [Theory]
    [MemberData(nameof(Plain))]
    public void A_plain_envelope_reads_as_the_generic_decoder_reads_it(short category, TBase inner, int? forwardType)
    {
        var bytes = Envelope(category, inner, forwardType: forwardType);
        Assert.True(ForwardReader.TryRead(bytes, out var c, out var t, out var read));
        var generic = ThriftCodec.Decode(new CUG.ForwardMessage(), bytes);
        var datagram = Datagram.Deserialize(generic.Enveloped_message!, generic.Enveloped_message!.Length)!;
        Assert.Equal((datagram.Category, datagram.Type), (c, t));
        // The messages are compared by encoding both again, which covers the fields that are
        // written without needing equality on the Thrift types.
        Assert.Equal(ThriftCodec.Encode(Serializer.DeserializeRequest(datagram)!), ThriftCodec.Encode(read!));
    }

    public static TheoryData<string, byte[]> Odd
    {
        get
        {
            // A valid envelope that the damaged cases start from, so each fails for its one change
            // only.
            var web = Envelope(7, Web("http://x/api/intro", 3, false));
            // The unknown-field case drops the closing zero byte, adds a field with id 9 and
            // closes the struct again, so it stays well formed. The negative length is four 0xFF
            // bytes, which read as -1 and must be refused before anything is sliced or allocated
            // by it.
            return new()
            {
                { "another server named", Envelope(7, Web("u", 1, false), serverType: 99) },
                { "another inner message", Envelope(9, new CR.ForwardToRoomContents { Contents_message = [1] }) },
                { "bytes after the end", [.. web, 0] },
                { "cut short", web[..^3] },
                { "an unknown envelope field", [.. web[..^1], 8, 0, 9, 0, 0, 0, 1, 0] },
                { "an empty envelope", [0] },
                { "a negative length", [11, 0, 2, 0xFF, 0xFF, 0xFF, 0xFF, 0] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Odd))]
    public void Any_other_shape_is_left_to_the_generic_decoder(string what, byte[] bytes) =>
        Assert.False(ForwardReader.TryRead(bytes, out _, out _, out _), what);
}
