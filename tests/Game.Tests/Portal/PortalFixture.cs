using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Portal;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PortalCollection
{
    public const string Name = "Portal";
}

/// <summary>A native side that records each call as "method(arg,arg)" and answers queries from a table.</summary>
public sealed class RecordingNative : IQNNativeFacade
{
    public List<string> Calls { get; } = new();
    public List<object?[]> Args { get; } = new();
    public Dictionary<string, object?> Answers { get; } = new();

    public object? Call(string method, params object?[] args)
    {
        Calls.Add(method + "(" + string.Join(",", args.Select(a => a switch { bool b => b ? "true" : "false", _ => a?.ToString() })) + ")");
        Args.Add(args);
        return Answers.TryGetValue(method, out var v) ? v : null;
    }

    /// <summary>The key the last call of the method passed at the given argument place.</summary>
    public string KeyOf(string method, int place = 0)
    {
        for (int i = Calls.Count - 1; i >= 0; i--)
            if (Calls[i].StartsWith(method + "(", StringComparison.Ordinal))
                return (string)Args[i][place]!;
        throw new InvalidOperationException("no call of " + method);
    }
}

/// <summary>A headless engine, a recording native side and recording portal services for each test.</summary>
public abstract class PortalTest : IDisposable
{
    protected PortalTest()
    {
        TestServices.Reset();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment_0.ResetInstance();
        Host = new EngineHost(new EngineServices());
        Native = new RecordingNative();
        QNPlugController.NativeFacade = Native;
        Services = new PortalServicesRecorder();
        PortalServices.Current = Services;
        Loading = new LoadingStandIn();
        CoreServices.Loading = Loading;
        GameData.argsInfo = null;
    }

    protected EngineHost Host { get; }
    protected RecordingNative Native { get; }
    protected PortalServicesRecorder Services { get; }
    protected LoadingStandIn Loading { get; }
    protected QNPlugController Plug => QNPlugController.Instance;

    protected void Frames(int count = 1, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Host.Frame(dt, InputSnapshot.Idle());
    }

    public virtual void Dispose()
    {
        // The engine keeps singleton objects alive across hosts; each test starts with new ones.
        if (QuilnPlusObj.IsActive)
            EngineObject.DestroyImmediate(QuilnPlusObj.Instance!.SceneObject);
        if (StandAloneWinManager.Current is { } shell)
            EngineObject.DestroyImmediate(shell.SceneObject);
        Host.Shutdown();
        PortalServices.Current = new PortalServicesRecorder();
        TestServices.Reset();
        QTL_Environment_0.ResetInstance();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        GameData.argsInfo = null;
    }
}
