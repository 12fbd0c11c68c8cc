using System.Collections;

namespace Matgo.Engine;

/// <summary>Resumes the routines of one host: once a frame after Update, and again at the end of the frame.</summary>
internal sealed class RoutineRunner
{
    private readonly EngineHost _host;
    private readonly List<Routine> _routines = new();
    private Routine[] _snapshot = new Routine[64];

    public RoutineRunner(EngineHost host) => _host = host;

    public int FrameCount => _host.Clock.FrameCount;
    public double ScaledTime => _host.Clock.ScaledTime;
    public double RealTime => _host.Clock.RealTime;

    /// <summary>Counts end-of-frame steps, so a routine that waits for the end of the frame during one resumes at the next.</summary>
    public long EndStamp { get; private set; }

    public int Count => _routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        if (owner.DestroyedFlag || !owner.SceneObject.ActiveInHierarchy)
        {
            EngineLog.Warning($"A routine of {owner} was not started: its object is inactive or destroyed.");
            routine.Stop();
            return routine;
        }
        (owner.RoutineList ??= new()).Add(routine);
        _routines.Add(routine);
        routine.Step(this);
        return routine;
    }

    public void StopAll(Behaviour owner)
    {
        if (owner.RoutineList is not { Count: > 0 } list) return;
        foreach (var r in list.ToArray()) r.Stop();
    }

    /// <summary>The routine step after Update: every routine whose wait (other than end of frame) is over resumes.</summary>
    public void RunFrame()
    {
        int frame = FrameCount;
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            if (r.IsDone || r.Kind == Routine.WaitKind.EndOfFrame || r.YieldFrame >= frame) continue;
            if (!OwnerAlive(r)) { r.Stop(); continue; }
            if (r.Ready(this)) r.Step(this);
        }
        // A routine that waits on one which ended later in this pass resumes in this frame too.
        for (bool resumed = true; resumed;)
        {
            resumed = false;
            for (int i = 0; i < n; i++)
            {
                var r = _snapshot[i];
                if (r.IsDone || r.Kind != Routine.WaitKind.Routine || r.YieldFrame >= frame || !r.Ready(this)) continue;
                if (!OwnerAlive(r)) { r.Stop(); continue; }
                r.Step(this);
                resumed = true;
            }
        }
        Array.Clear(_snapshot, 0, n);
        _routines.RemoveAll(r => r.IsDone);
    }

    /// <summary>The end-of-frame step: routines waiting for the end of the frame resume.</summary>
    public void RunEndOfFrame()
    {
        long stamp = EndStamp++;
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var r = _snapshot[i];
            if (r.IsDone || r.Kind != Routine.WaitKind.EndOfFrame || r.YieldStamp > stamp) continue;
            if (!OwnerAlive(r)) { r.Stop(); continue; }
            r.Step(this);
        }
        Array.Clear(_snapshot, 0, n);
        _routines.RemoveAll(r => r.IsDone);
    }

    private static bool OwnerAlive(Routine r) => r.Owner is null || (!r.Owner.DestroyedFlag && r.Owner.SceneObject.ActiveInHierarchy);

    private int Snapshot()
    {
        int n = _routines.Count;
        if (_snapshot.Length < n) _snapshot = new Routine[Math.Max(n, _snapshot.Length * 2)];
        _routines.CopyTo(_snapshot);
        return n;
    }
}
