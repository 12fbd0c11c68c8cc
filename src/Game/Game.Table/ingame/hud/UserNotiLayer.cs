/*
 * Shows join, leave and waiting notices for the NEXT and OTHER seats and closes them by timer.
 * UserEnter and UserExit both go through ShowUserEnterExit, which clears the seat's earlier
 * notices and timers, opens the new popups through UserNoti, and starts a CloseLater routine for
 * each. UserWaitComplete ends a waiting notice before its time. The slot and routine fields are
 * the shared state: a routine field is non-null only while its close is pending.
 */
using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud;

/// <summary>
/// Short notices beside the other two seats: a player joined, left, or is awaited while choosing to
/// play on. Each seat has its own slots and close routines, so one seat's notice never cuts another's.
/// </summary>
public sealed class UserNotiLayer : InGameLayer<UserNotiLayer>
{
    public static class Const
    {
        public const float SHOW_TIME = 2.0f;
        /// <summary>
        /// Seconds, counted from the same moment as SHOW_TIME, so an unanswered wait notice
        /// outlasts the join text by three seconds.
        /// </summary>
        public const float WAIT_TIME = 5.0f;
    }

    public InGamePopupPrefab? nextEnterExit, nextPlayOn;
    public Routine? nextEnterExitCo, nextPlayOnCo;
    public InGamePopupPrefab? otherEnterExit, otherPlayOn;
    public Routine? otherEnterExitCo, otherPlayOnCo;

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.USERNOTI;
    public override bool NeedDarkBG() => false;

    /// <summary>
    /// The sound plays for any seat type, even one for which ShowUserEnterExit shows nothing.
    /// </summary>
    public void UserEnter(string name, eDISPLAY_TYPE type, bool isPlayOnSelect)
    {
        ShowUserEnterExit(true, name, type, isPlayOnSelect);
        Table.Audio.PlaySfx("SfxRoomJoin");
    }

    public void UserExit(string name, eDISPLAY_TYPE type)
    {
        ShowUserEnterExit(false, name, type, false);
        Table.Audio.PlaySfx("SfxRoomExit");
    }

    /// <summary>
    /// Acts only while the seat's wait notice is open; the join notice beside it keeps its own
    /// timer.
    /// </summary>
    public void UserWaitComplete(eDISPLAY_TYPE type)
    {
        switch (type)
        {
            case eDISPLAY_TYPE.NEXT when nextPlayOn is { isOpen: true }:
                ClosePrefab(nextPlayOn);
                Stop(ref nextPlayOnCo);
                break;
            case eDISPLAY_TYPE.OTHER when otherPlayOn is { isOpen: true }:
                ClosePrefab(otherPlayOn);
                Stop(ref otherPlayOnCo);
                break;
        }
    }

    /// <summary>Whether the seat's join or leave notice is open, and its text.</summary>
    public string? ShownText(eDISPLAY_TYPE type) =>
        EnterExitOf(type) is { isOpen: true, instance: { } o } ? o.GetComponent<UserNoti>()?.text?.Value : null;

    public bool IsWaitShown(eDISPLAY_TYPE type) => PlayOnOf(type) is { isOpen: true };

    private InGamePopupPrefab? EnterExitOf(eDISPLAY_TYPE type) =>
        type switch { eDISPLAY_TYPE.NEXT => nextEnterExit, eDISPLAY_TYPE.OTHER => otherEnterExit, _ => null };

    private InGamePopupPrefab? PlayOnOf(eDISPLAY_TYPE type) =>
        type switch { eDISPLAY_TYPE.NEXT => nextPlayOn, eDISPLAY_TYPE.OTHER => otherPlayOn, _ => null };

