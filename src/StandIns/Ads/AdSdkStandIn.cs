using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.StandIns.Ads;

/// <summary>How the ad SDK stand-in reaches the game, its screen and the network's server.</summary>
public sealed class AdSdkOptions
{
    /// <summary>Runs an action on the game's main thread (the placeholders are drawn there).</summary>
    public required Action<Action> PostToMainThread { get; init; }

    /// <summary>The layer the placeholders draw on (above the popups), asked on the main thread.</summary>
    public required Func<Matgo.Engine.Transform> ScreenLayer { get; init; }

    /// <summary>The seconds the stand-in's delays are measured in; a stopwatch when none.</summary>
    public Func<double>? Clock { get; init; }

    /// <summary>Where a granted reward is reported, as the network's server calls back the game's ("http://host:port/ads/reward"); none reports nothing.</summary>
    public string? RewardCallbackUrl { get; init; }

    /// <summary>The install's reward key file (<see cref="AdRewardKeyFile"/>) the callbacks are signed with, as the network shares its key with the game's server; none reports nothing.</summary>
    public string? RewardKeyFile { get; init; }

    public HttpMessageHandler? HttpHandler { get; init; }

    /// <summary>Seconds from a load to its answer.</summary>
    public double LoadSeconds { get; init; } = 0.5;

    /// <summary>Seconds a video plays to its end.</summary>
    public float VideoSeconds { get; init; } = 3;
}

/// <summary>What one ad unit does when loaded and shown.</summary>
public enum AdLoadScript { Fill, NoFill, Late, None }

public enum AdShowScript { Show, Fail, None }

/// <summary>
/// Our native side of the ad SDK on the desktop. It takes the bridge's calls by target and method name
/// with positional arguments and answers on a thread of its own, as the SDK does on a phone: the
/// initialisation, unit statuses, loads after a delay, and shows drawn as our own placeholder cards
/// (a video with a bar and a skip, an interstitial with a close, the offerwall's free-charge card)
/// on the main thread, whose buttons answer from that thread again. A per-unit script gives no fill,
/// a failed show, a late answer (after the game's time-out) or none. A granted reward is also reported
/// to the game's server, keyed by the install's reward key read from its file. Only method names are logged.
/// </summary>
public sealed class AdSdkStandIn : IDisposable
{
    public const string Activity = "desktop-window";
    private const string Core = "com.qjy.brevanta.core.Brevanta", Cross = "com.qjy.brevanta.cp.Cross", Player = "matgo.player.GamePlayer";
    public const int NoFillCode = 6, ShowFailCode = 12;

    private readonly AdSdkOptions options;
    private readonly Func<double> clock;
    private readonly HttpClient? http;
    private readonly object gate = new();
    private readonly List<(double due, Action job)> jobs = new();
    private readonly Dictionary<string, (AdLoadScript load, AdShowScript show)> scripts = new(StringComparer.Ordinal);
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly Thread thread;
    private readonly AutoResetEvent wake = new(false);
    private volatile bool stopped;
    private int running;
    private string tag = "", userId = "";
    private bool initialized;

    public AdSdkStandIn(AdSdkOptions options)
    {
        this.options = options;
        var watch = Stopwatch.StartNew();
        clock = options.Clock ?? (() => watch.Elapsed.TotalSeconds);
        if (options.RewardCallbackUrl != null)
        {
            http = options.HttpHandler != null ? new HttpClient(options.HttpHandler, false) : new HttpClient();
            http.Timeout = TimeSpan.FromSeconds(10);
        }
        thread = new Thread(Loop) { IsBackground = true, Name = "ad SDK stand-in" };
        thread.Start();
    }

    /// <summary>The initialisation answers false.</summary>
    public bool FailInitialize { get; set; }

    /// <summary>The game's player names no activity: the SDK cannot start.</summary>
    public bool NoActivity { get; set; }

    /// <summary>Calls made, by method name only.</summary>
    public ConcurrentQueue<string> CallLog { get; } = new();

    /// <summary>The card now shown, or null.</summary>
    public AdCard? Shown { get; private set; }

    /// <summary>An answer is due (or being made) on the stand-in's thread: a test's clock waits for it.</summary>
    public bool Busy
    {
        get
        {
            var now = clock();
            lock (gate) return running > 0 || jobs.Any(j => j.due <= now);
        }
    }

    public void Script(string unitId, AdLoadScript load, AdShowScript show = AdShowScript.Show)
    {
        lock (gate) scripts[unitId] = (load, show);
    }

