using Xunit;

namespace Matgo.Tests.Game.Structure;

/// <summary>
/// An object that stays process-wide keeps its one instance in a <c>ProcessSlot</c>, which registers
/// its reset and, for a component, forgets it once destroyed; a type that keeps it in a field of its
/// own and registers the reset by hand is the block the slot replaced. The ones listed still do, each
/// for the change named beside it; a listed one that no longer does fails too (take it off the list).
/// </summary>
public sealed class ProcessSlotsTests
{
    private static readonly string[] s_stillByHand =
    [
        "InGameHistory", // the table takes the record once; its tests make their own
    ];

    [Fact]
    public void Process_wide_instances_are_kept_in_a_slot_not_by_hand()
    {
        var byHand = GameSource.Current.HandHeldInstances.Select(h => $"{h.Type} ({h.File})").Order(StringComparer.Ordinal).ToList();
        var types = GameSource.Current.HandHeldInstances.Select(h => h.Type).ToHashSet(StringComparer.Ordinal);

        Assert.True(byHand.All(h => s_stillByHand.Any(l => h.StartsWith(l + " ", StringComparison.Ordinal))),
            "these types keep their instance by hand; hold it in a ProcessSlot instead:\n  " + string.Join("\n  ", byHand));
        var gone = s_stillByHand.Where(l => !types.Contains(l)).ToList();
        Assert.True(gone.Count == 0, "these listed types keep no instance by hand any more; take them off the list: " + string.Join(", ", gone));
    }
}
