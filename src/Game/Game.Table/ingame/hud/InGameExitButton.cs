/*
 * Keeps three separate exit wishes and derives one state from them, which decides the visible
 * face, the message to the room and the mark on the player's seat. Clicks go through OnExitClicked
 * and a short guard to NewExitState, while outside requests enter through SetReserved. Both paths
 * change a switch and end in UpdateState, except that a click with nothing reserved asks the scene
 * to exit. Change the switches through these methods, since a switch set directly has no effect
 * until UpdateState runs.
 */
using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// The exit button's three faces and its reservation: what the player, the room, auto play and an
/// invitation asked for. Only a change the client made is told to the room.
/// </summary>
public sealed class InGameExitButton : TableBehaviour
{
    public const float ClickGuard = 0.8f;

    public SceneObject? btnExit, btnReserved, btnInvite;
    // INVITED at first, so the first evaluation always applies a face.
    public eINGAME_EXIT_STATE currentState = eINGAME_EXIT_STATE.INVITED;
    public bool switch_User, switch_Auto, switch_Invite;
    public bool canClickExit = true;
    private readonly WaitForSeconds exitWait = new(ClickGuard);

    /// <summary>
    /// Passed as coming from the room, so applying the first face sends no message.
    /// </summary>
    protected override void Start() => UpdateState(true);

    public void OnExitClicked()
    {
        if (Table.Scene.layerManager.CanNotClick(eINGAME_LAYER.UI)) return;
        StartRoutine(ClickRoutine());
        Table.Audio.PlaySfx("SfxBtnClick");
    }

    private IEnumerator ClickRoutine()
    {
        if (!canClickExit) yield break;
        // Lowered before the step is taken, so a second click within the 0.8 seconds ends at the
        // check above instead of undoing the first.
        canClickExit = false;
        NewExitState();
        yield return exitWait;
        canClickExit = true;
    }

    public void SetReserved(eINGAME_EXIT_TYPE type, bool willExit)
    {
        switch (type)
        {
            case eINGAME_EXIT_TYPE.USER: switch_User = willExit; break;
            // The room and auto play share one switch, so either can clear what the other set.
            // They differ only in the reply: AUTO is reported to the room, GRC is not.
            case eINGAME_EXIT_TYPE.GRC or eINGAME_EXIT_TYPE.AUTO: switch_Auto = willExit; break;
            case eINGAME_EXIT_TYPE.INVITE: switch_Invite = willExit; break;
        }
        UpdateState(type == eINGAME_EXIT_TYPE.GRC);
    }

    public eINGAME_EXIT_STATE GetReserved() => currentState;
    public bool GetAutoReserved() => switch_Auto;

    /// <summary>One step per click; a reservation that auto play holds survives it.</summary>
    public void NewExitState()
    {
        switch (currentState)
        {
            case eINGAME_EXIT_STATE.INVITED:
                // Clears only the invitation. If the player or auto play also holds a reservation,
                // the state falls back to RESERVED and not to NONE.
                switch_Invite = false;
                UpdateState(false);
                break;
            case eINGAME_EXIT_STATE.RESERVED:
                switch_User = false;
                UpdateState(false);
                break;
            default:
                Table.Scene.TryUserExit();
                break;
        }
    }

    public void UpdateState(bool fromGRC)
    {
        // An invitation outranks a reservation: with switch_Invite and switch_Auto both set the
        // result is INVITED, and the other switch takes over when the invitation is cleared.
        var state = switch_Invite ? eINGAME_EXIT_STATE.INVITED
            : switch_Auto || switch_User ? eINGAME_EXIT_STATE.RESERVED : eINGAME_EXIT_STATE.NONE;
        if (state == currentState) return;
        UpdateExitButtonSkin(state);
        if (!fromGRC)
        {
            var toGRC = Table.Scene.toGRC;
            // The room only knows reserved or not. Leaving NONE sends true and returning to NONE
            // sends false, while a change between RESERVED and INVITED sends nothing.
            if (state == eINGAME_EXIT_STATE.NONE) toGRC.SendReserveExit(false);
            else if (currentState == eINGAME_EXIT_STATE.NONE) toGRC.SendReserveExit(true);
        }
        // Stored only after the messages, because the test above needs the previous state.
        currentState = state;
        Table.Seats?.SetReserved(GameData.userInfo.gsn, state);
    }

    public void UpdateExitButtonSkin(eINGAME_EXIT_STATE state)
    {
        if (state is not (eINGAME_EXIT_STATE.NONE or eINGAME_EXIT_STATE.RESERVED or eINGAME_EXIT_STATE.INVITED)) return;
        TableKit.Show(btnExit, state == eINGAME_EXIT_STATE.NONE);
        TableKit.Show(btnReserved, state == eINGAME_EXIT_STATE.RESERVED);
        TableKit.Show(btnInvite, state == eINGAME_EXIT_STATE.INVITED);
    }
}
