using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>Reads "minigame/world": the products, the assets and the tree, each missing part failing with its code.</summary>
public static class MarbleWorldAnswer
{
    public const string Path = "minigame/world";

    public static void Read(string json, MarbleWorldShared shared, MarbleTreeShared tree)
    {
        var doc = Json.Deserialize(json);
        GlobalPopup_0.AssertToChannel(doc != null, "MW001", "marble world answer is not an object");
        GlobalPopup_0.AssertToChannel(doc!.GetLong("result") == 1, "MW002", "marble world answer refused");
        var value = doc.GetDictionary("value");
        GlobalPopup_0.AssertToChannel(value != null, "MW003", "marble world answer without a value");
        var list = value!.GetList("marble_product_list");
        GlobalPopup_0.AssertToChannel(list != null, "MW004", "marble world answer without products");
        shared.marbleProductInfoList.Clear();
        for (var i = 0; i < list!.Count; i++)
        {
            var p = list.GetValue(i) as JsonDictionary;
            GlobalPopup_0.AssertToChannel(p != null, "MW005", "a product is not an object");
            shared.marbleProductInfoList.Add(new MarbleProductInfo
            {
                miniGameSrl = (int)p!.GetLong("mini_game_srl"), minLev = (int)p.GetLong("min_lev"), maxLev = (int)p.GetLong("max_lev"),
                marbleCnt = (int)p.GetLong("marble_cnt"), money = p.GetLong("money"), labelType = (int)p.GetLong("label_type"), design = (int)p.GetLong("design"),
            });
        }
        var assets = value.GetDictionary("asset_info");
        GlobalPopup_0.AssertToChannel(assets != null, "MW006", "marble world answer without assets");
        WriteAssets(assets!);
        var treeInfo = value.GetDictionary("marble_tree_info");
        GlobalPopup_0.AssertToChannel(treeInfo != null, "MW007", "marble world answer without the tree");
        tree.nowTreeLevel = (int)treeInfo!.GetLong("now_tree_lev");
        tree.remainTime = treeInfo.GetLong("remain_time");
        shared.marbleProductInfoList.Add(MarbleProductInfo.ComingSoon);
    }

    /// <summary>The full "asset_info" into the player's records, key by key; the marble tree and the mini games write it the same way.</summary>
    public static void WriteAssets(JsonDictionary assets)
    {
        GameData.assetInfo.Apply(assets);
        if (assets.HasKey("max_safe_box_limit")) GameData.gameInfo.maxSafeBoxLimit = assets.GetLong("max_safe_box_limit");
    }
}
