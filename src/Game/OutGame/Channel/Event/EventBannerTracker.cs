using System.Globalization;
using System.Text;
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Event;

/// <summary>
/// Which events and news entries the player has opened, per account, in "event_banner.db":
/// {"key": the account's crt_dt, "map": {event key: {"start", "end"}}}. An event is new while it runs
/// and the file holds no entry of its key with the same start.
/// </summary>
public sealed class EventBannerTracker : QTL.Singleton<EventBannerTracker>
{
    public const string FileName = "event_banner.db";

    /// <summary>Largest file read: far above the seen marks of every banner, far below what would strain the memory.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    private JsonDictionary? m_eventBannerInfo;

    /// <summary>The file under the persistent data folder.</summary>
    public static string CACHE_FILE_PATH => Path.Combine(Matgo.Engine.Application.PersistentDataPath, FileName);

    /// <summary>Run at each login: forgets what is held, reads the file and drops what expired.</summary>
    public override void Initialize()
    {
        Reset();
        ReadCacheFile();
        ClearExpired(GetNow());
    }

    public void Reset() => m_eventBannerInfo = null;

    public JsonDictionary GetEventBannerInfo()
    {
        if (m_eventBannerInfo == null) ReadCacheFile();
        return m_eventBannerInfo!;
    }

    private JsonDictionary Map
    {
        get
        {
            var info = GetEventBannerInfo();
            if (info.GetDictionary("map") is { } map) return map;
            map = new JsonDictionary();
            info["map"] = map;
            return map;
        }
    }

    public static long GetNow() => QtlUtil.FunctionUtil.GetDateTime("yyyyMMddHHmmss");

    private static long AccountKey => GameData.userInfo.crt_dt;

    private static bool TryTime(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public eEVENT_BANNER_STATUS GetStatus(string eventKey, string startDate, string endDate)
    {
        if (string.IsNullOrEmpty(eventKey)) return eEVENT_BANNER_STATUS.NaV;
        if (!TryTime(startDate, out var start) || !TryTime(endDate, out var end)) return eEVENT_BANNER_STATUS.CLOSED;
        var now = GetNow();
        if (now < start || now > end) return eEVENT_BANNER_STATUS.CLOSED;
        return GetEventData(eventKey) is { } entry && entry.HasKey("start") && entry.GetLong("start") == start
            ? eEVENT_BANNER_STATUS.OPENED
            : eEVENT_BANNER_STATUS.OPENED_AND_NEW;
    }

    public void MarkAsOld(string eventKey, string startDate, string endDate) => SaveEventData(eventKey, startDate, endDate);

    public void SaveEventData(string eventKey, string startDate, string endDate)
    {
        if (!TryTime(startDate, out var start) || !TryTime(endDate, out var end)) return;
        SaveEventData(eventKey, start, end);
    }

    public void SaveEventData(string eventKey, long start, long end)
    {
        if (string.IsNullOrEmpty(eventKey)) return;
        var map = Map;
        if (map.GetDictionary(eventKey) is not { } entry)
        {
            entry = new JsonDictionary();
            map[eventKey] = entry;
        }
        else if (entry.HasKey("start") && entry.HasKey("end") && entry.GetLong("start") == start && entry.GetLong("end") == end)
        {
            return;
        }
        entry["start"] = start;
        entry["end"] = end;
        WriteCacheFile();
    }

    public JsonDictionary? GetEventData(string eventKey) => Map.GetDictionary(eventKey);

    public void ClearExpired(long now)
    {
        var map = Map;
        var expired = new List<object>();
        foreach (var (key, value) in map)
            if (value is JsonDictionary entry && entry.GetLong("end") < now) expired.Add(key);
        foreach (var key in expired) map.Remove(key);
        if (expired.Count > 0) WriteCacheFile();
    }

    /// <summary>Reads the file; no file, an unreadable one or another account's starts empty (the reason logged).</summary>
    public void ReadCacheFile()
    {
        m_eventBannerInfo = null;
        var path = CACHE_FILE_PATH;
        try
        {
            if (File.Exists(path))
            {
                var doc = Json.Deserialize(Matgo.Engine.OwnerOnlyFiles.ReadBoundedText(path, MaxFileBytes));
                if (doc == null) AppLog.Warning("event banners: " + FileName + " is not readable, starting empty");
                else if (doc.GetLong("key") != AccountKey) AppLog.Info("event banners: " + FileName + " belongs to another account");
                else m_eventBannerInfo = doc;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException or FormatException
                                      or System.Text.Json.JsonException or InvalidCastException)
        {
            AppLog.Warning("event banners: could not read " + FileName + ": " + e.Message);
        }
        m_eventBannerInfo ??= new JsonDictionary { ["key"] = AccountKey, ["map"] = new JsonDictionary() };
    }

    /// <summary>Writes the whole state, or deletes the file once the map is empty; the text is made now, the write runs on the main thread.</summary>
    public void WriteCacheFile()
    {
        if (Map.Count == 0)
        {
            QTL.Dispatcher.InvokeAsync(ClearCache);
            return;
        }
        var text = Json.Serialize(GetEventBannerInfo());
        var path = CACHE_FILE_PATH;
        QTL.Dispatcher.InvokeAsync(() => Write(path, text));
    }

    // Written beside the file and renamed over it, so a failed write leaves the old file whole.
    private static void Write(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllText(temp, text, new UTF8Encoding(false));
            File.Move(temp, path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("event banners: could not write " + FileName + ": " + e.Message);
            try { File.Delete(temp); } catch (Exception) { }
        }
    }

    public void ClearCache()
    {
        try
        {
            File.Delete(CACHE_FILE_PATH);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("event banners: could not delete " + FileName + ": " + e.Message);
        }
    }

    /// <summary>The file's text, or "" without a file.</summary>
    public string GetCacheString()
    {
        try
        {
            return File.Exists(CACHE_FILE_PATH) ? Matgo.Engine.OwnerOnlyFiles.ReadBoundedText(CACHE_FILE_PATH, MaxFileBytes) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            AppLog.Warning("event banners: could not read " + FileName + ": " + e.Message);
            return "";
        }
    }
}
