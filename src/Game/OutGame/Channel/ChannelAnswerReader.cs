/*
 * Turns the lobby answer into the player records in GameData, the ChannelShared state of the visit
 * and the badge counters. ParsingGameChannelInfo has to run before ParsingCommonChannelInfo, which
 * reads the safe-box money and the new-item flag that the first one stores. Within the first,
 * assets are applied before the channel lists, because a channel's flags and the place of the free
 * channels depend on the player's money. The parts for user, channels, attendance and free refill
 * are required and go through Require. The smaller readers handle one part each and accept a
 * missing one.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Game.Device;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby scene's own counters that the lobby answer fills.</summary>
public sealed class LobbyCounters
{
    /// <summary>My-bag badge: new notices + messages + bag alarms + 1 for a new item.</summary>
    public int postCount;
    /// <summary>Completed but unclaimed missions.</summary>
    public int nonPayment;
    public bool marbleTreeComplete;
}

/// <summary>
/// Reads the "lobby" answer's "value" into the player's records, the lobby-wide state and the channel
/// lists: the player, asset, period-effect, grade and channel parts first, then the rest.
/// </summary>
public static class ChannelAnswerReader
{
    public const long RichTotal = 100_000_000;
    /// <summary>
    /// Channel lists arrive under the keys "1" to "4"; a list under another key is not read.
    /// </summary>
    private const int GameTypeFirst = 1, GameTypeLast = 4;

    /// <summary>
    /// Callers read a required part without a null check right after this call, so the check has to
    /// stay ahead of the first use.
    /// </summary>
    private static void Require(bool ok) => GlobalPopup_0.AssertToIntro(ok, "", "");

    public static void ParsingGameChannelInfo(JsonDictionary value, LobbyCounters counters, ChannelShared shared)
    {
        var user = GameData.userInfo;
        var asset = GameData.assetInfo;
        var userInfo = value.GetDictionary("user_info");
        Require(userInfo != null);
        // Kept for ParsingCommonChannelInfo, which adds 1 to the my-bag badge when it is set.
        shared.isNewItem = userInfo!.GetYN("new_item_yn");

        if (value.GetDictionary("asset_info") is { } assets)
        {
            asset.Apply(assets);
            // Written only when the key is present, so an answer without a limit keeps the one
            // already known.
            if (assets.HasKey("max_safe_box_limit")) GameData.gameInfo.maxSafeBoxLimit = assets.GetLong("max_safe_box_limit");
        }
        user.userProfileInfo = value.GetString("user_profile_info");
        counters.marbleTreeComplete = value.GetBool("marble_tree_complete");
        // This reader only ever raises entries of chargeBtnOrder: with 49 marbles the entry keeps
        // whatever value it had.
        if (asset.marbleCnt >= 50) shared.chargeBtnOrder[eCHARGE_BTN_IDX.kMiniGame] = true;

        user.ParsePeriodEffects(value.GetList("period_eff_info"), asset);
        // The same list is walked a second time, now just for the three class effects.
        ReadClassPeriod(value.GetList("period_eff_info"), user);
        ReadPeriodBonus(value.GetList("period_bonus_eff_info"), shared, user);

        ReadGradeChange(value.GetDictionary("user_grade_info"), shared);

        var channelInfo = value.GetDictionary("channel_info");
        Require(channelInfo != null);
        ReadChannelLists(channelInfo!, shared);
    }

    /// <summary>
    /// A missing part counts as no change, and the amount is reset with the status so that an
    /// earlier grade change does not linger.
    /// </summary>
    internal static void ReadGradeChange(JsonDictionary? grade, ChannelShared shared)
    {
        var status = grade?.GetString("grade_change_status") ?? pConst.Channel.GRADE_CHANGE_NONE;
        if (grade == null || status == pConst.Channel.GRADE_CHANGE_NONE)
        {
            shared.gradeChageStatus = pConst.Channel.GRADE_CHANGE_NONE;
            shared.changeSafeMoney = 0;
            return;
        }
        shared.gradeChageStatus = status;
        shared.changeSafeMoney = grade.GetLong("change_safemoney");
    }

    /// <summary>
    /// The "or" joins the three codes into one pattern, so the null check on the entry covers them
    /// all. With several matching entries SetClassPeriod runs for each, in list order.
    /// </summary>
    private static void ReadClassPeriod(JsonList? list, Definition.UserInfo user)
    {
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } e && e.GetString("eff_code") is "royaleclass" or "goldclass" or "silverclass")
                user.SetClassPeriod(e);
    }

    /// <summary>
    /// Uses entries of type "R" only. With several of them the last one decides isClassRefillView;
    /// with none, the flag keeps its value.
    /// </summary>
    internal static void ReadPeriodBonus(JsonList? list, ChannelShared shared, Definition.UserInfo user)
    {
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e || e.GetString("type") != "R") continue;
            shared.isClassRefillView = e.GetBool("is_give");
            user.SetClassRefill(e);
        }
    }

    /// <summary>
    /// Builds the shown list of each game type: free channels at the front for a total of 100,000,000
    /// or more and at the end below it, the first friend channel before the first active channel.
    /// A version-only answer keeps the stored lists and re-evaluates them.
    /// </summary>
    public static void ReadChannelLists(JsonDictionary channelInfo, ChannelShared shared)
    {
        var game = GameData.gameInfo;
        var asset = GameData.assetInfo;
        // Money in hand plus safe-box money. It decides which channels are active and where the
        // free ones go, while entering a channel is judged on the money in hand.
        var total = asset.currMoney + asset.safeBoxMoney;
        // A single key means the answer carries the version alone. With one game list added the
        // count is 2 and the answer is treated as complete.
        var versionOnly = channelInfo.Count == 1;
        game.categoryVer = (int)channelInfo.GetLong("server_channel_version");
        game.categoryInfo ??= new JsonDictionary();
        var stored = game.categoryInfo;
        if (!versionOnly)
        {
            // A complete answer replaces everything, so a game type it leaves out disappears. The
            // friend lists are cleared too, because BuildList writes an entry only for a type that
            // has friend channels.
            stored.Clear();
            shared.dicFriendChannelInfo.Clear();
        }
        for (var k = GameTypeFirst; k <= GameTypeLast; k++)
        {
            var key = k.ToString(CultureInfo.InvariantCulture);
            var source = versionOnly ? ChannelLists.ListOf(stored, key) : null;
            var entries = versionOnly ? null : channelInfo.GetList(key);
            // Skips a type with nothing stored, or with no key in a complete answer. A key whose
            // list is null still passes and stores an empty list.
            if (versionOnly ? source == null : !channelInfo.HasKey(key)) continue;
            // BuildList collects into new lists, so the stored list can be its own source: the
            // channels are sorted again, and the free ones change ends if the total has crossed
            // the limit since.
            stored[key] = BuildList(k, source ?? ReadEntries(k, entries), versionOnly, total, shared);
        }
    }

    /// <summary>
    /// Null entries are dropped and the order of the rest is kept, which later decides the first
    /// friend and the first active channel.
    /// </summary>
    internal static List<ChannelInfo> ReadEntries(int gameType, JsonList? entries)
    {
        var list = new List<ChannelInfo>();
        if (entries == null) return list;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i] is { } e) list.Add(ReadChannel(gameType, e));
        return list;
    }

    public static ChannelInfo ReadChannel(int gameType, JsonDictionary e)
    {
        var c = new ChannelInfo
        {
            gameInfoSrl = gameType,
            userCount = 0,
            channelSrl = (int)e.GetLong("channel_srl"),
            channelName = e.GetString("name"),
            joinMinMoney = e.GetLong("min_money"),
            joinMaxMoney = e.GetLong("max_money"),
            activeMinMoney = e.GetLong("active_ch_min_money"),
            activeMaxMoney = e.GetLong("active_ch_max_money"),
            channelType = (int)e.GetLong("label_type"),
            cType = (int)e.GetLong("label_type"),
            mType = (int)e.GetLong("money_type"),
            moneyType = (ChannelInfo.eMATGO_MONEY_TYPE)(int)e.GetLong("money_type"),
            marbleGameCnt = (int)e.GetLong("marble_cnt"),
            matchMoneyType = (int)e.GetLong("match_money_type"),
        };
        // Money type 1 makes the channel a friend channel whatever its label says; cType still
        // holds the label as sent.
        if (c.mType == 1) c.channelType = (int)pConst.Channel.eCHANNEL_LABEL_TYPE.kFriend;
        // Keys are read as "0", "1", "2" and so on up to the first gap, so stakes under 0, 1 and 3
        // give two entries.
        if (e.GetDictionary("room_make_min_money") is { } stakes)
            for (var i = 0; stakes.HasKey(i.ToString(CultureInfo.InvariantCulture)); i++)
                c.roomEnterMinMoney.Add(stakes.GetLong(i.ToString(CultureInfo.InvariantCulture)));
        return c;
    }

    /// <summary>
    /// Sorts one game type's channels into main, free and friend groups, refreshing their flags on
    /// the way, and joins them into the shown list. Only the first friend channel enters that list;
    /// the whole group stays in dicFriendChannelInfo.
    /// </summary>
    private static List<ChannelInfo> BuildList(int k, List<ChannelInfo> channels, bool versionOnly, long total, ChannelShared shared)
    {
        var asset = GameData.assetInfo;
        var main = new List<ChannelInfo>();
        var free = new List<ChannelInfo>();
        var friends = new List<ChannelInfo>();
        shared.isNormalChannelCanJoin = false;
        // A position within main, with -1 for no active channel.
        var firstActive = -1;
        foreach (var c in channels)
        {
            Evaluate(c, total, asset.currMoney, asset.hoguRobotMoney);
            if (!shared.isNormalChannelCanJoin && c.isCanJoin && c.channelType is 3 or 4 or 5) shared.isNormalChannelCanJoin = true;
            switch (c.LabelType)
            {
                case pConst.Channel.eCHANNEL_LABEL_TYPE.kFree:
                    free.Add(c);
                    break;
                case pConst.Channel.eCHANNEL_LABEL_TYPE.kFriend:
                    // Friend channels played for marbles are measured by the marble count, so this
                    // must come after Evaluate, whose money-based flags it overwrites.
                    if (c.moneyType == ChannelInfo.eMATGO_MONEY_TYPE.MARBLE)
                    {
                        c.isChannelActive = c.activeMinMoney <= asset.marbleCnt && asset.marbleCnt < c.activeMaxMoney;
                        c.isCanJoin = c.joinMinMoney <= asset.marbleCnt && asset.marbleCnt < c.joinMaxMoney;
                    }
                    // A version-only answer re-inserts the stored first friend channel below.
                    if (!versionOnly) friends.Add(c);
                    break;
                default:
                    // Taken before the Add, when main.Count is the index this channel is about to
                    // get: after two inactive channels it is 2.
                    if (firstActive < 0 && c.isChannelActive) firstActive = main.Count;
                    main.Add(c);
                    break;
            }
        }
        if (!versionOnly)
        {
            // Stored for later version-only answers, which carry no channels and fetch the group
            // from here.
            if (friends.Count > 0) shared.dicFriendChannelInfo[friends[0].gameInfoSrl] = friends;
        }
        else if (shared.dicFriendChannelInfo.TryGetValue(k, out var kept))
        {
            friends = kept;
        }
        // Must come before the free channels are joined, since firstActive counts main alone. With
        // main A, B, C, where B is active, friend F and free X, a total of 150,000,000 gives X, A,
        // F, B, C and 50,000,000 gives A, F, B, C, X. Without an active channel the friend goes to
        // the front of main.
        if (friends.Count > 0 && friends[0].gameInfoSrl == k) main.Insert(firstActive < 0 ? 0 : firstActive, friends[0]);
        if (total >= RichTotal) main.InsertRange(0, free);
        else main.AddRange(free);
        return main;
    }

    /// <summary>The flags of one channel: a hogu channel is always active and enterable with robot money.</summary>
    public static void Evaluate(ChannelInfo c, long total, long money, long robotMoney)
    {
        if (c.LabelType == pConst.Channel.eCHANNEL_LABEL_TYPE.kHogu)
        {
            c.isChannelActive = true;
            c.isCanJoin = robotMoney > 0;
            return;
        }
        // Lower bounds are inclusive and upper bounds exclusive. With both ranges at 1,000 to
        // 5,000, a total of 3,000 with 500 in hand is active but cannot be entered, and a total of
        // exactly 5,000 is no longer active.
        c.isChannelActive = c.activeMinMoney <= total && total < c.activeMaxMoney;
        c.isCanJoin = c.joinMinMoney <= money && money < c.joinMaxMoney;
    }

    /// <summary>
    /// Reads the rest of the answer and builds the badge step by step; it relies on the assets and
    /// isNewItem stored by ParsingGameChannelInfo.
    /// </summary>
    public static void ParsingCommonChannelInfo(JsonDictionary value, LobbyCounters counters, ChannelShared shared)
    {
        var user = GameData.userInfo;
        var asset = GameData.assetInfo;
        var game = GameData.gameInfo;
        if (asset.safeBoxMoney > 0) shared.chargeBtnOrder[eCHARGE_BTN_IDX.kSafeBox] = true;

        var attendance = value.GetDictionary("attendance_info");
        Require(attendance != null);
        ReadAttendance(attendance!, shared);

        var refill = value.GetDictionary("free_refill_info");
        Require(refill != null);
        user.freeRefillCount = (int)refill!.GetLong("cnt");
        user.freeRefillMoney = refill.GetLong("money");
        var adFree = value.GetDictionary("ad_free_info");
        // Falls back to 0, so a count from an earlier answer does not survive when the part is
        // missing.
        user.freeRefillAdChanceCount = adFree != null && adFree.HasKey("ad_free") ? (int)adFree.GetLong("ad_free") : 0;

        NoticeListController.Merge(value.GetList("notice_no_list"), UserDefault.GetToday());
        // Counted after the merge so that new notices are included. This assignment restarts the
        // sum and the bag alarms and new item are added further down: 2 notices, 3 messages, 1
        // alarm and a new item give 7.
        counters.postCount = NoticeListController.GetNoticeListCount() + (int)value.GetLong("msg_count");

        game.SetTimeBonusInfo(value.GetDictionary("time_bonus_info"));

        counters.nonPayment = (int)value.GetLong("complete_mission_count");
        if (counters.nonPayment > 0) shared.chargeBtnOrder[eCHARGE_BTN_IDX.kMissionComplete] = true;
        var bagAlarms = (int)value.GetLong("my_bag_alarm_count");
        if (bagAlarms > 0) shared.chargeBtnOrder[eCHARGE_BTN_IDX.kGift] = true;
        counters.postCount += bagAlarms;
        if (shared.isNewItem) counters.postCount += 1;

        if (value.GetDictionary("level_info") is { } level) user.SetLevelInfo(level);
        GameData.dMoneyInfo.ParseJson(value);
        if (value.HasKey("hci")) user.hci = value.GetString("hci");
        ReadInactiveMenu(value.GetDictionary("inactive_menu"), shared);
        ReadEventBanners(value.GetList("event_banner_info"), shared);
        // The check keeps PickEpilogue from indexing into an empty list.
        if (shared.epilogueBannerInfoList.Count > 0)
            shared.currentEpilogueBanner = PickEpilogue(shared.epilogueBannerInfoList, BuildEnv.isANDROID, NativeUtil.IsAppInstalled, Random.Shared.Next);
        if (value.GetDictionary("user_auto_payment_info") is { } payment)
        {
            user.SetAutoPayment(payment);
            user.SetRemainClassMoneyData(payment, "lobby");
        }
        ReadChances(value.GetList("chance_info"), shared);
        game.ParseCheckMenu(value.GetList("check_menu"));
        // A missing key means enabled; only a value read as false turns it off.
        shared.anonymousProfileChangeEnable = !value.HasKey("annoymous_profile_change_enable") || value.GetBool("annoymous_profile_change_enable");
        if (value.GetDictionary("user_event_join_info") is { } join) shared.isBeginnerLevelEventTarget = join.GetYN("LEVELUP");
        if (HasDueGiveaway(value.GetList("giveaway_info")))
            ChannelFloatingItems.Add(pConst.Channel.eCHANNEL_FLOATING_TYPE.kGiveaway, []);
        if (value.GetDictionary("pigbank_info") is { } piggy) asset.ApplyPiggyBank(piggy);
        user.userFrameInfo.Parse(value);
    }

    /// <summary>
    /// The app-exit popup's banner, drawn at random: on Android among the banners whose game is not
    /// installed, or among all of them when every game is (or off Android).
    /// </summary>
    public static ChannelEventInfo PickEpilogue(IReadOnlyList<ChannelEventInfo> banners, bool android, Func<string, bool> isInstalled, Func<int, int> next)
    {
        IReadOnlyList<ChannelEventInfo> candidates = banners;
        // The filtered list replaces the full one only when it has an entry. With A installed and
        // B and C not, the draw is between B and C; with all three installed it is among all
        // three. The next function must return an index from 0 to one below the count it is given.
        if (android && banners.Where(b => !isInstalled(b.packageName)).ToList() is { Count: > 0 } missing) candidates = missing;
        return candidates[next(candidates.Count)];
    }

    /// <summary>Today's attendance; a day not yet attended keeps the object for the attendance popup.</summary>
    internal static void ReadAttendance(JsonDictionary attendance, ChannelShared shared)
    {
        shared.isAttendToday = attendance.GetBool("today_attendance");
        shared.today = (int)attendance.GetLong("today");
        // An object already waiting in popupInfo is kept, so a later answer does not replace it.
        if (!shared.isAttendToday && !shared.popupInfo.HasKey("attendance_info")) shared.popupInfo["attendance_info"] = attendance;
    }

    /// <summary>
    /// Maps each menu target to its position, reading keys "0", "1" and so on. The first missing
    /// key, unknown name or repeated target ends the reading, and the entries before it stay.
    /// </summary>
    internal static void ReadInactiveMenu(JsonDictionary? menu, ChannelShared shared)
    {
        shared.inactiveDic.Clear();
        if (menu == null) return;
        for (var i = 0; ; i++)
        {
            var key = i.ToString(CultureInfo.InvariantCulture);
            if (!menu.HasKey(key)) return;
            // Enum.TryParse also accepts numbers as text, so a value such as "5" could pass as a
            // defined member; the digit check restricts the menu to names.
            if (!Enum.TryParse<pConst.Move>(menu.GetString(key), false, out var target) || !Enum.IsDefined(target)
                || char.IsDigit(menu.GetString(key).FirstOrDefault()) || !shared.inactiveDic.TryAdd(target, i))
                return;
        }
    }

    /// <summary>
    /// The dictionary is emptied even when the list is missing. When a type occurs twice, TryAdd
    /// keeps the first entry.
    /// </summary>
    internal static void ReadChances(JsonList? list, ChannelShared shared)
    {
        shared.chanceInfo ??= new Dictionary<eCHANCE_SET_TYPE, JsonDictionary>();
        shared.chanceInfo.Clear();
        if (list == null) return;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { } e) shared.chanceInfo.TryAdd((eCHANCE_SET_TYPE)(int)e.GetLong("type"), e);
    }

    /// <summary>
    /// Sends each banner on by two independent marks, so one with display "R" and type "F" lands
    /// both in the refill list and among the floating banners. The refill list is cleared first and
    /// is therefore empty when no banners arrive.
    /// </summary>
    internal static void ReadEventBanners(JsonList? list, ChannelShared shared)
    {
        shared.refillPopupEventInfoList.Clear();
        if (list != null)
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not { } e) continue;
                var info = ReadBanner(e);
                if (info.channelDisplayYN == "R") shared.refillPopupEventInfoList.Add(info);
                // A floating banner without a picture is dropped here. Type is 2 when the timer is
                // to be shown and 1 otherwise.
                if (info.bannerType == "F" && info.imgUrl.Length > 0)
                {
                    info.Type = e.GetYN("timer_display_yn") ? 2 : 1;
                    ChannelServices.FloatingBanner.AddFloatingInfo(info, CHANNEL_FLOATINGLIST_TYPE.Order);
                }
                else if (info.bannerType == "P")
                {
                    shared.promotionBannerInfo.Check(info);
                }
            }
    }

    public static ChannelEventInfo ReadBanner(JsonDictionary e)
    {
        var info = new ChannelEventInfo
        {
            imgUrl = e.GetString("img"), link = e.GetString("link").Trim(), detailImgUrl = e.GetString("detail_img"),
            title = e.GetString("name").Replace("<br>", "\n", StringComparison.Ordinal), start = e.GetString("start_date"),
            end = e.GetString("end_date"), endingUrl = e.GetString("ending_url").Trim(), imgHeight = (int)e.GetLong("popup_img_height"),
            imgWidth = (int)e.GetLong("popup_img_width"), trackingCode = e.GetString("tracking_code"), packageName = e.GetString("game_package_name"),
            eventKey = e.GetString("event_key"), newCheck = (int)e.GetLong("new_check"), orderNumber = (int)e.GetLong("order_no"),
            bannerType = e.GetString("banner_type"), channelDisplayYN = e.GetString("channel_display_yn"),
        };
        var linkType = e.GetString("link_type");
        // Names only, matched by case: the digit check keeps numeric text from being parsed as a
        // link type. Without a match linkType keeps its initial value.
        if (linkType.Length > 0 && !char.IsDigit(linkType[0]) && Enum.TryParse<eLINK_TYPE>(linkType, false, out var lt)) info.linkType = lt;
        return info;
    }

    /// <summary>
    /// One entry is enough: its end date must not have passed, with the end itself still counting,
    /// and it must either be marked as a prize or have check_yn at "N".
    /// </summary>
    internal static bool HasDueGiveaway(JsonList? list)
    {
        if (list == null) return false;
        var now = ChannelFloatingItems.Now();
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e) continue;
            // A result of 0 leads to a second try on the value's text form before the entry is
            // given up.
            var end = e.GetLong("reward_end_date");
            // A date that is no number matches nothing.
            if (end == 0 && !long.TryParse(e.GetString("reward_end_date"), out end)) continue;
            if (end >= now && (e.GetYN("prize_yn") || e.GetString("check_yn") == "N")) return true;
        }
        return false;
    }
}
