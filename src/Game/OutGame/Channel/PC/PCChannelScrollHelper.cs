using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The vertical list of one channel tab: pooled rows laid out by the content's layout group, a
/// requested scroll offset applied once the rows are placed, and the scroll bar shown only when the
/// rows do not fit.
/// </summary>
public sealed class PCChannelScrollHelper : Behaviour
{
    public ScrollRect? scrollRect;
    public RectTransform? contentTransform;
    public SceneObject? scrollBar;
    public SceneObject? disableScrollBarImage;
    public Template? channelItem;
    public PCChannelScrollContentLayout? contentLayout;

    public float scrollRectHeight, itemSpacing, itemHeight;
    public readonly List<PCChannelItem> listPool = new();
    public readonly List<PCChannelItem> listItem = new();
    public float reservedScrollPosition = -1;
    private bool measured;

    protected override void Start() => Measure();

    /// <summary>The view's, the spacing's and a row's heights, taken once.</summary>
    private void Measure()
    {
        if (measured) return;
        measured = true;
        scrollRectHeight = scrollRect?.ViewRect.Rect.Height ?? 0;
        itemSpacing = contentTransform?.SceneObject.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
        if (channelItem?.Instantiate() is { } probe)
        {
            itemHeight = probe.GetComponent<LayoutElement>() is { PreferredHeight: >= 0 } le ? le.PreferredHeight : probe.RectTransform!.SizeDelta.Y;
            EngineObject.DestroyImmediate(probe);
        }
    }

    public void UpdateChannelList(List<ChannelInfo> list)
    {
        Measure();
        RemoveList();
        ResetScrollBar();
        if (contentTransform is not null) contentTransform.AnchoredPosition = Vector2.Zero;
        for (var i = 0; i < list.Count; i++)
        {
            if (Row(i) is not { } item) break;
            listItem.Add(item);
            item.SceneObject.Transform.LocalScale = Vector3.One;
            item.SceneObject.SetActive(true);
            item.SetItem(list[i]);
        }
        if (contentTransform is null) return;
        LayoutSystem.ForceRebuild(contentTransform);
        contentLayout?.SetLayoutVertical();
    }

    /// <summary>Pooled row <paramref name="i"/>, made from the template the first time.</summary>
    private PCChannelItem? Row(int i)
    {
        if (i < listPool.Count) return listPool[i];
        if (channelItem?.Instantiate(contentTransform?.Transform) is not { } o || o.GetComponent<PCChannelItem>() is not { } item) return null;
        listPool.Add(item);
        return item;
    }

    public void RemoveList()
    {
        foreach (var item in listItem) item.SceneObject.SetActive(false);
        listItem.Clear();
    }

    public void SetScrollPosition(int pivotItemIndex)
    {
        if (pivotItemIndex < 0 || channelItem is null) return;
        reservedScrollPosition = (itemHeight + itemSpacing) * pivotItemIndex;
        // The rows are already placed: apply the reservation now.
        if (contentTransform is not null) OnContentLayoutChanged();
    }

    /// <summary>After the rows are placed: the reserved offset (or the bottom when it is past the end), then the bar.</summary>
    public void OnContentLayoutChanged()
    {
        var content = ContentHeight;
        var view = scrollRectHeight;
        if (reservedScrollPosition >= 0)
        {
            if (content > view)
            {
                if (reservedScrollPosition > content - view)
                {
                    if (scrollRect is not null) scrollRect.VerticalNormalizedPosition = 0;
                }
                else if (contentTransform is not null)
                {
                    contentTransform.AnchoredPosition = new Vector2(0, reservedScrollPosition);
                }
            }
            reservedScrollPosition = -1;
        }
        EnableScrollBar();
    }

    private float ContentHeight => contentTransform?.Rect.Height ?? 0;

    /// <summary>Whether the rows are taller than the view.</summary>
    public bool Scrollable => ContentHeight > scrollRectHeight;

    public void ResetScrollBar()
    {
        scrollBar?.SetActive(false);
        disableScrollBarImage?.SetActive(false);
    }

    public void EnableScrollBar() => SetScrollBarEnable(Scrollable);

    public void SetScrollBarEnable(bool enable)
    {
        scrollBar?.SetActive(enable);
        disableScrollBarImage?.SetActive(!enable);
    }
}
