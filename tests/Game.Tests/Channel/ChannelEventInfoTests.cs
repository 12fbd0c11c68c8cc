/*
 * Pins the defaults of a new ChannelEventInfo and the exact text its ToString builds from them and
 * the given values.
 */
using Matgo.Game.OutGame.Channel;
using Xunit;

namespace Matgo.Tests.Game.Channel;

public sealed class ChannelEventInfoTests
{
    [Fact]
    public void A_new_record_has_the_default_background_and_reads_as_three_lines()
    {
        var info = new ChannelEventInfo { title = "주말 특별", bannerType = "E", eventKey = "wk", start = "20260101000000", end = "20260102000000", link = "x", memo = "m" };
        Assert.Equal("C5BBA9", info.bgColor);
        Assert.False(info.isInAppLink);
        Assert.Equal(("", 0L), (info.storeID, info.UnigueID));
        // Compared as one string, so field order, spaces and both line breaks count.
        Assert.Equal("주말 특별 E wk\n20260101000000 20260102000000 I \nx 0 m 0 C5BBA9", info.ToString());
    }
}
