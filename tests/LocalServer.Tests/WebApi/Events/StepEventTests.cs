/*
 * Plays the step event against a temporary database with a fixed clock. Hand counts are written
 * straight into the day's counters, flips run through the reward handler on the database writer,
 * and balances are read back from the stores to show what was paid and granted. The tests rely on
 * the order in which a flip is checked, since one flip can break several rules at once and only
 * one result code comes back. Steps 0 to 3 are the normal ones N1 to N4, 4 is the pro step and 5
 * the master step.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Events;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Events;

/// <summary>
/// The step event for the session's account: states from the day's hands, each flip checked for its turn, its
/// games, its price and the star limit, then paid and granted once; refusals move nothing.
/// </summary>
public sealed class StepEventTests : IDisposable
{
    private const long Me = 7101, Other = 7102;
    /// <summary>
    /// Has to stay on the day that the helpers write as "20261219"; on another day the counters
    /// would not be found.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 19, 12, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-step-").FullName;
    private readonly string db;
    private readonly DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly StepEventStore store;

    /// <summary>
    /// The balances are chosen for the king: 12 dia pay two flips at 5 and leave 2, and 600 cash
    /// pays one at 500. The second account shows that flips touch nobody else.
    /// </summary>
    public StepEventTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new DatabaseWriter(db);
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => Now, writer);
        store = new StepEventStore(lobby, db, new StepEventRule());
        LobbySeed.Apply(lobby, $$"""
            {"accounts":[
              {"gsn":{{Me}},"money":1000,"dia_cnt":12,"marble_cnt":1500,"star_cnt":0,"star_cnt_limit":100,"quiln_cash_total":600,"quiln_cash_manual":600},
              {"gsn":{{Other}},"money":1000,"dia_cnt":50}]}
            """);
    }

    /// <summary>
    /// The writer and the pooled connections are let go first, because an open database file can
    /// keep the folder from being deleted. A leftover folder does not fail a test.
    /// </summary>
    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sets the day's counters to the given numbers; a second call replaces them and does not add.
    /// Waiting makes sure that the row is there before the next flip.
    /// </summary>
    private void Hands(int normal, int pro = 0, int master = 0, long gsn = Me) => writer.Run(c =>
    {
        Sql.Exec(c, null, """
            INSERT INTO event_quest_days (gsn, day, hands, pro_hands, master_hands) VALUES ($g, $d, $h, $p, $m)
            ON CONFLICT(gsn, day) DO UPDATE SET hands = $h, pro_hands = $p, master_hands = $m
            """, ("$g", gsn), ("$d", "20261219"), ("$h", normal), ("$p", pro), ("$m", master));
        return 0;
    }).Wait();

    /// <summary>
    /// The step goes into the body without quotes, so a number arrives as a JSON number. The
    /// handler writes on the writer's connection, and a refusal comes back as an answer with its
    /// code, not as an exception.
    /// </summary>
    private JsonObject Flip(object step, string storeType = "g", long gsn = Me) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => new StepEventReward(store).Write(
            new WebApiRequest(gsn, 1, "event/step_event_reward", Encoding.UTF8.GetBytes($$"""{"step":{{step}},"store_type":"{{storeType}}"}""")), c)).Result)!["value"]!;

    private JsonObject Info(string storeType = "g") =>
        (JsonObject)JsonNode.Parse(new StepEventInfo(store).Handle(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes($$"""{"store_type":"{{storeType}}"}"""))))!["value"]!;

    private static int Code(JsonObject v) => v["step_event_reward"]!["result_code"]!.GetValue<int>();

    /// <summary>
    /// Collects every balance a flip can move, money from the room accounts and the rest from the
    /// lobby, so that comparing two results shows that nothing moved.
    /// </summary>
    private (long Money, long Dia, long Marble, long Star, long Cash) Held(long gsn = Me)
    {
        var a = lobby.Load(gsn);
        return (new SqliteRoomAccounts(db).Load(gsn).Money, a.DiaCnt, a.MarbleCnt, a.StarCnt, a.PortalCash[0]);
    }

    [Fact]
    public void The_normal_ddakji_unlock_by_the_days_hands_and_flip_in_order_each_once()
    {
        Hands(10);
        var info = Info()["user_step_info"]!;
        // 1 is open to flip and 0 still lacks hands, so 10 hands open the first two; a flipped one
        // turns to 2.
        Assert.Equal([1, 1, 0, 0], new[] { "N1", "N2", "N3", "N4" }.Select(k => info[k]!.GetValue<int>()));
        Assert.Equal(10, Info()["step_event_info"]!["N"]!["play_cnt"]!.GetValue<int>());

        // Step 1 has its hands but comes before step 0, and step 2 lacks its hands too. Both
        // answer OutOfOrder, so the turn is checked before the games.
        Assert.Equal(StepEventReward.OutOfOrder, Code(Flip(1)));
        Assert.Equal(StepEventReward.OutOfOrder, Code(Flip(2)));
        Assert.Equal(1000, Held().Money);

        var first = Flip(0);
        Assert.Equal(StepEventReward.Flipped, Code(first));
        Assert.Equal("10,000냥", first["step_event_reward"]!["goods_text"]!.GetValue<string>());
        Assert.Equal(2, first["user_step_info"]!["N1"]!.GetValue<int>());
        Assert.Equal(StepEventReward.Already, Code(Flip(0)));
        Assert.Equal(11_000, Held().Money);
        Assert.Equal(StepEventReward.Flipped, Code(Flip(1)));
        Assert.Equal(StepEventReward.GamesMissing, Code(Flip(2)));
        // The second step paid 30,000 on top of 11,000, and the refused third added nothing.
        Assert.Equal(41_000, Held().Money);
        Assert.Equal(1000, Held(Other).Money);
    }

    [Fact]
    public void The_king_takes_its_price_on_every_flip_three_times_a_day_in_dia_or_portal_cash()
    {
        Hands(20);
        // The king is step 3 and its turn comes only after the three before it.
        foreach (var s in new[] { 0, 1, 2 }) Assert.Equal(StepEventReward.Flipped, Code(Flip(s)));
        // The store type picks the currency of the price: 5 dia for "g", 500 portal cash for "q".
        Assert.Equal(5, Info()["step_event_info"]!["N"]!["effect_value"]!.GetValue<int>());
        Assert.Equal(500, Info("q")["step_event_info"]!["N"]!["effect_value"]!.GetValue<int>());

        var king = Flip(3);
        Assert.Equal(StepEventReward.Flipped, Code(king));
        Assert.Equal("100,000냥|스타 1개", king["step_event_reward"]!["goods_text"]!.GetValue<string>());
        // After the first of three flips the king's state is 3, and nbox_cnt holds the 2 flips
        // left.
        Assert.Equal(3, king["user_step_info"]!["N4"]!.GetValue<int>());
        Assert.Equal(2, king["user_step_info"]!["nbox_cnt"]!.GetValue<int>());
        Assert.Equal((7L, 1L), (Held().Dia, Held().Star));

        Assert.Equal(StepEventReward.Flipped, Code(Flip(3, "q")));
        Assert.Equal((7L, 100L), (Held().Dia, Held().Cash));
        // Only 100 cash is left of the 600, short of 500. The refusal uses up no turn either, as
        // the third paid flip still goes through afterwards.
        var broke = Held();
        Assert.Equal(StepEventReward.Unpaid, Code(Flip(3, "q")));
        Assert.Equal(broke, Held());
        Assert.Equal(StepEventReward.Flipped, Code(Flip(3)));
        // The 2 dia left would not pay for another flip, yet the answer is KingDone: the day's
        // count is checked before the price.
        Assert.Equal(StepEventReward.KingDone, Code(Flip(3)));
        Assert.Equal((2L, 3L), (Held().Dia, Held().Star));
    }

    [Fact]
    public void Pro_and_master_steps_follow_their_channels_hands_and_the_special_step_costs_marbles()
    {
        // The 12 pro hands are enough for two flips and not for a third, and the 60 normal hands
        // do not help out.
        Hands(60, pro: 12, master: 200);
        Assert.Equal(StepEventReward.Flipped, Code(Flip(4)));
        var pro = Flip(4);
        Assert.Equal(StepEventReward.Flipped, Code(pro));
        Assert.Equal(2, pro["user_step_info"]!["P"]!["game_step"]!.GetValue<int>());
        Assert.Equal(0, pro["user_step_info"]!["P"]!["status"]!.GetValue<int>());
        Assert.Equal(StepEventReward.GamesMissing, Code(Flip(4)));

        // The first four master flips cost no marbles and bring 10 stars together.
        for (int i = 0; i < 4; i++) Assert.Equal(StepEventReward.Flipped, Code(Flip(5)));
        Assert.Equal((1500L, 10L), (Held().Marble, Held().Star));
        var special = Flip(5);
        Assert.Equal(StepEventReward.Flipped, Code(special));
        Assert.Equal("스타 3개", special["step_event_reward"]!["goods_text"]!.GetValue<string>());
        // The special flip takes 1000 of the 1500 marbles and adds 3 stars to the 10. The master
        // step then stands at 4 with status 2, so a further flip answers Already.
        Assert.Equal((4, 2), (special["user_step_info"]!["M"]!["game_step"]!.GetValue<int>(), special["user_step_info"]!["M"]!["status"]!.GetValue<int>()));
        Assert.Equal((500L, 13L), (Held().Marble, Held().Star));
        Assert.Equal(StepEventReward.Already, Code(Flip(5)));
    }

    [Fact]
    public void A_flip_past_the_star_limit_or_of_an_unknown_step_moves_nothing()
    {
        // Leaves room for one star, which the grant of the first master step does not fit into.
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{Me}},"star_cnt":99,"star_cnt_limit":100}]}""");
        Hands(5, master: 5);
        var before = Held();
        Assert.Equal(StepEventReward.StarLimit, Code(Flip(5)));
        Assert.Equal(StepEventReward.Unknown, Code(Flip(9)));
        Assert.Equal(StepEventReward.Unknown, Code(Flip(-1)));
        Assert.Equal(before, Held());
        // Flips once more and is refused again; its answer shows that the master step has not
        // advanced.
        Assert.Equal(0, Flip(5)["user_step_info"]!["M"]!["game_step"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("""{"step":"one"}""")]
    [InlineData("{}")]
    public async Task A_bad_body_is_refused_before_anything_moves(string body)
    {
        // With 20 hands the first step is open, so a bad body read as step 0 would pay out. That
        // N1 is still 1 at the end shows that it was not.
        Hands(20);
        var before = Held();
        await Assert.ThrowsAnyAsync<Exception>(() => writer.Run(c => new StepEventReward(store).Write(new WebApiRequest(Me, 1, "", Encoding.UTF8.GetBytes(body)), c)));
        Assert.Equal(before, Held());
        Assert.Equal(1, Info()["user_step_info"]!["N1"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_hand_in_a_pro_or_master_room_counts_for_its_ddakji_too()
    {
        // A hand with a label raises its channel's counter and the common one, a hand without a
        // label only the common one: three hands give 3, 1 and 1.
        await writer.Run(c =>
        {
            EventQuestRule.CountHand(c, Me, "20261219", eLABEL_TYPE.PRO);
            EventQuestRule.CountHand(c, Me, "20261219", eLABEL_TYPE.MASTER);
            EventQuestRule.CountHand(c, Me, "20261219");
            return 0;
        });
        var counts = Info()["step_event_info"]!;
        Assert.Equal((3, 1, 1), (counts["N"]!["play_cnt"]!.GetValue<int>(), counts["P"]!["play_cnt"]!.GetValue<int>(), counts["M"]!["play_cnt"]!.GetValue<int>()));
    }
}
