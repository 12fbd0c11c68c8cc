/*
 * Lets the out-game features call one another through static properties typed as interfaces, so a
 * caller depends on a contract and not on the class behind it. Each property passes its reads and
 * writes straight to a private slot of its own, so installing one feature leaves the others unset.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>
/// The out-game features as the others reach them: each feature's contract, installed by <c>GameBoot</c>;
/// a read before that fails with the slot's name.
/// </summary>
public static class OutGameFeatures
{
    /// <summary>
    /// The text is a plain literal, not tied to the property by the compiler: rename both together,
    /// or a failed read reports a stale name.
    /// </summary>
    private static readonly ServiceSlot<ILobbyFeature> s_lobby = new("OutGameFeatures.Lobby");
    private static readonly ServiceSlot<IMyBagFeature> s_myBag = new("OutGameFeatures.MyBag");
    private static readonly ServiceSlot<IMarbleWorldFeature> s_marbleWorld = new("OutGameFeatures.MarbleWorld");
    private static readonly ServiceSlot<IVushiPostFeature> s_vushiPost = new("OutGameFeatures.VushiPost");
    private static readonly ServiceSlot<IStoreFeature> s_store = new("OutGameFeatures.Store");
    private static readonly ServiceSlot<ILotteryFeature> s_lottery = new("OutGameFeatures.Lottery");

    public static ILobbyFeature Lobby { get => s_lobby.Value; set => s_lobby.Value = value; }
    public static IMyBagFeature MyBag { get => s_myBag.Value; set => s_myBag.Value = value; }
    public static IMarbleWorldFeature MarbleWorld { get => s_marbleWorld.Value; set => s_marbleWorld.Value = value; }
    public static IVushiPostFeature VushiPost { get => s_vushiPost.Value; set => s_vushiPost.Value = value; }
    public static IStoreFeature Store { get => s_store.Value; set => s_store.Value = value; }
    public static ILotteryFeature Lottery { get => s_lottery.Value; set => s_lottery.Value = value; }
}
