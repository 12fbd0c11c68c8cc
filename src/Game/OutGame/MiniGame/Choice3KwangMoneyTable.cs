/*
 * Shows what each count of brights pays and how far the picks have come. ResetMoneyTable paints a
 * fresh table from the shared state; after that KwangCheck marks the reached rows and the light is
 * switched on and off. Colours and prizes are read only when a method runs, so a change of the dia
 * chance shows once the table is painted again.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>The prize table: a row per bright count, in the rule's colours, the reached row marked and a light after a bright.</summary>
public sealed class Choice3KwangMoneyTable : Behaviour
{
    public static readonly Color NormalText = Color.FromBytes(121, 32, 33, 255), NormalOutline = Color.FromBytes(0, 0, 0, 128);
    public static readonly Color DiaText = Color.FromBytes(7, 35, 78, 255), DiaOutline = Color.FromBytes(50, 132, 210, 255);
    public static readonly Color Reached = Color.FromBytes(255, 235, 63, 255);

    public Image? backgroundLeft, backgroundRight;
    public readonly Sprite?[] backgroundList = new Sprite?[2];
    public readonly List<Image> backgroundKwangOut = new();
    public readonly Sprite?[] backgroundKwangOutList = new Sprite?[2];
    public readonly List<SceneObject> kwangImageList = new();
    public SceneObject? diaChanceTitleImage, lightAnimation;
    public readonly List<Text> rewardTextList = new();

    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public Choice3KwangShared game = null!;
    private Choice3KwangShared Shared => game;

    public static string MoneyText(long money) => QTLDivMoney.getDivMoneyString(money, 1, false, QTLDivMoney.MONEY_TYPE.GOLD);

    public void SetBackGround()
    {
        var i = Shared.IsDiaChance ? 1 : 0;
        if (backgroundLeft != null) backgroundLeft.Sprite = backgroundList[i];
        if (backgroundRight != null) backgroundRight.Sprite = backgroundList[i];
        foreach (var image in backgroundKwangOut) image.Sprite = backgroundKwangOutList[i];
        diaChanceTitleImage?.SetActive(Shared.IsDiaChance);
    }

    /// <summary>
    /// Row i takes its prize from entry i of the current rule; with no rule, or fewer entries than
    /// rows, the texts left over go blank. Setting the colour also wipes the yellow of a reached
    /// row, so a call in the middle of a game would lose it.
    /// </summary>
    public void SetRewardText()
    {
        var rows = Shared.RuleInfo?.miniGameDinfo ?? [];
        for (var i = 0; i < rewardTextList.Count; i++)
        {
            var text = rewardTextList[i];
            text.Color = Shared.IsDiaChance ? DiaText : NormalText;
            if (text.SceneObject.GetComponent<Outline>() is { } outline) outline.EffectColor = Shared.IsDiaChance ? DiaOutline : NormalOutline;
            text.Value = i < rows.Count ? MoneyText(rows[i].money) : "";
        }
    }

    /// <summary>
    /// Takes a count, not an index: 2 brights mark row 1, and 0 marks nothing. Other rows are left
    /// alone, so after counts 1 and 2 both rows stay lit until ResetMoneyTable.
    /// </summary>
    public void KwangCheck(int kwangCnt)
    {
        if (kwangCnt < 1) return;
        if (kwangCnt - 1 < rewardTextList.Count) rewardTextList[kwangCnt - 1].Color = Reached;
        if (kwangCnt - 1 < kwangImageList.Count) kwangImageList[kwangCnt - 1].SetActive(true);
    }

    /// <summary>
    /// The name played here must stay equal to that of the clip the layout puts on the light.
    /// </summary>
    public void PlayMoneyTableLightAnimation()
    {
        lightAnimation?.SetActive(true);
        lightAnimation?.GetComponent<Animator>()?.Play("Signlight");
    }

    public void StopMoneyTableLightAnimation() => lightAnimation?.SetActive(false);

    public void ResetMoneyTable()
    {
        SetBackGround();
        SetRewardText();
        foreach (var mark in kwangImageList) mark.SetActive(false);
        StopMoneyTableLightAnimation();
    }
}
