using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.Content;

/// <summary>
/// The profile-frame number table: which key of a frame's values each frame number fills ("color",
/// "win", "gem", ...), and the key of a number the table does not list.
/// </summary>
public sealed class FrameNumberInfo
{
    public sealed class FrameNumberKey
    {
        public int frameNo;
        public string frameKey = "";

        public FrameNumberKey() { }

        public FrameNumberKey(int frameNo, string frameKey)
        {
            this.frameNo = frameNo;
            this.frameKey = frameKey ?? "";
        }
    }

    public const string DefaultDefaultKey = "value";

    private List<FrameNumberKey> numberKey = new();
    private string defaultKey = DefaultDefaultKey;

    public FrameNumberInfo() { }

    public FrameNumberInfo(IEnumerable<FrameNumberKey> keys, string? defaultKey = null)
    {
        NumberKey = keys.ToList();
        if (!string.IsNullOrEmpty(defaultKey)) this.defaultKey = defaultKey;
    }

    /// <summary>Writing keeps a copy, so the caller's list cannot change the table afterwards.</summary>
    public List<FrameNumberKey> NumberKey
    {
        get => numberKey;
        set => numberKey = value == null ? new() : value.Select(k => new FrameNumberKey(k.frameNo, k.frameKey)).ToList();
    }

    public string DefaultKey => defaultKey;

    /// <summary>Our table, carried with the program where the content has none (the PC build).</summary>
    public static FrameNumberInfo BuiltIn() => new(new[] { new FrameNumberKey(1, "color"), new FrameNumberKey(2, "win"), new FrameNumberKey(3, "gem") });

    public string GetFrameKey(int frameNo)
    {
        foreach (var k in numberKey)
            if (k.frameNo == frameNo) return k.frameKey;
        return defaultKey;
    }

    /// <summary>
    /// Reads the table's text: {"numberKey": [{"frameNo", "frameKey"}], "defaultKey"}. Null when the text
    /// is no table; a malformed entry is left out, a missing default key keeps "value".
    /// </summary>
    public static FrameNumberInfo? Parse(string text)
    {
        JsonDictionary? d;
        try { d = Json.Deserialize(text); }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or InvalidCastException) { return null; }
        if (d == null) return null;
        var keys = new List<FrameNumberKey>();
        if (d.GetList("numberKey") is { } list)
            for (var i = 0; i < list.Count; i++)
            {
                try
                {
                    if (list[i] is { } e) keys.Add(new FrameNumberKey((int)e.GetLong("frameNo"), e.GetString("frameKey")));
                }
                catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException) { }
            }
        return new FrameNumberInfo(keys, d.GetString("defaultKey"));
    }

    public override string ToString()
    {
        var b = new StringBuilder("FrameNumberInfo ");
        foreach (var k in numberKey) b.Append(CultureInfo.InvariantCulture, $"[{k.frameNo}/{k.frameKey}]");
        return b.Append("[defaultKey=").Append(defaultKey).Append(']').ToString();
    }
}
