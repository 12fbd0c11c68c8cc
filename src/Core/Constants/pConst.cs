/*
 * Gathers the client's fixed names, numbers, texts and enums, grouped in nested classes by the
 * area that uses them. Most values are constants, which the compiler copies into the calling code,
 * so assemblies that use a changed one must be rebuilt. The rest are worked out at run time: the
 * store properties of Global ask the settings on each read, Friend and Setting fill their fields
 * in static constructors on first use, and Version holds a ready-made object. Callers need no
 * set-up call here, but the settings instance must be available when a store property is read.
 */
namespace Matgo.Core;

/// <summary>The shared vocabulary of the client: navigation targets, popup steps, keys and texts.</summary>
public static partial class pConst
{
    /// <summary>Navigation targets. They travel by name too, so the names are part of the contract.</summary>
    public enum Move
    {
        /// <summary>
        /// The numbers run without a gap from 0 to 60. None is the last value, not zero, so an
        /// unset Move field reads as FreeCharge; code that means "no target" has to assign None
        /// itself. Renaming a member breaks whoever passes the target by name, and renumbering
        /// breaks whoever passes it by value.
        /// </summary>
        FreeCharge = 0, Friend = 1, FriendRank = 2, FriendInvite = 3, EventPopup = 4, Setting = 5, MyInfo = 6,
        SafeBoxIn = 7, SafeBoxOut = 8, MyBag = 9, MyBagGift = 10, MyBagItem = 11, MyBagMsg = 12, Store = 13,
        StoreRubyDia = 14, StoreDia = 15, StoreItem = 16, StoreClass = 17, StoreCard = 18, StoreHotDeal = 19,
        StoreMain = 20, StoreDeco = 21, StoreSpecial = 22, RgGame = 23, GoMarket = 24, Dunro = 25, Matgo = 26,
        Gostop = 27, Channel = 28, Intro = 29, IntroAutoLogin = 30, IntroExternLogin = 31, MarbleWorld = 32,
        MarbleTree = 33, Choice3Kwang = 34, Vushivushibangbang = 35, Loading_InGame = 36, Loading_InGame_Alone = 37,
        Loading_InGameDirect = 38, Loading_InGameInvite = 39, Loading_Channel = 40, Mission = 41, WebView = 42,
        NewWebView = 43, MarbleExchange = 44, DailyEvent = 45, OpenBrowser = 46, VushiPost = 47, AppLink = 48,
        FamilyGame = 49, CustomerCenter = 50, CustomerCenter_UpdateGuide = 51, Coupon = 52,
        Loading_InGame_RoomMake = 53, Loading_InGame_RoomJoin = 54, Loading_InGame_Hogu = 55,
        Loading_InGame_ReEnter = 56, GoldCar = 57, PiggyBank = 58, NewsPopup = 59, None = 60,
    }

    public static class Channel
    {
        public const int MONEY_CHARGE_BTN_MAX = 3;
        public const string KEY_ATTENDANCE_INFO = "attendance_info";
        public const int CHANGE_JOIN_LEVEL = 5;
        /// <summary>
        /// Money amounts are long, unlike the counts and levels around them. The three here are
        /// 10,000,000 to change join, 2,000,000 for the last game and 100,000 for the free refill.
        /// </summary>
        public const long CHANGE_JOIN_MONEY = 10000000L;
        public const long LAST_GAME_MONEY = 2000000L;
        public const int CLASS_ATTENDANCE_BONUS_DAY = 10;
        public const int PERIOD_LIMIT_DAY = 5;
        public const string GRADE_CHANGE_NONE = "none";
        public const long FREE_REFILL_MIN_MONEY = 100000L;
        public const string KEY_GRADE_INFO = "user_grade_info";
        public const string KEY_GRADE_CHANGE_STATUS = "grade_change_status";

