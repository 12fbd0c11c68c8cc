/*
 * Checks the desktop program's command line parser, DesktopOptions.TryParse, without opening a
 * window. One test reads the values and defaults out of good command lines; the other feeds bad
 * ones and checks that parsing fails with an error that tells the user what was wrong.
 */
using Matgo.Desktop;
using Xunit;

namespace Matgo.Tests.Visual;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        // The out variable o is declared here and replaced by each later call, so an option left
        // out of the next command line must be back at its default, as Timings is in the second
        // call.
        Assert.True(DesktopOptions.TryParse(["--frames", "120", "--screenshot", "out/a.png", "--font", "/f.ttf"], out var o, out _));
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal("/f.ttf", o.FontPath);
        Assert.Null(o.Connect);

        Assert.True(DesktopOptions.TryParse(["--connect", "127.0.0.1:20000", "--screen-texts", "out/t.txt"], out o, out _));
        Assert.Equal(("127.0.0.1", 20000), o.Connect);
        Assert.Equal("out/t.txt", o.ScreenTextsPath);
        Assert.False(o.Timings);

        Assert.True(DesktopOptions.TryParse(["--timings"], out o, out _));
        Assert.True(o.Timings);

        // A recording plays on the table of its game: InGame by default, Gostop when named.
        Assert.True(DesktopOptions.TryParse(["--replay", "h.roomstream"], out o, out _));
        Assert.Equal(("InGame", "h.roomstream"), (o.Scene, o.ReplayPath));
        Assert.True(DesktopOptions.TryParse(["--scene", "Gostop", "--replay", "h.roomstream"], out o, out _));
        Assert.Equal("Gostop", o.Scene);
    }

    /// <summary>
    /// The second value is only a fragment that the error must contain, so the wording around it
    /// may change. The rows cover a missing value, a value out of range (ports 0 and 70000 lie
    /// outside 1 to 65535), a wrong format such as 1e3 for a frame count, an unknown name, and
    /// options that don't fit together.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--frames", "1e3" }, "--frames")]
    [InlineData(new[] { "--screenshot" }, ".png")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, ".png")]
    [InlineData(new[] { "--font" }, "--font")]
    [InlineData(new[] { "--frame", "3" }, "unknown option '--frame'")]
    [InlineData(new[] { "--screen-texts" }, "--screen-texts")]
    [InlineData(new[] { "--connect", "127.0.0.1" }, "HOST:PORT")]
    [InlineData(new[] { "--connect", "127.0.0.1:0" }, "HOST:PORT")]
    [InlineData(new[] { "--connect", "127.0.0.1:70000" }, "HOST:PORT")]
    [InlineData(new[] { "--connect", ":20000" }, "HOST:PORT")]
    [InlineData(new[] { "--connect", "bad host:20000" }, "HOST:PORT")]
    [InlineData(new[] { "--connect", "127.0.0.1:20000", "--scene", "Showcase" }, "does not go with --scene")]
    [InlineData(new[] { "--scene", "Gostop" }, "--scene Gostop needs --replay FILE")]
    [InlineData(new[] { "--scene", "Showcase", "--replay", "h.roomstream" }, "goes with --scene InGame or Gostop")]
    public void RejectsBadInputWithAReason(string[] args, string reason)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
    }
}
