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
    private readonly List<Canvas> _canvasBuffer = new();
    private readonly List<Canvas> _layerBuffer = new();
    private readonly Dictionary<Canvas, List<int>> _layerKeys = new();
    private readonly Stack<List<int>> _keyPool = new();
    private Comparison<Canvas>? _layerOrder;
    private readonly List<SceneObject> _enterChain = new();
    private readonly List<SceneObject> _newChain = new();
    private readonly List<Graphic> _raycastResults = new();
    private bool _havePrevious;
    private DrawContext? _drawContext;

    // What the walks last saw, so a frame in which nothing changed skips them (see TreeVersion).
    private long _preparedVersion = -1;
    private long _layersOrder = -1;
    private long _hitsVersion = -1;
    private int _hitsStamp;
    private int _raycastStamp = -1;
    private SceneObject? _lastHit;

    // The last build's owners and raycast targets, which unchanged subtrees copy (see DrawnSubtree);
    // its commands are the list's previous ones once the list is cleared for the next build.
    // Arrays overwritten in place: clearing a list each frame costs as much as copying it.
    private DrawList? _keptList;
    private int _keptClears, _keptBase;
    private object?[] _keptOwners = [];
    private HitEntry[] _keptHits = [];
    private int _build, _keptBuild = -1;
    private long _buildStamp, _keptEpoch = -1;
    private bool _keptOwnersValid;
    private ITextMeasurer? _keptMeasurer;
    private int _buildBase;
    private bool _recording;

    public InputSnapshot Current;
    public InputSnapshot Previous;
    public readonly PointerEventData Pointer = new();
    /// <summary>The right button's presses, sent only to <see cref="IPointerAnyButtonHandler"/> components.</summary>
    private readonly PointerEventData _secondary = new() { Button = PointerButton.Right };
    private SceneObject? _secondaryPress;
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

    private LayoutSystem.Pass? _layoutPass;

    /// <summary>The draw list a capture of the screen builds into, kept: a new one is two large buffers.</summary>
    internal DrawList CaptureList => _captureList ??= new DrawList();
    private DrawList? _captureList;

    private readonly record struct HitEntry(Graphic Graphic, Rect? Clip, bool Blocks);

    // ---- the walk ----

    /// <summary>Layer roots in drawing order: sorting order, then scene, then hierarchy order; sorted again only when that order can have changed.</summary>
    private List<Canvas> Layers()
    {
        if (_layersOrder == TreeVersion.Order) return _layers;
        SortLayers();
        _layersOrder = TreeVersion.Order;
        return _layers;
    }

    private void SortLayers()
    {
        _layers.Clear();
        foreach (var c in Canvas.For(_host))
            if (c.IsActiveAndEnabled && c.IsLayerRoot) _layers.Add(c);
        // The keys' lists are reused from sort to sort: the order changes in many frames of a hand.
        foreach (var key in _layerKeys.Values) _keyPool.Push(key);
        _layerKeys.Clear();
        foreach (var c in _layers) _layerKeys[c] = HierarchyKey(c, _keyPool.TryPop(out var key) ? key : new List<int>());
        _layers.Sort(_layerOrder ??= (a, b) =>
        {
            int s = a.SortingOrder.CompareTo(b.SortingOrder);
            return s != 0 ? s : CompareKeys(_layerKeys[a], _layerKeys[b]);
        });
    }

    /// <summary>The layers copied, so a walk is not disturbed by callbacks that add or remove canvases.</summary>
    private List<Canvas> LayerSnapshot()
    {
        _layerBuffer.Clear();
        _layerBuffer.AddRange(Layers());
        return _layerBuffer;
    }

    private List<int> HierarchyKey(Canvas c, List<int> key)
    {
        key.Clear();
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

    /// <summary>
    /// Fits root canvases to the screen and lays out every layout group; nothing to do when nothing
    /// but placements changed since the last pass (the input step then reuses the last frame's layout).
    /// </summary>
    public void Prepare()
    {
        var canvases = _canvasBuffer;
        canvases.Clear();
        canvases.AddRange(Canvas.For(_host));
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled && c.IsRootCanvas) c.FitToScreen();
        if (_preparedVersion != TreeVersion.Layout)
        {
            foreach (var c in canvases)
                if (c.IsActiveAndEnabled && c.IsRootCanvas) LayoutSystem.Run(c.RectTransform, _layoutPass ??= new LayoutSystem.Pass());
            _preparedVersion = TreeVersion.Layout;
        }
        canvases.Clear();
    }

    private struct WalkState
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public Rect? Clip;
    }

    private static WalkState Open => new() { Alpha = 1, Interactable = true, Blocks = true };

    /// <summary>The state a layer starts in: a root canvas with a camera is clipped to its viewport.</summary>
    private static WalkState LayerStart(Canvas layer)
    {
        if (!layer.IsRootCanvas) return Inherited(layer.Transform);
        var s = Open;
        if (layer.WorldCamera is { IsActiveAndEnabled: true }) s.Clip = layer.PixelRect;
        return s;
    }

    /// <summary>What the groups and masks above <paramref name="t"/> (excluded) make of it.</summary>
    private static WalkState Inherited(Transform t)
    {
        var p = t.Parent;
        return p is null ? Open : Enter(p.SceneObject, Inherited(p), out _, out _);
    }

    private static WalkState Enter(SceneObject o, WalkState s, out bool pushClip, out bool drawSelf)
    {
        pushClip = false;
        drawSelf = true;
        var components = o.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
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
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not CanvasGroup g || g.DestroyedFlag || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    private static bool IsNestedLayer(SceneObject o)
    {
        var nested = o.GetComponent<Canvas>();
        return nested is not null && nested.IsActiveAndEnabled && nested.OverrideSorting;
    }

    /// <summary>
    /// Builds the frame's draw list. The same walk collects the raycast targets in drawing order, so
    /// the next input step hit-tests without walking again unless the tree changed in between.
    /// </summary>
    public void BuildDrawList(DrawList list) => Build(list, afresh: false);

    /// <summary>
    /// The draw list as a first frame would build it, every subtree walked again; what the frames
    /// keep is left as it is (a check that the kept subtrees draw what a fresh walk draws).
    /// </summary>
    public void BuildAfresh(DrawList list) => Build(list, afresh: true);

    private void Build(DrawList list, bool afresh)
    {
        _hitsVersion = -1;
        Prepare();
        _hits.Clear();
        var ctx = _drawContext ??= new DrawContext { List = list, Measurer = _host.Services.Text };
        ctx.List = list;
        ctx.Measurer = _host.Services.Text;
        ctx.RealTime = RealTime;
        ctx.GroupAlpha = 1f;
        _recording = !afresh;
        if (_recording)
        {
            _build++;
            _buildStamp = DrawMarks.Now;
        }
        _buildBase = list.Count;
        long epoch = DrawMarks.Epoch;
        bool keep = _recording && _keptBuild == _build - 1 && _keptEpoch == epoch && ReferenceEquals(_keptMeasurer, ctx.Measurer)
            && ReferenceEquals(_keptList, list) && list.Clears == _keptClears + 1
            && (list.Owners is null || _keptOwnersValid);
        foreach (var layer in LayerSnapshot())
        {
            var s = LayerStart(layer);
            bool clipped = s.Clip is not null;
            if (clipped) list.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = s.Clip!.Value });
            Walk(layer.Transform, s, ctx, isLayerRoot: true, keep && !AboveChanged(layer.SceneObject));
            if (clipped) list.Add(new DrawCommand { Kind = DrawKind.PopClip });
        }
        HitsCollected();
        if (_recording) KeepBuild(list, epoch, ctx.Measurer);
    }

    /// <summary>Whether an object above a layer's root changed since the root was drawn (its placement and groups reach the layer).</summary>
    private static bool AboveChanged(SceneObject root)
    {
        if (root.Drawn is not { } drawn) return false;
        for (var p = root.Transform.Parent; p is not null; p = p.Parent)
            if (p.SceneObject.DrawSelfStamp > drawn.Stamp) return true;
        return false;
    }

    private void KeepBuild(DrawList list, long epoch, ITextMeasurer measurer)
    {
        var commands = list.AsSpan()[_buildBase..];
        _keptList = list;
        _keptClears = list.Clears;
        _keptBase = _buildBase;
        _keptOwnersValid = list.Owners is not null;
        if (_keptOwnersValid)
        {
            if (_keptOwners.Length < commands.Length) _keptOwners = new object?[commands.Length * 2];
            for (int i = 0; i < commands.Length; i++) _keptOwners[i] = list.OwnerOf(_buildBase + i);
        }
        if (_keptHits.Length < _hits.Count) _keptHits = new HitEntry[_hits.Count * 2];
        _hits.CopyTo(_keptHits);
        _keptBuild = _build;
        _keptEpoch = epoch;
        _keptMeasurer = measurer;
    }

    /// <summary>Copies what an unchanged subtree drew in the last build into this one.</summary>
    private void CopyKept(DrawnSubtree drawn, DrawList list)
    {
        int from = list.Count;
        list.AddRange(list.Previous.Slice(_keptBase + drawn.CommandStart, drawn.CommandCount));
        if (list.Owners is not null)
            for (int i = 0; i < drawn.CommandCount; i++)
                if (_keptOwners[drawn.CommandStart + i] is { } owner) list.Owned(owner, from + i, from + i + 1);
        int hitFrom = _hits.Count;
        _hits.AddRange(_keptHits.AsSpan(drawn.HitStart, drawn.HitCount));
        drawn.Build = _build;
        drawn.Stamp = _buildStamp;
        drawn.CommandStart = from - _buildBase;
        drawn.HitStart = hitFrom;
    }

    private void Record(SceneObject o, in WalkState entered, int from, int hitFrom, bool fromOutside, DrawList list)
    {
        var d = o.Drawn ??= new DrawnSubtree();
        d.Build = _build;
        d.Stamp = _buildStamp;
        d.CommandStart = from - _buildBase;
        d.CommandCount = list.Count - from;
        d.HitStart = hitFrom;
        d.HitCount = _hits.Count - hitFrom;
        d.FromOutside = fromOutside;
        d.Alpha = entered.Alpha;
        d.Interactable = entered.Interactable;
        d.Blocks = entered.Blocks;
        d.Clip = entered.Clip;
    }

    /// <summary>
    /// One object of the walk: its graphics (drawn when a draw list is given) and raycast targets, then
    /// its children. With <paramref name="keep"/> (nothing above changed since the last build), a
    /// subtree in which nothing changed copies what it drew then, and an object whose children alone
    /// changed draws itself and lets each child decide. Returns whether what it drew can change unseen.
    /// </summary>
    private bool Walk(Transform t, WalkState s, DrawContext? ctx, bool isLayerRoot, bool keep = false)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy) return false;
        if (!isLayerRoot && IsNestedLayer(o)) return false;
        bool keepChildren = false;
        if (keep && ctx is not null && o.Drawn is { } drawn && drawn.Build == _keptBuild && o.DrawSelfStamp <= drawn.Stamp
            && drawn.EnteredAs(s.Alpha, s.Interactable, s.Blocks, s.Clip))
        {
            if (!drawn.FromOutside && o.DrawBelowStamp <= drawn.Stamp)
            {
                CopyKept(drawn, ctx.List);
                return false;
            }
            keepChildren = true;
        }
        var entered = s;
        int from = ctx?.List.Count ?? 0, hitFrom = _hits.Count;
        bool fromOutside = false;
        s = Enter(o, s, out bool pushClip, out bool drawSelf);
        if (t is RectTransform)
        {
            bool draw = ctx is not null && drawSelf && s.Alpha > 0f;
            var components = o.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                if (draw)
                {
                    fromOutside |= g.DrawsFromOutside;
                    ctx!.GroupAlpha = s.Alpha;
                    int start = ctx.List.Count;
                    g.Draw(ctx);
                    ctx.List.Owned(g, start);
                }
                if (g.RaycastTarget) _hits.Add(new HitEntry(g, s.Clip, s.Blocks));
            }
        }
        if (pushClip && ctx is not null) ctx.List.Add(new DrawCommand { Kind = DrawKind.PushClip, Clip = s.Clip!.Value });
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) fromOutside |= Walk(children[i], s, ctx, false, keepChildren);
        if (pushClip && ctx is not null) ctx.List.Add(new DrawCommand { Kind = DrawKind.PopClip });
        if (ctx is not null && _recording) Record(o, entered, from, hitFrom, fromOutside, ctx.List);
        return fromOutside;
    }

    // ---- hit testing ----

    private void HitsCollected()
    {
        _hitsVersion = TreeVersion.Value;
        _hitsStamp++;
    }

    /// <summary>The raycast targets as the tree stands now: the last walk's when nothing changed since.</summary>
    private void EnsureHits()
    {
        if (_hitsVersion == TreeVersion.Value) return;
        _hits.Clear();
        foreach (var layer in LayerSnapshot()) Walk(layer.Transform, LayerStart(layer), null, true);
        HitsCollected();
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        EnsureHits();
        _raycastStamp = _hitsStamp;
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (Hits(_hits[i], screen)) return _hits[i].Graphic;
        return null;
    }

    /// <summary>Every raycast target at a screen point, topmost first.</summary>
    public List<Graphic> RaycastAll(Vector2 screen)
    {
        EnsureHits();
        var result = new List<Graphic>();
        for (int i = _hits.Count - 1; i >= 0; i--)
            if (Hits(_hits[i], screen)) result.Add(_hits[i].Graphic);
        return result;
    }

    private static bool Hits(in HitEntry h, Vector2 screen)
    {
        if (!h.Blocks) return false;
        if (h.Clip is { } clip && !(screen.X >= clip.X && screen.X <= clip.XMax && screen.Y >= clip.Y && screen.Y <= clip.YMax)) return false;
        return h.Graphic.Raycast(screen) && PassesFilters(h.Graphic, screen);
    }

    private static bool PassesFilters(Graphic g, Vector2 screen)
    {
        var components = g.SceneObject.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.DestroyedFlag) continue;
            if (c is IRaycastFilter f && (c is not Behaviour b || b.IsActiveAndEnabled) && !f.IsRaycastLocationValid(screen)) return false;
        }
        return true;
    }

    /// <summary>
    /// The object under the pointer this frame. The hit test runs only when the pointer moved,
    /// pressed or released, or the raycast targets changed since the last one; a filter that
    /// answers differently on its own is asked again only then.
    /// </summary>
    private SceneObject? PointerTarget(in InputSnapshot input, bool moved)
    {
        Prepare();
        EnsureHits();
        bool buttonChanged = input.PointerDown != Previous.PointerDown;
        if (!moved && !buttonChanged && _raycastStamp == _hitsStamp && (_lastHit is null || !_lastHit.DestroyedFlag)) return _lastHit;
        _lastHit = Raycast(input.PointerPosition)?.SceneObject;
        return _lastHit;
    }

    // ---- pointer ----

    public void ProcessInput(in InputSnapshot input, float realDelta)
    {
        RealTime += realDelta;
        Previous = _havePrevious ? Current : default;
        Current = input;
        _havePrevious = true;

        var p = Pointer;
        var pos = input.PointerPosition;
        p.Delta = pos - p.Position;
        p.Position = pos;
        p.ScrollDelta = input.ScrollDelta;
        var hit = PointerTarget(input, p.Delta != Vector2.Zero);
        p.PointerCurrentRaycast = hit;

        bool down = input.PointerDown, wasDown = Previous.PointerDown;
        if (down && !wasDown) Press(p, hit);

        if (p.IsPointerDown)
        {
            if (p.PointerDrag is { } dragTarget)
            {
                if (!p.Dragging && Vector2.Distance(pos, p.PressPosition) >= DragThreshold)
                {
                    UiEvents.Execute<IBeginDragHandler>(dragTarget, h => h.OnBeginDrag(Pointer));
                    p.Dragging = true;
                    if (p.PointerPress is { } pressed && pressed != dragTarget)
                    {
                        UiEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(Pointer));
                        p.EligibleForClick = false;
                        p.PointerPress = null;
                    }
                }
                if (p.Dragging && p.Delta != Vector2.Zero) UiEvents.Execute<IDragHandler>(dragTarget, h => h.OnDrag(Pointer));
            }
        }

        UpdateHover(p, hit);

        if (!down && wasDown && p.IsPointerDown) Release(p, hit);

        if (input.ScrollDelta != 0) UiEvents.ExecuteHierarchy<IScrollHandler>(hit, h => h.OnScroll(Pointer));
        SecondaryButton(input, hit);
    }

    private void SecondaryButton(in InputSnapshot input, SceneObject? hit)
    {
        bool down = input.SecondaryPointerDown, wasDown = Previous.SecondaryPointerDown;
        // Steady frames return before anything is captured, so they allocate nothing.
        if (down != wasDown) SecondaryChanged(down, hit);
    }

    private void SecondaryChanged(bool down, SceneObject? hit)
    {
        var s = _secondary;
        s.Position = Pointer.Position;
        s.PointerCurrentRaycast = hit;
        s.IsPointerDown = down;
        if (down)
        {
            s.PressPosition = s.Position;
            _secondaryPress = UiEvents.FindHandler<IPointerAnyButtonHandler>(hit);
            UiEvents.Execute<IPointerDownHandler>(_secondaryPress, h => h.OnPointerDown(s));
            return;
        }
        if (_secondaryPress is { DestroyedFlag: false } pressed) UiEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(s));
        _secondaryPress = null;
    }

    private bool SameChain(List<SceneObject> chain)
    {
        if (chain.Count != _enterChain.Count) return false;
        for (int i = 0; i < chain.Count; i++)
            if (!ReferenceEquals(chain[i], _enterChain[i])) return false;
        return true;
    }

    private void Press(PointerEventData p, SceneObject? hit)
    {
        p.IsPointerDown = true;
        p.PressPosition = p.Position;
        p.Delta = Vector2.Zero;
        p.EligibleForClick = true;
        p.Dragging = false;
        p.RawPointerPress = hit;
        var pressed = UiEvents.ExecuteHierarchy<IPointerDownHandler>(hit, h => h.OnPointerDown(Pointer));
        p.PointerPress = pressed ?? UiEvents.FindHandler<IPointerClickHandler>(hit);
        p.PointerDrag = UiEvents.FindHandler<IDragHandler>(hit);
        if (p.PointerDrag is { } d) UiEvents.Execute<IInitializePotentialDragHandler>(d, h => h.OnInitializePotentialDrag(Pointer));
        if (hit is not null) InputField.Unfocus(UiEvents.FindHandler<InputField>(hit));
        else InputField.Unfocus(null);
    }

    private void Release(PointerEventData p, SceneObject? hit)
    {
        p.IsPointerDown = false;
        if (p.PointerPress is { } pressed) UiEvents.Execute<IPointerUpHandler>(pressed, h => h.OnPointerUp(Pointer));
        var clickTarget = UiEvents.FindHandler<IPointerClickHandler>(hit);
        if (p.PointerPress is { } pr && pr == clickTarget && p.EligibleForClick && !pr.DestroyedFlag)
            UiEvents.Execute<IPointerClickHandler>(pr, h => h.OnPointerClick(Pointer));
        else if (p.Dragging) UiEvents.ExecuteHierarchy<IDropHandler>(hit, h => h.OnDrop(Pointer));
        if (p.Dragging && p.PointerDrag is { } drag) UiEvents.Execute<IEndDragHandler>(drag, h => h.OnEndDrag(Pointer));
        p.Dragging = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.RawPointerPress = null;
        p.EligibleForClick = false;
    }

    private void UpdateHover(PointerEventData p, SceneObject? hit)
    {
        var newChain = _newChain;
        newChain.Clear();
        for (var t = hit?.Transform; t is not null; t = t.Parent) newChain.Add(t.SceneObject);
        if (!SameChain(newChain))
        {
            // Callbacks may move the pointer's targets; walk copies.
            var oldChain = _enterChain.ToArray();
            var entered = newChain.ToArray();
            // Exit the objects that are no longer under the pointer, innermost first.
            foreach (var o in oldChain)
                if (Array.IndexOf(entered, o) < 0) UiEvents.Execute<IPointerExitHandler>(o, h => h.OnPointerExit(Pointer));
            // Enter the new ones, outermost first.
            for (int i = entered.Length - 1; i >= 0; i--)
                if (Array.IndexOf(oldChain, entered[i]) < 0) UiEvents.Execute<IPointerEnterHandler>(entered[i], h => h.OnPointerEnter(Pointer));
            _enterChain.Clear();
            _enterChain.AddRange(entered);
        }
        p.PointerEnter = hit;
    }
}

/// <summary>The frame's draw list built apart from the frame, for tools and tests.</summary>
public static class UiDrawing
{
    /// <summary>
    /// Builds into <paramref name="list"/> what the tree draws now, walking every subtree again where
    /// a frame copies the unchanged ones from the frame before; the frames' own state is untouched.
    /// </summary>
    public static void BuildAfresh(EngineHost host, DrawList list) => UiSystem.For(host).BuildAfresh(list);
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
