using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Feature;

/// <summary>The SDK core: start, user id and unit status, asked of the native SDK each time (nothing is kept here).</summary>
public sealed class Core : QTL.Singleton<Core>
{
    public readonly ICoreClient client = ClientBuilder.BuildCoreClient();

    /// <summary>Starts the SDK; the answer comes on the native caller's thread, not queued.</summary>
    public void Initialize(string mediaId, string mediaSecret, string callbackTag, Action<bool> callback)
    {
        client.Initialize(mediaId, mediaSecret, callbackTag, callback);
        MainThreadQueue.initMainThreadQueue(true);
    }

    public bool IsInitialized() => client.IsInitialized();

    public void SetUserId(string userId) => client.SetUserId(userId);

    /// <summary>Whether a unit is live and active; the answer comes on the native caller's thread.</summary>
    public void GetUnitStatus(string unitId, Action<BrevantaError?, UnitStatus?> callback) => client.GetUnitStatus(unitId, callback);
}
