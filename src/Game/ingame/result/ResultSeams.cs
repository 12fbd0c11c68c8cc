namespace Matgo.Game;

/// <summary>The character reactions of the result, by their trigger numbers.</summary>
public enum eRESULT_CHARACTER { WIN_1 = 15, WIN_2 = 16, WIN_3 = 17, LOSE = 18, LOSE_1 = 19 }

/// <summary>
/// What the result needs of the head-up and character layers that are still being built: the exit
/// button's auto reservation and its invitation, and the character's result reactions. Each has a
/// quiet default; the layers put their own calls here as they come.
/// </summary>
public static class ResultSeams
{
    /// <summary>Whether auto play reserved the exit.</summary>
    public static Func<bool> AutoReserved { get; set; } = () => false;
    /// <summary>Clears the invitation reservation of the exit button.</summary>
    public static Action ClearInviteReservation { get; set; } = () => InGameServices.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);
    public static Action<eRESULT_CHARACTER> PlayCharacter { get; set; } = _ => { };
    public static Action CleanCharacter { get; set; } = () => { };

    public static void Reset()
    {
        AutoReserved = () => false;
        ClearInviteReservation = () => InGameServices.UI.SetExitReserved(eINGAME_EXIT_TYPE.INVITE, false);
        PlayCharacter = _ => { };
        CleanCharacter = () => { };
    }
}
