/*
 * Checks the values a game reads about its surroundings: the clock, the screen, the device id and
 * the quit request. Tests change them through the static engine classes or the host, then compare
 * the static view with the host's window or the settings file. Time moves only when the fixture
 * runs a frame, so the sums are exact up to rounding.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class ClockAndDeviceTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Scaled_time_follows_the_time_scale_and_real_time_does_not()
    {
        _f.Frames(2, 0.1f);
        Time.TimeScale = 0.5f;
        _f.Frames(2, 0.1f);
        Time.TimeScale = 0f;
        _f.Frames(1, 0.1f);

        Assert.Equal(5, Time.FrameCount);
        // Scaled: 2 * 0.1 + 2 * 0.1 * 0.5 + 0 = 0.3. Real: 5 * 0.1 = 0.5.
        Assert.Equal(0.3, Time.ElapsedAsDouble, 6);
        Assert.Equal(0.5, Time.UnscaledElapsedAsDouble, 6);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime, 6);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(2f, 2f)]
    public void Time_scale_accepts_only_finite_non_negative_values(float value, float expected)
    {
        // A rejected value becomes 0; it does not leave the earlier scale in force.
        Time.TimeScale = value;
        Assert.Equal(expected, Time.TimeScale);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void A_bad_frame_delta_counts_as_zero(float dt)
    {
        _f.Frames(1, dt);
        // The frame still runs and is counted, only its length is dropped.
        Assert.Equal(0.0, Time.UnscaledElapsedAsDouble);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void The_screen_is_the_host_size_and_the_safe_area_covers_it()
    {
        _f.Host.SetScreenSize(1920, 1080);
        Assert.Equal((1920, 1080), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, 1920, 1080), Screen.SafeArea);
        Assert.Equal(96f, Screen.Dpi);

        Screen.SetResolution(1280, 720);
        Assert.Equal((1280, 720), ((HeadlessWindow)_f.Host.Services.Window).RequestedSize);
        Screen.SleepTimeout = Screen.NeverSleep;
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
    }

    [Fact]
    public void The_device_id_is_made_once_and_kept_in_the_settings()
    {
        var id = DeviceInfo.UniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
        // The first host is shut down before a second one opens the same folder, so the id can
        // only match by way of the saved settings.
        _f.Host.Shutdown();

        using var again = new EngineFixture(dataDirectory: _f.DataDirectory);
        Assert.Equal(id, DeviceInfo.UniqueIdentifier);
        Assert.Equal(AppPlatform.Windows, Application.Platform);
        Assert.False(string.IsNullOrEmpty(DeviceInfo.OperatingSystem));
        Assert.Equal("PC", DeviceInfo.Model);
    }

    [Fact]
    public void Quit_saves_the_settings_and_asks_the_window_to_close()
    {
        Settings.SetString("k", "v");
        Application.Quit();
        Assert.True(_f.Host.Services.Window.QuitRequested);
        // A second store reads the file while the host is still up, which proves that Quit itself
        // wrote it and not the later shutdown.
        Assert.Equal("v", new SettingsStore(Path.Combine(_f.DataDirectory, "settings.json")).GetString("k"));
    }
}
