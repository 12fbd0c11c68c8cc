using System.Globalization;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Table;
using Matgo.RoomProtocol;
using QRV;
using Move = Matgo.Core.pConst.Move;

namespace Matgo.Game.OutGame.Loading;

/// <summary>
/// The scene between the lobby and the table: it reads which loading target brought it here, shows
/// that look and a tip, turns the screen the way the table will stand, opens the room link and asks
/// the platform for a room; a joined room leads to the table of the game, every refusal to a notice
/// and the lobby (or to the intro).
/// </summary>
public sealed class LoadingScene : QRVScene<LoadingScene>
{
    public enum LoadingType { NORMAL = 0, FRIEND_FIGHT = 1, HOGU = 2 }

    public static class Const
    {
        public const string dROOMOPTION_CATEGORYID = "cid", dROOMOPTION_ROOMMINMONEY = "rmm", dROOMOPTION_ROOMMINMONEYINDEX = "rmmidx";
        public const string dROOMOPTION_GAMESPEED = "gs", dROOMOPTION_BLOCKEATANDRUN = "bear", dROOMOPTION_GAMEMODE = "gm";
    }

    public const string NoRoomText = RoomEnterPopup.NoRoomText;
    public const string InviteFailedText = "게임방 입장을 실패하였습니다. 채널로 이동합니다.";
    public const string SlotMissingText = "게임 서버 정보 갱신이 필요합니다.";
    public const string UnknownRequestText = "알 수 없는 게임방 요청입니다.";

    private static readonly IReadOnlyDictionary<int, string> ContentNotices = new Dictionary<int, string>()
    {
        [5] = "방입장 조건에 맞지 않습니다(부족).",
        [6] = "방입장 조건에 맞지 않습니다(초과).",
        [10] = "일일손실머니 한도를 초과하였습니다.",
        [11] = "일일이용시간을 초과하였습니다.",
        [13] = "호구로봇이 올인되어 보유하신 이용권이 만료되었습니다.",
    };

    private static readonly IReadOnlyDictionary<int, (eFRIEND_FIGHT_COMMAND? Reply, string Notice)> InviteNotices = new Dictionary<int, (eFRIEND_FIGHT_COMMAND? Reply, string Notice)>()
    {
        [3] = (null, "이미 다른 사람과 게임중입니다."),
        [5] = (eFRIEND_FIGHT_COMMAND.MIN_MONEY, "방입장 조건에 맞지 않습니다(부족)."),
        [6] = (eFRIEND_FIGHT_COMMAND.MAX_MONEY, "방입장 조건에 맞지 않습니다(초과)."),
        [10] = (eFRIEND_FIGHT_COMMAND.AUTO_BUSY, "일일손실머니 한도를 초과하였습니다."),
        [11] = (eFRIEND_FIGHT_COMMAND.AUTO_BUSY, "일일이용시간을 초과하였습니다."),
        [12] = (eFRIEND_FIGHT_COMMAND.AUTO_BUSY, "버젼이 일치하지 않아 지금은 친구와 게임 할 수 없습니다."),
    };

    private static Move lastLoadingScene = Move.None;

    /// <summary>Picks a tip's index below the count; tests fix it.</summary>
    public static Func<int, int> PickTip { get; set; } = Random.Shared.Next;

    /// <summary>Whether the result screen may offer another room: the last entry searched or made one.</summary>
    public static bool CanReEnter => lastLoadingScene is Move.Loading_InGame or Move.Loading_InGame_RoomMake or Move.Loading_InGame_RoomJoin;

    /// <summary>Forgets the last loading target (a fresh run).</summary>
    static LoadingScene() => ProcessState.Register(() =>
    {
        lastLoadingScene = Move.None;
        PickTip = Random.Shared.Next;
    });

    public readonly QRVHandle handle = new();
    public Text? tipDunro, tipMatgo, tipGostop, tipHogu;
    public SceneObject? lookDunro, lookMatgo, lookGostop, lookFriendFight, lookFriendFightGostop, lookHogu;
    public Color colorDunro, colorMatgo, colorGostop, colorFriendFight, colorHogu;
    public Camera? sceneCamera;
    /// <summary>Draws the camera's colour behind the looks.</summary>
    public Image? backdrop;

    public LoadingType CurrentLoadingType { get; private set; }

    /// <summary>The tip shown, for the screen and its tests.</summary>
    public string CurrentTip { get; private set; } = "";

