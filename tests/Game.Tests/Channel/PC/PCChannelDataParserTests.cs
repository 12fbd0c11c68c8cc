/*
 * Feeds small hand-built lobby answers to the PC parser and checks what each one leaves in shared
 * state. Parse resets the parser, wraps the value in a whole answer and hands it over; tests that
 * need broken text, or two answers without a reset between them, call the parser directly. Results
 * are read back from the static GameData, from ChannelShared.Instance and from the recorder that
 * catches floating banners. As that state outlives a single parse, several tests parse twice to
 * see what is kept and what is cleared. Classes in one xUnit collection do not run in parallel,
 * which keeps them off each other's state.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Matgo.Tests.Support;
using Xunit;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC reader of the lobby answer on small fixtures: its asserts, folds, sets, lists, effects and banners.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCChannelDataParserTests : StartupTest
{
    /// <summary>
    /// Catches the floating entries the parser hands out, so banner and giveaway tests can read
    /// them without a lobby on screen.
    /// </summary>
    private readonly ChannelRecorder _neighbours;
    private readonly PCChannelDataParser _parser;

    public PCChannelDataParserTests()
    {
        _neighbours = ChannelRecorder.Install();
        // After the base's reset: the parser works on this test's lobby visit.
        _parser = new PCChannelDataParser(ChannelShared.Instance);
    }

    /// <summary>
    /// The reset comes first, so what an earlier Parse in the same test left in the parser's care
    /// does not leak into this one.
    /// </summary>
    private void Parse(string value)
    {
        _parser.Reset();
        _parser.ParseChannelAPI(Answer(value));
    }

    /// <summary>
    /// Removes one top-level key by reading the text into an object and writing it back, so the
    /// rest of the value stays complete and only the missing block can cause the assert.
    /// </summary>
    private static string Without(string value, string key)
    {
        var v = Matgo.Core.Json.Deserialize(value)!;
        v.Remove(key);
        return v.ToString();
    }

    /// <summary>
    /// The first three rows fail before any block is looked at and carry an empty code. The other
    /// five each drop one block from a complete value; asset_info and free_refill_info share
    /// PCDP-004.
    /// </summary>
    public static TheoryData<string, string> Asserts => new()
    {
        { "not json", "" },
        { Answer(Value(null), result: 0), "" },
        { "{\"result\":1}", "" },
        { Answer(Without(Value(null), "channel_info")), "PCDP-001" },
        { Answer(Without(Value(null), "attendance_info")), "PCDP-002" },
        { Answer(Without(Value(null), "user_info")), "PCDP-003" },
        { Answer(Without(Value(null), "asset_info")), "PCDP-004" },
        { Answer(Without(Value(null), "free_refill_info")), "PCDP-004" },
    };

    [Theory]
    [MemberData(nameof(Asserts))]
    public void A_bad_answer_asserts_to_the_intro_with_its_code(string answer, string code)
    {
        // The answer is already the full text, even "not json", so it must bypass Parse, which
        // would wrap it again.
        _parser.Reset();
        var e = Assert.Throws<QTLAssertException>(() => _parser.ParseChannelAPI(answer));
        Assert.Equal(code, e.ErrorCode);
    }

    /// <summary>
    /// 60 units with the comma at index 40, inside the range searched for a break.
    /// </summary>
    private static readonly string Sixty = new string('a', 40) + "," + new string('b', 19);

    /// <summary>
    /// A short label is stored as it is. In the long one the line break goes in before the comma,
    /// which then starts the second line.
    /// </summary>
    public static TheoryData<string, string> MemberTypes => new()
    {
        { "qa", "qa" },
        { Sixty, new string('a', 40) + "\n," + new string('b', 19) },
        // No comma in positions 1 to 50: the label seen before stays.
        { new string('c', 60), "before" },
        { "," + new string('d', 59), "before" },
    };

    [Theory]
    [MemberData(nameof(MemberTypes))]
    public void A_long_tester_label_breaks_at_its_last_comma_within_fifty_units(string label, string stored)
    {
        // Set before Parse, so the "before" rows also show that the parser's reset leaves this
        // label alone.
        ChannelShared.Instance.userMemberType = "before";
        Parse(Value(null, more: ",\"qa_user_member_type\":\"" + label + "\""));
        Assert.Equal(stored, ChannelShared.Instance.userMemberType);
    }

    /// <summary>
    /// 49 marbles add nothing and 50 add the mini game button; a safe box of 3 on top adds the
    /// second button.
    /// </summary>
    public static TheoryData<long, long, eCHARGE_BTN_IDX[]> ChargeButtons => new()
    {
        { 49, 0, [] },
        { 50, 0, [eCHARGE_BTN_IDX.kMiniGame] },
        { 50, 3, [eCHARGE_BTN_IDX.kMiniGame, eCHARGE_BTN_IDX.kSafeBox] },
    };

    [Theory]
    [MemberData(nameof(ChargeButtons))]
    public void Marbles_from_fifty_and_a_safe_box_above_zero_add_their_charge_buttons_once(long marbles, long safe, eCHARGE_BTN_IDX[] expected)
    {
        var value = Value(null, safe: safe, marbles: marbles);
        _parser.Reset();
        _parser.ParseChannelAPI(Answer(value));
        // The second parse has no reset before it, so a button added twice would show up here.
        _parser.ParseChannelAPI(Answer(value));
        // Both sides are sorted, so this checks which buttons are switched on and not their order.
        Assert.Equal(expected.Order(), ChannelShared.Instance.chargeBtnOrder.Where(kv => kv.Value).Select(kv => kv.Key).Order());
        _parser.Reset();
        Assert.Empty(ChannelShared.Instance.chargeBtnOrder);
    }

    [Fact]
    public void Lists_keep_answer_order_a_version_only_answer_keeps_them_and_a_missing_type_has_no_entry()
    {
        // Puts lists "1" and "3" into the version block by matching its exact text, and leaves out
        // "2". If the fixture wrote that block differently, nothing would be replaced and the list
        // checks would fail. The ids 305, 301, 302 are unsorted on purpose, to tell answer order
        // from sorted order.
        var full = Value(null).Replace("\"server_channel_version\":7}", "\"server_channel_version\":7,\"1\":[" + Entry(101, 3) + "],\"3\":["
            + string.Join(",", Entry(305, 6), Entry(301, 1), Entry(302, 3)) + "]}", StringComparison.Ordinal);
        Parse(full);
        Assert.Equal([305, 301, 302], Ids());
        Assert.False(GameData.gameInfo.categoryInfo!.ContainsKey("2"));
        Assert.Equal(["1", "3"], GameData.gameInfo.categoryInfo.Keys.Cast<string>().Order());
        var kept = MatgoList();

        Parse(Value(null, version: 8));
        Assert.Equal(8, GameData.gameInfo.categoryVer);
        // Same object, not just equal content: an answer with a new version but no lists must not
        // rebuild them.
        Assert.Same(kept, MatgoList());
    }

    [Fact]
    public void A_marble_channel_is_a_friend_channel_that_keeps_its_label()
    {
        // Money type 1 turns channelType into 2, while cType stays 3, the label given to the
        // entry.
        Parse(Value(Entry(320, 3, moneyType: 1)));
        var c = Assert.Single(MatgoList());
        Assert.Equal((2, 3), (c.channelType, c.cType));
        Assert.Equal(3, c.gameInfoSrl);
    }

    private static string Effects(params string[] entries) => ",\"period_eff_info\":[" + string.Join(",", entries) + "]";

    [Fact]
    public void The_later_class_wins_and_an_ended_robot_gives_no_money()
    {
        // Gold is listed before royale, so royale's name, 9 days and end date must replace gold's.
        // The robot's end date lies in the past, so its 500 must not count.
        Parse(Value(null, more: Effects(
            "{\"eff_code\":\"goldclass\",\"remain_day\":3,\"end_date\":\"20300101000000\"}",
            "{\"eff_code\":\"royaleclass\",\"remain_day\":9,\"end_date\":\"20310101000000\"}",
            "{\"eff_code\":\"class_robot\",\"eff_value\":500,\"end_date\":\"20000101000000\"}",
            "{\"eff_code\":\"luckyplus\"}")));
        var user = GameData.userInfo;
        Assert.Equal((Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS, "로얄클래스", 9, "20310101000000"), (user.classType, user.className, user.classRemainDate, user.classRemainTime));
        Assert.Equal(0, GameData.assetInfo.hoguRobotMoney);
        Assert.Equal("luckyplus", user.plusPeriodInfo![Definition.ePLUS_PERIOD_TYPE.LUCKY]);

        // The same robot with an end date far ahead does give its 500.
        Parse(Value(null, more: Effects("{\"eff_code\":\"class_robot\",\"eff_value\":500,\"end_date\":\"29991231000000\"}")));
        Assert.Equal(500, GameData.assetInfo.hoguRobotMoney);

        // An answer without effects clears class, robot money and both effect tables. The user
        // object fetched above is read again, so the parser has to update it in place.
        Parse(Value(null));
        Assert.Equal((Definition.UserInfo.eCLASS_TYPE.NONE_CLASS, 0L), (user.classType, GameData.assetInfo.hoguRobotMoney));
        Assert.Empty(user.periodEffInfo!);
        Assert.Empty(user.plusPeriodInfo!);
    }

    [Fact]
    public void Inactive_menus_stop_at_the_first_missing_key()
    {
        // Keys are read as "0", "1", "2" and so on. With "1" absent, reading ends there and Store
        // under "2" is never reached; the stored 0 is the position.
        Parse(Value(null, more: ",\"inactive_menu\":{\"0\":\"StoreSpecial\",\"2\":\"Store\"}"));
        Assert.Equal([(pConst.Move.StoreSpecial, 0)], ChannelShared.Instance.inactiveDic.Select(kv => (kv.Key, kv.Value)));
    }

    [Fact]
    public void F_banners_with_an_image_float_and_the_one_without_does_not()
    {
        // Doubled braces are string.Format escapes for single ones in the JSON.
        const string banner = "{{\"banner_type\":\"F\",\"img\":\"{0}\",\"event_key\":\"{1}\",\"timer_display_yn\":\"{2}\"}}";
        var list = string.Join(",", string.Format(banner, "a.png", "e1", "Y"), string.Format(banner, "", "e2", "N"), string.Format(banner, "c.png", "e3", "N"));
        Parse(Value(null, more: ",\"event_banner_info\":[" + list + "]"));
        // A timer flag of "Y" gives Type 2 and "N" gives Type 1; e2 drops out for its empty image.
        Assert.Equal([("e1", 2), ("e3", 1)], _neighbours.Floating.Select(f => (f.Info.eventKey, f.Info.Type)));
        Assert.All(_neighbours.Floating, f => Assert.Equal(CHANNEL_FLOATINGLIST_TYPE.Order, f.List));
    }

    [Fact]
    public void A_missing_time_bonus_is_minus_one()
    {
        Parse(Value(null, more: ",\"time_bonus_info\":{\"remaining_time\":60,\"max_desc\":\"1억\"}"));
        Assert.Equal(60, GameData.gameInfo.unlimitLotteryRemainingTime);
        // Without the block the time goes back to -1 and not 0, because 0 means a lottery that is
        // ready.
        Parse(Value(null));
        Assert.Equal((-1, ""), (GameData.gameInfo.unlimitLotteryRemainingTime, GameData.gameInfo.unlimitLotteryMaxReward));
    }

    [Fact]
    public void Unchecked_keys_read_as_defaults_and_nothing_throws()
    {
        // A "check_menu" key that names no move is skipped, not fatal; no "level_info" reads as level 0;
        // a giveaway end date that is no number matches nothing.
        Parse(Value(null, more: ",\"check_menu\":[{\"NoSuchMenu\":\"x\",\"Store\":\"상점 점검\"}]"
            + ",\"giveaway_info\":[{\"reward_end_date\":\"soon\",\"prize_yn\":\"Y\"}],\"inactive_menu\":{\"0\":7}"));
        // The unknown key stands before Store in the same object, so this also shows that reading
        // goes on after the skip.
        Assert.Equal("상점 점검", GameData.gameInfo.GetCheckMenu(pConst.Move.Store));
        Assert.Equal((0, "Lv.00"), (GameData.userInfo.level, GameData.userInfo.strLevel));
        Assert.Empty(_neighbours.Floating);
        // The inactive menu entry is the number 7, which names no menu, so nothing is stored.
        Assert.Empty(ChannelShared.Instance.inactiveDic);
    }

    [Fact]
    public void A_due_giveaway_floats_once_and_portal_cash_is_read()
    {
        Parse(Value(null, more: ",\"giveaway_info\":[{\"reward_end_date\":29991231000000,\"prize_yn\":\"Y\"},{\"reward_end_date\":29991231000000,\"check_yn\":\"N\"}]"
            + ",\"quiln_cash_info\":{\"amt_total\":1200,\"amt_event\":200}"));
        // Two giveaways with a future end date are in the answer, yet a single floating entry
        // comes out.
        Assert.Equal([pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway], _neighbours.Floating.Select(f => f.Info.localType));
        Assert.Equal((1200, 200), (GameData.assetInfo.quilnCash, GameData.assetInfo.quilnCashEvent));
    }
}
