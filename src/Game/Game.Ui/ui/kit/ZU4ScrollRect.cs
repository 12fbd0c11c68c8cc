/*
 * Shows a long list through a pool of item objects on one scrolling content object. Init measures
 * the template, builds the content, picks a state by comparing the list's length with the visible
 * length, and creates the items. While the state is INFINITE, DragScroll moves an end item to the
 * other end under a new itemIndex, and Shift moves the content and leaves dragOffset for OnDrag to
 * read. Removal runs from RemoveWithAnimation through the item's end event and RemoveOnEndFrame to
 * Remove. The code relies on totalItemNum, nowState and the items' itemIndex values staying in
 * step.
 */
using System.Collections;
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.Ui.Kit;

using Image = Matgo.Engine.Image;

/// <summary>
/// Decides which edge data item 0 sits at, and with it the sign of the content's offset: scrolling
/// on from item 0 makes it positive for TOP_BOTTOM and RIGHT_LEFT, negative for BOTTOM_TOP and
/// LEFT_RIGHT.
/// </summary>
public enum SCROLL_DIRECTION { TOP_BOTTOM = 0, BOTTOM_TOP = 1, LEFT_RIGHT = 2, RIGHT_LEFT = 3 }

/// <summary>
/// FEW: the list is shorter than the visible area and scrolling is off. NORMAL: one object per data
/// item, with no recycling. INFINITE: the list is longer than MaxNormal and DragScroll recycles.
/// Init picks the value; Remove can lower it but never sets INFINITE.
/// </summary>
public enum SCROLL_RECT2_STATE { INFINITE = 0, NORMAL = 1, FEW = 2 }

/// <summary>
/// A recycling list along one axis: any number of data items shown by a small fixed pool of item
/// objects that move from one end of the content to the other as it scrolls. Drag, inertia and
/// elasticity are the engine scroll view's.
/// </summary>
public class ZU4ScrollRect : ScrollRect
{
    public Template? item;
    public SCROLL_DIRECTION direction = SCROLL_DIRECTION.TOP_BOTTOM;
    public float spacing;
    public SCROLL_RECT2_STATE nowState = SCROLL_RECT2_STATE.FEW;
    /// <summary>
    /// The content's last recycling shift; non-zero tells OnDrag that the drag's starting point is
    /// out of date.
    /// </summary>
    public Vector2 dragOffset;
    public int totalItemNum;
    /// <summary>
    /// Lengths along the scroll axis. contentSize stays 0 until OnListCreated reads it. DragScroll
    /// uses it only while INFINITE, when Remove keeps the number of pooled objects, so it is not
    /// measured again.
    /// </summary>
    public float contentSize, maskSize, itemSize;

    private Vector2 _templateSize;
    private RectTransform? _content;

    public RectTransform? ContentRect => _content;
    private bool IsVertical => direction is SCROLL_DIRECTION.TOP_BOTTOM or SCROLL_DIRECTION.BOTTOM_TOP;
    /// <summary>True where data item 0 sits at the bottom or the right.</summary>
    private bool IsReversed => direction is SCROLL_DIRECTION.BOTTOM_TOP or SCROLL_DIRECTION.RIGHT_LEFT;

    /// <summary>L(n): the length of n items with their gaps.</summary>
    private float Length(int n) => n * itemSize + (n - 1) * spacing;
    /// <summary>The visible area plus three items: the most a NORMAL list holds.</summary>
    private float MaxNormal => maskSize + 3 * itemSize + 3 * spacing;

