using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>The tree's three paths and the shape of its state in their answers.</summary>
public static class TreeAnswers
{
    public const string ListPath = "marbletree/list", WaterPath = "marbletree/water", HarvestPath = "marbletree/harvest";

    public static JsonObject Info(MarbleTree t) => new()
    {
        ["now_tree_lev"] = t.Stage, ["can_water"] = t.CanWater, ["can_harvest"] = t.CanHarvest, ["remain_time"] = t.RemainTime,
    };
}

/// <summary>"marbletree/list": the stages' marbles and times, the account's tree and its assets.</summary>
public sealed class TreeList(MarbleWorldStore store) : IWebApiRead
{
    public byte[] Handle(WebApiRequest request)
    {
        var levels = new JsonArray(store.Tree.Stages.Select(s => (JsonNode)new JsonObject { ["reward_marble_cnt"] = s.RewardMarbleCnt, ["wait_time"] = s.WaitTime }).ToArray());
        var value = new JsonObject { ["marble_tree_level_info"] = levels, ["marble_tree_info"] = TreeAnswers.Info(store.Tree.Load(request.Gsn)) };
        return MiniGameAnswers.Answer(MiniGameAnswers.WithAssets(value, store.Lobby.Load(request.Gsn), store.Lobby.Now));
    }
}

/// <summary>"marbletree/water": a finished stage 1 or 2 starts growing; anything else answers "success" false with its reason.</summary>
public sealed class TreeWater(MarbleWorldStore store) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var refusal = store.Tree.Water(connection, request.Gsn);
        return MiniGameAnswers.Answer(new JsonObject
        {
            ["marble_tree_water"] = new JsonObject { ["success"] = refusal == null, ["err_msg"] = refusal ?? "" },
            ["next_level_info"] = TreeAnswers.Info(store.Tree.Load(connection, request.Gsn)),
        });
    }
}

/// <summary>
/// "marbletree/harvest": the stage's marbles within the account's marble limit and a new tree, in one change; a second
/// harvest finds the new tree and answers "success" false, giving nothing.
/// </summary>
public sealed class TreeHarvest(MarbleWorldStore store) : IWebApiWrite
{
    public byte[] Write(WebApiRequest request, SqliteConnection connection)
    {
        var (marbles, refusal) = store.Tree.Harvest(connection, request.Gsn, request.Note());
        var value = new JsonObject
        {
            ["marble_tree_harvest"] = new JsonObject { ["success"] = refusal == null, ["err_msg"] = refusal ?? "", ["harvest_marble_cnt"] = marbles },
            ["next_level_info"] = TreeAnswers.Info(store.Tree.Load(connection, request.Gsn)),
        };
        return MiniGameAnswers.Answer(Lobby.SimpleAssetInfo.AddTo(value, store.Lobby.ReadForWrite(connection, request.Gsn)));
    }
}
