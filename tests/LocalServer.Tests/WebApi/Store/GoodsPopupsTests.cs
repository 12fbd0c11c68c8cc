/*
 * Checks the goods lists that the charge popups receive. GoodsPopups picks goods from a
 * StoreCatalog and Handle returns them as JSON. The first test uses a small catalogue written in
 * place so the filter is visible; the other two load the data directory and check that picture
 * names and ticket prices agree with the catalogue found there.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Store;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Store;

/// <summary>The charge popups' goods lists: only the in-app dia goods of the catalogue, in its order, with what the popup reads.</summary>
public sealed class GoodsPopupsTests
{
    [Fact]
    public void Every_charge_path_lists_the_in_app_dia_goods_in_catalogue_order()
    {
        // Goods 1 and 4 qualify. Goods 2 grants dia but has price type S and no store id, and
        // goods 3 has price type M but grants money. The dearer goods stand first, so sorting by
        // rising price would break the expected order.
        var catalog = StoreCatalog.Parse("""
            {"goods":[
              {"goods_id":1,"store_goods_id":"dia_50","goods_name":"다이아 50개","price":5500,"price_type":"M","receiver_type":"M","eff_code":"dia","max_amount":1,"grants":{"dia":50}},
              {"goods_id":2,"store_goods_id":"","goods_name":"다이아 10개","price":30,"price_type":"S","receiver_type":"G","eff_code":"dia","max_amount":10,"grants":{"dia":10}},
              {"goods_id":3,"store_goods_id":"pack","goods_name":"머니 팩","price":3300,"price_type":"M","receiver_type":"G","eff_code":"money","max_amount":1,"grants":{"money":5}},
              {"goods_id":4,"store_goods_id":"dia_20","goods_name":"다이아 20개","price":2200,"price_type":"M","receiver_type":"M","eff_code":"dia","max_amount":1,"grants":{"dia":20}}
            ]}
            """);
        // All paths must give the same list, so the handler is asked once for each.
        foreach (var path in GoodsPopups.Paths)
        {
            var answer = JsonNode.Parse(new GoodsPopups(catalog).Handle(new WebApiRequest(1, 1, path, Encoding.UTF8.GetBytes("{}"))))!;
            Assert.Equal(1, (int)answer["result"]!);
            var list = answer["value"]!["goods_popup_info"]!.AsArray();
            Assert.Equal(["dia_50", "dia_20"], list.Select(g => (string)g!["store_goods_id"]!));
            // reward_dia comes from the grants and goods_price from the price. No ImageBase is set
            // here, which leaves the picture address empty.
            Assert.Equal((50, 5500, "다이아 50개", ""), ((long)list[0]!["reward_dia"]!, (long)list[0]!["goods_price"]!, (string)list[0]!["goods_name"]!, (string)list[0]!["pop_img_url"]!));
        }
    }

    [Fact]
    public void Each_popup_goods_shows_its_own_drawn_picture_from_the_image_host()
    {
        var catalog = StoreCatalog.Load(LocalServerHost.FindDataDirectory());
        // ImageBase is a function rather than a fixed text, so the host can be worked out when an
        // answer is made.
        var popups = new GoodsPopups(catalog) { ImageBase = () => "http://127.0.0.1:9000/images" };
        var list = JsonNode.Parse(popups.Handle(new WebApiRequest(1, 1, GoodsPopups.Paths[0], Encoding.UTF8.GetBytes("{}"))))!["value"]!["goods_popup_info"]!.AsArray();
        // Checked first because Assert.All passes on an empty list and would then prove nothing.
        Assert.NotEmpty(list);
        // The picture is named after the goods id, not the store id, so each listed store id is
        // looked up in the catalogue to get it.
        Assert.All(list, g => Assert.Equal($"http://127.0.0.1:9000/images/goods_{catalog.FindInApp((string)g!["store_goods_id"]!)!.GoodsId}.png", (string)g!["pop_img_url"]!));
    }

    [Fact]
    public void The_shipped_catalogue_sells_the_tickets_the_step_event_offers()
    {
        var data = LocalServerHost.FindDataDirectory();
        var catalog = StoreCatalog.Load(data);
        var fixtures = new WebApiFixtures(Path.Combine(data!, "web"));
        // The event's answer is a fixture in the web folder, separate from the catalogue. The two
        // repeat the same ids and prices, so a change in one needs the same change in the other.
        var value = JsonNode.Parse(fixtures.Answer("event/step_event_info")!)!["value"]!;
        foreach (var key in new[] { "pro_channel_ticket", "master_channel_ticket" })
        {
            // A ticket missing from the catalogue would be offered by the event but could not be
            // bought.
            var goods = catalog.FindInApp((string)value[key]!["store_goods_id"]!);
            Assert.NotNull(goods);
            Assert.Equal((long)value[key]!["goods_price"]!, goods.Price);
        }
    }
}
