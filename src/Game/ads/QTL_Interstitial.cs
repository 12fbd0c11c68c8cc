/*
 * Runs interstitial loads and shows through the ad manager and reports each outcome as an
 * InterstitialState. Load and Show store a callback, set _requestState and call the manager. Its
 * answers arrive through the delegates wired by SetClientCallbacks, which must therefore run
 * first; most pass CatchVerifyCallback before reaching LoadResult or ShowResult. Those two clear
 * the state, and ShowResult also undoes the overlay, pause and music stop made by Show.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads;

public enum InterstitialState
{
    None = 0, Success = 1, NotSupportedPlatformError = 2, VerifyError = 3, UnkownError = 4, InternalError = 5, MediationError = 6, InitializeError = 7,
    ServerSettingError = 8, InvalidRequest = 9, NetworkError = 10, NoFill = 11, TimeLimit = 12, NotExistIDFA = 13, GoogleFamilyError = 14,
}

/// <summary>
/// The step whose answer is awaited; None means that a checked answer arriving now is stale.
/// </summary>
public enum InterstitialReqState { None = 0, ReqLoad = 1, ReqShow = 2 }

/// <summary>One interstitial load or show at a time against the ad manager, its answers turned into one state.</summary>
public sealed class QTL_Interstitial : QTL.Singleton<QTL_Interstitial>
{
    public delegate void OnCompleteInterstitial(InterstitialState state);

    private const string NotYet = "추후 지원 예정인 기능입니다.";

    public InterstitialReqState _requestState;
    private OnCompleteInterstitial? _onLoad, _onShow;

    /// <summary>
    /// Shares _onLoad with Load, which overwrites it, and LoadResult, which empties it, so a
    /// handler added here serves one answer and must be added after Load. The loop retries when
    /// another thread changed the field between read and write.
    /// </summary>
    public event OnCompleteInterstitial? onLoadCompleteInterstital
    {
        add { OnCompleteInterstitial? c, n; do { c = _onLoad; n = (OnCompleteInterstitial?)Delegate.Combine(c, value); } while (Interlocked.CompareExchange(ref _onLoad, n, c) != c); }
        remove { OnCompleteInterstitial? c, n; do { c = _onLoad; n = (OnCompleteInterstitial?)Delegate.Remove(c, value); } while (Interlocked.CompareExchange(ref _onLoad, n, c) != c); }
    }

    /// <summary>
    /// Works on _onShow in the same way: Show replaces the handlers, and ShowResult takes them out
    /// when it reports.
    /// </summary>
    public event OnCompleteInterstitial? onShowCompleteInterstital
    {
        add { OnCompleteInterstitial? c, n; do { c = _onShow; n = (OnCompleteInterstitial?)Delegate.Combine(c, value); } while (Interlocked.CompareExchange(ref _onShow, n, c) != c); }
        remove { OnCompleteInterstitial? c, n; do { c = _onShow; n = (OnCompleteInterstitial?)Delegate.Remove(c, value); } while (Interlocked.CompareExchange(ref _onShow, n, c) != c); }
    }

    private static BrevantaManager Manager => BrevantaManager.Instance ?? throw new InvalidOperationException("the ad manager is gone");

    /// <summary>
    /// Answers false without an ad manager, whereas Load and Show throw through Manager once they
    /// need it.
    /// </summary>
    public bool CanShow() => BrevantaManager.Expect()?.CanInterstitialAdShow() ?? false;

    public void Load(string unitId, OnCompleteInterstitial? callback)
    {
        // Callback and state are set before the manager is called, so an answer given during that
        // call already finds both.
        _onLoad = callback;
        _requestState = InterstitialReqState.ReqLoad;
        if (BuildEnv.useInterstitialAd)
        {
            Manager.LoadInterstitialAd(unitId);
            return;
        }
        var answer = Interlocked.Exchange(ref _onLoad, null);
        answer?.Invoke(InterstitialState.NotSupportedPlatformError);
    }

    public void Show(OnCompleteInterstitial? callback)
    {
        _onShow = callback;
        _requestState = InterstitialReqState.ReqShow;
        // Passes this as the overlay's owner; ShowResult hides it with the same object.
        LoadingOverlayServices.Current.Show(this, false, 0);
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW);
        if (BuildEnv.isIOS) BGMPlayer.Instance.Stop();
        Manager.ShowInterstitialAd();
    }

    public void LoadResult(string unitId, InterstitialState loadState)
    {
        _requestState = InterstitialReqState.None;
        // Taken out before it is invoked, so a callback that starts another Load keeps its new
        // handler.
        var answer = Interlocked.Exchange(ref _onLoad, null);
        if (!BuildEnv.useInterstitialAd)
        {
            answer?.Invoke(InterstitialState.NotSupportedPlatformError);
            GlobalPopup_0.MessageBox(NotYet, eQTL_POPUP_GOTO.NONE);
            return;
        }
        answer?.Invoke(loadState);
    }

    public void ShowResult(string unitId, InterstitialState showState)
    {
        QRVHandle_0.Resume();
        LoadingOverlayServices.Current.Hide(this);
        // Must come before the callback: OnShowCompleteInterstitial loads the next ad at once, and
        // clearing afterwards would erase ReqLoad and make that load's answer look stale.
        _requestState = InterstitialReqState.None;
        if (BuildEnv.isIOS) BGMPlayer.Instance.PlayChannelBGM();
        if (!BuildEnv.useInterstitialAd)
        {
            GlobalPopup_0.MessageBox(NotYet, eQTL_POPUP_GOTO.NONE);
            return;
        }
        Interlocked.Exchange(ref _onShow, null)?.Invoke(showState);
    }

    /// <summary>Takes an answer of the step the request waits in; a stale one under an overlay ends the show with <c>VerifyError</c>.</summary>
    public bool CatchVerifyCallback(string unitId, InterstitialReqState state)
    {
        // After a load timeout the state is None, so a late load answer fails here and, with no
        // overlay up, is simply dropped.
        if (_requestState == state) return true;
        if (LoadingOverlayServices.Current.IsLoading) ShowResult(unitId, InterstitialState.VerifyError);
        return false;
    }

    /// <summary>
    /// Only two codes keep their own state; the rest become UnkownError.
    /// </summary>
    public static InterstitialState GetShowStateFromBrevantaErrorCode(BrevantaError error) => error.Code switch
    {
        BrevantaError.ErrorCode.MEDIATION_ERROR => InterstitialState.MediationError,
        BrevantaError.ErrorCode.NO_FILL => InterstitialState.NoFill,
        _ => InterstitialState.UnkownError,
    };

    public void SetClientCallbacks()
    {
        var m = Manager;
        m.IALoadCallback = id => { if (CatchVerifyCallback(id, InterstitialReqState.ReqLoad)) LoadResult(id, InterstitialState.Success); };
        m.IAFailedToLoadCallback = (id, e) => { if (CatchVerifyCallback(id, InterstitialReqState.ReqLoad)) LoadResult(id, GetShowStateFromBrevantaErrorCode(e)); };
        m._IACannotCalledToLoadCallback = (id, _) => { if (CatchVerifyCallback(id, InterstitialReqState.ReqLoad)) LoadResult(id, InterstitialState.NotSupportedPlatformError); };
        // Skips the state check, as the show timeout does: a timeout ends the request whatever
        // step is recorded.
        m._IALoadTimeoutCallback = id => LoadResult(id, InterstitialState.MediationError);
        m._IACanNotCalledToShowCallback = id => { if (CatchVerifyCallback(id, InterstitialReqState.ReqShow)) ShowResult(id, InterstitialState.InitializeError); };
        // Opening only checks the step and does not end the show; Success is reported on closing,
        // so the overlay and pause last until then.
        m.IAOpenedCallback = id => CatchVerifyCallback(id, InterstitialReqState.ReqShow);
        m.IAClosedCallback = id => { if (CatchVerifyCallback(id, InterstitialReqState.ReqShow)) ShowResult(id, InterstitialState.Success); };
        m.IAFailedToShowCallback = (id, e) => { if (CatchVerifyCallback(id, InterstitialReqState.ReqShow)) ShowResult(id, GetShowStateFromBrevantaErrorCode(e)); };
        m._IAFailedToShowNotSupportPlatformCallback = id => ShowResult(id, InterstitialState.NotSupportedPlatformError);
        m._IAShowTimeoutCallback = id => ShowResult(id, InterstitialState.MediationError);
    }
}
