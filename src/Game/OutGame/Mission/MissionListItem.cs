/*
 * Shows the missions as rows and passes a press on a row's get button to the scene. UpdateList
 * destroys the old rows, takes a new one from template for each mission in the order Ordered
 * gives, and fills it through SetMissionListItemInfo. Each row keeps its record and its scene, so
 * a press can hand the row itself to RequestReward. When the reward is granted the scene calls
 * ShowCollected on that same row, which changes its look without rebuilding the list. Sprites come
 * from MissionUIData.Instance, and while that is null the sprites are left as they are.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Mission;

/// <summary>One mission's row: kind icon, game, description, progress, reward and the get, lock or collected button.</summary>
public sealed class MissionListItem : Behaviour
{
    public MissionItem? missionItem;
    public MissionScene? scene;
    public SceneObject? basicBG, completeBG, completeRibbon;
    public Image? missionType, rewardIcon;
    public Text? missionGame, missionDesc, missionCnt, rewardLabel;
    public Image[] listSlider = [];
    public Image? eventSlider;
    public Color[] listGameColor = [];
    public Color eventGameColor, goldTextColor, marbleTextColor, diaTextColor, lotteryBasicTextColor, lotterySilverTextColor, lotteryGoldTextColor;
    public Color colorRewardDisable;
    public SceneObject? getBtn, lockBtn, disableBtn;

    public void SetMissionListItemInfo(MissionItem item)
    {
        // The get button and ShowCollected read this record later; until it is set, no reward is
        // requested.
        missionItem = item;
        var ui = MissionUIData.Instance;
        completeRibbon?.SetActive(item.IsComplete);
        completeBG?.SetActive(item.IsCollected);
        if (ui != null && completeRibbon?.GetComponent<Image>() is { } ribbon) ribbon.Sprite = item.IsCollected ? ui.complete_tag_1 : ui.complete_tag;
        if (ui != null && missionType != null)
        {
            // The event test comes first, so an event mission shows the event icon whatever its
            // missionType is.
            missionType.Sprite = item.IsEvent ? ui.icon_event : item.missionType switch
            {
                1 => ui.icon_pansoo, 2 => ui.icon_win, 3 => ui.icon_win_big, 4 => ui.icon_jokbo, _ => ui.icon_common,
            };
            missionType.SetNativeSize();
        }
        Set(missionDesc, item.missionDesc);
        Set(missionGame, "[" + item.missionName + "]");
        ShowProgress(item);
        // The text stops at the goal: a count of 7 for a goal of 5 reads [5/5].
        var shown = Math.Min(item.userCnt, item.missionCnt);
        Set(missionCnt, "[" + shown + "/" + item.missionCnt + "]");
        SetReward(item, item.IsCollected);
        Set(rewardLabel, item.icon_descr.Replace("<br>", "\n", StringComparison.Ordinal));
        // An incomplete mission shows the lock without IsCollected being looked at; only a
        // complete one chooses between get and collected.
        ShowButton(item.IsComplete ? item.IsCollected ? disableBtn : getBtn : lockBtn);
    }

    // Event missions have their own bar and colour; the others the entry of their kind.
    private void ShowProgress(MissionItem item)
    {
        // All bars go off first, so a row filled a second time with another kind does not keep its
        // earlier bar.
        foreach (var s in listSlider) s.SceneObject.SetActive(false);
        eventSlider?.SceneObject.SetActive(false);
        // Kinds count from 1 and the arrays from 0, so kind 1 uses entry 0. Kind 0 gives -1, fails
        // the range checks below, and leaves the row without a bar and the count in its present
        // colour.
        var index = (int)item.missionType - 1;
        var bar = item.IsEvent ? eventSlider : index >= 0 && index < listSlider.Length ? listSlider[index] : null;
        if (missionCnt != null)
            missionCnt.Color = item.IsEvent ? eventGameColor : index >= 0 && index < listGameColor.Length ? listGameColor[index] : missionCnt.Color;
        if (bar == null) return;
        bar.SceneObject.SetActive(true);
        // 3 of 4 fills 0.75; a goal of zero or less gives an empty bar instead of a division by
        // zero.
        bar.FillAmount = item.missionCnt > 0 ? (float)item.userCnt / item.missionCnt : 0f;
    }

    /// <summary>The reward icon and label colour of the kind, bright or as collected.</summary>
    public void SetReward(MissionItem item, bool collected)
    {
        if (MissionUIData.Instance is not { } ui || rewardIcon == null || rewardLabel == null) return;
        // Kind 3 covers several tickets, told apart by the exact text of icon_descr as it stands
        // in the record, before the label's line breaks are replaced. A new ticket name needs its
        // own case here.
        var (icon, colour) = item.icon_type switch
        {
            0 => ("icon_gold", goldTextColor),
            1 => ("icon_dia", diaTextColor),
            2 => ("icon_marble", marbleTextColor),
            3 => item.icon_descr switch
            {
                "행운복권" => ("icon_lottery_basic", lotteryBasicTextColor),
                "대박복권" => ("icon_lottery_silver", lotterySilverTextColor),
                "초대박복권" => ("icon_lottery_gold", lotteryGoldTextColor),
                _ => ((string?)null, rewardLabel.Color),
            },
            _ => ("present", Color.White),
        };
        // A ticket of another name keeps the icon and colour it had.
        if (icon == null) return;
        rewardIcon.Sprite = ui.Reward(icon, collected);
        rewardLabel.Color = collected ? colorRewardDisable : colour;
        rewardIcon.SetNativeSize();
    }

    private void ShowButton(SceneObject? shown)
    {
        // Exactly the button passed in stays on; a null argument turns the others off and shows
        // none.
        foreach (var b in new[] { getBtn, lockBtn, disableBtn }) b?.SetActive(b == shown);
    }

    public void OBB_OnClickGetBtn()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        // RequestReward reads the row's mission without a null check of its own, so this test has
        // to stay in front of it.
        if (missionItem != null) scene?.RequestReward(this);
    }

    /// <summary>The reward was granted: the row shows it collected and plays its pulse; the record keeps its state.</summary>
    public void ShowCollected()
    {
        if (missionItem == null) return;
        completeRibbon?.SetActive(true);
        completeBG?.SetActive(true);
        if (MissionUIData.Instance is { } ui && completeRibbon?.GetComponent<Image>() is { } ribbon) ribbon.Sprite = ui.complete_tag_1;
        ShowButton(disableBtn);
        // The shrink starts from the first tween's completion, so the two do not pull at the scale
        // together and the row ends at 1.
        QTLTween.scale(SceneObject, 1.06f, 0.12f).SetOnComplete(() => QTLTween.scale(SceneObject, 1f, 0.12f));
        // The record is not changed by the grant, so the collected look is passed in rather than
        // read from IsCollected.
        SetReward(missionItem, collected: true);
    }

    public void ResetMissionSlider() { }

    private static void Set(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}

/// <summary>The scene's rows, one per mission: complete and waiting first, then in progress, then collected.</summary>
public sealed class MissionList : Behaviour
{
    public SceneObject? listGrid;
    /// <summary>
    /// Must give a new row on each call, because UpdateList keeps every result and destroys them
    /// all on the next update.
    /// </summary>
    public Func<MissionListItem>? template;
    public ScrollRect? scroll;
    public readonly List<MissionListItem> missionList = new();

    /// <summary>The three groups, each in answer order.</summary>
    public static IEnumerable<MissionItem> Ordered(IEnumerable<MissionItem> missions)
    {
        // Copied once because the three filters below each walk the whole sequence.
        var all = missions.ToList();
        // With A in progress, B collected and C complete but waiting, the order is C, A, B. A
        // mission marked collected but not complete matches no group and gets no row.
        return all.Where(m => m.IsComplete && !m.IsCollected)
            .Concat(all.Where(m => !m.IsComplete && !m.IsCollected))
            .Concat(all.Where(m => m.IsComplete && m.IsCollected));
    }

    public void UpdateList(MissionScene scene)
    {
        // The old rows go before the null checks, so a list without a grid or template ends up
        // empty rather than stale.
        foreach (var row in missionList) DestroyImmediate(row.SceneObject);
        missionList.Clear();
        if (listGrid == null || template == null) return;
        foreach (var m in Ordered(scene.missions.missionList))
        {
            var row = template();
            row.Transform.SetParent(listGrid.Transform, false);
            row.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            row.scene = scene;
            row.SceneObject.SetActive(true);
            row.SetMissionListItemInfo(m);
            missionList.Add(row);
        }
        // Vertical scrolling is on from the fourth row; three or fewer stay fixed.
        if (scroll != null) scroll.Vertical = missionList.Count > 3;
    }

    public void OnUpdateDataNotify(MissionScene scene) => UpdateList(scene);
}
