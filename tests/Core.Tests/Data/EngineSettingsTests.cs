/*
 * Checks the settings file, the clock and the loading time-out on a running EngineHost. Start
 * builds a host over the test's own temporary folder and installs it in CoreRuntime, so a second
 * Start in one test stands for a restart on the same files. Dispose clears the shared log sink,
 * lets the base clean up and then removes the folder.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Data;

public class EngineSettingsTests : CoreTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "matgo-core-settings-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        EngineLog.Sink = null;
        base.Dispose();
        // Deleting a folder that was never made raises DirectoryNotFoundException, which is an
        // IOException and so is passed over.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private EngineHost Start()
    {
        var host = new EngineHost(new EngineServices { DataDirectory = _dir });
        CoreRuntime.Install(host);
        return host;
    }

    [Fact]
    public void Settings_reach_the_disk_on_save_and_survive_a_restart()
    {
        Start();
        User.crt_dt = 77;
        UserDefault.SetInt(UserDefault.eKEY_INT.SELECTED_GAME, 4);
        UserDefault.SetLong(UserDefault.eKEY_LONG.RANK_MONEY, 123456789012);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.BGM, false);
        UserDefault.Save();

        // crt_dt is still 77, so account keys such as SELECTED_GAME name the same stored entries
        // after the restart.
        Start();
        Assert.Equal(4, UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME));
        Assert.Equal(123456789012, UserDefault.GetLong(UserDefault.eKEY_LONG.RANK_MONEY));
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_defaults_are_used()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "settings.json"), "{ not json");
        Start();
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));
        Assert.Equal(1, UserDefault.GetInt(UserDefault.eKEY_INT.SELECTED_GAME));
        Assert.Contains(Logged, l => l.type == LogType.Warning && l.message.Contains("could not be read"));
        // A file under another name shows that the unreadable text was kept and not just
        // overwritten.
        Assert.Contains(Directory.GetFiles(_dir), f => !f.EndsWith("settings.json", StringComparison.Ordinal));
    }

    [Fact]
    public void The_real_clock_follows_the_engine_and_the_loading_time_out_fires_in_a_frame()
    {
        CoreClock.Reset();
        var host = Start();
        // The stand-in overlay checks its deadlines once a frame on the real clock.
        host.AddFrameTick(Loading.Update);
        var codes = new List<string>();
        Loading.TimedOut += (code, _) => codes.Add(code);
        CoreServices.Loading.ShowLoading(this, true, 2);
        // The limit is 2 seconds: 1.5 stays under it, and the next frame brings the total to 2.5
        // and fires once.
        host.Frame(1.5f, default);
        Assert.Equal(1.5, CoreClock.RealTime, 3);
        Assert.Empty(codes);
        host.Frame(1f, default);
        Assert.Equal(new[] { "LO02" }, codes);
    }
}
