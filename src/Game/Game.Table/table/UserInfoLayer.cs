using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.Table;

/// <summary>The kinds of effects a player owns.</summary>
public enum eUSERINFO_EFFECT { CARD = 0, EMOTICON = 1, PROFILE = 2, UNKNOWN = 3 }

public readonly record struct UserEffect(eUSERINFO_EFFECT code, string name, long endDate);

/// <summary>
/// One seat panel: who sits there and plays its hand, its play-order slot, and the few texts and
/// counters the table shows (name, money, score, go and bbuck counts).
/// </summary>
public sealed class UserInfo : TableBehaviour
{
    public const string USERINFO_EFFECT_CARD = "card_", USERINFO_EFFECT_EMOTICON = "emt_", USERINFO_EFFECT_PROFILE = "prof_";

    public eDISPLAY_TYPE displayType = eDISPLAY_TYPE.NONE;
    public eBOSS_TYPE bossType = eBOSS_TYPE.NONE;
    public eSUN_TYPE sunType = eSUN_TYPE.NONE;
    public long userGsn = UserInfoLayer.Const.NULL_GSN;
    public long playerGsn = UserInfoLayer.Const.NULL_GSN;
    public eUSER_INFO_STATE currentState { get; private set; }
    public eINGAME_EXIT_STATE exitState { get; private set; } = eINGAME_EXIT_STATE.INVITED;
    public readonly List<UserEffect> effectList = new();
    public string nickNameFull = "";
    public long moneyRaw;

    /// <summary>The seat's money as the room last told it.</summary>
    public long GetUserMoney() => moneyRaw;

    /// <summary>The table's seat layer this seat belongs to; handed in as the table is built.</summary>
    public UserInfoLayer? seats;

    /// <summary>Where a fresh card waits before the deal: the seat's profile picture.</summary>
    public Transform? profileNode;
    public SceneObject? sunMark, bossMark, reservedMark;
    /// <summary>Beside the exit mark while the room's eat-and-run rule still holds the player for more than this hand.</summary>
    public SceneObject? blockEatAndRunWarnNoti;
    public Text? nickName, money, getMoney, score;
    public MarbleCounter? marbleCounter;
    /// <summary>The photo's home on the panel and the photo itself, which a chat bubble borrows while it shows.</summary>
    public Transform? photoBG, photoContainer;
    /// <summary>The occupant's picture with its profile effect, on the photo.</summary>
    public ProfileUI? profileUI;
    public FrameBuilder? frameBuilder;
    /// <summary>The player's own auto-play button (on the player's seat only).</summary>
    public Button? btnAutoPlay;
    public string lastProfileUrl = "";
    /// <summary>The occupant has been greeted (cleared with the seat).</summary>
    public bool isHelloView;
    /// <summary>The fever motion of the profile has played in this hand.</summary>
    public bool isFeverProfile;

    /// <summary>The seat's requests (the profile frame); destroyed with the seat, so a late answer is dropped.</summary>
    private ITableWebRequests? webRequests;

    /// <summary>Outside a release build, handed every effect list the seat receives.</summary>
    public Action<List<UserEffect>>? debugEffectCallback;

    /// <summary>The width a nickname is cut to: fixed on the PC portal-store build at a Go-Stop table, else the text's own.</summary>
    public float NickNameWidth => InGameScene.IsPcBuild && Table.GameType == eGAME_TYPE.GOSTOP ? 104 : 0;

    public int goCount { get; set; }
    /// <summary>The seat went all-in in the hand just ended (the result marks it until the popup closes).</summary>
    public bool allInMark { get; set; }
    public bool allin { get => allInMark; set => allInMark = value; }
    public int bbuckCount { get; set; }
    public int shakeCount { get; set; }
    public int currentScore { get; set; }

    private bool _autoButton;

    public bool IsMySeat => displayType == eDISPLAY_TYPE.MY;
    public Transform? shuffleStartPoint => profileNode;
    /// <summary>Where the stamp-complete show plays.</summary>
    public Transform? stampCompletePosition => profileNode;
    public SceneObject? sun => sunMark;
    public SceneObject? robotInfo => Panel?.robotInfo;
    private SeatPanel? Panel => SceneObject.GetComponent<SeatPanel>();

