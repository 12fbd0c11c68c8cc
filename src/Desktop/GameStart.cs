using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.Game.Portal.Profile;
using Matgo.StandIns.Ads;
using Matgo.StandIns.Portal;

namespace Matgo.Desktop;

/// <summary>The game from the splash, against the embedded LocalServer and the portal SDK stand-in.</summary>
internal static class GameStart
{
    public static int Run(DesktopOptions options, string? launcherQuery)
    {
        var problem = DisplayCheck.Problem(out var held);
        using var checkedDisplay = held;
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 3;
        }
        var pc = QTL_Environment.Instance.isQuilnStorePC;
        using var instance = pc ? SingleInstanceLock.TryAcquire() : null;
        if (pc && instance == null)
        {
            var env = QTL_Environment_0.Instance;
            if (SingleInstanceLock.RefusesSecondCopy(env.GetServerType(), env.qnType))
            {
                Console.Error.WriteLine("the game is already running");
                return DuplicateRunNotice.Show(options);
            }
        }
        // The device id, settings, history and logs let whoever reads them play as the player: their
        // folders are the owner's only, and what older versions wrote there is narrowed too.
        foreach (var folder in new[] { CorePaths.DataDirectory, CorePaths.StateDirectory, CorePaths.CacheDirectory })
            OwnerOnlyFiles.Secure(folder);
        // Made at the first start, before the server or the ad SDK reads it.
        var rewardKey = AdRewardKeyFile.PathIn(CorePaths.DataDirectory);
        AdRewardKeyFile.KeyAt(rewardKey);
        // The slow pictures and music of the start are made on a worker from now on, beside the window.
        var firstFrame = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        StartupWarmup.Start(firstFrame.Task);
        // With --connect a LocalServer started on its own serves the web host there; else one runs
        // embedded, started on a worker while the window opens, so neither waits for the other.
        var serverStart = options.Connect is null
            ? Task.Run(() => LocalServerHost.Start(new LocalServerOptions
            {
                DatabaseFolder = Path.Combine(CorePaths.DataDirectory, "localserver"),
                // The ad network's reward callbacks carry the install's own key, read from its owner-only file.
                AdRewardKey = () => AdRewardKeyFile.KeyAt(rewardKey),
            }))
            : null;
        try
        {
            using var window = OpenWindow(options, serverStart, checkedDisplay);
            var timings = options.Timings ? new StartupTimings(window) : null;
            timings?.WindowOpen();
            // The splash's first card goes on screen now; everything below is built behind it.
            window.DrawFrame(SplashFirstLook.Build(window.ScreenWidth, window.ScreenHeight, window.Font, QTL_Environment.Instance.storeType));
            timings?.FirstFrameShown();
            // The syllables of the game's own texts are rasterised on a worker while the splash shows.
            window.Font.Preload(GameTexts.Syllables());
            // While the server starts: the GL programs of the lobby's blurred capture, not in the frame that leaves it.
            window.WarmOffscreenDrawing();
            LocalServerHost? started;
            try
            {
                started = serverStart?.GetAwaiter().GetResult();
            }
            catch (Matgo.LocalServer.Storage.DiskFullException e)
            {
                return DiskFullNotice.Show(window, options, e);
            }
            using var server = started;
            timings?.ServerReady();
            var web = server?.Content!.BaseUrl ?? $"http://{options.Connect!.Value.Host}:{options.Connect.Value.Port}";
            var portal = server?.Portal!.BaseUrl ?? web;
            // The gateway's address comes from the patch document; this port only names the local server type's default.
            var gatewayPort = server?.TcpPort ?? options.Connect!.Value.Port + 1;
            var host = new EngineHost(window.CreateServices(CorePaths.DataDirectory), window.ScreenWidth, window.ScreenHeight);
            timings?.WatchScenes();
            PortalSdkStandIn? sdk = null;
            AdSdkStandIn? ads = null;
            Matgo.StandIns.Partner.PartnerSdkStandIn? partner = null;
            Task<string[]?>? launcherLine = null;
            var modalPages = new Matgo.StandIns.WebView.ModalWebPageStandIn(new Matgo.StandIns.WebView.ModalWebPageOptions
            {
                PortalBaseUrl = portal, ContentBaseUrl = web, PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, ScreenLayer = ProfileScreenLayer.Root,
            });
            GameBoot.Install(host, new BootOptions
            {
                ContentBaseUrl = web, GatewayPort = gatewayPort, PortalBaseUrl = portal,
                PortalSdk = (method, a) => sdk?.Call(method, a),
                PartnerSdk = (method, a, reply) => { if (partner is { } p) p.Call(method, a, reply); else Matgo.Game.Platform.Partner.PartnerPlatform.NoPlatform(method, a, reply); },
                AdSdk = (target, method, a) => ads?.Call(target, method, a), Quit = host.Services.Window.Quit,
                CommandLine = () => launcherLine?.GetAwaiter().GetResult() ?? Environment.GetCommandLineArgs(),
                Clipboard = text => Raylib_cs.Raylib.SetClipboardText(text),
                StartNotice = server?.SetAside is { } aside ? StartNotice.DamagedDatabase(aside.SetAsidePath, aside.At) : null,
                ModalWebPage = modalPages.Open,
                CloseModalWebPage = modalPages.CloseShown,
                IsOwnWebPage = modalPages.IsOwnPage,
            });
            // The device id has a file of its own in the data folder, read before the settings are.
            var device = new DesktopConnectDevice(CorePaths.DataDirectory).Udid;
            sdk = new PortalSdkStandIn(new PortalSdkOptions
            {
                PortalBaseUrl = portal, Device = device,
                PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, Deliver = QNPlugController.SendMessage,
                OpenPage = url => StartupServices.Browser.Open(url),
                ShowPayment = p => StorePaymentDialog.Show(p.Name, p.Price, p.Confirm, p.Cancel),
                ShowMerge = p => PortalMergeDialog.Show(p.Join, p.Cancel),
                ShowNotification = n => PhoneNotification.Show(n.Title, n.Text),
                ShowShareInvitation = p => ShareInvitationDialog.Show(p.Link, p.Close),
            });
            if (Matgo.StandIns.Partner.PartnerSdkStandIn.PlatformOf(QTL_Environment.Instance.storeType) is { } platform)
                partner = new Matgo.StandIns.Partner.PartnerSdkStandIn(new Matgo.StandIns.Partner.PartnerSdkOptions
                {
                    Platform = platform, HostBaseUrl = portal, Device = device, PostToMainThread = QTL.Dispatcher.InvokeAsyncForce,
                    ShowSignIn = p => PartnerSignInDialog.Show(p.Platform, p.Accept, p.Cancel),
                    ShowMessage = p => PartnerMessageDialog.Show(p.Platform, p.FromName, p.Open, p.Close),
                    OpenGame = info => Matgo.Game.Portal.PortalServices.Current.OnPushClicked(info),
                    MessageCheckInterval = TimeSpan.FromSeconds(30),
                });
            ads = new AdSdkStandIn(new AdSdkOptions
            {
                PostToMainThread = QTL.Dispatcher.InvokeAsyncForce, ScreenLayer = ProfileScreenLayer.Root,
                RewardCallbackUrl = server == null ? null : web + Matgo.LocalServer.WebApi.Ads.AdRewardCallback.Path, RewardKeyFile = rewardKey,
            });
            if (pc)
            {
                // The program plays the launcher's part: without a query it asks LocalServer for one.
                // The answer is needed only once the intro reads the command line, after the splash,
                // so the first frame does not wait for it, nor for setting up the request.
                launcherLine = Task.Run(() => PcLauncher.LauncherCommandLineAsync(Environment.ProcessPath ?? "matgo", launcherQuery, portal, device));
            }
            GameBoot.Start();
            // Once a frame is on screen the warm-up goes on to the large pictures and the music.
            void FrameShown(EngineHost shown)
            {
                firstFrame.TrySetResult();
                timings?.FrameShown(shown);
            }
            var frameTimes = options.FrameTimes || options.Timings ? new FrameTimes() : null;
            var run = new RunOptions { MaxFrames = options.Frames, ScreenshotPath = options.ScreenshotPath, AfterDraw = FrameShown, FrameTimes = frameTimes };
            // The close button closes the window, unless the PC host window takes it as the back key.
            window.Run(host, run);
            if (frameTimes is not null)
            {
                timings?.Report(frameTimes);
                if (options.FrameTimes) Console.Write(frameTimes.Report());
            }
            if (options.ScreenTextsPath is { } texts) ScreenTexts.Write(texts, host.DrawList);
            QRVManager.ApplicationQuit();
            host.Shutdown();
            sdk.Dispose();
            ads.Dispose();
            partner?.Dispose();
            if (options.ScreenshotPath is { } shot) Console.WriteLine($"screenshot: {Path.GetFullPath(shot)}");
            return 0;
        }
        catch (DisplayUnavailableException e)
        {
            Console.Error.WriteLine(e.Message);
            return 3;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 1;
        }
    }

    /// <summary>Opens the window; when that fails, the server started beside it is stopped again.</summary>
    private static RaylibWindow OpenWindow(DesktopOptions options, Task<LocalServerHost>? serverStart, IDisposable? checkedDisplay)
    {
        try
        {
            return RaylibWindow.Open(new RaylibWindowOptions { Title = "맞고", FontPath = options.FontPath, CheckedDisplay = checkedDisplay });
        }
        catch
        {
            // The window's failure is the one to report; a server that failed too has nothing to stop.
            try { serverStart?.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { }
            throw;
        }
    }
}
