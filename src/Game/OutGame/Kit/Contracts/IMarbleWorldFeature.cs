namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>What others ask of the marble world: the cell last tapped, whose mini game the lobby and the games load.</summary>
public interface IMarbleWorldFeature
{
    long SelectedMiniGameSrl { get; set; }
}
