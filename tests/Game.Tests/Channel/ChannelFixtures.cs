/*
 * Builds lobby answers as JSON text and runs them through the real readers. Entry makes one
 * channel, Value wraps a list of them with user, money and refill data, and Answer adds the outer
 * result. Read parses a value straight into the shared game state, where MatgoList and Ids pick up
 * the outcome.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game;

namespace Matgo.Tests.Game.Channel;

/// <summary>Small lobby answers: a channel entry, a "value" object, and the stored Matgo list.</summary>
public static class ChannelFixtures
{
    /// <summary>
    /// The text in extra goes in just before the closing brace, so it must bring its own leading
    /// comma. The same holds for more in Value.
    /// </summary>
    public static string Entry(int srl, int label, long joinMin = 0, long joinMax = 1_000_000_000, long activeMin = 0, long activeMax = 1_000_000_000,
        int moneyType = 0, string name = "ch", string extra = "") =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"channel_srl\":{srl},\"name\":\"{name}\",\"label_type\":{label},\"money_type\":{moneyType},\"min_money\":{joinMin},\"max_money\":{joinMax},\"active_ch_min_money\":{activeMin},\"active_ch_max_money\":{activeMax}{extra}}}");

    /// <summary>A whole "value" of the lobby answer; <paramref name="channels"/> is the Matgo list, or null for a version-only answer.</summary>
    public static string Value(string? channels, long money = 1_000_000, long safe = 0, string more = "", long marbles = 0, int version = 7) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"user_info\":{{\"new_item_yn\":\"N\"}},\"asset_info\":{{\"cur_money\":{money},\"safe_money\":{safe},\"marble_cnt\":{marbles},\"own_marble_limit\":1000}},"
            + $"\"channel_info\":{{\"server_channel_version\":{version}{(channels == null ? "" : ",\"3\":[" + channels + "]")}}},"
            + $"\"attendance_info\":{{\"today_attendance\":true,\"today\":1}},\"free_refill_info\":{{\"cnt\":2,\"money\":1000000}}{more}}}");

    public static string Answer(string value, int result = 1) => "{\"result\":" + result + ",\"value\":" + value + "}";

    public static JsonDictionary Parse(string json) => Json.Deserialize(json)!;

    /// <summary>
    /// Runs the game reader and then the common one on the same parsed value and counters. Pass
    /// counters to look at them afterwards; otherwise a throwaway set is used.
    /// </summary>
    public static void Read(string value, LobbyCounters? counters = null)
    {
        var v = Parse(value);
        counters ??= new LobbyCounters();
        ChannelAnswerReader.ParsingGameChannelInfo(v, counters, ChannelShared.Instance);
        ChannelAnswerReader.ParsingCommonChannelInfo(v, counters, ChannelShared.Instance);
    }

    /// <summary>
    /// Value writes its channels under the key "3", so the list is looked up by the same key. It is
    /// null until an answer with channels has been read.
    /// </summary>
    public static List<ChannelInfo> MatgoList() => ChannelLists.ListOf(GameData.gameInfo.categoryInfo, "3")!;

    public static int[] Ids() => MatgoList().Select(c => c.channelSrl).ToArray();
}
