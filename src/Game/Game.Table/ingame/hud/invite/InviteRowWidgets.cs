/*
 * Draws the changeable parts of one invite-list row: button face, presence mark, countdowns and
 * refusal label. For presence, state and timer, an abstract class picks what to show and its
 * sealed subclass writes the result into a Text; the button does both in its subclass.
 * SetTimerState and SetDisableState undo each other's display, so a row can move between countdown
 * and refusal in either order. Widget references are optional, and an unset one is skipped.
 */
using System.Globalization;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>What an invite-list row shows on its right: a button, a countdown, or why the friend cannot come.</summary>
public enum eINGAME_INVITE_STATE
{
    INVITE = 0, PUSH = 1, TIMER_INVITE = 2, TIMER_PUSH = 3, TIMER_BUSY = 4, DISABLE_REJECT = 5, DISABLE_BLOCK = 6,
    DISABLE_MIN_MONEY = 7, DISABLE_MAX_MONEY = 8, DISABLE_NOWAY = 9, DISABLE_COMPLETE = 10,
}

/// <summary>Where an invite-list row's friend is.</summary>
public enum eINGAME_INVITE_ONLINE { OFF = 0, ON_ROOM = 1, ON_LOBBY = 2, INVITE = 3 }

/// <summary>The invite button of a row; the derived button swaps its faces.</summary>
public abstract class InGameInviteButton_0 : Behaviour
{
    public abstract void SetButon(eINGAME_INVITE_STATE state);
}

public sealed class InGameInviteButton : InGameInviteButton_0
{
    public Image? image;
    public Sprite? spriteButtonInvite, spriteButtonPush;
    public SceneObject? textButtonInvite, textButtonPush;

    /// <summary>
    /// Only INVITE and PUSH have a face. Any other state returns early and leaves the sprite and
    /// both captions as they were, so hiding the button for a countdown or refusal is up to the
    /// caller.
    /// </summary>
    public override void SetButon(eINGAME_INVITE_STATE state)
    {
        if (state is not (eINGAME_INVITE_STATE.PUSH or eINGAME_INVITE_STATE.INVITE)) return;
        bool push = state == eINGAME_INVITE_STATE.PUSH;
        if (image != null) image.Sprite = push ? spriteButtonPush : spriteButtonInvite;
        TableKit.Show(textButtonPush, push);
        TableKit.Show(textButtonInvite, !push);
    }
}

/// <summary>A row's presence mark: one of four objects with its label.</summary>
public abstract class InGameInviteOnline_0 : Behaviour
{
    public SceneObject? online_Lobby, online_Room, offline, invite;
    /// <summary>
    /// Doubles as the "nothing to redraw" test in SetOnline. With this default a first
    /// SetOnline(INVITE) would be dropped, so a builder that needs it drawn must first store a
    /// value outside the enum.
    /// </summary>
    public eINGAME_INVITE_ONLINE lastOnline = eINGAME_INVITE_ONLINE.INVITE;

    public abstract void SetLabel(string text);

    public void SetOnline(eINGAME_INVITE_ONLINE online)
    {
        if (online == lastOnline) return;
        lastOnline = online;
        // Hiding all four first means a value outside the enum ends with no mark shown, while the
        // label keeps its previous text.
        foreach (var o in new[] { online_Lobby, online_Room, offline, invite }) TableKit.Show(o, false);
        var (label, shown) = online switch
        {
            eINGAME_INVITE_ONLINE.OFF => ("미접속", offline),
            eINGAME_INVITE_ONLINE.ON_ROOM => ("게임중", online_Room),
            eINGAME_INVITE_ONLINE.ON_LOBBY => ("접속중", online_Lobby),
            eINGAME_INVITE_ONLINE.INVITE => ("초대중", invite),
            _ => ((string?)null, (SceneObject?)null),
        };
        if (label == null) return;
        SetLabel(label);
        TableKit.Show(shown, true);
    }
}

