using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.Game.Portal;
using QRV;

namespace Matgo.Tests.Support;

/// <summary>Boots a test's host as the program does: nothing installed, then <see cref="GameBoot.Install"/> against the embedded server.</summary>
public static class ProgramBoot
{
    private static readonly string s_savedState = CorePaths.StateDirectory;

    public static void Install(EngineHost host, LocalServerHost server, string folder, Func<string, object?[], object?>? portalSdk = null, string[]? commandLine = null)
    {
        ServiceSlots.UninstallAll();
        CorePaths.StateDirectory = Path.Combine(folder, "state");
        var content = server.Content?.BaseUrl ?? "http://127.0.0.1:1";
        GameBoot.Install(host, new BootOptions
        {
            ContentBaseUrl = content, GatewayPort = server.TcpPort, PortalBaseUrl = server.Portal?.BaseUrl ?? content,
            PortalSdk = portalSdk, CommandLine = commandLine is null ? null : () => commandLine, PersistentDataPath = Path.Combine(folder, "data"),
        });
    }

    /// <summary>A stand-alone screen's boot (no server), as the desktop program's test screens and replays boot.</summary>
    public static void InstallStandAlone(EngineHost host, string folder)
    {
        ServiceSlots.UninstallAll();
        CorePaths.StateDirectory = Path.Combine(folder, "state");
        GameBoot.InstallStandAlone(host);
    }

    /// <summary>What a boot leaves process-wide: log files on, the state folder, the loopback overrides.</summary>
    public static void Reset()
    {
        CorePaths.StateDirectory = s_savedState;
        EnvironmentLoader.Configure([], new System.Collections.Hashtable());
    }

    /// <summary>
    /// Forgets what an earlier start left in the process, as a new process would have none of it:
    /// the whole process state, then the edition (from <paramref name="environmentArgs"/>), the
    /// platform client's factory, and the run-wide objects an earlier case left on its own host, which
    /// would never see this host's frames.
    /// </summary>
    public static void ForgetProcess(params string[] environmentArgs)
    {
        ProcessState.Reset();
        EnvironmentLoader.Configure(environmentArgs, new System.Collections.Hashtable());
        QRV_CLIENT_HELPER.ClientFactory = () => QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        Loading_0.ClearAll();
        GameData.argsInfo = null;
    }
}
