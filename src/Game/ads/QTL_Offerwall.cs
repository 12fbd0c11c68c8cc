using Matgo.Core;

namespace Matgo.Game.Ads;

/// <summary>
/// The free-charge station: asks the server which offer kinds to list, pauses the connection and lets
/// the ad manager show the offerwall; its close reloads the lobby, so every balance is read again.
/// Nothing on the PC portal-store build.
/// </summary>
public sealed class QTL_Offerwall : QTL.Singleton<QTL_Offerwall>
{
    public const string FailText = "무료충전소 입장에 실패했습니다.\n지속적으로 발생 시, 고객센터로 문의해 주세요.\nCode: {0}";
    private readonly QRVHandle qrvHandle = new();

    public async void Show()
    {
        if (QTL_Environment.Instance.isQuilnStorePC) return;
        var filters = new List<string>();
        QRVBuisinessContentsResult answer;
        // A request that could not be sent ends its wait cancelled: no offerwall then.
        try { answer = await qrvHandle.ReqBusinessContentsJsonTask("ad/brevanta_info", null, true); }
        catch (TaskCanceledException) { return; }
        try
        {
            var root = Json.Deserialize(answer.jsonString);
            var result = root?.GetLong("result") ?? 0;
            GlobalPopup_0.AssertToChannel(result == 1, "UOW001", "brevanta_info result is " + result);
            var key = root!.GetString("key");
            GlobalPopup_0.AssertToChannel(key == "RES_BREVANTA_INFO", "UOW002", "brevanta_info key is " + key);
            if (root.GetDictionary("value")?.GetList("filter_offerwall") is { } list)
                for (var i = 0; i < list.Count; i++) filters.Add(Convert.ToString(list[i], System.Globalization.CultureInfo.InvariantCulture) ?? "");
        }
        catch (QTLAssertException) { return; }
        catch (Exception)
        {
            try { GlobalPopup_0.AssertToChannel(false, "UOW003", ""); }
            catch (QTLAssertException) { }
            return;
        }
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW);
        BrevantaManager.Instance?.ShowOfferwallAd(filters.ToArray());
    }

    public void SetClientCallbacks()
    {
        var m = BrevantaManager.Instance ?? throw new InvalidOperationException("the ad manager is gone");
        m.OAClosedCallback = () =>
        {
            QRVHandle_0.Resume();
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
        };
        m.OAFailedToShowCallback = e =>
        {
            QRVHandle_0.Resume();
            GlobalPopup_0.MessageBox(string.Format(System.Globalization.CultureInfo.InvariantCulture, FailText, (int)e.Code), eQTL_POPUP_GOTO.CHANNEL);
        };
        m.OAFailedToShowNotSupportPlatformCallback = () =>
        {
            QRVHandle_0.Resume();
            GlobalPopup_0.MessageBox("추후 지원 예정인 기능입니다.", eQTL_POPUP_GOTO.NONE);
        };
    }
}
