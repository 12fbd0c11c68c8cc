using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Intro;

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

    static IntroServices() => ProcessState.Register(() => GameInfoError = DefaultGameInfoError);

    public static void DefaultGameInfoError(string code, string message) => GlobalPopup_0.GameInfo_Error(eQTL_POPUP_GOTO.INTRO, code, message);
}

/// <summary>The intro's neighbours on a running client: the web API over the intro's request facade, the rest logged.</summary>
public sealed class LiveIntroNeighbours(QRVHandle handle) : IIntroNeighbours
{
    public void UpdateStamps(JsonDictionary? stampEndDate) => OutGameFeatures.VushiPost.ReloadStamps(stampEndDate);
    public void InterstitialParseFromIntro(JsonDictionary value) => InterstitialManager.Expect()?.ParseFromIntro(value);
    public void DeleteNoticeForExpire(bool isAll) => Kit.NoticeListController.DeleteNoticeForExpire(isAll);
    public void ClearFriendState() => Friends.FriendManager.ClearFriendState();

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

    public void ConfirmCareProgram(Action done)
    {
        var request = new CareProgramConfirmRequest();
        handle.ReqBusinessContentsJson(request.Path, request.ToJson(), (_, _) => done());
    }

    public void ReqWebURLWithHashCode(string url, Action<string> response) => handle.ReqWebURLWithHashCode(url, response);
}
