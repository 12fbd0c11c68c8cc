namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The marble world's contract over its run-long state.</summary>
public sealed class MarbleWorldFeature : IMarbleWorldFeature
{
    // Installed once for the run, it serves whichever lobby visit is current.
    private static MarbleWorldShared State => LobbyVisit.Current.MarbleWorld;

    public long SelectedMiniGameSrl
    {
        get => State.selectMiniGameSrl;
        set => State.selectMiniGameSrl = value;
    }
}
