/*
 * Checks which plan RoomEntryRules.Decide returns for a room request, without a server or a
 * connection. A test seeds one account into a LobbyStore on a temporary database, builds a request
 * through Random or Make, and usually compares the plan as the short text that Outcome makes of
 * it. The store's clock stands still at 15:00 local time on 18 December 2026, and ticket ends and
 * losses are judged against that moment. Channel ranges and stakes come from the data directory,
 * except in the friend channel test, which brings its own.
 */
using System.Text;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;
using E = ujq.qrv.protocol.error.ErrorCode;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>The room requests' checks against the account's own money, loss, ticket and the texts it sent.</summary>
public sealed class RoomEntryRulesTests : IDisposable
{
    private const long Gsn = 4242;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-entry-").FullName;
    private readonly LobbyStore store;
    private readonly RoomEntryRules rules;

    public RoomEntryRulesTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        var channels = ChannelConfig.Load(LocalServerHost.FindDataDirectory());
        // A fixed clock keeps the expiry and daily-loss rows valid whatever day the tests run.
        // Changing it means changing the end dates in the ticket rows and the time in Lost as
        // well.
        store = new LobbyStore(db, channels, () => new DateTime(2026, 12, 18, 15, 0, 0, DateTimeKind.Local));
        rules = new RoomEntryRules(channels, store);
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The effects text is put into the JSON as it stands, so it must itself be a JSON array. A
    /// limit of 0 means that no daily loss limit applies.
    /// </summary>
    private void Seed(long money, string effects = "[]", long limit = 0) =>
        LobbySeed.Apply(store, $$"""{"daily_loss_limit":{{limit}},"accounts":[{"gsn":{{Gsn}},"money":{{money}},"effects":{{effects}}}]}""");

