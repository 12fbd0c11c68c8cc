using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>
/// The control set's press animation: a button moves (or grows) on press and goes back on
/// release, from the place and scale it had when it was created; a click raises its event.
/// </summary>
public sealed class ZU4Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public enum AnimationType { SCALE = 0, POSITION = 1, POSITION_DOWN = 2 }

    public AnimationType animationType = AnimationType.POSITION;
    public readonly UiEvent clickEvent = new();
    public float downTime = 0.2f, upTime = 0.2f;
    public Vector3 homePosition, targetPosition, homeScale, targetScale;
    // A UI element's local position follows its parent's rectangle (it is final only once the canvas is
    // laid out, and moves with a resized window), so its home is kept as the place within its anchors.
    private Vector2 _homeAnchored;
    private Vector3 _offset;

    protected override void Awake()
    {
        homePosition = Transform.LocalPosition;
        if (Transform is RectTransform rt) _homeAnchored = rt.AnchoredPosition;
        _offset = animationType switch
        {
            AnimationType.POSITION => new Vector3(3, -3, 0),
            AnimationType.POSITION_DOWN => new Vector3(0, -3, 0),
            _ => Vector3.Zero,
        };
        targetPosition = animationType == AnimationType.SCALE ? targetPosition : homePosition + _offset;
        homeScale = Transform.LocalScale;
        targetScale = homeScale * 1.1f;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (animationType == AnimationType.SCALE)
        {
            Tween(targetScale, downTime);
            return;
        }
        FollowLayout();
        Tween(targetPosition, downTime);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (animationType == AnimationType.SCALE)
        {
            Tween(homeScale, upTime);
            return;
        }
        FollowLayout();
        Tween(homePosition, upTime);
    }

    public void OnPointerClick(PointerEventData eventData) => clickEvent.Invoke();

    /// <summary>The first place as the layout has it now: where the anchors put the element when it was created.</summary>
    private void FollowLayout()
    {
        if (Transform is not RectTransform rt) return;
        var shift = _homeAnchored - rt.AnchoredPosition;
        homePosition = rt.LocalPosition + new Vector3(shift, 0);
        targetPosition = homePosition + _offset;
    }

    private void Tween(Vector3 to, float time)
    {
        var tween = animationType == AnimationType.SCALE ? QTLTween.scale(SceneObject, to, time) : QTLTween.moveLocal(SceneObject, to, time);
        tween.SetEase(QTLTween.EaseType.easeOutExpo);
    }
}

/// <summary>Hover events beside a button; nothing in the game raises them.</summary>
public sealed class ZU4ButtonHover : Behaviour
{
    public ZU4Button? button;
    public readonly UiEvent pointerEnter = new(), pointerExit = new();
}

/// <summary>Key events beside a button; nothing in the game polls its key.</summary>
public sealed class ZU4ButtonKeyBinding : Behaviour
{
    public Key keyCode;
    public readonly UiEvent keyDown = new(), keyPressed = new(), keyUp = new();
    public ZU4Button? m_Button;

    protected override void Awake() => m_Button ??= SceneObject.GetComponent<ZU4Button>();
}

/// <summary>Relays an animation event by name to its listeners.</summary>
public sealed class ZU4EventGiver : Behaviour, IAnimationEventReceiver
{
    public readonly UiEvent OnReceiveAnimationEvent = new();

    public void OBB_GiveEvent()
    {
        if (OnReceiveAnimationEvent.ListenerCount > 0) OnReceiveAnimationEvent.Invoke();
    }

    public void OnAnimationEvent(AnimationEvent animationEvent)
    {
        if (animationEvent.Name == nameof(OBB_GiveEvent)) OBB_GiveEvent();
    }
}
