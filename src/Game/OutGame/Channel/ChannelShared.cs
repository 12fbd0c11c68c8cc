using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel;

/// <summary>Fallback buttons the chance and charge popups may offer.</summary>
public enum eCHARGE_BTN_IDX { kGift = 0, kMissionComplete = 1, kMiniGame = 2, kSafeBox = 3, kFamilyGame = 4, kFreeCharge = 5, kEvent = 6, kMission = 7 }

/// <summary>Where the event list runs in the popup chain.</summary>
public enum eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER { kNone = 0, kTop = 1, kNormal = 2 }

/// <summary>The PC lobby's channel tabs.</summary>
public enum eCHANNEL_LIST_TAB { Normal = 0, Friend = 1, Hogu = 2, Free = 3 }

/// <summary>Kinds of the black list the lucky-chance step checks.</summary>
public enum eBLACK_LIST { kLuckyChance = 1, kPlus = 2 }

/// <summary>The lobby-wide state that outlives the lobby scene; the lobby visit owns it.</summary>
public sealed class ChannelShared
{
    /// <summary>Whether the lobby's promotion banners hold a new one.</summary>
    public sealed class PromotionBannerInfo
    {
        public bool hasNewBanner;

        public void Reset() => hasNewBanner = false;

        /// <summary>Once a new banner is seen the flag stays until the next reset.</summary>
        public void Check(ChannelEventInfo? info)
        {
            if (info == null || hasNewBanner || info.newCheck <= 0 || info.eventKey.Length == 0) return;
            hasNewBanner = ChannelServices.Events.GetStatus(info.eventKey, info.start, info.end) == eEVENT_BANNER_STATUS.OPENED_AND_NEW;
        }
    }

    public sealed class SocialSosResInfo
    {
        public long receive_cnt;
        public long send_cnt;
        public long succeedCount => receive_cnt;
        public long rescueCount => send_cnt;
        public void Clear() { receive_cnt = 0; send_cnt = 0; }
    }

    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static ChannelShared Instance => LobbyVisit.Current.Channel;

    /// <summary>The care record of the intro answer, consumed once by the care step.</summary>
    public static JsonDictionary? UCPInfo { get => Instance.ucpInfo; set => Instance.ucpInfo = value; }

    private JsonDictionary? ucpInfo;

    public int today = 1;
    public readonly Dictionary<int, AttendInfo> attendInfo = new();
    public readonly PromotionBannerInfo promotionBannerInfo = new();
    public readonly JsonDictionary popupInfo = new();
    public bool isClassRefillView;
    public bool showLevelupPopup;
    public readonly List<JsonDictionary> menuInfo = new();
    public JsonDictionary? installRewardChanceInfo;
    public readonly List<ChannelEventInfo> epilogueBannerInfoList = new();
    public ChannelEventInfo? currentEpilogueBanner;
    public bool recommendPopupVisible;
    public long recommendUserGsn;
    public bool isNewItem;
    public Dictionary<eBLACK_LIST, bool>? blackListInfo;
    public pConst.Move safeBoxTab = pConst.Move.SafeBoxIn;
    public long safeBoxMoney;
    public readonly Dictionary<int, List<ChannelInfo>> dicFriendChannelInfo = new();
    public bool anonymousProfileChangeEnable = true;
    public Dictionary<eCHANCE_SET_TYPE, JsonDictionary>? chanceInfo;
    public Dictionary<eCHANCE_SET_TYPE, JsonDictionary>? chargeInfo;
    public readonly Dictionary<eCHARGE_BTN_IDX, bool> chargeBtnOrder = new();
    public bool isChanceFloatingClick;
    public int luckyChancePopup = 1;
    public eCHANCE_SET_TYPE chanceOrder = eCHANCE_SET_TYPE.kNone;
    public int eventLabelEffectToday;
    public long sendFriendGiftCount = 10;
    public long MaxSendFriendGiftCount = 10;
    public bool sosRequestEnable;
    public eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER evntListAutoPopupOrder = eCHANNEL_EVENT_LIST_AUTO_POPUP_ORDER.kNormal;
    public bool isBeginnerLevelEventTarget;
    public readonly SocialSosResInfo socialSosResInfo = new();
    public List<string>? plusMinRewardInfo;
    public string paybookMinRewardEffectName = "";
    public bool isAttendToday = true;
    public int completeMissionCount;
    public int messageCount;
    public int myBagGiftCount;
    public readonly Dictionary<pConst.Move, int> inactiveDic = new();
    public string userMemberType = "";
    public readonly List<ChannelEventInfo> refillPopupEventInfoList = new();
    public List<string>? allinCareMinRewardInfo;
    public string channelInfoString = "";
    public bool showChancePopup = true;
    public bool isMarbleTreeComplete;
    public eGAME_TYPE selectedGame = eGAME_TYPE.DUNRO;
    /// <summary>Whether the PC lobby has taken its first game of the run.</summary>
    public bool pcFirstGameChosen;
    public bool isDaeBakChanceFloating = true;
    public string gradeChageStatus = pConst.Channel.GRADE_CHANGE_NONE;
    public long changeSafeMoney;
    public eCHANNEL_LIST_TAB selectedChannelTab = eCHANNEL_LIST_TAB.Normal;
    public bool isNormalChannelCanJoin;
    public readonly SeasonRaceInfo seasonRaceInfo = new();
    public bool hasSpecialOffer;
}
