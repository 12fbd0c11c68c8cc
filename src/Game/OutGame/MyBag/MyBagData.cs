using System.Globalization;
using Matgo.Core;
using Matgo.Game.OutGame.Channel;

namespace Matgo.Game.OutGame.MyBag;

using Lottery = Matgo.Game.OutGame.Lottery.Lottery;

/// <summary>The my-bag screen's tabs, message kinds and tab captions.</summary>
public static class MyBag
{
    public enum MYBAG_TAB { GiftBox = 0, ItemBox = 1, MessageBox = 2 }
    public enum MYBAG_MESSAGEBOX_MSG_TYPE { Notice = 0, Message = 1 }

    public const string ItemBoxName = "아이템함";
    public const string MessageBoxName = "쪽지함";
}

/// <summary>What changed in the bag.</summary>
public enum eMYBAG_UPDATE { kGiftBox = 0, kItemBox = 1, kMsgBox = 2, kLevelBG = 3 }

/// <summary>What the empty gift box's button does.</summary>
public enum eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE { MARBLE_WORLD = 0, WATHING_AD = 1, GOTO_STORE = 2 }

public enum MYBAG_ITEM_BTN_TYPE { NONE = 0, USE = 1, UNUSED = 2, EXTEND = 3, REGULAR = 4, CLASS_MONTH = 5, USING = 6, WITHDRAW = 7, WITHDRAW_DETAIL = 8 }

public enum MYBAG_POPUP_ID { MarbleAllRecvDone = 0, MarbleAllRecvStop = 1, MsgBoxContent = 2, GiftBoxAssetLimit = 3, PaybookPopup = 4, ClassPaybookOpenFailPopup = 5 }

/// <summary>One gift of the gift box.</summary>
public class MyBagGiftInfo_0
{
    public enum GiftType { SYSTEM_GIFT = 0, FRIEND_GIFT = 1, SYSTEM_RELAYED_GIFT = 2 }
    public enum eBUTTON_TYPE { RECEIVE_REWARD = 0, REPAY_REWARD = 1, COMPLETE_REWARD = 2, WATCHING_AD = 3, COMPLETE_WATCHING_AD = 4 }

    public string sender = "";
    public string photoURL = "";
    public string? level;
    public int gifter_lev;
    public string giftName = "";
    public eQTL_UI_REWARDTYPE rewardType;
    public string reward = "";
    public string remain = "";
    public bool receive;
    public long giftBoxSrl;
    public long gifterGSN;
    public bool reqProfileURL;
    public long rewardMoney, rewardDia, rewardMarble, rewardStar;
    public GiftType giftType;
    public bool isRepayGift;
    public eBUTTON_TYPE recvButtonType;
    public string giftboxType = "";
}

public sealed class MyBagGiftInfo : MyBagGiftInfo_0 { }

/// <summary>One item of the item box.</summary>
public class MyBagItemInfo_0
{
    public string imageURL = "";
    public bool useItem;
    public string itemName = "";
    public string remain = "";
    public MYBAG_ITEM_BTN_TYPE btnType;
    public string eff_code = "";
}

public sealed class MyBagItemInfo : MyBagItemInfo_0 { }

/// <summary>One notice or message of the message box.</summary>
public class MyBagMsgInfo_0
{
    public string title = "";
    public string sendDate = "";
    public bool read;
    public MyBag.MYBAG_MESSAGEBOX_MSG_TYPE msgType;
    public long msgSrl;
    public string content = "";
    public long img_type;
    public string img_url = "";
    public bool inner_link_yn;
    public string link = "";
}

public sealed class MyBagMsgInfo : MyBagMsgInfo_0 { }

