using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.RoomProtocol;

namespace Matgo.Tests.Support;

/// <summary>
/// The one reset for tests: the whole process back to its start (every slot "not installed", every
/// static and singleton as at start), then a recording stand-in in each slot, so a fixture starts
/// from the same known state and installs the real services it tests on top.
/// </summary>
public static class TestServices
{
    private static readonly List<Action<pConst.Move, bool, string[]>> s_followers = new();
    private static readonly List<string> s_missingParts = new();

    /// <summary>Reaches to a missing layer of a live table since the last reset; a test fails on any.</summary>
    public static IReadOnlyList<string> MissingParts
    {
        get { lock (s_missingParts) return s_missingParts.ToArray(); }
    }

    /// <summary>The reaches to missing layers so far, forgotten (for a test that makes one on purpose).</summary>
    public static IReadOnlyList<string> TakeMissingParts()
    {
        lock (s_missingParts)
        {
            var taken = s_missingParts.ToArray();
            s_missingParts.Clear();
            return taken;
        }
    }

    /// <summary>The moves asked of navigation since the last reset.</summary>
    public static SceneMoveRecorder Moves { get; private set; } = new();

    /// <summary>The portal's web host of a reset process: nothing listens there.</summary>
    public const string StandInPortalHost = "http://127.0.0.1:20080";

    public static void Reset()
    {
        ProcessState.Reset();
        s_followers.Clear();
        lock (s_missingParts) s_missingParts.Clear();
        AppLog.MessageLogged += RecordMissingPart;
        Moves = new SceneMoveRecorder();
        Follow(Moves.Moved);

        var requests = new RequestFacadeStandIn();
        CoreServices.Loading = new LoadingStandIn();
        CoreServices.Connection = requests;
        CoreServices.Ui = new UiStateStandIn();
        CoreServices.SceneGateway = new SceneGatewayStandIn();
        CoreServices.Sfx = new SfxStandIn();
        CoreServices.ToolTip = new ToolTipStandIn();
        CoreServices.UserInfo = new UserInfoStandIn();
        CoreServices.Launcher = new LauncherStandIn();
        CoreServices.Pindu = new PinduStandIn();
        CoreServices.Application = new ApplicationStandIn();

        UiServices.Navigation = new UiNavigationStandIn();
        UiServices.Loading = new UiLoadingStandIn();
        UiServices.Platform = new UiPlatformStandIn();
        UiServices.Addressables = new UiAddressablesStandIn();
        UiServices.Tracking = new AppTrackingUiServices(); // the real forwarder: tests read the tracking manager's adapters

        UseStartupRecorder();
        DataStoreServices.Current = new RecordingDataStoreServices();
        PortalServices.Current = new PortalServicesRecorder();
        IntroServices.Neighbours = new IntroRecorder();
        Matgo.Game.Friends.FriendServices.Requests = new FriendRequestsRecorder();
        Matgo.Game.Ui.Social.SocialServices.Profiles = new ProfileRequestsRecorder();

        ChannelRecorder.Install();
        OutGameRecorder.Install();
        // The features' contracts are thin reads of each feature's own state: the live ones serve every test.
        Matgo.Game.Boot.LiveOutGameFeatures.Install();
        LoadingOverlayServices.Current = new LiveLoadingOverlay();

        InGameServices.Effects = new InGameEffectStandIn();
        InGameServices.AutoPlay = new AutoPlayStandIn();
        InGameServices.UI = new InGameUIStandIn();
        InGameServices.Reactions = new TableReactionsStandIn();
        InGameServices.Background = new BackgroundStandIn();
        InGameServices.Audio = new TableAudioStandIn();
        InGameServices.Platform = new TablePlatformStandIn();
        InGameServices.Room = new RecordingRoomMessageLink();
        InGameServices.Neighbours = new InGameNeighboursStandIn();
        InGameServices.InstallTables();
        TableKit.Music = new TableMusicStandIn();

        Matgo.Game.Device.AndroidActivitySource.Find = () => null;
        Matgo.Game.Device.NativeUtil.Clipboard = new Matgo.Game.Device.NoWindowClipboard();

        // What the program's start chooses, as a boot without a server or an SDK chooses it.
        QTL.LogManager.IsSupport = false;
        QNPlugController.NativeFacade = QNPlugController.NoNativeSide;
        Matgo.Game.Platform.Partner.PartnerPlatform.Native = Matgo.Game.Platform.Partner.PartnerPlatform.NoPlatform;
        Matgo.Game.Portal.Pc.StandAloneWinManager.CommandLine = () => [];
        Matgo.Game.Portal.Pc.StandAloneWinManager.ContentApiHost = () => QTL_Environment_0.Instance.GetHost("web");
        SelfcareBlockPopupList.PortalPcWebHost = SelfcareBlockPopupList.PortalMobileWebHost = StandInPortalHost;
        Intro_0.ServicesFactory = () => new ConnectServices();
    }

    private static void RecordMissingPart(string message, string stack, LogType type)
    {
        if (type == LogType.Error && (message.StartsWith(InGameLayerBase.MissingPartLine, StringComparison.Ordinal) || message.StartsWith(Missing.Line, StringComparison.Ordinal)))
            lock (s_missingParts) s_missingParts.Add(message);
    }

    /// <summary>One fresh recorder in every start-up slot (no remote scenes), returned.</summary>
    public static StartupRecorder UseStartupRecorder()
    {
        var r = new StartupRecorder();
        // Connection popups reach the recorder, not a view.
        QRVPopup_0.ShowView = null;
        StartupServices.Popups = r;
        StartupServices.Native = r;
        StartupServices.Lobby = r;
        StartupServices.Screen = r;
        StartupServices.Browser = r;
        StartupServices.Assets = new NoSceneAssets();
        StartupServices.Slot = 1;
        return r;
    }

    /// <summary>A recorder of the intro's neighbours, its game-info errors and the moves it asks for.</summary>
    public static IntroRecorder UseIntroRecorder()
    {
        var r = new IntroRecorder();
        IntroServices.Neighbours = r;
        IntroServices.GameInfoError = r.GameInfoError;
        Follow((target, _, param) => r.Moved(target, param.Length == 0 ? null : param));
        return r;
    }

    /// <summary>Calls <paramref name="follower"/> for every move asked of navigation until the next reset.</summary>
    public static void Follow(Action<pConst.Move, bool, string[]> follower)
    {
        s_followers.Add(follower);
        QRVHandle.ChangeRequested += follower;
    }
}

/// <summary>Moves asked of navigation, as "ChangeScene(Target[, forced][, [args]])".</summary>
public sealed class SceneMoveRecorder
{
    private readonly List<string> _calls = new();

    public IReadOnlyList<string> Calls => _calls;
    public List<pConst.Move> Targets { get; } = new();
    public pConst.Move? LastTarget => Targets.Count > 0 ? Targets[^1] : null;

    public void Moved(pConst.Move target, bool forced, string[] param)
    {
        Targets.Add(target);
        _calls.Add($"ChangeScene({target}{(forced ? ", forced" : "")}{(param.Length > 0 ? ", [" + string.Join(",", param) + "]" : "")})");
    }
}

/// <summary>No remote scenes: an addressable target loads nothing.</summary>
public sealed class NoSceneAssets : ISceneAssets
{
    public System.Collections.IEnumerator? LoadSceneAsync(string sceneName, Action<bool> callback) => null;
}
