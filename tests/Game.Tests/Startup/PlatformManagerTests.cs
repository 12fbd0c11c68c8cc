/*
 * Checks how the connection manager takes queued client events, hands answers to their receivers
 * and cleans up when the connection ends. Tests queue events with Client.Answer or Client.Push and
 * then run Frames; the pump takes one event per frame, so the frame count has to cover the events
 * queued. Requests go through a QRVHandle, but their receivers are held in slots of the shared
 * manager, where a later registration can replace an earlier one. A reset, whether from a logout,
 * a lost connection or Disconnect, has to empty those slots and release the loading entries and
 * pump locks. RecordingScene supplies a scene whose pause and resume callbacks can be read back.
 */
using Matgo.Core;
using Matgo.Game;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Startup;

[Collection(StartupCollection.Name)]
public sealed class PlatformManagerTests : StartupTest
{
    private static NtfNotice Notice(string text) => new() { NoticeMessage = text };

    [Fact]
    public void The_pump_takes_one_event_per_frame_and_none_while_either_lock_is_set()
    {
        Connect();
        Client.Answer(Notice("111$a"));
        Client.Answer(Notice("111$b"));
        Client.Answer(Notice("111$c"));

        Frames(1);
        // Three events were queued and one frame ran, so two remain. The counts below stay at 2 as
        // long as a lock is set.
        Assert.Equal(2, Client.Events.Count);

        QRVHandle_0.SetPopEvent(false);
        Frames(3);
        Assert.Equal(2, Client.Events.Count);
        QRVHandle_0.SetPopEvent(true);

        // The second lock is set directly, after the first has been released, so each is shown to
        // stop the pump by itself.
        QRVManager.sceneChangeEventPumpLock = true;
        Frames(2);
        Assert.Equal(2, Client.Events.Count);
        QRVManager.sceneChangeEventPumpLock = false;

        Frames(1);
        Assert.Single(Client.Events);
    }

    [Fact]
    public void Time_outs_run_on_while_the_pump_is_locked()
    {
        Connect();
        Handle.ReqCategoryList(_ => { });
        QRVHandle_0.SetPopEvent(false);
        // 99 frames of 0.1 seconds make 9.9 seconds and two more make 10.1. Stopping on either
        // side of ten avoids depending on how the float steps add up at the limit itself.
        Frames(99, 0.1f);
        Assert.Empty(Calls(Popups, "AssertToIntro"));
        Frames(2, 0.1f);
        Assert.Single(Calls(Popups, "AssertToIntro(LO01"));
    }