        /// <summary>Steps of the lobby's popup chain, in chain order.</summary>
        public enum ePOPUP_STEP
        {
            /// <summary>
            /// The number is the place in the chain, so a step put in the middle means renumbering
            /// the ones after it. OnPopupStepEnd, 42, marks the end and is no popup; it must stay
            /// one above the last real step, now IsSeasonRaceMainPopup at 41. The default value is
            /// the first step, not an "unset" mark.
            /// </summary>
            IsTopEventList = 0, IsSelfcareDMoneyBlock = 1, IsSelfcareUserPlayTimeBlock = 2,
            IsLoadFailDbSelfCareInfo = 3, IsPersonCert = 4, IsLevelUp = 5, IsAttendance = 6,
            IsAnonymousProfileChange = 7, IsRecommendUser = 8, IsRegularExtension = 9, IsRegularPaymentOK = 10,
            IsRemainClassMoneyGuide = 11, IsClassRefill = 12, IsMoneyOver = 13, IsMarbleOver = 14,
            IsDiaPlusExtension = 15, IsLuckyPlusExtension = 16, IsMoneyPlusExtension = 17, IsPlusMinReward = 18,
            IsPaybookMinReward = 19, IsClassExtension = 20, IsGoogleSubscriptionGrace = 21,
            IsGoogleSubscriptionHold = 22, IsSpecialOffer = 23, IsDaebakChanceNew = 24, IsSafeAutoPopup = 25,
            IsLuckyChanceNew = 26, IsFreeChargeGuideNew = 27, IsSosRequest = 28, IsFreeRefillNew = 29,
            IsChangeJoin = 30, IsReviewImprove = 31, IsFriendList = 32, IsNewsPopup = 33, IsEventList = 34,
            IsSosNotification = 35, IsTutorial = 36, IsBeginnerLevelEvent = 37, IsSeasonRacePeakTimePopup = 38,
            IsSeasonRaceRewardPopup = 39, IsFrameUpdate = 40, IsSeasonRaceMainPopup = 41, OnPopupStepEnd = 42,
        }

        /// <summary>
        /// Starts at 1, so a field left at its default of 0 matches none of the labels.
        /// </summary>
        public enum eCHANNEL_LABEL_TYPE { kFree = 1, kFriend = 2, kNormal = 3, kPro = 4, kMaster = 5, kHogu = 6 }

        public enum eCHANNEL_FLOATING_TYPE
        {
            /// <summary>
            /// Here zero does have a name: an unset field reads as kNone.
            /// </summary>
            kNone = 0, kSeasonRace = 1, kTournament = 2, kNews = 3, kStoreSpecial = 4, kGiveaway = 5,
            kBlockDmoney = 6, kRegularPayment = 7, kClassExtension = 8, kDaebakChance = 9, kLuckyChance = 10,
            kChangeJoin = 11, kMarbleTree = 12, kBlockUserPlayTime = 13,
        }

        /// <summary>
        /// The values rise from ready through request and response to auto link, so they can be
        /// compared as progress.
        /// </summary>
        public enum eGEN_HASH_STEP { HASH_READY = 0, HASH_REQ = 1, HASH_RES = 2, HASH_AUTO_LINK = 3 }

        public enum ePC_CHANNEL_POPUP { kReceiveClassMoney_NonClassNotice = 0 }
    }

    public static class Global
    {
        public const string MATGO = "맞고";
        public const string DUNRO = "던로";
        public const string GOSTOP = "고스톱";
        public const string RULE = "룰";
        public const string SCORE = "점";

        public const string APP_NAME = "퀼른 던로";
        public const string WEB_TITLE = "퀼른 고스톱";

        /// <summary>
        /// Eight hex digits without a leading '#', unlike the six-digit colours inside the
        /// rich-text tags below; the two forms are not interchangeable.
        /// </summary>
        public const string ANDROID_CUSTOM_NOTIFICATION_TITLE_COLOR = "ffff8383";
        public const string ANDROID_CUSTOM_NOTIFICATION_CONTENT_COLOR = "ffdddddd";
        public const string ANDROID_CUSTOM_NOTIFICATION_BG_COLOR = "ff4d0000";

