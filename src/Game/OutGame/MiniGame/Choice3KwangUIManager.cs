/*
 * Works as a state machine: a caller sets the shared state and then calls UpdateChoice3Kwang,
 * which does that step's work once on the buttons, money table, mascot, cards and result. START
 * comes from the scene once a play is answered. From the third pick on, the class moves itself
 * forward by setting the next state and letting a timed routine call the update again. The
 * mascot's countdown enters through StartAutoPlay, which picks cards for an idle player.
 */
using System.Collections;
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>
/// Runs a play of the choose-three-brights game by its state: ready, the shuffle once the server has drawn, the three
/// picks staged to the drawn number of brights, the result 2.5 s after the third pick and the reset 3 s after that.
/// </summary>
public sealed class Choice3KwangUIManager : Behaviour
{
    public Choice3KwangButtonUI? buttonUI;
    public Choice3KwangMoneyTable? moneyTable;
    public Choice3KwangVushi? vushi;
    public Choice3KwangCard? card;
    public Choice3KwangResult? result;
    public OutGameTopUGUI? top;
    public SceneObject? pcDiaUIObj;
    public Text? pcDiaCountText;
    public Choice3KwangScene? scene;
    /// <summary>Where the picks' order is drawn from; a test gives its own seed.</summary>
    public Random random = new();

    private Routine? _closeTip, _wait, _autoPick;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public Choice3KwangShared game = null!;
    private Choice3KwangShared Shared => game;

