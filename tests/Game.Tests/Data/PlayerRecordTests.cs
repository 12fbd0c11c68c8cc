/*
 * Checks the player, asset, frame and play-statistics records against sample server answers. Most
 * tests feed one record several answers in turn, because the main rule at stake is what a missing
 * key does: some fields keep their value, others fall back to a default or are cleared. Pending
 * class money also passes through the in-memory settings, and period effects are compared with the
 * fixed clock. Those two therefore depend on the base class having prepared the store and the
 * time.
 */
using Matgo.Core;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Data;

[Collection(GameDataCollection.Name)]
public class PlayerRecordTests : DataStoreTest
{
    [Fact]
    public void Member_and_login_objects_fill_the_player_record()
    {
        var user = new Definition.UserInfo();
        user.SetMember(Json("""
            {"adult_auth_yn":"Y","member_id":1234567890123,"nickname":"고스톱의신선생님","anonymous_yn":"Y",
             "profile_img_url":"http://img/p.png","reg_path":"portal","email":"a@b.c","crt_dt":20190102030405}
            """));
        user.SetLogin(Json("""
            {"contact_require_phone_auth":false,"contact_require_import":true,"changed_register":true,
             "access_token":"a|b|c|JP|e","require_profile_update":true}
            """));
        user.SetLoginNotice(Json("""{"usn":77}"""));

        Assert.True(user.isAdult);
        Assert.Equal(1234567890123, user.gsn);
        // The name has eight characters, so the shown form is cut to seven plus dots, while the
        // full form is kept beside it.
        Assert.Equal(("고스톱의신선생...", "고스톱의신선생님"), (user.nickName, user.nickNameFull));
        Assert.True(user.isAnonymous);
        Assert.Equal(("http://img/p.png", "portal", "a@b.c"), (user.profileUrl, user.regPath, user.eMail));
        Assert.Equal(20190102030405, user.crt_dt);
        Assert.False(user.isPhoneAuthNeed);
        Assert.True(user.isImport && user.isChangedJoin && user.requireProfileUpdate);
        Assert.True(user.isFriendFind); // missing key keeps its default
        Assert.Equal("JP", user.countryCode);
        Assert.Equal(77, user.usn);

        // Unlike isFriendFind, usn does not keep its old value when the key is missing: 77 becomes
        // -1.
        user.SetLoginNotice(Json("""{"other":1}"""));
        Assert.Equal(-1, user.usn);
    }

    /// <summary>
    /// Exactly seven characters stay whole, and nine are cut. The emoji takes two UTF-16 units, the
    /// seventh and eighth, so a plain cut after seven would leave half of it; the shown name
    /// therefore stops after six.
    /// </summary>
    [Theory]
    [InlineData("일곱글자이름", "일곱글자이름")]
    [InlineData("abcdefg", "abcdefg")]
    [InlineData("abcdefghi", "abcdefg...")]
    [InlineData("abcdef😀x", "abcdef...")]
    public void Nick_names_are_cut_to_seven_characters(string full, string shown)
    {
        var user = new Definition.UserInfo();
        user.SetNickName(full);
        Assert.Equal((shown, full), (user.nickName, user.nickNameFull));
    }

    /// <summary>
    /// With fewer than four fields, or an empty token, the country falls back to KR instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("a|b|c", "KR")]
    [InlineData("", "KR")]
    [InlineData("a|b|c|US", "US")]
    public void The_country_code_is_the_fourth_token_field(string token, string country)
    {
        var user = new Definition.UserInfo();
        user.SetAccessToken(token);
        Assert.Equal(country, user.countryCode);
    }

