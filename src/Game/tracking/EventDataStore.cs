using System.Globalization;
using Matgo.Core;

namespace Matgo.Game.Tracking;

/// <summary>
/// A small keyed store of named event data entries with an expiry date, kept whole in memory and
/// rewritten whole on every write. Entries are {"expireDate": yyyymmdd, "eventName", "data": object};
/// an entry expiring today is still valid.
/// </summary>
public abstract class EventDataStore
{
    public const long NeverExpires = 99999999;

    protected readonly List<JsonDictionary> entries = new();

    /// <summary>The key of the entry array in the file object.</summary>
    protected abstract string ListKey { get; }

    /// <summary>The store's file under the persistent data folder.</summary>
    public abstract string FilePath { get; }

    public static long Today => QtlUtil.FunctionUtil.GetDateTime("yyyyMMdd");

    private static bool Expired(JsonDictionary entry) => entry.GetLong("expireDate") < Today;

    /// <summary>Loads the file once; a missing, unreadable or malformed file gives an empty store.</summary>
    public void ReadFileData()
    {
        entries.Clear();
        var doc = Json.Deserialize(ExternFriendManager_0.ReadAllText(FilePath));
        if (doc == null || !Accepts(doc)) return;
        if (doc.GetList(ListKey) is not { } list) return;
        foreach (var item in list)
            if (item is JsonDictionary entry) entries.Add(entry);
        for (var i = entries.Count - 1; i >= 0; i--)
            if (Expired(entries[i])) entries.RemoveAt(i);
    }

    /// <summary>Whether the loaded file belongs to this store's owner.</summary>
    protected virtual bool Accepts(JsonDictionary doc) => true;

    protected virtual void BeforeUse() { }

    /// <summary>The data of the first valid entry of that name as JSON text; "" when there is none or it expired.</summary>
    public string GetJsonStringDataByEventName(string eventName)
    {
        BeforeUse();
        var entry = entries.Find(e => string.Equals(e.GetString("eventName"), eventName, StringComparison.Ordinal));
        if (entry == null || Expired(entry)) return "";
        return entry.GetDictionary("data") is { } data ? Json.Serialize(data) : "";
    }

    /// <summary>Replaces the entry of that name (it moves to the end) and rewrites the file.</summary>
    public void WriteData(long expireDate, string eventName, string jsonStringData)
    {
        BeforeUse();
        var old = entries.FindIndex(e => string.Equals(e.GetString("eventName"), eventName, StringComparison.Ordinal));
        if (old >= 0) entries.RemoveAt(old);
        entries.Add(new JsonDictionary
        {
            ["expireDate"] = expireDate,
            ["eventName"] = eventName,
            ["data"] = Json.Deserialize(jsonStringData) ?? new JsonDictionary(),
        });
        // Expired entries leave the file with this write.
        entries.RemoveAll(Expired);
        var list = new JsonList();
        list.AddRange(entries);
        ExternFriendManager_0.WriteAllText(FilePath, Json.Serialize(FileObject(list)));
    }

    protected abstract JsonDictionary FileObject(JsonList list);

    protected static string InDataFolder(string name) => Path.Combine(Matgo.Engine.Application.PersistentDataPath, name);

    protected static string Decimal(long n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Entries of the device, whoever is logged in.</summary>
public sealed class EventDeviceDataManager : EventDataStore
{
    private static readonly ProcessSlot<EventDeviceDataManager> s_slot = new();

    public static EventDeviceDataManager Instance => s_slot.GetOrMake(Create);

    private static EventDeviceDataManager Create()
    {
        var store = new EventDeviceDataManager();
        store.ReadFileData();
        return store;
    }

    public static string EventDeviceDataPath => InDataFolder("eventDeviceData.data");

    public override string FilePath => EventDeviceDataPath;
    protected override string ListKey => "eventDeviceData";

    protected override JsonDictionary FileObject(JsonList list) => new() { ["eventDeviceData"] = list };
}

/// <summary>
/// Entries of one account. The file names its account ("userKey"); another account's file loads
/// empty, and an account switch within the run empties the store until the next write replaces the file.
/// </summary>
public sealed class EventLocalDataManager : EventDataStore
{
    private static readonly ProcessSlot<EventLocalDataManager> s_slot = new();

    public static EventLocalDataManager Instance => s_slot.GetOrMake(Create);

    private static EventLocalDataManager Create()
    {
        var store = new EventLocalDataManager { currentUserGsn = GameData.userInfo.gsn };
        store.ReadFileData();
        return store;
    }


    public long currentUserGsn { get; private set; }

    public static string EventLocalDataPath => InDataFolder("eventLocalData.data");

    public override string FilePath => EventLocalDataPath;
    protected override string ListKey => "eventLocalData";

    protected override bool Accepts(JsonDictionary doc) => doc.GetLong("userKey") == currentUserGsn;

    protected override void BeforeUse()
    {
        var gsn = GameData.userInfo.gsn;
        if (gsn == currentUserGsn) return;
        entries.Clear();
        currentUserGsn = gsn;
    }

    protected override JsonDictionary FileObject(JsonList list) => new() { ["userKey"] = Decimal(currentUserGsn), ["eventLocalData"] = list };
}
