/*
 * Sits between the ad SDK's feature objects and the three ad flows. Initialize clears and refills
 * the callback slots, starts the SDK, and fetches the ad objects and hooks their events once the
 * answer is in; until then requests end in the refusal slots. A load or show then runs from a
 * public method to the SDK, and its result returns through a private handler that checks the
 * state, stops the timer and calls a slot. The state fields and timers are shared between these
 * steps, so their order matters.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ads.Brevanta;
using Matgo.Game.Ads.Brevanta.Feature;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads;

/// <summary>
/// The one way the game talks to the ad SDK: starts it for the signed-in player, keeps one load state
/// per ad kind, guards loads (30 s) and interstitial shows (3 s) with time-outs, swallows answers that
/// come after a time-out, reports interstitial failures, and hands every SDK event to one slot that
/// the three ad flows fill. Main thread; the SDK's two unqueued answers are moved to it first.
/// </summary>
public sealed class BrevantaManager : QTL.SingletonMono<BrevantaManager>
{
    /// <summary>
    /// LoadTimeout means an answer is still owed by an abandoned load; AnsLastLoad means that
    /// answer has come and been dropped, so loading is allowed again. ShowTimeout makes show events
    /// and further shows be refused until a new load or a reset changes the state.
    /// </summary>
    public enum BrevantaState
    {
        None = 0, LoadAll = 500, LoadTimeout = 501, AnsLastLoad = 502, IsLoading = 503, IsLoadComplete = 504, IsLoadFailed = 505, ShowTimeout = 506,
    }

    /// <summary>
    /// The names become part of the reported text, so renaming one changes the reports; NONE adds
    /// no prefix.
    /// </summary>
    public enum ERROR_FROM { NONE = 0, LOAD = 1, VIEW = 2 }

    public const string OfferwallUnitId = QTL_Environment.Offerwall_UnitId;

    private Brevanta.Feature.Core? core;
    private RewardedVideoAd? rewardedVideoAd;
    private InterstitialAd? interstitialAd;
    private OfferwallAd? offerwallAd;

    /// <summary>
    /// Set when a load is accepted and emptied by the Init methods; an empty id makes the can-show
    /// checks answer false.
    /// </summary>
    public string interstitialAdUnitId = "", rewardedVideoAdUnitId = "";
    public BrevantaState interstitialState, rewardedVideoState;

    private readonly WaitForSeconds loadWait = new(30), interstitialShowWait = new(3);
    /// <summary>
    /// Null when no timer runs. Each Start method stops the earlier timer first, so a kind has at
    /// most one of each.
    /// </summary>
    private Routine? iaLoadTimeoutChecker, iaShowTimeoutChecker, rvaLoadTimeoutChecker;

    /// <summary>
    /// In these slots a leading underscore marks calls raised by the manager's own checks and
    /// timers instead of by an SDK event.
    /// </summary>
    public Action<string>? IALoadCallback, _IALoadTimeoutCallback, _IAShowTimeoutCallback, IAOpenedCallback, IAClosedCallback,
        _IACanNotCalledToShowCallback, _IAFailedToShowNotSupportPlatformCallback;
    public Action<string, BrevantaError>? IAFailedToLoadCallback, IAFailedToShowCallback;
    /// <summary>
    /// Gets the refused unit id and the state at that moment, so the flow can tell a running load
    /// from a timed-out one.
    /// </summary>
    public Action<string, BrevantaState>? _IACannotCalledToLoadCallback, _RVACannotCalledToLoadCallback;
    public Action<string>? RVALoadCallback, _RVALoadTimeoutCallback, RVAClosedCallback, _RVACanNotCalledToShowCallback, _RVAFailedToShowNotSupportPlatformCallback;
    public Action<string, BrevantaError>? RVAFailedToLoadCallback, RVAFailedToShowCallback;
    public Action? RVAOpenedCallback, RVARewardedCallback, OAOpenedCallback, OAClosedCallback, OAFailedToShowNotSupportPlatformCallback;
    public Action<BrevantaError>? OAFailedToShowCallback;

    /// <summary>Starts the SDK for the player; the callback gets whether it started, on the main thread.</summary>
    public void Initialize(string userId, Action<bool> callback)
    {
        // Dropping the ad objects first makes each load or show requested during a restart take
        // its refusal path.
        core = null;
        rewardedVideoAd = null;
        interstitialAd = null;
        offerwallAd = null;
        ClearSlots();
        // A request made before the SDK answers is refused through the flows' own slots (the ad
        // objects are still empty), so it ends instead of waiting under its overlay for ever.
        RegisterFlows();
        // The answer comes on the SDK's thread and is moved here through the dispatcher.
        QTL.Dispatcher.SafeCreate();
        core = Sdk.GetCoreInstance();
        if (core == null)
        {
            // No ad SDK in this build: nothing to start, and every ad answers "not supported".
            OnInitialized(userId, true, callback);
            return;
        }
        var env = QTL_Environment.Instance;
        core.Initialize(env.GetBrevantaMediaId(), env.GetBrevantaSecretKey(), env.GetBrevantaCallbackTag(),
            ok => QTL.Dispatcher.InvokeAsync(() => OnInitialized(userId, ok, callback)));
    }

    /// <summary>
    /// Runs for a failed start too: ok is handed to the callback and does not decide whether the
    /// events are hooked. Without an SDK the three objects are null and each block below is
    /// skipped.
    /// </summary>
    private void OnInitialized(string userId, bool ok, Action<bool> callback)
    {
        rewardedVideoAd = Sdk.GetRewardedVideoAdInstance();
        offerwallAd = Sdk.GetOfferwallAdInstance();
        interstitialAd = Sdk.GetInterstitialAdInstance();
        if (rewardedVideoAd is { } rv)
        {
            // Removing before adding keeps one subscription when Initialize runs again on the same
            // singleton; otherwise one event would be handled twice. Removing a handler that was
            // not there does nothing.
            rv.OnLoaded -= OnRVLoaded; rv.OnLoaded += OnRVLoaded;
            rv.OnFailedToLoad -= OnRVFailedToLoad; rv.OnFailedToLoad += OnRVFailedToLoad;
            rv.OnOpened -= OnRVOpened; rv.OnOpened += OnRVOpened;
            rv.OnClosed -= OnRVClosed; rv.OnClosed += OnRVClosed;
            rv.OnRewarded -= OnRVRewarded; rv.OnRewarded += OnRVRewarded;
            rv.OnFailedToShow -= OnRVFailedToShow; rv.OnFailedToShow += OnRVFailedToShow;
        }
        if (interstitialAd is { } ia)
        {
            ia.OnLoaded -= OnIALoaded; ia.OnLoaded += OnIALoaded;
            ia.OnFailedToLoad -= OnIAFailedToLoad; ia.OnFailedToLoad += OnIAFailedToLoad;
            ia.OnOpened -= OnIAOpened; ia.OnOpened += OnIAOpened;
            ia.OnClosed -= OnIAClosed; ia.OnClosed += OnIAClosed;
            ia.OnFailedToShow -= OnIAFailedToShow; ia.OnFailedToShow += OnIAFailedToShow;
        }
        if (offerwallAd is { } ow)
        {
            ow.OnOpened -= OnOAOpened; ow.OnOpened += OnOAOpened;
            ow.OnClosed -= OnOAClosed; ow.OnClosed += OnOAClosed;
            ow.OnFailedToShow -= OnOAFailedToShow; ow.OnFailedToShow += OnOAFailedToShow;
        }
        // The player is named to the SDK before the callback lets the game go on; core is null in
        // a build without the SDK.
        core?.SetUserId(userId);
        RegisterFlows();
        callback(ok);
    }

    private static void RegisterFlows()
    {
        QTL_RewardedVideo.Instance.SetClientCallbacks();
        QTL_Offerwall.Instance.SetClientCallbacks();
        QTL_Interstitial.Instance.SetClientCallbacks();
    }

    /// <summary>
    /// Slots left from an earlier start must go, or their old targets would still be called.
    /// </summary>
    private void ClearSlots()
    {
        IALoadCallback = _IALoadTimeoutCallback = _IAShowTimeoutCallback = IAOpenedCallback = IAClosedCallback = null;
        _IACanNotCalledToShowCallback = _IAFailedToShowNotSupportPlatformCallback = null;
        IAFailedToLoadCallback = IAFailedToShowCallback = null;
        _IACannotCalledToLoadCallback = _RVACannotCalledToLoadCallback = null;
        RVALoadCallback = _RVALoadTimeoutCallback = RVAClosedCallback = _RVACanNotCalledToShowCallback = _RVAFailedToShowNotSupportPlatformCallback = null;
        RVAFailedToLoadCallback = RVAFailedToShowCallback = null;
        RVAOpenedCallback = RVARewardedCallback = OAOpenedCallback = OAClosedCallback = OAFailedToShowNotSupportPlatformCallback = null;
        OAFailedToShowCallback = null;
    }

    // ----- interstitial -----

    public void LoadInterstitialAd(string unitId)
    {
        // A load is refused while one runs or while a timed-out one still owes its answer, since
        // nothing in an interstitial answer tells which load it belongs to. The refusal leaves id
        // and state alone.
        if (interstitialAd == null || interstitialState is BrevantaState.LoadTimeout or BrevantaState.IsLoading)
        {
            _IACannotCalledToLoadCallback?.Invoke(unitId, interstitialState);
            return;
        }
        interstitialAdUnitId = unitId;
        interstitialState = BrevantaState.IsLoading;
        // An ad the SDK already holds is answered within this call, with no new load and no timer.
        if (interstitialAd.IsLoaded(unitId))
        {
            IALoadCallback?.Invoke(unitId);
            return;
        }
        // From here one of three things ends the wait: the loaded event, the failed event or the
        // 30 s timer.
        interstitialAd.Load(unitId);
        StartInterstitalLoadTimeoutChecker();
    }

    /// <summary>
    /// Needs an SDK object, an accepted unit id, a loaded ad and no show that has timed out; the
    /// SDK is not asked when the id is empty.
    /// </summary>
    public bool CanInterstitialAdShow() =>
        interstitialAd != null && interstitialAdUnitId.Length > 0 && interstitialAd.IsLoaded(interstitialAdUnitId) && interstitialState != BrevantaState.ShowTimeout;

    public void ShowInterstitialAd()
    {
        // A missing SDK and an ad that is not ready go to different slots, so this test has to
        // come before the readiness one.
        if (interstitialAd == null)
        {
            _IAFailedToShowNotSupportPlatformCallback?.Invoke(interstitialAdUnitId);
            return;
        }
        if (!CanInterstitialAdShow())
        {
            _IACanNotCalledToShowCallback?.Invoke(interstitialAdUnitId);
            return;
        }
        // The result is taken from the opened, closed or failed event, or from the 3 s timer if
        // none of them comes.
        interstitialAd.Show();
        StartInterstitalShowTimeoutChecker();
    }

    /// <summary>
    /// Decides whether a load answer still counts, and changes the state as it does, so call it
    /// once per answer. Load at 0 s, time-out at 30 s, answer at 42 s: LoadTimeout becomes
    /// AnsLastLoad and the result is false, so the answer is dropped but the next load is accepted.
    /// </summary>
    public bool VerifyInterstitalStateFromLoad()
    {
        if (interstitialState != BrevantaState.LoadTimeout) return true;
        interstitialState = BrevantaState.AnsLastLoad;
        return false;
    }

    /// <summary>
    /// Unlike the load check this leaves the state as it is, so a late open and the close after it
    /// are both dropped.
    /// </summary>
    public bool VerifyInterstitalStateFromShow() => interstitialState != BrevantaState.ShowTimeout;

    private void OnIALoaded(object? sender, LoadResult e)
    {
        if (!VerifyInterstitalStateFromLoad()) return;
        StopInterstitalLoadTimeoutChecker();
        interstitialState = BrevantaState.IsLoadComplete;
        // The stored id is passed on, because the native loaded callback for interstitials carries
        // none.
        IALoadCallback?.Invoke(interstitialAdUnitId);
    }

    private void OnIAFailedToLoad(object? sender, LoadFailure e)
    {
        // Comes before the report, so a load already reported as TIME_LIMIT is not reported a
        // second time when its failure arrives late.
        if (!VerifyInterstitalStateFromLoad()) return;
        // A missing error becomes UNKNOWN_ERROR, so the flow gets a non-null error.
        var error = e.Error ?? new BrevantaError(-1, "");
        InterstitialErrorTracking(error.Code, ERROR_FROM.LOAD);
        StopInterstitalLoadTimeoutChecker();
        interstitialState = BrevantaState.IsLoadFailed;
        IAFailedToLoadCallback?.Invoke(interstitialAdUnitId, error);
    }

    private void OnIAOpened(object? sender, ShowResult e)
    {
        if (!VerifyInterstitalStateFromShow()) return;
        // The 3 s limit covers the wait for the ad to appear, not the time it stays on screen.
        StopInterstitalShowTimeoutChecker();
        IAOpenedCallback?.Invoke(interstitialAdUnitId);
    }

    private void OnIAClosed(object? sender, ShowResult e)
    {
        if (!VerifyInterstitalStateFromShow()) return;
        // Needed for a close that arrives with no opened event before it; otherwise the timer
        // would fire after the ad had gone.
        StopInterstitalShowTimeoutChecker();
        // Reset before the flow hears of the close: the next ad it preloads there must stay loaded.
        var unitId = interstitialAdUnitId;
        // Empties the stored id, which is why it was copied first.
        InitInterstitalStatus();
        IAClosedCallback?.Invoke(unitId);
    }

    private void OnIAFailedToShow(object? sender, ShowFailure e)
    {
        if (!VerifyInterstitalStateFromShow()) return;
        var error = e.Error ?? new BrevantaError(-1, "");
        InterstitialErrorTracking(error.Code, ERROR_FROM.VIEW);
        StopInterstitalShowTimeoutChecker();
        IAFailedToShowCallback?.Invoke(interstitialAdUnitId, error);
    }

    /// <summary>
    /// Also ends a LoadTimeout or ShowTimeout, after which an answer still on its way would be
    /// taken as current.
    /// </summary>
    public void InitInterstitalStatus()
    {
        interstitialAdUnitId = "";
        interstitialState = BrevantaState.None;
    }

    public void StartInterstitalLoadTimeoutChecker()
    {
        StopInterstitalLoadTimeoutChecker();
        iaLoadTimeoutChecker = StartRoutine(InterstitalLoadTimeout());
    }

    public void StopInterstitalLoadTimeoutChecker()
    {
        // Called with null when no timer runs, as on the first start.
        StopRoutine(iaLoadTimeoutChecker);
        iaLoadTimeoutChecker = null;
    }

    private IEnumerator InterstitalLoadTimeout()
    {
        yield return loadWait;
        // Set before the slot is called: a load the flow asks for inside that callback is refused,
        // as the old answer is still owed.
        interstitialState = BrevantaState.LoadTimeout;
        InterstitialErrorTracking(BrevantaError.ErrorCode.TIME_LIMIT, ERROR_FROM.LOAD);
        // The routine is about to end by itself, so its handle is dropped here and a timer started
        // from the callback is not overwritten.
        iaLoadTimeoutChecker = null;
        _IALoadTimeoutCallback?.Invoke(interstitialAdUnitId);
    }

    public void StartInterstitalShowTimeoutChecker()
    {
        StopInterstitalShowTimeoutChecker();
        iaShowTimeoutChecker = StartRoutine(InterstitalShowTimeout());
    }

    public void StopInterstitalShowTimeoutChecker()
    {
        StopRoutine(iaShowTimeoutChecker);
        iaShowTimeoutChecker = null;
    }

    /// <summary>
    /// Fires when neither opened, closed nor failed came within 3 s. The failure is reported as
    /// VIEW_TIME_LIMIT and the flow is released; show events after this are ignored.
    /// </summary>
    private IEnumerator InterstitalShowTimeout()
    {
        yield return interstitialShowWait;
        interstitialState = BrevantaState.ShowTimeout;
        InterstitialErrorTracking(BrevantaError.ErrorCode.TIME_LIMIT, ERROR_FROM.VIEW);
        iaShowTimeoutChecker = null;
        _IAShowTimeoutCallback?.Invoke(interstitialAdUnitId);
    }

    // ----- rewarded video -----

    public void LoadRewardedVideoAd(string unitId)
    {
        // Refuses on LoadAll or LoadTimeout. IsLoading is not tested, and this method does not set
        // it, so a second load during a first one is accepted, replaces the id and restarts the 30
        // s.
        if (rewardedVideoAd == null || rewardedVideoState is BrevantaState.LoadAll or BrevantaState.LoadTimeout)
        {
            _RVACannotCalledToLoadCallback?.Invoke(unitId, rewardedVideoState);
            return;
        }
        rewardedVideoAdUnitId = unitId;
        rewardedVideoAd.Load(unitId);
        StartRewardedVideoLoadTimeoutChecker();
    }

    /// <summary>
    /// Takes the id from the caller, so a flow can ask about a unit other than the one loaded last.
    /// </summary>
    public bool CanRewardedVideoAdShow(string unitId) => rewardedVideoAd != null && unitId.Length > 0 && rewardedVideoAd.IsLoaded(unitId);

    public void ShowRewardedVideoAd()
    {
        if (rewardedVideoAd == null)
        {
            _RVAFailedToShowNotSupportPlatformCallback?.Invoke(rewardedVideoAdUnitId);
            return;
        }
        if (!CanRewardedVideoAdShow(rewardedVideoAdUnitId))
        {
            _RVACanNotCalledToShowCallback?.Invoke(rewardedVideoAdUnitId);
            return;
        }
        // No show timer is started for videos; the flow hears of the result through the opened,
        // rewarded, closed and failed events.
        rewardedVideoAd.Show();
    }

    /// <summary>
    /// Same duty as the interstitial check, with one more case: under LoadAll one answer is dropped
    /// and the state returns to None. Each blocked state absorbs a single answer, so this too must
    /// run once per answer.
    /// </summary>
    public bool VerifyRewardedVideoStateFromLoad()
    {
        switch (rewardedVideoState)
        {
            case BrevantaState.LoadAll: rewardedVideoState = BrevantaState.None; return false;
            case BrevantaState.LoadTimeout: rewardedVideoState = BrevantaState.AnsLastLoad; return false;
            default: return true;
        }
    }

    private void OnRVLoaded(object? sender, LoadResult e)
    {
        if (!VerifyRewardedVideoStateFromLoad()) return;
        StopRewardedVideoLoadTimeoutChecker();
        // The id passed is that of the last accepted load, not the one in the event.
        RVALoadCallback?.Invoke(rewardedVideoAdUnitId);
    }

    private void OnRVFailedToLoad(object? sender, LoadFailure e)
    {
        if (!VerifyRewardedVideoStateFromLoad()) return;
        StopRewardedVideoLoadTimeoutChecker();
        // No report is sent from here, unlike for interstitials; RewardedVideoErrorTracking is
        // there for callers to do it.
        RVAFailedToLoadCallback?.Invoke(rewardedVideoAdUnitId, e.Error ?? new BrevantaError(-1, ""));
    }

    private void OnRVOpened(object? sender, ShowResult e) => RVAOpenedCallback?.Invoke();

    /// <summary>
    /// Tells the flow that a reward was earned; the item's type and amount are not passed on.
    /// </summary>
    private void OnRVRewarded(object? sender, RewardItem e) => RVARewardedCallback?.Invoke();

    private void OnRVFailedToShow(object? sender, ShowFailure e) => RVAFailedToShowCallback?.Invoke(rewardedVideoAdUnitId, e.Error ?? new BrevantaError(-1, ""));

    private void OnRVClosed(object? sender, ShowResult e)
    {
        RVAClosedCallback?.Invoke(rewardedVideoAdUnitId);
        InitRewardedVideoStatus();
    }

    public void InitRewardedVideoStatus()
    {
        rewardedVideoAdUnitId = "";
        rewardedVideoState = BrevantaState.None;
    }

    public void StartRewardedVideoLoadTimeoutChecker()
    {
        StopRewardedVideoLoadTimeoutChecker();
        rvaLoadTimeoutChecker = StartRoutine(RewardedVideoLoadTimeout());
    }

    public void StopRewardedVideoLoadTimeoutChecker()
    {
        StopRoutine(rvaLoadTimeoutChecker);
        rvaLoadTimeoutChecker = null;
    }

    /// <summary>
    /// Follows the interstitial load timer, but sends no error report before calling the slot.
    /// </summary>
    private IEnumerator RewardedVideoLoadTimeout()
    {
        yield return loadWait;
        rewardedVideoState = BrevantaState.LoadTimeout;
        rvaLoadTimeoutChecker = null;
        _RVALoadTimeoutCallback?.Invoke(rewardedVideoAdUnitId);
    }

    // ----- unit status and offerwall -----

    /// <summary>True only when the SDK reports the unit live and active; answered on the main thread.</summary>
    public void RequestUnitStatus(string unitId, Action<bool> callback)
    {
        // Answers false within the call itself when there is no id to ask about or no SDK core.
        if (string.IsNullOrEmpty(unitId) || core == null)
        {
            callback(false);
            return;
        }
        // The SDK answers on its own thread, hence the dispatcher. No error with live true and
        // active false gives false, as does a null status.
        core.GetUnitStatus(unitId, (error, status) =>
            QTL.Dispatcher.InvokeAsync(() => callback(error == null && status is { Live: true, Active: true })));
    }

    /// <summary>
    /// The offerwall has no load step, state or timer here: the request goes straight to the SDK
    /// and the events tell the rest.
    /// </summary>
    public void ShowOfferwallAd()
    {
        if (offerwallAd == null)
        {
            OAFailedToShowNotSupportPlatformCallback?.Invoke();
            return;
        }
        offerwallAd.Show(OfferwallUnitId);
    }

    /// <summary>The offerwall narrowed to the named kinds; names of no kind (any case but the exact one, other numbers) are skipped.</summary>
    public void ShowOfferwallAd(string[] filters)
    {
        if (offerwallAd == null)
        {
            OAFailedToShowNotSupportPlatformCallback?.Invoke();
            return;
        }
        // Names that match no kind are dropped, so the SDK may be handed an empty filter list.
        offerwallAd.Show(OfferwallUnitId, FilterKinds(filters));
    }

    /// <summary>
    /// Keeps order and duplicates. CPI, cpa, 7, 1 gives CPI, CPI: cpa differs in case, 7 parses as
    /// a number but is no defined kind, and 1 is the number of CPI. The nullable cast lets a
    /// rejected name become null, which OfType then drops.
    /// </summary>
    public static OfferwallFilterType[] FilterKinds(IEnumerable<string> names) =>
        names.Select(n => Enum.TryParse<OfferwallFilterType>(n, false, out var k) && Enum.IsDefined(k) ? k : (OfferwallFilterType?)null)
            .OfType<OfferwallFilterType>().ToArray();

    private void OnOAOpened(object? sender, ShowResult e) => OAOpenedCallback?.Invoke();
    private void OnOAClosed(object? sender, ShowResult e) => OAClosedCallback?.Invoke();
    /// <summary>
    /// Replaces a missing error with UNKNOWN_ERROR so the slot gets a non-null one.
    /// </summary>
    private void OnOAFailedToShow(object? sender, ShowFailure e) => OAFailedToShowCallback?.Invoke(e.Error ?? new BrevantaError(-1, ""));

    // ----- error reports -----

    public void InterstitialErrorTracking(BrevantaError.ErrorCode code, ERROR_FROM from) => ErrorTracking("interstitial", code, from);
    /// <summary>
    /// Passes NONE, so the report holds the bare code name, such as NO_FILL.
    /// </summary>
    public void RewardedVideoErrorTracking(BrevantaError.ErrorCode code) => ErrorTracking("video", code, ERROR_FROM.NONE);
    public void OfferwallErrorTracking(BrevantaError.ErrorCode code) => ErrorTracking("offerwall", code, ERROR_FROM.NONE);

    /// <summary>
    /// Builds the reported text: NO_FILL from LOAD gives LOAD_NO_FILL. A value outside the enum,
    /// say 99, is written as its number, giving LOAD_99; the invariant culture keeps that text the
    /// same in each locale.
    /// </summary>
    public void ErrorTracking(string which, BrevantaError.ErrorCode code, ERROR_FROM from)
    {
        var name = Enum.IsDefined(code) ? code.ToString() : ((int)code).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ErrorTracking(which, from == ERROR_FROM.NONE ? name : $"{from}_{name}");
    }

    /// <summary>
    /// The other tracking methods end here, where one AD_ERROR event is sent with the ad kind and
    /// the text as its two fields.
    /// </summary>
    public void ErrorTracking(string which, string what) =>
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.AD_ERROR, new Dictionary<string, string> { ["which"] = which, ["what"] = what });
}