    /// <summary>The marble counter shown (rooms that reward marbles); a seat without one ignores it.</summary>
    public bool enableMarble
    {
        get => marbleCounter != null && marbleCounter.SceneObject.ActiveSelf;
        set => TableKit.Show(marbleCounter?.SceneObject, value);
    }
    public bool sunVisible => sunMark?.ActiveSelf ?? false;
    public bool bossVisible => bossMark?.ActiveSelf ?? false;

    /// <summary>The auto-play button is usable only while no seat is played by a practice robot.</summary>
    public bool autoButtonEnabled
    {
        get => _autoButton;
        set
        {
            _autoButton = value && !(seats?.AnyRobotPlayer() ?? false);
            if (btnAutoPlay != null) btnAutoPlay.Interactable = _autoButton;
        }
    }

    public eINGAME_EXIT_STATE showExitReserved
    {
        get => exitState;
        set
        {
            if (value == exitState) return;
            exitState = value;
            if (value == eINGAME_EXIT_STATE.NONE)
            {
                TableKit.Show(reservedMark, false);
                TableKit.Show(blockEatAndRunWarnNoti, false);
                return;
            }
            if (reservedMark != null)
            {
                // Shown afresh, so its appearance starts again.
                reservedMark.SetActive(false);
                reservedMark.SetActive(true);
                if (reservedMark.GetComponentInChildren<Text>() is { } label) label.Value = ExitMarkText(value);
            }
            if (Table.Scene.GetBlockEatAndRunCount > 1) TableKit.Show(blockEatAndRunWarnNoti, true);
        }
    }

    public static string ExitMarkText(eINGAME_EXIT_STATE state) => state == eINGAME_EXIT_STATE.INVITED ? "초대" : "예약";

    protected override void Start()
    {
        if (btnAutoPlay != null) autoButtonEnabled = false;
        if (!IsMySeat) CleanUp();
        showExitReserved = eINGAME_EXIT_STATE.NONE;
    }

    public void ShowSun(bool show) => sunMark?.SetActive(show);

    /// <summary>A tap on the panel: the occupant's profile.</summary>
    public void OnProfileClick()
    {
        if (!UserInfoLayer.IsNullGSN(userGsn)) Table.Layer<ProfileLayer>()?.SetProfileActive(userGsn);
    }

    /// <summary>The seat's mission-success mark of this hand (cleared with the hand's marks).</summary>
    public bool missionSuccess
    {
        set { if (Panel?.groupNoti is { } notes) notes.MissionSuccess = value; }
    }

    /// <summary>The seat's stamp-complete animation, once a won piece completes the stamp.</summary>
    public void StartStampComplete(string stampName) => PostComplete.Play(this, stampName);

    /// <summary>Takes a stamp-complete show still on the seat away, for a new hand.</summary>
    public void ResetStampComplete()
    {
        if (stampCompletePosition?.Find(PostComplete.ObjectName) is { } shown) EngineObject.Destroy(shown.SceneObject);
    }

    public void SetRoomBossMarkEnable(bool on) => bossMark?.SetActive(on);

    public void ShowHistory(int win, int lose)
    {
        if (getMoney != null) getMoney.Value = $"{win}승 {lose}패";
    }

    public bool GetUserEffect(eUSERINFO_EFFECT code, out UserEffect effect)
    {
        foreach (var e in effectList)
        {
            if (e.code != code) continue;
            effect = e;
            return true;
        }
        effect = default;
        return false;
    }

    /// <summary>Whether the seat's user owns the emoticon effect of the code ("emt_vushi" is the owned "vushi").</summary>
    public bool GetUserEmoticonEffect(string effectName)
    {
        var name = effectName.StartsWith(USERINFO_EFFECT_EMOTICON, StringComparison.Ordinal) ? effectName[USERINFO_EFFECT_EMOTICON.Length..] : effectName;
        foreach (var e in effectList)
            if (e.code == eUSERINFO_EFFECT.EMOTICON && e.name == name) return true;
        return false;
    }

    /// <summary>The seat's effect list for the debug tools; none in a release build.</summary>
    public List<UserEffect>? GetDebugEffectList() => BuildEnv.IsRelease ? null : effectList;

    public string getNickName => nickName?.Value ?? "";
    public string getNickNameFull => nickNameFull;

    public string getPlayerNickName => playerGsn switch
    {
        UserInfoLayer.Const.ROBOT_GSN_0 => "연습로봇A",
        UserInfoLayer.Const.ROBOT_GSN_1 => "연습로봇B",
        _ => IsMySeat ? nickNameFull : nickName?.Value ?? "",
    };

