using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.GoldCar;

/// <summary>"shop/golden_shop": the season, its goods, the player's entries and stars.</summary>
public sealed record GoldCarInfoRequest : IWebRequest
{
    public string Path => GoldCarScene.InfoPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>"shop/golden_shop_reward": an entry for one goods of the season, with the account text the winner is reached by.</summary>
public sealed record GoldCarEntryRequest(long SeasonSrl, long RewardSrl, string AccountInfo) : IWebRequest
{
    public string Path => GoldCarScene.EntryPath;

    public JsonDictionary? ToJson() => new() { ["season_srl"] = SeasonSrl, ["reward_srl"] = RewardSrl, ["account_info"] = AccountInfo };
}

/// <summary>
/// The raffle's answer: an entry's result code, the season, the player's stars, and the goods and entries lists
/// when it names them (absent, the previous ones are kept).
/// </summary>
public sealed record GoldCarAnswer(eGC_ENTRY_RESULT? ResultCode, JsonDictionary ShopInfo, long Stars, JsonList? Goods, JsonList? Entries)
{
    /// <summary>
    /// The answer, or the text of the first check it failed ("Fail_Date" when the season is over), which the
    /// loading and the entry report as they stand.
    /// </summary>
    public static WebRead<GoldCarAnswer> Read(string? json, bool entry)
    {
        try
        {
            if (string.IsNullOrEmpty(json)) return WebRead<GoldCarAnswer>.Failed("Fail = json is NullOrEmpty");
            if (Json.Deserialize(json) is not { } doc) return WebRead<GoldCarAnswer>.Failed("Fail - Json.Deserialize");
            var result = doc.GetLong("result");
            if (result <= 0) return WebRead<GoldCarAnswer>.Failed("Fail - result " + result.ToString(CultureInfo.InvariantCulture));
            if (result == 2) return WebRead<GoldCarAnswer>.Failed(GoldCarConst.GC_LOADING_FAIL_DATE);
            var key = doc.GetString("key");
            if (key != (entry ? GoldCarJSONParser.EntryKey : GoldCarJSONParser.InfoKey)) return WebRead<GoldCarAnswer>.Failed("Fail - key " + key);
            if (doc.GetDictionary("value") is not { } value) return WebRead<GoldCarAnswer>.Failed("Fail - value is null");
            eGC_ENTRY_RESULT? code = null;
            if (entry)
            {
                if (value.GetDictionary("result_code") is not { } c) return WebRead<GoldCarAnswer>.Failed("Fail - result_code");
                code = (eGC_ENTRY_RESULT)c.GetLong("result_code");
            }
            if (value.GetDictionary("golden_shop_info") is not { } info) return WebRead<GoldCarAnswer>.Failed("Fail - golden_shop_info");
            if (value.GetDictionary("star_info") is not { } star) return WebRead<GoldCarAnswer>.Failed("Fail - star_info");
            return new GoldCarAnswer(code, info, star.GetLong("star_cnt"), value.GetList("golden_shop_reward_info"), value.GetList("golden_apply_user_info"));
        }
        catch (Exception e)
        {
            return WebRead<GoldCarAnswer>.Failed("Fail - Exception " + e.Message);
        }
    }
}
