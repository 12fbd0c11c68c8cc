/*
 * Latches one swipe per drag: the drag start records the pointer's x and opens the latch, and the
 * first move past the threshold closes it before invoking the action, so later moves do nothing
 * until another drag begins.
 */
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

/// <summary>Turns a horizontal swipe into one of two actions, at most once per drag: right fires <see cref="OnLeftDrag"/>, left <see cref="OnRightDrag"/>.</summary>
public class DragEventHelper : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float dragPoint = 400f;
    public bool dragLimit = true;
    public float startPosition;
    private Action? _onLeftDrag, _onRightDrag;

    public Action OnLeftDrag { set => _onLeftDrag = value; }
    public Action OnRightDrag { set => _onRightDrag = value; }

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragLimit = false;
        startPosition = eventData.Position.X;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (dragLimit) return;
        float x = eventData.Position.X;
        // Both comparisons are strict: with a start of 500 and dragPoint 400, x = 900 does nothing
        // and 901 fires.
        if (x > startPosition + dragPoint)
        {
            dragLimit = true;
            _onLeftDrag?.Invoke();
        }
        else if (x < startPosition - dragPoint)
        {
            dragLimit = true;
            _onRightDrag?.Invoke();
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragLimit = true;
}
