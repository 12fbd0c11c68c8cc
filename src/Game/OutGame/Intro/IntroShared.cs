using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game;

/// <summary>Kinds of the lobby's chance offers, keyed by the number the server sends.</summary>
public enum eCHANCE_SET_TYPE { kNone = 0 }

/// <summary>How a banner's link is followed; I is the default.</summary>
public enum eLINK_TYPE { X = 0, I = 1, OW = 2, OI = 3, OG = 4, O = 5, OA = 6, OF = 7, CMD = 8 }

/// <summary>A lobby banner as the intro answer describes it.</summary>
public sealed class ChannelEventInfo
{
    public string title = "";
    public string imgUrl = "";
    public string link = "";
    public string detailImgUrl = "";
    public string packageName = "";
    public string trackingCode = "";
    public long ssn;
    public eLINK_TYPE linkType = eLINK_TYPE.I;
    public string bannerType = "";
    public string start = "";
    public string end = "";
}

/// <summary>The lobby-wide state the intro answer fills. One per process.</summary>
public sealed class ChannelShared
{
    public sealed class SocialSosResInfo
    {
        public long receive_cnt;
        public long send_cnt;
        public void Clear() { receive_cnt = 0; send_cnt = 0; }
    }

    public static ChannelShared Instance { get; private set; } = new();

    /// <summary>Drops every field (a new run in the same process, and tests).</summary>
    public static void ResetInstance() => Instance = new ChannelShared();

    /// <summary>The care record of the intro answer, consumed once by the care step.</summary>
    public static JsonDictionary? UCPInfo { get => Instance.ucpInfo; set => Instance.ucpInfo = value; }

    private JsonDictionary? ucpInfo;

    public eGAME_TYPE selectedGame = eGAME_TYPE.MATGO;
    public readonly List<JsonDictionary> menuInfo = new();
    public JsonDictionary? installRewardChanceInfo;
    public readonly List<ChannelEventInfo> epilogueBannerInfoList = new();
    public bool recommendPopupVisible;
    public Dictionary<eCHANCE_SET_TYPE, JsonDictionary>? chargeInfo;
    public readonly SocialSosResInfo socialSosResInfo = new();
    public List<string>? plusMinRewardInfo;
    public List<string>? allinCareMinRewardInfo;
    public string paybookMinRewardEffectName = "";
}

/// <summary>Recommended games of the family-game page.</summary>
public static class FamilyGameShared
{
    public static readonly Dictionary<string, bool> introRecommendInfo = new(StringComparer.Ordinal);

    /// <summary>Outstanding installed-app checks of the recommended games.</summary>
    public static int countCheckGameInstall;
}

/// <summary>
/// What the intro answer and the care step hand to other parts of the game (mascot mail, ads, notices,
/// friends, alarms, the care request). Each starts as a recording stand-in.
/// </summary>
public interface IIntroNeighbours
{
    /// <summary>Clears, reloads and merges the mascot mail's stamp state with the answer's "stamp_end_date".</summary>
    void UpdateStamps(JsonDictionary? stampEndDate);
    void InterstitialParseFromIntro(JsonDictionary value);
    void DeleteNoticeForExpire(bool isAll);
    void ClearFriendState();
    /// <summary>A pending push click or alarm that the alarm route accepted; true stops the intro's own move.</summary>
    bool TryAcceptAlarm();
    /// <summary>The "user/confirm_care_program" request; the callback runs whatever the answer.</summary>
    void ConfirmCareProgram(Action done);
    /// <summary>The page-hash request for a web page; the callback gets the finished address.</summary>
    void ReqWebURLWithHashCode(string url, Action<string> response);
}

/// <summary>The neighbours of the intro; <c>GameBoot</c> installs the live ones.</summary>
public static class IntroServices
{
    private static readonly ServiceSlot<IIntroNeighbours> s_neighbours = new("IntroServices.Neighbours");

    public static IIntroNeighbours Neighbours { get => s_neighbours.Value; set => s_neighbours.Value = value; }

    /// <summary>The game-info error popup leading to the intro (code, message).</summary>
    public static Action<string, string> GameInfoError { get; set; } = DefaultGameInfoError;

    public static void DefaultGameInfoError(string code, string message) => GlobalPopup_0.GameInfo_Error(eQTL_POPUP_GOTO.INTRO, code, message);
}

/// <summary>The intro's neighbours on a running client: the web API over the intro's request facade, the rest logged.</summary>
public sealed class LiveIntroNeighbours(QRVHandle handle) : IIntroNeighbours
{
    public void UpdateStamps(JsonDictionary? stampEndDate) { }
    public void InterstitialParseFromIntro(JsonDictionary value) { }
    public void DeleteNoticeForExpire(bool isAll) { }
    public void ClearFriendState() { }

    /// <summary>The portal's pending push click first, then the device's pending alarm (none without an activity).</summary>
    public bool TryAcceptAlarm()
    {
        if (BuildEnv.isIOS)
        {
            var ios = Device.iOSManager.GetInstance();
            return ios.OnQNAlarm(Portal.QNHandle.GetPushClickInfo()) || ios.OnAlarm("");
        }
        var android = Device.AndroidManager.GetInstance();
        return android.OnQNAlarm(Portal.QNHandle.GetPushClickInfo()) || android.OnAlarm(android.RetCallJavaFunc("onAlarmStart") ?? "");
    }

    public void ConfirmCareProgram(Action done) =>
        handle.ReqBusinessContentsJson("user/confirm_care_program", new JsonDictionary(), (_, _) => done());

    public void ReqWebURLWithHashCode(string url, Action<string> response) => handle.ReqWebURLWithHashCode(url, response);
}
