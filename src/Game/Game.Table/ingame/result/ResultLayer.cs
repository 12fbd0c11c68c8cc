using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Result;

/// <summary>
/// Ends a hand: takes the room's result request, opens the result popup, the level-up banner and the
/// canned-chat panel, reports the outcome to the lobby and the ads, and keeps the message queue paused
/// until the player (or the countdown) answers. Also shows other players' canned lines and the
/// eat-and-run penalty update as they arrive, outside the queue.
/// </summary>
public sealed class ResultLayer : InGameLayer<ResultLayer>
{
    public const float PenaltyPause = 2.5f;

    public LevelUpNoti levelUpNoti = null!;
    public ResultPopup resultPopup = null!;
    public ResultMacro resultMacro = null!;
    public readonly List<MacroChattingPopup> macroChatContainer = new();
    public readonly Dictionary<eSUN_TYPE, thResultData> dicResultData = new();

    private InGameScene Scene => Table.Scene;

    public thResultData? myResult =>
        Table.Seats?.myUserInfo is { } me && dicResultData.TryGetValue(me.sunType, out var r) ? r : null;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.RESULT;
    public override bool NeedDarkBG() => true;
    // The backdrop (layerBG) is the character layer's, under the character: the reaction shows above it.
    public override void OnClickBG() { }

    public override void CleanUp()
    {
        foreach (var bubble in macroChatContainer) bubble.OBB_ResetMacroText();
        OnEndResult();
    }

    protected override void Awake()
    {
        base.Awake();
        for (int i = 0; i < macroChatContainer.Count; i++) macroChatContainer[i].displayType = (eDISPLAY_TYPE)i;
        var from = Scene.fromGRC;
        from.RegistReceiver(eSC_TYPE.ReqResult, OnResult);
        from.RegistReceiver(eSC_TYPE.MacroChatting, OnMacroChatting);
        from.RegistReceiver(eSC_TYPE.BearUpdate, OnBearUpdateRequest);
    }

    public float OnResult(SC_Request request)
    {
        var scene = Scene;
        var seats = Table.Seats;
        if (seats == null) return 0;
        Table.Layer<ProfileLayer>()?.AllClosePopup();
        if (Table.Layer<EmoticonLayer>() is { IsOpen: true } emoticons) emoticons.Toggle();
        Table.Layer<OptionLayer>()?.SaveOption();
        Table.Background.HideTurn();

        // The popup is shown only for a request that carries the player's record: an empty popup over an
        // unpaused queue would leave the table half ended.
        if (request.Reqresult is not { } res)
        {
            AppLog.Warning("a result request without its result");
            return 0;
        }
        dicResultData.Clear();
        if (res.SunResult != null) dicResultData[eSUN_TYPE.SUN] = res.SunResult;
        if (res.SunnextResult != null) dicResultData[eSUN_TYPE.NEXT] = res.SunnextResult;
        bool robot = res.SunnextResult?.Robotplay ?? false;
        if (res.SunotherResult != null)
        {
            dicResultData[eSUN_TYPE.OTHER] = res.SunotherResult;
            robot |= res.SunotherResult.Robotplay;
        }
        var mine = myResult;
        if (mine == null)
        {
            AppLog.Warning("a result without the player's own record; nothing is shown");
            return 0;
        }
        resultPopup.SceneObject.SetActive(true);
        layerBG?.SetActive(true);
        SetBearNotices(scene, res, robot);

        var winner = SeatPass(scene, seats, res.WinnerGsn);
        Table.Audio.StopBgm();
        // A drawn hand names no seat: the player's own record stands in, without star, character or win effect.
        resultPopup.Open(mine, winner ?? mine, res.ResultType, winner == null);
        OpenPrefab(popupCounter);

        var info = GameData.gameInfoFromInGame;
        if (mine.Levelup)
        {
            levelUpNoti.Open(mine.Level);
            info.isLevelUp = true;
            Table.Neighbours.SetShowLevelupPopup(false);
            info.LevelForBeginnerLevelEvnet = mine.Level;
        }
        bool iWon = scene.IsMyGsn(res.WinnerGsn);
        var ads = Table.Neighbours;
        ads.SetInterstitialEvent(eINTERSTITIAL_EVENT.Winner, iWon);
        ads.SetInterstitialEvent(eINTERSTITIAL_EVENT.AllIn, false);
        if (!iWon)
        {
            info.isAllIn = mine.All_in;
            ads.SetInterstitialEvent(eINTERSTITIAL_EVENT.AllIn, mine.All_in);
        }
        if (mine.__isset.load_fail_db_selfcare_info) info.loadFailDbSelfCareInfo = mine.Load_fail_db_selfcare_info;
        if (robot) return 0;
        if (!(mine.All_in || mine.Dmoney_limit_stop || mine.PlayTime_limit_stop || mine.Kickout))
        {
            resultMacro.SetMacroChatting(request);
            resultMacro.Open();
        }
        Table.Seats?.UpdateRecenPlayerList();
        return 0;
    }

    // The layer counts itself open while the popup stands, so the dark backdrop lies under it.
    private readonly InGamePopupPrefab popupCounter = new();

