/*
 * Builds the list of race seasons from JSON and answers which one is racing at a moment or has a
 * given number. Parse checks each season and hands its nested lists to Rivals, PeakTerms and
 * Rewards, while Term reads the date pairs. Any FormatException leaves Parse without a catalogue.
 * Moments are compared as yyyyMMddHHmmss numbers, which Stamp makes from a DateTime and
 * SeasonInfo.StatusAt tests against the terms.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;

namespace Matgo.LocalServer.Accounts.Seasons;

/// <summary>
/// The seasons of the race ("season_race.json"). The season whose race term holds the moment is the one
/// points count for. Its name becomes the folder of the season's content at the table, so a name that could
/// leave a folder is refused with its season.
/// </summary>
public sealed class SeasonCatalogue(IReadOnlyList<SeasonInfo> seasons)
{
    public const string FileName = "season_race.json";
    public const int NameLimit = 32;

    public static SeasonCatalogue Empty { get; } = new([]);

    public IReadOnlyList<SeasonInfo> Seasons { get; } = seasons;

    /// <summary>
    /// Fixed width with the largest unit first makes numeric order equal time order. Differences
    /// between two stamps are not durations, so only compare them.
    /// </summary>
    public static long Stamp(DateTime local) => long.Parse(local.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>The season racing at that moment, if any.</summary>
    public SeasonInfo? Racing(DateTime local)
    {
        long now = Stamp(local);
        // Where race terms overlap, the season listed first wins.
        return Seasons.FirstOrDefault(s => s.StatusAt(now) == SeasonRaceStatus.Racing);
    }

    public SeasonInfo? Find(long srl) => Seasons.FirstOrDefault(s => s.Srl == srl);

    /// <summary>
    /// Refuses path separators, control characters and ".." anywhere, so "a..b" fails as well as
    /// "../a". Exactly 32 characters still pass.
    /// </summary>
    public static bool IsSeasonName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= NameLimit && !name.Contains('/') && !name.Contains('\\')
        && !name.Contains("..", StringComparison.Ordinal) && !name.Any(char.IsControl);

    /// <summary>Reads the seasons; a season that does not read is refused with the whole file, so no half catalogue runs.</summary>
    public static SeasonCatalogue Parse(JsonObject o)
    {
        var seasons = new List<SeasonInfo>();
        // A missing or non-array "seasons" gives an empty catalogue rather than an error.
        if (o["seasons"] is JsonArray list)
            foreach (var n in list)
            {
                if (n is not JsonObject s) throw new FormatException("a season is an object");
                var name = s["season_name"]?.GetValue<string>();
                if (!IsSeasonName(name)) throw new FormatException($"season name \"{name}\" cannot name the season's content");
                var (raceStart, raceEnd) = Term(s, "race_term");
                // Without a reward term both ends are 0, so StatusAt goes straight from Racing to
                // Off once the race ends.
                var (rewardStart, rewardEnd) = s["reward_term"] is null ? (0L, 0L) : Term(s, "reward_term");
                long srl = ConfigFile.Number(s, "season_srl", 0, 1, long.MaxValue);
                // Find returns the first match, and stored points are keyed by this number, so it
                // must be unique.
                if (seasons.Any(x => x.Srl == srl)) throw new FormatException($"season {srl} twice");
                int group = (int)ConfigFile.Number(s, "group", 1, 1, 1000);
                seasons.Add(new SeasonInfo(srl, name!, ConfigFile.Number(s, "seed_money", 0, 0, long.MaxValue), raceStart, raceEnd,
                    rewardStart, rewardEnd, group, (int)ConfigFile.Number(s, "point_rate", 1, 1, 100))
                {
                    Rivals = Rivals(s, group), PeakTerms = PeakTerms(s),
                    GroupTerm = s["group_term"] is null ? (raceStart, raceEnd) : Term(s, "group_term"), Rewards = Rewards(s),
                });
            }
        return new SeasonCatalogue(seasons);
    }

    /// <summary>
    /// A rival that names no group joins the season's own group, passed in here.
    /// </summary>
    private static List<SeasonRival> Rivals(JsonObject season, int group)
    {
        var rivals = new List<SeasonRival>();
        if (season["rivals"] is JsonArray list)
            foreach (var n in list)
            {
                if (n is not JsonObject r) throw new FormatException("a rival is an object");
                rivals.Add(new SeasonRival(ConfigFile.Number(r, "gsn", 0, 1, long.MaxValue), r["nickname"]?.GetValue<string>() ?? "",
                    (int)ConfigFile.Number(r, "group", group, 1, 1000), ConfigFile.Number(r, "points", 0, 0, long.MaxValue)));
            }
        return rivals;
    }

    /// <summary>
    /// File order is kept because RateAt takes the first window holding the moment. Its rate
    /// replaces the season's rather than multiplying it: a season rate of 3 with a peak of 2 counts
    /// 2 times.
    /// </summary>
    private static List<SeasonPeakTerm> PeakTerms(JsonObject season)
    {
        var terms = new List<SeasonPeakTerm>();
        if (season["peak_time_term"] is JsonArray list)
            foreach (var n in list)
            {
                if (n is not JsonObject t) throw new FormatException("a peak term is an object");
                long start = ConfigFile.Number(t, "start_date", 0, 19700101000000, 99991231235959);
                terms.Add(new SeasonPeakTerm(start, ConfigFile.Number(t, "end_date", 0, start, 99991231235959), (int)ConfigFile.Number(t, "point_rate", 2, 2, 4)));
            }
        return terms;
    }

    /// <summary>
    /// Bands may leave gaps between ranks; RewardFor then returns null for a rank in the gap.
    /// </summary>
    private static List<SeasonRewardBand> Rewards(JsonObject season)
    {
        var bands = new List<SeasonRewardBand>();
        if (season["rewards"] is JsonArray list)
            foreach (var n in list)
            {
                if (n is not JsonObject b) throw new FormatException("a reward band is an object");
                int from = (int)ConfigFile.Number(b, "rank_from", 0, 1, int.MaxValue);
                int to = (int)ConfigFile.Number(b, "rank_to", from, from, int.MaxValue);
                var items = new List<SeasonRewardItem>();
                // Entries that are not objects are skipped, so the 1 to 3 check below counts only
                // the items kept.
                if (b["items"] is JsonArray shown)
                    foreach (var i in shown)
                        if (i is JsonObject item) items.Add(new SeasonRewardItem(item["display_name"]?.GetValue<string>() ?? "", item["image"]?.GetValue<string>() ?? ""));
                if (items.Count is < 1 or > 3) throw new FormatException($"reward band {from}-{to} shows {items.Count} rewards, not 1 to 3");
                // Both ends are inclusive: 1-3 and 3-5 clash because 1 <= 5 and 3 <= 3, while 1-3
                // and 4-10 pass because 4 <= 3 fails. This leaves RewardFor at most one band per
                // rank.
                if (bands.Any(x => x.RankFrom <= to && from <= x.RankTo)) throw new FormatException($"reward band {from}-{to} overlaps another");
                bands.Add(new SeasonRewardBand(from, to, ConfigFile.Number(b, "money", 0, 0, long.MaxValue),
                    ConfigFile.Number(b, "dia", 0, 0, 1_000_000), ConfigFile.Number(b, "marble", 0, 0, 1_000_000), items));
            }
        return bands;
    }

    /// <summary>
    /// Both ends belong to the term. A key that is absent or not an object throws, so callers test
    /// optional terms for null first.
    /// </summary>
    private static (long Start, long End) Term(JsonObject season, string key)
    {
        if (season[key] is not JsonObject t) throw new FormatException($"\"{key}\" is missing");
        long start = ConfigFile.Number(t, "start_date", 0, 19700101000000, 99991231235959);
        // The start is passed as the end's lower limit, so a term cannot run backwards.
        long end = ConfigFile.Number(t, "end_date", 0, start, 99991231235959);
        return (start, end);
    }
}
