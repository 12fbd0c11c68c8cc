/*
 * Times one request of about 2 KB through the framed message path and through bare Thrift, so the
 * cost of framing shows beside the baseline. Setup builds the client request, a hand-filled wire
 * struct with the same URL and body, and one finished frame, which the benchmarks then reuse on
 * each call. A frame is nested: its scrambled body holds a datagram with a ForwardMessage, and
 * that carries the real request as a second datagram.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using QRV;
using CW = ujq.qrv.protocol.client_to_web_gateway;

namespace Matgo.Bench;

/// <summary>Frames per second of a 2 KB web API request through encode, scramble, unscramble and decode,
/// beside the raw Thrift encode and decode of the same struct.</summary>
[MemoryDiagnoser]
public class PlatformClientBenchmarks
{
    /// <summary>
    /// Building, reading and scrambling must share this key, or the frame does not come back as it
    /// was.
    /// </summary>
    private const int Key = 5;
    private ReqQuilnBusinessContents request = null!;
    private CW.ReqQuilnBusinessContents wire = null!;
    private byte[] wireBytes = null!;
    private byte[] frame = null!;

    [GlobalSetup]
    public void Setup()
    {
        var json = new StringBuilder("{\"items\":[");
        // The limit counts characters, not bytes: the loop stops after 84 items at 2005, and the
        // closing brackets make 2007. Each item has two Hangul letters of three bytes, so the text
        // is 2343 bytes in UTF-8.
        for (var i = 0; json.Length < 2000; i++) json.Append(i == 0 ? "" : ",").Append("{\"id\":").Append(i).Append(",\"name\":\"상품").Append(i).Append("\"}");
        json.Append("]}");
        request = new ReqQuilnBusinessContents { URL = "http://127.0.0.1/api/xvkr/shop/list#417", BusineesContentsMessage = json.ToString() };
        wire = new CW.ReqQuilnBusinessContents
        {
            Request_key = 0, Url = request.URL, Business_contents_message = request.BusineesContentsMessage, Compress = true,
        };
        wireBytes = ThriftCodec.Encode(wire);
        MessageSerializer.TryBuildFrame(request, Key, false, out var stream);
        frame = stream.ToArray();
    }

    [Benchmark(Baseline = true, Description = "raw Thrift encode + decode")]
    public int RawThrift()
    {
        var bytes = ThriftCodec.Encode(wire);
        return ThriftCodec.Decode(new CW.ReqQuilnBusinessContents(), bytes).Business_contents_message!.Length;
    }

    [Benchmark(Description = "frame: convert, envelope, encode, scramble")]
    public int EncodeFrame()
    {
        MessageSerializer.TryBuildFrame(request, Key, true, out var stream);
        return stream.Length;
    }

    [Benchmark(Description = "frame: encode, scramble, unscramble, decode")]
    public int RoundTrip()
    {
        MessageSerializer.TryBuildFrame(request, Key, false, out var stream);
        // GetBuffer avoids a copy but may return an array longer than the frame, so the stream's
        // length goes along with it.
        var datagram = MessageSerializer.ReadFrame(stream.GetBuffer(), stream.Length, Key)!;
        var envelope = Serializer.DeserializeRequest(datagram)!;
        // The first decode yields only the envelope; its payload is a whole datagram that needs
        // its own header and body decode.
        var inner = Datagram.Deserialize(((ujq.qrv.protocol.client_to_user_gateway.ForwardMessage)envelope).Enveloped_message!, ((ujq.qrv.protocol.client_to_user_gateway.ForwardMessage)envelope).Enveloped_message!.Length)!;
        return ((CW.ReqQuilnBusinessContents)Serializer.DeserializeRequest(inner)!).Business_contents_message!.Length;
    }

    [Benchmark(Description = "scramble + unscramble the frame body")]
    public int ScrambleOnly()
    {
        // Starts at offset 4, leaving the first four bytes alone. The second call undoes the
        // first, so the shared frame is unchanged for the next invocation.
        Obfuscation.Obfuscate(frame, frame.Length - 4, 4, Key);
        Obfuscation.Deobfuscate(frame, frame.Length - 4, 4, Key);
        return frame[4];
    }

    [Benchmark(Description = "raw Thrift encode only")]
    public int RawEncode() => ThriftCodec.Encode(wire).Length;

    /// <summary>
    /// Reads bytes encoded in Setup, so no encoding time is counted.
    /// </summary>
    [Benchmark(Description = "raw Thrift decode only")]
    public int RawDecode() => ThriftCodec.Decode(new CW.ReqQuilnBusinessContents(), wireBytes).Url!.Length;
}