        public const string REFERRER_TYPE_RECOMMEND = "recommend";
        public const string REFERRER_STRING = "_matgo";
        public const string REFERRER_MAJOR_UPDATE = "ma_update";
        public const string REFERRER_MINJOR_UPDATE = "mi_update";

        /// <summary>
        /// These addresses are prefixes: the caller appends the package name or product id straight
        /// after the equals sign. The plain ms-windows-store scheme further down takes no id.
        /// </summary>
        public const string APPSTORE_GOOGLE_URL = "market://details?id=";
        public const string APPSTORE_WINDOWS_REVIEW_URL = "ms-windows-store://review/?ProductId=";
        public const string APPSTORE_WINDOWS_APP_URL = "ms-windows-store://pdp/?ProductId=";
        public const string APPSTORE_WINDOWS_URL = "ms-windows-store://";
        public const string WSTORE_MATGO_PID = "";
        public const string WSTORE_PID = "";

        public const string COMM_STRING_MONEY = "머니";
        public const string COMM_STRING_ITEM = "아이템";
        public const string COMM_STRING_MONEYNAME = "냥";
        public const string COMM_STRING_BASIC_LOTTERY = "행운복권";
        public const string COMM_STRING_SILVER_LOTTERY = "대박복권";
        public const string COMM_STRING_GOLD_LOTTERY = "초대박복권";
        public const string COMM_STRING_RANDOM_LOTTERY = "랜덤박스";
        public const string COMM_STRING_MISSIONQUEST = "퀘스트";

        public const string NIMS_CR = "<br>";
        /// <summary>
        /// Opening tags only. The caller must add the closing &lt;/color&gt; after the highlighted
        /// text, or the colour runs on.
        /// </summary>
        public const string HIGHLIGHT_COLOR = "<color=#C50000>";
        public const string HIGHLIGHT_COLOR_MONEY = "<color=#AC4900>";
        public const string HIGHLIGHT_COLOR_MARBLE = "<color=#F2343A>";
        public const string HIGHLIGHT_COLOR_DIA = "<color=#057FE8>";

        public const string KEY_RESULT = "result";
        public const string KEY_RESULT_CODE = "result_code";
        public const string KEY_KEY = "key";
        public const string KEY_VALUE = "value";
        public const string KEY_ERROR_CODE = "errorCode";
        public const string KEY_ERROR_909 = "ERR909";
        public const string KEY_ASSET_INFO_SIMPLE_ASSET_INFO = "simple_asset_info";
        public const string KEY_RES_USROPT = "RES_USROPT";
        public const string KEY_RES_USROPT_USER_OPTION = "user_option";
        public const string KEY_RES_USROPT_OPTION_INFO = "option_info";

        /// <summary>
        /// URL_GIFT_SEND_PARAM puts this name between quotes without escaping it, so it must not
        /// contain a quote or a backslash.
        /// </summary>
        public const string SYSTEM_SENDER_NAME = "admin1";
        /// <summary>
        /// The body that URL_GIFT_SEND_PARAM builds writes the target and the gift type as bare
        /// JSON numbers, where QNPlus sends numbers as strings. For target 12 and type 1 it gives
        /// {"target_gsn": 12, "gifter_nick": "admin1", "gift_type": 1 }.
        /// </summary>
        public const string URL_GIFT_SEND = "giftbox/send";
        public const int GIFT_KEY_COMMON_TYPE_ATTEND = 1;
        public const int GIFT_KEY_COMMON_TYPE_INVITE = 2;
        public const int GIFT_KEY_COMMON_TYPE_REVIEW = 3;
        public const int GIFT_KEY_COMMON_TYPE_JOIN_SWICH = 4;
        public const int GIFT_KEY_COMMON_TYPE_FRIEND_GIFT = 5;
        public const int GIFT_KEY_COMMON_TYPE_CONTACT = 6;
        /// <summary>
        /// The values jump from 6 to 30, so the gift types cannot be walked as a range.
        /// </summary>
        public const int GIFT_KEY_COMMON_TYPE_ANNONYMOUS_PROFILE_CHANGE = 30;

