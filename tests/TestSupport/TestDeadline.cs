using System.Diagnostics;

namespace Matgo.Tests.Support;

/// <summary>
/// One test's own wall-clock deadline, made with the test and ended with it. A test still running
/// past it is reported on the error stream with what <c>report</c> tells (the server's last lines,
/// the screen); a test thread blocked in a wait then is interrupted, so the wait fails the test with
/// its stack instead of stalling the run; a thread busy in a loop is reported again every half minute.
/// The test checks in from its frames (<see cref="CheckIn"/>): the thread it runs on then (the runner
/// may make the test's class on another) and how long ago, so a frame that never returns is told
/// apart from frames that go on without end.
/// </summary>
public sealed class TestDeadline : IDisposable
{
    private Thread _test = Thread.CurrentThread;
    private long _seenAt;
    private readonly Stopwatch _age = Stopwatch.StartNew();
    private readonly Timer _timer;
    private readonly string _name;
    private readonly Func<string> _report;
    private int _ended;

    public TestDeadline(string name, TimeSpan limit, Func<string> report)
    {
        _name = name;
        Limit = limit;
        _report = report;
        _timer = new Timer(_ => Overdue(), null, limit, TimeSpan.FromSeconds(30));
    }

    public TimeSpan Limit { get; }

    public TimeSpan Elapsed => _age.Elapsed;

    public bool Passed => _age.Elapsed > Limit;

    /// <summary>The test is alive on this thread now.</summary>
    public void CheckIn()
    {
        _test = Thread.CurrentThread;
        Volatile.Write(ref _seenAt, _age.ElapsedMilliseconds);
    }

    private void Overdue()
    {
        if (Volatile.Read(ref _ended) != 0) return;
        var test = _test;
        var state = test.ThreadState;
        var seen = (_age.ElapsedMilliseconds - Volatile.Read(ref _seenAt)) / 1000.0;
        string report;
        try { report = _report(); }
        catch (Exception e) { report = $"(no report: {e.GetType().Name})"; }
        Console.Error.WriteLine($"[{_name}] still running after {_age.Elapsed.TotalSeconds:0} s (deadline {Limit.TotalSeconds:0} s), test thread {state}, last checked in {seen:0.0} s ago:\n{report}");
        if ((state & System.Threading.ThreadState.WaitSleepJoin) != 0) test.Interrupt();
    }

    public void Dispose()
    {
        Volatile.Write(ref _ended, 1);
        _timer.Dispose();
    }
}