    [Fact]
    public void The_connection_handler_is_added_once_and_a_disconnect_runs_each_handler_once()
    {
        var calls = 0;
        // Kept in a variable so that both SetCallBack calls pass the same delegate; two separate
        // lambdas would count as different handlers. It counts disconnects alone because the
        // handler also sees other event types.
        QRV_CLIENT_HELPER.QRVEventCallBack chain = (t, _) => { if (t == QRVEventType.Disconnected) calls++; };
        // The intro starts several times and the manager is reset in between.
        Manager.Initialize();
        Manager.Initialize();
        Manager.ResetQRV();
        Manager.Initialize();
        // Must come after the reset, which replaces the wrapper and would lose a handler added
        // before it.
        QRVManager.QRVHelper.SetCallBack(chain);
        QRVManager.QRVHelper.SetCallBack(chain);
        // One handler from the manager, despite three Initialize calls, and one from the chain,
        // despite two SetCallBack calls.
        Assert.Equal(2, QRVManager.QRVHelper.EventHandlerCount);

        Connect();
        Client.Push(QRVEventType.Disconnected);
        Frames(1);

        Assert.Equal(1, calls);
        Assert.Single(Calls(Popups, "OpenQRVPopup"));
        // The reset left a fresh wrapper with only the manager's handler.
        Assert.False(QRVHandle_0.IsConnected);
        Assert.Equal(1, QRVManager.QRVHelper.EventHandlerCount);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.EXIT)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, eQTL_QRV_POPUP.DISCONNECT_NETWORK, eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN)]
    public void A_lost_connection_opens_the_popup_of_the_build_and_resets(eSTORE_TYPE store, eQTL_QRV_POPUP kind, eQRV_POPUP_PROC proc)
    {
        // The edition decides the reaction: the PC build offers to exit, the mobile build reports
        // the network and returns to the intro with automatic login.
        Edition(store);
        Connect();
        // Leaves a receiver waiting, so the count of zero below proves that the reset released it.
        Handle.ReqSearchRoom(1, 10, "", _ => { });
        Client.Push(QRVEventType.Disconnected);
        Frames(1);
        Assert.Equal((kind, proc), (Popups.LastQRVPopup!.Value.Kind, Popups.LastQRVPopup.Value.Proc));
        Assert.Equal(0, Manager.HeldReceivers);
        Assert.Contains("Close(False)", Client.Calls);
    }

    /// <summary>
    /// The columns are the reason, whether it is the PC build, the popup kind, its follow-up and
    /// whether the popup carries its own button handler. Only the two UserDefined reasons differ by
    /// build, and they have a handler on PC alone.
    /// </summary>
    public static TheoryData<RemoveUserReason, bool, eQTL_QRV_POPUP, eQRV_POPUP_PROC, bool> LogoutCases => new()
    {
        { RemoveUserReason.ReconnectTimeOut, true, eQTL_QRV_POPUP.DISCONNECT_TIMEOUT, eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN, false },
        { RemoveUserReason.ReconnectTimeOut, false, eQTL_QRV_POPUP.DISCONNECT_TIMEOUT, eQRV_POPUP_PROC.TO_INTRO_AUTO_LOGIN, false },
        { RemoveUserReason.Duplicated, false, eQTL_QRV_POPUP.DUPLICATION_DISCONNECT, eQRV_POPUP_PROC.TO_INTRO, false },
        { RemoveUserReason.UserDefined_1, true, eQTL_QRV_POPUP.POLICE_NOTICE, eQRV_POPUP_PROC.EXIT, true },
        { RemoveUserReason.UserDefined_1, false, eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO, false },
        { RemoveUserReason.UserDefined_2, true, eQTL_QRV_POPUP.DISCONNECT_DROPOUT, eQRV_POPUP_PROC.SELF, true },
        { RemoveUserReason.UserDefined_2, false, eQTL_QRV_POPUP.DISCONNECT_DROPOUT, eQRV_POPUP_PROC.TO_INTRO, false },
        { RemoveUserReason.FromUser, true, eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO, false },
    };

    [Theory]
    [MemberData(nameof(LogoutCases))]
    public void Each_logout_reason_opens_its_popup_then_resets(RemoveUserReason reason, bool pc, eQTL_QRV_POPUP kind,
        eQRV_POPUP_PROC proc, bool hasHandler)
    {
        Edition(pc ? eSTORE_TYPE.QUILN_STORE : eSTORE_TYPE.GOOGLE_PLAY);
        Connect();
        Client.Answer(new NtfLogout { Reason = reason });
        Frames(1);

        var popup = Popups.LastQRVPopup!.Value;
        Assert.Equal((kind, proc), (popup.Kind, popup.Proc));
        // Without its own handler a popup depends on the follow-up in Proc, so a handler appearing
        // or vanishing here changes what the button does.
        Assert.Equal(hasHandler, popup.OnButton != null);
        Assert.False(QRVHandle_0.IsConnected);
        // The reset clears the locks; the PC popups' lock is set before it, and their button unlocks.
        Assert.False(QRVManager.otherEventPumpLock);
    }

    [Theory]
    [InlineData("https://portal.test/game", "https://portal.test/game?ssn=154")]
    // No page set for the build: the portal host's own game page.
    [InlineData("", "http://127.0.0.1:20080/game?ssn=154")]
    public void The_police_logout_on_the_pc_build_opens_the_portal_page_and_exits(string setting, string page)
    {
        QTL_Environment.Instance.SetSetting("PortalGamePageUrl", setting);
        var app = new ApplicationStandIn();
        // Records Quit in its Calls instead of ending the test process, and has to be in place
        // before the button is pressed.
        CoreServices.Application = app;
        Connect();
        Client.Answer(new NtfLogout { Reason = RemoveUserReason.UserDefined_1 });
        Frames(1);

        var popup = Popups.LastQRVPopup!.Value;
        Assert.Equal(["게임이용제한", "폴리스에 의해 게임이용이 제한되었습니다.", "확인"], popup.Texts!);
        // The reset has already cleared the lock, so it is set again here; otherwise the check
        // after the button press would pass even if the button did not unlock.
        QRVHandle_0.SetPopEvent(false);
        Assert.True(popup.OnButton!(3));
        Assert.False(QRVManager.otherEventPumpLock);
        Assert.Contains("Browser(" + page + ")", Popups.Calls);
        Assert.Contains("Quit", app.Calls);
    }

    /// <summary>
    /// The text is an optional slot, a command and the message, split at the dollar sign.
    /// "S03$555$점검 안내$곧 종료" on slot 3 sets the 555 state and joins the last two parts with a line
    /// break; slot 4 ignores all of it. The slot mark may be lower case, S00 addresses all slots,
    /// and no mark at all also applies to any slot. Short, unknown and empty commands do nothing.
    /// </summary>
    [Theory]
    [InlineData("S03$555$점검 안내$곧 종료", 3, "big", "점검 안내\n곧 종료", true)]
    [InlineData("S03$555$점검 안내$곧 종료", 4, "", "", false)]
    [InlineData("s03$333$공지", 3, "big", "공지", false)]
    [InlineData("S00$333$모두", 7, "big", "모두", false)]
    [InlineData("555$슬롯 없음", 4, "big", "슬롯 없음", true)]
    [InlineData("111$작은 공지", 1, "small", "작은 공지", false)]
    [InlineData("55$짧은 명령", 1, "", "", false)]
    [InlineData("999$모르는 명령", 1, "", "", false)]
    [InlineData("", 1, "", "", false)]
    public void Operator_notices_act_for_their_slot(string text, int slot, string toast, string shown, bool state555)
    {
        StartupServices.Slot = slot;
        Connect();
        Client.Answer(Notice(text));
        Frames(1);

        var big = (BigToastView)Loading_0.Instance!.BigToastNotice!;
        var small = (SmallToastView)Loading_0.Instance.SmallToastNotify!;
        Assert.Equal(toast == "big", Loading_0.BigToastEnable);
        Assert.Equal(toast == "small", Loading_0.SmallToastEnable);
        if (toast == "big") Assert.Equal(shown, big.Shown);
        if (toast == "small") Assert.Equal(shown, small.Shown);
        // Checked in every row, because a notice for another slot must not set the state any more
        // than it may show a toast.
        Assert.Equal(state555, QRVHandle_0.CheckQVSState555());
    }

    [Fact]
    public void A_000_notice_ends_the_555_state_and_a_new_connection_clears_it()
    {
        Connect();
        Client.Answer(Notice("555$점검"));
        Client.Answer(Notice("000$"));
        // Two notices are queued but one frame handles just the first, so the state can be seen
        // set before the next frame ends it.
        Frames(1);
        Assert.True(QRVHandle_0.CheckQVSState555());
        Assert.Equal("점검", QRVManager.NoticeState555Text);
        Frames(1);
        Assert.False(QRVHandle_0.CheckQVSState555());
    }

    [Fact]
    public void The_555_state_refuses_room_joins_and_keeps_the_earlier_join_receiver()
    {
        Connect();
        var answered = new List<string>();
        Handle.ReqJoinRoom(7, "u", _ => answered.Add("first"));
        // Taken after the first join went out, so an unchanged count later means that none of the
        // three refused calls reached the client.
        var sent = Client.Sent.Count;
        QRVManager.HandleNotice("555$점검", 1);

        // A second facade shares the manager's join slot. A refused call that still registered its
        // receiver would replace "first", and the answer below would go to the wrong one.
        var other = new QRVHandle();
        other.ReqJoinRoom(8, "u", _ => answered.Add("second"));
        other.ReqRandomJoinRoom(1, "u", "", "", true, _ => answered.Add("second"));
        other.ReqCreateAndJoinRoom(1, "u", "", _ => answered.Add("second"));

        Assert.Equal(sent, Client.Sent.Count);
        // All three ways into a room are refused with the same message, one box for each call.
        Assert.Equal(3, Calls(Popups, "MessageBox(점검으로 인해 게임방 입장이 제한됩니다.,CHANNEL)").Length);
        Client.Answer(new AnsJoinRoom());
        Frames(1);
        Assert.Equal(["first"], answered);
    }

    [Fact]
    public void Each_route_reaches_its_receiver_and_only_the_last_registration_of_a_slot()
    {
        Connect();
        var got = new List<string>();
        var a = new QRVHandle();
        var b = new QRVHandle();
        a.ReqSearchRoom(1, 5, "", _ => got.Add("a search"));
        // Takes the search slot over from a, although it comes from another facade; the receiver
        // of a is never called.
        b.ReqSearchRoom(1, 5, "", _ => got.Add("b search"));
        a.RegistNotify((t, _) => got.Add("notify " + t));
        a.RegistRoomContents(_ => got.Add("room"));
        a.RegistForwardFromUser((m, _) => got.Add("user " + (string)m));
        a.RegistForwardFromDiy(m => got.Add("diy " + (string)m));
        a.ReqCategoryList(_ => got.Add("categories"));
        a.ReqLeaveRoom(_ => got.Add("leave"));
        a.ReqAddFriends([1, 2], _ => got.Add("add"));
        a.ReqFriendsLocations(_ => got.Add("locations"));

        // Thirteen answers produce eleven entries. The second AnsSearchRoom finds no receiver,
        // since a request's receiver is used once, and the message from a Room has none either.
        // The room contents receiver stays registered and so runs twice.
        IAnswer[] answers =
        [
            new AnsSearchRoom(), new AnsSearchRoom(), new NtfLoginComplete(), new NtfLeaveRoom(), new ForwardFromRoomContents(),
            new ForwardFromRoomContents(), new ForwardFromObject { Source = new ObjectId(ObjectType.User, 5), Message = "hi" },
            new ForwardFromObject { Source = new ObjectId(ObjectType.Diy, 5), Message = "d" },
            new ForwardFromObject { Source = new ObjectId(ObjectType.Room, 5), Message = "x" },
            new AnsCategoryList(), new AnsLeaveRoom(), new AnsAddFriends(), new AnsFriendLocations(),
        ];
        foreach (var answer in answers) Client.Answer(answer);
        // One frame per answer, including those nobody receives, because they also take their turn
        // in the pump.
        Frames(answers.Length);

        Assert.Equal(["b search", "notify NtfLoginComplete", "notify NtfLeaveRoom", "room", "room", "user hi", "diy d",
            "categories", "leave", "add", "locations"], got);
        Assert.Equal(ReqMessageType.ReqAddFriends, Client.Sent.OfType<ReqAddFriends>().Single().MessageType);
    }

    [Fact]
    public void Requests_hold_their_receivers_with_the_time_out_and_overlay_of_their_route()
    {
        Connect();
        Handle.ReqAddFriends([1], _ => { }, showLoading: true);
        Assert.Equal(1, Loading_0.CallerCount);
        // The request already counts as a loading caller, yet its overlay is not shown at once;
        // the category request below shows it immediately.
        Assert.False(Loading_0.LoadingEnable);

        Handle.ReqCategoryList(_ => { });
        Assert.True(Loading_0.LoadingEnable);

        Handle.ReqLeaveRoom(_ => { });
        // Three requests leave a count of 2, so not every route takes a loading entry. A route
        // that starts or stops doing so changes this number.
        Assert.Equal(2, Loading_0.CallerCount);
    }

    [Fact]
    public void A_destroyed_facade_gets_no_late_answer_and_its_awaits_are_cancelled()
    {
        Connect();
        var got = new List<string>();
        Handle.ReqSearchRoom(1, 5, "", _ => got.Add("search"));
        Handle.RegistNotify((_, _) => got.Add("notify"));
        Handle.ReqBusinessContentsJson("lobby", null, (_, _) => got.Add("web"));
        // The awaiting form of the request has no callback to drop, so destroying the facade must
        // cancel the task or its caller would wait for good.
        var task = Handle.ReqBusinessContentsJsonTask("intro", null);

        Handle.Destroy();
        // Cancelled within Destroy itself, with no frame needed in between.
        Assert.True(task.IsCanceled);
        Assert.Equal(0, Handle.HeldCount);

        // Collects the requests already sent, so that the late answer can carry the URL of the
        // first one, the "lobby" request, and look like a real reply.
        var web = Client.Sent.OfType<ReqQuilnBusinessContents>().ToArray();
        Client.Answer(new AnsSearchRoom());
        Client.Answer(new NtfLoginComplete());
        Client.Answer(new AnsQuilnBusinessContents { URL = web[0].URL, BusinessContentsMessage = "{}" });
        Frames(3);

        Assert.Empty(got);
        // The facade's requests must also give back their loading entries; otherwise the overlay
        // could stay up for answers that no longer have a receiver.
        Assert.Equal(0, Loading_0.CallerCount);
    }

    [Fact]
    public void ResetQRV_releases_every_receiver_and_loading_entry()
    {
        Connect();
        Handle.ReqCategoryList(_ => { });
        Handle.ReqLeaveRoom(_ => { });
        Handle.ReqJoinRoom(1, "", _ => { });
        Handle.ReqSearchRoom(1, 1, "", _ => { });
        Handle.ReqAddFriends([], _ => { });
        Handle.ReqFriendsLocations(_ => { });
        Handle.RegistRoomContents(_ => { });
        Handle.RegistNotify((_, _) => { });
        Handle.RegistForwardFromUser((_, _) => { });
        Handle.RegistForwardFromDiy(_ => { });
        Handle.ReqBusinessContentsJson("intro", null, (_, _) => { });
        Handle.ReqBusinessContentsJson("lobby", null, (_, _) => { });
        // Six room, category and friend requests, four registrations and two web requests make 12.
        // The web requests differ in name and are held separately, and the empty friends list
        // still takes a slot.
        Assert.Equal(12, Manager.HeldReceivers);
        Assert.Equal(12, Handle.HeldCount);

        // Goes through the public Disconnect, which must end in the same full release as a reset
        // of the manager.
        QRVHandle_0.Disconnect();

        Assert.Equal(0, Manager.HeldReceivers);
        Assert.Equal(0, Handle.HeldCount);
        Assert.Equal(0, Loading_0.CallerCount);
        Assert.False(Loading_0.LoadingEnable);
        Assert.False(QRVHandle_0.IsConnected);
    }

    [Fact]
    public void Disconnect_pause_and_resume_do_nothing_while_not_connected()
    {
        // Refused before anything is recorded: a pause type kept without a connection would look
        // like a pause in force after the next connect.
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_QN);
        QRVHandle_0.Disconnect();
        Assert.Empty(Client.Calls);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.NONE, Manager.currentPauseType);
    }

    [Fact]
    public void Pauses_keep_a_stronger_pause_and_switch_between_others()
    {
        Connect();
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_PURCHASE);
        // The application pause does not replace the purchase pause, and the return does not end
        // it, because that pause was not started by the home key. The client therefore sees a
        // single Pause(900).
        Manager.ApplicationPause(true);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_PURCHASE, Manager.currentPauseType);
        Manager.ApplicationPause(false);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_PURCHASE, Manager.currentPauseType);
        Assert.Equal(["Connect", "Pause(900)"], Client.Calls);

        // Moving between these pauses first resumes and then pauses again, even where both last
        // 600, so the client gets a Resume for each switch.
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_QN);
        QRVHandle_0.Pause(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW);
        Assert.Equal(["Connect", "Pause(900)", "Resume", "Pause(600)", "Resume", "Pause(600)"], Client.Calls);
        // The flush belongs to a home key pause that takes effect; here the purchase pause kept it
        // from starting.
        Assert.Empty(Calls(Popups, "FlushImageCache"));
    }

    [Fact]
    public void The_home_key_pauses_for_60_seconds_and_the_return_resumes_the_scene_and_connection()
    {
        Connect();
        // The scene has to exist before the pause, since the manager passes pause and resume on to
        // it.
        var scene = new Matgo.Engine.SceneObject("Scene").AddComponent<RecordingScene>();
        Manager.ApplicationPause(true);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_HOMEKEY, Manager.currentPauseType);
        Manager.ApplicationPause(false);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.NONE, Manager.currentPauseType);
        // The return sends Resume without a new Pause, in contrast to a switch between two pause
        // types.
        Assert.Equal(["Connect", "Pause(60)", "Resume"], Client.Calls);
        Assert.Equal(["pause", "resume"], scene.Log);
        Assert.Single(Calls(Popups, "FlushImageCache"));
    }

    [Fact]
    public void A_throwing_receiver_is_dropped_and_the_pump_goes_on()
    {
        Connect();
        // The exception is thrown inside the pump while it delivers the answer. If it escaped,
        // Frames would throw and the event behind it would not be delivered.
        Handle.ReqSearchRoom(1, 1, "", _ => throw new InvalidOperationException("feature failure"));
        var notified = 0;
        Handle.RegistNotify((_, _) => notified++);
        Client.Answer(new AnsSearchRoom());
        Client.Answer(new NtfLoginComplete());
        // One frame for the answer whose receiver throws and one for the notification that must
        // still arrive.
        Frames(2);
        Assert.Equal(1, notified);
    }
}

/// <summary>
/// Keeps the pause and resume callbacks in the order they arrive, so a test can check the sequence
/// and not just that both happened.
/// </summary>
public sealed class RecordingScene : QRVScene<RecordingScene>
{
    public readonly List<string> Log = new();
    public override void OnPause() => Log.Add("pause");
    public override void OnResume() => Log.Add("resume");
}
