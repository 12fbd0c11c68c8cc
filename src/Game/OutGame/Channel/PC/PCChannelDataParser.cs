/*
 * Decodes the lobby answer, checks it and runs one step per section in a fixed order, all on the
 * same value dictionary. Call Reset before ParseChannelAPI, which does not do so itself, because
 * some steps only add to what is there. Sections fetched through Required raise the intro assert
 * when missing; the others fall back to a default, clear their data or keep the earlier values, as
 * each step decides. Period effects take the longest path: ParsePeriodEffInfo hands each entry to
 * ReadEffect and ReadClassEffect, which gather the money amounts in one AssetFields that is
 * applied at the end.
 */
using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The PC lobby's reading of the "lobby" answer. It keeps nothing itself: every value goes to the
/// player's records, the lobby-wide state, the notice read-list and the floating banners. Unlike the
/// phone reader it keeps each game's channels in answer order and leaves their enable state to the
/// tab lists, which compute it each time they are shown.
/// </summary>
/// <param name="lobby">The lobby's state of this visit, handed by the lobby scene.</param>
public sealed class PCChannelDataParser(ChannelShared lobby)
{
    private const int MemberTypeWrap = 50;

    /// <summary>Clears what a parse adds to, so banners and charge buttons of an earlier answer do not remain.</summary>
    public void Reset()
    {
        // These are only the values that a parse adds to or may leave untouched; player records
        // such as GameData.assetInfo are not cleared here.
        var shared = lobby;
        shared.chargeBtnOrder.Clear();
        shared.promotionBannerInfo.Reset();
        ChannelServices.FloatingBanner.ResetFloatingInfo();
        shared.attendInfo.Clear();
        shared.isChanceFloatingClick = false;
        shared.chanceOrder = eCHANCE_SET_TYPE.kNone;
        shared.sosRequestEnable = false;
    }

    /// <summary>Reads one answer; a bad one raises the intro assert and the steps after it do not run.</summary>
    public void ParseChannelAPI(string jsonString)
    {
        var root = Json.Deserialize(jsonString);
        GlobalPopup_0.AssertToIntro(root != null, "", "");
        // A result of 0 or below is refused before the value object is looked at, so none of its
        // sections is stored.
        GlobalPopup_0.AssertToIntro(root!.GetLong("result") > 0, "", "");
        var value = root.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(value != null, "", "");

        // Each step stores its values at once. If a later required section is missing, the earlier
        // ones are already written: without channel_info, for example, the new asset amounts and
        // period effects stay in the records.
        ParseQaUserMemberType(value!);
        ParseUserInfo(value!);
        ParseUserProfileInfo(value!);
        ParseAssetInfo(value!);
        ParseQuilnCashInfo(value!);
        ParseExtraInfo(value!);
        ParsePeriodEffInfo(value!);
        ParsePeriodBonusEffInfo(value!);
        ParseUserGradeInfo(value!);
        ParseCategoryInfo(value!);
        ParseAttendanceInfo(value!);
        ParseFreeRefillInfo(value!);
        ParseNoticelInfo(value!);
        ParseTimeBonusInfo(value!);
        ParseMenuNoticeInfo(value!);
        ParseLevelInfo(value!);
        ParseBlockInfo(value!);
        ParseInactiveMenuInfo(value!);
        ParseEventBannerInfo(value!);
        ParseUserAutoPaymentInfo(value!);
        ParsChanceInfo(value!);
        ParseCheckMenuInfo(value!);
        ParseBeginnerLevelEventInfo(value!);
        ParseGiveAwayInfo(value!);
        ParsePiggyBankInfo(value!);
        ParseFrameInfo(value!);
    }

    private static JsonDictionary Required(JsonDictionary value, string key, string code)
    {
        // The code passed in goes to the assert to mark the failing section; the null-forgiving
        // return relies on the assert having stopped a missing one.
        var o = value.GetDictionary(key);
        GlobalPopup_0.AssertToIntro(o != null, code, "");
        return o!;
    }

    /// <summary>
    /// Sets the entry by key, so asking for the same button twice still leaves one entry.
    /// </summary>
    private void AddChargeButton(eCHARGE_BTN_IDX button) => lobby.chargeBtnOrder[button] = true;

