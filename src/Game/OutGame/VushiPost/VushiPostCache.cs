using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>
/// The three stamp tables kept across runs as one JSON text: {"ver": 2, "WEEK"|"MONTH"|"EVENT":
/// {"set_id", "is_new", "end_date", "list": [{"stamp_id" (decimal text), "my_stamp", "use_yn"}]}}.
/// The seconds left are not kept; they come with each stamp information answer.
/// </summary>
public sealed class VushiPostCache
{
    public const int SERIALIZE_VERSION = 2;

    public readonly TodayStampTable[] stampTableS = [new(), new(), new()];

    /// <summary>The table of a kind; a kind outside the three reads as none.</summary>
    public TodayStampTable? this[eSTAMP_TABLE kind] => (int)kind is >= 0 and <= 2 ? stampTableS[(int)kind] : null;

    public static IEnumerable<eSTAMP_TABLE> Kinds => [eSTAMP_TABLE.WEEK, eSTAMP_TABLE.MONTH, eSTAMP_TABLE.EVENT];

    public void Clear()
    {
        foreach (var t in stampTableS) t.Clear();
    }

    public bool HasAnyStamp => GetStampItemEnumerable().Any();

    /// <summary>Every stamp, week's first, then month's, then event's, each table in list order; read as it goes.</summary>
    public IEnumerable<TodayStampItem> GetStampItemEnumerable()
    {
        foreach (var (_, table) in GetStampTablePairEnumerable())
            foreach (var item in table.stamp_list)
                yield return item;
    }

    /// <summary>The three tables with their kinds, WEEK, MONTH, EVENT, empty ones too.</summary>
    public IEnumerable<(eSTAMP_TABLE kind, TodayStampTable table)> GetStampTablePairEnumerable()
    {
        foreach (var kind in Kinds) yield return (kind, stampTableS[(int)kind]);
    }

    public string Serialize()
    {
        var root = new JsonDictionary { ["ver"] = (long)SERIALIZE_VERSION };
        foreach (var (kind, t) in GetStampTablePairEnumerable())
        {
            var list = new JsonList();
            foreach (var s in t.stamp_list)
                list.Add(new JsonDictionary
                {
                    ["stamp_id"] = s.stamp_id.ToString(CultureInfo.InvariantCulture), ["my_stamp"] = (long)s.my_stamp, ["use_yn"] = s.use_yn ? "Y" : "N",
                });
            root[kind.ToString()] = new JsonDictionary { ["set_id"] = t.set_id, ["is_new"] = t.is_new, ["end_date"] = t.end_date, ["list"] = list };
        }
        return Json.Serialize(root);
    }

    /// <summary>Rebuilds the tables from a stored text; another version or bad JSON leaves them empty, a bad table keeps those before it.</summary>
    public void Deserialize(string? text)
    {
        Clear();
        if (string.IsNullOrEmpty(text)) return;
        var root = Json.Deserialize(text);
        if (root == null || root.GetLong("ver") != SERIALIZE_VERSION) return;
        foreach (var (kind, table) in GetStampTablePairEnumerable())
            if (!TryRead(root.GetDictionary(kind.ToString()), table)) return;
    }

    private static bool TryRead(JsonDictionary? o, TodayStampTable into)
    {
        if (o == null) return true;
        var list = new List<TodayStampItem>();
        foreach (var entry in o.GetList("list") ?? [])
        {
            if (entry is not JsonDictionary s || !long.TryParse(s.GetString("stamp_id"), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
                return false;
            list.Add(new TodayStampItem { stamp_id = id, my_stamp = (int)s.GetLong("my_stamp"), use_yn = s.GetYN("use_yn") });
        }
        into.set_id = o.GetLongOrDefault("set_id", TodayStampTable.INVALID_SET_ID);
        into.is_new = o.GetBoolOrDefault("is_new", false);
        into.end_date = o.GetString("end_date");
        into.stamp_list = list;
        return true;
    }

    /// <summary>Clears the first table (week, month, event) whose set ended before <paramref name="now"/>; at most one a call.</summary>
    public bool InvalidateExpiredStamps(DateTime now)
    {
        long current = TimeNumber(now);
        foreach (var t in stampTableS)
        {
            long end = t.EndDateNumber;
            if (t.IsValid && end != 0 && end < current)
            {
                t.Clear();
                return true;
            }
        }
        return false;
    }

    public static long TimeNumber(DateTime t) => long.Parse(t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
}
