using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag.ClassMoney;

/// <summary>"user/classbank_withdraw": the class bank's money to the carried money; it sends no body.</summary>
public sealed record ClassBankWithdrawRequest : IWebRequest
{
    public string Path => ClassMoneyDefaultPopup_0.WithdrawPath;

    public JsonDictionary? ToJson() => null;
}

/// <summary>The withdrawal's answer: its result code (1 received, 2 nothing more to receive) and the carried money after it.</summary>
public sealed record ClassBankWithdrawAnswer(long ResultCode, long Money)
{
    public const long Received = 1, NothingMore = 2;

    /// <summary>The answer, or CMP001 when it carries no "classbank_withdraw" object.</summary>
    public static WebRead<ClassBankWithdrawAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json)?.Value?.GetDictionary("classbank_withdraw") is not { } body)
            return WebRead<ClassBankWithdrawAnswer>.Failed("CMP001");
        return new ClassBankWithdrawAnswer(body.GetLong("result_code"), AssetFields.MoneyOf(body) ?? 0);
    }

    /// <summary>What the answer says of the assets; a bank with nothing more to give is empty.</summary>
    public AssetFields? Assets => ResultCode switch
    {
        Received => new AssetFields { currMoney = Money },
        NothingMore => new AssetFields { currMoney = Money, classBankMoney = 0 },
        _ => null,
    };
}
