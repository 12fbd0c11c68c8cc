using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>"minigame/world": the products, the assets and the tree, asked with no body.</summary>
public sealed record MarbleWorldRequest : IWebRequest
{
    public string Path => MarbleWorldAnswer.Path;

    public JsonDictionary? ToJson() => null;
}

/// <summary>The world's answer: the products as listed, the full "asset_info" and the tree's level and time left.</summary>
public sealed record MarbleWorldAnswer(IReadOnlyList<MarbleProductInfo> Products, JsonDictionary Assets, int TreeLevel, long TreeRemainTime)
{
    public const string Path = "minigame/world";

    /// <summary>
    /// The answer, or the first check it failed: MW001 no object, MW002 refused, MW003 no value, MW004 no products,
    /// MW005 a product no object, MW006 no assets, MW007 no tree.
    /// </summary>
    public static WebRead<MarbleWorldAnswer> Read(string? json)
    {
        if (WebAnswer.Read(json) is not { } root) return WebRead<MarbleWorldAnswer>.Failed("MW001", "marble world answer is not an object");
        if (root.Result != 1) return WebRead<MarbleWorldAnswer>.Failed("MW002", "marble world answer refused");
        if (root.Value is not { } value) return WebRead<MarbleWorldAnswer>.Failed("MW003", "marble world answer without a value");
        if (value.GetList("marble_product_list") is not { } list) return WebRead<MarbleWorldAnswer>.Failed("MW004", "marble world answer without products");
        var products = new List<MarbleProductInfo>(list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            if (list.GetValue(i) is not JsonDictionary p) return WebRead<MarbleWorldAnswer>.Failed("MW005", "a product is not an object");
            products.Add(new MarbleProductInfo
            {
                miniGameSrl = (int)p.GetLong("mini_game_srl"), minLev = (int)p.GetLong("min_lev"), maxLev = (int)p.GetLong("max_lev"),
                marbleCnt = (int)p.GetLong("marble_cnt"), money = p.GetLong("money"), labelType = (int)p.GetLong("label_type"), design = (int)p.GetLong("design"),
            });
        }
        if (value.GetDictionary("asset_info") is not { } assets) return WebRead<MarbleWorldAnswer>.Failed("MW006", "marble world answer without assets");
        if (value.GetDictionary("marble_tree_info") is not { } tree) return WebRead<MarbleWorldAnswer>.Failed("MW007", "marble world answer without the tree");
        return new MarbleWorldAnswer(products, assets, (int)tree.GetLong("now_tree_lev"), tree.GetLong("remain_time"));
    }

    /// <summary>Reads the answer and, only when all of it is good, writes it; a bad one leads to the lobby and changes nothing.</summary>
    public static void Read(string json, MarbleWorldShared shared, MarbleTreeShared tree)
    {
        var read = Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } answer) return;
        shared.marbleProductInfoList.Clear();
        shared.marbleProductInfoList.AddRange(answer.Products);
        WriteAssets(answer.Assets);
        tree.nowTreeLevel = answer.TreeLevel;
        tree.remainTime = answer.TreeRemainTime;
        shared.marbleProductInfoList.Add(MarbleProductInfo.ComingSoon);
    }

    /// <summary>The full "asset_info" into the player's records, key by key; the marble tree and the mini games write it the same way.</summary>
    public static void WriteAssets(JsonDictionary assets)
    {
        GameData.assetInfo.Apply(assets);
        if (assets.HasKey("max_safe_box_limit")) GameData.gameInfo.maxSafeBoxLimit = assets.GetLong("max_safe_box_limit");
    }
}
