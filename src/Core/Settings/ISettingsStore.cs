namespace Matgo.Core;

/// <summary>A key-value settings store (the engine's, in the running program).</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    void DeleteKey(string key);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);

    /// <summary>
    /// Writes the store to disk, whole; the engine's store writes on a worker, so the file may hold
    /// the values of the save before for a moment (a store opened on the file reads these ones).
    /// </summary>
    void Save();
}

/// <summary>A store in memory: the default until the host puts the engine's store in place, and for tests.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public int SaveCount { get; private set; }
    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);
    public void DeleteKey(string key) => _values.Remove(key);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;

    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => _values[key] = value ?? string.Empty;

    public void Save() => SaveCount++;
}