    /// <summary>Builds the list for <paramref name="count"/> data items; call once.</summary>
    public void Init(int count)
    {
        // The list object must have a RectTransform whose size is already right, because maskSize
        // is read from it once.
        var own = SceneObject.RectTransform!;
        _templateSize = MeasureTemplate();
        maskSize = IsVertical ? own.Size.Y : own.Size.X;
        itemSize = IsVertical ? _templateSize.Y : _templateSize.X;
        Vertical = IsVertical;
        Horizontal = !IsVertical;
        OnValueChanged.AddListener(DragScroll);
        if (GetComponent<Mask>() == null) SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        if (GetComponent<Image>() == null) SceneObject.AddComponent<Image>();
        _content = BuildContent(own);
        Content = _content;

        totalItemNum = count;
        int create;
        // With items of 100, no spacing and a visible length of 500, MaxNormal is 800: up to 4
        // items give FEW, 5 to 8 give NORMAL, and 9 or more give INFINITE.
        if (maskSize > Length(count))
        {
            nowState = SCROLL_RECT2_STATE.FEW;
            Enabled = false;
            create = count;
        }
        else if (Length(count) <= MaxNormal)
        {
            nowState = SCROLL_RECT2_STATE.NORMAL;
            create = count;
        }
        else
        {
            nowState = SCROLL_RECT2_STATE.INFINITE;
            // Finds the smallest pool longer than MaxNormal: 9 objects for items of 100 and a
            // limit of 800. The loop ends at count at the latest, since this branch is entered
            // only when Length(count) exceeds the limit.
            create = 1;
            while (Length(create) <= MaxNormal) create++;
        }
        for (int i = 0; i < create; i++) CreateItem();
        StartRoutine(OnListCreated());
    }

    /// <summary>
    /// Instantiates the template once just to read its size, then destroys the probe at once so
    /// that it does not stay beside the real items. Without a template or a RectTransform the size
    /// is zero.
    /// </summary>
    private Vector2 MeasureTemplate()
    {
        if (item?.Instantiate() is not { } probe) return Vector2.Zero;
        var size = probe.RectTransform?.Size ?? Vector2.Zero;
        DestroyImmediate(probe);
        return size;
    }

    /// <summary>
    /// Builds the object that holds the items. The fitter sizes it to its children's preferred
    /// sizes, which CreateItem sets through LayoutElement.
    /// </summary>
    private RectTransform BuildContent(RectTransform own)
    {
        var o = new SceneObject("Content", ui: true);
        var rt = o.RectTransform!;
        var fitter = o.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        HorizontalOrVerticalLayoutGroup group = IsVertical ? o.AddComponent<VerticalLayoutGroup>() : o.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = spacing;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = IsVertical ? TextAnchor.UpperCenter : TextAnchor.MiddleLeft;
        var anchor = direction switch
        {
            SCROLL_DIRECTION.TOP_BOTTOM => new Vector2(0.5f, 1),
            SCROLL_DIRECTION.BOTTOM_TOP => new Vector2(0.5f, 0),
            SCROLL_DIRECTION.LEFT_RIGHT => new Vector2(0, 0.5f),
            _ => new Vector2(1, 0.5f),
        };
        // Anchors and pivot share the edge where data item 0 sits, so an anchored position of zero
        // is the start of the list. DragScroll's distance tests rest on this.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = anchor;
        o.Transform.SetParent(own, false);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// Adds one pooled object. Its number is the child count before it is parented, so a failed
    /// instantiation leaves no gap in the numbering.
    /// </summary>
    private void CreateItem()
    {
        if (item is null || _content is null) return;
        int number = _content.ChildCount;
        var obj = item.Instantiate();
        if (obj is null) return;
        obj.Name = "item " + number;
        var view = obj.GetComponent<ZU4ScrollRectItem>();
        if (view != null)
        {
            view.itemIndex = number;
            view.zu4ScrollRect = this;
            // The item is filled while it is still outside the content, so UpdateItem must not
            // rely on its parent here; index and owner are already set.
            view.UpdateItem();
        }
        obj.Transform.SetParent(_content, false);
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.SetActive(true);
        var layout = obj.GetComponent<LayoutElement>() ?? obj.AddComponent<LayoutElement>();
        layout.PreferredWidth = _templateSize.X;
        layout.PreferredHeight = _templateSize.Y;
        // Putting each new object in front leaves item 0 as the last child, at the bottom or
        // right; three items end up in the order 2, 1, 0.
        if (IsReversed) obj.Transform.SetAsFirstSibling();
    }

    private IEnumerator OnListCreated()
    {
        // The layout gives the content its size during the frame, so the length is read at the
        // frame's end.
        yield return WaitForEndOfFrame.Instance;
        if (_content != null) contentSize = IsVertical ? _content.Size.Y : _content.Size.X;
    }

    // ----- recycling -----

    /// <summary>The content's first active item, or null.</summary>
    private ZU4ScrollRectItem? FirstShown()
    {
        if (_content is null) return null;
        var children = _content.Children;
        // Stops at the first active child even if it has no ZU4ScrollRectItem; the result is then
        // null.
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) return children[i].SceneObject.GetComponent<ZU4ScrollRectItem>();
        return null;
    }

