/*
 * Drives the intro and splash scenes frame by frame and checks what they leave behind in shared
 * state. The constructor puts in a recorder for scene moves and a patch source that stays pending,
 * then registers both scene builders so that a test can load them by name. Tests that need an open
 * intro go through OpenIntro, then call its handlers directly in place of network messages and
 * button presses. Results are read from the intro instance, the static GameData and the recorded
 * moves, so Dispose has to clear what a test put into the static settings.
 */
using System.Text;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Matgo.Tests.Game.Startup;
using QRV;
using Xunit;

namespace Matgo.Tests.Game.Intro;

/// <summary>A patch source that never answers: the chain waits in its first step.</summary>
public sealed class SilentPatch : IPatchSource
{
    /// <summary>
    /// Tells whether the chain was started: 0 means nobody asked for a patch, 1 means a single
    /// start.
    /// </summary>
    public int Requests { get; private set; }

    public Task<PatchResponse> GetAsync(string url, TimeSpan timeout)
    {
        Requests++;
        // Nothing keeps the completion source, so the task can neither finish nor fail, and the
        // timeout argument is ignored.
        return new TaskCompletionSource<PatchResponse>().Task;
    }
}

/// <summary>The intro scene and the splash on a headless host with a manual clock.</summary>
[Collection(StartupCollection.Name)]
public sealed class IntroSceneTests : StartupTest, IDisposable
{
    private readonly IntroRecorder _intro;
    private readonly SilentPatch _patch = new();

    public IntroSceneTests()
    {
        _intro = TestServices.UseIntroRecorder();
        // The factory has to be in place before the scene is loaded, because the chain takes its
        // services from it.
        global::Matgo.Game.OutGame.Intro.Intro_0.ServicesFactory = () => new ConnectServices { Patch = _patch };
        SceneManager.Register("Intro", global::Matgo.Game.OutGame.Intro.Intro.Build);
        SceneManager.Register("Splash", SplashScene.Build);
    }

    // The intro reloads the environment when it is made, so the edition goes through the loader.
    private static void Store(eSTORE_TYPE store)
    {
        // The loader gets the new arguments first; the reset then drops the cached environment, so
        // the next read is built from them.
        EnvironmentLoader.Configure(["--store", store.ToString()], new System.Collections.Hashtable());
        QTL_Environment.ResetInstance();
    }

    /// <summary>
    /// The explicit implementation is the one reached through IDisposable. The plain Dispose call
    /// inside it resolves to the inherited method, so it runs the base cleanup and doesn't call
    /// itself.
    /// </summary>
    void IDisposable.Dispose()
    {
        EnvironmentLoader.Configure([], new System.Collections.Hashtable());
        GameData.argsInfo = null;
        Dispose();
    }

    private global::Matgo.Game.OutGame.Intro.Intro OpenIntro(eSTORE_TYPE store = eSTORE_TYPE.GOOGLE_PLAY)
    {
        // The store must be set before the load, as the intro reads the environment while it is
        // being made. One frame then completes the load, after which Instance can be taken as not
        // null.
        Store(store);
        SceneManager.LoadScene("Intro");
        Frames(1);
        return global::Matgo.Game.OutGame.Intro.Intro.Instance!;
    }

    /// <summary>
    /// Builds the notice as the server would send it, with the session as UTF-8 JSON bytes. The
    /// room is fixed at 1, so only the category tells the cases apart.
    /// </summary>
    private static NtfLoginComplete Notice(string session, bool attached, UserLocationType type, int category) => new()
    {
        SessionInfo = Encoding.UTF8.GetBytes(session),
        IsAttached = attached,
        UserLocation = new UserLocation(type, new CategoryID(category), new RoomID(1)),
    };

    [Fact]
    public void The_intro_starts_the_chain_and_shows_the_state_text()
    {
        var intro = OpenIntro();
        Assert.Equal(eQRV_CONNECTION_STATE.PATCH, intro.Chain.State);
        Assert.Equal("버전체크 중...", intro.StateText);
        // BANNER has no text of its own, so the text of the PATCH state must stay.
        intro.onChangeState(eQRV_CONNECTION_STATE.BANNER);
        Assert.Equal("버전체크 중...", intro.StateText);
        intro.onChangeState(eQRV_CONNECTION_STATE.QRV_CONNECT);
        Assert.Equal("접속 중...", intro.StateText);
        // Progress above the full range is cut to 1 before it reaches the slider.
        intro.onChangeProgress(1.5f);
        Assert.Equal(1f, intro.progress!.slider!.FillAmount);
    }

