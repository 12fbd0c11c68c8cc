using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Device;

/// <summary>
/// The bridge to the Android side of the app, a run-long object named "AndroidManager": it calls the
/// activity's methods by name (every call is skipped without an activity) and takes the messages
/// the Android side sends back (closed web views, the offerwall, web-view purchases, video
/// requests, alarms, JavaScript-bridge messages). It also routes alarms and portal push clicks,
/// which the desktop does the same way, since only the pending-alarm question needs the activity.
/// </summary>
public sealed class AndroidManager : QTL.SingletonMono<AndroidManager>
{
    public delegate void ZelqJavascriptBridgeMessageCallback(string message);

    public IAndroidActivity? curActivity { get; private set; }
    private ZelqJavascriptBridgeMessageCallback? mZelqJavaScriptBridgeMessageCallback;

    public static AndroidManager GetInstance() =>
        Instance ?? throw new InvalidOperationException("AndroidManager was destroyed for this run");

    protected override void OnCreateInstance()
    {
        SceneObject.Name = "AndroidManager";
        curActivity = AndroidActivitySource.Find();
    }

    // ----- calls into the activity -----

    public void CallJavaFunc(string name, params string[] texts)
    {
        if (curActivity == null) return;
        if (texts.Length == 0 || string.IsNullOrEmpty(texts[0])) curActivity.Call(name);
        else curActivity.Call(name, texts.Cast<object?>().ToArray());
    }

    public bool CallJavaBoolFunc(string name, params object?[] args) => curActivity?.Call(name, args) is true;

    public object? CallJavaObjectFunc(string name, params object?[] args) => curActivity?.Call(name, args);

    public string? RetCallJavaFunc(string name) => curActivity?.Call(name) as string;

    public void CallJavaVibrateFunc(string name, params object?[] args) => curActivity?.CallService("vibrator", name, args);

    public void ShowLoading() => CoreServices.Loading.ShowLoading(this, false, 0);
    public void HideLoading() => CoreServices.Loading.HideLoading(this);

    public static string SetOrientation(string url) => url.Contains("orientation=", StringComparison.Ordinal) ? "p" : "";

    public static string SetBackkey(string url)
    {
        var cantBack = url.Contains("backkey=no", StringComparison.Ordinal);
        GameData.gameInfo.webViewType = cantBack ? Definition.GameInfo.WebViewType.CANTBACK : Definition.GameInfo.WebViewType.NORMAL;
        return cantBack ? "backkey" : "";
    }

    public void SetZelqJavascriptBridgeMessageCallback(ZelqJavascriptBridgeMessageCallback? callback) =>
        mZelqJavaScriptBridgeMessageCallback = callback;

    // ----- alarms -----

    /// <summary>A portal push click: its "type" and "extra_info" joined by "|" and routed.</summary>
    public bool OnQNAlarm(string? json) => AlarmText(json) is { } text && OnAlarm(text);

    /// <summary>"type|extra_info" of a push click; null when the text is not a JSON object.</summary>
    public static string? AlarmText(string? json)
    {
        var doc = Json.Deserialize(json);
        if (doc == null) return null;
        return Field(doc, "type") + "|" + Field(doc, "extra_info");
    }

    private static string Field(JsonDictionary doc, string key) => doc.TryGetValue(key, out var v) switch
    {
        false => "",
        true => v switch { string s => s, null => "", JsonDictionary or JsonList => Json.Serialize(v), _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" },
    };

    /// <summary>Routes an alarm text "type|extra"; true when it led somewhere.</summary>
    public bool OnAlarm(string? text)
    {
        // On Android the activity holds the pending alarms; the desktop has none and routes the portal's pushes itself.
        if (curActivity == null && BuildEnv.isANDROID) return false;
        var fields = (text ?? "").Split('|');
        GameData.alarmInfo.alarmType = fields[0];
        if (fields.Length == 1) return OnAlarmExec("");
        if (fields[0] == "from")
            GameData.doesNotRuntimeReset.SetFromPayload(Json.Deserialize(fields[1]));
        return OnAlarmExec(fields[1]);
    }

    public bool OnAlarmExec(string extra) => DeviceServices.Game.OnAlarmExec(extra);

    public bool CheckFightAlarm(string extra) => DeviceServices.Game.CheckFightAlarm(extra);

    // ----- messages of the Android side -----

    /// <summary>A web view has closed; its closing text may name a menu target to go to.</summary>
    public void OnResult(string? text)
    {
        mZelqJavaScriptBridgeMessageCallback = null;
        GameData.gameInfo.isWebViewOpen = false;
        HideLoading();
        GoToClosingTarget(text);
    }

    /// <summary>The forced move a closing text asks for, when connected and the text names a menu target.</summary>
    public static void GoToClosingTarget(string? text)
    {
        var services = PortalServices.Current;
        if (string.IsNullOrEmpty(text) || !services.IsConnected) return;
        if (MenuTargets.TryParse(text, out var target)) QRVHandle.ChangeScene(target, true);
        else AppLog.Warning("web view closing text refused: not a menu target");
    }

    public void OnCloseQJYOfferwall(string _)
    {
        var services = PortalServices.Current;
        services.Resume();
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
    }

    public void WebViewPurchase(string goodsId) => DeviceServices.Game.WebViewPurchase(goodsId);
    public void WebViewFinishPurchase(string ids) => DeviceServices.Game.WebViewFinishPurchase(ids);
    /// <summary>A web page asks for a video; its parameter names the unit ("web_..."), checked before it is used.</summary>
    public void PlayVideo(string delimiter) => DeviceServices.Game.PlayVideo(delimiter);

    public void OnAlarmNotice(string _)
    {
        if (!PortalServices.Current.IsConnected) return;
        if (RetCallJavaFunc("onAlarmStart") is { Length: > 0 } pending) OnAlarm(pending);
    }

    public void ZelqJavascriptBridgeOnMessage(string message) => mZelqJavaScriptBridgeMessageCallback?.Invoke(message);
}