    /// <summary>
    /// Takes a positive amount and books it as a negative money change. The time is one hour before
    /// the store's clock on the same local day, so the loss counts for today; it is stored in UTC
    /// as round-trip text.
    /// </summary>
    private void Lost(long amount)
    {
        using var c = store.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO room_results (gsn, money_change, result, at) VALUES ($g, $m, 'LOSE', $at)";
        cmd.Parameters.AddWithValue("$g", Gsn);
        cmd.Parameters.AddWithValue("$m", -amount);
        cmd.Parameters.AddWithValue("$at", new DateTime(2026, 12, 18, 14, 0, 0, DateTimeKind.Local).ToUniversalTime().ToString("O"));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Without autoCreate a search that finds nothing has no room to fall back on, and Outcome
    /// shows "search only".
    /// </summary>
    private RoomEntryPlan Random(int cid, string search, bool autoCreate = false) =>
        rules.Decide(new RoomEntryRequest(RoomEntryKind.RandomJoin, Gsn, cid, 0, search, [], autoCreate));

    /// <summary>
    /// Sends the option as raw bytes and leaves the search text empty, the reverse of Random.
    /// </summary>
    private RoomEntryPlan Make(int cid, string option) =>
        rules.Decide(new RoomEntryRequest(RoomEntryKind.CreateAndJoin, Gsn, cid, 0, "", Encoding.UTF8.GetBytes(option), true));

    /// <summary>
    /// Flattens a plan so that a theory row can hold it as text. A refusal shows its contents error
    /// only when that isn't 0, e.g. "kRejectByContents 5" but plain "kInvalidParameter"; a room to
    /// create reads stake/speed/bear/mode.
    /// </summary>
    private static string Outcome(RoomEntryPlan plan) => plan switch
    {
        RoomEntryPlan.Refused r => r.ContentsError == 0 ? r.Code.ToString() : $"{r.Code} {r.ContentsError}",
        RoomEntryPlan.Create c => $"create {c.Settings.Stake}/{c.Settings.Speed}/{c.Settings.Bear}/{c.Settings.Mode} label {c.Settings.Label}",
        RoomEntryPlan.Search s => "search " + (s.OrCreate == null ? "only" : "or create " + s.OrCreate.Stake),
        _ => plan.ToString(),
    };

    /// <summary>
    /// Claims 999,999,999,999 in money whatever was seeded. If the rules believed the text, the row
    /// with 999,999 in channel 303 would be let in.
    /// </summary>
    private const string Plain = "ver2|type=mg_random|category_id={0}|users=1|money=999999999999|slot=1";

    /// <summary>
    /// The minimum is inclusive and the maximum exclusive: exactly 1,000,000 enters channel 303,
    /// while exactly 10,000,000 is refused by 302. Error 5 stands for too little money and 6 for
    /// too much.
    /// </summary>
    [Theory]
    [InlineData(999_999, 303, "kRejectByContents 5")]        // below the pro channel's 1,000,000
    [InlineData(1_000_000, 303, "search or create 1000")]     // at its minimum
    [InlineData(10_000_000, 302, "kRejectByContents 6")]     // at the beginners' maximum
    [InlineData(9_999_999, 302, "search or create 100")]
    [InlineData(1_000_000, 101, "kInvalidParameter")]         // not a channel of a game with rooms
    [InlineData(1_000_000, 999, "kInvalidParameter")]
    public void Room_money_must_lie_in_the_channels_range_whatever_the_search_says(long money, int cid, string expected)
    {
        Seed(money);
        Assert.Equal(expected, Outcome(Random(cid, string.Format(Plain, cid), autoCreate: true)));
    }

    /// <summary>
    /// Reaching the limit is enough to be refused: with a limit of 5,000,000 a loss of 4,999,999
    /// still passes and 5,000,000 gives error 10. The third row loses more than either but has no
    /// limit set.
    /// </summary>
    [Theory]
    [InlineData(5_000_000, 4_999_999, "search or create 100")]
    [InlineData(5_000_000, 5_000_000, "kRejectByContents 10")]
    [InlineData(0, 9_000_000, "search or create 100")]
    public void A_passed_daily_loss_limit_refuses_a_money_channel(long limit, long lost, string expected)
    {
        Seed(1_000_000, limit: limit);
        Lost(lost);
        Assert.Equal(expected, Outcome(Random(302, string.Format(Plain, 302), autoCreate: true)));
    }

    /// <summary>
    /// A ticket counts when its eff_value is above 0 and its end lies after the store's clock. The
    /// end 20261218000000 is midnight, fifteen hours before that clock, so it has run out; a
    /// missing end counts as still running.
    /// </summary>
    [Theory]
    [InlineData("[]", "kRejectByContents 13")]
    [InlineData("""[{"eff_code":"class_robot","eff_value":0,"end_date":99991231235959}]""", "kRejectByContents 13")]
    [InlineData("""[{"eff_code":"class_robot","eff_value":5000,"end_date":20261218000000}]""", "kRejectByContents 13")]
    [InlineData("""[{"eff_code":"class_robot","eff_value":5000,"end_date":99991231235959}]""", "create 100/1/1/1 label 6")]
    [InlineData("""[{"eff_code":"class_robot","eff_value":5000,"end_date":"99991231235959"}]""", "create 100/1/1/1 label 6")]  // the digits as text
    [InlineData("""[{"eff_code":"class_robot","eff_value":5000,"end_date":"20261218000000"}]""", "kRejectByContents 13")]
    [InlineData("""[{"eff_code":"class_robot","eff_value":5000}]""", "create 100/1/1/1 label 6")]                           // seeded without an end
    public void The_hogu_channel_needs_a_live_robot_ticket_with_money_and_ignores_the_range(string effects, string expected)
    {
        // The account has no money at all, so a row that gets its room shows that the ticket alone
        // decides.
        Seed(0, effects);
        Assert.Equal(expected, Outcome(Make(305, "matgo_01{\"cid\":305}")));
    }

    /// <summary>
    /// Keys left out take the defaults 100/1/1/1, and so does an empty option. Text that is present
    /// but broken, such as the JSON without its closing brace, is refused instead of falling back
    /// to them.
    /// </summary>
    [Theory]
    [InlineData("matgo_01{\"cid\":302,\"rmm\":200,\"rmmidx\":2,\"gs\":2,\"bear\":3}", "create 200/2/3/1 label 3")]
    [InlineData("matgo_01{\"cid\":302,\"rmm\":150,\"rmmidx\":0,\"gs\":1,\"bear\":1}", "kInvalidParameter")]     // not one of the stakes
    [InlineData("matgo_01{\"cid\":303,\"rmm\":2000,\"rmmidx\":2,\"gs\":1,\"bear\":1}", "kInvalidParameter")]   // another channel's option
    [InlineData("matgo_01{\"cid\":302,\"rmm\":100,\"rmmidx\":1,\"gs\":3,\"bear\":1}", "kInvalidParameter")]    // speed out of range
    [InlineData("matgo_01{\"cid\":302,\"rmm\":100,\"rmmidx\":1,\"gs\":1,\"bear\":6}", "kInvalidParameter")]
    [InlineData("matgo_01{\"cid\":302", "kInvalidParameter")]
    [InlineData("matgo_01{\"cid\":302}", "create 100/1/1/1 label 3")]
    [InlineData("", "create 100/1/1/1 label 3")]
    public void A_made_room_takes_a_listed_stake_and_options_in_range(string option, string expected)
    {
        Seed(1_000_000);
        Assert.Equal(expected, Outcome(Make(302, option)));
    }

    /// <summary>
    /// The account has 150: the listed stake of 200 is refused with error 5, and 100 is accepted.
    /// Both stakes are valid for the channel, so only the money makes the difference.
    /// </summary>
    [Fact]
    public void A_made_room_may_not_stake_more_than_the_accounts_money()
    {
        Seed(150);
        Assert.Equal("kRejectByContents 5", Outcome(Make(302, "matgo_01{\"cid\":302,\"rmm\":200,\"rmmidx\":2,\"gs\":1,\"bear\":1}")));
        Assert.Equal("create 100/1/1/1 label 3", Outcome(Make(302, "matgo_01{\"cid\":302,\"rmm\":100,\"rmmidx\":1,\"gs\":1,\"bear\":1}")));
    }

    [Fact]
    public void A_friend_channel_makes_the_players_own_room_within_its_range_and_a_room_id_is_left_to_the_invitation_check()
    {
        Seed(1_000_000);
        // A maximum of 100 against the seeded 1,000,000 shows that the money range holds for
        // friend channels too.
        var friends = ChannelConfig.FromJson("""{"games":{"3":[{"channel_srl":306,"label_type":2,"min_money":0,"max_money":100,"stake":10}]}}""");
        var plan = new RoomEntryRules(friends, store).Decide(new RoomEntryRequest(RoomEntryKind.CreateAndJoin, Gsn, 306, 0, "", [], true));
        Assert.Equal("kRejectByContents 6", Outcome(plan));
        var wide = ChannelConfig.FromJson("""{"games":{"3":[{"channel_srl":306,"label_type":2,"min_money":0,"max_money":100000000,"stake":10}]}}""");
        // In a friend channel a random join with an empty search also ends in a created room, not
        // in a search.
        foreach (var kind in new[] { RoomEntryKind.CreateAndJoin, RoomEntryKind.RandomJoin })
            Assert.Equal(306, Assert.IsType<RoomEntryPlan.Create>(new RoomEntryRules(wide, store).Decide(new RoomEntryRequest(kind, Gsn, 306, 0, "", [], true))).Settings.CategoryId);
        // Joining by id passes channel 0 and no texts, and still gets a Rejoin plan; the money and
        // channel checks are not what decides here.
        Assert.IsType<RoomEntryPlan.Rejoin>(rules.Decide(new RoomEntryRequest(RoomEntryKind.JoinById, Gsn, 0, 5001, "", [], false)));
    }

    /// <summary>
    /// The channel is fixed at 302 and the placeholders are speed, hands and least stake, in that
    /// order. It claims money=1, which again must not count against the seeded amount.
    /// </summary>
    private const string Choice = "ver2|type=mg_choice|category_id=302|users=1|money=1|slot=1|game_speed={0}|block_eat_and_run={1}|min_money={2}";

    /// <summary>
    /// A 0 leaves that criterion open: speed 2 alone matches two rooms, and adding 10 hands narrows
    /// them to one.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 4)]        // "all" matches every robot room
    [InlineData(2, 0, 0, 2)]
    [InlineData(2, 10, 0, 1)]       // hands, not the option value: 10 hands is option 3
    [InlineData(1, 5, 200, 1)]
    [InlineData(1, 10, 200, 0)]     // no room of that speed and block stakes that much
    [InlineData(2, 30, 0, 0)]
    public void A_search_by_options_matches_the_robots_open_rooms(int speed, int hands, long minMoney, int matches)
    {
        Seed(1_000_000);
        var plan = Assert.IsType<RoomEntryPlan.Search>(Random(302, string.Format(Choice, speed, hands, minMoney)));
        Assert.Equal(matches, plan.RobotRooms.Count(plan.Matches));
        Assert.Null(plan.OrCreate);
        // The same text with autoCreate gives the room that would be made. It has to pass the
        // first plan's own filter, even in the rows where no robot room matches, or the player
        // would land in a room that was not asked for.
        var made = Assert.IsType<RoomEntryPlan.Search>(Random(302, string.Format(Choice, speed, hands, minMoney), autoCreate: true)).OrCreate!;
        Assert.True(plan.Matches(made), "a room made for a search matches it");
    }

    /// <summary>
    /// Unlike Choice, this also fills in the channel named in the text, so it can differ from the
    /// channel of the request.
    /// </summary>
    private const string ChoiceIn = "ver2|type=mg_choice|category_id={0}|users=1|money=1|slot=1|game_speed={1}|block_eat_and_run={2}|min_money={3}";

    /// <summary>
    /// A least stake has to be one the channel lists, then one the account can pay: 150 is invalid
    /// even for a rich account, while 200 with only 150 in hand gives error 5. A 0 asks for no
    /// particular stake, and channel 301 then makes a room at 10.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 301, 301, 1, 1, 1_000_000, "kInvalidParameter")]   // a stake of another channel, not the ten-a-point one's
    [InlineData(1_000_000, 302, 302, 1, 1, 150, "kInvalidParameter")]         // between the listed stakes
    [InlineData(1_000_000, 302, 302, 1, 1, 201, "kInvalidParameter")]
    [InlineData(1_000_000, 302, 303, 1, 1, 100, "kInvalidParameter")]         // the text names another channel
    [InlineData(1_000_000, 302, 302, 7, 1, 100, "kInvalidParameter")]         // no such speed
    [InlineData(1_000_000, 302, 302, 1, 7, 100, "kInvalidParameter")]         // no such block
    [InlineData(150, 302, 302, 1, 1, 200, "kRejectByContents 5")]             // a listed stake the account cannot pay
    [InlineData(1_000_000, 302, 302, 1, 1, 200, "search or create 200")]
    [InlineData(1_000_000, 301, 301, 0, 0, 0, "search or create 10")]
    public void A_search_by_options_takes_only_a_stake_the_channel_lists_and_the_account_can_pay(
        long money, int cid, int named, int speed, int hands, long minMoney, string expected)
    {
        Seed(money);
        Assert.Equal(expected, Outcome(Random(cid, string.Format(ChoiceIn, named, speed, hands, minMoney), autoCreate: true)));
    }

    [Theory]
    [InlineData("ver2|type=mg_choice|category_id=302|game_speed=x|min_money=0")]
    [InlineData("ver2|type=mg_choice|category_id=302|game_speed=1")]
    [InlineData("ver1|type=mg_random")]
    [InlineData("ver2|type")]
    [InlineData("ver2|type=poker")]
    public void Malformed_search_texts_are_invalid(string search)
    {
        // With this money and channel 302 a well-formed search is accepted, so the refusal comes
        // from the text.
        Seed(1_000_000);
        Assert.Equal("kInvalidParameter", Outcome(Random(302, search)));
    }

    /// <summary>
    /// FromOption returns null for a text that lacks the room's values, although Decide accepts the
    /// same text and fills in defaults. The comparison needs RoomSettings to be equal by value.
    /// </summary>
    [Fact]
    public void A_room_option_round_trips_to_the_room_and_a_foreign_text_gives_the_defaults()
    {
        var s = new RoomSettings(302, 3, 200, 200, 2, 3, 1);
        Assert.Equal(s, RoomSettings.FromOption(s.ToOption()));
        Assert.Null(RoomSettings.FromOption(Encoding.UTF8.GetBytes("matgo_01{\"cid\":302}")));
        Assert.Null(RoomSettings.FromOption([]));
        // Bear option 3 stands for 10 hands; the option number and the number of hands must not be
        // mixed up.
        Assert.Equal(10, s.BearHands);
    }
}
