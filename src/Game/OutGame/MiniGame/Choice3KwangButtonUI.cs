/*
 * Writes the dia-chance offer and the price of a game from the shared state onto the two buttons,
 * and switches those buttons on and off. InitButtonUI fills the texts of the offer, while
 * UpdateButtonUI must run again after each change of the dia-chance choice, since nothing here
 * watches the state. The scene's builder has to set game before either is called.
 */
using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>The start and dia-chance buttons, their texts and the dia-chance tip.</summary>
public sealed class Choice3KwangButtonUI : Behaviour
{
    public Text? startText, diaChanceMultipleText, diaChanceTipDiaCntText, diaChanceTipMultipleText;
    public SceneObject? diaChanceCheckImage, tip, startButtonShadow, diaChanceButtonShadow, diaChanceButtoObj;
    public Button? startButton, diaChanceButton;

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public Choice3KwangShared game = null!;
    private Choice3KwangShared Shared => game;

    public void InitButtonUI()
    {
        if (!Shared.isDiaChanceTarget) return;
        var multiple = Shared.diaChanceMultiple.ToString(CultureInfo.InvariantCulture);
        if (diaChanceMultipleText != null) diaChanceMultipleText.Value = multiple + "배";
        if (diaChanceTipDiaCntText != null) diaChanceTipDiaCntText.Value = "다이아" + Shared.diaChanceDiaCnt.ToString(CultureInfo.InvariantCulture) + "개만 추가하면";
        if (diaChanceTipMultipleText != null) diaChanceTipMultipleText.Value = string.Format(CultureInfo.InvariantCulture, "<color=#920000FF>{0}배</color>", multiple);
    }

    /// <summary>
    /// The marble price comes from the first rule in the list, whichever rule is in play, and reads
    /// 0 while the list is empty. With 3 marbles and 10 dia the plain text is 구슬3개 차감, the
    /// dia-chance one 다이아10개 구슬3개 차감.
    /// </summary>
    public static string StartTextOf(Choice3KwangShared shared)
    {
        var marbles = (shared.miniGameinfoList.Count > 0 ? shared.miniGameinfoList[0].marbleCnt : 0).ToString(CultureInfo.InvariantCulture);
        return shared.IsDiaChance
            ? "다이아" + shared.diaChanceDiaCnt.ToString(CultureInfo.InvariantCulture) + "개 구슬" + marbles + "개 차감"
            : "구슬" + marbles + "개 차감";
    }

    public void UpdateButtonUI()
    {
        if (startText != null) startText.Value = StartTextOf(Shared);
        diaChanceCheckImage?.SetActive(Shared.IsDiaChance);
    }

    public void SetTipVisible(bool val) => tip?.SetActive(val);

    public void SetStartButtonVisible(bool val)
    {
        if (startButton != null) startButton.Interactable = val;
        startButtonShadow?.SetActive(val);
    }

    /// <summary>
    /// Clears the check mark whichever way it switches, so UpdateButtonUI has to run afterwards to
    /// show the mark of a chance that is still chosen.
    /// </summary>
    public void SetDiaChanceButtonVisible(bool val)
    {
        if (diaChanceButton != null) diaChanceButton.Interactable = val;
        diaChanceButtonShadow?.SetActive(val);
        diaChanceCheckImage?.SetActive(false);
    }
}