/// <summary>The bag's records for the whole run; the scene empties the lists each time it is made.</summary>
public sealed class MyBagShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static MyBagShared Instance => LobbyVisit.Current.MyBag;

    public List<MyBagGiftInfo> giftInfo = new();
    public List<MyBagItemInfo> itemInfo = new();
    public List<MyBagMsgInfo> msgInfo = new();
    public MyBag.MYBAG_TAB selectedTab;
    public bool newItemListRequest;
    public long ownItemCount;
    public eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE giftboxEmptyButtonType = eMYBAG_GIFTBOX_EMPTY_BUTTON_TYPE.GOTO_STORE;

}

/// <summary>The three list answers read into records, and the captions the tabs show.</summary>
public static partial class MyBagAnswers
{
    /// <summary>A stored notice's states.</summary>
    public const int NoticeUnread = 0, NoticeRead = 1, NoticeDeleted = 2;

    public const string TabCaptionFormat = "{0}<size=20> </size><size=28>({1})</size>";

    /// <summary>A tab's caption as drawn: the text draws colour tags only, so the size tags are dropped.</summary>
    public static string TabCaption(string name, long count) =>
        SizeTag().Replace(string.Format(CultureInfo.InvariantCulture, TabCaptionFormat, name, count), "");

    // Made at build time: a pattern given as text is parsed and compiled in the frame that first asks (the bag's opening).
    [System.Text.RegularExpressions.GeneratedRegex("</?size(=[0-9]+)?>")]
    private static partial System.Text.RegularExpressions.Regex SizeTag();

    /// <summary>The gifter's level caption: none from 0 down, two digits below 100.</summary>
    public static string? LevelCaption(long level) =>
        level <= 0 ? null : "Lv." + (level < 100 ? level.ToString("00", CultureInfo.InvariantCulture) : level.ToString(CultureInfo.InvariantCulture));

    public static MyBagGiftInfo ReadGift(JsonDictionary e)
    {
        var lev = e.GetLong("gifter_lev");
        var nick = e.GetString("gifter_nick");
        var type = e.GetString("system_id") == "sos" ? MyBagGiftInfo_0.GiftType.SYSTEM_RELAYED_GIFT
            : lev != 0 && nick != "admin1" ? MyBagGiftInfo_0.GiftType.FRIEND_GIFT : MyBagGiftInfo_0.GiftType.SYSTEM_GIFT;
        var g = new MyBagGiftInfo
        {
            level = LevelCaption(lev),
            giftType = type,
            photoURL = type == MyBagGiftInfo_0.GiftType.SYSTEM_GIFT ? e.GetString("giftbox_img_url") : "",
            recvButtonType = e.GetString("own_type") == "ad_gift" ? MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD : MyBagGiftInfo_0.eBUTTON_TYPE.RECEIVE_REWARD,
            sender = nick,
            gifter_lev = (int)lev,
            gifterGSN = e.GetLong("gifter"),
            giftBoxSrl = e.GetLong("giftbox_srl"),
            remain = "(" + QtlUtil.FunctionUtil.GetSimpleRemainDate(e.GetString("remain_date")) + " 남음)",
            rewardMoney = e.GetLong("reward_money"),
            rewardDia = e.GetLong("reward_dia"),
            rewardMarble = e.GetLong("reward_marble"),
            rewardStar = e.HasKey("reward_star") ? e.GetLong("reward_star") : 0,
        };
        g.reqProfileURL = g.photoURL.Length == 0 && type != MyBagGiftInfo_0.GiftType.SYSTEM_GIFT;
        (g.giftName, g.reward) = e.HasKey("reward_money") ? (e.GetString("goods_path"), e.GetString("icon_descr")) : (e.GetString("goods_descr"), e.GetString("goods_name"));
        g.rewardType = e.GetString("icon_type") switch
        {
            "0" => eQTL_UI_REWARDTYPE.GOLDMONEY,
            "1" => eQTL_UI_REWARDTYPE.DIA,
            "2" => eQTL_UI_REWARDTYPE.MARBLE,
            "3" => Lottery.GetLotteryRewardTypeFromName(e.HasKey("icon_descr") ? e.GetString("icon_descr") : null),
            "6" => eQTL_UI_REWARDTYPE.RANDOMBOX,
            "7" => eQTL_UI_REWARDTYPE.STAR,
            _ => eQTL_UI_REWARDTYPE.ITEM,
        };
        if (e.HasKey("gift_box_type"))
        {
            g.giftboxType = e.GetString("gift_box_type");
            if (g.giftboxType == "a")
            {
                g.reward = g.rewardType switch
                {
                    eQTL_UI_REWARDTYPE.MARBLE => QTLDivMoney.getDivMoneyString(g.rewardMarble, 2, false, QTLDivMoney.MONEY_TYPE.COUNT),
                    eQTL_UI_REWARDTYPE.GOLDMONEY => QTLDivMoney.getDivMoneyString(g.rewardMoney, 2, false, QTLDivMoney.MONEY_TYPE.GOLD),
                    eQTL_UI_REWARDTYPE.DIA => QTLDivMoney.getDivMoneyString(g.rewardDia, 2, false, QTLDivMoney.MONEY_TYPE.COUNT),
                    eQTL_UI_REWARDTYPE.STAR => QTLDivMoney.getDivMoneyString(g.rewardStar, 2, false, QTLDivMoney.MONEY_TYPE.COUNT),
                    _ => g.reward,
                };
            }
        }
        return g;
    }

