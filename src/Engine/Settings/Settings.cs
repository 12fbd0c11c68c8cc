namespace Matgo.Engine;

/// <summary>
/// The key-value settings of the current host: one file per user, "settings.json" under the data
/// directory. Writes do not reach the disk by themselves: they are written when <see cref="Save"/>
/// is called, when the application pauses or quits, and when the host shuts down; <see cref="SaveSoon"/>
/// hands them to a worker that writes them, so a frame does not wait on the disk.
/// </summary>
public static class Settings
{
    private static SettingsStore Store => EngineHost.Current.Settings;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    public static void SaveSoon() => Store.SaveSoon();
}
