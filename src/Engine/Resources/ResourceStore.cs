namespace Matgo.Engine;

/// <summary>
/// The resources folder of one host: assets (templates, textures, sprites, clips, bytes) registered
/// under paths such as "popup/BasicPopup". Paths compare without regard to case, with '\' read as
/// '/'. Loaders added with <see cref="AddLoader"/> are asked for paths nothing was registered under,
/// and what they give is kept.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, object> _assets = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<Func<string, object?>> _loaders = new();

    public static string Normalize(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim().Trim('/');
    }

    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(path);
        if (key.Length == 0) throw new ArgumentException("A resource path is empty.", nameof(path));
        _assets[key] = asset;
    }

    public Template RegisterTemplate(string path, Func<SceneObject> build)
    {
        var t = new Template(Normalize(path), build);
        Register(path, t);
        return t;
    }

    public TextAsset RegisterBytes(string path, byte[] bytes)
    {
        var key = Normalize(path);
        var asset = new TextAsset(key[(key.LastIndexOf('/') + 1)..], bytes);
        Register(path, asset);
        return asset;
    }

    public TextAsset RegisterText(string path, string text) => RegisterBytes(path, System.Text.Encoding.UTF8.GetBytes(text ?? ""));

    /// <summary>Asks <paramref name="loader"/> (after those added before it) for paths nothing is registered under; it returns null when it has nothing.</summary>
    public void AddLoader(Func<string, object?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        _loaders.Add(loader);
    }

    public bool Unregister(string path) => _assets.Remove(Normalize(path));

    public object? Load(string path)
    {
        if (path is null) return null;
        var key = Normalize(path);
        if (key.Length == 0) return null;
        if (_assets.TryGetValue(key, out var asset)) return asset;
        foreach (var loader in _loaders)
        {
            object? loaded;
            try { loaded = loader(key); }
            catch (Exception e)
            {
                EngineLog.Error(e, $"Loading resource \"{key}\"");
                continue;
            }
            if (loaded is null) continue;
            _assets[key] = loaded;
            return loaded;
        }
        return null;
    }

    /// <summary>The asset at the path when it is a T; null when there is none or it is something else.</summary>
    public T? Load<T>(string path) where T : class => Load(path) as T;

    public bool Exists(string path) => Load(path) is not null;

    /// <summary>Registered assets of type T directly in <paramref name="folder"/> or below it, ordered by path.</summary>
    public T[] LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0) prefix += "/";
        return _assets
            .Where(kv => kv.Key.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) && kv.Value is T)
            .OrderBy(kv => kv.Key, StringComparer.OrdinalIgnoreCase)
            .Select(kv => (T)kv.Value)
            .ToArray();
    }

    /// <summary>Instantiates the template at <paramref name="path"/>; null when there is none or building failed.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null, bool worldPositionStays = false)
        => Load<Template>(path)?.Instantiate(parent, worldPositionStays);
}
