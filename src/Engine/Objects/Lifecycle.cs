/*
 * Turns the adding, enabling, activating and destroying of behaviours into callbacks, using flags
 * on each behaviour to decide which are due. Added, EnabledChanged and RefreshActive all funnel
 * into Activate and Disable, which keep OnEnable and OnDisable paired. While a build is open,
 * Activate parks behaviours until the outermost EndBuild. The frame phases walk one shared
 * snapshot array, so a phase must finish before another begins. Scheduled destroys wait for
 * FlushDestroys, and destroyed behaviours stay listed until Compact drops them.
 */
namespace Matgo.Engine;

/// <summary>
/// Runs the callbacks of every behaviour of one host, in creation order, and carries out destroys.
/// A callback that throws is logged and the frame goes on.
/// </summary>
internal sealed class Lifecycle
{
    private enum Call { Awake, OnEnable, Start, Update, LateUpdate, OnDisable, OnDestroy }

    private readonly EngineHost _host;
    private readonly List<Behaviour> _behaviours = new(256);
    /// <summary>
    /// Reused by the phases to avoid an allocation per frame. Only the first n entries of a pass
    /// are filled, and they are cleared afterwards so that destroyed behaviours are not kept in
    /// memory.
    /// </summary>
    private Behaviour[] _snapshot = new Behaviour[256];
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// Due is a point on the scaled clock, in seconds, not a remaining time.
    /// </summary>
    private readonly List<(EngineObject Obj, double Due)> _delayed = new();
    private readonly List<Behaviour> _pendingBuild = new();
    /// <summary>
    /// Counts nested builds; above zero, behaviours outside the kept scene are parked in
    /// _pendingBuild instead of waking.
    /// </summary>
    private int _buildDepth;
    private bool _needsCompact;

    public Lifecycle(EngineHost host) => _host = host;

    public int BehaviourCount => _behaviours.Count;

    /// <summary>
    /// The behaviour joins the list before it is activated, so one that its Awake adds lands behind
    /// it and creation order holds. CreatedFrame is likewise set first, for RunStart to compare.
    /// </summary>
    public void Added(Behaviour b)
    {
        TreeVersion.BumpOrder();
        DrawMarks.Changed(b.OwnerOrNull);
        b.CreatedFrame = _host.FrameCount;
        _behaviours.Add(b);
        Activate(b);
    }

    /// <summary>
    /// Disabling this way leaves the behaviour's routines running; only deactivating its object or
    /// destroying it stops them here.
    /// </summary>
    public void EnabledChanged(Behaviour b)
    {
        TreeVersion.BumpOrder();
        DrawMarks.Changed(b.OwnerOrNull);
        if (b.Enabled) Activate(b);
        else Disable(b);
    }

    /// <summary>Re-evaluates active-in-hierarchy under <paramref name="root"/> and runs the enable/disable callbacks that follow.</summary>
    public void RefreshActive(SceneObject root)
    {
        bool parentActive = root.Transform.Parent?.SceneObject.ActiveInHierarchyFlag ?? true;
        List<SceneObject>? changed = null;
        // Every flag in the subtree is settled before the first callback runs, so a callback never
        // sees a half-updated tree.
        Recompute(root, parentActive, ref changed);
        TreeVersion.BumpOrder();
        DrawMarks.Changed(root);
        if (changed is null) return;
        foreach (var o in changed)
        {
            if (o.DestroyedFlag) continue;
            // Read again for each object, because a callback run for an earlier one may have
            // switched this one back. The component list is copied for the same reason: callbacks
            // may add or remove components.
            bool active = o.ActiveInHierarchyFlag;
            foreach (var c in o.ComponentList.ToArray())
            {
                if (c is not Behaviour b || b.DestroyedFlag) continue;
                // Activate checks the active state itself, but Disable does not. The branch below
                // therefore looks again, in case an OnDisable on this same object has just
                // reactivated it.
                if (active) Activate(b);
                else if (!o.ActiveInHierarchyFlag) { Disable(b); _host.Routines.StopAll(b); }
            }
        }
    }