    /// <summary>The content's last item, active or not.</summary>
    private ZU4ScrollRectItem? LastChild() =>
        _content is { ChildCount: > 0 } c ? c.GetChild(c.ChildCount - 1).SceneObject.GetComponent<ZU4ScrollRectItem>() : null;

    /// <summary>
    /// Change of itemIndex from one child to the next: children run 0, 1, 2 normally and 2, 1, 0
    /// when reversed, so both move methods work for either order.
    /// </summary>
    private int Step => IsReversed ? -1 : 1;

    /// <summary>The last child moves to the front and shows the item before the first shown one.</summary>
    public void LastMoveToStart()
    {
        if (FirstShown() is not { } first || LastChild() is not { } last) return;
        last.Transform.SetAsFirstSibling();
        last.itemIndex = first.itemIndex - Step;
        last.UpdateItem();
    }

    /// <summary>The first shown child moves to the back and shows the item after the last one.</summary>
    public void FirstMoveToEnd()
    {
        if (FirstShown() is not { } first || LastChild() is not { } last) return;
        first.Transform.SetAsLastSibling();
        first.itemIndex = last.itemIndex + Step;
        first.UpdateItem();
    }

    /// <summary>Listener of the scroll position: recycles at most one item per change.</summary>
    public void DragScroll(Vector2 normalized)
    {
        // FEW and NORMAL lists have an object for each data item, so there is nothing to recycle.
        if (nowState != SCROLL_RECT2_STATE.INFINITE || _content is null) return;
        var p = _content.AnchoredPosition;
        int n = totalItemNum;
        switch (direction)
        {
            case SCROLL_DIRECTION.TOP_BOTTOM:
                // The first test asks whether less than one item is hidden before the view, the
                // second whether less than one is left after it. With items of 100, no spacing, a
                // content of 900 and a view of 500, an offset of 310 leaves 90: the first item
                // goes to the end and the offset becomes 210, which meets neither test. Nothing
                // moves once data item 0 or n - 1 is at that end.
                if (p.Y < itemSize) { if (FirstShown()?.itemIndex != 0) { LastMoveToStart(); Shift(new(0, itemSize)); } }
                else if (itemSize > contentSize - maskSize - p.Y) { if (LastChild()?.itemIndex != n - 1) { FirstMoveToEnd(); Shift(new(0, -itemSize)); } }
                break;
            case SCROLL_DIRECTION.BOTTOM_TOP:
                // Here the offset runs negative and item 0 is the last child, so nearing the start
                // calls FirstMoveToEnd and nearing the end calls LastMoveToStart.
                if (-p.Y < itemSize) { if (LastChild()?.itemIndex != 0) { FirstMoveToEnd(); Shift(new(0, -itemSize)); } }
                else if (itemSize > contentSize - maskSize + p.Y) { if (FirstShown()?.itemIndex != n - 1) { LastMoveToStart(); Shift(new(0, itemSize)); } }
                break;
            case SCROLL_DIRECTION.LEFT_RIGHT:
                if (-p.X < itemSize) { if (FirstShown()?.itemIndex != 0) { LastMoveToStart(); Shift(new(-itemSize, 0)); } }
                else if (itemSize > contentSize - maskSize + p.X) { if (LastChild()?.itemIndex != n - 1) { FirstMoveToEnd(); Shift(new(itemSize, 0)); } }
                break;
            case SCROLL_DIRECTION.RIGHT_LEFT:
                if (p.X < itemSize) { if (LastChild()?.itemIndex != 0) { FirstMoveToEnd(); Shift(new(itemSize, 0)); } }
                else if (itemSize > contentSize - maskSize - p.X) { if (FirstShown()?.itemIndex != n - 1) { LastMoveToStart(); Shift(new(-itemSize, 0)); } }
                break;
        }
    }

