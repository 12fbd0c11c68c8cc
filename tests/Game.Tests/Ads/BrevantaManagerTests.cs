/*
 * Drives BrevantaManager through a scripted native SDK and a clock that moves only when a test
 * runs frames. The constructor starts the manager and answers its initialisation, then hooks its
 * callbacks to a shared log, so each test begins started and with nothing logged. Tests call the
 * manager, feed native events to its listeners, and compare the log, the state and the tracked ad
 * errors. Log order matters, since many assertions read the last entries.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Model;
using Xunit;
using State = Matgo.Game.Ads.BrevantaManager.BrevantaState;

namespace Matgo.Tests.Game.Ads;

/// <summary>The ad manager on a manual clock over a scripted SDK: states, time-outs, late answers, slots.</summary>
[Collection(AdsCollection.Name)]
public sealed class BrevantaManagerTests : AdsTest
{
    /// <summary>
    /// Callback results in the order they arrived; tests clear it between phases or read it from
    /// the end.
    /// </summary>
    private readonly List<string> _slots = new();
    private readonly BrevantaManager _m;

    /// <summary>
    /// The native answer must follow Initialize, which registers the listener it is sent to, and
    /// the frame must run before the result is asserted. The log is cleared afterwards so that the
    /// start-up entry does not count in the tests.
    /// </summary>
    public BrevantaManagerTests()
    {
        // Errors reads events from this SDK's analytics adapter, so the SDK has to be set up
        // before a test can look for tracked errors.
        AppTrackingSDKManager.Instance.InitAppTrackingSDKManager();
        AppTrackingSDKManager.Instance.SetUserID("7");
        _m = BrevantaManager.Instance!;
        _m.Initialize("7", ok => _slots.Add("started " + ok));
        Native.Listener("com.qjy.brevanta.listener.BrevantaInitializeListener").Invoke("onInitialized", [true]);
        Frame();
        Assert.Equal(["started True"], _slots);
        _slots.Clear();
        Record();
    }

    /// <summary>
    /// Plain assignment replaces an earlier handler, so calling this again after a second start
    /// cannot by itself double the entries. Refusals are logged with the number of the state that
    /// caused them.
    /// </summary>
    private void Record()
    {
        _m.IALoadCallback = id => _slots.Add("IA loaded " + id);
        _m.IAFailedToLoadCallback = (id, e) => _slots.Add($"IA failed {id} {e.Code}");
        _m._IACannotCalledToLoadCallback = (id, s) => _slots.Add($"IA refused {id} {(int)s}");
        _m._IALoadTimeoutCallback = id => _slots.Add("IA load time-out " + id);
        _m._IAShowTimeoutCallback = id => _slots.Add("IA show time-out " + id);
        _m.IAOpenedCallback = id => _slots.Add("IA opened " + id);
        _m.IAClosedCallback = id => _slots.Add("IA closed " + id);
        _m._IACanNotCalledToShowCallback = id => _slots.Add("IA not loaded " + id);
        _m.RVALoadCallback = id => _slots.Add("RV loaded " + id);
        _m._RVACannotCalledToLoadCallback = (id, s) => _slots.Add($"RV refused {id} {(int)s}");
        _m._RVALoadTimeoutCallback = id => _slots.Add("RV load time-out " + id);
        _m.RVAClosedCallback = id => _slots.Add("RV closed " + id);
    }

    /// <summary>
    /// Runs one frame after the native event, so assertions see the manager after it has processed
    /// the answer.
    /// </summary>
    private void Native_(string listener, string method, params object?[] args)
    {
        Native.Listener(listener).Invoke(method, args);
        Frame();
    }

    /// <summary>
    /// Reduces the sent analytics to its ad errors, each as the ad kind and the reason, for
    /// instance "interstitial LOAD_TIME_LIMIT".
    /// </summary>
    private List<string> Errors() => AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKAnalytics>()!.Sent
        .Where(e => e.Name == "ad_error").Select(e => e["which"] + " " + e["what"]).ToList();

    /// <summary>
    /// Runs the same time-out path for both ad kinds; the local functions pick the kind's load
    /// method, state and listener.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_late_answer_after_the_time_out_is_swallowed_and_the_next_load_is_accepted(bool interstitial)
    {
        var (listener, loaded) = interstitial ? ("ad:interstitial", "onInterstitialAdLoaded") : ("ad:video", "onRewardedVideoAdLoaded");
        void Load(string unit) { if (interstitial) _m.LoadInterstitialAd(unit); else _m.LoadRewardedVideoAd(unit); }
        State StateNow() => interstitial ? _m.interstitialState : _m.rewardedVideoState;
        var kind = interstitial ? "IA" : "RV";

        Load("u1");
        // The load limit lies at about 30 seconds: nothing is reported at 29.9, and the time-out
        // has come by 30.1.
        Frames(29.9f);
        Assert.Empty(_slots);
        Frames(0.2f);
        Assert.Equal([$"{kind} load time-out u1"], _slots);
        Assert.Equal(State.LoadTimeout, StateNow());
        // A timed-out load still blocks a new one, because the SDK's answer to it is outstanding;
        // the refusal carries 501.
        Load("u2");
        Assert.Equal($"{kind} refused u2 501", _slots[^1]);

        // The late answer reaches no callback, so the log stays at two entries, but it moves the
        // state to AnsLastLoad, from which u3 may load.
        Native_(listener, loaded, "u1");
        Assert.Equal(State.AnsLastLoad, StateNow());
        Assert.Equal(2, _slots.Count);
        Load("u3");
        Native_(listener, loaded, "u3");
        Assert.Equal($"{kind} loaded u3", _slots[^1]);
        // The interstitial's time-out is tracked as an ad error, while the video's leaves no such
        // event.
        Assert.Equal(interstitial ? ["interstitial LOAD_TIME_LIMIT"] : [], Errors());
    }

    [Fact]
    public void An_interstitial_loading_or_already_loaded_refuses_a_second_load_with_its_state()
    {
        _m.LoadInterstitialAd("u");
        // The first load has had no answer yet, so the second is turned away with 503.
        _m.LoadInterstitialAd("u");
        Assert.Equal(["IA refused u 503"], _slots);
        Native_("ad:interstitial", "onInterstitialAdLoaded");
        Assert.Equal(State.IsLoadComplete, _m.interstitialState);

        _slots.Clear();
        _m.InitInterstitalStatus();
        // With the SDK already holding an ad, the load callback comes without a native event, yet
        // the state stays IsLoading. The second request is therefore refused with 503 as well.
        Native.Answers["ad:interstitial.isLoaded"] = true;
        _m.LoadInterstitialAd("u");
        _m.LoadInterstitialAd("u");
        Assert.Equal(["IA loaded u", "IA refused u 503"], _slots);
        Assert.Equal(State.IsLoading, _m.interstitialState);
    }

    [Fact]
    public void After_the_show_time_out_the_show_s_events_are_ignored_until_the_next_load()
    {
        Native.Answers["ad:interstitial.isLoaded"] = true;
        _m.LoadInterstitialAd("u");
        _m.ShowInterstitialAd();
        // No opened event follows the show, so its time-out has fired by 3.1 seconds.
        Frames(3.1f);
        Assert.Equal(["IA loaded u", "IA show time-out u"], _slots);
        Assert.False(_m.CanInterstitialAdShow());
        // These events belong to the abandoned show; passing them on would report an opening or
        // closing after the caller was already told of the time-out.
        Native_("ad:interstitial", "onInterstitialAdOpened", "u");
        Native_("ad:interstitial", "onInterstitialAdClosed", "u");
        Native_("ad:interstitial", "onInterstitialAdFailedToShow", "u", null);
        Assert.Equal(2, _slots.Count);
        _m.ShowInterstitialAd();
        Assert.Equal("IA not loaded u", _slots[^1]);
        Assert.Equal(["interstitial VIEW_TIME_LIMIT"], Errors());

        // A new load lifts the block. Running four seconds after the close shows that the opened
        // event stopped the show time-out, since no further entry follows "IA closed u".
        _m.LoadInterstitialAd("u");
        _m.ShowInterstitialAd();
        Native_("ad:interstitial", "onInterstitialAdOpened", "u");
        Native_("ad:interstitial", "onInterstitialAdClosed", "u");
        Frames(4);
        Assert.Equal(["IA loaded u", "IA opened u", "IA closed u"], _slots.TakeLast(3));
        Assert.Equal((State.None, ""), (_m.interstitialState, _m.interstitialAdUnitId));
    }

    /// <summary>
    /// An interstitial error is tracked with its place in front, LOAD or VIEW, and a video error
    /// without one. Code 6 becomes NO_FILL; 77 has no name in the enum and stays a number.
    /// </summary>
    [Fact]
    public void Failures_are_reported_by_their_place_and_code_name()
    {
        _m.LoadInterstitialAd("u");
        Native_("ad:interstitial", "onInterstitialAdFailedToLoad", new ScriptedAdNative.Getters(("getCode", 6), ("getDescription", ""), ("getXb3TraceId", "")));
        Assert.Equal(["IA failed u NO_FILL"], _slots);
        Assert.Equal(State.IsLoadFailed, _m.interstitialState);
        _m.ErrorTracking("interstitial", (BrevantaError.ErrorCode)77, BrevantaManager.ERROR_FROM.VIEW);
        _m.RewardedVideoErrorTracking(BrevantaError.ErrorCode.NO_FILL);
        Assert.Equal(["interstitial LOAD_NO_FILL", "interstitial VIEW_77", "video NO_FILL"], Errors());
    }

    /// <summary>
    /// Names match by exact case, so "cpi" is dropped. A number counts when it is a defined kind's
    /// value: "2" becomes CPA, "7" is dropped. Order and duplicates survive, and an empty list
    /// stays empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "CPI", "cpi", "7" }, new[] { "CPI" })]
    [InlineData(new[] { "CPS", "2", "CPS" }, new[] { "CPS", "CPA", "CPS" })]
    [InlineData(new string[0], new string[0])]
    public void Offerwall_filter_names_keep_only_the_kinds(string[] names, string[] sent)
    {
        _m.ShowOfferwallAd(names);
        Assert.Equal(sent, (string[])Native.ShowArgs[^1][2]!);
        Assert.Equal("XVKR_AO", Native.ShowArgs[^1][1]);
    }

    [Fact]
    public void A_second_start_leaves_one_handler_per_event_and_unit_status_needs_live_and_active()
    {
        // The manager is started again and this time told false; a single closed entry below shows
        // that the listeners were not registered twice.
        _m.Initialize("7", _ => { });
        Native.Listener("com.qjy.brevanta.listener.BrevantaInitializeListener").Invoke("onInitialized", [false]);
        Frame();
        Record();
        _m.LoadRewardedVideoAd("XVKR_V_R");
        Native_("ad:video", "onRewardedVideoAdClosed", "XVKR_V_R");
        Assert.Equal(["RV closed XVKR_V_R"], _slots);

        var answers = new List<bool>();
        // An empty unit id is answered false without asking the SDK, which accounts for the first
        // of the three answers.
        _m.RequestUnitStatus("", answers.Add);
        Assert.DoesNotContain("getUnitStatus", Native.Calls);
        _m.RequestUnitStatus("XVKR_V_R", answers.Add);
        // Live but not active counts as false; the next request, with both flags set, gives the
        // only true.
        Native.Listener("com.qjy.brevanta.model.IUnitStatus").Invoke("onResult", [null, new ScriptedAdNative.Getters(("isLive", true), ("isActive", false))]);
        _m.RequestUnitStatus("XVKR_V_R", answers.Add);
        Native.Listener("com.qjy.brevanta.model.IUnitStatus").Invoke("onResult", [null, new ScriptedAdNative.Getters(("isLive", true), ("isActive", true))]);
        Frame();
        Assert.Equal([false, false, true], answers);
    }
}
