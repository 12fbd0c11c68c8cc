using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The tree's answers read, then written to its state and the player's amounts; a bad answer ends in the lobby with its code before anything is written.</summary>
public static class MarbleTreeAnswers
{
    public const string ListPath = "marbletree/list", WaterPath = "marbletree/water", HarvestPath = "marbletree/harvest";

    public static string Code(int code) => "MT" + code.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>An answer's value, or its code: the first not an object, the next refused, the third without a value.</summary>
    internal static WebRead<JsonDictionary> Value(string? json, int first)
    {
        if (Json.Deserialize(json) is not { } doc) return WebRead<JsonDictionary>.Failed(Code(first), "tree answer is not an object");
        if (doc.GetLong("result") != 1) return WebRead<JsonDictionary>.Failed(Code(first + 1), "tree answer refused");
        if (doc.GetDictionary("value") is not { } value) return WebRead<JsonDictionary>.Failed(Code(first + 2), "tree answer without a value");
        return value;
    }

    public static void ReadList(string json, MarbleTreeShared s)
    {
        var read = MarbleTreeListAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } list) return;
        s.levelInfoList.Clear();
        s.levelInfoList.AddRange(list.Levels);
        list.Tree.WriteTo(s);
        GameData.assetInfo.Apply(list.Assets);
        if (list.MaxSafeBoxLimit is { } limit) GameData.gameInfo.maxSafeBoxLimit = limit;
    }

    public static void ReadWater(string json, MarbleTreeShared s) => Write(MarbleTreeActAnswer.ReadWater(json), s);

    public static void ReadHarvest(string json, MarbleTreeShared s)
    {
        var read = MarbleTreeActAnswer.ReadHarvest(json);
        Write(read, s);
        if (read.Answer is { } harvest) s.harvestMarbleCnt = harvest.HarvestMarbles;
    }

    private static void Write(WebRead<MarbleTreeActAnswer> read, MarbleTreeShared s)
    {
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        if (read.Answer is not { } act) return;
        (s.success, s.errMsg) = (act.Success, act.ErrMsg);
        act.Tree.WriteTo(s);
        if (act.Assets is { } assets) GameData.assetInfo.Apply(assets);
    }
}
