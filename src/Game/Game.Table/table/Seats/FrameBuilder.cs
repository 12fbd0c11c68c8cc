using System.Collections;
using Matgo.Engine;

namespace Matgo.Game.Table.Seats;

/// <summary>
/// The frame over a profile picture: a frame description turned into the names of its pieces, which
/// are loaded one after the other from the content, stacked over the picture in the order named and
/// shown together once all have come. Every place that shows a framed profile has one (seats, the
/// lobbies' profiles, the store's preview, the season ranking).
/// </summary>
public sealed class FrameBuilder : Behaviour
{
    /// <summary>The frame's values by key: "type" and one entry per step key.</summary>
    public readonly Dictionary<string, string> frameData = new(StringComparer.Ordinal);
    /// <summary>The loaded pieces by name, in the order they were stacked.</summary>
    public readonly Dictionary<string, SceneObject> frameObject = new(StringComparer.Ordinal);
    private bool _isDestroyed;
    private Routine? building;
    // A load that comes back for an earlier build (or after the builder went) is given back.
    private int buildNumber;

    /// <summary>The text form of the description shown now; "" when none.</summary>
    public string FrameInfo { get; private set; } = "";

    /// <summary>The description last shown, whether or not it made a frame.</summary>
    public Definition.FrameInfo? frameInfo { get; private set; }

    /// <summary>Whether a description has been shown since the builder was last reset.</summary>
    public bool HasFrameInfo => frameInfo != null;

    /// <summary>The table of which step numbers fill which key; none until the content has loaded it.</summary>
    public static FrameNumberInfo? NumberInfo => QTLAddressable.Shared.FrameNumberInfo;

    /// <summary>
    /// Shows the frame of the description's current steps, or of its next ones. The same description
    /// again does nothing, so a screen may call this on every redraw.
    /// </summary>
    public void Show(Definition.FrameInfo? description, bool next = false)
    {
        if (description == null) return;
        var text = description.ToStringData();
        if (FrameInfo == text)
        {
            frameInfo = description;
            return;
        }
        Reset();
        frameInfo = description;
        FrameInfo = text;
        var table = NumberInfo;
        if (description.frameType.Length == 0 || table == null) return;
        frameData["type"] = description.frameType;
        foreach (var step in next ? description.nextFrames : description.frames)
            frameData[table.GetFrameKey(step.frameNo)] = step.frameDesign;
        Build();
    }

    /// <summary>Stops the build and gives back every piece.</summary>
    public void Reset()
    {
        if (building != null) StopRoutine(building);
        building = null;
        buildNumber++;
        foreach (var piece in frameObject.Values) Release(piece);
        frameObject.Clear();
        frameData.Clear();
        FrameInfo = "";
        frameInfo = null;
    }

    /// <summary>The seat changed hands: no frame until the next occupant's arrives.</summary>
    public void Clear() => Reset();

    /// <summary>Starts building from the values already held.</summary>
    public void Build()
    {
        if (_isDestroyed) return;
        if (building != null) StopRoutine(building);
        buildNumber++;
        building = StartRoutine(BuildRoutine(buildNumber));
    }

    /// <summary>
    /// The piece names of a frame's values: "frame_" + the type and a suffix per piece. Null when a value
    /// the names need is missing (no frame).
    /// </summary>
    public static List<string>? PieceNames(IReadOnlyDictionary<string, string> values, string defaultKey)
    {
        var type = values.TryGetValue("type", out var t) ? t : "basic";
        string? Value(string key) => values.TryGetValue(key, out var v) ? v : null;
        var prefix = "frame_" + type;
        switch (type)
        {
            case "basic":
                if (Value("color") is not { } color || Value("win") is not { } win || Value("gem") is not { } gem) return null;
                var gemPiece = prefix + "_gem_" + gem;
                if (gem is "classgold" or "classroyal" or "classsilver") gemPiece += "_" + color;
                return [prefix + "_" + color + "_" + win, gemPiece];
            case "default":
                return Value("color") is { } plain ? [prefix + "_" + plain] : null;
            default:
                return Value(defaultKey) is { } value ? [prefix + "_" + value] : null;
        }
    }

    private IEnumerator BuildRoutine(int number)
    {
        var values = new Dictionary<string, string>(frameData, StringComparer.Ordinal);
        frameData.Remove("type");
        var names = PieceNames(values, NumberInfo?.DefaultKey ?? FrameNumberInfo.DefaultDefaultKey);
        if (names == null)
        {
            building = null;
            yield break;
        }
        foreach (var name in names)
        {
            var arrived = false;
            UiServices.Addressables.InstantiateAsync(name, o =>
            {
                arrived = true;
                if (o is null) return;
                if (_isDestroyed || number != buildNumber || frameObject.ContainsKey(name))
                {
                    Release(o);
                    return;
                }
                Adopt(name, o);
            });
            while (!arrived) yield return null;
        }
        foreach (var piece in frameObject.Values)
            if (piece.IsAlive) piece.SetActive(true);
        building = null;
    }

    private void Adopt(string name, SceneObject piece)
    {
        piece.Transform.SetParent(SceneObject.Transform, false);
        piece.Transform.SetAsLastSibling();
        piece.SetActive(false);
        frameObject[name] = piece;
    }

    private static void Release(SceneObject piece)
    {
        if (!piece.IsAlive) return;
        if (!UiServices.Addressables.ReleaseInstance(piece)) EngineObject.Destroy(piece);
    }

    protected override void OnDestroy()
    {
        _isDestroyed = true;
        Reset();
    }
}
