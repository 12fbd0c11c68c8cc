using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Ads.Brevanta.Internal.Platform;

namespace Matgo.Tests.Game.Ads;

/// <summary>
/// The ad flows over the real ad manager and a scripted SDK, in a scene with a popup manager and the
/// game's popup forms, on a manual clock; what they end in is read off the frame's draw list.
/// </summary>
public abstract class AdFlowTest : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly ScriptedAdNative Native = new();
    protected readonly List<string> Log = new();

    protected AdFlowTest()
    {
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment_0.ResetInstance();
        GameData.Reset();
        Host = new EngineHost(new EngineServices());
        SceneManager.Register("Test", _ => { });
        SceneManager.LoadScene("Test");
        UiTemplates.Install();
        GameUiRuntime.Install();
        RewardedVideoPopupList.RegisterTemplates();
        ChannelManualPopupTemplates.Register();
        PopupManager.Create();
        // The loading overlay lives on the platform manager's object.
        _ = QRVManager.Instance;
        AppLog.MessageLogged += (m, _, _) => Log.Add(m);
        AppTrackingSDKManager.Instance.InitAppTrackingSDKManager();
        AppTrackingSDKManager.Instance.SetUserID("7");
        ClientBuilder.Native = Native.Call;
        var started = false;
        BrevantaManager.Instance!.Initialize("7", ok => started = ok);
        Native.Listener("com.qjy.brevanta.listener.BrevantaInitializeListener").Invoke("onInitialized", [true]);
        Frame();
        if (!started) throw new InvalidOperationException("the ad manager did not start");
    }

    protected void Frame(float dt = 0.05f) => Host.Frame(dt, InputSnapshot.Idle());

    protected void Frames(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.05f) Frame();
    }

    /// <summary>A native callback, then frames for the queue and the popups.</summary>
    protected void Tell(string listener, string method, params object?[] args)
    {
        Native.Listener(listener).Invoke(method, args);
        Frames(0.3f);
    }

    protected static ScriptedAdNative.Getters Error(int code) => new(("getCode", code), ("getDescription", ""), ("getXb3TraceId", ""));

    /// <summary>The frame's texts, one line each, joined by "|".</summary>
    protected string Screen => string.Join("|", Host.DrawList.Texts()).Replace("\n", "|", StringComparison.Ordinal);

    protected static string Lines(string text) => text.Replace("\n", "|", StringComparison.Ordinal);

    public virtual void Dispose()
    {
        Host.Shutdown();
        TestServices.Reset();
        GameData.Reset();
    }
}
