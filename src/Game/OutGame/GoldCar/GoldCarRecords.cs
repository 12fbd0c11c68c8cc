using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.GoldCar;

public enum eGC_GOODS_TYPE { HIGH = 1, NORMAL = 2 }
public enum eGC_GOODS_LABEL_TYPE { NORMAL_HIGH = 1, POPULAR_PREMIUM = 2, NEW_SPECIAL = 3 }
public enum eGC_ENTRY_RESULT { NONE = -1, ERROR = 0, SUCCESS = 1, LACKSTAR = 2, ENTRYOVER = 3, DATEOVER = 4 }

/// <summary>The raffle's season: its title picture and period ("yyyyMMddHHmmss").</summary>
public sealed class GoldCarInfo
{
    public long seasonSrl;
    public string seasonName = "", imgUrl = "", startDate = "", endDate = "";

    public bool CheckSeasonDate(long today) => GoldCarConst.Holds(startDate, endDate, today);
}

/// <summary>One goods of the season as the server lists it for the player.</summary>
public sealed class GoldCarGoodsInfo
{
    public long goodsSrl;
    public string goodsName = "";
    public eGC_GOODS_TYPE goodsType = eGC_GOODS_TYPE.NORMAL;
    public eGC_GOODS_LABEL_TYPE labelType = eGC_GOODS_LABEL_TYPE.NORMAL_HIGH;
    public string closingInfo = "", winnerInfo = "", imgUrl = "", detailUrl = "";
    public long orderNo, prizeCnt, spendStar, applyCnt, maxApplyCnt;
    public string startDate = "", endDate = "", statusDate = "";

    public bool CheckGoodsDate(long today) => GoldCarConst.Holds(startDate, endDate, today);
}

/// <summary>One of the player's past entries.</summary>
public sealed class GoldCarEntryInfo
{
    public string entryDate = "", goodsName = "";
    public long spendStar, applyCnt;
}

public static class GoldCarConst
{
    public const float HIGH_WIDTH = 394, HIGH_HEIGHT = 534, NORMAL_WIDTH = 384, NORMAL_HEIGHT = 482;
    public const int COMPLETE_IMAGEDOWNLOAD = 9999;
    public const string GC_LOADING_SUCCESS = "Success", GC_LOADING_FAIL_DATE = "Fail_Date";
    public static readonly Color CLOSED_GOODS_NAME = Color.FromBytes(176, 176, 176);
    public static readonly Color DAY_CAMERA_COLOR = Color.FromBytes(89, 206, 255), NIGHT_CAMERA_COLOR = Color.FromBytes(105, 60, 187);
    public static readonly Color DAY_STAR_BG_COLOR = Color.FromBytes(16, 44, 116), NIGHT_STAR_BG_COLOR = Color.FromBytes(57, 15, 95);

    /// <summary>The device's local time as the number yyyyMMddHHmmss.</summary>
    public static long Today => Stamp(CoreClock.Now);

    public static long Stamp(DateTime t) => long.Parse(t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>A period read from its texts; an empty or unreadable bound holds nothing.</summary>
    public static bool Holds(string start, string end, long today) =>
        long.TryParse(start, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
        && long.TryParse(end, NumberStyles.Integer, CultureInfo.InvariantCulture, out var e)
        && s <= today && today <= e;

    /// <summary>A period bound as a number, 0 when unreadable (the item's own greying reads it so).</summary>
    public static long Number(string text) => long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
}

/// <summary>The raffle's records for the whole run: the season, its goods, the player's entries, the last entry result and the look.</summary>
public sealed class GoldCarShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static GoldCarShared Instance => LobbyVisit.Current.GoldCar;

    public GoldCarInfo? goldCarInfo;
    public List<GoldCarGoodsInfo>? goldCarGoodsInfo;
    public List<GoldCarEntryInfo>? goldCarEntryInfo;
    public eGC_ENTRY_RESULT resultCode = eGC_ENTRY_RESULT.NONE;
    public eGC_DAY_NIGHT dayNight = eGC_DAY_NIGHT.NONE;

    public void Init()
    {
        goldCarInfo = new GoldCarInfo();
        goldCarGoodsInfo = new List<GoldCarGoodsInfo>();
        goldCarEntryInfo = new List<GoldCarEntryInfo>();
    }

    public void Clear()
    {
        goldCarInfo = null;
        goldCarGoodsInfo = null;
        goldCarEntryInfo = null;
        resultCode = eGC_ENTRY_RESULT.NONE;
    }
}
