/*
 * Small pointer and placement helpers that work by polling each frame, independently of the popup
 * manager. Two of them watch for a press outside an area and only raise an event, leaving the
 * closing to their listeners; the third holds an object in place while its parents move.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Popup;

/// <summary>Fires its event when the pointer goes down outside every watched graphic.</summary>
public class PointerDownOusideTrigger : Behaviour
{
    public delegate void PointerDownOutsideEvent();

    public List<Graphic> m_graphics = new();
    public bool isRoughRaycast = true;
    public PointerDownOutsideEvent? m_event;

    protected override void Update()
    {
        if (UiServices.Loading.IsLoading || !Input.GetMouseButtonDown(0) || m_event is null) return;
        // With nothing configured, the object's own graphic is watched and stays in the list. If
        // there is none either, no event is raised.
        if (m_graphics.Count == 0 && SceneObject.GetComponent<Graphic>() is { } own) m_graphics.Add(own);
        if (m_graphics.Count == 0) return;
        var point = Input.MousePosition;
        foreach (var g in m_graphics)
        {
            if (!g) continue;
            // A rough check accepts a hit on the rectangle alone; otherwise the graphic's own
            // Raycast must agree as well.
            if (g.RectTransform.ContainsScreenPoint(point) && (isRoughRaycast || g.Raycast(point))) return;
        }
        m_event();
    }
}

/// <summary>Keeps its object at the world place it had when shown (or relative to a reference object).</summary>
public class PositionLock : Behaviour
{
    public Transform? lockTargetXform;
    /// <summary>
    /// In the target's local space if there is a target, else in world space. The target should
    /// therefore not change between OnEnable and LateUpdate.
    /// </summary>
    public Vector3 lockPosition;
    public Transform? cachedXform;

    protected override void OnEnable()
    {
        cachedXform = Transform;
        var world = Transform.Position;
        lockPosition = lockTargetXform ? lockTargetXform!.InverseTransformPoint(world) : world;
    }

    protected override void LateUpdate()
    {
        if (cachedXform is null) return;
        // Written after the frame's Update calls, so movement made there is overridden. With an
        // unrotated, unscaled target at X 100 and the object at 130, 30 is stored; when the target
        // moves to 200, the object goes to 230.
        cachedXform.Position = lockTargetXform ? lockTargetXform!.TransformPoint(lockPosition) : lockPosition;
    }
}

/// <summary>A small popup outside the manager that closes when a press lands outside it and its opener.</summary>
public class MiniPopup : Behaviour
{
    public SceneObject? opener;
    public UiEvent onClose = new();
    public readonly List<Graphic> raycastResults = new();

    public void SetOpener(SceneObject? obj) => opener = obj;
    /// <summary>
    /// Adds a listener each time, whereas SetOpener replaces the earlier opener.
    /// </summary>
    public void SetClose(Action callback) => onClose.AddListener(callback);

    protected override void Update()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        raycastResults.Clear();
        raycastResults.AddRange(UiRaycast.All(Input.MousePosition));
        var first = raycastResults.FirstOrDefault();
        // Only the first hit counts, so a graphic listed ahead of this popup makes the press an
        // outside one. A press that hits nothing also raises onClose.
        if (first is not null && (Inside(first.Transform, Transform) || (opener && Inside(first.Transform, opener!.Transform)))) return;
        onClose.Invoke();
    }

    private static bool Inside(Transform t, Transform root) => ReferenceEquals(t, root) || t.IsChildOf(root);
}
