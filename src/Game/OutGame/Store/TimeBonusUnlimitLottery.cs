/*
 * Runs the free lottery's countdown on the store's main page and the exchange that pays its prize.
 * StartTimer works out the seconds left from the game record, and the Countdown routine sets
 * nowStatus and redraws through SetUI each second until Step3. A click in Step3 asks for the video
 * unit's status and for the reward; the answer either shows the wait notice and restarts the timer
 * or opens the prize. Closing the prize books the assets, restarts the timer and may offer a
 * video. The derived widget adds the highest prize, the button's two looks and a shorter time
 * text.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>
/// The time-bonus lottery of the store's main page: counts down to the time the server gave in two
/// steps (waiting, almost ready), and once ready receives a lottery; where videos are sold, a video
/// chance follows the prize.
/// </summary>
public abstract class TimeBonusUnlimitLottery_0 : Behaviour
{
    public enum UNLIMIT_LOTTERY_STATUS { Step1 = 0, Step2 = 1, Step3 = 2 }

    public static class Const
    {
        public const string localAlarmText = "★무한복권 도착★";
        public const int almostStandardSecond = 600;
        public const int localAlarmTime = 180;
    }

    public const string RewardPath = "event/gift_time_bonus";
    public const string WaitNotice = "아직 무한복권을 받을 수 없습니다.\n남은 시간이 지나면 다시 받아 주세요.";

    public SceneObject? step1Obj, step2Obj, step3Obj;
    public Text? step1TimerLabel, step2TimerLabel;
    /// <summary>
    /// Written by Countdown just before each SetUI; SetUI and OnReceiveClick read it rather than
    /// working out the step again.
    /// </summary>
    public UNLIMIT_LOTTERY_STATUS nowStatus;
    /// <summary>
    /// Set on each receive click and read when the prize closes, to decide whether the video chance
    /// is offered.
    /// </summary>
    public bool isTimebonusUnitLiveAndActive = true;
    public QRVHandle qrvHandle = new();
    private Routine? _countdown;

    protected override void Awake()
    {
        step1Obj?.SetActive(false);
        step2Obj?.SetActive(false);
        step3Obj?.SetActive(false);
    }

    protected override void OnEnable() => StartTimer();
    protected override void OnDisable() => StopTimer();

    /// <summary>
    /// On return to the app the seconds are taken afresh from the clock, since the routine's
    /// one-second steps do not measure time spent paused.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) StartTimer();
    }

    protected override void OnDestroy() => qrvHandle.Destroy();

    /// <summary>Whole seconds until the game record's active-from time, 0 once it is reached.</summary>
    public static int SecondsLeft(DateTime activeFrom, DateTime now) => activeFrom > now ? (int)(activeFrom - now).TotalSeconds : 0;

    /// <summary>
    /// The bounds are 600 and 0: 600 seconds is still Step1, 599 down to 1 is Step2, and 0 or less
    /// is Step3.
    /// </summary>
    public static UNLIMIT_LOTTERY_STATUS StatusOf(int seconds) =>
        seconds <= 0 ? UNLIMIT_LOTTERY_STATUS.Step3 : seconds < Const.almostStandardSecond ? UNLIMIT_LOTTERY_STATUS.Step2 : UNLIMIT_LOTTERY_STATUS.Step1;

    public void StartTimer()
    {
        // The running countdown is stopped first, so repeated calls from enabling, resuming or an
        // answer never leave two routines counting at once.
        StopTimer();
        if (!IsActiveAndEnabled) return;
        _countdown = StartRoutine(Countdown(SecondsLeft(GameData.gameInfo.unlimitLotteryActiveTime, CoreClock.Now)));
    }

    public void StopTimer()
    {
        if (_countdown is not null) StopRoutine(_countdown);
        _countdown = null;
    }

    private IEnumerator Countdown(int seconds)
    {
        while (true)
        {
            // The status must be set before SetUI, which reads it. Starting at 2, the loop draws
            // 2, 1 and 0 with two waits, and ends only after Step3 has been drawn.
            nowStatus = StatusOf(seconds);
            SetUI(seconds);
            if (seconds <= 0) yield break;
            seconds--;
            yield return new WaitForSeconds(1);
        }
    }

    public virtual void SetUI(int seconds)
    {
        step1Obj?.SetActive(nowStatus == UNLIMIT_LOTTERY_STATUS.Step1);
        step2Obj?.SetActive(nowStatus == UNLIMIT_LOTTERY_STATUS.Step2);
        step3Obj?.SetActive(nowStatus == UNLIMIT_LOTTERY_STATUS.Step3);
        // Only the label of the step on show is written; Step3 has no time text.
        if (nowStatus == UNLIMIT_LOTTERY_STATUS.Step1 && step1TimerLabel is not null) step1TimerLabel.Value = GetRemainTimeString(seconds);
        if (nowStatus == UNLIMIT_LOTTERY_STATUS.Step2 && step2TimerLabel is not null) step2TimerLabel.Value = GetRemainTimeString(seconds);
    }

    /// <summary>Hours and minutes, else minutes and seconds, else seconds; whole days are not shown.</summary>
    public virtual string GetRemainTimeString(int seconds) => RemainTime(seconds, " 남음");

    public static string RemainTime(int seconds, string suffix)
    {
        // Negative input counts as 0. With an empty suffix, 3725 seconds gives "1시간 2분" (the 5
        // seconds are dropped), 125 gives "2분 5초" and 45 gives "45초"; 90000, a day and an hour,
        // gives "1시간 0분".
        var t = TimeSpan.FromSeconds(Math.Max(0, seconds));
        var text = t.Hours > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}시간 {1}분", t.Hours, t.Minutes)
            : t.Minutes > 0 ? string.Format(CultureInfo.InvariantCulture, "{0}분 {1}초", t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}초", t.Seconds);
        return text + suffix;
    }

    public void OnReceiveClick()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        if (nowStatus != UNLIMIT_LOTTERY_STATUS.Step3)
        {
            OpenWaitNotice();
            return;
        }
        // Assumed live until the callback says otherwise, so a status that has not arrived when
        // the prize closes still lets the video be offered.
        isTimebonusUnitLiveAndActive = true;
        try
        {
            QTL_RewardedVideo.Instance.RequestUnitStatus(RewardedVideoUnit.Timebonus, live => isTimebonusUnitLiveAndActive = live);
        }
        catch (InvalidOperationException e)
        {
            // No ad manager in this run: no video chance either.
            isTimebonusUnitLiveAndActive = false;
            AppLog.Info("store: the time bonus's video unit is not known (" + e.Message + ")");
        }
        // Sent whatever came of the video query: the lottery itself does not depend on an ad unit.
        RequestUnlimitLotteryReward();
    }

    public void RequestUnlimitLotteryReward()
    {
        var request = new UnlimitLotteryRewardRequest();
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), ResponseUnlimitLotteryReward);
    }

    public void ResponseUnlimitLotteryReward(string url, string json)
    {
        var read = UnlimitLotteryRewardAnswer.Read(json);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        // A failed read leaves here before the game record is touched, after its code has been
        // passed to AssertToChannel.
        if (read.Answer is not { } reward) return;
        var game = GameData.gameInfo;
        // A result code other than -1, 1 and -99 changes nothing and shows nothing.
        switch (reward.Res)
        {
            case -1:
                OpenWaitNotice();
                game.unlimitLotteryRemainingTime = reward.RemainingTime;
                StartTimer();
                break;
            case 1:
                game.unlimitLotteryRemainingTime = reward.RemainingTime;
                game.unlimitLotteryMaxReward = reward.MaxDesc;
                // The assets and the new countdown wait for the popup to close; until then the
                // widget stays in Step3. The whole answer is captured so that closing can book its
                // assets.
                OpenPrize(reward.MaxDesc, reward.Desc, (type, popup) => OnClosePopup_UnlimitLottery(reward));
                break;
            case -99:
                GlobalPopup_0.AssertToIntro(false, "UL005", "");
                break;
        }
    }

    protected virtual void OpenWaitNotice()
    {
        if (!OutGameFeatures.Lottery.OpenUnlimitWaitNotice(WaitNotice))
            GlobalPopup_0.MessageBox(WaitNotice, (Popup_0.OnPopupButtonClick?)null);
    }

    /// <summary>The prize on the unlimited lottery's scratch card; a plain popup where the card cannot open.</summary>
    protected virtual void OpenPrize(string maxDesc, string desc, Popup_0.OnPopupButtonClick onClose)
    {
        // The same onClose goes to the card or to the plain popup, so the prize is booked on
        // closing whichever one opens.
        if (OutGameFeatures.Lottery.OpenUnlimitPrize(maxDesc, desc, onClose)) return;
        GlobalPopup_0.MessageBox(PrizeText(maxDesc, desc), onClose);
    }

    /// <summary>
    /// An empty maxDesc drops the whole "(최대 …)" line rather than showing empty brackets.
    /// </summary>
    public static string PrizeText(string maxDesc, string desc) => "무한복권 당첨!\n" + desc + (maxDesc.Length > 0 ? "\n(최대 " + maxDesc + ")" : "");

    public bool OnClosePopup_UnlimitLottery(UnlimitLotteryRewardAnswer prize)
    {
        PurchaseManager.ApplyAssets(prize.Assets, prize.MaxSafeBoxLimit, null);
        StartTimer();
        // The video chance needs both a run outside the PC store and a unit not reported as
        // unavailable.
        if (!QTL_Environment.Instance.isQuilnStorePC && isTimebonusUnitLiveAndActive)
            RewardedVideoPopupList.Instance?.OpenPopup(eRewardedVideoPopupList.TimebonusChance, []);
        return true;
    }
}

/// <summary>The widget of the main page's left column, with the highest prize and the receive button's two looks.</summary>
public sealed class TimeBonusUnlimitLottery : TimeBonusUnlimitLottery_0
{
    public Text? maxRewardMoneyLabel;
    public SceneObject? receiveBtnOn, receiveBtnOff;

    protected override void Awake()
    {
        base.Awake();
        var max = GameData.gameInfo.unlimitLotteryMaxReward;
        // An empty highest prize leaves the label's existing text in place.
        if (maxRewardMoneyLabel is not null && max.Length > 0) maxRewardMoneyLabel.Value = "최대 " + max;
    }

    public override void SetUI(int seconds)
    {
        base.SetUI(seconds);
        // The button follows the same nowStatus as the step objects, so its "on" look appears
        // exactly when a click would request the reward.
        receiveBtnOn?.SetActive(nowStatus == UNLIMIT_LOTTERY_STATUS.Step3);
        receiveBtnOff?.SetActive(nowStatus != UNLIMIT_LOTTERY_STATUS.Step3);
    }

    public override string GetRemainTimeString(int seconds) => RemainTime(seconds, "");
}
