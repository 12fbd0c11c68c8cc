using System.Diagnostics;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using Matgo.Tests.EndToEnd.Startup;
using QRV;

namespace Matgo.Tests.EndToEnd.Screen;

/// <summary>
/// The program as it boots (through <see cref="GameBoot"/>) against an embedded LocalServer, on a
/// manual clock of 0.05 s a frame, read and driven through the screen: the texts of the frame's
/// draw list, taps on a text's place and typed text. Only the network is waited for.
/// </summary>
public sealed class BootedGame : IDisposable
{
    public const float Dt = 0.05f;
    public const string Device = "e2e-screen-device";
    private readonly string _folder = Directory.CreateTempSubdirectory("matgo-e2e-screen-").FullName;
    private EngineHost? _host;
    private PortalSdkStandIn? _sdk;
    private readonly List<string> _log = new();
    private readonly Action<string, string, LogType> _onLog;

    public BootedGame()
    {
        Server = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = Path.Combine(_folder, "server") });
        _onLog = (message, _, type) => { lock (_log) _log.Add(type + " " + message); };
        AppLog.MessageLogged += _onLog;
    }

    public LocalServerHost Server { get; }

    /// <summary>The program's log so far, each line its level and message.</summary>
    public List<string> Log
    {
        get { lock (_log) return _log.ToList(); }
    }

    /// <summary>How often the program asked to quit.</summary>
    public int Quits { get; private set; }

    /// <summary>The account the portal stand-in logs this device in as (the same on every login).</summary>
    public long Gsn => Server.Portal!.Api.Directory.GuestLogin(Device).Gsn;

    /// <summary>Names a gateway port nothing listens at in the patch document.</summary>
    public void MakeGatewayUnreachable()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        EditPatch(t => t.Replace("\"Port\": " + Server.TcpPort, "\"Port\": " + port, StringComparison.Ordinal));
    }

    /// <summary>The gateway goes away with every connection; the web host stays.</summary>
    public void StopGateway() => Server.Gateway.DisposeAsync().AsTask().GetAwaiter().GetResult();

    public void EditPatch(Func<string, string> edit)
    {
        var library = Server.Content!.Library!;
        var before = library.PatchText;
        library.PatchText = edit(before);
        if (library.PatchText == before) throw new InvalidOperationException("the patch document did not change");
    }

    public void Boot(string? store)
    {
        // Nothing installed but what the program installs.
        ProgramBoot.ForgetProcess(store == null ? [] : ["--store", store]);
        // The reset forgets every log listener: this run's is added again.
        AppLog.MessageLogged += _onLog;
        _host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(_folder, "engine") });
        CorePaths.DataDirectory = Path.Combine(_folder, "data");
        // The boot turns the log files on: they go to this run's folder.
        CorePaths.StateDirectory = Path.Combine(_folder, "state");
        var portal = Server.Portal!.BaseUrl;
        string[]? args = null;
        if (QTL_Environment.Instance.isQuilnStorePC)
            args = PcLauncher.LauncherCommandLineAsync("matgo", null, portal, Device).GetAwaiter().GetResult();
        _sdk = new PortalSdkStandIn(new PortalSdkOptions
        {
            PortalBaseUrl = portal, Device = Device,
            PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, Deliver = QNPlugController.SendMessage,
        });
        GameBoot.Install(_host, new BootOptions
        {
            ContentBaseUrl = Server.Content!.BaseUrl, GatewayPort = Server.TcpPort, PortalBaseUrl = portal,
            PortalSdk = _sdk.Call, CommandLine = args, PersistentDataPath = Path.Combine(_folder, "data"),
            Quit = () => Quits++,
        });
        GameBoot.Start();
    }

    /// <summary>The window the program runs in: headless, recording what the program asked of it.</summary>
    public HeadlessWindow Window => (HeadlessWindow)_host!.Services.Window;

    public void Frame(InputSnapshot? input = null) => _host!.Frame(Dt, input ?? InputSnapshot.Idle());

    /// <summary>Every text the last frame drew, one line each.</summary>
    public IReadOnlyList<string> Texts => _host!.DrawList.Texts().ToList();

    public bool Shows(string text) => Texts.Contains(text);

    /// <summary>What the last frame drew.</summary>
    public DrawList DrawList => _host!.DrawList;

    /// <summary>A finger pressed and lifted at a point of the screen.</summary>
    public void TapAt(Vector2 at)
    {
        Frame(new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(new InputSnapshot { PointerPosition = at });
        Frame(InputSnapshot.Idle(at));
    }

    /// <summary>The program quits and starts again against the same server (a fresh login).</summary>
    public void Restart(string? store)
    {
        StopProgram();
        Boot(store);
    }

    private void StopProgram()
    {
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        _host?.Shutdown();
        _host = null;
        _sdk?.Dispose();
        _sdk = null;
    }

    /// <summary>Frames until the condition holds; the network gets a wall-clock deadline.</summary>
    public void Until(Func<bool> condition, int timeoutMs = 30000)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs)
            {
                lock (_log)
                    throw new TimeoutException($"not reached; scene {QRVHandle_0.currentSceneName}, screen [{string.Join(" | ", Texts)}], log:\n{string.Join("\n", _log.TakeLast(30))}");
            }
            Frame();
            if (!condition()) Thread.Sleep(1);
        }
    }

    public void UntilShown(string text, int timeoutMs = 30000) => Until(() => Shows(text), timeoutMs);

    /// <summary>A finger on the topmost place the text is drawn, pressed and lifted.</summary>
    public void Tap(string text)
    {
        var run = _host!.DrawList.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Text == text);
        if (run.Text is null) throw new InvalidOperationException($"\"{text}\" is not on screen: [{string.Join(" | ", Texts)}]");
        var at = run.Position - run.Origin + run.Size / 2;
        Frame(new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(new InputSnapshot { PointerPosition = at });
        Frame(InputSnapshot.Idle(at));
    }

    /// <summary>Types into the focused field.</summary>
    public void Type(string text)
    {
        Frame(new InputSnapshot { TextTyped = text });
        Frame();
    }

    /// <summary>A few frames on the manual clock (popups finish growing in a quarter second).</summary>
    public void Settle(int frames = 10)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    public void Dispose()
    {
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        _host?.Shutdown();
        Loading_0.ClearAll();
        QRV_CLIENT_HELPER.ClientFactory = QRVClient.CreateClient;
        TestServices.Reset();
        TestServices.UseStartupRecorder();
        ProgramBoot.Reset();
        QTL_Environment.ResetInstance();
        AppLog.MessageLogged -= _onLog;
        _sdk?.Dispose();
        Server.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
