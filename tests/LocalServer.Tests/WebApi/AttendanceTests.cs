/*
 * Plays lobby visits against a real database and checks when the day's reward is granted. Visit
 * runs the two steps in order, the write through the shared DatabaseWriter and then the answer,
 * while Stored and Rows read back what was kept. The test sets the clock through now and supplies
 * a three-day period of its own. The later tests cover seeding an attendance and reading the
 * period file.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>The lobby answer's attendance: the day's first visit records the day and grants once, on the rooms' writer.</summary>
public sealed class AttendanceTests : IDisposable
{
    private readonly long Gsn;
    /// <summary>
    /// Each day grants a different kind, so the balances alone tell which days were granted and how
    /// often.
    /// </summary>
    private const string Period = """
        {"days": [
          {"day": 1, "icon_type": "0", "reward_disp": "1만 머니", "grant": {"kind": "money", "amount": 10000}},
          {"day": 2, "icon_type": "2", "reward_disp": "구슬<br>10개", "grant": {"kind": "marble", "amount": 10}},
          {"day": 3, "icon_type": "1", "reward_disp": "다이아 2개", "grant": {"kind": "dia", "amount": 2}}]}
        """;

    private readonly string folder = Directory.CreateTempSubdirectory("matgo-attend-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore store;
    private readonly Attendance attendance;
    private DateTime now = new(2026, 12, 18, 9, 0, 0, DateTimeKind.Local);
    /// <summary>
    /// Completes once the writer has logged a retry. Continuations run elsewhere, because otherwise
    /// the rest of the waiting test could run on the writer's own thread, inside its log call.
    /// </summary>
    private readonly TaskCompletionSource refused = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public AttendanceTests()
    {
        db = Path.Combine(folder, Matgo.LocalServer.Accounts.AccountStore.DatabaseFileName);
        // Creating the guest comes first, so the database and the account are there before the
        // writer and the lobby store open the same file.
        Gsn = new Matgo.LocalServer.Accounts.AccountStore(folder).CreateGuest("attends").Gsn;
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db, log: line =>
        {
            // Several retries may be logged before the lock goes, and TrySetResult accepts the
            // repeats without throwing.
            if (line.Contains("retrying", StringComparison.Ordinal)) refused.TrySetResult();
        });
        // The store uses the test's clock and the same writer that reports the retries.
        store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now, writer);
        attendance = new Attendance(store, AttendanceRules.Parse(Period));
    }

    public void Dispose()
    {
        // The writer goes first, since it works on the file that is about to be deleted.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>A lobby visit as the routes make it: the day's write first, then the answer.</summary>
    private JsonObject Visit()
    {
        // A new answer object for each visit, so whether the day was attended has to come from the
        // store and not from this object.
        var answer = new LobbyAnswer(store, attendance: attendance);
        var request = new WebApiRequest(Gsn, 1, "lobby", Encoding.UTF8.GetBytes("{\"chv\":\"0\"}"));
        // WriteFirst gives null when there is nothing to write. Otherwise the visit waits for the
        // write to finish, so Handle reads balances that include the grant.
        answer.WriteFirst(request)?.GetAwaiter().GetResult();
        return (JsonObject)JsonNode.Parse(answer.Handle(request))!["value"]!;
    }

    private (long Money, long Marbles, long Dia) Stored()
    {
        // Money is read through the rooms' accounts and the marbles and dia through the lobby
        // store, so both readers must see the grant.
        var a = store.Load(Gsn);
        return (new SqliteRoomAccounts(db).Load(Gsn).Money, a.MarbleCnt, a.DiaCnt);
    }

    private List<(int Days, string Last)> Rows()
    {
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        // Reads the table directly and returns a list, so a second row for the account would show
        // up.
        cmd.CommandText = "SELECT days, last_day FROM attendance_days WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", Gsn);
        using var r = cmd.ExecuteReader();
        var rows = new List<(int, string)>();
        while (r.Read()) rows.Add((r.GetInt32(0), r.GetString(1)));
        return rows;
    }

    [Fact]
    public void The_first_visit_of_a_day_is_answered_unattended_with_the_grant_stored_and_later_visits_grant_nothing()
    {
        var first = Visit();
        // The day counts as not yet attended in the answer to its first visit, although the grant
        // is already in the money: 1,000,000 to begin with plus 10,000.
        Assert.False((bool)first["attendance_info"]!["today_attendance"]!);
        Assert.Equal(1, (int)first["attendance_info"]!["today"]!);
        Assert.Equal(3, first["attendance_info"]!["day_info"]!.AsArray().Count);
        Assert.Equal(1_010_000, (long)first["asset_info"]!["cur_money"]!);

        var again = Visit();
        Assert.True((bool)again["attendance_info"]!["today_attendance"]!);
        Assert.Equal(1, (int)again["attendance_info"]!["today"]!);
        // The second visit leaves the money at 1,010,000 and the row at one day.
        Assert.Equal((1_010_000L, 0L, 0L), Stored());
        Assert.Equal([(1, "20261218")], Rows());
    }

    [Fact]
    public void Each_new_day_grants_its_own_reward_and_a_finished_period_starts_again_at_day_1()
    {
        Visit();
        now = now.AddDays(1);
        Assert.Equal(2, (int)Visit()["attendance_info"]!["today"]!);
        // A day is skipped here, yet the next visit is day 3: the period advances by days
        // attended, not by the calendar.
        now = now.AddDays(2);
        Assert.Equal(3, (int)Visit()["attendance_info"]!["today"]!);
        now = now.AddDays(1);
        Assert.Equal(1, (int)Visit()["attendance_info"]!["today"]!);
        // Day 1 was granted twice, 2 times 10,000 money, and days 2 and 3 once each, 10 marbles
        // and 2 dia.
        Assert.Equal((1_020_000L, 10L, 2L), Stored());
    }

    [Fact]
    public async Task A_batch_the_database_refused_first_still_grants_once()
    {
        // This takes day 1, so the contested visit below is day 2, whose reward is 10 marbles.
        Visit();
        now = now.AddDays(1);
        // Another connection holds the write lock until the writer has been refused once.
        using var blocker = new SqliteConnection("Data Source=" + db);
        blocker.Open();
        using (var cmd = blocker.CreateCommand())
        {
            cmd.CommandText = "BEGIN IMMEDIATE";
            cmd.ExecuteNonQuery();
        }
        var visit = Task.Run(Visit);
        // The lock is released only after a refusal has been logged, which makes sure the batch
        // really had to be run again.
        await refused.Task;
        using (var cmd = blocker.CreateCommand())
        {
            cmd.CommandText = "COMMIT";
            cmd.ExecuteNonQuery();
        }
        Assert.False((bool)(await visit)["attendance_info"]!["today_attendance"]!);
        Assert.True((bool)Visit()["attendance_info"]!["today_attendance"]!);
        // A grant applied by both the refused attempt and the retry would show as 20 marbles.
        Assert.Equal((1_010_000L, 10L, 0L), Stored());
    }

    [Fact]
    public async Task Two_first_visits_at_once_grant_one_reward()
    {
        // Four visits start together, and exactly one may be told that the day was not yet
        // attended. The single grant of 10,000 agrees with that.
        var visits = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(Visit)));
        Assert.Equal(1, visits.Count(v => !(bool)v["attendance_info"]!["today_attendance"]!));
        Assert.Equal(1_010_000L, Stored().Money);
    }

    [Fact]
    public void A_seeded_attendance_is_kept_and_a_bad_one_changes_nothing()
    {
        // The seeded last day is the clock's today, so the visit finds the day attended and grants
        // nothing. In this raw string only three braces start an interpolation, which leaves the
        // JSON's own braces alone.
        LobbySeed.Apply(store, $$$"""{"accounts":[{"gsn":{{{Gsn}}},"attendance":{"period_start":"20261216","days":2,"last":"20261218"}}]}""");
        Assert.True((bool)Visit()["attendance_info"]!["today_attendance"]!);
        Assert.Equal(1_000_000L, Stored().Money);
        // The dashes in period_start make the attendance unreadable. The same entry also sets
        // money to 5, so the unchanged balance shows that the entry is refused as a whole.
        Assert.ThrowsAny<Exception>(() => LobbySeed.Apply(store, $$$"""{"accounts":[{"gsn":{{{Gsn}}},"money":5,"attendance":{"period_start":"2026-12-16","days":2,"last":"20261218"}}]}"""));
        Assert.Equal(1_000_000L, Stored().Money);
        Assert.Equal([(2, "20261218")], Rows());
    }

    [Fact]
    public void An_attendance_seeded_for_no_account_is_refused_and_stores_nothing()
    {
        var e = Assert.Throws<FormatException>(() => LobbySeed.Apply(store, """{"accounts":[{"gsn":4343,"money":5,"attendance":{"period_start":"20261216","days":2,"last":"20261218"}}]}"""));
        Assert.Contains("4343", e.Message);
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        // The two counts are added, so 0 means that neither an attendance row nor a money row was
        // written.
        cmd.CommandText = "SELECT (SELECT COUNT(*) FROM attendance_days) + (SELECT COUNT(*) FROM room_accounts WHERE gsn = 4343)";
        Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
    }

    /// <summary>
    /// Covers a reward kind that is not known, a first day numbered 2, a period without days, a
    /// negative amount, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("""{"days": [{"day": 1, "icon_type": "0", "reward_disp": "x", "grant": {"kind": "gold", "amount": 1}}]}""", "unknown reward kind")]
    [InlineData("""{"days": [{"day": 2, "icon_type": "0", "reward_disp": "x", "grant": {"kind": "money", "amount": 1}}]}""", "out of order")]
    [InlineData("""{"days": []}""", "empty period")]
    [InlineData("""{"days": [{"day": 1, "icon_type": "0", "reward_disp": "x", "grant": {"kind": "dia", "amount": -3}}]}""", "negative")]
    [InlineData("not json", "")]
    public void An_unreadable_period_file_stops_the_start_with_its_name(string text, string reason)
    {
        File.WriteAllText(Path.Combine(folder, AttendanceRules.FileName), text);
        var e = Assert.Throws<InvalidDataException>(() => AttendanceRules.FromDataDirectory(folder));
        // Whatever is wrong inside, the message has to name the file, so that whoever starts the
        // server knows which one to mend.
        Assert.Contains(AttendanceRules.FileName, e.Message);
        Assert.Contains(reason, e.Message);
    }
}
