using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// An object that stays process-wide keeps its one instance in a <c>ProcessSlot</c>, which registers
/// its reset and, for a component, forgets it once destroyed; a type that keeps it in a field of its
/// own and registers the reset by hand is the block the slot replaced, and none may.
/// </summary>
public sealed class ProcessSlotsTests
{
    [Fact]
    public void Process_wide_instances_are_kept_in_a_slot_not_by_hand()
    {
        var byHand = GameSource.Current.HandHeldInstances.Select(h => $"{h.Type} ({h.File})").Order(StringComparer.Ordinal).ToList();

        Assert.True(byHand.Count == 0,
            "these types keep their instance by hand; hold it in a ProcessSlot instead:\n  " + string.Join("\n  ", byHand));
    }
}
