using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Hosting;

/// <summary>
/// A placed collection reads what the heap gained since the collector last ran: it must count what
/// was allocated since (else the lobby's build never collects and the budget runs out in a later
/// frame), run below its threshold no collection and above it one that starts the count again.
/// </summary>
public class PlacedCollectionTests
{
    private const long Mb = 1024 * 1024;

    [Fact]
    public void It_counts_what_was_allocated_since_the_last_collection_and_collects_only_past_its_threshold()
    {
        // A collection another thread starts between the steps would start the count again: tried anew.
        for (int attempt = 0; ; attempt++)
        {
            GC.Collect();
            int collections = GC.CollectionCount(0);
            // 2 MB of small objects, kept alive.
            var kept = new byte[64][];
            for (int i = 0; i < kept.Length; i++) kept[i] = new byte[32 * 1024];
            long gained = PlacedCollection.GainedSinceLast();
            bool ranBelow = PlacedCollection.Run(1, atLeast: gained + 64 * Mb);
            if (GC.CollectionCount(0) != collections && attempt < 5) continue;

            Assert.InRange(gained, 2 * Mb, 64 * Mb);
            Assert.False(ranBelow);
            int older = GC.CollectionCount(1);
            Assert.True(PlacedCollection.Run(1, atLeast: Mb));
            Assert.True(GC.CollectionCount(1) > older);
            Assert.True(PlacedCollection.GainedSinceLast() < Mb);
            GC.KeepAlive(kept);
            return;
        }
    }
}
