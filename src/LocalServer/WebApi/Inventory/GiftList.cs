/*
 * Answers the gift box from the store without changing it. Handle reads the open gifts once, uses
 * that one list for both the entries and the button choice, and has Entry turn each gift into the
 * client's fields.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "giftbox/list" [RES_GIFT_LIST]: the account's gifts not yet received and not expired, "own_item_count"
/// and the empty box's button ("giftbox_ad_event"."btn_condition": "ad_service" while an ad gift waits
/// to be watched, else "store").
/// </summary>
public sealed class GiftList(InventoryStore store) : IWebApiRead
{
    public const string Key = "RES_GIFT_LIST";

    public byte[] Handle(WebApiRequest request)
    {
        // Expired and received gifts are left to OpenGifts to drop; nothing below filters again.
        // The item count comes from the account's items, not from this list, so the two can
        // differ.
        var gifts = store.OpenGifts(request.Gsn);
        var list = new JsonArray();
        foreach (var g in gifts) list.Add(Entry(g, store.Now));
        var value = new JsonObject
        {
            ["own_item_count"] = new JsonObject { ["cnt"] = store.Items(request.Gsn).Count },
            ["giftbox_list"] = new JsonObject { ["gift_info_list"] = list },
            ["giftbox_ad_event"] = new JsonObject { ["btn_condition"] = gifts.Any(g => g.OwnType == "ad_gift") ? "ad_service" : "store" },
        };
        return InventoryAnswers.Answer(Key, value);
    }

    /// <summary>
    /// Builds one gift's JSON from its arguments alone; now serves only the remaining-time text.
    /// "giftbox_srl" carries the serial that "ad/before" takes back to find the gift.
    /// </summary>
    public static JsonObject Entry(StoredGift g, DateTime now)
    {
        // A kind without an icon of its own falls back to "5".
        var icon = InventoryStore.IconTypes.GetValueOrDefault(g.Kind, "5");
        // The caption follows the kind, not whichever amount is set: a "star" gift with Star 3
        // reads "3개", while a kind outside these four shows its prize name. It fills both
        // "goods_name" and "icon_descr" below.
        var caption = g.Kind switch
        {
            "money" => InventoryAnswers.MoneyText(g.Money),
            "dia" => g.Dia + "개",
            "marble" => g.Marble + "개",
            "star" => g.Star + "개",
            _ => g.Prize,
        };
        var entry = new JsonObject
        {
            ["giftbox_srl"] = g.Serial,
            ["own_type"] = g.OwnType.Length > 0 ? g.OwnType : "normal",
            ["system_id"] = g.SystemId,
            ["remain_date"] = InventoryAnswers.RemainText(g.Expiry, now),
            ["giftbox_img_url"] = "",
            ["gifter"] = g.Gifter,
            ["gifter_nick"] = g.Nickname,
            ["gifter_lev"] = g.Level,
            ["goods_name"] = caption,
            ["goods_descr"] = g.Title,
            ["goods_path"] = g.Title,
            ["icon_descr"] = caption,
            ["icon_type"] = icon,
            ["reward_money"] = g.Money,
            ["reward_dia"] = g.Dia,
            ["reward_marble"] = g.Marble,
            ["reward_star"] = g.Star,
        };
        // The key is left out altogether when the box type is empty, unlike "own_type", which
        // falls back to "normal".
        if (g.BoxType.Length > 0) entry["gift_box_type"] = g.BoxType;
        return entry;
    }
}
