namespace Matgo.Engine;

/// <summary>What the program can tell about the machine it runs on.</summary>
public static class DeviceInfo
{
    /// <summary>Settings key of the generated device id.</summary>
    public const string UniqueIdKey = "engine.device_unique_id";

    private static EngineHost Host => EngineHost.Current;

    /// <summary>A model text, such as "PC".</summary>
    public static string Model => Host.Services.DeviceModel;

    /// <summary>The operating system's own description, with its version.</summary>
    public static string OperatingSystem => Host.Services.OperatingSystemText;

    public static AppPlatform Platform => Host.Services.Platform;

    /// <summary>
    /// An id made once per user from random bytes and kept in the settings store, so it stays the same
    /// from run to run (and changes only if the settings are lost).
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            var store = Host.Settings;
            var id = store.GetString(UniqueIdKey);
            if (IsValid(id)) return id;
            id = Guid.NewGuid().ToString("N");
            store.SetString(UniqueIdKey, id);
            store.Save();
            return id;
        }
    }

    private static bool IsValid(string id) => id.Length == 32 && Guid.TryParseExact(id, "N", out _);
}

/// <summary>The kind of player the program presents itself as. The desktop build answers as the Windows PC player.</summary>
public enum AppPlatform
{
    Windows,
    Android,
    IPhone,
    Linux,
    MacOS,
}
