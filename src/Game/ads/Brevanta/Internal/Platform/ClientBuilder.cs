using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform;

/// <summary>
/// Gives every ad feature its platform client: desktop clients that call the native side installed
/// at start-up by the call table's names. Without a native side there is no ad SDK: the features are
/// not made at all (<see cref="Sdk"/> answers none) and the ad manager answers "not supported".
/// </summary>
public static class ClientBuilder
{
    private static NativeCall? s_native;

    static ClientBuilder() => ProcessState.Register(() => s_native = null);

    /// <summary>The native side of the ad SDK, or null when the build has none.</summary>
    public static NativeCall? Native { get => Volatile.Read(ref s_native); set => Volatile.Write(ref s_native, value); }

    private static NativeCall Side => Native ?? throw new InvalidOperationException("no ad SDK native side is installed");

    public static ICoreClient BuildCoreClient() => new CoreClient(Side);
    public static IRewardedVideoAdClient BuildRewardedVideoAdClient() => new RewardedVideoAdClient(Side);
    public static IOfferwallAdClient BuildOfferwallAdClient() => new OfferwallAdClient(Side);
    public static IInterstitialAdClient BuildInterstitialAdClient() => new InterstitialAdClient(Side);
    public static ICrossPromotionClient BuildCrossPromotionClient() => new CrossPromotionClient(Side);
    public static IOptionSetterClient BuildOptionSetterClient() => new OptionSetterClient(Side);
    public static IOptionGetterClient BuildOptionGetterClient() => new OptionGetterClient(Side);
}
