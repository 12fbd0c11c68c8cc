/*
 * Checks scripted login answers, first on LoginScript objects alone and then through a running
 * gateway. A script keeps state: each Decide call takes the command sent with a login and a time
 * in milliseconds, and the verdict can depend on earlier calls, so a sequence has to run in order
 * on one instance. A null verdict leaves the login to go through, while a verdict with Accept set
 * also admits it but carries content for the client.
 */
using System.Text.Json;
using Matgo.LocalServer.Gateway;
using Matgo.Tests.LocalServer.Gateway;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Content;

public sealed class LoginScriptTests
{
    /// <summary>
    /// Clone detaches the element from its JsonDocument, which is not kept. The values go into the
    /// text unescaped, so they must not contain quotes or backslashes.
    /// </summary>
    private static JsonElement? Cmd(string type, string? password = null) =>
        JsonDocument.Parse(password == null ? $"{{\"type\":\"{type}\"}}" : $"{{\"type\":\"{type}\",\"password\":\"{password}\"}}").RootElement.Clone();

    private static int? Code(LoginVerdict? v) => v == null ? null : JsonDocument.Parse(v.Content).RootElement.GetProperty("error_code").GetInt32();

    /// <summary>
    /// With a limit of 2, the second wrong password gives 8 instead of 7, and so does each later
    /// one. With a resend limit of 1, the first resend gives 10 and the second 9, yet the right
    /// code still lets the login in. A code sent 181,000 ms after the first login gives 13, while
    /// one at 100,000 ms is accepted.
    /// </summary>
    public static TheoryData<string, string, int?[]> Sequences => new()
    {
        // script, logins ("-" plain, "pw:x", "sms:x", "resend", time in ms after "@"), expected codes (null lets in)
        { "password", "- pw:0000 pw:1234", new int?[] { 5, 7, null } },
        { "password", "- pw:1 pw:2 pw:3", new int?[] { 5, 7, 8, 8 } },
        { "sms", "- sms:0000 sms:4321", new int?[] { 6, 11, null } },
        { "sms", "- sms:1@181000", new int?[] { 6, 13 } },
        { "sms", "- resend resend sms:4321@100000", new int?[] { 6, 10, 9, null } },
        { "sms", "- sms:1 sms:2 sms:3", new int?[] { 6, 11, 12, 12 } },
        { "duplicate", "- - -", new int?[] { 1, 1, null } },
        { "error", "- -", new int?[] { 107, 107 } },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Scripts_answer_their_sequences(string kind, string logins, int?[] expected)
    {
        var script = kind switch
        {
            "password" => LoginScript.Password("1234", limit: 2),
            "sms" => LoginScript.Sms("4321", "01012345678", limit: 2, resendLimit: 1),
            "duplicate" => LoginScript.Duplicate(2),
            _ => LoginScript.Error(107),
        };
        var codes = new List<int?>();
        foreach (var login in logins.Split(' '))
        {
            // A login without an @ part runs at time 0, so only the marked ones move the script's
            // clock.
            var (what, at) = login.Contains('@') ? (login[..login.IndexOf('@')], long.Parse(login[(login.IndexOf('@') + 1)..])) : (login, 0L);
            JsonElement? command = what switch
            {
                "-" => null,
                "resend" => Cmd("resend_security_sms"),
                _ when what.StartsWith("pw:") => Cmd("security_pw", what[3..]),
                _ => Cmd("security_sms", what[4..]),
            };
            codes.Add(Code(script.Decide(command, false, at)));
        }
        Assert.Equal(expected, codes);
    }

    [Fact]
    public void A_police_caution_lets_the_login_in_with_its_date_and_the_sms_ask_names_the_phone()
    {
        // A caution admits the login but still returns a verdict, because the date has to reach
        // the client. A punishment has the same shape with Accept false.
        var caution = LoginScript.PoliceCaution("20261218").Decide(null, false, 0)!;
        Assert.True(caution.Accept);
        Assert.Equal("20261218", JsonDocument.Parse(caution.Content).RootElement.GetProperty("police_date").GetString());
        var punished = LoginScript.PolicePunished("P").Decide(null, false, 0)!;
        Assert.Equal(("P", false), (JsonDocument.Parse(punished.Content).RootElement.GetProperty("police_code").GetString(), punished.Accept));
        var sms = LoginScript.Sms("1", "01099998888").Decide(null, false, 0)!;
        Assert.Equal("01099998888", JsonDocument.Parse(sms.Content).RootElement.GetProperty("phone").GetString());
    }

    [Fact]
    public void The_gateway_answers_a_scripted_account_with_the_script_and_others_as_usual()
    {
        using var server = new ServerUnderTest();
        var scripted = server.Accounts.CreateGuest();
        var plain = server.Accounts.CreateGuest();
        server.Host.LoginScripts.Set(scripted.Gsn, LoginScript.Password("1234"));

        using var client = Kit.NewClient();
        Assert.True(client.Connect("127.0.0.1", server.Host.TcpPort));
        // Takes the first message after connecting, so that the next read is the login's answer.
        Kit.Next(client);
        client.Send(Kit.Login(scripted.AccessToken));
        var refused = Kit.NextMessage<AnsLogin>(client);
        Assert.NotEqual(ErrorCode.Success, refused.Result.Code);
        Assert.Equal(5, JsonDocument.Parse(refused.ContentResult!).RootElement.GetProperty("error_code").GetInt32());
        // The second login uses the same connection and token, so the refusal did not close it.
        // The password travels as a command inside the JSON that follows the ver2 prefix.
        client.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|" + JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["quiln_plus"] = scripted.AccessToken, ["asset_req_kick"] = "no", ["command"] = new Dictionary<string, string> { ["type"] = "security_pw", ["password"] = "1234" },
            }),
        });
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLogin>(client).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);

        // Scripts are set for one Gsn, so this account gets in at its first login.
        using var other = Kit.NewClient();
        Assert.True(other.Connect("127.0.0.1", server.Host.TcpPort));
        Kit.Next(other);
        other.Send(Kit.Login(plain.AccessToken));
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsLogin>(other).Result.Code);
    }
}