    private void SetBearNotices(InGameScene scene, SC_ReqResult res, bool robot)
    {
        if (res.BearUpdate != null)
        {
            OnBearUpdate(res.BearUpdate);
            resultPopup.HideBearNoti();
            return;
        }
        if (scene.GetBlockEatAndRun() == eBLOCKEATANDRUN.NONE) return;
        int left = scene.GetBlockEatAndRunCount;
        if (robot) resultPopup.HideBearNoti();
        else if (left > 1) resultPopup.ShowBearNoti(true);
        else if (left == 1) resultPopup.ShowBearNoti(false);
        else resultPopup.HideBearNoti();
    }

    /// <summary>The seat pass: each seat's record by its slot, the winner's record, the loser, the all-in marks.</summary>
    private thResultData? SeatPass(InGameScene scene, UserInfoLayer seats, long winnerGsn)
    {
        thResultData? winner = null;
        bool gostop = scene.GameType == eGAME_TYPE.GOSTOP;
        int counter = 0;
        // A line of the last hand stays hidden when its seat has no record now.
        foreach (var line in resultPopup.resultUserInfo) line.SceneObject.SetActive(false);
        foreach (var seat in seats.userInfoList)
        {
            if (!dicResultData.TryGetValue(seat.sunType, out var r)) continue;
            if (r.Gsn == winnerGsn) winner = r;
            else if (!gostop) resultPopup.loserResult = r;
            seat.allInMark = r.All_in;
            if (seat.IsMySeat) continue;
            resultPopup.SetResultUserInfo(counter, r, winnerGsn, seat.getNickNameFull);
            counter++;
        }
        return winner;
    }

    public float OnMacroChatting(SC_Request request)
    {
        if (request.Macrochatting is not { } m) return 0;
        var display = Table.Seats?.GetDisplayType(m.Gsn) ?? eDISPLAY_TYPE.NONE;
        if (display is eDISPLAY_TYPE.MY or eDISPLAY_TYPE.NONE) return 0;
        if ((int)display < macroChatContainer.Count) macroChatContainer[(int)display].SetMacroText(m.Msg ?? "");
        return 0;
    }

    private float OnBearUpdateRequest(SC_Request request)
    {
        resultPopup.HideBearNoti();
        if (request.BearUpdate is { } b && OnBearUpdate(b))
        {
            // The penalty notice holds a running queue for its own time. A queue the result popup holds
            // stays held: only the popup's answer ends that pause.
            var from = Scene!.fromGRC;
            if (from.enableMsgQueue)
            {
                from.EnableMsgQueue(false, 0);
                from.EnableMsgQueue(true, PenaltyPause, from.MsgQueueHold);
            }
        }
        return 0;
    }

    /// <summary>The penalty notice, when the update carries an amount; the invitation layer shows it.</summary>
    public bool OnBearUpdate(SC_BearUpdate update)
    {
        if (!update.__isset.breakMoney || update.BreakMoney == 0) return false;
        Table.Layer<InviteLayer>()?.OnBearUpdate(update);
        return true;
    }

    /// <summary>The answers of the popup: checked for taps only, so a countdown's answer always reaches the room.</summary>
    public void Answer(bool moreGame, bool superDeal, bool toong, bool fromTap, bool reEnter = false)
    {
        var scene = Scene;
        if (fromTap && scene.layerManager.CanNotClick(eINGAME_LAYER.RESULT)) return;
        var from = scene.fromGRC;
        // The popup's pause ends with its answer: the hold was taken when it opened.
        from.EnableMsgQueue(true, 0, resultPopup.queueHold);
        if (!moreGame)
        {
            if (reEnter) from.SetReEnter = true;
            Table.Neighbours.SetInterstitialEvent(eINTERSTITIAL_EVENT.LeaveRoomFromResultPopup, true);
            Table.Audio.PlaySfx(ResultSounds.ButtonClick);
        }
        scene.toGRC.SendResult(moreGame, superDeal, toong);
        if (moreGame)
        {
            OnEndResult();
            if (Table.Seats is { } seats) seats.isGameFirstTurn = false;
            Table.Audio.AllStop();
            Table.Audio.PlaySfx(ResultSounds.ButtonClick);
            return;
        }
        scene.TryUserExit();
        OnEndResult();
    }

    public void OnEndResult()
    {
        Table.Effects.StopAllTimer();
        if (resultPopup.SceneObject.ActiveSelf) ClosePrefab(popupCounter);
        resultPopup.Close();
        resultPopup.SceneObject.SetActive(false);
        layerBG?.SetActive(false);
        resultMacro.Close(true);
        levelUpNoti.Close();
    }

    public void ShwoMeMacroChatting(string msg)
    {
        if (macroChatContainer.Count > 0) macroChatContainer[0].SetMacroText(msg);
    }

    public void OpenLevelPopup() => levelUpNoti.Open(10);
    public void CloseLevelPopup() => levelUpNoti.Close();

    public override void OpenPrefab(InGamePopupPrefab prefab)
    {
        if (prefab.isOpen) return;
        prefab.isOpen = true;
        Scene.layerManager.OpenPopup(this);
    }

    public override void ClosePrefab(InGamePopupPrefab prefab)
    {
        if (!prefab.isOpen) return;
        prefab.isOpen = false;
        Scene.layerManager.ClosePopup(this);
    }
}
