/*
 * Checks which addresses the modal page window accepts for a given portal base, and that a refused
 * one is answered with an empty text through the main-thread queue while no window appears.
 */
using Matgo.StandIns.WebView;
using Xunit;

namespace Matgo.Tests.Game.WebView;

/// <summary>The modal page window opens only the configured portal host's pages; anything else closes at once with "".</summary>
public sealed class ModalWebPageStandInTests
{
    /// <summary>
    /// Posted actions are only collected, so the test decides when the close callback runs.
    /// ScreenLayer throws, so trying to build a window for a refused page fails the test.
    /// </summary>
    private static ModalWebPageStandIn Window(List<Action> posted) => new(new ModalWebPageOptions
    {
        PortalBaseUrl = "http://127.0.0.1:5123", PostToMainThread = posted.Add, ScreenLayer = () => throw new InvalidOperationException("no window for a refused page"),
    });

    /// <summary>
    /// Scheme, host and port must all match; sharing only the leading text of the host, as
    /// 127.0.0.1.evil.example does, is not enough.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:5123/quilncash/pay?t=1.ab", true)]
    [InlineData("http://127.0.0.1:5124/quilncash/pay?t=1.ab", false)]
    [InlineData("https://127.0.0.1:5123/quilncash/pay", false)]
    [InlineData("http://evil.example:5123/quilncash/pay", false)]
    [InlineData("http://127.0.0.1.evil.example:5123/", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("qjyqtl://progresspurchase", false)]
    [InlineData("/quilncash/pay", false)]
    [InlineData("", false)]
    public void Only_the_portal_hosts_pages_open(string url, bool opens)
    {
        var posted = new List<Action>();
        var window = Window(posted);
        Assert.Equal(opens, window.IsPortalPage(url));
        if (opens) return;
        string? closed = null;
        window.Open("퀼른 고스톱", url, 468, 462, text => closed = text);
        Assert.Single(posted).Invoke();
        Assert.Equal("", closed);
        Assert.Null(window.Shown);
    }
}
