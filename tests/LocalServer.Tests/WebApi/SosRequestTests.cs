/*
 * Follows a help request through its whole life over one inventory database. SocialReq stores the
 * request and puts a gift in each asked friend's box, GiftReceive turns the friend's acceptance
 * into a credit for the requester, and the intro answer tells both sides how many answers are new.
 * Reading the intro has an effect, as it marks the answers it reports as told, so the order of
 * those calls matters in the tests. The clock and the read and write helpers come from the base
 * fixture.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Friends;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// Help requests: "social/friends" and "social/req" for the session's own account, the "sos" gifts in
/// the friends' boxes, the one credit an answer makes, the intro's counts of answers not yet told,
/// and requests refused whole with nothing stored.
/// </summary>
public sealed class SosRequestTests : Inventory.InventoryFixture
{
    private const long FriendA = 5001, FriendB = 5002, FriendC = 5003, Stranger = 5009;
    private readonly SosRequests sos;
    private readonly SocialReq req;
    private readonly GiftReceive receive;

    public SosRequestTests()
    {
        sos = new SosRequests(store, db);
        req = new SocialReq(sos);
        receive = new GiftReceive(new InventoryStore(store, db, null, null));
        Seed("\"money\":1000");
        // The main account gets six friends, one more than a single request may name, so the limit
        // can be tested with real friends alone. The first friend lists the main account in
        // return.
        TableSocialSeed.Apply(db, $$"""
            {"accounts":[{"gsn":{{Gsn}},"friends":[{{FriendA}},{{FriendB}},{{FriendC}},5004,5005,5006]},
                         {"gsn":{{FriendA}},"friends":[{{Gsn}}]}]}
            """);
    }

    private JsonObject Info(long gsn = Gsn) => (JsonObject)Read(new SocialFriends(sos), "social/friends", "{}", gsn)["value"]!["social_sos_friends_info"]!;

    /// <summary>
    /// Builds the client's form of the list, such as "5001|이름5001,5002|이름5002", together with a
    /// false sender name that must not reach the gift.
    /// </summary>
    private JsonObject Ask(params long[] friends) =>
        Write(req, "social/req", new JsonObject { ["friends"] = string.Join(",", friends.Select(f => f + "|이름" + f)), ["gifter_nick"] = "가짜이름" }.ToJsonString());

    /// <summary>
    /// A query without a row gives null, which becomes 0 here, so a missing gift reads as serial 0.
    /// </summary>
    private long Count(string sql) => store.Read(c => Matgo.LocalServer.Storage.Sql.Scalar(c, null, sql) ?? 0);

    /// <summary>
    /// Finds the gift by its receiver and by the main account as its sender. It expects at most one
    /// such gift, as it reads a single value.
    /// </summary>
    private long GiftOf(long friend) => Count($"SELECT serial FROM gifts WHERE gsn = {friend} AND kind = 'sos' AND gifter = {Gsn}");

    private JsonObject Receive(long serial, long gsn) =>
        (JsonObject)Write(receive, "giftbox/receive", $$"""{"giftbox_srl":{{serial}},"box_type":""}""", gsn)["value"]!["gift_recv"]!;

    /// <summary>
    /// Each call is a login in effect: it returns the answers not yet told to this account and uses
    /// up both of its counts, even if the caller looks at one.
    /// </summary>
    private JsonObject SosCounts(long gsn) =>
        (JsonObject)JsonNode.Parse(new IntroAnswer(store, new WebApiFixtures(Path.Combine(LocalServerHost.FindDataDirectory()!, "web"))) { Sos = sos }
            .Handle(new WebApiRequest(gsn, 1, "intro", "{}"u8.ToArray())))!["value"]!["social_sos_res_info"]!;

    [Fact]
    public void A_request_gives_each_asked_friend_a_gift_and_leaves_them_out_of_the_day_s_asks()
    {
        var before = Info();
        // Before any request the list of asked friends is empty and the whole daily limit is open.
        Assert.Equal((0, SosRequests.CountPerOne, SosRequests.DailyLimit), (before["friends"]!.AsArray().Count, (int)before["count_per_one"]!, (int)before["possible_count"]!));

        var answer = Ask(FriendA, FriendB);

        Assert.Equal(1, (int)answer["result"]!);
        var after = Info();
        Assert.Equal([FriendA, FriendB], after["friends"]!.AsArray().Select(n => (long)n!).Order());
        // The limit counts friends and not requests: one request for two friends takes 2 from it.
        Assert.Equal(SosRequests.DailyLimit - 2, (int)after["possible_count"]!);
        Assert.NotEqual(0, GiftOf(FriendA));
        // The gift names the stored nickname, not the one the request carries.
        Assert.Equal(0, Count("SELECT count(*) FROM gifts WHERE nickname = '가짜이름'"));
        // Another account's limits are its own.
        Assert.Equal(SosRequests.DailyLimit, (int)Info(FriendA)["possible_count"]!);
        // The next day everyone may be asked again.
        now = now.AddDays(1);
        // Moving the clock by a day is enough to empty the list; no stored row has to be removed.
        Assert.Empty(Info()["friends"]!.AsArray());
    }

    [Fact]
    public void An_answer_credits_the_requester_once_and_each_side_is_told_once()
    {
        Ask(FriendA);
        var serial = GiftOf(FriendA);
        // Taken after the request and before the answer, so the difference below is the credit
        // alone.
        var (money, _, _) = Stored();

        Assert.Equal(GiftReceive.Granted, (int)Receive(serial, FriendA)["result_code"]!);
        // The same serial a second time is refused, and the sums below show one reward, not two.
        Assert.Equal(GiftReceive.Refused, (int)Receive(serial, FriendA)["result_code"]!);

        var (after, _, kept) = Stored();
        Assert.Equal((money + SosRequests.Reward, money + SosRequests.Reward), (after, kept));
        Assert.Equal(1, Count("SELECT count(*) FROM sos_requests WHERE answered = 1"));
        // Looking at the helper's receive count here also uses up its send count, which is why the
        // next line finds 0 for it. The send count of 1 therefore needs a test of its own.
        Assert.Equal((1, 0), ((int)SosCounts(Gsn)["receive_cnt"]!, (int)SosCounts(FriendA)["receive_cnt"]!));
        Assert.Equal((0, 0), ((int)SosCounts(Gsn)["receive_cnt"]!, (int)SosCounts(FriendA)["send_cnt"]!));
    }

    [Fact]
    public void The_helper_hears_of_its_answer_at_its_next_intro()
    {
        Ask(FriendA);
        Receive(GiftOf(FriendA), FriendA);
        Assert.Equal(1, (int)SosCounts(FriendA)["send_cnt"]!);
        Assert.Equal(0, (int)SosCounts(FriendA)["send_cnt"]!);
    }

    [Fact]
    public void An_intro_asked_before_the_answer_does_not_hide_it_from_the_next_one()
    {
        Ask(FriendA);
        // Both logins find nothing to hear of yet (and the intro keeps that).
        Assert.Equal((0, 0), ((int)SosCounts(Gsn)["receive_cnt"]!, (int)SosCounts(FriendA)["send_cnt"]!));

        // The answer arrives after both accounts have seen an intro with zeros. Those zeros must
        // not count as having been told, so the next intro gives 1 to each side and the one after
        // that 0.
        Receive(GiftOf(FriendA), FriendA);

        Assert.Equal((1, 1), ((int)SosCounts(Gsn)["receive_cnt"]!, (int)SosCounts(FriendA)["send_cnt"]!));
        Assert.Equal((0, 0), ((int)SosCounts(Gsn)["receive_cnt"]!, (int)SosCounts(FriendA)["send_cnt"]!));
    }

    [Fact]
    public void Another_account_cannot_receive_the_gift_and_nothing_is_credited()
    {
        Ask(FriendA);
        var (money, _, _) = Stored();
        // The serial is real but lies in another friend's box, so knowing it is not enough to
        // receive it.
        Assert.Equal(GiftReceive.Refused, (int)Receive(GiftOf(FriendA), FriendB)["result_code"]!);
        Assert.Equal(money, Stored().Money);
        Assert.Equal(0, Count("SELECT count(*) FROM sos_requests WHERE answered = 1"));
    }

    /// <summary>
    /// The list with the stranger also holds a real friend, and the six are all friends. Both show
    /// that one broken rule refuses the whole request, leaving no gift for the names that were
    /// fine.
    /// </summary>
    public static TheoryData<string, long[], SosRequestResult> Refusals => new()
    {
        { "nobody", [], SosRequestResult.NoFriends },
        { "six at once", [FriendA, FriendB, FriendC, 5004, 5005, 5006], SosRequestResult.OverPerRequest },
        { "not a friend", [FriendA, Stranger], SosRequestResult.NotFriend },
        { "an unknown account", [987654321], SosRequestResult.NotFriend },
        { "the player", [Gsn], SosRequestResult.NotFriend },
    };

    /// <summary>
    /// The first parameter just labels the case in the test output.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_request_outside_the_rules_is_refused_whole(string _, long[] friends, SosRequestResult code)
    {
        var answer = Ask(friends);
        // A rule that is broken gives an ordinary answer with result 0 and the reason as a code,
        // unlike a malformed body, which throws.
        Assert.Equal((0, (int)code), ((int)answer["result"]!, (int)answer["value"]!["result_code"]!));
        Assert.Equal(0, Count("SELECT count(*) FROM gifts"));
        Assert.Equal(0, Count("SELECT count(*) FROM sos_requests"));
    }

    [Fact]
    public void A_friend_asked_today_or_past_the_day_s_limit_is_refused()
    {
        store.Money.Change(c =>
        {
            SosRequests.ApplySeed((JsonObject)JsonNode.Parse($$"""{"sos":[{"gsn":{{Gsn}},"daily_limit":3,"asked":[{{FriendA}}]}]}""")!, c, store);
            return 0;
        });
        // The seeded limit of 3 less the one friend already asked leaves 2. Asking that friend
        // again is refused, three new friends are over the 2 left, and two fit exactly and bring
        // it to 0. The refused requests take nothing from the limit. The three gifts counted last
        // are the seeded one and the two just sent.
        Assert.Equal(2, (int)Info()["possible_count"]!);
        Assert.Equal((int)SosRequestResult.AlreadyAsked, (int)Ask(FriendA, FriendB)["value"]!["result_code"]!);
        Assert.Equal((int)SosRequestResult.OverToday, (int)Ask(FriendB, FriendC, 5004)["value"]!["result_code"]!);
        Assert.Equal(1, (int)Ask(FriendB, FriendC)["result"]!);
        Assert.Equal(0, (int)Info()["possible_count"]!);
        Assert.Equal(3, Count("SELECT count(*) FROM gifts WHERE kind = 'sos'"));
    }

    /// <summary>
    /// Besides broken JSON and wrong types, this covers a name where a number belongs, a negative
    /// number and the same friend listed twice.
    /// </summary>
    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"friends\":5001}")]
    [InlineData("{\"friends\":\"abc|x\"}")]
    [InlineData("{\"friends\":\"-5|x\"}")]
    [InlineData("{\"friends\":\"5001|a,5001|a\"}")]
    [InlineData("not json")]
    public void A_malformed_body_is_a_bad_request_that_stores_nothing(string body)
    {
        var e = Assert.ThrowsAny<Exception>(() => Write(req, "social/req", body));
        // Both types in the pattern are tested against the inner exception, because the failure
        // reaches the test wrapped when it comes through the Write helper.
        Assert.True(e.InnerException is FormatException or System.Text.Json.JsonException, e.ToString());
        Assert.Equal(0, Count("SELECT count(*) FROM sos_requests"));
    }

    [Fact]
    public void A_bad_seed_value_is_refused()
    {
        // Throws accepts exactly this type, so the money store has to pass the seed's exception on
        // unwrapped.
        Assert.Throws<FormatException>(() => store.Money.Change(c =>
        {
            SosRequests.ApplySeed((JsonObject)JsonNode.Parse($$"""{"sos":[{"gsn":{{Gsn}},"daily_limit":-1}]}""")!, c, store);
            return 0;
        }));
    }
}