    [Fact]
    public void A_return_to_the_intro_waits_for_the_reconnect_button_and_the_back_key_then_quits()
    {
        // Marking the intro as the current scene before it opens is what makes this a return. The
        // chain then holds back until the button is pressed, hence no patch request after three
        // more frames.
        QRVHandle_0.currentScene = pConst.Move.Intro;
        var intro = OpenIntro();
        Frames(3);
        Assert.Equal(0, _patch.Requests);
        Assert.True(intro.reconnectButton!.ActiveSelf);
        intro.OnClickBackKey();
        Assert.Contains("Quit", ((ApplicationStandIn)CoreServices.Application).Calls);

        // Reconnecting starts the chain, seen as the first patch request, and turns off the
        // quitting back key.
        intro.implOnClickReconnect();
        Assert.False(intro.reJoinBackKeyEnable);
        Assert.Equal(1, _patch.Requests);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_portal_login_starts_the_ad_sdk_only_in_a_build_that_shows_ads(bool ads, bool started)
    {
        var intro = OpenIntro();
        // The profile is replaced after the intro is open and just before the login handler, which
        // decides from it whether to start the ads.
        BuildEnv.Profile = BuildEnvProfile.Android with { useRewardedVideoAd = ads, useOfferwallAd = ads, useInterstitialAd = ads };
        intro.OnQNLoginComplete();
        Assert.Equal(started, global::Matgo.Game.Ads.BrevantaManager.IsActive);
    }

    /// <summary>
    /// Category ids with the game each one selects; 100 and 101 show that several ids can lead to
    /// the same game.
    /// </summary>
    public static TheoryData<int, eGAME_TYPE> Categories => new()
    {
        { 100, eGAME_TYPE.DUNRO }, { 101, eGAME_TYPE.DUNRO }, { 301, eGAME_TYPE.MATGO }, { 450, eGAME_TYPE.GOSTOP },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void An_attached_player_goes_straight_back_into_the_room(int category, eGAME_TYPE expected)
    {
        var intro = OpenIntro();
        GameData.userInfo.accessToken = "t";
        intro.RecvNtfLoginComplete(AnsMessageType.NtfLoginComplete, Notice("{\"usn\":42}", true, UserLocationType.Room, category));

        Assert.Equal(42, GameData.userInfo.usn);
        Assert.Equal(expected, GameData.categoryInfo.gameType);
        Assert.True(QRVManager.IsPumpLocked);
        // The recorder takes the move instead of a real scene change, so the target can be
        // compared here while the intro stays open.
        Assert.Equal([pConst.Move.Loading_InGameDirect], _intro.Moves.Select(m => m.Target));
        Assert.True(GameData.userInfo.isAttached);
        Assert.True(GameData.userInfo.needPreChannelInfo);
    }

    /// <summary>
    /// The first two cases have a token and no usable room return: one is in the lobby, the other
    /// isn't attached. They record no move, and a session without a readable usn gives -1. The
    /// third is attached in a room, but its empty token sends it to Loading_InGame and leaves
    /// isAttached false.
    /// </summary>
    [Theory]
    [InlineData("{}", true, UserLocationType.Lobby, "t", -1, pConst.Move.None)]
    [InlineData("not json", false, UserLocationType.Room, "t", -1, pConst.Move.None)]
    [InlineData("{\"usn\":7}", true, UserLocationType.Room, "", 7, pConst.Move.Loading_InGame)]
    public void A_login_without_a_room_asks_for_the_intro_data_unless_it_has_no_token(
        string session, bool attached, UserLocationType type, string token, long usn, pConst.Move move)
    {
        var intro = OpenIntro();
        GameData.userInfo.accessToken = token;
        intro.RecvNtfLoginComplete(AnsMessageType.NtfLoginComplete, Notice(session, attached, type, 301));

        Assert.Equal(usn, GameData.userInfo.usn);
        Assert.False(GameData.userInfo.isAttached);
        if (move == pConst.Move.None) Assert.Empty(_intro.Moves);
        else Assert.Equal([move], _intro.Moves.Select(m => m.Target));
        Assert.False(intro.progress!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("GOSTOP", false, true, false)]
    [InlineData("POKER", true, false, false)]
    [InlineData("", false, false, true)]
    public void On_the_PC_build_the_intro_shows_the_title_of_the_launchers_game(string name, bool dunro, bool gostop, bool matgo)
    {
        // The launcher's name is set before the intro opens, since the title is chosen during
        // opening. POKER shows the dunro title and an empty name the matgo one.
        GameData.argsInfo.GameInfoSrl = name;
        var intro = OpenIntro(eSTORE_TYPE.QUILN_STORE);
        // Both tuples run dunro, matgo, gostop, while the parameters run dunro, gostop, matgo.
        Assert.Equal((dunro, matgo, gostop), (intro.dunroIntro!.ActiveSelf, intro.matgoIntro!.ActiveSelf, intro.gostopIntro!.ActiveSelf));
    }

    [Theory]
    [InlineData("GOSTOP", eGAME_TYPE.GOSTOP)]
    [InlineData("MATGO", eGAME_TYPE.MATGO)]
    [InlineData("3", eGAME_TYPE.DUNRO)]
    [InlineData("POKER", eGAME_TYPE.DUNRO)]
    public void The_launchers_game_name_picks_the_lobby_game(string name, eGAME_TYPE expected)
    {
        GameData.argsInfo.GameInfoSrl = name;
        global::Matgo.Game.OutGame.Intro.Intro_0.SelectGameOfLauncher();
        Assert.Equal(expected, GameData.argsInfo.GameType);
        Assert.Equal(expected, ChannelShared.Instance.selectedGame);
    }

    [Fact]
    public void Other_notices_are_ignored()
    {
        var intro = OpenIntro();
        // The message type decides, not the payload: a login body under another type must change
        // neither the usn nor the progress display.
        intro.RecvNtfLoginComplete(AnsMessageType.AnsVersion, new NtfLoginComplete());
        Assert.Equal(0, GameData.userInfo.usn);
        Assert.True(intro.progress!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, 2f, false)]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, 1.2f, false)]
    [InlineData(eSTORE_TYPE.GOOGLE_WIRL, 2f, true)]
    public void The_splash_shows_identity_then_rating_then_lets_the_intro_in(eSTORE_TYPE store, float showTime, bool partner)
    {
        Store(store);
        SceneManager.LoadScene("Splash");
        const float dt = 0.1f;
        var stages = new List<(string Stage, int Frame)>();
        // The limit of 80 frames at 0.1 seconds gives the splash 8 seconds to reach the intro;
        // without it a stuck splash would loop forever.
        for (var i = 0; i < 80 && global::Matgo.Game.OutGame.Intro.Intro.Instance == null; i++)
        {
            Frames(1, dt);
            var splash = SplashScene.Current;
            // A stage is stored only when it differs from the last one, together with the first
            // frame it was seen in.
            if (splash != null && (stages.Count == 0 || stages[^1].Stage != splash.Stage)) stages.Add((splash.Stage, i));
        }

        Assert.NotNull(global::Matgo.Game.OutGame.Intro.Intro.Instance);
        // The splash keeps the screen awake and lets the PC lobby play its entry sound again.
        Assert.Equal(Screen.NeverSleep, Screen.SleepTimeout);
        Assert.True(GameData.PCChannelSoundPlay);
        // The pindu stage is filtered out, so that store shares the expected list of the plain
        // one.
        Assert.Equal(partner ? ["wirl", "ci", "rating"] : ["ci", "rating"], stages.Select(s => s.Stage).Where(s => s != "pindu"));
        var ci = stages.First(s => s.Stage == "ci").Frame;
        var rating = stages.First(s => s.Stage == "rating").Frame;
        // Stages are sampled once per frame, so the time may be off by a few steps: for 2 seconds,
        // 1.9 to 2.2 is accepted.
        Assert.InRange((rating - ci) * dt, showTime - dt, showTime + 2 * dt);
        Frames(1);
        Assert.False(SplashScene.HasAlreadyInstance());
        // Destroying with no instance left must do nothing, and must not bring a new one to life.
        SplashScene.DestoryInstance();
        Assert.False(SplashScene.HasAlreadyInstance());
    }
}
