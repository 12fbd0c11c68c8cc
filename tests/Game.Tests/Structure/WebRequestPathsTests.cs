using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// A web request is a typed record (its path and body) and its answer is read by fields; a call that sends a
/// string path with a hand-built body reads its answer by key. Their number can only go down: lower the figure when it does.
/// </summary>
public sealed class WebRequestPathsTests
{
    private const int MostStringPaths = 38;

    [Fact]
    public void The_web_requests_sent_with_a_string_path_do_not_grow()
    {
        var sites = GameSource.Current.WebRequestSites;
        var untyped = sites.Where(s => !s.Typed).ToList();
        var files = untyped.GroupBy(s => s.File).OrderByDescending(g => g.Count()).Take(10).Select(g => $"{g.Key} {g.Count()}");
        Assert.True(untyped.Count <= MostStringPaths,
            $"{untyped.Count} of {sites.Count} web requests send a string path, more than {MostStringPaths}; send a typed request record instead. Most in: {string.Join(", ", files)}");
    }
}
