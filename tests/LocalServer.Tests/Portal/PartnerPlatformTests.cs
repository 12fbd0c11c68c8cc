/*
 * Exercises the partner paths of PortalApi for two platforms, wirl and pindu, against a fresh
 * account database per test. A test usually seeds partner accounts and groups with Seed, gets a
 * token through SignIn, and then sends requests through Ask, which names the platform in each
 * body. Answers are read with Code for the outer outcome and Result for the reason of a refusal,
 * while Count looks past the API into the stored rows. Seeding has to come before the sign-in when
 * the test relies on a seeded device, since the device name is what ties the token to the seeded
 * key.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Partners;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>
/// The partner platforms' paths as the partner SDK stand-in asks them: a device's sign-in and its
/// session, friends and groups from the seed, a post only to the player's own group, an invitation
/// only to a partner friend or group member, the friend sync into the game's friends, and refusals
/// for a token never issued or signed out.
/// </summary>
public sealed class PartnerPlatformTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-partner-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalApi api;

    public PartnerPlatformTests()
    {
        accounts = new AccountStore(folder);
        api = new PortalApi(new PortalDirectory(accounts, profileCatalog: new Matgo.LocalServer.Portal.Profiles.ProfileCatalog([], [], () => "")));
    }

    public void Dispose()
    {
        // Pooled connections keep the database file open, which can make the folder delete fail,
        // so they are closed first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sends one request and parses the answer's body. The platform is written into the caller's
    /// own JsonObject, replacing any value already there, so a test picks another platform through
    /// the argument and not through the body.
    /// </summary>
    private JsonObject Ask(string path, JsonObject body, string platform = "wirl")
    {
        body["platform"] = platform;
        return (JsonObject)JsonNode.Parse(api.Handle(path, body.ToJsonString()).Body)!;
    }

    /// <summary>
    /// The outer code is 0 on success. Result is meant for refusals: a success may carry an array
    /// or other data under value, as the groups path does, and then there is no result_code to
    /// read.
    /// </summary>
    private static long Code(JsonObject answer) => (long)answer["response_code"]!;
    private static long Result(JsonObject answer) => (long)answer["value"]!["result_code"]!;

    /// <summary>
    /// ApplySeed works inside the transaction opened here, so the entries count only after the
    /// commit. If it throws on a bad entry, the transaction is disposed without a commit and rolls
    /// back.
    /// </summary>
    private void Seed(string json)
    {
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var tx = c.BeginTransaction();
        PartnerPlatforms.ApplySeed((JsonObject)JsonNode.Parse(json)!, c, tx);
        tx.Commit();
    }

    private string SignIn(string device, string platform = "wirl") =>
        (string)Ask(PartnerApi.SignInPath, new JsonObject { ["device"] = device }, platform)["value"]!["access_token"]!;

    /// <summary>
    /// Reads the database on its own connection, so the numbers show what was really stored and not
    /// what an answer claimed. The query must return one integer, as count(*) does; the cast to
    /// long fails on anything else.
    /// </summary>
    private long Count(string sql)
    {
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void A_device_signs_in_once_keeps_its_account_and_after_signing_out_has_no_session()
    {
        // This device has not signed in before, yet the session call succeeds and gives a user
        // key: first contact opens the account. After a sign-out the same call answers NoSession
        // instead.
        var session = Ask(PartnerApi.SessionPath, new JsonObject { ["device"] = "phone-1" });
        Assert.Equal(0, Code(session));
        var key = (string)session["value"]!["user_key"]!;
        Assert.StartsWith("wirl-", key);
        Assert.Equal(key, (string)Ask(PartnerApi.SessionPath, new JsonObject { ["device"] = "phone-1" })["value"]!["user_key"]!);
        // The other platform's account of the same device is another one.
        Assert.StartsWith("pindu-", (string)Ask(PartnerApi.SessionPath, new JsonObject { ["device"] = "phone-1" }, "pindu")["value"]!["user_key"]!);

        var token = SignIn("phone-1");
        Assert.Equal(0, Code(Ask(PartnerApi.SignOutPath, new JsonObject { ["access_token"] = token })));
        Assert.Equal(PartnerApi.NoSession, Result(Ask(PartnerApi.SessionPath, new JsonObject { ["device"] = "phone-1" })));
        // Signing out also ends the token itself, so a path that takes only the token refuses it.
        Assert.Equal(PartnerApi.BadToken, Result(Ask(PartnerApi.FriendsPath, new JsonObject { ["access_token"] = token })));
        // Signing in again returns the first key, so a sign-out ends the session but not the
        // account; the single row counted next confirms it.
        Assert.Equal(key, (string)Ask(PartnerApi.SignInPath, new JsonObject { ["device"] = "phone-1" })["value"]!["user_key"]!);
        Assert.Equal(1, Count("SELECT count(*) FROM partner_accounts WHERE platform = 'wirl'"));
        // No device is kept in clear.
        Assert.Equal(0, Count("SELECT count(*) FROM partner_accounts WHERE device_hash LIKE '%phone%'"));
    }

    /// <summary>
    /// The first entry lacks a platform and the second has one but no key, so each stops at a
    /// different check, and the message must name the one it hit.
    /// </summary>
    [Theory]
    [InlineData("{}", "a partner entry's platform")]
    [InlineData("""{"platform":"wirl"}""", "needs its key")]
    public void A_bad_seed_entry_is_refused_with_its_reason(string entry, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Seed("""{"partners":[""" + entry + "]}"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Posts_and_invitations_go_only_where_the_player_belongs_and_are_stored()
    {
        // Only w-friend is tied to a game account. w-me is a friend of w-friend and shares g-1
        // with w-member, while w-stranger sits alone in g-2, so each kind of relation has one key
        // to test it.
        var friend = accounts.CreateGuest("friend-device");
        Seed($$"""
            {"partners":[{"platform":"wirl","key":"w-me","name":"나","device":"my-phone","friends":["w-friend"]},
                         {"platform":"wirl","key":"w-friend","name":"친구","gsn":{{friend.Gsn}}},
                         {"platform":"wirl","key":"w-member","name":"모임원"},
                         {"platform":"wirl","key":"w-stranger","name":"남"}],
             "partner_groups":[{"platform":"wirl","key":"g-1","name":"동창회","members":["w-me","w-member"]},
                               {"platform":"wirl","key":"g-2","name":"남의 모임","members":["w-stranger"]}]}
            """);
        var token = SignIn("my-phone");
        var groups = (JsonArray)Ask(PartnerApi.GroupsPath, new JsonObject { ["access_token"] = token })["value"]!;
        Assert.Equal("동창회", (string)Assert.Single(groups)!["name"]!);
        // The list leaves out the player, although w-me is a seeded member of g-1 as well.
        Assert.Equal(["모임원"], ((JsonArray)Ask(PartnerApi.GroupMembersPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-1" })["value"]!)
            .Select(m => (string)m!["name"]!));
        // A group the player is not in gives an empty list here and not a refusal, unlike a post
        // to it below.
        Assert.Empty((JsonArray)Ask(PartnerApi.GroupMembersPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-2" })["value"]!);

        // Four posts, one stored: the second goes to a foreign group, the third has a blank body,
        // and the fourth repeats the first text in the same group.
        Assert.Equal(0, Code(Ask(PartnerApi.PostPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-1", ["body"] = "같이 해요" })));
        Assert.Equal(PartnerApi.Refused, Result(Ask(PartnerApi.PostPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-2", ["body"] = "같이 해요" })));
        Assert.Equal(PartnerApi.Refused, Result(Ask(PartnerApi.PostPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-1", ["body"] = " " })));
        Assert.Equal(PartnerApi.Already, Result(Ask(PartnerApi.PostPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-1", ["body"] = "같이 해요" })));
        // Starts at 2 because the first post above already counts. The loop can fill the day
        // exactly to MaxPostsPerDay only if the refused and repeated posts used up none of it.
        for (var i = 2; i <= PartnerPlatforms.MaxPostsPerDay; i++)
            Assert.Equal(0, Code(Ask(PartnerApi.PostPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-1", ["body"] = "같이 해요 " + i })));
        // The text is new, so the refusal comes from the day's count and not from the repeat
        // check.
        Assert.Equal(PartnerApi.DayMax, Result(Ask(PartnerApi.PostPath, new JsonObject { ["access_token"] = token, ["group_key"] = "g-1", ["body"] = "한 번 더" })));
        Assert.Equal(1, Count("SELECT count(*) FROM partner_posts WHERE group_key = 'g-1' AND user_key = 'w-me' AND body = '같이 해요'"));

        foreach (var to in new[] { "w-friend", "w-member" })
            Assert.Equal(0, Code(Ask(PartnerApi.InvitePath, new JsonObject { ["access_token"] = token, ["to_key"] = to, ["message"] = "초대" })));
        // w-stranger is neither a friend nor in a shared group. The repeat to w-friend is refused
        // for another reason, and the count of 2 shows that neither attempt left a row.
        Assert.Equal(PartnerApi.Refused, Result(Ask(PartnerApi.InvitePath, new JsonObject { ["access_token"] = token, ["to_key"] = "w-stranger", ["message"] = "초대" })));
        Assert.Equal(PartnerApi.Already, Result(Ask(PartnerApi.InvitePath, new JsonObject { ["access_token"] = token, ["to_key"] = "w-friend", ["message"] = "초대" })));
        Assert.Equal(2, Count("SELECT count(*) FROM partner_invitations WHERE from_key = 'w-me'"));
    }

    [Fact]
    public void Game_invitations_go_once_to_each_friend_up_to_the_days_count_and_each_refill_invitation_pays_once()
    {
        var me = accounts.CreateGuest("pindu-phone");
        // One friend more than the day allows, so the last one is still uninvited when the count
        // runs out.
        var friends = Enumerable.Range(0, PartnerPlatforms.MaxInvitesPerDay + 1).Select(i => "p-" + i).ToArray();
        var keys = new JsonArray(friends.Select(f => (JsonNode)f).ToArray()).ToJsonString();
        Seed($$"""
            {"partners":[{"platform":"pindu","key":"p-me","device":"pindu-phone","gsn":{{me.Gsn}},"friends":{{keys}}}]}
            """);
        var token = SignIn("pindu-phone", "pindu");
        JsonObject Invite(string to, string kind) =>
            Ask(PartnerApi.InvitePath, new JsonObject { ["access_token"] = token, ["to_key"] = to, ["kind"] = kind, ["message"] = "초대" }, "pindu");
        long Remaining() => (long)Ask(PartnerApi.SessionPath, new JsonObject { ["device"] = "pindu-phone" }, "pindu")["value"]!["remaining_invite_count"]!;

        Assert.Equal(PartnerPlatforms.MaxInvitesPerDay, Remaining());
        // A refill invitation and a plain one share the once-per-friend rule, so the second is
        // Already. A fight to the same friend passes and leaves the count alone: after three calls
        // only one invitation is used.
        Assert.Equal(0, Code(Invite("p-0", "refill_invite")));
        Assert.Equal(PartnerApi.Already, Result(Invite("p-0", "invite")));
        Assert.Equal(0, Code(Invite("p-0", "fight")));
        Assert.Equal(PartnerPlatforms.MaxInvitesPerDay - 1, Remaining());
        // p-0 took the first place, so indexes 1 to MaxInvitesPerDay - 1 fill the rest of the day.
        for (var i = 1; i < PartnerPlatforms.MaxInvitesPerDay; i++) Assert.Equal(0, Code(Invite(friends[i], "invite")));
        // The last friend has not been invited yet, so the answer must be DayMax and not Already.
        Assert.Equal(PartnerApi.DayMax, Result(Invite(friends[^1], "invite")));
        Assert.Equal(0, Remaining());

        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        // One refill invitation was sent, so one claim succeeds and the next finds nothing left.
        // The plain invitations sent since then do not pay.
        Assert.True(PartnerPlatforms.ClaimRefillInvitation(c, me.Gsn));
        Assert.False(PartnerPlatforms.ClaimRefillInvitation(c, me.Gsn));
    }

    [Fact]
    public void The_sync_makes_partner_friends_who_play_game_friends_once()
    {
        // The seed gives w-me no gsn, so the game account made by this login must be found through
        // the shared device name. The last check looks for the new friend under me.Gsn.
        var me = api.Directory.GuestLogin("my-phone");
        var friend = accounts.CreateGuest("friend-device");
        Seed($$"""
            {"partners":[{"platform":"wirl","key":"w-me","device":"my-phone","friends":["w-friend","w-idle"]},
                         {"platform":"wirl","key":"w-friend","gsn":{{friend.Gsn}}},{"platform":"wirl","key":"w-idle"}]}
            """);
        var token = SignIn("my-phone");
        var friends = (JsonArray)Ask(PartnerApi.FriendsPath, new JsonObject { ["access_token"] = token })["value"]!;
        // The order follows the seeded friends list: w-friend has a gsn and plays, w-idle has
        // none. So the first sync adds one friend and the second finds nothing new.
        Assert.Equal([true, false], friends.Select(f => (bool)f!["plays"]!));
        Assert.Equal(1, (long)Ask(PartnerApi.SyncPath, new JsonObject { ["access_token"] = token })["value"]!["added"]!);
        Assert.Equal(0, (long)Ask(PartnerApi.SyncPath, new JsonObject { ["access_token"] = token })["value"]!["added"]!);
        Assert.Equal([friend.Gsn], api.Directory.Friends.Friends(me.Gsn).Select(f => f.Gsn));
    }

    [Fact]
    public void An_unknown_platform_or_token_is_refused()
    {
        Assert.Equal(400, Result(Ask(PartnerApi.SessionPath, new JsonObject { ["device"] = "x" }, "other")));
        Assert.Equal(PartnerApi.BadToken, Result(Ask(PartnerApi.GroupsPath, new JsonObject { ["access_token"] = "forged" })));
        // The token is genuine but was issued for pindu, while Ask sends the default wirl with it,
        // so a token holds only on its own platform.
        var pinduToken = SignIn("x", "pindu");
        Assert.Equal(PartnerApi.BadToken, Result(Ask(PartnerApi.GroupsPath, new JsonObject { ["access_token"] = pinduToken })));
    }
}
