using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The make/join drawer beside the strip: the toggle plays "Open" or "Close" on the drawer's animator.</summary>
public sealed class ChannelRoomEnter : Behaviour
{
    public const string OpenTrigger = "Open", CloseTrigger = "Close";

    public bool onOff;
    public Animator? animator;

    protected override void Start() => onOff = false;

    public void OnClickChannelRoomEnterToggle()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        animator?.SetTrigger(onOff ? CloseTrigger : OpenTrigger);
        onOff = !onOff;
    }

    public void OnClickRoomEnter() => ChannelServices.ManualPopups.OpenRoomEnterPopup(true);
    public void OnClickRoomJoin() => ChannelServices.ManualPopups.OpenRoomEnterPopup(false);

    /// <summary>
    /// The drawer's motions over its panel <paramref name="panel"/> (a child of the animated object):
    /// closed it is hidden; "Open" shows it and lets it grow and fade in, "Close" fades it and hides it.
    /// </summary>
    public static AnimatorController DrawerMotions(string panel)
    {
        var controller = new AnimatorController { DefaultState = "Closed" };
        return controller
            .AddState("Closed", new AnimationClip("room_drawer_closed").AddActiveKeys(panel, (0, false)))
            .AddState(OpenTrigger, new AnimationClip("room_drawer_open").AddActiveKeys(panel, (0, true))
                .AddTween(panel, AnimatedProperty.Alpha, 0, 0.15f, 0, 1).AddTween(panel, AnimatedProperty.ScaleY, 0, 0.15f, 0.6f, 1, Ease.OutQuad))
            .AddState(CloseTrigger, new AnimationClip("room_drawer_close").AddTween(panel, AnimatedProperty.Alpha, 0, 0.12f, 1, 0)
                .AddActiveKeys(panel, (0.12f, false)))
            .AddTrigger(OpenTrigger, OpenTrigger)
            .AddTrigger(CloseTrigger, CloseTrigger);
    }
}
