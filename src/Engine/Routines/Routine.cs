using System.Collections;

namespace Matgo.Engine;

/// <summary>
/// A running iterator method. It may yield: null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>, a
/// <see cref="CustomYieldInstruction"/> (<see cref="WaitUntil"/>, <see cref="WaitWhile"/>), another
/// <see cref="Routine"/>, an <see cref="AsyncOperation"/>, a <see cref="Task"/>, or a nested
/// <see cref="IEnumerator"/> (run in place). Anything else waits one frame.
/// A routine yielded to a routine or an operation can itself be yielded on.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledUntil, RealUntil, EndOfFrame, Custom, Routine, Operation, Task }

    private readonly Stack<IEnumerator> _stack = new();
    internal WaitKind Kind;
    internal int YieldFrame;
    internal long YieldStamp;
    internal double Until;
    internal object? WaitingOn;

    internal Routine(Behaviour? owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        _stack.Push(body);
    }

    internal Behaviour? Owner { get; }
    internal IEnumerator Body { get; }

    /// <summary>True once the routine ran to its end, was stopped, or failed.</summary>
    public bool IsDone { get; private set; }

    public bool IsRunning => !IsDone;

    /// <summary>The exception that ended the routine, if one did.</summary>
    public Exception? Error { get; private set; }

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        _stack.Clear();
        WaitingOn = null;
        Owner?.RoutineList?.Remove(this);
    }

    /// <summary>Runs the routine until it yields a wait or ends.</summary>
    internal void Step(RoutineRunner runner)
    {
        while (!IsDone)
        {
            if (_stack.Count == 0) { Stop(); return; }
            var top = _stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                Error = e;
                EngineLog.Error(e, Owner is null ? "Routine" : $"Routine of {Owner}");
                Stop();
                return;
            }
            if (IsDone) return;
            if (!moved)
            {
                _stack.Pop();
                continue;
            }
            if (top.Current is IEnumerator nested && top.Current is not Routine)
            {
                _stack.Push(nested);
                continue;
            }
            SetWait(top.Current, runner);
            return;
        }
    }

    private void SetWait(object? value, RoutineRunner runner)
    {
        YieldFrame = runner.FrameCount;
        YieldStamp = runner.EndStamp;
        WaitingOn = null;
        switch (value)
        {
            case WaitForSeconds w:
                Kind = WaitKind.ScaledUntil;
                Until = runner.ScaledTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                Kind = WaitKind.RealUntil;
                Until = runner.RealTime + w.Seconds;
                break;
            case WaitForEndOfFrame:
                Kind = WaitKind.EndOfFrame;
                break;
            case CustomYieldInstruction c:
                Kind = WaitKind.Custom;
                WaitingOn = c;
                break;
            case Routine r:
                Kind = WaitKind.Routine;
                WaitingOn = r;
                break;
            case AsyncOperation op:
                Kind = WaitKind.Operation;
                WaitingOn = op;
                break;
            case Task t:
                Kind = WaitKind.Task;
                WaitingOn = t;
                break;
            default:
                Kind = WaitKind.NextFrame;
                break;
        }
    }

    /// <summary>Whether the wait is over, checked in the routine step of a frame after the yield.</summary>
    internal bool Ready(RoutineRunner runner)
    {
        const double Epsilon = 1e-9;
        switch (Kind)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.ScaledUntil: return runner.ScaledTime + Epsilon >= Until;
            case WaitKind.RealUntil: return runner.RealTime + Epsilon >= Until;
            case WaitKind.Routine: return ((Routine)WaitingOn!).IsDone;
            case WaitKind.Operation: return ((AsyncOperation)WaitingOn!).IsDone;
            case WaitKind.Task: return ((Task)WaitingOn!).IsCompleted;
            case WaitKind.Custom:
                try { return !((CustomYieldInstruction)WaitingOn!).KeepWaiting; }
                catch (Exception e)
                {
                    Error = e;
                    EngineLog.Error(e, Owner is null ? "Wait condition" : $"Wait condition of {Owner}");
                    Stop();
                    return false;
                }
            default: return false;
        }
    }
}
