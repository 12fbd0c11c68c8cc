/*
 * Drives scene changes from the request to the end of the load and checks which scene is active,
 * which targets are recorded and which side calls were made instead. A typical test calls Connect,
 * then QRVHandle.ChangeScene, then Frames, because a move only starts in the call and finishes
 * over later frames. The results are read from static state: QRVHandle_0 for the current and
 * previous target, QRVManager for the pump lock and notice state, Loading_0 for overlay and
 * toasts. Popups and Client record the calls that refusals and actions make. Tests that just
 * resolve names or predicates set that state directly and skip the load.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Startup;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. That matters here because the recorded
/// targets, locks and loading state are static, so two tests running at once would see each other's
/// moves.
/// </summary>
[Collection(StartupCollection.Name)]
public sealed class NavigationTests : StartupTest
{
    /// <summary>
    /// Prefix of the message for targets that are refused outright. The target name follows with no
    /// space, so None gives "잘못된 씬전환 요청:None".
    /// </summary>
    private const string Invalid = "잘못된 씬전환 요청:";

    /// <summary>Every target on the PC build: the scene it loads ("" for actions and refusals) and the call its action makes.</summary>
    public static TheoryData<pConst.Move, string, string?> Targets
    {
        get
        {
            var d = new TheoryData<pConst.Move, string, string?>();
            // Walks the enum itself rather than a fixed list, so a new member reaches the switch
            // below and throws there unless an arm takes it.
            foreach (pConst.Move m in Enum.GetValues<pConst.Move>())
            {
                // The range arms compare numeric values. A member added between Store and
                // StoreSpecial, for example, would silently take the Store row instead of reaching
                // the throw, so check the ranges when the enum changes.
                var (scene, call) = m switch
                {
                    pConst.Move.FreeCharge => ("", "ShowOfferwall"),
                    pConst.Move.Friend or pConst.Move.FriendRank or pConst.Move.FriendInvite => ("Friend", null),
                    pConst.Move.EventPopup => ("PCChannel", "SetEventListFirst"),
                    pConst.Move.Setting => ("Setting", null),
                    pConst.Move.MyInfo => ("MyInfo", null),
                    pConst.Move.SafeBoxIn or pConst.Move.SafeBoxOut => ("", $"OpenChannelSafe({m})"),
                    >= pConst.Move.MyBag and <= pConst.Move.MyBagMsg => ("MyBag", null),
                    >= pConst.Move.Store and <= pConst.Move.StoreSpecial => ("Store", null),
                    pConst.Move.RgGame or pConst.Move.None => ("", $"MessageBox({Invalid}{m},INTRO)"),
                    pConst.Move.GoMarket => ("", "GoMarket"),
                    pConst.Move.Dunro or pConst.Move.Matgo => ("InGame", null),
                    pConst.Move.Gostop => ("Gostop", null),
                    pConst.Move.Channel => ("PCChannel", null),
                    pConst.Move.Intro or pConst.Move.IntroAutoLogin or pConst.Move.IntroExternLogin => ("Intro", null),
                    pConst.Move.MarbleWorld => ("MarbleWorld", null),
                    pConst.Move.MarbleTree => ("MarbleTree", null),
                    pConst.Move.Choice3Kwang => ("Choice3Kwang", null),
                    pConst.Move.Vushivushibangbang => ("VushiVushiBangBang", null),
                    >= pConst.Move.Loading_InGame and <= pConst.Move.Loading_Channel => ("Loading", null),
                    >= pConst.Move.Loading_InGame_RoomMake and <= pConst.Move.Loading_InGame_ReEnter => ("Loading", null),
                    pConst.Move.Mission => ("Mission", null),
                    pConst.Move.WebView or pConst.Move.NewWebView => ("", $"OpenWebView({m},)"),
                    pConst.Move.MarbleExchange => ("MarbleExchange", null),
                    pConst.Move.DailyEvent => ("DailyEvent", null),
                    pConst.Move.OpenBrowser => ("", "Browser()"),
                    pConst.Move.VushiPost => ("VushiPost", null),
                    pConst.Move.AppLink => ("", "AppLink"),
                    pConst.Move.FamilyGame => ("", "MessageBox(추후 지원 예정인 기능입니다.,NONE)"),
                    pConst.Move.CustomerCenter => ("", "OpenCustomCenter(5)"),
                    pConst.Move.CustomerCenter_UpdateGuide => ("", "OpenCustomCenter(4)"),
                    pConst.Move.Coupon => ("", "web user/hash"),
                    pConst.Move.GoldCar => ("GoldCar", null),
                    pConst.Move.PiggyBank => ("PiggyBank", null),
                    pConst.Move.NewsPopup => ("", "OpenNewsPopup"),
                    _ => throw new InvalidOperationException("target without a row: " + m),
                };
                d.Add(m, scene, call);
            }
            return d;
        }
    }

    /// <summary>
    /// Backs up the throw in Targets: a new member that falls inside one of the range arms gets a
    /// row without any error, and only this count shows that the enum grew.
    /// </summary>
    [Fact]
    public void The_table_has_all_61_targets() => Assert.Equal(61, Targets.Count());

    /// <summary>Moves that other parts ask for, each on the one road to the scene loader.</summary>
    public static TheoryData<string, pConst.Move, string> Routes => new()
    {
        { "connection popup to the lobby", pConst.Move.Channel, "PCChannel" },
        { "connection popup to the intro", pConst.Move.Intro, "Intro" },
        { "content error popup", pConst.Move.Intro, "Intro" },
        { "partner link", pConst.Move.Store, "Store" },
    };

    /// <summary>
    /// The route text selects the code that asks for the move. A row without a matching case would
    /// ask for nothing and then fail on the recorded target.
    /// </summary>
    [Theory]
    [MemberData(nameof(Routes))]
    public void Moves_asked_by_popups_and_records_load_their_scene(string route, pConst.Move target, string scene)
    {
        StartupServices.Assets = new EngineSceneAssets();
        Connect();
        switch (route)
        {
            case "connection popup to the lobby":
                // FollowUp hands back the popup's button handler, which is run here directly as an
                // OK click. A missing handler would throw at this call and fail the test.
                QRVPopup_0.FollowUp(eQRV_POPUP_PROC.TO_CHANNEL)!(POPUP_BUTTON_TYPE.OK, new QRVPopupModel(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_CHANNEL));
                break;
            case "connection popup to the intro":
                QRVPopup_0.FollowUp(eQRV_POPUP_PROC.TO_INTRO)!(POPUP_BUTTON_TYPE.OK, new QRVPopupModel(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO));
                break;
            case "content error popup":
                new QTLAddressablePopupList().OpenDefaultErrorPopup("x").Click(POPUP_BUTTON_TYPE.OK);
                break;
            case "partner link":
                var pending = GameData.doesNotRuntimeReset;
                // The payload is first stored as a pending move and takes effect when
                // DirectSceneMove runs, so the two calls must stay in this order.
                pending.SetFromPayload(Json.Deserialize("""{"from":"partner","mv":"Store"}"""));
                pending.DirectSceneMove();
                break;
        }
        // The handlers above only start the move; these frames let the load finish before the
        // scene is read.
        Frames(5);
        Assert.Equal(target, QRVHandle_0.GetCurrentSceneType());
        Assert.Equal(scene, SceneManager.GetActiveScene().Name);
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Each_target_loads_its_scene_or_runs_its_action(pConst.Move target, string scene, string? call)
    {
        // Provides the content that scenes such as InGame need. Without it a move to Matgo fails
        // and the old scene stays, as the failed load test shows.
        StartupServices.Assets = new EngineSceneAssets();
        // A marker value: after the move it shows whether the selected store tab was kept (3) or
        // reset (-1).
        Popups.StoreSelectedTabIdx = 3;
        Connect();
        QRVHandle.ChangeScene(target);
        Frames(5);

        // The coupon target asks the server instead of a popup, so its row is checked against the
        // last request sent. A null call means there is no side call to check.
        if (call == "web user/hash")
            Assert.EndsWith("/api/xvkr/user/hash#0", Client.LastSent<ReqQuilnBusinessContents>().URL);
        else if (call != null)
            Assert.Contains(call, Popups.Calls);

        if (scene.Length > 0)
        {
            Assert.Equal(scene, QRVHandle_0.GetCurrentSceneName());
            Assert.Equal(scene, SceneManager.GetActiveScene().Name);
            // EventPopup is recorded as Channel, because its move ends in the lobby with the event
            // list put first.
            Assert.Equal(target == pConst.Move.EventPopup ? pConst.Move.Channel : target, QRVHandle_0.GetCurrentSceneType());
            // IntroAutoLogin is the recorded target before the first move, so it becomes the
            // previous one. The scene name is still empty then, which is why moving to
            // IntroAutoLogin itself also loads.
            Assert.Equal(pConst.Move.IntroAutoLogin, QRVHandle_0.GetPrevSceneType());
            // The exact target Store keeps the tab. Its neighbours, such as StoreDia, load the
            // same scene but reset the tab to -1, as do the other scene moves.
            Assert.Equal(target == pConst.Move.Store ? 3 : -1, Popups.StoreSelectedTabIdx);
        }
        else
        {
            // An action or refusal must leave the records as they were: no scene name, the
            // starting target and the tab still at 3.
            Assert.Equal("", QRVHandle_0.GetCurrentSceneName());
            Assert.Equal(pConst.Move.IntroAutoLogin, QRVHandle_0.GetCurrentSceneType());
            Assert.Equal(3, Popups.StoreSelectedTabIdx);
        }
        // Checked for both outcomes, because a lock left set would stop the event pump after a
        // refused move as well as after a load.
        Assert.False(QRVManager.sceneChangeEventPumpLock);
        Assert.False(Loading_0.SceneLoading);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, pConst.Move.Channel, "Channel")]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, pConst.Move.FamilyGame, "FamilyGame")]
    [InlineData(eSTORE_TYPE.QUILN_STORE, pConst.Move.Channel, "PCChannel")]
    public void The_lobby_and_family_game_differ_by_build(eSTORE_TYPE store, pConst.Move target, string scene)
    {
        // GetSceneMove depends on the store and build profile but only returns the name, so no
        // connection and no frames are needed. FamilyGame has a scene on the mobile build, while
        // the PC table expects a message box.
        Edition(store, store == eSTORE_TYPE.QUILN_STORE ? BuildEnvProfile.Desktop : BuildEnvProfile.Android);
        Assert.Equal(scene, QRVHandle.GetSceneMove(target));
    }

    /// <summary>
    /// Serial 0 gives the plain scene and the chosen serial 9 gives the one with the _Special
    /// suffix, for the same target.
    /// </summary>
    [Theory]
    [InlineData(0L, "VushiVushiBangBang")]
    [InlineData(9L, "VushiVushiBangBang_Special")]
    public void The_special_mini_game_scene_follows_the_chosen_serial(long serial, string scene)
    {
        Popups.SelectMiniGameSrl = serial;
        Assert.Equal(scene, QRVHandle.GetSceneMove(pConst.Move.Vushivushibangbang));
    }

    [Fact]
    public void The_event_list_shown_at_once_in_the_lobby_stops_the_move()
    {
        Connect();
        // With the list already showing, the move ends before any load. In the Targets row for
        // EventPopup this flag is not set, and the move goes on to PCChannel and calls
        // SetEventListFirst.
        Popups.EventListShown = true;
        QRVHandle.ChangeScene(pConst.Move.EventPopup, forced: true);
        Frames(3);
        Assert.Contains("TryShowEventListPopup(True)", Popups.Calls);
        Assert.DoesNotContain("SetEventListFirst", Popups.Calls);
        Assert.Equal("", QRVHandle_0.GetCurrentSceneName());
    }

    /// <summary>
    /// Channel to Store shows the overlay and replays the notice. Matgo to Channel hides the
    /// overlay but still replays. The two loading targets do neither, leaving the replay to a later
    /// move.
    /// </summary>
    [Theory]
    [InlineData(pConst.Move.Channel, pConst.Move.Store, false, false)]
    [InlineData(pConst.Move.Matgo, pConst.Move.Channel, true, false)]
    [InlineData(pConst.Move.Channel, pConst.Move.Loading_InGame_RoomJoin, true, true)]
    [InlineData(pConst.Move.Channel, pConst.Move.Loading_Channel, true, true)]
    public void Moves_by_the_game_show_no_overlay_and_loading_scenes_skip_the_555_replay(pConst.Move from, pConst.Move to,
        bool noLoading, bool no555)
    {
        StartupServices.Assets = new EngineSceneAssets();
        Connect();
        QRVHandle.ChangeScene(from);
        Frames(5);
        // The notice sets the 555 state and opens the big toast at once. Closing that toast first
        // means one seen after the next move can only come from the replay.
        QRVManager.HandleNotice("555$점검 중", 1);
        Loading_0.CloseBigToast();
        Frames(5);
        Assert.False(Loading_0.BigToastEnable);

        QRVHandle.ChangeScene(to);
        // Read before any frame runs: the lock and the loading flag are set inside ChangeScene.
        // IsLoading is true even where no overlay is shown, so the two must not be treated as the
        // same thing.
        Assert.True(QRVManager.sceneChangeEventPumpLock);
        Assert.True(Loading_0.IsLoading());
        Assert.Equal(!noLoading, Loading_0.LoadingEnable);
        Frames(5);

        // The replay comes with the end of the load, by which time the lock and the overlay must
        // be released as well.
        Assert.Equal(!no555, Loading_0.BigToastEnable);
        Assert.False(QRVManager.sceneChangeEventPumpLock);
        Assert.False(Loading_0.LoadingEnable);
    }

    [Fact]
    public void The_555_replay_does_not_replace_a_big_toast_still_open()
    {
        Connect();
        Loading_0.ShowBigToast("다른 공지", 12);
        // The state is set by hand because HandleNotice would open a 555 toast of its own and
        // replace the one this test wants to keep.
        QRVManager.OnNoticeState555 = true;
        QRVManager.NoticeState555Text = "점검";
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(5);
        Assert.Equal("다른 공지", Loading_0.BigToastText);
    }

    [Fact]
    public void A_failed_load_restores_the_recorded_targets_and_keeps_the_old_scene()
    {
        Connect();
        // This first move succeeds and sets the records to Channel, with IntroAutoLogin before it.
        // They are the values the failed move has to bring back.
        QRVHandle.ChangeScene(pConst.Move.Channel);
        Frames(5);
        var lobby = SceneManager.GetActiveScene();

        // No remote content manager: the game scene cannot load.
        QRVHandle.ChangeScene(pConst.Move.Matgo);
        Frames(5);

        Assert.Equal("PCChannel", QRVHandle_0.GetCurrentSceneName());
        Assert.Equal(pConst.Move.Channel, QRVHandle_0.GetCurrentSceneType());
        // Had the failed move left its records in place, the previous target would now be Channel.
        // Both fields have to be put back, not just the current one.
        Assert.Equal(pConst.Move.IntroAutoLogin, QRVHandle_0.GetPrevSceneType());
        // Compares the instance and not the name, so unloading the lobby and loading it again
        // would fail here.
        Assert.Same(lobby, SceneManager.GetActiveScene());
        Assert.True(lobby.IsLoaded);
        Assert.False(QRVManager.sceneChangeEventPumpLock);
        Assert.Equal(0, Loading_0.CallerCount);
    }

    [Fact]
    public void The_scene_shown_is_not_loaded_again_unless_forced()
    {
        Connect();
        var loads = 0;
        SceneManager.SceneLoaded += (_, _) => loads++;
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(5);
        // StoreDia resolves to the Store scene already shown, so a different target alone does not
        // cause a load; the comparison is by scene.
        QRVHandle.ChangeScene(pConst.Move.StoreDia);
        Frames(5);
        Assert.Equal(1, loads);
        QRVHandle.ChangeScene(pConst.Move.StoreDia, forced: true);
        Frames(5);
        Assert.Equal(2, loads);
        // The previous target must end as Store, the one shown before StoreDia, and not as
        // StoreDia, although that was asked for twice.
        Assert.Equal(pConst.Move.Store, QRVHandle_0.GetPrevSceneType());
    }

    [Fact]
    public void A_menu_under_maintenance_shows_its_message_and_stays()
    {
        Connect();
        // The menu is keyed by its target and the value is the display name, which is placed at
        // the start of the maintenance message.
        GameData.gameInfo.checkMenuInfo = new JsonDictionary { [pConst.Move.Store] = "상점" };
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(3);
        Assert.Contains("MessageBox(상점 서비스는 점검 중 입니다.\n잠시 후 이용해 주세요.,NONE)", Popups.Calls);
        Assert.Equal("", QRVHandle_0.GetCurrentSceneName());
    }

    [Fact]
    public void The_patch_option_refuses_and_hides_by_name()
    {
        var gateway = QRVHandle_0.sceneGateway;
        // Of these five parts, split at the bar, three become entries; the part without a colon
        // and the part with two do not have the name:message form. The hide mark still works with
        // spaces around it and in mixed case.
        gateway.RefreshByPatchOption("Store:상점 점검|MarbleWorld: #HiDe |NoColon|A:b:c|Mission:준비 중");
        Assert.Equal(3, gateway.Entries.Count);
        Assert.True(gateway.IsHiddenScene(pConst.Move.MarbleWorld));
        Assert.True(gateway.IsHiddenUI("MarbleWorld"));
        // An entry with a message refuses the move but does not hide the scene, so Store stays
        // visible and answers with its text.
        Assert.False(gateway.IsHiddenScene(pConst.Move.Store));

        Connect();
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(3);
        Assert.Contains("MessageBox(상점 점검,NONE)", Popups.Calls);
        Assert.Equal("", QRVHandle_0.GetCurrentSceneName());

        // A null option empties the table rather than keeping the last one, so earlier refusals do
        // not outlive it.
        gateway.RefreshByPatchOption(null);
        Assert.Empty(gateway.Entries);
    }

    [Fact]
    public void Disconnected_only_the_intro_loads_and_the_browser_still_opens()
    {
        // Without Connect this move is dropped, and the scene name stays empty.
        QRVHandle.ChangeScene(pConst.Move.Channel);
        Frames(3);
        Assert.Equal("", QRVHandle_0.GetCurrentSceneName());

        QRVHandle.ChangeScene(pConst.Move.OpenBrowser, false, ["https://notice.test/a"]);
        Assert.Contains("Browser(https://notice.test/a)", Popups.Calls);
        // No pause is sent for the browser here, since there is no connection to keep alive; the
        // connected case is tested below.
        Assert.Empty(Client.Calls);

        QRVHandle.ChangeScene(pConst.Move.Intro);
        Frames(5);
        Assert.Equal("Intro", SceneManager.GetActiveScene().Name);
        // Ending a load while disconnected normally opens the disconnect popup, but the intro is
        // where that popup leads, so it must stay silent.
        Assert.Empty(Calls(Popups, "OpenQRVPopup"));
    }

    [Fact]
    public void Connected_the_browser_target_pauses_the_connection_for_the_web_view()
    {
        Connect();
        QRVHandle.ChangeScene(pConst.Move.OpenBrowser, false, ["https://notice.test/a"]);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.ALIVE_WEBVIEW, Manager.currentPauseType);
        // Any scene change resumes it.
        QRVHandle.ChangeScene(pConst.Move.Store);
        Assert.Equal(QRVHandle_0.eQRV_PAUSE_TYPE.NONE, Manager.currentPauseType);
    }

    [Fact]
    public void A_load_that_ends_while_disconnected_opens_the_disconnect_popup()
    {
        Connect();
        QRVHandle.ChangeScene(pConst.Move.Store);
        // The connection is dropped after the load has started and before any frame runs, so the
        // loss is noticed at the end of the load and not by ChangeScene.
        Manager.ResetQRV();
        Frames(5);
        Assert.Equal((eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO), (Popups.LastQRVPopup!.Value.Kind, Popups.LastQRVPopup.Value.Proc));
    }

    [Fact]
    public void A_load_longer_than_ten_seconds_raises_the_loading_time_out()
    {
        Connect();
        // Keeps the load running past the 101 frames below. They add up to 10.1 seconds, just over
        // the limit, and the time-out must be raised once and not again on later frames.
        SceneManager.LoadFrames = 200;
        QRVHandle.ChangeScene(pConst.Move.Store);
        Frames(101, 0.1f);
        Assert.Single(Calls(Popups, "AssertToIntro(LO02,"));
    }

    /// <summary>
    /// Portrait needs the game scene or its loading scene, the MATGO game type for that loading,
    /// and the landscape setting off. Loading_InGame therefore passes with MATGO and fails with
    /// GOSTOP.
    /// </summary>
    [Theory]
    [InlineData(pConst.Move.Matgo, eGAME_TYPE.MATGO, false, true)]
    [InlineData(pConst.Move.Loading_InGame, eGAME_TYPE.MATGO, false, true)]
    [InlineData(pConst.Move.Loading_InGame, eGAME_TYPE.GOSTOP, false, false)]
    [InlineData(pConst.Move.Loading_Channel, eGAME_TYPE.MATGO, false, false)]
    [InlineData(pConst.Move.Matgo, eGAME_TYPE.MATGO, true, false)]
    [InlineData(pConst.Move.Channel, eGAME_TYPE.MATGO, false, false)]
    public void Portrait_is_allowed_in_the_game_and_its_loading_on_mobile(pConst.Move current, eGAME_TYPE type, bool landscapeSetting, bool portrait)
    {
        Edition(eSTORE_TYPE.GOOGLE_PLAY, BuildEnvProfile.Android);
        UserDefault.SetBool(UserDefault.eKEY_BOOL.SCREEN, landscapeSetting);
        QRVHandle_0.currentScene = current;
        GameData.categoryInfo.gameType = type;
        Assert.Equal(portrait, QRVHandle.IsPortraitableScene());
        // Nothing but the edition changes here, so the rows that allowed portrait show that the PC
        // build refuses it on its own.
        Edition(eSTORE_TYPE.QUILN_STORE);
        Assert.False(QRVHandle.IsPortraitableScene());
    }

    [Fact]
    public void Scene_predicates_read_the_current_and_previous_targets()
    {
        QRVHandle_0.currentScene = pConst.Move.Gostop;
        QRVHandle_0.prevScene = pConst.Move.Loading_Channel;
        Assert.True(QRVHandle.IsInGame());
        Assert.False(QRVHandle.IsInGameLoading());
        // This predicate reads the previous target, while IsInGameLoading above reads the current
        // one. That is why Loading_Channel as the previous target satisfies only this check.
        Assert.True(QRVHandle.IsBeforeSceneLoading());
        Assert.False(QRVHandle.IsMinigameScene());
        QRVHandle_0.currentScene = pConst.Move.MarbleExchange;
        Assert.True(QRVHandle.IsMinigameScene());
        Assert.False(QRVHandle.IsInGame());
        // The expected list holds the enum's numbers, in the ascending order GetValues returns.
        // Renumbering members breaks it even if the predicate still picks the same names.
        Assert.Equal([25, 26, 27, 34, 35, 44],
            Enum.GetValues<pConst.Move>().Where(QRVHandle.IsAddressableScene).Select(m => (int)m));
    }
}
