using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The tree's three requests, none with a body: its stages, a watering and a harvest.</summary>
public sealed record MarbleTreeRequest : IWebRequest
{
    public static readonly MarbleTreeRequest List = new(MarbleTreeAnswers.ListPath), Water = new(MarbleTreeAnswers.WaterPath),
        Harvest = new(MarbleTreeAnswers.HarvestPath);

    private MarbleTreeRequest(string path) => Path = path;

    public string Path { get; }

    public JsonDictionary? ToJson() => null;
}

/// <summary>The tree as an answer names it: its stage, whether it may be watered or harvested, and the seconds left.</summary>
public sealed record MarbleTreeState(int Level, bool CanWater, bool CanHarvest, long RemainTime)
{
    public static MarbleTreeState Of(JsonDictionary info) =>
        new((int)info.GetLong("now_tree_lev"), info.GetBool("can_water"), info.GetBool("can_harvest"), info.GetLong("remain_time"));

    public void WriteTo(MarbleTreeShared s) => (s.nowTreeLevel, s.canWater, s.canHarvest, s.remainTime) = (Level, CanWater, CanHarvest, RemainTime);
}

/// <summary>The stages' answer: each stage's marbles and wait, the tree, and the whole "asset_info" (the safe box's largest limit when named).</summary>
public sealed record MarbleTreeListAnswer(IReadOnlyList<MarbleTreeLevelInfo> Levels, MarbleTreeState Tree, AssetFields Assets, long? MaxSafeBoxLimit)
{
    /// <summary>The answer, or the first check it failed: MT001-MT003 the envelope, MT004 no stages, MT005 a stage no object, MT006 no tree, MT007 no assets.</summary>
    public static WebRead<MarbleTreeListAnswer> Read(string? json)
    {
        var read = MarbleTreeAnswers.Value(json, 1);
        if (read.Answer is not { } value) return WebRead<MarbleTreeListAnswer>.Failed(read.ErrorCode, read.Reason);
        if (value.GetList("marble_tree_level_info") is not { } list) return WebRead<MarbleTreeListAnswer>.Failed("MT004", "tree answer without its stages");
        var levels = new List<MarbleTreeLevelInfo>();
        foreach (var item in list)
        {
            if (item is not JsonDictionary l) return WebRead<MarbleTreeListAnswer>.Failed("MT005", "a stage is not an object");
            levels.Add(new MarbleTreeLevelInfo(l.GetLong("reward_marble_cnt"), l.GetLong("wait_time")));
        }
        if (value.GetDictionary("marble_tree_info") is not { } tree) return WebRead<MarbleTreeListAnswer>.Failed("MT006", "tree answer without the tree");
        if (value.GetDictionary("asset_info") is not { } assets) return WebRead<MarbleTreeListAnswer>.Failed("MT007", "tree answer without assets");
        return new MarbleTreeListAnswer(levels, MarbleTreeState.Of(tree), AssetFields.Parse(assets),
            assets.HasKey("max_safe_box_limit") ? assets.GetLong("max_safe_box_limit") : null);
    }
}

/// <summary>A watering's or a harvest's answer: whether it took, the refusal's text, the harvested marbles, the tree after it and the amounts (a harvest's).</summary>
public sealed record MarbleTreeActAnswer(bool Success, string ErrMsg, long HarvestMarbles, MarbleTreeState Tree, AssetFields? Assets)
{
    /// <summary>A watering: MT008-MT010 the envelope, MT011 no result, MT012 no tree.</summary>
    public static WebRead<MarbleTreeActAnswer> ReadWater(string? json) => Read(json, 8, "marble_tree_water", "water", harvest: false);

    /// <summary>A harvest: MT013-MT015 the envelope, MT016 no result, MT017 no tree, MT018 no assets.</summary>
    public static WebRead<MarbleTreeActAnswer> ReadHarvest(string? json) => Read(json, 13, "marble_tree_harvest", "harvest", harvest: true);

    private static WebRead<MarbleTreeActAnswer> Read(string? json, int first, string key, string what, bool harvest)
    {
        var read = MarbleTreeAnswers.Value(json, first);
        if (read.Answer is not { } value) return WebRead<MarbleTreeActAnswer>.Failed(read.ErrorCode, read.Reason);
        if (value.GetDictionary(key) is not { } act) return WebRead<MarbleTreeActAnswer>.Failed(MarbleTreeAnswers.Code(first + 3), what + " answer without its result");
        if (value.GetDictionary("next_level_info") is not { } next) return WebRead<MarbleTreeActAnswer>.Failed(MarbleTreeAnswers.Code(first + 4), what + " answer without the tree");
        AssetFields? assets = null;
        if (harvest)
        {
            if (value.GetDictionary("simple_asset_info") is not { } simple) return WebRead<MarbleTreeActAnswer>.Failed(MarbleTreeAnswers.Code(first + 5), what + " answer without assets");
            var fields = AssetFields.OfSimpleAssets(simple);
            assets = fields with { curStar = fields.curStar ?? 0 };
        }
        return new MarbleTreeActAnswer(act.GetBool("success"), act.GetString("err_msg"), harvest ? act.GetLong("harvest_marble_cnt") : 0, MarbleTreeState.Of(next), assets);
    }
}
