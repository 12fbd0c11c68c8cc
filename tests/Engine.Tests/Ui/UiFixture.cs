/*
 * Sets up an engine host with one canvas and plays the user for UI tests. Pointer and Down hold
 * the current pointer state; the pointer helpers change it and run a frame at once, so the UI has
 * reacted when they return. Time moves only through Host.Frame, and Commands shows what the latest
 * frame drew. Dispose shuts the host down, so a test must dispose its fixture.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Tests.Engine.Ui;

/// <summary>A headless host on a manual clock with a 1280x720 reference canvas and pointer helpers.</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1280, int height = 720, float match = 0f)
    {
        Host = new EngineHost(new EngineServices(), width, height);
        Canvas = MakeCanvas("Canvas", match);
    }

    public EngineHost Host { get; }
    public Canvas Canvas { get; }
    public Vector2 Pointer { get; private set; }
    public bool Down { get; private set; }

    public Canvas MakeCanvas(string name, float match = 0f, int sortingOrder = 0)
    {
        var o = new SceneObject(name, ui: true);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>A UI object under <paramref name="parent"/> (the canvas by default), centred, of the given size.</summary>
    public SceneObject Ui(string name, Vector2 size, Vector2 position = default, Transform? parent = null)
    {
        var o = new SceneObject(name, ui: true);
        o.Transform.SetParent(parent ?? Canvas.Transform, false);
        var rt = (RectTransform)o.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return o;
    }

    public Image Box(string name, Vector2 size, Vector2 position = default, Transform? parent = null, Color? color = null)
    {
        var img = Ui(name, size, position, parent).AddComponent<Image>();
        // Without a colour the Image keeps the one it was created with.
        if (color is { } c) img.Color = c;
        return img;
    }

    /// <summary>
    /// Without an explicit input the stored pointer state is sent again, so a press stays held over
    /// later frames until Release. An explicit input leaves Pointer and Down as they were.
    /// </summary>
    public void Frame(float dt = 1f / 60, InputSnapshot? input = null) =>
        Host.Frame(dt, input ?? new InputSnapshot { PointerPosition = Pointer, PointerDown = Down });

    public void Frames(int n, float dt = 1f / 60)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    public void MoveTo(Vector2 screen)
    {
        Pointer = screen;
        Frame();
    }

    public void Press(Vector2 screen)
    {
        Pointer = screen;
        Down = true;
        Frame();
    }

    public void Release(Vector2? screen = null)
    {
        if (screen is { } s) Pointer = s;
        Down = false;
        Frame();
    }

    /// <summary>Presses at <paramref name="from"/>, moves in <paramref name="steps"/> frames to <paramref name="to"/>, releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, bool release = true)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
        {
            // The cast keeps the division from truncating to 0 before the last step. A move of 150
            // in 6 steps advances 25 a frame; the press and the release take a frame each on top.
            Pointer = Vector2.Lerp(from, to, i / (float)steps);
            Frame();
        }
        if (release) Release();
    }

    /// <summary>
    /// The key is in this one frame's snapshot only; the next Frame sends none, so a key is not
    /// held.
    /// </summary>
    public void Key(Key key, string? typed = null) =>
        Host.Frame(1f / 60, new InputSnapshot { PointerPosition = Pointer, PointerDown = Down, KeysPressed = new[] { key }, TextTyped = typed });

    public void Type(string text) =>
        Host.Frame(1f / 60, new InputSnapshot { PointerPosition = Pointer, PointerDown = Down, TextTyped = text });

    public DrawCommand[] Commands => Host.DrawList.Commands.ToArray();

    public void Dispose() => Host.Shutdown();
}
