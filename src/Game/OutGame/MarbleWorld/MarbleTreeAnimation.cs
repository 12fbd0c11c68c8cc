/*
 * Turns the tree's current state into a running animation and, for the timed ones, into the state
 * that follows. UpdateMarbleTreeAnimation picks a Play method from the shared tree state, and
 * Close starts a routine that waits, hides the object, writes the next state and asks the UI
 * manager to refresh. For example, LEVEL1_WATER_START plays the water and after 3 s becomes
 * LEVEL1_WATER_ING, for which the next update plays the growing animation. The tree must be
 * assigned before any update, since state and texts are read from it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Matgo.Engine;
using S = Matgo.Game.OutGame.MarbleWorld.eMG_MARBLE_TREE_STATE;

namespace Matgo.Game.OutGame.MarbleWorld;

public enum MARBLE_TREE_ANIMATION_LIST { WATER = 0, HARVEST = 1, GROWING = 2, COMPLETE = 3 }

/// <summary>
/// The tree's four animations: growing while it grows, the water and the harvest for 3 s, the completion for 2 s with a
/// star per stage. Each closing moves the state on and refreshes the scene.
/// </summary>
public sealed class MarbleTreeAnimation : Behaviour
{
    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;

    /// <summary>
    /// Scene parts left null are skipped one by one; the waits and state changes still run without
    /// them.
    /// </summary>
    public SceneObject? waterAnimaiton, harvestAnimaiton, growingAnimaiton, completeObject;
    public Text? harvestMarbleCnt, changedMarbleCnt, completeLevelText, completeMarbleText;
    public Animator? completeStarAnimation;
    public readonly List<SceneObject> starImageList = new();
    public MarbleTreeUIManager? uiManager;
    /// <summary>
    /// The one pending closing, shared by the water, harvest and completion; null when none waits.
    /// </summary>
    private Routine? _closing;

    /// <summary>The stars' places and clip of a completed stage.</summary>
    public static (float[] X, string Clip) StarsOf(int stage) => stage switch
    {
        1 => ([124], "Complete_star01"),
        2 => ([62, 186], "Complete_star02"),
        _ => ([0, 124, 248], "Complete_star"),
    };

    /// <summary>
    /// Calling this again while a START state holds replays the animation and begins its wait anew.
    /// </summary>
    public void UpdateMarbleTreeAnimation()
    {
        switch (tree.marbleTreeState)
        {
            case S.START or S.LEVEL1_WATER_ING or S.LEVEL2_WATER_ING or S.HARVEST_ANIMATION_END: PlayGrowing(); break;
            case S.LEVEL1_COMPLETE_ANIMATION_START or S.LEVEL2_COMPLETE_ANIMATION_START or S.LEVEL3_COMPLETE_ANIMATION_START:
                PlayComplete();
                Close(MARBLE_TREE_ANIMATION_LIST.COMPLETE, 2f);
                break;
            case S.LEVEL1_WATER_START or S.LEVEL2_WATER_START:
                PlayWater();
                Close(MARBLE_TREE_ANIMATION_LIST.WATER, 3f);
                break;
            case S.HARVEST_ANIMATION_START:
                PlayHarvest();
                Close(MARBLE_TREE_ANIMATION_LIST.HARVEST, 3f);
                break;
            // States that wait for the player's choice, such as LEVEL1 or LEVEL3, show no growth.
            default: StopGrowing(); break;
        }
    }

    /// <summary>
    /// Plays only: no closing is scheduled, so the state stays and the shown object remains until
    /// something else hides it.
    /// </summary>
    public void PlayAnimation(MARBLE_TREE_ANIMATION_LIST kind)
    {
        switch (kind)
        {
            case MARBLE_TREE_ANIMATION_LIST.WATER: PlayWater(); break;
            case MARBLE_TREE_ANIMATION_LIST.HARVEST: PlayHarvest(); break;
            case MARBLE_TREE_ANIMATION_LIST.GROWING: PlayGrowing(); break;
            case MARBLE_TREE_ANIMATION_LIST.COMPLETE: PlayComplete(); break;
        }
    }

    public void PlayGrowing()
    {
        growingAnimaiton?.SetActive(true);
        growingAnimaiton?.GetComponent<Animator>()?.Play("StartAnimation");
    }

    public void StopGrowing() => growingAnimaiton?.SetActive(false);

    public void PlayWater()
    {
        waterAnimaiton?.SetActive(true);
        waterAnimaiton?.GetComponent<Animator>()?.Play("Water_ani");
    }

    public void PlayHarvest()
    {
        var s = tree;
        var now = GameData.assetInfo.marbleCnt;
        harvestAnimaiton?.SetActive(true);
        harvestAnimaiton?.GetComponent<Animator>()?.Play("Harvest_Basket");
        if (harvestMarbleCnt != null) harvestMarbleCnt.Value = s.harvestMarbleCnt.ToString(CultureInfo.InvariantCulture) + "개";
        // The amount held already includes the harvest, so the earlier amount is found by
        // subtraction: 120 held after a harvest of 20 reads 100 → 120.
        if (changedMarbleCnt != null) changedMarbleCnt.Value = string.Format(CultureInfo.InvariantCulture, "{0:n0}개 → {1:n0}개", now - s.harvestMarbleCnt, now);
        ScreenManager.SetBlackTint(true);
    }

    public void PlayComplete()
    {
        var s = tree;
        StopGrowing();
        completeObject?.SetActive(true);
        if (completeLevelText != null) completeLevelText.Value = s.nowTreeLevel.ToString(CultureInfo.InvariantCulture) + "단계로 성장성공!";
        if (completeMarbleText != null) completeMarbleText.Value = "구슬열매수 " + s.StageMarbles(s.nowTreeLevel).ToString(CultureInfo.InvariantCulture) + "개가 되었습니다.";
        var (xs, clip) = StarsOf(s.nowTreeLevel);
        // Stage 2 has two places, so stars 0 and 1 move to x 62 and 186 and any further star is
        // hidden; the length test also guards the read of xs.
        for (var i = 0; i < starImageList.Count; i++)
        {
            starImageList[i].SetActive(i < xs.Length);
            if (i < xs.Length && starImageList[i].RectTransform is { } rt) rt.AnchoredPosition = new Vector2(xs[i], rt.AnchoredPosition.Y);
        }
        completeStarAnimation?.Play(clip);
        ScreenManager.SetBlackTint(true);
    }

    private void Close(MARBLE_TREE_ANIMATION_LIST kind, float seconds)
    {
        // Stopping the earlier wait keeps two closings from both moving the state.
        if (_closing != null) StopRoutine(_closing);
        _closing = StartRoutine(CloseAnimation(kind, seconds));
    }

    public IEnumerator CloseAnimation(MARBLE_TREE_ANIMATION_LIST kind, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        // Cleared before the refresh below, which may start a new closing: clearing later would
        // lose that one's handle.
        _closing = null;
        var s = tree;
        switch (kind)
        {
            case MARBLE_TREE_ANIMATION_LIST.COMPLETE:
                completeObject?.SetActive(false);
                ScreenManager.SetBlackTint(false);
                // Chosen from the state at this moment, so one that changed during the wait to
                // something other than a completion start is kept.
                s.marbleTreeState = s.marbleTreeState switch
                {
                    S.LEVEL1_COMPLETE_ANIMATION_START => S.LEVEL1_COMPLETE_ANIMATION_END,
                    S.LEVEL2_COMPLETE_ANIMATION_START => S.LEVEL2_COMPLETE_ANIMATION_END,
                    S.LEVEL3_COMPLETE_ANIMATION_START => S.LEVEL3_COMPLETE_ANIMATION_END,
                    var other => other,
                };
                break;
            case MARBLE_TREE_ANIMATION_LIST.HARVEST:
                harvestAnimaiton?.SetActive(false);
                ScreenManager.SetBlackTint(false);
                s.marbleTreeState = S.HARVEST_ANIMATION_END;
                break;
            case MARBLE_TREE_ANIMATION_LIST.WATER:
                waterAnimaiton?.SetActive(false);
                // Only a water start moves on to its growing state; any other state is left as
                // found.
                s.marbleTreeState = s.marbleTreeState switch
                {
                    S.LEVEL1_WATER_START => S.LEVEL1_WATER_ING,
                    S.LEVEL2_WATER_START => S.LEVEL2_WATER_ING,
                    var other => other,
                };
                break;
        }
        // Runs last, so the refresh sees the new state.
        uiManager?.UpdateUI();
    }
}
