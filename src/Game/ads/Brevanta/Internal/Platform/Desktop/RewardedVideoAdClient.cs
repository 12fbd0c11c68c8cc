/*
 * Turns the native callbacks of the rewarded-video and interstitial listeners into the events of
 * LoadAdClient and ShowAdClient. Fetching the native object, registering as its listener, loading
 * and showing are inherited; these classes supply the native names and the argument layout of each
 * callback. Invoke runs on the native caller's thread, and an unmatched name is just logged.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>The rewarded-video client and listener; inert for the run when the SDK gave no native object.</summary>
public sealed class RewardedVideoAdClient(NativeCall native)
    : LoadAdClient(native, Values.PKG_REWARDED_VIDEO_AD_LISTENER, Values.MTD_GET_REWARDED_VIDEO_AD_INSTANCE, Values.MTD_SET_REWARDED_VIDEO_AD_LISTENER),
      IRewardedVideoAdClient
{
    public event EventHandler<RewardItem>? OnRewarded;
    /// <summary>
    /// Raised on the native caller's thread, before or after the queued OnRewarded, so its handlers
    /// must not assume the main thread.
    /// </summary>
    public event EventHandler<RewardItem>? OnRewardedBackground;

    public override void Invoke(string method, object?[] args)
    {
        var unitId = Text(args, 0);
        switch (method)
        {
            case "onRewardedVideoAdLoaded": Loaded(unitId); break;
            case "onRewardedVideoAdFailedToLoad": FailedToLoad(unitId, Arg(args, 1)); break;
            case "onRewardedVideoAdOpened": Opened(unitId); break;
            case "onRewardedVideoAdClosed": Closed(unitId); break;
            // The conversion runs once for each delivery, so with handlers on both events the
            // native reward object is read twice.
            case "onRewarded": Deliver(() => OnRewarded, () => OnRewardedBackground, () => Utils.ConvertToRewardItem(native, unitId, Arg(args, 1))); break;
            case "onRewardedVideoAdFailedToShow": FailedToShow(unitId, Arg(args, 1)); break;
            default: Unknown(method); break;
        }
    }
}

/// <summary>The interstitial client and listener; its loaded and failed-to-load callbacks carry no unit id.</summary>
public sealed class InterstitialAdClient(NativeCall native)
    : LoadAdClient(native, Values.PKG_INTERSTITIAL_AD_LISTENER, Values.MTD_GET_INTERSTITIAL_AD_INSTANCE, Values.MTD_SET_INTERSTITIAL_AD_LISTENER),
      IInterstitialAdClient
{
    public override void Invoke(string method, object?[] args)
    {
        switch (method)
        {
            case "onInterstitialAdLoaded": Loaded(null); break;
            // No unit id comes first here, so the error is argument 0; in the failed-to-show
            // callback below it is argument 1.
            case "onInterstitialAdFailedToLoad": FailedToLoad("", Arg(args, 0)); break;
            case "onInterstitialAdOpened": Opened(Text(args, 0)); break;
            case "onInterstitialAdClosed": Closed(Text(args, 0)); break;
            case "onInterstitialAdFailedToShow": FailedToShow(Text(args, 0), Arg(args, 1)); break;
            default: Unknown(method); break;
        }
    }
}
