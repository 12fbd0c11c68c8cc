using Matgo.Core;

namespace Matgo.Game.OutGame.MarbleWorld;

public enum eMG_MARBLE_TREE_STATE
{
    START = 0, LEVEL1_COMPLETE_ANIMATION_START = 1, LEVEL1_COMPLETE_ANIMATION_END = 2, LEVEL1 = 3, LEVEL1_WATER_START = 4, LEVEL1_WATER_ING = 5,
    LEVEL2_COMPLETE_ANIMATION_START = 6, LEVEL2_COMPLETE_ANIMATION_END = 7, LEVEL2 = 8, LEVEL2_WATER_START = 9, LEVEL2_WATER_ING = 10,
    LEVEL3_COMPLETE_ANIMATION_START = 11, LEVEL3_COMPLETE_ANIMATION_END = 12, LEVEL3 = 13, HARVEST_ANIMATION_START = 14, HARVEST_ANIMATION_END = 15,
}

public enum eMARBLE_TREE_POPUP_ID { OVER_MARBLE = 0 }

public static class MarbleTreeConst
{
    /// <summary>Minutes from a water or a harvest to the tree's alarm.</summary>
    public const int MARBLE_TREE_PUSH_ALARM_TIME = 180;
    public const int ALARM_ID = 1;
    public const string ALARM_TITLE = "퀼른 던로";
}

/// <summary>One stage of the tree: the marbles a harvest there gives and the seconds it grows.</summary>
public sealed record MarbleTreeLevelInfo(long marbleCnt, long waitTime);

/// <summary>The tree's record for the whole run: its stages, stage, growth and buttons, and the scene's display state.</summary>
public sealed class MarbleTreeShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static MarbleTreeShared Instance => LobbyVisit.Current.MarbleTree;

    public static readonly IReadOnlyList<string> MARBLE_TREE_PUSH_ALARM_TEXT_LIST = ["구슬을 수확하거나 물을 줄 수 있어요!"];

    public eMG_MARBLE_TREE_STATE marbleTreeState;
    public readonly List<MarbleTreeLevelInfo> levelInfoList = new();
    public long remainTime;
    public bool canWater, canHarvest;
    public int nowTreeLevel;
    public long harvestMarbleCnt;
    public bool success;
    public string errMsg = "";

    /// <summary>The current stage's growth time, 1 when none, the base of the percentage.</summary>
    public long WaitTime => nowTreeLevel >= 0 && nowTreeLevel < levelInfoList.Count && levelInfoList[nowTreeLevel].waitTime > 0 ? levelInfoList[nowTreeLevel].waitTime : 1;

    public long StageMarbles(int stage) => stage >= 0 && stage < levelInfoList.Count ? levelInfoList[stage].marbleCnt : 0;
}
