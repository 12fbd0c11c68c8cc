using System.Numerics;

namespace Matgo.Engine;

/// <summary>Which mouse button an event is about; the primary pointer (and every touch) is Left.</summary>
public enum PointerButton { Left = 0, Right = 1 }

/// <summary>The state of the pointer as the UI handlers see it.</summary>
public sealed class PointerEventData
{
    /// <summary>The button this event is about.</summary>
    public PointerButton Button { get; internal set; }
    /// <summary>Pointer position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The object under the pointer (the owner of the topmost raycast target), or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that took the press (its down handler, else its click handler).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The raycast target under the pointer when it went down.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    public SceneObject? PointerDrag { get; internal set; }
    public SceneObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; set; }
    public bool IsPointerDown { get; internal set; }
    /// <summary>A handler may mark the event as used; the engine itself does not read it.</summary>
    public bool Used { get; private set; }
    public void Use() => Used = true;

    /// <summary>The pressing pointer's position in the local space of <paramref name="rect"/>.</summary>
    public bool ToLocal(RectTransform rect, out Vector2 local) => rect.ScreenToLocal(Position, out local);
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IDropHandler { void OnDrop(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }

/// <summary>
/// Marks a component whose down and up handlers also take the right button's presses (they read
/// <see cref="PointerEventData.Button"/> themselves); other handlers only ever see the left button.
/// </summary>
public interface IPointerAnyButtonHandler { }

/// <summary>Finds and calls handlers: the first object up the parent chain that has one takes the event.</summary>
public static class UiEvents
{
    /// <summary>The first object from <paramref name="start"/> upwards with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.SceneObject)) return t.SceneObject;
        return null;
    }

    /// <summary>Calls every enabled handler of type T on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target is null || !target.ActiveInHierarchy) return false;
        bool any = false;
        foreach (var c in target.Components.ToArray())
        {
            if (c is T handler && IsLive(c))
            {
                any = true;
                // A handler that throws is logged; the rest of the frame's input still runs.
                try { call(handler); }
                catch (Exception e) { EngineLog.Error(e, $"{typeof(T).Name} of {c.Name}"); }
            }
        }
        return any;
    }

    /// <summary>Sends the event to the first object up the chain that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, Action<T> call) where T : class
    {
        var target = FindHandler<T>(start);
        if (target is not null) Execute(target, call);
        return target;
    }

    private static bool HasHandler<T>(SceneObject o) where T : class
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is T && IsLive(c)) return true;
        return false;
    }

    private static bool IsLive(Component c) => c is Behaviour b ? b.IsActiveAndEnabled : c.SceneObject.ActiveInHierarchy;
}
