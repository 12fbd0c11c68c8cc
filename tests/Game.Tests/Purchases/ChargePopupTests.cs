using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using BEFORE = Matgo.Game.OutGame.Store.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;
using Page = Matgo.Game.OutGame.Store.PurchaseBase.eBUY_PAGE;

namespace Matgo.Tests.Game.Purchases;

/// <summary>The charge popups opened before a purchase: what they ask, what they list, what they buy.</summary>
[Collection(UiCollection.Name)]
public sealed class ChargePopupTests : UiTestBase
{
    public ChargePopupTests()
    {
        PurchasePopupTemplates.Register();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Frame();
    }

    private DiaChargePopup OpenDia(BEFORE id, params string[] texts)
    {
        var popup = PurchasePopupListBefore_0.Instance!.OpenPopup<DiaChargePopup>(id)!;
        popup.SetPopup(null, texts);
        return popup;
    }

    private static string Goods(params int[] dias) => Json.Serialize(new JsonDictionary
    {
        ["result"] = 1L,
        ["value"] = new JsonDictionary
        {
            ["goods_popup_info"] = List(dias),
        },
    });

    private static JsonList List(int[] dias)
    {
        var list = new JsonList();
        foreach (var d in dias)
            list.Add(new JsonDictionary { ["reward_dia"] = (long)d, ["goods_price"] = d * 110L, ["goods_name"] = $"다이아 {d}개", ["store_goods_id"] = $"dia_{d}", ["pop_img_url"] = "" });
        return list;
    }

    [Theory]
    [InlineData(BEFORE.DIACHARGE, new[] { "70", "100" }, "shop/dia_popup", Page.SHOP_DIA_CHARGER)]
    [InlineData(BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "chance" }, "shop/chance_popup", Page.CHANCE_DIA_CHARGE_POPUP)]
    [InlineData(BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "minigame" }, "shop/mini_game_popup", Page.MINIGAME_DIA_CHARGE_POPUP)]
    [InlineData(BEFORE.CHANCE_DIACHARGE, new[] { "70", "100", "other" }, "shop/dia_popup", Page.SHOP_DIA_CHARGER)]
    [InlineData(BEFORE.DIACHARGE, new[] { "70", "100", "chance", "x" }, "shop/dia_popup", Page.SHOP_DIA_CHARGER)]
    public void The_dia_popup_asks_the_path_its_texts_name_and_buys_on_its_page(BEFORE id, string[] texts, string path, Page page)
    {
        var popup = OpenDia(id, texts);
        Assert.Equal(path, popup.apiUrl);
        Assert.Equal(100, popup.qty);
        Assert.Equal("<color=#f21e35>70</color>개가 추가로 필요합니다.", popup.labelDia!.Value);
        popup.OnRecvQrv(path, Goods(120));
        Assert.Equal(page, Assert.Single(popup.itemList).infoBuyPage);
    }

    [Fact]
    public void Only_goods_that_cover_the_shortfall_follow_the_first()
    {
        GameData.assetInfo.diaCnt = 30;
        var popup = OpenDia(BEFORE.DIACHARGE, "70", "100");
        popup.OnRecvQrv("shop/dia_popup", Goods(50, 100, 60));
        Assert.Equal(["dia_50", "dia_100"], popup.itemList.Select(p => p.infoGoodsID));
        Assert.All(popup.itemList, p => Assert.Equal((PurchaseBase.eCURRENCY.REALMONEY, PurchaseBase.eTYPE.DIA), (p.infoCurrency, p.infoType)));
        Assert.Equal(["5,500원", "11,000원"], popup.items.Select(i => i.purchaseButton!.label!.Value));
        Assert.False(popup.scrollEnabled);
    }
}
