/*
 * Measures the JSON reader, its typed accessors and the money text conversions, each as a separate
 * benchmark. Setup builds one lobby answer and parses it once: ParseLobby works from the text,
 * while ReadLobby and AccessorMisses share the parsed tree and so leave parsing out of their
 * times. The money benchmarks need neither. Each benchmark returns a sum, a length or the parsed
 * object, so the work has a result that is used.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Matgo.Core;

namespace Matgo.Bench;

/// <summary>
/// The core library's JSON accessors on a lobby-sized answer (about 50 KB: channels, banners,
/// events and friends), the accessor misses (which must not allocate), and Korean money texts.
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private string lobbyText = null!;
    private JsonDictionary lobby = null!;
    /// <summary>
    /// Covers zero, a negative and the largest long. 100050000 is 1억 5만, with no remainder below 만,
    /// and 100000001234 is 1000억 1234, with an empty 만 group in the middle.
    /// </summary>
    private readonly long[] amounts = { 0, 5000, 12345678, 123456789, 100050000, 100000001234, 9223372036854775807, -12345 };

    [GlobalSetup]
    public void Setup()
    {
        lobbyText = LobbyAnswer(targetBytes: 50 * 1024);
        // Stops the run here on a null parse, since the accessors would otherwise be timed on
        // nothing.
        lobby = Json.Deserialize(lobbyText) ?? throw new InvalidOperationException("the fixture does not parse");
    }

    /// <summary>A deterministic lobby answer of about <paramref name="targetBytes"/> bytes.</summary>
    public static string LobbyAnswer(int targetBytes)
    {
        var sb = new StringBuilder(targetBytes + 1024);
        sb.Append("{\"result\":1,\"value\":{\"user\":{\"gsn\":1234567890,\"nick\":\"플레이어\",\"money\":\"123456789012\",\"level\":37,\"is_cert\":\"Y\"},");
        sb.Append("\"channels\":[");
        // The L suffixes are needed: at i = 2 max_money is already 3,000,000,000, more than an int
        // holds.
        for (int i = 0; i < 24; i++)
            sb.Append(i == 0 ? "" : ",").Append("{\"cid\":").Append(i).Append(",\"name\":\"").Append(i + 1).Append("억 채널\",\"min_money\":")
              .Append((i + 1) * 10000000L).Append(",\"max_money\":").Append((i + 1) * 1000000000L).Append(",\"game_type\":3,\"users\":").Append(i * 37 % 500).Append(",\"open\":true}");
        sb.Append("],\"events\":[");
        int n = 0;
        // Events fill the rest until targetBytes - 200 characters are reached; the last one may
        // run past that mark.
        while (sb.Length < targetBytes - 200)
        {
            sb.Append(n == 0 ? "" : ",").Append("{\"event_id\":").Append(n).Append(",\"title\":\"이벤트 ").Append(n)
              .Append("\",\"url\":\"http://127.0.0.1:20080/static/matgo/event_").Append(n).Append(".html?x=1\",\"start\":\"20261201000000\",\"end\":\"20261231235959\",\"rate\":")
              .Append(n * 0.25).Append(",\"new\":\"N\",\"reward\":{\"type\":1,\"amount\":").Append(n * 1000).Append("}}");
            n++;
        }
        sb.Append("]}}");
        return sb.ToString();
    }

    [Benchmark]
    public JsonDictionary? ParseLobby() => Json.Deserialize(lobbyText);

    [Benchmark]
    public long ReadLobby()
    {
        long sum = 0;
        var value = lobby.GetDictionary("value");
        var user = value?.GetDictionary("user");
        // In the text gsn is a bare number and money a quoted one, so GetLong is timed on both
        // forms.
        sum += Json.GetLong("gsn", user) + Json.GetLong("money", user) + (Json.GetYN("is_cert", user) ? 1 : 0);
        foreach (var item in value?.GetList("channels") ?? new JsonList())
            if (item is JsonDictionary ch)
                sum += ch.GetLong("cid") + ch.GetLong("min_money") + (ch.GetBool("open") ? 1 : 0) + ch.GetString("name").Length;
        var events = value?.GetList("events");
        if (events != null)
            for (int i = 0; i < events.Count; i++)
            {
                // The channels above are cast and read through instance methods; events go uncast
                // to the static accessors.
                var ev = events[i];
                sum += Json.GetLong("event_id", ev) + Json.GetLong("rate", ev) + Json.GetString("title", ev).Length
                       + Json.GetLong("amount", Json.GetDictionary("reward", ev));
            }
        return sum;
    }

    /// <summary>Every kind of miss: absent keys, a null dictionary, values of the wrong kind.</summary>
    [Benchmark]
    public long AccessorMisses()
    {
        long sum = 0;
        // The path array is created once per call, ahead of the loop, so it does not count against
        // the misses themselves.
        var user = lobby.GetDictionary(new object[] { "value", "user" });
        for (int i = 0; i < 16; i++)
        {
            // Here nick holds text and level a number, so each is asked for as a kind it is not. A
            // round makes seven lookups, 112 per call.
            sum += Json.GetLong("absent", user) + Json.GetLongOrDefault("nick", user, 7) + Json.GetString("level", user).Length;
            sum += (Json.GetBool("absent", user) ? 1 : 0) + (Json.GetYNOrDefault("level", user, true) ? 1 : 0);
            sum += Json.GetDictionary("nick", user) == null ? 1 : 0;
            sum += Json.GetList("absent", null) == null ? 1 : 0;
        }
        return sum;
    }

    [Benchmark]
    public int FormatMoney()
    {
        int length = 0;
        foreach (var a in amounts)
        {
            length += QTLDivMoney.getDivMoneyString(a, 2, true, QTLDivMoney.MONEY_TYPE.GOLD).Length;
            length += QTLDivMoney.getDivMoneyString(a, 5, false, QTLDivMoney.MONEY_TYPE.NONE).Length;
        }
        return length;
    }

    /// <summary>
    /// The first text has three units and a bare remainder, split by spaces; the second has words
    /// around its number.
    /// </summary>
    [Benchmark]
    public long ReadMoneyBack() => QTLDivMoney.getMoneyInt("1234조 5678억 1234만 5678") + QTLDivMoney.getMoneyInt("채널 3억냥");
}