    public long GetUserGsn() => userGsn;
    public void SetUserGsn(long gsn) => userGsn = gsn;
    public long GetPlayerGsn() => playerGsn;
    public void SetPlayerGsn(long gsn) => playerGsn = gsn;
    public string GetUserProfileURL() => lastProfileUrl;
    public int GetUserLevel() => Panel?.userLevel?.level ?? 0;

    /// <summary>The practice-robot room's robot is "호구로봇" with its own money and level 1; the plate hides when asked.</summary>
    public const string HoguRobotName = "호구로봇";

    private bool InHoguRoom => Table.Scene.IsHoguRobot;

    /// <summary>In a practice-robot room, hides the robot's plate while it is shown.</summary>
    public void SetHoguRobotHide()
    {
        if (!InHoguRoom) return;
        if (Panel?.robotInfo is { ActiveSelf: true } plate) plate.SetActive(false);
    }

    private string HoguRobotMoney => Table.Scene.GetMoneyString(GameData.assetInfo.hoguRobotMoney, false);

    public float OnGRCUserInfo(SC_Request request)
    {
        var info = request.Userinfo;
        var d = info?.Userdata;
        // The practice robot's money rides on the player's record; a change redraws the robot's seat.
        if (d != null && d.__isset.hogurobot_money && displayType == eDISPLAY_TYPE.NEXT && InHoguRoom)
        {
            var changed = d.Hogurobot_money != GameData.assetInfo.hoguRobotMoney;
            GameData.assetInfo.Apply(new AssetFields { hoguRobotMoney = d.Hogurobot_money });
            SetState(eUSER_INFO_STATE.ROBOT, changed);
        }
        if (d == null || d.Gsn != userGsn) return 0;
        if (d.__isset.gsn && !UserInfoLayer.IsNullGSN(userGsn)) Table.Layer<InviteLayer>()?.OnEnterUser(userGsn);
        if (d.__isset.nicknamefull && d.Nicknamefull != null)
        {
            nickNameFull = d.Nicknamefull;
            if (nickName != null) UIUtil_0.LimitTextWidth(nickName, d.Nicknamefull, NickNameWidth);
        }
        if (d.__isset.money)
        {
            moneyRaw = d.Money;
            if (money != null) money.Value = Table.Scene.GetMoneyString(d.Money, false);
        }
        if (d.__isset.effect_list && d.Effect_list != null) ReadEffects(d.Effect_list);
        bool profileShown = false;
        if (d.__isset.url)
        {
            lastProfileUrl = d.Url ?? "";
            UpdateProfileFrameUI();
            profileShown = true;
        }
        if (d.__isset.voicetype && d.Voicetype != null && (IsMySeat || !UserInfoLayer.IsNullGSN(userGsn)))
            MatgoVoiceClips.Instance?.SetVoiceType(displayType, VoiceHelper.ToType(d.Voicetype));
        if (!IsMySeat && !UserInfoLayer.IsNullGSN(d.Gsn))
        {
            TableKit.Show(photoBG?.SceneObject, true);
            Greet();
            AnnounceSeat(info!, profileShown);
        }
        if (IsMySeat) OnMyUserInfo(info!, d, profileShown);
        return 0;
    }

    private void ReadEffects(List<thEffect> list)
    {
        effectList.Clear();
        foreach (var e in list)
        {
            var code = e.Code ?? "";
            if (code.Contains(USERINFO_EFFECT_CARD, StringComparison.Ordinal)) effectList.Add(new(eUSERINFO_EFFECT.CARD, code[USERINFO_EFFECT_CARD.Length..], e.End_date));
            else if (code.Contains(USERINFO_EFFECT_EMOTICON, StringComparison.Ordinal)) effectList.Add(new(eUSERINFO_EFFECT.EMOTICON, code[USERINFO_EFFECT_EMOTICON.Length..], e.End_date));
            else if (code.Contains(USERINFO_EFFECT_PROFILE, StringComparison.Ordinal)) effectList.Add(new(eUSERINFO_EFFECT.PROFILE, code, e.End_date));
            // The practice robot's money also comes as the robot's class effect.
            if (string.Equals(code, "class_robot", StringComparison.OrdinalIgnoreCase)) GameData.assetInfo.Apply(new AssetFields { hoguRobotMoney = e.Eff_value });
        }
        if (!BuildEnv.IsRelease) debugEffectCallback?.Invoke(effectList);
    }

