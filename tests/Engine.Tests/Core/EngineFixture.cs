using Matgo.Engine;

namespace Matgo.Tests.Engine.Core;

/// <summary>A headless host on a manual clock, with its own data folder.</summary>
public sealed class EngineFixture : IDisposable
{
    public EngineFixture(IAudioBackend? audio = null, string? dataDirectory = null)
    {
        DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "matgo-engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDirectory);
        Audio = audio ?? new RecordingAudioBackend();
        Host = new EngineHost(new EngineServices { Audio = Audio, DataDirectory = DataDirectory });
        Matgo.Tests.Engine.Core.Probe.Sink = Log;
    }

    public EngineHost Host { get; }
    public IAudioBackend Audio { get; }
    public string DataDirectory { get; }
    public List<string> Log { get; } = new();

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> real seconds each.</summary>
    public void Frames(int count = 1, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Host.Frame(dt, InputSnapshot.Idle());
    }

    /// <summary>Creates an object with a probe that writes its callbacks to <see cref="Log"/>.</summary>
    public Probe Make(string name, Transform? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        return o.AddComponent<Probe>();
    }

    public string[] TakeLog()
    {
        var copy = Log.ToArray();
        Log.Clear();
        return copy;
    }

    public void Dispose()
    {
        Host.Shutdown();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Writes "name.Callback" for each callback; optional actions run inside them.</summary>
public sealed class Probe : Behaviour
{
    /// <summary>Where probes write (set by the fixture, so Awake during AddComponent is caught too).</summary>
    public static List<string>? Sink { get; set; }

    public Action<Probe>? OnAwake, OnStart, OnUpdate, OnLateUpdate;

    private void Note(string what) => Sink?.Add($"{Name}.{what}");

    protected override void Awake() { Note("Awake"); OnAwake?.Invoke(this); }
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() { Note("Start"); OnStart?.Invoke(this); }
    protected override void Update() { Note("Update"); OnUpdate?.Invoke(this); }
    protected override void LateUpdate() { Note("LateUpdate"); OnLateUpdate?.Invoke(this); }
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
}
