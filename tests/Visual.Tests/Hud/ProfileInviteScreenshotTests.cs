/*
 * Replays a short scripted server stream into a table scene on the shared real window and checks
 * what the overlays draw above it. Each test calls Table, which builds the host and runs a second
 * of frames, then drives the layers directly or by Tap and reads the drawn texts back from Shot.
 * Time passes only through host.Frame, so the waits in Run are simulated seconds, not wall time.
 * The setup goes into static holders such as GameData, InGameServices and SocialServices, which is
 * why each test ends in Close inside a finally block.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Hud;

/// <summary>
/// The greeting bubble, a profile popup opened by a tap on the seat, the play-on choice and the
/// eat-and-run notice on the real renderer, over a replayed table.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProfileInviteScreenshotTests(SharedWindow shared)
{
    private const float Dt = 1f / 60;
    private const long Me = SampleHand.Me, Opponent = SampleHand.Opponent;

    private EngineHost host = null!;
    private TempFolder? folder;

    /// <summary>
    /// Builds the UserInfo message that puts a player on a seat. An empty effect code gives an
    /// empty effect list; any other code gives a list of one.
    /// </summary>
    private static SC_Request Seat(long gsn, string name, int level, string effect = "") => new()
    {
        Type = eSC_TYPE.UserInfo,
        Userinfo = new SC_UserInfo
        {
            Userdata = new thUserData
            {
                Gsn = gsn, Nicknamefull = name, Money = 1_250_000, Level = level,
                Effect_list = effect.Length == 0 ? [] : [new thEffect { Code = effect, End_date = 20991231 }],
            },
        },
    };

    /// <summary>The portal's member record and the game's profile of the opponent, answered as the servers would.</summary>
    private static void AnswerProfile()
    {
        // The cast relies on Table having installed the recorder, and both callbacks must be
        // pending by now, so call this only after something has asked for a profile: a tap on the
        // seat or an accepted friend.
        var requests = (ProfileRequestsRecorder)Matgo.Game.Ui.Social.SocialServices.Profiles;
        requests.PendingPortal!("""{"response_code":0,"value":{"member_id":2002,"nickname":"꽃놀이패","name":"","profile_img_url":"","default_img_yn":"Y","default_nickname_yn":"N","gender":"F","district_name":"부산","county_name":"해운대구","friend_yn":"N","friend_blind":"N","friend_cd":"GAME"}}""", true);
        requests.PendingWeb!("""{"result":1,"key":"RES_PROFILE","value":{"profile_info":{"result":1,"introduce":"오늘도 한 판 즐겁게!","lev":12,"cur_money":1250000,"safe_money":0,"marble":0,"play_info":{"total_win":31,"total_lose":27,"today_win":2,"today_lose":1}},"user_frame_info":{"frame_type":"basic","frames":[],"next_frames":[]}}}""");
    }

    /// <summary>
    /// Builds the host, replaces the services a live table would use, then feeds the script in. The
    /// statics are filled before TableReplay.Open because the replayed messages are handled against
    /// them.
    /// </summary>
    private void Table(string name)
    {
        var window = shared.Window;
        folder = new TempFolder("matgo-visual-" + name);
        var data = folder.Path;
        host = new EngineHost(window.CreateServices(data), window.ScreenWidth, window.ScreenHeight);
        ProgramBoot.InstallStandAlone(host, data);
        // Set after InstallStandAlone, so that nothing it installs can take the place of these
        // recorders.
        InGameServices.Room = new RecordingRoomMessageLink();
        // No portal stands behind a replayed table: the test answers the profile queries.
        Matgo.Game.Ui.Social.SocialServices.Profiles = new ProfileRequestsRecorder();
        GameData.Reset();
        GameData.userInfo.gsn = Me;
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        InGameHistory.Instance = new InGameHistory(data);
        // Milliseconds paired with messages. The stamps, 0 to 30, lie well inside the one second
        // run at the end, so both seats are filled when Table returns.
        var script = new List<(long, SC_Request)>
        {
            (0, SampleHand.RoomInfo()), (10, SampleHand.Silent(false)), (20, Seat(Me, "나", 7)), (30, Seat(Opponent, "꽃놀이패", 12, "prof_star")),
        };
        using var memory = new MemoryStream();
        // The writer is disposed before the stream is rewound, so all it holds has been written;
        // leaveOpen keeps the memory stream usable for the reader.
        using (var writer = new RoomStreamWriter(memory, leaveOpen: true))
            foreach (var (ms, m) in script) writer.WriteServer(m, ms);
        memory.Position = 0;
        using var reader = new RoomStreamReader(memory);
        // Read out into a list first, because the reader and its stream are disposed when this
        // method returns while the replay goes on.
        TableReplay.Open(reader.ReadAll().ToList());
        Run(1.0f);
    }

    private void Run(float seconds)
    {
        // Steps of 1/60 s, so 1.0f is about 60 frames; float rounding can shift the count by one.
        for (float t = 0; t < seconds; t += Dt) host.Frame(Dt, InputSnapshot.Idle());
    }

    private List<string> Shot(string name)
    {
        // Draws the list the last frame left without running another, so the picture and the
        // returned texts show the same moment.
        shared.Window.DrawFrame(host.DrawList);
        shared.Window.SaveScreenshot(Pictures.ArtifactPath(name));
        return host.DrawList.Texts().ToList();
    }

    private void Tap(string text)
    {
        // The last match is taken because later commands are drawn on top: where a text occurs
        // twice, the upper one is tapped.
        var run = host.DrawList.Commands.LastOrDefault(c => c.Kind == DrawKind.Text && c.Text == text);
        Assert.True(run.Text != null, $"\"{text}\" is not on screen");
        // Position less origin is the top left corner, and half the size leads to the middle. A
        // text at (100, 50) with origin (20, 10) and size (40, 20) is tapped at (100, 50).
        var at = run.Position - run.Origin + run.Size / 2;
        // A click needs the press and the release in separate frames; the idle frame after them
        // lets the result be drawn.
        host.Frame(Dt, new InputSnapshot { PointerPosition = at, PointerDown = true });
        host.Frame(Dt, new InputSnapshot { PointerPosition = at });
        host.Frame(Dt, InputSnapshot.Idle(at));
    }

    private void Close()
    {
        // The host stops before the statics it works with are reset, and the folder goes last
        // because the host was given its path.
        host.Shutdown();
        ProgramBoot.Reset();
        TestServices.Reset();
        folder?.Dispose();
    }

    [VisualFact]
    public void The_greeting_bubble_and_the_profile_a_tap_on_the_seat_opens_draw_beside_the_seat()
    {
        try
        {
            Table("profile");
            Assert.Contains("안녕하세요! 친구해요", Shot("hello-bubble.png"));
            // This tap is what leaves the profile queries pending, so AnswerProfile has to follow
            // it.
            Tap("꽃놀이패");
            AnswerProfile();
            Run(0.6f);
            var texts = Shot("profile-popup.png");
            Assert.Contains("Lv.12", texts);
            Assert.Contains("친구 요청", texts);
            // Joined from the separate district_name and county_name of the portal's answer.
            Assert.Contains("부산 해운대구", texts);
            Assert.Contains("오늘도 한 판 즐겁게!", texts);
            var popup = ProfileLayer.Instance!.profileContainer[(int)eDISPLAY_TYPE.NEXT];
            Assert.True(popup.profileUI!.isShowing());
        }
        finally
        {
            Close();
        }
    }

    [VisualFact]
    public void The_acceptance_of_a_seated_player_opens_its_profile_with_the_notice_and_one_without_a_seat_changes_nothing()
    {
        try
        {
            Table("friend-accept");
            var profiles = ProfileLayer.Instance!;
            // No replayed seat has this number, so the acceptance must leave the notice hidden.
            profiles.OnGRCAcceptFriend(new SC_Request { Type = eSC_TYPE.AcceptFriend, Acceptfriend = new SC_AcceptFriend { Result = eFRIEND_ACCEPT_TYPE.OK, Gsn = 424242 } });
            Run(0.3f);
            Assert.False(TableKit.Shown(profiles.friendAcceptContainer));
            profiles.OnGRCAcceptFriend(new SC_Request { Type = eSC_TYPE.AcceptFriend, Acceptfriend = new SC_AcceptFriend { Result = eFRIEND_ACCEPT_TYPE.OK, Gsn = Opponent } });
            AnswerProfile();
            Run(0.5f);
            var texts = Shot("friend-accept-notice.png");
            Assert.Contains("꽃놀이패님과", texts);
            Assert.Contains("친구가 되었습니다.", texts);
            // Either container will do here: the test asks that the profile opened, not on which
            // side.
            Assert.True(profiles.profileContainer[(int)eDISPLAY_TYPE.NEXT].IsShown || profiles.profileContainer[(int)eDISPLAY_TYPE.OTHER].IsShown);
            // Long enough for the notice to go away without a tap.
            Run(5f);
            Assert.False(TableKit.Shown(profiles.friendAcceptContainer));
        }
        finally
        {
            Close();
        }
    }

    [VisualFact]
    public void The_play_on_choice_with_its_countdown_and_the_eat_and_run_notice_draw_at_the_top()
    {
        try
        {
            Table("play-on");
            var scene = InGameScene.Instance!;
            // The player's own entry wishes are ALL while the room below has FAST and FIVE, so the
            // two sets of values differ when the choice opens.
            GameData.roomEnterInfo.gameSpeed = eGAMESPEED.ALL;
            GameData.roomEnterInfo.blockEatAndRun = eBLOCKEATANDRUN.ALL;
            scene.lastRoomData.Gamespeed = eGAMESPEED.FAST;
            scene.lastRoomData.Blockeatandrun = eBLOCKEATANDRUN.FIVE;
            var invite = InviteLayer.Instance!;
            invite.MsgPlayOn(new SC_Request { Type = eSC_TYPE.PlayOn });
            Run(2.6f);
            var texts = Shot("play-on-choice.png");
            Assert.Contains("계속", texts);
            Assert.Contains("나가기", texts);
            // Answers the choice first, so that the notice is shot after it.
            Tap("계속");
            invite.OnBearUpdate(new SC_BearUpdate { BreakUser = Opponent, BreakMoney = 30_000 });
            Run(0.4f);
            texts = Shot("penalty-notice.png");
            Assert.Contains("먹튀 보상금", texts);
            // The expected amount comes from the game's own formatter, so the test follows a
            // change in how money is written.
            Assert.Contains(QTLDivMoney.getDivMoneyString(30_000, 2, false, QTLDivMoney.MONEY_TYPE.GOLD), texts);
        }
        finally
        {
            Close();
        }
    }

    [VisualFact]
    public void The_invite_panel_draws_its_rows_in_their_states()
    {
        try
        {
            Table("invite-rows");
            // The rows' countdowns are the distance from this clock to timeOut. It moves only when
            // told to, so 42 seconds stay "00:42" and 250 seconds stay "04:10" (4 × 60 + 10)
            // however many frames run.
            var clock = new ManualClock().Install();
            var scene = InGameScene.Instance!;
            scene.lastRoomData.Labeltype = eLABEL_TYPE.FRIEND;
            var invite = InviteLayer.Instance!;
            invite.ShowTable(true);
            Run(0.2f);
            // This list is static and belongs to the panel, so it is emptied and refilled in place
            // instead of being replaced.
            var rows = InviteList_0.friendLocalList;
            rows.Clear();
            void Add(long gsn, string nick, eINGAME_INVITE_ONLINE online, eINGAME_INVITE_STATE state, int seconds = 0) =>
                rows.Add(new FriendLocalInfo { gsn = gsn, nickName = nick, realName = "친구", online = online, state = state, timeOut = clock.Local.AddSeconds(seconds) });
            Add(11, "로비친구", eINGAME_INVITE_ONLINE.ON_LOBBY, eINGAME_INVITE_STATE.INVITE);
            Add(12, "초대한친구", eINGAME_INVITE_ONLINE.ON_LOBBY, eINGAME_INVITE_STATE.TIMER_INVITE, 42);
            Add(13, "거절한친구", eINGAME_INVITE_ONLINE.ON_LOBBY, eINGAME_INVITE_STATE.DISABLE_REJECT);
            Add(14, "앉은친구", eINGAME_INVITE_ONLINE.ON_ROOM, eINGAME_INVITE_STATE.DISABLE_COMPLETE);
            Add(15, "잠든친구", eINGAME_INVITE_ONLINE.OFF, eINGAME_INVITE_STATE.TIMER_PUSH, 250);
            var list = invite.inviteList!;
            // The rows were put in by hand, so the test also does the switch from the loading sign
            // to the table, then has the list count its rows again.
            TableKit.Show(list.friendLoading, false);
            TableKit.Show(list.tableView, true);
            list.UpdateCount();
            Run(0.2f);
            var texts = Shot("invite-rows.png");
            foreach (var t in new[] { "로비친구", "초대", "00:42", "초대중", "초대거절", "입장완료", "게임중", "04:10", "미접속" }) Assert.Contains(t, texts);
        }
        finally
        {
            // Reset in the finally block because the clock is static: a failed assertion would
            // otherwise leave later tests with one that stands still.
            CoreClock.Reset();
            Close();
        }
    }
}
