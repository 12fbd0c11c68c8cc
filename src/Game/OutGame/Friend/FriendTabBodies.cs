using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The friend scene's tab bodies still to be built. The scene builds only the body of the tab it
/// opens on; each other one is built when its tab is first chosen or its contents first read, into
/// the panel made for it at the scene's build, so the scene is the one built at once. The first
/// frames, which also read the list's answer, build no hidden body.
/// </summary>
public sealed class FriendTabBodies : Behaviour
{
    private readonly SortedDictionary<int, Action> _waiting = new();

    /// <summary>Whether bodies are still to be built.</summary>
    public bool Waiting => _waiting.Count > 0;

    /// <summary>Adds the build of the body at <paramref name="index"/> in the contents' list.</summary>
    public void Add(int index, Action build) => _waiting[index] = build;

    /// <summary>Builds the body at <paramref name="index"/> now if it still waits.</summary>
    public void Ensure(int index)
    {
        if (!_waiting.Remove(index, out var build)) return;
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
}
