/*
 * Shows what a flip won and, once closed, lets the scene continue. Show fills the label, reads the
 * clip names from the animator and starts the first clip; the OBB_OnFinish, OBB_OnStart and
 * OBB_OnBlend methods start the later ones when called. Subclasses decide the label's wording, the
 * picture and, through Complete, how the flip is handed back. Both closing routes end in
 * OBB_OnClose, which runs its work once per popup. The normal version completes directly, while
 * the pro and master version can first send stars flying.
 */
using Matgo.Engine;
using Matgo.Game.OutGame.GoldCar;

namespace Matgo.Game.OutGame.DailyEvent;

/// <summary>
/// A flip's result: the reward's text, its picture by the tapped ddakji and four clips, each started by the one
/// before; closing it hands the flip back to the scene (<see cref="DailyEventScene.ProcessComplete"/>).
/// </summary>
public abstract class DailyResultPopup : SimpleBasePopup
{
    /// <summary>
    /// The values index animationState, and max is its length rather than a clip, so a new clip
    /// must go before max.
    /// </summary>
    public enum AnimationType { step1Rotation = 0, step2Light = 1, step3Result = 2, step4circle = 3, max = 4 }

    public Text? rewardLabel;
    public Animator? ani;
    public string?[] animationState = new string?[(int)AnimationType.max];
    protected DailyEventScene? scene;
    /// <summary>
    /// Set at the first close, so a second tap or a second closing route cannot complete the same
    /// flip twice.
    /// </summary>
    private bool closed;

    /// <summary>The label's text from the scene's reward text.</summary>
    public abstract string LabelOf(string reward);

    /// <summary>Shows the one reward picture that fits the tapped ddakji.</summary>
    protected abstract void ShowReward(DailyEventScene scene);

    public void Show(DailyPopupList list)
    {
        scene = list.eventScene;
        // The close handler is set before the reward is checked. Without a reward the popup stays
        // unfilled, but closing it still completes the flip.
        SetPopup(OnClosePopup, []);
        if (scene?.rewardMoney is not { } reward) return;
        if (rewardLabel != null) rewardLabel.Value = LabelOf(reward);
        var names = ani?.Controller?.States.Select(s => s.Name).ToArray() ?? [];
        // Clips are found by their position among the controller's states, not by name. With three
        // states, the fourth entry stays null and Play skips step4circle.
        for (int i = 0; i < animationState.Length; i++) animationState[i] = i < names.Length ? names[i] : null;
        Play(AnimationType.step1Rotation);
        ShowReward(scene);
    }

    private void Play(AnimationType clip)
    {
        if (animationState[(int)clip] is { } name) ani?.Play(name);
    }

    public void OBB_OnFinishRotation() => Play(AnimationType.step2Light);
    public void OBB_OnFinishLight() => Play(AnimationType.step3Result);
    public void OBB_OnStartCircle() => Play(AnimationType.step4circle);
    /// <summary>
    /// Starts the same clip as OBB_OnFinishLight, only from the blend signal instead of the finish
    /// signal.
    /// </summary>
    public void OBB_OnBlendLightWithResult() => Play(AnimationType.step3Result);
    public void OBB_OnBlendResultWithCircle() => Play(AnimationType.step4circle);

    public bool OnClosePopup(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        OBB_OnClose();
        return true;
    }

    /// <summary>The confirm sound, taps held off, then the scene's completion (for stars, at the first landing).</summary>
    public void OBB_OnClose()
    {
        if (closed) return;
        closed = true;
        SFXPlayer.PlaySound(SFX_OUTGAME.DDAKJI_TURN_CONFIRM, null);
        if (scene != null)
        {
            // Set before Complete, which may finish only after the stars have flown; this class
            // does not clear it again.
            scene.isIgnoreFastClicked = true;
            Complete(scene);
        }
        ClosePopup();
    }

    protected virtual void Complete(DailyEventScene s) => s.ProcessComplete();
}

public sealed class ResultNormalPopup : DailyResultPopup
{
    public SceneObject? rewardSmall, rewardMiddle, rewardBig, rewardCard;

