using Matgo.Core;

namespace Matgo.Game.Ads.Brevanta.Internal.Platform.Desktop;

/// <summary>
/// Base of the ad clients, each the proxy of one native listener interface. A native callback is
/// raised twice: first queued to the main thread (when its main-thread event has a handler; the
/// record is built there), then at once on the calling thread with a record of its own.
/// </summary>
public abstract class NativeAdClient(NativeCall native, string javaInterface) : INativeProxy
{
    protected readonly NativeCall native = native;

    public string JavaInterface { get; } = javaInterface;

    public abstract void Invoke(string method, object?[] args);

    /// <summary>The engine's current activity as the native side names it now (none without one).</summary>
    protected object? Activity() => native(Values.PKG_PLAYER, Values.MTD_CURRENT_ACTIVITY, []);

    protected void Deliver<T>(Func<EventHandler<T>?> main, Func<EventHandler<T>?> background, Func<T> record)
    {
        if (main() != null) MainThreadQueue.executeInMainThread(() => main()?.Invoke(this, record()));
        if (background() is { } now) now(this, record());
    }

    /// <summary>The cross promotion's way: queued only.</summary>
    protected void Queue<T>(Func<EventHandler<T>?> main, Func<T> record)
    {
        if (main() != null) MainThreadQueue.executeInMainThread(() => main()?.Invoke(this, record()));
    }

    protected static string? Text(object?[] args, int i) => i < args.Length ? args[i] as string : null;

    protected static object? Arg(object?[] args, int i) => i < args.Length ? args[i] : null;

    protected static int Int(object?[] args, int i) => i < args.Length && args[i] is { } v ? Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture) : 0;

    protected void Unknown(string method) => AppLog.Warning($"{GetType().Name}: no listener method {method}");

    public override string ToString() => GetType().FullName + " as " + JavaInterface;
}
