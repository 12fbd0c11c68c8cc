/*
 * Runs the mission scene: it asks for the mission list, shows it, and collects rewards. Start
 * clears the shared mission state and sends the request; ParsingCommonMissionInfo checks the
 * answer, fills that state, has MissionList rebuild its rows, and sets the counts. A row's get
 * button comes back through RequestReward, and OnRecvMissionReward then updates that row, the
 * tab's count and the player's amounts. The state lives in MissionShared, taken from the lobby
 * visit and not made here, which is why Start empties it.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.Channel.Event;

namespace Matgo.Game.OutGame.Mission;

/// <summary>
/// The mission scene "Mission": the day's missions the server keeps, with their progress and rewards, each
/// collected once through "mission/reward". MS001 to MS004 and MLI001 to MLI004 refuse an answer back to the lobby.
/// </summary>
public sealed class MissionScene : QRVScene<MissionScene>
{
    /// <summary>The missions' state of this lobby visit, taken as the scene is made and handed to its parts.</summary>
    public readonly MissionShared missions = LobbyVisit.Current.Mission;

    public const string SceneName = "Mission";
    public const string ListPath = "mission/list", RewardPath = "mission/reward", ListKey = "RES_MISSION_INFO";

    public MissionList? dayMissionList;
    public Text? missionInfo;
    public SceneObject? emptyMission;
    public QTLTab? tab;
    private IEventRequests? _requests;

    /// <summary>
    /// Created on first use, then kept for the later requests of this scene.
    /// </summary>
    internal IEventRequests Requests => _requests ??= EventRequests.Create();

    protected override void Awake()
    {
        base.Awake();
        // A visit marks the lobby's mission badge seen for the day.
        if (UserDefault.CheckToday(UserDefault.eKEY_DATE.CHANNEL_MISSION_MENU_NEW) is var today and > 0)
        {
            UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_MISSION_MENU_NEW, today);
            UserDefault.Save();
        }
    }

    protected override void Start()
    {
        var shared = missions;
        if (missionInfo != null) missionInfo.Value = "";
        shared.missionCnt = missionInfo;
        shared.missionList.Clear();
        shared.completeMissionCnt = 0;
        // The answer handler adds to this count without clearing it, so it has to be zero before
        // the request goes out.
        shared.rewardMissionCnt = 0;
        var request = new MissionListRequest();
        Requests.Web(request.Path, request.ToJson(), true, ParsingCommonMissionInfo);
    }

    public void ParsingCommonMissionInfo(string json)
    {
        // The answer may come after the scene is gone; it then touches neither the shared state
        // nor the screen.
        if (!IsAlive) return;
        var root = Json.Deserialize(json);
        // The first failed check names the code, so an answer with result 0 and a wrong key is
        // MS002, not MS003. Passing all four also proves root and its value non-null, which the
        // code below relies on.
        var code = root == null ? "MS001" : root.GetLong("result") == 0 ? "MS002" : root.GetString("key") != ListKey ? "MS003"
            : root.GetDictionary("value") == null ? "MS004" : null;
        if (code != null)
        {
            StartupServices.Popups.AssertToChannel(code, "mission list refused");
            return;
        }
        var shared = missions;
        shared.completeMissionCnt = 0;
        shared.missionList.Clear();
        if (root!.GetDictionary("value")!.GetList("mission_info_list") is not { } list)
        {
            // An answer without a mission list is not an error: it clears the count text and shows
            // the empty notice.
            SetMissionCount(0, 0);
            return;
        }
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not { } e) continue;
            var item = MissionItem.Read(e);
            shared.missionList.Add(item);
            if (item.IsComplete) shared.completeMissionCnt++;
            // With five missions, three complete and two of those with reward_yn "N", the text
            // reads 3/5 and the tab shows 2.
            if (item.IsComplete && item.reward_yn == "N") shared.rewardMissionCnt++;
        }
        dayMissionList?.UpdateList(this);
        SetMissionCount(shared.completeMissionCnt, shared.missionList.Count);
        tab?.setTabPost(0, shared.rewardMissionCnt.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SetMissionCount(int clear, int total)
    {
        if (missionInfo != null) missionInfo.Value = total <= 0 ? "" : "달성현황: " + clear + "/" + total;
        emptyMission?.SetActive(total <= 0);
    }

    public void RequestReward(MissionListItem row)
    {
        // The row must already hold a mission; its button handler checks that before calling. The
        // callback keeps the row, so the answer reaches the one that asked.
        var request = new MissionRewardRequest(row.missionItem!.srl);
        Requests.Web(request.Path, request.ToJson(), true, json => OnRecvMissionReward(row, json));
    }

    public void OnRecvMissionReward(MissionListItem row, string json)
    {
        if (!IsAlive) return;
        var read = MissionRewardAnswer.Read(json);
        if (read.Answer is not { } reward)
        {
            StartupServices.Popups.AssertToChannel(read.ErrorCode, "mission reward refused");
            return;
        }
        // An answer that reads well but grants nothing leaves the row, the count and the amounts
        // as they were.
        if (!reward.Granted) return;
        var shared = missions;
        // The count is lowered here instead of asking for the list again, and the test keeps it
        // from going below zero.
        if (shared.rewardMissionCnt > 0)
        {
            shared.rewardMissionCnt--;
            tab?.setTabPost(0, shared.rewardMissionCnt.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        row.ShowCollected();
        // The server's amounts after the grant, so the top bar shows the reward at once.
        if (reward.Assets is { } assets) GameData.assetInfo.Apply(assets);
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.MISSION);
    }

    public void OBB_OnClickCloseButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        QRVHandle.ChangeScene(pConst.Move.Channel);
    }
}