    /// <summary>The target that opened the scene; a re-entry repeats the last search (a made room is searched for again).</summary>
    public Move CurrentSceneType
    {
        get
        {
            var t = QRVHandle_0.currentScene;
            if (t == Move.Loading_InGame_ReEnter)
            {
                if (!CanReEnter) return Move.Channel;
                return lastLoadingScene == Move.Loading_InGame_RoomMake ? Move.Loading_InGame_RoomJoin : lastLoadingScene;
            }
            lastLoadingScene = t;
            return t;
        }
    }

    private static eGAME_TYPE GameType => GameData.categoryInfo.gameType;

    /// <summary>The back key does nothing while a room is being asked for.</summary>
    public override void OnClickBackKey() { }

    protected override void Start()
    {
        // The table's pictures go to the GPU a few a frame while this scene draws and the room is asked for.
        Uploads?.Request(TableWarmup.PaintArt().Select(s => s.Texture));
        Guarded(StartSequence);
    }

    private static TextureUploadQueue? Uploads => EngineHost.Current.Services.TextureUploads;

    // A joined room waits here until the table's pictures are on the GPU, so its first frame uploads none of them.
    private bool _tableWaits;

    protected override void Update()
    {
        if (_tableWaits && Uploads is not { Pending: true })
        {
            _tableWaits = false;
            ChangeToTable();
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        handle.Destroy();
    }

    // An assert's popup already leads away; the aborted flow ends here.
    private static void Guarded(Action flow)
    {
        try
        {
            flow();
        }
        catch (QTLAssertException)
        {
        }
    }

    private void StartSequence()
    {
        // A host without the music player (a bare test host) has no music to stop.
        try { BGMPlayer.Instance.Stop(); }
        catch (InvalidOperationException e) { AppLog.Warning("loading music: " + e.Message); }
        var type = CurrentSceneType;
        if (type is not (Move.Loading_InGame_Alone or Move.Loading_InGameInvite)) setGameTip(type);
        ChangeLoadingType(LoadingType.NORMAL);
        GlobalPopup_0.AssertToIntro(CoreServices.Connection.IsConnected, "LD001", "");
        switch (type)
        {
            case Move.Loading_InGame or Move.Loading_InGame_RoomMake or Move.Loading_InGame_RoomJoin:
                CheckLandScape(true);
                SendJoinRoom();
                break;
            case Move.Loading_InGame_Alone:
                ChangeLoadingType(LoadingType.FRIEND_FIGHT);
                CheckLandScape(true);
                SendJoinRoom();
                break;
            case Move.Loading_InGame_Hogu:
                ChangeLoadingType(LoadingType.HOGU);
                CheckLandScape(true);
                SendJoinRoom();
                break;
            case Move.Loading_InGameDirect:
                CheckLandScape(true);
                // The table of a room the player is still seated in takes the room's messages through the link too.
                RoomLink.Open();
                GotoInGameScene();
                break;
            case Move.Loading_InGameInvite:
                if (!AcceptInvitation()) return;
                ChangeLoadingType(LoadingType.FRIEND_FIGHT);
                CheckLandScape(true);
                SendJoinRoom();
                break;
            case Move.Loading_Channel:
                BackToLobby();
                break;
            case Move.Channel:
                // A re-entry that may not search again has no step of its own: back to the lobby.
                CheckLandScape(false);
                QRVHandle.ChangeScene(Move.Channel);
                break;
        }
        ScreenManager.Instance?.UpdateLetterPillarBox();
    }

    /// <summary>Copies an invitation meant for this player into the join record; any other ends with a notice.</summary>
    private bool AcceptInvitation()
    {
        var invite = QRVUserContentsManager.Instance.currentInviter;
        var me = GameData.userInfo.gsn;
        // Without a held invitation there is no room to join: the same notice as one meant for another player.
        if (invite.IsEmpty() || (invite.targetGSN != 0 && invite.targetGSN != me))
        {
            ChangeLoadingType(LoadingType.FRIEND_FIGHT);
            CheckLandScape(true);
            invite.Clean();
            GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CAUTION, InviteFailedText, 2, eQTL_POPUP_GOTO.CHANNEL);
            return false;
        }
        // The message's range is another client's word: the range is the joined room's (TakeJoinedRange).
        var c = GameData.categoryInfo;
        c.gameType = (eGAME_TYPE)invite.gameType;
        (c.joinMinMoney, c.joinMaxMoney) = (0, 0);
        c.moneyType = invite.useMarble ? ChannelInfo.eMATGO_MONEY_TYPE.MARBLE : ChannelInfo.eMATGO_MONEY_TYPE.MONEY;
        return true;
    }

