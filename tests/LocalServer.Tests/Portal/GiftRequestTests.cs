/*
 * Drives the portal's gift, member picture, ranking and one-way friend paths in process against a
 * fresh database for each test. The constructor creates three accounts and seeds a friendship
 * between me and friend, leaving stranger unrelated; tests add more accounts or seed data as they
 * need them. Ask sends a request under a token, me's by default, while Count looks at the gifts
 * table directly to confirm that a refusal left no row behind. Seeds are written over separate
 * connections and must be committed before the next request.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Portal.Requests;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>The portal's return gifts and members' pictures: to friends only, ten a day, counted for the token's own account.</summary>
public sealed class GiftRequestTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-gifts-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalApi api;
    private readonly GuestAccount me, friend, stranger;

    public GiftRequestTests()
    {
        accounts = new AccountStore(folder);
        api = new PortalApi(new PortalDirectory(accounts, profileCatalog: new Matgo.LocalServer.Portal.Profiles.ProfileCatalog([], [], () => "")));
        me = accounts.CreateGuest("me");
        friend = accounts.CreateGuest("friend");
        stranger = accounts.CreateGuest("stranger");
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var tx = c.BeginTransaction();
        // Names the friendship from me's side alone; the ranking test later finds me in friend's
        // list as well.
        FriendRelations.ApplySeed((JsonObject)JsonNode.Parse($$"""{"members":[{"gsn":{{me.Gsn}},"friends":[{{friend.Gsn}}]}]}""")!, c, tx);
        tx.Commit();
    }

    public void Dispose()
    {
        // Releases the pooled connections' hold on the database file before the folder is deleted;
        // on Windows the delete would otherwise fail.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private JsonObject Ask(string path, string method, string parameters = "", string? token = null)
    {
        var body = new JsonObject { ["path"] = path, ["method"] = method, ["params"] = parameters, ["require_access_token"] = true, ["access_token"] = token ?? me.AccessToken };
        return (JsonObject)JsonNode.Parse(api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    /// <summary>
    /// Sends a gift from me. The portal takes this as a GET although it changes state, so every
    /// call that succeeds uses up part of the day's limit.
    /// </summary>
    private JsonObject Send(long to) => Ask($"/contact/gifts/{to}/send/10", "GET", """{ "new_friend" : "N" }""");

    /// <summary>
    /// Opens its own connection, so it sees committed rows only. A query without a value counts as
    /// 0.
    /// </summary>
    private long Count(string sql)
    {
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        return Matgo.LocalServer.Storage.Sql.Scalar(c, null, sql) ?? 0;
    }

    [Fact]
    public void Ten_gifts_a_day_land_with_ten_friends_and_the_eleventh_is_refused()
    {
        var friends = new List<GuestAccount> { friend };
        // Starts at 1 because friend is already in the list, and ends with DailyLimit + 1
        // accounts: with a limit of 10, ten to be gifted and one to be refused.
        for (var i = 1; i < FriendGifts.DailyLimit + 1; i++) friends.Add(accounts.CreateGuest("friend" + i));
        // Skips the first entry, whose friendship the constructor seeded. That friendship outlives
        // this second seed, as the first gift in the loop goes to it.
        Befriend(friends.Skip(1));
        for (var i = 1; i <= FriendGifts.DailyLimit; i++)
        {
            Assert.Equal(0L, (long)Send(friends[i - 1].Gsn)["response_code"]!);
            // The count is read after each gift, so it must climb 1, 2, 3 and so on instead of
            // merely ending right.
            Assert.Equal(i, (long)Ask("/apps/554/gift_send_count", "GET")["value"]!["send_count"]!);
        }
        // The last friend has had no gift today, so the refusal can come from the daily limit
        // alone and not from the rule of one gift per friend.
        var eleventh = Send(friends[^1].Gsn);
        Assert.NotEqual(0L, (long)eleventh["response_code"]!);
        Assert.Equal(GiftSend.OverLimitCode, (string)eleventh["value"]!["result_code"]!);
        // In this table gifter is the sender and gsn the receiver. The literal 10 also pins the
        // value of DailyLimit, so changing that constant fails here.
        Assert.Equal(10, Count($"SELECT count(*) FROM gifts WHERE gifter = {me.Gsn} AND kind = 'lottery' AND level > 0"));
        Assert.Equal(0, Count($"SELECT count(*) FROM gifts WHERE gsn = {friends[^1].Gsn}"));
        // The friend's own count is its own.
        Assert.Equal(0L, (long)Ask("/apps/554/gift_send_count", "GET", token: friend.AccessToken)["value"]!["send_count"]!);
    }

    [Fact]
    public void A_second_gift_to_one_friend_the_same_day_is_refused_without_counting()
    {
        Assert.Equal(0L, (long)Send(friend.Gsn)["response_code"]!);
        var second = Send(friend.Gsn);
        Assert.Equal((300L, GiftSend.AlreadyTodayCode), ((long)second["response_code"]!, (string)second["value"]!["result_code"]!));
        // The count stays at 1, so a refused gift does not use up one of the day's ten.
        Assert.Equal(1L, (long)Ask("/apps/554/gift_send_count", "GET")["value"]!["send_count"]!);
        Assert.Equal(1, Count($"SELECT count(*) FROM gifts WHERE gsn = {friend.Gsn}"));
    }

    /// <summary>
    /// Makes the given accounts friends of me through one more seed. They must have been created
    /// already, since their numbers go into the seed text.
    /// </summary>
    private void Befriend(IEnumerable<GuestAccount> others)
    {
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var tx = c.BeginTransaction();
        var list = string.Join(",", others.Select(o => o.Gsn));
        FriendRelations.ApplySeed((JsonObject)JsonNode.Parse($$"""{"members":[{"gsn":{{me.Gsn}},"friends":[{{list}}]}]}""")!, c, tx);
        tx.Commit();
    }

    [Fact]
    public void A_return_gift_to_anyone_but_a_friend_is_refused_with_nothing_sent()
    {
        Assert.Equal(GiftSend.NotFriends, (string)Send(stranger.Gsn)["value"]!["result_code"]!);
        // A gift to oneself falls under the same NotFriends refusal.
        Assert.Equal(GiftSend.NotFriends, (string)Send(me.Gsn)["value"]!["result_code"]!);
        // Counts the whole table, which works because the database is new for this test.
        Assert.Equal(0, Count("SELECT count(*) FROM gifts"));
        Assert.Equal(0L, (long)Ask("/apps/554/gift_send_count", "GET")["value"]!["send_count"]!);
    }

    [Fact]
    public void The_members_pictures_name_each_known_member_once()
    {
        // Ids are separated by bars. The repeated friend, the unknown 999999 and the non-number x
        // drop out without failing the request, and the rest keep the order asked for. Stranger is
        // listed too, so friendship is not required.
        var value = (JsonArray)Ask("/members/by_id", "POST", $$"""{"memberIds":"{{friend.Gsn}}|{{friend.Gsn}}|999999|x|{{stranger.Gsn}}"}""")["value"]!;
        Assert.Equal([friend.Gsn, stranger.Gsn], value.Select(v => (long)v!["member_id"]!));
        // Leaving out memberIds gives an empty list, not an error.
        Assert.Empty((JsonArray)Ask("/members/by_id", "POST", "{}")["value"]!);
    }

    private JsonObject Ranking(string parameters) => Ask(Matgo.LocalServer.Portal.Leaderboard.LeaderboardPaths.List, "POST", parameters);

    [Fact]
    public void The_ranking_shows_who_can_still_be_gifted_today_and_the_count_and_a_seeded_account_is_refused_700_for_app_friends_only()
    {
        const string appFriends = """{"app_friend_only":"1","device_cd":"WINPC","start":"0","size":"50"}""";
        // The gift has to come before the ranking is read, as it is what turns friend's
        // gift_enabled to N.
        Assert.Equal(0L, (long)Send(friend.Gsn)["response_code"]!);
        var value = Ranking(appFriends)["value"]!;
        var byMember = value["list"]!.AsArray().ToDictionary(e => (long)e!["member_id"]!, e => ((string)e!["gift_enabled"]!, (string)e["active"]!));
        // Both rows say N for different reasons: me cannot gift itself, and friend already had
        // today's gift. Stranger has no row. Comparing the whole dictionary also catches any extra
        // member.
        Assert.Equal(new Dictionary<long, (string, string)> { [me.Gsn] = ("N", "Y"), [friend.Gsn] = ("N", "Y") }, byMember);
        Assert.Equal(1L, (long)value["send_count"]!);
        // The friend's own ranking can still gift the player.
        var theirs = Ask(Matgo.LocalServer.Portal.Leaderboard.LeaderboardPaths.List, "POST", appFriends, friend.AccessToken)["value"]!["list"]!.AsArray();
        Assert.Equal("Y", (string)theirs.Single(e => (long)e!["member_id"]! == me.Gsn)!["gift_enabled"]!);

        // The block closes the connection and its committed transaction before the ranking is
        // asked for again.
        using (var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString()))
        {
            using var tx = c.BeginTransaction();
            Matgo.LocalServer.Portal.Leaderboard.LeaderboardStore.ApplySeed((JsonObject)JsonNode.Parse($$"""{"rank_fallbacks":[{{me.Gsn}}]}""")!, c, tx);
            tx.Commit();
        }
        var refused = Ranking(appFriends);
        // Here result_code is read as a number, unlike the gift refusals, where it is a string.
        Assert.Equal((300L, 700L), ((long)refused["response_code"]!, (long)refused["value"]!["result_code"]!));
        // The same seeded account still gets its two rows, me and friend, when it asks with
        // qn_friend_only, so the refusal hangs on the app_friend_only parameter.
        Assert.Equal(2, Ranking("""{"qn_friend_only":"Y","start":"0","size":"50"}""")["value"]!["list"]!.AsArray().Count);
    }

    [Fact]
    public void Who_added_the_player_one_way_is_listed_until_refused_or_befriended_and_a_refusal_of_anyone_else_is_refused()
    {
        var other = accounts.CreateGuest("other");
        using (var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString()))
        {
            using var tx = c.BeginTransaction();
            // Each entry says that "by" added "gsn". The times are one second apart: stranger
            // first, then other, then friend, so friend would lead the list if it were not left
            // out for being a friend already.
            FriendKnowMe.ApplySeed((JsonObject)JsonNode.Parse($$"""
                {"know_me":[{"gsn":{{me.Gsn}},"by":{{stranger.Gsn}},"crt_dt":1797600000000},{"gsn":{{me.Gsn}},"by":{{other.Gsn}},"crt_dt":1797600001000},
                            {"gsn":{{me.Gsn}},"by":{{friend.Gsn}},"crt_dt":1797600002000}]}
                """)!, c, tx);
            tx.Commit();
        }
        long[] Listed() => Ask("/apps/friend/51596/knows/me", "GET", """{"start":0,"size":10}""")["value"]!["list"]!.AsArray().Select(e => (long)e!["member_id"]!).ToArray();
        // The friend already befriended is left out; the newest first.
        Assert.Equal([other.Gsn, stranger.Gsn], Listed());
        // Without start and size the request still answers with a first page.
        Assert.Equal("1", (string)Ask("/apps/friend/51596/knows/me", "GET", "{}")["value"]!["list"]![0]!["level"]!);

        Assert.True((bool)Ask($"/apps/friend/{stranger.Gsn}/refuse", "POST")["value"]!);
        Assert.Equal([other.Gsn], Listed());
        // Refusing works once: with stranger's entry gone from the list, the second attempt
        // answers 300.
        Assert.Equal(300L, (long)Ask($"/apps/friend/{stranger.Gsn}/refuse", "POST")["response_code"]!);
        // Friend has a seeded entry but is not listed, so it cannot be refused either.
        Assert.Equal(300L, (long)Ask($"/apps/friend/{friend.Gsn}/refuse", "POST")["response_code"]!);
        Assert.Equal(300L, (long)Ask("/apps/friend/51596/knows/me", "GET", """{"start":-1}""")["response_code"]!);
        // The entry naming other belongs to me's list; other, who did the adding, sees nothing in
        // its own.
        Assert.Empty(Ask("/apps/friend/51596/knows/me", "GET", "{}", other.AccessToken)["value"]!["list"]!.AsArray());

        // Adding other back takes its entry off the list without a refusal.
        Assert.Equal(0L, (long)Ask($"/frnd_reqs/make/one_way/{other.Gsn}", "POST")["response_code"]!);
        Assert.Empty(Listed());
    }
}