    // The player's own record: the room's winnings, the own voice, the greeting and the event notice.
    private void OnMyUserInfo(SC_UserInfo info, thUserData d, bool profileShown)
    {
        if (d.Room_money != 0 && seats is { robotPlay: false })
            GameData.gameInfoFromInGame.lastGameGetMoney = d.Room_money;
        if (profileShown)
        {
            Table.Audio.PlaySfx("SfxRoomJoin");
            StartRoutine(PlayProfileGreeting(info.__isset.newuser && info.Newuser));
        }
        OnReceiveNotiData(d);
    }

    /// <summary>The player's own record: its daily step event fields open the event-quest notice.</summary>
    public void OnReceiveNotiData(thUserData d) => Table.Layer<EventQuestNotiLayer>()?.OnReceiveNotiData(d);

    // The first record of another seat's occupant greets it, unless the player came back to a running hand.
    private void Greet()
    {
        if (isHelloView) return;
        isHelloView = true;
        if (!Table.Scene.IsAttached) Table.Layer<ProfileLayer>()?.ViewHelloPopup(userGsn);
    }

    /// <summary>A newcomer at another seat is announced beside it; a finished play-on choice ends its waiting notice.</summary>
    private void AnnounceSeat(SC_UserInfo info, bool profileShown)
    {
        var notices = Table.Layer<UserNotiLayer>();
        if (info.__isset.newuser && info.Newuser)
        {
            notices?.UserEnter(nickName?.Value ?? nickNameFull, displayType, info.__isset.waitplayon && info.Waitplayon);
            if (info.__isset.maxuser && info.Maxuser)
            {
                Table.UI.HideStartButton();
                Table.Layer<InviteLayer>()?.ShowTable(false);
            }
            if (profileShown) StartRoutine(PlayProfileGreeting(true));
        }
        if (info.__isset.completeplayon && info.Completeplayon) notices?.UserWaitComplete(displayType);
    }

    /// <summary>A second after a profile shows, it waves: every shown profile when broadcast, else this seat's.</summary>
    public IEnumerator PlayProfileGreeting(bool isBroadCast)
    {
        yield return new WaitForSeconds(1f);
        if (isBroadCast) seats?.BroadcastProfileData(ProfileAnimationType.Hi);
        else PlayProfileAnimation(ProfileAnimationType.Hi);
    }

    public bool IsProfileShown => profileUI != null && profileUI.SceneObject.ActiveSelf;

    public void PlayProfileAnimation(ProfileAnimationType type)
    {
        if (IsProfileShown) profileUI!.PlayAnimation(type);
    }

    /// <summary>From the third go on, a shown profile plays its fever motion, once a hand.</summary>
    public void CheckFeverProfile()
    {
        if (!IsProfileShown || isFeverProfile || goCount <= 2) return;
        profileUI!.PlayAnimation(ProfileAnimationType.Fever);
        isFeverProfile = true;
    }

    /// <summary>
    /// Shows the occupant's picture with its profile effect and its profile frame: the player's own
    /// frame from the records; another player's asked of the web API once per occupant, and shown only
    /// if the seat still holds that player when the answer comes. An answer that does not parse leaves
    /// the frame as it was.
    /// </summary>
    public async void UpdateProfileFrameUI()
    {
        TableKit.Show(photoBG?.SceneObject, true);
        if (profileUI != null)
        {
            profileUI.SceneObject.SetActive(true);
            profileUI.Show(GetUserEffect(eUSERINFO_EFFECT.PROFILE, out var effect) ? effect.name : "", lastProfileUrl);
        }
        if (UserInfoLayer.IsNullGSN(userGsn) || frameBuilder == null) return;
        if (IsMySeat)
        {
            frameBuilder.Show(GameData.userInfo.userFrameInfo);
            return;
        }
        // Without the platform manager (a replayed table) there is no web API to ask.
        if (frameBuilder.HasFrameInfo || !Table.Neighbours.IsPlatformActive) return;
        webRequests ??= Table.Neighbours.NewWebRequests();
        long asked = userGsn;
        var request = new SeatProfileRequest(asked);
        var json = await webRequests.ReqBusinessContentsJson(request.Path, request.ToJson(), false, true);
        if (json == null || !IsAlive || userGsn != asked || frameBuilder == null) return;
        try
        {
            var value = Json.Deserialize(json)?.GetDictionary("value");
            if (value == null)
            {
                AppLog.Warning($"profile frame of {asked}: the answer has no value");
                return;
            }
            var info = new Definition.FrameInfo();
            info.Parse(value);
            frameBuilder.Show(info);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or ArgumentException or System.Text.Json.JsonException)
        {
            AppLog.Warning($"profile frame of {asked} not read: {e.Message}");
        }
    }