    public object? Call(object target, string method, object?[] args)
    {
        CallLog.Enqueue(method);
        return target switch
        {
            Player when method == "currentActivity" => NoActivity ? null : Activity,
            Core => Static(method, args),
            Cross when method == "getCrossPromotionInstance" => new NativeAd(NativeAd.Kind.Cross),
            NativeAd ad => ad.Call(this, method, args),
            INativeValue value => value.Get(method),
            _ => Unknown(method),
        };
    }

    private object? Unknown(string method)
    {
        AppLog.Warning("ad SDK stand-in: unknown method " + method);
        return null;
    }

    private object? Static(string method, object?[] args)
    {
        switch (method)
        {
            case "initialize":
                var ok = !FailInitialize && args.Length > 4 && args[2] is string key && IsSecret(key) && args[1] is string { Length: > 0 };
                lock (gate)
                {
                    tag = args.Length > 3 ? args[3] as string ?? "" : "";
                    initialized = ok;
                }
                Later(0, () => (args[4] as INativeProxy)?.Invoke("onInitialized", [ok]));
                return null;
            case "isInitialize": lock (gate) return initialized;
            case "setUserId": lock (gate) userId = args.Length > 0 ? args[0] as string ?? "" : ""; return true;
            case "getUnitStatus":
                Later(0, () => (args.Length > 1 ? args[1] as INativeProxy : null)?.Invoke("onResult", [null, new NativeValue(("isLive", true), ("isActive", true))]));
                return null;
            case "getRewardedVideoAdInstance": return new NativeAd(NativeAd.Kind.Video);
            case "getInterstitialAdInstance": return new NativeAd(NativeAd.Kind.Interstitial);
            case "getOfferwallAdInstance": return new NativeAd(NativeAd.Kind.Offerwall);
            case "getOptionSetterInstance": return new NativeAd(NativeAd.Kind.Options);
            case "getNetworkVersion": return "stand-in:1";
            default: return Unknown(method);
        }
    }

    /// <summary>A media secret as the SDK takes it: 32 hexadecimal digits.</summary>
    private static bool IsSecret(string key) => key.Length == 32 && key.All(Uri.IsHexDigit);

    private (AdLoadScript load, AdShowScript show) ScriptOf(string unit)
    {
        lock (gate) return scripts.TryGetValue(unit, out var s) ? s : (AdLoadScript.Fill, AdShowScript.Show);
    }

    internal void Load(NativeAd ad, string unit)
    {
        var (load, _) = ScriptOf(unit);
        void Answer(bool fill)
        {
            if (fill)
            {
                lock (gate) loaded.Add(unit);
                ad.Tell(ad.kind == NativeAd.Kind.Video ? "onRewardedVideoAdLoaded" : "onInterstitialAdLoaded", ad.kind == NativeAd.Kind.Video ? [unit] : []);
            }
            else if (ad.kind == NativeAd.Kind.Video) ad.Tell("onRewardedVideoAdFailedToLoad", [unit, Error(NoFillCode, "no fill")]);
            else ad.Tell("onInterstitialAdFailedToLoad", [Error(NoFillCode, "no fill")]);
        }
        switch (load)
        {
            case AdLoadScript.Fill: Later(options.LoadSeconds, () => Answer(true)); break;
            case AdLoadScript.NoFill: Later(options.LoadSeconds, () => Answer(false)); break;
            // Past the game's 30-second load time-out.
            case AdLoadScript.Late: Later(31, () => Answer(true)); break;
        }
    }

    internal bool IsLoaded(string unit)
    {
        lock (gate) return loaded.Contains(unit);
    }

    internal bool Show(NativeAd ad, string unit, string[] filters)
    {
        var (_, show) = ScriptOf(unit);
        if (show == AdShowScript.None) return true;
        lock (gate) loaded.Remove(unit);
        if (show == AdShowScript.Fail)
        {
            var failed = ad.kind switch { NativeAd.Kind.Video => "onRewardedVideoAdFailedToShow", NativeAd.Kind.Interstitial => "onInterstitialAdFailedToShow", _ => "onOfferwallAdFailedToShow" };
            Later(0, () => ad.Tell(failed, [unit, Error(ShowFailCode, "show failed")]));
            return false;
        }
        options.PostToMainThread(() =>
        {
            Shown = AdCard.Open(options.ScreenLayer(), ad.kind, unit, filters, options.VideoSeconds, end => Later(0, () => Closed(ad, unit, end)));
            Later(0, () => ad.Tell(ad.kind switch { NativeAd.Kind.Video => "onRewardedVideoAdOpened", NativeAd.Kind.Interstitial => "onInterstitialAdOpened", _ => "onOfferwallAdOpened" }, [unit]));
        });
        return true;
    }

    private const int ShowShowFailCode = ShowFailCode;

