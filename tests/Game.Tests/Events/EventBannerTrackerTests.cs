/*
 * Runs the real banner tracker against its file on disk, with a manual clock and a chosen account
 * number, and checks statuses, file contents and logged warnings. Login and Mark wrap the
 * tracker's Initialize and MarkAsOld and then run a frame, so a test reads the file only after
 * that frame. The tracker is a single shared instance, so each test logs in before it marks or
 * asks for a status. Several tests log in again to separate what was held in memory from what the
 * file gives back.
 */
using Matgo.Core;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Events;

/// <summary>The per-account memory of opened events in "event_banner.db", on a manual clock (17 December 2026, 16:00).</summary>
[Collection(UiCollection.Name)]
public sealed class EventBannerTrackerTests : UiTestBase
{
    private const string Running = "20261201000000", Ends = "20261231235959";
    private readonly ManualClock _clock = new();
    private readonly List<string> _warnings = new();

    public EventBannerTrackerTests()
    {
        // Installed after the base's reset, which puts the real clock back.
        _clock.Install();
        // This number becomes the "key" in the file, which ties the stored events to one account.
        GameData.userInfo.crt_dt = 777;
        AppLog.MessageLogged += (message, _, type) => { if (type != LogType.Log) _warnings.Add(message); };
    }

    private static EventBannerTracker Tracker => EventBannerTracker.Instance;
    private static string FilePath => EventBannerTracker.CACHE_FILE_PATH;

    /// <summary>A new login: the tracker forgets and reads the file again.</summary>
    private void Login()
    {
        Tracker.Initialize();
        Frame();
    }

    private void Mark(string key, string start = Running, string end = Ends)
    {
        Tracker.MarkAsOld(key, start, end);
        Frame();
    }

    public sealed record StatusCase(string Name, string Key, string Start, string End, eEVENT_BANNER_STATUS Expected)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each case runs after "e1" was marked with the dates Running to Ends. At 16:00 on 17
    /// December, an end of 15:59:59 is one second past, so it reads CLOSED. A moved end leaves the
    /// event OPENED, while a start other than the stored 20261201000000 makes it new again.
    /// </summary>
    public static TheoryData<StatusCase> StatusCases() => new()
    {
        new("no key", "", Running, Ends, eEVENT_BANNER_STATUS.NaV),
        new("not a number", "e1", "2026-12-01", Ends, eEVENT_BANNER_STATUS.CLOSED),
        new("not started", "e1", "20261218000000", Ends, eEVENT_BANNER_STATUS.CLOSED),
        new("ended", "e1", Running, "20261217155959", eEVENT_BANNER_STATUS.CLOSED),
        new("opened, end moved", "e1", Running, "20270131000000", eEVENT_BANNER_STATUS.OPENED),
        new("opened, started again", "e1", "20261217000000", Ends, eEVENT_BANNER_STATUS.OPENED_AND_NEW),
        new("never opened", "e2", Running, Ends, eEVENT_BANNER_STATUS.OPENED_AND_NEW),
    };

    [Theory]
    [MemberData(nameof(StatusCases))]
    public void The_status_reads_the_dates_and_the_stored_start_only(StatusCase c)
    {
        Login();
        Mark("e1");
        Assert.Equal(c.Expected, Tracker.GetStatus(c.Key, c.Start, c.End));
    }

    [Fact]
    public void The_file_keeps_its_key_order_and_a_second_mark_with_the_same_dates_writes_nothing()
    {
        Login();
        Mark("e1");
        Assert.Equal("{\"key\":777,\"map\":{\"e1\":{\"start\":20261201000000,\"end\":20261231235959}}}", File.ReadAllText(FilePath));
        // Back-dating the file makes a rewrite visible, since writing would replace the year 2000
        // with the current time.
        File.SetLastWriteTimeUtc(FilePath, new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Mark("e1");
        Assert.Equal(new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc), File.GetLastWriteTimeUtc(FilePath));
        // Neither an empty key nor a start that is not a number may be stored.
        Mark("", Running, Ends);
        Mark("e2", "bad", Ends);
        Assert.DoesNotContain("e2", File.ReadAllText(FilePath));
    }

    [Fact]
    public void The_last_expiry_deletes_the_file_at_the_next_login_and_the_state_survives_until_then()
    {
        Login();
        Mark("e1", Running, "20261218000000");
        Login();
        Assert.Equal(eEVENT_BANNER_STATUS.OPENED, Tracker.GetStatus("e1", Running, "20261218000000"));
        // 172800 seconds lead to 19 December, 16:00, past the end at midnight on the 18th. The
        // login that follows drops the only entry, and the file goes with it.
        _clock.Advance(2 * 86400);
        Login();
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Another_account_s_file_is_ignored_and_replaced_by_the_first_mark()
    {
        Login();
        Mark("e1");
        GameData.userInfo.crt_dt = 888;
        Login();
        Assert.Equal(eEVENT_BANNER_STATUS.OPENED_AND_NEW, Tracker.GetStatus("e1", Running, Ends));
        // Logging in as 888 only ignores the file. It still holds 777 until a mark writes the new
        // account's map, in which "e1" is gone.
        Assert.Contains("\"key\":777", File.ReadAllText(FilePath));
        Mark("e2");
        Assert.Equal("{\"key\":888,\"map\":{\"e2\":{\"start\":20261201000000,\"end\":20261231235959}}}", File.ReadAllText(FilePath));
    }

    [Fact]
    public void An_unreadable_file_starts_empty_and_says_so()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{not json");
        Login();
        Assert.Equal(eEVENT_BANNER_STATUS.OPENED_AND_NEW, Tracker.GetStatus("e1", Running, Ends));
        Assert.Contains(_warnings, w => w.Contains("event_banner.db"));
    }

    [Fact]
    public void A_failed_write_keeps_the_old_file_and_is_logged()
    {
        Login();
        Mark("e1");
        var before = File.ReadAllText(FilePath);
        // A folder where the temporary file goes makes the write fail.
        Directory.CreateDirectory(FilePath + ".tmp");
        Mark("e2");
        Assert.Equal(before, File.ReadAllText(FilePath));
        Assert.Contains(_warnings, w => w.Contains("could not write"));
    }
}
