using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Missions;

/// <summary>
/// The mission a test or demo gives the next hand: its type, and where it matters the multiplier, the
/// cards (month cards by identity), the kind and count of a first-come mission, and a stamp piece.
/// What is left out is picked as for any hand.
/// </summary>
public sealed record ForcedMission(eMISSION_TYPE Type)
{
    public int? Multi { get; init; }
    public IReadOnlyList<tHWATU_ID>? Cards { get; init; }
    public eMISSION_FIRSTCOME_TYPE? Kind { get; init; }
    public int? Count { get; init; }
    public StampRequest? Stamp { get; init; }

    /// <summary>
    /// {"type": "TWO", "multi": 3, "cards": [0, 4], "kind": "PEE", "count": 3, "stamp": {"name": "101", "piece": "T1", "index": 0}};
    /// a value out of range is refused.
    /// </summary>
    public static ForcedMission Parse(JsonObject o)
    {
        var type = ConfigFile.Named<eMISSION_TYPE>(o["type"], "mission type");
        if (type == eMISSION_TYPE.UNKNOWN) throw new FormatException("no mission type \"UNKNOWN\"");
        int? multi = o["multi"]?.GetValue<int>();
        if (multi is < 1 or > 9) throw new FormatException("a mission's multiplier lies between 1 and 9");
        List<tHWATU_ID>? cards = null;
        if (o["cards"] is JsonArray list)
        {
            cards = list.Select(n => n?.GetValue<int>() ?? -1).Select(id => id is >= 0 and < 48 ? new tHWATU_ID((byte)id) : throw new FormatException($"no month card {id}")).ToList();
            if (cards.Count > 3 || cards.Distinct().Count() != cards.Count) throw new FormatException("a mission has up to three different cards");
        }
        eMISSION_FIRSTCOME_TYPE? kind = o["kind"] is { } k ? ConfigFile.Named<eMISSION_FIRSTCOME_TYPE>(k, "first-come kind") : null;
        if (kind == eMISSION_FIRSTCOME_TYPE.UNKNOWN) throw new FormatException("no first-come kind \"UNKNOWN\"");
        int? count = o["count"]?.GetValue<int>();
        if (count is < 1 or > 48) throw new FormatException("a first-come count lies between 1 and 48");
        return new ForcedMission(type) { Multi = multi, Cards = cards, Kind = kind, Count = count, Stamp = ParseStamp(o["stamp"]) };
    }

    private static StampRequest? ParseStamp(JsonNode? node)
    {
        if (node is null) return null;
        if (node is not JsonObject s) throw new FormatException("a mission's stamp is an object");
        var name = s["name"]?.GetValue<string>();
        if (!StampEntry.IsValidName(name)) throw new FormatException($"a stamp's name is its number: \"{name}\"");
        eSTAMP_PIECE? piece = s["piece"] is { } p ? ConfigFile.Named<eSTAMP_PIECE>(p, "stamp piece") : null;
        int? index = s["index"]?.GetValue<int>();
        if (index is < 0 or > 2) throw new FormatException("a stamp's card lies between 0 and 2");
        return new StampRequest(name!, piece, index);
    }
}
