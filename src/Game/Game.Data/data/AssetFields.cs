using Matgo.Core;

namespace Matgo.Game.Data;

/// <summary>
/// The asset amounts one server answer carries, handed to <see cref="Definition.AssetInfo.Apply(AssetFields)"/>.
/// A member left null is an amount the answer did not carry: it stays as it was.
/// </summary>
public sealed record AssetFields
{
    /// <summary>The key of the carried money, for a reader stricter than <see cref="MoneyOf"/>.</summary>
    public const string MoneyKey = "cur_money";

    public long? currMoney { get; init; }
    public long? limitMoney { get; init; }
    public long? safeBoxMoney { get; init; }
    public long? limitSafeBoxMoney { get; init; }
    public string? safeBoxEndDate { get; init; }
    public long? safeBoxRemainDate { get; init; }
    public long? extMoney { get; init; }
    public string? extMoneyEndDate { get; init; }
    public long? marbleCnt { get; init; }
    public long? marbleLimit { get; init; }
    public long? diaCnt { get; init; }
    public long? quilnCash { get; init; }
    public long? quilnCashManual { get; init; }
    public long? quilnCashBalance { get; init; }
    public long? quilnCashTicket { get; init; }
    public long? quilnCashEvent { get; init; }
    public long? normalPaybookMoney { get; init; }
    public string? normalPaybookEndDate { get; init; }
    public long? normalPaybookRemainDate { get; init; }
    public string? classPaybookType { get; init; }
    public long? classPaybookMoney { get; init; }
    public string? classPaybookEndDate { get; init; }
    public long? classPaybookRemainDate { get; init; }
    public long? hoguRobotMoney { get; init; }
    public long? classBankMoney { get; init; }
    public long? curStar { get; init; }
    public long? ownStarLimit { get; init; }
    public long? piggyPoint { get; init; }
    public long? piggyPointMax { get; init; }
    public long? piggyPointRemainTime { get; init; }

    /// <summary>The asset keys of an answer's object ("cur_money", "marble_cnt", ...); a key it lacks stays null.</summary>
    public static AssetFields Parse(JsonDictionary json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new AssetFields
        {
            currMoney = Long(json, MoneyKey),
            limitMoney = Long(json, "own_money_limit"),
            safeBoxMoney = Long(json, "safe_money"),
            limitSafeBoxMoney = Long(json, "safe_money_limit"),
            safeBoxEndDate = Text(json, "safebox_end_date"),
            safeBoxRemainDate = Long(json, "safebox_remain_date"),
            extMoney = Long(json, "extmoney"),
            extMoneyEndDate = Text(json, "extmoneyenddate"),
            marbleCnt = Long(json, "marble_cnt"),
            marbleLimit = Long(json, "own_marble_limit"),
            diaCnt = Long(json, "dia_cnt"),
            curStar = Long(json, "star_cnt"),
            ownStarLimit = Long(json, "star_cnt_limit"),
        };
    }

    /// <summary>The asset keys of a whole "asset_info" object, each missing key read as 0 (or "").</summary>
    public static AssetFields ParseWhole(JsonDictionary json)
    {
        ArgumentNullException.ThrowIfNull(json);
        return new AssetFields
        {
            currMoney = json.GetLong(MoneyKey),
            limitMoney = json.GetLong("own_money_limit"),
            safeBoxMoney = json.GetLong("safe_money"),
            limitSafeBoxMoney = json.GetLong("safe_money_limit"),
            safeBoxEndDate = json.GetString("safebox_end_date"),
            safeBoxRemainDate = json.GetLong("safebox_remain_date"),
            extMoney = json.GetLong("extmoney"),
            extMoneyEndDate = json.GetString("extmoneyenddate"),
            marbleCnt = json.GetLong("marble_cnt"),
            marbleLimit = json.GetLong("own_marble_limit"),
            diaCnt = json.GetLong("dia_cnt"),
            curStar = json.GetLong("star_cnt"),
            ownStarLimit = json.GetLong("star_cnt_limit"),
        };
    }

    /// <summary>An answer's "simple_asset_info": money, marbles and diamonds (0 when missing), the stars when it carries them.</summary>
    public static AssetFields OfSimpleAssets(JsonDictionary info)
    {
        ArgumentNullException.ThrowIfNull(info);
        return new AssetFields
        {
            currMoney = info.GetLong(MoneyKey),
            marbleCnt = info.GetLong("marble_cnt"),
            diaCnt = info.GetLong("dia_cnt"),
            curStar = Long(info, "star_cnt"),
        };
    }

    /// <summary>
    /// The amounts of an answer's value that carries "simple_asset_info" (null when it does not): money, marbles,
    /// diamonds and stars (0 when missing), and the portal cash's total when the value names "quiln_cash_info".
    /// </summary>
    public static AssetFields? OfSimpleAnswer(JsonDictionary value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.GetDictionary("simple_asset_info") is not { } info) return null;
        var read = OfSimpleAssets(info);
        return read with { curStar = read.curStar ?? 0, quilnCash = value.GetDictionary("quiln_cash_info")?.GetLong("amt_total") };
    }

    /// <summary>The portal-cash object ("amt_total" and its parts); every part is read, 0 when missing.</summary>
    public static AssetFields OfQuilnCash(JsonDictionary cash)
    {
        ArgumentNullException.ThrowIfNull(cash);
        return new AssetFields
        {
            quilnCash = cash.GetLong("amt_total"),
            quilnCashManual = cash.GetLong("amt_manual"),
            quilnCashBalance = cash.GetLong("amt_balance"),
            quilnCashTicket = cash.GetLong("amt_ticket"),
            quilnCashEvent = cash.GetLong("amt_event"),
        };
    }

    /// <summary>The piggy-bank object; a missing maximum is the default maximum.</summary>
    public static AssetFields OfPiggyBank(JsonDictionary piggy)
    {
        ArgumentNullException.ThrowIfNull(piggy);
        return new AssetFields
        {
            piggyPoint = piggy.GetLong("saved_money"),
            piggyPointMax = piggy.GetLongOrDefault("max_saved_money", Definition.AssetInfo.DefaultPiggyPointMax),
            piggyPointRemainTime = piggy.GetLong("remain_time"),
        };
    }

    /// <summary>The carried money of an answer that names it "cur_money" at its top, null when it does not.</summary>
    public static long? MoneyOf(JsonDictionary? json) => json is null ? null : Long(json, MoneyKey);

    private static long? Long(JsonDictionary json, string key) => json.HasKey(key) ? json.GetLong(key) : null;

    private static string? Text(JsonDictionary json, string key) => json.HasKey(key) ? json.GetString(key) : null;
}
