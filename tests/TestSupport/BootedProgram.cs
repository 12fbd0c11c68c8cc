using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.Game.Tracking;
using Matgo.LocalServer;
using Matgo.StandIns.Ads;
using Matgo.StandIns.Portal;
using Matgo.StandIns.WebView;
using QRV;

namespace Matgo.Tests.Support;

/// <summary>How a <see cref="BootedProgram"/> starts the program: the edition, the device and its command line.</summary>
public sealed record ProgramStart
{
    /// <summary>The store edition ("GOOGLE_PLAY"), or null for the PC edition, whose launcher command line is asked of the portal.</summary>
    public string? Store { get; init; }

    /// <summary>The device the portal stand-in logs in; ignored when <see cref="DeviceFile"/> is set.</summary>
    public string Device { get; init; } = BootedProgram.DefaultDevice;

    /// <summary>The device id read from the program's own file, as the desktop program does.</summary>
    public bool DeviceFile { get; init; }

    /// <summary>A command line of its own instead of the launcher's.</summary>
    public string[]? CommandLine { get; init; }

    /// <summary>Whether the splash opens once the program is installed; a case that opens its own scene (the table) says no.</summary>
    public bool Splash { get; init; } = true;

    /// <summary>Scripts the ad SDK stand-in before the program starts (a failing start, units without fill).</summary>
    public Action<AdSdkStandIn>? Ads { get; init; }

    /// <summary>
    /// The day as a player who comes to it first: the attendance and the lobby's once-a-day popups are
    /// due, and whatever the lobby's chain shows is left to the test. Without it the account has
    /// attended today and seen the day's friend list, news, event list and tutorial, as a player back
    /// from a table has, and a popup the chain still shows for the account's state (a refill offer,
    /// a block notice) is closed as such a player closes it, so the lobby gets ready.
    /// </summary>
    public bool FirstVisitOfTheDay { get; init; }

    /// <summary>The day's marks as without <see cref="FirstVisitOfTheDay"/>, but what the chain shows stays for the test to close.</summary>
    public bool ChainPopupsLeftOpen { get; init; }
}

/// <summary>
/// The program as it boots (through <see cref="GameBoot"/>) against an embedded, seeded LocalServer
/// and the portal SDK stand-in, on the engine's manual clock, read and driven through the screen:
/// the texts and sprites of the frame's draw list, taps on them, typed text.
/// <para>
/// One clock: a frame moves the program's time by <see cref="Dt"/>, except while a request's answer
/// is waited for under a time-out; then frames pass with no time, so a loaded machine's slow answer
/// never runs out a wait the program would see answered at once. A loading time-out still logged
/// fails the test with its caller; so does the test's own deadline, with the server's last log
/// lines and the screen's texts, and a call that never returns is reported once the deadline passed.
/// A table part that reaches a missing table part fails the test the same way, and so does an
/// object of the program's made on another thread (with that thread's stack); an exception out of a
/// frame fails it with the report too.
/// </para>
/// </summary>
public sealed partial class BootedProgram : IDisposable
{
    public const string DefaultDevice = "e2e-device";

    /// <summary>The whole test's wall-clock budget, however loaded the machine (the run's hang limit is five minutes).</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromMinutes(3);

    private readonly ConcurrentQueue<string> _serverLog = new();
    private readonly ConcurrentQueue<string> _log = new();
    private readonly Action<string, string, LogType> _onLog;
    private readonly Stopwatch _age = Stopwatch.StartNew();
    private readonly TestDeadline _deadline;
    private readonly Func<string, EngineServices>? _engine;
    private readonly int _width, _height;
    private string? _loadingTimeOut, _missingPart, _offThread;
    private volatile string _doing = "starting";
    private PortalSdkStandIn? _sdk;
    private AdSdkStandIn? _ads;
    private Matgo.StandIns.Partner.PartnerSdkStandIn? _partner;

    /// <summary>The partner platform's SDK stand-in of a partner edition (none on the others).</summary>
    public Matgo.StandIns.Partner.PartnerSdkStandIn? Partner => _partner;

    /// <summary>The PC shell's modal page window of this run (its page shown now, if any).</summary>
    public ModalWebPageStandIn ModalPages { get; private set; } = null!;
    private double _programTime;
    private bool _disposed;

