using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>
/// The mascot mail's state for the run: the stamp cache (kept in the stored setting STAMP_INFO), the
/// album lists of the last album answer and the reward of the last sent stamps. Updated by the
/// login answer, by each stamp information answer and by pieces won at the table.
/// </summary>
public sealed class VushiPostShared
{
    /// <summary>The current lobby visit's; for code outside the feature, which is not handed it.</summary>
    public static VushiPostShared Instance => LobbyVisit.Current.VushiPost;

    public enum eSTAMP_ALBUM_TAB
    {
        WEEK = 0,
        MONTH = 1,
        EVENT = 2,
        NONE = 3,
    }

    public readonly VushiPostCache stampCache = new();
    public readonly List<long> weekStampAlbumItems = new(), monthStampAlbumItems = new(), eventStampAlbumItems = new();
    public bool reward_yn;
    public long week_reward_value, month_reward_value;
    public eSTAMP_ALBUM_TAB currentTab = eSTAMP_ALBUM_TAB.NONE;

    public TodayStampTable weekStampTable => stampCache.stampTableS[(int)eSTAMP_TABLE.WEEK];
    public TodayStampTable monthStampTable => stampCache.stampTableS[(int)eSTAMP_TABLE.MONTH];
    public TodayStampTable eventStampTable => stampCache.stampTableS[(int)eSTAMP_TABLE.EVENT];

    public void Clear()
    {
        stampCache.Clear();
        reward_yn = false;
        week_reward_value = month_reward_value = 0;
        weekStampAlbumItems.Clear();
        monthStampAlbumItems.Clear();
        eventStampAlbumItems.Clear();
    }

    public void LoadFromFileCache()
    {
        var text = UserDefault.GetString(UserDefault.eKEY_STRING.STAMP_INFO);
        if (text.Length == 0) return;
        stampCache.Deserialize(text);
        stampCache.InvalidateExpiredStamps(CoreClock.Now);
    }

    public void SaveToFileCache()
    {
        UserDefault.SetString(UserDefault.eKEY_STRING.STAMP_INFO, stampCache.Serialize());
        UserDefault.Save();
    }

    /// <summary>
    /// The login answer's "stamp_end_date": a new set clears its table and marks it new; every change,
    /// the end date's alone too, is saved, so a restart shows the date the server gave.
    /// </summary>
    public void UpdateByIntro(JsonDictionary? jsonStamp)
    {
        if (jsonStamp == null) return;
        bool changed = false;
        foreach (var (kind, table) in stampCache.GetStampTablePairEnumerable())
        {
            var o = jsonStamp.GetDictionary(kind.ToString().ToLowerInvariant());
            if (o == null) continue;
            long setId = o.GetLongOrDefault("set_id", TodayStampTable.INVALID_SET_ID);
            var endDate = TextOf(o, "end_date");
            if (setId == TodayStampTable.INVALID_SET_ID || endDate.Length == 0)
            {
                changed |= table.set_id != setId || table.end_date.Length > 0 || table.stamp_list.Count > 0;
                table.Clear();
                continue;
            }
            if (setId != table.set_id)
            {
                table.Clear();
                table.set_id = setId;
                table.is_new = true;
                changed = true;
            }
            changed |= table.end_date != endDate;
            table.end_date = endDate;
        }
        if (changed) SaveToFileCache();
    }

    /// <summary>The "stamp_info" of a stamp information answer; a change recomputes the completion mark and is saved.</summary>
    public void UpdateByStampInfo(JsonDictionary? stampInfo)
    {
        if (!UpdateByTodayStamp(stampInfo)) return;
        UpdateStampComplete();
        SaveToFileCache();
    }

    private bool UpdateByTodayStamp(JsonDictionary? stampInfo)
    {
        if (stampInfo == null || stampInfo.Count == 0)
        {
            if (!stampCache.HasAnyStamp) return false;
            stampCache.Clear();
            return true;
        }
        bool changed = false;
        foreach (var (kind, table) in stampCache.GetStampTablePairEnumerable())
            changed |= UpdateTable(table, stampInfo.GetDictionary(kind.ToString().ToLowerInvariant()));
        return changed;
    }

