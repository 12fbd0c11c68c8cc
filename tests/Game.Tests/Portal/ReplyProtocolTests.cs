/*
 * Exercises how lines from the native side find their handlers. OnEvent takes key, method and text
 * separated by pipes, while OnEvent2 takes a piece of a reply with its position and count, and
 * delivers the text once the set is complete. A key from a call such as Login is used up by its
 * reply, whereas the key main leads to events that can come repeatedly. The pending handlers and
 * partial replies are counted on QNPlugController, and the tests read those counts to see that
 * nothing is left behind.
 */
using Matgo.Core;
using Matgo.Game.Portal;
using Xunit;
using Constants = Matgo.Game.Portal.Constants;

namespace Matgo.Tests.Game.Portal;

[Collection(PortalCollection.Name)]
public sealed class ReplyProtocolTests : PortalTest
{
    /// <summary>
    /// Collects what the Login handler hears, with a prefix that tells success from failure.
    /// </summary>
    private readonly List<string> got = new();

    /// <summary>Registers a login handler and returns its key.</summary>
    private string Login()
    {
        Plug.Login(new QNEventHandler(p => got.Add("ok:" + p), p => got.Add("fail:" + p)));
        return Native.KeyOf("login");
    }

    /// <summary>
    /// Only the first two pipes separate fields, so the text a|b|c arrives whole. An empty method
    /// name counts as success. The second identical line finds its key already used and has no
    /// effect.
    /// </summary>
    [Theory]
    [InlineData("onLogin", "a|b|c", "ok:a|b|c")]
    [InlineData("onLoginFail", "{\"response_code\":300}", "fail:{\"response_code\":300}")]
    [InlineData("", "x", "ok:x")]
    public void A_keyed_line_reaches_its_handler_once(string method, string param, string expected)
    {
        var key = Login();
        Plug.OnEvent(key + "|" + method + "|" + param);
        Plug.OnEvent(key + "|" + method + "|" + param);
        Assert.Equal(new[] { expected }, got);
        Assert.Equal(0, QNPlugController.PendingCount);
    }

    /// <summary>
    /// Dropping a line must not use up the waiting login, so one handler remains pending in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData("no pipes")]
    [InlineData("one|pipe")]
    [InlineData(null)]
    [InlineData("|onLogin|x")]
    public void Malformed_or_unknown_lines_are_dropped(string? line)
    {
        Login();
        Plug.OnEvent(line);
        Assert.Empty(got);
        Assert.Equal(1, QNPlugController.PendingCount);
    }

    /// <summary>
    /// The fields are key, method, position from 1, count and text. With the order 3, 1, 2 the
    /// closing brace arrives first and is still joined last. The middle piece contains a pipe,
    /// which shows that splitting stops after the count.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 })]
    [InlineData(new[] { 3, 1, 2 })]
    [InlineData(new[] { 2, 3, 1 })]
    public void Chunks_in_any_order_join_in_position_order(int[] order)
    {
        var key = Login();
        var parts = new[] { "{\"a\":", "\"x|y\"", "}" };
        foreach (var i in order)
            Plug.OnEvent2($"{key}|onLogin|{i}|3|{parts[i - 1]}");
        Assert.Equal(new[] { "ok:{\"a\":\"x|y\"}" }, got);
        Assert.Equal(0, QNPlugController.PartialReplyCount);
    }

    [Fact]
    public void A_repeated_identical_chunk_is_dropped_and_the_reply_still_completes()
    {
        var key = Login();
        Plug.OnEvent2($"{key}|onLogin|1|2|A");
        // The copy must neither complete the set of two nor appear twice in the text.
        Plug.OnEvent2($"{key}|onLogin|1|2|A");
        Plug.OnEvent2($"{key}|onLogin|2|2|B");
        Assert.Equal(new[] { "ok:AB" }, got);
    }

