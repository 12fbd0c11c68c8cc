/*
 * Supplies the shared ground for the device tests: a collection that keeps them from running in
 * parallel, recorders for the Android activity and the clipboard, and a base class that rebuilds
 * the static services around each test. The constructor sets up a desktop with no activity, and a
 * test calls UseAndroid to switch before it uses the code under test. Calls are recorded as plain
 * text, so tests compare whole lists, including their order.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Device;
using Matgo.Game.Friends;
using Matgo.Game.Portal;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Device;

/// <summary>
/// The tests write to static state such as GameData, BuildEnv.Profile and PortalServices.Current,
/// so running beside other collections would let one test change another's services.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DeviceCollection
{
    public const string Name = "Device";
}

/// <summary>An Android activity that records each call as "method(arg,arg)" and answers from a table.</summary>
public sealed class RecordingActivity : IAndroidActivity
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Keyed by the bare method name for Call and by "service.method" for CallService, for example
    /// "phone.getLine1Number". A missing key answers null.
    /// </summary>
    public Dictionary<string, object?> Answers { get; } = new();
    public string PackageName { get; set; } = "com.example.matgo";
    public int SdkInt { get; set; } = 30;
    public int UiThreadRuns { get; private set; }

    /// <summary>
    /// A pattern array is joined with spaces inside brackets so that commas separate only
    /// arguments: a pattern and a repeat of -1 become "[0 100 50 100],-1". A null argument becomes
    /// empty text.
    /// </summary>
    private static string Text(object?[] args) => string.Join(",", args.Select(a => a switch
    {
        long[] p => "[" + string.Join(" ", p) + "]",
        _ => Convert.ToString(a, System.Globalization.CultureInfo.InvariantCulture),
    }));

    public object? Call(string method, params object?[] args)
    {
        Calls.Add(method + "(" + Text(args) + ")");
        return Answers.TryGetValue(method, out var v) ? v : null;
    }

    public object? CallService(string service, string method, params object?[] args)
    {
        Calls.Add(service + "." + method + "(" + Text(args) + ")");
        return Answers.TryGetValue(service + "." + method, out var v) ? v : null;
    }

    /// <summary>
    /// Runs the action at once on the calling thread, so its effects can be asserted right after
    /// the call; the counter shows that the UI thread was asked for.
    /// </summary>
    public void RunOnUiThread(Action action)
    {
        UiThreadRuns++;
        action();
    }

    public void StartShareChooser(string text, string chooserTitle) => Calls.Add("share(" + chooserTitle + ")");
}

public sealed class RecordingClipboard : IClipboard
{
    public List<string> Copied { get; } = new();
    public void SetText(string text) => Copied.Add(text);
}

/// <summary>A headless host, recording portal services and no activity (the desktop), unless a test brings one.</summary>
public abstract class DeviceTest : IDisposable
{
    protected DeviceTest()
    {
        TestServices.Reset();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment_0.ResetInstance();
        Dir = Directory.CreateTempSubdirectory("matgo-device-").FullName;
        Host = new EngineHost(new EngineServices { DataDirectory = Dir });
        GameData.Reset();
        GameData.doesNotRuntimeReset = null;
        GameData.argsInfo = null;
        QRVUserContentsManager.Instance.currentInviter.Clean();
        Services = new PortalServicesRecorder();
        PortalServices.Current = Services;
        Loading = new LoadingStandIn();
        CoreServices.Loading = Loading;
        // The lambda reads Activity at each lookup, so an activity assigned later by UseAndroid is
        // found without registering again.
        AndroidActivitySource.Find = () => Activity;
        NativeUtil.Clipboard = Clipboard;
        NativeUtil.haveEverPortrait = false;
        QRVHandle_0.currentSceneName = "Channel";
    }

    protected string Dir { get; }
    protected EngineHost Host { get; }
    protected PortalServicesRecorder Services { get; }

    /// <summary>The moves asked of navigation.</summary>
    protected static IReadOnlyList<string> Moves => TestServices.Moves.Calls;
    protected LoadingStandIn Loading { get; }
    protected RecordingActivity? Activity { get; set; }
    protected RecordingClipboard Clipboard { get; } = new();

    /// <summary>An Android build with the recording activity.</summary>
    protected RecordingActivity UseAndroid()
    {
        BuildEnv.Profile = BuildEnvProfile.Android;
        QTL_Environment_0.ResetInstance();
        // Set after the reset, so the value lands on the instance that the test will go on to use.
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Activity = new RecordingActivity();
        return Activity;
    }

    public void Dispose()
    {
        // The host is shut down before its data directory is deleted at the end.
        Host.Shutdown();
        TestServices.Reset();
        GameData.Reset();
        QRVUserContentsManager.Instance.currentInviter.Clean();
        QTL_Environment_0.ResetInstance();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        // A file that is still held leaves the temporary directory behind rather than failing the
        // test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