    /// <summary>
    /// Lists only objects whose effective state flips, parents before children. With a parent
    /// turning active, a child whose own flag is false computes false &amp;&amp; true = false, as
    /// before, and stays out of the list.
    /// </summary>
    private static void Recompute(SceneObject o, bool parentActive, ref List<SceneObject>? changed)
    {
        bool now = o.ActiveSelfFlag && parentActive;
        if (now != o.ActiveInHierarchyFlag)
        {
            o.ActiveInHierarchyFlag = now;
            (changed ??= new()).Add(o);
        }
        foreach (var child in o.Transform.Children) Recompute(child.SceneObject, now, ref changed);
    }

    /// <summary>
    /// Can be called repeatedly: Awake runs at most once, and OnEnable only when EnableCalled is
    /// false. Awake needs an active object but not an enabled behaviour, since Enabled is tested
    /// only after it.
    /// </summary>
    private void Activate(Behaviour b)
    {
        if (b.DestroyedFlag || !b.SceneObject.ActiveInHierarchy) return;
        // Kept objects (run-wide managers made while a scene is being built) wake at once.
        if (_buildDepth > 0 && !b.SceneObject.Scene.IsKept)
        {
            if (!b.AwaitingBuild) { b.AwaitingBuild = true; _pendingBuild.Add(b); }
            return;
        }
        if (!b.AwakeCalled)
        {
            // Set before the call, so an Awake that leads back here does not run twice, and one
            // that throws is not retried.
            b.AwakeCalled = true;
            Invoke(b, Call.Awake);
            // Awake may have destroyed the behaviour or deactivated its object, in which case
            // OnEnable must not follow.
            if (b.DestroyedFlag || !b.SceneObject.ActiveInHierarchy) return;
        }
        if (b.Enabled && !b.EnableCalled)
        {
            b.EnableCalled = true;
            Invoke(b, Call.OnEnable);
        }
    }

    /// <summary>
    /// A behaviour whose OnEnable has not run gets no OnDisable.
    /// </summary>
    private void Disable(Behaviour b)
    {
        if (!b.EnableCalled) return;
        b.EnableCalled = false;
        Invoke(b, Call.OnDisable);
    }

    // ---- build batches: objects made by a template or scene builder wake up together, fully assembled.

    public void BeginBuild() => _buildDepth++;

    private readonly List<List<SceneObject>> _creationLogs = new();

    /// <summary>Records every object created until <see cref="EndCreationLog"/>, so a failed build can be undone.</summary>
    public List<SceneObject> BeginCreationLog()
    {
        var log = new List<SceneObject>();
        _creationLogs.Add(log);
        return log;
    }

    public void EndCreationLog(List<SceneObject> log) => _creationLogs.Remove(log);

    /// <summary>
    /// Writes to every open log, so an outer build that fails can also undo what a nested build
    /// created.
    /// </summary>
    public void Created(SceneObject o)
    {
        foreach (var log in _creationLogs) log.Add(o);
    }

    public void EndBuild()
    {
        // With depth 2 the first call only lowers it to 1; the second reaches 0 and wakes the
        // batch. A call at depth 0 does nothing, as happens when DestroyAll has reset the count
        // during a build.
        if (_buildDepth == 0 || --_buildDepth > 0) return;
        while (_pendingBuild.Count > 0)
        {
            // Copied and cleared before any callback, so a build run inside an Awake can fill and
            // drain the list itself. Activate rechecks each behaviour and passes over those
            // destroyed or deactivated meanwhile.
            var batch = _pendingBuild.ToArray();
            _pendingBuild.Clear();
            foreach (var b in batch)
            {
                b.AwaitingBuild = false;
                Activate(b);
            }
        }
    }

    // ---- frame phases

