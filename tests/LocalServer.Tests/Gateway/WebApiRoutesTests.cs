/*
 * Runs a whole local server and asks it web-API questions through logged-in game clients, to check
 * whose account a mapped handler acts for and what the client gets when a handler throws. Each
 * test maps its handlers first, logs in through Player and then sends bodies with Ask, which waits
 * for the answer. The handlers either echo the request or fail on purpose. Marks looks into the
 * server's account database from outside, to see whether a write left its row behind.
 */
using System.Text;
using System.Text.Json;
using Matgo.LocalServer.WebApi;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>A web-API path added as one handler and one routing line answers for the session's own account.</summary>
public sealed class WebApiRoutesTests : IDisposable
{
    private readonly ServerUnderTest server = new();
    private readonly List<QRVClient> clients = [];

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        server.Dispose();
    }

    /// <summary>Answers with the account it acts for and a number read from the body.</summary>
    private sealed class WhoAmI : IWebApiRead
    {
        public byte[] Handle(WebApiRequest request)
        {
            // Nothing is caught here, and the malformed bodies fail at different steps: "{broken"
            // in Parse, "[]" in GetProperty because the root is no object, and "seven" in
            // GetInt32.
            using var body = JsonDocument.Parse(request.Body);
            var n = body.RootElement.GetProperty("n").GetInt32();
            // The gsn is taken from the request and not from the body, so a body that names
            // another account cannot change it. The property order matters, because the test
            // compares the whole JSON text.
            return Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new { result = 1, gsn = request.Gsn, n }));
        }
    }

    /// <summary>Fails as a handler with a fault of its own would; the writing one first writes a row.</summary>
    private sealed class Broken(string kind) : IWebApiRead, IWebApiWrite
    {
        public byte[] Handle(WebApiRequest request) => throw Fault();

        public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection)
        {
            using var cmd = connection.CreateCommand();
            // The table is created on the connection handed in, so undoing the write can take the
            // table away as well; Marks allows for that.
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS broken_marks (gsn INTEGER); INSERT INTO broken_marks VALUES ($g);";
            cmd.Parameters.AddWithValue("$g", request.Gsn);
            cmd.ExecuteNonQuery();
            // The length decides the outcome after the row is already inserted: "{}" is 2 bytes
            // and goes on to throw, {"ok":1} is 8 bytes and succeeds.
            if (request.Body.Length > 2) return Encoding.UTF8.GetBytes("{\"result\":1}");
            throw Fault();
        }

        private Exception Fault() => kind switch
        {
            "null" => new NullReferenceException(),
            "io" => new IOException("disk"),
            _ => new ArgumentOutOfRangeException(kind),
        };
    }

    /// <summary>
    /// Broken implements both interfaces, so each wrapper shows only one of them and Map gets a
    /// handler that is plainly a read or a write.
    /// </summary>
    private sealed class Reading(Broken inner) : IWebApiRead
    {
        public byte[] Handle(WebApiRequest request) => inner.Handle(request);
    }

    private sealed class Writing(Broken inner) : IWebApiWrite
    {
        public byte[] Write(WebApiRequest request, Microsoft.Data.Sqlite.SqliteConnection connection) => inner.Write(request, connection);
    }

    private long Marks(long gsn)
    {
        // Without pooling the file is let go when the connection is disposed, so this look from
        // outside leaves no handle on the server's database.
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Accounts.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'broken_marks'";
        // Counting rows in a missing table would throw, so a table that is not there counts as
        // zero marks.
        if ((long)cmd.ExecuteScalar()! == 0) return 0;
        cmd.CommandText = "SELECT COUNT(*) FROM broken_marks WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return (long)cmd.ExecuteScalar()!;
    }

    private (QRVClient Client, long Gsn) Player()
    {
        var guest = server.Accounts.CreateGuest();
        var c = Kit.NewClient();
        // Listed before the login is asserted, so Dispose closes the client even when that
        // assertion fails.
        clients.Add(c);
        Assert.Equal(ErrorCode.Success, Kit.LogIn(c, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(c);
        return (c, guest.Gsn);
    }

    /// <summary>
    /// The serial makes each URL distinct, but the answer is not matched to it: the next answer is
    /// taken, so a client must ask one question at a time.
    /// </summary>
    private static AnsQuilnBusinessContents Ask(QRVClient client, string path, string body, int serial)
    {
        Assert.True(client.Send(new ReqQuilnBusinessContents { URL = $"http://127.0.0.1/api/xvkr/{path}#{serial}", BusineesContentsMessage = body }));
        return Kit.NextMessage<AnsQuilnBusinessContents>(client);
    }

    [Fact]
    public void A_routed_path_answers_for_each_sessions_account_and_the_rest_from_the_fixtures()
    {
        server.Host.Gateway.WebApi.Map("test/who_am_i", new WhoAmI());
        var (a, gsnA) = Player();
        var (b, gsnB) = Player();

        var answerA = Ask(a, "test/who_am_i", "{\"n\":7,\"gsn\":1}", 1);
        var answerB = Ask(b, "test/who_am_i", "{\"n\":8}", 2);
        Assert.Equal(ErrorCode.Success, answerA.Result.Code);
        Assert.Equal($"{{\"result\":1,\"gsn\":{gsnA},\"n\":7}}", (string)answerA.BusinessContentsMessage);
        Assert.Equal($"{{\"result\":1,\"gsn\":{gsnB},\"n\":8}}", (string)answerB.BusinessContentsMessage);
        // This path was never mapped, so its answer comes from the fixtures.
        Assert.Equal("{\"result\":1,\"message\":\"ok\",\"value\":{\"hci\":\"\"}}", ((string)Ask(a, "user/move_close", "{}", 3).BusinessContentsMessage).Trim());
        Assert.Throws<InvalidOperationException>(() => server.Host.Gateway.WebApi.Map("test/who_am_i", new WhoAmI()));
    }

    [Theory]
    [InlineData("{broken")]
    [InlineData("{\"n\":\"seven\"}")]
    [InlineData("[]")]
    public void A_malformed_body_gets_a_failure_and_the_connection_stays(string body)
    {
        server.Host.Gateway.WebApi.Map("test/who_am_i", new WhoAmI());
        var (a, gsnA) = Player();
        Assert.Contains("\"result\":-1", (string)Ask(a, "test/who_am_i", body, 1).BusinessContentsMessage);
        // A good request on the same client shows that the failure before it did not close the
        // connection.
        Assert.Contains($"\"gsn\":{gsnA}", (string)Ask(a, "test/who_am_i", "{\"n\":1}", 2).BusinessContentsMessage);
    }

    [Theory]
    [InlineData("null")]
    [InlineData("io")]
    [InlineData("range")]
    public void A_handler_that_fails_answers_minus_1_keeps_the_connection_and_a_failed_write_keeps_nothing(string fault)
    {
        var broken = new Broken(fault);
        server.Host.Gateway.WebApi.Map("test/read", new Reading(broken)).Map("test/write", new Writing(broken));
        var (a, gsnA) = Player();

        Assert.Contains("\"result\":-1", (string)Ask(a, "test/read", "{}", 1).BusinessContentsMessage);
        Assert.Contains("\"result\":-1", (string)Ask(a, "test/write", "{}", 2).BusinessContentsMessage);
        // The row was inserted before the throw, so a count of zero means that the write was
        // undone.
        Assert.Equal(0, Marks(gsnA));
        // The same writer goes on: a write that succeeds is stored and answered on the same connection.
        Assert.Equal("{\"result\":1}", (string)Ask(a, "test/write", "{\"ok\":1}", 3).BusinessContentsMessage);
        Assert.Equal(1, Marks(gsnA));
        Assert.Equal(1, server.Host.Gateway.SessionCount);
    }
}
