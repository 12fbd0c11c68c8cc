using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MiniGame;

/// <summary>The result: the prize won and one bright icon per bright, the big-win effect for three.</summary>
public sealed class Choice3KwangResult : Behaviour
{
    /// <summary>The game's state of this lobby visit, handed by the scene's builder.</summary>
    public Choice3KwangShared game = null!;
    public const string IconClip = "Ending_Kwangicon", BigWinClip = "Effect_paper";

    public Text? rewardText;
    public readonly List<SceneObject> kwangAnimationList = new();
    public SceneObject? bigWinAnimation;

    /// <summary>Where the icons stand for one, two and three brights.</summary>
    public static Vector3[] IconPositions(int brights) => brights switch
    {
        1 => [new(0, -211, 0)],
        2 => [new(-120, -211, 0), new(120, -211, 0)],
        3 => [new(-240, -211, 0), new(0, -211, 0), new(240, -211, 0)],
        _ => [],
    };

    public void ShowResult()
    {
        var shared = game;
        SceneObject.SetActive(true);
        if (rewardText != null) rewardText.Value = Choice3KwangMoneyTable.MoneyText(shared.rewardMoney) + " 당첨!";
        var positions = IconPositions(shared.rewardDSrl);
        for (var i = 0; i < positions.Length && i < kwangAnimationList.Count; i++)
        {
            var icon = kwangAnimationList[i];
            if (icon.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(positions[i].X, positions[i].Y);
            icon.SetActive(true);
            icon.GetComponent<Animator>()?.Play(IconClip);
        }
        var big = shared.rewardDSrl == Choice3KwangConst.KWANG_COUNT;
        bigWinAnimation?.SetActive(big);
        if (big) bigWinAnimation?.GetComponent<Animator>()?.Play(BigWinClip);
    }

    public void ResetResult()
    {
        SceneObject.SetActive(false);
        foreach (var icon in kwangAnimationList) icon.SetActive(false);
        bigWinAnimation?.SetActive(false);
    }
}
