/*
 * Drives the my-info screen through its receive and update methods and reads the result from its
 * widgets or from the texts in the host's draw list. Tests call Scene() to build the layout, then
 * hand JSON answers straight to the scene or its UI manager, so no server takes part. The scene
 * reads shared static state such as GameData, UserDefault and QTL_Environment_0. The constructor
 * therefore resets services and installs test doubles before every test, and Dispose shuts the
 * host down again. Values the scene reads while it is being built have to be set before Scene() is
 * called; later changes need an update call.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MyInfo;
using Xunit;

namespace Matgo.Tests.Game.MyInfo;

/// <summary>
/// The tests write to static singletons, so this collection must not run beside other collections;
/// without the flag, a test elsewhere could change GameData or the store type halfway through a
/// check.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MyInfoCollection
{
    public const string Name = "MyInfo";
}

/// <summary>
/// The my-info scene built in code on a headless host: the answer read into the panels, the
/// common panel's limits, the profile area's introduction and reward rules, and its popups.
/// </summary>
[Collection(MyInfoCollection.Name)]
public sealed class MyInfoSceneTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly Device.RecordingClipboard _clipboard = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before each one. The settings store
    /// and the clipboard are assigned after TestServices.Reset, which makes them the ones in force
    /// whatever the reset installs. QUILN_STORE is the starting store; tests that depend on another
    /// store set it themselves.
    /// </summary>
    public MyInfoSceneTests()
    {
        _host = new EngineHost(new EngineServices());
        TestServices.Reset();
        UserDefault.Store = new MemorySettingsStore();
        Matgo.Game.Device.NativeUtil.Clipboard = _clipboard;
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        UiTemplates.Install();
        MyInfoExtMoneyPopupList.RegisterTemplates();
    }

    public void Dispose()
    {
        _host.Shutdown();
        TestServices.Reset();
    }

    /// <summary>
    /// Two frames pass after the build so the new objects can start before a test touches them. A
    /// test may call this twice to get a scene built under changed settings.
    /// </summary>
    private MyInfoScene Scene()
    {
        MyInfoLayout.Build();
        Frames(2);
        return MyInfoScene.Instance!;
    }

    /// <summary>
    /// Each frame advances 0.05 seconds with no input, so Frames(2) covers a tenth of a second.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _host.Frame(0.05f, InputSnapshot.Idle());
    }

    /// <summary>
    /// Reading this property advances one frame first, so a change made just before is already
    /// drawn. Keep the list in a local when several checks should look at the same frame.
    /// </summary>
    private IReadOnlyList<string> Texts
    {
        get
        {
            Frames(1);
            return _host.DrawList.Texts().ToList();
        }
    }

    /// <summary>
    /// Today's counts are all zero to exercise the empty case, while the totals of 3 wins and 1
    /// loss give 4 games and a rate of 75%.
    /// </summary>
    private const string Record = """
        {"today_win":0,"today_lose":0,"today_max_win_money":0,"today_max_win_point":0,"today_max_consec_win":0,
         "total_win":3,"total_lose":1,"max_win_money":25000,"max_win_point":12,"max_consec_win":2}
        """;

    /// <summary>
    /// The play list is spliced in as raw JSON, so it must be a complete object; the two closing
    /// braces end the value and the whole answer.
    /// </summary>
    private static string Answer(string playList) => """{"result":1,"key":"RES_MY_INFO","value":{"recommend_code_info":{"code":123456},"introduce_info":{"introduce":""},"play_info_list":""" + playList + "}}";

    [Fact]
    public void The_answer_fills_the_records_and_a_missing_one_keeps_what_it_had()
    {
        // Seeded because the answer below has a record only under key "3". The 8 wins and 2 losses
        // must survive it and still show as 10 games.
        MyInfoShared.Instance.dunroPlayInfo = new Definition.PlayInfo { totalWin = 8, totalLose = 2 };
        var scene = Scene();
        scene.OnRecvMyInfo("", Answer("""{"3":""" + Record + "}"));
        var texts = Texts;
        Assert.Contains("오늘 전적 : 총 0전 0승 0패", texts);
        // With no games played the rate must come out as 0.00%, not as the result of a division by
        // zero.
        Assert.Contains("(승률 0.00%)", texts);
        Assert.Contains("누적 전적 : 총 4전 3승 1패", texts);
        Assert.Contains("(승률 75.00%)", texts);
        Assert.Contains("2만 5000", texts);
        Assert.Contains("12점", texts);
        Assert.Contains("누적 전적 : 총 10전 8승 2패", texts);
        Assert.Equal(123456, GameData.userInfo.recommendCode);
        Assert.Contains("내 회원코드 : 123456", texts);
    }

    /// <summary>
    /// The rows fail one check after another: unreadable text, a result other than 1, a wrong key,
    /// then a value that is absent or is an array instead of an object. The code travels in the
    /// exception, and infoShown staying false shows that a rejected answer does not count as
    /// displayed.
    /// </summary>
    [Theory]
    [InlineData("not json", "MFS001")]
    [InlineData("""{"result":0,"key":"RES_MY_INFO","value":{}}""", "MFS002")]
    [InlineData("""{"result":1,"key":"OTHER","value":{}}""", "MFS003")]
    [InlineData("""{"result":1,"key":"RES_MY_INFO"}""", "MFS004")]
    [InlineData("""{"result":1,"key":"RES_MY_INFO","value":[{"recommend_code_info":{"code":9}}]}""", "MFS004")]
    public void A_malformed_answer_leads_to_the_lobby_with_its_code(string json, string code)
    {
        var scene = Scene();
        Assert.Equal(code, Assert.Throws<QTLAssertException>(() => scene.OnRecvMyInfo("", json)).ErrorCode);
        Assert.False(scene.infoShown);
    }

    /// <summary>
    /// The second row has a true inner result under a failed outer one, so the outer result must be
    /// checked first. The last row is well formed but refused: it reads as Ok with no error code,
    /// yet is not taken.
    /// </summary>
    [Theory]
    [InlineData("not json", false, "MFU001")]
    [InlineData("""{"result":0,"key":"SET_INTRODUCE","value":{"set_introduce":{"result":true}}}""", false, "MFU002")]
    [InlineData("""{"result":1,"key":"OTHER","value":{}}""", false, "MFU003")]
    [InlineData("""{"result":1,"key":"SET_INTRODUCE","value":{}}""", false, "MFU005")]
    [InlineData("""{"result":1,"key":"SET_INTRODUCE","value":{"set_introduce":{"result":false}}}""", true, "")]
    public void An_introduction_answer_is_taken_only_whole_and_true(string json, bool ok, string code)
    {
        var read = SetIntroduceAnswer.Read(json);
        // A failed read may have no Answer, which counts as not taken, so a single expected false
        // covers both the failed and the refused rows.
        Assert.Equal((ok, code, false), (read.Ok, read.ErrorCode, read.Answer?.Taken ?? false));
    }

    /// <summary>Level, money, safe box, money limit, extra money, marbles, marble limit; then what shows.</summary>
    [Theory]
    [InlineData(99, 900, 200, 1000, 0, 950, 1000, false, true, true)]
    [InlineData(98, 800, 200, 1000, 0, 949, 1000, true, false, false)]
    [InlineData(98, 800, 200, 1000, 5, 0, 1000, true, true, false)]
    public void The_common_panel_shows_the_next_level_and_the_limits_passed(int level, long money, long safe, long limit, long ext, long marbles, long marbleLimit,
        bool nextLevel, bool extMoney, bool extMarble)
    {
        // In the first row 900 + 200 exceeds the limit of 1000, so the extra-money mark shows; in
        // the second 800 + 200 only equals it and the mark stays hidden. The third has the same
        // sum, but extra money of 5 is enough by itself. For marbles the mark appears at 950 of
        // 1000 and not at 949. Level 99 has no next level to show.
        var scene = Scene();
        var u = GameData.userInfo;
        (u.level, u.levelLeftExp, u.levelStartExp, u.levelExp, u.levelNextStartExp) = (level, 37, 100, 163, 200);
        var a = GameData.assetInfo;
        a.Apply(new AssetFields { currMoney = money, safeBoxMoney = safe, limitMoney = limit, extMoney = ext, marbleCnt = marbles, marbleLimit = marbleLimit });
        var c = scene.myInfoCommon!;
        // The fields were changed after the scene was built, so the panel has to be told to read
        // them again.
        c.UpdateInfo();
        Assert.Equal((nextLevel, extMoney, extMarble), (c.nextLevelExp!.SceneObject.ActiveSelf, c.extMoneyInfo!.ActiveSelf, c.extMarbleInfo!.ActiveSelf));
        Assert.Equal(nextLevel, Texts.Contains("레벨업까지 37 exp 남음"));
        // The percentage counts from the start of the level: (163 - 100) / (200 - 100) is 63%.
        Assert.Equal("63%", c.curExpPercent!.Value);
    }

    /// <summary>
    /// 199 of 200 is 0.995 and must show 99%, since 100% would announce a level that has not been
    /// reached. A next level starting at 0 leaves a range of zero, which gives 0 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0f, "0%")]
    [InlineData(199, 200, 0.995f, "99%")]
    [InlineData(5, 0, 0f, "0%")]
    public void The_experience_rounds_down_and_an_empty_range_is_zero(int exp, int next, float ratio, string percent)
    {
        var u = new Definition.UserInfo { levelStartExp = 0, levelExp = exp, levelNextStartExp = next };
        Assert.Equal(ratio, MyInfoCommon.ExpRatio(u), 3);
        Assert.Equal(percent, MyInfoCommon.ExpPercent(MyInfoCommon.ExpRatio(u)));
    }

    /// <summary>
    /// With 3 of 3 changes used, the panel shows 0 left while the popup names the maximum of 3.
    /// </summary>
    [Fact]
    public void At_its_maximum_the_loss_limit_change_opens_the_impossible_popup_with_the_maximum()
    {
        var scene = Scene();
        (GameData.dMoneyInfo.dmoneyChangeCnt, GameData.dMoneyInfo.maxChangeCnt) = (3, 3);
        scene.myInfoCommon!.UpdateInfo();
        Assert.Equal("변경 가능 횟수 <color=#C50000ff>0회</color>", scene.myInfoCommon.selfCareChangeCount!.Value);
        scene.myInfoCommon.OnChangeLimitMoney();
        Frames(3);
        // The message argument is evaluated even when the check passes, so this line reads Texts
        // twice and advances two frames.
        Assert.True(Texts.Any(t => t.Contains("한 달에 3회까지", StringComparison.Ordinal)), string.Join(" | ", Texts));
    }

    /// <summary>
    /// The guest flag is set before the scene is built, because the widgets are read with no update
    /// in between. The field for the mail address must show the player number even though an
    /// address is present.
    /// </summary>
    [Fact]
    public void A_guest_sees_the_player_number_and_the_conversion_button()
    {
        (GameData.userInfo.isAnonymous, GameData.userInfo.usn, GameData.userInfo.eMail) = (true, 7001, "me@x");
        var ui = Scene().myInfoUiManager!;
        Assert.Equal("7001", ui.eMail!.Value);
        Assert.True(ui.changeJoinBtn!.ActiveSelf);
    }

    [Fact]
    public void An_introduction_of_25_is_sent_26_shows_the_message_and_blanks_or_the_same_text_are_dropped()
    {
        var ui = Scene().myInfoUiManager!;
        GameData.userInfo.introduceText = "그대로";
        // Only spaces, nothing, and the text already stored: in these cases pendingIntroduce stays
        // null, which shows that no change is under way.
        foreach (var dropped in new[] { "   ", "", "그대로" })
        {
            ui.ProcessChangeIntroduce(dropped);
            Assert.Null(ui.pendingIntroduce);
        }
        ui.ProcessChangeIntroduce(new string('나', 26));
        Assert.Null(ui.pendingIntroduce);
        Frames(2);
        Assert.Contains("25자 이내로 입력해 주세요.", Texts);
        // 25 characters is the longest text accepted, and it is held in pendingIntroduce until the
        // answer arrives.
        ui.ProcessChangeIntroduce(new string('나', 25));
        Assert.Equal(new string('나', 25), ui.pendingIntroduce);
    }

    /// <summary>
    /// The flag sets only the inner result; the outer one stays 1, so false means a valid answer
    /// that refuses the change.
    /// </summary>
    private static string Introduced(bool ok) => """{"result":1,"key":"SET_INTRODUCE","value":{"set_introduce":{"result":""" + (ok ? "true" : "false") + "}}}";

    /// <summary>
    /// Portal answers signal success with response_code 0, unlike the game answers, which use
    /// result 1. The value is inserted as raw JSON.
    /// </summary>
    private static string Portal(string value) => """{"response_code":0,"value":""" + value + "}";

    /// <summary>
    /// Picture, nickname, gender and region are filled and not defaults. The introduction is not
    /// part of this answer but lives in GameData.userInfo, so each test decides there whether the
    /// profile is complete.
    /// </summary>
    private const string FilledButIntroduction = """{"profile_img_url":"http://img/me","nickname":"나","gender":"M","district_name":"서울","county_name":"강남구","default_img_yn":"N","default_nickname_yn":"N"}""";

    [Fact]
    public void The_reward_is_asked_once_the_fifth_field_is_filled_by_an_edit_and_never_after_it_was_given()
    {
        GameData.userInfo.introduceText = "";
        var ui = Scene().myInfoUiManager!;
        ui.OnRcvProfileAll(Portal(FilledButIntroduction), true);
        Assert.False(ui.rewardRequested);
        Assert.True(ui.profileReward!.ActiveSelf);
        Assert.True(ui.introduceMark!.ActiveSelf);

        // A refused change must leave the stored text empty and must not trigger the reward
        // request.
        ui.ProcessChangeIntroduce("안녕");
        ui.OnRecvSetIntroduce("", Introduced(false));
        Assert.Equal("", GameData.userInfo.introduceText);
        Assert.False(ui.rewardRequested);

        ui.ProcessChangeIntroduce("안녕");
        // The answer contains no text, so what gets stored is the text the manager kept since
        // ProcessChangeIntroduce.
        ui.OnRecvSetIntroduce("", Introduced(true));
        Assert.Equal("안녕", GameData.userInfo.introduceText);
        Assert.False(ui.introduceMark.ActiveSelf);
        Assert.False(ui.profileReward.ActiveSelf);
        Assert.True(ui.rewardRequested);

        // An empty errCode means the gift was sent, which is remembered in UserDefault so that
        // later scenes do not ask again.
        ui.OnRecvProfileReward("", """{"result":1,"key":"RES_GIFT_SEND","value":{"gift_result_info":{"errCode":""}}}""");
        Assert.True(UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MYINFO_PROFILE_COMPLETE));
    }

    /// <summary>
    /// The request is tied to an edit that completes the profile. One already complete when the
    /// portal answers hides the reward and asks nothing.
    /// </summary>
    [Fact]
    public void A_profile_complete_at_the_answer_asks_nothing_and_a_rewarded_one_never_again()
    {
        GameData.userInfo.introduceText = "벌써";
        var ui = Scene().myInfoUiManager!;
        ui.OnRcvProfileAll(Portal(FilledButIntroduction), true);
        Assert.False(ui.profileReward!.ActiveSelf);
        Assert.False(ui.rewardRequested);

        // The second scene repeats the edit that would normally trigger the request; the saved
        // flag alone has to stop it.
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_MYINFO_PROFILE_COMPLETE, true);
        var next = Scene().myInfoUiManager!;
        GameData.userInfo.introduceText = "";
        next.OnRcvProfileAll(Portal(FilledButIntroduction), true);
        next.ProcessChangeIntroduce("다시");
        next.OnRecvSetIntroduce("", Introduced(true));
        Assert.False(next.rewardRequested);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("ERR902", true)]
    [InlineData("ERR100", false)]
    public void Only_an_empty_code_or_ERR902_marks_the_reward_given(string code, bool given)
    {
        var ui = Scene().myInfoUiManager!;
        foreach (MyInfoProfileManager.ePROFILE_TYPE t in Enum.GetValues<MyInfoProfileManager.ePROFILE_TYPE>()) ui.profileManager.setDefaultProfile(t, false);
        // The code is put in by a replacement, which spares escaping the JSON braces. The match is
        // case-sensitive, so the errCode key is left alone.
        ui.OnRecvProfileReward("", """{"result":1,"key":"RES_GIFT_SEND","value":{"gift_result_info":{"errCode":"CODE"}}}""".Replace("CODE", code, StringComparison.Ordinal));
        Assert.Equal(given || code == "", UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_MYINFO_PROFILE_COMPLETE));
    }

    [Fact]
    public void A_long_nickname_is_kept_cut_and_shown_whole()
    {
        var ui = Scene().myInfoUiManager!;
        ui.OnRcvProfileAll(Portal("""{"nickname":"아주아주긴닉네임이에요","default_img_yn":"Y","default_nickname_yn":"N"}"""), true);
        Assert.Equal("아주아주긴닉네임이에요", ui.nickName!.Value);
        // GameData keeps the first seven characters followed by three dots, while the widget shows
        // all eleven.
        Assert.Equal("아주아주긴닉네...", GameData.userInfo.nickName);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, true)]
    [InlineData(eSTORE_TYPE.QUILN_STORE, false)]
    public void The_member_code_popup_copies_the_code_with_the_notice_only_on_google_play(eSTORE_TYPE store, bool notice)
    {
        var scene = Scene();
        // The store is switched after the scene is built, so the popup and the copy notice must
        // look it up when they run.
        QTL_Environment_0.Instance.storeType = store;
        GameData.userInfo.recommendCode = 123456;
        var popup = scene.myInfoUiManager!.OnCopyCode()!;
        Frames(2);
        Assert.Equal("내 회원코드 : <color=#c50000>123456</color>", popup.recommendCode!.Value);
        Assert.Equal("<color=#057FE8>다이아</color>를 드립니다.", popup.ownRecommendReward!.Value);
        Assert.Contains("(추천한 회원에게는 다이아 지급)", Texts);
        popup.OBB_OnCopyCodeBtn();
        Frames(3);
        // The clipboard gets the bare digits, without the colour markup of the label.
        Assert.Equal(["123456"], _clipboard.Copied);
        Assert.Equal(notice, Texts.Contains("회원코드가 복사되었습니다."));
    }

    [Fact]
    public void A_gold_reward_shows_the_gold_icon_with_its_particle_and_the_app_store_only_the_code()
    {
        var scene = Scene();
        GameData.userInfo.recommendCode = 42;
        var popup = scene.myInfoUiManager!.OnCopyCode()!;
        popup.SetRecommendPopup("100만냥", "");
        Assert.Same(PopupSprites.Currency("icon_gold"), popup.ownRecommendRewardSprite!.Sprite);
        // The Korean object particle depends on the last syllable: 냥 ends in a consonant and takes
        // 을, while 다이아 ends in a vowel and takes 를.
        Assert.Equal("<color=#057FE8>100만냥</color>을 드립니다.", popup.ownRecommendReward!.Value);
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.APPLE_STORE;
        popup.SetRecommendPopup("", "");
        Assert.Equal((false, false, true), (popup.rewardRect!.ActiveSelf, popup.inputRecommendReward!.SceneObject.ActiveSelf, popup.iOSComment!.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// The text is split at each bar; the first part is yellow, the second white, and a third is
    /// dropped. A br tag becomes a line break inside its part. An empty first part gets no colour
    /// tag but keeps its line, so the second part stays on the second line.
    /// </summary>
    [Theory]
    [InlineData("혜택1|혜택2|혜택3", "<color=#FFFF00>혜택1</color>\n<color=#FFFFFF>혜택2</color>")]
    [InlineData("혜택1<br>둘째 줄", "<color=#FFFF00>혜택1\n둘째 줄</color>")]
    [InlineData("|혜택2", "\n<color=#FFFFFF>혜택2</color>")]
    public void The_next_level_text_shows_its_first_two_parts(string reward, string desc) =>
        Assert.Equal(desc, MyInfoNextLevelPopupManager.Description(reward));
}
