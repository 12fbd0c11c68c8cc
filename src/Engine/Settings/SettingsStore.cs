using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.Engine;

/// <summary>
/// Key-value settings kept in one JSON file. Writes go to "&lt;file&gt;.tmp" and are renamed over the
/// file, so a crash leaves either the old or the new file whole. A file that cannot be read is moved
/// aside to "&lt;file&gt;.corrupt-&lt;time&gt;" and the defaults are used; so is a file over
/// <see cref="MaxFileBytes"/> (counted as read) and anything but a regular file in the file's place.
/// The file and its folder are the owner's only (<see cref="OwnerOnlyFiles"/>). Main thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Far above what the settings ever hold; a bigger file is treated as unreadable rather than read into memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private bool _loaded;

    public SettingsStore(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
    }

    public string FilePath { get; }
    public string TempPath => FilePath + ".tmp";

    /// <summary>Changes not yet written.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Where the last unreadable file was moved, if one was.</summary>
    public string? SetAsidePath { get; private set; }

    public IReadOnlyCollection<string> Keys { get { EnsureLoaded(); return _values.Keys; } }

    public bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v.Kind == Kind.Int ? (int)v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v.Kind == Kind.Float ? (float)v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.Text! : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Value(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Value(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Value(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_values.Remove(key)) IsDirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_values.Count == 0) return;
        _values.Clear();
        IsDirty = true;
    }

    private void Set(string key, Value value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        IsDirty = true;
    }

    /// <summary>Writes the settings when they changed. False (and still dirty) when the file could not be written.</summary>
    public bool Save()
    {
        EnsureLoaded();
        if (!IsDirty) return true;
        try
        {
            WriteAtomically(Serialize());
            IsDirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(e, $"Saving settings to {FilePath}");
            return false;
        }
    }

    /// <summary>Reads the file again, dropping unsaved changes.</summary>
    public void Reload()
    {
        _loaded = false;
        EnsureLoaded();
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        _values.Clear();
        IsDirty = false;
        try
        {
            if (Directory.Exists(FilePath))
            {
                // A folder where the file belongs would fail every save; it is moved aside like a broken file.
                SetAside();
            }
            else if (File.Exists(FilePath))
            {
                if (!TryRead(FilePath, out var text) || !TryParse(text, _values))
                {
                    _values.Clear();
                    SetAside();
                }
                TryDelete(TempPath);
            }
            else if (File.Exists(TempPath))
            {
                // Only a first save can leave a temp file and no file; keep it when it is whole.
                if (TryRead(TempPath, out var text) && TryParse(text, _values)) File.Move(TempPath, FilePath, overwrite: true);
                else { _values.Clear(); TryDelete(TempPath); }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error(e, $"Loading settings from {FilePath}");
        }
    }

    private static bool TryRead(string path, out string text)
    {
        try
        {
            var read = OwnerOnlyFiles.TryRead(path, MaxFileBytes, out var bytes);
            if (read != OwnerOnlyFiles.ReadResult.Read)
            {
                EngineLog.Warning(read == OwnerOnlyFiles.ReadResult.TooLarge
                    ? $"Settings file {path} holds more than {MaxFileBytes} bytes."
                    : $"Settings file {path} is not a regular file.");
                text = "";
                return false;
            }
            using var reader = new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.DecoderFallbackException)
        {
            text = "";
            return false;
        }
    }

    private void SetAside()
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.corrupt-{stamp}";
        for (int i = 1; File.Exists(target) || Directory.Exists(target); i++) target = $"{FilePath}.corrupt-{stamp}-{i}";
        if (Directory.Exists(FilePath)) Directory.Move(FilePath, target);
        else File.Move(FilePath, target);
        SetAsidePath = target;
        EngineLog.Warning($"Settings file {FilePath} could not be read; moved to {target}, defaults used.");
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void WriteAtomically(string json)
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) OwnerOnlyFiles.CreateFolder(dir);
        using (var fs = OwnerOnlyFiles.CreateNew(TempPath, overwrite: true))
        {
            var bytes = System.Text.Encoding.UTF8.GetBytes(json);
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
    }

    private string Serialize()
    {
        var values = new JsonObject();
        foreach (var (key, v) in _values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            values[key] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.Int },
                Kind.Float => new JsonObject { ["float"] = v.Float },
                _ => new JsonObject { ["string"] = v.Text },
            };
        }
        var root = new JsonObject { ["version"] = 1, ["values"] = values };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static bool TryParse(string text, Dictionary<string, Value> into)
    {
        try
        {
            if (JsonNode.Parse(text) is not JsonObject root || root["values"] is not JsonObject values) return false;
            foreach (var (key, node) in values)
            {
                if (node is not JsonObject entry || entry.Count != 1) return false;
                var (kind, raw) = entry.First();
                into[key] = kind switch
                {
                    "int" => new Value(Kind.Int, raw!.GetValue<long>(), 0, null),
                    "float" => new Value(Kind.Float, 0, raw!.GetValue<double>(), null),
                    "string" => new Value(Kind.String, 0, 0, raw!.GetValue<string>()),
                    _ => throw new FormatException($"unknown value kind {kind}"),
                };
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or NullReferenceException or ArgumentException)
        {
            return false;
        }
    }
}
