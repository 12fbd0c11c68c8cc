/*
 * Covers the portal from its API up to the HTTP server in front of it: launch tokens, guest
 * logins, conversion to a member, withdrawal, form parsing, served pages and login limits. Most
 * tests call PortalApi.Handle directly and read the JSON through Parse; two start PortalHttpServer
 * over the same account store. Launch issues a usn and wmrx pair, which Verify then redeems. Time
 * is a variable moved by the test, and the limiter tests run a second, millisecond clock beside
 * it, so no result depends on how fast the machine is.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

public sealed class PortalHostTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-host-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    /// <summary>
    /// Read through a lambda at each call, so Expired can age a launch token by moving this field.
    /// </summary>
    private DateTime now = new(2026, 12, 18, 13, 0, 0, DateTimeKind.Utc);
    private readonly PortalApi api;

    public PortalHostTests()
    {
        accounts = new AccountStore(folder);
        api = new PortalApi(new PortalDirectory(accounts, () => now));
    }

    public void Dispose()
    {
        // Open pooled connections can hold the database file, so they are closed before the folder
        // is deleted.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static JsonObject Parse(PortalAnswer a) => (JsonObject)JsonNode.Parse(a.Body)!;

    /// <summary>
    /// Asks for a launch token for a device. Different devices get different accounts, so a second
    /// name gives a pair that is valid in itself but belongs to somebody else.
    /// </summary>
    private (string Usn, string Wmrx) Launch(string device = "dev-1")
    {
        var value = Parse(api.Handle(PortalApi.LaunchIssuePath, "{\"udid\":\"" + device + "\"}"))["value"]!;
        return ((string)value["usn"]!, (string)value["wmrx"]!);
    }

    /// <summary>
    /// Sends the three values as form fields with an empty body, which is how the verify path takes
    /// them, and returns the inner wmrx_info, where the outcome is in code.
    /// </summary>
    private JsonObject Verify(string ssn, string usn, string wmrx) =>
        (JsonObject)Parse(api.Handle(PortalApi.VerifyPath, "", new Dictionary<string, string> { ["ssn"] = ssn, ["usn"] = usn, ["wmrx"] = wmrx }))["value"]!["wmrx_info"]!;

    public enum Case { Valid, WrongToken, NoToken, OtherAccount, OtherService, Expired, Reused, BadUsn }

    /// <summary>
    /// 1 means accepted. A usn with no token issued, an expired token, a used one and a usn that is
    /// not a number all give -1; the other three codes tell a wrong token, another account's token
    /// and another service apart.
    /// </summary>
    [Theory]
    [InlineData(Case.Valid, 1)]
    [InlineData(Case.WrongToken, -2)]
    [InlineData(Case.NoToken, -1)]
    [InlineData(Case.OtherAccount, -3)]
    [InlineData(Case.OtherService, -4)]
    [InlineData(Case.Expired, -1)]
    [InlineData(Case.Reused, -1)]
    [InlineData(Case.BadUsn, -1)]
    public void Launch_token_verification_codes(Case c, int code)
    {
        // Both pairs are issued before any case runs: the usn of the first with the wmrx of the
        // second makes the OtherAccount case, and the two usn values are compared at the end.
        var (usn, wmrx) = Launch();
        var (otherUsn, otherWmrx) = Launch("dev-2");
        JsonObject info = c switch
        {
            Case.Valid => Verify("575", usn, wmrx),
            Case.WrongToken => Verify("575", usn, "not-the-token"),
            Case.NoToken => Verify("575", "999999", "x"),
            Case.OtherAccount => Verify("575", usn, otherWmrx),
            Case.OtherService => Verify("154", usn, wmrx),
            Case.Expired => Expired(usn, wmrx),
            Case.Reused => Reused(usn, wmrx),
            _ => Verify("575", "12; DROP TABLE accounts", wmrx),
        };
        Assert.Equal(code, (int)info["code"]!);
        if (code == 1)
        {
            // A successful check hands out an access token, and that token must lead back to the
            // account whose usn was sent. A refusal carries no data at all.
            var token = (string)info["data"]![0]!["access_token"]!;
            Assert.Equal(long.Parse(usn), accounts.Authenticate(token)?.Usn);
        }
        else
        {
            Assert.Null(info["data"]);
        }
        Assert.NotEqual(usn, otherUsn);
    }

    private JsonObject Expired(string usn, string wmrx)
    {
        // One second past the lifetime. This moves the shared clock, so it must come after the
        // token was issued.
        now += PortalDirectory.LaunchTokenLifetime + TimeSpan.FromSeconds(1);
        return Verify("575", usn, wmrx);
    }

    private JsonObject Reused(string usn, string wmrx)
    {
        // The first use has to succeed, or the -1 of the second would prove nothing about reuse.
        Assert.Equal(1, (int)Verify("575", usn, wmrx)["code"]!);
        return Verify("575", usn, wmrx);
    }

    [Fact]
    public void A_device_keeps_its_guest_account_and_only_issued_tokens_log_in()
    {
        var first = Parse(api.Handle(PortalApi.LoginPath, "{\"udid\":\"dev-9\"}"))["value"]!;
        // A new API and directory over the same store, so the account can only be recognised from
        // what was stored and not from memory. Each login still gives a token of its own.
        var again = Parse(new PortalApi(new PortalDirectory(accounts)).Handle(PortalApi.LoginPath, "{\"udid\":\"dev-9\"}"))["value"]!;
        Assert.Equal((long)first["member"]!["member_id"]!, (long)again["member"]!["member_id"]!);
        Assert.NotEqual((string)first["access_token"]!, (string)again["access_token"]!);

        var byToken = Parse(api.Handle(PortalApi.TokenLoginPath, "{\"access_token\":\"" + (string)again["access_token"]! + "\"}"));
        Assert.Equal(0, (int)byToken["response_code"]!);
        Assert.Equal(120, (int)Parse(api.Handle(PortalApi.TokenLoginPath, "{\"access_token\":\"forged\"}"))["response_code"]!);
        // The general request path checks the token when require_access_token is set, and gives
        // the same 120 as the token login.
        Assert.Equal(120, (int)Parse(api.Handle(PortalApi.RequestPath, "{\"path\":\"/referrer/code\",\"require_access_token\":true,\"access_token\":\"forged\"}"))["response_code"]!);
    }

    [Fact]
    public void A_guest_converts_only_itself_once_and_its_next_login_is_the_same_account_as_a_member()
    {
        var login = Parse(api.Handle(PortalApi.LoginPath, "{\"udid\":\"dev-m\"}"))["value"]!;
        var token = (string)login["access_token"]!;
        var gsn = (long)login["member"]!["member_id"]!;
        Assert.Equal(("Y", false), ((string)login["member"]!["anonymous_yn"]!, (bool)login["changed_register"]!));
        Assert.Equal(120, (int)Parse(api.Handle(PortalApi.MergePath, "{\"access_token\":\"forged\"}"))["response_code"]!);
        // The forged attempt must not have converted the account: it still has no member id.
        Assert.Null(accounts.MemberId(gsn));

        var merged = Parse(api.Handle(PortalApi.MergePath, "{\"access_token\":\"" + token + "\"}"));
        Assert.Equal(0, (int)merged["response_code"]!);
        Assert.Equal(("N", "quiln"), ((string)merged["value"]!["member"]!["anonymous_yn"]!, (string)merged["value"]!["member"]!["reg_path"]!));
        // The same token is still valid, or the answer would be 120; 300 says that the account is
        // already a member.
        Assert.Equal(300, (int)Parse(api.Handle(PortalApi.MergePath, "{\"access_token\":\"" + token + "\"}"))["response_code"]!);

        // The first login after says the conversion is fresh; later ones do not.
        var next = Parse(api.Handle(PortalApi.LoginPath, "{\"udid\":\"dev-m\"}"))["value"]!;
        // The member_id is unchanged, so conversion keeps the account and only turns anonymous_yn
        // from Y to N.
        Assert.Equal((gsn, "N", true), ((long)next["member"]!["member_id"]!, (string)next["member"]!["anonymous_yn"]!, (bool)next["changed_register"]!));
        var later = Parse(api.Handle(PortalApi.LoginPath, "{\"udid\":\"dev-m\"}"))["value"]!;
        Assert.False((bool)later["changed_register"]!);
    }

    [Fact]
    public void A_withdrawn_account_refuses_its_tokens_and_its_device_starts_a_new_account()
    {
        var login = Parse(api.Handle(PortalApi.LoginPath, "{\"udid\":\"dev-w\"}"))["value"]!;
        var token = (string)login["access_token"]!;
        var gsn = (long)login["member"]!["member_id"]!;
        // A forged token is refused first, and the account must still be in place before the real
        // withdrawal.
        Assert.Equal(120, (int)Parse(api.Handle(PortalApi.UnregisterPath, "{\"access_token\":\"forged\"}"))["response_code"]!);
        Assert.False(accounts.IsWithdrawn(gsn));

        Assert.Equal(0, (int)Parse(api.Handle(PortalApi.UnregisterPath, "{\"access_token\":\"" + token + "\"}"))["response_code"]!);
        Assert.True(accounts.IsWithdrawn(gsn));
        // Withdrawal closes both ways in: the old token no longer authenticates, and no new one
        // can be issued for the account.
        Assert.Null(accounts.Authenticate(token));
        Assert.Null(accounts.IssueToken(gsn));
        Assert.Equal(120, (int)Parse(api.Handle(PortalApi.TokenLoginPath, "{\"access_token\":\"" + token + "\"}"))["response_code"]!);
        var again = Parse(api.Handle(PortalApi.LoginPath, "{\"udid\":\"dev-w\"}"))["value"]!;
        // The device is no longer tied to the withdrawn account, so the same udid gets another
        // member_id.
        Assert.NotEqual(gsn, (long)again["member"]!["member_id"]!);
    }

    /// <summary>
    /// Bodies that are not an object, have an empty udid or do not parse give 400, and an unknown
    /// outer path 404. An unknown inner path is still HTTP 200, with the failure told only by a
    /// response_code other than 0.
    /// </summary>
    [Theory]
    [InlineData(PortalApi.LoginPath, "[1,2]", 400)]
    [InlineData(PortalApi.LoginPath, "{\"udid\":\"\"}", 400)]
    [InlineData(PortalApi.LoginPath, "{broken", 400)]
    [InlineData("/nowhere", "{}", 404)]
    [InlineData(PortalApi.RequestPath, "{\"path\":\"/unknown\"}", 200)]
    public void Bad_requests_get_clear_failures(string path, string body, int status)
    {
        var answer = api.Handle(path, body);
        Assert.Equal(status, answer.Status);
        Assert.NotEqual(0, (int)Parse(answer)["response_code"]!);
    }

    [Fact]
    public async Task Over_http_on_loopback()
    {
        using var server = PortalHttpServer.StartFor(accounts);
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };

        var login = await http.PostAsync("/portal/login", new StringContent("{\"udid\":\"h\"}", Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        Assert.Equal(0, (int)JsonNode.Parse(await login.Content.ReadAsStringAsync())!["response_code"]!);

        // Sent without a JSON content type, so the server must read the body as JSON whatever its
        // label says. The pair is then redeemed through a real form post.
        var issue = JsonNode.Parse(await (await http.PostAsync("/launcher/issue", new StringContent("{\"udid\":\"h\"}"))).Content.ReadAsStringAsync())!["value"]!;
        var form = new FormUrlEncodedContent(new Dictionary<string, string> { ["ssn"] = "575", ["usn"] = (string)issue["usn"]!, ["wmrx"] = (string)issue["wmrx"]! });
        var verify = JsonNode.Parse(await (await http.PostAsync(PortalApi.VerifyPath, form)).Content.ReadAsStringAsync())!;
        Assert.Equal(1, (int)verify["value"]!["wmrx_info"]!["code"]!);

        // The login path takes posts only; a GET is refused by its method.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.GetAsync("/portal/login")).StatusCode);
        // One byte above the limit, since each x is one byte in UTF-8; this is the smallest body
        // that must be turned away.
        var huge = new StringContent(new string('x', PortalHttpServer.MaxBodyBytes + 1));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await http.PostAsync("/portal/login", huge)).StatusCode);
    }

    [Theory]
    [InlineData(PortalPages.GamePath + "?ssn=154", "맞고")]
    [InlineData(PortalPages.CampaignPath + "?i_id=me%2Bx%40test.kr&from=qnsdk", "계정 보호")]
    [InlineData(PortalPages.CustomerCenterPath, "고객센터")]
    public async Task The_pages_the_game_opens_in_a_browser_are_served(string address, string title)
    {
        using var server = PortalHttpServer.StartFor(accounts);
        using var http = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
        var page = await http.GetAsync(address);
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        Assert.Contains("<title>" + title + "</title>", await page.Content.ReadAsStringAsync());
    }

    [Fact]
    public void Form_fields_are_decoded_and_the_last_repeat_wins()
    {
        var f = PortalHttpServer.ParseForm("ssn=575&usn=1&usn=2&wmrx=a%2Bb%3D&flag");
        // usn appears twice and keeps 2; a%2Bb%3D decodes to a+b=; flag has no equals sign and
        // still gets an entry, with an empty value.
        Assert.Equal(("2", "a+b=", ""), (f["usn"], f["wmrx"], f["flag"]));
    }

    [Fact]
    public void A_burst_of_guest_logins_is_refused_past_the_rates_and_the_database_stays_small()
    {
        // The limiter's own clock. It stands still during both bursts, so all the logins fall into
        // one second, however long the loops really take.
        long ms = 0;
        var limited = new PortalApi(new PortalDirectory(accounts, () => now, new GuestLoginLimiter(() => ms, perDevicePerSecond: 5, newAccountsPerSecond: 10)));
        string Login(string device) => limited.Handle(PortalApi.LoginPath, "{\"udid\":\"" + device + "\"}").Body;
        bool Refused(string body) => (int)JsonNode.Parse(body)!["response_code"]! == 300;

        // One device: five logins a second, then the system's "try again later" failure.
        var same = Enumerable.Range(0, 50).Select(_ => Login("dev-burst")).ToList();
        // Of 50 logins the first 5 pass, which is perDevicePerSecond; the last of them is
        // therefore a refusal whose message can be checked.
        Assert.Equal(5, same.Count(b => !Refused(b)));
        var refusal = (JsonObject)JsonNode.Parse(same[^1])!["value"]!;
        Assert.Equal("잠시 후 다시 시도해 주세요.", (string)refusal["error_message"]!);
        Assert.Equal(PortalApi.TooOftenResultCode, (int)refusal["result_code"]!);

        // Many devices: ten new accounts a second in all, the burst device's among them.
        // Measured with the log written into the file, as after the burst, so only the burst's rows count.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        long size = new FileInfo(accounts.DatabasePath).Length;
        var fresh = Enumerable.Range(0, 600).Select(i => Login("dev-" + i)).ToList();
        // newAccountsPerSecond is 10 and dev-burst took one place, which leaves 9 of these 600.
        Assert.Equal(9, fresh.Count(b => !Refused(b)));
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The 591 refused logins must leave next to nothing behind. The pools are closed again
        // first, so that both sizes are taken in the same state.
        Assert.True(new FileInfo(accounts.DatabasePath).Length - size < 100_000, $"{size} -> {new FileInfo(accounts.DatabasePath).Length}");

        // The next second lets the device in again, with its own account.
        ms += 1000;
        var again = JsonNode.Parse(Login("dev-burst"))!["value"]!["member"]!["member_id"]!.GetValue<long>();
        // The id is compared with that of the burst's first login, so the refusals neither
        // replaced nor doubled the account.
        Assert.Equal(JsonNode.Parse(same[0])!["value"]!["member"]!["member_id"]!.GetValue<long>(), again);
    }

    [Fact]
    public void New_guest_accounts_past_the_day_bound_are_refused_with_their_own_message_while_known_devices_log_in()
    {
        var clock = now;
        // A store of its own in a subfolder, sharing its clock with the directory below, because
        // the age of an account decides whether it still counts for the day.
        var store = new AccountStore(Path.Combine(folder, "day"), () => clock);
        long ms = 0;
        var limited = new PortalApi(new PortalDirectory(store, () => clock, new GuestLoginLimiter(() => ms, newAccountsPerDay: 3)));
        JsonObject Login(string device)
        {
            // Without this step the logins would share one second, and the per-second rates could
            // refuse them first.
            ms += 1000; // each in a second of its own: only the day's bound is met
            return Parse(limited.Handle(PortalApi.LoginPath, "{\"udid\":\"" + device + "\"}"));
        }
        int Code(JsonObject answer) => (int)answer["response_code"]!;

        Assert.Equal(0, Code(Login("a")));
        clock = clock.AddHours(12);
        Assert.All(new[] { "b", "c" }, d => Assert.Equal(0, Code(Login(d))));
        // The day is a sliding 24 hours and not a calendar day. The first account is made at 13:00
        // UTC and the next two at 01:00 the day after; a count restarted at midnight would hold
        // two and let this one in, but all three still count.
        var refused = Login("d");
        Assert.Equal(300, Code(refused));
        Assert.Equal(PortalApi.DayFullResultCode, (int)refused["value"]!["result_code"]!);
        Assert.Equal("오늘은 더 이상 새 계정을 만들 수 없습니다. 내일 다시 시도해 주세요.", (string)refused["value"]!["error_message"]!);
        // A known device makes no new account, so the full day does not stop it.
        Assert.Equal(0, Code(Login("a")));

        // A day after the first of them, room for one again.
        clock = clock.AddHours(12).AddSeconds(1);
        // At 24 hours and one second the first account no longer counts, but the two made at 12
        // hours do. So d takes the third place and e is refused again.
        Assert.Equal(0, Code(Login("d")));
        Assert.Equal(300, Code(Login("e")));
    }
}
