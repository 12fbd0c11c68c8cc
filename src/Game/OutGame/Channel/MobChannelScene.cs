using Matgo.Core;
using Matgo.Engine;
using QRV;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's load status, once per visit: records in place, then the popup chain ended.</summary>
public enum eCHANNEL_LOAD_STATUS { kNone = 0, kParsing = 1, kUiFinish = 2 }

/// <summary>Tells the lobby's widgets the load status.</summary>
public sealed class ChannelNotify : UpdateNotify<eCHANNEL_LOAD_STATUS> { }

/// <summary>The way to the current lobby scene, or null outside the lobby.</summary>
public static class ChannelScene
{
    public static MobChannelScene? Instance => MobChannelScene.Instance;
}

/// <summary>
/// The lobby: asks for "lobby" and "channel/info" together, reads both, asks the platform lobby for
/// the user counts, tells its widgets, lets an interstitial play and starts the popup chain; when the
/// chain ends it reports the money to the leaderboard, arms the self-care timers and checks
/// unfinished purchases.
/// </summary>
public sealed class MobChannelScene : QRVScene<MobChannelScene>
{
    /// <summary>The lobby's state of this visit, taken as the scene is made and handed to its parts.</summary>
    public readonly ChannelShared lobbyState = LobbyVisit.Current.Channel;

    public readonly LobbyCounters counters = new();
    public readonly ChannelNotify channelNotify = new();
    public ChannelList? channelList;
    public ChannelTab? channelTab;
    public SceneObject? qaMember;
    /// <summary>The PC lobby screen's root; set only by the PC lobby's layout, which makes this the PC lobby.</summary>
    public PCChannelUIController? uiController;
    public QRVHandle qrvHandle = new();

    /// <summary>The web request of the data road (the request facade's task form unless a test sets it).</summary>
    public Func<string, JsonDictionary?, Task<QRVBuisinessContentsResult>>? webRequest;
    /// <summary>The platform lobby's category list (the request facade unless a test sets it).</summary>
    public Action<Action<AnsCategoryList>>? categoryRequest;

    /// <summary>Every status sent this visit, in order.</summary>
    public readonly List<eCHANNEL_LOAD_STATUS> statuses = new();

    private Routine? moneyBlockTimer, playTimeTimer;

