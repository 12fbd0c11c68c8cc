/*
 * Runs a whole local server for each test and follows invitations through its two entrances:
 * portal requests for counts, shares and acceptance, and the web API for the refill that pays out.
 * The constructor seeds three invitations from me in different states, and the numbers expected in
 * the tests build on them. A share yields a code, another account accepts that code, and only then
 * does a refill for the sender find something to pay. Money is read back from the lobby, so a
 * payment is checked in the stored balance as well as in the answer.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Portal.Requests;
using Matgo.LocalServer.WebApi;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>
/// Invitations as the portal and the web API serve them: the counts and the received list of the
/// token's own account, shares recorded up to the day's limit, a shared link accepted by a new
/// account, and the invitation refill paid at the event's amount once for each accepted invitation
/// however often it is asked, never for a share nobody accepted.
/// </summary>
public sealed class InvitationTests : IDisposable
{
    // The invitation event's reward ("10만 냥").
    private const long RefillAmount = 100_000;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-invitations-").FullName;
    private readonly LocalServerHost host;
    private readonly GuestAccount me, joiner, other;

    public InvitationTests()
    {
        host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder });
        me = host.Accounts.CreateGuest("inviter");
        joiner = host.Accounts.CreateGuest("joiner");
        other = host.Accounts.CreateGuest("other");
        // The seed expects days as yyyyMMdd without separators; a dashed date is among the bad
        // seeds refused below.
        var yesterday = DateTime.Now.AddDays(-1).ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        // The first invitation was accepted by joiner yesterday and is unpaid, the second has no
        // day and nobody joined, the third is from yesterday and marked paid. Me's counts
        // therefore start at (1, 1): one accepted, and one for today, since an invitation without
        // a day counts as today's.
        host.Seed($$"""
            {"profiles":[{"gsn":{{me.Gsn}},"nickname":"초대왕"}],
             "invitations":[{"gsn":{{me.Gsn}},"joined":{{joiner.Gsn}},"day":"{{yesterday}}"},{"gsn":{{me.Gsn}}},{"gsn":{{me.Gsn}},"day":"{{yesterday}}","rewarded":true}]}
            """);
    }

    public void Dispose()
    {
        // The host stops first, because it works on the database; then the pooled connections let
        // go of the file so that the folder can be deleted.
        host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Sends the same paging parameters whatever the path, so a request that needs its own, like
    /// Accept, builds its envelope itself.
    /// </summary>
    private JsonObject Ask(string path, string method, GuestAccount? who = null)
    {
        var body = new JsonObject { ["path"] = path, ["method"] = method, ["params"] = "{\"start\":\"0\",\"size\":\"100\"}", ["require_access_token"] = true, ["access_token"] = (who ?? me).AccessToken };
        return (JsonObject)JsonNode.Parse(host.Portal!.Api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    private (long Incoming, long Today) Counts(GuestAccount? who = null)
    {
        var value = Ask("/contact/invitations/count", "GET", who)["value"]!;
        return ((long)value["incoming_cnt"]!, (long)value["today_cnt"]!);
    }

    /// <summary>
    /// Names the account by number instead of by token and goes through the gateway's web API, not
    /// the portal.
    /// </summary>
    private Task<byte[]?> Refill(long gsn, string type = "friend_invite") =>
        host.Gateway.WebApi.AnswerAsync(new WebApiRequest(gsn, 1, "user/use_refill", Encoding.UTF8.GetBytes("{\"free_refill_coupon_type\":\"" + type + "\"}")));

    [Fact]
    public void The_counts_and_the_received_list_are_the_asking_accounts_own()
    {
        Assert.Equal((1L, 1L), Counts());
        // Joiner's counts are zero although it accepted an invitation: incoming_cnt counts those
        // who joined through the asker, while the received list below shows who invited the asker.
        Assert.Equal((0L, 0L), Counts(joiner));
        var received = Ask("/contact/invitations/incoming/list", "GET", joiner)["value"]!;
        Assert.Equal(0, (int)received["result_code"]!);
        var row = Assert.Single(received["list"]!.AsArray())!;
        Assert.Equal(("초대왕", me.Gsn), ((string)row["nickname"]!, (long)row["member_id"]!));
        Assert.Empty(Ask("/contact/invitations/incoming/list", "GET", other)["value"]!["list"]!.AsArray());
    }

    [Fact]
    public void Shares_are_recorded_up_to_the_days_limit_each_with_its_own_code()
    {
        var codes = new HashSet<string>();
        // Runs one time fewer than the limit because the seeded invitation without a day already
        // counts for today: 1 + 19 = 20.
        for (var i = 1; i < Matgo.LocalServer.Portal.Friends.InvitationStore.DailyLimit; i++)
        {
            var answer = Ask(InvitationShare.Path, "POST");
            Assert.Equal(0L, (long)answer["response_code"]!);
            // Add returns false for a code already in the set, so a repeated code fails here.
            Assert.True(codes.Add((string)answer["value"]!["invite_code"]!));
        }
        Assert.Equal((1L, 20L), Counts());
        var refused = Ask(InvitationShare.Path, "POST");
        Assert.Equal((300L, InvitationShare.DayLimitCode), ((long)refused["response_code"]!, (string)refused["value"]!["result_code"]!));
        // The refused share leaves today's count at 20.
        Assert.Equal((1L, 20L), Counts());
        // A share names its method: any other is refused.
        Assert.NotEqual(0L, (long)Ask(InvitationShare.Path, "GET", other)["response_code"]!);
        Assert.Equal((0L, 0L), Counts(other));
    }

    private JsonObject Accept(string code, GuestAccount who)
    {
        var body = new JsonObject
        {
            ["path"] = InvitationAccept.Path, ["method"] = "POST", ["params"] = new JsonObject { ["invite_code"] = code }.ToJsonString(),
            ["require_access_token"] = true, ["access_token"] = who.AccessToken,
        };
        return (JsonObject)JsonNode.Parse(host.Portal!.Api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    /// <summary>
    /// Every call records a new share, so it raises the sender's count for today.
    /// </summary>
    private string ShareCode(GuestAccount? who = null) => (string)Ask(InvitationShare.Path, "POST", who)["value"]!["invite_code"]!;

    [Fact]
    public async Task The_invitation_refill_pays_the_events_amount_once_for_each_accepted_invitation_whatever_is_asked_at_once()
    {
        // Payments are measured against the starting balance, so the test does not depend on what
        // a new guest is given.
        var before = host.Gateway.Lobby.Load(me.Gsn).Money;
        // Of the three invitations one was accepted and is unpaid; one nobody accepted; one was seeded as paid.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => Refill(me.Gsn)));
        // A result of 1 means paid and 0 means there was nothing to pay. Six requests at once for
        // one payable invitation must give one 1 and five 0s; a check and a payment that were not
        // atomic could pay twice.
        var results = answers.Select(a => (int)JsonNode.Parse(a!)!["result"]!).ToList();
        Assert.Equal(1, results.Count(r => r == 1));
        Assert.Equal(5, results.Count(r => r == 0));
        var paid = answers.Select(a => JsonNode.Parse(a!)!).First(a => (int)a["result"]! == 1);
        Assert.Equal(RefillAmount, (long)paid["value"]!["use_free_refill_coupon"]!["recv_money"]!);
        Assert.Equal(before + RefillAmount, host.Gateway.Lobby.Load(me.Gsn).Money);

        // Another account's invitations pay it nothing; shares nobody accepted pay nothing, however many.
        Assert.Equal(0, (int)JsonNode.Parse((await Refill(other.Gsn))!)!["result"]!);
        var codes = Enumerable.Range(0, 5).Select(_ => ShareCode()).ToList();
        Assert.Equal(0, (int)JsonNode.Parse((await Refill(me.Gsn))!)!["result"]!);
        Assert.Equal(before + RefillAmount, host.Gateway.Lobby.Load(me.Gsn).Money);

        // A new account accepts one through its link: that one pays, once.
        var newcomer = host.Accounts.CreateGuest("newcomer");
        Assert.Equal(0L, (long)Accept(codes[2], newcomer)["response_code"]!);
        // Accepted goes from 1 to 2 with the newcomer. Today is the seeded invitation plus five
        // shares, 6 in all, and accepting adds nothing to it.
        Assert.Equal((2L, 6L), Counts());
        Assert.Equal(1, (int)JsonNode.Parse((await Refill(me.Gsn))!)!["result"]!);
        Assert.Equal(0, (int)JsonNode.Parse((await Refill(me.Gsn))!)!["result"]!);
        // Two accepted invitations have now been paid, 200,000 above the starting balance.
        Assert.Equal(before + 2 * RefillAmount, host.Gateway.Lobby.Load(me.Gsn).Money);
    }

    [Fact]
    public void A_link_is_accepted_once_by_a_new_account_that_accepted_none_before_and_not_by_its_sender()
    {
        // Two codes are needed: the first gets used up, and the second stays open so that refusing
        // it can only be due to the account that asks.
        var code = ShareCode();
        var second = ShareCode();
        var (newcomer, late) = (host.Accounts.CreateGuest("newcomer"), host.Accounts.CreateGuest("late"));
        string Refusal(string c, GuestAccount who) => (string)Accept(c, who)["value"]!["result_code"]!;
        // The failed attempts come first and must not spend anything: newcomer tries a wrong code
        // and can still accept the real one afterwards.
        Assert.Equal(InvitationAccept.OwnInvitation, Refusal(code, me));
        Assert.Equal(InvitationAccept.NoSuchCode, Refusal("nosuchcode", newcomer));
        Assert.Equal(0L, (long)Accept(code, newcomer)["response_code"]!);
        Assert.Equal(InvitationAccept.Taken, Refusal(code, late));
        // The seeded joiner accepted an invitation before.
        Assert.Equal(InvitationAccept.AcceptedBefore, Refusal(second, joiner));
        Assert.Equal(InvitationAccept.AcceptedBefore, Refusal(second, newcomer));
        // Accepted are joiner and newcomer, 2; today's are the seeded invitation and the two
        // shares, 3. None of the refusals changed either number.
        Assert.Equal((2L, 3L), Counts());
    }

    [Theory]
    [InlineData("""{"invitations":{"gsn":1}}""")]
    [InlineData("""{"invitations":[{"joined":2}]}""")]
    [InlineData("""{"invitations":[{"gsn":1,"day":"2026-12-01"}]}""")]
    [InlineData("""{"invitations":[{"gsn":1,"joined":1}]}""")]
    public void A_bad_seed_changes_nothing(string seed)
    {
        // The four seeds fail for an object in place of the array, a missing gsn, a dashed day,
        // and an account that joined through its own invitation.
        Assert.Throws<SeedException>(() => host.Seed(seed));
        Assert.Equal((1L, 1L), Counts());
    }
}
