using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>
/// What every race popup shares: its scale for the edition, the state triggers of its animator (attached when
/// made, detached when destroyed), no button while an animation plays, and a close from the manager that ends
/// at once. A state is played on the frame after the one that asked for it, so a handler of a state being left
/// never starts another while the animator is still between states.
/// </summary>
public abstract class SeasonRacePopup : Popup
{
    public Animator? m_animator;
    public bool isPlayingAnimation;

    /// <summary>Resumes the lobby's chain; set by the list when the chain opened the popup.</summary>
    public Action? chainResume;

    private readonly Queue<string> pendingStates = new();

    protected static SeasonRaceInfo Race => SeasonRaceServices.Race;

    /// <summary>The states this popup plays; any other name is ignored.</summary>
    protected abstract IReadOnlyCollection<string> PlayableStates { get; }

    protected override void Awake() => Prepare();

    /// <summary>
    /// Without a receiver of its own, a framework button's press (a close from outside the look) ends the popup
    /// at once as its close would, so a chain that opened it goes on.
    /// </summary>
    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams) =>
        base.SetPopup(onClickReceiver ?? ((_, _) =>
        {
            CloseAndResume();
            return false;
        }), pParams);

    /// <summary>Scale and triggers; also from the parameters, as a look built in code may wire its animator after it awoke.</summary>
    protected void Prepare()
    {
        SeasonRaceUtil.SetPopupScale(SceneObject);
        Attach(m_animator, true);
    }

    protected override void OnDestroy() => Attach(m_animator, false);

    protected void Attach(Animator? animator, bool on)
    {
        if (animator is null) return;
        foreach (var t in animator.GetBehaviours<AnimatorStateEnterTrigger>()) t.onStateEnterCallback = on ? OnStateEnter : null;
        foreach (var t in animator.GetBehaviours<AnimatorStateExitTrigger>()) t.onStateExitCallback = on ? OnStateExit : null;
    }

    /// <summary>The framework's scale-in is not played: the animator opens the popup.</summary>
    protected override void Start() { }

    public override void PopupCloseFromManager() => PopupAnimationComplete();

    public override void PopupAnimation(System.Numerics.Vector3 scale) { }

    public override void OnClickBackKey() => OnConfirm();

    /// <summary>The confirm (or close) button; ignored while an animation plays.</summary>
    public void OBB_OnClickPopupConfirmButton() => OnConfirm();

    protected abstract void OnConfirm();

    /// <summary>A confirm that plays the popup's close; false while an animation plays.</summary>
    protected bool PlayClose(string closeState)
    {
        if (isPlayingAnimation) return false;
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        return PlayAnimation(closeState);
    }

    protected virtual void OnStateEnter(string key) { }

    protected abstract void OnStateExit(string key);

    public bool PlayAnimation(string state)
    {
        if (!PlayableStates.Contains(state)) return false;
        isPlayingAnimation = true;
        pendingStates.Enqueue(state);
        return true;
    }

    protected override void Update()
    {
        while (pendingStates.Count > 0) m_animator?.Play(pendingStates.Dequeue());
    }

    /// <summary>Ends the popup: the chain goes on when it opened it, then it closes.</summary>
    protected void CloseAndResume()
    {
        var resume = chainResume;
        chainResume = null;
        resume?.Invoke();
        ClosePopup();
    }

    protected static void Track(params (string Key, string Value)[] parameters) =>
        AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.POP_IMP, parameters.ToDictionary(p => p.Key, p => p.Value));
}
