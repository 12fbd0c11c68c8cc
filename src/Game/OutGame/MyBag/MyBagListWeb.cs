using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>"giftbox/list", "msg/list" or "itembox/list": one of the bag's three lists, asked with no body.</summary>
public sealed record BagListRequest(MyBag.MYBAG_TAB Tab) : IWebRequest
{
    public string Path => Tab switch
    {
        MyBag.MYBAG_TAB.MessageBox => MyBagScene.MsgListPath,
        MyBag.MYBAG_TAB.ItemBox => MyBagScene.ItemListPath,
        _ => MyBagScene.GiftListPath,
    };

    public JsonDictionary? ToJson() => null;
}

/// <summary>
/// A list's answer: <see cref="OfKind"/> is false for an answer of another key, which the bag ignores; the value is
/// what the list's reader takes.
/// </summary>
public sealed record BagListAnswer(bool OfKind, JsonDictionary? Value)
{
    /// <summary>The answer, or the bag's error: no code when it is no object or has no value, <paramref name="refusedCode"/> when refused.</summary>
    public static WebRead<BagListAnswer> Read(string? json, string key, string refusedCode)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<BagListAnswer>.Failed("", "bag answer does not parse");
        if (root.Result != 1) return WebRead<BagListAnswer>.Failed(refusedCode, "bag answer refused");
        if (root.Key != key) return new BagListAnswer(false, null);
        if (root.Value is not { } value) return WebRead<BagListAnswer>.Failed("", "bag answer without a value");
        return new BagListAnswer(true, value);
    }
}

/// <summary>"msg/read" or "msg/del": one message, by the session's number and the message's serial.</summary>
public sealed record BagMessageRequest(bool Delete, long Gsn, long MsgSrl) : IWebRequest
{
    public string Path => Delete ? MyBagMsgItem_0.DeletePath : MyBagMsgItem_0.ReadPath;

    public JsonDictionary? ToJson() => new()
    {
        ["gsn"] = Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), ["msrl"] = MsgSrl,
    };
}

/// <summary>A message's read or delete answer: its result code (1 done); <see cref="OfKind"/> false for another key.</summary>
public sealed record BagMessageAnswer(bool OfKind, long ResultCode)
{
    /// <summary>The answer, or the bag's error: no code when it is no object or lacks its part, <paramref name="refusedCode"/> when refused.</summary>
    public static WebRead<BagMessageAnswer> Read(string? json, bool delete, string refusedCode)
    {
        var (key, part) = delete ? ("RES_MSG_DEL", "msg_del") : ("RES_MSG_READ", "msg_read");
        if (WebAnswer.Read(json) is not { } root) return WebRead<BagMessageAnswer>.Failed("", "message answer does not parse");
        if (root.Result != 1) return WebRead<BagMessageAnswer>.Failed(refusedCode, "message answer refused");
        if (root.Key != key) return new BagMessageAnswer(false, 0);
        if (root.Value?.GetDictionary(part) is not { } inner) return WebRead<BagMessageAnswer>.Failed("", "message answer without " + part);
        return new BagMessageAnswer(true, inner.GetLong("result_code"));
    }
}

/// <summary>"itembox/use" or "itembox/clear": the item to put in use or release, by its effect code.</summary>
public sealed record BagItemSwitchRequest(bool Use, string EffCode) : IWebRequest
{
    public string Path => Use ? MyBagItemItem_0.UsePath : MyBagItemItem_0.ClearPath;

    public JsonDictionary? ToJson() => new() { ["eff_code"] = EffCode };
}

/// <summary>
/// An item's use or release answer. <see cref="Taken"/> is false for a refusal or an answer of another key (shown as
/// nothing); <see cref="Done"/> says the answer names the switch as made.
/// </summary>
public sealed record BagItemSwitchAnswer(bool Taken, bool Done)
{
    /// <summary>The answer, or the bag's error (no code) when it is no object or a taken answer has no value.</summary>
    public static WebRead<BagItemSwitchAnswer> Read(string? json, bool use)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<BagItemSwitchAnswer>.Failed("", "item answer does not parse");
        if (root.Result != 1 || root.Key != (use ? "RES_ITEM_USE" : "RES_ITEM_CLEAR")) return new BagItemSwitchAnswer(false, false);
        if (root.Value is not { } value) return WebRead<BagItemSwitchAnswer>.Failed("", "item answer without a value");
        return new BagItemSwitchAnswer(true, use ? value.GetDictionary("item_use")?.GetYN("result") == true : value.GetDictionary("item_clear") != null);
    }
}

/// <summary>"ad/before": the gift whose video is about to play, by its serial.</summary>
public sealed record GiftAdBeforeRequest(long GiftBoxSrl) : IWebRequest
{
    public string Path => MyBagGiftItem_0.AdBeforePath;

    public JsonDictionary? ToJson() => new() { ["giftbox_srl"] = GiftBoxSrl.ToString(System.Globalization.CultureInfo.InvariantCulture) };
}

/// <summary>The answer to "ad/before": the server has the gift waiting for its video.</summary>
public sealed record GiftAdBeforeAnswer
{
    /// <summary>The answer, or the first check it failed: GB001 no object, GB002 refused.</summary>
    public static WebRead<GiftAdBeforeAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<GiftAdBeforeAnswer>.Failed("GB001", "ad gift answer does not parse");
        if (root.Result != 1) return WebRead<GiftAdBeforeAnswer>.Failed("GB002", "ad gift refused");
        return new GiftAdBeforeAnswer();
    }
}
