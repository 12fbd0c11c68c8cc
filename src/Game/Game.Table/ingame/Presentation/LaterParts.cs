using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Table;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Presentation;

/// <summary>
/// The parts of a table's presentation its first frame does not show (the profiles, the result, the
/// corner layers, the hidden character), built one a frame after the table opens, each in the place among the table's
/// layers the table's own build would have put it, so the frame that opens the table stays short.
/// A part the table reaches before its frame is built at once, with the parts before it: a message of
/// a type a waiting part listens to, or a waiting layer asked for. A frame that built one so builds no
/// other; the table's first frame builds none of its own.
/// </summary>
public sealed class LaterParts : Behaviour
{
    /// <summary>A part: its build, and the message types its layers listen to (they must be built before such a message is handed out).</summary>
    public sealed record Part(string Name, Action Build, params eSC_TYPE[] Listens);

    // Each part with the place it takes among the root's children: built at once, it would follow everything built before it.
    private readonly List<(Part Part, SceneObject Place)> _waiting = new();
    private Transform _root = null!;
    private int _builtInFrame = -1, _openedInFrame;

    /// <summary>Whether parts are still to be built.</summary>
    public bool Waiting => _waiting.Count > 0;

    /// <summary>Adds the holder of later parts to the table.</summary>
    public static LaterParts Attach(InGameScene scene)
    {
        var parts = scene.SceneObject.AddComponent<LaterParts>();
        parts._root = scene.Transform;
        parts._openedInFrame = Time.FrameCount;
        return parts;
    }

    /// <summary>
    /// Adds a part, its place among the root's children taken now. Parts are built first added first,
    /// unless <paramref name="buildAt"/> puts it earlier among those added (a part the table reaches sooner).
    /// </summary>
    public void Add(Part part, int? buildAt = null)
    {
        var place = new SceneObject("LaterPart " + part.Name, ui: true);
        place.Transform.SetParent(_root, false);
        _waiting.Insert(Math.Clamp(buildAt ?? _waiting.Count, 0, _waiting.Count), (part, place));
    }

    protected override void Awake()
    {
        if (GetComponent<InGameScene>() is { } scene) scene.fromGRC.BeforeDispatch = BuildFor;
    }

    // Before a message is handed out: the parts up to the last that listens to its type.
    private void BuildFor(eSC_TYPE type)
    {
        while (Waiting && _waiting.Exists(w => w.Part.Listens.Contains(type))) BuildNext();
    }

    // The table's first frame starts every layer and takes the room's first messages: the parts begin in the next.
    protected override void Update()
    {
        if (Waiting && _builtInFrame != Time.FrameCount && Time.FrameCount > _openedInFrame + 1) BuildNext();
    }

    /// <summary>Builds the waiting parts in their order until <paramref name="done"/> holds or none is left; whether it holds.</summary>
    public bool BuildUntil(Func<bool> done)
    {
        while (Waiting && !done()) BuildNext();
        return done();
    }

    /// <summary>Builds every part still waiting.</summary>
    public void BuildAll()
    {
        while (Waiting) BuildNext();
    }

    private void BuildNext()
    {
        var (part, place) = _waiting[0];
        _waiting.RemoveAt(0);
        _builtInFrame = Time.FrameCount;
        var before = new HashSet<Transform>(_root.Children);
        var from = GetComponent<InGameScene>()?.fromGRC;
        var listening = from?.ReceiverCounts();
        var host = EngineHost.Current;
        host.BeginBuild();
        try
        {
            part.Build();
            PutInPlace(before, place.Transform);
        }
        finally
        {
            host.EndBuild();
        }
        if (from != null && listening != null) CheckListens(part, listening, from.ReceiverCounts());
        Destroy(place);
        if (!Waiting && GetComponent<InGameScene>() is { } scene && scene.fromGRC.BeforeDispatch == BuildFor) scene.fromGRC.BeforeDispatch = null;
    }

    // The part's new children of the root that landed after its place go just before it, in their order.
    private void PutInPlace(HashSet<Transform> before, Transform place)
    {
        int at = place.SiblingIndex;
        var added = _root.Children.Where((c, i) => i > at && !before.Contains(c)).ToList();
        foreach (var child in added) child.SiblingIndex = place.SiblingIndex;
    }

    // A listener the part did not name would miss the messages handed out before the part is built.
    private static void CheckListens(Part part, Dictionary<eSC_TYPE, int> before, Dictionary<eSC_TYPE, int> after)
    {
        foreach (var (type, count) in after)
            if (count > before.GetValueOrDefault(type) && !part.Listens.Contains(type))
                AppLog.Error($"The table's later part {part.Name} listens to {type} without naming it");
    }
}
