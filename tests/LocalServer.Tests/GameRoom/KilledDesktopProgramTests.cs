using System.Diagnostics;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.Tests.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>A test that starts the desktop program: skipped without a display (test.sh provides Xvfb).</summary>
public sealed class DesktopFactAttribute : FactAttribute
{
    public DesktopFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no display for the desktop program";
    }
}

/// <summary>
/// The desktop program itself (its window, its client and its embedded LocalServer in one process)
/// killed in the middle of a hand its table is playing, then started again: the hand is settled once.
/// </summary>
public sealed partial class KilledProgramTests
{
    /// <summary>The desktop program on the test's data, cache, state and runtime folders.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private Process StartDesktop(string home)
    {
        var test = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // bin/<configuration>/<framework> of this test project, and the repository above it.
        string framework = test.Name, configuration = test.Parent!.Name;
        var root = test;
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Matgo.slnx"))) root = root.Parent;
        Assert.NotNull(root);
        var dll = Path.Combine(root!.FullName, "src", "Desktop", "bin", configuration, framework, "Matgo.Desktop.dll");
        Assert.True(File.Exists(dll), $"{dll} is not built");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var (name, sub) in new[] { ("XDG_DATA_HOME", "data"), ("XDG_CACHE_HOME", "cache"), ("XDG_STATE_HOME", "state"), ("XDG_RUNTIME_DIR", "run") })
        {
            var dir = Directory.CreateDirectory(Path.Combine(home, sub)).FullName;
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            psi.Environment[name] = dir;
        }
        display ??= Matgo.Tests.Support.PrivateDisplay.Start();
        if (display != null) psi.Environment["DISPLAY"] = display.Name;
        var p = Process.Start(psi)!;
        programs.Add(p);
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.Add(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Each run's own log says it went from its login straight to the table, as an attached client does.</summary>
    private static void WentStraightToTheTable(string home, int runs) => Assert.Equal(runs, RunsAtTheTable(home));

    private static int RunsAtTheTable(string home)
    {
        var logs = Directory.GetFiles(Path.Combine(home, "state"), "*.txt", SearchOption.AllDirectories);
        return logs.Count(f => File.ReadAllText(f).Contains("scene change to Loading_InGameDirect", StringComparison.Ordinal));
    }

    private string Moves()
    {
        using var c = Db();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT moves FROM running_hands";
        return cmd.ExecuteScalar() as string ?? "";
    }

    [DesktopFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_desktop_program_killed_while_its_table_plays_a_hand_settles_it_once_after_its_next_start()
    {
        var home = Path.Combine(folder, "home");
        var data = Path.Combine(home, "data", "matgo");
        dbFolder = Path.Combine(data, "localserver");
        Directory.CreateDirectory(dbFolder);
        // The program's device, and the guest account the portal gives that device.
        string device = Guid.NewGuid().ToString("N");
        var deviceFile = Path.Combine(data, "device-id");
        File.WriteAllText(deviceFile, device);
        File.SetUnixFileMode(deviceFile, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        var guest = new PortalDirectory(new AccountStore(dbFolder)).GuestLogin(device);
        long gsn = guest.Gsn;
        SeedTicket(gsn);
        // The hand begins against the LocalServer program and is left at its fourth turn (a hand the deal
        // decided at once may come before it, settled as it ended).
        var (start, _, results) = PlayToMomentAndKill("mid-hand", gsn, guest.AccessToken, 305);
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM running_hands", gsn));
        Assert.Equal(results, Scalar("SELECT COUNT(*) FROM room_results WHERE gsn = $g", gsn));
        string before = Moves();

        // The program logs the device in, is attached to the hand and its table plays on (its turns time
        // out into auto play); well before the robot would take a seat nobody came back to, it is killed.
        var first = StartDesktop(home);
        // The room's auto play moves the hand on its own while a slow start is still on its way to the
        // table, so a stored move alone does not show the program got there: wait for its log first.
        Until("the first desktop run at its table", () => RunsAtTheTable(home) == 1, 120_000);
        before = Moves();
        Until("a move stored while the first desktop run plays", () => Moves().Length > before.Length, 60_000);
        Kill(first);
        WentStraightToTheTable(home, runs: 1);
        Assert.Equal(1, Scalar("SELECT COUNT(*) FROM running_hands", gsn));
        Assert.Equal(results, Scalar("SELECT COUNT(*) FROM room_results WHERE gsn = $g", gsn));

        var second = StartDesktop(home);
        Until("the kept hand settled by the second desktop run", () => Scalar("SELECT COUNT(*) FROM running_hands", gsn) == 0, 180_000);
        Until("the kept hand's result stored", () => Scalar("SELECT COUNT(*) FROM room_results WHERE gsn = $g", gsn) > results, 20_000);
        Kill(second);
        WentStraightToTheTable(home, runs: 2);
        // The kept hand is stored once, and the account holds exactly the changes its rows say.
        Assert.Equal(results + 1, Scalar("SELECT COUNT(*) FROM room_results WHERE gsn = $g", gsn));
        Assert.Equal(start + Scalar("SELECT SUM(money_change) FROM room_results WHERE gsn = $g", gsn), Scalar("SELECT money FROM room_accounts WHERE gsn = $g", gsn));
        AssertBooksAddUp();
    }
}
