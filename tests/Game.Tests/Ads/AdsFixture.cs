using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Xunit;

namespace Matgo.Tests.Game.Ads;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AdsCollection
{
    public const string Name = "Ads";
}

/// <summary>
/// A native ad side for tests: it records each call as "method" (with its target's name), hands out
/// one object per ad kind, keeps the listeners it is given and answers getters from a table. The test
/// calls the listeners back itself, from whatever thread it wants.
/// </summary>
public sealed class ScriptedAdNative
{
    public const string Activity = "activity";
    public readonly List<string> Calls = new();
    public readonly Dictionary<string, INativeProxy> Listeners = new();
    public readonly Dictionary<string, object?> Answers = new();
    public readonly List<object?[]> ShowArgs = new();
    public bool HasActivity = true;

    public object? Call(object target, string method, object?[] args)
    {
        lock (Calls) Calls.Add(method);
        switch (target, method)
        {
            case (_, "currentActivity"): return HasActivity ? Activity : null;
            case (Getters g, _): return g.Get(method);
            case (string kind, _) when kind.StartsWith("ad:", StringComparison.Ordinal):
                if (method.StartsWith("set", StringComparison.Ordinal) && method.EndsWith("Listener", StringComparison.Ordinal)) Listeners[kind] = (INativeProxy)args[0]!;
                if (method == "show") ShowArgs.Add(args);
                return Answers.TryGetValue(kind + "." + method, out var a) ? a : null;
        }
        foreach (var a in args)
            if (a is INativeProxy p) Listeners[p.JavaInterface] = p;
        return method switch
        {
            "getRewardedVideoAdInstance" => "ad:video",
            "getInterstitialAdInstance" => "ad:interstitial",
            "getOfferwallAdInstance" => "ad:offerwall",
            "getCrossPromotionInstance" => "ad:cross",
            "getOptionSetterInstance" => "ad:options",
            _ => Answers.TryGetValue(method, out var v) ? v : null,
        };
    }

    public INativeProxy Listener(string key) => Listeners[key];

    /// <summary>A native value object: each getter answers its value, or throws when the value is an exception.</summary>
    public sealed class Getters(params (string method, object? value)[] values)
    {
        public object? Get(string method)
        {
            foreach (var (m, v) in values)
                if (m == method) return v is Exception e ? throw e : v;
            throw new MissingMethodException(method);
        }
    }
}

/// <summary>A headless engine on a manual clock, recording services and a scripted native ad side.</summary>
public abstract class AdsTest : IDisposable
{
    protected AdsTest()
    {
        TestServices.Reset();
        QTL_Environment_0.ResetInstance();
        Host = new EngineHost(new EngineServices());
        Native = new ScriptedAdNative();
        ClientBuilder.Native = Native.Call;
    }

    protected EngineHost Host { get; }
    protected ScriptedAdNative Native { get; }

    protected void Frame(float dt = 0.05f) => Host.Frame(dt, InputSnapshot.Idle());

    protected void Frames(float seconds, float dt = 0.05f)
    {
        for (var t = 0f; t < seconds; t += dt) Frame(dt);
    }

    public virtual void Dispose()
    {
        Host.Shutdown();
        TestServices.Reset();
    }
}