    protected override void OnDestroy() => webRequests?.Destroy();

    public float OnGRCRaceData(SC_Request request)
    {
        var r = request.Racedata?.Racedata;
        if (r != null && r.Gsn == playerGsn)
        {
            currentScore = r.Score;
            goCount = r.Go;
            bbuckCount = r.Bbuck;
            shakeCount = r.Shake;
            if (score != null) score.Value = $"{r.Score}점" + (r.Go > 0 ? $" {r.Go}고" : "");
        }
        CheckFeverProfile();
        return 0;
    }

    /// <summary>Changes the occupant's state; only a change acts unless forced.</summary>
    public void SetState(eUSER_INFO_STATE state, bool isForce)
    {
        if (state == currentState && !isForce) return;
        if (currentState == eUSER_INFO_STATE.USER)
        {
            Table.Layer<UserNotiLayer>()?.UserExit(nickName?.Value ?? "", displayType);
            Table.Layer<ProfileLayer>()?.OtherProfileReset(displayType);
            Table.History.Clean(Table);
        }
        currentState = state;
        switch (state)
        {
            case eUSER_INFO_STATE.ROBOT when InHoguRoom:
                if (nickName != null) nickName.Value = HoguRobotName;
                if (money != null) money.Value = HoguRobotMoney;
                SetRobotVoice();
                break;
            case eUSER_INFO_STATE.ROBOT:
                SetRobotVoice();
                CleanUp();
                if (nickName != null) nickName.Value = "";
                // A Go-Stop robot shows no money; a two-seat table's shows none won yet.
                if (money != null) money.Value = Table.GameType == eGAME_TYPE.GOSTOP ? "" : Table.Scene.GetMoneyString(0, false);
                break;
            case eUSER_INFO_STATE.EMPTY when InHoguRoom:
                CleanUp();
                InitUserGameInfo();
                if (money != null) money.Value = HoguRobotMoney;
                break;
            case eUSER_INFO_STATE.EMPTY:
                CleanUp();
                InitUserGameInfo();
                if (nickName != null) nickName.Value = "";
                if (money != null) money.Value = "";
                break;
        }
    }

    /// <summary>A robot speaks with a voice told apart from the player's: by seat at a Go-Stop table, else the mascot's unless the player has it.</summary>
    private void SetRobotVoice()
    {
        if (MatgoVoiceClips.Instance is not { } voices) return;
        eMG_VOICE_TYPE voice;
        if (Table.Scene.GameType == eGAME_TYPE.GOSTOP)
            voice = displayType switch { eDISPLAY_TYPE.OTHER => eMG_VOICE_TYPE.FEMALE, eDISPLAY_TYPE.NEXT => eMG_VOICE_TYPE.MALE, _ => eMG_VOICE_TYPE.VUSHI };
        else
            voice = voices.GetVoiceType(eDISPLAY_TYPE.MY) == eMG_VOICE_TYPE.VUSHI ? eMG_VOICE_TYPE.MALE : eMG_VOICE_TYPE.VUSHI;
        voices.SetVoiceType(displayType, voice);
    }

    /// <summary>Empties the panel for a new occupant; the practice-robot room keeps its seats as they are.</summary>
    public void CleanUp()
    {
        if (InHoguRoom) return;
        ShowSun(false);
        moneyRaw = 0;
        lastProfileUrl = "";
        isHelloView = false;
        showExitReserved = eINGAME_EXIT_STATE.NONE;
        if (profileUI != null)
        {
            profileUI.ResetProfileUI();
            profileUI.SceneObject.SetActive(false);
        }
        TableKit.Show(photoBG?.SceneObject, false);
        if (Panel is { } panel)
        {
            TableKit.Show(panel.userLevel?.SceneObject, false);
            panel.SetFrame(Definition.UserInfo.eCLASS_TYPE.NONE_CLASS);
        }
        SetRoomBossMarkEnable(false);
        frameBuilder?.Clear();
        userGsn = UserInfoLayer.Const.NULL_GSN;
    }