    /// <param name="name">Names the test's temporary folder.</param>
    /// <param name="server">The server's options from the folder and log this harness gives; the seeded defaults when null.</param>
    /// <param name="engine">The engine's services from their data folder (a real window's); a headless window when null.</param>
    public BootedProgram(string name = "program", Func<ServerFolders, LocalServerOptions>? server = null,
        Func<string, EngineServices>? engine = null, int width = 0, int height = 0, float dt = 0.05f, TimeSpan? deadline = null)
    {
        Folder = Directory.CreateTempSubdirectory($"matgo-e2e-{name}-").FullName;
        Dt = dt;
        Deadline = deadline ?? DefaultDeadline;
        _engine = engine;
        (_width, _height) = (width, height);
        _onLog = (message, _, type) =>
        {
            Keep(_log, type + " " + message);
            // The overlay's time-out logs "[LO01] ..." or "[LO02] ..." naming its caller.
            if (type == LogType.Error && message.StartsWith("[LO0", StringComparison.Ordinal)) _loadingTimeOut ??= message;
            if (type == LogType.Error && (message.StartsWith(InGameLayerBase.MissingPartLine, StringComparison.Ordinal) || message.StartsWith(Missing.Line, StringComparison.Ordinal))) _missingPart ??= message;
            // Logged by the worker that made an object of the host's, with the worker's stack.
            if (type == LogType.Error && message.StartsWith(EngineHost.OffThreadLine, StringComparison.Ordinal)) _offThread ??= message;
        };
        AppLog.MessageLogged += _onLog;
        var folders = new ServerFolders(Path.Combine(Folder, "server"), line => Keep(_serverLog, line), AdRewardKeyFile.PathIn(DataDirectory));
        Server = LocalServerHost.Start(server?.Invoke(folders) ?? folders.Options);
        _deadline = new TestDeadline(name, Deadline + TimeSpan.FromSeconds(30), () => $"{_doing}; {Report()}");
    }

    /// <summary>Where the server keeps its database and what it logs; <see cref="Options"/> are the defaults.</summary>
    public sealed record ServerFolders(string Database, Action<string> Log, string RewardKeyFile)
    {
        public LocalServerOptions Options => new() { DatabaseFolder = Database, Log = Log, AdRewardKey = AdRewardKey };

        /// <summary>The ad network's key: the install's own, read from its file in the program's data folder as the desktop program's server does.</summary>
        public string AdRewardKey() => AdRewardKeyFile.KeyAt(RewardKeyFile);
    }

    public LocalServerHost Server { get; }

    /// <summary>The test's own folder (program data, state, engine files), removed with the harness.</summary>
    public string Folder { get; }

    /// <summary>The program's time a frame takes.</summary>
    public float Dt { get; }

    public TimeSpan Deadline { get; }

    /// <summary>Whether the program runs (booted and not stopped).</summary>
    public bool Running => _host != null;

    /// <summary>The running program's host.</summary>
    public EngineHost Host => _host ?? throw new InvalidOperationException("the program is not running");
    private EngineHost? _host;

    public PortalSdkStandIn Sdk => _sdk ?? throw new InvalidOperationException("the program is not running");

    /// <summary>The ad SDK stand-in, on the program's clock.</summary>
    public AdSdkStandIn Ads => _ads ?? throw new InvalidOperationException("the program is not running");

    /// <summary>Moves with the program's time each frame (a room clock of the server's, so both keep one time).</summary>
    public Action<float>? ClockFollower { get; set; }

    /// <summary>While it holds, frames pass with no time, as while an answer is awaited (a message on its way to or from a room the test runs).</summary>
    public Func<bool>? StandStill { get; set; }

    /// <summary>Runs once the server stopped, before the folder goes: the rooms and stores a test made for it.</summary>
    public Action? AfterServer { get; set; }

    /// <summary>Runs once each frame (after the frame), for what a test follows on every frame.</summary>
    public Action? EachFrame { get; set; }

    /// <summary>How often the program asked to quit.</summary>
    public int Quits { get; private set; }

    /// <summary>
    /// The account the portal stand-in logs <paramref name="device"/> in as (the same on every login),
    /// made by a first login when the device has none. A login of the test's own on every call would
    /// issue a token each time and, past the account's cap, retire the one the program logged in with.
    /// </summary>
    public long GsnOf(string device = DefaultDevice)
    {
        var directory = Server.Portal!.Api.Directory;
        return directory.AccountOf(device) ?? directory.GuestLogin(device).Gsn;
    }

    public string DataDirectory => Path.Combine(Folder, "data");

