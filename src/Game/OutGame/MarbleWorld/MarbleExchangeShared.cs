using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

public enum MARBLE_EXCHANGE_POPUP_ID { EXCHANGE_COMPLETE = 0, LACK_MARBLE = 1, EXCHANGE_10TIMES_LACK_MARBLE = 2, OVER_MONEY = 3, EXCHANGE_10TIMES_OVER_MONEY = 4 }

public enum MARBLE_EXCHANGE_ANIMATION_STATE { VUSHI_HI = 0, VUSHI_NUM = 1, NANGYI = 2 }

public static class MarbleExchangeConst
{
    public const string VUSHI_INTRO = "어서 오세요~!!";
    public static readonly IReadOnlyList<string> VUSHI_TIP = ["구슬을 게임머니로\n교환할 수 있어요!", "레벨이 올라가면\n교환머니도\n증가한답니다.", "교환버튼을 누르면\n즉시 교환됩니다."];
    public const float TIP_TIME = 5f;
}

/// <summary>One tier of the exchange: its lowest level and the money one exchange gives.</summary>
public sealed record LevelMarbleExchangeInfo(int level, long changeMoney);

/// <summary>The exchange's record for the whole run: the tiers (asked for once), the spend and the last result.</summary>
public sealed class MarbleExchangeShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static MarbleExchangeShared Instance => LobbyVisit.Current.MarbleExchange;

    public readonly List<LevelMarbleExchangeInfo> levelMarbleExchangeInfo = new();
    public int spendMarbleCnt;
    public long exchangeResultMoney;
    public int myIndex;

    /// <summary>The request's key: the tiers only while none are held.</summary>
    public string InfoKey => levelMarbleExchangeInfo.Count == 0 ? "lev_ex_info, simple_asset_info, spend_marble_cnt" : "simple_asset_info, spend_marble_cnt";

    public long MyChangeMoney => myIndex < levelMarbleExchangeInfo.Count ? levelMarbleExchangeInfo[myIndex].changeMoney : 0;
}

/// <summary>Reads the exchange's two answers; each missing part fails with its code ("ME001" to "ME011") and leads to the lobby.</summary>
public static class MarbleExchangeAnswers
{
    public const string InfoPath = "minigame/marble_exchange_info", ExchangePath = "minigame/marble_exchange";

    public static void ReadInfo(string json, MarbleExchangeShared s)
    {
        var read = MarbleExchangeInfoAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } info) return;
        GameData.assetInfo.Apply(info.Assets);
        s.spendMarbleCnt = info.SpendMarbleCnt;
        if (info.Tiers is { } tiers)
        {
            // A list sent again replaces the one held; appended, it would repeat every tier.
            s.levelMarbleExchangeInfo.Clear();
            s.levelMarbleExchangeInfo.AddRange(tiers);
        }
        else Check(s.levelMarbleExchangeInfo.Count > 0, 5, "no tiers held or sent");
    }

    public static void ReadExchange(string json, MarbleExchangeShared s)
    {
        var read = MarbleExchangeAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } exchange) return;
        GameData.assetInfo.Apply(exchange.Assets);
        s.exchangeResultMoney = exchange.ExchangedMoney;
    }

    private static void Check(bool ok, int code, string message) =>
        GlobalPopup_0.AssertToChannel(ok, "ME" + code.ToString("000", System.Globalization.CultureInfo.InvariantCulture), message);
}
