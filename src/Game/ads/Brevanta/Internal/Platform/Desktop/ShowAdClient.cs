/*
 * Holds what the ad kinds share: the events, their delivery and, for kinds that load first, the
 * native ad object. A subclass's Invoke picks the helper for a callback, and the helper passes
 * Deliver the main-thread event, its Background twin and a way to build the record.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>The shown-ad events of a unit kind's listener, each delivered on both threads.</summary>
public abstract class ShowAdClient(NativeCall native, string javaInterface) : NativeAdClient(native, javaInterface), IShowAdClient
{
    public event EventHandler<ShowResult>? OnOpened;
    public event EventHandler<ShowResult>? OnClosed;
    public event EventHandler<ShowFailure>? OnFailedToShow;
    public event EventHandler<ShowResult>? OnOpenedBackground;
    public event EventHandler<ShowResult>? OnClosedBackground;
    public event EventHandler<ShowFailure>? OnFailedToShowBackground;

    /// <summary>
    /// The events are passed as lambdas so that Deliver reads them again when the queued item runs:
    /// a handler removed meanwhile is not called. With no main-thread handler at callback time,
    /// nothing is queued.
    /// </summary>
    protected void Opened(string? unitId) => Deliver(() => OnOpened, () => OnOpenedBackground, () => new ShowResult(unitId));

    protected void Closed(string? unitId) => Deliver(() => OnClosed, () => OnClosedBackground, () => new ShowResult(unitId));

    /// <summary>
    /// The error is converted inside the record lambda, so its native getters run on whichever
    /// thread builds the record.
    /// </summary>
    protected void FailedToShow(string? unitId, object? error) =>
        Deliver(() => OnFailedToShow, () => OnFailedToShowBackground, () => new ShowFailure(unitId, Utils.ConvertToBrevantaError(native, error)));
}

/// <summary>
/// A unit kind loaded before it is shown, over the native ad object the SDK hands out for the
/// current activity; inert for the run when the SDK gave none.
/// </summary>
public abstract class LoadAdClient : ShowAdClient, ILoadAdClient
{
    public event EventHandler<LoadResult>? OnLoaded;
    public event EventHandler<LoadFailure>? OnFailedToLoad;
    public event EventHandler<LoadResult>? OnLoadedBackground;
    public event EventHandler<LoadFailure>? OnFailedToLoadBackground;

    /// <summary>
    /// Fixed at construction; null makes Load do nothing and IsLoaded and Show answer false.
    /// </summary>
    protected readonly object? ad;

    /// <summary>
    /// The two method names are what tells one ad kind from another here. The object has to exist
    /// before this client can be set as its listener.
    /// </summary>
    protected LoadAdClient(NativeCall native, string javaInterface, string instanceMethod, string listenerMethod) : base(native, javaInterface)
    {
        ad = native(Values.PKG_BREVANTA, instanceMethod, [Activity()]);
        if (ad != null) native(ad, listenerMethod, [this]);
    }

    /// <summary>
    /// Returns at once; the outcome arrives later through OnLoaded or OnFailedToLoad.
    /// </summary>
    public void Load(string unitId)
    {
        if (ad != null) native(ad, Values.MTD_LOAD, [unitId]);
    }

    public bool IsLoaded(string unitId) => ad != null && native(ad, Values.MTD_IS_LOADED, [unitId]) is true;

    /// <summary>
    /// Takes no unit id, so which ad appears is left to the native object.
    /// </summary>
    public bool Show() => ad != null && native(ad, Values.MTD_SHOW, []) is true;

    protected void Loaded(string? unitId) => Deliver(() => OnLoaded, () => OnLoadedBackground, () => new LoadResult(unitId));

    protected void FailedToLoad(string? unitId, object? error) =>
        Deliver(() => OnFailedToLoad, () => OnFailedToLoadBackground, () => new LoadFailure(unitId, Utils.ConvertToBrevantaError(native, error)));
}
