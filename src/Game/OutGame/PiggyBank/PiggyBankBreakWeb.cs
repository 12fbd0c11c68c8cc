using Matgo.Core;

namespace Matgo.Game.OutGame.PiggyBank;

/// <summary>"pigbank/view": the bank's saving and state, asked with an empty body.</summary>
public sealed record PiggyBankViewRequest : IWebRequest
{
    public string Path => PiggyBankScene.ViewPath;

    public JsonDictionary? ToJson() => new JsonDictionary();
}

/// <summary>The view's answer: its value, whose assets and bank detail the scene takes, once the detail names a bank.</summary>
public sealed record PiggyBankViewAnswer(JsonDictionary Value, JsonDictionary Detail)
{
    /// <summary>The answer, or the first check it failed: PBI001 no object, PBI002 no value, PBI003 no bank in the detail.</summary>
    public static WebRead<PiggyBankViewAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<PiggyBankViewAnswer>.Failed("PBI001", "piggy bank answer does not parse");
        if (root.Value is not { } value) return WebRead<PiggyBankViewAnswer>.Failed("PBI002", "piggy bank answer without a value");
        if (value.GetDictionary("pigbank_detail_info") is not { } detail || detail.GetLong("max_saved_money") <= 0)
            return WebRead<PiggyBankViewAnswer>.Failed("PBI003", "piggy bank without its detail");
        return new PiggyBankViewAnswer(value, detail);
    }
}

/// <summary>"pigbank/break": the saving paid out; the PC portal edition pays in portal cash, the price the server's own.</summary>
public sealed record PiggyBankBreakRequest(bool PortalCash) : IWebRequest
{
    public string Path => PiggyBankScene.BreakPath;

    public JsonDictionary? ToJson() => PortalCash ? new JsonDictionary { ["pay"] = "quiln_cash" } : new JsonDictionary();
}

/// <summary>The break's answer: whether the bank broke, and the amounts after it and the portal cash when it names them.</summary>
public sealed record PiggyBankBreakAnswer(bool Broken, AssetFields? Assets, AssetFields? Cash)
{
    /// <summary>The answer, or PBB001 when it is no object and PBB002 when it has no value.</summary>
    public static WebRead<PiggyBankBreakAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<PiggyBankBreakAnswer>.Failed("PBB001", "piggy bank answer does not parse");
        if (root.Value is not { } value) return WebRead<PiggyBankBreakAnswer>.Failed("PBB002", "piggy bank answer without a value");
        var info = value.GetDictionary("simple_asset_info");
        var cash = value.GetDictionary("quiln_cash_info");
        return new PiggyBankBreakAnswer(value.GetLong("pigbank_break_info") == 1,
            info is null ? null : AssetFields.OfSimpleAssets(info), cash is null ? null : AssetFields.OfQuilnCash(cash));
    }
}
