/*
 * Tests the bag's rules without a server: JSON literals go through the MyBagAnswers readers or
 * straight into the response handlers of rows and contents, and the resulting records, captions
 * and button kinds are checked. Gift and Row build gift records and bare gift rows, while ItemRow
 * builds an item row with the buttons it switches. Much of the state is static (MyBagShared,
 * ChannelShared, GameData.assetInfo), so the class runs in a non-parallel collection, and the
 * BagTest constructor resets the services before each case.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel;
using Matgo.Game.OutGame.MyBag;
using Xunit;

namespace Matgo.Tests.Game.Bag;

/// <summary>
/// Classes that carry this name run one after another and not beside other collections. They write
/// static state such as UserDefault.Store and CoreClock.LocalNow, which parallel tests would
/// overwrite for each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BagCollection
{
    public const string Name = "Bag";
}

/// <summary>
/// The bag's answers read into records, the badges and captions, the gift rows' button rules, the
/// limits checked before a request, and the message links the bag follows.
/// </summary>
[Collection(BagCollection.Name)]
public sealed class MyBagTests : BagTest
{
    /// <summary>
    /// For literals that are valid JSON objects. The malformed cases go to the response handlers as
    /// raw text instead.
    /// </summary>
    private static JsonDictionary D(string json) => Json.Deserialize(json)!;

    /// <summary>
    /// Adds the braces, so a case lists just the keys it is about and the reader's defaults cover
    /// the rest.
    /// </summary>
    private static MyBagGiftInfo Gift(string keys) => MyBagAnswers.ReadGift(D("{" + keys + "}"));

    /// <summary>
    /// The caption pads the level to two digits and does not cut longer ones: 5 gives "Lv.05", 100
    /// gives "Lv.100". Level 0 gives no caption at all.
    /// </summary>
    [Theory]
    [InlineData(5, "Lv.05", MyBagGiftInfo_0.GiftType.FRIEND_GIFT)]
    [InlineData(99, "Lv.99", MyBagGiftInfo_0.GiftType.FRIEND_GIFT)]
    [InlineData(100, "Lv.100", MyBagGiftInfo_0.GiftType.FRIEND_GIFT)]
    [InlineData(0, null, MyBagGiftInfo_0.GiftType.SYSTEM_GIFT)]
    public void A_gifters_level_gives_its_caption_and_a_level_of_zero_a_system_gift(int level, string? caption, MyBagGiftInfo_0.GiftType type)
    {
        var g = Gift($$"""
            "gifter_lev":{{level}},"gifter_nick":"친구","giftbox_img_url":"http://img/box","gifter":7
            """);
        Assert.Equal((caption, type), (g.level, g.giftType));
        // Only a system gift shows the box's picture; the others ask for the gifter's.
        Assert.Equal(type == MyBagGiftInfo_0.GiftType.SYSTEM_GIFT, !g.reqProfileURL);
    }

    /// <summary>
    /// A system_id outranks the other signs: the last row has a level of 12 and the nickname admin1
    /// and is still a relayed gift. Without it, the nickname admin1 makes a system gift even at
    /// level 30.
    /// </summary>
    [Theory]
    [InlineData("\"gifter_lev\":30,\"gifter_nick\":\"admin1\"", MyBagGiftInfo_0.GiftType.SYSTEM_GIFT)]
    [InlineData("\"gifter_lev\":0,\"gifter_nick\":\"x\",\"system_id\":\"sos\"", MyBagGiftInfo_0.GiftType.SYSTEM_RELAYED_GIFT)]
    [InlineData("\"gifter_lev\":12,\"gifter_nick\":\"admin1\",\"system_id\":\"sos\"", MyBagGiftInfo_0.GiftType.SYSTEM_RELAYED_GIFT)]
    public void The_system_sender_and_relayed_support_are_told_apart(string keys, MyBagGiftInfo_0.GiftType type) =>
        Assert.Equal(type, Gift(keys).giftType);

    /// <summary>
    /// The presence of reward_money decides, not its value. With the key, the name comes from
    /// goods_path and the reward from icon_descr; without it, they come from goods_descr and
    /// goods_name.
    /// </summary>
    [Fact]
    public void A_reward_money_key_even_of_zero_names_the_gift_by_its_path_and_icon_text()
    {
        var with = Gift("\"reward_money\":0,\"goods_path\":\"출석 보상\",\"icon_descr\":\"10만냥\",\"goods_name\":\"이름\",\"goods_descr\":\"설명\"");
        Assert.Equal(("출석 보상", "10만냥"), (with.giftName, with.reward));
        var without = Gift("\"goods_path\":\"출석 보상\",\"icon_descr\":\"10만냥\",\"goods_name\":\"이름\",\"goods_descr\":\"설명\"");
        Assert.Equal(("설명", "이름"), (without.giftName, without.reward));
    }

    /// <summary>
    /// Icon type 3 is split further by icon_descr, and an unknown or absent description falls back
    /// to BASIC_LOTTERY. An unlisted type such as 9, or no icon_type, falls back to ITEM.
    /// </summary>
    [Theory]
    [InlineData("\"icon_type\":\"0\"", eQTL_UI_REWARDTYPE.GOLDMONEY)]
    [InlineData("\"icon_type\":\"1\"", eQTL_UI_REWARDTYPE.DIA)]
    [InlineData("\"icon_type\":\"2\"", eQTL_UI_REWARDTYPE.MARBLE)]
    [InlineData("\"icon_type\":\"3\",\"icon_descr\":\"행운복권\"", eQTL_UI_REWARDTYPE.BASIC_LOTTERY)]
    [InlineData("\"icon_type\":\"3\",\"icon_descr\":\"대박복권\"", eQTL_UI_REWARDTYPE.SILVER_LOTTERY)]
    [InlineData("\"icon_type\":\"3\",\"icon_descr\":\"초대박복권\"", eQTL_UI_REWARDTYPE.GOLD_LOTTERY)]
    [InlineData("\"icon_type\":\"3\",\"icon_descr\":\"랜덤박스\"", eQTL_UI_REWARDTYPE.RANDOMBOX)]
    [InlineData("\"icon_type\":\"3\",\"icon_descr\":\"다른복권\"", eQTL_UI_REWARDTYPE.BASIC_LOTTERY)]
    [InlineData("\"icon_type\":\"3\"", eQTL_UI_REWARDTYPE.BASIC_LOTTERY)]
    [InlineData("\"icon_type\":\"4\"", eQTL_UI_REWARDTYPE.ITEM)]
    [InlineData("\"icon_type\":\"5\"", eQTL_UI_REWARDTYPE.ITEM)]
    [InlineData("\"icon_type\":\"6\"", eQTL_UI_REWARDTYPE.RANDOMBOX)]
    [InlineData("\"icon_type\":\"7\"", eQTL_UI_REWARDTYPE.STAR)]
    [InlineData("\"icon_type\":\"9\"", eQTL_UI_REWARDTYPE.ITEM)]
    [InlineData("\"gifter_lev\":0", eQTL_UI_REWARDTYPE.ITEM)]
    public void Every_icon_type_gives_its_reward_kind(string keys, eQTL_UI_REWARDTYPE kind) => Assert.Equal(kind, Gift(keys).rewardType);

    /// <summary>
    /// Money is written in Korean units: 150,000,000 is 1억 (100,000,000) plus 5000만 (50,000,000).
    /// Marbles get the counter 개, and a lottery keeps its icon_descr although reward_money is
    /// present.
    /// </summary>
    [Theory]
    [InlineData("\"icon_type\":\"0\",\"reward_money\":150000000", "1억5000만냥")]
    [InlineData("\"icon_type\":\"2\",\"reward_marble\":30", "30개")]
    [InlineData("\"icon_type\":\"3\",\"icon_descr\":\"행운복권\",\"reward_money\":0", "행운복권")]
    public void Box_type_a_writes_the_amount_as_the_reward(string keys, string reward)
    {
        var g = Gift(keys + ",\"gift_box_type\":\"a\"");
        Assert.Equal(("a", reward), (g.giftboxType, g.reward));
    }

    [Fact]
    public void A_list_replaces_the_gifts_and_no_list_empties_them()
    {
        // The list is found either inside giftbox_list or at the top level, as in the next call.
        // The return value tells whether there was a list.
        Assert.True(MyBagAnswers.ApplyGiftList(D("""{"own_item_count":{"cnt":4},"giftbox_list":{"gift_info_list":[{"giftbox_srl":1},{"giftbox_srl":2}]}}"""), MyBagShared.Instance));
        Assert.Equal([1L, 2L], MyBagShared.Instance.giftInfo.Select(g => g.giftBoxSrl));
        Assert.Equal(4, MyBagShared.Instance.ownItemCount);
        Assert.True(MyBagAnswers.ApplyGiftList(D("""{"gift_info_list":[{"giftbox_srl":3}]}"""), MyBagShared.Instance));
        Assert.Equal([3L], MyBagShared.Instance.giftInfo.Select(g => g.giftBoxSrl));
        // An answer with other keys but no list returns false and still clears the gift left by
        // the previous call.
        Assert.False(MyBagAnswers.ApplyGiftList(D("""{"giftbox_ad_event":{"btn_condition":"ad_service"}}"""), MyBagShared.Instance));
        Assert.Empty(MyBagShared.Instance.giftInfo);
    }

    [Fact]
    public void An_allin_item_worth_nothing_is_left_out_and_an_empty_list_keeps_the_items()
    {
        // The three items cover the all-in rule. An eff_value of 0 drops the first, 3 is appended
        // to the second's name as "X 3", and the third has no eff_value yet stays, so an absent
        // value is not treated as worthless.
        MyBagAnswers.ApplyItemList(D("""
            {"item_list":{"item_info_list":[
              {"eff_code":"allin_shield","eff_name":"올인 방지권","eff_value":0,"using_yn":"Y","eff_display_type":"1"},
              {"eff_code":"allin_shield2","eff_name":"올인 방지권","eff_value":3,"using_yn":"Y","eff_display_type":"1"},
              {"eff_code":"card_gold","eff_name":"황금 화투패","using_yn":"N","remain_date":"0일 5시간 3분"}]}}
            """), MyBagShared.Instance);
        var items = MyBagShared.Instance.itemInfo;
        Assert.Equal(["올인 방지권 X 3", "황금 화투패"], items.Select(i => i.itemName));
        // "0일 5시간 3분" is shortened to its hours: the zero days and the minutes are dropped.
        Assert.Equal("(5시간 남음)", items[1].remain);
        // Neither an empty list nor an absent one clears the items, unlike the gift list, which is
        // emptied when no list comes. The count of 2 below also shows that ownItemCount follows
        // the kept items, not the three that were sent.
        MyBagAnswers.ApplyItemList(D("""{"item_list":{"item_info_list":[]}}"""), MyBagShared.Instance);
        MyBagAnswers.ApplyItemList(D("""{"item_list":{}}"""), MyBagShared.Instance);
        Assert.Equal(2, MyBagShared.Instance.itemInfo.Count);
        Assert.Equal(2, MyBagShared.Instance.ownItemCount);
    }

    /// <summary>
    /// The display type picks the button for an item in use, and 8 leads back to USE. In the last
    /// row auto_payment_yn wins: the item is REGULAR although it is not in use and its display type
    /// is 2.
    /// </summary>
    [Theory]
    [InlineData("N", "1", "N", MYBAG_ITEM_BTN_TYPE.USE)]
    [InlineData("Y", "0", "N", MYBAG_ITEM_BTN_TYPE.NONE)]
    [InlineData("Y", "1", "N", MYBAG_ITEM_BTN_TYPE.USING)]
    [InlineData("Y", "2", "N", MYBAG_ITEM_BTN_TYPE.UNUSED)]
    [InlineData("Y", "3", "N", MYBAG_ITEM_BTN_TYPE.CLASS_MONTH)]
    [InlineData("Y", "4", "N", MYBAG_ITEM_BTN_TYPE.WITHDRAW)]
    [InlineData("Y", "5", "N", MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL)]
    [InlineData("Y", "8", "N", MYBAG_ITEM_BTN_TYPE.USE)]
    [InlineData("N", "2", "Y", MYBAG_ITEM_BTN_TYPE.REGULAR)]
    public void An_items_button_follows_its_use_display_and_regular_payment(string usingYn, string display, string auto, MYBAG_ITEM_BTN_TYPE button)
    {
        // The list is wrapped under the key "l" because D reads an object, not a bare array.
        // Single also checks that the one entry was neither dropped nor doubled.
        var items = MyBagAnswers.ReadItems(D($$"""{"l":[{"eff_code":"x","using_yn":"{{usingYn}}","eff_display_type":"{{display}}","auto_payment_yn":"{{auto}}"}]}""").GetList("l")!);
        Assert.Equal(button, items.Single().btnType);
    }

    [Fact]
    public void A_notice_deleted_here_is_neither_shown_nor_counted_and_dates_show_in_parentheses()
    {
        // Merge enters the three notices first, so that the delete and the update below act on
        // notices the controller knows. UpdateNotice marks number 3 as read.
        NoticeListController.Merge(D("""{"l":[{"no":1},{"no":2},{"no":3}]}""").GetList("l"), UserDefault.GetToday());
        NoticeListController.DeleteNoticeForKey(2);
        NoticeListController.UpdateNotice(3);
        var list = MyBagAnswers.ReadMessages(D("""
            {"notice_info_list":[{"notice_no":1,"title":"a","start_date":"20261201000000","content":"x<br>y"},{"notice_no":2,"title":"b"},{"notice_no":3,"title":"c","start_date":"2026"}],
             "msg_info_list":[{"message_srl":9,"title":"m","read_yn":"y","reg_date":"20261218"}]}
            """));
        // Notice 2 is skipped as deleted, and notices come before messages. Message 9 counts as
        // read from a lower-case "y".
        Assert.Equal(["a", "c", "m"], list.Select(m => m.title));
        Assert.Equal([false, true, true], list.Select(m => m.read));
        // The first eight digits of a date are shown and the time is dropped. "2026" is too short
        // for a full date and gives an empty caption instead of a partial one.
        Assert.Equal(["(2026.12.01)", "", "(2026.12.18)"], list.Select(m => m.sendDate));
        Assert.Equal("x\ny", list[0].content);
        // The badge counts unread entries, here just "a", while the tab caption below counts all
        // three.
        Assert.Equal("1", MyBagAnswers.MessageBadge(list));
        Assert.Equal("쪽지함 (3)", MyBagAnswers.TabCaption(MyBag.MessageBoxName, list.Count));
        Assert.Equal(MyBagAnswers.NoticeDeleted, NoticeListController.GetNoticeStatus(2));
        // The controller's own count is 1 here: of the three notices, 2 was deleted and 3 was
        // read.
        Assert.Equal(0, NoticeListController.GetNoticeListCount() - 1);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(99, "99")]
    [InlineData(100, "99+")]
    public void Badges_count_to_99(int unreceived, string badge)
    {
        // Five received gifts are added behind the unreceived ones, so a badge that counted the
        // whole list would show 5 instead of 0 in the first case.
        var gifts = Enumerable.Range(0, unreceived + 5).Select(i => new MyBagGiftInfo { receive = i >= unreceived }).ToList();
        Assert.Equal(badge, MyBagAnswers.GiftBadge(gifts));
    }

    [Fact]
    public void The_item_badge_says_N_for_a_new_item()
    {
        // Needs isNewItem to be false at the start, which is why the flag is set after this check.
        // The badge comes from that shared flag and not from the item list.
        Assert.Equal("0", MyBagAnswers.ItemBadge());
        ChannelShared.Instance.isNewItem = true;
        Assert.Equal("N", MyBagAnswers.ItemBadge());
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(99, false)]
    [InlineData(-99, false)]
    public void Only_a_positive_result_code_other_than_3_and_99_grants(long code, bool granted) => Assert.Equal(granted, MyBagAnswers.IsGranted(code));

    /// <summary>
    /// The room left is the limit minus what is held: marbles 100 - 50 = 50, stars 20 - 10 = 10,
    /// money 1000 - (500 + 200) = 300, as the safe box counts too. Dia has no limit here.
    /// </summary>
    [Theory]
    [InlineData(eQTL_UI_REWARDTYPE.MARBLE, 60, "구슬")]
    [InlineData(eQTL_UI_REWARDTYPE.MARBLE, 50, null)]
    [InlineData(eQTL_UI_REWARDTYPE.STAR, 11, "스타")]
    [InlineData(eQTL_UI_REWARDTYPE.STAR, 10, null)]
    [InlineData(eQTL_UI_REWARDTYPE.GOLDMONEY, 301, "머니")]
    [InlineData(eQTL_UI_REWARDTYPE.GOLDMONEY, 300, null)]
    [InlineData(eQTL_UI_REWARDTYPE.DIA, 1_000_000, null)]
    public void A_gift_past_a_limit_names_it_and_one_exactly_at_it_is_allowed(eQTL_UI_REWARDTYPE kind, long amount, string? limit)
    {
        var a = new Definition.AssetInfo();
        a.Apply(new AssetFields { marbleCnt = 50, marbleLimit = 100, curStar = 10, ownStarLimit = 20, currMoney = 500, safeBoxMoney = 200, limitMoney = 1000 });
        // The amount goes into all four reward fields, so rewardType alone decides which one is
        // compared.
        var g = new MyBagGiftInfo { rewardType = kind, rewardMarble = amount, rewardStar = amount, rewardMoney = amount, rewardDia = amount };
        Assert.Equal(limit, MyBagAnswers.OverLimit(g, a));
    }

    [Fact]
    public void The_member_lookup_names_each_gifter_whose_picture_is_asked_duplicates_kept()
    {
        // The index picks who is asked for: the first three want a picture, and 56 at index 3 is
        // left out. The repeated 12 stays twice in the joined text.
        var gifts = new[] { 12L, 12, 34, 56 }.Select((gsn, i) => new MyBagGiftInfo { gifterGSN = gsn, reqProfileURL = i < 3 });
        Assert.Equal("12|12|34", MyBagContents_0.MemberIds(gifts));
    }

    /// <summary>
    /// The code tells where the answer failed: IP003 for a result of 0, IP002 for a result_code of
    /// 0. The others throw with an empty code, and so does the last row, whose result_code of 1
    /// comes with nothing else in the value.
    /// </summary>
    [Theory]
    [InlineData("not json", "")]
    [InlineData("""{"result":0}""", "IP003")]
    [InlineData("""{"result":1,"key":"RES_GIFT_RECV"}""", "")]
    [InlineData("""{"result":1,"key":"RES_GIFT_RECV","value":{"gift_recv":{"result_code":0}}}""", "IP002")]
    [InlineData("""{"result":1,"key":"RES_GIFT_RECV","value":{"gift_recv":{"result_code":1}}}""", "")]
    public void A_bad_gift_answer_asserts_to_the_lobby_and_grants_nothing(string json, string code)
    {
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 5 });
        var row = Row(Gift("\"gifter\":7"));
        var e = Assert.Throws<QTLAssertException>(() => row.OnRecvMessageGiftBoxRecv("", json));
        Assert.Equal(code, e.ErrorCode);
        Assert.Equal(5, GameData.assetInfo.marbleCnt);

        // An answer with another key is ignored: it does not throw, and its marble_cnt of 9 is not
        // applied. The key is therefore checked before the assets are taken.
        row.OnRecvMessageGiftBoxRecv("", """{"result":1,"key":"RES_OTHER","value":{"simple_asset_info":{"marble_cnt":9}}}""");
        Assert.Equal(5, GameData.assetInfo.marbleCnt);
    }

    /// <summary>
    /// The row has no labels or buttons as children, so the handlers must cope without them. It
    /// works on the info object it is given, which is why tests read the outcome from that object.
    /// </summary>
    private static MyBagGiftItem Row(MyBagGiftInfo info)
    {
        var row = new SceneObject("row", ui: true).AddComponent<MyBagGiftItem>();
        row.SetItemInfo(info);
        return row;
    }

    /// <summary>
    /// Columns are the failure message, the reward kind, the gifter's level, the gifts sent today
    /// and the expected button. Level 12 makes a friend's gift and 0 a system gift; 9 sent still
    /// offers a return and 10 does not.
    /// </summary>
    public static TheoryData<string, eQTL_UI_REWARDTYPE, long, long, MyBagGiftInfo_0.eBUTTON_TYPE> Returns => new()
    {
        { "a friend's lottery, 3 sent today", eQTL_UI_REWARDTYPE.BASIC_LOTTERY, 12, 3, MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD },
        { "a friend's gold lottery, 9 sent", eQTL_UI_REWARDTYPE.GOLD_LOTTERY, 12, 9, MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD },
        { "the count not yet arrived", eQTL_UI_REWARDTYPE.SILVER_LOTTERY, 12, 10, MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD },
        { "a friend's marbles", eQTL_UI_REWARDTYPE.MARBLE, 12, 0, MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD },
        { "a friend's random box", eQTL_UI_REWARDTYPE.RANDOMBOX, 12, 0, MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD },
        { "a system lottery", eQTL_UI_REWARDTYPE.BASIC_LOTTERY, 0, 0, MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD },
    };

    [Theory]
    [MemberData(nameof(Returns))]
    public void A_return_gift_is_offered_only_for_a_friends_lottery_while_fewer_than_ten_went_today(string name, eQTL_UI_REWARDTYPE kind, long level, long sent,
        MyBagGiftInfo_0.eBUTTON_TYPE after)
    {
        // Must be set before UpdateReceiveGift, which chooses the button from this count.
        ChannelShared.Instance.sendFriendGiftCount = sent;
        var info = Gift($$"""
            "gifter_lev":{{level}},"gifter_nick":"친구","gifter":7
            """);
        // Set by hand because the keys above hold no icon_type, which would read as ITEM. The gift
        // is marked received whichever button follows.
        info.rewardType = kind;
        var row = Row(info);
        row.UpdateReceiveGift();
        Assert.True(after == info.recvButtonType, name);
        Assert.True(info.receive);
    }

    [Fact]
    public void A_return_gift_the_portal_refused_stays_possible_and_one_it_took_counts()
    {
        ChannelShared.Instance.sendFriendGiftCount = 2;
        // Icon type 3 without a description reads as BASIC_LOTTERY, and level 12 makes it a
        // friend's gift. With 2 sent, a return is offered.
        var info = Gift("\"gifter_lev\":12,\"gifter_nick\":\"친구\",\"gifter\":7,\"icon_type\":\"3\"");
        var row = Row(info);
        row.UpdateReceiveGift();
        Assert.Equal(MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD, info.recvButtonType);
        // The refusal comes first so that the same row can prove it is still usable: the count
        // stays at 2 and the button stays. The accepted answer then raises the count to 3 and
        // closes the offer.
        row.OnRecvRepayGift("""{"response_code":3001,"value":{}}""", false);
        Assert.Equal((MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD, 2L, false), (info.recvButtonType, ChannelShared.Instance.sendFriendGiftCount, info.isRepayGift));
        row.OnRecvRepayGift("""{"response_code":0,"value":{}}""", true);
        Assert.Equal((MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD, 3L), (info.recvButtonType, ChannelShared.Instance.sendFriendGiftCount));
    }

    /// <summary>
    /// A count needs a successful call, a response_code of 0 and a send_count in the value.
    /// Anything else gives null and not 0, so an unknown count cannot pass for "none sent".
    /// </summary>
    [Theory]
    [InlineData("""{"response_code":0,"value":{"send_count":4}}""", true, 4L)]
    [InlineData("""{"response_code":0,"value":{"send_count":4}}""", false, null)]
    [InlineData("""{"response_code":5,"value":{"send_count":4}}""", true, null)]
    [InlineData("""{"response_code":0}""", true, null)]
    [InlineData("not json", true, null)]
    public void A_failed_sent_gift_count_is_no_count(string json, bool success, long? count) =>
        Assert.Equal(count, MyBagScene.SendCountOf(json, success));

    /// <summary>
    /// The first title has 18 characters, so it is cut to 17 and gets three dots, which makes it
    /// longer than the limit. The second has exactly 17 and stays whole.
    /// </summary>
    [Theory]
    [InlineData("가나다라마바사아자차카타파하가나다라", "가나다라마바사아자차카타파하가나다...")]
    [InlineData("가나다라마바사아자차카타파하가나다", "가나다라마바사아자차카타파하가나다")]
    public void A_title_longer_than_17_characters_is_cut(string title, string shown) => Assert.Equal(shown, MyBagMsgItem_0.TitleText(title));

    /// <summary>
    /// Kinds outside the known range, such as 7 and -1, fall back to the gift icon.
    /// </summary>
    [Theory]
    [InlineData(0, "thumb_megaphone")]
    [InlineData(6, "thumb_royalclass")]
    [InlineData(7, "thumb_gift")]
    [InlineData(-1, "thumb_gift")]
    public void A_message_icon_follows_its_kind(long kind, string icon) => Assert.Equal(icon, MyBagMsgItem_0.IconOf(kind));

    /// <summary>
    /// Enum parsing in .NET also accepts numbers, so "13" would give a target unless numeric text
    /// is refused. Names are case-sensitive: "store" leads nowhere.
    /// </summary>
    [Theory]
    [InlineData("Store", pConst.Move.Store)]
    [InlineData("MyBagItem", pConst.Move.MyBagItem)]
    [InlineData("13", null)]
    [InlineData("store", null)]
    [InlineData("Nowhere", null)]
    public void An_inner_link_follows_a_navigation_target_by_name_only(string link, pConst.Move? target) => Assert.Equal(target, MyBagMsgItem_0.MoveOf(link));

    [Fact]
    public void Only_the_games_own_hosts_open_inside_the_game()
    {
        var web = QTL_Environment_0.Instance.GetWebHost();
        Assert.False(string.IsNullOrEmpty(web));
        // The configured web host may be a full address or a bare "host:port/path". Uri needs a
        // scheme, so the bare form is cut by hand at the first slash and then at the colon.
        var host = web.Contains("://", StringComparison.Ordinal) ? new Uri(web).Host : web.Split('/')[0].Split(':')[0];
        Assert.True(MyBagMsgItem_0.IsGameAddress("https://" + host + "/event/1"));
        Assert.False(MyBagMsgItem_0.IsGameAddress("https://elsewhere.example/event/1"));
        // This and the file address below parse as absolute URIs but have an empty host, so
        // neither matches a game host.
        Assert.False(MyBagMsgItem_0.IsGameAddress("javascript:alert(1)"));
        Assert.False(MyBagMsgItem_0.IsGameAddress("file:///etc/passwd"));
    }

    /// <summary>
    /// Builds the parts SetItemInfo switches between: a group with one button and a controller with
    /// two. Offered reads these same objects, so a new button on the row has to be added in both
    /// places.
    /// </summary>
    private static MyBagItemItem ItemRow()
    {
        var o = new SceneObject("row", ui: true);
        var row = o.AddComponent<MyBagItemItem>();
        MyBagUIButton Button(SceneObject parent, string name)
        {
            var b = new SceneObject(name, ui: true);
            b.Transform.SetParent(parent.Transform, false);
            var button = b.AddComponent<MyBagUIButton>();
            button.textLabel = new SceneObject("Label", ui: true).AddComponent<Text>();
            button.textLabel.Transform.SetParent(b.Transform, false);
            return button;
        }
        row.oneButtonGroupObj = new SceneObject("One", ui: true);
        row.oneButtonGroupObj.Transform.SetParent(o.Transform, false);
        row.usingBtn = Button(row.oneButtonGroupObj, "Use");
        var two = new SceneObject("Two", ui: true);
        two.Transform.SetParent(o.Transform, false);
        row.twoButtonController = two.AddComponent<MyBagItemTwoButtonController>();
        row.twoButtonController.m_button1 = Button(two, "B1");
        row.twoButtonController.m_button2 = Button(two, "B2");
        return row;
    }

    /// <summary>
    /// The last column is in the format Offered returns, with "|" between two captions. REGULAR is
    /// listed for both stores to show that it offers the same pair in each.
    /// </summary>
    public static TheoryData<MYBAG_ITEM_BTN_TYPE, bool, eSTORE_TYPE, string> ItemButtons => new()
    {
        { MYBAG_ITEM_BTN_TYPE.USE, false, eSTORE_TYPE.GOOGLE_PLAY, "사용하기" },
        { MYBAG_ITEM_BTN_TYPE.UNUSED, true, eSTORE_TYPE.GOOGLE_PLAY, "해제하기" },
        { MYBAG_ITEM_BTN_TYPE.USING, true, eSTORE_TYPE.GOOGLE_PLAY, "사용중 (off)" },
        { MYBAG_ITEM_BTN_TYPE.WITHDRAW, true, eSTORE_TYPE.APPLE_STORE, "출금하기" },
        { MYBAG_ITEM_BTN_TYPE.CLASS_MONTH, true, eSTORE_TYPE.GOOGLE_PLAY, "머니받기" },
        { MYBAG_ITEM_BTN_TYPE.NONE, true, eSTORE_TYPE.GOOGLE_PLAY, "" },
        { MYBAG_ITEM_BTN_TYPE.REGULAR, true, eSTORE_TYPE.GOOGLE_PLAY, "머니받기|상세보기" },
        { MYBAG_ITEM_BTN_TYPE.REGULAR, true, eSTORE_TYPE.APPLE_STORE, "머니받기|상세보기" },
        { MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL, true, eSTORE_TYPE.GOOGLE_PLAY, "출금하기|상세보기" },
    };

    /// <summary>What the row offers: its single button's caption (" (off)" when disabled), the two buttons' captions, or "" for none.</summary>
    private static string Offered(MyBagItemItem row)
    {
        // The two-button group is asked first. For a single button both the group and the button
        // itself must be active, because hiding either leaves the row with nothing to offer.
        if (row.twoButtonController!.SceneObject.ActiveSelf) return row.twoButtonController.m_button1!.text + "|" + row.twoButtonController.m_button2!.text;
        if (!row.oneButtonGroupObj!.ActiveSelf || !row.usingBtn!.SceneObject.ActiveSelf) return "";
        return row.usingBtn.text + (row.usingBtn.buttonEnabled ? "" : " (off)");
    }

    [Theory]
    [MemberData(nameof(ItemButtons))]
    public void An_item_row_offers_the_buttons_of_its_kind_and_store(MYBAG_ITEM_BTN_TYPE kind, bool inUse, eSTORE_TYPE store, string offered)
    {
        // The store is set before SetItemInfo, because Offered sees just what that call left
        // behind.
        QTL_Environment_0.Instance.storeType = store;
        var row = ItemRow();
        row.SetItemInfo(new MyBagItemInfo { btnType = kind, useItem = inUse, eff_code = "x", itemName = "n" });
        Assert.Equal(offered, Offered(row));
    }

    [Theory]
    [InlineData("paybook_o_gold", MyBagItemLinks.PaybookClass)]
    [InlineData("paybook_n", MyBagItemLinks.PaybookNormal)]
    public void A_withdraw_item_opens_its_bankbook(string code, int kind)
    {
        var asked = new List<int>();
        // The link is a replaceable delegate, so the test records the requested kind instead of
        // opening a page. The final check also proves that one click asks exactly once.
        MyBagItemLinks.OpenPaybook = asked.Add;
        var row = ItemRow();
        row.SetItemInfo(new MyBagItemInfo { btnType = MYBAG_ITEM_BTN_TYPE.WITHDRAW, useItem = true, eff_code = code });
        row.OBB_ClickButton();
        Assert.Equal([kind], asked);
    }

    [Fact]
    public void A_release_the_server_refused_leaves_the_row_and_shows_nothing()
    {
        var row = ItemRow();
        var info = new MyBagItemInfo { btnType = MYBAG_ITEM_BTN_TYPE.UNUSED, useItem = true, eff_code = "card_gold" };
        row.SetItemInfo(info);
        // Stands for the press that sent the request. A refusal must clear it again while the
        // caption remains the release one, so the player can retry.
        row.lastSelectedEffCode = "card_gold";
        row.OnRecvMessageItemClear("", """{"result":0,"key":"RES_ITEM_CLEAR","value":{}}""");
        Assert.Equal(("", "해제하기"), (row.lastSelectedEffCode, row.usingBtn!.text));
    }

    [Fact]
    public void Receive_all_that_granted_nothing_is_an_error()
    {
        var contents = new SceneObject("contents", ui: true).AddComponent<MyBagContents>();
        // The outer result is 1, but a total_cnt of 0 means that nothing was granted, and that
        // throws with an empty code.
        var e = Assert.Throws<QTLAssertException>(() => contents.OnRecvMessageGiftBoxRecvs("", """{"result":1,"key":"RES_GIFT_RECVS","value":{"gift_recvs":{"total_cnt":0}}}"""));
        Assert.Equal("", e.ErrorCode);
    }

    [Fact]
    public void Receive_all_hands_the_answers_marbles_to_the_player_and_one_without_assets_changes_nothing()
    {
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 5 });
        var contents = new SceneObject("contents", ui: true).AddComponent<MyBagContents>();
        // Two gifts are reported without simple_asset_info, so the handler throws and the 5
        // marbles stay.
        Assert.Throws<QTLAssertException>(() => contents.OnRecvMessageGiftBoxRecvs("", """{"result":1,"key":"RES_GIFT_RECVS","value":{"gift_recvs":{"total_cnt":2}}}"""));
        Assert.Equal(5, GameData.assetInfo.marbleCnt);
        // The answer carries the new total, not a gain: 5 becomes 25, not 30.
        contents.OnRecvMessageGiftBoxRecvs("", """{"result":1,"key":"RES_GIFT_RECVS","value":{"gift_recvs":{"total_cnt":2},"simple_asset_info":{"marble_cnt":25}}}""");
        Assert.Equal(25, GameData.assetInfo.marbleCnt);
    }

    [Theory]
    [InlineData(true, "Nowhere", false)]
    [InlineData(true, "", false)]
    [InlineData(false, "", false)]
    public void Ok_on_a_link_that_leads_nowhere_keeps_the_popup(bool inner, string link, bool closes)
    {
        var row = new SceneObject("row", ui: true).AddComponent<MyBagMsgItem>();
        row.SetItemInfo(new MyBagMsgInfo { msgType = MyBag.MYBAG_MESSAGEBOX_MSG_TYPE.Notice, inner_link_yn = inner, link = link });
        // The return value tells whether the popup closes. An unknown target, an empty inner link
        // and an empty outer link all keep it open, and the empty call list shows that no move was
        // started.
        Assert.Equal(closes, row.OnMsgBoxContentPopupClick(POPUP_BUTTON_TYPE.OK, null));
        Assert.Empty(TestServices.Moves.Calls);
    }
}