    [Fact]
    public void Level_refill_class_and_automatic_payment_objects()
    {
        var user = new Definition.UserInfo();
        user.SetLevelInfo(Json("""{"lev":5,"lv_exp":120,"lv_start_exp":100,"next_lv_start_exp":200,"lv_left_exp":80,"next_lv_reward_desc":"n","lv_reward_desc":"r"}"""));
        // The level text is padded to two digits, so 5 reads "Lv.05".
        Assert.Equal((5, "Lv.05", 120, 100, 200, 80), (user.level, user.strLevel, user.levelExp, user.levelStartExp, user.levelNextStartExp, user.levelLeftExp));
        Assert.Equal(("n", "r"), (user.nextLevelReward, user.levelReward));

        // The ad count is set beforehand to tell two cases apart: without ad_free_info it stays 4,
        // but an empty ad_free_info object sets it to 0.
        user.freeRefillAdChanceCount = 4;
        user.SetFreeRefill(Json("""{"cnt":2,"money":300000}"""));
        Assert.Equal((2, 300000L, 4), (user.freeRefillCount, user.freeRefillMoney, user.freeRefillAdChanceCount));
        user.SetFreeRefill(Json("""{"cnt":1,"money":1,"ad_free_info":{}}"""));
        Assert.Equal(0, user.freeRefillAdChanceCount);

        user.SetClassRefill(Json("""{"remain_cnt":3,"reward_money":123456789}"""));
        // 123456789 is one 억 (100,000,000) and 2345 만 (10,000 each); the remaining 6789 is
        // dropped, not rounded.
        Assert.Equal((3, "1억 2345만냥"), (user.classRefillCount, user.classRefillReward));

        user.SetAutoPayment(Json("""{"class_name":"goldclass","auto_payment_yn":"Y","auto_payment_next_pay_date":"","give_marble":5}"""));
        // "Y" alone does not make automatic payment active here; the flag turns true below once
        // classType is the gold class that the answer names. The class type has to be set first
        // for that.
        Assert.Equal(("골드클래스", false, 5L), (user.autoPaymentClassName, user.isAutoPayment, user.autoPaymentGiveMarble));
        user.classType = Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS;
        user.SetAutoPayment(Json("""{"class_name":"goldclass","auto_payment_yn":"Y","auto_payment_next_pay_date":""}"""));
        Assert.True(user.isAutoPayment);
    }

    [Fact]
    public void Period_effects_rebuild_class_plus_effects_and_amounts()
    {
        var user = new Definition.UserInfo();
        var asset = new Definition.AssetInfo();
        // Seeding the amounts with 99 makes clearing visible; from zero, an untouched field would
        // look the same as a cleared one.
        asset.Apply(new AssetFields { classBankMoney = 99, hoguRobotMoney = 99, normalPaybookMoney = 99 });
        user.ParsePeriodEffects(new JsonList
        {
            Json("""{"eff_code":"goldclass","end_date":"20270101000000"}"""),
            Json("""{"eff_code":"silverclass"}"""),
            Json("""{"eff_code":"diaplus","eff_value":1}"""),
            Json("""{"eff_code":"diaplus","eff_value":2}"""),
            Json("""{"eff_code":"paybook_c30","eff_value":5000,"end_date":"20270101","remain_date":12}"""),
            Json("""{"eff_code":"class_robot","eff_value":777,"end_date":20261218120000}"""),
        }, asset);

        Assert.Equal(Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS, user.classType);
        Assert.Equal("골드클래스", user.className);
        // For a repeated effect code the first entry is kept, so the value is 1 and not 2.
        Assert.Equal(1L, user.periodEffInfo!["diaplus"].GetLong("eff_value"));
        Assert.Equal("diaplus", user.plusPeriodInfo![Definition.ePLUS_PERIOD_TYPE.DIA]);
        Assert.Equal(("paybook_c30", 5000L, "20270101", 12L),
            (asset.classPaybookType, asset.classPaybookMoney, asset.classPaybookEndDate, asset.classPaybookRemainDate));
        // Missing from the list, or past its end: cleared.
        Assert.Equal((0L, 0L, 0L), (asset.classBankMoney, asset.normalPaybookMoney, asset.hoguRobotMoney));

        // Ending at 13:00:01, one second after the clock, the same effect now counts. The list
        // replaces the earlier state in full, so the gold class and paybook are gone as well.
        user.ParsePeriodEffects(new JsonList { Json("""{"eff_code":"class_robot","eff_value":777,"end_date":20261218130001}"""),
            Json("""{"eff_code":"classbank","eff_value":42}""") }, asset);
        Assert.Equal((777L, 42L), (asset.hoguRobotMoney, asset.classBankMoney));
        Assert.Equal(Definition.UserInfo.eCLASS_TYPE.NONE_CLASS, user.classType);
        Assert.Equal("", asset.classPaybookType);
    }

