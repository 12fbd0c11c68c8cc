using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The stored notice read-list: notice number (decimal text) to its state, in answer order.</summary>
public sealed class NoticeListDic
{
    private readonly JsonDictionary entries;

    public NoticeListDic() : this(new JsonDictionary()) { }

    internal NoticeListDic(JsonDictionary entries) => this.entries = entries;

    public int Count => entries.Count;
    public bool HasKey(string number) => entries.ContainsKey(number);

    /// <summary>A number already present keeps its code.</summary>
    public void Add(string number, long code) => entries.TryAdd(number, code);

    public long this[string number] => entries.GetLong(number);

    public IEnumerable<long> Codes => entries.Keys.Select(k => entries.GetLong(k));

    internal JsonDictionary Json => entries;
}

/// <summary>
/// Notice states in the setting NOTICE_LIST_V2: today's yyyyMMdd + 10,000,000 marks a new notice,
/// + 20,000,000 more a deleted one, a plain date a read one kept until that day.
/// </summary>
public static class NoticeListController
{
    public const long NewOffset = 10_000_000;
    private const long NewFrom = 30_000_001, NewTo = 39_999_999;

    /// <summary>The stored list; an unreadable text reads as empty.</summary>
    public static NoticeListDic GetNoticeList()
    {
        JsonDictionary? stored = null;
        try
        {
            stored = Json.Deserialize(UserDefault.GetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2));
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            stored = null;
        }
        return new NoticeListDic(stored ?? new JsonDictionary());
    }

    public static void SaveNoticeList(NoticeListDic list)
    {
        UserDefault.SetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2, list.Json.ToString());
        UserDefault.Save();
    }

    /// <summary>With true the list is emptied at once.</summary>
    public static void DeleteNoticeForExpire(bool all)
    {
        if (!all) return;
        SaveNoticeList(new NoticeListDic());
    }

    /// <summary>A notice's state as <see cref="GetNoticeStatus"/> gives it.</summary>
    public const int Unread = 0, Read = 1, Deleted = 2;
    private const long DeletedOffset = 30_000_000;

    /// <summary>0 unread (also when not stored), 1 read, 2 deleted.</summary>
    public static int GetNoticeStatus(long number)
    {
        var list = GetNoticeList();
        var key = number.ToString(CultureInfo.InvariantCulture);
        if (!list.HasKey(key)) return Unread;
        var code = list[key];
        return code is >= NewFrom and <= NewTo ? Unread : code > NewTo ? Deleted : Read;
    }

    /// <summary>Stores an unread notice as read (its date kept).</summary>
    public static void UpdateNotice(long number)
    {
        var list = GetNoticeList();
        var key = number.ToString(CultureInfo.InvariantCulture);
        if (!list.HasKey(key) || list[key] is not (>= NewFrom and <= NewTo)) return;
        list.Json[key] = list[key] - NewOffset;
        SaveNoticeList(list);
    }

    /// <summary>Stores a notice as deleted, so it stays hidden on later visits.</summary>
    public static void DeleteNoticeForKey(long number)
    {
        var list = GetNoticeList();
        var key = number.ToString(CultureInfo.InvariantCulture);
        long date = !list.HasKey(key) ? UserDefault.GetToday() : list[key] switch
        {
            >= NewFrom and <= NewTo and var c => c - NewOffset,
            > NewTo and var c => c - DeletedOffset,
            var c => c,
        };
        list.Json[key] = date + DeletedOffset;
        SaveNoticeList(list);
    }

    /// <summary>Unread notices: states from 30,000,001 to 39,999,999.</summary>
    public static int GetNoticeListCount() => GetNoticeList().Codes.Count(c => c is >= NewFrom and <= NewTo);

    /// <summary>
    /// Merges the lobby answer's "notice_no_list": when the stored count matches the answer's, new
    /// numbers are added to the stored list; otherwise the stored list is replaced by the answer's
    /// numbers, each keeping its stored state. Without a list every stored notice is dropped.
    /// </summary>
    public static void Merge(JsonList? answer, int today)
    {
        var stored = GetNoticeList();
        if (answer == null)
        {
            if (stored.Count > 0) DeleteNoticeForExpire(true);
            return;
        }
        var same = stored.Count == answer.Count;
        var replacement = same ? null : new NoticeListDic();
        var added = 0;
        for (var i = 0; i < answer.Count; i++)
        {
            if (answer[i] is not { } entry) continue;
            var no = entry.GetLong("no").ToString(CultureInfo.InvariantCulture);
            if (!stored.HasKey(no))
            {
                if (same)
                {
                    stored.Add(no, today + NewOffset);
                    added++;
                }
                else
                {
                    replacement!.Add(no, today + NewOffset);
                }
            }
            else if (!same)
            {
                replacement!.Add(no, stored[no]);
            }
        }
        if (!same) SaveNoticeList(replacement!);
        else if (added > 0) SaveNoticeList(stored);
    }
}
