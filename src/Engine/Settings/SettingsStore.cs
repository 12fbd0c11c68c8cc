using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Matgo.Engine;

/// <summary>
/// Key-value settings kept in one JSON file. Writes go to "&lt;file&gt;.tmp" and are renamed over the
/// file, so a crash leaves either the old or the new file whole. A file that cannot be read is moved
/// aside to "&lt;file&gt;.corrupt-&lt;time&gt;" and the defaults are used; so is a file over
/// <see cref="MaxFileBytes"/> (counted as read) and anything but a regular file in the file's place.
/// The file and its folder are the owner's only (<see cref="OwnerOnlyFiles"/>). Main thread only,
/// but for the writer behind <see cref="SaveSoon"/>, which writes a copy of the values on a worker.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>Far above what the settings ever hold; a bigger file is treated as unreadable rather than read into memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private enum Kind { Int, Float, String }

    private readonly record struct Value(Kind Kind, long Int, double Float, string? Text);

    private readonly Dictionary<string, Value> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    // The values handed to the writer and not yet written, newest only; the file is written by one at a time.
    private readonly object _pendingLock = new();
    private readonly object _fileLock = new();
    private (string Json, long Generation)? _pending;
    private bool _writerQueued;
    private long _generation, _written;
    private volatile bool _writeFailed;

    // The writes handed to a worker that have not ended, by file: a store opened on the same file waits for them.
    private static readonly Dictionary<string, Task> s_writing = new(StringComparer.Ordinal);

    /// <param name="filePath">The settings file.</param>
    /// <param name="runWrite">Runs the writer's work (a worker's by default); returns when it ends.</param>
    public SettingsStore(string filePath, Func<Action, Task>? runWrite = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _runWrite = runWrite ?? (work => Task.Run(work));
    }

    private readonly Func<Action, Task> _runWrite;

    public string FilePath { get; }
    public string TempPath => FilePath + ".tmp";

    /// <summary>Changes not handed to a write yet, or a write that failed.</summary>
    public bool IsDirty
    {
        get => _dirty || _writeFailed;
        private set => _dirty = value;
    }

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

    /// <summary>
    /// Writes the settings now when they changed, or the values a <see cref="SaveSoon"/> left to the
    /// writer: the file holds them when it returns. False (and still dirty) when the file could not be written.
    /// </summary>
    public bool Save()
    {
        EnsureLoaded();
        (string Json, long Generation)? newest;
        if (IsDirty) newest = Snapshot();
        else lock (_pendingLock) newest = _pending;
        return newest is not { } values || Write(values.Json, values.Generation);
    }

    /// <summary>
    /// Hands a copy of the changed values to the writer, which writes them on a worker the same way
    /// (the temporary file renamed over the file), so the frame does not wait on the disk. Until then
    /// the file holds the values of the save before; values saved again before the writer gets to
    /// them are written once, the newest. <see cref="Save"/> writes whatever is still waiting.
    /// </summary>
    public void SaveSoon()
    {
        EnsureLoaded();
        if (!IsDirty) return;
        var values = Snapshot();
        lock (_pendingLock)
        {
            _pending = values;
            if (_writerQueued) return;
            _writerQueued = true;
        }
        Task writing;
        try { writing = _runWrite(WritePending); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException)
        {
            // No worker to be had: written here, as before.
            WritePending();
            return;
        }
        lock (s_writing) s_writing[FilePath] = writing;
    }

    private (string Json, long Generation) Snapshot()
    {
        var values = (Serialize(), Interlocked.Increment(ref _generation));
        IsDirty = false;
        _writeFailed = false;
        return values;
    }

    // The writer's work: the newest values waiting, until none is left.
    private void WritePending()
    {
        while (true)
        {
            (string Json, long Generation) values;
            lock (_pendingLock)
            {
                if (_pending is not { } next)
                {
                    _writerQueued = false;
                    return;
                }
                values = next;
            }
            Write(values.Json, values.Generation);
            // Left waiting until written: a Save meanwhile finds them and waits on the file for this write.
            lock (_pendingLock)
                if (_pending is { } still && still.Generation == values.Generation) _pending = null;
        }
    }

    // Writes one copy unless a newer one is on the file already.
    private bool Write(string json, long generation)
    {
        lock (_fileLock)
        {
            if (generation <= _written) return true;
            try
            {
                WriteAtomically(json);
                _written = generation;
                if (generation >= Interlocked.Read(ref _generation)) _writeFailed = false;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _writeFailed = true;
                EngineLog.Error(e, $"Saving settings to {FilePath}");
                return false;
            }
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
        WaitForWriters(FilePath);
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

    // A store of this process still writing the file: what it saved is read, not the file before it.
    private static void WaitForWriters(string path)
    {
        Task? writing;
        lock (s_writing) s_writing.TryGetValue(path, out writing);
        if (writing is null) return;
        try { writing.Wait(); }
        catch (AggregateException) { }
        lock (s_writing) if (s_writing.TryGetValue(path, out var now) && now == writing) s_writing.Remove(path);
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
