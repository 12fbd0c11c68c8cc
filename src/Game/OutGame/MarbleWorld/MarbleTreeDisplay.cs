using System.Globalization;
using System.Numerics;
using Matgo.Engine;
using S = Matgo.Game.OutGame.MarbleWorld.eMG_MARBLE_TREE_STATE;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>What each display state shows: the tree picture and stage mark, the stage name and next stage, and the bubble's line.</summary>
public static class MarbleTreeLook
{
    public const string ChoiceLine = "다음 단계로 키우거나\n구슬을 수확하세요.", NewTreeLine = "새로운 구슬나무가 성장 중";

    /// <summary>The stage shown (picture and mark) and the next stage the countdown leads to; null where the state keeps them.</summary>
    public static (int Shown, int Next)? StagesOf(S state) => state switch
    {
        S.START or S.LEVEL1_COMPLETE_ANIMATION_START or S.HARVEST_ANIMATION_END => (0, 1),
        S.LEVEL1_COMPLETE_ANIMATION_END or S.LEVEL1 => (1, 1),
        S.LEVEL1_WATER_START or S.LEVEL1_WATER_ING or S.LEVEL2_COMPLETE_ANIMATION_START => (1, 2),
        S.LEVEL2_COMPLETE_ANIMATION_END or S.LEVEL2 => (2, 2),
        S.LEVEL2_WATER_START or S.LEVEL2_WATER_ING or S.LEVEL3_COMPLETE_ANIMATION_START => (2, 3),
        S.LEVEL3_COMPLETE_ANIMATION_END or S.LEVEL3 => (3, 3),
        _ => null,
    };

    /// <summary>The bubble's line, or null where the bubble is hidden.</summary>
    public static string? LineOf(S state) => state switch
    {
        S.START or S.HARVEST_ANIMATION_END => NewTreeLine,
        S.LEVEL1_COMPLETE_ANIMATION_END or S.LEVEL1 or S.LEVEL2_COMPLETE_ANIMATION_END or S.LEVEL2 => ChoiceLine,
        S.LEVEL1_WATER_START or S.LEVEL1_WATER_ING => "구슬나무가 2단계로 성장 중",
        S.LEVEL2_WATER_START or S.LEVEL2_WATER_ING => "구슬나무가 3단계로 성장 중",
        _ => null,
    };

    public static string StageName(int stage) => stage == 0 ? "START" : stage.ToString(CultureInfo.InvariantCulture) + "단계";

    public static string RemainText(long remainTime) =>
        string.Create(CultureInfo.InvariantCulture, $"{remainTime / 3600:00}:{remainTime % 3600 / 60:00}:{remainTime % 60:00}");

    public static int Percent(long remainTime, long waitTime)
    {
        var w = waitTime > 0 ? waitTime : 1;
        return (int)((w - remainTime) * 100 / w);
    }
}

/// <summary>The bubble over the tree: the stage line and, while it grows, the percentage.</summary>
public sealed class MarbleTreeSpeechBubble : Behaviour
{
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    public Text? levelText, percentText;

    public void UpdateMarbleTreeSpeechBubble()
    {
        var s = tree;
        var line = MarbleTreeLook.LineOf(s.marbleTreeState);
        SceneObject.SetActive(line != null);
        if (line == null) return;
        SetSpeechBubbleLevelText(line);
        SetPersentText();
    }

    public void SetSpeechBubbleLevelText(string line)
    {
        if (levelText == null) return;
        var choice = line == MarbleTreeLook.ChoiceLine;
        levelText.Value = line;
        levelText.FontSize = choice ? 34 : 28;
        levelText.RectTransform.AnchoredPosition = new Vector2(0, choice ? -5 : 25);
        percentText?.SceneObject.SetActive(!choice);
    }

    public void SetPersentText()
    {
        var s = tree;
        if (percentText != null) percentText.Value = MarbleTreeLook.Percent(s.remainTime, s.WaitTime).ToString(CultureInfo.InvariantCulture) + "%";
    }
}

/// <summary>The box at the top right: the stage's name, the next stage and the time left to it.</summary>
public sealed class MarbleTreeRightTop : Behaviour
{
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    public Text? mainLevel, levelText, remainTimeHourText, remainTimeMinText, remainTimeSecText;

    public void UpdateMarbleTreeRightTop()
    {
        SetRemainTime();
        if (MarbleTreeLook.StagesOf(tree.marbleTreeState) is not { } stages) return;
        SetLevelSprite(stages.Shown);
        SetLevelText(stages.Next);
    }

