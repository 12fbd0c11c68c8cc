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

/// <summary>The bankbooks' answer: the "paybook_info" whose result code is 1 to 3, which the amounts are read from.</summary>
public sealed record PaybookInfoAnswer(JsonDictionary Info)
{
    /// <summary>The answer, or the first check it failed: PB001 no object, PB002 refused, PB003 no value, PB004 no info, PB005 another result.</summary>
    public static WebRead<PaybookInfoAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<PaybookInfoAnswer>.Failed("PB001");
        if (root.Result != 1) return WebRead<PaybookInfoAnswer>.Failed("PB002");
        if (root.Value is not { } value) return WebRead<PaybookInfoAnswer>.Failed("PB003");
        if (value.GetDictionary("paybook_info") is not { } info) return WebRead<PaybookInfoAnswer>.Failed("PB004");
        if (info.GetLong("result_code") is not (>= 1 and <= 3)) return WebRead<PaybookInfoAnswer>.Failed("PB005");
        return new PaybookInfoAnswer(info);
    }
}

/// <summary>A bankbook's withdrawals, newest as listed; none for a bankbook not yet drawn on.</summary>
public sealed record PaybookHistoryAnswer(IReadOnlyList<PaybookHistory_0.PaybookHistoryData> Rows)
{
    /// <summary>The answer, or the first check it failed: PB007 no object, PB008 refused, PB009 no value, PB010 more rows than shown.</summary>
    public static WebRead<PaybookHistoryAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<PaybookHistoryAnswer>.Failed("PB007");
        if (root.Result != 1) return WebRead<PaybookHistoryAnswer>.Failed("PB008");
        if (root.Value is not { } value) return WebRead<PaybookHistoryAnswer>.Failed("PB009");
        var his = value.GetList("paybook_his");
        if (his is null || his.Count == 0) return new PaybookHistoryAnswer([]);
        if (his.Count > PaybookHistory_0.MaxRows) return WebRead<PaybookHistoryAnswer>.Failed("PB010");
        var rows = new List<PaybookHistory_0.PaybookHistoryData>();
        for (var i = 0; i < his.Count; i++)
            if (his[i] is JsonDictionary e)
                rows.Add(new PaybookHistory_0.PaybookHistoryData { m_outDate = e.GetString("out_date"), m_outMoney = e.GetLong("out_money"), m_restMoney = e.GetLong("rest_money") });
        return new PaybookHistoryAnswer(rows);
    }
}

/// <summary>The withdrawal's answer: its result code and the "paybook_withdraw" the amounts after it are read from.</summary>
public sealed record PaybookWithdrawAnswer(long ResultCode, JsonDictionary Body)
{
    /// <summary>The answer, or the first check it failed: PB011 no object, PB012 refused, PB013 no value, PB014 no withdrawal.</summary>
    public static WebRead<PaybookWithdrawAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<PaybookWithdrawAnswer>.Failed("PB011");
        if (root.Result != 1) return WebRead<PaybookWithdrawAnswer>.Failed("PB012");
        if (root.Value is not { } value) return WebRead<PaybookWithdrawAnswer>.Failed("PB013");
        if (value.GetDictionary("paybook_withdraw") is not { } body) return WebRead<PaybookWithdrawAnswer>.Failed("PB014");
        return new PaybookWithdrawAnswer(body.GetLong("result_code"), body);
    }
}
