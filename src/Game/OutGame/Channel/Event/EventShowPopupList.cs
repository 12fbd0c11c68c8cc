using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>The event list's grid of further banners, two columns, made afresh for each list.</summary>
public sealed class EventShowPopupList : Behaviour
{
    public GridLayoutGroup? gridLayout;
    /// <summary>Makes one banner of the grid.</summary>
    public Func<EventShowPopupItem>? template;
    public readonly List<EventShowPopupItem> eventList = new();

    public void OnUpdateDataNotify(IReadOnlyList<ChannelEventInfo> list, EventShowPopup popup) => UpdateList(list, popup);

    /// <summary>Banners for events 3 and on; an odd count gets one placeholder so that both columns end even.</summary>
    public void UpdateList(IReadOnlyList<ChannelEventInfo> list, EventShowPopup popup)
    {
        foreach (var item in eventList) EngineObject.Destroy(item.SceneObject);
        eventList.Clear();
        if (list.Count < 4 || template == null || gridLayout == null) return;
        for (var i = 3; i < list.Count; i++) Add(list[i], popup);
        if (eventList.Count % 2 == 1) Add(null, popup);
        LayoutSystem.ForceRebuild(gridLayout.SceneObject.RectTransform!);
    }

    private void Add(ChannelEventInfo? info, EventShowPopup popup)
    {
        var item = template!();
        item.SceneObject.Transform.SetParent(gridLayout!.SceneObject.Transform, false);
        item.SceneObject.SetActive(true);
        item.UpdateData(info, EventShowPopupItem.eEVENT_POPUP_ITEM_TYPE.TYPE_SMALL_C, popup);
        eventList.Add(item);
    }

    /// <summary>The grid's height for its banners.</summary>
    public float Height
    {
        get
        {
            if (gridLayout == null || eventList.Count == 0) return 0;
            var rows = (eventList.Count + 1) / 2;
            return rows * gridLayout.CellSize.Y + (rows - 1) * gridLayout.Spacing.Y;
        }
    }

    public void OnUpdatePopupOpened()
    {
        foreach (var item in eventList) item.EnableNewUI();
    }
}