    private void Shift(Vector2 shift)
    {
        _content!.AnchoredPosition += shift;
        dragOffset = shift;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        // A new drag starts from the content's present position, so an earlier shift no longer
        // counts.
        dragOffset = Vector2.Zero;
        base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        // A recycling moved the content under the finger: take hold again where the finger is now.
        if (dragOffset.LengthSquared() >= 1e-10f)
        {
            // Ending and beginning the drag makes the engine take its start points from the
            // shifted content; OnBeginDrag also clears dragOffset, so this happens once per shift.
            base.OnEndDrag(eventData);
            OnBeginDrag(eventData);
        }
        base.OnDrag(eventData);
    }

    // ----- removal -----

    private ZU4ScrollRectItem? ShownItem(int index)
    {
        if (_content is null) return null;
        foreach (var child in _content.Children)
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<ZU4ScrollRectItem>() is { } v && v.itemIndex == index)
                return v;
        return null;
    }

    /// <summary>Plays the shown item's delete animation with scrolling off; its end removes it.</summary>
    public void RemoveWithAnimation(int index)
    {
        // An item outside the pool has no object to animate, so the call does nothing and its data
        // item stays.
        if (ShownItem(index) is not { } view) return;
        Enabled = false;
        view.PlayDeleteAnimation();
    }

    internal IEnumerator RemoveOnEndFrame(int index)
    {
        yield return WaitForEndOfFrame.Instance;
        // Scrolling comes back before Remove, because Remove turns it off again when the remaining
        // items fit the view.
        Enabled = true;
        Remove(index);
    }

    /// <summary>Removes data item <paramref name="index"/>; the owner has already dropped it from its data.</summary>
    public void Remove(int index)
    {
        if (_content is null) return;
        totalItemNum--;
        float full = Length(totalItemNum);
        // Still long enough to recycle: the removed item's object is kept and reused at one end,
        // so the pool does not shrink.
        if (full > MaxNormal)
        {
            var first = FirstShown();
            var last = LastChild();
            ZU4ScrollRectItem? freed = null;
            foreach (var child in _content.Children)
            {
                if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<ZU4ScrollRectItem>() is not { } v) continue;
                if (v.itemIndex == index)
                {
                    v.Transform.LocalScale = Vector3.One;
                    freed = v;
                }
                else if (v.itemIndex > index) v.itemIndex--;
            }
            // When the removed item was not in the pool, lowering the higher indexes was enough:
            // the objects still show the same data.
            if (freed is null || first is null || last is null) return;
            if (!IsReversed)
            {
                // The freed object takes the item before the first shown one, or, when the list
                // stands at item 0, the one after the last. Pool 3 to 10 without 5 becomes 3 to 9,
                // and the freed object shows 2.
                if (first.itemIndex != 0) { freed.Transform.SetAsFirstSibling(); freed.itemIndex = first.itemIndex - 1; }
                else { freed.Transform.SetAsLastSibling(); freed.itemIndex = last.itemIndex + 1; }
            }
            else
            {
                if (last.itemIndex != 0) { freed.Transform.SetAsLastSibling(); freed.itemIndex = last.itemIndex - 1; }
                else { freed.Transform.SetAsFirstSibling(); freed.itemIndex = first.itemIndex + 1; }
            }
            // The others keep their data item under a lower number, so the freed object alone is
            // redrawn.
            freed.UpdateItem();
            return;
        }
        if (maskSize > full)
        {
            Enabled = false;
            // With scrolling off the user could not bring the content back, so it returns to the
            // list's start.
            _content.AnchoredPosition = Vector2.Zero;
            nowState = SCROLL_RECT2_STATE.FEW;
        }
        else
        {
            nowState = SCROLL_RECT2_STATE.NORMAL;
        }
        // Walks a copy, so that changes to the children during the loop cannot disturb it.
        foreach (var child in _content.Children.ToArray())
        {
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<ZU4ScrollRectItem>() is not { } v) continue;
            if (v.itemIndex == index)
            {
                // Out of the layout at once; the object itself goes at the end of the frame.
                v.SceneObject.SetActive(false);
                Destroy(v.SceneObject);
            }
            else if (v.itemIndex > index) v.itemIndex--;
        }
    }
}
