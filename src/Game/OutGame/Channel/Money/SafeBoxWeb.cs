using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>"user/safebox_deposit" or "user/safebox_withdraw": the amount to move.</summary>
public sealed record SafeBoxRequest(bool Deposit, long Amount) : IWebRequest
{
    public string Path => Deposit ? OutGameSafe.DepositPath : OutGameSafe.WithdrawPath;

    public JsonDictionary? ToJson() => new() { [Deposit ? "deposit_money" : "withdraw_money"] = Amount };
}

/// <summary>The safe box's answer: which way the money went and the carried and kept amounts after it.</summary>
public sealed record SafeBoxAnswer(bool Deposit, AssetFields Assets)
{
    public const string DepositKey = "RES_SAFEBOX_DEPOSIT", WithdrawKey = "RES_SAFEBOX_WITHDRAW";

    /// <summary>The answer, or the first check it failed: SG001 no object, SG002 refused, SG003 another key, SG004 no value, SG006 not moved.</summary>
    public static WebRead<SafeBoxAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<SafeBoxAnswer>.Failed("SG001");
        if (root.Result == 0) return WebRead<SafeBoxAnswer>.Failed("SG002");
        if (root.Key is not (DepositKey or WithdrawKey)) return WebRead<SafeBoxAnswer>.Failed("SG003");
        if (root.Value is null) return WebRead<SafeBoxAnswer>.Failed("SG004");
        var deposit = root.Key == DepositKey;
        var body = root.Value.GetDictionary(deposit ? "safebox_deposit" : "safebox_withdraw");
        if (body is null || body.GetLong("result_code") != 1) return WebRead<SafeBoxAnswer>.Failed("SG006");
        var read = AssetFields.Parse(body);
        // The four amounts are the answer's whole statement: one it leaves out reads 0.
        return new SafeBoxAnswer(deposit, new AssetFields
        {
            currMoney = read.currMoney ?? 0, limitMoney = read.limitMoney ?? 0,
            safeBoxMoney = read.safeBoxMoney ?? 0, limitSafeBoxMoney = read.limitSafeBoxMoney ?? 0,
        });
    }
}
