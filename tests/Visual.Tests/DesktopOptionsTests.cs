using Matgo.Desktop;
using Xunit;

namespace Matgo.Tests.Visual;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void ReadsEveryOption()
    {
        Assert.True(DesktopOptions.TryParse(["--frames", "120", "--screenshot", "out/a.png", "--font", "/f.ttf"], out var o, out _));
        Assert.Equal(120, o.Frames);
        Assert.Equal("out/a.png", o.ScreenshotPath);
        Assert.Equal("/f.ttf", o.FontPath);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--frames", "-5" }, "--frames")]
    [InlineData(new[] { "--frames", "1e3" }, "--frames")]
    [InlineData(new[] { "--screenshot" }, ".png")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, ".png")]
    [InlineData(new[] { "--font" }, "--font")]
    [InlineData(new[] { "--frame", "3" }, "unknown option '--frame'")]
    public void RejectsBadInputWithAReason(string[] args, string reason)
    {
        Assert.False(DesktopOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
    }
}
