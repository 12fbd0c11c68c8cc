/*
 * Covers the ways the game reaches outside itself at startup: opening web addresses, talking to a
 * partner platform, showing partner controls and asking the PC room checker. Each outside call
 * goes through a replaceable delegate or program name, so the tests put in their own answers and
 * look at what comes back through the callbacks. Several of these hooks and the account data are
 * static, so a test sets what it depends on first and the classes share one collection.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;
using Constants = Matgo.Game.Platform.Pindu.Constants;

namespace Matgo.Tests.Game.Startup;

[Collection(StartupCollection.Name)]
public sealed class BrowserTests
{
    /// <summary>
    /// The address is trimmed and must be an absolute http or https one. The third row, with spaces
    /// and an upper-case scheme, is still opened, in the normalised form with a lower-case scheme
    /// and a closing slash.
    /// </summary>
    [Theory]
    [InlineData("https://notice.test/a?b=1", true)]
    [InlineData("http://notice.test/", true)]
    [InlineData(" HTTPS://notice.test ", true)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("ftp://files.test/", false)]
    [InlineData("/relative/path", false)]
    [InlineData("notice.test; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_absolute_web_addresses_are_opened(string address, bool opened)
    {
        var started = new List<ProcessStartInfo>();
        var browser = new SystemBrowser { Start = i => { started.Add(i); return true; } };
        Assert.Equal(opened, browser.Open(address));
        Assert.Equal(opened ? 1 : 0, started.Count);
        if (!opened) return;
        var info = started[0];
        // Without a shell, and with the address as its own entry in the argument list, characters
        // such as & or ; in an address reach the opener as plain text.
        Assert.False(info.UseShellExecute);
        Assert.Equal(new Uri(address.Trim()).AbsoluteUri, info.ArgumentList[^1]);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_browser_that_cannot_start_is_a_refusal_not_a_crash()
    {
        // Process.Start throws this exception type when a program cannot be started, so Open has
        // to turn it into false.
        var browser = new SystemBrowser { Start = _ => throw new System.ComponentModel.Win32Exception(2) };
        Assert.False(browser.Open("https://notice.test/"));
    }

    /// <summary>
    /// The rows name the standard Linux programs false and true, which do nothing but exit with a
    /// failure or a success code. Open returns true for both, because the program did start; the
    /// failure is known later and comes through the event.
    /// </summary>
    [Theory]
    [InlineData("false", true)]  // started, then found no browser
    [InlineData("true", false)]
    public async Task An_opener_that_exits_with_a_failure_reports_its_address(string program, bool fails)
    {
        if (!OperatingSystem.IsLinux()) return;
        var browser = new SystemBrowser { OpenerProgram = program };
        var failed = new TaskCompletionSource<string>();
        browser.OpenerFailed += a => failed.TrySetResult(a);
        Assert.True(browser.Open("https://notice.test/page"));
        // The failing row ends as soon as the event fires, so its 30 seconds are just an upper
        // limit. The other row has to wait its full half second, since it checks that nothing
        // happens.
        var done = await Task.WhenAny(failed.Task, Task.Delay(fails ? 30_000 : 500));
        Assert.Equal(fails, done == failed.Task);
        if (fails) Assert.Equal("https://notice.test/page", await failed.Task);
    }
}

[Collection(StartupCollection.Name)]
public sealed class PartnerGlueTests
{
    /// <summary>
    /// The results are read straight after the calls, with no waiting, so a callback that came
    /// later would leave its variable null and fail the test.
    /// </summary>
    [Fact]
    public void Without_a_partner_platform_every_partner_call_is_answered_at_once_as_refused()
    {
        Matgo.Game.Platform.Partner.PartnerPlatform.Native = Matgo.Game.Platform.Partner.PartnerPlatform.NoPlatform;
        var handle = new PinduHandle();
        PinduHandle.ePINDU_LOGIN_RESULT? login = null;
        bool? me = null, friends = null;
        handle.Login(r => login = r);
        handle.RequestMe((_, ok) => me = ok);
        handle.RequestRegisteredFriends((_, ok) => friends = ok);
        Assert.Equal(PinduHandle.ePINDU_LOGIN_RESULT.FAIL, login);
        Assert.False(me);
        Assert.False(friends);
        Assert.Equal(Constants.ControllerStatus.NOT_INITIALIZED, PinduHandle.controllerStatus);
        Assert.False(PinduHandle.IsMsgBlocked());
        // Starts as a real profile so that the null seen afterwards proves the callback ran.
        Matgo.Game.Platform.Partner.QTLWirlHelper.WirlUserProfile? profileOf = new("x", "", "", "");
        Matgo.Game.Platform.Partner.QTLWirlHelper.CheckWirlLoginSession(p => profileOf = p);
        Assert.Null(profileOf);
    }

    [Fact]
    public void The_partner_sign_in_fills_the_account_and_its_friends_split_by_who_plays()
    {
        var calls = new List<string>();
        // Stands in for the partner: it notes the method name and replies before returning.
        // Methods without an answer of their own get the refusal code 300.
        Matgo.Game.Platform.Partner.PartnerPlatform.Native = (method, _, reply) =>
        {
            calls.Add(method);
            reply(method switch
            {
                "signIn" => """{"response_code":0,"value":{"user_key":"pindu-7","id":7000001,"name":"핀두친구","image_url":"","plays":true}}""",
                "friends" => """{"response_code":0,"value":[{"user_key":"a","id":1,"name":"A","plays":true},{"user_key":"b","id":2,"name":"B","plays":false}]}""",
                _ => """{"response_code":300,"value":{"result_code":100}}""",
            });
        };
        var handle = new PinduHandle();
        PinduHandle.ePINDU_LOGIN_RESULT? login = null;
        handle.Login(r => login = r);
        Assert.Equal(PinduHandle.ePINDU_LOGIN_RESULT.OK, login);
        Assert.Equal((7000001, "pindu-7", "핀두친구"), (PinduHandle.userInfo.id, PinduHandle.userInfo.serviceUserId, PinduHandle.userInfo.nickname));
        Assert.Equal(Constants.ControllerStatus.LOGIN, PinduHandle.controllerStatus);
        List<string>? playing = null, invitable = null;
        // Both friend requests ask the partner for the same list and keep one half of it by the
        // plays field, so "friends" appears twice in the recorded calls.
        handle.RequestRegisteredFriends((r, _) => playing = r.friendInfoList.Select(f => f.uuid).ToList());
        handle.RequestInvitableFriends((r, _) => invitable = r.friendInfoList.Select(f => f.uuid).ToList());
        Assert.Equal(["a"], playing);
        Assert.Equal(["b"], invitable);
        PinduHandle.ePINDU_LOGIN_RESULT? session = null;
        // With signIn false the handle checks for an existing session and does not sign in. The
        // fake refuses checkSession, and that gives NEED_SOMETING and not FAIL.
        handle.Login(r => session = r, signIn: false);
        Assert.Equal(PinduHandle.ePINDU_LOGIN_RESULT.NEED_SOMETING, session);
        Assert.Equal(["signIn", "friends", "friends", "checkSession"], calls);
        // The account and controller status are static and outlive the handle, so the reset has to
        // clear them for the next test.
        Matgo.Tests.Support.TestServices.Reset();
        Assert.Equal((Constants.ControllerStatus.NOT_INITIALIZED, 0), (PinduHandle.controllerStatus, PinduHandle.userInfo.id));
    }

    [Fact]
    public void The_partner_glue_that_has_no_desktop_counterpart_answers_as_this_build_defines()
    {
        Matgo.Tests.Support.TestServices.Reset();
        Matgo.Game.Platform.Partner.PartnerPlatform.Native = Matgo.Game.Platform.Partner.PartnerPlatform.NoPlatform;
        bool? profile = null;
        // Without a partner the profile choice is asked and refused at once.
        Assert.True(PinduProfile.SetPinduProfile(false, v => profile = v));
        Assert.False(profile);
        Assert.Equal(UserDefault.GetBool(UserDefault.eKEY_BOOL.USE_PINDU_PROFILE_ON), PinduProfile.IsProfileOn());
        var intro = false;
        PinduProfile.FromIntroLogin(() => intro = true);
        Assert.True(intro);
        // With no partner's word the kept one stands (a chat user until the partner says otherwise).
        Assert.True(PinduProfile.IsTalkUser());
        UserDefault.SetBool(UserDefault.eKEY_BOOL.PINDU_TALK_USER, false);
        // The flag is stored in the shared user defaults, so it is set back to true even when the
        // assertion fails.
        try { Assert.False(PinduProfile.IsTalkUser()); }
        finally { UserDefault.SetBool(UserDefault.eKEY_BOOL.PINDU_TALK_USER, true); }
        Assert.False(PinduProfile.IsEmptyTalkProfile());
        Assert.Equal(["내친구", "친구 초대"], new PinduFriendSceneContext().UseTabNameList());
        Assert.False(new PinduFriendSceneContext().isContactAuthNeed());
        // A first MoveNext of false means the splash routine ends at once and holds up nothing
        // that waits on it.
        Assert.False(PinduSplash.Show(null, null).MoveNext());
    }

    /// <summary>
    /// The code 101 is written as "101.p", and the incomplete time text "2026" gives
    /// DateTime.MinValue instead of an exception.
    /// </summary>
    [Fact]
    public void Partner_records_format_and_read_as_this_build_defines()
    {
        Assert.Equal("101.p", new ResponseBase { responseCode = 101 }.getResponseCodeStr());
        Assert.Equal(DateTime.MinValue, new AgeAuthInfoResponse { authenticatedAt = "2026" }.getAuthenticatedAt());
        Assert.Equal("", new InvitationEvent().ToJson());
        Assert.NotNull(new InvitationEventListResponse().invitationEventList);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, false)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, false)]
    public void Partner_controls_show_exactly_on_the_partner_edition(eSTORE_TYPE store, bool shown)
    {
        // Scene objects need a running engine, so a host is made here and shut down in the finally
        // block even if an assertion fails.
        var host = new EngineHost(new EngineServices());
        try
        {
            var generic = new SceneObject("Generic").AddComponent<PinduGenericUi>();
            Assert.Equal(shown, generic.Init(store));
            Assert.Equal(shown, generic.SceneObject.ActiveSelf);
            var setting = new SceneObject("Setting").AddComponent<PinduSettingGameUi>();
            Assert.Equal(shown, setting.Init(store));
            Assert.Equal(shown, setting.SceneObject.ActiveSelf);

            var root = new SceneObject("Root").AddComponent<PinduOnlyUiRoot>();
            root.forceChild = true;
            var child = new SceneObject("Child");
            child.Transform.SetParent(root.Transform, false);
            // The child starts in the opposite state, so the later check passes only if Apply
            // changed it. With forceChild set, the root passes its own state on to its children.
            child.SetActive(!shown);
            root.Apply(shown);
            Assert.Equal(shown, root.SceneObject.ActiveSelf);
            Assert.Equal(shown, child.ActiveSelf);
        }
        finally
        {
            host.Shutdown();
        }
    }
}

[Collection(StartupCollection.Name)]
public sealed class PCBangCheckTests : StartupTest
{
    /// <summary>
    /// No body and an unreadable body each have a fixed detail text; a readable one is passed on
    /// after a line with the asked ip. OK gives true and FAIL gives false, while WAIT ends the
    /// routine without calling back.
    /// </summary>
    [Theory]
    [InlineData(null, false, PCBangCheck.NetworkError)]
    [InlineData("not json", false, PCBangCheck.NullAnswer)]
    [InlineData("{\"code\":\"OK\"}", true, "ip=10.0.0.7\n{\"code\":\"OK\"}")]
    [InlineData("{\"code\":\"FAIL\"}", false, "ip=10.0.0.7\n{\"code\":\"FAIL\"}")]
    [InlineData("{\"code\":\"WAIT\"}", null, null)]
    public void The_pc_room_answer_becomes_the_callback(string? body, bool? paid, string? detail)
    {
        var old = PCBangCheck.Fetch;
        QTL_Environment.Instance.SetSetting(PCBangCheck.SettingName, "http://checker.test/");
        string? asked = null;
        // The hook is static, so the old one is kept and put back in the finally block. Its task
        // is already completed, which lets the loop below run the routine to its end without
        // waiting.
        PCBangCheck.Fetch = url => { asked = url; return Task.FromResult(body); };
        try
        {
            (bool, string)? result = null;
            var routine = PCBangCheck.Run((ok, text) => result = (ok, text), "10.0.0.7");
            while (routine.MoveNext()) { }
            Assert.Equal("http://checker.test/api/isHowPcbang?ip=10.0.0.7&ppcLevel=PAID", asked);
            Assert.Equal(paid == null ? null : (paid.Value, detail!), result);
        }
        finally
        {
            PCBangCheck.Fetch = old;
        }
    }
}
