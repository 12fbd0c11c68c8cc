using Matgo.Engine;

namespace Matgo.Game.Portal.Pc;

/// <summary>
/// The PC pointer by kind. There are no cursor pictures on this desktop, so each kind maps to a
/// system cursor; nothing in the game sets a kind yet, so the system cursor stays.
/// </summary>
public sealed class MouseCursorManager : Behaviour
{
    public enum MOUSE_CURSOR_TYPE { NORMAL = 0, PRESSED = 1, HOVER = 2, LOADING = 3, NONE = 4 }

    private MOUSE_CURSOR_TYPE cursorType = MOUSE_CURSOR_TYPE.NONE;

    public bool isInGame;

    public MOUSE_CURSOR_TYPE CursorType
    {
        get => cursorType;
        set
        {
            if (cursorType == value) return;
            cursorType = value;
            EngineHost.Current.Services.Window.Cursor = SystemCursor(value);
        }
    }

    public static WindowCursor SystemCursor(MOUSE_CURSOR_TYPE type) => type switch
    {
        MOUSE_CURSOR_TYPE.NORMAL or MOUSE_CURSOR_TYPE.LOADING => WindowCursor.Arrow,
        MOUSE_CURSOR_TYPE.PRESSED or MOUSE_CURSOR_TYPE.HOVER => WindowCursor.PointingHand,
        _ => WindowCursor.Default,
    };

    /// <summary>A kept object of its own, as the window manager loads it.</summary>
    public static MouseCursorManager Create()
    {
        var obj = new SceneObject(nameof(MouseCursorManager));
        EngineObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<MouseCursorManager>();
    }

    // Scene changes do not change the pointer.
    public void OnSceneChanged(string sceneName) { }
}