    private void ShowUserEnterExit(bool isEnter, string name, eDISPLAY_TYPE type, bool isPlayOnSelect)
    {
        if (type is not (eDISPLAY_TYPE.NEXT or eDISPLAY_TYPE.OTHER)) return;
        var next = type == eDISPLAY_TYPE.NEXT;
        var (enterExit, playOn) = next ? (nextEnterExit, nextPlayOn) : (otherEnterExit, otherPlayOn);
        // Must come before the new popups open. With a join at 0 s and another at 1.5 s, the first
        // timer would otherwise close the second notice at 2 s, after half a second.
        StopRoutines(next);
        if (enterExit is { isOpen: true }) ClosePrefab(enterExit);
        if (playOn is { isOpen: true }) ClosePrefab(playOn);
        if (enterExit == null) return;
        if (isEnter)
        {
            Open(enterExit, UserNoti.eNOTI_TYPE.ENTER, name);
            if (playOn != null && isPlayOnSelect) Open(playOn, UserNoti.eNOTI_TYPE.WAIT_PLAYON, "");
        }
        else if (!string.IsNullOrEmpty(name)) Open(enterExit, UserNoti.eNOTI_TYPE.EXIT, name);
        // Runs even when an exit with an empty name opened nothing; CloseLater then finds the slot
        // closed and only clears the field.
        var shown = StartRoutine(CloseLater(enterExit, Const.SHOW_TIME, () => { if (next) nextEnterExitCo = null; else otherEnterExitCo = null; }));
        if (next) nextEnterExitCo = shown;
        else otherEnterExitCo = shown;
        if (!isPlayOnSelect) return;
        // The play-on slot may be null here, in which case the routine just waits and clears its
        // field.
        var waiting = StartRoutine(CloseLater(playOn, Const.WAIT_TIME, () => { if (next) nextPlayOnCo = null; else otherPlayOnCo = null; }));
        if (next) nextPlayOnCo = waiting;
        else otherPlayOnCo = waiting;
    }

    private void StopRoutines(bool next)
    {
        if (next)
        {
            Stop(ref nextEnterExitCo);
            Stop(ref nextPlayOnCo);
        }
        else
        {
            Stop(ref otherEnterExitCo);
            Stop(ref otherPlayOnCo);
        }
    }

    private void Open(InGamePopupPrefab slot, UserNoti.eNOTI_TYPE type, string name)
    {
        OpenPrefab(slot);
        slot.instance?.GetComponent<UserNoti>()?.SetText(type, name);
    }

    /// <summary>
    /// The open check is made after the wait, since the notice may have closed meanwhile. The
    /// forget callback then drops the finished routine, so a later Stop does not act on it.
    /// </summary>
    private IEnumerator CloseLater(InGamePopupPrefab? slot, float seconds, Action forget)
    {
        yield return new WaitForSeconds(seconds);
        if (slot is { isOpen: true }) ClosePrefab(slot);
        forget();
    }

    /// <summary>
    /// Takes the field by reference so that stopping also clears it, which makes a second call
    /// harmless.
    /// </summary>
    private void Stop(ref Routine? routine)
    {
        if (routine == null) return;
        StopRoutine(routine);
        routine = null;
    }
}

/// <summary>The text and opening animation of one seat notice.</summary>
public sealed class UserNoti : Behaviour
{
    public enum eNOTI_TYPE { ENTER = 0, EXIT = 1, WAIT_PLAYON = 2 }

    public Text? text;

    /// <summary>
    /// WAIT_PLAYON leaves the text as it is and ignores the nickname; the opening animation plays
    /// for each type, even without a text component.
    /// </summary>
    public void SetText(eNOTI_TYPE type, string nickname)
    {
        if (text != null)
        {
            if (type == eNOTI_TYPE.ENTER) text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}님 <color=#6dcff6>입장</color>", nickname);
            else if (type == eNOTI_TYPE.EXIT) text.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}님 <color=#ff4e00>퇴장</color>", nickname);
        }
        AnimationOpen();
    }

    public void AnimationOpen() => SceneObject.GetComponent<AnimationPlayer>()?.Play();
}
