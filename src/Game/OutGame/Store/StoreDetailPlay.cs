/*
 * Shows a goods' effect in a preview object. StoreDetailPlayLayer finds the uiList entry of a
 * kind, activates its object, hands the effect code to the IStoreDetailPlayUIItem on it and runs
 * the opening, which starts the effect. Motion changes pass through the layer to the open item,
 * and CloseLastDetailPlayUI runs the closing, which resets the item and lets go of it.
 * StoreProfileItemDetail is such an item: it plays a profile widget's animations, timed by a
 * routine that a new motion stops first.
 */
using System.Collections;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Store;

/// <summary>A goods preview: the object a preview layer opens, plays and closes.</summary>
public interface IStoreDetailPlayUIItem
{
    void InitUI(string effCode);
    void ResetUI();
    void PlayEffect();
    void ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE motion);
    void OnCompleteOpenUITween();
    void OnCompleteCloseUITween();
}

public enum eSTORE_DETAIL_PLAY_TYPE { NONE = 0, PROFILE_ITEM = 1 }

public enum eSTORE_DETAIL_PLAY_MOTION_TYPE { NONE = 0, MOTION_1 = 1, MOTION_2 = 2, MOTION_3 = 3 }

/// <summary>One preview kind and the object that carries it.</summary>
public sealed class StoreDetailPlayUI
{
    public eSTORE_DETAIL_PLAY_TYPE type;
    public SceneObject? uiObj;
}

/// <summary>
/// The goods preview layer: opens the preview of a kind with a goods' effect code, changes its
/// motion and closes it. The goods detail popups open it through <see cref="StoreDetailPlayLayer.Instance"/>.
/// </summary>
public abstract class StoreDetailPlayLayer_0 : Behaviour
{
    public SceneObject? nowObj;
    public CanvasGroup? uiCanvasGroup;
    public IStoreDetailPlayUIItem? nowUI;

    public virtual void PlayOpenUITween() { }
    public virtual void PlayCloseUITween() { }

    public void CloseLastDetailPlayUI()
    {
        // A finished close leaves nowObj null, so closing twice, or with nothing open, does
        // nothing.
        if (nowObj is null) return;
        PlayCloseUITween();
    }
}

public sealed class StoreDetailPlayLayer : StoreDetailPlayLayer_0
{
    /// <summary>
    /// Awake claims the slot and OnDestroy releases it; readers of Instance must allow for null.
    /// </summary>
    private static readonly ProcessSlot<StoreDetailPlayLayer> s_slot = new();

    /// <summary>The store's preview layer while the store is up.</summary>
    public static StoreDetailPlayLayer? Instance => s_slot.Value;

    /// <summary>
    /// Searched by type when a preview opens; with two entries of one kind the first wins.
    /// </summary>
    public readonly List<StoreDetailPlayUI> uiList = new();
    public float uiObjScaleValue;
    public Vector3 uiObjTargetPosition;

    protected override void Awake() => s_slot.Claim(this);

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    /// <summary>
    /// Each missing link reports its own code, SDP004 to SDP007, and returns before the object is
    /// activated, so InitUI runs only when both the item and the canvas group are there.
    /// </summary>
    public void OpenDetailPlayUI(eSTORE_DETAIL_PLAY_TYPE type, string effCode)
    {
        var entry = uiList.FirstOrDefault(u => u.type == type);
        if (entry is null) { GlobalPopup_0.AssertToChannel(false, "SDP004", "해당하는 효과 재생 아이템 UI가 없음"); return; }
        nowObj = entry.uiObj;
        if (nowObj is null) { GlobalPopup_0.AssertToChannel(false, "SDP005", "해당하는 효과 재생 아이템 UI Obj Link가 없음"); return; }
        // The item is known only by its interface, so the behaviours are listed and filtered; the
        // first that implements it is used.
        nowUI = nowObj.GetComponents<Behaviour>().OfType<IStoreDetailPlayUIItem>().FirstOrDefault();
        uiCanvasGroup = nowObj.GetComponent<CanvasGroup>();
        if (nowUI is null) { GlobalPopup_0.AssertToChannel(false, "SDP006", "해당하는 효과 재생 아이템 UI에 IStoreDetailPlayUIItem가 없음"); return; }
        if (uiCanvasGroup is null) { GlobalPopup_0.AssertToChannel(false, "SDP007", "해당하는 효과 재생 아이템 UI에 CanvasGroup이 없음"); return; }
        // Shown first: the preview's effect loads in a routine, which an inactive object cannot run.
        nowObj.SetActive(true);
        // Must come before the opening, which plays at once with the effect and animation type set
        // here.
        nowUI.InitUI(effCode);
        PlayOpenUITween();
    }