    public void SetRemainTime()
    {
        var t = tree.remainTime;
        if (remainTimeHourText != null) remainTimeHourText.Value = (t / 3600).ToString("00", CultureInfo.InvariantCulture);
        if (remainTimeMinText != null) remainTimeMinText.Value = (t % 3600 / 60).ToString("00", CultureInfo.InvariantCulture);
        if (remainTimeSecText != null) remainTimeSecText.Value = (t % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public void SetLevelSprite(int stage)
    {
        if (mainLevel != null) mainLevel.Value = MarbleTreeLook.StageName(stage);
    }

    public void SetLevelText(int stage)
    {
        if (levelText != null) levelText.Value = stage.ToString(CultureInfo.InvariantCulture) + "단계까지 남은 시간";
    }
}

/// <summary>The stage marks 0 to 3 with the marbles of stages 1 to 3; the current stage in its own look.</summary>
public sealed class MarbleTreeLevelNotice : Behaviour
{
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    public readonly List<SceneObject>[] levelObjects = [[], [], [], []];
    public readonly List<Text>[] levelTexts = [[], [], [], []];
    public Animator? animator;

    public void InitLevelNoticeText()
    {
        var s = tree;
        for (var stage = 1; stage <= 3; stage++)
            foreach (var t in levelTexts[stage]) t.Value = s.StageMarbles(stage).ToString(CultureInfo.InvariantCulture) + "개";
    }

    public void UpdateMarbleTreeLevelNotice()
    {
        var state = tree.marbleTreeState;
        switch (state)
        {
            case S.LEVEL1_COMPLETE_ANIMATION_END: PlayLevelNoticeAnimation(1); break;
            case S.LEVEL2_COMPLETE_ANIMATION_END: PlayLevelNoticeAnimation(2); break;
            case S.LEVEL3_COMPLETE_ANIMATION_END: PlayLevelNoticeAnimation(3); break;
            case S.HARVEST_ANIMATION_END: PlayLevelNoticeAnimation(0); break;
            default:
                if (MarbleTreeLook.StagesOf(state) is { } stages) SetLevelNotice(stages.Shown);
                break;
        }
    }

    public int Current { get; private set; }

    public void SetLevelNotice(int stage)
    {
        Current = stage;
        for (var i = 0; i < levelObjects.Length; i++)
            if (levelObjects[i].Count >= 2)
            {
                levelObjects[i][0].SetActive(i == stage);
                levelObjects[i][1].SetActive(i != stage);
            }
    }

    public void PlayLevelNoticeAnimation(int stage)
    {
        SetLevelNotice(stage);
        animator?.Play("Level0" + stage.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>The tree itself: one picture per stage and the light of the last.</summary>
public sealed class MarbleTreeArea : Behaviour
{
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    public readonly List<SceneObject> treeImageList = new();
    public SceneObject? level3LightAnimation;
    public Animator? animator;

    public int Shown { get; private set; }

    public void UpdateMarbleTreeArea()
    {
        var state = tree.marbleTreeState;
        switch (state)
        {
            case S.LEVEL1_COMPLETE_ANIMATION_END: PlayTreeAnimation(1); break;
            case S.LEVEL2_COMPLETE_ANIMATION_END: PlayTreeAnimation(2); break;
            case S.HARVEST_ANIMATION_END:
                SetTreeLightAnimation(false);
                SetTreeImage(0);
                break;
            case S.LEVEL3_COMPLETE_ANIMATION_END or S.LEVEL3:
                SetTreeImage(3);
                SetTreeLightAnimation(true);
                break;
            default:
                if (MarbleTreeLook.StagesOf(state) is { } stages) SetTreeImage(stages.Shown);
                break;
        }
    }

    public void SetTreeImage(int stage)
    {
        Shown = stage;
        for (var i = 0; i < treeImageList.Count; i++) treeImageList[i].SetActive(i == stage);
    }

    public void SetTreeLightAnimation(bool on)
    {
        level3LightAnimation?.SetActive(on);
        if (on) level3LightAnimation?.GetComponent<Animator>()?.Play("Level3_light");
    }

    /// <summary>The growth from the stage before: the new picture grows in.</summary>
    public void PlayTreeAnimation(int stage)
    {
        SetTreeImage(stage);
        animator?.Play("Treearea0" + (stage - 1).ToString(CultureInfo.InvariantCulture));
    }
}
