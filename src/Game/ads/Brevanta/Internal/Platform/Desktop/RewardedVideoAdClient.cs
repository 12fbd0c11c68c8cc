using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>The rewarded-video client and listener; inert for the run when the SDK gave no native object.</summary>
public sealed class RewardedVideoAdClient : NativeAdClient, IRewardedVideoAdClient
{
    public event EventHandler<LoadResult>? OnLoaded;
    public event EventHandler<LoadFailure>? OnFailedToLoad;
    public event EventHandler<ShowResult>? OnOpened;
    public event EventHandler<ShowResult>? OnClosed;
    public event EventHandler<RewardItem>? OnRewarded;
    public event EventHandler<ShowFailure>? OnFailedToShow;
    public event EventHandler<LoadResult>? OnLoadedBackground;
    public event EventHandler<LoadFailure>? OnFailedToLoadBackground;
    public event EventHandler<ShowResult>? OnOpenedBackground;
    public event EventHandler<ShowResult>? OnClosedBackground;
    public event EventHandler<RewardItem>? OnRewardedBackground;
    public event EventHandler<ShowFailure>? OnFailedToShowBackground;

    public readonly object? rewardedVideoAd;

    public RewardedVideoAdClient(NativeCall native) : base(native, Values.PKG_REWARDED_VIDEO_AD_LISTENER)
    {
        rewardedVideoAd = native(Values.PKG_BREVANTA, Values.MTD_GET_REWARDED_VIDEO_AD_INSTANCE, [Activity()]);
        if (rewardedVideoAd != null) native(rewardedVideoAd, Values.MTD_SET_REWARDED_VIDEO_AD_LISTENER, [this]);
    }

    public void Load(string unitId)
    {
        if (rewardedVideoAd != null) native(rewardedVideoAd, Values.MTD_LOAD, [unitId]);
    }

    public bool IsLoaded(string unitId) => rewardedVideoAd != null && native(rewardedVideoAd, Values.MTD_IS_LOADED, [unitId]) is true;

    public bool Show() => rewardedVideoAd != null && native(rewardedVideoAd, Values.MTD_SHOW, []) is true;

    public override void Invoke(string method, object?[] args)
    {
        var unitId = Text(args, 0);
        switch (method)
        {
            case "onRewardedVideoAdLoaded": Deliver(() => OnLoaded, () => OnLoadedBackground, () => new LoadResult(unitId)); break;
            case "onRewardedVideoAdFailedToLoad":
                Deliver(() => OnFailedToLoad, () => OnFailedToLoadBackground, () => new LoadFailure(unitId, Utils.ConvertToBrevantaError(native, Arg(args, 1))));
                break;
            case "onRewardedVideoAdOpened": Deliver(() => OnOpened, () => OnOpenedBackground, () => new ShowResult(unitId)); break;
            case "onRewardedVideoAdClosed": Deliver(() => OnClosed, () => OnClosedBackground, () => new ShowResult(unitId)); break;
            case "onRewarded": Deliver(() => OnRewarded, () => OnRewardedBackground, () => Utils.ConvertToRewardItem(native, unitId, Arg(args, 1))); break;
            case "onRewardedVideoAdFailedToShow":
                Deliver(() => OnFailedToShow, () => OnFailedToShowBackground, () => new ShowFailure(unitId, Utils.ConvertToBrevantaError(native, Arg(args, 1))));
                break;
            default: Unknown(method); break;
        }
    }
}

/// <summary>The interstitial client and listener; its loaded and failed-to-load callbacks carry no unit id.</summary>
public sealed class InterstitialAdClient : NativeAdClient, IInterstitialAdClient
{
    public event EventHandler<LoadResult>? OnLoaded;
    public event EventHandler<LoadFailure>? OnFailedToLoad;
    public event EventHandler<ShowResult>? OnOpened;
    public event EventHandler<ShowResult>? OnClosed;
    public event EventHandler<ShowFailure>? OnFailedToShow;
    public event EventHandler<LoadResult>? OnLoadedBackground;
    public event EventHandler<LoadFailure>? OnFailedToLoadBackground;
    public event EventHandler<ShowResult>? OnOpenedBackground;
    public event EventHandler<ShowResult>? OnClosedBackground;
    public event EventHandler<ShowFailure>? OnFailedToShowBackground;

    public readonly object? interstitialAd;

    public InterstitialAdClient(NativeCall native) : base(native, Values.PKG_INTERSTITIAL_AD_LISTENER)
    {
        interstitialAd = native(Values.PKG_BREVANTA, Values.MTD_GET_INTERSTITIAL_AD_INSTANCE, [Activity()]);
        if (interstitialAd != null) native(interstitialAd, Values.MTD_SET_INTERSTITIAL_AD_LISTENER, [this]);
    }

    public void Load(string unitId)
    {
        if (interstitialAd != null) native(interstitialAd, Values.MTD_LOAD, [unitId]);
    }

    public bool IsLoaded(string unitId) => interstitialAd != null && native(interstitialAd, Values.MTD_IS_LOADED, [unitId]) is true;

    public bool Show() => interstitialAd != null && native(interstitialAd, Values.MTD_SHOW, []) is true;

    public override void Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "onInterstitialAdLoaded": Deliver(() => OnLoaded, () => OnLoadedBackground, () => new LoadResult(null)); break;
            case "onInterstitialAdFailedToLoad":
                Deliver(() => OnFailedToLoad, () => OnFailedToLoadBackground, () => new LoadFailure("", Utils.ConvertToBrevantaError(native, Arg(args, 0))));
                break;
            case "onInterstitialAdOpened": Deliver(() => OnOpened, () => OnOpenedBackground, () => new ShowResult(Text(args, 0))); break;
            case "onInterstitialAdClosed": Deliver(() => OnClosed, () => OnClosedBackground, () => new ShowResult(Text(args, 0))); break;
            case "onInterstitialAdFailedToShow":
                Deliver(() => OnFailedToShow, () => OnFailedToShowBackground, () => new ShowFailure(Text(args, 0), Utils.ConvertToBrevantaError(native, Arg(args, 1))));
                break;
            default: Unknown(method); break;
        }
    }
}