    /// <summary>
    /// Keeps the part before the first '|' or '&amp;', so "500 | Card" is shown as "500!".
    /// </summary>
    public override string LabelOf(string reward) => reward.Split('|', '&')[0].Trim() + "!";

    protected override void ShowReward(DailyEventScene s)
    {
        foreach (var o in new[] { rewardSmall, rewardMiddle, rewardBig, rewardCard }) o?.SetActive(false);
        // normal0 and normal1 have their own pictures; any other ddakji, the king included, gets
        // the big one.
        var shown = s.clickIdx switch
        {
            DailyEventScene.DdakjiType.normal0 => rewardSmall,
            DailyEventScene.DdakjiType.normal1 => rewardMiddle,
            _ => rewardBig,
        };
        shown?.SetActive(true);
        // The card joins the big picture only for the king and only if the reward has a second
        // part, as in "500|Card". rewardMoney cannot be null here, as Show returns earlier in that
        // case.
        if (s.clickIdx == DailyEventScene.DdakjiType.normal3king && s.rewardMoney!.Split('|', '&').Length > 1) rewardCard?.SetActive(true);
    }

    public void OBB_OnSoundNormalDdakjiTurn() => SFXPlayer.PlaySound(SFX_OUTGAME.NORMAL_DDAKJI_TURN, null);
    public void OBB_OnSoundNormalKingDdakjiTurn() => SFXPlayer.PlaySound(SFX_OUTGAME.NORMAL_KING_DDAKJI_TURN, null);
}

public sealed class ResultProMasterPopup : DailyResultPopup
{
    public SceneObject? rewardStarx1, rewardStarx2, rewardStarx3;

    public override string LabelOf(string reward) => reward + "!";

    private static bool MasterDone(DailyEventScene s) => s.masterDdakjiStep == DailyEventScene.MasterDdakjiStep.complete;

    protected override void ShowReward(DailyEventScene s)
    {
        // All three are hidden first so that one remains: x1 for pro, x3 for a completed master
        // step, x2 for any other master step.
        foreach (var o in new[] { rewardStarx1, rewardStarx2, rewardStarx3 }) o?.SetActive(false);
        (s.clickIdx == DailyEventScene.DdakjiType.pro ? rewardStarx1 : MasterDone(s) ? rewardStarx3 : rewardStarx2)?.SetActive(true);
    }

    /// <summary>The won stars fly to the counter; the scene goes on when the first lands, or at once without the three points.</summary>
    protected override void Complete(DailyEventScene s)
    {
        var pro = s.clickIdx == DailyEventScene.DdakjiType.pro;
        // If the effect, one of its points or a pro or master tap is missing, there is no flight
        // whose landing could call back, so the scene is completed at once.
        if (s.startProStarEFX == null || s.startMasterStarEFX == null || s.endStarEFX == null || GoldCarStarEffect.Instance == null
            || s.clickIdx is not (DailyEventScene.DdakjiType.pro or DailyEventScene.DdakjiType.master))
        {
            s.ProcessComplete();
            return;
        }
        // Follows the same choice as ShowReward, so the number of flying stars equals the picture:
        // 1, 2 or 3.
        var count = pro ? 1 : MasterDone(s) ? 3 : 2;
        // The callback belongs to the scene, not to this popup, which is closed right after
        // Complete returns.
        GoldCarStarEffect.Make(eGC_STAR_MOVE_TYPE.SOFT, pro ? s.startProStarEFX : s.startMasterStarEFX, s.endStarEFX, count, 1f, s.ProcessComplete);
    }

    public void OBB_OnSoundProMasterDdakjiTurn()
    {
        if (scene?.clickIdx == DailyEventScene.DdakjiType.pro)
        {
            SFXPlayer.PlaySound(SFX_OUTGAME.PRO_DDAKJI_TURN, null);
            return;
        }
        SFXPlayer.PlaySound(SFX_OUTGAME.MASTER_DDAKJI_TURN, null);
        // The special sound is added to the master sound, not played in its place.
        if (scene != null && MasterDone(scene)) SFXPlayer.PlaySound(SFX_OUTGAME.MASTER_SPECIAL_DDAKJI_TURN, null);
    }
}
