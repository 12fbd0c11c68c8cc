using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Feature;

/// <summary>Rewarded videos: load a unit, show it, and the client's events raised again here.</summary>
public sealed class RewardedVideoAd : LoadAdFeature<RewardedVideoAd, IRewardedVideoAdClient>
{
    public event EventHandler<RewardItem>? OnRewarded, OnRewardedBackground;

    public RewardedVideoAd() : base(ClientBuilder.BuildRewardedVideoAdClient())
    {
        client.OnRewarded += (s, e) => OnRewarded?.Invoke(s, e);
        client.OnRewardedBackground += (s, e) => OnRewardedBackground?.Invoke(s, e);
    }
}

/// <summary>Interstitials: load a unit, show it, and the client's events raised again here.</summary>
public sealed class InterstitialAd() : LoadAdFeature<InterstitialAd, IInterstitialAdClient>(ClientBuilder.BuildInterstitialAdClient());
