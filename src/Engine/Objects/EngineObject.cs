using System.Runtime.CompilerServices;

namespace Matgo.Engine;

/// <summary>
/// Base of everything that lives in the object tree. A destroyed object compares equal to null and
/// converts to false, so game code can keep references and test them with <c>== null</c> or
/// <c>if (obj)</c>. Pattern tests (<c>is null</c>) bypass the operator and see the raw reference.
/// </summary>
public abstract partial class EngineObject
{
    private string _name = "";

    internal bool DestroyedFlag;
    internal bool DestroyPending;
    internal bool DestroyStarted;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !DestroyedFlag;

    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.DestroyedFlag;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNone = a is null || a.DestroyedFlag;
        bool bNone = b is null || b.DestroyedFlag;
        if (aNone || bNone) return aNone && bNone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    // Reference identity, so hashing stays consistent; only == treats two destroyed objects as equal.
    public override bool Equals(object? obj) => obj is null ? DestroyedFlag : ReferenceEquals(this, obj);

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys an object or component at the end of the current frame (after the late-frame
    /// callbacks), or after <paramref name="delaySeconds"/> of scaled time.
    /// </summary>
    public static void Destroy(EngineObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.DestroyedFlag) return;
        HostOf(obj).Lifecycle.ScheduleDestroy(obj, delaySeconds);
    }

    /// <summary>Destroys at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.DestroyedFlag) return;
        HostOf(obj).Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root (and everything under it) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj)
    {
        var so = obj switch
        {
            SceneObject s => s,
            Component c => c.SceneObject,
            _ => null,
        };
        if (so is null || so.DestroyedFlag) return;
        so.Host.Scenes.Keep(so.Transform.Root.SceneObject);
    }

    private static EngineHost HostOf(EngineObject obj) => obj switch
    {
        SceneObject s => s.Host,
        Component { IsAttached: true } c => c.Host,
        _ => EngineHost.Current,
    };

    /// <summary>The first live component of type T over all loaded scenes (kept objects included), in scene and tree order.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => EngineHost.Current.Scenes.FindFirst<T>(includeInactive);

    /// <summary>Every live component of type T over all loaded scenes, in scene and tree order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
        => EngineHost.Current.Scenes.FindAll<T>(includeInactive);
}