        // Store identities and pages of the sibling games: settings of the build, empty by default
        // (no real store page or host is built in).
        public static string RECOMMEND_GAME_SUDDA => FromSettings("RECOMMEND_GAME_SUDDA");
        public static string RECOMMEND_GAME_DUNRO => FromSettings("RECOMMEND_GAME_DUNRO");
        public static string POKER_PACKAGE_NAME => FromSettings("POKER_PACKAGE_NAME");
        public static string RECOMMEND_GAME_DUNRO_PID => FromSettings("RECOMMEND_GAME_DUNRO_PID");
        public static string RECOMMEND_GAME_SUDDA_PID => FromSettings("RECOMMEND_GAME_SUDDA_PID");
        public static string RECOMMEND_GAME_POKER_PID => FromSettings("RECOMMEND_GAME_POKER_PID");
        public static string RECOMMEND_GAME_PID => FromSettings("RECOMMEND_GAME_PID");
        public static string SHORT_APPSTORE_URL => FromSettings("SHORT_APPSTORE_URL");
        public static string GOOGLE_SUBSCRIPTION_URL => FromSettings("GOOGLE_SUBSCRIPTION_URL");
        public static string APPSTORE_TSTORE_URL => FromSettings("APPSTORE_TSTORE_URL");
        public static string APPSTORE_IOS_URL => FromSettings("APPSTORE_IOS_URL");
        public static string NOTICE_GAME_DMONEY_LIMIT_STOP_URL_MOB => FromSettings("NOTICE_GAME_DMONEY_LIMIT_STOP_URL_MOB");
        public static string NOTICE_GAME_DMONEY_LIMIT_STOP_URL_PC => FromSettings("NOTICE_GAME_DMONEY_LIMIT_STOP_URL_PC");

        /// <summary>
        /// The name passed in is the settings key and has to match it exactly, so renaming a
        /// property does not rename its key. Nothing is kept here: each read of a property goes to
        /// GetSetting again.
        /// </summary>
        private static string FromSettings(string name) => QTL_Environment_0.Instance.GetSetting(name);

        /// <summary>
        /// Counts from 1, so zero is no policy; the two enums after it start at 0 and have a real
        /// choice as their default.
        /// </summary>
        public enum AlarmPolicy { MarbleTree = 1, UnlimitLottery = 2 }
        public enum eWEBVIEW_LAYOUT { kEvent = 0, kGuide = 1, kNoTopView = 2 }
        public enum eChargeInput { kCharge = 0, kAllin = 1, kEvent = 2 }

        /// <summary>The parameter object of a system gift, as the gift API expects its text.</summary>
        public static string URL_GIFT_SEND_PARAM(long targetGsn, int giftType) =>
            "{\"target_gsn\": " + targetGsn.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + ", \"gifter_nick\": \"" + SYSTEM_SENDER_NAME
            + "\", \"gift_type\": " + giftType.ToString(System.Globalization.CultureInfo.InvariantCulture) + " }";
    }

    public static class Friend
    {
        /// <summary>
        /// A readonly field and not a constant, because its value depends on the build environment
        /// and is known only at run time. It therefore cannot be used where the language demands a
        /// constant, such as a case label or a default argument.
        /// </summary>
        public static readonly int PAGE_SIZE;
        public const int RANK_PAGE_SIZE = 50;
        public const int MAX_SENDGIFT = 10;
        public const int INVITE_LIST_UI_LOCK_COUNT = 8;

        static Friend()
        {
            // Runs once, before the first read of PAGE_SIZE: a release build asks for 100 friends
            // a page, other builds for 20. RANK_PAGE_SIZE stays 50 in both.
            PAGE_SIZE = BuildEnv.IsRelease ? 100 : 20;
        }
    }

    public static class Store
    {
        /// <summary>
        /// Loading stages in rising order, from kNone to kComplete; a new stage belongs between its
        /// neighbours, with the later ones renumbered.
        /// </summary>
        public enum STORE_LOADING_STATUS { kNone = 0, kApiRecv = 1, kTabLoad = 2, kContentsLoad = 3, kSubMenuLoad = 4, kComplete = 5 }
    }