    /// <summary>
    /// The key main is shared by successive replies, so leftovers of a broken one could mix with
    /// the next. In the first case X contradicts old1 at position 1 and the old set is dropped;
    /// otherwise old3 would complete the text as soon as Y came. In the second case the count
    /// changes from 3 to 2, which also starts a new set.
    /// </summary>
    [Theory]
    [InlineData("1|3|X", "2|3|Y", "3|3|Z", "XYZ")] // the same call starts again with a different first chunk
    [InlineData("1|2|X", "2|2|Y", null, "XY")] // a new reply announces another count
    public void A_reply_that_lost_a_chunk_is_superseded_by_the_next_one(string c1, string c2, string? c3, string joined)
    {
        var seen = new List<string>();
        Plug.OnRetryPurchase += p => seen.Add(p);
        Plug.OnEvent2("main|onRetryPurchase|1|3|old1");
        Plug.OnEvent2("main|onRetryPurchase|3|3|old3"); // chunk 2 never comes
        foreach (var c in new[] { c1, c2, c3 }.Where(c => c != null))
            Plug.OnEvent2("main|onRetryPurchase|" + c);
        Assert.Equal(new[] { joined }, seen);
        Assert.Equal(0, QNPlugController.PartialReplyCount);
    }

    /// <summary>
    /// The cases are positions below 1 or above the count, a count of zero or far too large, a
    /// position that is no number, and a missing field. None may store a piece or use up the key,
    /// so the valid single-piece reply afterwards still gets through.
    /// </summary>
    [Theory]
    [InlineData("0|2|A")]
    [InlineData("3|2|A")]
    [InlineData("-1|2|A")]
    [InlineData("1|0|A")]
    [InlineData("1|99999|A")]
    [InlineData("x|2|A")]
    [InlineData("1|2")]
    public void Out_of_range_or_broken_chunks_are_refused_without_leaving_state(string tail)
    {
        var key = Login();
        Plug.OnEvent2($"{key}|onLogin|{tail}");
        Assert.Equal(0, QNPlugController.PartialReplyCount);
        Plug.OnEvent2($"{key}|onLogin|1|1|fine");
        Assert.Equal(new[] { "ok:fine" }, got);
    }

    /// <summary>
    /// Pieces are collected per key, so each reply completes by itself although the lines alternate
    /// and the first one arrives back to front.
    /// </summary>
    [Fact]
    public void Chunks_of_two_calls_interleave_without_mixing()
    {
        var a = Login();
        var other = new List<string>();
        Plug.GetPushToken(new QNEventHandler(p => other.Add(p), null));
        var b = Native.KeyOf("getPushToken");
        Plug.OnEvent2($"{a}|onLogin|2|2|A2");
        Plug.OnEvent2($"{b}|onGetPushToken|1|2|B1");
        Plug.OnEvent2($"{a}|onLogin|1|2|A1");
        Plug.OnEvent2($"{b}|onGetPushToken|2|2|B2");
        Assert.Equal(new[] { "ok:A1A2" }, got);
        Assert.Equal(new[] { "B1B2" }, other);
    }

    /// <summary>
    /// Each key starts a set that is never finished. No handler is registered for these keys, yet
    /// the sets are held, so the cap is what keeps the number from growing.
    /// </summary>
    [Fact]
    public void Incomplete_replies_are_bounded()
    {
        for (int i = 0; i < QNPlugController.MaxPendingChunkSets + 10; i++)
            Plug.OnEvent2($"k{i}|onRequest|1|2|x");
        Assert.Equal(QNPlugController.MaxPendingChunkSets, QNPlugController.PartialReplyCount);
    }

