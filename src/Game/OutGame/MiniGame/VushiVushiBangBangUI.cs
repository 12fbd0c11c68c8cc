/*
 * Drives one roulette play through the state kept in the shared game object. The info answer calls
 * EnterVushiVushiBangBang, and a release of the start button calls OnGameStartClick, which checks
 * the player's assets and asks the scene for the draw. The play answer then calls
 * StartVushiVushiBangBang, which turns the wheel and arms the countdown. A second release, by
 * finger or by the countdown, slows the wheel, and PlayResultEffect leads on to the reset. The
 * mascot, button and rule read the shared state, so a new state has to be written before they are
 * refreshed.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Runs a roulette play by its state: the checks before a play, the spin once the server has drawn, the stop by a tap
/// or by the countdown 15 s in, the result on the drawn slot and the reset 3 s after it.
/// </summary>
public sealed class VushiVushiBangBangUI : Behaviour
{
    /// <summary>
    /// A part left null is skipped instead of failing, but without startBtn the countdown's end has
    /// nothing to press and cannot stop the wheel.
    /// </summary>
    public VushiVushiBangBangRoulette? roulette;
    public VushiVushiBangBangVushiController? vushiController;
    /// <summary>The mascot in use.</summary>
    public VushiVushiBangBangVushi? vushi => vushiController?.Current;
    public VushiVushiBangBangReward? reward;
    public VushiVushiBangBangResult? result;
    public VushiVushiBangBangButton? button;
    public VushiVushiBangBangStartBtn? startBtn;
    public OutGameTopUGUI? top;
    public Text? txtTimer, txtMultiple, txtDiaChanceTip, txtDiaChanceTipMultiple, pcDiaCountText;
    public SceneObject? pcDiaUIObj;
    public VushiVushiBangBangScene? scene;

    /// <summary>
    /// The handles of the running countdown, tip delay and result delay. Each is null while its
    /// routine is not running, and is stopped before a new one starts so that two never overlap.
    /// </summary>
    private Routine? _timer, _tip, _result;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public VushiVushiBangBangShared game = null!;
    private VushiVushiBangBangShared Shared => game;

    /// <summary>
    /// Needs the info answer already read into the shared state, because the tip texts and the rule
    /// are taken from its price, multiple and isDiaChanceTarget.
    /// </summary>
    public void EnterVushiVushiBangBang()
    {
        var s = Shared;
        s.vushivushiState = eMG_VUSHIVUSHI_STATE.ENTER;
        // Selects the visible mascot before SetImage below makes the current one move and speak.
        vushiController?.InitVushi(false);
        SetDiaChanceTip();
        button?.SetDiaChanceActive(s.isDiaChanceTarget);
        // On the PC store the scene clears isDiaChanceTarget at 0 dia, so there this counter and
        // the dia chance switch appear or vanish together.
        var pcDia = QTL_Environment_0.Instance.isQuilnStorePC && GameData.assetInfo.diaCnt > 0;
        pcDiaUIObj?.SetActive(pcDia);
        if (pcDiaCountText != null) pcDiaCountText.Value = GameData.assetInfo.diaCnt.ToString(CultureInfo.InvariantCulture);
        RefreshTop(0);
        SetImage();
        SetRouletteTimerTxt(false);
        button?.SetStartButton();
        SoundManager.Expect()?.StopBGM();
        MiniGameAudioClip.PlayBGM(MINI_GAME_SOUND_TYPE.MINI_GAME_START2);
    }

    /// <summary>
    /// Fills the offer's texts from the price and multiple of the info answer: a multiple of 3
    /// shows as "3배". When the chance is not offered the texts keep their old values.
    /// </summary>
    public void SetDiaChanceTip()
    {
        if (!Shared.isDiaChanceTarget) return;
        var multiple = Shared.diaChanceMultiple.ToString(CultureInfo.InvariantCulture);
        if (txtMultiple != null) txtMultiple.Value = multiple + "배";
        if (txtDiaChanceTip != null)
            txtDiaChanceTip.Value = string.Format(CultureInfo.InvariantCulture, "<color=#0000FFFF>{0} {1}개만</color> 추가하면", "다이아", Shared.diaChanceDiaCnt);
        if (txtDiaChanceTipMultiple != null) txtDiaChanceTipMultiple.Value = string.Format(CultureInfo.InvariantCulture, "{0}배", multiple);
    }

    /// <summary>Chooses the rule from the stored switch and the dia held, and dresses the screen for it.</summary>
    public void SetImage()
    {
        var s = Shared;
        var stored = UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_VUSHIVUSHIBANGBANG_DIACHANCE);
        bool speakNow;
        // The chance needs all three: it is offered, it was left switched on, and the dia held
        // cover the price. With a price of 10, holding 10 keeps it and holding 9 falls back to
        // NORMAL.
        if (!s.isDiaChanceTarget || !stored || GameData.assetInfo.diaCnt < s.diaChanceDiaCnt)
        {
            s.vushivushiRule = eMG_VUSHIVUSHI_RULE.NORMAL;
            // Turns the stored switch off as well, so that the chance does not come back by itself
            // once the player holds enough dia again. The write is skipped when the switch is
            // already off and the chance is offered.
            if (stored || !s.isDiaChanceTarget) UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_VUSHIVUSHIBANGBANG_DIACHANCE, false);
            // With the chance on offer but not in use, the mascot stays silent first, leaving the
            // moment to the dia chance tip; with no offer it can speak at once.
            speakNow = !s.isDiaChanceTarget;
        }
        else
        {
            s.vushivushiRule = eMG_VUSHIVUSHI_RULE.DIA_CHANCE;
            speakNow = true;
        }
        if (txtTimer?.SceneObject.GetComponent<Outline>() is { } outline)
            outline.EffectColor = s.IsDiaChance ? Color.FromBytes(4, 48, 82) : Color.FromBytes(137, 39, 24);
        button?.SetRouletteLogo();
        // A tip delay left from an earlier call would otherwise hide the tip and make the mascot
        // speak in the middle of the new one.
        if (_tip != null) StopRoutine(_tip);
        _tip = null;
        if (speakNow) vushiController?.PlayVushiAni(true);
        else
        {
            vushiController?.PlayVushiAni(false);
            _tip = StartRoutine(Tip(VushiVushiBangBangConst.TIP_TIME));
        }
        // Comes after the rule is settled above, since the prizes belong to a rule.
        reward?.SetRewardTable();
    }

    /// <summary>
    /// Gives the dia chance tip its time, then hides it and lets the mascot speak. The handle is
    /// cleared first, so a later SetImage does not try to stop a finished routine.
    /// </summary>
    private IEnumerator Tip(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        _tip = null;
        button?.SetVisibleDiaChanceTip(false);
        vushiController?.PlayVushiAni(true);
    }

    /// <summary>
    /// Toggles the dia chance if the dia held cover its price, else opens the popup for lacking
    /// dia. Taps during a spin or its result are ignored, because the rule must stay the one the
    /// play was requested with.
    /// </summary>
    public void OnDiaChanceClick()
    {
        if (Loading_0.IsLoading() || Shared.vushivushiState is eMG_VUSHIVUSHI_STATE.START or eMG_VUSHIVUSHI_STATE.RESULT) return;
        if (GameData.assetInfo.diaCnt >= Shared.diaChanceDiaCnt)
        {
            var on = !Shared.IsDiaChance;
            Shared.vushivushiRule = on ? eMG_VUSHIVUSHI_RULE.DIA_CHANCE : eMG_VUSHIVUSHI_RULE.NORMAL;
            // Must be stored before SetImage, which chooses the rule again from this value and
            // would undo the toggle if it read the old one.
            UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_VUSHIVUSHIBANGBANG_DIACHANCE, on);
            MiniGameAudioClip.PlaySfx(on ? MINI_GAME_SOUND_TYPE.MINI_GAME_DIA_CHECK : MINI_GAME_SOUND_TYPE.MINI_GAME_DIA_UNCHECK);
            SetImage();
            return;
        }
        MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK);
        scene?.popupList?.OpenPopup(MINI_GAME_POPUP_ID.LACK_DIA, []);
        if (scene?.popupList != null) scene.popupList.diaCost = Shared.diaChanceDiaCnt;
    }

    /// <summary>What a tap of the start button leads to, before anything is sent.</summary>
    public static Choice3KwangScene.StartStep StepOf(VushiVushiBangBangShared s, Definition.AssetInfo a)
    {
        // Entry 0 is the normal rule's, and its marble price is checked for the dia chance too.
        // The list must not be empty; OnGameStartClick ensures that by asking for two entries.
        if (a.marbleCnt < s.miniGameinfoList[0].marbleCnt) return Choice3KwangScene.StartStep.LackMarble;
        var topPrize = s.RuleInfo?.TopPrize ?? 0;
        // The best possible prize has to fit under the limit together with the money in hand and
        // in the safe box. With 900 + 50 held and a limit of 1000, a top prize of 50 plays and 51
        // gives OverMoney. Int128 keeps the sum of the long values from overflowing.
        return (Int128)a.currMoney + a.safeBoxMoney + topPrize <= a.limitMoney ? Choice3KwangScene.StartStep.Play : Choice3KwangScene.StartStep.OverMoney;
    }

    /// <summary>
    /// One button both starts and stops, so the state decides what a release means: ENTER and RESET
    /// request a play, START stops the wheel and RESULT only refreshes the button.
    /// </summary>
    public void OnGameStartClick()
    {
        var s = Shared;
        switch (s.vushivushiState)
        {
            case eMG_VUSHIVUSHI_STATE.ENTER or eMG_VUSHIVUSHI_STATE.RESET:
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK);
                // Without an entry for both rules, or while something is loading, the tap only
                // makes its sound and nothing is sent.
                if (s.miniGameinfoList.Count < 2 || Loading_0.IsLoading()) break;
                switch (StepOf(s, GameData.assetInfo))
                {
                    case Choice3KwangScene.StartStep.LackMarble: scene?.popupList?.OpenPopup(MINI_GAME_POPUP_ID.LACK_MARBLE, []); break;
                    case Choice3KwangScene.StartStep.OverMoney: scene?.popupList?.OpenPopup(MINI_GAME_POPUP_ID.OVER_MONEY, []); break;
                    default:
                        // Locks the top bar and the back key from the request on;
                        // ResetVushiVushiBangBang releases them after the result.
                        SetButtonEnable(false);
                        scene?.RequestVushiVushiBangBangResult();
                        break;
                }
                break;
            case eMG_VUSHIVUSHI_STATE.START:
                MiniGameAudioClip.StopAll();
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_BUTTON_CLICK);
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.VUSHIVUSHI_BANGBANG_STOP);
                // Stops the countdown first, so that it cannot release the button a second time
                // while the wheel slows down.
                StopTimer();
                SetRouletteTimerTxt(false);
                roulette?.SlowRoulette();
                vushiController?.PlayVushiAni(true);
                break;
        }
        button?.SetStartButton();
    }

    /// <summary>
    /// Runs when the play answer has been read, so the drawn slot and prize are known before the
    /// wheel turns.
    /// </summary>
    public void StartVushiVushiBangBang()
    {
        // The stored money already holds the prize: it shows once the wheel has stopped.
        RefreshTop(Shared.rewardMoney);
        // Set ahead of the calls below: the mascot picks its spin move and line by it, and the
        // next release of the button now means stop.
        Shared.vushivushiState = eMG_VUSHIVUSHI_STATE.START;
        SetTimer();
        SetRouletteTimerTxt(false);
        button?.SetStartButton();
        startBtn?.StartLoop();
        vushiController?.PlayVushiAni(true);
        roulette?.RotateRoulette();
        SoundManager.Expect()?.StopBGM();
        MiniGameAudioClip.PlayBGM(MINI_GAME_SOUND_TYPE.MINI_GAME_START1);
        if (MiniGameAudioClip.GetMiniGameSoundClip(MINI_GAME_SOUND_TYPE.VUSHIVUSHI_BANGBANG_LOOP) is { } loop) SoundManager.Expect()?.PlaySfx(loop, 0, true);
    }

    public void SetTimer()
    {
        StopTimer();
        SetRouletteTimerTxt(false);
        _timer = StartRoutine(Countdown(VushiVushiBangBangConst.TIMER_DELAY_TIME, (int)VushiVushiBangBangConst.TIMER_PLAY_TIME));
    }

    private void StopTimer()
    {
        if (_timer != null) StopRoutine(_timer);
        _timer = null;
    }

    // The countdown's end stops the wheel as a release of the start button would.
    private IEnumerator Countdown(float delay, int count) => MiniGameCountdown.Run(delay, count, () => SetRouletteTimerTxt(true), ShowCount, () =>
    {
        // Cleared before the release, which leads through OnGameStartClick to StopTimer; that
        // would otherwise stop the very routine that is running this code.
        _timer = null;
        startBtn?.StartButton("Up");
    });

    private void ShowCount(int count)
    {
        if (txtTimer != null) txtTimer.Value = count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The countdown and the roulette's logo take turns: showing one hides the other.
    /// </summary>
    public void SetRouletteTimerTxt(bool visible)
    {
        txtTimer?.SceneObject.SetActive(visible);
        button?.SetVisibleRouletteLogo(!visible);
    }

    /// <summary>
    /// Shows the outcome once the wheel has stopped. The state should already be RESULT on entry,
    /// as the mascot chooses its move by it and nothing here sets it.
    /// </summary>
    public void PlayResultEffect()
    {
        // Nothing is held back any more, so the top bar now shows the money with the prize.
        RefreshTop(0);
        result?.PlayResultEffect();
        reward?.SetResultReward();
        vushiController?.PlayVushiAni(true);
        button?.SetStartButton();
        if (_result != null) StopRoutine(_result);
        _result = StartRoutine(ResultRoutine());
        // Silences the spin before the result sound is played; the other way round it would cut
        // that sound off as well.
        MiniGameAudioClip.StopAll();
        MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_RESULT);
    }

    private IEnumerator ResultRoutine()
    {
        yield return new WaitForSeconds(VushiVushiBangBangConst.RESULT_TIME);
        _result = null;
        result?.StopResultEffect();
        reward?.ResetRewardPan();
        ResetVushiVushiBangBang();
    }

    /// <summary>
    /// Makes the screen ready for another play without asking for the info again.
    /// </summary>
    public void ResetVushiVushiBangBang()
    {
        Shared.vushivushiState = eMG_VUSHIVUSHI_STATE.RESET;
        MiniGameAudioClip.StopAll();
        MiniGameAudioClip.PlayBGM(MINI_GAME_SOUND_TYPE.MINI_GAME_START2);
        StopTimer();
        // Chooses the rule anew, so a player whose dia no longer cover the price drops back to
        // NORMAL here.
        SetImage();
        SetButtonEnable(true);
        button?.SetStartButton();
        SetRouletteTimerTxt(false);
    }

    /// <summary>
    /// Covers the top bar's buttons and the back key together, since leaving by either would break
    /// off a play under way.
    /// </summary>
    public void SetButtonEnable(bool enabled)
    {
        top?.setBtnEnable(enabled);
        if (scene != null) scene.keyBackClick = enabled;
    }

    /// <summary>
    /// moneyLess is the part of the stored money not to show yet: the prize while the wheel turns,
    /// 0 otherwise.
    /// </summary>
    private void RefreshTop(long moneyLess)
    {
        MiniGameCountdown.ShowTop(top, moneyLess);
        if (pcDiaCountText != null) pcDiaCountText.Value = GameData.assetInfo.diaCnt.ToString(CultureInfo.InvariantCulture);
    }
}
