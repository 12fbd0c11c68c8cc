using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The friend scene's tab bodies still to be built. The scene's frame builds only the body of the
/// tab it opens on; the others follow one a frame after the scene's first update, each into the
/// panel made for it at the scene's build, so the finished scene is the one built at once. A body
/// asked for sooner (its tab chosen, its contents read) is built at once.
/// </summary>
public sealed class FriendTabBodies : Behaviour
{
    private readonly SortedDictionary<int, Action> _waiting = new();
    private int _firstUpdate = -1, _builtInFrame = -1;

    /// <summary>Whether bodies are still to be built.</summary>
    public bool Waiting => _waiting.Count > 0;

    /// <summary>Adds the build of the body at <paramref name="index"/> in the contents' list.</summary>
    public void Add(int index, Action build) => _waiting[index] = build;

    /// <summary>Builds the body at <paramref name="index"/> now if it still waits.</summary>
    public void Ensure(int index)
    {
        if (!_waiting.Remove(index, out var build)) return;
        _builtInFrame = Time.FrameCount;
        var host = EngineHost.Current;
        host.BeginBuild();
        try { build(); }
        finally { host.EndBuild(); }
    }

    /// <summary>Builds every body still waiting.</summary>
    public void BuildAll()
    {
        while (Waiting) Ensure(_waiting.Keys.First());
    }

    // The scene's first update opens its tab: the rest begin in the frame after it, one a frame.
    protected override void Update()
    {
        if (_firstUpdate < 0) _firstUpdate = Time.FrameCount;
        else if (Waiting && _builtInFrame != Time.FrameCount && Time.FrameCount > _firstUpdate) Ensure(_waiting.Keys.First());
    }
}