    /// <summary>Starts the program as a new process would: nothing installed, nothing of an earlier start left.</summary>
    public void Boot(ProgramStart? start = null)
    {
        start ??= new ProgramStart();
        if (_host != null) Stop();
        _doing = "booting";
        ProgramBoot.ForgetProcess(start.Store == null ? [] : ["--store", start.Store]);
        // The reset forgets every log listener: this harness's is added again.
        AppLog.MessageLogged -= _onLog;
        AppLog.MessageLogged += _onLog;
        GameData.Reset();
        GameData.argsInfo = null;
        AppTrackingSDKManager.TestDestroy();
        var engineFolder = Path.Combine(Folder, "engine");
        // The headless default cache is the process's, kept across its tests and a later process of the same id.
        var services = _engine?.Invoke(engineFolder) ?? new EngineServices { DataDirectory = engineFolder, CacheDirectory = Path.Combine(engineFolder, "cache") };
        _host = _engine == null && _width == 0 ? new EngineHost(services) : new EngineHost(services, _width, _height);
        CorePaths.DataDirectory = DataDirectory;
        // The boot turns the log files on: they go to this test's folder.
        CorePaths.StateDirectory = Path.Combine(Folder, "state");
        CorePaths.CacheDirectory = Path.Combine(Folder, "cache");
        // A new process reads its history afresh from the data folder.
        InGameHistory.Instance = new InGameHistory(DataDirectory);
        // A server of a test's own rooms may serve neither the content nor the portal: nothing listens there then.
        var content = Server.Content?.BaseUrl ?? NoServer;
        var portal = Server.Portal?.BaseUrl ?? NoServer;
        var device = start.DeviceFile ? new DesktopConnectDevice(DataDirectory).Udid : start.Device;
        var args = start.CommandLine;
        if (args == null && QTL_Environment.Instance.isQuilnStorePC && Server.Portal != null)
            args = PcLauncher.LauncherCommandLineAsync("matgo", null, portal, device).GetAwaiter().GetResult();
        _sdk = new PortalSdkStandIn(new PortalSdkOptions
        {
            PortalBaseUrl = portal, Device = device,
            PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, Deliver = QNPlugController.SendMessage,
            OpenPage = url => StartupServices.Browser.Open(url),
            ShowPayment = p => StorePaymentDialog.Show(p.Name, p.Price, p.Confirm, p.Cancel),
            ShowMerge = p => PortalMergeDialog.Show(p.Join, p.Cancel),
            ShowNotification = n => PhoneNotification.Show(n.Title, n.Text),
            ShowShareInvitation = p => ShareInvitationDialog.Show(p.Link, p.Close),
        });
        _ads = new AdSdkStandIn(new AdSdkOptions
        {
            PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, ScreenLayer = Matgo.Game.Portal.Profile.ProfileScreenLayer.Root,
            Clock = () => Volatile.Read(ref _programTime), RewardCallbackUrl = content + Matgo.LocalServer.WebApi.Ads.AdRewardCallback.Path,
            RewardKeyFile = AdRewardKeyFile.PathIn(DataDirectory),
        });
        start.Ads?.Invoke(_ads);
        _partner = Matgo.StandIns.Partner.PartnerSdkStandIn.PlatformOf(QTL_Environment.Instance.storeType) is { } platform
            ? new Matgo.StandIns.Partner.PartnerSdkStandIn(new Matgo.StandIns.Partner.PartnerSdkOptions
            {
                Platform = platform, HostBaseUrl = portal, Device = device, PostToMainThread = QTL.Dispatcher.InvokeAsyncForce,
                ShowSignIn = p => Matgo.Game.Portal.PartnerSignInDialog.Show(p.Platform, p.Accept, p.Cancel),
                ShowMessage = p => Matgo.Game.Portal.PartnerMessageDialog.Show(p.Platform, p.FromName, p.Open, p.Close),
                OpenGame = info => Matgo.Game.Portal.PortalServices.Current.OnPushClicked(info),
            })
            : null;
        var partner = _partner;
        _firstVisit = start.FirstVisitOfTheDay;
        _chainPopupsLeftOpen = start.FirstVisitOfTheDay || start.ChainPopupsLeftOpen;
        // A new process forgets the lobby's state: its marks are set again.
        _markedAccount = 0;
        if (!start.FirstVisitOfTheDay && Server.Portal != null) SeedAttendedToday(device);
        ModalPages = new ModalWebPageStandIn(new ModalWebPageOptions
        {
            PortalBaseUrl = portal, ContentBaseUrl = content, PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, ScreenLayer = Matgo.Game.Portal.Profile.ProfileScreenLayer.Root,
        });
        var ads = _ads;
        GameBoot.Install(_host, new BootOptions
        {
            ContentBaseUrl = content, GatewayPort = Server.TcpPort, PortalBaseUrl = portal,
            PortalSdk = _sdk.Call, AdSdk = ads.Call, PartnerSdk = partner is null ? null : partner.Call, CommandLine = args is null ? null : () => args, PersistentDataPath = DataDirectory,
            Quit = () => Quits++,
            ModalWebPage = ModalPages.Open,
            CloseModalWebPage = ModalPages.CloseShown,
            StartNotice = StartNoticeOfTheServer(),
            IsOwnWebPage = ModalPages.IsOwnPage,
        });
        if (start.Splash) GameBoot.Start();
        _doing = "running";
    }

