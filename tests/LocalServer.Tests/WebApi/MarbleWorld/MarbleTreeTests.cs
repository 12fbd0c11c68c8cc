/*
 * Follows one marble tree through growing, watering and harvesting while the test moves the clock
 * by hand. Plant stores a first tree, List and Info read its state, and Write sends a watering or
 * a harvest over the single writer shared by both stores. No timer runs: the stage follows from
 * the stored tree and the current value of _now, so a test advances the clock and asks again.
 * Stage times and rewards come from the shipped rules, and the seeded account has room for 50 more
 * marbles.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.MarbleWorld;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.MarbleWorld;

/// <summary>
/// The marble tree on a moved wall clock: it grows a stage when the stage's time has passed, a finished stage 1 or 2
/// may be watered, a finished stage harvested once within the marble limit; every refusal answers "success" false.
/// </summary>
public sealed class MarbleTreeTests : IDisposable
{
    private const long Me = 6464;
    /// <summary>
    /// The lobby store reads this field through a lambda, so adding seconds to it is what makes a
    /// tree grow.
    /// </summary>
    private DateTime _now = new(2026, 12, 19, 10, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-tree-").FullName;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly MarbleWorldStore store;

    public MarbleTreeTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        lobby = new LobbyStore(db, ChannelConfig.Load(data), () => _now, writer);
        store = new MarbleWorldStore(lobby, MarbleWorldRules.Load(data)!, db, writer);
        // 9950 of 10000 leaves room for 50 marbles. The tests need the stage 2 reward to fit in
        // that and the stage 3 reward not to.
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"marble_cnt":9950,"own_marble_limit":10000}]}""");
    }

    public void Dispose()
    {
        // The writer is closed before the pools are cleared, since an open connection would hold
        // the database file and block the delete.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private TreeStage Stage(int i) => store.Tree.Stages[i];

    /// <summary>
    /// The handler runs on the writer's connection, and Result waits for it, so a read that follows
    /// sees the change.
    /// </summary>
    private JsonObject Write(IWebApiWrite handler) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => handler.Write(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes("{}")), c)).Result)!;

    private JsonObject List() => (JsonObject)JsonNode.Parse(new TreeList(store).Handle(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes("{}"))))!;

    /// <summary>
    /// Puts the four fields that describe a tree into one tuple, so that a failed comparison shows
    /// the whole state at once.
    /// </summary>
    private static (int Stage, bool Water, bool Harvest, long Remain) Info(JsonNode? info) =>
        ((int)info!["now_tree_lev"]!, (bool)info["can_water"]!, (bool)info["can_harvest"]!, (long)info["remain_time"]!);

    /// <summary>
    /// Loading through the writer stores the first tree at the current clock; later reads count the
    /// stage's time from there.
    /// </summary>
    private void Plant() => writer.Run(c => store.Tree.Load(c, Me)).Wait();

    [Fact]
    public void The_tree_grows_by_the_clock_is_watered_and_harvested_once()
    {
        Plant();
        Assert.Equal((0, false, false, Stage(0).WaitTime), Info(List()["value"]!["marble_tree_info"]));
        Assert.Equal(4, List()["value"]!["marble_tree_level_info"]!.AsArray().Count);
        // Stage 0 is still growing, so watering is refused.
        Assert.False((bool)Write(new TreeWater(store))["value"]!["marble_tree_water"]!["success"]!);

        // Ten seconds short of the time the tree is still at stage 0 with 10 seconds left; the
        // next ten bring stage 1 with nothing left.
        _now = _now.AddSeconds(Stage(0).WaitTime - 10);
        Assert.Equal((0, false, false, 10L), Info(List()["value"]!["marble_tree_info"]));
        _now = _now.AddSeconds(10);
        Assert.Equal((1, true, true, 0L), Info(List()["value"]!["marble_tree_info"]));

        var water = Write(new TreeWater(store))["value"]!;
        Assert.True((bool)water["marble_tree_water"]!["success"]!);
        // Watering does not raise the stage at once: the tree stays at stage 1 and starts that
        // stage's waiting time, during which neither action is open. The second watering fails for
        // that reason.
        Assert.Equal((1, false, false, Stage(1).WaitTime), Info(water["next_level_info"]));
        Assert.False((bool)Write(new TreeWater(store))["value"]!["marble_tree_water"]!["success"]!);

        _now = _now.AddSeconds(Stage(1).WaitTime);
        // No read comes between the clock's move and the harvest, so the harvest itself has to
        // work out that stage 2 is reached, and pays the stage 2 reward.
        var harvest = Write(new TreeHarvest(store))["value"]!;
        Assert.True((bool)harvest["marble_tree_harvest"]!["success"]!);
        Assert.Equal(Stage(2).RewardMarbleCnt, (long)harvest["marble_tree_harvest"]!["harvest_marble_cnt"]!);
        Assert.Equal(9950 + Stage(2).RewardMarbleCnt, lobby.Load(Me).MarbleCnt);
        Assert.Equal(9950 + Stage(2).RewardMarbleCnt, (long)harvest["simple_asset_info"]!["marble_cnt"]!);
        // A harvest plants a new tree, which begins at stage 0 with its full waiting time.
        Assert.Equal((0, false, false, Stage(0).WaitTime), Info(harvest["next_level_info"]));

        // The same harvest again finds the new tree: nothing more is given.
        var again = Write(new TreeHarvest(store))["value"]!;
        Assert.False((bool)again["marble_tree_harvest"]!["success"]!);
        Assert.NotEqual("", (string)again["marble_tree_harvest"]!["err_msg"]!);
        Assert.Equal(9950 + Stage(2).RewardMarbleCnt, lobby.Load(Me).MarbleCnt);
    }

    [Fact]
    public async Task A_harvest_past_the_marble_limit_is_refused_and_the_tree_stays()
    {
        await writer.Run(c =>
        {
            // Puts a finished stage 3 tree in place directly, without waiting through the earlier
            // stages.
            MarbleTreeStore.Seed(c, null, Me, 3, growing: false, _now);
            return 0;
        });
        // Checks the shipped rules first: with a reward of 50 or less the harvest would fit under
        // the limit and the refusal below would mean nothing.
        Assert.True(Stage(3).RewardMarbleCnt > 50);
        var refused = Write(new TreeHarvest(store))["value"]!;
        Assert.False((bool)refused["marble_tree_harvest"]!["success"]!);
        Assert.Equal(9950, lobby.Load(Me).MarbleCnt);
        // The refusal keeps the tree ripe, so the harvest stays open for when there is room.
        Assert.Equal((3, false, true, 0L), Info(refused["next_level_info"]));
        // Stage 3 is never watered.
        Assert.False((bool)Write(new TreeWater(store))["value"]!["marble_tree_water"]!["success"]!);
    }

    [Fact]
    public void The_world_and_the_lobby_read_the_stored_tree()
    {
        Plant();
        var world = (JsonObject)JsonNode.Parse(new WorldAnswer(store).Handle(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes("{}"))))!;
        Assert.Equal(Stage(0).WaitTime, (long)world["value"]!["marble_tree_info"]!["remain_time"]!);
        // The lobby answer is given the tree store here, so its flag comes from the same stored
        // tree as the world's answer.
        var lobbyAnswer = new LobbyAnswer(lobby) { Trees = store.Tree };
        bool Complete() => (bool)JsonNode.Parse(lobbyAnswer.Handle(new WebApiRequest(Me, 1, "lobby", Encoding.UTF8.GetBytes("{}"))))!["value"]!["marble_tree_complete"]!;
        Assert.False(Complete());
        _now = _now.AddSeconds(Stage(0).WaitTime);
        // Nothing is written between the two calls; passing the stage time on the clock alone
        // turns the flag.
        Assert.True(Complete());
    }
}
