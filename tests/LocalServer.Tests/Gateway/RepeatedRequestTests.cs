/*
 * Runs purchases over real client connections against a server on a temporary folder, then reads
 * that server's SQLite file directly to see what was booked. The first three tests seed one guest
 * with 200 dia, log in, send frames whose serial travels in the URL fragment, and compare both the
 * answer texts and the books. The last test needs no server: it drives KeptAnswers through a
 * DatabaseWriter with a clock it moves by hand. Servers and clients made by the helpers are kept
 * in one list, which Dispose empties backwards before it deletes the folder.
 */
using System.Text;
using Matgo.LocalServer.WebApi;
using Microsoft.Data.Sqlite;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>
/// A web write sent again with its serial (a retry after a lost answer, a cut connection or a restarted
/// server) gets its first answer and changes nothing; a new request that reuses a serial is carried out.
/// </summary>
public sealed class RepeatedRequestTests : IDisposable
{
    /// <summary>
    /// One unit of this purchase costs 50 dia in the seeded books: 200 falls to 150, and the same
    /// text with amount 2 takes another 100.
    /// </summary>
    private const string Purchase = """{"goods_id":101,"amount":1,"store_type":"google_play","app_ver":"1.0"}""";
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-repeat-").FullName;
    private readonly List<IDisposable> open = [];

    public void Dispose()
    {
        // Newest first, so a client goes before the server it was connected to.
        for (var i = open.Count - 1; i >= 0; i--) open[i].Dispose();
        // Pooled SQLite connections keep the database file open after their owners are disposed,
        // which can make the folder impossible to delete.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
    }

    /// <summary>
    /// Servers made by one test share the folder, so a second call after a disposal opens the same
    /// database again; the restart test depends on that.
    /// </summary>
    private ServerUnderTest Server()
    {
        var server = new ServerUnderTest(folder: folder);
        open.Add(server);
        return server;
    }

    private QRVClient Client()
    {
        var client = Kit.NewClient();
        open.Add(client);
        return client;
    }

