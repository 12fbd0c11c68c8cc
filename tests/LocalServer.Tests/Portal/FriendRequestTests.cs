/*
 * Sends portal friend requests straight to the API in process, with no network, and checks the
 * answers and the friend data behind them. Each test gets a fresh database in its own temp folder
 * with three guest accounts, and the seed makes two of them friends while the asking account
 * starts with none. Requests travel through Ask, which wraps path, method and parameters in the
 * envelope that the portal handler parses; ResultCode then reduces an answer to null or its
 * refusal code. Setup and checks often bypass that path through Relations, so a wrong answer and a
 * wrong stored state show up separately.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Portal.Requests;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>The portal's friend paths as the SDK forwards them: the token's own account only, changes in both directions, nothing changed by a refusal.</summary>
public sealed class FriendRequestTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps test instances apart, since xUnit builds a new instance for every
    /// test case and runs test classes in parallel by default.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-friends-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalApi api;
    private readonly GuestAccount me, other, third;

    public FriendRequestTests()
    {
        accounts = new AccountStore(folder);
        api = new PortalApi(new PortalDirectory(accounts, profileCatalog: new Matgo.LocalServer.Portal.Profiles.ProfileCatalog([], [], () => "")));
        me = accounts.CreateGuest("me");
        other = accounts.CreateGuest("other");
        third = accounts.CreateGuest("third");
        // The seed goes through a second connection to the account store's own file, and it must
        // be committed before the first request or the portal would not see it.
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var tx = c.BeginTransaction();
        // Gives other the portal id "other.id" and code 7001, and third the code 7002 and a
        // friendship with other. That friendship is named on third's side alone, yet it also
        // appears in other's list, which the block test relies on.
        FriendRelations.ApplySeed((JsonObject)JsonNode.Parse($$"""
            {"members":[{"gsn":{{other.Gsn}},"member_id":"other.id","code":7001},{"gsn":{{third.Gsn}},"code":7002,"friends":[{{other.Gsn}}]}]}
            """)!, c, tx);
        tx.Commit();
    }

    /// <summary>
    /// The same relations object the API works on, so state set here is what the next request
    /// meets.
    /// </summary>
    private FriendRelations Relations => api.Directory.Friends;

    public void Dispose()
    {
        // Pooled SQLite connections keep the database file open after they are disposed, and on
        // Windows an open file stops the folder from being deleted. A delete that still fails with
        // an IOException is let go, so cleanup cannot fail a test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds the envelope, with the parameters as a string inside the JSON rather than as a nested
    /// object, and parses the body of the answer. Without a token the request is made as me; pass
    /// another one to act as somebody else or to test a refusal.
    /// </summary>
    private JsonObject Ask(string path, string method, string parameters = "", string? token = null)
    {
        var body = new JsonObject { ["path"] = path, ["method"] = method, ["params"] = parameters, ["require_access_token"] = true, ["access_token"] = token ?? me.AccessToken };
        return (JsonObject)JsonNode.Parse(api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    /// <summary>Null on success, else the refusal's result code (the response code when it has none).</summary>
    private static string? ResultCode(JsonObject answer) => (long)answer["response_code"]! == 0 ? null
        : answer["value"]?["result_code"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : answer["response_code"]!.ToJsonString();

    /// <summary>
    /// Reads the stored relations instead of asking the portal, so it also works for accounts whose
    /// token is not in play.
    /// </summary>
    private long[] FriendsOf(long gsn) => Relations.Friends(gsn).Select(f => f.Gsn).ToArray();

    [Fact]
    public void A_friendship_is_made_both_ways_and_listed_with_the_portal_id()
    {
        // The path says one_way, yet the friendship must show up in both accounts' lists.
        Assert.Null(ResultCode(Ask("/frnd_reqs/make/one_way/" + other.Gsn, "POST")));
        Assert.Equal([other.Gsn], FriendsOf(me.Gsn));
        Assert.Contains(me.Gsn, FriendsOf(other.Gsn));
        var list = Ask("/apps/554/friendsAll", "GET")["value"]!;
        Assert.Equal("DEL", (string)list["phone_auth_cd"]!);
        // The seeded text id comes back under "email", while "member_id" holds the account number.
        Assert.Equal("other.id", (string)list["list"]![0]!["email"]!);
        Assert.Equal(other.Gsn, (long)list["list"]![0]!["member_id"]!);
    }

    /// <summary>
    /// Pairs a case name, which selects the setup in the test's switch, with the result code
    /// expected for it. A name added here without a matching case would run as a plain request to
    /// other.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "no such player", FriendPortalRequest.NoSuchPlayer },
        { "already friends", FriendPortalRequest.AlreadyFriends },
        { "blocked", FriendPortalRequest.Blocked },
        { "own number", "100" },
        { "full", FriendPortalRequest.OverLimit },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_friendship_answers_its_code_and_changes_nothing(string name, string code)
    {
        // The cases either change the target or prepare the relation to other; those that leave
        // the target alone send the request to other.
        long target = other.Gsn;
        switch (name)
        {
            case "no such player": target = 5_000_000; break;
            case "already friends": Relations.Request(me.Gsn, other.Gsn); break;
            // The friendship has to come first, because a block on a number that is no friend is
            // refused.
            case "blocked": Relations.Request(me.Gsn, other.Gsn); Relations.SetBlock(me.Gsn, other.Gsn, true); break;
            case "own number": target = me.Gsn; break;
            // Fills the list of the account being asked, not the asker's, so the limit is shown to
            // bind on the receiving side too.
            case "full": Fill(other.Gsn, AccountStore.MaxFriends); break;
        }
        // Taken after the setup, so that its own changes are not mistaken for effects of the
        // refused request. The asker's friends are compared by number, the other side by count.
        var before = string.Join(",", FriendsOf(me.Gsn)) + "/" + FriendsOf(other.Gsn).Length;
        Assert.Equal(code, ResultCode(Ask("/frnd_reqs/make/" + target, "POST")));
        Assert.Equal(before, string.Join(",", FriendsOf(me.Gsn)) + "/" + FriendsOf(other.Gsn).Length);
    }

    /// <summary>
    /// Writes rows straight into the table, in one direction and for numbers from 9,000,000 up that
    /// belong to no account here, which avoids creating a real guest for every friend. They come on
    /// top of the seeded friend, and the single transaction spares a commit per row.
    /// </summary>
    private void Fill(long gsn, int count)
    {
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var tx = c.BeginTransaction();
        for (int i = 0; i < count; i++)
        {
            using var cmd = c.CreateCommand();
            cmd.Transaction = tx;
            cmd.CommandText = "INSERT OR IGNORE INTO friends (gsn, friend_gsn) VALUES ($g, $f)";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$f", 9_000_000 + i);
            cmd.ExecuteNonQuery();
        }
        tx.Commit();
    }

    [Fact]
    public void A_block_ends_the_friendship_and_its_revoke_starts_it_again()
    {
        Relations.Request(me.Gsn, other.Gsn);
        Assert.Null(ResultCode(Ask("/contact/friends/" + other.Gsn + "/setBlock", "POST", """{"block":true}""")));
        Assert.Empty(FriendsOf(me.Gsn));
        Assert.Equal(other.Gsn, (long)Ask("/contact/friends/blocked/listAll", "GET")["value"]!["list"]![0]!["member_id"]!);
        var profile = Ask("/members/profile/" + other.Gsn + "/selectAll", "GET")["value"]!;
        // While blocked, other is gone from the friend list, but the profile still reports
        // friend_yn as Y together with friend_blind Y. Both flags have to be read to tell a
        // blocked friend from a stranger, who gets N for friend_yn.
        Assert.Equal(("Y", "Y", "GAME"), ((string)profile["friend_yn"]!, (string)profile["friend_blind"]!, (string)profile["friend_cd"]!));

        // Lifting the block uses the list path, not setBlock, and brings back both directions
        // without a new friend request.
        Assert.Null(ResultCode(Ask("/contact/friends/block/list", "POST", "{\"data\":{\"block_list\":[{\"member_id\":" + other.Gsn + ",\"block\":false}]}}")));
        Assert.Equal([other.Gsn], FriendsOf(me.Gsn));
        Assert.Contains(me.Gsn, FriendsOf(other.Gsn));
    }

    [Fact]
    public void Hostile_block_requests_change_nothing()
    {
        // Another's friend, a number that is no friend of the account, six at once, another's block, an expired token.
        Assert.NotNull(ResultCode(Ask("/contact/friends/" + other.Gsn + "/setBlock", "POST", """{"block":true}""")));
        // The seeded friendship between third and other must survive the refused attempt by me.
        Assert.Contains(third.Gsn, FriendsOf(other.Gsn));
        Relations.Request(other.Gsn, me.Gsn);
        Relations.SetBlock(other.Gsn, me.Gsn, true);
        // The block belongs to other, so me cannot lift it by naming its own number under its own
        // token.
        Assert.NotNull(ResultCode(Ask("/contact/friends/block/list", "POST", "{\"data\":{\"block_list\":[{\"member_id\":" + me.Gsn + ",\"block\":false}]}}")));
        Assert.NotNull(ResultCode(Ask("/contact/friends/" + me.Gsn + "/setBlock", "POST", """{"block":false}""", other.AccessToken + "x")));
        var six = string.Join(",", Enumerable.Range(0, 6).Select(i => "{\"member_id\":" + (9_000_000 + i) + ",\"block\":false}"));
        Assert.NotNull(ResultCode(Ask("/contact/friends/block/list", "POST", "{\"data\":{\"block_list\":[" + six + "]}}")));
        // Checked after the refusals above: the block other placed on me is still the single one
        // in its list.
        Assert.Equal([me.Gsn], Relations.Blocked(other.Gsn).Select(f => f.Gsn).ToArray());
        // An unknown token is turned away with response code 120, even on a path that just reads.
        Assert.Equal(120, (long)Ask("/apps/554/friendsAll", "GET", "", "expired")["response_code"]!);
    }

    [Theory]
    [InlineData("other.id", true)]
    [InlineData("OTHER.ID", false)]
    [InlineData("../other.id", false)]
    [InlineData("other.id' OR '1'='1", false)]
    [InlineData("", false)]
    public void A_search_by_portal_id_finds_only_that_id(string id, bool found)
    {
        // Building the parameters as a JsonObject escapes the quotes in the test ids, so the
        // portal receives the id exactly as written. Matching is exact and case-sensitive, and an
        // empty id is refused rather than matching members that have none.
        var answer = Ask("/members/51596/search_by_id", "GET", new JsonObject { ["id"] = id }.ToJsonString());
        Assert.Equal(found, ResultCode(answer) == null);
        if (found) Assert.Equal((other.Gsn, "1"), ((long)answer["value"]!["member_id"]!, (string)answer["value"]!["level"]!));
    }

    [Fact]
    public void A_member_profile_carries_its_defaults_and_a_withdrawn_member_is_refused_110()
    {
        var profile = Ask("/members/profile/" + other.Gsn + "/selectAll", "GET")["value"]!;
        Assert.Equal(("", "", "", "Y", "N"), ((string)profile["name"]!, (string)profile["district_name"]!, (string)profile["county_name"]!,
            (string)profile["default_img_yn"]!, (string)profile["friend_yn"]!));
        // Withdrawing makes a known account answer with the same code as a number that never
        // existed.
        accounts.Withdraw(other.Gsn);
        Assert.Equal(FriendPortalRequest.NoSuchPlayer, ResultCode(Ask("/members/profile/" + other.Gsn + "/selectAll", "GET")));
    }

    [Fact]
    public void Codes_and_ids_are_seeded_and_a_member_path_needs_a_number()
    {
        Assert.Equal(third.Gsn, Relations.FindByCode(7002));
        // Zero is the result for a code nobody holds, not null or an exception.
        Assert.Equal(0, Relations.FindByCode(7003));
        // A path segment that is not a number fails with response code 400, whereas a well-formed
        // number without an account gets the NoSuchPlayer result code on the next line.
        Assert.Equal("400", ((long)Ask("/members/profile/x1/selectAll", "GET")["response_code"]!).ToString());
        Assert.Equal(FriendPortalRequest.NoSuchPlayer, ResultCode(Ask("/members/profile/5000000/selectAll", "GET")));
    }

    [Fact]
    public void The_friend_status_says_friend_and_blind_as_the_token_sees_them()
    {
        // Asks again on every call, so each assertion sees the state left by the request before
        // it.
        JsonNode Status(long of) => Ask("/apps/friend/" + of + "/status", "GET")["value"]!;
        Assert.Equal((false, false), ((bool)Status(other.Gsn)["friend"]!, (bool)Status(other.Gsn)["blind"]!));
        Ask("/frnd_reqs/make/one_way/" + other.Gsn, "POST");
        Assert.Equal((true, false), ((bool)Status(other.Gsn)["friend"]!, (bool)Status(other.Gsn)["blind"]!));
        // A block from the other side hides the player too.
        Ask("/contact/friends/" + me.Gsn + "/setBlock", "POST", "{\"block\":true}", other.AccessToken);
        Assert.True((bool)Status(other.Gsn)["blind"]!);
        Assert.Equal(FriendPortalRequest.NoSuchPlayer, ResultCode(Ask("/apps/friend/987654321/status", "GET")));
    }

    [Fact]
    public void A_push_is_kept_for_each_listed_friend_and_a_list_naming_anyone_else_keeps_nothing()
    {
        Ask("/frnd_reqs/make/one_way/" + other.Gsn, "POST");
        // Builds a push whose payload is a word, a bar and a JSON text that names the sender. Ids
        // are a comma-separated string, and the sender is free to differ from the token's account
        // so that a false one can be tried.
        string Push(string ids, long sender) => new JsonObject
        {
            ["member_ids"] = ids, ["message"] = "{}", ["payload"] = "fight|{\"command\":100,\"sender\":\"" + sender + "\"}",
        }.ToJsonString();
        // Other is a friend but third is not, and the one wrong id refuses the whole list: neither
        // of them gets a push.
        Assert.Equal("100", ResultCode(Ask("/fcm/554/friend", "POST", Push(other.Gsn + "," + third.Gsn, me.Gsn))));
        // The receiver is valid here; the refusal comes from a payload naming other as sender
        // under me's token.
        Assert.Equal("100", ResultCode(Ask("/fcm/554/friend", "POST", Push(other.Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), other.Gsn))));
        Assert.Empty(api.Directory.Pushes.To(other.Gsn));
        Assert.Empty(api.Directory.Pushes.To(third.Gsn));
        Assert.Null(ResultCode(Ask("/fcm/554/friend", "POST", Push(other.Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), me.Gsn))));
        var kept = Assert.Single(api.Directory.Pushes.To(other.Gsn));
        Assert.Equal(me.Gsn, kept.From);
        Assert.StartsWith("fight|{", kept.Payload, StringComparison.Ordinal);
    }
}
