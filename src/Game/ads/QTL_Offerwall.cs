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
        QRVBuisinessContentsResult answer;
        // A request that could not be sent ends its wait cancelled: no offerwall then.
        var request = new OfferwallInfoRequest();
        try { answer = await qrvHandle.ReqBusinessContentsJsonTask(request.Path, request.ToJson(), true); }
        catch (TaskCanceledException) { return; }
        if (ReadFilters(answer.jsonString) is not { } filters) return;
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW);
        // While the wall is up the back key is the wall's (it closes it), not the scene's.
        GameData.gameInfo.isWebViewOpen = true;
        BrevantaManager.Expect()?.ShowOfferwallAd(filters);
    }

    /// <summary>The filter names of the answer; none after its assert popup (UOW001 to UOW003) has opened.</summary>
    public static string[]? ReadFilters(string json)
    {
        try
        {
            var root = Json.Deserialize(json);
            var result = root?.GetLong("result") ?? 0;
            GlobalPopup_0.AssertToChannel(result == 1, "UOW001", "brevanta_info result is " + result);
            var key = root!.GetString("key");
            GlobalPopup_0.AssertToChannel(key == "RES_BREVANTA_INFO", "UOW002", "brevanta_info key is " + key);
            var filters = new List<string>();
            if (root.GetDictionary("value")?.GetList("filter_offerwall") is { } list)
                for (var i = 0; i < list.Count; i++) filters.Add(Convert.ToString(list.GetValue(i), System.Globalization.CultureInfo.InvariantCulture) ?? "");
            return filters.ToArray();
        }
        catch (QTLAssertException) { return null; }
        catch (Exception)
        {
            try { GlobalPopup_0.AssertToChannel(false, "UOW003", ""); }
            catch (QTLAssertException) { }
            return null;
        }
    }

    public void SetClientCallbacks()
    {
        var m = BrevantaManager.Instance ?? throw new InvalidOperationException("the ad manager is gone");
        m.OAClosedCallback = () =>
        {
            GameData.gameInfo.isWebViewOpen = false;
            QRVHandle_0.Resume();
            QRVHandle.ChangeScene(pConst.Move.Channel, true);
        };
        m.OAFailedToShowCallback = e =>
        {
            GameData.gameInfo.isWebViewOpen = false;
            QRVHandle_0.Resume();
            GlobalPopup_0.MessageBox(string.Format(System.Globalization.CultureInfo.InvariantCulture, FailText, (int)e.Code), eQTL_POPUP_GOTO.CHANNEL);
        };
        m.OAFailedToShowNotSupportPlatformCallback = () =>
        {
            GameData.gameInfo.isWebViewOpen = false;
            QRVHandle_0.Resume();
            GlobalPopup_0.MessageBox("추후 지원 예정인 기능입니다.", eQTL_POPUP_GOTO.NONE);
        };
    }
}
