using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// The base of the profile dialogs: a component on the plug controller's object whose picture is
/// built on the portal-screen layer from its fields, anew whenever they change (and again after a
/// scene change took the layer away). A dialog never closes in the middle of handling a press: it
/// raises <see cref="isDestroy"/> and removes itself at the next frame step.
/// </summary>
public abstract class QNDialog : Behaviour
{
    public const string CloseButtonName = "qn_close_btn";

    public Texture? closeButton;
    public QNEventHandler? callback;

    /// <summary>Close requested; the dialog goes at the next frame step.</summary>
    public bool isDestroy;

    private int _closeFrame = -1;
    private bool _dirty = true;
    private bool _texturesLoaded;

    /// <summary>The dialog's picture on the layer, while it is shown.</summary>
    public SceneObject? View { get; private set; }

    /// <summary>The background's top-left corner on the screen and its size, as last laid out.</summary>
    public Rect Frame { get; private set; }

    protected abstract string BackgroundName { get; }
    protected abstract Texture? Background { get; }

    /// <summary>Loads the textures named in the empty fields (values a builder set win).</summary>
    protected virtual void LoadTextures() => closeButton = ProfileTextures.Load(closeButton, CloseButtonName);

    /// <summary>Builds the dialog's content inside the background's rectangle (top-left origin, y down).</summary>
    protected abstract void BuildContent(SceneObject frame, Vector2 size);

    protected override void Awake() => EnsureTextures();

    protected void EnsureTextures()
    {
        if (_texturesLoaded) return;
        _texturesLoaded = true;
        LoadTextures();
    }

    /// <summary>Asks for the picture to be built again from the fields at the end of this frame.</summary>
    public void Redraw() => _dirty = true;

    /// <summary>Raises the close flag; the dialog goes at the next frame step.</summary>
    protected void Close()
    {
        if (isDestroy) return;
        isDestroy = true;
        _closeFrame = Time.FrameCount;
    }

    /// <summary>Lowers a close flag that a new start overrides.</summary>
    protected void Reopen()
    {
        isDestroy = false;
        _closeFrame = -1;
        Redraw();
    }

    /// <summary>Reports the cancel, as the close button does, when a handler is set.</summary>
    public virtual void userCancel()
    {
        var handler = callback;
        if (handler is null) return;
        // A cancel is reported once, whichever way it came.
        callback = null;
        handler.Fail?.Invoke("CANCEL");
        Close();
    }

    /// <summary>True while the dialog is open and not on its way out.</summary>
    public bool IsOpen => IsAlive && !isDestroy;

    protected override void Update()
    {
        if (isDestroy && Time.FrameCount > _closeFrame)
        {
            isDestroy = false;
            EngineObject.DestroyImmediate(View);
            View = null;
            EngineObject.DestroyImmediate(this);
            return;
        }
        OnPass();
    }

    /// <summary>Work of every pass before the picture is refreshed (touch state, downloads shown).</summary>
    protected virtual void OnPass() { }

    protected override void LateUpdate()
    {
        if (!View) _dirty = true;
        if (_dirty) Rebuild();
        AfterLayout();
    }

    /// <summary>Per-frame placement that needs no rebuild (the scroll offset).</summary>
    protected virtual void AfterLayout() { }

    protected override void OnDestroy() => EngineObject.DestroyImmediate(View);

    private void Rebuild()
    {
        _dirty = false;
        EngineObject.DestroyImmediate(View);
        var layer = ProfileScreenLayer.Root();
        View = UiBuild.Stretched(GetType().Name, layer);
        var size = ProfileTextures.Size(Background, BackgroundName);
        var left = (int)(Screen.Width / 2 - size.X / 2);
        var top = (int)(Screen.Height / 2 - size.Y / 2);
        Frame = new Rect(left, top, size.X, size.Y);
        var frame = Node("Background", View.Transform, new Rect(left, top, size.X, size.Y));
        // The background takes the presses that land on the dialog, so nothing beneath reacts.
        ProfileTextures.Show(frame, Background, raycast: true);
        BuildContent(frame, size);
    }

    /// <summary>A node on a top-left rectangle of its parent.</summary>
    protected static SceneObject Node(string name, Transform parent, Rect r) => UiBuild.PlaceTopLeft(UiBuild.Child(name, parent), r);

    /// <summary>A borderless button showing the picture at its size; <paramref name="onPress"/> runs on the press.</summary>
    protected static SceneObject ImageButton(string name, Transform parent, Vector2 at, Texture? texture, string resourceName, Action? onPress)
    {
        var size = ProfileTextures.Size(texture, resourceName);
        var node = Node(name, parent, new Rect(at.X, at.Y, size.X, size.Y));
        var face = ProfileTextures.Show(node, texture, raycast: true);
        if (onPress is not null)
        {
            var button = node.AddComponent<Button>();
            button.TargetGraphic = face;
            button.OnClick.AddListener(() => onPress());
        }
        return node;
    }

    /// <summary>The first row: a stretching space, then the close button at the right.</summary>
    protected float CloseRow(SceneObject frame, Vector2 size, Action onClose)
    {
        var close = ProfileTextures.Size(closeButton, CloseButtonName);
        ImageButton("Close", frame.Transform, new Vector2(size.X - close.X, 0), closeButton, CloseButtonName, onClose);
        return close.Y;
    }

    /// <summary>Report a cancel and close, as the close button of the first row does.</summary>
    protected void CancelAndClose()
    {
        callback?.Fail?.Invoke("CANCEL");
        callback = null;
        Close();
    }
}
