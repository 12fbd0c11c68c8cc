/*
 * Times one lobby refresh: parsing a JSON answer, running two readers over it and refilling the
 * channel strip. Setup boots the game on a host, builds the answer text and the channel scene, and
 * keeps that scene's strip. ReadAndShow then reuses the same strip and the ChannelShared singleton
 * at each call, so state carries over between calls. No engine frame is run, so a frame's work
 * stays out of the figure.
 */
using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;

namespace Matgo.Bench;

/// <summary>
/// The lobby's answer: both readers on a 50 KB "lobby" answer (30 Matgo channels, banners, notices)
/// followed by a 30-item strip rebuild from the pool. The budget is 2 ms, an eighth of a frame.
/// </summary>
[MemoryDiagnoser]
public class ChannelAnswerBenchmarks
{
    private EngineHost _host = null!;
    private ChannelList _strip = null!;
    private string _answer = "";

    public static string BuildAnswer(int targetBytes)
    {
        // Invariant formatting keeps the text the same under any culture. Row i = 7 gives
        // channel_srl 308, label_type 2 (7 % 6 + 1), min_money 700000 and max_money 80000000.
        var channels = string.Join(",", Enumerable.Range(0, 30).Select(i => string.Create(CultureInfo.InvariantCulture,
            $"{{\"channel_srl\":{301 + i},\"name\":\"채널 {i}\",\"label_type\":{(i % 6) + 1},\"money_type\":0,\"min_money\":{i * 100000},\"max_money\":{(i + 1) * 10000000},\"active_ch_min_money\":{i * 100000},\"active_ch_max_money\":{(i + 1) * 10000000},\"room_make_min_money\":{{\"0\":100,\"1\":200,\"2\":500}}}}")));
        var sb = new StringBuilder();
        sb.Append("{\"result\":1,\"value\":{\"user_info\":{\"new_item_yn\":\"Y\"},\"asset_info\":{\"cur_money\":5000000,\"marble_cnt\":120,\"own_marble_limit\":1000},");
        sb.Append("\"channel_info\":{\"server_channel_version\":3,\"3\":[").Append(channels).Append("]},");
        sb.Append("\"attendance_info\":{\"today_attendance\":true,\"today\":1},\"free_refill_info\":{\"cnt\":2,\"money\":1000000},");
        sb.Append("\"level_info\":{\"lev\":7,\"lv_exp\":650,\"lv_start_exp\":600,\"next_lv_start_exp\":700},\"msg_count\":3,");
        sb.Append("\"notice_no_list\":[").Append(string.Join(",", Enumerable.Range(0, 50).Select(i => "{\"no\":" + (1000 + i).ToString(CultureInfo.InvariantCulture) + "}"))).Append("],");
        sb.Append("\"event_banner_info\":[");
        // Banners pad the text until it holds targetBytes - 200 characters, 51,000 for the 50 KB
        // answer. Length counts characters, so the Hangul makes the UTF-8 size larger.
        for (var i = 0; sb.Length < targetBytes - 200; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{{\"img\":\"http://127.0.0.1/banner/{i}.png\",\"link\":\" http://127.0.0.1/event/{i} \",\"name\":\"이벤트<br>{i}\",\"start_date\":\"20260101000000\",\"end_date\":\"20991231235959\",\"banner_type\":\"{(i % 2 == 0 ? "F" : "E")}\",\"link_type\":\"OW\",\"event_key\":\"ev{i}\",\"new_check\":1,\"order_no\":{i}}}"));
        }
        sb.Append("]}}");
        return sb.ToString();
    }

    [GlobalSetup]
    public void Setup()
    {
        var folder = Directory.CreateTempSubdirectory("matgo-bench-lobby-").FullName;
        _host = new EngineHost(new EngineServices { DataDirectory = folder }, 1280, 720);
        // The program's own wiring; nothing listens on port 1, so the lobby's requests stay unanswered.
        GameBoot.Install(_host, new BootOptions
        {
            ContentBaseUrl = "http://127.0.0.1:1", GatewayPort = 1, PortalBaseUrl = "http://127.0.0.1:1", PersistentDataPath = folder,
        });
        _answer = BuildAnswer(50 * 1024);
        _host.BeginBuild();
        ChannelLayout.Build("Channel");
        _host.EndBuild();
        _strip = MobChannelScene.Instance!.channelList!;
        // One untimed pass, so the strip's first fill falls outside the measurement.
        ReadAndShow();
    }

    [Benchmark]
    public int ReadAndShow()
    {
        // Parsing is part of the measured time, along with both readers and the strip.
        var value = Json.Deserialize(_answer)!.GetDictionary("value")!;
        var counters = new LobbyCounters();
        // The singleton outlives the call, so what the previous call left here is dropped before
        // the readers run.
        ChannelShared.Instance.chargeBtnOrder.Clear();
        ChannelAnswerReader.ParsingGameChannelInfo(value, counters, ChannelShared.Instance);
        ChannelAnswerReader.ParsingCommonChannelInfo(value, counters, ChannelShared.Instance);
        _strip.SetList(1);
        return _strip.itemList.Count;
    }
}