    [Theory]
    [InlineData("onLogout", false, "dashboard")]
    [InlineData("onLogoutFail", false, "")]
    [InlineData("onPurchaseFail", false, "retry")]
    [InlineData("onPushClicked", false, "clicked")]
    [InlineData("onViewClose", false, "")]
    [InlineData("onLogout", true, "")]
    [InlineData("onSomethingElse", false, "")]
    public void Global_events_under_main_reach_their_subscribers(string method, bool rememberLogout, string expected)
    {
        var seen = new List<string>();
        Plug.OnLogoutFromDashboard += _ => seen.Add("dashboard");
        Plug.OnRetryPurchase += _ => seen.Add("retry");
        Plug.onPushClicked += () => seen.Add("clicked");
        if (rememberLogout)
        {
            // The logout reply uses up its key, but the handler is kept for later logouts under
            // main. Clearing the list removes that first call, so only the global event is judged.
            Plug.Logout(new QNEventHandler(_ => seen.Add("handler"), _ => seen.Add("handler")));
            Plug.OnEvent(Native.KeyOf("logout") + "|onLogout|p"); // consumes the key, the handler stays remembered
            seen.Clear();
        }
        Plug.OnEvent("main|" + method + "|p");
        // With a remembered handler the event goes there and not to the dashboard subscribers; the
        // expected column is not used for that row.
        Assert.Equal(rememberLogout ? "handler" : expected, string.Join(",", seen));
    }

    [Fact]
    public void Replies_and_tokens_never_reach_the_logs()
    {
        var lines = new List<string>();
        void OnLog(string m, string s, LogType t) => lines.Add(m);
        AppLog.MessageLogged += OnLog;
        // Both log outlets feed the same list. They are static, so the finally block detaches them
        // to keep later tests from writing into it.
        QNUtils.AppendLog = lines.Add;
        try
        {
            var key = Login();
            Plug.LoginByAccessToken("SECRET-TOKEN", null);
            // The secret is sent along a normal reply, an unfinished piece, a refused piece and an
            // unknown event, since each takes a different way through the code.
            Plug.OnEvent(key + "|onLogin|{\"access_token\":\"SECRET-TOKEN\"}");
            Plug.OnEvent2("main|onLogin|1|2|SECRET-TOKEN");
            Plug.OnEvent2("main|onLogin|9|2|SECRET-TOKEN");
            Plug.OnEvent("main|onUnknown|SECRET-TOKEN");
        }
        finally
        {
            AppLog.MessageLogged -= OnLog;
            QNUtils.AppendLog = null;
        }
        // Without any log line the next check would pass without proving anything.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains("SECRET", StringComparison.Ordinal));
    }

    /// <summary>
    /// Permissions are joined with colons into one argument. FinishPurchase sends the second
    /// argument, pay-1, first and its key after it, and a null handler gives an empty key. The
    /// calls are read from the end of the record, so no other native call may come between them and
    /// the checks.
    /// </summary>
    [Fact]
    public void Native_arguments_follow_the_SDK_order()
    {
        Plug.CheckQNPermissions(new[] { Constants.Android.Permission.READ_PHONE_STATE, Constants.Android.Permission.CAMERA }, new QNEventHandler());
        Plug.LoginByExternProvider(Constants.ServiceProvider.pindu, "u", "t", "ci", "d", new QNEventHandler());
        Plug.FinishPurchase("purchase-1", "pay-1");
        Plug.OpenCustomerCenter("notice", null);
        var key = Native.KeyOf("checkQNPermissions");
        Assert.Equal("checkQNPermissions(" + key + ",android.permission.READ_PHONE_STATE:android.permission.CAMERA)", Native.Calls[^4]);
        Assert.StartsWith("loginByExternProvider(" + Native.KeyOf("loginByExternProvider") + ",pindu,u,t,ci,d)", Native.Calls[^3]);
        Assert.Equal("finishPurchase(pay-1," + Native.KeyOf("finishPurchase", 1) + ")", Native.Calls[^2]);
        Assert.Equal("openCustomerCenter(notice,)", Native.Calls[^1]);

        // The do-nothing handler of a finish consumes its reply.
        Plug.OnEvent(Native.KeyOf("finishPurchase", 1) + "|onFinishPurchase|x");
        // The permission and provider login handlers are still waiting. The finish handler has
        // been used up, and the customer center call had none to register.
        Assert.Equal(2, QNPlugController.PendingCount);
    }
}