    protected override void Awake()
    {
        base.Awake();
        GameData.gameInfo.categoryInfo ??= new JsonDictionary();
        webRequest ??= (path, param) => qrvHandle.ReqBusinessContentsJsonTask(path, param, true, false);
        categoryRequest ??= receiver => qrvHandle.ReqCategoryList(a => receiver(a));
        channelNotify.OnEvent += s => statuses.Add(s);
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.LOBBY);
    }

    protected override void Start()
    {
        // A host without the music player (a bare test host) keeps the lobby silent.
        try { BGMPlayer.Instance.PlayChannelBGM(); }
        catch (InvalidOperationException e) { AppLog.Warning("lobby music: " + e.Message); }
        if (QTL_Environment.Instance.storeType == eSTORE_TYPE.GOOGLE_WIRL && UserDefault.CheckToday(UserDefault.eKEY_DATE.WIRL_FRIEND_AUTOSYNC) is var day && day > 0)
        {
            UserDefault.SetDate(UserDefault.eKEY_DATE.WIRL_FRIEND_AUTOSYNC, day);
            UserDefault.Save();
            QTLWirlHelper.SyncWirlData();
        }
        UpdateScreenViewPort();
        ResetChannelData();
        StartRoutine(ReqLobbyApi());
    }

    /// <summary>Back from a table's loading scene the screen may have turned: the bars are redone.</summary>
    public static void UpdateScreenViewPort()
    {
        if (QRVHandle.IsBeforeSceneLoading()) StartupServices.Screen.UpdateLetterPillarBox();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        StopAllRoutines();
        qrvHandle.Destroy();
    }

    public void RequestChannelList()
    {
        ResetChannelData();
        StartRoutine(ReqLobbyApi());
    }

    public void ResetChannelData()
    {
        var shared = lobbyState;
        shared.promotionBannerInfo.Reset();
        ChannelServices.FloatingBanner.ResetFloatingInfo();
        shared.attendInfo.Clear();
        shared.currentEpilogueBanner = null;
        shared.isChanceFloatingClick = false;
        shared.chanceOrder = eCHANCE_SET_TYPE.kNone;
        shared.sosRequestEnable = false;
        ChannelServices.AutoPopup.Reset();
        shared.channelInfoString = "";
    }

    public System.Collections.IEnumerator ReqLobbyApi()
    {
        var lobbyRequest = new LobbyRequest(GameData.gameInfo.categoryVer);
        var infoRequest = new ChannelInfoRequest();
        var lobby = webRequest!(lobbyRequest.Path, lobbyRequest.ToJson());
        var info = webRequest!(infoRequest.Path, infoRequest.ToJson());
        yield return new WaitUntil(() => lobby.IsCompleted && info.IsCompleted);
        if (!lobby.IsCompletedSuccessfully || !info.IsCompletedSuccessfully) yield break;
        try
        {
            lobbyState.channelInfoString = info.Result.jsonString;
            lobbyState.seasonRaceInfo.Parse(info.Result.jsonString);
            ResponseChannelList(lobby.Result.url, lobby.Result.jsonString);
        }
        catch (QTLAssertException)
        {
            // The assert popup leads back to the intro.
        }
    }

    public void ResponseChannelList(string url, string text)
    {
        if (uiController != null)
        {
            var parser = new PCChannelDataParser(lobbyState);
            parser.Reset();
            parser.ParseChannelAPI(text);
        }
        else
        {
            ParseMobileAnswer(text);
        }
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.LOBBY_FB);
        RequestCategoryList();
    }

    private void ParseMobileAnswer(string text)
    {
        var root = Json.Deserialize(text);
        GlobalPopup_0.AssertToIntro(root != null, "CS001", "lobby API Response is null");
        var value = root!.GetDictionary("value");
        GlobalPopup_0.AssertToIntro(root.GetLong("result") > 0 && value != null, "", "");
        lobbyState.chargeBtnOrder.Clear();
        qaMember?.SetActive(false);
        ChannelAnswerReader.ParsingGameChannelInfo(value!, counters, lobbyState);
        ChannelAnswerReader.ParsingCommonChannelInfo(value!, counters, lobbyState);
    }

    public void RequestCategoryList() => categoryRequest!(ResponseCategoryList);

    public void ResponseCategoryList(AnsCategoryList answer)
    {
        try
        {
            var lists = GameData.gameInfo.categoryInfo;
            GlobalPopup_0.AssertToIntro(lists != null, "", "");
            ApplyUserCounts(lists!, answer);
        }
        catch (QTLAssertException)
        {
            return;
        }
        if (uiController != null)
        {
            PCChannelUIController.ChooseFirstGame(lobbyState);
            uiController.Init();
            uiController.UpdateAllUI();
        }
        channelNotify.NotifyToList(eCHANNEL_LOAD_STATUS.kParsing);
        ChannelServices.Interstitials.Show(eINTERSTITIAL_TYPE.LeaveRoom, CallOnAutoChannelPopup);
    }

    /// <summary>Each channel in the answer takes its count; the first count of a repeated id wins; others keep theirs.</summary>
    public static void ApplyUserCounts(JsonDictionary lists, AnsCategoryList answer)
    {
        var counts = new Dictionary<int, int>();
        foreach (var c in answer.Categories ?? []) counts.TryAdd(c.CategoryID.RealValue, c.CurrentUserCount);
        for (var k = 1; k <= 4; k++)
            if (ChannelLists.ListOf(lists, k.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } channels)
                foreach (var ch in channels)
                    if (counts.TryGetValue(ch.channelSrl, out var n)) ch.userCount = n;
    }

    public void CallOnAutoChannelPopup()
    {
        ChannelServices.AutoPopup.autoPopupEndCallBack = OnAutoPopupStepEnd;
        ChannelServices.AutoPopup.StartChain();
    }

    public void OnNextAutoChannelPopup() => ChannelServices.AutoPopup.OnNextAutoChannelPopup();

    /// <summary>Redraws the player's profile frame (the top bar's, or the PC profile panel's).</summary>
    public void UpdateFrame()
    {
        ChannelUIManager.Instance?.SetFrame();
        uiController?.channelProfileController?.UpdateFrame();
    }

    public pConst.Channel.ePOPUP_STEP GetPopupStep() => ChannelServices.AutoPopup.popupStep;

    public void OnAutoPopupStepEnd()
    {
        lobbyState.channelInfoString = "";
        ReportRankMoney();
        ChannelServices.Interstitials.ResetEvents();
        lobbyState.isChanceFloatingClick = true;
        channelNotify.NotifyToList(eCHANNEL_LOAD_STATUS.kUiFinish);
        var dm = GameData.dMoneyInfo;
        if (dm.remainTime >= 1) moneyBlockTimer = StartRoutine(After(dm.remainTime, OBB_InvokeExceedMoneyBlockRemainTime));
        if (dm.playTimeRemainTime >= 1) playTimeTimer = StartRoutine(After(dm.playTimeRemainTime, OBB_InvokeExceedMoneyPlaytimeRemainTime));
        OnInCompletePurchaseCheck();
    }

    /// <summary>Money plus safe box to the leaderboard when it changed or on the first install; never a negative total.</summary>
    public static void ReportRankMoney()
    {
        var total = GameData.assetInfo.currMoney + GameData.assetInfo.safeBoxMoney;
        var game = GameData.gameInfo;
        if (total == UserDefault.GetLong(UserDefault.eKEY_LONG.RANK_MONEY) && !game.isTheFirstInstallRank) return;
        if (game.isTheFirstInstallRank)
        {
            game.isTheFirstInstallRank = false;
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_FIRST_INSTALL, false);
        }
        UserDefault.SetLong(UserDefault.eKEY_LONG.RANK_MONEY, total);
        UserDefault.Save();
        if (total >= 0) ChannelServices.Leaderboard.RankUpdate(total, GameData.userInfo.level);
    }

    /// <summary>Whether a self-care timer is armed (money block, play time).</summary>
    public (bool MoneyBlock, bool PlayTime) ArmedTimers => (moneyBlockTimer is { IsDone: false }, playTimeTimer is { IsDone: false });

    private static System.Collections.IEnumerator After(long seconds, Action action)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }

    public void OBB_InvokeExceedMoneyBlockRemainTime()
    {
        GameData.dMoneyInfo.isShowPop = false;
        RedrawChannels();
    }

    public void OBB_InvokeExceedMoneyPlaytimeRemainTime()
    {
        GameData.dMoneyInfo.showPlayTimePop = false;
        RedrawChannels();
    }

    /// <summary>The shown channels again, once a block has ended (on PC the open tab's list).</summary>
    private void RedrawChannels()
    {
        channelList?.SetList(channelTab?.currentTab ?? -1);
        uiController?.channelListController?.RefreshOpenList();
    }

    public void OnInCompletePurchaseCheck() => ChannelServices.Purchases.CheckIncompletePurchase();

    public void RequestFreeRefill(string type)
    {
        var request = new RefillRequest(type);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseFreeRefill);
    }

    public void ResponseFreeRefill(string url, string text)
    {
        try
        {
            var read = RefillAnswer.Read(text);
            GlobalPopup_0.AssertToIntro(read.Ok, read.ErrorCode, "");
            if (read.Answer is not { } refill) return;
            GameData.userInfo.freeRefillCount = refill.Count;
            // An answer without the coupon grants nothing and opens nothing.
            if (refill.Received is not { } received) return;
            GameData.assetInfo.Apply(refill.AssetsAfter(GameData.assetInfo));
            ChannelUIManager.Instance?.OnAssetReload();
            ChannelServices.ManualPopups.OpenChannelManualFreeRefillOk(QTLDivMoney.getDivMoneyString(received, 2, true, QTLDivMoney.MONEY_TYPE.GOLD));
            ChannelServices.Interstitials.Show(eINTERSTITIAL_TYPE.FreeRefill, null);
        }
        catch (QTLAssertException)
        {
            // Back to the intro through the assert popup; nothing was granted.
        }
    }

    public void AddFloatingItem(pConst.Channel.eCHANNEL_FLOATING_TYPE type, string[] parameters) => ChannelFloatingItems.Add(type, parameters);

    public void OnEventClick(ChannelEventInfo info, string callback, bool again) => ChannelServices.Events.OnEventClick(info, callback, again);
    public void OnEventClick(ChannelEventInfo info, pConst.Move callback, bool again) => OnEventClick(info, callback.ToString(), again);

    public void OnPlusDailyRewardNotice() =>
        SmallToastItemNotice.Push("오늘의 다이아가 선물함으로\n지급되었습니다.", SmallToastItemNotice.TOAST_ICON_TYPE.DIA, 5);

    public override void OnClickBackKey()
    {
        if (ChannelServices.Popups.IsShowTutorial) return;
        ChannelServices.ManualPopups.OpenChannelManualAppExit();
    }

    public override void AssetUpdate()
    {
        ChannelUIManager.Instance?.OnAssetReload();
        // The PC lobby's balances are on its profile panel.
        uiController?.channelProfileController?.OnAssetReload();
    }
}
