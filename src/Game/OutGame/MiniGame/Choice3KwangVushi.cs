/*
 * Follows the round through UpdateVushi, which the UI manager calls after each change of the
 * shared state to set the mascot's text, look and countdown. The end of the shuffle and the first
 * two picks each start a fresh countdown; if it runs out, control goes back to the UI manager's
 * StartAutoPlay. The two text lines and the countdown number are shown in turn, never together.
 */
using System.Collections;
using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

public enum CHOICE_3KWANG_VUSHI_ANIMATION_LIST { NORMAL = 0, KWANG = 1, LOSE = 2 }

/// <summary>
/// The mascot: a line for each step, its look after each pick, and the idle countdown that starts the automatic picks
/// when the player waits too long after the shuffle or a pick.
/// </summary>
public sealed class Choice3KwangVushi : Behaviour
{
    /// <summary>
    /// Indexed by the value of CHOICE_3KWANG_VUSHI_ANIMATION_LIST, so the order must match it:
    /// NORMAL (0) plays "Character_Vushi03" and LOSE (2) "Character_Vushi01".
    /// </summary>
    public static readonly string[] Clips = ["Character_Vushi03", "Character_Vushi02", "Character_Vushi01"];

    public Choice3KwangUIManager? uiManager;
    public SceneObject? vushiTell;
    public Text? firstLineText, secondLineText, timerText;
    public Animator? vushiAnimation;
    private Routine? _timer;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public Choice3KwangShared game = null!;
    private Choice3KwangShared Shared => game;

    /// <summary>The countdown is running (waiting or counting).</summary>
    public bool IsCounting => _timer != null;

    public void UpdateVushi()
    {
        var s = Shared;
        switch (s.choice3KwangState)
        {
            case eCHOICE_3KWANG_STATE.READY:
                PlayVushiAnimation(CHOICE_3KWANG_VUSHI_ANIMATION_LIST.NORMAL);
                // RESULT hides the tell, so the next READY has to show it again.
                SetVushiTellVisible(true);
                if (s.IsDiaChance) SetVushiTell(Choice3KwangConst.VUSHI_DIA_CHANCE1, Choice3KwangConst.VUSHI_DIA_CHANCE2);
                else SetVushiTell(Choice3KwangConst.VUSHI_START1, Choice3KwangConst.VUSHI_START2);
                break;
            case eCHOICE_3KWANG_STATE.START:
                if (s.IsDiaChance) SetVushiTell(Choice3KwangConst.VUSHI_SUFFLE_DIA1, Choice3KwangConst.VUSHI_SUFFLE_DIA2);
                else SetVushiTell(Choice3KwangConst.VUSHI_SUFFLE_NORMAL1, Choice3KwangConst.VUSHI_SUFFLE_NORMAL2);
                break;
            case eCHOICE_3KWANG_STATE.SUFFLE_END:
                SetVushiTell(Choice3KwangConst.VUSHI_PICK_FIRST_CARD1, Choice3KwangConst.VUSHI_PICK_FIRST_CARD2);
                StartTimer();
                break;
            case eCHOICE_3KWANG_STATE.SELECT_CARD_1ST_END:
                PlayByPick(0);
                SetVushiTell(Choice3KwangConst.VUSHI_PICK_SECOND_CARD1, Choice3KwangConst.VUSHI_PICK_SECOND_CARD2);
                StartTimer();
                break;
            case eCHOICE_3KWANG_STATE.SELECT_CARD_2ND_END:
                PlayByPick(1);
                SetVushiTell(Choice3KwangConst.VUSHI_PICK_THIRD_CARD1, Choice3KwangConst.VUSHI_PICK_THIRD_CARD2);
                StartTimer();
                break;
            case eCHOICE_3KWANG_STATE.SELECT_CARD_3RD_END:
                PlayByPick(2);
                // No pick is left to wait for, so the countdown is stopped without a new one; left
                // running, it would start the automatic picks.
                ResetVushi();
                break;
            case eCHOICE_3KWANG_STATE.RESULT:
                SetVushiTellVisible(false);
                break;
        }
    }

    /// <summary>
    /// Reads the same list as the UI manager's Outcome, so look and money table agree; a pick the
    /// list doesn't hold shows LOSE.
    /// </summary>
    private void PlayByPick(int pick) =>
        PlayVushiAnimation(pick < Shared.cardAnimationOrderList.Count && Shared.cardAnimationOrderList[pick]
            ? CHOICE_3KWANG_VUSHI_ANIMATION_LIST.KWANG : CHOICE_3KWANG_VUSHI_ANIMATION_LIST.LOSE);

    /// <summary>
    /// Stops only the countdown and leaves text and look as they are. With none running it does
    /// nothing.
    /// </summary>
    public void ResetVushi()
    {
        if (_timer != null) StopRoutine(_timer);
        _timer = null;
    }

    public void SetVushiTellVisible(bool val) => vushiTell?.SetActive(val);

    public void SetVushiTell(string firstText, string secondText)
    {
        // Also hides the countdown number, which may still be up when a pick is made during the
        // count.
        ShowLines(true);
        if (firstLineText != null) firstLineText.Value = firstText;
        if (secondLineText != null) secondLineText.Value = secondText;
    }

    private void ShowLines(bool lines)
    {
        firstLineText?.SceneObject.SetActive(lines);
        secondLineText?.SceneObject.SetActive(lines);
        timerText?.SceneObject.SetActive(!lines);
    }

    public void PlayVushiAnimation(CHOICE_3KWANG_VUSHI_ANIMATION_LIST type)
    {
        // Guards the index into Clips, as an enum variable can hold a number outside its named
        // values.
        if ((int)type is < 0 or > 2) return;
        vushiAnimation?.Play(Clips[(int)type]);
    }

    /// <summary>
    /// The old countdown is stopped first, so each pick gives the player the full time again: 10 s
    /// of waiting, then 5 down to 0 a second apart, so the automatic picks begin after about 15 s.
    /// </summary>
    private void StartTimer()
    {
        ResetVushi();
        _timer = StartRoutine(Timer(Choice3KwangConst.TIMER_DELAY_TIME, (int)Choice3KwangConst.TIMER_PLAY_TIME));
    }

    private IEnumerator Timer(float delay, int count) => MiniGameCountdown.Run(delay, count, () => ShowLines(false), ShowCount, () =>
    {
        // Dropped before the automatic picks start, so that their updates find no finished
        // countdown to stop and IsCounting is already false.
        _timer = null;
        uiManager?.StartAutoPlay();
    });

    private void ShowCount(int count)
    {
        if (timerText != null) timerText.Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