    /// <summary>
    /// Waits for the login-complete notice as well as the result, so that the next message a test
    /// reads is the answer to its own request and not part of the login.
    /// </summary>
    private static QRVClient LoggedIn(ServerUnderTest server, QRVClient client, string token, bool kick = false)
    {
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, server.Host.TcpUrl, token, kick).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);
        return client;
    }

    /// <summary>
    /// The serial is the part after '#', e.g. ".../buy/goods#41". True from Send says only that the
    /// client took the request; the outcome comes later through Answer.
    /// </summary>
    private static void Send(QRVClient client, string path, string body, int serial) =>
        Assert.True(client.Send(new ReqQuilnBusinessContents { URL = $"http://127.0.0.1/api/xvkr/{path}#{serial}", BusineesContentsMessage = body }));

    private static string Answer(QRVClient client)
    {
        var a = Kit.NextMessage<AnsQuilnBusinessContents>(client);
        Assert.Equal(ErrorCode.Success, a.Result.Code);
        return (string)a.BusinessContentsMessage;
    }

    /// <summary>
    /// Reads the file through an unpooled connection of its own, so the result shows what was
    /// committed and not what the server holds in memory. The SELECT of two subqueries yields one
    /// row even for an unknown gsn, but dia_cnt would then be NULL and GetInt64 would throw.
    /// </summary>
    private (long Purchases, long Dia) Books(long gsn)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(folder, "localserver.db")};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT (SELECT COUNT(*) FROM goods_purchases WHERE gsn = $g), (SELECT dia_cnt FROM account_assets WHERE gsn = $g)";
        cmd.Parameters.AddWithValue("$g", gsn);
        using var r = cmd.ExecuteReader();
        Assert.True(r.Read());
        return (r.GetInt64(0), r.GetInt64(1));
    }

    [Fact]
    public void Ten_copies_of_one_purchase_frame_make_one_purchase_and_ten_equal_answers_before_and_after_a_restart()
    {
        var server = Server();
        var guest = server.Accounts.CreateGuest();
        server.Host.Seed($$"""{"accounts":[{"gsn":{{guest.Gsn}},"money":1000,"dia_cnt":200}]}""");
        var client = LoggedIn(server, Client(), guest.AccessToken);

        // All ten go out before any answer is read, so copies can arrive while the first is still
        // being worked on.
        for (var i = 0; i < 10; i++) Send(client, "buy/goods", Purchase, 41);
        var answers = Enumerable.Range(0, 10).Select(_ => Answer(client)).ToList();
        Assert.Single(answers.Distinct());
        Assert.Contains("\"result_code\":1", answers[0]);
        // One purchase: 200 - 50 = 150. Ten would have cost 500, more than the account has.
        Assert.Equal((1L, 150L), Books(guest.Gsn));

        // The same serial with another request is that request, carried out once too.
        var two = Purchase.Replace("\"amount\":1", "\"amount\":2");
        Send(client, "buy/goods", two, 41);
        Send(client, "buy/goods", two, 41);
        var second = Answer(client);
        Assert.Equal(second, Answer(client));
        Assert.NotEqual(answers[0], second);
        // The amount-2 request was sent twice but booked once: two purchases in all, and 150 - 100
        // = 50 dia.
        Assert.Equal((2L, 50L), Books(guest.Gsn));

        // A restart keeps the answers: the request sent again now is answered as before it, every time.
        server.Dispose();
        // Already disposed by hand, so it leaves the list and the test's Dispose does not dispose
        // it again.
        open.Remove(server);
        var again = Server();
        // Logs in with the same token as before the restart. The last test but one shows that a
        // new token would make the same serial a new purchase.
        var retry = LoggedIn(again, Client(), guest.AccessToken);
        for (var i = 0; i < 10; i++) Send(retry, "buy/goods", two, 41);
        Assert.All(Enumerable.Range(0, 10).Select(_ => Answer(retry)), a => Assert.Equal(second, a));
        Assert.Equal((2L, 50L), Books(guest.Gsn));
    }

    [Fact]
    public void A_purchase_under_way_when_a_second_login_takes_the_account_is_answered_and_its_retry_pays_nothing_more()
    {
        var server = Server();
        var guest = server.Accounts.CreateGuest();
        server.Host.Seed($$"""{"accounts":[{"gsn":{{guest.Gsn}},"money":1000,"dia_cnt":200}]}""");
        var first = LoggedIn(server, Client(), guest.AccessToken);
        // Lets the writes caused by the login finish first; otherwise they could contend for the
        // lock taken below or be counted in Pending in place of the purchase.
        Assert.True(server.Host.Gateway.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        using var holder = new SqliteConnection($"Data Source={server.Accounts.DatabasePath};Pooling=False");
        holder.Open();
        using (var hold = holder.CreateCommand())
        {
            // BEGIN IMMEDIATE takes SQLite's write lock at once without changing anything. The
            // purchase can't be written until the COMMIT below, which keeps it under way for as
            // long as the test wants.
            hold.CommandText = "BEGIN IMMEDIATE";
            hold.ExecuteNonQuery();
        }
        Send(first, "buy/goods", Purchase, 7);
        // Handled by the connection and waiting on the writer.
        Kit.Until(() => server.Count(7, 1) == 1 && server.Host.Gateway.Writer.Pending == 1);

        // This login has to succeed while the write lock is still held, so it must not wait for
        // the purchase.
        var second = LoggedIn(server, Client(), guest.AccessToken, kick: true);
        Assert.Equal(RemoveUserReason.Duplicated, Kit.NextMessage<NtfLogout>(first).Reason);
        using (var release = holder.CreateCommand())
        {
            release.CommandText = "COMMIT";
            release.ExecuteNonQuery();
        }
        // The kicked connection may hear of its logout more than once before the answer.
        var e = Kit.Next(first);
        while (e.Message is NtfLogout) e = Kit.Next(first);
        var answer = Assert.IsType<AnsQuilnBusinessContents>(e.Message);
        var answered = (string)answer.BusinessContentsMessage;
        // The order matters: the kicked connection gets its purchase answer first and is closed
        // only after that.
        Assert.Equal(QRVEventType.Disconnected, Kit.Next(first).EventType);

        // Same account, token, serial and body, but on the new connection: the first answer comes
        // back and the books stay at one purchase.
        Send(second, "buy/goods", Purchase, 7);
        Assert.Equal(answered, Answer(second));
        Assert.Equal((1L, 150L), Books(guest.Gsn));
    }

    [Fact]
    public void A_later_run_of_the_client_that_counts_its_serials_from_0_again_is_carried_out_anew()
    {
        var server = Server();
        var guest = server.Accounts.CreateGuest();
        server.Host.Seed($$"""{"accounts":[{"gsn":{{guest.Gsn}},"money":1000,"dia_cnt":200}]}""");
        var first = LoggedIn(server, Client(), guest.AccessToken);
        Send(first, "buy/goods", Purchase, 0);
        Answer(first);
        // The client also stays in the list, so it is disposed a second time at the end of the
        // test.
        first.Dispose();

        // Each run of the client logs in with a token of its own.
        var next = LoggedIn(server, Client(), server.Accounts.IssueToken(guest.Gsn)!, kick: true);
        Send(next, "buy/goods", Purchase, 0);
        Answer(next);
        // Serial 0 and the body are the same both times; only the token differs. Both purchases
        // count: 200 - 50 - 50 = 100.
        Assert.Equal((2L, 100L), Books(guest.Gsn));
    }

    [Fact]
    public void A_kept_answer_counts_for_its_keeping_time_and_is_pruned_after_it()
    {
        var db = Path.Combine(folder, "kept.db");
        using var writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var now = new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        // The lambda captures the local variable, so every later change to now moves the clock
        // that KeptAnswers reads.
        var kept = new KeptAnswers(db, () => now);
        var runs = 0;
        // The callback raises runs only when it is really called, so the number in the answer
        // tells a fresh run from a kept answer. Taking Result blocks until the writer has
        // finished, which keeps the steps in order.
        byte[] Run(int serial) => writer.Run(c => kept.Answer(c,
            new WebApiRequest(5, 5, "user/paybook_withdraw", "{}"u8.ToArray()) { Serial = serial },
            () => Encoding.UTF8.GetBytes($"{{\"run\":{++runs}}}"))).Result;
        long Rows()
        {
            using var c = new SqliteConnection($"Data Source={db};Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM web_answers";
            return (long)cmd.ExecuteScalar()!;
        }

        Assert.Equal("{\"run\":1}", Encoding.UTF8.GetString(Run(3)));
        // One second short of the keeping time, serial 3 still gets run 1. Serial 4 is first
        // stored here, so it is only two seconds old at the next step.
        now += KeptAnswers.KeepFor - TimeSpan.FromSeconds(1);
        Assert.Equal("{\"run\":1}", Encoding.UTF8.GetString(Run(3)));
        Assert.Equal("{\"run\":2}", Encoding.UTF8.GetString(Run(4)));
        now += TimeSpan.FromSeconds(2);
        // Past its time the serial names a new request; the old answer goes with the next write.
        Assert.Equal("{\"run\":3}", Encoding.UTF8.GetString(Run(3)));
        // What remains is serial 4 and the new answer for serial 3; the expired row of serial 3 is
        // gone.
        Assert.Equal(2, Rows());
        now += KeptAnswers.KeepFor * 2;
        Run(9);
        // Both earlier rows are past their time by now, so the write for serial 9 removes them and
        // leaves only its own.
        Assert.Equal(1, Rows());
    }
}
