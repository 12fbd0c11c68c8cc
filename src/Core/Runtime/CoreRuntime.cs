using Matgo.Engine;

namespace Matgo.Core;

/// <summary>The engine's settings store behind <see cref="UserDefault"/>.</summary>
public sealed class EngineSettingsStore : ISettingsStore
{
    public bool HasKey(string key) => Settings.HasKey(key);
    public void DeleteKey(string key) => Settings.DeleteKey(key);
    public int GetInt(string key, int defaultValue) => Settings.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => Settings.SetInt(key, value);
    public string GetString(string key, string defaultValue) => Settings.GetString(key, defaultValue);
    public void SetString(string key, string value) => Settings.SetString(key, value);

    /// <summary>
    /// Hands the values to the engine store's writer, off the calling (frame) thread; a failed write is
    /// logged there and written again at the next save. A pause, quit or shutdown writes what still waits.
    /// </summary>
    public void Save() => Settings.SaveSoon();
}

/// <summary>Wires the core library to a running engine host.</summary>
public static class CoreRuntime
{
    /// <summary>
    /// Puts the engine's clocks, settings store, resources and object tree behind the core
    /// library's hooks, and routes the engine's log into the application log.
    /// </summary>
    public static void Install(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        EngineHost.Current = host;
        CoreClock.RealTimeSeconds = () => EngineHost.CurrentOrNull is null ? 0 : Time.UnscaledElapsedAsDouble;
        UserDefault.Store = new EngineSettingsStore();
        // The shipped lunar tables answer unless the resources folder holds a table of its own.
        Resources.AddLoader(path => QTLDateTime.BuiltInTable(path) is { } table ? new TextAsset(path, table) : null);
        QTLDateTime.ResourceLoader = path => Resources.Load<TextAsset>(path)?.Bytes;
        UpdateNotifyScope.AllComponents = UpdateNotifyComponents.All;
        EngineLog.Sink = (level, message) => AppLog.Write(level switch
        {
            EngineLogLevel.Error => LogType.Error,
            EngineLogLevel.Warning => LogType.Warning,
            _ => LogType.Log,
        }, message);
    }
}

internal static class UpdateNotifyComponents
{
    /// <summary>Every component of every scene object of the loaded and kept scenes, inactive ones too.</summary>
    public static IEnumerable<object> All()
    {
        foreach (var scene in SceneManager.AllScenes)
            foreach (var root in scene.GetRootObjects())
                foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
                    yield return c;
    }
}
