/*
 * Loads the family-game scene with a canned game list and checks the cards, the requests sent, the
 * popups recorded and the app links opened. Start stores the answer, loads the scene and runs
 * frames until its instance and cards exist. The card tests then call the click handler directly
 * and read the shared recorders. What a click does depends on the card's state and on the build
 * profile: on Android a reward card leads to an app link, on the desktop to a claim at the server.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Game.Ui;
using Xunit;
using State = Matgo.Game.OutGame.FamilyGame.FamilyGameMenuItem.eFAMILY_GAME_MENU_ITEM_STATE;

namespace Matgo.Tests.Game.Events;

/// <summary>The family-game scene as its layout builds it: the request's package list, the cards by state, the coming-soon card and the card taps.</summary>
[Collection(UiCollection.Name)]
public sealed class FamilyGameSceneTests : UiTestBase
{
    private readonly FakeEventRequests _requests;

    public FamilyGameSceneTests()
    {
        _requests = FakeEventRequests.Install();
        FamilyGameLayout.Register();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
    }

    private static string Game(int ssn, int status, string name = "고스톱 친구") =>
        $$"""{"name":"{{name}}","game_package_name":"com.g{{ssn}}","img":"","link":"g{{ssn}}://open","tracking_code":"t{{ssn}}","status":{{status}},"reward_desc":"1억 받기","goal_lev":10,"cur_lev":3,"ssn":{{ssn}},"content":"게임 {{ssn}}"}""";

    /// <summary>
    /// The answer must be in the table before the scene loads, because loading sends the request. A
    /// test may call this twice, and the second call loads the scene again with the new games.
    /// </summary>
    private FamilyGameScene Start(params string[] games)
    {
        _requests.Answers[FamilyGameScene.Path] = """{"result":1,"value":{"family_game_info":[""" + string.Join(",", games) + "]}}";
        SceneManager.LoadScene(FamilyGameScene.SceneName);
        Frame(count: 10);
        var scene = FamilyGameScene.Instance;
        Assert.NotNull(scene);
        return scene!;
    }

    private static List<FamilyGameMenuItem> Cards(FamilyGameScene scene) => scene.scrollView!.items;

    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    [Theory]
    // the recommended packages with whether each is installed, the package list sent
    [InlineData(new[] { "a", "b" }, new[] { true, true }, "|a|b")]
    [InlineData(new[] { "a", "b" }, new[] { false, true }, "|b")]
    [InlineData(new[] { "a", "b" }, new[] { false, false }, "")]
    public void The_request_names_each_installed_package_after_a_bar(string[] packages, bool[] installed, string sent)
    {
        // Filled before Start, since the package list is built for the request that loading sends.
        for (var i = 0; i < packages.Length; i++) FamilyGameShared.introRecommendInfo[packages[i]] = installed[i];
        Start();

        // Compares the whole call list, so exactly one request is sent. Each installed package
        // gets a bar in front, even the first, and none installed gives an empty string.
        Assert.Equal(["banner/family_game " + Json.Serialize(new JsonDictionary { ["package_list"] = sent })], _requests.Calls);
    }

    [Fact]
    public void Two_games_get_a_coming_soon_card_three_get_none_and_the_more_games_entry_shows_only_its_picture()
    {
        // Two games leave the third place free, and the coming-soon card takes it with its button
        // disabled.
        var two = Start(Game(101, 3), Game(102, 2, "섯다 한판"));
        Assert.Equal([State.INSTALL_AND_REWARD, State.PLAY, State.COMING_SOON], Cards(two).Select(c => c.currentState));
        Assert.False(Cards(two)[2].menuItenButtonComponent!.Interactable);
        Assert.Contains("설치 후 Lv.10 달성", Texts);
        Assert.Contains("1억 받기", Texts);
        Assert.Contains("게임하기", Texts);
        Assert.Contains("COMING SOON", Texts);

        // The entry with ssn 999 has status 2 like a PLAY card but becomes MORE_GAMES, so the ssn
        // outweighs the status. It also counts as the third card, which leaves no room for a
        // coming-soon one.
        var three = Start(Game(101, 1), Game(102, 4), Game(999, 2, "더 많은 게임"));
        Assert.Equal([State.INSTALL, State.PLAY_AND_REWARD, State.MORE_GAMES], Cards(three).Select(c => c.currentState));
        Assert.Contains("Lv.10 달성 (현재 Lv.3)", Texts);
        Assert.Contains("설치하기", Texts);
        Assert.False(Cards(three)[2].gameNameText!.SceneObject.ActiveSelf);
        Assert.True(Cards(three)[2].moreGameImageDownloader!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Only_an_install_reward_card_asks_for_the_referrer_and_a_coming_soon_card_does_nothing()
    {
        // The profile is static, so the finally block must put the desktop back even when a check
        // fails, or later tests would run as Android.
        BuildEnv.Profile = BuildEnvProfile.Android;
        try { OnlyTheInstallRewardCardAsksForTheReferrer(); }
        finally { BuildEnv.Profile = BuildEnvProfile.Desktop; }
    }

    private void OnlyTheInstallRewardCardAsksForTheReferrer()
    {
        var scene = Start(Game(101, 3), Game(102, 4));

        // Status 4 has a reward but no install step, so its link is opened unchanged and without a
        // referrer request.
        Cards(scene)[1].OBB_OnClickBtn();
        Assert.DoesNotContain(_requests.Calls, c => c.StartsWith("referrer", StringComparison.Ordinal));
        Assert.Contains("ChangeScene(AppLink, [com.g102,g102://open,restart])", TestServices.Moves.Calls);

        Cards(scene)[0].OBB_OnClickBtn();
        Assert.Contains("referrer R", _requests.Calls);
        Assert.Contains("ChangeScene(AppLink, [com.g101,g101://open&ref1,restart])", TestServices.Moves.Calls);

        // Card 2 is the coming-soon card. The count before the click shows that it adds no move.
        var moves = TestServices.Moves.Calls.Count;
        Cards(scene)[2].OBB_OnClickBtn();
        Assert.Equal(moves, TestServices.Moves.Calls.Count);
    }

    /// <summary>
    /// A result of 1 loads the game list a second time, whether or not the reward was granted now,
    /// and only the message differs. A result of 0 shows that the game cannot be opened and leaves
    /// the list request at one.
    /// </summary>
    [Theory]
    [InlineData("""{"result":1,"value":{"granted":true}}""", "고스톱 친구 보상이 선물함으로 지급되었습니다.", 2)]
    [InlineData("""{"result":1,"value":{"granted":false}}""", FamilyGameMenuItem.DesktopRewardTaken, 2)]
    [InlineData("""{"result":0}""", NativeUtil.DesktopCannotOpen, 1)]
    public void On_the_desktop_the_install_reward_is_claimed_from_the_server_with_the_referrer(string answer, string shown, int listRequests)
    {
        var scene = Start(Game(101, 3));
        _requests.Referrer = """{"value":"referrer=R_7"}""";
        _requests.Answers[FamilyGameMenuItem.DesktopRewardPath] = answer;

        Cards(scene)[0].OBB_OnClickBtn();

        // The referrer's value goes to the server whole, as "referrer=R_7", together with the
        // game's ssn.
        Assert.Contains(FamilyGameMenuItem.DesktopRewardPath + """ {"ssn":101,"referrer":"referrer=R_7"}""", _requests.Calls);
        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.Contains(shown, StringComparison.Ordinal));
        // The space after the path matches the list request, which carries parameters.
        Assert.Equal(listRequests, _requests.Calls.Count(c => c.StartsWith(FamilyGameScene.Path + " ", StringComparison.Ordinal)));
        Assert.DoesNotContain(TestServices.Moves.Calls, c => c.StartsWith("ChangeScene(AppLink", StringComparison.Ordinal));
    }

    /// <summary>
    /// Text that is not JSON gives FG004, and JSON with an empty value gives FG005. Neither may
    /// open the app link.
    /// </summary>
    [Theory]
    [InlineData("no json", "FG004")]
    [InlineData("{\"value\":\"\"}", "FG005")]
    public void A_referrer_that_does_not_serve_leaves_the_player_on_the_scene_with_its_code(string reply, string code)
    {
        var scene = Start(Game(101, 3));
        _requests.Referrer = reply;

        Cards(scene)[0].OBB_OnClickBtn();

        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.Contains("Code : " + code, StringComparison.Ordinal));
        Assert.DoesNotContain(TestServices.Moves.Calls, c => c.StartsWith("ChangeScene(AppLink", StringComparison.Ordinal));
    }

    /// <summary>
    /// The checks run in order: not JSON gives FG001, result 0 gives FG002 even with a value
    /// present, a missing value gives FG003, and a value without the game list gives FG006.
    /// </summary>
    [Theory]
    [InlineData("nope", "FG001")]
    [InlineData("{\"result\":0,\"value\":{}}", "FG002")]
    [InlineData("{\"result\":1}", "FG003")]
    [InlineData("{\"result\":1,\"value\":{}}", "FG006")]
    public void A_refused_answer_goes_back_to_the_lobby_with_its_code(string answer, string code)
    {
        _requests.Answers[FamilyGameScene.Path] = answer;
        SceneManager.LoadScene(FamilyGameScene.SceneName);
        Frame(count: 10);

        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.StartsWith("AssertToChannel(" + code, StringComparison.Ordinal));
    }

    [Fact]
    public void An_answer_without_its_games_keeps_the_games_shown()
    {
        var scene = Start(Game(101, 1), Game(102, 0));
        // Called directly so that the exception reaches the test. The bad answer must be refused
        // before the shared list is touched, so 101 and 102 are still there.
        var e = Assert.Throws<Matgo.Game.Ui.Startup.StartupAssertException>(() => scene.ResponseFamilyGame("", "{\"result\":1,\"value\":{}}"));
        Assert.Contains("FG006", e.Message, StringComparison.Ordinal);
        Assert.Equal([101, 102], FamilyGameShared.familyGameInfoList.Select(g => g.ssn));
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_PINDU, true)]
    [InlineData(eSTORE_TYPE.APPLE_STORE, false)]
    public void The_notice_button_shows_on_the_google_stores_only(eSTORE_TYPE store, bool shown)
    {
        // Overrides the store set in the constructor and must come before Start, because the
        // button is checked as the loaded scene left it.
        QTL_Environment.Instance.storeType = store;
        var scene = Start(Game(101, 1));

        Assert.Equal(shown, scene.noticeButton!.ActiveSelf);
    }
}
