using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>Reads the tree's three answers; each missing part fails with its code ("MT001" to "MT018") and leads to the lobby.</summary>
public static class MarbleTreeAnswers
{
    public const string ListPath = "marbletree/list", WaterPath = "marbletree/water", HarvestPath = "marbletree/harvest";

    private static JsonDictionary Value(string json, int first)
    {
        var doc = Json.Deserialize(json);
        Check(doc != null, first, "tree answer is not an object");
        Check(doc!.GetLong("result") == 1, first + 1, "tree answer refused");
        var value = doc.GetDictionary("value");
        Check(value != null, first + 2, "tree answer without a value");
        return value!;
    }

    private static void ReadTree(JsonDictionary info, MarbleTreeShared s)
    {
        s.nowTreeLevel = (int)info.GetLong("now_tree_lev");
        s.canWater = info.GetBool("can_water");
        s.canHarvest = info.GetBool("can_harvest");
        s.remainTime = info.GetLong("remain_time");
    }

    public static void ReadList(string json, MarbleTreeShared s)
    {
        var value = Value(json, 1);
        var levels = value.GetList("marble_tree_level_info");
        Check(levels != null, 4, "tree answer without its stages");
        s.levelInfoList.Clear();
        foreach (var item in levels!)
        {
            var l = item as JsonDictionary;
            Check(l != null, 5, "a stage is not an object");
            s.levelInfoList.Add(new MarbleTreeLevelInfo(l!.GetLong("reward_marble_cnt"), l.GetLong("wait_time")));
        }
        var tree = value.GetDictionary("marble_tree_info");
        Check(tree != null, 6, "tree answer without the tree");
        ReadTree(tree!, s);
        var assets = value.GetDictionary("asset_info");
        Check(assets != null, 7, "tree answer without assets");
        MarbleWorldAnswer.WriteAssets(assets!);
    }

    public static void ReadWater(string json, MarbleTreeShared s)
    {
        var value = Value(json, 8);
        var water = value.GetDictionary("marble_tree_water");
        Check(water != null, 11, "water answer without its result");
        (s.success, s.errMsg) = (water!.GetBool("success"), water.GetString("err_msg"));
        var next = value.GetDictionary("next_level_info");
        Check(next != null, 12, "water answer without the tree");
        ReadTree(next!, s);
    }

    public static void ReadHarvest(string json, MarbleTreeShared s)
    {
        var value = Value(json, 13);
        var harvest = value.GetDictionary("marble_tree_harvest");
        Check(harvest != null, 16, "harvest answer without its result");
        (s.success, s.errMsg, s.harvestMarbleCnt) = (harvest!.GetBool("success"), harvest.GetString("err_msg"), harvest.GetLong("harvest_marble_cnt"));
        var next = value.GetDictionary("next_level_info");
        Check(next != null, 17, "harvest answer without the tree");
        ReadTree(next!, s);
        var assets = value.GetDictionary("simple_asset_info");
        Check(assets != null, 18, "harvest answer without assets");
        var read = AssetFields.OfSimpleAssets(assets!);
        GameData.assetInfo.Apply(read with { curStar = read.curStar ?? 0 });
    }

    private static void Check(bool ok, int code, string message) =>
        GlobalPopup_0.AssertToChannel(ok, "MT" + code.ToString("000", System.Globalization.CultureInfo.InvariantCulture), message);
}