    public void EnterChoice3Kwang()
    {
        var s = Shared;
        var a = GameData.assetInfo;
        pcDiaUIObj?.SetActive(QTL_Environment_0.Instance.isQuilnStorePC && a.diaCnt > 0);
        buttonUI?.diaChanceButtoObj?.SetActive(s.isDiaChanceTarget);
        // The saved choice is taken as it is here; the READY update below drops it again through
        // CheckDia if the dia held don't cover the price.
        s.choice3KwangRule = UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_CHOICE3KWANG_DIACHANCE) ? eCHOICE_3KWANG_RULE.DIA_CHANCE : eCHOICE_3KWANG_RULE.NORMAL;
        buttonUI?.InitButtonUI();
        SoundManager.Expect()?.StopBGM();
        MiniGameAudioClip.PlayBGM(MINI_GAME_SOUND_TYPE.MINI_GAME_START1);
        s.choice3KwangState = eCHOICE_3KWANG_STATE.READY;
        UpdateChoice3Kwang();
        // The READY update shows the tip only under the normal rule, so this call makes it appear
        // on entry under the dia chance too. Under the normal rule it merely restarts the tip.
        ShowTip();
        s.isAutoPlay = false;
        s.cardIndex = 0;
        s.kwangCount = 0;
    }

    /// <summary>The dia chance is dropped whenever the dia no longer pay for it.</summary>
    private void CheckDia()
    {
        // Dia equal to the price are enough: at a price of 10, 10 held keeps the dia chance and 9
        // drops it. The saved choice is cleared as well, or the next entry would bring it back.
        if (GameData.assetInfo.diaCnt >= Shared.diaChanceDiaCnt) return;
        Shared.choice3KwangRule = eCHOICE_3KWANG_RULE.NORMAL;
        UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_CHOICE3KWANG_DIACHANCE, false);
    }

    private void RefreshTop(long moneyLess)
    {
        MiniGameCountdown.ShowTop(top, moneyLess);
        if (pcDiaCountText != null) pcDiaCountText.Value = GameData.assetInfo.diaCnt.ToString("N0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Each call handles the current state only, and a second call in the same state repeats its
    /// work. ENTER has no case and does nothing.
    /// </summary>
    public void UpdateChoice3Kwang()
    {
        var s = Shared;
        switch (s.choice3KwangState)
        {
            case eCHOICE_3KWANG_STATE.READY:
                CheckDia();
                RefreshTop(0);
                buttonUI?.UpdateButtonUI();
                moneyTable?.SetBackGround();
                moneyTable?.SetRewardText();
                vushi?.UpdateVushi();
                StopTip();
                // UpdateVushi has just made the mascot's lines visible, and ShowTip hides them
                // while the tip is up, so it must come later. Under the dia chance the lines stay.
                if (!s.IsDiaChance) ShowTip();
                break;
            case eCHOICE_3KWANG_STATE.START:
                SoundManager.Expect()?.StopBGM();
                MiniGameAudioClip.PlayBGM(MINI_GAME_SOUND_TYPE.MINI_GAME_START2);
                // The stored money already holds the prize: it shows once the cards have told it.
                RefreshTop(s.rewardMoney);
                SetButtonsEnable(false);
                buttonUI?.SetTipVisible(false);
                vushi?.UpdateVushi();
                card?.PlayShuffleCard();
                // The drawn row doubles as the number of brights. The order must exist before the
                // first pick ends, since Outcome and the mascot both look up their pick in it.
                s.cardAnimationOrderList = Choice3KwangPickOrder.MakeResultCardAnimationOrder(s.rewardDSrl, random);
                break;
            case eCHOICE_3KWANG_STATE.SUFFLE_END:
                vushi?.UpdateVushi();
                break;
            case eCHOICE_3KWANG_STATE.SELECT_CARD_1ST_END:
                Outcome(0);
                vushi?.UpdateVushi();
                break;
            case eCHOICE_3KWANG_STATE.SELECT_CARD_2ND_END:
                Outcome(1);
                vushi?.UpdateVushi();
                break;
            case eCHOICE_3KWANG_STATE.SELECT_CARD_3RD_END:
                Outcome(2);
                vushi?.UpdateVushi();
                // The state moves to RESULT at once, though its step runs only after the delay;
                // AutoPick sees the new state and stops picking.
                s.choice3KwangState = eCHOICE_3KWANG_STATE.RESULT;
                Later(Choice3KwangConst.DELAY_RESULT_TIME);
                break;
            case eCHOICE_3KWANG_STATE.RESULT:
                MiniGameAudioClip.StopAll();
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MINI_GAME_RESULT);
                RefreshTop(0);
                vushi?.UpdateVushi();
                result?.ShowResult();
                ScreenManager.SetBlackTint(true);
                // Set ahead of the wait, so that the same timed call runs the RESET step next.
                s.choice3KwangState = eCHOICE_3KWANG_STATE.RESET;
                Later(Choice3KwangConst.CLOSE_RESULT_TIME);
                break;
            case eCHOICE_3KWANG_STATE.RESET:
                CheckDia();
                moneyTable?.ResetMoneyTable();
                vushi?.ResetVushi();
                card?.ResetCard();
                result?.ResetResult();
                ScreenManager.SetBlackTint(false);
                SetButtonsEnable(true);
                s.isAutoPlay = false;
                s.cardIndex = 0;
                s.kwangCount = 0;
                s.choice3KwangState = eCHOICE_3KWANG_STATE.READY;
                // READY is set before this nested call, so it goes one level deep and redraws the
                // screen for the next round.
                UpdateChoice3Kwang();
                SoundManager.Expect()?.StopBGM();
                MiniGameAudioClip.PlayBGM(MINI_GAME_SOUND_TYPE.MINI_GAME_START1);
                break;
        }
    }

    /// <summary>
    /// Takes the pick counted from 0; a pick the list doesn't hold counts as a miss. kwangCount is
    /// passed on as it stands, so it must be up to date before the state's update runs.
    /// </summary>
    private void Outcome(int pick)
    {
        var s = Shared;
        if (pick < s.cardAnimationOrderList.Count && s.cardAnimationOrderList[pick])
        {
            moneyTable?.KwangCheck(s.kwangCount);
            moneyTable?.PlayMoneyTableLightAnimation();
        }
        else moneyTable?.StopMoneyTableLightAnimation();
    }

    /// <summary>
    /// Keeps a single pending step: a new wait replaces the old one, so two timers can't both
    /// advance the state.
    /// </summary>
    private void Later(float seconds)
    {
        if (_wait != null) StopRoutine(_wait);
        _wait = StartRoutine(WaitForSecondUpdateChoice3Kwang(seconds));
    }

    public IEnumerator WaitForSecondUpdateChoice3Kwang(float fTime)
    {
        yield return new WaitForSeconds(fTime);
        // Cleared before the update because the RESULT step calls Later from inside this routine.
        // Later would otherwise stop the routine it is running in, and clearing afterwards would
        // lose the new wait.
        _wait = null;
        UpdateChoice3Kwang();
    }

    public void ShowTip()
    {
        // Without the dia chance there is nothing to point at, so the mascot's lines show at once
        // and no routine starts.
        if (!Shared.isDiaChanceTarget)
        {
            vushi?.SetVushiTellVisible(true);
            buttonUI?.SetTipVisible(false);
            return;
        }
        StopTip();
        vushi?.SetVushiTellVisible(false);
        buttonUI?.SetTipVisible(true);
        _closeTip = StartRoutine(CloseTip(Choice3KwangConst.TIP_TIME));
    }

    /// <summary>
    /// Hides the tip but doesn't bring back the mascot's lines; only CloseTip, when it runs to its
    /// end, does that.
    /// </summary>
    private void StopTip()
    {
        if (_closeTip != null) StopRoutine(_closeTip);
        _closeTip = null;
        buttonUI?.SetTipVisible(false);
    }

    public IEnumerator CloseTip(float fTime)
    {
        yield return new WaitForSeconds(fTime);
        _closeTip = null;
        buttonUI?.SetTipVisible(false);
        vushi?.SetVushiTellVisible(true);
    }

    public void SetButtonsEnable(bool val)
    {
        buttonUI?.SetStartButtonVisible(val);
        // Skipped when the dia chance isn't offered, so that RESET doesn't reveal the button
        // EnterChoice3Kwang hid.
        if (Shared.isDiaChanceTarget) buttonUI?.SetDiaChanceButtonVisible(val);
        top?.setBtnEnable(val);
        if (scene != null) scene.keyBackClick = val;
    }

    public void StartAutoPlay()
    {
        Shared.isAutoPlay = true;
        if (_autoPick != null) StopRoutine(_autoPick);
        _autoPick = StartRoutine(AutoPick(Choice3KwangConst.AUTO_PLAY_DELAY_TIME));
    }

    /// <summary>
    /// Tries the cards from index 0 up. One that PickCard refuses costs no wait, so the next is
    /// tried at once. Clearing isAutoPlay, as RESET does, ends the loop at its next check.
    /// </summary>
    public IEnumerator AutoPick(float fTime)
    {
        for (var i = 0; i < Choice3KwangConst.CARD_COUNT; i++)
        {
            if (!Shared.isAutoPlay || Shared.choice3KwangState == eCHOICE_3KWANG_STATE.RESULT) break;
            if (card != null && card.PickCard(i)) yield return new WaitForSeconds(fTime);
        }
        _autoPick = null;
    }
}
