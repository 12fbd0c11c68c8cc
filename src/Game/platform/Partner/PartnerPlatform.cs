using Matgo.Core;

namespace Matgo.Game.Platform.Partner;

/// <summary>The native side of a partner SDK: a call by method name with a JSON object of arguments, answered once, on the main thread.</summary>
public delegate void PartnerNativeCall(string method, string args, Action<string> reply);

/// <summary>One answer of the partner SDK: success, the partner's result code on a refusal, and the value.</summary>
public sealed record PartnerAnswer(bool Ok, int ResultCode, object? Value, string Text)
{
    public JsonDictionary? Object => Value as JsonDictionary;
    public JsonList? List => Value as JsonList;

    public static PartnerAnswer Read(string text)
    {
        JsonDictionary? doc;
        try { doc = Json.Deserialize(text); }
        catch (Exception) { doc = null; }
        if (doc == null) return new PartnerAnswer(false, -1, null, text);
        var value = doc.TryGetValue("value", out var v) ? v : null;
        var ok = doc.GetLongOrDefault("response_code", -1) == 0;
        var code = ok ? 0 : (int)((value as JsonDictionary)?.GetLongOrDefault("result_code", -1) ?? -1);
        return new PartnerAnswer(ok, code, value, text);
    }
}

/// <summary>
/// The edition's partner SDK (the social platform on <c>GOOGLE_WIRL</c>, the messenger platform on
/// <c>GOOGLE_PINDU</c>) as the composition root wires it. A build without one answers every call at
/// once as refused (<see cref="NoPlatform"/>), so a partner step never waits for an answer that cannot come.
/// </summary>
public static class PartnerPlatform
{
    public const int NoPlatformCode = -2;
    public const string NoPlatformMessage = "제휴 플랫폼에 연결할 수 없습니다.";
    public static readonly string NoPlatformText =
        "{\"response_code\":500,\"value\":{\"error_message\":\"" + NoPlatformMessage + "\",\"result_code\":" + NoPlatformCode + "}}";

    public static readonly PartnerNativeCall NoPlatform = (_, _, reply) => reply(NoPlatformText);

    private static readonly ServiceSlot<PartnerNativeCall> s_native = new("PartnerPlatform.Native");

    public static PartnerNativeCall Native { get => s_native.Value; set => s_native.Value = value; }

    public static void Call(string method, JsonDictionary? args, Action<PartnerAnswer> reply)
    {
        AppLog.Info("partner SDK: " + method);
        Native(method, args == null ? "{}" : Json.Serialize(args), text => reply(PartnerAnswer.Read(text)));
    }
}
