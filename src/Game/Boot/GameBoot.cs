using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Boot;

/// <summary>What the program hands the game at start-up: where the servers are and how to reach the portal SDK.</summary>
public sealed class BootOptions
{
    /// <summary>Base address of the content host (patch document, web host, bundles).</summary>
    public required string ContentBaseUrl { get; init; }

    public required int GatewayPort { get; init; }

    /// <summary>Base address of the portal REST host (launcher tokens, web login verification).</summary>
    public required string PortalBaseUrl { get; init; }

    /// <summary>The native side of the portal SDK: a call by method name with positional arguments.</summary>
    public Func<string, object?[], object?>? PortalSdk { get; init; }

    /// <summary>The native side of the edition's partner SDK (the partner editions'); none answers every partner call as refused.</summary>
    public Platform.Partner.PartnerNativeCall? PartnerSdk { get; init; }

    /// <summary>The native side of the ad SDK: a call on a class or a native object by method name with positional arguments; none, no ads.</summary>
    public NativeCall? AdSdk { get; init; }

    /// <summary>
    /// The PC shell's command line (program path, then the launcher query), read when the intro asks
    /// for it, so a launcher query still being fetched need not hold the first frame; the process's own when none.
    /// </summary>
    public Func<string[]>? CommandLine { get; init; }

    /// <summary>Ends the program (the window's quit).</summary>
    public Action? Quit { get; init; }

    /// <summary>Where "patcher.dat" is written; the user's data folder when none.</summary>
    public string? PersistentDataPath { get; init; }

    /// <summary>The PC shell's modal page window (title, address, width, height, closed); none closes each page at once with "".</summary>
    public Action<string, string, int, int, Action<string>>? ModalWebPage { get; init; }

    /// <summary>Closes the page the modal page window shows with a closing text; none, a page closes only by itself.</summary>
    public Action<string>? CloseModalWebPage { get; init; }

    /// <summary>Whether an address is a page of the game's own hosts, which the modal page window shows; none, every page goes to the browser.</summary>
    public Func<string?, bool>? IsOwnWebPage { get; init; }

    /// <summary>The window's clipboard; a host without a window has none.</summary>
    public Action<string>? Clipboard { get; init; }

    /// <summary>What the start tells the player once the lobby is ready (<see cref="StartNotice"/>); none tells nothing.</summary>
    public string? StartNotice { get; init; }
}

/// <summary>
/// The one place that wires the game at start-up, after the embedded servers run and the engine
/// host exists: environment hosts, core services, start-up services, the portal SDK's native side,
/// the PC shell, the scenes, then the splash. Every service slot is installed here (directly or by
/// the installers it calls); the desktop program and the end-to-end and visual tests all boot
/// through it.
/// </summary>
public static class GameBoot
{
    public const string FirstScene = "Splash";

