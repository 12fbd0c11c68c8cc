using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ads.Brevanta.Internal;

/// <summary>
/// The ad bridge's own way to the main thread (apart from <c>QTL.Dispatcher</c>): native callbacks
/// append actions from any thread, and a kept scene object drains them once a frame. The pending
/// list outlives dispatcher objects, so what is queued before the first one exists runs at its first
/// drain; an action queued during a drain runs in the next frame's.
/// </summary>
public sealed class MainThreadQueue : Behaviour
{
    private static readonly ProcessSlot<MainThreadQueue> s_slot = new();
    private static readonly List<Action> actionQueuesUpdateFunc = new();
    private static volatile bool noActionQueueToExecuteUpdateFunc = true;

    private readonly List<Action> actionCopiedQueueUpdateFunc = new();

    static MainThreadQueue() => ProcessState.Register(() =>
    {
        lock (actionQueuesUpdateFunc) actionQueuesUpdateFunc.Clear();
        noActionQueueToExecuteUpdateFunc = true;
    });

    /// <summary>The dispatcher object now draining, or null.</summary>
    public static MainThreadQueue? Current => s_slot.Value;

    /// <summary>Makes the dispatcher object unless a live one exists or no engine runs the game.</summary>
    public static void initMainThreadQueue(bool visible)
    {
        if (Current != null || EngineHost.CurrentOrNull == null) return;
        // The engine has no object listing to hide from; the flag only names the object.
        var o = new SceneObject(visible ? "BrevantaMainThreadQueue" : "BrevantaMainThreadQueue (hidden)");
        EngineObject.DontDestroyOnLoad(o);
        s_slot.Hold(o.AddComponent<MainThreadQueue>());
    }

    public static void executeInMainThread(Action action) => executeInUpdate(action);

    public static void executeInUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (actionQueuesUpdateFunc)
        {
            actionQueuesUpdateFunc.Add(action);
            noActionQueueToExecuteUpdateFunc = false;
        }
    }

    protected override void Update()
    {
        if (noActionQueueToExecuteUpdateFunc) return;
        actionCopiedQueueUpdateFunc.Clear();
        lock (actionQueuesUpdateFunc)
        {
            actionCopiedQueueUpdateFunc.AddRange(actionQueuesUpdateFunc);
            actionQueuesUpdateFunc.Clear();
            noActionQueueToExecuteUpdateFunc = true;
        }
        // Each action on its own: one that throws must not drop the closes and results after it,
        // which would leave an overlay and a paused connection behind.
        foreach (var action in actionCopiedQueueUpdateFunc)
        {
            try { action(); }
            catch (Exception e) { AppLog.Error("ad callback failed on the main thread: " + e.Message); }
        }
        actionCopiedQueueUpdateFunc.Clear();
    }

    protected override void OnDisable()
    {
        s_slot.Release(this);
    }
}
