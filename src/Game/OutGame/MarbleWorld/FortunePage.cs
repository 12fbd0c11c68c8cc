using Matgo.Core;
using Matgo.Game.Device;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The fortune product: opens the fortune page in the web view over the marble world, keeps the score its page
/// reports through the script bridge, and after the world's next answer opens the share popup or tells of no score.
/// </summary>
public static class FortunePage
{
    public const string NoScoreText = "일시적인 오류입니다. 다시 시도해 주세요.";
    public const float NoScoreSeconds = 3f;
    public const string Layout = "kEvent", PageType = "MODAL", PageKind = "FORTUNE";

    public static void Open(QRVHandle handle, MarbleWorldShared world)
    {
        AndroidManager.GetInstance().SetZelqJavascriptBridgeMessageCallback(message => OnBridgeMessage(message, world));
        handle.ReqWebURLWithHashCode(QTL_Environment_0.Instance.fortuneUrl, url =>
            QRVHandle.ChangeScene(pConst.Move.WebView, false, [url, Layout, nameof(pConst.Move.MarbleWorld), PageType, PageKind]));
    }

    /// <summary>A message of the page: a JSON object whose "score" is kept for the world's next answer.</summary>
    public static void OnBridgeMessage(string message, MarbleWorldShared shared)
    {
        var doc = Json.Deserialize(message);
        GlobalPopup_0.AssertToChannel(doc != null, "MW008", "fortune page message is not an object");
        var score = doc!.GetLong("score");
        // A score past the 32-bit range is no score.
        shared.fortuneShareScore = score is >= int.MinValue and <= int.MaxValue ? (int)score : 0;
        shared.openFortuneSharePopup = true;
    }

    /// <summary>After each world answer: the share popup for a score the page reported, the notice for a zero one, once.</summary>
    public static void AfterAPIParsing(MarbleWorldShared shared, MarbleWorldPopupList? popups)
    {
        if (!shared.openFortuneSharePopup) return;
        shared.openFortuneSharePopup = false;
        if (shared.fortuneShareScore != 0) popups?.OpenPopup(eMARBLE_WORLD_POPUP_ID.FORTUNE_SHARE);
        else GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CHECK, NoScoreText, NoScoreSeconds, eQTL_POPUP_GOTO.NONE);
    }
}
