/*
 * Checks that the settings store keeps its values through crashes, damaged files and failed
 * writes. Most tests save known values, change the files on disk the way a fault would, then open
 * a second store on the same path, because what a new store reads is the proof of what was
 * written. A save goes through a temporary file beside the real one, and `SaveSoon` hands the
 * writing to a worker that tests replace to choose when it runs. The last two tests reach the
 * store through a running host instead.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// A fresh folder per test, so tests running side by side never share a settings file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "matgo-settings-tests", Guid.NewGuid().ToString("N"));
    private readonly string _file;

    public SettingsStoreTests()
    {
        Directory.CreateDirectory(_dir);
        _file = Path.Combine(_dir, "settings.json");
        EngineLog.Sink = (_, _) => { };
    }

    public void Dispose()
    {
        EngineLog.Sink = null;
        // A folder that cannot be removed must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private SettingsStore SavedStore()
    {
        var s = new SettingsStore(_file);
        s.SetInt("BGM", 1);
        s.SetFloat("volume", 0.75f);
        s.SetString("name", "맞고 플레이어");
        Assert.True(s.Save());
        return s;
    }

    private static void AssertSavedValues(SettingsStore s)
    {
        Assert.Equal(1, s.GetInt("BGM"));
        Assert.Equal(0.75f, s.GetFloat("volume"));
        Assert.Equal("맞고 플레이어", s.GetString("name"));
    }

    [Fact]
    public void Values_survive_a_new_store_and_keep_their_kinds()
    {
        SavedStore();
        var s = new SettingsStore(_file);
        AssertSavedValues(s);
        // A key read as another kind gives the caller's default: "volume" holds a float, so
        // `GetInt` returns -5 rather than a rounded 0.75.
        Assert.Equal(-5, s.GetInt("volume", -5));
        Assert.Equal("dflt", s.GetString("BGM", "dflt"));
        Assert.Equal(2.5f, s.GetFloat("missing", 2.5f));
        Assert.False(File.Exists(s.TempPath));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"version\":1,\"val")]
    [InlineData("garbage that is no JSON")]
    public void A_crash_between_writing_the_temp_file_and_the_rename_keeps_the_old_values(string leftover)
    {
        SavedStore();
        File.WriteAllText(_file + ".tmp", leftover);

        // Opening the store is what cleans up. It keeps to the settled file, whatever the leftover
        // holds, and deletes the leftover.
        var s = new SettingsStore(_file);
        AssertSavedValues(s);
        Assert.False(File.Exists(_file + ".tmp"));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("empty")]
    [InlineData("wrong shape")]
    [InlineData("bad bytes")]
    public void An_unreadable_file_is_set_aside_and_defaults_are_used(string damage)
    {
        SavedStore();
        var good = File.ReadAllBytes(_file);
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "empty" => [],
            "wrong shape" => "{\"values\":{\"BGM\":{\"int\":\"one\"}}}"u8.ToArray(),
            _ => [0xFF, 0xFE, 0x00, 0x7B],
        };
        // The four cases are half a JSON text, no bytes at all, valid JSON with a text where a
        // number belongs, and bytes that are not readable text.
        File.WriteAllBytes(_file, bad);

        var s = new SettingsStore(_file);
        Assert.False(s.HasKey("BGM"));
        Assert.Equal(7, s.GetInt("BGM", 7));
        Assert.NotNull(s.SetAsidePath);
        // The damaged bytes are kept unchanged under another path, so nothing is lost by falling
        // back to defaults.
        Assert.Equal(bad, File.ReadAllBytes(s.SetAsidePath!));

        s.SetInt("BGM", 0);
        Assert.True(s.Save());
        Assert.Equal(0, new SettingsStore(_file).GetInt("BGM", 9));
    }

    [Theory]
    [InlineData("over the limit")]
    [InlineData("a folder")]
    [InlineData("a FIFO")]
    [InlineData("a link to an endless device")]
    public void A_file_too_big_or_a_folder_in_its_place_is_set_aside_and_the_next_save_writes_the_file(string damage)
    {
        SavedStore();
        File.Delete(_file);
        if (damage == "a folder")
        {
            // The inner folder makes this one non-empty, so a plain delete of it would fail; it
            // has to be moved away.
            Directory.CreateDirectory(Path.Combine(_file, "inside"));
        }
        else if (damage == "a FIFO")
        {
            // Opened for reading it would wait for a writer for good.
            OwnerOnlyFilesTests.MakeFifo(_file);
        }
        else if (damage == "a link to an endless device")
        {
            // Its stated length is 0 and it never ends: only the bytes read count.
            File.CreateSymbolicLink(_file, "/dev/zero");
        }
        else
        {
            // Whole JSON, but a value long past the limit: refused by its size before it is read.
            using var w = new StreamWriter(_file);
            w.Write("{\"version\":1,\"values\":{\"name\":{\"string\":\"");
            // Each "x" takes one byte, so this value alone fills the limit and the JSON around it
            // goes past it. The writer is disposed at the end of this block, so the file is
            // complete before the store opens it.
            w.Write(new string('x', (int)SettingsStore.MaxFileBytes));
            w.Write("\"}}}");
        }

        var s = new SettingsStore(_file);
        Assert.False(s.HasKey("name"));
        Assert.NotNull(s.SetAsidePath);
        // What is set aside keeps its kind, so a file, a folder or a link may be found there.
        // `LinkTarget` looks at the link itself without opening what it points to.
        Assert.True(File.Exists(s.SetAsidePath) || Directory.Exists(s.SetAsidePath) || new FileInfo(s.SetAsidePath).LinkTarget != null);
        s.SetInt("BGM", 3);
        Assert.True(s.Save());
        Assert.Equal(3, new SettingsStore(_file).GetInt("BGM"));
    }

    [Fact]
    public void A_first_save_cut_before_the_rename_is_recovered_when_the_temp_file_is_whole()
    {
        SavedStore();
        // Leaves the state of a crash just before the rename: whole contents, but only under the
        // temporary name. Opening a store must take them over and put the real file back.
        File.Move(_file, _file + ".tmp");
        AssertSavedValues(new SettingsStore(_file));
        Assert.True(File.Exists(_file));
    }

    [Fact]
    public void Delete_and_save_only_write_when_something_changed()
    {
        var s = SavedStore();
        var written = File.GetLastWriteTimeUtc(_file);
        // Dates the file back an hour, so a rewrite would show clearly even if it came within the
        // clock's resolution.
        File.SetLastWriteTimeUtc(_file, written.AddHours(-1));
        s.SetInt("BGM", 1);
        Assert.False(s.IsDirty);
        // With nothing changed, `Save` reports success without touching the file.
        Assert.True(s.Save());
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(_file));

        s.DeleteKey("BGM");
        s.Save();
        Assert.False(new SettingsStore(_file).HasKey("BGM"));
        s.DeleteAll();
        s.Save();
        Assert.Empty(new SettingsStore(_file).Keys);
    }

    // A writer that never runs until told: the process may end (crash) before it does.
    private sealed class HeldWriter
    {
        public readonly List<Action> Work = new();
        public Task Run(Action work)
        {
            Work.Add(work);
            // Reports completion although the work is only queued, so the store goes on as if
            // handed off. The test runs the entry in `Work` when it wants the write to happen.
            return Task.CompletedTask;
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{\"version\":1,\"val")]
    public void A_crash_before_the_writer_runs_keeps_every_value_saved_before(string? halfWritten)
    {
        var writer = new HeldWriter();
        var s = new SettingsStore(_file, writer.Run);
        s.SetInt("BGM", 1);
        s.SetFloat("volume", 0.75f);
        s.SetString("name", "맞고 플레이어");
        Assert.True(s.Save());
        s.SetInt("BGM", 2);
        s.SaveSoon();
        s.SetString("name", "고수");
        s.SaveSoon();
        Assert.False(s.IsDirty);
        // Two calls to `SaveSoon` share one queued write. The store already counts as clean,
        // though nothing new is on disk yet.
        Assert.Single(writer.Work);
        if (halfWritten != null) File.WriteAllText(s.TempPath, halfWritten);

        // The file still holds the last finished save, with "BGM" at 1, and not the 2 that is
        // waiting in the queue.
        AssertSavedValues(new SettingsStore(_file));

        // This one write carries both changes, including the name that was set after it had been
        // queued.
        writer.Work[0]();
        var after = new SettingsStore(_file);
        Assert.Equal(2, after.GetInt("BGM"));
        Assert.Equal("고수", after.GetString("name"));
    }

    [Fact]
    public void Save_writes_what_the_writer_has_not_reached_and_a_late_write_does_not_undo_a_newer_one()
    {
        var writer = new HeldWriter();
        var s = new SettingsStore(_file, writer.Run);
        s.SetInt("BGM", 2);
        s.SaveSoon();
        Assert.False(File.Exists(_file));
        Assert.True(s.Save());
        Assert.Equal(2, new SettingsStore(_file).GetInt("BGM"));

        s.SetInt("BGM", 5);
        Assert.True(s.Save());
        // The write queued when "BGM" was 2 runs only now, after 5 was saved. It must not bring
        // the old value back.
        writer.Work[0]();
        Assert.Equal(5, new SettingsStore(_file).GetInt("BGM"));
    }

    [Fact]
    public void A_write_that_fails_on_the_worker_leaves_the_store_dirty_and_the_next_save_writes()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        // A plain file where the settings need a folder makes the write fail.
        File.WriteAllText(blocker, "x");
        var file = Path.Combine(blocker, "settings.json");
        // Runs the work inside `SaveSoon`, so the failure is already known when the next line
        // looks at `IsDirty`.
        var s = new SettingsStore(file, work => { work(); return Task.CompletedTask; });
        s.SetInt("k", 1);
        s.SaveSoon();
        Assert.True(s.IsDirty);

        File.Delete(blocker);
        // With the blocker gone the folder does not exist either, so the save has to create it
        // before it writes.
        Assert.True(s.Save());
        Assert.False(s.IsDirty);
        Assert.Equal(1, new SettingsStore(file).GetInt("k"));
    }

    [Fact]
    public void A_save_that_cannot_write_reports_failure_and_stays_dirty()
    {
        var blocker = Path.Combine(_dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var s = new SettingsStore(Path.Combine(blocker, "settings.json"));
        s.SetInt("k", 1);
        Assert.False(s.Save());
        Assert.True(s.IsDirty);
        // The failed save costs no data in memory: the value can still be read and saved later.
        Assert.Equal(1, s.GetInt("k"));
    }

    [Fact]
    public void The_host_saves_on_pause_and_shutdown_under_its_data_folder()
    {
        using var f = new EngineFixture();
        Settings.SetInt("a", 1);
        f.Host.SetPaused(true);
        var file = Path.Combine(f.DataDirectory, "settings.json");
        // Read through a separate store, so the value must have reached the disk on pause and not
        // just sit in the host's own store.
        Assert.Equal(1, new SettingsStore(file).GetInt("a"));

        Settings.SetInt("b", 2);
        f.Host.Shutdown();
        Assert.Equal(2, new SettingsStore(file).GetInt("b"));
        // Shutdown clears the current host, so it is put back before the fixture is disposed.
        EngineHost.Current = f.Host;
    }

    [Fact]
    public void Frames_do_not_write_changes_by_themselves()
    {
        using var f = new EngineFixture();
        var file = Path.Combine(f.DataDirectory, "settings.json");
        Settings.SetInt("a", 1);
        f.Frames(30);
        // Thirty frames pass with a change pending and no file appears; writing needs an explicit
        // save, a pause or a shutdown.
        Assert.False(File.Exists(file));
        Settings.Save();
        Assert.Equal(1, new SettingsStore(file).GetInt("a"));
    }
}
