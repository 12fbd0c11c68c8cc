using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.OutGame.Channel.AutoPopup;
using Matgo.Game.Table;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;

namespace Matgo.Bench;

/// <summary>
/// <c>--screen-frames [--store NAME] [--table matgo] [--tables-only] [--entry-frames] [--gc-detail] [--gc-latency MODE]</c>: the program booted as a player's (GameBoot against an
/// embedded LocalServer, in a real window: needs a display), the lobby's chain of the day's popups
/// closed one by one, then each lobby screen opened by a tap on its button and left again. For the
/// lobby at rest, each popup's close and each screen's entry it prints the worst frame (the engine's
/// update and the window's drawing) and that frame's engine share, on the program's 60 frames a second;
/// on the PC edition then the Go-Stop room's entry (<c>--table matgo</c>: the Matgo room's), its table's
/// first second and its playing frames. <c>--entry-frames</c> prints each screen's first frames from its tap. <c>--tables-only</c> leaves the screens out (for the Matgo room:
/// straight from the day's chain the Go-Stop lobby did not come ready in the bench's runs).
/// </summary>
internal static class ScreenFrames
{
    /// <summary>The lobby's buttons a player taps to open a screen, as drawn on the PC lobby.</summary>
    private static readonly string[] PcScreens = ["상점", "내가방", "친구", "미션", "우편함", "구슬월드", "이벤트", "설정"];
    private static readonly string[] PhoneScreens = ["상점", "내가방", "친구", "미션", "우체통", "이벤트"];

    private const int Settle = 90;

    public static int Run(string[] args)
    {
        string? store = args.SkipWhile(a => a != "--store").Skip(1).FirstOrDefault();
        bool matgo = args.SkipWhile(a => a != "--table").Skip(1).FirstOrDefault() == "matgo";
        bool tablesOnly = args.Contains("--tables-only");
        bool entryFrames = args.Contains("--entry-frames");
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine("--screen-frames opens a window: run it under xvfb-run");
            return 2;
        }
        using var window = RaylibWindow.Open(new RaylibWindowOptions { Width = 1280, Height = 720, TargetFps = 0, Audio = false, Title = "bench", Hidden = true });
        // As the program's start does behind its splash.
        window.WarmOffscreenDrawing();
        // The game's own syllables rasterised on a worker, as the program's start does behind its splash.
        window.Font.Preload(Matgo.Desktop.GameTexts.Syllables());
        using var program = new BootedProgram("bench-screens", engine: d => window.CreateServices(d), width: window.ScreenWidth, height: window.ScreenHeight, dt: 1 / 60f,
            deadline: TimeSpan.FromMinutes(15));
        // A latency mode to try against the program's own (--gc-latency SustainedLowLatency).
        if (args.SkipWhile(a => a != "--gc-latency").Skip(1).FirstOrDefault() is { } latency)
            System.Runtime.GCSettings.LatencyMode = Enum.Parse<System.Runtime.GCLatencyMode>(latency);
        var collector = new CollectorLog(args.Contains("--gc-detail"));
        using var events = args.Contains("--gc-detail") ? new CollectorEvents() : null;
        s_events = events;
        var frames = new Frames(program, window, collector);
        program.Boot(new ProgramStart { Store = store, FirstVisitOfTheDay = true, ChainPopupsLeftOpen = true });
        // The start's warm-up worker, as the program runs it beside its splash (the edition is known now).
        var warmup = Matgo.Game.Boot.StartupWarmup.Start(Task.CompletedTask);
        // The lobby is up once its chain shows its first popup (or, with nothing to show, once it is built).
        if (!frames.Until(() => MobChannelScene.Instance is { } s && (BootedProgram.TopPopup != null || s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish)), TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the lobby was not reached; screen: " + string.Join("|", program.Texts.Take(30)));
        Report("lobby's first second", frames.Run(60));
        warmup.Wait();
        CloseChain(program, frames);
        Report("lobby at rest", frames.Run(Settle));
        Console.WriteLine("// screens: lobby at rest: " + CollectorLog.Memory());
        foreach (var name in tablesOnly ? Array.Empty<string>() : store == null ? PcScreens : PhoneScreens)
        {
            if (!program.Shows(name))
            {
                Console.WriteLine($"// screens: {name}: not on the lobby");
                continue;
            }
            // A label may stand twice on the lobby (the PC room list has a "친구" tab beside the menu's
            // button): the places it is drawn are tapped topmost first until one opens a screen.
            bool opened = false;
            int places = frames.Places(name);
            for (int at = 0; at < places && !opened; at++)
            {
                frames.Reset();
                frames.Log = entryFrames ? new() : null;
                frames.Tap(name, at);
                opened = frames.Until(() => QRVHandle_0.currentScene != pConst.Move.Channel || BootedProgram.TopPopup != null, TimeSpan.FromSeconds(at < places - 1 ? 5 : 15));
            }
            if (!opened)
            {
                Console.WriteLine($"// screens: {name}: no place it is drawn opened a screen within 15 s of its tap");
                continue;
            }
            Report("open " + name, frames.Run(Settle, keep: true));
            if (frames.Log is { } log)
                Console.WriteLine("// screens: open " + name + " frames from the tap, engine/whole ms: " + string.Join(" ", log.Take(40).Select(f =>
                    FormattableString.Invariant($"{f.Engine:F1}/{f.Whole:F1}"))));
            frames.Log = null;
            Back(program, frames);
        }
        // Straight from the day's chain, the lobby is brought to rest as a screen's back key leaves it.
        if (tablesOnly) Back(program, frames);
        if (store == null && matgo) EnterMatgo(frames);
        else if (store == null) EnterGostop(program, frames);
        Console.WriteLine($"// screens: the run's collections, gen 0/1/2: {collector.RunCounts()}; at the end: {CollectorLog.Memory()}");
        events?.Print();
        return 0;
    }

