/*
 * Puts one shared object in front of the platform's cross-promotion client. Calls go straight to
 * the client, and its events come back through handlers the constructor attaches. They are
 * attached before Initialize can be called through this object, so neither initialization result
 * is missed.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.Game.Ads.Brevanta.Model.Cross;

namespace Matgo.Game.Ads.Brevanta.Cross;

/// <summary>The family's cross-promotion banners; complete, though nothing in the game calls them.</summary>
public sealed class CrossPromotion : QTL.Singleton<CrossPromotion>
{
    public event EventHandler<BannerResult>? OnOpened, OnLeftApplication;
    public event EventHandler<BannerCloseResult>? OnClosed;
    public event EventHandler<BannerFailure>? OnFailedToShow;
    public event EventHandler<EventArgs>? OnInitializationSucceeded;
    public event EventHandler<InitializationFailure>? OnInitializationFailed;

    public readonly ICrossPromotionClient client;

    public CrossPromotion()
    {
        client = ClientBuilder.BuildCrossPromotionClient();
        // The lambda reads OnOpened when the client raises it, so later subscribers are served and
        // having none is harmless. The sender passed on is the client's own, not this object; the
        // other relays work alike.
        client.OnOpened += (s, e) => OnOpened?.Invoke(s, e);
        client.OnClosed += (s, e) => OnClosed?.Invoke(s, e);
        client.OnFailedToShow += (s, e) => OnFailedToShow?.Invoke(s, e);
        client.OnLeftApplication += (s, e) => OnLeftApplication?.Invoke(s, e);
        client.OnInitializationSucceeded += (s, e) => OnInitializationSucceeded?.Invoke(s, e);
        client.OnInitializationFailed += (s, e) => OnInitializationFailed?.Invoke(s, e);
    }

    public override void Initialize() => client.Initialize();
    public void SetTrackingInfo(string userId) => client.SetTrackingInfo(userId);
    public void ShowMoreGames() => client.ShowMoreGames();
    public void ShowFullScreenPopup() => client.ShowFullScreenPopup();
    public void ShowEndingPopup() => client.ShowEndingPopup();
}
