/*
 * Runs a rewarded video from request to outcome as a small state machine. SetClientCallbacks wires
 * the ad manager's answers; Show then turns a unit into an ad unit id, sets requestState to
 * ReqLoad and asks for the load. The load answer moves the state to ReqShow and starts the video,
 * and every end meets in ShowResult, which undoes the pause and overlay, resets the state and
 * calls the unit's handler. ShowResult finds the unit again from the ad unit id, so the two
 * conversions must stay inverse to each other.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads;

/// <summary>The game units of rewarded videos; each has its ad unit id and result handler.</summary>
public enum RewardedVideoUnit { None = 0, AllIn_1x = 1, AllIn_Dia = 2, Event = 3, Timebonus = 4, GiftBox = 5, Refill = 6, WebPage = 7 }

/// <summary>
/// MediationError stands for the load timeout, NoFill for the SDK's NO_FILL code, and Error for the
/// other failures, including a video closed without its reward.
/// </summary>
public enum RewardedVideoState { None = 0, Success = 1, MediationError = 2, NoFill = 3, Error = 4 }

/// <summary>
/// Runs None, ReqLoad, ReqShow and back to None, so that an answer can be checked against the step
/// it belongs to.
/// </summary>
public enum RewardedVideoRequestState { None = 0, ReqLoad = 1, ReqShow = 2 }

/// <summary>
/// The numbers can reach the player in a popup's code line. SetClientCallbacks writes 100 and 101
/// as literal texts, so a change here must be repeated there.
/// </summary>
public enum RewardedVideoErrorCode { None = 0, LoadTimeout = 100, NotSupport = 101, FailedToVerifyCallback = 102 }

/// <summary>
/// One rewarded-video request at a time for the game's features: covers the screen, loads the unit's
/// video through <see cref="BrevantaManager"/>, shows it once loaded, turns the manager's answers into
/// one result and hands it to the unit's handler (popups, a page's answer, the gift box, the refill).
/// A video counts as watched only when the SDK granted its reward before it closed.
/// </summary>
public sealed partial class QTL_RewardedVideo : QTL.Singleton<QTL_RewardedVideo>
{
    public delegate void OnCompleteRewardedVideo(RewardedVideoState state);

    public RewardedVideoRequestState requestState;
    /// <summary>
    /// Display text for the success popups, kept between Show and the result because the SDK's
    /// answers don't carry it.
    /// </summary>
    public string rewardMoney = "";
    public OnCompleteRewardedVideo? onCompleteRewardedVideo;
    /// <summary>
    /// The reward and the close arrive as separate answers, so the reward is remembered here until
    /// the close reads it.
    /// </summary>
    private bool rewarded;
    private readonly QRVHandle qrvHandle = new();

    /// <summary>
    /// Throws when the manager is gone, so a request fails at once and does not wait for an answer
    /// that cannot come.
    /// </summary>
    private static BrevantaManager Manager => BrevantaManager.Instance ?? throw new InvalidOperationException("the ad manager is gone");

    [GeneratedRegex("^web_[A-Za-z0-9_]{1,32}$")]
    private static partial Regex PageParameter();

    /// <summary>
    /// None and WebPage both fall to the empty id: a page has no fixed id and needs the overload
    /// with a parameter.
    /// </summary>
    public static string ConvertUnitToUnitId(RewardedVideoUnit unit) => unit switch
    {
        RewardedVideoUnit.AllIn_1x => QTL_Environment.RewardedVideo_AllIn1xUnitId,
        RewardedVideoUnit.AllIn_Dia => QTL_Environment.RewardedVideo_AllInDiaUnitId,
        RewardedVideoUnit.Event => QTL_Environment.RewardedVideo_EventUnitId,
        RewardedVideoUnit.Timebonus => QTL_Environment.RewardedVideo_TimebounsUnitId,
        RewardedVideoUnit.GiftBox => QTL_Environment.RewardedVideo_GiftBoxUnitId,
        RewardedVideoUnit.Refill => QTL_Environment.RewardedVideo_RefillUnitId,
        _ => "",
    };

    /// <summary>The unit id with a page's parameter: "web_" and at most 32 letters, digits or "_"; anything else gives "".</summary>
    public static string ConvertUnitToUnitId(RewardedVideoUnit unit, string? param)
    {
        if (unit != RewardedVideoUnit.WebPage) return ConvertUnitToUnitId(unit);
        if (param == null || !PageParameter().IsMatch(param)) return "";
        // "web_daily" becomes the prefix followed by "DAILY". The pattern has already ensured at
        // least one character after "web_", and the invariant casing keeps the id the same under
        // every system language.
        return QTL_Environment.RewardedVideo_WebPageUnitIdPrefix + param["web_".Length..].ToUpperInvariant();
    }

    public static RewardedVideoUnit ConvertUnitIdToUnit(string? unitId)
    {
        if (string.IsNullOrEmpty(unitId)) return RewardedVideoUnit.None;
        // Pages are recognised by prefix alone, since their suffix varies; the match is
        // case-sensitive.
        if (unitId.StartsWith(QTL_Environment.RewardedVideo_WebPageUnitIdPrefix, StringComparison.Ordinal)) return RewardedVideoUnit.WebPage;
        // None and WebPage are left out because their plain conversion gives no id to compare
        // with.
        foreach (var unit in Enum.GetValues<RewardedVideoUnit>())
            if (unit != RewardedVideoUnit.None && unit != RewardedVideoUnit.WebPage && ConvertUnitToUnitId(unit) == unitId) return unit;
        return RewardedVideoUnit.None;
    }

    public void RequestUnitStatus(RewardedVideoUnit unit, Action<bool> callback) => RequestUnitStatus(unit, "", callback);

    public void RequestUnitStatus(RewardedVideoUnit unit, string param, Action<bool> callback)
    {
        // Here a page's param is the part after "web_": "daily" gives the same id as "web_daily"
        // does in Show. It must not be null for a page.
        var id = unit == RewardedVideoUnit.WebPage ? QTL_Environment.RewardedVideo_WebPageUnitIdPrefix + param.ToUpperInvariant() : ConvertUnitToUnitId(unit);
        Manager.RequestUnitStatus(id, callback);
    }

    /// <summary>Starts a request: the reward text for the all-in units and events, a page's "web_" parameter for pages.</summary>
    public void Show(RewardedVideoUnit unit, string param, OnCompleteRewardedVideo? callback)
    {
        string unitId;
        switch (unit)
        {
            case RewardedVideoUnit.Event:
                // Blocks going back while the page waits for its answer; ShowResultEvent sets the
                // type back to NORMAL.
                GameData.gameInfo.webViewType = Definition.GameInfo.WebViewType.CANTBACK;
                unitId = ConvertUnitToUnitId(unit);
                rewardMoney = param;
                break;
            case RewardedVideoUnit.WebPage:
                GameData.gameInfo.webViewType = Definition.GameInfo.WebViewType.CANTBACK;
                unitId = ConvertUnitToUnitId(unit, param);
                break;
            default:
                unitId = ConvertUnitToUnitId(unit);
                rewardMoney = param;
                break;
        }
        // A null callback keeps the one stored earlier; it does not clear it.
        if (callback != null) onCompleteRewardedVideo = callback;
        // The overlay is shown with this object as its owner, and ShowResult hides it with the
        // same owner; the pause below is likewise paired with the Resume there.
        LoadingOverlayServices.Current.Show(this, false, 0);
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW);
        // State and reward flag are set before the load is asked for, because the answers are
        // judged by them and an early answer would otherwise be refused.
        requestState = RewardedVideoRequestState.ReqLoad;
        rewarded = false;
        if (BuildEnv.isIOS) BGMPlayer.Instance.Stop();
        if (unitId.Length == 0)
        {
            // A page's parameter that names no unit: the request ends as one of no unit.
            ShowResult("", RewardedVideoState.Error, "");
            return;
        }
        Manager.LoadRewardedVideoAd(unitId);
    }

    /// <summary>
    /// Assigns the callbacks rather than adding to them, so a second call does not double the
    /// answers. They are bound to the current manager instance; a new instance needs this call
    /// again.
    /// </summary>
    public void SetClientCallbacks()
    {
        var m = Manager;
        m.RVALoadCallback = id =>
        {
            if (!CatchVerifyCallback(id, RewardedVideoRequestState.ReqLoad)) return;
            // Must precede the show call, or a failure or close answer to it would not match the
            // step.
            requestState = RewardedVideoRequestState.ReqShow;
            m.ShowRewardedVideoAd();
        };
        m.RVAFailedToLoadCallback = (id, e) =>
        {
            if (CatchVerifyCallback(id, RewardedVideoRequestState.ReqLoad)) ShowResult(id, GetShowStateFromBrevantaErrorCode(e), Code(e));
        };
        // This answer and the two below end the request without a check of the step; 100 is the
        // LoadTimeout code.
        m._RVACannotCalledToLoadCallback = (id, state) => ShowResult(id, RewardedVideoState.Error, ((int)state).ToString(CultureInfo.InvariantCulture));
        m._RVALoadTimeoutCallback = id => ShowResult(id, RewardedVideoState.MediationError, "100");
        m._RVACanNotCalledToShowCallback = id => ShowResult(id, RewardedVideoState.Error, "6");
        m.RVAOpenedCallback = null;
        m.RVARewardedCallback = () =>
        {
            // A reward outside the show step is ignored, and a valid one does not end the request:
            // the close does that.
            if (requestState == RewardedVideoRequestState.ReqShow) rewarded = true;
        };
        m.RVAClosedCallback = id =>
        {
            if (!CatchVerifyCallback(id, RewardedVideoRequestState.ReqShow)) return;
            // A close without the SDK's reward is a video not watched to its end.
            if (!rewarded)
            {
                // With no code text the handlers choose the popup forms that have no code line.
                ShowResult(id, RewardedVideoState.Error, "");
                return;
            }
            ShowResult(id, RewardedVideoState.Success, "");
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.REWARD_VIDEO);
        };
        m.RVAFailedToShowCallback = (id, e) =>
        {
            if (CatchVerifyCallback(id, RewardedVideoRequestState.ReqShow)) ShowResult(id, GetShowStateFromBrevantaErrorCode(e), Code(e));
        };
        m._RVAFailedToShowNotSupportPlatformCallback = id => ShowResult(id, RewardedVideoState.Error, "101");
    }

    private static string Code(BrevantaError e) => ((int)e.Code).ToString(CultureInfo.InvariantCulture);

    public static RewardedVideoState GetShowStateFromBrevantaErrorCode(BrevantaError error) =>
        error.Code == BrevantaError.ErrorCode.NO_FILL ? RewardedVideoState.NoFill : RewardedVideoState.Error;

    /// <summary>Takes an answer of the step the request waits in; a stale one under an overlay ends the request with 102.</summary>
    public bool CatchVerifyCallback(string unitId, RewardedVideoRequestState state)
    {
        // Example: a load answer that arrives in ReqShow does not match. With the overlay up the
        // request ends as Error with "102"; with no overlay the answer is dropped. Both cases
        // return false, so the caller does nothing more.
        if (requestState == state) return true;
        if (LoadingOverlayServices.Current.IsLoading) ShowResult(unitId, RewardedVideoState.Error, ((int)RewardedVideoErrorCode.FailedToVerifyCallback).ToString(CultureInfo.InvariantCulture));
        return false;
    }

    public void ShowResult(string unitId, RewardedVideoState showState, string errorCode)
    {
        QRVHandle_0.Resume();
        LoadingOverlayServices.Current.Hide(this);
        // Reset before the handler runs, so that a request started from a handler would not have
        // its new state overwritten.
        requestState = RewardedVideoRequestState.None;
        if (BuildEnv.isIOS) BGMPlayer.Instance.PlayChannelBGM();
        // With rewarded videos switched off, the player gets only a notice of future support and
        // no unit handler runs.
        if (!BuildEnv.useRewardedVideoAd)
        {
            GlobalPopup_0.MessageBox("추후 지원 예정인 기능입니다.", eQTL_POPUP_GOTO.NONE);
            return;
        }
        switch (ConvertUnitIdToUnit(unitId))
        {
            case RewardedVideoUnit.AllIn_1x: ShowResultAllIn(showState, errorCode); break;
            case RewardedVideoUnit.AllIn_Dia: ShowResultDia(showState, errorCode); break;
            case RewardedVideoUnit.Event: ShowResultEvent(showState); break;
            case RewardedVideoUnit.WebPage: ShowResultWebPage(showState); break;
            case RewardedVideoUnit.Timebonus: ShowResultTimebonus(showState, errorCode); break;
            case RewardedVideoUnit.GiftBox: ShowResultMybagGiftbox(showState, errorCode); break;
            case RewardedVideoUnit.Refill: ShowResultRefill(showState); break;
            default: GlobalPopup_0.MessageBox("재생에 실패했습니다.\n잠시 후 다시 시도해 주세요.", eQTL_POPUP_GOTO.CHANNEL); break;
        }
    }

    /// <summary>
    /// Null when there is no list; the handlers then skip the popup silently but still do their
    /// other work.
    /// </summary>
    private static RewardedVideoPopupList? Popups => RewardedVideoPopupList.Instance;

    public void ShowResultAllIn(RewardedVideoState state, string code)
    {
        // NoFill has no popup of its own here and falls to the error form with its code.
        if (state == RewardedVideoState.Success) Popups?.OpenPopup(eRewardedVideoPopupList.Success, [rewardMoney]);
        else if (state == RewardedVideoState.MediationError) Popups?.OpenPopup(eRewardedVideoPopupList.Timeout, []);
        else Popups?.OpenPopup(eRewardedVideoPopupList.Error, [code]);
    }

    /// <summary>The dia all-in pays only for a watched video; any other end shows the all-in failure.</summary>
    public void ShowResultDia(RewardedVideoState state, string code)
    {
        if (state == RewardedVideoState.Success) Popups?.OpenPopup(eRewardedVideoPopupList.DiaChance, [rewardMoney]);
        else ShowResultAllIn(state, code);
        // Cleared only after the popup has taken the text, so that this amount is not left for a
        // later result.
        rewardMoney = "";
    }

    public void ShowResultEvent(RewardedVideoState state)
    {
        var answer = state switch
        {
            RewardedVideoState.Success => "success", RewardedVideoState.MediationError => "timeout", RewardedVideoState.NoFill => "nofill", _ => "error",
        };
        // CallJavaFunc does nothing without an activity, so on the desktop the answer only reaches
        // the log.
        if (!BuildEnv.isIOS) AndroidManager.GetInstance().CallJavaFunc("onVideoAdResult", answer);
        AppLog.Info("rewarded video: the page is answered " + answer);
        // Only the block set by Show is lifted; another type set in the meantime stays.
        if (GameData.gameInfo.webViewType == Definition.GameInfo.WebViewType.CANTBACK) GameData.gameInfo.webViewType = Definition.GameInfo.WebViewType.NORMAL;
    }

    public void ShowResultWebPage(RewardedVideoState state) => ShowResultEvent(state);

    public void ShowResultTimebonus(RewardedVideoState state, string code)
    {
        switch (state)
        {
            case RewardedVideoState.Success: Popups?.OpenPopup(eRewardedVideoPopupList.TimebounsSuccess, []); break;
            case RewardedVideoState.MediationError: Popups?.OpenPopup(eRewardedVideoPopupList.TimebonusTimeout, []); break;
            default: Popups?.OpenPopup(eRewardedVideoPopupList.TimebonusError, [code]); break;
        }
    }

    public void ShowResultMybagGiftbox(RewardedVideoState state, string code)
    {
        switch (state)
        {
            case RewardedVideoState.Success:
                // The stored callback runs before the popup opens, and on success only; a failure
                // is told by popup alone.
                onCompleteRewardedVideo?.Invoke(RewardedVideoState.Success);
                Popups?.OpenPopup(eRewardedVideoPopupList.GiftBoxSuccess, []);
                break;
            case RewardedVideoState.NoFill: Popups?.OpenPopup(eRewardedVideoPopupList.NoFill, []); break;
            default: Popups?.OpenPopup(eRewardedVideoPopupList.GiftBoxError, [code]); break;
        }
    }

    /// <summary>
    /// Takes no code: both a timeout and an error show the timeout popup and then let the lobby's
    /// popup chain go on. NoFill is left to the lobby, and None does nothing.
    /// </summary>
    public void ShowResultRefill(RewardedVideoState state)
    {
        switch (state)
        {
            case RewardedVideoState.Success: RequestRefill(); break;
            case RewardedVideoState.NoFill: AdsServices.Lobby.ShowRefillAdFailed(); break;
            case RewardedVideoState.MediationError:
            case RewardedVideoState.Error:
                Popups?.OpenPopup(eRewardedVideoPopupList.Timeout, []);
                AdsServices.Lobby.ResumePopupChain();
                break;
        }
    }

    private void RequestRefill()
    {
        var request = new RefillRequest("instant");
        // The refill is granted by the server's answer, not by the video's end; OnRefill reads it
        // from the response text.
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, text) => OnRefill(text), true);
    }

    public static void OnRefill(string text)
    {
        var read = RefillAnswer.Read(text);
        GlobalPopup_0.AssertToIntro(read.Ok, read.ErrorCode, "");
        // Without a parsed answer, the player's count and assets stay as they were.
        if (read.Answer is not { } refill) return;
        GameData.userInfo.freeRefillCount = refill.Count;
        // An answer without a received amount is shown as 0.
        var received = refill.Received ?? 0;
        // The new assets are worked out from the current ones and then stored, so an answer
        // applied twice may not be harmless.
        GameData.assetInfo.Apply(refill.AssetsAfter(GameData.assetInfo));
        // The popup names what was received, not a fixed amount.
        AdsServices.Lobby.ShowRefillReceived(QTLDivMoney.getDivMoneyString(received, 2, true, QTLDivMoney.MONEY_TYPE.GOLD));
    }
}
