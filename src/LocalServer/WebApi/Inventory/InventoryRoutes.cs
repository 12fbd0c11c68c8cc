using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>The bag's paths, one handler each, and what the lobby answer carries of the bag.</summary>
public static class InventoryRoutes
{
    public static void Map(WebApiRoutes routes, InventoryStore store)
    {
        routes.Map("giftbox/list", new GiftList(store));
        routes.Map("giftbox/receive", new GiftReceive(store));
        routes.Map("giftbox/receive_all", new GiftReceiveAll(store));
        routes.Map("ad/before", new AdBefore(store));
        routes.Map("itembox/list", new ItemList(store));
        routes.Map("itembox/use", new ItemSwitch(store, use: true));
        routes.Map("itembox/clear", new ItemSwitch(store, use: false));
        routes.Map("msg/list", new MessageList(store));
        routes.Map("msg/read", new MessageMark(delete: false));
        routes.Map("msg/del", new MessageMark(delete: true));
        routes.Map("pigbank/view", new PiggyBankView(store));
        routes.Map("pigbank/break", new PiggyBankBreak(store));
    }

    /// <summary>The lobby's "pigbank_info", "my_bag_alarm_count" (gifts to receive), "msg_count" (unread messages), "notice_no_list" and "new_item_yn" (an item got today and not listed yet).</summary>
    public static void AddLobbyCounts(this InventoryStore store, JsonObject value, long gsn)
    {
        var (gifts, unread) = store.Counts(gsn);
        value["my_bag_alarm_count"] = gifts;
        value["user_info"] = new JsonObject { ["new_item_yn"] = store.HasNewItem(gsn) ? "Y" : "N" };
        value["msg_count"] = unread;
        value["pigbank_info"] = store.PiggyInfo(store.Piggy(gsn), detail: false);
        var notices = new JsonArray();
        foreach (var n in store.Notices.All) notices.Add(new JsonObject { ["no"] = n.No });
        value["notice_no_list"] = notices;
    }
}
