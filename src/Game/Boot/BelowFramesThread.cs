using System.Runtime.InteropServices;

namespace Matgo.Game.Boot;

/// <summary>
/// Work that must not take the frame thread's cores: it runs on a background thread of its own at a
/// lower priority than the thread that starts it, so on a machine with few free cores the frames and
/// the renderer's own threads go first and the work takes the time they leave.
/// </summary>
public static class BelowFramesThread
{
    /// <summary>How much nicer than its starter the thread runs on Linux (the scheduler's weight about a tenth).</summary>
    public const int Niceness = 10;

    /// <summary>Starts <paramref name="work"/>; the task ends with it, its fault included.</summary>
    public static Task Run(string name, Action work)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            Lower();
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception e)
            {
                done.SetException(e);
            }
        })
        {
            IsBackground = true,
            Name = name,
            Priority = ThreadPriority.BelowNormal,
        };
        thread.Start();
        return done.Task;
    }

    // Linux takes no notice of a thread's .NET priority; its own niceness is per thread.
    private static void Lower()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int tid = gettid();
            Marshal.SetLastPInvokeError(0);
            int now = getpriority(PrioProcess, tid);
            if (now == -1 && Marshal.GetLastPInvokeError() != 0) return;
            _ = setpriority(PrioProcess, tid, Math.Min(19, now + Niceness));
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    private const int PrioProcess = 0;

    [DllImport("libc", SetLastError = true)]
    private static extern int gettid();

    [DllImport("libc", SetLastError = true)]
    private static extern int getpriority(int which, int who);

    [DllImport("libc", SetLastError = true)]
    private static extern int setpriority(int which, int who, int prio);
}
