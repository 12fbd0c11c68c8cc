using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Startup;

/// <summary>Start-up tests share process-wide statics (the manager, the overlay, navigation): one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StartupCollection
{
    public const string Name = "Startup";
}

/// <summary>A platform client that connects at once and hands out the events a test queues.</summary>
public sealed class FakeClient : IQRVClient
{
    public readonly Queue<IQRVEvent> Events = new();
    public readonly List<IRequest> Sent = new();
    public readonly List<string> Calls = new();

    public bool Connect(string ip, int port) { Calls.Add("Connect"); Push(QRVEventType.Connected); return true; }
    public bool Connect(string[] ipList, int port) => Connect(ipList[0], port);
    public bool Send(IRequest request) { Sent.Add(request); return true; }
    public IQRVEvent? PopEvent() => Events.Count > 0 ? Events.Dequeue() : null;
    public void Close(bool graceful) => Calls.Add($"Close({graceful})");
    public void Pause(double pingAliveSeconds) => Calls.Add($"Pause({pingAliveSeconds})");
    public void Resume() => Calls.Add("Resume");

    public void Push(QRVEventType type)
    {
        var e = new QRVEvent();
        if (type == QRVEventType.Connected) e.SetConnectedEvent("127.0.0.1", 1);
        else e.SetError(type, 0, "");
        Events.Enqueue(e);
    }

    public void Answer(IAnswer answer)
    {
        var e = new QRVEvent();
        e.SetMessage(answer);
        Events.Enqueue(e);
    }

    public T LastSent<T>() where T : class, IRequest => Assert.IsType<T>(Sent[^1]);
}

/// <summary>
/// A headless host on a manual clock, the platform manager on a fake client, the overlay and
/// navigation as at start, and recording stand-ins for the rest of the game.
/// </summary>
public abstract class StartupTest : IDisposable
{
    public const string Domain = "http://api.test";
    private readonly string _dataDir;

    protected StartupTest()
    {
        _dataDir = Directory.CreateTempSubdirectory("matgo-startup-").FullName;
        TestServices.Reset();
        CoreServices.Loading = new LoadingService();
        CoreServices.Connection = new QRVConnectionFacade();
        UserDefault.Store = new MemorySettingsStore();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment.ResetInstance();
        GameData.Reset();
        Popups = TestServices.UseStartupRecorder();
        Client = new FakeClient();
        QRV_CLIENT_HELPER.ClientFactory = () => Client;
        Loading_0.ClearAll();
        Host = new EngineHost(new EngineServices { DataDirectory = _dataDir });
        Manager = QRVManager.Instance!;
        Manager.currentSerevrInfo = new ServerInfo { Domain = Domain };
        Manager.Initialize();
        Loading_0.CheckRoot();
        PlaceholderScenes.RegisterMissing();
        Handle = new QRVHandle();
    }

    protected EngineHost Host { get; }
    protected QRVManager Manager { get; }
    protected FakeClient Client { get; }
    protected StartupRecorder Popups { get; }
    protected QRVHandle Handle { get; }

    /// <summary>Store type and platform of the build under test; the PC portal build by default.</summary>
    protected static void Edition(eSTORE_TYPE store, BuildEnvProfile? profile = null)
    {
        BuildEnv.Profile = profile ?? BuildEnvProfile.Desktop;
        QTL_Environment.Instance.storeType = store;
    }

    /// <summary>Connects the fake client and pumps the Connected event (the manager registers its routes).</summary>
    protected void Connect()
    {
        QRVManager.QRVHelper.Connect("127.0.0.1", 1);
        Frames(1);
        Assert.True(QRVHandle_0.IsConnected);
    }

    protected void Frames(int count, float dt = 0.1f)
    {
        for (var i = 0; i < count; i++) Host.Frame(dt, InputSnapshot.Idle());
    }

    protected static string[] Calls(StartupRecorder r, string prefix) => r.Calls.Where(c => c.StartsWith(prefix, StringComparison.Ordinal)).ToArray();

    /// <summary>A fixture's own clean-up, run first.</summary>
    protected virtual void OnDispose() { }

    public void Dispose()
    {
        OnDispose();
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        Host.Shutdown();
        Loading_0.ClearAll();
        QRV_CLIENT_HELPER.ClientFactory = QRVClient.CreateClient;
        TestServices.Reset();
        TestServices.UseStartupRecorder();
        QTL_Environment.ResetInstance();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}
