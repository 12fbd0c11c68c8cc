/*
 * Holds the offerwall feature and two singletons that pass SDK options and version queries to
 * their platform clients. Each object builds its client when it is constructed, and its methods
 * forward to that client. Only the offerwall has events, relayed by its ShowAdFeature base.
 */
using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Feature;

/// <summary>The offerwall of a unit, optionally narrowed to offer kinds (sent by name, in order, repeats kept).</summary>
public sealed class OfferwallAd() : ShowAdFeature<OfferwallAd, IOfferwallAdClient>(ClientBuilder.BuildOfferwallAdClient())
{
    /// <summary>
    /// No narrowing is sent as an empty array, not null.
    /// </summary>
    public bool Show(string unitId) => client.Show(unitId, []);

    /// <summary>
    /// A null filters array throws in Select before the client is reached; an empty one sends the
    /// same as the overload without filters.
    /// </summary>
    public bool Show(string unitId, OfferwallFilterType[] filters) => client.Show(unitId, filters.Select(f => f.ToString()).ToArray());
}

/// <summary>SDK options.</summary>
public sealed class OptionSetter : QTL.Singleton<OptionSetter>
{
    public readonly IOptionSetterClient client = ClientBuilder.BuildOptionSetterClient();

    public void SetUseCloudFrontProxy(bool use) => client.SetUseCloudFrontProxy(use);
    /// <summary>
    /// The string goes on unchecked and unchanged, so the caller must supply the form the client
    /// expects.
    /// </summary>
    public void SetChildYN(string childYN) => client.SetChildYN(childYN);
    public void SetUseOfferwallWarningPopup(bool use) => client.SetUseOfferwallWarningPopup(use);
    public void SetUseAppTrackingTransparencyPopup(bool use) => client.SetUseAppTrackingTransparencyPopup(use);
    public void SetEnabledForcedOpenApplicationSetting(bool enabled) => client.SetEnabledForcedOpenApplicationSetting(enabled);
}

/// <summary>The ad networks' versions.</summary>
public sealed class OptionGetter : QTL.Singleton<OptionGetter>
{
    public readonly IOptionGetterClient client = ClientBuilder.BuildOptionGetterClient();

    public string GetNetworkVersions() => client.GetNetworkVersions();
}
