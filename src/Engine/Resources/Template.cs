namespace Matgo.Engine;

/// <summary>
/// A registered object tree: a builder that creates the root (and everything under it) when the
/// template is instantiated. Behaviours of the new tree get Awake and OnEnable together once the
/// whole tree is built and placed under its parent.
/// </summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string path, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        Path = path;
        _build = build;
    }

    public string Path { get; }

    /// <summary>
    /// Builds a new copy, under <paramref name="parent"/> when one is given. A builder that throws or
    /// returns nothing leaves no objects behind; the failure is logged and null is returned.
    /// </summary>
    public SceneObject? Instantiate(Transform? parent = null, bool worldPositionStays = false)
        => Instantiate(parent, worldPositionStays, out _);

    /// <summary>As <see cref="Instantiate(Transform?, bool)"/>; <paramref name="thrown"/> is the builder's exception when it threw.</summary>
    public SceneObject? Instantiate(Transform? parent, bool worldPositionStays, out Exception? thrown)
    {
        thrown = null;
        var host = EngineHost.Current;
        var lifecycle = host.Lifecycle;
        lifecycle.BeginBuild();
        var created = lifecycle.BeginCreationLog();
        SceneObject? root = null;
        try
        {
            root = _build();
            if (root is null || root.DestroyedFlag) throw new NoObjectBuilt();
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
        }
        catch (Exception e)
        {
            if (e is not NoObjectBuilt) thrown = e;
            EngineLog.Error(e, $"Instantiating template \"{Path}\"");
            foreach (var o in created)
                if (!o.DestroyedFlag) lifecycle.DestroyNow(o);
            root = null;
        }
        finally
        {
            lifecycle.EndCreationLog(created);
            lifecycle.EndBuild();
            lifecycle.CompactIfNeeded();
        }
        return root is null || root.DestroyedFlag ? null : root;
    }

    public override string ToString() => Path;

    private sealed class NoObjectBuilt() : InvalidOperationException("the builder returned no object");
}

/// <summary>Bytes stored as a resource (text files, data tables, fonts).</summary>
public sealed class TextAsset
{
    public TextAsset(string name, byte[] bytes)
    {
        Name = name ?? "";
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public string Name { get; }
    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith("\uFEFF"u8) ? Bytes.AsSpan(3) : Bytes);

    public override string ToString() => Name;
}
