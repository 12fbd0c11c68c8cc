/*
 * Runs the connection chain from the patch to the login notice on the fakes of ChainTest and
 * checks its states, popups, timings and sent requests. A test sets flags or queues answers,
 * starts the chain directly or through RunToVersion and RunToLogin, then refuses or answers the
 * login and presses popup buttons. Time is counted in steps, 0.1 seconds by default, and the
 * answer helpers use up one step themselves, which the retry checks have to count in. Results are
 * read from the state log, the popup lists, the last login payload and the calls logged by the
 * portal and the scene moves.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Connection;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which these tests need because they
/// share static game data and the static client factory.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class ChainTests : ChainTest
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_portal_login_keeps_the_profile_flag_and_follows_the_push_choice_with_a_cleared_badge(bool profileUpdate, bool pushAllowed)
    {
        // Starts from the usual login answer and adds the one flag, so the rest of the login stays
        // as in the other tests.
        var login = Json.Deserialize(FakePortal.MemberLogin())!;
        login.GetDictionary("value")!["require_profile_update"] = profileUpdate;
        Portal.Logins.Enqueue((Json.Serialize(login), true));
        Portal.PushAllowed = pushAllowed;
        RunToLogin();
        Assert.Equal(profileUpdate, GameData.userInfo.requireProfileUpdate);
        // The push choice read from the portal is passed back to it, and the badge is set to zero
        // whether push is allowed or not.
        Assert.Equal(new[] { $"SetLocalPushAllow({pushAllowed})", "SetBadgeCount(0,0)" },
            Portal.Calls.Where(c => c.StartsWith("SetLocal", StringComparison.Ordinal) || c.StartsWith("SetBadge", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_clean_start_runs_every_step_and_ends_at_the_login_complete_notice()
    {
        IAnswer? complete = null;
        // Subscribed before the start, so that the notice cannot come unnoticed.
        Chain.LoginCompleted += a => complete = a;
        RunToLogin();

        // Compares the complete log, so a skipped, repeated or reordered state fails here.
        Assert.Equal(new[]
        {
            eQRV_CONNECTION_STATE.PATCH, eQRV_CONNECTION_STATE.ADDRESSABLE, eQRV_CONNECTION_STATE.BANNER, eQRV_CONNECTION_STATE.QUILN_PLUS,
            eQRV_CONNECTION_STATE.QRV_CONNECT, eQRV_CONNECTION_STATE.QRV_VERSION, eQRV_CONNECTION_STATE.QRV_LOGIN,
        }, Log.States);
        Assert.Equal(new[] { "Init", "Download(All)", "LoadBuildInfo", "LoadFrameNumberInfo" }, Content.Calls);
        Assert.Equal("http://cdn.test/bundles/7/Android", Content.RemoteLoadPath);
        Assert.Equal("catalog_7.json", Content.CatalogName);
        // The calls are sorted before comparing, so this checks which calls were made and how
        // often, not their order.
        Assert.Equal(new[] { "CheckMaintenanceBanner", "CheckPromotionBanner", "CheckQNPermission(5,3,9,10,23,24)", "Initialize", "ReqLoginByAccessToken", "SetBadgeCount(0,0)", "SetLocalPushAllow(True)" },
            Portal.Calls.Order());

        var version = Client.Sent.OfType<ReqVersion>().Single();
        Assert.Equal((154, 101, 100), ((int)version.SSN, version.ContentsProtocolVersion, version.ContentsClientVersion));
        var payload = LastLoginPayload();
        // The keys are compared in order, so moving a key in the payload fails this check as well.
        Assert.Equal(new[] { "param_1", "qvs_code", "quiln_plus", "asset_req_kick", "app_id", "udid" }, payload.Keys.Cast<string>());
        Assert.Equal($"Q{QTL_Environment.InfoVersionMajor}.{QTL_Environment.InfoVersionMinor}", payload.GetString("param_1"));
        Assert.Equal(("tok|a|b|JP", "no", 554L, 1000L), (payload.GetString("quiln_plus"), payload.GetString("asset_req_kick"), payload.GetLong("app_id"), payload.GetLong("qvs_code")));
        Assert.Equal(3, (int)Client.Sent.OfType<ReqLogin>().Single().MembershipType);

        var user = GameData.userInfo;
        // The nine-letter nickname is shown as seven letters and dots, with the full one kept
        // beside it. The country code is the last part of the token "tok|a|b|JP".
        Assert.Equal(("플레이어닉네임...", "플레이어닉네임길게", 4242L, "JP", true), (user.nickName, user.nickNameFull, user.gsn, user.countryCode, user.isChangedJoin));
        Assert.False(user.isAnonymous && QTL_Environment.Instance.isExternLogin);

        // The login answer alone does not complete the login; that takes the separate notice sent
        // below.
        AnswerLogin(ErrorCode.Success, "{\"error_code\":0}");
        Assert.Equal("http://api.local", Manager.currentSerevrInfo.Domain);
        Client.Answer(new NtfLoginComplete());
        Step(1);
        Assert.NotNull(complete);
        Assert.True(Chain.IsLoginComplete);
        // 200 steps are 20 seconds, more than the 15-second answer time-out, so a wait still
        // running after the notice would show up as an error.
        Step(200);
        Assert.Equal(eQRV_CONNECTION_STATE.QRV_LOGIN, Chain.State);
    }

    /// <summary>
    /// One value for each way to fail; the switch in the test turns it into the matching set-up.
    /// </summary>
    public enum Failure { NoNetwork, GatewayUnreachable, ConnectDeclined, BadVersion, LoginNotJson, LoginGenericCode }

    [Theory]
    [InlineData(Failure.NoNetwork, "CON01", "네트웍 연결 안됨")]
    [InlineData(Failure.GatewayUnreachable, "KC10061", "refused/")]
    [InlineData(Failure.ConnectDeclined, "KC1", "connect refused")]
    [InlineData(Failure.BadVersion, "KV6", "버젼코드 오류")]
    [InlineData(Failure.LoginNotJson, "KL10", "refused")]
    [InlineData(Failure.LoginGenericCode, "QRV109", "desc 109")]
    public void Each_failure_ends_in_the_error_state_with_its_code_and_message(Failure failure, string code, string message)
    {
        switch (failure)
        {
            case Failure.NoNetwork:
                // No step follows the start: without a network the chain is in the error state as
                // soon as StartConnect returns.
                Device.IsInternetReachable = false;
                QueuePatch(Document(Build));
                Chain.StartConnect(Log);
                break;
            case Failure.GatewayUnreachable:
            case Failure.ConnectDeclined:
                // Refused by the gateway (an error told), or declined by the client (nothing told).
                if (failure == Failure.GatewayUnreachable) Refusing.Refuse = true;
                else Refusing.Decline = true;
                QueuePatch(Document(Build));
                Chain.StartConnect(Log);
                // The first try falls within two steps. Three waits of 2.1 seconds (21 steps) then
                // cover three more tries two seconds apart, four in total, after which the chain
                // gives up.
                Step(2);
                Step(3 * 21);
                Assert.Equal(4, Refusing.Connects);
                break;
            case Failure.BadVersion:
                RunToVersion();
                AnswerVersion(ErrorCode.InvalidVersion);
                break;
            case Failure.LoginNotJson:
                RunToLogin();
                // The content cannot be parsed, so the code and text come from the gateway's own
                // error, not from the content.
                AnswerLogin(ErrorCode.RejectByContents, "not json");
                break;
            case Failure.LoginGenericCode:
                RunToLogin();
                Refuse(109);
                break;
        }
        // The failures end alike: the same code and message in the chain's popup list and in the
        // recorder, a popup with no follow-up action, and no link to the gateway.
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Equal(new[] { code, message }, ErrorPopupTexts());
        Assert.Equal(new[] { code, message }, Popups.LastQRVPopup!.Value.Texts);
        Assert.Equal(eQRV_POPUP_PROC.NULL, OpenPopup(eQTL_QRV_POPUP.CONNECTION_ERROR)!.Proc);
        Assert.False(Chain.IsAttachedToGateway);
    }

    [Fact]
    public void Gateway_tries_are_two_seconds_apart_and_a_restart_after_an_error_has_the_full_budget()
    {
        Refusing.Refuse = true;
        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        Step(2);
        Assert.Equal(1, Refusing.Connects);
        // After 1.7 more seconds there is still one try; three further steps reach two seconds and
        // the second try.
        Step(17);
        Assert.Equal(1, Refusing.Connects);
        Step(3);
        Assert.Equal(2, Refusing.Connects);
        // Five seconds cover the two tries left and the error that follows the fourth.
        Step(50);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        // Kept for a comparison after the restart: a second run that subscribed again without
        // letting go of the first would raise the count.
        var handlers = QRVManager.QRVHelper.EventHandlerCount;

        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        // The restart gets four tries of its own, so the shared counter goes from 4 to 8. With the
        // budget not reset it would stay lower.
        Step(2 + 3 * 21);
        Assert.Equal(8, Refusing.Connects);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Equal(handlers, QRVManager.QRVHelper.EventHandlerCount);
    }

    /// <summary>
    /// While connecting, the same kind of error leads to another try. Once the login is under way
    /// it ends the chain in one step, with the login prefix KL before the error number.
    /// </summary>
    [Fact]
    public void A_connection_error_while_logging_in_is_reported_at_once()
    {
        RunToLogin();
        var e = new QRVEvent();
        e.SetError(QRVEventType.ErrorConnect, 10060, "redirect failed");
        Client.Events.Enqueue(e);
        Step(1);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Equal("KL10060", ErrorPopupTexts()[0]);
    }

    /// <summary>
    /// The three points at which the chain waits for the gateway, each with its own time-out code.
    /// </summary>
    public enum Wait { Version, LoginAnswer, LoginComplete }

    [Theory]
    [InlineData(Wait.Version, QRVConnect_0.VersionTimeoutCode)]
    [InlineData(Wait.LoginAnswer, QRVConnect_0.LoginTimeoutCode)]
    [InlineData(Wait.LoginComplete, QRVConnect_0.LoginCompleteTimeoutCode)]
    public void Every_wait_for_the_gateway_ends_in_an_error_after_its_time_out(Wait wait, string code)
    {
        // Brings the chain to the wait in question. The last case also answers the login and
        // withholds the completion notice.
        if (wait == Wait.Version) RunToVersion();
        else RunToLogin();
        if (wait == Wait.LoginComplete) AnswerLogin(ErrorCode.Success, "{\"error_code\":0}");
        // 140 steps are 14 seconds, short of the 15-second limit; 15 more make 15.5 seconds and
        // must have passed it.
        Step(140);
        Assert.NotEqual(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Step(15);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Equal(code, ErrorPopupTexts()[0]);
    }

    [Fact]
    public void A_duplicate_login_asks_once_then_retries_fourteen_times_two_seconds_apart_then_gives_up()
    {
        RunToLogin();
        // The first refusal as a duplicate just asks the player; no further login goes out before
        // the answer.
        Refuse(1);
        var ask = OpenPopup(eQTL_QRV_POPUP.DUPLICATION_ASK);
        Assert.NotNull(ask);
        Assert.Equal(1, LoginsSent);
        ask!.Click(POPUP_BUTTON_TYPE.OK);
        Assert.False(ask.IsOpen);
        Assert.NotNull(OpenPopup(eQTL_QRV_POPUP.DUPLICATION_JOIN_WAIT_PC));
        // Agreeing sends the second login at once, now with asset_req_kick "yes", while a wait
        // popup is shown.
        Assert.Equal((2, "yes"), (LoginsSent, LastLoginPayload().GetString("asset_req_kick")));

        // Refuse uses one step, so 18 more make 1.9 seconds, still without a new login; two more
        // pass the two seconds and one goes out. Starting from 2 logins, the 14 rounds end at 16.
        for (var i = 0; i < 14; i++)
        {
            Refuse(1);
            Step(18);
            Assert.Equal(2 + i, LoginsSent);
            Step(2);
            Assert.Equal(3 + i, LoginsSent);
        }
        // The refusal after the fourteenth retry is final: the error is shown and the wait popup
        // is let go.
        Refuse(1);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Equal(new[] { "KW001", "중복접속 대기 시간안에 접속 실패" }, ErrorPopupTexts());
        Assert.Null(Chain.waitPopup);
    }

    /// <summary>
    /// The player's own refusal still ends in the error state, as the chain stops there, but no
    /// error popup tells them what they just chose.
    /// </summary>
    [Fact]
    public void Declining_the_duplicate_question_disconnects_without_an_error_popup()
    {
        RunToLogin();
        Refuse(16);
        OpenPopup(eQTL_QRV_POPUP.DUPLICATION_ASK_CI)!.Click(POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        Assert.Null(OpenPopup(eQTL_QRV_POPUP.CONNECTION_ERROR));
    }

    [Fact]
    public void The_personal_password_is_asked_checked_for_length_sent_and_a_second_ask_is_an_error()
    {
        RunToLogin();
        Refuse(5);
        var pass = Assert.IsType<QRVInputPassPopup_0>(Chain.waitPopup);
        // Three characters are turned down on the spot with a message, and the login count stays
        // at 1.
        pass.passWord = "123";
        pass.Click(POPUP_BUTTON_TYPE.OK);
        Assert.Contains("MessageBox(4글자로 입력해주세요.,NONE)", Popups.Calls);
        Assert.Equal(1, LoginsSent);
        pass.passWord = "1234";
        pass.Click(POPUP_BUTTON_TYPE.OK);
        // The popup stays open until the server has judged the password, with OK disabled so that
        // it cannot be sent twice meanwhile.
        Assert.True(pass.IsOpen);
        Assert.False(pass.OkEnabled);
        var command = LastLoginPayload().GetDictionary("command")!;
        Assert.Equal(("security_pw", "1234"), (command.GetString("type"), command.GetString("password")));

        // A wrong password gives OK back for another try. Being asked for the password from the
        // start again counts as an error and closes the popup.
        Refuse(7);
        Assert.True(pass.OkEnabled);
        Assert.Equal(new[] { "개인암호", "개인암호" }, OpenPopup(eQTL_QRV_POPUP.SECU_NOMATCH)!.Texts);
        Refuse(5);
        Assert.Equal(new[] { "QRV5", "2차인증 + 상태" }, ErrorPopupTexts());
        Assert.False(pass.IsOpen);
    }

    [Fact]
    public void The_sms_code_counts_down_three_minutes_resends_and_its_limit_names_the_sms_service()
    {
        RunToLogin();
        Refuse(6, ",\"phone\":\"01012345678\"");
        var sms = Assert.IsType<QRVInputSMSPopup_0>(Chain.waitPopup);
        // Eleven digits are split 3-4-4 for display, and the main text carries the number in that
        // form.
        Assert.Equal("010-1234-5678", sms.phoneNumber);
        Assert.Equal(("03:00", true, true), (sms.timerLabel, sms.OkEnabled, sms.RetryEnabled));
        Assert.Contains("010-1234-5678", sms.mainLabel);
        // One-second steps: the first shows 02:59, and 180 more run past the three minutes. The
        // 15-second answer time-out does not cut this entry short.
        Step(1, 1f);
        Assert.Equal("02:59", sms.timerLabel);
        Step(180, 1f);
        Assert.Equal(("시간초과", false, true), (sms.timerLabel, sms.OkEnabled, sms.RetryEnabled));

        // On this popup the cancel button means resend, so it sends a login with the resend
        // command and does not close the entry.
        sms.Click(POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal("resend_security_sms", LastLoginPayload().GetDictionary("command")!.GetString("type"));
        Assert.Equal(3, (int)Client.Sent.OfType<ReqLogin>().Last().MembershipType);
        // Code 10 confirms the resend: the three minutes start again and OK works, but a further
        // resend is now barred.
        Refuse(10);
        Assert.Equal(("03:00", QRVInputSMSPopup_0.mainText2nd, true, false), (sms.timerLabel, sms.mainLabel, sms.OkEnabled, sms.RetryEnabled));
        Assert.NotNull(OpenPopup(eQTL_QRV_POPUP.SECU_RESEND));

        sms.smsCode = "9876";
        sms.Click(POPUP_BUTTON_TYPE.OK);
        Assert.Equal(("security_sms", "9876"), (LastLoginPayload().GetDictionary("command")!.GetString("type"), LastLoginPayload().GetDictionary("command")!.GetString("password")));
        Refuse(11);
        Assert.Equal(new[] { "SMS보안", "보안코드" }, OpenPopup(eQTL_QRV_POPUP.SECU_NOMATCH)!.Texts);
        // Code 12 is the end of the tries: its popup names the SMS service, and OK there quits the
        // application.
        Refuse(12);
        var over = OpenPopup(eQTL_QRV_POPUP.SECU_OVER_LIMIT)!;
        Assert.Equal(eQRV_POPUP_PROC.EXIT, over.Proc);
        Assert.Equal(new[] { "SMS보안" }, over.Texts);
        over.Click(POPUP_BUTTON_TYPE.OK);
        Assert.Contains("Quit", ((ApplicationStandIn)CoreServices.Application).Calls);
    }

    /// <summary>
    /// Both codes stop the countdown as if the time were over and leave just the resend button
    /// usable; they differ in the message shown.
    /// </summary>
    [Theory]
    [InlineData(9, "인증번호 재전송에 실패했습니다.\n인증번호 재전송을 다시 누르세요.")]
    [InlineData(13, "입력시간이 초과되었습니다.\n인증번호 재전송을 누르세요.")]
    public void A_failed_resend_or_an_expired_code_puts_the_sms_entry_into_resend_mode(int code, string message)
    {
        RunToLogin();
        // Ten digits are split 3-3-4, against 3-4-4 for the eleven of the test above.
        Refuse(6, ",\"phone\":\"0101234567\"");
        var sms = Assert.IsType<QRVInputSMSPopup_0>(Chain.waitPopup);
        Assert.Equal("010-123-4567", sms.phoneNumber);
        Refuse(code);
        Assert.Equal(("시간초과", false, true), (sms.timerLabel, sms.OkEnabled, sms.RetryEnabled));
        Assert.Contains($"MessageBox({message},NONE)", Popups.Calls);
    }

    [Fact]
    public void The_police_caution_shows_once_per_date_and_holds_the_event_pump_until_closed()
    {
        // The caution comes with a successful login answer, so the login goes on once the player
        // has read it. The date in it decides whether it is shown again.
        const string caution = "{\"error_code\":4,\"error_desc\":\"주의\",\"police_desc\":\"1회\",\"police_date\":\"20261218\"}";
        RunToLogin();
        AnswerLogin(ErrorCode.Success, caution);
        var popup = OpenPopup(eQTL_QRV_POPUP.POLICE_NOTICE)!;
        Assert.Equal(new[] { "주의", "1회", "확인" }, popup.Texts);
        Client.Answer(new NtfLoginComplete());
        // The notice is already queued but is not taken while the popup is open. The 30 seconds
        // also exceed the answer time-out, so that clock must not run out during the reading.
        Step(300);
        Assert.False(Chain.IsLoginComplete);
        Assert.NotEqual(eQRV_CONNECTION_STATE.ERROR, Chain.State);
        popup.Click(POPUP_BUTTON_TYPE.OK);
        Step(1);
        Assert.True(Chain.IsLoginComplete);

        // Popups left from the first run are closed, so a police notice found after the second
        // login could just come from that one. Same date, so none opens.
        QrvPopups.Open.ToList().ForEach(p => p.Close());
        RunToLogin();
        AnswerLogin(ErrorCode.Success, caution);
        Assert.Null(OpenPopup(eQTL_QRV_POPUP.POLICE_NOTICE));
    }

    /// <summary>
    /// Code P lets the player act on the notice and changes its button text; the other two leave
    /// just the way out of the game.
    /// </summary>
    [Theory]
    [InlineData("P", eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.SELF)]
    [InlineData("6", eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.EXIT)]
    [InlineData("J1", eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.EXIT)]
    public void A_punishment_opens_its_police_notice(string policeCode, eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc)
    {
        RunToLogin();
        Refuse(3, $",\"police_code\":\"{policeCode}\",\"police_desc\":\"7일\"");
        var popup = OpenPopup(kind)!;
        Assert.Equal(proc, popup.Proc);
        Assert.Equal(policeCode == "P" ? "변경하기" : "확인", popup.Texts[2]);
        if (policeCode != "P") return;
        popup.Click(POPUP_BUTTON_TYPE.OK);
        var nav = TestServices.Moves;
        // The account email goes into the address escaped, "+" as %2B and "@" as %40; a bare plus
        // in a query is often read as a space. The browser is opened and the game is sent back to
        // the intro.
        Assert.Contains(nav.Calls, c => c.StartsWith("ChangeScene(OpenBrowser", StringComparison.Ordinal)
            && c.Contains("/Account/campaign/mob?i_id=me%2Bx%40test.kr&from=qnsdk", StringComparison.Ordinal));
        Assert.Contains("ChangeScene(Intro, forced)", nav.Calls);
    }

    [Fact]
    public void On_the_phone_stores_a_punishment_offers_another_account()
    {
        // The edition is switched before the start, and the document names the same store, since
        // the chain looks up its version under the store of the build.
        Edition(eSTORE_TYPE.GOOGLE_PLAY, BuildEnvProfile.Android);
        QueuePatch(Document(Build, "GooglePlay"));
        Chain.StartConnect(Log);
        Step(3);
        AnswerVersion();
        Refuse(3, ",\"police_code\":\"UC\",\"police_desc\":\"7일\"");
        var choice = OpenPopup(eQTL_QRV_POPUP.POLICE_NOTICE_CHOICE)!;
        // This popup has four texts, one for each of two buttons. Cancel is the second, another
        // account, so it logs out of the portal and returns to the intro.
        Assert.Equal(new[] { "desc 3", "7일", "게임종료", "다른 계정으로 로그인" }, choice.Texts);
        choice.Click(POPUP_BUTTON_TYPE.CANCEL);
        Assert.Contains("ReqLogOut", Portal.Calls);
        Assert.Contains("ChangeScene(Intro, forced)", (TestServices.Moves).Calls);
    }

    [Fact]
    public void A_portal_login_failure_retries_three_times_then_shows_the_portal_error()
    {
        // Exactly four failures are queued, for the first try and three retries. A fifth try would
        // find the queue empty and succeed, and the error would not show.
        for (var i = 0; i < 4; i++) Portal.Logins.Enqueue(("{\"response_code\":300,\"value\":{\"result_code\":12}}", false));
        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        Step(2);
        // The prefix counts both login calls, with and without a token, but not the log-outs,
        // whose names go on differently.
        Assert.Equal(4, Portal.Calls.Count(c => c.StartsWith("ReqLogin", StringComparison.Ordinal)));
        var popup = OpenPopup(eQTL_QRV_POPUP.CONNECTION_ERROR)!;
        // The code is put together from both levels of the answer: response code 300 and result
        // code 12 give "QN300.12".
        Assert.Equal((eQRV_POPUP_PROC.TO_INTRO, "QN300.12"), (popup.Proc, popup.Texts[0]));
    }

    [Fact]
    public void A_launcher_code_that_is_no_number_is_sent_as_zero_and_the_device_id_is_generated_once()
    {
        // Text that is not a number as a whole gives 0; the leading 12 is not used.
        GameData.argsInfo.QvsCode = "12ab";
        RunToLogin();
        Assert.Equal(0L, LastLoginPayload().GetLong("qvs_code"));

        var device = new DesktopConnectDevice();
        var id = device.Udid;
        // The id is 32 small hex digits, the same on a second read, and does not contain the
        // machine's name.
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, device.Udid);
        Assert.DoesNotContain(Environment.MachineName, id, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_late_banner_answer_after_the_state_moved_on_is_ignored_and_error_is_sticky()
    {
        // The fake keeps the banner's receiver, so the chain stays in BANNER until the test calls
        // it.
        Portal.HoldBanner = true;
        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        Step(2);
        Assert.Equal(eQRV_CONNECTION_STATE.BANNER, Chain.State);
        Chain.SetErrorState("T", "t");
        var states = Log.States.Count;
        // Two attempts to leave the error state: the old banner answer and a direct state change.
        // Neither changes the state, tells the observer or starts the promotion banner.
        Portal.PendingBanner!("{}", true);
        Chain.currentState.SetState(eQRV_CONNECTION_STATE.QRV_LOGIN, Log);
        Assert.Equal((eQRV_CONNECTION_STATE.ERROR, states), (Chain.State, Log.States.Count));
        Assert.DoesNotContain("CheckPromotionBanner", Portal.Calls);
    }

    [Fact]
    public void A_refused_permission_or_maintenance_banner_quits()
    {
        // The permission is refused while the maintenance banner keeps its passing default. The
        // chain asks the application to quit and stays in BANNER, without going to the error
        // state.
        Portal.PermissionOk = false;
        QueuePatch(Document(Build));
        Chain.StartConnect(Log);
        Step(2);
        Assert.Contains("Quit", ((ApplicationStandIn)CoreServices.Application).Calls);
        Assert.Equal(eQRV_CONNECTION_STATE.BANNER, Chain.State);
    }
}