    [Fact]
    public void Pending_class_money_adds_up_and_is_kept_in_the_settings()
    {
        var user = GameData.userInfo;
        // Two zero amounts are a no-op: no guide popup is flagged and nothing is written.
        user.SetRemainClassMoneyData(0, 0, "lobby");
        Assert.False(user.IsRemainClassMoneyGuidePopup);
        Assert.Equal(0, Settings.SaveCount);

        user.SetRemainClassMoneyData(100, 0, "lobby");
        // The overload that reads an answer adds to the same total, giving 200, and each non-zero
        // addition saves once.
        user.SetRemainClassMoneyData(Json("""{"receive_money":100}"""), "intro");
        Assert.True(user.IsRemainClassMoneyGuidePopup);
        Assert.Equal(200, user.RemainClassMoney);
        Assert.False(user.IsRemainClassMoneyGuidePopupWithGiftBoxMsg);
        Assert.Equal(2, Settings.SaveCount);

        // A second record that starts empty can know the 200 only from the settings, so this shows
        // that the total survives a restart.
        var again = new Definition.UserInfo();
        again.InitRemainClassMoneyData();
        Assert.Equal((true, 200L), (again.IsRemainClassMoneyGuidePopup, again.RemainClassMoney));

        // A non-zero second amount is what turns on the gift-box message.
        again.SetRemainClassMoneyData(0, 50, "lobby");
        Assert.True(again.IsRemainClassMoneyGuidePopupWithGiftBoxMsg);
        again.ResetRemainClassMoneyData();
        // The first record still held 200 in memory; reading again gives 0, which proves that the
        // reset on the other record cleared the settings too.
        user.InitRemainClassMoneyData();
        Assert.Equal((false, 0L), (user.IsRemainClassMoneyGuidePopup, user.RemainClassMoney));
    }

    [Fact]
    public void Pending_class_money_without_an_answer_object_asserts_to_the_intro()
    {
        // A missing answer is reported to the services and ends in an exception, so the code after
        // the call does not run.
        Assert.Throws<DataStoreAssertException>(() => GameData.userInfo.SetRemainClassMoneyData(null, "intro"));
        Assert.Equal(new[] { "AssertToIntro(,)" }, Services.Calls);
    }

    [Fact]
    public void Apply_sets_only_what_the_answer_carried_and_announces_only_a_change()
    {
        var asset = new Definition.AssetInfo();
        var heard = 0;
        void Heard() => heard++;
        asset.Changed += Heard;
        // Two fields change but one event is raised. Repeating 500 raises none, and the marble
        // count raises the second, so heard ends at 2 with the earlier money and dia values
        // intact.
        asset.Apply(new AssetFields { currMoney = 500, diaCnt = 3 });
        asset.Apply(new AssetFields { currMoney = 500 });
        asset.Apply(new AssetFields { marbleCnt = 7 });
        Assert.Equal((500L, 3L, 7L, 2), (asset.currMoney, asset.diaCnt, asset.marbleCnt, heard));

        // Removing the same handler twice must do no harm: the observer count ends at 0 and does
        // not go below it.
        asset.Changed -= Heard;
        asset.Changed -= Heard;
        asset.Apply(new AssetFields { currMoney = 1 });
        Assert.Equal((2, 0), (heard, asset.Observers));
    }

