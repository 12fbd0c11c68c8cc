using Matgo.Core;
using Matgo.Game.Ads.Brevanta.Internal.Interface;
using Matgo.Game.Ads.Brevanta.Model;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>The SDK core: start, user id, unit status. Its two answers run on the native caller's thread.</summary>
public sealed class CoreClient : ICoreClient
{
    private readonly NativeCall native;
    private readonly object? activity;

    public CoreClient(NativeCall native)
    {
        this.native = native;
        activity = native(Values.PKG_PLAYER, Values.MTD_CURRENT_ACTIVITY, []);
    }

    public void Initialize(string mediaId, string mediaSecret, string callbackTag, Action<bool> callback)
    {
        // Without an activity the SDK cannot start: no call, and no answer ever.
        if (activity == null) return;
        native(Values.PKG_BREVANTA, Values.MTD_INITIALIZE, [activity, mediaId, mediaSecret, callbackTag, new BrevantaInitializeListener(callback)]);
    }

    public bool IsInitialized() => native(Values.PKG_BREVANTA, Values.MTD_ISINITIALIZE, []) is true;

    public void SetUserId(string userId) => native(Values.PKG_BREVANTA, Values.MTD_SET_USER_ID, [userId]);

    public void GetUnitStatus(string unitId, Action<BrevantaError?, UnitStatus?> callback) =>
        native(Values.PKG_BREVANTA, Values.MTD_GET_UNIT_STATUS, [unitId, new IUnitStatus(native, callback)]);
}

/// <summary>The initialisation listener: answers its callback at once on the calling thread.</summary>
public sealed class BrevantaInitializeListener(Action<bool>? callback) : INativeProxy
{
    public Action<bool>? callback = callback;

    public string JavaInterface => Values.PKG_INITIALIZE_LISTENER;

    public void Invoke(string method, object?[] args)
    {
        if (method == "onInitialized") callback?.Invoke(args.Length > 0 && args[0] is true);
    }
}

/// <summary>The unit-status listener: converts what it gets and answers at once on the calling thread.</summary>
public sealed class IUnitStatus(NativeCall native, Action<BrevantaError?, UnitStatus?>? callback) : INativeProxy
{
    public Action<BrevantaError?, UnitStatus?>? callback = callback;

    public string JavaInterface => Values.PKG_UNIT_STATUS;

    public void Invoke(string method, object?[] args)
    {
        if (method != "onResult" || callback == null) return;
        var error = args.Length > 0 && args[0] != null ? Utils.ConvertToBrevantaError(native, args[0]) : null;
        var status = args.Length > 1 ? Utils.ConvertToUnitStatus(native, args[1]) : null;
        callback(error, status);
    }
}
