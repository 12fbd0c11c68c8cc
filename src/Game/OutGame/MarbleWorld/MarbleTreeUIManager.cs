/*
 * Brings the tree screen in line with the shared tree state and runs its countdown. The scene
 * calls UpdateUI after each accepted answer; it works out the display state first, then refreshes
 * buttons and parts, and last plays the state's sound and updates the saved "completion seen"
 * flag. While the tree grows, a one-second routine lowers the shared remaining time and asks the
 * server again at zero, and that answer leads back to UpdateUI.
 */
using System.Collections;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.OutGame.MiniGame;
using S = Matgo.Game.OutGame.MarbleWorld.eMG_MARBLE_TREE_STATE;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>
/// The tree scene's refresh: the display state from the stage, the time left and whether the stage's completion was seen;
/// the buttons, the five display parts, the sounds and the countdown that asks for the tree again when it ends.
/// </summary>
public sealed class MarbleTreeUIManager : Behaviour
{
    public OutGameTopUGUI? top;
    public Button? waterButton, harvestButton;
    public MarbleTreeSpeechBubble? speechBubble;
    public MarbleTreeRightTop? rightTop;
    public MarbleTreeLevelNotice? levelNotice;
    public MarbleTreeArea? area;
    public MarbleTreeAnimation? animation;
    public MarbleTreeScene? scene;
    /// <summary>
    /// The running countdown, or null. Keeping it lets UpdateUI stop the old one first; two at once
    /// would take two seconds off per second.
    /// </summary>
    private Routine? _timer;

    /// <summary>The marble tree's state of this lobby visit, handed by the scene's builder.</summary>
    public MarbleTreeShared tree = null!;
    private MarbleTreeShared Shared => tree;

    /// <summary>The display state a stage shows: growing, its completion to see, or finished.</summary>
    public static S StateOf(int stage, long remainTime, bool seen, S current) => stage switch
    {
        0 => current is S.HARVEST_ANIMATION_START or S.HARVEST_ANIMATION_END ? current : S.START,
        1 when remainTime > 0 => current == S.LEVEL1_WATER_START ? current : S.LEVEL1_WATER_ING,
        1 => !seen ? S.LEVEL1_COMPLETE_ANIMATION_START : current == S.LEVEL1_COMPLETE_ANIMATION_END ? current : S.LEVEL1,
        2 when remainTime > 0 => current == S.LEVEL2_WATER_START ? current : S.LEVEL2_WATER_ING,
        2 => !seen ? S.LEVEL2_COMPLETE_ANIMATION_START : current == S.LEVEL2_COMPLETE_ANIMATION_END ? current : S.LEVEL2,
        3 when remainTime > 0 => current,
        3 => !seen ? S.LEVEL3_COMPLETE_ANIMATION_START : current == S.LEVEL3_COMPLETE_ANIMATION_END ? current : S.LEVEL3,
        _ => current,
    };

    public void SetMarbleTreeState()
    {
        var s = Shared;
        // The old state is an input too, so that a running animation is not cut off. Stage 1 with
        // no time left and the flag unset gives LEVEL1_COMPLETE_ANIMATION_START; with the flag set
        // it gives LEVEL1, unless the state is already LEVEL1_COMPLETE_ANIMATION_END.
        s.marbleTreeState = StateOf(s.nowTreeLevel, s.remainTime, UserDefault.GetBool(UserDefault.eKEY_BOOL.IS_SEE_MARBLE_TREE_COMPLETE), s.marbleTreeState);
    }

    public void UpdateUI()
    {
        var s = Shared;
        var a = GameData.assetInfo;
        top?.setSimpleAssetInfo(a.currMoney, a.marbleCnt, a.diaCnt, a.quilnCash, a.curStar);
        // Must come before the parts and the switch below, which work from the new state.
        SetMarbleTreeState();
        if (waterButton != null) waterButton.Interactable = s.canWater;
        if (harvestButton != null) harvestButton.Interactable = s.canHarvest;
        speechBubble?.UpdateMarbleTreeSpeechBubble();
        rightTop?.UpdateMarbleTreeRightTop();
        levelNotice?.UpdateMarbleTreeLevelNotice();
        area?.UpdateMarbleTreeArea();
        animation?.UpdateMarbleTreeAnimation();
        switch (s.marbleTreeState)
        {
            case S.LEVEL1_COMPLETE_ANIMATION_START or S.LEVEL2_COMPLETE_ANIMATION_START or S.LEVEL3_COMPLETE_ANIMATION_START:
                // Set once the parts have been refreshed for the completion, so the next refresh
                // moves on instead of starting it again.
                UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SEE_MARBLE_TREE_COMPLETE, true);
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MARBLE_TREE_COMPLETE);
                break;
            case S.LEVEL1_WATER_START or S.LEVEL2_WATER_START:
                // Cleared as new growth begins, so the next stage's completion will be shown when
                // its time runs out.
                UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SEE_MARBLE_TREE_COMPLETE, false);
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MARBLE_TREE_START);
                break;
            case S.HARVEST_ANIMATION_START:
                UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SEE_MARBLE_TREE_COMPLETE, false);
                MiniGameAudioClip.PlaySfx(MINI_GAME_SOUND_TYPE.MARBLE_TREE_HARVEST);
                break;
            case S.START or S.LEVEL1_WATER_ING or S.LEVEL2_WATER_ING or S.HARVEST_ANIMATION_END:
                if (MiniGameAudioClip.GetMiniGameSoundClip(MINI_GAME_SOUND_TYPE.MARBLE_TREE_WATER) is { } loop) SoundManager.Expect()?.PlaySfx(loop, 0, true);
                break;
        }
        // Every refresh in these states restarts the countdown from the shared remaining time,
        // which the server may just have replaced.
        if (s.marbleTreeState is S.START or S.LEVEL1_WATER_START or S.LEVEL1_WATER_ING or S.LEVEL2_WATER_START or S.LEVEL2_WATER_ING or S.HARVEST_ANIMATION_START)
        {
            if (_timer != null) StopRoutine(_timer);
            _timer = StartRoutine(MarbleTreeTimer());
        }
    }

    public IEnumerator MarbleTreeTimer()
    {
        var s = Shared;
        while (s.nowTreeLevel < 3)
        {
            if (s.remainTime <= 0)
            {
                // Cleared before the request, so a refresh caused by its answer starts a new
                // countdown without trying to stop this one.
                _timer = null;
                scene?.RequestMarbleTreeInfo();
                yield break;
            }
            // Lowered before the wait, so the texts show the new value a second later. From 2 they
            // show 1, then 0, and then the request goes out.
            s.remainTime--;
            yield return new WaitForSeconds(1f);
            // The state may have changed during the wait. In other states, such as
            // HARVEST_ANIMATION_START, time still runs but the texts are left alone.
            if (s.marbleTreeState is S.START or S.LEVEL1_WATER_START or S.LEVEL1_WATER_ING or S.LEVEL2_WATER_START or S.LEVEL2_WATER_ING or S.HARVEST_ANIMATION_END)
            {
                rightTop?.SetRemainTime();
                speechBubble?.SetPersentText();
            }
        }
        // Reached when the tree is at stage 3, which has no countdown.
        _timer = null;
    }
}
