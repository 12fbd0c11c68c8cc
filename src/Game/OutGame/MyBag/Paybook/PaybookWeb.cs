using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>"user/paybook_info": the bankbooks in effect and their amounts, asked with no body.</summary>
public sealed record PaybookInfoRequest : IWebRequest
{
    public string Path => PaybookPreProcess_0.PAYBOOK_API_URL;

    public JsonDictionary? ToJson() => null;
}

/// <summary>"user/paybook_his": the withdrawals of one bankbook, by its type code.</summary>
public sealed record PaybookHistoryRequest(string PaybookType) : IWebRequest
{
    public string Path => PaybookHistory_0.PAYBOOK_HISTORY;

    public JsonDictionary? ToJson() => new() { ["paybook_type"] = PaybookType };
}

/// <summary>"user/paybook_withdraw": the amount to take out of one bankbook, sent as its digits.</summary>
public sealed record PaybookWithdrawRequest(string PaybookType, long Amount) : IWebRequest
{
    public string Path => PaybookWithdraw_0.PAYBOOK_WITHDRAW;

    public JsonDictionary? ToJson() => new() { ["paybook_type"] = PaybookType, ["withdraw_money"] = MoneyKeypad.Digits(Amount) };
}
