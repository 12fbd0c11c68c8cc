namespace Matgo.Game;

/// <summary>
/// What the result reads of the exit button and the last room loading, in one place so tests of the
/// popup can set them: the auto reservation (the head-up layer's), the invitation's clearing and
/// whether another room may be offered.
/// </summary>
public static class ResultSeams
{
    /// <summary>Whether auto play reserved the exit.</summary>
    public static Func<bool> AutoReserved { get; set; } = LiveAutoReserved;
    /// <summary>Whether the last room loading came from a plain join or room making (tests set it).</summary>
    public static Func<bool> CanReEnter { get; set; } = () => LoadingScene.CanReEnter;
    /// <summary>Clears the invitation reservation of the exit button.</summary>
    public static Action ClearInviteReservation { get; set; } = () => InGameServices.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);

    // Not the exit button's own flag yet: it also holds the room's locked auto play, after which the
    // room keeps the seat for the next hand; a reservation the room keeps is told by the room instead.
    private static bool LiveAutoReserved() => false;

    public static void Reset()
    {
        AutoReserved = LiveAutoReserved;
        CanReEnter = () => LoadingScene.CanReEnter;
        ClearInviteReservation = () => InGameServices.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);
    }
}
