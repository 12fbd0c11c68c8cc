/*
 * Checks that GameBoot.Install fills the program's service slots with real services, and that a
 * slot or start choice read before it throws with its own name. The tests first call Holders,
 * which makes the static slots exist, then empty them through ServiceSlots.UninstallAll or
 * ProcessState.Reset, and Install builds an engine host and hands it to GameBoot. Slots, paths and
 * game data are static and shared by the whole process, so the class belongs to the start-up
 * collection, whose tests do not run in parallel, and Dispose resets that state after each test.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Intro;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Boot;

/// <summary>The composition root: what the program boots with is what the tests boot with.</summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class GameBootTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("matgo-boot-").FullName;
    private EngineHost? _host;
    private static readonly string s_savedState = CorePaths.StateDirectory;

    /// <summary>Every holder class with a service slot in the game's projects and the core library, loaded so its slots exist.</summary>
    private static List<Type> Holders()
    {
        // One type from each assembly is enough to reach all its types. IsGenericType has to be
        // asked first, because GetGenericTypeDefinition throws on a type that is not generic.
        var holders = new[] { typeof(CoreServices).Assembly, typeof(DataStoreServices).Assembly, typeof(UiServices).Assembly, typeof(InGameTable).Assembly, typeof(GameBoot).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => t.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public)
                .Any(f => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(ServiceSlot<>)))
            .ToList();
        // Static fields are otherwise set up lazily, so a holder nobody has touched yet might have
        // no slots to list. Running a constructor that has already run does nothing, so tests may
        // call Holders repeatedly.
        foreach (var t in holders) RuntimeHelpers.RunClassConstructor(t.TypeHandle);
        return holders;
    }

    /// <summary>
    /// State, engine and data paths are pointed into _folder, so the single delete in Dispose
    /// covers them. The host must exist before GameBoot.Install, which takes it as an argument.
    /// </summary>
    private void Install()
    {
        CorePaths.StateDirectory = Path.Combine(_folder, "state");
        _host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(_folder, "engine") });
        GameBoot.Install(_host, new BootOptions
        {
            ContentBaseUrl = "http://127.0.0.1:1", GatewayPort = 1, PortalBaseUrl = "http://127.0.0.1:1",
            PersistentDataPath = Path.Combine(_folder, "data"),
        });
    }

    [Fact]
    public void After_install_every_slot_holds_a_real_service()
    {
        var holders = Holders();
        // Superset takes the expected set first: the listed holders must be among those found, and
        // further ones are allowed.
        Assert.Superset(new HashSet<Type> { typeof(CoreServices), typeof(UiServices), typeof(StartupServices), typeof(InGameServices),
            typeof(Game.Portal.PortalServices), typeof(DataStoreServices), typeof(IntroServices), typeof(TableKit), typeof(InGameTable) }, holders.ToHashSet());
        ServiceSlots.UninstallAll();

        Install();

        var slots = ServiceSlots.All;
        // Without this floor an empty or half-loaded slot list would pass the two emptiness checks
        // below.
        Assert.True(slots.Count >= 34, $"only {slots.Count} slots found");
        Assert.Empty(slots.Where(s => !s.IsInstalled).Select(s => s.Name));
        var standIns = slots.Where(s => s.Installed!.GetType().Assembly == typeof(TestServices).Assembly
                || s.Installed.GetType().Name.EndsWith("StandIn", StringComparison.Ordinal) || s.Installed.GetType().Name.Contains("Recorder", StringComparison.Ordinal))
            .Select(s => $"{s.Name}: {s.Installed!.GetType().Name}");
        Assert.Empty(standIns);
    }

    [Fact]
    public void A_slot_read_before_install_names_itself()
    {
        Holders();
        ServiceSlots.UninstallAll();
        var e = Assert.Throws<ServiceNotInstalledException>(() => CoreServices.UserInfo.gsn);
        Assert.Equal("CoreServices.UserInfo", e.Slot);
        Assert.Contains("CoreServices.UserInfo is not installed", e.Message, StringComparison.Ordinal);
        Assert.Throws<ServiceNotInstalledException>(() => InGameServices.Effects);
    }

    /// <summary>What the start chooses for the shell, the SDK's native side, the intro and the log files: read before it, each names itself.</summary>
    public static TheoryData<string, Func<object>> StartChoices => new()
    {
        { "QTL.LogManager.IsSupport", () => QTL.LogManager.IsSupport },
        { "QNPlugController.NativeFacade", () => Game.Portal.QNPlugController.Instance },
        { "StandAloneWinManager.ContentApiHost", () => Game.Portal.Pc.StandAloneWinManager.ContentApiHost },
        { "StandAloneWinManager.CommandLine", () => Game.Portal.Pc.StandAloneWinManager.CommandLine },
        { "SelfcareBlockPopupList.PortalPcWebHost", () => SelfcareBlockPopupList.GuideAddress },
        { "SelfcareBlockPopupList.PortalMobileWebHost", () => SelfcareBlockPopupList.PortalMobileWebHost },
        { "Intro_0.ServicesFactory", () => Intro_0.ServicesFactory },
    };

    [Theory]
    [MemberData(nameof(StartChoices))]
    public void A_start_choice_read_before_install_names_itself_and_the_install_makes_it(string slot, Func<object> read)
    {
        Holders();
        ProcessState.Reset();
        _host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(_folder, "engine") });
        // Installs the core runtime alone, without GameBoot, so the start choices are still unset
        // when they are read.
        CoreRuntime.Install(_host);
        Assert.Equal(slot, Assert.Throws<ServiceNotInstalledException>(() => read()).Slot);

        // Install overwrites _host, and Dispose shuts down only the host held last, so this one
        // has to be ended here.
        _host.Shutdown();
        Install();
        Assert.NotNull(read());
    }

    [Fact]
    public void The_core_library_reads_the_players_record_the_login_fills()
    {
        Holders();
        ServiceSlots.UninstallAll();
        Install();
        GameData.Reset();
        // Written after Install, so the assertion holds only if CoreServices.UserInfo reads the
        // live record and not values copied at install time.
        GameData.userInfo.gsn = 77;
        GameData.userInfo.crt_dt = 1234;
        Assert.Equal((77L, 1234L), (CoreServices.UserInfo.gsn, CoreServices.UserInfo.crt_dt));
    }

    public void Dispose()
    {
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        // The host is null after a test that never installs one.
        _host?.Shutdown();
        Loading_0.ClearAll();
        GameData.Reset();
        EnvironmentLoader.Configure([], new System.Collections.Hashtable());
        QTL_Environment.ResetInstance();
        QTL.LogManager.IsSupport = false;
        CorePaths.StateDirectory = s_savedState;
        TestServices.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
