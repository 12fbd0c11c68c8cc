/*
 * Checks that BelowFramesThread runs its work on a separate background thread with a lower
 * priority than its starter, and that an exception in the work reaches whoever awaits the task.
 */
using Matgo.Game.Boot;
using Xunit;

namespace Matgo.Tests.Game.Startup;

public sealed class BelowFramesThreadTests
{
    [Fact]
    public async Task The_work_runs_on_a_background_thread_below_its_starter()
    {
        int starter = Environment.CurrentManagedThreadId;
        int? nice = Niceness();
        (int Thread, bool Background, int? Nice) seen = default;
        await BelowFramesThread.Run("test", () => seen = (Environment.CurrentManagedThreadId, Thread.CurrentThread.IsBackground, Niceness()));
        Assert.NotEqual(starter, seen.Thread);
        Assert.True(seen.Background);
        if (nice is { } before) Assert.Equal(Math.Min(19, before + BelowFramesThread.Niceness), seen.Nice);
    }

    [Fact]
    public async Task A_fault_in_the_work_ends_its_task()
    {
        var fault = await Assert.ThrowsAsync<InvalidOperationException>(() => BelowFramesThread.Run("test", () => throw new InvalidOperationException("made")));
        Assert.Equal("made", fault.Message);
    }

    // The calling thread's niceness as Linux keeps it (field 19 of its stat line), null elsewhere.
    private static int? Niceness()
    {
        const string path = "/proc/thread-self/stat";
        if (!OperatingSystem.IsLinux() || !File.Exists(path)) return null;
        var line = File.ReadAllText(path);
        // The second field, the thread name, may itself hold spaces or brackets, so counting
        // starts after the last closing bracket. Field 3 is then index 0, which puts field 19 at
        // index 16.
        return int.Parse(line[(line.LastIndexOf(')') + 2)..].Split(' ')[16]);
    }
}
