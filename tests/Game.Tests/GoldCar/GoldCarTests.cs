/*
 * Runs the raffle scene against made-up server answers, with no network. Goods and Value build
 * pieces of JSON, and Info and Entry wrap them as the two kinds of answer. Boot loads the scene,
 * puts Record in place of its send, and hands the first answer to the receiver that Record kept in
 * _answer. Tests then either press an entry button and look at _sent, or pass an answer straight
 * to ResEntry, and read the outcome from the popup list, the drawn text or GoldCarShared. Some
 * tests call the parser or the text helpers alone, without a scene.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Game.Ui.Popup;
using Matgo.Tests.Game.Ui;
using Xunit;
using Scene = Matgo.Game.OutGame.GoldCar.GoldCarScene;

namespace Matgo.Tests.Game.GoldCar;

/// <summary>
/// The raffle on the manual clock: its answers parsed into the shared records, the entry checks in their order,
/// each entry answer's popup, the row's items and wheels, and the look by the hour.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class GoldCarTests : UiTestBase
{
    private static readonly DateTime Noon = new(2026, 12, 19, 12, 0, 0);
    private readonly List<(string Path, JsonDictionary? Param)> _sent = new();
    private QRVManager.delegateBusinessContents? _answer;
    private Scene _scene = null!;

    /// <summary>
    /// The fixed time lies inside the default December period of Goods and Value, so goods and
    /// season are open unless a test gives other dates.
    /// </summary>
    public GoldCarTests() => CoreClock.LocalNow = () => Noon;

    private static string Goods(long srl, string name, long price, long applied = 0, long max = 5, string start = "20261201000000", string end = "20261231235959",
        int type = 2, string detail = "") => $$"""
        {"reward_srl":{{srl}},"reward_name":"{{name}}","type":{{type}},"label":1,"closing_info":"12월 31일 마감","winner_info":"3명 추첨","img_url":"",
         "detail_img_url":"{{detail}}","order_no":{{srl}},"prize_cnt":3,"spend_star":{{price}},"apply_cnt":{{applied}},"max_apply_cnt":{{max}},
         "reward_start_date":"{{start}}","reward_end_date":"{{end}}","reward_status":"open"}
        """;

    /// <summary>
    /// Returns the members of an object without its outer braces, which Info and Entry add. An
    /// empty goods or entries text leaves that list out of the answer altogether, rather than
    /// sending an empty one.
    /// </summary>
    private static string Value(string goods, string entries = """[{"regdate":"20261218093000","reward_name":"노트북","spend_star":10,"sum_apply_cnt":2}]""",
        long stars = 20, string seasonEnd = "20261231235959") => $$"""
        "golden_shop_info":{"season_srl":3,"name":"겨울 시즌","img_url":"","start_date":"20261201000000","end_date":"{{seasonEnd}}"},
        "star_info":{"star_cnt":{{stars}}}{{(goods.Length > 0 ? ",\"golden_shop_reward_info\":[" + goods + "]" : "")}}{{(entries.Length > 0 ? ",\"golden_apply_user_info\":" + entries : "")}}
        """;

    /// <summary>
    /// With three dollar signs, three braces mark a value to fill in; the fourth brace around value
    /// is the JSON object's own.
    /// </summary>
    private static string Info(string value, int result = 1) => $$$"""{"result":{{{result}}},"key":"RES_GOLDEN_SHOP_INFO","value":{{{{value}}}}}""";

    /// <summary>
    /// The entry code sits in a result_code object inside another member of the same name; the
    /// outer result stays 1, so only the inner code varies.
    /// </summary>
    private static string Entry(int code, string value) => $$$"""{"result":1,"key":"RES_GOLDEN_SHOP_REWARD_INFO","value":{"result_code":{"result_code":{{{code}}}},{{{value}}}}}""";

    /// <summary>
    /// The closed goods are put first on purpose, so that a test can see them sorted behind the
    /// open ones.
    /// </summary>
    private static readonly string TwoGoods = Goods(7, "지난 경품", 1, start: "20261101000000", end: "20261130235959") + "," + Goods(8, "노트북", 10, applied: 1);

    private void Record(string path, JsonDictionary? param, QRVManager.delegateBusinessContents receiver)
    {
        _sent.Add((path, param));
        _answer = receiver;
    }

    /// <summary>
    /// The send is replaced before the first frame, because the scene asks for its info during the
    /// two frames that follow. Exactly one request must be out by then; _sent is cleared
    /// afterwards, so tests see only what they cause themselves.
    /// </summary>
    private void Boot(string info)
    {
        GoldCarLayout.Register();
        SceneManager.LoadScene(Scene.SceneName);
        _scene = Scene.Instance!;
        _scene.send = Record;
        Frame(count: 2);
        Assert.Equal(Scene.InfoPath, _sent.Single().Path);
        _answer!("url", info);
        _sent.Clear();
        Frame(count: 3);
    }

    private List<GoldCarGoodsInfo> GoodsList => GoldCarShared.Instance.goldCarGoodsInfo!;

    /// <summary>
    /// Names the prefab of the popup opened last, or null when none is open.
    /// </summary>
    private string? OpenPopup => PopupManager.Instance?.popupList.LastOrDefault()?.originPopupPrefab;

    /// <summary>
    /// Runs a frame first, so the search sees the state as it is now drawn. It matches part of a
    /// single text, so words drawn as separate texts have to be looked for one by one.
    /// </summary>
    private bool Shows(string part)
    {
        Frame();
        return Host.DrawList.Texts().Any(t => t.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag chooses the parser: true for an entry answer, false for the info answer. The last
    /// two rows carry a good season name but no usable star_info, to show that nothing is stored
    /// until the whole answer has been read.
    /// </summary>
    public static TheoryData<string?, bool, string> Answers() => new()
    {
        { null, false, "Fail = json is NullOrEmpty" },
        { "not json", false, "Fail - Json.Deserialize" },
        { """{"result":0}""", false, "Fail - result 0" },
        { """{"result":2}""", false, "Fail_Date" },
        { """{"result":1,"key":"RES_OTHER","value":{}}""", false, "Fail - key RES_OTHER" },
        { """{"result":1,"key":"RES_GOLDEN_SHOP_INFO"}""", false, "Fail - value is null" },
        { """{"result":1,"key":"RES_GOLDEN_SHOP_INFO","value":{}}""", false, "Fail - golden_shop_info" },
        { """{"result":1,"key":"RES_GOLDEN_SHOP_REWARD_INFO","value":{}}""", true, "Fail - result_code" },
        { """{"result":1,"key":"RES_GOLDEN_SHOP_REWARD_INFO","value":{"result_code":{"result_code":1},"golden_shop_info":{"name":"after"}}}""", true, "Fail - star_info" },
        { """{"result":1,"key":"RES_GOLDEN_SHOP_INFO","value":{"golden_shop_info":{"name":"after"},"star_info":7}}""", false, "Fail - star_info" },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_that_fails_says_where_and_a_season_over_stores_nothing(string? json, bool entry, string result)
    {
        var shared = GoldCarShared.Instance;
        shared.Init();
        // Known values go in first, so that a failed answer writing even one of them would show.
        shared.goldCarInfo!.seasonName = "before";
        GameData.assetInfo.Apply(new AssetFields { curStar = 5 });
        Assert.Equal(result, entry ? GoldCarJSONParser.ParseGoldCarEntryRes(json, GoldCarShared.Instance) : GoldCarJSONParser.ParseGoldCarInfo(json, GoldCarShared.Instance));
        // A failed answer stores nothing: neither the season nor the stars.
        Assert.Equal(("before", 5L, eGC_ENTRY_RESULT.NONE), (shared.goldCarInfo.seasonName, GameData.assetInfo.curStar, shared.resultCode));
    }

    [Fact]
    public void Goods_out_of_their_period_come_last_and_lists_absent_from_an_answer_are_kept()
    {
        var shared = GoldCarShared.Instance;
        shared.Init();
        Assert.Equal("Success", GoldCarJSONParser.ParseGoldCarInfo(Info(Value(TwoGoods)), GoldCarShared.Instance));
        Assert.Equal(["노트북", "지난 경품"], GoodsList.Select(g => g.goodsName));
        Assert.Equal((20L, 3L), (GameData.assetInfo.curStar, shared.goldCarInfo!.seasonSrl));
        Assert.Equal(2, shared.goldCarEntryInfo!.Single().applyCnt);

        // Both lists are missing here, yet the code and the stars are stored: 3 becomes ENTRYOVER
        // and 20 stars become 12, while the two goods and the one entry stay from the first
        // answer.
        Assert.Equal("Success", GoldCarJSONParser.ParseGoldCarEntryRes(Entry(3, Value("", "", stars: 12)), GoldCarShared.Instance));
        Assert.Equal(eGC_ENTRY_RESULT.ENTRYOVER, shared.resultCode);
        Assert.Equal(2, GoodsList.Count);
        Assert.Single(shared.goldCarEntryInfo!);
        Assert.Equal(12, GameData.assetInfo.curStar);
    }

    /// <summary>
    /// The first two characters and the last one stay and those between become stars, so abcdef
    /// gives ab***f; with three characters the last is masked too, and two are left as they are. In
    /// a mail only the part before the @ is masked, and anything from a second @ on is dropped.
    /// </summary>
    [Theory]
    [InlineData("", 0, "")]
    [InlineData("ab", 0, "ab")]
    [InlineData("abc", 0, "ab*")]
    [InlineData("abcdef", 0, "ab***f")]
    [InlineData("", 1234567, "12****7")]
    [InlineData("abcdef@mail.com", 0, "ab***f@mail.com")]
    [InlineData("abcd@mail.com@x.org", 0, "ab*d@mail.com")]
    public void The_account_text_masks_the_mail_or_the_player_number(string mail, long gsn, string masked)
    {
        GameData.userInfo.nickNameFull = "고수";
        GameData.userInfo.eMail = mail;
        GameData.userInfo.gsn = gsn;
        // Without a mail the player number is masked in its place; with neither, the number 0 is
        // shown as it is.
        var expected = "고수(" + (mail.Length > 0 || gsn != 0 ? masked : "0") + ")";
        Assert.Equal(expected, Scene.AccountInfo());
        if (mail.Length == 0 && gsn == 0) Assert.Equal(masked, QtlUtil.FunctionUtil.ReplaceAsterisk(mail));
    }

    /// <summary>
    /// The rows stand on both sides of each change: day runs from 7:00 to 18:59, and night from
    /// 19:00 to 6:59.
    /// </summary>
    [Theory]
    [InlineData(6, 59, eGC_DAY_NIGHT.NIGHT)]
    [InlineData(7, 0, eGC_DAY_NIGHT.DAY)]
    [InlineData(18, 59, eGC_DAY_NIGHT.DAY)]
    [InlineData(19, 0, eGC_DAY_NIGHT.NIGHT)]
    public void A_release_build_picks_day_or_night_by_the_devices_hour(int hour, int minute, eGC_DAY_NIGHT look)
    {
        Scene.IsRelease = () => true;
        CoreClock.LocalNow = () => new DateTime(2026, 12, 19, hour, minute, 0);
        Boot(Info(Value(TwoGoods, seasonEnd: "20261231235959")));
        Assert.Equal(look, GoldCarShared.Instance.dayNight);
        Assert.Equal(look == eGC_DAY_NIGHT.DAY ? GoldCarConst.DAY_CAMERA_COLOR : GoldCarConst.NIGHT_CAMERA_COLOR, _scene.background!.camera!.Color);
        // The look not chosen must be destroyed, not just hidden.
        Assert.False((look == eGC_DAY_NIGHT.DAY ? _scene.background.night : _scene.background.day)!.IsAlive);
    }

    [Fact]
    public void The_row_greys_goods_out_of_period_without_an_entry_button_and_shows_entries_left_and_the_detail_button()
    {
        // The search text includes order_no 8, so only the open goods gain a detail picture; the
        // closed goods keep an empty address and so show no detail button.
        Boot(Info(Value(TwoGoods.Replace("\"detail_img_url\":\"\",\"order_no\":8", "\"detail_img_url\":\"d.png\",\"order_no\":8"))));
        var items = _scene.contents!.goldCarList!.itemList.Select(s => s.normal!).ToList();
        Assert.Equal(["노트북", "지난 경품"], items.Select(i => i.goodsName!.Value));
        Assert.True(items[0].entryButton!.ActiveSelf);
        Assert.True(items[0].detailButton!.ActiveSelf);
        Assert.False(items[1].entryButton!.ActiveSelf);
        Assert.False(items[1].detailButton!.ActiveSelf);
        Assert.True(items[1].emptyGoods!.ActiveSelf);
        Assert.Equal(GoldCarConst.CLOSED_GOODS_NAME, items[1].goodsName!.Color);
        // The first number is the entries already made, one of five, not those left. Its colour
        // changes once all five are used, as the next line shows.
        Assert.Equal("<color=#FFFF00FF>1</color>/5회", items[0].entryCount!.Value);
        Assert.Equal("<color=#323232FF>5</color>/5회", GoldCarListItem.EntryCountText(5, 5));
        // Equal numbers give the coloured text; with 19 against 20 the number stays plain.
        Assert.Equal("<color=#577CDBFF>20</color>", GoldCarListItem.PriceText(20, 20));
        Assert.Equal("19", GoldCarListItem.PriceText(19, 20));
        Assert.True(Shows("20"));
    }

    /// <summary>
    /// The goods cost 10 stars and allow 5 entries. The first season ended before the fixed noon, 9
    /// stars are one too few, 10 are just enough, and 5 entries made leave none.
    /// </summary>
    public static TheoryData<string, long, long, string, bool> Checks() => new()
    {
        // season end, stars held, entries made, popup, request
        { "20261218000000", 50, 0, "GoldCarPopup/End", false },
        { "20261231235959", 9, 0, "GoldCarPopup/StarLack", false },
        { "20261231235959", 10, 0, "GoldCarPopup/EntryConfirm", true },
        { "20261231235959", 10, 5, "GoldCarPopup/EntryOver", false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void An_entry_checks_season_period_stars_and_entries_in_that_order(string seasonEnd, long stars, long applied, string popup, bool sends)
    {
        Boot(Info(Value(TwoGoods)));
        // Changed only after the scene has started, so that it opens with a running season and
        // meets the new end date at the click.
        GoldCarShared.Instance.goldCarInfo!.endDate = seasonEnd;
        GameData.assetInfo.Apply(new AssetFields { curStar = stars });
        var goods = GoodsList[0];
        goods.applyCnt = applied;
        _scene.OnClickEntryButton(goods, _scene.contents!.goldCarList!.itemList[0].normal);
        Frame();
        Assert.Equal(popup, OpenPopup);
        if (popup.EndsWith("EntryConfirm", StringComparison.Ordinal))
        {
            Assert.True(Shows("[노트북]"));
            Assert.True(Shows("스타 10개를 사용해서"));
            // The click only opens the confirmation; the request is expected once OK is pressed.
            PopupManager.Instance!.popupList[^1].popupObj!.GetComponent<Popup>()!.SendButtonClick(POPUP_BUTTON_TYPE.OK, null);
        }
        Assert.Equal(sends, _sent.Any(s => s.Path == Scene.EntryPath));
        // The season number 3 comes from Value and the reward number 8 from the open goods, which
        // sorting has put first.
        if (sends) Assert.Equal((3L, 8L), (_sent[0].Param!.GetLong("season_srl"), _sent[0].Param!.GetLong("reward_srl")));
    }

    [Fact]
    public void Goods_out_of_period_refuse_the_entry_before_the_stars_are_looked_at()
    {
        Boot(Info(Value(TwoGoods)));
        // With no stars the price of 1 cannot be paid either, so EntryEnd rather than StarLack
        // proves that the period is checked first.
        GameData.assetInfo.Apply(new AssetFields { curStar = 0 });
        _scene.OnClickEntryButton(GoodsList[1], null);
        Frame();
        Assert.Equal("GoldCarPopup/EntryEnd", OpenPopup);
    }

    /// <summary>
    /// Codes 2 to 4 have popups of their own. The others share EntryFail with GCS003 and a detail
    /// line, which is the number itself for 9 but the word ERROR for 0.
    /// </summary>
    public static TheoryData<int, string?, string?> Results() => new()
    {
        { 2, "GoldCarPopup/StarLack", null },
        { 3, "GoldCarPopup/EntryOver", null },
        { 4, "GoldCarPopup/EntryEnd", null },
        { 0, "GoldCarPopup/EntryFail", "GCS003\nERROR" },
        { 9, "GoldCarPopup/EntryFail", "GCS003\n9" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Each_entry_result_opens_its_popup(int code, string? popup, string? text)
    {
        Boot(Info(Value(TwoGoods)));
        // The answer goes straight to the scene, so no click, confirmation or request is needed.
        _scene.ResEntry(Entry(code, Value(TwoGoods)), GoodsList[0]);
        Frame();
        Assert.Equal(popup, OpenPopup);
        // The two lines are looked for apart, so the check holds even if they are drawn as
        // separate texts.
        if (text != null) Assert.True(Shows(text.Split('\n')[1]) && Shows("GCS003"));
    }

    [Fact]
    public void Bad_answers_end_the_scene_with_their_codes_and_a_season_over_opens_its_popup()
    {
        // Boot's steps are repeated by hand so that the frames after the bad answer can run inside
        // Record, which catches their exception.
        GoldCarLayout.Register();
        SceneManager.LoadScene(Scene.SceneName);
        _scene = Scene.Instance!;
        _scene.send = Record;
        Frame(count: 2);
        _answer!("url", """{"result":1,"key":"RES_X","value":{}}""");
        var lost = Record<QTLAssertException>(() => Frame(count: 2));
        // The code may arrive as an exception or as an error text on screen; either must say
        // GCS001.
        Assert.Equal("GCS001", lost?.ErrorCode ?? ErrorShown());

        // Boot expects exactly one request, so the one from the first scene has to be cleared.
        _sent.Clear();
        Boot(Info(Value(TwoGoods)));
        var e = Assert.Throws<QTLAssertException>(() => _scene.ResEntry("""{"result":-1}""", GoodsList[0]));
        Assert.Equal("GCS002", e.ErrorCode);
        _scene.ResEntry("""{"result":2}""", GoodsList[0]);
        Frame();
        Assert.Equal("GoldCarPopup/End", OpenPopup);
    }

    /// <summary>
    /// Returns null when nothing is thrown; an exception of another type passes through and fails
    /// the test.
    /// </summary>
    private static T? Record<T>(Action a) where T : Exception
    {
        try { a(); }
        catch (T e) { return e; }
        return null;
    }

    /// <summary>
    /// Gives what follows the prefix, so "Code : GCS001" yields GCS001, or an empty string when no
    /// such text is drawn.
    /// </summary>
    private string ErrorShown() => Host.DrawList.Texts().FirstOrDefault(t => t.StartsWith("Code : ", StringComparison.Ordinal))?["Code : ".Length..] ?? "";

    [Fact]
    public void A_successful_entry_flies_at_most_ten_stars_and_the_first_landing_brings_the_row_back_with_the_new_count()
    {
        Boot(Info(Value(Goods(8, "자동차", 30, type: 1), stars: 40)));
        // No click is made here, so the test sets the item itself; goods of type 1 use the high
        // item rather than the normal one.
        _scene.entryItem = _scene.contents!.goldCarList!.itemList[0].high;
        _scene.ResEntry(Entry(1, Value(Goods(8, "자동차", 30, applied: 1, type: 1), stars: 10)), GoodsList[0]);
        var list = _scene.contents.goldCarList;
        Assert.False(list.scrollRect!.Enabled);
        // The price is 30, yet starList holds only 11 entries, so the flight does not grow with
        // the price.
        Assert.Equal(11, GoldCarStarEffect.Instance!.starList.Count);
        Run(0.6f);
        // The row stays locked against scrolling while the stars fly and is free again by 1.8
        // seconds, with the new count and the new total of 10 stars.
        Assert.False(list.scrollRect.Enabled);
        Run(1.2f);
        Assert.True(list.scrollRect.Enabled);
        Assert.Equal("<color=#FFFF00FF>1</color>/5회", list.itemList[0].high!.entryCount!.Value);
        Assert.Equal("10", _scene.top!.star!.Value);
    }

    [Fact]
    public void An_entry_into_free_goods_brings_the_row_back_at_once()
    {
        Boot(Info(Value(Goods(8, "쿠폰", 0))));
        _scene.OnClickEntryButton(GoodsList[0], _scene.contents!.goldCarList!.itemList[0].normal);
        _scene.ResEntry(Entry(1, Value(Goods(8, "쿠폰", 0, applied: 1))), GoodsList[0]);
        var list = _scene.contents.goldCarList;
        // No frame has run since the answer: with a price of 0 there is no flight to wait for.
        Assert.True(list.scrollRect!.Enabled);
        Assert.Equal("<color=#FFFF00FF>1</color>/5회", list.itemList[0].normal!.entryCount!.Value);
    }

    [Fact]
    public void A_fast_fling_sounds_the_wheels_once_until_the_sound_ends()
    {
        Boot(Info(Value(string.Join(",", Enumerable.Range(1, 6).Select(i => Goods(i, "경품" + i, 1))))));
        var list = _scene.contents!.goldCarList!;
        Run(1f);
        Assert.True(list.isLoadingComplete);
        var group = list.groupRect!;
        // Ten steps of 30 to the left with no frame between them, so a sound once started cannot
        // end within the loop. OnValueChaged is called by hand after each step to report the move.
        for (int i = 1; i <= 10; i++)
        {
            group.AnchoredPosition -= new System.Numerics.Vector2(30, 0);
            list.OnValueChaged();
        }
        Assert.Equal(1, list.wheelSounds);
        Assert.NotEqual(0f, list.itemList[0].wheelLeft!.Transform.LocalRotation);
    }

    [Fact]
    public void No_goods_send_the_player_back_to_the_lobby_with_the_notice()
    {
        // Both lists are left out of the answer, so the scene has no goods to show.
        Boot(Info(Value("", "")));
        Assert.True(Shows("황금마차 경품을 준비중입니다."));
    }
}
