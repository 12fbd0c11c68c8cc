/*
 * Connects the room's start requests and stake information to the head-up widgets that HudViews
 * builds. A request arrives in MsgGetStart, which stores its type and serial and shows a start
 * face or the invite panel; OnClickStart, from a tap or the automatic start, sends both values
 * back. Practice starts are held until a check shortly after the layer starts, and tState records
 * that wait. The remaining methods set the stake, badges and room information, or pass exit calls
 * to the exit button.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The head-up layer of the table: the start button that opens each hand, the exit button with
/// its reservation, the stake per point, the daebak and eat-and-run badges, the info and emoticon
/// buttons and the room icon. It answers the room's start request.
/// </summary>
public sealed class InGameUILayer : InGameLayer<InGameUILayer>, IInGameUILayer
{
    /// <summary>
    /// WILL_SHOW means a practice start came before the check and is waiting for it. END means the
    /// check is over, after which practice starts show at once; no method here leaves END.
    /// </summary>
    public enum TrainningState { NO_SHOW = 0, WILL_SHOW = 1, END = 2 }

    public const float HintDelay = 2.0f, ResetNoticeTime = 2.5f;
    public const string RoomIconClip = "RoomInfoIconEffect";

    public RectTransform? moneyBG;
    public Text? moneyPerPoint, marblePerPoint;
    public SceneObject? effectDoubleUp;
    public InGameBtnStart startButton = null!;
    public InGameExitButton exitButton = null!;
    public Button? emoticonButton, infoButton;
    public Color defaultMoneyColor = Color.White, doubleUpMoneyColor = Color.White;
    public SceneObject? blockEatAndRun;
    public Text? blockEatAndRunCount;
    public SceneObject? blockEatAndRunResetUI;
    public AnimationPlayer? roomIconAnim;
    public SceneObject? daebakModeObj;
    public readonly InGameRoomMoneyTweener roomMoneyTweener = new();
    public CanvasGroup? emoticonButtonGroup;
    /// <summary>
    /// Serial of the last start request for this player, returned with the answer so that it
    /// matches that request.
    /// </summary>
    public int serial;
    public TrainningState tState = TrainningState.NO_SHOW;

    /// <summary>The room's rule line and win-limit flag, kept for the options popup.</summary>
    public string RoomInfoString { get; private set; } = "";
    public bool RoomGetLimit { get; private set; }

    public eSTART_TYPE StartType { get; private set; }
    public eSTART_TYPE GetCurrentType() => StartType;

    /// <summary>
    /// The same value as StartType, seen as a short; setting it replaces the type that OnClickStart
    /// will send.
    /// </summary>
    public short currentType
    {
        get => (short)StartType;
        set => StartType = (eSTART_TYPE)value;
    }

    private InGameScene Scene => Table.Scene;
    private bool IsRobotRoom => Scene.IsHoguRobot;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.UI;
    public override bool NeedDarkBG() => false;
    public override void CleanUp() => HideStartButton();

    protected override void Start()
    {
        Scene.fromGRC.RegistReceiver(eSC_TYPE.ReqStart, MsgGetStart);
        StartRoutine(CheckShowLater());
    }

    // The room's information arrives after the table is built, so whether this is a robot room is
    // asked when the check is due rather than when the layer starts.
    private IEnumerator CheckShowLater()
    {
        yield return new WaitForSeconds(HintDelay);
        if (!IsRobotRoom) OBB_CheckShow();
    }

    public float MsgGetStart(SC_Request request)
    {
        // Cleared for every start request, including one for another player or one without a body.
        if (Table.Seats is { } seats) seats.isGameFirstTurn = false;
        var r = request.Reqstart;
        if (r == null) return 0;
        var scene = Scene;
        if (!scene.IsMyGsn(r.Gsn))
        {
            // Another player's real start only brings up the waiting notice; the stored type and
            // serial stay those of this player's own request.
            if (r.Type == eSTART_TYPE.REAL) Table.Layer<NotiPopupLayer>()?.ShowUserWait();
            return 0;
        }
        Table.AutoPlay.UnLockAutoPlay();
        Table.Background.ShowMainDeckBG(false, false);
        // The type is stored first: the real face arms its automatic start by it.
        StartType = r.Type;
        serial = request.Serial;
        switch (r.Type)
        {
            case eSTART_TYPE.REAL:
                // Real and HOGU starts are acknowledged on arrival, before any click; a practice
                // start is not.
                scene.toGRC.SendAnsAck(request);
                ShowInviteTable(false);
                startButton.ShowButton(true);
                // A real start drops a practice start still waiting, so the coming check does not
                // replace the real face with the practice one.
                if (tState != TrainningState.END) tState = TrainningState.NO_SHOW;
                break;
            case eSTART_TYPE.HOGU:
                scene.toGRC.SendAnsAck(request);
                ShowInviteTable(false);
                // Uses the real face too, but ShowButton sees the HOGU type and does not arm the
                // automatic start.
                startButton.ShowButton(true);
                break;
            case eSTART_TYPE.TRAINING:
                // Held back until the check, which gives a real start time to arrive first and
                // avoids a brief flash of the practice face.
                if (tState != TrainningState.END) tState = TrainningState.WILL_SHOW;
                else ShowTrainingOrInvite();
                break;
        }
        return 0;
    }

    public void OBB_CheckShow()
    {
        if (tState == TrainningState.WILL_SHOW) ShowTrainingOrInvite();
        // Set last and in every case, because showing the invite panel above goes through
        // HideStartButton, which would put the state back to NO_SHOW.
        tState = TrainningState.END;
    }

    private void ShowTrainingOrInvite()
    {
        // In an invitation room the panel takes the place of the start button, so the button is
        // hidden and its automatic start cancelled.
        if (ShowInviteTable(true)) HideStartButton();
        else startButton.ShowButton(false);
    }

    /// <summary>The invite panel of invitation rooms: true when the room is one (the panel then opens or closes).</summary>
    private bool ShowInviteTable(bool show) => Table.Layer<InviteLayer>() is { IsAlive: true } invite ? invite.ShowTable(show) : show && Scene.useInvite;

    public void HideStartButton()
    {
        // Hiding also drops a waiting practice start: one that arrives at 0.5 seconds and is
        // hidden at 1 second is not shown by the check at 2 seconds. Robot rooms keep the waiting
        // state.
        if (!IsRobotRoom && tState != TrainningState.END) tState = TrainningState.NO_SHOW;
        startButton.HideButton();
    }

    public void OnClickStart()
    {
        // Answers with the stored type and serial, so it relies on an earlier request having set
        // them.
        Scene.toGRC.SendStart(StartType, serial);
        HideStartButton();
        Table.AutoPlay.DisableAutoPlay();
    }

    public void SetMoneyPerPoint(long money, bool marbleCurrency, bool doubleUp)
    {
        // The scene's setting picks the label, while the marbleCurrency argument only tells the
        // tweener whether the currency has changed.
        bool marble = Scene.useMarble;
        TableKit.Show(moneyPerPoint?.SceneObject, false);
        TableKit.Show(marblePerPoint?.SceneObject, false);
        var text = marble ? marblePerPoint : moneyPerPoint;
        // Both labels are already hidden at this point, so a missing one leaves the stake blank.
        if (text == null) return;
        TableKit.Show(text.SceneObject, true);
        text.Color = doubleUp ? doubleUpMoneyColor : defaultMoneyColor;
        // Set before the tweener runs, since it measures this text to find the box's width.
        text.Value = "점" + QTLDivMoney.getDivMoneyString(money, 2, false, QTLDivMoney.MONEY_TYPE.NONE) + Scene.getCurrencyUnit;
        // Gostop tables skip the entrance, and with it the widening of the box; there only the
        // double-up mark is switched.
        if (GameData.categoryInfo.gameType != eGAME_TYPE.GOSTOP)
            roomMoneyTweener.Play(SceneObject, text, moneyBG, effectDoubleUp, money, marbleCurrency, doubleUp);
        else TableKit.Show(effectDoubleUp, doubleUp);
    }

    public void SetDaeBakMode(bool value) => TableKit.Show(daebakModeObj, value);

    public void SetBlockEatAndRun(eBLOCKEATANDRUN bear)
    {
        if (blockEatAndRun != null) TableKit.Show(blockEatAndRun, bear != eBLOCKEATANDRUN.NONE);
    }

    public void SetBlockEatAndRunCount(int remainCount)
    {
        if (blockEatAndRunCount == null) return;
        // 0 reads as released and 1 as the last hand; any other number is printed as hands
        // remaining, so 5 gives "5판 남음".
        blockEatAndRunCount.Value = remainCount switch
        {
            0 => "해제",
            1 => "마지막 판",
            _ => remainCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "판 남음",
        };
    }

    public void ShowBlockEatAndRunReset()
    {
        if (blockEatAndRunResetUI != null) StartRoutine(ShowResetNotice());
    }

    private IEnumerator ShowResetNotice()
    {
        TableKit.Show(blockEatAndRunResetUI, true);
        yield return new WaitForSeconds(ResetNoticeTime);
        TableKit.Show(blockEatAndRunResetUI, false);
    }

    public void SetExitReserved(eINGAME_EXIT_TYPE type, bool willExit) => exitButton.SetReserved(type, willExit);
    public eINGAME_EXIT_STATE GetExitReserved() => exitButton.currentState;
    public bool GetAutoReserved() => exitButton.switch_Auto;
    /// <summary>
    /// Takes the exit step directly, without the layer check, the 0.8 second guard or the click
    /// sound that the button's own handler has.
    /// </summary>
    public void OnExitClicked() => exitButton.NewExitState();

    public void SetRoomInfo(string infoString, bool getLimit)
    {
        // Kept even when the options are already there, so the two properties match the room's
        // latest information.
        RoomInfoString = infoString;
        RoomGetLimit = getLimit;
        // The room's first information comes before the options are built: they take it from here then.
        Table.Alive<OptionLayer>()?.SetRoomInfo(infoString, getLimit);
    }

    public void ShowRoomInfoNoti(string infoString, bool getLimit) => Table.Layer<RoomInfoLayer>()?.ShowRoomInfoNoti(infoString, getLimit);

    /// <summary>
    /// True where the options and the emoticon list give way to each other; elsewhere the two click
    /// handlers below leave the other one alone.
    /// </summary>
    private bool PcOutsideGostop => InGameScene.IsPcBuild && Table.GameType != eGAME_TYPE.GOSTOP;

    public void OnClickInfoButton()
    {
        if (Scene.layerManager.CanNotClick(eINGAME_LAYER.UI)) return;
        if (PcOutsideGostop && Table.Layer<EmoticonLayer>() is { IsOpen: true } emoticons) emoticons.OBB_Close();
        Table.Layer<OptionLayer>()?.OpenOption();
    }

    public void OnClickEmoticonButton()
    {
        if (Scene.layerManager.CanNotClick(eINGAME_LAYER.UI)) return;
        if (PcOutsideGostop) Table.Layer<OptionLayer>()?.SaveOption();
        // Checked after the options have been saved, so on those PC tables a disabled button still
        // does that much, but opens nothing and plays no sound.
        if (!emoticonEnabled) return;
        if (Table.Layer<EmoticonLayer>() is { } emoticons)
        {
            emoticons.Toggle();
            emoticons.SetEmoticonListOpener(emoticonButton?.Transform);
        }
        Table.Audio.PlaySfx("SfxBtnClick");
    }

    public bool emoticonEnabled
    {
        // Reads as false when there is no button, so a click handler called without one stops
        // early.
        get => emoticonButton?.Interactable ?? false;
        set
        {
            if (emoticonButton != null) emoticonButton.Interactable = value;
            // Fades the whole button to 0.6 as a sign that it does not respond; the group alone
            // does not block clicks, which is why Interactable is set as well.
            if (emoticonButtonGroup != null) emoticonButtonGroup.Alpha = value ? 1.0f : 0.6f;
        }
    }

    public void PlayRoomIcon() => roomIconAnim?.Play(RoomIconClip);
}