public sealed class InGameInviteOnline : InGameInviteOnline_0
{
    public Text? text;

    public override void SetLabel(string value)
    {
        if (text != null) text.Value = value;
    }
}

/// <summary>A row's state: one of three countdowns, or the refusal label.</summary>
public abstract class InGameInviteState_0 : TableBehaviour
{
    public InGameInviteStateTimer? textTimer_Invite, textTimer_Push, textTimer_Busy;

    public abstract string GetCurrencyName();
    public abstract void SetLabel(string text);
    public abstract void SetLabelEnable(bool enable);

    /// <summary>
    /// A state that is not a countdown, or whose timer is unset, changes nothing. Otherwise one
    /// timer is shown, the other two are hidden, and the refusal label goes off because it shares
    /// their place.
    /// </summary>
    public void SetTimerState(eINGAME_INVITE_STATE state, DateTime timeOut)
    {
        var shown = state switch
        {
            eINGAME_INVITE_STATE.TIMER_INVITE => textTimer_Invite,
            eINGAME_INVITE_STATE.TIMER_PUSH => textTimer_Push,
            eINGAME_INVITE_STATE.TIMER_BUSY => textTimer_Busy,
            _ => null,
        };
        if (shown == null) return;
        foreach (var t in Timers) TableKit.Show(t?.SceneObject, t == shown);
        shown.SetTimer(timeOut);
        SetLabelEnable(false);
    }

    /// <summary>
    /// Timers are hidden and the label shown before the text is chosen, so a state without a
    /// refusal text still switches the display and keeps the label's earlier wording. The money
    /// refusals start with the table's currency name.
    /// </summary>
    public void SetDisableState(eINGAME_INVITE_STATE state)
    {
        foreach (var t in Timers) TableKit.Show(t?.SceneObject, false);
        SetLabelEnable(true);
        var text = state switch
        {
            eINGAME_INVITE_STATE.DISABLE_REJECT => "초대거절",
            eINGAME_INVITE_STATE.DISABLE_BLOCK => "초대차단",
            eINGAME_INVITE_STATE.DISABLE_MIN_MONEY => GetCurrencyName() + "부족",
            eINGAME_INVITE_STATE.DISABLE_MAX_MONEY => GetCurrencyName() + "초과",
            eINGAME_INVITE_STATE.DISABLE_NOWAY => "입장불가",
            eINGAME_INVITE_STATE.DISABLE_COMPLETE => "입장완료",
            _ => null,
        };
        if (text != null) SetLabel(text);
    }

    /// <summary>
    /// Built anew on each read, so timers assigned after construction are included; entries may be
    /// null.
    /// </summary>
    private InGameInviteStateTimer?[] Timers => [textTimer_Invite, textTimer_Push, textTimer_Busy];
}

public sealed class InGameInviteState : InGameInviteState_0
{
    public Text? textDisable;

    public override string GetCurrencyName() => Table.Scene.getCurrencyName;

    public override void SetLabel(string text)
    {
        if (textDisable != null) textDisable.Value = text;
    }

    public override void SetLabelEnable(bool enable) => TableKit.Show(textDisable?.SceneObject, enable);
}

/// <summary>A row's countdown "mm:ss" to a local time.</summary>
public abstract class InGameInviteStateTimer_0 : Behaviour
{
    public abstract void SetLabel(string text);

    /// <summary>
    /// Writes the label once per call and schedules nothing, so the caller must call again to make
    /// the countdown move. Minutes and Seconds are parts of the span, not totals: 95.9 seconds left
    /// gives "01:35".
    /// </summary>
    public void SetTimer(DateTime timeout)
    {
        var span = timeout - CoreClock.Now;
        SetLabel(string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds));
    }
}

public sealed class InGameInviteStateTimer : InGameInviteStateTimer_0
{
    public Text? timer;

    public override void SetLabel(string text)
    {
        if (timer != null) timer.Value = text;
    }
}
