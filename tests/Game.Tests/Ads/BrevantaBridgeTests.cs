/*
 * Checks the bridge between the game and the native ad SDK, with ScriptedAdNative in the SDK's
 * place. Getting a feature from Sdk registers its listener with the native side; a test then
 * invokes that listener, on its own thread or another, to play an SDK callback. Background events
 * are raised at once on the calling thread, while the ordinary ones wait in MainThreadQueue for a
 * frame. That queue needs a dispatcher, which Initialize creates, so tests that expect ordinary
 * events call StartCore first. The remaining tests cover missing native parts and the conversion
 * of native objects into records.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ads.Brevanta;
using Matgo.Game.Ads.Brevanta.Feature;
using Matgo.Game.Ads.Brevanta.Internal;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;
using Matgo.Game.Ads.Brevanta.Model;
using Matgo.Game.Ads.Brevanta.Model.Cross;
using Xunit;

namespace Matgo.Tests.Game.Ads;

/// <summary>The ad SDK bridge: the two raises of a native callback, the main-thread queue, the records.</summary>
[Collection(AdsCollection.Name)]
public sealed class BrevantaBridgeTests : AdsTest
{
    /// <summary>
    /// The name the scripted side gives the video ad object, under which it files that object's
    /// listener. Looking it up throws until the video instance has been requested.
    /// </summary>
    private const string VideoListener = "ad:video";

    /// <summary>
    /// Called for its side effect, the dispatcher. The scripted side does not answer by itself, so
    /// the empty callback is enough.
    /// </summary>
    private static void StartCore() => Sdk.GetCoreInstance()!.Initialize("49", new string('a', 32), "AL", _ => { });

    [Fact]
    public void A_callback_before_any_dispatcher_is_raised_at_the_first_frame_after_the_start()
    {
        var video = Sdk.GetRewardedVideoAdInstance()!;
        var seen = new List<string?>();
        video.OnLoaded += (_, e) => seen.Add(e.UnitId);
        // With no dispatcher yet, the raise is kept and not lost: two frames pass without it. The
        // start itself does not raise it either; the first frame afterwards does.
        Native.Listener(VideoListener).Invoke("onRewardedVideoAdLoaded", ["XVKR_V_R"]);
        Frame();
        Frame();
        Assert.Empty(seen);
        StartCore();
        Assert.Empty(seen);
        Frame();
        Assert.Equal(["XVKR_V_R"], seen);
    }

    [Fact]
    public void Two_callbacks_of_a_frame_arrive_next_frame_in_order_after_their_background_raises()
    {
        StartCore();
        Frame();
        var video = Sdk.GetRewardedVideoAdInstance()!;
        var seen = new List<string>();
        var records = new List<object>();
        var mainThread = Environment.CurrentManagedThreadId;
        int? backgroundThread = null;
        video.OnOpened += (s, e) => { seen.Add("opened " + e.UnitId); records.Add(e); };
        video.OnClosed += (_, e) => seen.Add("closed " + e.UnitId);
        // This handler runs inside the native call, on the native thread, and gets the client as
        // its sender.
        video.OnOpenedBackground += (s, e) => { backgroundThread = Environment.CurrentManagedThreadId; seen.Add("opened now"); records.Add(e); Assert.Same(video.client, s); };
        var native = new Thread(() =>
        {
            Native.Listener(VideoListener).Invoke("onRewardedVideoAdOpened", ["u"]);
            Native.Listener(VideoListener).Invoke("onRewardedVideoAdClosed", ["u"]);
        });
        native.Start();
        // Join makes sure the thread has finished before the lists are read, so they need no lock.
        // At that point only the background raise has happened; the two queued ones wait for the
        // frame.
        native.Join();
        Assert.Equal(["opened now"], seen);
        Assert.NotEqual(mainThread, backgroundThread);
        Frame();
        Assert.Equal(["opened now", "opened u", "closed u"], seen);
        // Each raise has a record of its own.
        Assert.NotSame(records[0], records[1]);
    }

    [Fact]
    public void An_action_a_handler_queues_runs_a_frame_later()
    {
        StartCore();
        var video = Sdk.GetRewardedVideoAdInstance()!;
        var seen = new List<int>();
        video.OnOpened += (_, _) =>
        {
            seen.Add(Time.FrameCount);
            // This callback is queued while the queue is being run. It must not join the current
            // batch, or a handler that keeps queueing could hold up the frame; the frame counts
            // recorded here therefore differ by exactly 1.
            Native.Listener(VideoListener).Invoke("onRewardedVideoAdClosed", ["u"]);
        };
        video.OnClosed += (_, _) => seen.Add(Time.FrameCount);
        Native.Listener(VideoListener).Invoke("onRewardedVideoAdOpened", ["u"]);
        Frame();
        Assert.Single(seen);
        Frame();
        Assert.Equal(seen[0] + 1, seen[1]);
    }

    [Fact]
    public void A_throwing_action_spares_the_rest_of_its_batch()
    {
        StartCore();
        var ran = new List<string>();
        MainThreadQueue.executeInUpdate(() => ran.Add("first"));
        // The exception must neither leave Frame nor stop the action behind it: a broken handler
        // would otherwise swallow the close of an ad.
        MainThreadQueue.executeInUpdate(() => throw new InvalidOperationException("a handler broke"));
        MainThreadQueue.executeInUpdate(() => ran.Add("close after it"));
        Frame();
        Assert.Equal(["first", "close after it"], ran);
        // A null action is refused when it is handed in, where the caller can be found, and not
        // later in a frame.
        Assert.Throws<ArgumentNullException>(() => MainThreadQueue.executeInMainThread(null!));
    }

    [Fact]
    public void A_second_start_keeps_one_dispatcher_and_the_answers_come_on_the_native_thread()
    {
        var answers = new List<(bool ok, int thread)>();
        var core = Sdk.GetCoreInstance()!;
        core.Initialize("49", "key", "AL", ok => answers.Add((ok, Environment.CurrentManagedThreadId)));
        var first = MainThreadQueue.Current;
        // The second call reuses the dispatcher, yet it still reaches the SDK: the bridge does not
        // filter repeated starts, as the count of 2 below shows.
        core.Initialize("49", "key", "AL", ok => answers.Add((ok, Environment.CurrentManagedThreadId)));
        Assert.NotNull(first);
        Assert.Same(first, MainThreadQueue.Current);
        Assert.Single(EngineObject.FindObjectsOfType<MainThreadQueue>());
        Assert.Equal(2, Native.Calls.Count(c => c == "initialize"));

        // The scripted side files listeners by interface name, so the second start's listener has
        // replaced the first, and one answer arrives, not two. It is given directly on the native
        // thread without waiting for a frame, so a start callback must not assume the main thread.
        var native = new Thread(() => Native.Listener("com.qjy.brevanta.listener.BrevantaInitializeListener").Invoke("onInitialized", [true]));
        native.Start();
        native.Join();
        Assert.Equal([(true, native.ManagedThreadId)], answers);

        // Nothing is kept: every question goes to the SDK.
        Native.Answers["isInitialize"] = true;
        Assert.True(core.IsInitialized());
        Assert.True(core.IsInitialized());
        Assert.Equal(2, Native.Calls.Count(c => c == "isInitialize"));
    }

    [Fact]
    public void Without_an_activity_the_start_calls_nothing_and_never_answers()
    {
        // The scripted side now answers null for the current activity. The bridge then gives up
        // before calling the SDK and does not report failure, so a caller cannot count on the
        // callback arriving.
        Native.HasActivity = false;
        var answered = false;
        Sdk.GetCoreInstance()!.Initialize("49", "key", "AL", _ => answered = true);
        Assert.DoesNotContain("initialize", Native.Calls);
        Assert.False(answered);
    }

    [Fact]
    public void Without_a_native_side_there_are_no_features()
    {
        // Without a native function the getters return null and do not throw, so callers have to
        // check the result.
        ClientBuilder.Native = null;
        Assert.Null(Sdk.GetCoreInstance());
        Assert.Null(Sdk.GetRewardedVideoAdInstance());
        Assert.Null(Sdk.GetOfferwallAdInstance());
    }

    [Fact]
    public void Unit_status_answers_what_the_sdk_said_on_its_thread()
    {
        var answers = new List<string>();
        Sdk.GetCoreInstance()!.GetUnitStatus("XVKR_V_R", (e, s) => answers.Add($"{e?.Code} {s}"));
        var listener = Native.Listener("com.qjy.brevanta.model.IUnitStatus");
        // Both arguments may be null, and both then print as nothing, which leaves the single
        // space of the format string. In the second call the isLive getter throws: that field
        // falls back to False while isActive is still read. The third maps the native code 6 to
        // NO_FILL.
        listener.Invoke("onResult", [null, null]);
        listener.Invoke("onResult", [null, new ScriptedAdNative.Getters(("isLive", new InvalidOperationException()), ("isActive", true))]);
        listener.Invoke("onResult", [new ScriptedAdNative.Getters(("getCode", 6), ("getDescription", "x"), ("getXb3TraceId", "t")), null]);
        Assert.Equal([" ", " UnitStatus{Live=\"False\", Active=\"True\"}", "NO_FILL "], answers);
    }

    /// <summary>
    /// Pairs the expected text with a function that builds the record from a native call. Getters
    /// throws for a method it was not given, which plays a native object that cannot be read: an
    /// error without getters turns into "parsing error", and a reward with only an amount keeps its
    /// 5 and gets "unableToParse" as type. A null object has fallbacks of its own, such as "no
    /// error info" or amount -1. An unknown code like 42 becomes UNKNOWN_ERROR but keeps its
    /// description.
    /// </summary>
    public static TheoryData<string, Func<NativeCall, string>> Records => new()
    {
        { "BrevantaError {Code=\"UNKNOWN_ERROR\", Description=\"kept\", XB3TraceID=\"t\"}",
            n => Utils.ConvertToBrevantaError(n, new ScriptedAdNative.Getters(("getCode", 42), ("getDescription", "kept"), ("getXb3TraceId", "t"))).ToString() },
        { "BrevantaError {Code=\"UNKNOWN_ERROR\", Description=\"parsing error\", XB3TraceID=\"parsing error\"}",
            n => Utils.ConvertToBrevantaError(n, new ScriptedAdNative.Getters()).ToString() },
        { "BrevantaError {Code=\"UNKNOWN_ERROR\", Description=\"no error info\", XB3TraceID=\"\"}", n => Utils.ConvertToBrevantaError(n, null).ToString() },
        { "BrevantaError {Code=\"NO_FILL\", Description=\"x\", XB3TraceID=\"\"}", _ => new BrevantaError(6, "x").ToString() },
        { "BrevantaError {Code=\"INTERNAL_ERROR\", Description=\"\", XB3TraceID=\"\"}", _ => new BrevantaError(0, null, null).ToString() },
        { "RewardItem{UnitId=\"XVKR_V_GB\", Type=\"nullObject\", Amount=\"-1\"}", n => Utils.ConvertToRewardItem(n, "XVKR_V_GB", null).ToString() },
        { "RewardItem{UnitId=\"u\", Type=\"unableToParse\", Amount=\"5\"}", n => Utils.ConvertToRewardItem(n, "u", new ScriptedAdNative.Getters(("getAmount", 5L))).ToString() },
        { "none", n => Utils.ConvertToUnitStatus(n, null)?.ToString() ?? "none" },
        { "ShowFailure{UnitId=\"u\", Error=\"\"}", _ => new ShowFailure("u", null).ToString() },
        { "LoadFailure{Error=\"BrevantaError {Code=\"NO_FILL\", Description=\"\", XB3TraceID=\"\"}\"}", _ => new LoadFailure("u", new BrevantaError(6, null)).ToString() },
        { "LoadResult{UnitId=\"\"}", _ => new LoadResult(null).ToString() },
        { "InitResult{IsSuccess=\"True\"}", _ => new InitResult(true).ToString() },
        { "BannerCloseResult{BannerType=\"3\"Flag=\"1\"}", _ => new BannerCloseResult(3, 1).ToString() },
        { "BannerFailure{BannerType=\"2\"Error=\"\"}", _ => new BannerFailure(2, null).ToString() },
    };

    /// <summary>
    /// The text is compared character by character, so separators and quotes are part of what is
    /// checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Records))]
    public void Records_convert_without_failing_and_print_their_forms(string expected, Func<NativeCall, string> make) =>
        Assert.Equal(expected, make(Native.Call));

    [Fact]
    public void Interstitial_loads_carry_no_unit_id_and_a_null_reward_item_still_rewards()
    {
        StartCore();
        var seen = new List<string>();
        var interstitial = Sdk.GetInterstitialAdInstance()!;
        interstitial.OnLoaded += (_, e) => seen.Add("loaded " + (e.UnitId ?? "none"));
        interstitial.OnFailedToLoad += (_, e) => seen.Add($"failed '{e.UnitId}' {e.Error!.Code}");
        var video = Sdk.GetRewardedVideoAdInstance()!;
        video.OnRewarded += (_, e) => seen.Add(e.ToString());
        Native.Listener("ad:interstitial").Invoke("onInterstitialAdLoaded", []);
        // The native error is null here, yet the handler still receives an Error, with the code
        // UNKNOWN_ERROR, so it can read the code without a check.
        Native.Listener("ad:interstitial").Invoke("onInterstitialAdFailedToLoad", [null]);
        // A reward whose item is null must still reach the game, as the user has earned it; the
        // record then carries the placeholder type and amount.
        Native.Listener(VideoListener).Invoke("onRewarded", ["XVKR_V_GB", null]);
        Frame();
        Assert.Equal(["loaded none", "failed '' UNKNOWN_ERROR", "RewardItem{UnitId=\"XVKR_V_GB\", Type=\"nullObject\", Amount=\"-1\"}"], seen);
        // The client's text names its class and the Java interface it stands for.
        Assert.Equal("Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop.RewardedVideoAdClient as com.qjy.brevanta.reward.RewardedVideoAdListener", video.client.ToString());
    }

    [Fact]
    public void Offerwall_filters_go_by_name_in_order_and_cross_promotion_only_queues()
    {
        StartCore();
        var offerwall = Sdk.GetOfferwallAdInstance()!;
        offerwall.Show("XVKR_AO");
        offerwall.Show("XVKR_AO", [OfferwallFilterType.CPA, OfferwallFilterType.CPS, OfferwallFilterType.CPA]);
        // The third native argument is the filter list. Without filters it is an empty array and
        // not null; with filters it holds the enum names in the order given, and the repeated CPA
        // is kept.
        Assert.Equal([], (string[])Native.ShowArgs[0][2]!);
        Assert.Equal(["CPA", "CPS", "CPA"], (string[])Native.ShowArgs[1][2]!);

        var cross = Sdk.GetCrossPromotionInstance()!;
        var closed = new List<string>();
        cross.OnClosed += (_, e) => closed.Add($"{e.BannerType} {e.Flag}");
        // Cross promotion has no raise that is seen right away: the event comes with the next
        // frame, carrying the two numbers as banner type and flag.
        Native.Listener("ad:cross").Invoke("onClosed", [3, 1]);
        Assert.Empty(closed);
        Frame();
        Assert.Equal(["3 1"], closed);

        Sdk.GetOptionSetter()!.SetUseOfferwallWarningPopup(true);
        // Setting this option makes no native call of that name.
        Assert.DoesNotContain("setUseOfferwallWarningPopup", Native.Calls);
        // The getter reads the native getNetworkVersion, in the singular, and hands its text on
        // unchanged.
        Native.Answers["getNetworkVersion"] = "v";
        Assert.Equal("v", Sdk.GetOptionGetter()!.GetNetworkVersions());
    }
}
