using Matgo.Engine;

namespace Matgo.Game.OutGame.Lottery;

/// <summary>The scratch card: the top prize, the won heading, and the prize under a cover the player rubs off.</summary>
public class LotteryPopup_0 : LotteryCommon
{
    public const string FirstPrizeMark = "1등#";

    public Text? maxDesc;
    public SceneObject? firstWonText, normalWonText, bigEffect, normalEffect, scratchAnimation;
    public ZU4Scratch? scratch;
    public bool isMaxWinner;

    public override void SetLotteryType(Lottery.LOTTERY_TYPE type, string maxText, string winText, bool newEffect)
    {
        if (winText.Contains(FirstPrizeMark, StringComparison.Ordinal))
        {
            winText = winText[(winText.IndexOf('#', StringComparison.Ordinal) + 1)..];
            isMaxWinner = true;
        }
        base.SetLotteryType(type, maxText, winText, false);
        if (maxDesc != null) maxDesc.Value = maxText.Replace("<br>", "\n", StringComparison.Ordinal);
        firstWonText?.SetActive(isMaxWinner);
        normalWonText?.SetActive(!isMaxWinner);
    }

    protected override void Start()
    {
        base.Start();
        bigEffect?.SetActive(false);
        normalEffect?.SetActive(false);
        scratch?.SetDragStart(OnScratchStart);
        scratch?.SetDragEnd(OnScratchEnd);
    }

    public void OnScratchStart()
    {
        scratchAnimation?.SetActive(false);
        SFXPlayer.PlaySound(SFX_OUTGAME.LOTTERY_DRAG, null, false);
    }

    public void OnScratchEnd()
    {
        scratch?.SetTextureOff();
        SetActiveXBtn(true);
        StartWinEffect();
    }

    public override void StartWinEffect()
    {
        base.StartWinEffect();
        if (isMaxWinner) bigEffect?.SetActive(true);
        normalEffect?.SetActive(true);
    }
}

/// <summary>The scratch card as the list opens it: the top prize on one line after "최대 ", and a prize equal to it wins first.</summary>
public sealed class LotteryPopup : LotteryPopup_0
{
    public override void SetLotteryType(Lottery.LOTTERY_TYPE type, string maxText, string winText, bool newEffect)
    {
        isMaxWinner = maxText == winText;
        base.SetLotteryType(type, "최대 " + maxText.Replace("<br>", "", StringComparison.Ordinal), winText, newEffect);
    }
}
