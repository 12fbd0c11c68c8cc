/*
 * Runs the portal's random profile proposal and the login's profile-update flag against a
 * PortalApi built over an AccountStore in a temporary folder. Requests go in as JSON text through
 * Handle, by way of Ask or LoginSaysUpdate, and the tests read the parsed answer. Seeds are
 * applied to the profiles object the portal itself answers from, so they show in the next request.
 * xUnit builds a new instance for each test, so accounts and choices do not carry over.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Profiles;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>The random profile proposal and the login's profile-update flag, for the token's own account.</summary>
public sealed class ProfileRandomTests : IDisposable
{
    private const string Random = "/members/profile/random";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-random-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalApi api;
    private readonly GuestAccount me;

    public ProfileRandomTests()
    {
        accounts = new AccountStore(folder);
        var catalog = new ProfileCatalog([], ["a.png", "b.png"], () => "http://127.0.0.1:1/images");
        api = new PortalApi(new PortalDirectory(accounts, profileCatalog: catalog));
        me = accounts.CreateGuest("me");
    }

    public void Dispose()
    {
        // Pooled SQLite connections can keep the database file open, which on Windows stops the
        // folder from being deleted, so the pools are cleared first. A failed delete only leaves a
        // temporary folder behind.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The parameters travel as a string that itself holds JSON, not as a nested object. Without a
    /// token argument the request is made as "me".
    /// </summary>
    private JsonObject Ask(string path, string method, string parameters = "{}", string? token = null)
    {
        var body = new JsonObject { ["path"] = path, ["method"] = method, ["params"] = parameters, ["require_access_token"] = true, ["access_token"] = token ?? me.AccessToken };
        return (JsonObject)JsonNode.Parse(api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    private bool LoginSaysUpdate() =>
        (bool)JsonNode.Parse(api.Handle(PortalApi.TokenLoginPath, new JsonObject { ["access_token"] = me.AccessToken }.ToJsonString()).Body)!["value"]!["require_profile_update"]!;

    [Fact]
    public void A_generated_profile_gets_a_free_word_list_nickname_and_a_listed_picture_both_of_which_the_portal_then_accepts()
    {
        // The taken nickname has the same shape as a generated one, so the proposal could hit on
        // it and has to pass over it.
        ProfileSeed.Apply(api.Directory.Profiles, "{\"profiles\":[{\"gsn\":" + accounts.CreateGuest("other").Gsn + ",\"nickname\":\"행복한호랑이10\"}]}");
        // One draw would prove little about a random choice, so it is repeated. The flags staying
        // "Y" also shows that asking does not choose anything for the account.
        for (int i = 0; i < 30; i++)
        {
            var value = Ask(Random, "GET")["value"]!;
            Assert.Equal(("Y", "Y"), ((string)value["random_nickname_yn"]!, (string)value["random_profile_img_yn"]!));
            var nickname = (string)value["nickname"]!;
            Assert.Matches(new Regex("^[가-힣]{4,6}[1-9][0-9]$"), nickname);
            Assert.NotEqual("행복한호랑이10", nickname);
            Assert.Contains((string)value["profile_img_url"]!, new[] { "http://127.0.0.1:1/images/a.png", "http://127.0.0.1:1/images/b.png" });
        }
        var proposal = Ask(Random, "GET")["value"]!;
        Assert.Equal(0, (long)Ask("/members/profile/nickname/update", "POST", new JsonObject { ["nickname"] = (string)proposal["nickname"]! }.ToJsonString())["response_code"]!);
        Assert.Equal(0, (long)Ask("/members/profile/img/url", "POST", new JsonObject { ["url"] = (string)proposal["profile_img_url"]! }.ToJsonString())["response_code"]!);

        var after = Ask(Random, "GET")["value"]!.AsObject();
        Assert.Equal(("N", "N"), ((string)after["random_nickname_yn"]!, (string)after["random_profile_img_yn"]!));
        Assert.False(after.ContainsKey("nickname") || after.ContainsKey("profile_img_url"));
    }

    [Fact]
    public void The_proposal_needs_a_verified_token()
    {
        var answer = Ask(Random, "GET", token: "forged");
        Assert.Equal(120, (long)answer["response_code"]!);
    }

    [Fact]
    public void Only_a_seeded_account_is_told_to_update_and_only_while_a_part_is_still_generated()
    {
        Assert.False(LoginSaysUpdate());
        ProfileSeed.Apply(api.Directory.Profiles, "{\"profiles\":[{\"gsn\":" + me.Gsn + ",\"require_profile_update\":true}]}");
        Assert.True(LoginSaysUpdate());
        // The nickname is now chosen but the picture is still generated, so the flag has to stay
        // up until the second update.
        Ask("/members/profile/nickname/update", "POST", "{\"nickname\":\"고스톱왕\"}");
        Assert.True(LoginSaysUpdate());
        Ask("/members/profile/img/url", "POST", "{\"url\":\"http://127.0.0.1:1/images/b.png\"}");
        Assert.False(LoginSaysUpdate());
    }
}