    /// <summary>The invited room's channel, as the lobby listed it, gives the category its range and money kind.</summary>
    private static void TakeJoinedRange(int categoryId)
    {
        var c = GameData.categoryInfo;
        var channels = ChannelLists.ListOf(GameData.gameInfo.categoryInfo, ((int)c.gameType).ToString(CultureInfo.InvariantCulture));
        if (channels?.FirstOrDefault(ch => ch.channelSrl == categoryId) is not { } joined)
        {
            AppLog.Warning($"the invited room's channel {categoryId} is not listed; its range stays unknown");
            return;
        }
        c.channelID = joined.channelSrl;
        (c.joinMinMoney, c.joinMaxMoney, c.moneyType) = (joined.joinMinMoney, joined.joinMaxMoney, joined.moneyType);
    }

    private void BackToLobby()
    {
        CheckLandScape(false);
        RoomLink.Current?.Close();
        if (!GameData.userInfo.needPreChannelInfo)
        {
            QRVHandle.ChangeScene(Move.Channel);
            return;
        }
        var request = new IntroRequest();
        handle.ReqBusinessContentsJson(request.Path, request.ToJson(), Intro_0.ResponseIntroStatic, true, false);
    }

    public void setGameTip(Move type)
    {
        var tips = LoadingTips.For(type, GameType);
        CurrentTip = tips[Math.Clamp(PickTip(tips.Count), 0, tips.Count - 1)];
        var label = type == Move.Loading_InGame_Hogu ? tipHogu : GameType switch
        {
            eGAME_TYPE.MATGO => tipMatgo,
            eGAME_TYPE.GOSTOP => tipGostop,
            _ => tipDunro,
        };
        if (label != null) label.Value = CurrentTip;
    }

    public void ChangeLoadingType(LoadingType type)
    {
        CurrentLoadingType = type;
        foreach (var look in new[] { lookDunro, lookMatgo, lookGostop, lookFriendFight, lookFriendFightGostop, lookHogu })
            look?.SetActive(false);
        var (shown, colour) = type switch
        {
            LoadingType.FRIEND_FIGHT => (GameType == eGAME_TYPE.GOSTOP ? lookFriendFightGostop : lookFriendFight, colorFriendFight),
            LoadingType.HOGU => (lookHogu, colorHogu),
            _ => GameType switch
            {
                eGAME_TYPE.MATGO => (lookMatgo, colorMatgo),
                eGAME_TYPE.GOSTOP => (lookGostop, colorGostop),
                _ => (lookDunro, colorDunro),
            },
        };
        shown?.SetActive(true);
        if (sceneCamera != null) sceneCamera.BackgroundColor = colour;
        if (backdrop != null) backdrop.Color = colour;
    }

    public static void CheckLandScape(bool goToInGame)
    {
        if (!goToInGame) NativeUtil.SetLandScpae(true);
        else if (ScreenManager.IsPortraitScene()) NativeUtil.SetLandScpae(false);
    }

