using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>
/// The out-game features as the others reach them: each feature's contract, installed by <c>GameBoot</c>;
/// a read before that fails with the slot's name.
/// </summary>
public static class OutGameFeatures
{
    private static readonly ServiceSlot<IMarbleWorldFeature> s_marbleWorld = new("OutGameFeatures.MarbleWorld");

    public static IMarbleWorldFeature MarbleWorld { get => s_marbleWorld.Value; set => s_marbleWorld.Value = value; }
}