    private const string NoServer = "http://127.0.0.1:1";

    private bool _setAsideTold;

    // The server's start found a damaged database: the first program start tells it, as the desktop program's does.
    private string? StartNoticeOfTheServer()
    {
        if (_setAsideTold || Server.SetAside is not { } aside) return null;
        _setAsideTold = true;
        return Matgo.Game.Boot.StartNotice.DamagedDatabase(aside.SetAsidePath, aside.At);
    }

    // The account whose day's marks were set; a new login (another account) gets its own.
    private long _markedAccount;
    private bool _firstVisit;
    private bool _chainPopupsLeftOpen;

    private void SeedAttendedToday(string device)
    {
        // The server's own day: a test that runs the server on a clock of its own plays on that clock's date.
        var today = Server.Gateway.Lobby.Today;
        Server.Seed($$$"""{"accounts":[{"gsn":{{{GsnOf(device)}}},"attendance":{"period_start":"{{{today}}}","days":1,"last":"{{{today}}}"}}]}""");
    }

    /// <summary>While the chain rests on a popup, the popup on top is closed (its close, as a returning player taps it).</summary>
    private void CloseWhatTheChainShows()
    {
        if (_chainPopupsLeftOpen || _host == null || ChannelServices.AutoPopup.PendingResume is null) return;
        if (TopPopup is not { } popup
            || ReferenceEquals(popup, _closedChainPopup)) return;
        // Once it has opened: a popup closed while it grows would close again.
        if (popup.Transform.LocalScale.X < 0.999f) return;
        _closedChainPopup = popup;
        AsProgram(() =>
        {
            if (popup.SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, popup)) popup.ClosePopup();
        });
    }

    private Popup? _closedChainPopup;

    /// <summary>The popup on top of the managed ones, if any is open.</summary>
    public static Popup? TopPopup =>
        PopupManager_0.Instance?.popupList.LastOrDefault(p => p.popupObj is { IsAlive: true })?.popupObj?.GetComponent<Popup>();

    /// <summary>Once the account is known, before its lobby: today's friend list, news, event list and tutorial count as seen.</summary>
    private void MarkTheDaySeen()
    {
        if (_firstVisit || CoreServices.UserInfo.crt_dt is var account && (account == 0 || account == _markedAccount)) return;
        _markedAccount = account;
        UserDefault.SetDate(UserDefault.eKEY_DATE.FRIEND_LIST, UserDefault.GetToday());
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, UserDefault.GetToday());
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_TUTORIAL_POPUP, true);
        if (ChannelShared.Instance.evntListAutoPopupOrder == eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNormal)
            ChannelShared.Instance.evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNone;
    }

    /// <summary>Ends the program as its exit does; the next <see cref="Boot"/> starts afresh on the same folders.</summary>
    public void Stop()
    {
        _doing = "stopping";
        RoomLink.Current?.Close();
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        if (QTL.Dispatcher.IsActive) EngineObject.DestroyImmediate(QTL.Dispatcher.Instance!.SceneObject);
        _host?.Shutdown();
        _host = null;
        _sdk?.Dispose();
        _sdk = null;
        _ads?.Dispose();
        _ads = null;
        _partner?.Dispose();
        _partner = null;
        _doing = "stopped";
    }

    /// <summary>The program quits and starts again against the same server (a fresh login).</summary>
    public void Restart(ProgramStart? start = null)
    {
        Stop();
        Boot(start);
    }

    /// <summary>
    /// Whether the last frame moved the program's time. Frames that stand still while a message is on
    /// its way take no time of the table's, and on a busy machine thousands of them pass in a second,
    /// so a bound on a table's progress counts only the timed ones.
    /// </summary>
    public bool LastFrameTimed { get; private set; }

    /// <summary>The program's time in seconds: the sum of the timed frames.</summary>
    public double ProgramTime => Volatile.Read(ref _programTime);

    /// <summary>One frame: <see cref="Dt"/> of the program's time, none while an answer is on its way.</summary>
    public void Frame(InputSnapshot? input = null)
    {
        CheckDeadline("frames");
        _deadline.CheckIn();
        _doing = "in a frame";
        // The ad stand-in's answers due now are waited for like the network's.
        var dt = AnswerAwaited || _ads is { Busy: true } || StandStill?.Invoke() == true ? 0 : Dt;
        if (dt > 0) Volatile.Write(ref _programTime, _programTime + dt);
        LastFrameTimed = dt > 0;
        MarkTheDaySeen();
        CloseWhatTheChainShows();
        try
        {
            AsProgram(() => Host.Frame(dt, input ?? InputSnapshot.Idle()));
        }
        catch (Exception e)
        {
            // The runner shows the inner stack; the report tells what the program and the server were doing.
            throw new InvalidOperationException($"frame {Host.FrameCount} threw {e.GetType().Name}: {e.Message}; after {_age.Elapsed.TotalSeconds:0.0} s, {Report()}", e);
        }
        if (dt > 0) ClockFollower?.Invoke(dt);
        _doing = "running";
        if (_offThread is { } offThread) Fail(offThread);
        if (_loadingTimeOut is { } timeOut) Fail($"the loading overlay timed out: {timeOut}");
        if (_missingPart is { } missing) Fail(missing);
        EachFrame?.Invoke();
        if (CollectEachFrame) GC.Collect(0);
    }

    /// <summary>
    /// With MATGO_E2E_COLLECT=1 the young objects are collected after every frame: an answer whose
    /// receiver nothing keeps alive is then lost at once instead of now and then on a busy machine.
    /// </summary>
    private static readonly bool CollectEachFrame = Environment.GetEnvironmentVariable("MATGO_E2E_COLLECT") == "1";

    /// <summary>
    /// Runs program code as the desktop program's thread does, with no synchronization context: an
    /// await in it goes on inline where its answer is pumped, in a frame. Under the runner's context it
    /// would go on another thread, and the runner would hold the test until every async void the
    /// program began ended, some only when the program stops, which comes after. Frames run this way;
    /// so must a call of the test's own into the program that may begin one.
    /// </summary>
    public void AsProgram(Action code)
    {
        var runner = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            code();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(runner);
        }
    }

    /// <summary>
    /// Frames until the condition holds; fails naming <paramref name="reason"/> (else the condition as
    /// written) when the wall-clock limit passes first.
    /// </summary>
    public void FramesUntil(Func<bool> condition, string? reason = null, int timeoutMs = 30000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "")
    {
        reason ??= written;
        var watch = Stopwatch.StartNew();
        // The condition is asked once a frame: a test may act in it (answer what is on screen).
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) Fail($"not reached in {timeoutMs} ms: {reason}");
            Frame();
            // Only the network is waited for: the frames themselves take no time of the machine's.
            Thread.Sleep(AnswerAwaited ? 1 : 0);
        }
    }

    public void UntilShown(string text, int timeoutMs = 30000) => FramesUntil(() => Shows(text), $"\"{text}\" on screen", timeoutMs);

    /// <summary>
    /// Whether the program waits for an answer under a time-out: a request's receiver under the
    /// loading overlay, or the start's connection chain waiting for the gateway.
    /// </summary>
    public static bool AnswerAwaited => Loading_0.AnswerAwaited || Intro.Instance?.Chain is { AwaitsAnswer: true };

    /// <summary>Taps a text once it is drawn and its popup has opened, then lets the tap's effects settle.</summary>
    public void TapWhenShown(string text)
    {
        UntilShown(text);
        Settle();
        Tap(text);
        Settle();
    }

    /// <summary>
    /// Frames until every picture asked for has reached its widget or failed, each frame waiting first
    /// for the workers' hand-overs, then one frame that draws them.
    /// </summary>
    public void PicturesArrived(int timeoutMs = 30000)
    {
        FramesUntil(() =>
        {
            PictureArrivals.AwaitHandOvers(timeoutMs);
            return !PictureArrivals.Pending;
        }, "the pictures asked for", timeoutMs);
        Frame();
    }

    /// <summary>A few frames (popups finish growing in a quarter second).</summary>
    public void Settle(int frames = 10)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>What the last frame drew.</summary>
    public DrawList DrawList => Host.DrawList;

    /// <summary>Every text the last frame drew, in drawing order.</summary>
    public IReadOnlyList<string> Texts => Host.DrawList.Texts().ToList();

    public bool Shows(string text) => Texts.Contains(text);

    /// <summary>The window the program runs in: headless, recording what the program asked of it.</summary>
    public HeadlessWindow Window => (HeadlessWindow)Host.Services.Window;

    /// <summary>A finger pressed and lifted at a point of the screen.</summary>
    public void TapAt(Vector2 at)
    {
        Frame(new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(new InputSnapshot { PointerPosition = at });
        Frame(InputSnapshot.Idle(at));
    }

    /// <summary>A finger on the topmost place the text is drawn.</summary>
    public void Tap(string text)
    {
        var run = Host.DrawList.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Text == text);
        if (run.Text is null) Fail($"\"{text}\" is not on screen");
        TapAt(run.Position - run.Origin + run.Size / 2);
    }

    /// <summary>
    /// A finger on the middle of an element, when nothing lies over it there (a player waits for what
    /// covers it to go); false, with no tap, when it is covered or has no size.
    /// </summary>
    public bool TapOn(SceneObject target)
    {
        var r = ((RectTransform)target.Transform).ScreenRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var hit = UiRaycast.Topmost(at)?.SceneObject;
        if (r.Width <= 0 || hit == null || (hit != target && !hit.Transform.IsChildOf(target.Transform))) return false;
        TapAt(at);
        return true;
    }

    /// <summary>Types into the focused field.</summary>
    public void Type(string text)
    {
        Frame(new InputSnapshot { TextTyped = text });
        Frame();
    }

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

    /// <summary>Keeps a line of a server part the test runs itself (its game rooms) with the server's log.</summary>
    public void KeepServerLine(string line) => Keep(_serverLog, line);

    /// <summary>Whether the server logged a line holding the text.</summary>
    public bool ServerSaid(string text) => _serverLog.Any(l => l.Contains(text, StringComparison.Ordinal));

    /// <summary>The server's last log lines.</summary>
    public string ServerTail(int lines = 30) => string.Join("\n", _serverLog.TakeLast(lines));

    /// <summary>Every line the program logged ("Type message").</summary>
    public IReadOnlyList<string> Log => _log.ToList();

    /// <summary>The program's last log lines.</summary>
    public string LogTail(int lines = 30) => string.Join("\n", _log.TakeLast(lines));

    /// <summary>What a failure tells: the scene, the waits open, the screen, the program's and the server's last lines.</summary>
    public string Report()
    {
        string screen;
        try { screen = _host == null ? "(not running)" : string.Join(" | ", _host.DrawList.Texts().Take(60)); }
        catch (InvalidOperationException) { screen = "(being drawn)"; }
        string waits;
        try { waits = string.Join(", ", Loading_0.TimedCallers); }
        catch (InvalidOperationException) { waits = "(changing)"; }
        return $"scene {QRVHandle_0.currentSceneName}, waits [{waits}], screen [{screen}]\nprogram log:\n{LogTail()}\nserver log:\n{ServerTail()}";
    }

    /// <summary>Fails the test with <paramref name="what"/> and the report.</summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    public void Fail(string what) => throw new TimeoutException($"{what}; after {_age.Elapsed.TotalSeconds:0.0} s, {Report()}");

    /// <summary>Fails once the test's own deadline passed, whatever it waits for.</summary>
    public void CheckDeadline(string doing)
    {
        if (_age.Elapsed > Deadline) Fail($"the test ran past its deadline of {Deadline} while {doing}");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Stop();
        Loading_0.ClearAll();
        QRV_CLIENT_HELPER.ClientFactory = QRVClient.CreateClient;
        TestServices.Reset();
        TestServices.UseStartupRecorder();
        ProgramBoot.Reset();
        QTL_Environment.ResetInstance();
        AppTrackingSDKManager.TestDestroy();
        GameData.Reset();
        AppLog.MessageLogged -= _onLog;
        Server.Dispose();
        AfterServer?.Invoke();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(Folder, true); } catch (IOException) { /* left for the OS */ }
        // Last: a teardown that hangs is caught too.
        _deadline.Dispose();
    }

    private static void Keep(ConcurrentQueue<string> lines, string line)
    {
        lines.Enqueue(line);
        while (lines.Count > 5000) lines.TryDequeue(out _);
    }
}