    // Called on the stand-in's thread once the card is gone: a video watched to its end is rewarded first.
    private void Closed(NativeAd ad, string unit, bool watched)
    {
        Shown = null;
        switch (ad.kind)
        {
            case NativeAd.Kind.Video:
                if (watched)
                {
                    ad.Tell("onRewarded", [unit, new NativeValue(("getType", "video"), ("getAmount", 1L))]);
                    ReportReward(unit);
                }
                ad.Tell("onRewardedVideoAdClosed", [unit]);
                break;
            case NativeAd.Kind.Interstitial: ad.Tell("onInterstitialAdClosed", [unit]); break;
            default: ad.Tell("onOfferwallAdClosed", [unit]); break;
        }
    }

    private void ReportReward(string unit)
    {
        if (http == null || options.RewardCallbackUrl == null) return;
        var key = options.RewardKeyFile is { } file ? AdRewardKeyFile.KeyAt(file) : "";
        if (key.Length == 0)
        {
            AppLog.Warning("ad SDK stand-in: no reward key, the reward is not reported");
            return;
        }
        string user, callbackTag;
        lock (gate) (user, callbackTag) = (userId, tag);
        var body = Json.Serialize(new JsonDictionary
        {
            ["callback_id"] = Guid.NewGuid().ToString("N"), ["user_id"] = user, ["unit_id"] = unit, ["tag"] = callbackTag,
        });
        using var request = new HttpRequestMessage(HttpMethod.Post, options.RewardCallbackUrl) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        request.Headers.Add("X-Reward-Key", key);
        try
        {
            using var answer = http.Send(request);
            if (!answer.IsSuccessStatusCode) AppLog.Warning("ad SDK stand-in: the reward callback was refused");
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { AppLog.Warning("ad SDK stand-in: the reward callback failed"); }
    }

    private static NativeValue Error(int code, string description) =>
        new(("getCode", code), ("getDescription", description), ("getXb3TraceId", "stand-in"));

    private void Later(double seconds, Action job)
    {
        lock (gate) jobs.Add((clock() + seconds, job));
        wake.Set();
    }

    private void Loop()
    {
        while (!stopped)
        {
            Action? job = null;
            lock (gate)
            {
                // Polled every few milliseconds beside the player's frames: a plain search, no closure a turn.
                var now = clock();
                int i = 0;
                while (i < jobs.Count && jobs[i].due > now) i++;
                if (i < jobs.Count)
                {
                    job = jobs[i].job;
                    jobs.RemoveAt(i);
                    running++;
                }
            }
            if (job == null)
            {
                wake.WaitOne(5);
                continue;
            }
            try { job(); }
            catch (Exception e) { AppLog.Error("ad SDK stand-in: a callback failed: " + e.Message); }
            finally { lock (gate) running--; }
        }
    }

    public void Dispose()
    {
        stopped = true;
        wake.Set();
        thread.Join(TimeSpan.FromSeconds(5));
        wake.Dispose();
        http?.Dispose();
    }

    /// <summary>A value object of the SDK (an error, a reward item, a unit status) answering its getters.</summary>
    internal interface INativeValue
    {
        object? Get(string method);
    }

    internal sealed class NativeValue(params (string method, object? value)[] values) : INativeValue
    {
        public object? Get(string method)
        {
            foreach (var (m, v) in values)
                if (m == method) return v;
            throw new MissingMethodException("no getter " + method);
        }
    }

    /// <summary>One of the SDK's ad objects with the listener the bridge set on it.</summary>
    internal sealed class NativeAd(NativeAd.Kind kind)
    {
        public enum Kind { Video, Interstitial, Offerwall, Cross, Options }

        public readonly Kind kind = kind;
        private INativeProxy? listener;
        private string unit = "";

        public void Tell(string method, object?[] args) => Volatile.Read(ref listener)?.Invoke(method, args);

        public object? Call(AdSdkStandIn sdk, string method, object?[] args)
        {
            string Text(int i) => i < args.Length ? Convert.ToString(args[i], CultureInfo.InvariantCulture) ?? "" : "";
            switch (method)
            {
                case "setRewardedVideoAdListener":
                case "setInterstitialAdListener":
                case "setOfferwallAdListener":
                case "setCrossPromotionListener":
                    Volatile.Write(ref listener, args.Length > 0 ? args[0] as INativeProxy : null);
                    return null;
                case "load":
                    unit = Text(0);
                    sdk.Load(this, unit);
                    return null;
                case "isLoaded": return sdk.IsLoaded(Text(0));
                case "show" when kind == Kind.Offerwall: return sdk.Show(this, Text(1), args.Length > 2 && args[2] is string[] f ? f : []);
                case "show": return sdk.IsLoaded(unit) && sdk.Show(this, unit, []);
                default: return null;
            }
        }
    }
}
