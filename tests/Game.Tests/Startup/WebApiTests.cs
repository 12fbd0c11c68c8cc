/*
 * Checks the web requests that travel through the platform client: addresses, serials, bodies,
 * routing of answers, the loading overlay and the calls built on top. A test connects first,
 * unless refusal is the point, then sends through a QRVHandle and reads the result from the fake
 * client's sent list. AnswerWeb only queues a reply; the receiver runs when Frames pumps it.
 * Answers are matched by the full address with its "#serial" ending, so replies normally reuse the
 * URL that was sent.
 */
using System.Text;
using Matgo.Core;
using Matgo.Game;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Startup;

[Collection(StartupCollection.Name)]
public sealed class WebApiTests : StartupTest
{
    /// <summary>
    /// Filtering by type keeps other requests sent through the client from shifting the indexes.
    /// The array is a snapshot, so read it again after sending more.
    /// </summary>
    private ReqQuilnBusinessContents[] WebSent => Client.Sent.OfType<ReqQuilnBusinessContents>().ToArray();

    private void AnswerWeb(string url, string body) =>
        Client.Answer(new AnsQuilnBusinessContents { URL = url, BusinessContentsMessage = Encoding.UTF8.GetBytes(body) });

    [Fact]
    public void An_intro_request_goes_out_with_serial_0_and_the_added_parameters()
    {
        Connect();
        var param = new JsonDictionary { ["gsn"] = 5L };
        Handle.ReqBusinessContentsJson("intro", param, (_, _) => { });
        Handle.ReqBusinessContentsJson("user/hash", null, (_, _) => { }, isNAPI: true);

        var sent = WebSent;
        Assert.Equal(Domain + "/api/xvkr/intro#0", sent[0].URL);
        // The serial is shared by both kinds of address: the second request gets 1 although it
        // goes to /napi.
        Assert.Equal(Domain + "/napi/xvkr/user/hash#1", sent[1].URL);
        var body = Json.Deserialize(Encoding.UTF8.GetString(sent[0].BusineesContentsMessage.RealValue!))!;
        Assert.Equal(5, body.GetLong("gsn"));
        Assert.Equal("q", body.GetString("store_type"));
        Assert.Equal($"{QTL_Environment.InfoVersionMajor}.{QTL_Environment.InfoVersionMinor}", body.GetString("app_ver"));
        Assert.False(body.HasKey("pindu_user_id"));
        var noParam = Json.Deserialize(Encoding.UTF8.GetString(sent[1].BusineesContentsMessage.RealValue!))!;
        // Without parameters a body is still sent, holding just the two common fields in this
        // order.
        Assert.Equal(["store_type", "app_ver"], noParam.Keys.Cast<string>());
    }

    [Fact]
    public void The_partner_edition_adds_its_user_ids()
    {
        Edition(eSTORE_TYPE.GOOGLE_PINDU, BuildEnvProfile.Android);
        PinduHandle.userInfo = new LoginResponse { id = 42, serviceUserId = "svc" };
        try
        {
            Connect();
            Handle.ReqBusinessContentsJson("intro", null, (_, _) => { });
            var body = Json.Deserialize(Encoding.UTF8.GetString(WebSent[0].BusineesContentsMessage.RealValue!))!;
            Assert.Equal("gp", body.GetString("store_type"));
            Assert.Equal(42, body.GetLong("pindu_user_id"));
            Assert.Equal("svc", body.GetString("pindu_service_id"));
        }
        finally
        {
            // The login data is static, so it is replaced with an empty one even if an assert
            // fails.
            PinduHandle.userInfo = new LoginResponse();
        }
    }

    [Fact]
    public void Two_requests_in_one_frame_each_get_their_own_answer_one_frame_apart()
    {
        Connect();
        var got = new List<string>();
        var a = new QRVHandle();
        var b = new QRVHandle();
        a.ReqBusinessContentsJson("lobby", null, (url, json) => got.Add("a " + url + " " + json));
        b.ReqBusinessContentsJson("lobby", null, (url, json) => got.Add("b " + url + " " + json));
        var sent = WebSent;

        // Answered in reverse to show that the address, not the order of sending, picks the
        // receiver. The third reply repeats an address whose receiver the second has already used
        // up, so it must reach nobody.
        AnswerWeb(sent[1].URL!, "{\"n\":2}");
        AnswerWeb(sent[0].URL!, "{\"n\":1}");
        AnswerWeb(sent[0].URL!, "{\"late\":1}");
        Frames(1);
        // One frame delivers one answer, although three are queued. The receiver sees the address
        // without the domain but with the serial.
        Assert.Equal(["b /api/xvkr/lobby#1 {\"n\":2}"], got);
        Frames(2);
        Assert.Equal(["b /api/xvkr/lobby#1 {\"n\":2}", "a /api/xvkr/lobby#0 {\"n\":1}"], got);
        Assert.Equal(0, Manager.OutstandingWebRequests);
        Assert.Equal(0, Loading_0.CallerCount);
    }

