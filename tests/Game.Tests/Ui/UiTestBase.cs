using System.Reflection;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Ui;

/// <summary>
/// Services, settings and game data are static, so tests in this collection must not run beside
/// others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiCollection
{
    public const string Name = "Ui";
}

/// <summary>
/// A headless host with the framework's templates, a scene with a popup manager, recording audio,
/// memory settings and recording stand-ins for the services around the framework.
/// </summary>
public abstract class UiTestBase : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly RecordingAudioBackend Audio = new();
    protected readonly MemorySettingsStore Settings = new();
    /// <summary>
    /// Stays null when the derived class passes withManager: false.
    /// </summary>
    protected PopupManager Manager = null!;

    protected UiTestBase(bool withManager = true)
    {
        TestServices.Reset();
        UserDefault.Store = Settings;
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        // The instance is dropped after the profile is set, so the next one is created with the
        // desktop profile in place.
        QTL_Environment_0.ResetInstance();
        GameData.Reset();
        Host = new EngineHost(new EngineServices
        {
            Audio = Audio,
            DataDirectory = Path.Combine(Path.GetTempPath(), "matgo-ui-tests-" + Guid.NewGuid().ToString("N")),
            CacheDirectory = Path.Combine(Path.GetTempPath(), "matgo-ui-cache-" + Guid.NewGuid().ToString("N")),
        });
        // A scene is loaded and the templates are installed before the popup manager is created.
        SceneManager.Register("Test", _ => { });
        SceneManager.LoadScene("Test");
        UiTemplates.Install();
        if (withManager) Manager = PopupManager.Create();
    }

    protected UiNavigationStandIn Navigation => (UiNavigationStandIn)UiServices.Navigation;
    protected UiLoadingStandIn Loading => (UiLoadingStandIn)UiServices.Loading;
    protected UiPlatformStandIn Platform => (UiPlatformStandIn)UiServices.Platform;
    protected RequestFacadeStandIn Connection => (RequestFacadeStandIn)CoreServices.Connection;

    protected void Frame(float seconds = 1f / 60f, int count = 1, InputSnapshot input = default)
    {
        // The same input goes to every frame of the call, so a single press needs a count of 1.
        for (int i = 0; i < count; i++) Host.Frame(seconds, input);
    }

    /// <summary>Runs frames of 1/60 s until <paramref name="seconds"/> of game time have passed.</summary>
    protected void Run(float seconds)
    {
        // The small subtraction absorbs float rounding: a product a hair above 18 would otherwise
        // round up to 19 frames. Real fractions still round up, so 60.6 becomes 61.
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-3);
        Frame(1f / 60f, frames);
    }

    /// <summary>Effect clips played so far, by clip name.</summary>
    protected List<string> PlayedClips => Audio.Played.Select(v => v.Clip.Name).ToList();

    protected int ButtonSounds => PlayedClips.Count(n => n == "sfx/button");

    public virtual void Dispose()
    {
        // The host goes first, while the services it was running with are still in place.
        Host.Shutdown();
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        QTL_Environment_0.ResetInstance();
        GameData.Reset();
        GC.SuppressFinalize(this);
    }
}
