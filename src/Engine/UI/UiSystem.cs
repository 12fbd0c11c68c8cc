using System.Numerics;
using System.Runtime.CompilerServices;

namespace Matgo.Engine;

/// <summary>
/// The UI state of one host: this frame's input, the pointer's targets, and the walk over the canvases
/// that both drawing and hit testing use, so what is hit is exactly what is drawn on top.
/// </summary>
internal sealed class UiSystem
{
    private static readonly ConditionalWeakTable<EngineHost, UiSystem> All = new();

    private readonly EngineHost _host;
    private readonly List<HitEntry> _hits = new();
    private readonly List<Canvas> _layers = new();
    private readonly List<SceneObject> _enterChain = new();
    private bool _havePrevious;

    public InputSnapshot Current;
    public InputSnapshot Previous;
    public readonly PointerEventData Pointer = new();
    public float DragThreshold = 10f;
    public readonly TweenRunner Tweens = new();
    public float RealTime;

    private UiSystem(EngineHost host)
    {
        _host = host;
        Tweens.IsTargetAlive = target => target is not EngineObject o || !o.DestroyedFlag;
        host.AddFrameTick(() => Tweens.Update(host.Clock.DeltaTime, host.Clock.UnscaledDeltaTime));
    }

    public static UiSystem For(EngineHost host) => All.GetValue(host, h => new UiSystem(h));

    private readonly record struct HitEntry(Graphic Graphic, Rect? Clip, bool Blocks);

    // ---- the walk ----

    /// <summary>Layer roots in drawing order: sorting order, then scene, then hierarchy order.</summary>
    private List<Canvas> Layers()
    {
        _layers.Clear();
        foreach (var c in Canvas.For(_host))
            if (c.IsActiveAndEnabled && c.IsLayerRoot) _layers.Add(c);
        var keys = _layers.ToDictionary(c => c, HierarchyKey);
        _layers.Sort((a, b) =>
        {
            int s = a.SortingOrder.CompareTo(b.SortingOrder);
            return s != 0 ? s : CompareKeys(keys[a], keys[b]);
        });
        return _layers;
    }

    private List<int> HierarchyKey(Canvas c)
    {
        var key = new List<int>();
        for (var t = c.Transform; t is not null; t = t.Parent) key.Add(t.SiblingIndex);
        key.Add(SceneOrder(c.SceneObject.Scene));
        key.Reverse();
        return key;
    }

    private int SceneOrder(Scene scene)
    {
        int i = 0;
        foreach (var s in _host.Scenes.AllScenes)
        {
            if (ReferenceEquals(s, scene)) return i;
            i++;
        }
        return i;
    }

    private static int CompareKeys(List<int> a, List<int> b)
    {
        for (int i = 0; i < Math.Min(a.Count, b.Count); i++)
            if (a[i] != b[i]) return a[i].CompareTo(b[i]);
        return a.Count.CompareTo(b.Count);
    }

