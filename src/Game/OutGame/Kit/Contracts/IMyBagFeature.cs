namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>What others ask of the bag.</summary>
public interface IMyBagFeature
{
    /// <summary>Shows the bag's item tab when the bag is on screen.</summary>
    void SelectItemTab();
}
