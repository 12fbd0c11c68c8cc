/*
 * Builds the canvas that the kit tests place their objects on and feeds the engine a pointer moved
 * by hand. Press, MoveTo and Release change Pointer and Down and then call Step, which hands both
 * to Host.Frame. Setting these fields alone does nothing until the next Step, and Down stays set
 * from frame to frame until it is cleared.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Tests.Game.Ui;

namespace Matgo.Tests.Game.Kit;

/// <summary>A 1280x720 screen with one reference canvas (one canvas unit per pixel) and a pointer driven by hand.</summary>
public abstract class KitTestBase : UiTestBase
{
    protected readonly Canvas Canvas;
    protected Vector2 Pointer;
    protected bool Down;

    protected KitTestBase() : base(withManager: false)
    {
        var o = new SceneObject("Canvas", ui: true);
        Canvas = o.AddComponent<Canvas>();
        o.AddComponent<CanvasScaler>();
    }

    protected SceneObject Ui(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        o.RectTransform!.SizeDelta = size;
        o.RectTransform.AnchoredPosition = position;
        return o;
    }

    protected void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Frame(1f / 60, new InputSnapshot { PointerPosition = Pointer, PointerDown = Down });
    }

    protected void Press(Vector2 at)
    {
        Pointer = at;
        Down = true;
        Step();
    }

    protected void MoveTo(Vector2 to, int steps)
    {
        var from = Pointer;
        for (int i = 1; i <= steps; i++)
        {
            // Starting at i = 1 skips the point already held; the last factor is 1, so the move
            // ends on the target.
            Pointer = Vector2.Lerp(from, to, i / (float)steps);
            Step();
        }
    }

    protected void Release()
    {
        Down = false;
        Step();
    }
}
