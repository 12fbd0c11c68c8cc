using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// "itembox/list" [RES_ITEM_LIST]: the account's unexpired items: owned effects (used or released here)
/// and period effects (bankbooks withdraw, class money, the rest shown in use).
/// </summary>
public sealed class ItemList(InventoryStore store) : IWebApiRead
{
    public const string Key = "RES_ITEM_LIST";

    /// <summary>The names the bag shows; any other code shows as it is.</summary>
    public static readonly IReadOnlyDictionary<string, string> Names = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["card_gold"] = "황금 화투패", ["card_jade"] = "비취 화투패", ["emt_vushi"] = "부시 이모티콘", ["paybook_n"] = "머니 통장",
        ["paybook_o"] = "클래스 통장", ["allin_shield"] = "올인 방지권",
    };

    public byte[] Handle(WebApiRequest request)
    {
        var list = new JsonArray();
        foreach (var item in store.Items(request.Gsn)) list.Add(Entry(item, store.Now));
        store.SeenItems(request.Gsn);
        return InventoryAnswers.Answer(Key, new JsonObject { ["item_list"] = new JsonObject { ["item_info_list"] = list } });
    }

    public static JsonObject Entry(OwnedItem item, DateTime now)
    {
        var (usingYn, display) = item.Period
            ? ("Y", item.Code.Contains("paybook", StringComparison.Ordinal) ? "4" : item.Code.StartsWith("class", StringComparison.Ordinal) ? "3" : "1")
            : (item.InUse ? "Y" : "N", "2");
        return new JsonObject
        {
            ["eff_code"] = item.Code,
            ["using_yn"] = usingYn,
            ["remain_date"] = InventoryAnswers.RemainText(item.EndDate.ToString(CultureInfo.InvariantCulture), now),
            ["eff_name"] = Names.GetValueOrDefault(item.Code, item.Code),
            ["eff_img_url"] = "",
            ["auto_payment_yn"] = "N",
            ["eff_display_type"] = display,
            ["eff_value"] = item.Value,
        };
    }
}