    /// <summary>Resets the hand's counters, marks, stamp show and profile motion for a new hand.</summary>
    public void InitUserGameInfo()
    {
        currentScore = 0;
        goCount = bbuckCount = shakeCount = 0;
        if (score != null) score.Value = "";
        Panel?.InitUserGameInfo();
        ResetStampComplete();
        autoButtonEnabled = false;
        seats?.BroadcastProfileData(ProfileAnimationType.Normal);
        isFeverProfile = false;
    }
}

/// <summary>
/// The seat panels and the mapping between player numbers, play-order slots and screen
/// positions: the logged-in player always sits at <see cref="eDISPLAY_TYPE.MY"/>.
/// </summary>
public sealed class UserInfoLayer : InGameLayer<UserInfoLayer>
{
    public static class Const
    {
        public const long ROBOT_GSN_0 = 0;
        public const long ROBOT_GSN_1 = 1;
        public const long NULL_GSN = -1;
    }

    public readonly List<UserInfo> userInfoList = new();
    public bool isGameFirstTurn;
    public bool myTurn;
    public eDISPLAY_TYPE currentTurn = eDISPLAY_TYPE.NONE;
    private bool mTrainigMode = true;
    private UserInfo? m_myUserInfo;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.USERINFO;
    public override bool NeedDarkBG() => true;