    // The PC lobby's Go-Stop room as a player enters it (게임 변경, 고스톱, a row's 바로 입장), the table's
    // first second, then its playing frames on auto play (the countdowns run out and the seat plays on).
    private static void EnterGostop(BootedProgram program, Frames frames)
    {
        frames.Tap("게임 변경");
        frames.Run(Settle);
        frames.Tap(pConst.Global.GOSTOP);
        if (!frames.Until(() => ChannelShared.Instance.selectedGame == eGAME_TYPE.GOSTOP && BootedProgram.LobbyReady(), TimeSpan.FromSeconds(30)))
        {
            Console.WriteLine("// screens: the Go-Stop lobby did not open; screen: " + string.Join("|", program.Texts.Take(30)));
            return;
        }
        frames.Run(Settle);
        EnterTable(frames, "Go-Stop", gostop: true);
    }

    // The PC lobby opens on Matgo: a row's 바로 입장.
    private static void EnterMatgo(Frames frames)
    {
        frames.Run(Settle);
        EnterTable(frames, "Matgo", gostop: false);
    }

    // The entry's frames (the tap, the loading scene and the table's build), the table's first second, then its playing frames.
    private static void EnterTable(Frames frames, string room, bool gostop)
    {
        frames.Reset();
        frames.Log = new();
        frames.Tap("바로 입장");
        if (!frames.Until(() => InGameScene.Instance != null && UserInfoLayer.Instance?.IsGameTypeGostop() == gostop, TimeSpan.FromSeconds(30)))
        {
            Console.WriteLine($"// screens: the {room} table did not open within 30 s of 바로 입장");
            return;
        }
        int entryFrames = frames.Log.Count;
        Report(room + " room entered (the tap, the loading scene and the table's build)", frames.Run(0, keep: true));
        Report(room + " table's first second", frames.Run(60));
        // Every frame from the tap on, engine/whole, the table's first marked: where the time went.
        Console.WriteLine("// screens: " + room + " entry frames, engine/whole ms: " + string.Join(" ", frames.Log.Select((f, i) =>
            FormattableString.Invariant($"{(i == entryFrames ? "| " : "")}{f.Engine:F1}/{f.Whole:F1}"))));
        frames.Log = null;
        frames.Reset();
        var playing = frames.Timed(1200);
        s_events?.Allocations(room + " table playing");
        Console.WriteLine(FormattableString.Invariant(
            $"// screens: {room} table playing, {playing.Count} frames: median {Median(playing.Select(f => f.Whole))} ms, worst frame {playing.Max(f => f.Whole):F1} ms, worst engine {playing.Max(f => f.Engine):F1} ms, over 33 ms {playing.Count(f => f.Whole > 33)}; collections gen 0/1/2 {frames.Collector.StepCounts()}, longest {frames.Collector.Longest.PauseMs:F1} ms (gen {frames.Collector.Longest.Generation})"));
    }

