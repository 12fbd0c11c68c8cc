using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Matgo.LocalServer.GameRoom;

/// <summary>
/// How one room plays and what a search reads of it: its channel and label, the stake a point is
/// worth, the minimum stake it was made with, game speed, the eat-and-run block (the option value
/// 0 to 5) and game mode. Handed to the room factory as a JSON room option.
/// </summary>
public sealed record RoomSettings(int CategoryId, int Label, long Stake, long MinMoney, int Speed, int Bear, int Mode)
{
    public byte[] ToOption() => JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, long>
    {
        ["cid"] = CategoryId, ["label"] = Label, ["stake"] = Stake, ["rmm"] = MinMoney, ["gs"] = Speed, ["bear"] = Bear, ["gm"] = Mode,
    });

    /// <summary>The settings of a room option this class wrote; null for any other text (a room then plays by its defaults).</summary>
    public static RoomSettings? FromOption(byte[]? option)
    {
        if (option is not { Length: > 0 }) return null;
        try
        {
            using var doc = JsonDocument.Parse(option);
            var r = doc.RootElement;
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("stake", out _)) return null;
            long Get(string key) => r.TryGetProperty(key, out var v) && v.TryGetInt64(out var n) ? n : 0;
            return new RoomSettings((int)Get("cid"), (int)Get("label"), Get("stake"), Get("rmm"), (int)Get("gs"), (int)Get("bear"), (int)Get("gm"));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>The eat-and-run block as the hands it asks for (the search text speaks in hands).</summary>
    public int BearHands => Bear switch { 0 => 0, 2 => 5, 3 => 10, 4 => 20, 5 => 30, _ => 1 };

    public override string ToString() => Encoding.UTF8.GetString(ToOption());

    internal static string Invariant(long v) => v.ToString(CultureInfo.InvariantCulture);
}