    public void ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE motion) => nowUI?.ChangePlayEffectMotion(motion);

    // The layer's own opening and closing finish at once.
    public override void PlayOpenUITween()
    {
        nowUI?.OnCompleteOpenUITween();
        nowUI?.PlayEffect();
    }

    public override void PlayCloseUITween()
    {
        // The item is told while nowUI still points at it. Once that is null, motion changes do
        // nothing; nowObj goes last because it is still needed to hide the object.
        nowUI?.OnCompleteCloseUITween();
        nowUI = null;
        uiCanvasGroup = null;
        nowObj?.SetActive(false);
        nowObj = null;
    }
}

/// <summary>The preview of a profile item: its effect in a profile widget, greeting twice, or a fever that settles back.</summary>
public sealed class StoreProfileItemDetail : Behaviour, IStoreDetailPlayUIItem
{
    public const float SCALE_VALUE = 1.5f, GREETING_INTERVAL_TIME = 1.25f, FEVER_PLAY_TIME = 2f;
    public const int GREETING_COUNT = 2;

    public ProfileUI? profileUI;
    public CanvasGroup? canvasGroup;
    public ProfileAnimationType nowPlayAnimationType;
    /// <summary>
    /// Set when a greeting or fever starts; cleared by that routine's last step or by the next
    /// motion change.
    /// </summary>
    private Routine? _motion;

    public bool IsPlayingMotion => _motion is not null;

    public void InitUI(string effCode)
    {
        profileUI?.SceneObject.SetActive(true);
        profileUI?.Show(effCode, "");
        nowPlayAnimationType = ProfileAnimationType.Hi;
    }

    public void PlayEffect() => profileUI?.PlayAnimation(nowPlayAnimationType);

    public void ResetUI()
    {
        nowPlayAnimationType = ProfileAnimationType.Normal;
        Transform.LocalScale = new Vector3(SCALE_VALUE, SCALE_VALUE, 1);
        if (canvasGroup is not null) canvasGroup.Alpha = 1;
    }

    public void OnCompleteOpenUITween() { }

    public void OnCompleteCloseUITween() => ResetUI();

    public void ChangePlayEffectMotion(eSTORE_DETAIL_PLAY_MOTION_TYPE motion)
    {
        // A fever left running would switch the widget back to Normal in the middle of the new
        // motion. NONE has no case below, so it only stops what runs.
        if (_motion is not null) StopRoutine(_motion);
        _motion = null;
        switch (motion)
        {
            case eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_1:
                nowPlayAnimationType = ProfileAnimationType.Hi;
                _motion = StartRoutine(Greeting());
                break;
            case eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_2:
                nowPlayAnimationType = ProfileAnimationType.Normal;
                // A single play needs no timing, so no routine starts and IsPlayingMotion stays
                // false.
                PlayEffect();
                break;
            case eSTORE_DETAIL_PLAY_MOTION_TYPE.MOTION_3:
                nowPlayAnimationType = ProfileAnimationType.Fever;
                _motion = StartRoutine(Fever());
                break;
        }
    }

    private IEnumerator Greeting()
    {
        for (int i = 0; i < GREETING_COUNT; i++)
        {
            // Waits before a repeat only: two greetings play at 0 and 1.25 seconds, with no wait
            // after the last.
            if (i > 0) yield return new WaitForSeconds(GREETING_INTERVAL_TIME);
            PlayEffect();
        }
        _motion = null;
    }

    private IEnumerator Fever()
    {
        PlayEffect();
        yield return new WaitForSeconds(FEVER_PLAY_TIME);
        // PlayEffect reads this field, so it changes before the second call; the fever gives way
        // to Normal after 2 seconds.
        nowPlayAnimationType = ProfileAnimationType.Normal;
        PlayEffect();
        _motion = null;
    }
}