    /// <summary>Fits root canvases to the screen and lays out every layout group.</summary>
    public void Prepare()
    {
        var canvases = Canvas.For(_host).ToArray();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) c.FitToScreen();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutSystem.Run(c.RectTransform);
    }

    private struct WalkState
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public Rect? Clip;
    }

    /// <summary>The state a layer starts in: a root canvas with a camera is clipped to its viewport.</summary>
    private static WalkState LayerStart(Canvas layer)
    {
        if (!layer.IsRootCanvas) return Inherited(layer.Transform);
        var s = new WalkState { Alpha = 1, Interactable = true, Blocks = true };
        if (layer.WorldCamera is { IsActiveAndEnabled: true }) s.Clip = layer.PixelRect;
        return s;
    }

    /// <summary>What the groups and masks above <paramref name="t"/> (excluded) make of it.</summary>
    private static WalkState Inherited(Transform t)
    {
        var chain = new List<Transform>();
        for (var p = t.Parent; p is not null; p = p.Parent) chain.Add(p);
        var s = new WalkState { Alpha = 1, Interactable = true, Blocks = true };
        for (int i = chain.Count - 1; i >= 0; i--) s = Enter(chain[i].SceneObject, s, out _, out _);
        return s;
    }

    private static WalkState Enter(SceneObject o, WalkState s, out bool pushClip, out bool drawSelf)
    {
        pushClip = false;
        drawSelf = true;
        foreach (var c in o.Components)
        {
            switch (c)
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups) { s.Alpha = g.Alpha; s.Interactable = g.Interactable; s.Blocks = g.BlocksRaycasts; }
                    else { s.Alpha *= g.Alpha; s.Interactable &= g.Interactable; s.Blocks &= g.BlocksRaycasts; }
                    break;
                case Mask m when m.IsActiveAndEnabled && o.Transform is RectTransform rt:
                    var r = rt.ScreenRect;
                    s.Clip = s.Clip is { } prev ? prev.Intersect(r) : r;
                    pushClip = true;
                    if (!m.ShowMaskGraphic) drawSelf = false;
                    break;
            }
        }
        return s;
    }

    /// <summary>Whether the canvas groups above an object (and on it) let its controls take input.</summary>
    public static bool GroupsAllowInteraction(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (var g in t.SceneObject.GetComponents<CanvasGroup>())
            {
                if (!g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    public void BuildDrawList(DrawList list)
    {
        Prepare();
        var ctx = new DrawContext { List = list, Measurer = _host.Services.Text, RealTime = RealTime };
        foreach (var layer in Layers().ToArray())
        {
            var s = LayerStart(layer);
            bool clipped = s.Clip is not null;
            if (clipped) list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = s.Clip!.Value });
            Draw(layer.Transform, s, ctx, isLayerRoot: true);
            if (clipped) list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        }
    }

    private void Draw(Transform t, WalkState s, DrawContext ctx, bool isLayerRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (!isLayerRoot && o.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
        s = Enter(o, s, out bool pushClip, out bool drawSelf);
        if (drawSelf && s.Alpha > 0f)
        {
            ctx.GroupAlpha = s.Alpha;
            foreach (var c in o.Components)
                if (c is Graphic g && g.IsActiveAndEnabled && t is RectTransform) g.Draw(ctx);
        }
        if (pushClip) ctx.List.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = s.Clip!.Value });
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Draw(children[i], s, ctx, false);
        if (pushClip) ctx.List.Add(new DrawCommand { Kind = DrawKind.PopClip });
    }

    // ---- hit testing ----

    private void CollectHits()
    {
        _hits.Clear();
        foreach (var layer in Layers().ToArray())
        {
            var s = LayerStart(layer);
            Collect(layer.Transform, s, true);
        }
    }

    private void Collect(Transform t, WalkState s, bool isLayerRoot)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return;
        if (!isLayerRoot && o.GetComponent<Canvas>() is { } nested && nested.IsActiveAndEnabled && nested.OverrideSorting) return;
        s = Enter(o, s, out _, out _);
        foreach (var c in o.Components)
            if (c is Graphic g && g.IsActiveAndEnabled && g.RaycastTarget && t is RectTransform) _hits.Add(new HitEntry(g, s.Clip, s.Blocks));
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], s, false);
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        CollectHits();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.Blocks) continue;
            if (h.Clip is { } clip && !(screen.X >= clip.X && screen.X <= clip.XMax && screen.Y >= clip.Y && screen.Y <= clip.YMax)) continue;
            if (h.Graphic.Raycast(screen) && PassesFilters(h.Graphic, screen)) return h.Graphic;
        }
        return null;
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        CollectHits();
        var result = new List<Graphic>();
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (!h.Blocks) continue;
            if (h.Clip is { } clip && !(screen.X >= clip.X && screen.X <= clip.XMax && screen.Y >= clip.Y && screen.Y <= clip.YMax)) continue;
            if (h.Graphic.Raycast(screen) && PassesFilters(h.Graphic, screen)) result.Add(h.Graphic);
        }
        return result;
    }

    private static bool PassesFilters(Graphic g, Vector2 screen)
    {
        foreach (var c in g.SceneObject.Components)
            if (c is IRaycastFilter f && (c is not Behaviour b || b.IsActiveAndEnabled) && !f.IsRaycastLocationValid(screen)) return false;
        return true;
    }

    // ---- pointer ----

    public void ProcessInput(in InputSnapshot input, float realDelta)
    {
        RealTime += realDelta;
        Previous = _havePrevious ? Current : default;
        Current = input;
        _havePrevious = true;
        Prepare();

        var p = Pointer;
        var pos = input.PointerPosition;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = input.ScrollDelta;
        var hit = Raycast(pos)?.SceneObject;
        p.PointerCurrentRaycast = hit;

        bool down = input.PointerDown, wasDown = Previous.PointerDown;
        if (down && !wasDown) Press(p, hit);

        if (p.IsPointerDown)
        {
            if (p.PointerDrag is { } dragTarget)
            {
                if (!p.Dragging && Vector2.Distance(pos, p.PressPosition) >= DragThreshold)
                {
                    UiEvents.Execute<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(p));
                    p.Dragging = true;
                    if (p.PointerPress is { } pressed && pressed != dragTarget)
                    {
                        UiEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
                        p.EligibleForClick = false;
                        p.PointerPress = null;
                    }
                }
                if (p.Dragging && p.Delta != Vector2.Zero) UiEvents.Execute<IDragHandler>(dragTarget, h => h.OnDrag(p));
            }
        }

        UpdateHover(p, hit);

        if (!down && wasDown && p.IsPointerDown) Release(p, hit);

        if (input.ScrollDelta != 0) UiEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(p));
    }

    private void Press(PointerEventData p, SceneObject? hit)
    {
        p.IsPointerDown = true;
        p.PressPosition = p.Position;
        p.Delta = Vector2.Zero;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.RawPointerPress = hit;
        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(p));
        p.PointerPress = pressed ?? UiEvents.FindHandler<IPointerClickHandler>(hit);
        p.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
        if (p.PointerDrag is { } d) UiEvents.Execute<IInitializePotentialDragHandler>(d, h => h.OnInitializePotentialDrag(p));
        if (hit is not null) InputField.Unfocus(UiEvents.FindHandler<InputField>(hit));
        else InputField.Unfocus(null);
    }

    private void Release(PointerEventData p, SceneObject? hit)
    {
        p.IsPointerDown = false;
        if (p.PointerPress is { } pressed) UiEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(p));
        var clickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);
        if (p.PointerPress is { } pr && pr == clickTarget && p.EligibleForClick && !pr.DestroyedFlag)
            UiEvents.Execute<IPointerClickHandler>(pr, h => h.OnPointerClick(p));
        else if (p.Dragging) UiEvents.ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(p));
        if (p.Dragging && p.PointerDrag is { } drag) UiEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(p));
        p.Dragging = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.RawPointerPress = null;
        p.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData p, SceneObject? hit)
    {
        var newChain = new List<SceneObject>();
        for (var t = hit?.Transform; t is not null; t = t.Parent) newChain.Add(t.SceneObject);
        // Exit the objects that are no longer under the pointer, innermost first.
        foreach (var o in _enterChain)
            if (!newChain.Contains(o)) UiEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(p));
        // Enter the new ones, outermost first.
        for (int i = newChain.Count - 1; i >= 0; i--)
            if (!_enterChain.Contains(newChain[i])) UiEvents.Execute<IPointerEnterHandler>(newChain[i], h => h.OnPointerEnter(p));
        _enterChain.Clear();
        _enterChain.AddRange(newChain);
        p.PointerEnter = hit;
    }
}

/// <summary>A component that narrows where its object's graphic takes the pointer (a hit shape smaller than the rectangle).</summary>
public interface IRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 screenPoint);
}

/// <summary>Hit tests of the UI at a screen point, with the same rules the pointer events use.</summary>
public static class UiRaycast
{
    /// <summary>The topmost raycast target at <paramref name="screen"/> on the current host, or null.</summary>
    public static Graphic? Topmost(Vector2 screen) => Topmost(EngineHost.Current, screen);

    public static Graphic? Topmost(EngineHost host, Vector2 screen)
    {
        var ui = UiSystem.For(host);
        ui.Prepare();
        return ui.Raycast(screen);
    }

    /// <summary>Every raycast target at <paramref name="screen"/>, topmost first.</summary>
    public static IReadOnlyList<Graphic> All(Vector2 screen)
    {
        var ui = UiSystem.For(EngineHost.Current);
        ui.Prepare();
        return ui.RaycastAll(screen);
    }
}
