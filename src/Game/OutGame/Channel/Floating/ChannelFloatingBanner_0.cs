/*
 * Runs a column of floating lobby items that mixes fixed items, switched on and off, with dynamic
 * ones created from queued records. AddFloatingInfo only queues; SetFloatingBanner turns records
 * into items while slots are free, driven by the load status or by UpdateAll. Fixed items have to
 * be refreshed before slots are counted, since each active one takes a slot from the dynamic
 * items. When an item times out, OnItemToDie removes it and runs UpdateAll, so waiting records
 * move up. The column registers itself in the shared slot on Awake and releases it on destruction.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Floating;

/// <summary>The floating banner the lobby on screen registered last, or none.</summary>
public static class ChannelFloatingBanner_0
{
    internal static readonly ProcessSlot<IChannelFloatingBanner> Slot = new();

    /// <summary>A column that went with its scene counts as none.</summary>
    public static IChannelFloatingBanner? Instance => Slot.Value;
}

/// <summary>
/// The column of floating items: fixed items placed in the layout and up to <see cref="maxFloatingCount"/>
/// items in all, the rest waiting in two queues (the lobby answer's order, then the popup chain's
/// notices). A slot freed by a time-out is refilled from the queues.
/// </summary>
public class ChannelFloatingBanner_0<T> : Behaviour, IUpdateNotify<eCHANNEL_LOAD_STATUS>, IChannelFloatingBanner
    where T : ChannelFloatingBanner_0<T>
{
    public const int maxFloatingCount = 6;

    public Transform? itemRoot;
    public readonly List<ChannelFloatingUiBehaviour> contentsItemList = new();
    public Template? itemPref;
    public readonly List<ChannelEventInfo> orderFloatingInfoList = new();
    public readonly List<ChannelEventInfo> autoPopupFloatingInfoList = new();
    public readonly List<ChannelFloatingUiBehaviour> itemList = new();

    protected override void Awake() => ChannelFloatingBanner_0.Slot.Hold(this);

    protected override void OnDestroy()
    {
        ChannelFloatingBanner_0.Slot.Release(this);
    }

    public virtual void OnUpdateNotify(eCHANNEL_LOAD_STATUS status)
    {
        switch (status)
        {
            case eCHANNEL_LOAD_STATUS.kParsing:
                // Fixed items do not pass through InstantiateItem, so their time-out callback is
                // attached here, before the refresh that may show them.
                foreach (var item in contentsItemList) item.SetTimeOutCallback(OnItemToDie);
                UpdateContentsItems();
                SetFloatingBanner(CHANNEL_FLOATINGLIST_TYPE.Order);
                UpdateLayout();
                break;
            case eCHANNEL_LOAD_STATUS.kUiFinish:
                // Notices of the popup chain wait for this later status, by which time the lobby
                // answer's records have had first call on the slots.
                SetFloatingBanner(CHANNEL_FLOATINGLIST_TYPE.AutoPopup);
                UpdateLayout();
                break;
        }
    }

    public virtual void AddFloatingInfo(ChannelEventInfo? pInfo, CHANNEL_FLOATINGLIST_TYPE pType)
    {
        if (pInfo is null) return;
        // One marble-tree notice on screen at a time; waiting ones are not compared.
        if (pInfo.localType == pConst.Channel.eCHANNEL_FLOATING_TYPE.kMarbleTree
            && itemList.Any(i => i.info?.localType == pConst.Channel.eCHANNEL_FLOATING_TYPE.kMarbleTree))
            return;
        // A list type without a queue drops the record silently.
        QueueOf(pType)?.Add(pInfo);
    }

    /// <summary>
    /// Calls the virtual method, so a caller holding the interface still gets a subclass's own
    /// handling.
    /// </summary>
    void IChannelFloatingBanner.AddFloatingInfo(ChannelEventInfo info, CHANNEL_FLOATINGLIST_TYPE list) => AddFloatingInfo(info, list);

    private List<ChannelEventInfo>? QueueOf(CHANNEL_FLOATINGLIST_TYPE type) => type switch
    {
        CHANNEL_FLOATINGLIST_TYPE.Order => orderFloatingInfoList,
        CHANNEL_FLOATINGLIST_TYPE.AutoPopup => autoPopupFloatingInfoList,
        _ => null,
    };

    /// <summary>Layout is redone every frame; kept for the callers that ask for it.</summary>
    public virtual void UpdateLayout() { }

    public virtual void OnItemToDie(ChannelFloatingUiBehaviour item)
    {
        RemoveItem(item);
        // The removal comes first so that the freed slot is counted when the queues are read.
        UpdateAll();
    }

    public void SetFloatingBanner(CHANNEL_FLOATINGLIST_TYPE pType)
    {
        var queue = QueueOf(pType);
        // Without a prefab the method leaves before touching the queue, so the records keep
        // waiting.
        if (queue is null || queue.Count == 0 || itemPref is null) return;
        // With four fixed items active, 6 - 4 = 2 dynamic items may stand. If fixed items take all
        // six slots, free is 0 and nothing is created.
        var free = maxFloatingCount - activeContentsItemCount();
        while (itemList.Count < free && queue.Count > 0)
        {
            var record = queue[0];
            // The record leaves the queue before its item is made, so one that yields no item is
            // dropped and the loop moves on instead of trying it forever.
            queue.RemoveAt(0);
            if (InstantiateItem(itemRoot ?? Transform, record) is not { } item) continue;
            itemList.Add(item);
        }
    }

    /// <summary>A new dynamic item under <paramref name="root"/> showing <paramref name="info"/>.</summary>
    public ChannelFloatingUiBehaviour? InstantiateItem(Transform root, ChannelEventInfo info)
    {
        var o = itemPref?.Instantiate(root);
        if (o is null) return null;
        o.Name = "NonContentsItem";
        o.Transform.LocalScale = System.Numerics.Vector3.One;
        o.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        o.SetActive(true);
        var item = o.GetComponent<ChannelFloatingUiBehaviour>();
        if (item is null)
        {
            // A prefab without the item component is of no use here, and its copy would otherwise
            // stay in the column untracked.
            EngineObject.Destroy(o);
            return null;
        }
        // OnItemToDie is virtual, so the time-out runs the subclass's version, such as the phone
        // column's collapse.
        item.AddFloatingInfo(info, OnItemToDie);
        return item;
    }

    public void UpdateContentsItems()
    {
        foreach (var item in contentsItemList) item.RefreshContentsItem();
    }

    public void UpdateAll()
    {
        UpdateContentsItems();
        // The Order queue is served first, so popup-chain notices get whatever slots it leaves.
        SetFloatingBanner(CHANNEL_FLOATINGLIST_TYPE.Order);
        SetFloatingBanner(CHANNEL_FLOATINGLIST_TYPE.AutoPopup);
        UpdateLayout();
    }

    public void InitFloatingBanner() => ResetFloatingInfo();

    public void RemoveItem(ChannelFloatingUiBehaviour? item)
    {
        if (item is null) return;
        // A dynamic item is destroyed, while a fixed one is just switched off because it is shown
        // again later. An item in neither list is left alone.
        if (itemList.Remove(item))
        {
            EngineObject.Destroy(item.SceneObject);
            return;
        }
        if (contentsItemList.Contains(item) && item.SceneObject.ActiveSelf)
        {
            item.SceneObject.SetActive(false);
            // Undoes the collapse, so the fixed item has its normal look when it is next switched
            // on.
            item.ResetFadeOutEffect();
        }
    }

    public void RemoveExcessItems()
    {
        while (itemList.Count > maxFloatingCount) RemoveItem(itemList[^1]);
    }

    public void SetActiveContentsItem(ChannelFloatingUiBehaviour? item, bool enable)
    {
        // Nothing happens when the item is already in the wanted state.
        if (item is null || item.SceneObject.ActiveSelf == enable) return;
        item.SceneObject.SetActive(enable);
        UpdateLayout();
    }

    /// <summary>
    /// Hidden fixed items take no slot.
    /// </summary>
    public int activeContentsItemCount() => contentsItemList.Count(i => i.SceneObject.ActiveSelf);

    public void ResetFloatingInfo()
    {
        orderFloatingInfoList.Clear();
        autoPopupFloatingInfoList.Clear();
        // Items are destroyed directly rather than through OnItemToDie, which would refill the
        // column while it is being emptied.
        foreach (var item in itemList) EngineObject.Destroy(item.SceneObject);
        itemList.Clear();
        // Fixed items stay in their list and can return with the next UpdateContentsItems.
        foreach (var item in contentsItemList) item.SceneObject.SetActive(false);
        UpdateLayout();
    }
}
