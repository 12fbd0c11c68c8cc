using System.Diagnostics;
using Matgo.Desktop.Showcase;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Visual;

/// <summary>Runs the desktop program itself, as a user (or CI) would, and judges its screenshot.</summary>
public sealed class DesktopProgramTests
{
    [VisualFact]
    public void ShowcaseScreenshotShowsFeltCardsAndKoreanTitle()
    {
        var shot = Pictures.ArtifactPath("showcase.png");
        File.Delete(shot);
        var (code, output) = RunDesktop("--scene", "Showcase", "--frames", "120", "--screenshot", shot);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var img = Pictures.LoadPng(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(Pictures.DistinctColours(img) > 200, "the picture is nearly blank");

        int total = img.Width * img.Height;
        int felt = img.Count((r, g, b) => g > r + 25 && g > b + 10);
        Assert.True(felt > total / 3, $"felt green covers only {felt} of {total} pixels");

        // The cream border of the dealt cards, and the red backs of the deck.
        int cream = Pictures.Count(img, Pictures.Hex("FBF6EA"), 12);
        Assert.True(cream > 3000, $"card borders: {cream} pixels");
        int backs = img.Count((r, g, b) => r > 110 && g < 60 && b < 60, new Rect(1080, 240, 140, 180));
        Assert.True(backs > 2000, $"deck backs: {backs} pixels");

        // The title: golden glyphs with a dark outline, in the top band.
        var titleBand = new Rect(380, 20, 520, 80);
        int gold = img.Count((r, g, b) => r > 200 && g > 120 && b < 150, titleBand);
        int outline = img.Count((r, g, b) => r < 110 && g < 70 && b < 40, titleBand);
        Assert.True(gold > 800, $"title glyphs: {gold} pixels");
        Assert.True(outline > 300, $"title outline: {outline} pixels");
    }

    [VisualFact]
    public void WithNothingAtTheConnectAddressTheMobileEditionShowsTheConnectionErrorWithItsCode()
    {
        var shot = Pictures.ArtifactPath("connect-unreachable.png");
        var texts = Pictures.ArtifactPath("connect-unreachable.txt");
        File.Delete(shot);
        File.Delete(texts);
        using var home = new TempHome();
        var (code, output) = RunDesktop(home.Environment, "--store", "GOOGLE_PLAY", "--connect", $"127.0.0.1:{FreePort()}",
            "--frames", "1200", "--screenshot", shot, "--screen-texts", texts);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var lines = File.ReadAllLines(texts);
        Assert.Contains("접속 오류", lines);
        Assert.Contains(lines, l => l.StartsWith("Code : ", StringComparison.Ordinal));
        // The popup kit's cream frame over the dimmed intro.
        var img = Pictures.LoadPng(shot);
        var panel = QRVPopupView.PanelRect;
        Assert.True(img.Count((r, g, b) => r > 235 && g > 225 && b is > 190 and < 245, panel) > panel.Width * panel.Height / 2, "the popup's frame");
    }

    [VisualFact]
    public void AgainstALocalServerStartedOnItsOwnTheGameReachesTheLobby()
    {
        var shot = Pictures.ArtifactPath("connect-lobby.png");
        var texts = Pictures.ArtifactPath("connect-lobby.txt");
        File.Delete(shot);
        File.Delete(texts);
        using var home = new TempHome();
        var port = FreePort();
        using var server = StartLocalServer(home, port);
        var (code, output) = RunDesktop(home.Environment, "--store", "GOOGLE_PLAY", "--connect", $"127.0.0.1:{port}",
            "--frames", "900", "--screenshot", shot, "--screen-texts", texts);
        Assert.True(code == 0, $"exit code {code}\n{output}");

        var lines = File.ReadAllLines(texts);
        Assert.Contains("맞고", lines);
        // A new account's first visit of the day: the starting money and the day's attendance, as stored.
        var stored = StoredMoney(home);
        Assert.Equal(1_000_000 + 10_000, stored);
        Assert.Contains(Matgo.Core.QTLDivMoney.getDivMoneyString(stored, 2, true, Matgo.Core.QTLDivMoney.MONEY_TYPE.NONE), lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Code : ", StringComparison.Ordinal));
    }

    [VisualFact]
    public void A_second_PC_copy_on_live_shows_its_notice_and_ends_with_4_and_on_review_it_runs()
    {
        var shot = Pictures.ArtifactPath("pc-second-copy.png");
        var texts = Pictures.ArtifactPath("pc-second-copy.txt");
        File.Delete(shot);
        File.Delete(texts);
        using var home = new TempHome();
        // This test holds the lock the first copy would hold.
        using var first = Matgo.Game.Portal.Pc.SingleInstanceLock.TryAcquire(home.Environment["XDG_RUNTIME_DIR"]);
        Assert.NotNull(first);

        var (code, output) = RunDesktop(home.Environment, "--frames", "30", "--screenshot", shot, "--screen-texts", texts);
        Assert.True(code == 4, $"exit code {code}\n{output}");
        var lines = File.ReadAllLines(texts);
        Assert.Contains("이미 실행 중인 게임이 있습니다.", lines);
        Assert.Contains("종료 후 다시 시도해 주세요.", lines);
        var img = Pictures.LoadPng(shot);
        Assert.Equal((640, 360), (img.Width, img.Height));
        Assert.True(img.Count((r, g, b) => r + g + b < 200) > 300, "the message is drawn");

        (code, output) = RunDesktop(home.Environment, "--server", "REVIEW", "--qn", "DEV", "--frames", "30");
        Assert.True(code == 0, $"exit code {code}\n{output}");
    }

    [VisualFact]
    public void A_damaged_database_is_set_aside_and_the_game_runs_and_a_full_disk_ends_with_its_message_and_5_touching_nothing()
    {
        using var home = new TempHome();
        var server = Path.Combine(home.Folder, "data", "matgo", "localserver");
        var database = Path.Combine(server, Matgo.LocalServer.Accounts.AccountStore.DatabaseFileName);
        Directory.CreateDirectory(server);
        File.WriteAllText(database, string.Concat(Enumerable.Repeat("garbage ", 500)));
        var (code, output) = RunDesktop(home.Environment, "--frames", "30");
        Assert.True(code == 0, $"exit code {code}\n{output}");
        Assert.Single(Directory.GetFiles(server, "localserver.db.damaged-*"));

        if (!File.Exists("/dev/full")) return; // a device that is always full is the fixture
        using var full = new TempHome();
        server = Path.Combine(full.Folder, "data", "matgo", "localserver");
        database = Path.Combine(server, Matgo.LocalServer.Accounts.AccountStore.DatabaseFileName);
        Directory.CreateDirectory(server);
        File.CreateSymbolicLink(database, "/dev/full");
        var texts = Pictures.ArtifactPath("disk-full.txt");
        File.Delete(texts);
        (code, output) = RunDesktop(full.Environment, "--frames", "30", "--screen-texts", texts);
        Assert.True(code == 5, $"exit code {code}\n{output}");
        Assert.Contains("저장 공간이 부족하여 게임을 시작할 수 없습니다.", File.ReadAllLines(texts));
        Assert.Equal([database], Directory.GetFileSystemEntries(server));
        Assert.Equal("/dev/full", new FileInfo(database).LinkTarget);
    }

    /// <summary>The one account's money in the server's database.</summary>
    private static long StoredMoney(TempHome home)
    {
        var path = Path.Combine(home.Folder, "server", Matgo.LocalServer.Accounts.AccountStore.DatabaseFileName);
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + path + ";Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        // The player's own account: the tables' guests are accounts of the server too.
        cmd.CommandText = "SELECT money FROM room_accounts WHERE gsn IN (SELECT id + $base FROM accounts WHERE kind <> 'table_guest')";
        cmd.Parameters.AddWithValue("$base", Matgo.LocalServer.Accounts.AccountStore.GsnBase);
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>LocalServer as its own process, as the README runs it, once it says what it serves.</summary>
    private static KillOnDispose StartLocalServer(TempHome home, int port)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Matgo.LocalServer.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        static string Text(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Free gateway ports of their own: the ports after the web host's may be taken on a busy machine.
        foreach (var a in new[] { dll, "--port", Text(port), "--gateway-port", Text(FreePort()), "--ws-port", Text(FreePort()), "--db", Path.Combine(home.Folder, "server") })
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var said = new System.Text.StringBuilder();
        var watch = Stopwatch.StartNew();
        while (p.StandardOutput.ReadLine() is { } line)
        {
            said.AppendLine(line);
            if (line.Contains($"web host (patch document, content, portal): http://127.0.0.1:{port}", StringComparison.Ordinal)) break;
            if (watch.ElapsedMilliseconds > 30_000) break;
        }
        if (!said.ToString().Contains("web host", StringComparison.Ordinal))
        {
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException("LocalServer did not start:\n" + said);
        }
        // Its log keeps flowing; drain it so the server never blocks on a full pipe.
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        return new KillOnDispose(p);
    }

    private sealed class KillOnDispose(Process process) : IDisposable
    {
        public void Dispose()
        {
            try { process.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            process.WaitForExit(10_000);
            process.Dispose();
        }
    }

    private static int FreePort()
    {
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        var port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>Data, cache, state and runtime folders of a run of its own, gone afterwards.</summary>
    private sealed class TempHome : IDisposable
    {
        public string Folder { get; } = Directory.CreateTempSubdirectory("matgo-desktop-run-").FullName;

        // A runtime folder that does not exist is not used (the program falls back to the shared temp folder).
        public TempHome() => Directory.CreateDirectory(Path.Combine(Folder, "run"));

        public Dictionary<string, string?> Environment => new()
        {
            ["XDG_DATA_HOME"] = Path.Combine(Folder, "data"),
            ["XDG_CACHE_HOME"] = Path.Combine(Folder, "cache"),
            ["XDG_STATE_HOME"] = Path.Combine(Folder, "state"),
            ["XDG_RUNTIME_DIR"] = Path.Combine(Folder, "run"),
        };

        public void Dispose()
        {
            try { Directory.Delete(Folder, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void WithoutDisplayTheProgramSaysSoInsteadOfCrashing()
    {
        var (code, output) = RunDesktop(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(3, code);
        Assert.Contains("No display", output);
    }

    [Fact]
    public void ADisplayThatDoesNotAnswerIsReportedInsteadOfCrashing()
    {
        // Raylib would crash on a named display with no server behind it.
        var (code, output) = RunDesktop(new Dictionary<string, string?> { ["DISPLAY"] = ":4321", ["WAYLAND_DISPLAY"] = null }, "--frames", "1");
        Assert.Equal(3, code);
        Assert.Contains("does not answer", output);
    }

    [Fact]
    public void ADisplayThatRefusesTheProgramIsReportedInsteadOfCrashing()
    {
        // The socket answers but the client is turned away, as when an X server's authorization is
        // lost or its client limit reached: GLFW fails and Raylib would take the process down.
        using var display = Matgo.Tests.Support.PrivateDisplay.Start(requireAuthorization: true);
        if (display == null) return; // no Xvfb: nothing to refuse with
        var (code, output) = RunDesktop(new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null, ["XAUTHORITY"] = "/nonexistent" }, "--frames", "1");
        Assert.True(code == 3, $"exit code {code}\n{output}");
        Assert.Contains("refused this one", output);
    }

    private static (int Code, string Output) RunDesktop(params string[] args) => RunDesktop(new Dictionary<string, string?>(), args);

    private static (int Code, string Output) RunDesktop(Dictionary<string, string?> env, params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Matgo.Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in env)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        // A case that names its display keeps it; the others get one of their own.
        using var display = env.ContainsKey("DISPLAY") ? null : Matgo.Tests.Support.PrivateDisplay.Start();
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        // The single-instance lock lives in the runtime folder: without one of its own the run would
        // meet the lock of any other copy on the machine (another test run's) and end as a second copy.
        using var home = env.ContainsKey("XDG_RUNTIME_DIR") ? null : new TempHome();
        if (home != null) psi.Environment["XDG_RUNTIME_DIR"] = home.Environment["XDG_RUNTIME_DIR"];
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the desktop program did not finish");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
