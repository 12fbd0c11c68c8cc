namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The marble world's contract over its run-long state.</summary>
public sealed class MarbleWorldFeature : IMarbleWorldFeature
{
    public long SelectedMiniGameSrl
    {
        get => MarbleWorldShared.Instance.selectMiniGameSrl;
        set => MarbleWorldShared.Instance.selectMiniGameSrl = value;
    }
}
