/*
 * Gives ad features a common base that owns a platform client and raises its events again.
 * ShowAdFeature relays the events of showing an ad; LoadAdFeature adds the load events and the
 * calls to load, check and show. A concrete feature passes its client to the constructor, which
 * attaches the relays.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Feature;

/// <summary>A unit kind's feature: its client's shown-ad events raised again here.</summary>
public abstract class ShowAdFeature<T, TClient> : QTL.Singleton<T>
    where T : ShowAdFeature<T, TClient>, new()
    where TClient : IShowAdClient
{
    public event EventHandler<ShowResult>? OnOpened, OnOpenedBackground, OnClosed, OnClosedBackground;
    /// <summary>
    /// Relays run synchronously on the thread that raised the client's event, so handlers of the
    /// Background events must not assume the main thread.
    /// </summary>
    public event EventHandler<ShowFailure>? OnFailedToShow, OnFailedToShowBackground;

    public readonly TClient client;

    protected ShowAdFeature(TClient client)
    {
        this.client = client;
        client.OnOpened += (s, e) => OnOpened?.Invoke(s, e);
        client.OnOpenedBackground += (s, e) => OnOpenedBackground?.Invoke(s, e);
        client.OnClosed += (s, e) => OnClosed?.Invoke(s, e);
        client.OnClosedBackground += (s, e) => OnClosedBackground?.Invoke(s, e);
        client.OnFailedToShow += (s, e) => OnFailedToShow?.Invoke(s, e);
        client.OnFailedToShowBackground += (s, e) => OnFailedToShowBackground?.Invoke(s, e);
    }
}

/// <summary>A unit kind loaded before it is shown: load, show, and the load events raised again here.</summary>
public abstract class LoadAdFeature<T, TClient> : ShowAdFeature<T, TClient>
    where T : LoadAdFeature<T, TClient>, new()
    where TClient : ILoadAdClient
{
    public event EventHandler<LoadResult>? OnLoaded, OnLoadedBackground;
    public event EventHandler<LoadFailure>? OnFailedToLoad, OnFailedToLoadBackground;

    protected LoadAdFeature(TClient client) : base(client)
    {
        // The base constructor has already attached the show relays, so all are in place before
        // Load can be called here.
        client.OnLoaded += (s, e) => OnLoaded?.Invoke(s, e);
        client.OnLoadedBackground += (s, e) => OnLoadedBackground?.Invoke(s, e);
        client.OnFailedToLoad += (s, e) => OnFailedToLoad?.Invoke(s, e);
        client.OnFailedToLoadBackground += (s, e) => OnFailedToLoadBackground?.Invoke(s, e);
    }

    public void Load(string unitId) => client.Load(unitId);
    public bool IsLoaded(string unitId) => client.IsLoaded(unitId);
    /// <summary>
    /// Takes no unit id, unlike Load and IsLoaded; which ad appears is left to the client.
    /// </summary>
    public bool Show() => client.Show();
}
