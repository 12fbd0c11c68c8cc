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
        public const float WAIT_TIME = 5.0f;
    }

    private sealed class SeatSlots
    {
        public InGamePopupPrefab? enterExit;
        public InGamePopupPrefab? playOn;
        public Routine? enterExitCo;
        public Routine? playOnCo;
    }

    public InGamePopupPrefab? nextEnterExit, nextPlayOn, otherEnterExit, otherPlayOn;
    private readonly SeatSlots _next = new(), _other = new();

    public override eINGAME_LAYER GetLayerType() => eINGAME_LAYER.USERNOTI;
    public override bool NeedDarkBG() => false;

    public void UserEnter(string name, eDISPLAY_TYPE type, bool isPlayOnSelect)
    {
        ShowUserEnterExit(true, name, type, isPlayOnSelect);
        InGameServices.Audio.PlaySfx("SfxRoomJoin");
    }

    public void UserExit(string name, eDISPLAY_TYPE type)
    {
        ShowUserEnterExit(false, name, type, false);
        InGameServices.Audio.PlaySfx("SfxRoomExit");
    }

    public void UserWaitComplete(eDISPLAY_TYPE type)
    {
        if (Slots(type) is not { playOn: { isOpen: true } wait } s) return;
        ClosePrefab(wait);
        Stop(ref s.playOnCo);
    }

    /// <summary>Whether the seat's join or leave notice is open, and its text.</summary>
    public string? ShownText(eDISPLAY_TYPE type) =>
        Slots(type)?.enterExit is { isOpen: true, instance: { } o } ? o.GetComponent<UserNoti>()?.text?.Value : null;

    public bool IsWaitShown(eDISPLAY_TYPE type) => Slots(type)?.playOn is { isOpen: true };

    private SeatSlots? Slots(eDISPLAY_TYPE type)
    {
        switch (type)
        {
            case eDISPLAY_TYPE.NEXT:
                _next.enterExit = nextEnterExit;
                _next.playOn = nextPlayOn;
                return _next;
            case eDISPLAY_TYPE.OTHER:
                _other.enterExit = otherEnterExit;
                _other.playOn = otherPlayOn;
                return _other;
            default:
                return null;
        }
    }

    private void ShowUserEnterExit(bool isEnter, string name, eDISPLAY_TYPE type, bool isPlayOnSelect)
    {
        if (Slots(type) is not { } s) return;
        Stop(ref s.enterExitCo);
        Stop(ref s.playOnCo);
        if (s.enterExit is { isOpen: true } shown) ClosePrefab(shown);
        if (s.playOn is { isOpen: true } waiting) ClosePrefab(waiting);
        if (s.enterExit == null) return;
        if (isEnter)
        {
            Open(s.enterExit, UserNoti.eNOTI_TYPE.ENTER, name);
            if (s.playOn != null && isPlayOnSelect) Open(s.playOn, UserNoti.eNOTI_TYPE.WAIT_PLAYON, "");
        }
        else if (!string.IsNullOrEmpty(name)) Open(s.enterExit, UserNoti.eNOTI_TYPE.EXIT, name);
        s.enterExitCo = StartRoutine(CloseLater(s.enterExit, Const.SHOW_TIME, () => s.enterExitCo = null));
        if (isPlayOnSelect) s.playOnCo = StartRoutine(CloseLater(s.playOn, Const.WAIT_TIME, () => s.playOnCo = null));
    }

    private void Open(InGamePopupPrefab slot, UserNoti.eNOTI_TYPE type, string name)
    {
        OpenPrefab(slot);
        slot.instance?.GetComponent<UserNoti>()?.SetText(type, name);
    }

    private IEnumerator CloseLater(InGamePopupPrefab? slot, float seconds, Action forget)
    {
        yield return new WaitForSeconds(seconds);
        if (slot is { isOpen: true }) ClosePrefab(slot);
        forget();
    }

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