    [Fact]
    public void The_serial_wraps_after_99999_and_a_reused_address_replaces_the_old_receiver()
    {
        Connect();
        var got = new List<string>();
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => got.Add("old"));
        // Jumps to the last serial: the lobby request takes 99999, the next one wraps to 0 and the
        // counter then stands at 1. That second intro request has the same address as the first,
        // so "old" is replaced and never called.
        QRVManager.hash = 99999;
        Handle.ReqBusinessContentsJson("lobby", null, (_, _) => got.Add("99999"));
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => got.Add("new"));
        Assert.Equal(["#0", "#99999", "#0"], WebSent.Select(r => r.URL![r.URL!.IndexOf('#')..]));
        Assert.Equal(1, QRVManager.hash);

        AnswerWeb(Domain + "/api/xvkr/intro#0", "");
        AnswerWeb(Domain + "/api/xvkr/lobby#99999", "");
        Frames(2);
        Assert.Equal(["new", "99999"], got);
    }

    [Fact]
    public void A_reset_does_not_restart_the_serial()
    {
        Connect();
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => { });
        Manager.ResetQRV();
        Connect();
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => { });
        // Had the serial restarted at 0, an answer left over from before the reset would match the
        // new request's address.
        Assert.EndsWith("#1", WebSent[^1].URL);
    }

    [Fact]
    public void Not_connected_the_request_is_refused_with_nothing_held()
    {
        // No Connect here, so the manager returns false. The serial must stay at 0 as well: a
        // refused request uses up no number.
        Assert.False(Manager.ReqBusinessContents("intro", null, (_, _) => { }, Handle, true, false));
        Assert.Empty(Client.Sent);
        Assert.Equal(0, Handle.HeldCount);
        Assert.Equal(0, Loading_0.CallerCount);
        Assert.Equal(0, QRVManager.hash);
    }

    [Fact]
    public void An_empty_body_reaches_the_receiver_as_an_empty_text_and_an_unknown_address_is_dropped()
    {
        Connect();
        // Starts as null, so the empty text at the end proves that the receiver ran and was not
        // handed null.
        string? body = null;
        Handle.ReqBusinessContentsJson("intro", null, (_, json) => body = json);
        AnswerWeb(Domain + "/api/xvkr/other#5", "{}");
        // No message is set on this answer, which is how a reply without a body arrives.
        Client.Answer(new AnsQuilnBusinessContents { URL = WebSent[0].URL });
        Frames(2);
        Assert.Equal("", body);
    }

    [Fact]
    public void The_overlay_shows_while_waiting_only_when_asked()
    {
        Connect();
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => { }, showLoading: false);
        // A silent request still counts as a waiting caller; it just doesn't switch the overlay
        // on. The next one, with the default setting, does.
        Assert.Equal(1, Loading_0.CallerCount);
        Assert.False(Loading_0.LoadingEnable);
        Handle.ReqBusinessContentsJson("lobby", null, (_, _) => { });
        Assert.True(Loading_0.LoadingEnable);
    }

    [Fact]
    public async Task An_awaitable_request_completes_with_the_answer_on_the_pumping_thread()
    {
        Connect();
        var task = Handle.ReqBusinessContentsJsonTask("intro", null);
        var continuedOn = -1;
        // Running synchronously puts the continuation on the thread that completes the task, so
        // the recorded id shows where completion happened. It stays -1 if the continuation has not
        // run.
        _ = task.ContinueWith(_ => continuedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        AnswerWeb(WebSent[0].URL!, "{\"result\":1}");
        Frames(1);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(Environment.CurrentManagedThreadId, continuedOn);
        // The task is already complete, so this await returns at once; the comparison covers
        // address and body together.
        Assert.Equal(new QRVBuisinessContentsResult("/api/xvkr/intro#0", "{\"result\":1}"), await task);
        Assert.Equal(0, Handle.Cache.Count);
    }

    [Fact]
    public void An_awaitable_request_that_cannot_be_sent_ends_at_once_as_cancelled()
    {
        // Not connected: the request is not sent, so no answer will ever complete the wait.
        var task = Handle.ReqBusinessContentsJsonTask("user/profile", null);
        // Cancelled rather than left pending, so a caller awaiting it is released.
        Assert.True(task.IsCanceled);
        Assert.Empty(WebSent);
        Assert.Equal(0, Handle.Cache.Count);
    }

    [Fact]
    public void The_money_migration_call_goes_out_after_five_seconds_and_stores_the_hci()
    {
        Connect();
        QRVHandle_0.ReqdMoneyMigration();
        // 49 frames of 0.1 make 4.9 seconds, just short of the delay; two more reach 5.1, which
        // leaves room for rounding in the summed frame times.
        Frames(49, 0.1f);
        Assert.Empty(WebSent);
        Frames(2, 0.1f);
        Assert.Equal(Domain + "/api/xvkr/user/move_close#0", WebSent.Single().URL);
        Assert.False(Loading_0.LoadingEnable);
        AnswerWeb(WebSent[0].URL!, "{\"result\":1,\"value\":{\"hci\":\"abc\"}}");
        Frames(1);
        Assert.Equal("abc", GameData.userInfo.hci);
    }

    /// <summary>
    /// Address, answer and expected code, where null means the page opens. HC001 covers a result
    /// other than 1, a missing value and unreadable text; HC002 a value without gen_hash; HC003 an
    /// empty hash. The last two apply to cpa addresses only: HC004 when the cpa object is missing,
    /// HC005 when it has no url.
    /// </summary>
    public static TheoryData<string, string, string?> HashCases => new()
    {
        { "https://web.test/event.htm", "{\"result\":1,\"value\":{\"gen_hash\":{\"hash\":\"H\"}}}", null },
        { "https://web.test/event.htm", "{\"result\":2,\"value\":{\"gen_hash\":{\"hash\":\"H\"}}}", "HC001" },
        { "https://web.test/event.htm", "{\"result\":1}", "HC001" },
        { "https://web.test/event.htm", "not json", "HC001" },
        { "https://web.test/event.htm", "{\"result\":1,\"value\":{}}", "HC002" },
        { "https://web.test/event.htm", "{\"result\":1,\"value\":{\"gen_hash\":{\"hash\":\"\"}}}", "HC003" },
        { "cpa://offer", "{\"result\":1,\"value\":{\"gen_hash\":{\"hash\":\"H\"}}}", "HC004" },
        { "cpa://offer", "{\"result\":1,\"value\":{\"gen_hash\":{\"hash\":\"H\"},\"cpa\":{}}}", "HC005" },
        { "cpa://offer", "{\"result\":1,\"value\":{\"gen_hash\":{\"hash\":\"H\"},\"cpa\":{\"url\":\"https://cpa.test/x\"}}}", null },
    };

    [Theory]
    [MemberData(nameof(HashCases))]
    public void A_page_hash_answer_opens_the_page_only_when_every_check_passes(string webUrl, string answer, string? code)
    {
        Connect();
        string? page = null;
        Handle.ReqWebURLWithHashCode(webUrl, p => page = p);
        var request = Json.Deserialize(Encoding.UTF8.GetString(WebSent[0].BusineesContentsMessage.RealValue!))!;
        Assert.Equal(1, request.GetLong("game_info_srl"));
        // Compares two truths, so it checks both ways: "offer" is sent for a cpa address and not
        // for an ordinary one.
        Assert.Equal(webUrl.StartsWith("cpa://", StringComparison.Ordinal), request.GetString("type") == "offer");
        AnswerWeb(WebSent[0].URL!, answer);
        Frames(1);

        if (code == null)
        {
            Assert.NotNull(page);
            // A cpa page opens at the url given in the answer, not at the address asked for. Only
            // containment is checked, so the opened address may carry more text.
            Assert.Contains(webUrl.StartsWith("cpa://", StringComparison.Ordinal) ? "https://cpa.test/x" : "https://web.test/event.htm", page);
            Assert.Empty(Calls(Popups, "AssertToChannel"));
        }
        else
        {
            Assert.Null(page);
            // The comma after the code ends the first argument, so just this exact code matches.
            Assert.Single(Calls(Popups, $"AssertToChannel({code},"));
        }
    }

    [Fact]
    public void A_cpa_address_that_splits_in_three_is_sent_without_a_type()
    {
        Connect();
        Handle.ReqWebURLWithHashCode("cpa://a cpa://b", _ => { });
        var request = Json.Deserialize(Encoding.UTF8.GetString(WebSent[0].BusineesContentsMessage.RealValue!))!;
        Assert.False(request.HasKey("type"));
    }
}
