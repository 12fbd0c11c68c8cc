/*
 * Takes a phone number through the contact paths of PortalApi: asking for a code, verifying it,
 * registering the number and agreeing to friend mapping. The helpers each send one step through
 * Ask, as the account me unless another is given, and those steps depend on each other in that
 * order. Time comes from the field now, which tests move forward to age a code. Dump reads the
 * phone tables directly to show what was or was not stored, and Seed puts accounts into states
 * such as an already known number or a fixed refusal.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Contacts;
using Matgo.LocalServer.Portal.Requests;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>
/// The phone paths as the SDK forwards them: a code lives 180 s and is kept only as a hash, a right live
/// code lets the number be registered, consent shows in the login and the friend list, a seeded 121 is
/// answered, and guessed, expired or forged steps are refused.
/// </summary>
public sealed class PhoneRequestTests : IDisposable
{
    private const string Number = "01012345678";
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-phone-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalApi api;
    private readonly GuestAccount me, other;
    /// <summary>
    /// The directory gets a lambda that reads this field at each call, so moving it in a test takes
    /// effect at once without any real waiting.
    /// </summary>
    private DateTime now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    public PhoneRequestTests()
    {
        accounts = new AccountStore(folder);
        api = new PortalApi(new PortalDirectory(accounts, () => now, profileCatalog: new Matgo.LocalServer.Portal.Profiles.ProfileCatalog([], [], () => "")));
        me = accounts.CreateGuest("me");
        other = accounts.CreateGuest("other");
    }

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Wraps a call the way the request path expects it: the parameters travel as a JSON string
    /// inside the outer body, not as a nested object, next to the inner path, the method and the
    /// access token of the calling account.
    /// </summary>
    private JsonObject Ask(string path, JsonObject parameters, string method = "POST", GuestAccount? who = null)
    {
        var body = new JsonObject
        {
            ["path"] = path, ["method"] = method, ["params"] = parameters.ToJsonString(), ["require_access_token"] = true,
            ["access_token"] = (who ?? me).AccessToken,
        };
        return (JsonObject)JsonNode.Parse(api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    /// <summary>The code the "phone" received: read off the answer's text message, as the SDK stand-in shows it.</summary>
    private string RequestCode(string number = Number, GuestAccount? who = null)
    {
        var answer = Ask(PhoneAuthCode.Path, new JsonObject { ["phone_number"] = number }, who: who);
        Assert.Equal(0, (int)answer["response_code"]!);
        Assert.True((bool)answer["value"]!);
        // Takes the six digits between square brackets in the message text. If the text does not
        // match, the group is empty and this returns an empty string, which the callers' checks
        // would then fail on.
        return Regex.Match((string)answer[PhoneAuthCode.SmsKey]!["text"]!, @"\[(\d{6})\]").Groups[1].Value;
    }

    /// <summary>
    /// Gives 1 for a right live code of this account and 0 otherwise; the refusals tested here are
    /// ordinary answers with a 0 value, not errors.
    /// </summary>
    private long Verify(string code, GuestAccount? who = null) =>
        (long)Ask(PhoneVerifyAuthCode.Path, new JsonObject { ["code"] = code, ["device_cd"] = "PC" }, who: who)["value"]!;

    private long Register(string number = Number, GuestAccount? who = null) =>
        (long)Ask(PhoneRegister.Path, new JsonObject { ["phone_number"] = number, ["device_cd"] = "ANDROID" }, who: who)["value"]!;

    private bool Mapping(GuestAccount? who = null) =>
        (bool)Ask(FriendMappingUpdate.Path, new JsonObject { ["use"] = "true" }, who: who)["value"]!;

    /// <summary>
    /// Makes a code that is surely wrong yet well formed: one higher, wrapped at a million and
    /// padded to six digits. So 000041 gives 000042, and 999999 gives 000000.
    /// </summary>
    private static string Other(string code) => ((int.Parse(code, System.Globalization.CultureInfo.InvariantCulture) + 1) % 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);

    private JsonObject Login() => (JsonObject)JsonNode.Parse(api.Handle(PortalApi.TokenLoginPath, new JsonObject { ["access_token"] = me.AccessToken }.ToJsonString()).Body)!["value"]!;

    private string FriendsAllCode() => (string)Ask("/apps/554/friendsAll", new JsonObject(), "GET")["value"]!["phone_auth_cd"]!;

    /// <summary>Every value stored in the phone tables.</summary>
    private List<string> Dump()
    {
        // Reads past the API on an unpooled connection and flattens both tables into one list of
        // strings, so one search covers all columns and an empty list means no row in either
        // table.
        using var c = new SqliteConnection("Data Source=" + accounts.DatabasePath + ";Pooling=False");
        c.Open();
        var values = new List<string>();
        foreach (var table in new[] { "phone_codes", "phone_consents" })
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT * FROM " + table;
            using var r = cmd.ExecuteReader();
            while (r.Read())
                for (int i = 0; i < r.FieldCount; i++) values.Add(Convert.ToString(r.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)!);
        }
        return values;
    }

    /// <summary>
    /// The commit makes the seeded entries visible to the API, which reads through other
    /// connections.
    /// </summary>
    private void Seed(string json)
    {
        using var c = Matgo.LocalServer.Storage.LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath }.ToString());
        using var tx = c.BeginTransaction();
        PhoneContacts.ApplySeed((JsonObject)JsonNode.Parse(json)!, c, tx);
        tx.Commit();
    }

    [Fact]
    public void A_right_live_code_registers_the_number_and_consent_reaches_login_and_friend_list()
    {
        Assert.False((bool)Login()["contact_require_phone_auth"]!);   // an account not seeded to be asked
        Seed($$"""{"phones":[{"gsn":{{me.Gsn}},"require_auth":true}]}""");
        Assert.True((bool)Login()["contact_require_phone_auth"]!);
        Assert.False((bool)Login()["contact_friend_mapping"]!);
        Assert.Equal("DEL", FriendsAllCode());

        var code = RequestCode();
        Assert.Matches(@"^\d{6}$", code);
        // The code and the number are looked for as stored values right after the request, while
        // the code is live and its row must exist.
        Assert.DoesNotContain(code, Dump());
        Assert.DoesNotContain(Number, Dump());

        Assert.Equal(0, Register());   // not verified yet
        Assert.False(Mapping());       // not registered yet
        Assert.Equal(1, Verify(code));
        // The verified code is bound to the number it was sent for. This failed attempt does not
        // use up the verification, since the right number registers next.
        Assert.Equal(0, Register("01099998888")); // another number than the one verified
        Assert.Equal(1, Register());
        // Registering alone does not change the friend list's answer; it turns to Y only after the
        // mapping consent that follows.
        Assert.Equal("DEL", FriendsAllCode());
        Assert.True(Mapping());

        Assert.False((bool)Login()["contact_require_phone_auth"]!);
        Assert.True((bool)Login()["contact_friend_mapping"]!);
        Assert.Equal("Y", FriendsAllCode());
        Assert.Equal((true, true), api.Directory.Phones.Consent(me.Gsn));
        // The other account went through none of the steps, so consent is kept per account.
        Assert.Equal((false, false), api.Directory.Phones.Consent(other.Gsn));
        // The registered number may be registered again without a code (a known number).
        Assert.Equal(1, Register());
    }

    [Fact]
    public void Guessed_expired_used_and_other_accounts_codes_are_refused()
    {
        var code = RequestCode();
        // The try by another account must neither succeed nor spoil the code, which its owner
        // still verifies three lines on, after two wrong tries of its own.
        Assert.Equal(0, Verify(code, other));       // another account's code
        Assert.Equal(0, Verify(Other(code)));
        Assert.Equal(0, Verify("12a456"));
        Assert.Equal(1, Verify(code));
        Assert.Equal(0, Verify(code));               // used once

        code = RequestCode();
        // Moves to exactly the lifetime, so the limit itself already counts as expired; the last
        // case below stops one second short and is accepted.
        now += PhoneContacts.CodeLifetime;
        Assert.Equal(0, Verify(code));               // expired at 180 s
        // The code verified earlier in this test was never followed by a registration, and it does
        // not help here either: after a new request and 180 s, a fresh verification is needed.
        Assert.Equal(0, Register());

        code = RequestCode();
        // Each guess is wrong but well formed. Once the allowance is spent even the right code is
        // refused, and only a new request, as in the next case, starts over.
        for (int i = 0; i < PhoneContacts.MaxGuesses; i++) Assert.Equal(0, Verify(Other(code)));
        Assert.Equal(0, Verify(code));               // too many guesses end the code
        Assert.Equal(0, Register());

        code = RequestCode();
        now += PhoneContacts.CodeLifetime - TimeSpan.FromSeconds(1);
        Assert.Equal(1, Verify(code));               // still live at 179 s
        Assert.Equal(1, Register());
    }

    [Fact]
    public void A_new_code_replaces_the_earlier_one()
    {
        var first = RequestCode();
        var second = RequestCode();
        // Codes may repeat by chance, and then the first is also the valid second one, so the
        // check is made only when they differ.
        if (first != second) Assert.Equal(0, Verify(first));
        Assert.Equal(1, Verify(second));
    }

    /// <summary>
    /// The lengths lie on both sides of the 11 digits used elsewhere, and the dashed form shows
    /// that separators are refused and not stripped.
    /// </summary>
    [Theory]
    [InlineData("010123456")]      // 9 digits
    [InlineData("010123456789")]   // 12 digits
    [InlineData("010-1234-5678")]
    [InlineData("")]
    public void Not_a_phone_number_gets_no_code(string number)
    {
        var answer = Ask(PhoneAuthCode.Path, new JsonObject { ["phone_number"] = number });
        Assert.False((bool)answer["value"]!);
        // Neither a text message nor a row appears, so the number is checked before a code is made
        // or stored.
        Assert.Null(answer[PhoneAuthCode.SmsKey]);
        Assert.Empty(Dump());
    }

    [Fact]
    public void The_phone_paths_take_posts_of_a_verified_account_only()
    {
        Assert.Equal(300, (int)Ask(PhoneAuthCode.Path, new JsonObject { ["phone_number"] = Number }, "GET")["response_code"]!);
        // Built by hand because Ask fills in a real account's token. The wrong method is answered
        // 300 and the forged token 120, and the empty dump shows that both stop before anything is
        // stored.
        var body = new JsonObject { ["path"] = PhoneAuthCode.Path, ["method"] = "POST", ["params"] = "{\"phone_number\":\"" + Number + "\"}", ["require_access_token"] = true, ["access_token"] = "forged" };
        Assert.Equal(120, (int)JsonNode.Parse(api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!["response_code"]!);
        Assert.Empty(Dump());
    }

    [Fact]
    public void A_seeded_result_code_answers_only_its_account_and_path()
    {
        // Three dollar signs are needed because the JSON holds two closing braces in a row, which
        // a raw string with two would take as the end of an interpolation.
        Seed($$$"""
            {"phones":[{"gsn":{{{me.Gsn}}},"scripts":{"/contact/phone/auth_code":121}},{"gsn":{{{other.Gsn}}},"phone_number":"01055556666","mapping":true}]}
            """);
        var answer = Ask(PhoneAuthCode.Path, new JsonObject { ["phone_number"] = Number });
        Assert.Equal(300, (int)answer["response_code"]!);
        Assert.Equal(121, (int)answer["value"]!["result_code"]!);
        // The script covers the auth_code path alone, so verifying gives the plain 0 for a code
        // that was never issued.
        Assert.Equal(0, Verify("123456"));             // the other paths answer as usual
        Assert.Matches(@"^\d{6}$", RequestCode(who: other));
        // The seeded known number registers without a code; another does not.
        Assert.Equal(1, Register("01055556666", other));
        Assert.Equal(0, Register(Number, other));
        // Both flags come from the seed, and the refused registration just before has not changed
        // them.
        Assert.Equal((true, true), api.Directory.Phones.Consent(other.Gsn));
    }
}