    private static string Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? "-" : sorted[sorted.Length / 2].ToString("F1", System.Globalization.CultureInfo.InvariantCulture);
    }

    // The day's popups over the lobby, each closed by its own close once it has opened.
    private static void CloseChain(BootedProgram program, Frames frames)
    {
        for (int i = 0; i < 30; i++)
        {
            frames.Run(30);
            if (BootedProgram.TopPopup is not { } top)
            {
                if (ChannelServices.AutoPopup.PendingResume is null) return;
                continue;
            }
            string name = top.SceneObject.Name;
            frames.Reset();
            program.AsProgram(() =>
            {
                if (top.SendButtonClick(POPUP_BUTTON_TYPE.CLOSE, top)) top.ClosePopup();
            });
            Report("close " + name, frames.Run(Settle, keep: true));
        }
    }

    // Back to the lobby as the screen's back key takes a player there.
    private static void Back(BootedProgram program, Frames frames)
    {
        for (int i = 0; i < 5 && !(MobChannelScene.Instance != null && BootedProgram.TopPopup == null && QRVHandle_0.currentScene == pConst.Move.Channel); i++)
        {
            program.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.Channel));
            frames.Run(Settle);
            if (BootedProgram.TopPopup is { } top) program.AsProgram(() => top.ClosePopup());
        }
        frames.Run(Settle);
        // The phone lobby shows its tutorial over everything once a player comes back to it; its
        // start button closes it, as a player's tap does.
        for (int i = 0; i < 3 && program.Shows(TutorialLayout.StartCaption); i++)
        {
            frames.Tap(TutorialLayout.StartCaption);
            frames.Run(Settle);
        }
    }

    private static CollectorEvents? s_events;

    private static void Report(string what, Worst worst)
    {
        s_events?.Allocations(what);
        Console.WriteLine(FormattableString.Invariant($"// screens: {what}: worst frame {worst.Whole:F1} ms, engine {worst.Engine:F1} ms; most engine in a frame {worst.MostEngine:F1} ms; the collector paused {worst.Paused:F1} ms in the worst frame, {worst.PausedAtMostEngine:F1} ms in the frame of most engine; collections gen 0/1/2 {worst.Counts}, longest {worst.Longest.PauseMs:F1} ms (gen {worst.Longest.Generation}, {worst.Longest.PromotedBytes / 1024} KB promoted); the heap had gained {worst.GainedAtStart:F1} MB since the last collection as it began"));
    }

    /// <summary>The worst whole frame and the frame of most engine time, each with the collector's pause inside it.</summary>
    private record struct Worst(double Whole, double Engine, double MostEngine, double Paused, double PausedAtMostEngine,
        string Counts = "", (double PauseMs, int Generation, long PromotedBytes) Longest = default, double GainedAtStart = 0);

    /// <summary>Frames of the program drawn in the window, each timed: the engine's update, then the drawing.</summary>
    private sealed class Frames(BootedProgram program, RaylibWindow window, CollectorLog collector)
    {
        private Worst worst;

        public CollectorLog Collector => collector;

        /// <summary>When set, every frame's times are added to it.</summary>
        public List<(double Whole, double Engine)>? Log { get; set; }

        /// <summary>What the heap had gained since the last collection as the step began, in MB.</summary>
        public double GainedAtStart { get; private set; }

        public void Reset()
        {
            worst = default;
            GainedAtStart = PlacedCollection.GainedSinceLast() / 1048576.0;
            collector.Step();
        }

        /// <summary>The worst whole frame with its engine share, and the largest engine share of any frame (drawing waits on the load, the engine's work does not).</summary>
        public Worst Run(int count, bool keep = false)
        {
            if (!keep) Reset();
            for (int i = 0; i < count; i++) One();
            return worst with { Counts = collector.StepCounts(), Longest = collector.Longest, GainedAtStart = GainedAtStart };
        }

        /// <summary>How many times the text is drawn in the last frame.</summary>
        public int Places(string text) => program.Host.DrawList.Commands.Count(c => c.Kind == DrawKind.Text && c.Text == text);

        /// <summary>A finger pressed and lifted on a place the text is drawn (0: the topmost), each frame timed.</summary>
        public void Tap(string text, int place = 0)
        {
            var run = program.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Text == text).Reverse().ElementAt(place);
            var at = run.Position - run.Origin + run.Size / 2;
            One(new InputSnapshot { PointerPosition = at, PointerDown = true });
            One(new InputSnapshot { PointerPosition = at });
            One(InputSnapshot.Idle(at));
        }

        /// <summary>Frames until the condition holds (true) or the wall-clock limit passes (false).</summary>
        public bool Until(Func<bool> condition, TimeSpan limit)
        {
            var watch = Stopwatch.StartNew();
            while (!condition())
            {
                if (watch.Elapsed > limit) return false;
                One();
                if (BootedProgram.AnswerAwaited) Thread.Sleep(1);
            }
            return true;
        }

        /// <summary>Each of <paramref name="count"/> frames' whole time and engine share.</summary>
        public List<(double Whole, double Engine)> Timed(int count)
        {
            var all = new List<(double Whole, double Engine)>(count);
            for (int i = 0; i < count; i++) all.Add(One());
            return all;
        }

        private (double Whole, double Engine) One(InputSnapshot? input = null)
        {
            var pausedBefore = GC.GetTotalPauseDuration();
            long start = Stopwatch.GetTimestamp();
            program.Frame(input);
            double engine = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            window.DrawFrame(program.Host.DrawList);
            double whole = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            double paused = (GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds;
            collector.Frame(paused, paused > 0 ? FormattableString.Invariant($", {whole:F1} ms whole, frame {program.Host.FrameCount} in {SceneManager.GetActiveScene().Name}") : "");
            if (whole > worst.Whole) worst = worst with { Whole = whole, Engine = engine, Paused = paused };
            if (engine > worst.MostEngine) worst = worst with { MostEngine = engine, PausedAtMostEngine = paused };
            Log?.Add((whole, engine));
            return (whole, engine);
        }
    }
}
