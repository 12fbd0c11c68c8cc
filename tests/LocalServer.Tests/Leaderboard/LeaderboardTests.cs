/*
 * Checks the leaderboard requests against a real account database in a temporary folder: what an
 * update stores, which bodies are refused, and how the friends' ranking is ordered and paged. The
 * tests change an account's standing through rooms, send a request as JSON text, and read the
 * outcome from the answer's response_code or from the stored row. One test goes through the
 * portal's API instead, to cover the access token check.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal.Leaderboard;
using Matgo.LocalServer.Portal;
using Xunit;

namespace Matgo.Tests.LocalServer.Leaderboard;

public sealed class LeaderboardTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-leaderboard-").FullName;
    private readonly AccountStore accounts;
    private readonly SqliteRoomAccounts rooms;
    private readonly LeaderboardRequests requests;

    public LeaderboardTests()
    {
        // The account store comes first because the room accounts open the database at its path;
        // the leaderboard store then works with both.
        accounts = new AccountStore(folder);
        rooms = new SqliteRoomAccounts(accounts.DatabasePath);
        requests = new LeaderboardRequests(new LeaderboardStore(accounts, rooms));
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which on Windows would stop the folder
        // from being deleted. A folder that still cannot be deleted does not fail the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static JsonObject Parse(PortalAnswer a) => (JsonObject)JsonNode.Parse(a.Body)!;

    [Fact]
    public void An_update_stores_LocalServer_s_own_standing_whatever_amount_the_body_names()
    {
        var me = accounts.CreateGuest().Gsn;
        rooms.ApplyResult(me, 250_000, HandResultKind.Win);
        var answer = Parse(requests.Update(me, "POST", """{"score":"999999999999","item_title":"99"}"""));
        Assert.Equal(0, (int)answer["response_code"]!);
        var row = requests.Store.Row(me)!;
        Assert.Equal((rooms.Load(me).Money, rooms.Load(me).Level), (row.Score, row.Level));
        // The fixed figure shows that the win of 250,000 was counted; the comparison above would
        // hold without it.
        Assert.Equal(1_250_000, row.Score);
    }

    /// <summary>
    /// The score has to be a string holding a number that is not negative, so the bare number 1 and
    /// "-5" are both refused, as is a body without item_title.
    /// </summary>
    [Theory]
    [InlineData("GET", """{"score":"1","item_title":"1"}""")]
    [InlineData("POST", "not json")]
    [InlineData("POST", """{"score":1,"item_title":"1"}""")]
    [InlineData("POST", """{"score":"-5","item_title":"1"}""")]
    [InlineData("POST", """{"score":"1"}""")]
    [InlineData("POST", "[1]")]
    public void An_update_of_the_wrong_form_changes_nothing(string method, string body)
    {
        var me = accounts.CreateGuest().Gsn;
        var answer = Parse(requests.Update(me, method, body));
        Assert.Equal(300, (int)answer["response_code"]!);
        Assert.Null(requests.Store.Row(me));
    }

    [Fact]
    public void The_portal_answers_the_leaderboard_paths_only_for_a_verified_token()
    {
        var api = new PortalApi(new PortalDirectory(accounts));
        var me = accounts.CreateGuest();
        // The params value is itself JSON text inside the JSON request, so it is passed as a
        // string and not as an object.
        JsonObject Post(string? token) => Parse(api.Handle(PortalApi.RequestPath, new JsonObject
        {
            ["path"] = LeaderboardPaths.Update, ["method"] = "POST", ["params"] = """{"score":"5","item_title":"1"}""",
            ["require_access_token"] = true, ["access_token"] = token,
        }.ToJsonString()));

        Assert.Equal(120, (int)Post("not-a-token")["response_code"]!);
        // The refused token must leave no row, so the row found after the second call can only
        // come from that call.
        Assert.Null(requests.Store.Row(me.Gsn));
        Assert.Equal(0, (int)Post(me.AccessToken)["response_code"]!);
        Assert.Equal(rooms.Load(me.Gsn).Money, requests.Store.Row(me.Gsn)!.Score);
    }

    [Fact]
    public void The_rank_list_holds_the_account_and_its_friends_by_score()
    {
        var me = accounts.CreateGuest().Gsn;
        var friend = accounts.CreateGuest().Gsn;
        var stranger = accounts.CreateGuest().Gsn;
        accounts.AddFriends(me, new[] { friend });
        rooms.ApplyResult(friend, 500_000, HandResultKind.Win);
        rooms.ApplyResult(stranger, 900_000, HandResultKind.Win);
        // The stranger gets a row too, and with the highest score, so its absence from the list is
        // due to not being a friend and not to a missing entry.
        foreach (var g in new[] { me, friend, stranger }) requests.Store.Update(g);

        var value = Parse(requests.List(me, "POST", """{"app_friend_only":"1","device_cd":"WINPC","start":"0","size":"50"}"""))["value"]!;
        Assert.Equal(2, (int)value["total"]!);
        var list = value["list"]!.AsArray();
        // The friend won 500,000 and the account itself nothing, so the friend ranks first; gifts
        // are enabled for the friend but not for oneself.
        Assert.Equal(new[] { friend, me }, list.Select(e => (long)e!["member_id"]!));
        Assert.Equal(new[] { 1, 2 }, list.Select(e => (int)e!["ranking"]!));
        Assert.Equal(new[] { "Y", "N" }, list.Select(e => (string)e!["gift_enabled"]!));

        // The start is counted from zero: start 1 with size 1 skips the friend in first place and
        // returns the account itself.
        var second = Parse(requests.List(me, "POST", """{"start":"1","size":"1"}"""))["value"]!;
        Assert.Equal(me, (long)second["list"]![0]!["member_id"]!);
        Assert.Equal(300, (int)Parse(requests.List(me, "POST", """{"size":"1000"}"""))["response_code"]!);
    }
}
