/*
 * Gives the tests derived from it a throwaway SQLite database, one writer and a gift-sending
 * handler over that database. Ask runs the handler as a change on the writer and waits for it, so
 * once it returns a test can use Scalar to check the stored rows over a separate connection. xUnit
 * builds a new instance per test, so nothing stored by one test reaches another.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>"giftbox/send" on the one writer over a database of its own, and reads of what it stored.</summary>
public abstract class GiftboxSendTest : IDisposable
{
    private readonly string folder;
    protected readonly string db;
    protected readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    protected readonly GiftboxSend handler;

    protected GiftboxSendTest(string name)
    {
        folder = Directory.CreateTempSubdirectory("matgo-" + name + "-").FullName;
        db = Path.Combine(folder, "localserver.db");
        var lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()));
        handler = new GiftboxSend(new InventoryStore(lobby, db, null, null), db);
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
    }

    public void Dispose()
    {
        writer.Dispose();
        // Pooled connections keep the database file open, and on Windows an open file stops the
        // folder from being deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>The answer's "value", the answer's key checked.</summary>
    protected JsonNode Ask(string body, long gsn)
    {
        var answer = JsonNode.Parse(writer.Run(c => handler.Write(new WebApiRequest(gsn, 1, "giftbox/send", Encoding.UTF8.GetBytes(body)), c)).Result)!;
        Assert.Equal("RES_GIFT_SEND", (string?)answer["key"]);
        return answer["value"]!;
    }

    protected long Scalar(string sql, params (string, object)[] args)
    {
        using var c = new SqliteConnection("Data Source=" + db + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (n, v) in args) cmd.Parameters.AddWithValue(n, v);
        // The unboxing cast needs an INTEGER result: a query with no row or a text column throws
        // here instead of reading as zero.
        return (long)cmd.ExecuteScalar()!;
    }
}
