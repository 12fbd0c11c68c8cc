using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Portal.Profile;

/// <summary>
/// A borderless touch scroll view of a profile dialog: content clipped to the view and moved by the
/// shared scroll offset of <see cref="QNGUIHelper"/>, which a pointer drag and the wheel change.
/// </summary>
public sealed class ProfileScrollView
{
    private readonly SceneObject _content;
    private readonly Rect _screenRect;

    /// <param name="parent">The dialog's background node.</param>
    /// <param name="rect">The view inside the background (top-left origin, y down).</param>
    /// <param name="frameOnScreen">The background's top-left corner on the screen.</param>
    public ProfileScrollView(Transform parent, Rect rect, Vector2 frameOnScreen)
    {
        var view = UiBuild.PlaceTopLeft(UiBuild.Child("ScrollView", parent), rect);
        view.AddComponent<RectMask2D>();
        _content = UiBuild.PlaceTopLeft(UiBuild.Child("Content", view.Transform), new Rect(0, 0, rect.Width, 0));
        _screenRect = new Rect(frameOnScreen.X + rect.X, frameOnScreen.Y + rect.Y, rect.Width, rect.Height);
        Height = rect.Height;
    }

    public Transform Content => _content.Transform;
    public float Height { get; }

    /// <summary>The height of what was put in the content.</summary>
    public float ContentHeight { get; set; }

    /// <summary>Each frame: touch and wheel scrolling, then the content at the clamped shared offset.</summary>
    public void Apply()
    {
        var p = Input.MousePosition;
        var over = p.X >= _screenRect.X && p.X < _screenRect.X + _screenRect.Width && p.Y >= _screenRect.Y && p.Y < _screenRect.Y + _screenRect.Height;
        QNGUIHelper.UpdateScrollByTouch(over);
        QNGUIHelper.ClampScroll(ContentHeight, Height);
        _content.RectTransform!.SizeDelta = new Vector2(_content.RectTransform.SizeDelta.X, ContentHeight);
        _content.RectTransform.AnchoredPosition = new Vector2(0, QNGUIHelper.scrollPosition.Y);
    }
}