    public void SendJoinRoom()
    {
        var slot = QRVConnect_0.slot;
        if (slot == 0)
        {
            GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CAUTION, SlotMissingText, 3, eQTL_POPUP_GOTO.INTRO_AUTO_LOGIN);
            return;
        }
        var type = CurrentSceneType;
        var userInfo = LoadingRequestTexts.UserInfo(slot, ScreenManager.IsPortraitScene());
        if (type != Move.Loading_InGameInvite)
        {
            SmallToastItemFriend_0.RemoveFriendToast();
            QRVUserContentsManager.Instance.FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY);
        }
        var cid = GameData.categoryInfo.channelID;
        var options = GameData.roomEnterInfo;
        var money = GameData.assetInfo.currMoney;
        switch (type)
        {
            case Move.Loading_InGame:
                Definition.RoomEnterInfo.SaveToUserDefaultCID(OutGameFeatures.Lobby.SelectedGame);
                (options.gameMode, options.gameSpeed, options.blockEatAndRun, options.roomMinMoney) = (eGAMEMODE.ALL, eGAMESPEED.ALL, eBLOCKEATANDRUN.ALL, 0);
                Send(() => handle.ReqRandomJoinRoom(cid, userInfo, LoadingRequestTexts.RandomSearch(GameType, cid, money, slot),
                    LoadingRequestTexts.ChannelOption(GameType, slot, cid), true, RecvJoinRoom));
                break;
            case Move.Loading_InGameInvite:
                var roomId = QRVUserContentsManager.Instance.currentInviter.roomID;
                Send(() => handle.ReqJoinRoom(roomId, userInfo, RecvJoinRoom));
                break;
            case Move.Loading_InGame_RoomMake or Move.Loading_InGame_RoomJoin:
                options.IsValid();
                // Checked before anything is stored: a stake the player cannot pay saves nothing.
                if (money < options.roomMinMoney)
                {
                    Notice(NoRoomText);
                    return;
                }
                Definition.RoomEnterInfo.SaveToUserDefault(OutGameFeatures.Lobby.SelectedGame);
                var option = LoadingRequestTexts.RoomOption(GameType, slot, cid, options);
                if (type == Move.Loading_InGame_RoomMake)
                    Send(() => handle.ReqCreateAndJoinRoom(cid, userInfo, option, RecvJoinRoom));
                else
                    Send(() => handle.ReqRandomJoinRoom(cid, userInfo, LoadingRequestTexts.ChoiceSearch(GameType, cid, money, slot, options), option,
                        QRVHandle_0.currentScene == Move.Loading_InGame_ReEnter, RecvJoinRoom));
                break;
            case Move.Loading_InGame_Alone or Move.Loading_InGame_Hogu:
                Send(() => handle.ReqCreateAndJoinRoom(cid, userInfo, LoadingRequestTexts.ChannelOption(GameType, slot, cid), RecvJoinRoom));
                break;
            default:
                CheckLandScape(false);
                Notice(UnknownRequestText);
                break;
        }
    }

    // The link opens first, so nothing the room says between the join and the table is lost; a request the
    // facade refused (maintenance) leaves no link behind.
    private static void Send(Action request)
    {
        var link = RoomLink.Open();
        request();
        if (QRVManager.OnNoticeState555) link.Close();
    }

    public void RecvJoinRoom(IAnswer answer) => Guarded(() => Answered(answer));

    private void Answered(IAnswer answer)
    {
        var (code, text) = answer is AnsGateway g ? (g.Result.Code, g.Result.ErrorString ?? "") : (ErrorCode.Unknown, "");
        var contents = answer is AnsRoomEntry e ? (int)e.ContentsErrorCode : 0;
        var invited = CurrentSceneType == Move.Loading_InGameInvite;
        if (code == ErrorCode.Success)
        {
            if (invited)
            {
                QRVUserContentsManager.Instance.currentInviter.Clean();
                if (answer is AnsRoomEntry joined) TakeJoinedRange(joined.CategoryID.RealValue);
            }
            QRVHandle_0.SetPopEvent(false);
            UserDefault.SetInt(UserDefault.eKEY_INT.SELECTED_GAME, (int)GameType);
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.ROOM_ENTER);
            GotoInGameScene();
            return;
        }
        RoomLink.Current?.Close();
        CheckLandScape(false);
        var notice = code switch
        {
            ErrorCode.NotExist => NoRoomText,
            ErrorCode.RejectByContents => invited ? InviteRefusal(contents) : ContentNotice(contents),
            _ => text,
        };
        // The invitation is kept until here so that its sender can be answered; it goes now in every case.
        if (invited) QRVUserContentsManager.Instance.currentInviter.Clean();
        Notice(notice);
    }

    private static string ContentNotice(int code) =>
        ContentNotices.TryGetValue(code, out var notice) ? notice : "방입장 실패 GRC:" + code.ToString(CultureInfo.InvariantCulture);

    private static string InviteRefusal(int code)
    {
        var (reply, notice) = InviteNotices.TryGetValue(code, out var known)
            ? known
            : (eFRIEND_FIGHT_COMMAND.AUTO_BUSY, "방입장 실패 GRC:" + code.ToString(CultureInfo.InvariantCulture));
        if (reply is { } command) QRVUserContentsManager.Instance.FriendFightSend(command);
        return notice;
    }

    private static void Notice(string text) => GlobalPopup_0.CenterNotify(CenterNotify_0.eICON.CAUTION, text, 3, eQTL_POPUP_GOTO.CHANNEL);

    public void GotoInGameScene()
    {
        if (Uploads is { Pending: true }) _tableWaits = true;
        else ChangeToTable();
    }

    private static void ChangeToTable()
    {
        switch (GameType)
        {
            case eGAME_TYPE.GOSTOP:
                QRVHandle.ChangeScene(Move.Gostop);
                break;
            case eGAME_TYPE.MATGO:
                QRVHandle.ChangeScene(Move.Matgo);
                break;
            case eGAME_TYPE.DUNRO:
                QRVHandle.ChangeScene(Move.Dunro);
                break;
            default:
                GlobalPopup_0.AssertToIntro(false, "LD02", GameType.ToString());
                break;
        }
    }
}
