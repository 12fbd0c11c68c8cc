using Matgo.Game.Ads.Brevanta.Cross;
using Matgo.Game.Ads.Brevanta.Feature;
using Matgo.Game.Ads.Brevanta.Internal.Platform;

namespace Matgo.Game.Ads.Brevanta;

/// <summary>The offer kinds an offerwall can be narrowed to; sent to the SDK by name.</summary>
public enum OfferwallFilterType { CPS = 0, CPI = 1, CPA = 2 }

/// <summary>
/// The ad SDK's feature singletons, each made on first use. A build without an ad SDK (no native
/// side installed) has none of them, which the ad manager takes as "not supported".
/// </summary>
public static class Sdk
{
    private static bool Present => ClientBuilder.Native != null;

    public static Feature.Core? GetCoreInstance() => Present ? Feature.Core.Instance : null;
    public static RewardedVideoAd? GetRewardedVideoAdInstance() => Present ? RewardedVideoAd.Instance : null;
    public static InterstitialAd? GetInterstitialAdInstance() => Present ? InterstitialAd.Instance : null;
    public static OfferwallAd? GetOfferwallAdInstance() => Present ? OfferwallAd.Instance : null;
    public static CrossPromotion? GetCrossPromotionInstance() => Present ? CrossPromotion.Instance : null;
    public static OptionSetter? GetOptionSetter() => Present ? OptionSetter.Instance : null;
    public static OptionGetter? GetOptionGetter() => Present ? OptionGetter.Instance : null;
}
