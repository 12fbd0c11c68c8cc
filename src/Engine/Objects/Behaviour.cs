using System.Collections;

namespace Matgo.Engine;

/// <summary>
/// A component with the frame callbacks. The engine calls, in this order over an object's life:
/// Awake (once, the first time the object is active), OnEnable (each time it becomes active and
/// enabled), Start (once, in the first frame that begins after creation, before the first Update),
/// Update and LateUpdate (each frame while active and enabled), OnDisable, and OnDestroy (once, if
/// Awake ran). OnApplicationPause and OnApplicationFocus go to every awake behaviour on an active
/// object.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool EnableCalled;
    internal bool AwaitingBuild;
    internal int CreatedFrame;
    internal List<Routine>? RoutineList;

    /// <summary>Whether the behaviour wants its callbacks; they run only while the object is also active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            // A constructor may set it before the component is attached; AddComponent then honours it.
            if (!DestroyedFlag && IsAttached) Host.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => !DestroyedFlag && _enabled && SceneObject.ActiveInHierarchy;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationFocus(bool focused) => OnApplicationFocus(focused);

    /// <summary>
    /// Runs <paramref name="routine"/> up to its first yield now, then resumes it once a frame (after
    /// Update) as its waits allow. Routines stop when the object is deactivated or destroyed; disabling
    /// the behaviour alone does not stop them.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Host.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this) routine.Stop();
    }

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopRoutine(IEnumerator? routine)
    {
        if (routine is null || RoutineList is null) return;
        foreach (var r in RoutineList.ToArray())
            if (ReferenceEquals(r.Body, routine)) r.Stop();
    }

    public void StopAllRoutines()
    {
        if (RoutineList is null) return;
        foreach (var r in RoutineList.ToArray()) r.Stop();
    }
}
