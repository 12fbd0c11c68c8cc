using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// A web request is a typed record (its path and body) and its answer is read by fields; a call that sends a
/// string path with a hand-built body reads its answer by key. No call sends one.
/// </summary>
public sealed class WebRequestPathsTests
{
    [Fact]
    public void Every_web_request_sends_a_typed_request_record()
    {
        var sites = GameSource.Current.WebRequestSites;
        var untyped = sites.Where(s => !s.Typed).GroupBy(s => s.File).Select(g => $"{g.Key} {g.Count()}").ToList();
        Assert.True(untyped.Count == 0,
            $"web requests that send a string path instead of a typed request record's (of {sites.Count}): {string.Join(", ", untyped)}");
    }
}