    public void ParseQaUserMemberType(JsonDictionary value)
    {
        var shared = lobby;
        var text = value.GetString("qa_user_member_type");
        // A label that cannot be folded gives null, and the member type held before stays.
        if (FoldMemberType(text) is { } folded) shared.userMemberType = folded;
    }

    /// <summary>A long tester label breaks before its last comma within the first 50 units; without one it is not taken.</summary>
    public static string? FoldMemberType(string text)
    {
        if (text.Length <= MemberTypeWrap) return text;
        // The search runs backwards from index 50, which exists because the text is longer than
        // 50. With commas at 20 and 45 it stops at 45: the first line gets 45 characters and the
        // comma opens the second. A comma at index 0 is not tried, as it would leave an empty
        // first line.
        for (var p = MemberTypeWrap; p >= 1; p--)
            if (text[p] == ',') return text[..p] + "\n" + text[p..];
        return null;
    }

    public void ParseUserInfo(JsonDictionary value) =>
        lobby.isNewItem = Required(value, "user_info", "PCDP-003").GetYN("new_item_yn");

    public void ParseUserProfileInfo(JsonDictionary value) => GameData.userInfo.userProfileInfo = value.GetString("user_profile_info");

    public void ParseAssetInfo(JsonDictionary value)
    {
        var a = Required(value, "asset_info", "PCDP-004");
        var asset = GameData.assetInfo;
        // Applied before the charge button tests below, so they judge this answer's amounts and
        // not the earlier ones.
        asset.Apply(AssetFields.ParseWhole(a));
        GameData.gameInfo.maxSafeBoxLimit = a.GetLong("max_safe_box_limit");
        if (asset.safeBoxMoney > 0) AddChargeButton(eCHARGE_BTN_IDX.kSafeBox);
        // The limit is inclusive: 50 marbles add the mini game button, 49 do not.
        if (asset.marbleCnt >= 50) AddChargeButton(eCHARGE_BTN_IDX.kMiniGame);
    }

    public void ParseQuilnCashInfo(JsonDictionary value)
    {
        // An answer without this section keeps the cash amounts already held.
        if (value.GetDictionary("quiln_cash_info") is { } cash) GameData.assetInfo.ApplyQuilnCash(cash);
    }

    public void ParseExtraInfo(JsonDictionary value) => lobby.isMarbleTreeComplete = value.GetBool("marble_tree_complete");