    public static void Install(EngineHost host, BootOptions options)
    {
        EnvironmentLoader.SetLoopbackBase(options.ContentBaseUrl, options.GatewayPort);
        CoreRuntime.Install(host);
        // Before anything that answers on a worker (the portal and ad SDKs, web pages): made by the
        // first worker's answer instead, its object would join the host while a frame runs.
        QTL.Dispatcher.SafeCreate();
        QTL.LogManager.IsSupport = QTL_Environment.LogFiles;
        QTL.LogManager.Begin();
        GameUiRuntime.Install();
        InGameServices.Audio = TableSound.Install();
        CoreServices.Application = new QuitControl(options.Quit ?? Matgo.Engine.Application.Quit);
        CoreServices.UserInfo = new GameDataUserInfoSource();
        CoreServices.Launcher = new GameDataLauncherInfo();
        CoreServices.Pindu = new PinduUserSource();
        CoreServices.ToolTip = new SceneToolTip();
        UiServices.Addressables = QTLAddressable.Shared;
        UiServices.Tracking = new AppTrackingUiServices();
        PortalServices.Current = new GamePortalServices();
        InstallTableLayers();

        QNPlugController.NativeFacade = options.PortalSdk is { } sdk ? new DelegateQNNativeFacade(sdk) : QNPlugController.NoNativeSide;
        Ads.Brevanta.Internal.Platform.ClientBuilder.Native = options.AdSdk;
        Platform.Partner.PartnerPlatform.Native = options.PartnerSdk ?? Platform.Partner.PartnerPlatform.NoPlatform;
        // No Android activity and no iOS side on the desktop: the bridges skip their native calls.
        AndroidActivitySource.Find = () => null;
        NativeUtil.Clipboard = options.Clipboard is { } copy ? new DelegateClipboard(copy) : new NoWindowClipboard();
        var portalBase = options.PortalBaseUrl;
        StandAloneWinManager.ContentApiHost = () => portalBase;
        StandAloneWinManager.CommandLine = options.CommandLine ?? Environment.GetCommandLineArgs;
        StandAloneWinManager.ModalPage = options.ModalWebPage;
        StandAloneWinManager.CloseModalPage = options.CloseModalWebPage;
        StandAloneWinManager.IsOwnPage = options.IsOwnWebPage;
        SelfcareBlockPopupList.PortalPcWebHost = portalBase;
        SelfcareBlockPopupList.PortalMobileWebHost = portalBase;

        var dataPath = options.PersistentDataPath ?? CorePaths.DataDirectory;
        Intro_0.ServicesFactory = () => new ConnectServices { PersistentDataPath = dataPath, PortalMobileWebHost = portalBase, Device = new DesktopConnectDevice(dataPath) };
        // The care step's requests outlive the intro scene that asked for them: the neighbours hold their handle.
        IntroServices.Neighbours = new LiveIntroNeighbours(new QRVHandle());
        Friends.FriendServices.Requests = new Friends.LiveFriendRequests();
        SocialServices.Profiles = new Social.LiveProfileRequests();

        OutGame.LobbyVisit.Begin();

        // The real start-up scenes first: the placeholders fill only the names still missing.
        SceneManager.Register(FirstScene, SplashScene.Build);
        SceneManager.Register("Intro", global::Matgo.Game.OutGame.Intro.Intro.Build);
        ChannelLayout.Register();
        FriendLayout.Register();
        StoreLayout.Register();
        ProfileEffects.Register();
        ProfileFrames.Register();
        MyBagLayout.Register();
        MyInfoLayout.Register();
        VushiPostLayout.Register();
        PiggyBankLayout.Register();
        DailyEventLayout.Register();
        MissionLayout.Register();
        LotteryLayout.Register();
        GoldCarLayout.Register();
        MarbleWorldLayout.Register();
        MarbleTreeLayout.Register();
        MarbleExchangeLayout.Register();
        Choice3KwangLayout.Register();
        VushiVushiBangBangLayout.Register();
        FamilyGameLayout.Register();
        LiveOutGameFeatures.Install();
        LiveChannelNeighbours.Install(Friends.ExternFriendManager.Instance);
        PurchasePopupTemplates.Register();
        DetailViewPopupLayout.Register();
        Platform.Pindu.PinduPopupList.RegisterTemplates();
        ChannelPinduTalkPopupList.RegisterTemplates();
        PCProfileServices.Neighbours = new MoneyProfileNeighbours();
        OutGameFrame.Install();
        ChannelManualPopupTemplates.Register();
        RewardedVideoPopupList.RegisterTemplates();
        LoadingSceneLayout.Register();
        TableBuilder.Register();
        TableBuilder.RegisterGostop();
        StartupBootstrap.Install();
        CollectionPlaces.Install();
        if (options.StartNotice is { } notice) Boot.StartNotice.Install(notice);
        if (options.ModalWebPage is { } page && options.IsOwnWebPage is { } own)
            StartupServices.Browser = new PageOverlayBrowser(page, own, StartupServices.Browser);
    }

    public static void Start() => SceneManager.LoadScene(FirstScene);

    /// <summary>The same services for a stand-alone screen (showcase, test screens, a replayed table) that talks to no server.</summary>
    public static void InstallStandAlone(EngineHost host, Action? quit = null, Action<string>? clipboard = null) =>
        Install(host, new BootOptions { ContentBaseUrl = NoServer, GatewayPort = 0, PortalBaseUrl = NoServer, Quit = quit, Clipboard = clipboard });

    // A loopback address nothing listens on: a stand-alone screen never connects.
    private const string NoServer = "http://127.0.0.1:9";

    /// <summary>
    /// The in-game presentation as far as it exists: countdowns on the scaled clock with fixed effect
    /// waits, auto play as state, the exit reservation, no characters; each table adds its background
    /// and notices, each joined room its link. Every table made is filled from these.
    /// </summary>
    public static void InstallTableLayers()
    {
        InGameServices.Effects = new CountdownEffectLayer();
        InGamePresentation.Enable();
        InGameServices.AutoPlay = new AutoPlayState();
        InGameServices.UI = new TableButtonState();
        InGameServices.Reactions = new PlainTableReactions();
        InGameServices.Background = new NoTableBackground();
        InGameServices.Neighbours = new LiveInGameNeighbours();
        NoRoomLink.Install();
        InGameServices.InstallTables();
        InGameTable.InstallAfter(table => QRVUserContentsManager.Instance.Attend(table));
    }

    private sealed class DelegateClipboard(Action<string> copy) : IClipboard
    {
        public void SetText(string text) => copy(text);
    }

    private sealed class QuitControl(Action quit) : IApplicationControl
    {
        public void Quit() => quit();
    }
}
