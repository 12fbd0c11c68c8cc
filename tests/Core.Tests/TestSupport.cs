using Matgo.Core;
using Matgo.Engine;

[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]

namespace Matgo.Tests.Core;

/// <summary>
/// Puts every static of the core library in a known state: manual clock, fresh stand-ins, a memory
/// settings store, the desktop build profile and the embedded environment without overrides.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    protected readonly ManualClock Clock;
    protected readonly MemorySettingsStore Settings = new();
    protected readonly List<(LogType type, string message, string stack)> Logged = new();
    private readonly Action<string, string, LogType> _logHandler;

    protected CoreTestBase()
    {
        TestServices.Reset();
        Clock = new ManualClock().Install();
        UserDefault.Store = Settings;
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        EnvironmentLoader.ClearOverrides();
        _logHandler = (m, s, t) => { lock (Logged) Logged.Add((t, m, s)); };
        AppLog.MessageLogged += _logHandler;
    }

    protected LoadingStandIn Loading => (LoadingStandIn)CoreServices.Loading;
    protected UserInfoStandIn User => (UserInfoStandIn)CoreServices.UserInfo;

    public virtual void Dispose()
    {
        AppLog.MessageLogged -= _logHandler;
        CoreClock.Reset();
        TestServices.Reset();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        EnvironmentLoader.ClearOverrides();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A test base with a headless engine host, driven frame by frame.</summary>
public abstract class EngineTestBase : CoreTestBase
{
    protected readonly EngineHost Host;

    protected EngineTestBase()
    {
        Host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(Path.GetTempPath(), "matgo-core-tests-" + Guid.NewGuid().ToString("N")) });
    }

    protected void Frame(float seconds = 1f / 60f, int count = 1)
    {
        for (int i = 0; i < count; i++)
            Host.Frame(seconds, default);
    }
}
