using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class LogFileTests : EngineTestBase
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "matgo-logs-" + Guid.NewGuid().ToString("N"));
    private readonly string _savedState = CorePaths.StateDirectory;

    public LogFileTests()
    {
        Directory.CreateDirectory(_dir);
        Clock.Local = new DateTime(2026, 12, 17, 16, 0, 0);
    }

    public override void Dispose()
    {
        QTL.LogManager.IsSupport = false;
        CorePaths.StateDirectory = _savedState;
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string Base => Path.Combine(_dir, "game.txt");

    [Fact]
    public void File_names_stamps_and_tags()
    {
        var path = new QTL.FileLogPathUtil();
        Assert.True(path.Initialize(Base, "_x_", Clock.Local));
        Assert.Equal("x", path.logTag);
        Assert.Equal(Path.Combine(_dir, "game_261217160000_x.txt"), path.logFileName);
        path.ChangeTag("");
        Assert.Equal(Path.Combine(_dir, "game_261217160000.txt"), path.logFileName);
        Assert.False(new QTL.FileLogPathUtil().Initialize(Path.Combine(_dir, "missing", "g.txt"), "", Clock.Local));

        Assert.True(QTL.FileLogPathUtil.TryGetDateTime("game_261215100000_tagA.txt", out var stamp));
        Assert.Equal(new DateTime(2026, 12, 15, 10, 0, 0), stamp);
        Assert.False(QTL.FileLogPathUtil.TryGetDateTime("game.txt", out _));
        Assert.False(QTL.FileLogPathUtil.TryGetDateTime("game_notastamp.txt", out _));
        Assert.True(path.IsRollupFile("game_261201100000.txt"));
        Assert.False(path.IsRollupFile("game_261210000000.txt"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Old_files_are_rolled_up_into_the_new_one_and_others_stay(bool newNameTaken)
    {
        File.WriteAllText(Path.Combine(_dir, "game_261201100000.txt"), "old");
        File.WriteAllText(Path.Combine(_dir, "game_261130100000.txt"), "older");
        File.WriteAllText(Path.Combine(_dir, "game_261215100000.txt"), "recent");
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "notes");
        if (newNameTaken)
            File.WriteAllText(Path.Combine(_dir, "game_261217160000.txt"), "same launch");

        using var appender = new QTL.FileLogAppender(Base, "");
        Assert.True(appender.enabled);
        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "game_261215100000.txt", "game_261217160000.txt", "notes.txt" }, names);
    }

    [Fact]
    public void Entries_are_written_with_their_kind_and_stack_and_tags_rename_the_file()
    {
        using (var appender = new QTL.FileLogAppender(Base, ""))
        {
            appender.Write(new QTL.LogItem { condition = "m", stackTrace = "s\n", logType = LogType.Warning });
            appender.Write(new QTL.LogItem { condition = "plain", stackTrace = "ignored\n", logType = LogType.Log });
            appender.Write(new QTL.LogItem { condition = "boom", stackTrace = "at x", logType = LogType.Exception });
            appender.ChangeTag("round2");
            appender.Write(new QTL.LogItem { condition = "after", logType = LogType.Error });
            Assert.EndsWith("game_261217160000_round2.txt", appender.filePath);
        }
        var text = File.ReadAllText(Path.Combine(_dir, "game_261217160000_round2.txt"));
        Assert.Equal("<W> m\ns\n<L> plain\n<E> boom\nat x\n<E> after\n", text);
        Assert.False(File.Exists(Path.Combine(_dir, "game_261217160000.txt")));
    }

    [Fact]
    public void Clearing_keeps_the_current_file_and_unstamped_files()
    {
        File.WriteAllText(Path.Combine(_dir, "game_261216100000.txt"), "");
        File.WriteAllText(Path.Combine(_dir, "game.txt"), "");
        using var appender = new QTL.FileLogAppender(Base, "");
        appender.ClearLogFiles();
        var names = Directory.GetFiles(_dir).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        Assert.Equal(new[] { "game.txt", "game_261217160000.txt" }, names);
    }

    [Fact]
    public void Switched_off_the_entry_points_leave_nothing_behind()
    {
        CorePaths.StateDirectory = _dir;
        QTL.LogManager.Begin();
        QTL.LogManager.BeginOrReset();
        QTL.LogManager.ChangeFileTag("t");
        QTL.LogManager.Flush("----");
        QTL.LogManager.ClearFiles();
        Assert.False(QTL.LogManager.IsActive);
        Assert.Equal("", QTL.LogManager.filePath());
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void Switched_on_messages_from_any_thread_reach_the_file_each_frame()
    {
        CorePaths.StateDirectory = _dir;
        QTL.LogManager.IsSupport = true;
        QTL.LogManager.Begin();
        Assert.True(QTL.LogManager.IsActive);
        var file = QTL.LogManager.filePath();
        Assert.Equal(Path.Combine(_dir, "log", "matgo_261217160000.txt"), file);

        var t = new Thread(() => AppLog.Warning("from a worker"));
        t.Start();
        Assert.True(t.Join(10000));
        AppLog.Info("from main");
        Frame();
        var text = File.ReadAllText(file);
        Assert.StartsWith("<HEADER>\n  Package: local.matgo\n", text);
        Assert.Contains("<W> from a worker\n", text);
        Assert.Contains("<L> from main\n", text);

        QTL.LogManager.Destroy();
        Frame();
        AppLog.Info("after the end");
        Assert.DoesNotContain("after the end", File.ReadAllText(file));
    }

    [Theory]
    [InlineData("""login {"access_token":"tok|a|b|KR","x":1}""", """login {"access_token":"***","x":1}""")]
    [InlineData("""{"quiln_plus" : "secret", "password":"1234"}""", """{"quiln_plus" : "***", "password":"***"}""")]
    [InlineData("?wmrx=abc&usn=5&token=t0", "?wmrx=***&usn=5&token=***")]
    [InlineData("""{"accessToken":""}""", """{"accessToken":""}""")]
    [InlineData("no secrets here: tokens=3", "no secrets here: tokens=3")]
    public void Secrets_are_masked_before_a_line_is_kept(string line, string kept) => Assert.Equal(kept, LogScrubber.Scrub(line));

    [Fact]
    public void A_token_logged_by_anything_reaches_the_file_masked()
    {
        CorePaths.StateDirectory = _dir;
        QTL.LogManager.IsSupport = true;
        QTL.LogManager.Begin();
        AppLog.Error("""portal answer {"value":{"access_token":"tok-secret"}}""");
        Frame();
        var text = File.ReadAllText(QTL.LogManager.filePath());
        Assert.Contains("""{"access_token":"***"}""", text);
        Assert.DoesNotContain("tok-secret", text);
    }
}

public class DebugFacadeTests : CoreTestBase
{
    [Fact]
    public void Development_lines_carry_the_local_time_and_colour_tags_and_release_builds_write_none()
    {
        Clock.Local = new DateTime(2026, 12, 17, 13, 5, 9, 42);
        Debug.Log("x");
        Debug.Log("hot", null, Matgo.Engine.Color.Red);
        Debug.Log("editor only", Matgo.Engine.Color.Red);
        Debug.Assert(true, "fine");
#if DEBUG
        Assert.True(Debug.isDebugBuild);
        Assert.Equal(new[] { "[13:05:09.042] x", "[13:05:09.042] <color=\"#FF0000\">hot</color>" }, Logged.Select(l => l.message));
        Assert.Throws<DebugAssertException>(() => Debug.Assert(false, "broken"));
#else
        // The calls are compiled away: no line, and a failed assertion raises nothing.
        Assert.False(Debug.isDebugBuild);
        Assert.Empty(Logged);
        Debug.Assert(false, "broken");
#endif
    }

    [Fact]
    public void The_debug_switches_are_inert()
    {
        Debug.SetMonitorPreset(Debug.MONITOR_PRESET.FULL);
        Debug.ToggleShowDebugUi();
        Assert.Equal(Debug.MONITOR_PRESET.OFF, Debug.GetCurrentMonitorPreset());
        Assert.False(Debug.showDebugUi);
        Assert.Equal("", DebugExtensions.StringExtensions._prettyJson("{}"));
    }
}

public class FindObjectTests : EngineTestBase
{
    [Fact]
    public void Searches_by_name_over_the_tree_and_among_direct_children()
    {
        var parent = new Matgo.Engine.SceneObject("parent");
        var child = new Matgo.Engine.SceneObject("child");
        var grandchild = new Matgo.Engine.SceneObject("grandchild");
        child.Transform.SetParent(parent.Transform);
        grandchild.Transform.SetParent(child.Transform);
        grandchild.SetActive(false);

        Assert.Same(grandchild, QTL.FindObject.Find("grandchild"));
        Assert.Same(child, QTL.FindObject.Find(parent, "child"));
        Assert.Null(QTL.FindObject.Find(parent, "grandchild"));
        Assert.Null(QTL.FindObject.Find("nobody"));
        Assert.Null(QTL.FindObject.FindWithTag("any"));
    }
}
