using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The stored notice read-list: notice number (decimal text) to its state, in answer order.</summary>
public sealed class NoticeListDic : IEnumerable<KeyValuePair<string, long>>
{
    private readonly JsonDictionary jDic;

    public NoticeListDic() : this(new JsonDictionary()) { }

    public NoticeListDic(string json) : this(Parse(json)) { }

    internal NoticeListDic(JsonDictionary entries) => jDic = entries;

    private static JsonDictionary Parse(string json)
    {
        try
        {
            return Json.Deserialize(json) ?? new JsonDictionary();
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            return new JsonDictionary();
        }
    }

    public int Count => jDic.Count;
    public bool HasKey(string number) => jDic.ContainsKey(number);

    /// <summary>A number already present keeps its code.</summary>
    public void Add(string number, long code) => jDic.TryAdd(number, code);

    public long this[string number]
    {
        get => jDic.GetLong(number);
        set => jDic[number] = value;
    }

    public void Remove(string number) => jDic.Remove(number);
    public void Clear() => jDic.Clear();
    public string GetSerializedString() => Json.Serialize(jDic);

    public IEnumerable<long> Codes => jDic.Keys.Select(k => jDic.GetLong(k));

    public IEnumerator<KeyValuePair<string, long>> GetEnumerator()
    {
        foreach (var key in jDic.Keys.ToList()) yield return new(key.ToString()!, jDic.GetLong(key));
    }

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>
/// Notice states in the setting NOTICE_LIST_V2, one code each: the yyyyMMdd first seen + 10,000,000
/// marks a new notice, a plain date a read one (the day it may go), + 20,000,000 a deleted one.
/// </summary>
public static class NoticeListController
{
    public const string DATA_FORMAT = "yyyyMMdd";
    public const long READ_VALUE = 10_000_000, DELETE_VALUE = 20_000_000, READ_STATUS_VALUE = 30_000_000, DELETED_STATUS_VALUE = 40_000_000;
    public const long NewOffset = READ_VALUE;
    private const int KeepDays = 30;
    private const long NewFrom = 30_000_001, NewTo = 39_999_999;

    /// <summary>The stored list; an unreadable text reads as empty.</summary>
    public static NoticeListDic GetNoticeList() => new(UserDefault.GetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2));

    public static void SaveNoticeList(NoticeListDic? list)
    {
        if (list == null) return;
        UserDefault.SetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2, list.GetSerializedString());
        UserDefault.Save();
    }

    /// <summary>0 new (or not stored), 1 read, 2 deleted.</summary>
    public static int GetNoticeStatus(int no)
    {
        var list = GetNoticeList();
        var key = Key(no);
        if (!list.HasKey(key)) return 0;
        return Status(list[key]);
    }

    private static int Status(long code) => code > DELETED_STATUS_VALUE ? 2 : code < READ_STATUS_VALUE ? 1 : 0;

    private static string Key(int no) => no.ToString(CultureInfo.InvariantCulture);

    /// <summary>Unread notices: states from 30,000,001 to 39,999,999.</summary>
    public static int GetNoticeListCount() => GetNoticeList().Codes.Count(c => (int)c is >= (int)NewFrom and <= (int)NewTo);

    /// <summary>Marks a new notice read; it may go 30 days from today. A read or deleted notice keeps its state.</summary>
    public static void UpdateNotice(int no)
    {
        var list = GetNoticeList();
        var key = Key(no);
        if (!list.HasKey(key) || Status(list[key]) != 0) return;
        list[key] = UserDefault.GetDayAfter(KeepDays);
        SaveNoticeList(list);
    }

    public static void DeleteNoticeForKey(int no)
    {
        var list = GetNoticeList();
        var key = Key(no);
        if (!list.HasKey(key)) return;
        list[key] = list[key] + DELETE_VALUE;
        SaveNoticeList(list);
    }

    /// <summary>
    /// With true the list is emptied at once. Otherwise, at most once a day: a new notice goes 30 days
    /// after it was first seen, a read one (deleted or not) on its read code's date; a notice deleted
    /// while new stays until the server stops listing it.
    /// </summary>
    public static void DeleteNoticeForExpire(bool isAll)
    {
        if (isAll)
        {
            SaveNoticeList(new NoticeListDic());
            return;
        }
        var today = UserDefault.GetToday();
        if (UserDefault.GetDate(UserDefault.eKEY_DATE.NOTICE_LIST_DELETE_DATE) > today) return;
        var list = GetNoticeList();
        foreach (var (no, code) in list)
            if (DropDate((int)code) is { } drop && drop < today) list.Remove(no);
        SaveNoticeList(list);
        UserDefault.SetDate(UserDefault.eKEY_DATE.NOTICE_LIST_DELETE_DATE, UserDefault.GetDayAfter(1));
        UserDefault.Save();
    }

    // The date from which a code's notice may go; none for a code that names no date (kept).
    private static int? DropDate(int code)
    {
        if (code <= READ_STATUS_VALUE) return code;
        var deleted = code > DELETED_STATUS_VALUE;
        var rest = code - (deleted ? DELETE_VALUE : READ_VALUE);
        // Deleted after reading: the rest is the read code, already the day it may go.
        if (deleted && rest < READ_STATUS_VALUE) return (int)rest;
        if (!DateTime.TryParseExact(rest.ToString(CultureInfo.InvariantCulture), DATA_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date))
        {
            AppLog.Warning("notices: a code names no date: " + code);
            return null;
        }
        return date > DateTime.MaxValue.AddDays(-KeepDays - 1) ? null : int.Parse(date.AddDays(KeepDays).ToString(DATA_FORMAT, CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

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
