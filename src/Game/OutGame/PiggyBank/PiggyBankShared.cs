using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>The bank's animation states; the last two are never played.</summary>
public enum PiggyBankState { BEFORE_IDLE = 0, SHOWUP = 1, IDLE = 2, IDLE_MID = 3, IDLE_MAX = 4, BREAK_MID = 5, BREAK_MAX = 6, REPLACE = 7, PIGGYBANK_STATE_MAX = 8 }

/// <summary>The piggy bank's rules as the server announces them, reset whenever the scene is made.</summary>
public sealed class PiggyBankShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static PiggyBankShared Instance => LobbyVisit.Current.PiggyBank;

    public long PiggyBankBreakMinMoney = 20_000_000;
    public int PiggyBankBreakGoodsPrice = 3;
    public int WinPiggyPointRate = 150;
    public int LosePiggyPointRate = 50;
    public int OneTimeMaxPoint = 1_000_000;
    public int PiggyPointResetDay = 7;
    public int PiggyBankBreakGoodsId;
    public bool CanOpenPiggyBank;
    public bool IsPiggyPointMax;

    public void Clear()
    {
        PiggyBankBreakMinMoney = 20_000_000;
        PiggyBankBreakGoodsPrice = 3;
        WinPiggyPointRate = 150;
        LosePiggyPointRate = 50;
        OneTimeMaxPoint = 1_000_000;
        PiggyPointResetDay = 7;
        PiggyBankBreakGoodsId = 0;
        CanOpenPiggyBank = false;
        IsPiggyPointMax = false;
    }

    /// <summary>
    /// The rules and the saving of a "pigbank_detail_info" object; false for a missing object or a
    /// capacity of 0 or less, which leaves the saving as it was.
    /// </summary>
    public bool Read(JsonDictionary? detail, Definition.AssetInfo asset)
    {
        if (detail == null || detail.GetLong("max_saved_money") <= 0) return false;
        PiggyBankBreakMinMoney = detail.GetLong("min_break_money");
        PiggyBankBreakGoodsPrice = (int)detail.GetLong("goods_price");
        WinPiggyPointRate = (int)detail.GetLong("win_give_money");
        LosePiggyPointRate = (int)detail.GetLong("lose_give_money");
        OneTimeMaxPoint = (int)detail.GetLong("give_money_limit_per_play");
        PiggyPointResetDay = (int)detail.GetLong("reset_period");
        PiggyBankBreakGoodsId = (int)detail.GetLong("goods_id");
        asset.ApplyPiggyBank(detail);
        CanOpenPiggyBank = asset.piggyPoint >= PiggyBankBreakMinMoney;
        IsPiggyPointMax = asset.piggyPoint >= asset.piggyPointMax;
        return true;
    }

    /// <summary>The saving in whole percent as the slider shows it: a bank not full never shows 100.</summary>
    public static int Percent(long saved, long max, bool full)
    {
        if (max <= 0) return 0;
        var ratio = (float)saved / max;
        if (!full && ratio >= 1.0f) ratio = 0.999f;
        return (int)MathF.Floor(ratio * 100);
    }

    /// <summary>The whole days left before a full bank is reset.</summary>
    public static long Days(long remainSeconds) => remainSeconds / 86_400;

    /// <summary>A rate in hundredths with one decimal: 150 gives "1.5".</summary>
    public static string Rate(int hundredths) => (hundredths / 100.0).ToString("N1", CultureInfo.InvariantCulture);
}