    /// <summary>Replaces the stored gifts by a "giftbox/list" value's; false when the value has no list (the box is then empty).</summary>
    public static bool ApplyGiftList(JsonDictionary value, MyBagShared shared)
    {
        if (value.GetDictionary("own_item_count") is { } own) shared.ownItemCount = own.GetLong("cnt");
        var list = GiftList(value);
        shared.giftInfo.Clear();
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is { } e) shared.giftInfo.Add(ReadGift(e));
        return true;
    }

    /// <summary>
    /// Replaces the stored items by an "itembox/list" value's. An empty or missing list keeps the items
    /// shown: the server answers so while a change is on its way.
    /// </summary>
    public static void ApplyItemList(JsonDictionary value, MyBagShared shared)
    {
        if (value.GetDictionary("item_list")?.GetList("item_info_list") is { Count: > 0 } list)
        {
            shared.itemInfo.Clear();
            shared.itemInfo.AddRange(ReadItems(list));
        }
        shared.ownItemCount = shared.itemInfo.Count;
    }

    /// <summary>The gift list of a "giftbox/list" value, or null when it has none.</summary>
    public static JsonList? GiftList(JsonDictionary value) =>
        value.GetDictionary("giftbox_list") is { } box ? box.GetList("gift_info_list") : value.GetList("gift_info_list");

    /// <summary>"(yyyy.MM.dd)" of a date text starting with yyyyMMdd; a text under eight characters shows no date.</summary>
    public static string DateCaption(string date) =>
        date.Length < 8 ? "" : "(" + date[..4] + "." + date[4..6] + "." + date[6..8] + ")";

    /// <summary>The message box's records: the notices not deleted here (read state from the stored list), then the messages.</summary>
    public static List<MyBagMsgInfo> ReadMessages(JsonDictionary value)
    {
        var list = new List<MyBagMsgInfo>();
        if (value.GetList("notice_info_list") is { } notices)
            for (int i = 0; i < notices.Count; i++)
            {
                if (notices[i] is not { } n) continue;
                var status = NoticeListController.GetNoticeStatus((int)n.GetLong("notice_no"));
                if (status == NoticeDeleted) continue;
                list.Add(Message(n, MyBag.MYBAG_MESSAGEBOX_MSG_TYPE.Notice, n.GetLong("notice_no"), status == NoticeRead, n.GetString("start_date")));
            }
        if (value.GetList("msg_info_list") is { } messages)
            for (int i = 0; i < messages.Count; i++)
                if (messages[i] is { } m)
                    list.Add(Message(m, MyBag.MYBAG_MESSAGEBOX_MSG_TYPE.Message, m.GetLong("message_srl"), m.GetYN("read_yn"), m.GetString("reg_date")));
        return list;
    }

    private static MyBagMsgInfo Message(JsonDictionary e, MyBag.MYBAG_MESSAGEBOX_MSG_TYPE type, long serial, bool read, string date) => new()
    {
        msgType = type,
        msgSrl = serial,
        read = read,
        title = e.GetString("title"),
        content = e.GetString("content").Replace("<br>", "\n", StringComparison.Ordinal),
        img_type = e.GetLong("img_type"),
        img_url = e.GetString("img_url"),
        inner_link_yn = e.GetYN("inner_link_yn"),
        link = e.GetString("link"),
        sendDate = DateCaption(date),
    };

    /// <summary>The item records of an item list; an "allin" item worth nothing is left out.</summary>
    public static List<MyBagItemInfo> ReadItems(JsonList list)
    {
        var items = new List<MyBagItemInfo>();
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e) continue;
            var code = e.GetString("eff_code");
            var value = (int)e.GetLong("eff_value");
            var allin = code.Contains("allin", StringComparison.Ordinal);
            if (allin && value == 0) continue;
            var inUse = e.GetYN("using_yn");
            var btn = !inUse ? MYBAG_ITEM_BTN_TYPE.USE : e.GetString("eff_display_type") switch
            {
                "0" => MYBAG_ITEM_BTN_TYPE.NONE,
                "1" => MYBAG_ITEM_BTN_TYPE.USING,
                "2" => MYBAG_ITEM_BTN_TYPE.UNUSED,
                "3" => MYBAG_ITEM_BTN_TYPE.CLASS_MONTH,
                "4" => MYBAG_ITEM_BTN_TYPE.WITHDRAW,
                "5" => MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL,
                _ => MYBAG_ITEM_BTN_TYPE.USE,
            };
            if (e.GetYN("auto_payment_yn")) btn = MYBAG_ITEM_BTN_TYPE.REGULAR;
            items.Add(new MyBagItemInfo
            {
                btnType = btn,
                imageURL = e.GetString("eff_img_url"),
                useItem = inUse,
                eff_code = code,
                itemName = allin ? string.Format(CultureInfo.InvariantCulture, "{0} X {1}", e.GetString("eff_name"), value) : e.GetString("eff_name"),
                remain = "(" + QtlUtil.FunctionUtil.GetSimpleRemainDate(e.GetString("remain_date")) + " 남음)",
            });
        }
        return items;
    }

    /// <summary>A badge count: the number below 100, "99+" from 100 on.</summary>
    public static string Badge(long n) => n < 100 ? n.ToString(CultureInfo.InvariantCulture) : "99+";

    /// <summary>The gift-box badge: gifts not yet received.</summary>
    public static string GiftBadge(IEnumerable<MyBagGiftInfo> gifts) => Badge(gifts.Count(g => !g.receive));

    public static string ItemBadge() => OutGameFeatures.Lobby.IsNewItem ? "N" : "0";

    public static string MessageBadge(IEnumerable<MyBagMsgInfo> messages) => Badge(messages.Count(m => !m.read));

    /// <summary>A gift whose reward would carry the player past a limit: the limit's name, else null (equal passes).</summary>
    public static string? OverLimit(MyBagGiftInfo g, Definition.AssetInfo a) => g.rewardType switch
    {
        eQTL_UI_REWARDTYPE.MARBLE when a.marbleCnt + g.rewardMarble > a.marbleLimit => "구슬",
        eQTL_UI_REWARDTYPE.STAR when a.curStar + g.rewardStar > a.ownStarLimit => "스타",
        eQTL_UI_REWARDTYPE.GOLDMONEY when a.currMoney + a.safeBoxMoney + g.rewardMoney > a.limitMoney => "머니",
        _ => null,
    };

    /// <summary>A gift "result_code": success only for a positive code other than 3 and 99.</summary>
    public static bool IsGranted(long code) => code > 0 && code != 3 && code != 99;
}
