/*
 * Bridges the offerwall, the cross promotion and the SDK options to the native side through one
 * NativeCall delegate. Each client except the version getter asks for its native object once, in
 * its constructor, and turns its calls into no-ops or false when that came back null. The two
 * listener clients then hand themselves to that object, which answers through Invoke by method
 * name. From there offerwall callbacks go through ShowAdClient's events on both threads, while
 * cross-promotion callbacks go through Queue to the main thread alone.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Model;
using Matgo.Game.Ads.Brevanta.Model.Cross;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>The offerwall client and listener.</summary>
public sealed class OfferwallAdClient : ShowAdClient, IOfferwallAdClient
{
    /// <summary>
    /// Null for the client's whole life if the constructor got none, since the field is readonly
    /// and nothing asks again.
    /// </summary>
    public readonly object? offerwallAd;

    public OfferwallAdClient(NativeCall native) : base(native, Values.PKG_OFFERWALL_AD_LISTENER)
    {
        // The instance must be fetched before the listener is set, because the listener is set on
        // that instance. Activity() works here because the base constructor has already stored the
        // delegate.
        offerwallAd = native(Values.PKG_BREVANTA, Values.MTD_GET_OFFERWALL_AD_INSTANCE, [Activity()]);
        if (offerwallAd != null) native(offerwallAd, Values.MTD_SET_OFFERWALL_AD_LISTENER, [this]);
    }

    /// <summary>
    /// Asks for the activity at each show, so the ad opens over the current one and not the one
    /// seen at construction. Anything but a boxed true from the native side, null included, comes
    /// back as false.
    /// </summary>
    public bool Show(string unitId, string[] filters)
    {
        var activity = Activity();
        return offerwallAd != null && native(offerwallAd, Values.MTD_SHOW, [activity, unitId, filters]) is true;
    }

    public override void Invoke(string method, object?[] args)
    {
        // A missing or non-string first argument gives a null unit id, which still travels on in
        // the event record.
        var unitId = Text(args, 0);
        switch (method)
        {
            case "onOfferwallAdOpened": Opened(unitId); break;
            case "onOfferwallAdClosed": Closed(unitId); break;
            case "onOfferwallAdFailedToShow": FailedToShow(unitId, Arg(args, 1)); break;
            default: Unknown(method); break;
        }
    }
}

/// <summary>The cross-promotion client and listener: its events are only queued to the main thread.</summary>
public sealed class CrossPromotionClient : NativeAdClient, ICrossPromotionClient
{
    public event EventHandler<BannerResult>? OnOpened;
    public event EventHandler<BannerCloseResult>? OnClosed;
    public event EventHandler<BannerFailure>? OnFailedToShow;
    public event EventHandler<BannerResult>? OnLeftApplication;
    public event EventHandler<EventArgs>? OnInitializationSucceeded;
    public event EventHandler<InitializationFailure>? OnInitializationFailed;

    public readonly object? crossPromotion;

    public CrossPromotionClient(NativeCall native) : base(native, Values.PKG_CROSS_PROMOTION_LISTENER)
    {
        crossPromotion = native(Values.PKG_BREVANTA_CROSS, Values.MTD_GET_CROSS_PROMOTION_INSTANCE, []);
        if (crossPromotion != null) native(crossPromotion, Values.MTD_SET_CROSS_PROMOTION_LISTENER, [this]);
    }

    public void Initialize() => WithActivity(Values.MTD_CROSS_INITIALIZE);
    public void ShowMoreGames() => WithActivity(Values.MTD_CROSS_SHOW_MORE_GAMES);
    public void ShowFullScreenPopup() => WithActivity(Values.MTD_CROSS_SHOW_FULL_SCREEN_POPUP);
    public void ShowEndingPopup() => WithActivity(Values.MTD_CROSS_SHOW_ENDING_POPUP);

    public void SetTrackingInfo(string userId)
    {
        if (crossPromotion != null) native(crossPromotion, Values.MTD_CROSS_SET_TRACKING_INFO, [userId]);
    }

    /// <summary>
    /// Shared path of the four calls that need just an activity; a null activity is passed on as it
    /// is.
    /// </summary>
    private void WithActivity(string method)
    {
        var activity = Activity();
        if (crossPromotion != null) native(crossPromotion, method, [activity]);
    }

    public override void Invoke(string method, object?[] args)
    {
        var banner = Int(args, 0);
        switch (method)
        {
            case "onOpened": Queue(() => OnOpened, () => new BannerResult(banner)); break;
            // The record is built later, on the main thread, so args is still read after Invoke
            // has returned. Arguments 2 and 1 give banner type 2 with flag 1; with the second one
            // missing the flag is 0.
            case "onClosed": Queue(() => OnClosed, () => new BannerCloseResult(banner, Int(args, 1))); break;
            case "onLeftApplication": Queue(() => OnLeftApplication, () => new BannerResult(banner)); break;
            case "onFailedToShow": Queue(() => OnFailedToShow, () => new BannerFailure(banner, Utils.ConvertToBrevantaError(native, Arg(args, 1)))); break;
            case "onInitializationSucceeded": Queue(() => OnInitializationSucceeded, () => EventArgs.Empty); break;
            case "onInitializationFailed": Queue(() => OnInitializationFailed, () => new InitializationFailure(Utils.ConvertToBrevantaError(native, Arg(args, 0)))); break;
            default: Unknown(method); break;
        }
    }
}

/// <summary>SDK options; the desktop, like the phone, passes only the first two to the SDK.</summary>
public sealed class OptionSetterClient : IOptionSetterClient
{
    private readonly NativeCall native;
    public readonly object? optionSetter;

    public OptionSetterClient(NativeCall native)
    {
        this.native = native;
        // The inner call runs first and its answer, the current activity, becomes the one argument
        // of the outer call.
        optionSetter = native(Values.PKG_BREVANTA, Values.MTD_GET_OPTION_SETTER_INSTANCE, [native(Values.PKG_PLAYER, Values.MTD_CURRENT_ACTIVITY, [])]);
    }

    public void SetUseCloudFrontProxy(bool use)
    {
        if (optionSetter != null) native(optionSetter, Values.MTD_SET_USE_CLOUD_FRONT_PROXY, [use]);
    }

    public void SetChildYN(string childYN)
    {
        if (optionSetter != null) native(optionSetter, Values.MTD_SET_CHILD_YN, [childYN]);
    }

    /// <summary>
    /// These three satisfy the interface but send nothing, so calling them changes no SDK state.
    /// </summary>
    public void SetUseOfferwallWarningPopup(bool use) { }
    public void SetUseAppTrackingTransparencyPopup(bool use) { }
    public void SetEnabledForcedOpenApplicationSetting(bool enabled) { }

    public override string ToString() => GetType().FullName!;
}

/// <summary>The ad networks' versions, asked anew each time.</summary>
public sealed class OptionGetterClient(NativeCall native) : IOptionGetterClient
{
    /// <summary>
    /// A null or non-string answer becomes an empty string, so callers need no null check.
    /// </summary>
    public string GetNetworkVersions() => native(Values.PKG_BREVANTA, Values.MTD_GET_NETWORK_VERSION, []) as string ?? "";
}
