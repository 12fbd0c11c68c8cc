/*
 * Tests the PC shell from the launcher's command line to the web login and the web pages it opens.
 * Query parsing, the walk over the verification answer, window sizes and modal commands are
 * checked as plain static calls. The login and page tests go through the StandAloneWinManager
 * instance, run some frames, and read the outcome from callbacks and from the recorded service
 * calls. The last test takes, releases and retakes the single-instance lock.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Xunit;

namespace Matgo.Tests.Game.Portal;

/// <summary>
/// These tests replace static state such as the build profile, the launcher arguments and the post
/// function, so they run in the collection that has parallel runs turned off.
/// </summary>
[Collection(PortalCollection.Name)]
public sealed class PcShellTests : PortalTest
{
    /// <summary>
    /// A null query gives an argument list with the program name alone, which is the NoQuery case;
    /// otherwise the query is the second argument.
    /// </summary>
    private static Definition.ArgsInfo Parse(string? query, out StandAloneWinManager.LauncherResult result)
    {
        var info = new Definition.ArgsInfo();
        result = StandAloneWinManager.ApplyLauncherQuery(query == null ? new[] { "game" } : new[] { "game", query }, info);
        return info;
    }

    /// <summary>
    /// Keys are read in order and reading stops at the first missing one: without ups1 the token T
    /// is kept but usn and env stay unset. A repeated key takes its last value, a key without "="
    /// counts as present, and a value is split off at the first "=" only, so ups2 becomes "x=y".
    /// Code 9300 is turned into 1000, while 2500 and 9400 are kept.
    /// </summary>
    [Theory]
    [InlineData("?wmrx=T&ups1=M1&ups2=M2&usn=42&env=RDY&qvscode=9300", "Complete", "T|M1|M2|42|RDY|1000")]
    [InlineData("wmrx=T&ups1=M1&ups2=M2&usn=42&env=&qvscode=2500&channeling=c&game_info_srl=3", "Complete", "T|M1|M2|42||2500")]
    [InlineData("?wmrx=T&ups2=M2&usn=42&env=RDY&qvscode=1100", "MissingKey", "T|||||1000")]
    [InlineData("?wmrx=A&wmrx=B&ups1&ups2=x=y&usn=1&env=e&qvscode=9400", "Complete", "B||x=y|1|e|9400")]
    [InlineData("?usn=7", "MissingKey", "|||||1000")]
    [InlineData(null, "NoQuery", "|||||1000")]
    public void Launcher_query(string? query, string result, string fields)
    {
        var info = Parse(query, out var r);
        Assert.Equal(result, r.ToString());
        // Join writes null as nothing, so an unset field and an empty one look the same here.
        Assert.Equal(fields, string.Join("|", info.WmrxTokenForPC, info.MAC1ForPC, info.MAC2ForPC, info.USNForPC, info.EnvInfo, info.QvsCode));
    }

    [Fact]
    public void Launcher_extras_are_taken_when_present()
    {
        var info = Parse("?wmrx=T&ups1=a&ups2=b&usn=1&env=&qvscode=1000&channeling=ch&game_info_srl=3", out _);
        Assert.Equal(("ch", "3"), (info.Channeling, info.GameInfoSrl));
    }

    /// <summary>
    /// The access token sits in the first entry of value.wmrx_info.data, and both code and result
    /// are 1.
    /// </summary>
    private const string Ok = "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":1,\"data\":[{\"access_token\":\"AT\"}]}}}";

    /// <summary>
    /// Columns are the body, the exit box code (empty for no box), the assert code and the token.
    /// The checks run from the outside in: unreadable JSON, then result and value, then wmrx_info,
    /// then its code and data. Negative codes give an assert code, with -99 giving AWT007, while 0
    /// and 7 appear as the exit code themselves. An empty token raises AWT002 but the walk goes on,
    /// skips the 5 and still takes AT2.
    /// </summary>
    public static TheoryData<string, string, string?, string?> VerifyAnswers => new()
    {
        { Ok, "", null, "AT" },
        { "not json", "AWT001", null, null },
        { "{\"result\":0,\"value\":{}}", "AWT008", null, null },
        { "{\"result\":1}", "AWT008", null, null },
        { "{\"result\":1,\"value\":{}}", "AWT009", null, null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":1}}}", "AWT010", null, null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":1,\"data\":[]}}}", "AWT010", null, null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":1,\"data\":[{\"access_token\":\"\"},5,{\"access_token\":\"AT2\"}]}}}", "AWT002", null, "AT2" },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":-1}}}", "", "AWT003", null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":-2}}}", "", "AWT004", null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":-3}}}", "", "AWT005", null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":-4}}}", "", "AWT006", null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":-99}}}", "", "AWT007", null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":0}}}", "0", null, null },
        { "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":7}}}", "7", null, null },
    };

    [Theory]
    [MemberData(nameof(VerifyAnswers))]
    public void Every_code_of_the_verification_answer(string body, string exitCode, string? assertCode, string? token)
    {
        var o = StandAloneWinManager.WalkVerifyAnswer(body);
        // The whole list is compared, so a second exit box for one answer would fail the case.
        Assert.Equal(exitCode.Length == 0 ? Array.Empty<string>() : new[] { StandAloneWinManager.ExitText(exitCode) }, o.ExitBoxes);
        Assert.Equal(assertCode, o.AssertCode);
        Assert.Equal(token, o.AccessToken);
    }

    /// <summary>
    /// Runs one web login against a canned answer and returns what the callback received and what
    /// was posted. An empty result list means that the callback was never called, which is
    /// different from a false in it.
    /// </summary>
    private (List<bool> Results, List<(string Url, string Form)> Posts) RunWebLogin(Func<Task<WebFormResult>> answer, bool release, string usn = "42", string wmrx = "T")
    {
        BuildEnv.Profile = BuildEnvProfile.Desktop with { IsRelease = release };
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        GameData.argsInfo.USNForPC = usn;
        GameData.argsInfo.WmrxTokenForPC = wmrx;
        // Both delegates are static and outlive the test, so they are put back in the finally
        // block; the base class resets the build profile and the launcher arguments.
        var (originalPost, originalHost) = (StandAloneWinManager.PostForm, StandAloneWinManager.ContentApiHost);
        StandAloneWinManager.ContentApiHost = () => "http://127.0.0.1:1/";
        var posts = new List<(string, string)>();
        StandAloneWinManager.PostForm = (url, form) =>
        {
            posts.Add((url, string.Join("&", form.Select(kv => kv.Key + "=" + kv.Value))));
            return answer();
        };
        var results = new List<bool>();
        try
        {
            StandAloneWinManager.GetInstance()!.StartLoginByWeb(ok => results.Add(ok));
            // The canned answers are tasks that have already completed, so a few frames are enough
            // for the login to finish.
            Frames(3);
        }
        finally
        {
            (StandAloneWinManager.PostForm, StandAloneWinManager.ContentApiHost) = (originalPost, originalHost);
        }
        return (results, posts);
    }

    [Fact]
    public void Web_login_posts_the_form_and_keeps_the_token()
    {
        var (results, posts) = RunWebLogin(() => Task.FromResult(new WebFormResult(true, Ok, "")), release: true);
        // Comparing the whole list also proves that there was just one post. The usn and wmrx
        // values come from the launcher arguments set by the helper.
        Assert.Equal(new[] { ("http://127.0.0.1:1/tuapi/common/wmrx/verify_wmrx", "ssn=575&usn=42&wmrx=T") }, posts);
        Assert.Equal(new[] { true }, results);
        Assert.Equal("AT", GameData.argsInfo.AccessTokenForPC);
    }

    [Fact]
    public void A_transport_failure_asserts_AWT011_and_never_completes()
    {
        // The failed flag decides before the body is looked at: the code is AWT011 and not AWT001,
        // the one for an unreadable answer.
        var (results, _) = RunWebLogin(() => Task.FromResult(new WebFormResult(false, "", "refused")), release: false);
        Assert.Empty(results);
        Assert.Equal(new[] { "AssertToIntro(AWT011)" }, Services.Calls);
    }

    /// <summary>
    /// The later entry still supplies AT2 and it is stored, yet the callback gets false because the
    /// empty first entry had already shown a box.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_walk_that_showed_an_exit_box_reports_failure_in_every_build(bool release)
    {
        var body = "{\"result\":1,\"value\":{\"wmrx_info\":{\"code\":1,\"data\":[{\"access_token\":\"\"},{\"access_token\":\"AT2\"}]}}}";
        var (results, _) = RunWebLogin(() => Task.FromResult(new WebFormResult(true, body, "")), release);
        Assert.Equal(new[] { false }, results);
        Assert.Equal("AT2", GameData.argsInfo.AccessTokenForPC);
        Assert.Contains("ExitMessageBox(" + StandAloneWinManager.ExitText("AWT002") + ")", Services.Calls);
    }

    [Theory]
    [InlineData(true, false, "AWT000")]
    [InlineData(false, true, null)]
    public void A_launch_without_a_token(bool release, bool success, string? exitCode)
    {
        // The answer throws if it is called, so a login without a token must end before posting. A
        // release build then shows the AWT000 box and reports failure; other builds report success
        // without a token.
        var (results, posts) = RunWebLogin(() => throw new InvalidOperationException("no post expected"), release, usn: "", wmrx: "");
        Assert.Empty(posts);
        Assert.Equal(new[] { success }, results);
        Assert.Equal(exitCode != null, Services.Calls.Contains("ExitMessageBox(" + StandAloneWinManager.ExitText("AWT000") + ")"));
    }

    /// <summary>
    /// The default page is the largest 16:9 window within 70% of the screen. On 1280 x 1024 the
    /// width limits it: 896 wide, so 504 high. On 2560 x 1080 the height does: 756 high, so 1344
    /// wide. The value 10 gets the default size, and the last two types have sizes of their own.
    /// </summary>
    [Theory]
    [InlineData(StandAloneWinManager.WEBURL_TYPE.DEFAULT, 1920, 1080, 1344, 756)]
    [InlineData(StandAloneWinManager.WEBURL_TYPE.DEFAULT, 1280, 1024, 896, 504)]
    [InlineData(StandAloneWinManager.WEBURL_TYPE.DEFAULT, 2560, 1080, 1344, 756)]
    [InlineData(StandAloneWinManager.WEBURL_TYPE.DEFAULT, 1366, 768, 956, 538)]
    [InlineData((StandAloneWinManager.WEBURL_TYPE)10, 1920, 1080, 1344, 756)]
    [InlineData(StandAloneWinManager.WEBURL_TYPE.QUILN_CASH, 1920, 1080, 484, 501)]
    [InlineData(StandAloneWinManager.WEBURL_TYPE.FORTUNE, 1920, 1080, 816, 503)]
    public void Web_page_window_sizes(StandAloneWinManager.WEBURL_TYPE type, int sw, int sh, int w, int h)
    {
        var size = StandAloneWinManager.WindowSize(type, sw, sh, (16, 39));
        Assert.Equal((w, h), (size.Width, size.Height));
        // Only the default sizes are marked as client area; those of QUILN_CASH and FORTUNE are
        // not.
        Assert.Equal(type is StandAloneWinManager.WEBURL_TYPE.QUILN_CASH or StandAloneWinManager.WEBURL_TYPE.FORTUNE ? false : true, size.ClientArea);
    }

    /// <summary>
    /// Each command has its own parameter, reload or url. The url runs to the end of the text, so
    /// its own "&amp;y=2" is kept, and it may follow another parameter. An unknown command or
    /// another scheme gives null rather than an empty command.
    /// </summary>
    [Theory]
    [InlineData("qjyqtl://onwebviewclose?reload=Store", "onwebviewclose", "Store")]
    [InlineData("qjyqtl://onopenbrowser?url=https://a.example/p?x=1&y=2", "onopenbrowser", "https://a.example/p?x=1&y=2")]
    [InlineData("qjyqtl://onopenbrowser?other=1&url=https://b.example", "onopenbrowser", "https://b.example")]
    [InlineData("qjyqtl://somethingelse?reload=Store", null, null)]
    [InlineData("https://a.example/?reload=Store", null, null)]
    [InlineData("", null, null)]
    public void Modal_page_closing_commands(string text, string? host, string? value)
    {
        var command = StandAloneWinManager.ParseModalResult(text);
        Assert.Equal(host, command?.Host);
        Assert.Equal(value, command?.Value);
    }

    /// <summary>
    /// The file and javascript texts are also well-formed absolute addresses, so the scheme has to
    /// be checked and not just the form.
    /// </summary>
    [Theory]
    [InlineData("https://a.example/", true)]
    [InlineData("http://127.0.0.1:5/x", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not an address", false)]
    public void Plain_pages_open_in_the_system_browser_for_web_addresses_only(string url, bool opened)
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        StandAloneWinManager.GetInstance()!.OpenWebView(url, StandAloneWinManager.WEBPAGE_TYPE.NORMAL,
            StandAloneWinManager.WEBURL_TYPE.DEFAULT, pConst.Move.None, "t");
        Assert.Equal(opened ? new[] { "OpenBrowser(" + url + ")" } : Array.Empty<string>(), Services.Calls);
    }

    /// <summary>
    /// With a callback the caller is told and no scene changes. Without one the shell moves to the
    /// given scene itself, but only while connected.
    /// </summary>
    [Theory]
    [InlineData(false, true, "ChangeScene(Store, forced)")]
    [InlineData(false, false, "")]
    [InlineData(true, true, "")]
    public void A_modal_page_without_a_command_falls_back_to_its_scene(bool withCallback, bool connected, string scene)
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        Services.IsConnected = connected;
        var closed = new List<string>();
        StandAloneWinManager.GetInstance()!.OpenWebView("https://a.example/", StandAloneWinManager.WEBPAGE_TYPE.MODAL,
            StandAloneWinManager.WEBURL_TYPE.COUPON, pConst.Move.Store, "t", withCallback ? closed.Add : null);
        Frames(4);
        Assert.Equal(scene, string.Join(";", TestServices.Moves.Calls));
        Assert.Equal(withCallback ? new[] { "" } : Array.Empty<string>(), closed);
        Assert.Contains("OpenBrowser(https://a.example/)", Services.Calls);
    }

    [Fact]
    public void One_instance_per_user()
    {
        var dir = Path.Combine(Path.GetTempPath(), "matgo-lock-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The folder does not exist yet, so taking the lock has to create it. Disposing the
            // first lock at the end of this block is what lets the next attempt succeed.
            using (var first = SingleInstanceLock.TryAcquire(dir))
            {
                Assert.NotNull(first);
                Assert.Null(SingleInstanceLock.TryAcquire(dir));
            }
            // This lock is released when the try block ends, before the finally block deletes the
            // folder that it is held in.
            using var again = SingleInstanceLock.TryAcquire(dir);
            Assert.NotNull(again);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
