/*
 * Fills the goods row for the chosen tab and sub-category. SetList saves the scroll offset of the
 * outgoing list, returns its items to the shared Spawner pool, then lays out new ones and restores
 * the offset last kept for that key. StoreLayout sets store, scrollRect and emptyGoods, and store
 * must be in place before the first SetList.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// The horizontal list of one tab and sub-category: goods items taken from the store's pool in order
/// number, with the scroll position kept per tab and sub-category for the life of the scene.
/// </summary>
public abstract class StoreGoodsList_0 : Behaviour
{
    public StoreScene? storeScene;
    /// <summary>The store's state of this lobby visit, handed by the scene's builder.</summary>
    public StoreShared store = null!;
    public ScrollRect? scrollRect;
    public readonly List<StoreGoodsItem> itemList = new();
    public SceneObject? emptyGoods;
    public readonly Dictionary<int, float> lastPosition = new();
    public int lastPositionKey = -1;

    /// <summary>
    /// Keys stay distinct while sub is 0 to 9: tab 2 with sub 3 gives 23.
    /// </summary>
    public static int PositionKey(int tab, int sub) => tab * 10 + sub;

    public void SetList(int tab, int sub)
    {
        var content = scrollRect?.Content;
        // Must run before the content is moved below; -1 means no list has been shown yet.
        if (lastPositionKey != -1 && content is not null) lastPosition[lastPositionKey] = content.AnchoredPosition.X;
        RemoveList();
        var goodsMap = store.goodsInfo.TryGetValue(tab, out var subs) && subs.TryGetValue(sub, out var map) ? map : null;
        var x = 0f;
        if (goodsMap is not null)
            foreach (var goods in goodsMap.Values)
            {
                if (Spawner.Get(SPAWNER_POOL_TYPE.STORE) is not { } obj || obj.GetComponent<StoreGoodsItem>() is not { } item) continue;
                if (content is not null) obj.Transform.SetParent(content, false);
                obj.Transform.LocalPosition = Vector3.Zero;
                var width = goods.designType == PurchaseBase.eDESIGN_TYPE.IMAGE ? StoreLayout.ImageItemWidth : StoreLayout.ItemWidth;
                var rt = obj.RectTransform!;
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
                // Items are placed by their middle: two normal ones land at 133 and 417, and x
                // ends at 568.
                rt.AnchoredPosition = new Vector2(x + width / 2, 0);
                x += width + StoreLayout.ItemSpacing;
                if (goods.packageType == "P" && storeScene is not null) goods.classMoney = storeScene.GetClassMoney(goods.goodsID);
                item.store = store;
                item.AddGoodsInfo(goods);
                itemList.Add(item);
            }
        emptyGoods?.SetActive(goodsMap is null || goodsMap.Count == 0);
        if (content is null || scrollRect is null) return;
        // Drops the spacing after the last item, so two normal items give 550; with no goods, -18
        // is raised to 0.
        content.SizeDelta = new Vector2(Math.Max(0, x - StoreLayout.ItemSpacing), content.SizeDelta.Y);
        var key = PositionKey(tab, sub);
        content.AnchoredPosition = new Vector2(lastPosition.TryGetValue(key, out var kept) ? kept : 0, content.AnchoredPosition.Y);
        lastPositionKey = key;
        // Dragging is enabled just when the row is wider than the view.
        scrollRect.Horizontal = content.SizeDelta.X > scrollRect.ViewRect.Rect.Width;
    }

    public void RemoveList()
    {
        Spawner.Remove(SPAWNER_POOL_TYPE.STORE, itemList.Select(i => i.SceneObject).ToList());
        itemList.Clear();
    }
}

public sealed class StoreGoodsList : StoreGoodsList_0 { }
