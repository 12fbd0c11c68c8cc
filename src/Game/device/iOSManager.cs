using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Device;

/// <summary>The iOS counterpart of the bridge, a run-long object named "iOSManager": it calls nothing native and routes no alarms.</summary>
public sealed class iOSManager : QTL.SingletonMono<iOSManager>
{
    public static iOSManager GetInstance() =>
        Instance ?? throw new InvalidOperationException("iOSManager was destroyed for this run");

    protected override void OnCreateInstance() => SceneObject.Name = "iOSManager";

    public void CalliOSFunc(string name, params string[] texts) => AppLog.Info("iOS call " + name + ": nothing native on this device");

    public void OnWebViewClose(string? text)
    {
        GameData.gameInfo.isWebViewOpen = false;
        CoreServices.Loading.HideLoading(this);
        AndroidManager.GoToClosingTarget(text);
    }

    /// <summary>A web page asks for a video; its parameter names the unit ("web_..."), checked before it is used.</summary>
    public void PlayVideo(string delimiter) => DeviceServices.Game.PlayVideo(delimiter);
    public void WebViewPurchase(string goodsId) => DeviceServices.Game.WebViewPurchase(goodsId);
    public void WebViewFinishPurchase(string ids) => DeviceServices.Game.WebViewFinishPurchase(ids);

    /// <summary>An installed-app answer of the sibling-game check: {"scheme", "CanOpenURL": Y/N}.</summary>
    public void OnCanOpenURL(string? json) => DeviceServices.Game.OnCanOpenUrl(json);

    /// <summary>Builds the alarm text as on Android and routes nothing.</summary>
    public bool OnQNAlarm(string? json)
    {
        _ = AndroidManager.AlarmText(json);
        return false;
    }

    public bool OnAlarm(string? text) => false;

    public bool OnAlarmExec(string extra) => DeviceServices.Game.OnAlarmExec(extra);

    public bool CheckFightAlarm(string extra) => DeviceServices.Game.CheckFightAlarm(extra);
}