    // A table missing from the answer reads as no set; a shorter piece list gives the stamps left over no pieces.
    private static bool UpdateTable(TodayStampTable table, JsonDictionary? o)
    {
        var stamps = o?.GetList("stamp") ?? [];
        var pieces = o?.GetList("my_stamp") ?? [];
        long setId = o?.GetLongOrDefault("set_id", TodayStampTable.INVALID_SET_ID) ?? TodayStampTable.INVALID_SET_ID;
        var endDate = o == null ? "" : TextOf(o, "end_date");
        bool changed = setId != table.set_id || endDate != table.end_date;
        var old = new Dictionary<long, TodayStampItem>();
        if (!changed)
            foreach (var s in table.stamp_list)
                if (s.stamp_id != 0) old[s.stamp_id] = s;
        table.remain_time = o?.GetLong("remain_time") ?? 0;
        table.end_date = endDate;
        table.is_new |= setId != table.set_id;
        table.set_id = setId;
        var list = new List<TodayStampItem>();
        for (int i = 0; i < stamps.Count; i++)
        {
            var s = stamps[i];
            var item = new TodayStampItem
            {
                stamp_id = s?.GetLong("stamp_id") ?? 0, use_yn = s != null && s.GetYN("use_yn"),
                my_stamp = VushiStampPieceUtil.FromCounts(i < pieces.Count ? pieces[i] : null),
            };
            list.Add(item);
            changed |= !old.TryGetValue(item.stamp_id, out var was) || was.my_stamp != item.my_stamp || was.use_yn != item.use_yn;
        }
        table.stamp_list = list;
        return changed;
    }

    /// <summary>A piece won at the table: kind 1 is the month's table, 2 the event's, any other the week's.</summary>
    public void UpdateStampPieceCount(long pSetId, string stampIdString, int stampPiece, string pEndDate, int eType)
    {
        if (!long.TryParse(stampIdString, NumberStyles.None, CultureInfo.InvariantCulture, out var stampId)) return;
        var kind = eType switch { 1 => eSTAMP_TABLE.MONTH, 2 => eSTAMP_TABLE.EVENT, _ => eSTAMP_TABLE.WEEK };
        stampCache[kind]!.IncreaseStampPieceCount(pSetId, stampId, VushiStampPieceUtil.ToBit(stampPiece), pEndDate);
        SaveToFileCache();
        UpdateStampComplete();
    }

    public void ResetTableNewMark()
    {
        bool any = false;
        foreach (var t in stampCache.stampTableS)
        {
            any |= t.is_new;
            t.is_new = false;
        }
        if (any) SaveToFileCache();
    }

    public bool IsAnyStampCompleted() => stampCache.GetStampItemEnumerable().Any(s => s.IsComplete && !s.use_yn);

    public void UpdateStampComplete() => GameData.userInfo.isStampComplete = IsAnyStampCompleted();

    public bool IsVushiNewStamp() => stampCache.stampTableS.Any(t => t.is_new);

    /// <summary>A stamp with two or three pieces in a table that ends within a day.</summary>
    public bool NeedAlarmToCollectStamp()
    {
        var now = CoreClock.Now;
        stampCache.InvalidateExpiredStamps(now);
        long limit = VushiPostCache.TimeNumber(now.AddDays(1));
        return stampCache.stampTableS.Any(t => t.IsValid && t.EndDateNumber is var end && end != 0 && end <= limit
            && t.stamp_list.Any(s => VushiStampPieceUtil.Count(s.my_stamp) is 2 or 3));
    }

    public List<long>? GetCurrentStampAlbumItemList() => currentTab switch
    {
        eSTAMP_ALBUM_TAB.WEEK => weekStampAlbumItems,
        eSTAMP_ALBUM_TAB.MONTH => monthStampAlbumItems,
        eSTAMP_ALBUM_TAB.EVENT => eventStampAlbumItems,
        _ => null,
    };

    public static string GetStampURL(long pStampId) => PostImageDownLoader.StampUrl(pStampId);

    // The server writes dates as text or as numbers.
    private static string TextOf(JsonDictionary o, string key) =>
        o.TryGetValue(key, out var v) ? v switch { string s => s, long or int or double => Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture), _ => "" } : "";
}