    /// <summary>
    /// Membership, plus and bankbook effects. The amounts are cleared first; a later class in the list
    /// replaces an earlier one; the robot's money counts only before its end date.
    /// </summary>
    public void ParsePeriodEffInfo(JsonDictionary value)
    {
        var user = GameData.userInfo;
        var asset = GameData.assetInfo;
        // Without a class entry in this answer the player ends with no class, even if an earlier
        // answer gave one.
        user.classType = Definition.UserInfo.eCLASS_TYPE.NONE_CLASS;
        var amounts = new AssetFields();
        var list = value.GetList("period_eff_info");
        if (list == null)
        {
            // A missing list still applies the fresh amounts, so money from effects of an earlier
            // answer does not linger. The dictionaries are cleared if they exist but not created.
            asset.ApplyPeriodAmounts(amounts);
            user.periodEffInfo?.Clear();
            user.plusPeriodInfo?.Clear();
            return;
        }
        // An existing dictionary is emptied and filled again, so code that holds a reference to it
        // sees the new entries.
        user.periodEffInfo ??= new Dictionary<string, JsonDictionary>(StringComparer.Ordinal);
        user.periodEffInfo.Clear();
        user.plusPeriodInfo ??= new Dictionary<Definition.ePLUS_PERIOD_TYPE, string>();
        user.plusPeriodInfo.Clear();
        // Read once, so that every entry is judged against the same moment.
        var now = ChannelFloatingItems.Now();
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } entry) ReadEffect(entry, user, ref amounts, now);
        // Applied once after the loop, since each entry may replace only some of the amounts.
        asset.ApplyPeriodAmounts(amounts);
    }

    private static void ReadEffect(JsonDictionary entry, Definition.UserInfo user, ref AssetFields amounts, long now)
    {
        // The tests below are independent of each other, so one code may pass through several. For
        // a repeated code the dictionaries keep the first entry, while the amounts and the class
        // take the last.
        var code = entry.GetString("eff_code");
        if (code.Length > 0) user.periodEffInfo!.TryAdd(code, entry);
        if (code.Contains("plus", StringComparison.Ordinal) && Definition.PlusPeriodCodes.TryGetValue(code, out var plus))
            user.plusPeriodInfo!.TryAdd(plus, code);
        if (code.Contains("class", StringComparison.Ordinal)) ReadClassEffect(code, entry, user, ref amounts, now);
        if (!code.Contains("paybook", StringComparison.Ordinal)) return;
        // The plain paybook needs the exact code, whereas the class paybook accepts any code
        // containing one of the two markers and stores that code as its type.
        if (code == "paybook_b")
            amounts = amounts with
            {
                normalPaybookMoney = entry.GetLong("eff_value"),
                normalPaybookEndDate = entry.GetString("end_date"),
                normalPaybookRemainDate = entry.GetLong("remain_date"),
            };
        else if (code.Contains("paybook_c", StringComparison.Ordinal) || code.Contains("paybook_o", StringComparison.Ordinal))
            amounts = amounts with
            {
                classPaybookType = code,
                classPaybookMoney = entry.GetLong("eff_value"),
                classPaybookEndDate = entry.GetString("end_date"),
                classPaybookRemainDate = entry.GetLong("remain_date"),
            };
    }

    private static void ReadClassEffect(string code, JsonDictionary entry, Definition.UserInfo user, ref AssetFields amounts, long now)
    {
        // The null case separates the three tiers from the other codes containing "class". With
        // "goldclass" followed by "silverclass" the player ends as silver; a code matched nowhere
        // in this method changes nothing.
        var type = code switch
        {
            "royaleclass" => Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS,
            "goldclass" => Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS,
            "silverclass" => Definition.UserInfo.eCLASS_TYPE.SILVER_CLASS,
            _ => (Definition.UserInfo.eCLASS_TYPE?)null,
        };
        if (type is { } t)
        {
            user.classType = t;
            user.className = Definition.UserInfo.ClassNameOf(code);
            user.SetClassPeriod(entry);
        }
        else if (code == "classbank")
        {
            amounts = amounts with { classBankMoney = entry.GetLong("eff_value") };
        }
        // An end date that is no number reads as 0 and matches nothing.
        else if (code == "class_robot" && now < entry.GetLong("end_date"))
        {
            // Reached only while now is below the end date; at the exact end moment the money no
            // longer counts.
            amounts = amounts with { hoguRobotMoney = entry.GetLong("eff_value") };
        }
    }

    public void ParsePeriodBonusEffInfo(JsonDictionary value) =>
        ChannelAnswerReader.ReadPeriodBonus(value.GetList("period_bonus_eff_info"), lobby, GameData.userInfo);

    public void ParseUserGradeInfo(JsonDictionary value) => ChannelAnswerReader.ReadGradeChange(value.GetDictionary("user_grade_info"), lobby);

    /// <summary>The channel lists of every game type in answer order; a version-only answer keeps the lists held.</summary>
    public void ParseCategoryInfo(JsonDictionary value)
    {
        var info = Required(value, "channel_info", "PCDP-001");
        var game = GameData.gameInfo;
        // Stored before the early return, so a version-only answer still updates the version.
        game.categoryVer = (int)info.GetLong("server_channel_version");
        // One entry is taken to be the version alone. {"server_channel_version": 7} stores 7 and
        // leaves the lists as they are.
        if (info.Count == 1) return;
        game.categoryInfo ??= new JsonDictionary();
        // A game type missing from a full answer ends up without a list instead of keeping its old
        // one.
        game.categoryInfo.Clear();
        // The lists arrive under the text keys "1" to "4"; the number also goes to ReadEntries as
        // the game type.
        for (var k = 1; k <= 4; k++)
        {
            var key = k.ToString(CultureInfo.InvariantCulture);
            if (info.GetList(key) is { } entries) game.categoryInfo[key] = ChannelAnswerReader.ReadEntries(k, entries);
        }
    }

    public void ParseAttendanceInfo(JsonDictionary value) =>
        ChannelAnswerReader.ReadAttendance(Required(value, "attendance_info", "PCDP-002"), lobby);

    public void ParseFreeRefillInfo(JsonDictionary value) => GameData.userInfo.SetFreeRefill(Required(value, "free_refill_info", "PCDP-004"));

    public void ParseNoticelInfo(JsonDictionary value) => NoticeListController.Merge(value.GetList("notice_no_list"), UserDefault.GetToday());

    public void ParseTimeBonusInfo(JsonDictionary value) => GameData.gameInfo.SetTimeBonusInfo(value.GetDictionary("time_bonus_info"));

    public void ParseMenuNoticeInfo(JsonDictionary value)
    {
        var shared = lobby;
        // These counts feed the menu badges: missions go to the quest button, while gifts and
        // messages are summed on the bag button.
        shared.completeMissionCount = (int)value.GetLong("complete_mission_count");
        shared.myBagGiftCount = (int)value.GetLong("my_bag_alarm_count");
        shared.messageCount = (int)value.GetLong("msg_count");
        if (shared.completeMissionCount > 0) AddChargeButton(eCHARGE_BTN_IDX.kMissionComplete);
        // Gifts and completed missions also offer a charge button; messages only count towards the
        // badge.
        if (shared.myBagGiftCount > 0) AddChargeButton(eCHARGE_BTN_IDX.kGift);
    }

    /// <summary>A missing level object reads as the accessor defaults (level 0).</summary>
    public void ParseLevelInfo(JsonDictionary value) => GameData.userInfo.SetLevelInfo(value.GetDictionary("level_info") ?? new JsonDictionary());

    public void ParseBlockInfo(JsonDictionary value)
    {
        // Takes the whole value dictionary, not a section of it.
        GameData.dMoneyInfo.ParseJson(value);
        // The key is tested first so that an answer without it does not overwrite the value held.
        if (value.HasKey("hci")) GameData.userInfo.hci = value.GetString("hci");
    }

    public void ParseInactiveMenuInfo(JsonDictionary value) => ChannelAnswerReader.ReadInactiveMenu(value.GetDictionary("inactive_menu"), lobby);

    public void ParseEventBannerInfo(JsonDictionary value) => ChannelAnswerReader.ReadEventBanners(value.GetList("event_banner_info"), lobby);

    public void ParseUserAutoPaymentInfo(JsonDictionary value)
    {
        // Without this section the payment and subscription states of an earlier answer stay.
        if (value.GetDictionary("user_auto_payment_info") is not { } payment) return;
        var user = GameData.userInfo;
        user.SetAutoPayment(payment);
        user.pcAutopayStatus = payment.GetString("pc_autopay_status");
        user.googleSubscriptionStatus = payment.GetString("autopay_status");
        user.SetRemainClassMoneyData(payment, "lobby");
    }

    public void ParsChanceInfo(JsonDictionary value) => ChannelAnswerReader.ReadChances(value.GetList("chance_info"), lobby);

    /// <summary>Maintenance menus; a key that names no navigation target is skipped.</summary>
    public void ParseCheckMenuInfo(JsonDictionary value) => GameData.gameInfo.ParseCheckMenu(value.GetList("check_menu"));

    /// <summary>
    /// A missing section gives false, so the player does not remain a target from an earlier
    /// answer.
    /// </summary>
    public void ParseBeginnerLevelEventInfo(JsonDictionary value) =>
        lobby.isBeginnerLevelEventTarget = value.GetDictionary("user_event_join_info") is { } join && join.GetYN("LEVELUP");

    /// <summary>At most one giveaway item a parse; a date that is no number matches nothing.</summary>
    public void ParseGiveAwayInfo(JsonDictionary value)
    {
        if (ChannelAnswerReader.HasDueGiveaway(value.GetList("giveaway_info")))
            ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway, []);
    }

    public void ParsePiggyBankInfo(JsonDictionary value)
    {
        // A missing section leaves the piggy bank amounts unchanged.
        if (value.GetDictionary("pigbank_info") is { } piggy) GameData.assetInfo.ApplyPiggyBank(piggy);
    }

    public void ParseFrameInfo(JsonDictionary value) => GameData.userInfo.userFrameInfo.Parse(value);
}
