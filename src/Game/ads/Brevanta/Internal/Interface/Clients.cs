/*
 * Sets the contracts between the ad features and their platform clients. IShowAdClient holds the
 * events of showing, ILoadAdClient adds loading, and the unit kinds extend one of the two. Core,
 * cross promotion and options stand apart with their own calls.
 */
using Matgo.Game.Ads.Brevanta.Model;
using Matgo.Game.Ads.Brevanta.Model.Cross;

namespace Matgo.Game.Ads.Brevanta.Internal.Interface;

// What each ad feature asks of its platform client. Events named ...Background are raised on the
// native caller's thread, the others later on the main thread.

public interface ICoreClient
{
    void Initialize(string mediaId, string mediaSecret, string callbackTag, Action<bool> callback);
    bool IsInitialized();
    void SetUserId(string userId);
    /// <summary>
    /// Both callback arguments may be null, so check the error and the status before using either.
    /// </summary>
    void GetUnitStatus(string unitId, Action<BrevantaError?, UnitStatus?> callback);
}

/// <summary>The shown-ad events every ad unit kind raises.</summary>
public interface IShowAdClient
{
    event EventHandler<ShowResult>? OnOpened;
    event EventHandler<ShowResult>? OnClosed;
    event EventHandler<ShowFailure>? OnFailedToShow;
    /// <summary>
    /// The same outcomes as the three events above, on the other thread; a handler subscribed to
    /// both forms must expect to hear of one ad twice.
    /// </summary>
    event EventHandler<ShowResult>? OnOpenedBackground;
    event EventHandler<ShowResult>? OnClosedBackground;
    event EventHandler<ShowFailure>? OnFailedToShowBackground;
}

/// <summary>A unit kind that is loaded before it is shown.</summary>
public interface ILoadAdClient : IShowAdClient
{
    event EventHandler<LoadResult>? OnLoaded;
    event EventHandler<LoadFailure>? OnFailedToLoad;
    event EventHandler<LoadResult>? OnLoadedBackground;
    event EventHandler<LoadFailure>? OnFailedToLoadBackground;
    void Load(string unitId);
    bool IsLoaded(string unitId);
    /// <summary>
    /// Returns a bool at once, while opening, closing and failure are reported through the
    /// IShowAdClient events.
    /// </summary>
    bool Show();
}

public interface IRewardedVideoAdClient : ILoadAdClient
{
    event EventHandler<RewardItem>? OnRewarded;
    event EventHandler<RewardItem>? OnRewardedBackground;
}

/// <summary>
/// Adds no members, but its own type keeps interstitial clients apart from rewarded ones at compile
/// time.
/// </summary>
public interface IInterstitialAdClient : ILoadAdClient;

public interface IOfferwallAdClient : IShowAdClient
{
    /// <summary>
    /// The offerwall extends IShowAdClient directly, so it has no load step and names its unit
    /// here.
    /// </summary>
    bool Show(string unitId, string[] filters);
}

public interface ICrossPromotionClient
{
    event EventHandler<BannerResult>? OnOpened;
    event EventHandler<BannerCloseResult>? OnClosed;
    event EventHandler<BannerFailure>? OnFailedToShow;
    event EventHandler<BannerResult>? OnLeftApplication;
    /// <summary>
    /// Success carries no data beyond plain EventArgs; only failure has a result type.
    /// </summary>
    event EventHandler<EventArgs>? OnInitializationSucceeded;
    event EventHandler<InitializationFailure>? OnInitializationFailed;
    void Initialize();
    void SetTrackingInfo(string userId);
    void ShowMoreGames();
    void ShowFullScreenPopup();
    void ShowEndingPopup();
}

public interface IOptionSetterClient
{
    void SetUseCloudFrontProxy(bool use);
    void SetChildYN(string childYN);
    void SetUseOfferwallWarningPopup(bool use);
    void SetUseAppTrackingTransparencyPopup(bool use);
    void SetEnabledForcedOpenApplicationSetting(bool enabled);
}

public interface IOptionGetterClient
{
    string GetNetworkVersions();
}
