using Matgo.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>Which web answers go gzipped: only long ones, to a client that accepts gzip, in the configured share.</summary>
public sealed class WebCompressionTests
{
    [Theory]
    [InlineData(true, 1337, 2048, 1.0, false)]
    [InlineData(true, 2048, 2048, 1.0, true)]
    [InlineData(false, 50_000, 2048, 1.0, false)]
    [InlineData(true, 50_000, 2048, 0.0, false)]
    [InlineData(true, 10, 0, 1.0, true)]
    public void Only_a_long_answer_to_a_client_that_accepts_gzip_is_compressed(bool accepts, int length, int min, double share, bool compressed) =>
        Assert.Equal(compressed, new GatewayOptions { MinCompressedLength = min, CompressionShare = share }.Compresses(accepts, length));

    [Fact]
    public void The_login_answer_is_below_the_default_length() =>
        Assert.False(new GatewayOptions().Compresses(true, 1337));
}
