/*
 * Checks a slot that holds one object for the whole process: who may fill it, who may empty it,
 * and what it reads as once the object is destroyed or the process state is reset.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class ProcessSlotTests : EngineTestBase
{
    private sealed class Part : Behaviour { }

    /// <summary>
    /// Static, so it outlives a single test; ProcessState.Reset is what empties it.
    /// </summary>
    private static readonly ProcessSlot<Part> s_slot = new();

    private static Part MakePart() => new SceneObject("part").AddComponent<Part>();

    [Fact]
    public void The_first_claim_holds_and_only_the_holder_empties_the_slot()
    {
        var first = MakePart();
        var second = MakePart();

        Assert.True(s_slot.Claim(first));
        Assert.False(s_slot.Claim(second));
        // A release by an object that is not the holder must change nothing.
        s_slot.Release(second);
        Assert.Same(first, s_slot.Value);

        s_slot.Release(first);
        Assert.Null(s_slot.Value);
    }

    [Fact]
    public void A_destroyed_object_reads_as_missing_and_a_new_one_may_claim()
    {
        var first = MakePart();
        s_slot.Hold(first);
        EngineObject.Destroy(first.SceneObject);
        // The slot is read only after a frame has run, to let the destruction take effect. No one
        // calls Release.
        Frame();

        Assert.Null(s_slot.Value);
        var second = MakePart();
        Assert.True(s_slot.Claim(second));
        Assert.Same(second, s_slot.Value);
    }

    [Fact]
    public void The_process_reset_empties_the_slot_and_a_missing_object_needed_is_logged_and_thrown()
    {
        s_slot.Hold(MakePart());
        ProcessState.Reset();
        var errors = new List<string>();
        AppLog.MessageLogged += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };

        var thrown = Assert.Throws<InvalidOperationException>(() => s_slot.Need());

        Assert.Contains(nameof(Part), thrown.Message);
        // Exactly one error is logged, with the same text as the exception.
        Assert.Equal(thrown.Message, Assert.Single(errors));
    }
}
