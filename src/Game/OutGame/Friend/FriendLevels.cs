using System.Globalization;
using Matgo.Game.Social;

namespace Matgo.Game.OutGame.Friend;

/// <summary>
/// The levels of the friends a list shows, from the profile cache (the friend list carries none).
/// One profile is asked at a time, and only while the cache has no query of its own under way:
/// the cache answers only its newest caller, so asking over a detail popup's query would take its
/// answer away. A query of ours that a newer caller took over is asked again later.
/// </summary>
public sealed class FriendLevels
{
    private readonly Dictionary<long, int> levels = new();
    private readonly List<long> wanted = new();
    private long asking;
    private ProfileManager.OnProfileInfo? pending;

    /// <summary>Called when a level arrived.</summary>
    public Action? onChanged;

    public static string LevelText(int level) => string.Format(CultureInfo.InvariantCulture, "Lv.{0:D2}", level);

    public int? LevelOf(long gsn) => levels.TryGetValue(gsn, out var level) ? level : null;

    /// <summary>The numbers to look up, in order; those known or under way are left out.</summary>
    public void Want(IEnumerable<long> gsns)
    {
        wanted.Clear();
        foreach (var gsn in gsns)
            if (gsn != asking && !levels.ContainsKey(gsn) && !wanted.Contains(gsn)) wanted.Add(gsn);
    }

    /// <summary>Once a frame: asks the next profile when the cache is free.</summary>
    public void Pump()
    {
        if (!ProfileManager.IsActive && wanted.Count == 0) return;
        var cache = ProfileManager.Instance;
        if (asking != 0)
        {
            if (ReferenceEquals(cache.onCallback, pending)) return;
            // A newer caller took the query over; its answer will be in the cache for the next ask.
            if (!wanted.Contains(asking)) wanted.Insert(0, asking);
            asking = 0;
            pending = null;
        }
        if (cache.onCallback != null || wanted.Count == 0) return;
        var gsn = wanted[0];
        wanted.RemoveAt(0);
        asking = gsn;
        ProfileManager.OnProfileInfo answer = null!;
        answer = (info, _, _) =>
        {
            if (ReferenceEquals(pending, answer))
            {
                asking = 0;
                pending = null;
            }
            if (info == null) return;
            levels[gsn] = info.level;
            onChanged?.Invoke();
        };
        pending = answer;
        cache.getProfile(gsn.ToString(CultureInfo.InvariantCulture), answer);
    }
}
