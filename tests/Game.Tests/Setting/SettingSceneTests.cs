/*
 * Drives the settings scene through its own widgets and checks what comes out: stored user
 * defaults, web requests, SDK calls and scene moves. The constructor puts a recorder in place of
 * the native SDK side and OnDispose takes it away again. A typical test opens the scene, sets a
 * toggle's IsOn or calls a button handler, runs frames where the effect is delayed, and then
 * asserts. Web answers are fed by hand through AnswerLast, so the order of asking and answering is
 * itself under test. The last theory needs no scene and calls the answer parser directly.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>The settings scene opened through navigation: its tabs, the invitation option with the server, sounds and the bottom bar.</summary>
[Collection(StartupCollection.Name)]
public sealed class SettingSceneTests : SettingTest
{
    /// <summary>
    /// Filled in call order by the facade below. xUnit makes a new instance for each test, so the
    /// list starts empty; a test that wants only the calls after opening clears it itself.
    /// </summary>
    private readonly List<(string Method, object?[] Args)> _sdk = new();

    public SettingSceneTests()
    {
        // Methods whose names start with "is" get true, so the SDK's yes/no questions pass. Other
        // methods get null, and a test that needs a later reply sends it through
        // QNPlugController.SendMessage.
        QNPlugController.NativeFacade = new DelegateQNNativeFacade((method, args) =>
        {
            _sdk.Add((method, args));
            return method.StartsWith("is", StringComparison.Ordinal) ? true : null;
        });
        // The read request carries this number as target_gsn, so it is set before any scene opens.
        GameData.userInfo.gsn = 1_000_042;
    }

    protected override void OnDispose()
    {
        // The facade is static: left in place, it would go on writing into this finished test's
        // list. The base cleanup runs first, while the recorder still answers.
        base.OnDispose();
        QNPlugController.NativeFacade = QNPlugController.NoNativeSide;
    }

    /// <summary>
    /// Moves to the channel scene and gives the move three frames. A changed invitation option is
    /// sent on leaving, not when the toggle flips, so tests read Updates after this.
    /// </summary>
    private void Leave()
    {
        QRVHandle.ChangeScene(pConst.Move.Channel);
        Frames(3);
    }

    /// <summary>
    /// Takes option_info out of the recorded update requests of the whole test, not just the last
    /// visit. "1" means blocked, so ["1", "1"] is the same block sent twice.
    /// </summary>
    private string[] Updates => WebSent(SettingOptionSync.UpdatePath).Select(r => Body(r).GetString("option_info")).ToArray();

    [Fact]
    public void The_scene_opens_on_the_sound_tab_with_its_title_and_asks_the_players_own_option()
    {
        var scene = Open();
        Assert.True(scene.settingSound!.SceneObject.ActiveInHierarchy);
        Assert.False(scene.settingGame!.SceneObject.ActiveInHierarchy);
        var texts = Texts;
        Assert.Contains("설정", texts);
        // A tab name may appear in more than one text, so the texts are cut down to the distinct
        // tab names. The comparison is by sequence and therefore checks the order of the tabs too.
        Assert.Equal(SettingLayout.TabNames, texts.Where(t => SettingLayout.TabNames.Contains(t)).Distinct());
        Assert.Contains("배경음악", texts);
        var ask = Assert.Single(WebSent(SettingOptionSync.ReadPath));
        Assert.Equal(1_000_042, Body(ask).GetLong("target_gsn"));
        // The option has been asked for but not answered yet, so the notification tab must not
        // count as filled.
        Assert.False(scene.NotiFilled);
    }

    /// <summary>
    /// The bool tells whether invitations end up accepted. With option_info "1", a result of 0
    /// leaves them accepted while -1 blocks them; a different key, an empty value or text that is
    /// not JSON also leaves them accepted.
    /// </summary>
    public static TheoryData<string, bool> OptionAnswers => new()
    {
        { Blocked, false },
        { Accepted, true },
        { "{\"result\":0,\"key\":\"RES_USROPT\",\"value\":{\"user_option\":{\"option_info\":\"1\"}}}", true },
        // "result" not 0, as the settings read it (the web API's convention elsewhere is above 0).
        { "{\"result\":-1,\"key\":\"RES_USROPT\",\"value\":{\"user_option\":{\"option_info\":\"1\"}}}", false },
        { "{\"result\":1,\"key\":\"OTHER\",\"value\":{\"user_option\":{\"option_info\":\"1\"}}}", true },
        { "{\"result\":1,\"key\":\"RES_USROPT\",\"value\":{}}", true },
        { "not json", true },
    };

    [Theory]
    [MemberData(nameof(OptionAnswers))]
    public void Invitations_are_blocked_only_by_a_usable_answer_saying_1(string answer, bool accepted)
    {
        // The opposite of the expected value is stored first, so the test passes only if the
        // answer really overwrites it. For "not json" the store starts at false and must end at
        // true.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT, !accepted);
        var scene = OpenAndAnswer(answer);
        Assert.Equal(accepted, UserDefault.GetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT));
        Assert.Equal(accepted, scene.settingNoti!.friendInviteOn!.IsOn);
        Assert.Equal(!accepted, scene.settingNoti.friendInviteOff!.IsOn);
    }

    [Fact]
    public void Leaving_untouched_or_after_off_and_on_again_sends_no_update()
    {
        var scene = OpenAndAnswer();
        Leave();
        Assert.Empty(Updates);

        // On this second visit the toggles end where the server's answer put them, so there is
        // nothing to report. Updates covers both visits, and a request from either would fail the
        // last check.
        scene = OpenAndAnswer();
        scene.settingNoti!.friendInviteOff!.IsOn = true;
        scene.settingNoti.friendInviteOn!.IsOn = true;
        Leave();
        Assert.Empty(Updates);
    }

    [Fact]
    public void A_failed_update_stays_pending_is_sent_first_next_time_and_the_local_value_stands_until_taken()
    {
        var scene = OpenAndAnswer();
        // First visit: the block goes out on leaving as "1". The answer's result of 0 counts as a
        // refusal, so the value is kept in Pending.
        scene.settingNoti!.friendInviteOff!.IsOn = true;
        Leave();
        Assert.Equal(["1"], Updates);
        AnswerLast(SettingOptionSync.UpdatePath, "{\"result\":0,\"value\":{}}");
        Assert.Equal("1", SettingOptionSync.Pending);

        // Second visit: opening sends the pending "1" again before it reads. The single read
        // counted below is the one from the first visit.
        Open();
        Assert.Equal(["1", "1"], Updates);
        Assert.Single(WebSent(SettingOptionSync.ReadPath)); // the read waits for the update's answer
        AnswerLast(SettingOptionSync.UpdatePath, "{\"result\":0,\"value\":{}}");
        // Taking this answer would set the stored value back to true. It must stay false, because
        // the player's own choice is still pending.
        AnswerLast(SettingOptionSync.ReadPath, Accepted); // the server still has the old value
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT));
        Leave();

        // Third visit: a result of 1 clears Pending, and from then on the server's answer is used
        // again. It now says blocked, which agrees with the local value.
        Open();
        AnswerLast(SettingOptionSync.UpdatePath, "{\"result\":1,\"value\":{}}");
        Assert.Null(SettingOptionSync.Pending);
        AnswerLast(SettingOptionSync.ReadPath, Blocked);
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.FRIEND_INVITE_ACCEPT));
    }

    [Fact]
    public void Switching_effects_off_stores_it_at_once_and_mutes_only_after_the_click()
    {
        var scene = Open();
        var sound = SoundManager.Instance!;
        scene.settingSound!.effectOff!.IsOn = true;
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.EFFECT));
        Assert.True(sound.sfxOnOff); // the click is heard
        // The mute comes some frames after the toggle, so that the click of the switch itself can
        // still sound. The stored value does not wait for it.
        Frames(20);
        Assert.False(sound.sfxOnOff);
    }

    [Fact]
    public void Music_on_starts_the_lobby_music_only_when_it_is_not_already_playing()
    {
        var scene = Open();
        var player = BGMPlayer.Instance;
        // With the lobby music already current, switching off and on must leave the very same
        // object in currentBGM; a restart would put a new one there and fail Assert.Same.
        player.PlayChannelBGM();
        var playing = player.currentBGM;
        scene.settingSound!.bgmOff!.IsOn = true;
        scene.settingSound.bgmOn!.IsOn = true;
        Assert.Same(playing, player.currentBGM);
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.BGM));

        // Now another clip is current, so the same two toggles must bring back channelBGM. The
        // clip is compared here, not the playing object, because a new start is expected.
        player.Play(player.marbleWorldBGM);
        scene.settingSound.bgmOff.IsOn = true;
        scene.settingSound.bgmOn.IsOn = true;
        Assert.Same(player.channelBGM, player.currentBGM!.Clip);
    }

    [Fact]
    public void Voices_off_dim_and_block_the_voice_choice_and_keep_the_chosen_voice()
    {
        VoiceHelper.SaveUserDefault(eMG_VOICE_TYPE.FEMALE);
        var sound = Open().settingSound!;
        // The voice toggles are found by object name, so those names must equal
        // VoiceHelper.ToString of the enum values, in enum order.
        Assert.Equal(Enum.GetValues<eMG_VOICE_TYPE>().Select(VoiceHelper.ToString), sound.voiceList.Select(t => t.SceneObject.Name));
        Assert.True(sound.voiceList.Single(t => t.SceneObject.Name == "female").IsOn);

        sound.voiceOff!.IsOn = true;
        Assert.Equal(SettingSound.DisabledVoiceAlpha, sound.voiceChoiceCanvasGroup!.Alpha);
        Assert.False(sound.voiceChoiceCanvasGroup.Interactable);
        Assert.False(sound.voiceChoiceCanvasGroup.BlocksRaycasts);
        // Switching voices off changes only how the choice looks and reacts. FEMALE stays stored,
        // so switching them on again returns to it.
        Assert.Equal(eMG_VOICE_TYPE.FEMALE, VoiceHelper.LoadUserDefault());

        sound.voiceOn!.IsOn = true;
        Assert.Equal(1f, sound.voiceChoiceCanvasGroup.Alpha);
        sound.voiceList.Single(t => t.SceneObject.Name == "vushi").IsOn = true;
        Assert.Equal(eMG_VOICE_TYPE.VUSHI, VoiceHelper.LoadUserDefault());
    }

    [Fact]
    public void The_voice_switch_is_kept_under_the_accounts_key()
    {
        CoreServices.UserInfo = new UserInfoStandIn { crt_dt = 20240101 };
        Open().settingSound!.voiceOff!.IsOn = true;
        // The key is "VOICE_" followed by the account's crt_dt. The fallback of 1 makes a missing
        // key fail the check, since only a stored 0 passes, and the plain key must not be written
        // at all.
        Assert.Equal(0, UserDefault.Store.GetInt("VOICE_20240101", 1));
        Assert.False(UserDefault.Store.HasKey("VOICE"));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.APPLE_STORE, false)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, false)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true)]
    public void The_game_tab_has_screen_and_vibration_rows_except_on_ios_and_pc(eSTORE_TYPE store, bool rows)
    {
        // APPLE_STORE runs here with the Android profile and still expects no rows, so in that
        // case the store type decides and not the build profile.
        Edition(store, store == eSTORE_TYPE.QUILN_STORE ? BuildEnvProfile.Desktop : BuildEnvProfile.Android);
        var scene = Open();
        OpenTab(scene, 1);
        Frames(2);
        Assert.Equal(rows, Texts.Contains("진동"));
        Assert.Equal(rows, Texts.Contains("게임 화면"));
        // The card speed row is expected for every store. It shows that the game tab was really
        // built, so the other rows are missing by choice and not because the tab is empty.
        Assert.Contains("카드 속도", Texts);
    }

    [Fact]
    public void Each_game_switch_is_stored_and_saved_at_once()
    {
        Edition(eSTORE_TYPE.GOOGLE_PLAY, BuildEnvProfile.Android);
        var game = Open().settingGame!;
        game.speedSlow!.IsOn = true;
        game.vibrationOff!.IsOn = true;
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.SPEED));
        Assert.False(UserDefault.GetBool(UserDefault.eKEY_BOOL.VIBRATION));
        // The screen switch was not touched. That it still reads true shows the switches are
        // stored under separate keys.
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.SCREEN));
    }

    [Fact]
    public void Event_push_sets_the_advertising_consent_push_and_local_push_together()
    {
        var noti = OpenAndAnswer().settingNoti!;
        Assert.True(noti.eventPushOn!.IsOn);
        // Leaves only the calls caused by the toggle. Their order is checked as well, and the
        // first one carries two flags, both false when event push goes off.
        _sdk.Clear();
        noti.eventPushOff!.IsOn = true;
        Assert.Equal(["setAdvertisePolicy", "setPushAllow", "setLocalPushAllow"], _sdk.Select(c => c.Method));
        Assert.Equal([false, false], _sdk[0].Args.Cast<bool>());
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "Google")]
    [InlineData(eSTORE_TYPE.QUILN_STORE, "Google")]
    [InlineData(eSTORE_TYPE.APPLE_STORE, "Apple")]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL, "Wirl")]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, "Pindu")]
    public void The_bottom_bar_shows_the_account_section_of_the_edition(eSTORE_TYPE store, string section)
    {
        Edition(store, store == eSTORE_TYPE.QUILN_STORE ? BuildEnvProfile.Desktop : BuildEnvProfile.Android);
        var bottom = Open().GetComponentInChildren<SettingBottom>()!;
        // Collects the names of the active sections, so a second visible section fails the test
        // just as a wrong one does. The desktop store shares the Google section.
        Assert.Equal([section], new[] { bottom.google, bottom.apple, bottom.wirl, bottom.pindu }.Where(s => s!.ActiveSelf).Select(s => s!.Name));
    }

    [Fact]
    public void The_guide_opens_after_the_click_and_at_once_without_a_sound_player()
    {
        // The selected game picks the guide page: GOSTOP gives the gostop page and game=gostop in
        // the expected address.
        ChannelShared.Instance.selectedGame = eGAME_TYPE.GOSTOP;
        var bottom = Open().GetComponentInChildren<SettingBottom>()!;
        var host = QTL_Environment_0.Instance.GetWebHost();
        bottom.OnBtnGuide();
        // No frame has run since the handler, so the move must still be waiting for the click
        // sound; the twenty frames below let it through.
        Assert.DoesNotContain(TestServices.Moves.Targets, t => t == pConst.Move.WebView);
        Frames(20);
        Assert.Equal($"ChangeScene(WebView, [{host}xvkr/gamerule/gostop.html?store_type=pc-gostop&game=gostop,kGuide,,MODALESS,GAME_RULE])", TestServices.Moves.Calls[^1]);

        // With the effect player destroyed and a platform that has no manager object to make a new
        // one on, there is no click to wait for. The move must then happen inside the handler,
        // which is why no frames are run before the check.
        EngineObject.DestroyImmediate(SFXPlayer_0.Root!);
        UiServices.Platform = new UiPlatformWithoutManager();
        bottom.OnBtnGuccMark();
        Assert.Equal($"ChangeScene(WebView, [{host}xvkr/gamerule/guide.htm?store_type=pc&go=rng,kGuide,,MODALESS,GAME_RULE])", TestServices.Moves.Calls[^1]);
    }

    [Fact]
    public void Withdrawal_is_asked_first_and_only_ok_unregisters_then_leads_to_the_intro()
    {
        var bottom = Open().GetComponentInChildren<SettingBottom>()!;
        bottom.OnBtnDropout();
        // The confirmation comes up only after the click delay, so TopPopup is read after these
        // frames and not straight after the handler.
        Frames(20);
        var confirm = TopPopup!;
        Assert.Contains(SettingBottom.DropOutConfirmText.Split('\n')[0], Texts);
        Press(confirm, POPUP_BUTTON_TYPE.CANCEL);
        Frames(5);
        Assert.DoesNotContain(_sdk, c => c.Method == "unregister");

        bottom.OnBtnDropout();
        Frames(20);
        Press(TopPopup!, POPUP_BUTTON_TYPE.OK);
        // Counts over the whole test, so it also shows that the cancelled first round added no
        // unregister call.
        var call = Assert.Single(_sdk, c => c.Method == "unregister");
        // The reply is addressed with the first argument of the unregister call, followed by the
        // event name and a JSON body, separated by bars. Only after this event does the scene
        // change to the intro and the connection close.
        QNPlugController.SendMessage("OnEvent", call.Args[0] + "|onUnregister|{\"response_code\":0}");
        Frames(2);
        Assert.Equal("ChangeScene(Intro, forced)", TestServices.Moves.Calls[^1]);
        Assert.False(QRVHandle_0.IsConnected);
    }

    [Fact]
    public void A_failed_withdrawal_leaves_the_player_in_the_scene()
    {
        var bottom = Open().GetComponentInChildren<SettingBottom>()!;
        bottom.OnBtnDropout();
        Frames(20);
        Press(TopPopup!, POPUP_BUTTON_TYPE.OK);
        var call = Assert.Single(_sdk, c => c.Method == "unregister");
        // The reply takes the same route as a successful one but names the fail event, so neither
        // the connection nor the scene may be given up.
        QNPlugController.SendMessage("OnEvent", call.Args[0] + "|onUnregisterFail|{\"response_code\":300}");
        Frames(2);
        Assert.True(QRVHandle_0.IsConnected);
        Assert.NotNull(SettingScene.Instance);
    }

    [Theory]
    [InlineData("not json", false, false)]
    [InlineData("""{"result":0,"key":"RES_USROPT","value":{"user_option":{"option_info":"1"}}}""", false, false)]
    [InlineData("""{"result":1,"key":"OTHER","value":{"user_option":{"option_info":"1"}}}""", false, false)]
    [InlineData("""{"result":1,"key":"RES_USROPT","value":{"user_option":"1"}}""", false, false)]
    [InlineData("""{"result":1,"key":"RES_USROPT","value":{"user_option":{"option_info":"0"}}}""", true, false)]
    [InlineData("""{"result":1,"key":"RES_USROPT","value":{"user_option":{"option_info":"1"}}}""", true, true)]
    public void An_option_answer_blocks_invitations_only_when_usable_and_set(string json, bool usable, bool blocked)
    {
        // Tuple elements are evaluated left to right, so the call has filled read before it is
        // used as the second element. An option_info of "0" gives (true, false), a usable answer
        // that does not block, while a result of 0 gives (false, false). IsBlocked cannot tell
        // these apart and returns false for both.
        Assert.Equal((usable, blocked), (SettingOptionSync.CheckUserOptionBlocked(json, out var read), read));
        Assert.Equal(blocked, SettingOptionSync.IsBlocked(json));
    }
}

/// <summary>A platform with no manager object: the sound player cannot be made.</summary>
internal sealed class UiPlatformWithoutManager : IUiPlatform
{
    private readonly UiPlatformStandIn _inner = new();
    public SceneObject? PlatformManagerObject => null;
    public bool NotifyKeyUpEvent(int keyCode) => _inner.NotifyKeyUpEvent(keyCode);
    public void CallJavaFunc(string function, string[] arguments) => _inner.CallJavaFunc(function, arguments);
    public void NotifyTask() => _inner.NotifyTask();
    public void RunCertificationAndMoveChannel() => _inner.RunCertificationAndMoveChannel();
}
