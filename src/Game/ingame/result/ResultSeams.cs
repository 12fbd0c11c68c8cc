namespace Matgo.Game;

/// <summary>
/// What the result needs of the head-up layer that is still being built: the exit button's auto
/// reservation and its invitation. Each has a quiet default; the layer puts its own calls here.
/// </summary>
public static class ResultSeams
{
    /// <summary>Whether auto play reserved the exit.</summary>
    public static Func<bool> AutoReserved { get; set; } = () => false;
    /// <summary>Whether the last room loading came from a plain join or room making (tests set it).</summary>
    public static Func<bool> CanReEnter { get; set; } = () => LoadingScene.CanReEnter;
    /// <summary>Clears the invitation reservation of the exit button.</summary>
    public static Action ClearInviteReservation { get; set; } = () => InGameServices.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);

    public static void Reset()
    {
        AutoReserved = () => false;
        CanReEnter = () => LoadingScene.CanReEnter;
        ClearInviteReservation = () => InGameServices.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);
    }
}
