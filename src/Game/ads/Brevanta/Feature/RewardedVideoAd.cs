using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Feature;

/// <summary>Rewarded videos: load a unit, show it, and the client's events raised again here.</summary>
public sealed class RewardedVideoAd : QTL.Singleton<RewardedVideoAd>
{
    public event EventHandler<LoadResult>? OnLoaded, OnLoadedBackground;
    public event EventHandler<LoadFailure>? OnFailedToLoad, OnFailedToLoadBackground;
    public event EventHandler<ShowResult>? OnOpened, OnOpenedBackground, OnClosed, OnClosedBackground;
    public event EventHandler<ShowFailure>? OnFailedToShow, OnFailedToShowBackground;
    public event EventHandler<RewardItem>? OnRewarded, OnRewardedBackground;

    public readonly IRewardedVideoAdClient client;

    public RewardedVideoAd()
    {
        client = ClientBuilder.BuildRewardedVideoAdClient();
        client.OnLoaded += (s, e) => OnLoaded?.Invoke(s, e);
        client.OnLoadedBackground += (s, e) => OnLoadedBackground?.Invoke(s, e);
        client.OnFailedToLoad += (s, e) => OnFailedToLoad?.Invoke(s, e);
        client.OnFailedToLoadBackground += (s, e) => OnFailedToLoadBackground?.Invoke(s, e);
        client.OnOpened += (s, e) => OnOpened?.Invoke(s, e);
        client.OnOpenedBackground += (s, e) => OnOpenedBackground?.Invoke(s, e);
        client.OnClosed += (s, e) => OnClosed?.Invoke(s, e);
        client.OnClosedBackground += (s, e) => OnClosedBackground?.Invoke(s, e);
        client.OnFailedToShow += (s, e) => OnFailedToShow?.Invoke(s, e);
        client.OnFailedToShowBackground += (s, e) => OnFailedToShowBackground?.Invoke(s, e);
        client.OnRewarded += (s, e) => OnRewarded?.Invoke(s, e);
        client.OnRewardedBackground += (s, e) => OnRewardedBackground?.Invoke(s, e);
    }

    public void Load(string unitId) => client.Load(unitId);
    public bool IsLoaded(string unitId) => client.IsLoaded(unitId);
    public bool Show() => client.Show();
}

/// <summary>Interstitials: load a unit, show it, and the client's events raised again here.</summary>
public sealed class InterstitialAd : QTL.Singleton<InterstitialAd>
{
    public event EventHandler<LoadResult>? OnLoaded, OnLoadedBackground;
    public event EventHandler<LoadFailure>? OnFailedToLoad, OnFailedToLoadBackground;
    public event EventHandler<ShowResult>? OnOpened, OnOpenedBackground, OnClosed, OnClosedBackground;
    public event EventHandler<ShowFailure>? OnFailedToShow, OnFailedToShowBackground;

    public readonly IInterstitialAdClient client;

    public InterstitialAd()
    {
        client = ClientBuilder.BuildInterstitialAdClient();
        client.OnLoaded += (s, e) => OnLoaded?.Invoke(s, e);
        client.OnLoadedBackground += (s, e) => OnLoadedBackground?.Invoke(s, e);
        client.OnFailedToLoad += (s, e) => OnFailedToLoad?.Invoke(s, e);
        client.OnFailedToLoadBackground += (s, e) => OnFailedToLoadBackground?.Invoke(s, e);
        client.OnOpened += (s, e) => OnOpened?.Invoke(s, e);
        client.OnOpenedBackground += (s, e) => OnOpenedBackground?.Invoke(s, e);
        client.OnClosed += (s, e) => OnClosed?.Invoke(s, e);
        client.OnClosedBackground += (s, e) => OnClosedBackground?.Invoke(s, e);
        client.OnFailedToShow += (s, e) => OnFailedToShow?.Invoke(s, e);
        client.OnFailedToShowBackground += (s, e) => OnFailedToShowBackground?.Invoke(s, e);
    }

    public void Load(string unitId) => client.Load(unitId);
    public bool IsLoaded(string unitId) => client.IsLoaded(unitId);
    public bool Show() => client.Show();
}
