/*
 * Feeds JSON answers to the intro reader and checks the shared records it fills, the error codes
 * it throws and where it goes next. A readable answer ends in a move to the lobby unless a close
 * notice, an accepted alarm or a care popup takes its place. The care step takes its record from
 * ChannelShared.UCPInfo, so some tests set that and call ProcessUCP directly. Neighbour calls and
 * moves land in a recorder, and opened popups are kept in a property. Records and the popup opener
 * are static, so setup and disposal must reset what would leak into the next test.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Intro;

/// <summary>The intro answer reader and the care step, with recording neighbours and navigation.</summary>
[Collection(StartupCollection.Name)]
public sealed class IntroAnswerTests : StartupTest, IDisposable
{
    private readonly IntroRecorder _intro;

    public IntroAnswerTests()
    {
        _intro = TestServices.UseIntroRecorder();
        // This static table outlives a test, so entries left by an earlier answer have to go
        // before reading begins.
        FamilyGameShared.introRecommendInfo.Clear();
        // Swaps the static opener for one that keeps the popup, letting a test inspect and click
        // it without a message box.
        UCPPopupList.Open = t => Opened = new UCPPopup(t);
    }

    private UCPPopup? Opened { get; set; }

    /// <summary>
    /// Listing IDisposable again on the class sends the runner's interface call here. The opener is
    /// restored first, then the unqualified Dispose call runs the inherited cleanup, which would
    /// otherwise be skipped.
    /// </summary>
    void IDisposable.Dispose()
    {
        UCPPopupList.Open = UCPPopupList.OpenAsMessageBox;
        Dispose();
    }

    /// <summary>
    /// Takes the members of the value object without their braces: passing "hci":"h" gives
    /// {"result":1,"value":{"hci":"h"}}. A result of 1 is the one the reader accepts here.
    /// </summary>
    private static string Answer(string value, long result = 1) =>
        "{\"result\":" + result + ",\"value\":{" + value + "}}";

    /// <summary>
    /// The reader insists on this member, so answers meant to get past the opening checks include
    /// it; without it they end in IN013.
    /// </summary>
    private const string Join = "\"join_quiln_info\":{\"is_able\":true,\"reward_message\":\"보상\"}";

    private void Read(string text) => global::Matgo.Game.OutGame.Intro.Intro_0.ResponseIntroStatic("/api/xvkr/intro#0", text);

    /// <summary>
    /// The rows follow the checks inward: unparsable or null text, a refused result, no value
    /// object, then no join record. The refused row carries a valid join record, so the result
    /// alone can cause IN011.
    /// </summary>
    public static TheoryData<string, string> Asserts => new()
    {
        { "not json", "IN010" },
        { "null", "IN010" },
        { Answer(Join, result: 0), "IN011" },
        { "{\"result\":1}", "IN012" },
        { Answer("\"hci\":\"h\""), "IN013" },
    };

    [Theory]
    [MemberData(nameof(Asserts))]
    public void A_broken_answer_asserts_to_the_intro_and_moves_nowhere(string text, string code)
    {
        var e = Assert.Throws<StartupAssertException>(() => Read(text));
        Assert.Equal(code, e.Code);
        Assert.Single(Calls(Popups, "AssertToIntro("));
        Assert.Empty(_intro.Moves);
        Assert.False(GameData.gameInfo.isChangeJoin);
    }

    [Fact]
    public void A_full_answer_fills_the_records_and_opens_the_lobby()
    {
        // Set beforehand so that the false found afterwards proves the move cleared it.
        GameData.userInfo.needPreChannelInfo = true;
        Read(Answer(Join + """
            ,"contact_gift_info":true,"hci":"H1",
            "menu_info_list":[{"m":1},{"m":2}],
            "recommend_game_list":[{"game_package_name":"a.b"}],
            "free_money_popup_info":{"x":1},
            "epilogue_banner_info":[{"name":"첫줄<br>둘째줄","img":"i","link":"l","ssn":7,"link_type":"OW"},{"name":"n","link_type":"NOPE"}],
            "recommend_user_info":{"recommend_popup_yn":"Y"},
            "quiln_cash_url":{"pay_url":"http://pay"},
            "money_popup_info":[{"type":2,"k":"first"},{"type":2,"k":"second"},{"type":5,"k":"other"}],
            "user_stamp_complete_info":true,
            "social_sos_res_info":{"receive_cnt":3,"send_cnt":4},
            "period_compensation_list":[{"eff_name":"통장 올인케어"},{"eff_name":"올인케어 보상"},{"eff_name":"플러스"}],
            "class_compensation_info":{"cur_money":123456789,"receive_money":1,"gift_money":2}
            """));

        var shared = ChannelShared.Instance;
        Assert.Equal([(pConst.Move.Channel, (string[]?)null)], _intro.Moves);
        Assert.False(GameData.userInfo.needPreChannelInfo);
        Assert.True(GameData.gameInfo.isChangeJoin);
        Assert.Equal("보상", GameData.gameInfo.changeJoinReward);
        Assert.True(GameData.userInfo.isContactGift);
        Assert.Equal("H1", GameData.userInfo.hci);
        Assert.Equal(2, shared.menuInfo.Count);
        Assert.False(FamilyGameShared.introRecommendInfo["a.b"]);
        Assert.NotNull(shared.installRewardChanceInfo);
        Assert.Equal("첫줄\n둘째줄", shared.epilogueBannerInfoList[0].title);
        Assert.Equal(eLINK_TYPE.OW, shared.epilogueBannerInfoList[0].linkType);
        Assert.Equal(7, shared.epilogueBannerInfoList[0].ssn);
        Assert.Equal(eLINK_TYPE.I, shared.epilogueBannerInfoList[1].linkType);
        Assert.Equal("E", shared.epilogueBannerInfoList[1].bannerType);
        Assert.True(shared.recommendPopupVisible);
        Assert.Equal("http://pay", GameData.quilnCashChargeUrl);
        // The first object of a type wins.
        Assert.Equal(2, shared.chargeInfo!.Count);
        Assert.Equal("first", shared.chargeInfo[(eCHANCE_SET_TYPE)2].GetString("k"));
        Assert.True(GameData.userInfo.isStampComplete);
        Assert.Equal((3, 4), (shared.socialSosResInfo.receive_cnt, shared.socialSosResInfo.send_cnt));
        // "통장" wins over "올인케어"; "올인케어" over the rest.
        Assert.Equal("통장 올인케어", shared.paybookMinRewardEffectName);
        Assert.Equal(["올인케어 보상"], shared.allinCareMinRewardInfo!);
        Assert.Equal(["플러스"], shared.plusMinRewardInfo!);
        Assert.Equal(123456789, GameData.assetInfo.currMoney);
        // The order matters as well as the names: the notice clean-up comes first and the scene
        // change last, after the alarm has had its chance to take over.
        Assert.Equal(["DeleteNoticeForExpire(False)", "InterstitialParseFromIntro", "ClearFriendState", "TryAcceptAlarm", "ChangeScene(Channel)"], _intro.Calls);
    }

    /// <summary>
    /// Just an explicit false blocks the move; null lets it through, as does leaving the key out in
    /// the full answer.
    /// </summary>
    [Theory]
    [InlineData("false", true)]
    [InlineData("true", false)]
    [InlineData("null", false)]
    public void Move_close_info_false_shows_its_popup_in_place_of_the_move(string flag, bool popup)
    {
        Read(Answer("\"move_close_info\":" + flag + "," + Join + ",\"hci\":\"kept\""));

        // The flag stands first in the text, yet hci is still stored, so a closed move does not
        // cut the reading short.
        Assert.Equal("kept", GameData.userInfo.hci);
        Assert.Equal(popup, _intro.Calls.Contains("GameInfoError(MCIF,move_close_info is false)"));
        // One of the two, never both.
        Assert.Equal(popup ? 0 : 1, _intro.Moves.Count);
    }

    [Fact]
    public void An_answer_that_breaks_off_drops_the_notices_and_stops_with_the_intro_popup()
    {
        // A number where the menu list belongs breaks the read. In the text hci stands before it
        // and contact_gift_info after it, the reverse of the reading order, so the results below
        // show which order counts.
        var e = Assert.Throws<StartupAssertException>(() => Read(Answer(Join + ",\"hci\":\"h\",\"menu_info_list\":5,\"contact_gift_info\":true")));

        Assert.Equal(global::Matgo.Game.OutGame.Intro.Intro_0.ReadFailCode, e.Code);
        Assert.Contains("DeleteNoticeForExpire(True)", _intro.Calls);
        Assert.Empty(_intro.Moves);
        // Keys are read in their fixed order: what came before the break stays, nothing after it is read.
        Assert.True(GameData.gameInfo.isChangeJoin);
        Assert.True(GameData.userInfo.isContactGift);
        Assert.Equal("", GameData.userInfo.hci);
    }

    [Fact]
    public void An_accepted_alarm_leaves_the_move_and_the_pre_channel_flag_alone()
    {
        // With the alarm accepted, the reader must leave navigation to it, so neither the lobby
        // move nor the flag reset that goes with it may happen.
        _intro.AcceptAlarm = true;
        GameData.userInfo.needPreChannelInfo = true;
        Read(Answer(Join));
        Assert.Empty(_intro.Moves);
        Assert.True(GameData.userInfo.needPreChannelInfo);
    }

    /// <summary>
    /// Levels 1 to 3 have a popup while unconfirmed. The rows for 0 and 4 test both sides of that
    /// range, and a confirm_yn of Y suppresses the popup even at a level that has one.
    /// </summary>
    public static TheoryData<long, string, eQTL_UCP_POPUP?> CareLevels => new()
    {
        { 0, "N", null },
        { 1, "N", eQTL_UCP_POPUP.UCP_STEP1 },
        { 2, "N", eQTL_UCP_POPUP.UCP_STEP2 },
        { 3, "N", eQTL_UCP_POPUP.UCP_STEP3 },
        { 4, "N", null },
        { 2, "Y", null },
        { 3, "Y", null },
    };

    [Theory]
    [MemberData(nameof(CareLevels))]
    public void The_care_level_picks_its_popup_or_goes_straight_to_the_lobby(long level, string confirm, eQTL_UCP_POPUP? expected)
    {
        Read(Answer(Join + ",\"user_care_program_info\":{\"ucp_lv\":" + level + ",\"amt_total\":12345678,\"play_time\":3,\"confirm_yn\":\"" + confirm + "\"}"));

        // The record is used up by the care step whether or not a popup opens, so it cannot
        // trigger a second one later.
        Assert.Null(ChannelShared.UCPInfo);
        Assert.Equal(expected, Opened?.Type);
        if (expected == null)
        {
            Assert.Equal([pConst.Move.Channel], _intro.Moves.Select(m => m.Target));
            return;
        }
        // While the popup is open the move is held back; the click below is what releases it.
        Assert.Empty(_intro.Moves);
        Assert.Equal("3시간", Opened!.playTimeText);
        Assert.Equal(QTLDivMoney.getDivMoneyString(12345678, 4, true, QTLDivMoney.MONEY_TYPE.NONE) + " 원", Opened.amtTotalText);
        Assert.False(Opened.OnClickBackKey());

        Opened.Click();
        // The popup stays; the scene change takes it away.
        Assert.True(Opened.IsOpen);
        var move = Assert.Single(_intro.Moves);
        // Levels 1 and 2 confirm the care program and go on to the lobby, while level 3 opens a
        // web page instead.
        if (level < 3)
        {
            Assert.Contains("ConfirmCareProgram", _intro.Calls);
            Assert.Equal(pConst.Move.Channel, move.Target);
        }
        else
        {
            Assert.Equal(pConst.Move.WebView, move.Target);
            Assert.Equal([QTL_Environment.Instance.GetWebUIHost() + "/ui/common/user/ucp?hash=h&backkey=no&game=xvkr", "kEvent", "", "MODAL", "DEFAULT"], move.Param!);
        }
    }

    /// <summary>
    /// The first record fails on the level itself. The second has a valid level 1 but an object as
    /// play time, so a good level alone does not open a popup.
    /// </summary>
    [Theory]
    [InlineData("{\"ucp_lv\":\"two\"}")]
    [InlineData("{\"ucp_lv\":1,\"play_time\":{}}")]
    public void An_unreadable_care_record_is_dropped_for_the_lobby(string record)
    {
        ChannelShared.UCPInfo = Json.Deserialize(record);
        global::Matgo.Game.OutGame.Intro.Intro_0.ProcessUCP();
        Assert.Null(Opened);
        Assert.Null(ChannelShared.UCPInfo);
        Assert.Equal([pConst.Move.Channel], _intro.Moves.Select(m => m.Target));
    }

    [Fact]
    public void A_care_popup_that_fails_to_open_asserts_with_its_type()
    {
        UCPPopupList.Open = _ => null;
        // The level is enough to reach the opener: with no confirm_yn in the record, the step
        // counts as unconfirmed.
        ChannelShared.UCPInfo = Json.Deserialize("{\"ucp_lv\":3}");
        var e = Assert.Throws<StartupAssertException>(global::Matgo.Game.OutGame.Intro.Intro_0.ProcessUCP);
        Assert.Equal("UCP_22", e.Code);
    }
}
