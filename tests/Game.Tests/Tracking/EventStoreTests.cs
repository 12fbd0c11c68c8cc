/*
 * Checks the device and account event stores by writing entries, simulating a new run and reading
 * back through the store or from its raw JSON file. TrackingTest sets up a host over a temporary
 * folder and points the process-wide clock and player number at test values. Restart resets that
 * static state but keeps the folder and the clock, so a reload meets what the previous run wrote.
 * The account store also depends on GameData.userInfo.gsn, so it matters when a test changes that
 * number.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Tracking;
using Xunit;

namespace Matgo.Tests.Game.Tracking;

/// <summary>
/// Tests here share static state such as GameData, CoreClock and the store singletons, so the
/// collection runs them one after another and not beside parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TrackingCollection
{
    public const string Name = "Tracking";
}

/// <summary>A headless host over a temporary data folder on a manual clock (17 December 2026), with fresh stores.</summary>
public abstract class TrackingTest : IDisposable
{
    protected readonly ManualClock Clock = new();

    protected TrackingTest()
    {
        Dir = Directory.CreateTempSubdirectory("matgo-tracking-").FullName;
        Host = new EngineHost(new EngineServices { DataDirectory = Dir });
        Start(1000001);
    }

    protected string Dir { get; }
    protected EngineHost Host { get; }

    protected static string DeviceFile => File.ReadAllText(EventDeviceDataManager.EventDeviceDataPath);
    protected static string LocalFile => File.ReadAllText(EventLocalDataManager.EventLocalDataPath);

    /// <summary>A new run of the same player: the process as at start, so the stores and the manager load again from the files.</summary>
    protected void Restart() => Start(GameData.userInfo.gsn);

    /// <summary>
    /// The number comes in as an argument, so Restart reads it from GameData before the reset can
    /// touch it.
    /// </summary>
    private void Start(long gsn)
    {
        TestServices.Reset();
        // Clock and player are set after the reset so that it cannot undo them. The lambda reads
        // Clock at each call, so a Clock.Advance shows at once and still holds after Restart.
        CoreClock.LocalNow = () => Clock.Local;
        GameData.userInfo.gsn = gsn;
    }

    public virtual void Dispose()
    {
        Host.Shutdown();
        TestServices.Reset();
        // A file still in use leaves the folder behind instead of failing the test.
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

[Collection(TrackingCollection.Name)]
public sealed class EventStoreTests : TrackingTest
{
    [Fact]
    public void An_entry_expiring_today_is_read_and_yesterday_s_is_not_and_leaves_the_file_at_the_next_write()
    {
        var store = EventDeviceDataManager.Instance;
        // The first argument is the last valid day as year, month and day digits. 20261217 is the
        // clock's own day and still counts; 20261216 is one day past.
        store.WriteData(20261217, "today", """{"n":1}""");
        store.WriteData(20261216, "yesterday", """{"n":2}""");
        Assert.Equal("""{"n":1}""", store.GetJsonStringDataByEventName("today"));
        Assert.Equal("", store.GetJsonStringDataByEventName("yesterday"));
        // Names are matched by case.
        Assert.Equal("", store.GetJsonStringDataByEventName("Today"));

        Clock.Advance(24 * 3600);
        Restart();
        store = EventDeviceDataManager.Instance;
        Assert.Equal("", store.GetJsonStringDataByEventName("today"));
        // Expiry hides the entry from readers, but it stays in the file until a later write saves
        // the list without it.
        Assert.Contains("\"today\"", DeviceFile);
        store.WriteData(EventDataStore.NeverExpires, "other", "{}");
        Assert.DoesNotContain("\"today\"", DeviceFile);
        Assert.DoesNotContain("\"yesterday\"", DeviceFile);
        Assert.False(File.Exists(EventDeviceDataManager.EventDeviceDataPath + ".tmp"));
    }

    [Fact]
    public void A_rewritten_name_replaces_its_entry_and_moves_to_the_end()
    {
        var store = EventDeviceDataManager.Instance;
        store.WriteData(EventDataStore.NeverExpires, "a", """{"v":1}""");
        store.WriteData(EventDataStore.NeverExpires, "b", """{"v":2}""");
        store.WriteData(EventDataStore.NeverExpires, "a", """{"v":3}""");
        // The order is read from the file because the store's lookup by name cannot show it:
        // writing a, b, a leaves b, a.
        var names = Json.Deserialize(DeviceFile)!.GetList("eventDeviceData")!.Cast<JsonDictionary>().Select(e => e.GetString("eventName"));
        Assert.Equal(new[] { "b", "a" }, names);
        Restart();
        Assert.Equal("""{"v":3}""", EventDeviceDataManager.Instance.GetJsonStringDataByEventName("a"));
    }

    [Fact]
    public void Another_player_s_account_file_loads_empty_and_the_first_write_replaces_it()
    {
        EventLocalDataManager.Instance.WriteData(EventDataStore.NeverExpires, "n", """{"v":1}""");
        Assert.Contains("\"userKey\":\"1000001\"", LocalFile);

        Restart();
        // Restart has put the old player back, so the number changes here, before the new run
        // first uses Instance. The file's key 1000001 then does not match 1000002.
        GameData.userInfo.gsn = 1000002;
        var store = EventLocalDataManager.Instance;
        Assert.Equal("", store.GetJsonStringDataByEventName("n"));
        store.WriteData(EventDataStore.NeverExpires, "m", """{"v":2}""");
        Assert.Contains("\"userKey\":\"1000002\"", LocalFile);
        Assert.DoesNotContain("\"n\"", LocalFile);
    }

    [Fact]
    public void An_account_switch_within_the_run_empties_the_account_store()
    {
        var store = EventLocalDataManager.Instance;
        store.WriteData(EventDataStore.NeverExpires, "n", """{"v":1}""");
        GameData.userInfo.gsn = 1000002;
        Assert.Equal("", store.GetJsonStringDataByEventName("n"));
        // Returning to the first player does not bring the entry back: it was dropped, not just
        // hidden.
        GameData.userInfo.gsn = 1000001;
        Assert.Equal("", store.GetJsonStringDataByEventName("n"));
    }

    [Fact]
    public void A_user_key_written_as_a_number_is_accepted()
    {
        // The store writes userKey as a quoted string; this file has a bare number, which must
        // match the player all the same.
        File.WriteAllText(EventLocalDataManager.EventLocalDataPath,
            """{"userKey":1000001,"eventLocalData":[{"expireDate":99999999,"eventName":"n","data":{"v":5}}]}""");
        Assert.Equal("""{"v":5}""", EventLocalDataManager.Instance.GetJsonStringDataByEventName("n"));
    }

    [Theory]
    [InlineData("too large")]
    [InlineData("folder")]
    public void A_file_over_the_limit_or_not_a_regular_file_is_not_read_and_the_store_starts_empty(string kind)
    {
        var path = EventLocalDataManager.EventLocalDataPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (kind == "folder") Directory.CreateDirectory(path);
        else
        {
            // A whole, valid file, one byte past the limit: read whole, it would load.
            var entry = """{"userKey":1000001,"eventLocalData":[{"expireDate":99999999,"eventName":"n","data":{"v":5}}],"pad":""" + "\"";
            // The padding fills up to the limit plus one, less the opening text and the two
            // closing characters. With a limit of 1000 and 100 opening characters it is 899, and
            // 100 + 899 + 2 = 1001. The text is ASCII, so characters equal bytes.
            var text = entry + new string('x', ExternFriendManager_0.MaxFileBytes + 1 - entry.Length - 2) + "\"}";
            File.WriteAllText(path, text);
            Assert.Equal(ExternFriendManager_0.MaxFileBytes + 1, new FileInfo(path).Length);
        }
        Assert.Equal("", EventLocalDataManager.Instance.GetJsonStringDataByEventName("n"));
    }

    /// <summary>
    /// The texts break at different depths: no JSON at all, an array as the root, and a number
    /// where the entry list belongs.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"eventDeviceData\":17}")]
    public void A_broken_file_reads_empty_and_the_next_write_replaces_it(string text)
    {
        File.WriteAllText(EventDeviceDataManager.EventDeviceDataPath, text);
        var store = EventDeviceDataManager.Instance;
        Assert.Equal("", store.GetJsonStringDataByEventName("x"));
        store.WriteData(EventDataStore.NeverExpires, "x", """{"v":1}""");
        Assert.Equal("x", Json.Deserialize(DeviceFile)!.GetList("eventDeviceData")!.Cast<JsonDictionary>().Single().GetString("eventName"));
    }
}