    [Fact]
    public void Asset_objects_fill_the_amounts_they_carry()
    {
        var asset = new Definition.AssetInfo();
        // No key in the object below carries the dia count, so the 9 set here must remain after it
        // is applied.
        asset.Apply(new AssetFields { diaCnt = 9 });
        asset.Apply(Json("""
            {"cur_money":1000000,"own_money_limit":2000000,"safe_money":3,"safe_money_limit":4,
             "safebox_end_date":"20270101","safebox_remain_date":30,"extmoney":5,"extmoneyenddate":"20270202",
             "marble_cnt":6,"own_marble_limit":7,"star_cnt":8,"star_cnt_limit":10}
            """));
        Assert.Equal((1000000L, 2000000L, 3L, 4L), (asset.currMoney, asset.limitMoney, asset.safeBoxMoney, asset.limitSafeBoxMoney));
        Assert.Equal(("20270101", 30L, 5L, "20270202"), (asset.safeBoxEndDate, asset.safeBoxRemainDate, asset.extMoney, asset.extMoneyEndDate));
        Assert.Equal((6L, 7L, 8L, 10L), (asset.marbleCnt, asset.marbleLimit, asset.curStar, asset.ownStarLimit));
        Assert.Equal(9, asset.diaCnt);

        asset.ApplyQuilnCash(Json("""{"amt_total":10,"amt_manual":1,"amt_balance":2,"amt_ticket":3,"amt_event":4}"""));
        Assert.Equal((10L, 1L, 2L, 3L, 4L), (asset.quilnCash, asset.quilnCashManual, asset.quilnCashBalance, asset.quilnCashTicket, asset.quilnCashEvent));

        asset.ApplyPiggyBank(Json("""{"saved_money":500,"remain_time":60}"""));
        // The answer gives no maximum, so the default of 30000000 is used.
        Assert.Equal((500L, 30000000L, 60L), (asset.piggyPoint, asset.piggyPointMax, asset.piggyPointRemainTime));
    }

    [Fact]
    public void Frames_are_sorted_and_make_the_event_code()
    {
        var frame = new Definition.FrameInfo();
        frame.Parse(Json("""
            {"user_frame_info":{"frame_type":"t",
              "frames":[{"frame_no":3,"frame_design":"c"},{"frame_no":1,"frame_design":"a","popup_text":"p"},{"frame_no":2,"frame_design":"b"}],
              "next_frames":[{"frame_no":9,"frame_design":"z"}]}}
            """));
        // The input order was 3, 1, 2. Sorting matters because the event code joins the designs in
        // frame order after the type.
        Assert.Equal(new[] { 1, 2, 3 }, frame.frames.Select(s => s.frameNo));
        Assert.Equal("t.a.b.c", frame.GetEventCode());
        Assert.Equal("t/1,a,p/2,b,/3,c,/9,z,", frame.ToStringData());

        // The next frames take the place of the current ones and their own list is emptied, so the
        // event code changes from "t.a.b.c" to "t.z".
        frame.UpdateByNext();
        Assert.Equal("t.z", frame.GetEventCode());
        Assert.Empty(frame.nextFrames);

        // Parsing replaces the earlier content: without frames only the type remains, and without
        // user_frame_info the event code is empty.
        frame.Parse(Json("""{"user_frame_info":{"frame_type":"t"}}"""));
        Assert.Equal("t", frame.GetEventCode());
        frame.Parse(Json("""{"other":{}}"""));
        Assert.Equal("", frame.GetEventCode());
    }

    [Fact]
    public void Play_statistics_read_their_keys()
    {
        // Each key has its own number from 1 to 10, so two swapped keys would show up in the
        // comparison.
        var play = Definition.PlayInfo.Parse(Json("""
            {"today_win":1,"today_lose":2,"today_max_win_point":3,"today_max_consec_win":4,"total_win":5,"total_lose":6,
             "max_win_point":7,"max_consec_win":8,"today_max_win_money":9,"max_win_money":10}
            """));
        Assert.Equal((1, 2, 3, 4, 5, 6, 7, 8), (play.todayWin, play.todayLose, play.todayMaxWinPoint, play.todayWinningStreak,
            play.totalWin, play.totalLose, play.totalMaxWinPoint, play.totalWinningStreak));
        Assert.Equal((9L, 10L), (play.todayMaxWinMoney, play.totalMaxWinMoney));
    }
}