    public void RunStart(int frame)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            // A behaviour created in frame 10 is skipped by RunStart(10) and starts at 11 at the
            // earliest. While disabled or inactive it keeps waiting, since StartCalled stays
            // false.
            if (b.DestroyedFlag || b.StartCalled || !b.EnableCalled || b.CreatedFrame >= frame) continue;
            b.StartCalled = true;
            Invoke(b, Call.Start);
        }
        Array.Clear(_snapshot, 0, n);
    }

    public void RunUpdate() => RunPerFrame(Call.Update);

    public void RunLateUpdate() => RunPerFrame(Call.LateUpdate);

    private void RunPerFrame(Call call)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            // Flags are tested at the moment of the visit, so a behaviour disabled or destroyed
            // earlier in the pass is skipped. Those added during the pass are not in the snapshot
            // and wait for the next one.
            var b = _snapshot[i];
            if (b.DestroyedFlag || !b.StartCalled || !b.EnableCalled) continue;
            Invoke(b, call);
        }
        Array.Clear(_snapshot, 0, n);
    }

    public void BroadcastPause(bool paused) => Broadcast(b => b.CallOnApplicationPause(paused), "OnApplicationPause");

    public void BroadcastFocus(bool focused) => Broadcast(b => b.CallOnApplicationFocus(focused), "OnApplicationFocus");

    private void Broadcast(Action<Behaviour> action, string what)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            var b = _snapshot[i];
            // Unlike Update, this also reaches disabled behaviours and those not yet started,
            // provided Awake has run and the object is active.
            if (b.DestroyedFlag || !b.AwakeCalled || !b.SceneObject.ActiveInHierarchy) continue;
            try { action(b); }
            catch (Exception e) { EngineLog.Error(e, $"{what} of {b}"); }
        }
        Array.Clear(_snapshot, 0, n);
    }

    private int Snapshot()
    {
        int n = _behaviours.Count;
        // At least doubles when too small: 257 behaviours turn a length of 256 into 512. Callers
        // must use the returned count, not the array length.
        if (_snapshot.Length < n) _snapshot = new Behaviour[Math.Max(n, _snapshot.Length * 2)];
        _behaviours.CopyTo(_snapshot);
        return n;
    }

    private static void Invoke(Behaviour b, Call call)
    {
        try
        {
            switch (call)
            {
                case Call.Awake: b.CallAwake(); break;
                case Call.OnEnable: b.CallOnEnable(); break;
                case Call.Start: b.CallStart(); break;
                case Call.Update: b.CallUpdate(); break;
                case Call.LateUpdate: b.CallLateUpdate(); break;
                case Call.OnDisable: b.CallOnDisable(); break;
                case Call.OnDestroy: b.CallOnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            EngineLog.Error(e, $"{call} of {b}");
        }
    }

    // ---- destroy

    public void ScheduleDestroy(EngineObject obj, float delaySeconds)
    {
        if (obj is Transform)
        {
            EngineLog.Warning($"The transform of \"{obj.Name}\" cannot be destroyed; destroy its object instead.");
            return;
        }
        // Zero, negative, NaN and infinite delays all fall through to the end-of-frame queue. A
        // delayed entry does not set DestroyPending, so a later undelayed request can still
        // overtake it.
        if (delaySeconds > 0 && float.IsFinite(delaySeconds))
        {
            _delayed.Add((obj, _host.Clock.ScaledTime + delaySeconds));
            return;
        }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>The end-of-frame step: destroys that were asked for this frame, and delayed ones now due.</summary>
    public void FlushDestroys()
    {
        if (_delayed.Count > 0)
        {
            double now = _host.Clock.ScaledTime + 1e-9;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].Due > now) continue;
                var o = _delayed[i].Obj;
                // Removal shifts the next entry into this index, so i steps back to avoid skipping
                // it.
                _delayed.RemoveAt(i--);
                if (!o.DestroyedFlag && !o.DestroyPending) { o.DestroyPending = true; _destroyQueue.Add(o); }
            }
        }
        // Repeats because OnDestroy may queue further objects; those go in this same flush.
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        Compact();
    }

    public void DestroyNow(EngineObject obj)
    {
        TreeVersion.BumpOrder();
        DrawMarks.Changed(obj as SceneObject ?? (obj as Component)?.OwnerOrNull);
        // Case order matters: Transform and Behaviour must be matched before the general
        // Component. A transform is passed to ScheduleDestroy only for its warning, and is never
        // queued.
        switch (obj)
        {
            case SceneObject so: DestroyObject(so); break;
            case Transform: ScheduleDestroy(obj, 0); break;
            case Behaviour b: DestroyBehaviour(b); break;
            case Component c:
                if (c.DestroyedFlag) return;
                c.DestroyedFlag = true;
                c.SceneObject.ComponentList.Remove(c);
                break;
        }
    }

    private void DestroyBehaviour(Behaviour b)
    {
        if (b.DestroyedFlag || b.DestroyStarted) return;
        // Stops a second destroy requested from OnDisable or OnDestroy. DestroyedFlag is set only
        // after both, so the behaviour still compares as alive inside them.
        b.DestroyStarted = true;
        Disable(b);
        if (b.AwakeCalled) Invoke(b, Call.OnDestroy);
        _host.Routines.StopAll(b);
        b.DestroyedFlag = true;
        b.SceneObject.ComponentList.Remove(b);
        _needsCompact = true;
    }

    private void DestroyObject(SceneObject root)
    {
        if (root.DestroyedFlag || root.DestroyStarted) return;
        var tree = new List<SceneObject>();
        Collect(root, tree);
        // Marked across the whole tree before any callback, so a callback that destroys an object
        // in it returns at once instead of starting a nested teardown.
        foreach (var o in tree) o.DestroyStarted = true;
        foreach (var o in tree)
            foreach (var c in o.ComponentList.ToArray())
                if (c is Behaviour b && !b.DestroyedFlag) Disable(b);
        // Starts only after every OnDisable in the tree has run. A behaviour already being
        // destroyed on its own has DestroyStarted set and is not called twice.
        foreach (var o in tree)
            foreach (var c in o.ComponentList.ToArray())
                if (c is Behaviour b && !b.DestroyedFlag && b.AwakeCalled && !b.DestroyStarted)
                {
                    b.DestroyStarted = true;
                    Invoke(b, Call.OnDestroy);
                }
        root.Transform.DetachForDestroy();
        // Flags are set last, so during OnDestroy the other objects of the tree still test as
        // alive. Stopping routines here also catches those started by the callbacks.
        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b) _host.Routines.StopAll(b);
                c.DestroyedFlag = true;
            }
            o.DestroyedFlag = true;
        }
        _needsCompact = true;
    }

    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var child in o.Transform.Children)
            if (!child.DestroyedFlag) Collect(child.SceneObject, into);
    }

    private void Compact()
    {
        if (!_needsCompact) return;
        _needsCompact = false;
        _behaviours.RemoveAll(b => b.DestroyedFlag);
    }

    /// <summary>
    /// Ends the host's world: every root of the loaded scenes (in load order), then every kept root,
    /// each destroyed the usual way (OnDisable over its subtree, then OnDestroy over it). Objects that
    /// OnDestroy makes are taken in further rounds. Pending and delayed destroys are dropped.
    /// </summary>
    public void DestroyAll(IEnumerable<Scene> scenes)
    {
        // Closes any open build, so objects made by OnDestroy wake at once instead of being
        // parked.
        _buildDepth = 0;
        _pendingBuild.Clear();
        var order = scenes.ToArray();
        // If an OnDestroy in round 0 makes one new root, round 1 destroys it and a later round
        // that finds no roots ends the loop. The cap of 8 stops callbacks that keep creating
        // objects from blocking shutdown.
        for (int round = 0; round < 8; round++)
        {
            bool any = false;
            foreach (var scene in order)
                foreach (var root in scene.RootList.ToArray())
                {
                    any = true;
                    if (root.DestroyedFlag) scene.RootList.Remove(root);
                    else DestroyObject(root);
                }
            if (!any) break;
        }
        foreach (var scene in order)
            if (scene.RootList.Count > 0)
            {
                EngineLog.Warning($"Objects were still being made in scene \"{scene.Name}\" at shutdown; they were dropped.");
                foreach (var root in scene.RootList.ToArray()) MarkDestroyed(root);
                scene.RootList.Clear();
            }
        // Cleared after the rounds, because their callbacks may have scheduled more destroys.
        _destroyQueue.Clear();
        _delayed.Clear();
        // Forced on because MarkDestroyed sets flags without requesting a compaction.
        _needsCompact = true;
        Compact();
    }

    // The last resort when OnDestroy keeps making objects: no callbacks, just gone.
    private void MarkDestroyed(SceneObject root)
    {
        TreeVersion.BumpOrder();
        DrawMarks.Changed(root);
        var tree = new List<SceneObject>();
        Collect(root, tree);
        foreach (var o in tree)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b) _host.Routines.StopAll(b);
                c.DestroyedFlag = true;
            }
            o.DestroyedFlag = true;
        }
    }

    /// <summary>Compacts after destroys made outside a frame (scene unloads, immediate destroys).</summary>
    public void CompactIfNeeded() => Compact();
}
