using Matgo.RoomProtocol;

namespace Matgo.Tests.RoomProtocol.Cards;

// CurrentMax is process-wide; only this class touches it.
public class CardIndexTests
{
    [Fact]
    public void CurrentMax_starts_at_64_and_follows_each_shuffle_without_resetting()
    {
        var saved = tCARD_INDEX.CurrentMax;
        try
        {
            // Nothing else in this assembly sets it, so the start-up value is still in place.
            Assert.Equal((byte)64, (byte)tCARD_INDEX.CurrentMax);
            Assert.True(new tCARD_INDEX(63).IsInRange);

            tCARD_INDEX.CurrentMax = (byte)50;
            Assert.True(new tCARD_INDEX(49).IsInRange);
            Assert.False(new tCARD_INDEX(50).IsInRange);

            tCARD_INDEX.CurrentMax = (byte)21;
            Assert.Equal((byte)21, tCARD_INDEX.CurrentMax.index);
            Assert.False(new tCARD_INDEX(49).IsInRange);
        }
        finally
        {
            tCARD_INDEX.CurrentMax = saved;
        }
    }

    [Fact]
    public void Conversions_keep_the_byte()
    {
        tCARD_INDEX index = (byte)200;
        Assert.Equal((byte)200, (byte)index);
        Assert.Equal(new tCARD_INDEX(7), (tCARD_INDEX)(byte)7);
        Assert.NotEqual(new tCARD_INDEX(7), new tCARD_INDEX(8));
    }
}
