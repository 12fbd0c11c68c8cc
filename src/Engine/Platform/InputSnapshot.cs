using System.Numerics;

namespace Matgo.Engine;

/// <summary>Keys the game reads. Escape and the window's close button both act as the back key.</summary>
public enum Key
{
    None, Escape, Enter, Backspace, Delete, Tab, Space, Left, Right, Up, Down, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
}

/// <summary>
/// The input of one frame, as the backend (or a test, or a recorded session) hands it to the engine.
/// Live play and replay go through the same path.
/// </summary>
public struct InputSnapshot
{
    /// <summary>Pointer position in screen pixels (origin top-left).</summary>
    public Vector2 PointerPosition;
    /// <summary>Whether the primary pointer button is held this frame.</summary>
    public bool PointerDown;
    /// <summary>Whether the secondary (right) mouse button is held this frame.</summary>
    public bool SecondaryPointerDown;
    /// <summary>Wheel movement this frame; positive scrolls content up.</summary>
    public float ScrollDelta;
    /// <summary>Keys that went down this frame.</summary>
    public Key[]? KeysPressed;
    /// <summary>Keys held this frame.</summary>
    public Key[]? KeysHeld;
    /// <summary>Characters typed this frame.</summary>
    public string? TextTyped;
    /// <summary>The window's close button was pressed this frame and is taken as the back key.</summary>
    public bool CloseRequested;

    public static InputSnapshot Idle(Vector2 pointer = default) => new() { PointerPosition = pointer };

    public readonly bool WasPressed(Key key) => KeysPressed is { } k && Array.IndexOf(k, key) >= 0;
    public readonly bool IsHeld(Key key) => KeysHeld is { } k && Array.IndexOf(k, key) >= 0;
}