    public static class Setting
    {
        public enum ePOPUP_INDEX { kGraphicOption = 0 }
        /// <summary>
        /// NONE and END have no timings in VIBRATE_PATTERN_DIC, and indexing it with either throws
        /// KeyNotFoundException. Look patterns up with TryGetValue, or rule these two out first.
        /// </summary>
        public enum eVIBRATE_PATTERN { NONE = 0, INGAME_BIGWIN = 1, INGAME_ALLIN = 2, END = 3 }

        /// <summary>Vibration timings in milliseconds: pause, vibrate, pause, ...</summary>
        public static readonly IReadOnlyDictionary<eVIBRATE_PATTERN, long[]> VIBRATE_PATTERN_DIC;

        static Setting()
        {
            // Each list starts with a pause of 0, so the phone vibrates at once. The big win gives
            // four pulses of 200 ms and a last one of 800, with 40 ms between them, 1760 ms in
            // all; the all-in gives 300 and 800 ms, 1140 in all. Callers receive the stored arrays
            // themselves and must not write to them.
            VIBRATE_PATTERN_DIC = new Dictionary<eVIBRATE_PATTERN, long[]>
            {
                [eVIBRATE_PATTERN.INGAME_BIGWIN] = new long[] { 0, 200, 40, 200, 40, 200, 40, 200, 40, 800 },
                [eVIBRATE_PATTERN.INGAME_ALLIN] = new long[] { 0, 300, 40, 800 },
            };
        }
    }

    public static class Shop
    {
        public const string SHOP_CATE_MAIN = "메인";
        public const string SHOP_CATE_RECOMMEND = "추천";
        public const string SHOP_CATE_RECENT = "최근 구매 상품";
        public const string SHOP_CATE_RECOMMEND_ITEM = "추천 상품";
        public const string SHOP_CATE_CARD = "카드";
        public const string SHOP_CATE_DECO = "꾸미기";
        public const string SHOP_CATE_DIA = "다이아";
        public const string SHOP_CATE_ECO = "알뜰팩";
        public const string SHOP_CATE_BEN = "실속팩";
        /// <summary>
        /// The same text as COMM_STRING_ITEM in Global, so a comparison by text cannot tell the two
        /// apart.
        /// </summary>
        public const string SHOP_CATE_ITEM = "아이템";
        public const string SHOP_CATE_CLASS = "클래스";
        public const string SHOP_CATE_CLASSMALL = "클래스몰";
        public const string SHOP_CATE_HOWMALL = "하우몰";
        public const string SHOP_CATE_HOTDEAL = "핫딜";
        public const string SHOP_CATE_NOWBUY = "바로구매";
        public const string SHOP_CATE_MONEY_ITEM = "머니템";
        public const string SHOP_CATE_PACKAGE = "패키지";
        /// <summary>
        /// The word means "none" and the next one "all". Both are real texts, so a test for a null
        /// or empty string does not catch the missing sub-category.
        /// </summary>
        public const string SHOP_SUB_CATE_EMPTY = "없음";
        public const string SHOP_SUB_CATE_ALL = "전체";
    }

    /// <summary>
    /// Not static, since a static class cannot be inherited from. UI derives from it, which lets
    /// callers write UI.scrollConstraintRatio.
    /// </summary>
    public class UI_0
    {
        public const float scrollConstraintRatio = 0.1f;
    }

    public class UI : UI_0 { }

    public static class Version
    {
        /// <summary>
        /// Built when the type is initialised and shared by all readers; an object made with a
        /// constructor call like this cannot be a const.
        /// </summary>
        public static readonly VersionInfo info = new(79, 0);
    }

    public static class ExternalSDK
    {
        /// <summary>
        /// A prefix to put before another text, with the underscore already included.
        /// </summary>
        public const string WEB_DELIMITER_PREFIX = "web_";
    }

    public static class Intro { }
    public static class Events { }
}
