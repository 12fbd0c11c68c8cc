/*
 * Names the classes, listener interfaces and methods that cross the native bridge. A client passes
 * a PKG_ class name, or an object it got earlier, as the call's target and an MTD_ name as the
 * method; listener clients give their PKG_ name as JavaInterface. The strings must match what the
 * native side answers to, so a constant can be renamed freely but its text cannot.
 */
namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>The native names the bridge calls and implements.</summary>
public static class Values
{
    /// <summary>The game player's class, whose static field names the current activity (the window on the desktop).</summary>
    public const string PKG_PLAYER = "matgo.player.GamePlayer";
    /// <summary>
    /// Called on PKG_PLAYER with no arguments; the answer is handed back to the SDK as an opaque
    /// object.
    /// </summary>
    public const string MTD_CURRENT_ACTIVITY = "currentActivity";

    /// <summary>
    /// Target for calls made before any ad object exists: start, user id, unit status and the
    /// instance getters.
    /// </summary>
    public const string PKG_BREVANTA = "com.qjy.brevanta.core.Brevanta";
    public const string PKG_BREVANTA_CROSS = "com.qjy.brevanta.cp.Cross";
    /// <summary>
    /// From here to the cross-promotion listener the names are interfaces this side implements, not
    /// targets it calls. Their callback names are written out in each Invoke method.
    /// </summary>
    public const string PKG_INITIALIZE_LISTENER = "com.qjy.brevanta.listener.BrevantaInitializeListener";
    public const string PKG_UNIT_STATUS = "com.qjy.brevanta.model.IUnitStatus";
    public const string PKG_REWARDED_VIDEO_AD_LISTENER = "com.qjy.brevanta.reward.RewardedVideoAdListener";
    public const string PKG_INTERSTITIAL_AD_LISTENER = "com.qjy.brevanta.interstitial.InterstitialAdListener";
    public const string PKG_OFFERWALL_AD_LISTENER = "com.qjy.brevanta.offerwall.OfferwallAdListener";
    public const string PKG_CROSS_PROMOTION_LISTENER = "com.qjy.brevanta.cp.CrossPromotionListener";

    public const string MTD_INITIALIZE = "initialize";
    /// <summary>
    /// Spelled without a final d; the text is what is sent, so it has to stay so.
    /// </summary>
    public const string MTD_ISINITIALIZE = "isInitialize";
    public const string MTD_SET_USER_ID = "setUserId";
    public const string MTD_GET_UNIT_STATUS = "getUnitStatus";
    /// <summary>
    /// The instance getters are called with the current activity, apart from the cross promotion's,
    /// which takes no argument.
    /// </summary>
    public const string MTD_GET_REWARDED_VIDEO_AD_INSTANCE = "getRewardedVideoAdInstance";
    public const string MTD_GET_INTERSTITIAL_AD_INSTANCE = "getInterstitialAdInstance";
    public const string MTD_GET_OFFERWALL_AD_INSTANCE = "getOfferwallAdInstance";
    public const string MTD_GET_OPTION_SETTER_INSTANCE = "getOptionSetterInstance";
    public const string MTD_GET_NETWORK_VERSION = "getNetworkVersion";
    public const string MTD_GET_CROSS_PROMOTION_INSTANCE = "getCrossPromotionInstance";
    /// <summary>
    /// Each listener setter is called on the object its matching getter returned, with the client
    /// itself as the argument.
    /// </summary>
    public const string MTD_SET_REWARDED_VIDEO_AD_LISTENER = "setRewardedVideoAdListener";
    public const string MTD_SET_INTERSTITIAL_AD_LISTENER = "setInterstitialAdListener";
    public const string MTD_SET_OFFERWALL_AD_LISTENER = "setOfferwallAdListener";
    public const string MTD_SET_CROSS_PROMOTION_LISTENER = "setCrossPromotionListener";
    public const string MTD_LOAD = "load";
    public const string MTD_IS_LOADED = "isLoaded";
    /// <summary>
    /// Shared by two argument layouts: loaded kinds pass nothing, the offerwall passes activity,
    /// unit id and filters.
    /// </summary>
    public const string MTD_SHOW = "show";
    /// <summary>
    /// Same text as MTD_INITIALIZE but another target: this one goes to the cross-promotion object
    /// with just the activity, the other to the core class with five arguments.
    /// </summary>
    public const string MTD_CROSS_INITIALIZE = "initialize";
    public const string MTD_CROSS_SHOW_MORE_GAMES = "showMoreGames";
    public const string MTD_CROSS_SHOW_FULL_SCREEN_POPUP = "showFullScreenPopup";
    public const string MTD_CROSS_SHOW_ENDING_POPUP = "showEndingPopup";
    public const string MTD_CROSS_SET_TRACKING_INFO = "setTrackingInfo";
    public const string MTD_SET_USE_CLOUD_FRONT_PROXY = "setUseCloudFrontProxy";
    public const string MTD_SET_CHILD_YN = "setChildYN";
    /// <summary>
    /// The getters from here on are called on objects received in callbacks, and Utils guards each
    /// read.
    /// </summary>
    public const string MTD_GET_CODE = "getCode";
    public const string MTD_GET_DESCRIPTION = "getDescription";
    public const string MTD_GET_XB3TRACEID = "getXb3TraceId";
    public const string MTD_GET_TYPE = "getType";
    public const string MTD_GET_AMOUNT = "getAmount";
    public const string MTD_IS_LIVE = "isLive";
    public const string MTD_IS_ACTIVE = "isActive";
}
