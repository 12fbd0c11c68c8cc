using Matgo.Core;
namespace Matgo.Game.InGame.Result;

/// <summary>
/// What the result reads of the exit button and the last room loading, in one place so tests of the
/// popup can set them: the auto reservation (the head-up layer's), the invitation's clearing and
/// whether another room may be offered.
/// </summary>
public static class ResultSeams
{
    /// <summary>Whether auto play reserved the exit; none: the table's exit button says (tests set it).</summary>
    public static Func<bool>? AutoReserved { get; set; }
    /// <summary>Whether the last room loading came from a plain join or room making; none: the lobby's side says (tests set it).</summary>
    public static Func<bool>? CanReEnter { get; set; }
    /// <summary>Clears the invitation reservation of the exit button; none: the table's exit button is cleared.</summary>
    public static Action? ClearInviteReservation { get; set; }

    static ResultSeams() => ProcessState.Register(Reset);

    public static bool IsAutoReserved(InGameTable table) => AutoReserved?.Invoke() ?? LiveAutoReserved(table);

    public static bool MayReEnter(InGameTable table) => CanReEnter?.Invoke() ?? table.Neighbours.CanReEnter;

    public static void ClearInvite(InGameTable table)
    {
        if (ClearInviteReservation is { } clear) clear();
        else table.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);
    }

    // The exit button's auto flag holds two reservations. The player's own auto play was told to the
    // room, which lets the seat go at this result: the popup leaves too. The room's locked auto play was
    // never told: the room keeps the seat until its next start request, and its record's kickout says
    // whether the seat goes, so that reservation alone forces no leave.
    private static bool LiveAutoReserved(InGameTable table) =>
        table.UI is InGameUILayer ui && ui.GetAutoReserved() && table.AutoPlay is not AutoPlayLayer { lockedByRoom: true };

    private static void Reset()
    {
        AutoReserved = null;
        CanReEnter = null;
        ClearInviteReservation = null;
    }
}
