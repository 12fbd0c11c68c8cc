using System.Numerics;

namespace Matgo.Engine;

/// <summary>
/// This frame's pointer and keys of the current host, as handed over by the backend (or a test).
/// The back key is Escape or the window's close button.
/// </summary>
public static class Input
{
    private static UiSystem Ui => UiSystem.For(EngineHost.Current);

    public static Vector2 MousePosition => Ui.Current.PointerPosition;
    /// <summary>Button 0 is the primary pointer; there are no others.</summary>
    public static bool GetMouseButton(int button) => button == 0 && Ui.Current.PointerDown;
    public static bool GetMouseButtonDown(int button) => button == 0 && Ui.Current.PointerDown && !Ui.Previous.PointerDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !Ui.Current.PointerDown && Ui.Previous.PointerDown;
    public static float MouseScrollDelta => Ui.Current.ScrollDelta;
    public static bool GetKey(Key key) => Ui.Current.IsHeld(key) || Ui.Current.WasPressed(key);
    public static bool GetKeyDown(Key key) => Ui.Current.WasPressed(key);
    /// <summary>Characters typed this frame.</summary>
    public static string InputString => Ui.Current.TextTyped ?? "";
    /// <summary>The back key went down this frame: Escape, or the window's close button.</summary>
    public static bool BackKeyDown => Ui.Current.WasPressed(Key.Escape) || Ui.Current.CloseRequested;
    public static bool AnyKeyDown => Ui.Current.KeysPressed is { Length: > 0 } || (Ui.Current.PointerDown && !Ui.Previous.PointerDown);
    /// <summary>Whether the pointer is over a raycast target of the UI.</summary>
    public static bool IsPointerOverUi => Ui.Pointer.PointerCurrentRaycast is not null;
    /// <summary>The pointer's state as the UI handlers last saw it.</summary>
    public static PointerEventData LastPointerEvent => Ui.Pointer;
    /// <summary>Distance in screen pixels the pointer must move while held before a drag begins.</summary>
    public static float DragThreshold { get => Ui.DragThreshold; set => Ui.DragThreshold = Math.Max(0f, value); }
}