    protected override void Start()
    {
        var from = Table.Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.SetReserveExit, r =>
        {
            if (r.Setreserveexit is { } s && GetUserInfo(s.Gsn) is { } seat)
                seat.showExitReserved = s.Reserved ? eINGAME_EXIT_STATE.RESERVED : eINGAME_EXIT_STATE.NONE;
            return 0;
        });
        foreach (var seat in userInfoList)
        {
            from.RegistReceiver(eSC_TYPE.UserInfo, seat.OnGRCUserInfo);
            from.RegistReceiver(eSC_TYPE.RaceData, seat.OnGRCRaceData);
        }
    }

    public UserInfo? GetUserInfo(eDISPLAY_TYPE displayType) =>
        displayType >= 0 && (int)displayType < userInfoList.Count ? userInfoList[(int)displayType] : null;

    public UserInfo? GetUserInfo(long gsn)
    {
        bool robot = IsRobotGSN(gsn);
        return userInfoList.FirstOrDefault(s => robot ? s.playerGsn == gsn : s.userGsn == gsn);
    }

    // The first number in the list that is not the practice robot's; none when every one is.
    private static long FirstPerson(List<long> list)
    {
        foreach (var gsn in list)
            if (!IsRobotGSN(gsn)) return gsn;
        return Const.NULL_GSN;
    }

    public UserInfo? GetUserInfo(eSUN_TYPE sunType) => userInfoList.FirstOrDefault(s => s.sunType == sunType);

    public eDISPLAY_TYPE GetDisplayType(long gsn) => GetUserInfo(gsn)?.displayType ?? eDISPLAY_TYPE.NONE;
    public eSUN_TYPE GetSunType(long gsn) => GetUserInfo(gsn)?.sunType ?? eSUN_TYPE.NONE;
    public eDISPLAY_TYPE GetDisplayType(eSUN_TYPE sunType) => GetUserInfo(sunType)?.displayType ?? eDISPLAY_TYPE.NONE;
    public string GetNickNameFull(long gsn) => GetUserInfo(gsn)?.nickNameFull ?? "";

    public UserInfo? myUserInfo => m_myUserInfo ??= GetUserInfo(GameData.userInfo.gsn);

    public int GetUserCount() => userInfoList.Count;
    public bool IsGameTypeGostop() => userInfoList.Count == 3;
    public static bool IsNullGSN(long gsn) => gsn == Const.NULL_GSN;
    public static bool IsRobotGSN(long gsn) => gsn is Const.ROBOT_GSN_0 or Const.ROBOT_GSN_1;
    /// <summary>Friend requests exist on every build but the partner platform's.</summary>
    public static bool CanReqFriend() => QTL_Environment_0.Instance.storeType != eSTORE_TYPE.GOOGLE_PINDU;
    public bool AmIPlayer() => myUserInfo?.playerGsn == GameData.userInfo.gsn;
    public bool robotPlay => mTrainigMode;
    /// <summary>Every seat a real player holds goes to the recent players (the friends part leaves out the player and friends).</summary>
    public void UpdateRecenPlayerList()
    {
        foreach (var seat in userInfoList)
        {
            if (IsRobotGSN(seat.playerGsn) || IsNullGSN(seat.playerGsn)) continue;
            var level = seat.SceneObject.GetComponent<SeatPanel>()?.userLevel?.level ?? 0;
            Table.Neighbours.Friends.AddRecentPlayer(seat.playerGsn, seat.nickNameFull, seat.lastProfileUrl, level, Table.GameType);
        }
    }

    public bool AnyRobotPlayer() => userInfoList.Any(s => IsRobotGSN(s.playerGsn));
    public int goCount => GetUserInfo(currentTurn)?.goCount ?? 0;

    public void SetUserGsnList(List<long> list)
    {
        int i = list.IndexOf(GameData.userInfo.gsn);
        if (i < 0) return;
        foreach (var seat in userInfoList)
        {
            seat.userGsn = list[i];
            i = (i + 1) % list.Count;
        }
    }

    /// <summary>Seats the hand's players in play order; whether the logged-in player plays.</summary>
    public bool SetPlayerGsnList(List<long> list)
    {
        if (list.Count == 0 || IsNullGSN(list[0]))
        {
            foreach (var seat in userInfoList)
            {
                seat.playerGsn = Const.NULL_GSN;
                seat.sunType = eSUN_TYPE.NONE;
                seat.ShowSun(false);
            }
            mTrainigMode = false;
            return false;
        }
        mTrainigMode = false;
        long t = FirstPerson(list);
        int k = userInfoList.FindIndex(s => s.userGsn == t);
        if (k < 0) return false;
        bool plays = false;
        for (int j = 0; j < userInfoList.Count && j < list.Count; j++)
        {
            if (IsRobotGSN(list[j])) mTrainigMode = true;
            var seat = userInfoList[k];
            seat.playerGsn = list[j];
            seat.sunType = (eSUN_TYPE)j;
            seat.ShowSun(j == 0);
            k = (k + 1) % userInfoList.Count;
            plays |= list[j] == GameData.userInfo.gsn;
        }
        return plays;
    }

    public void SetBoss(long boss)
    {
        foreach (var seat in userInfoList) seat.SetRoomBossMarkEnable(false);
        int k = userInfoList.FindIndex(s => s.userGsn == boss);
        if (k < 0) return;
        userInfoList[k].SetRoomBossMarkEnable(true);
        for (int j = 0; j < userInfoList.Count; j++) userInfoList[(k + j) % userInfoList.Count].bossType = (eBOSS_TYPE)j;
    }

    public void CheckUserInfo()
    {
        foreach (var seat in userInfoList)
        {
            var state = !IsNullGSN(seat.userGsn) ? eUSER_INFO_STATE.USER
                : IsRobotGSN(seat.playerGsn) ? eUSER_INFO_STATE.ROBOT : eUSER_INFO_STATE.EMPTY;
            seat.SetState(state, false);
        }
    }

    public void UpdateTurn(long gsn)
    {
        currentTurn = GetDisplayType(gsn);
        myTurn = currentTurn == eDISPLAY_TYPE.MY;
    }

    /// <summary>Shows the reserved exit on the seat of that player number.</summary>
    public void SetReserved(long gsn, eINGAME_EXIT_STATE exitState)
    {
        if (GetUserInfo(gsn) is { } seat) seat.showExitReserved = exitState;
    }

    public void UpdateProfileFrameUI()
    {
        foreach (var seat in userInfoList) seat.UpdateProfileFrameUI();
    }

    /// <summary>Plays a profile motion on every seat whose profile shows.</summary>
    public void BroadcastProfileData(ProfileAnimationType type)
    {
        foreach (var seat in userInfoList) seat.PlayProfileAnimation(type);
    }

    public void UserList(Action<UserInfo> callback)
    {
        foreach (var seat in userInfoList) callback(seat);
    }

    public void ShowHistory(fightHistory history) => myUserInfo?.ShowHistory(history.WinCount, history.LoseCount);

    public void OnClickAutoPlay()
    {
        Table.AutoPlay.EnableUserAutoPlay(false);
        Table.Scene.toGRC.SendAutoPlay(true);
    }

    public override void CleanUp()
    {
        foreach (var seat in userInfoList) seat.InitUserGameInfo();
        Table.Background.HideTurn();
    }
}
