/*
 * Provides inventory tests with a temporary database, a lobby store on a single writer and a clock
 * that derived classes can move. Seed prepares the one test account, Write and Read send a body to
 * a handler and parse its answer, and Stored shows the resulting balances.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;

namespace Matgo.Tests.LocalServer.WebApi.Inventory;

/// <summary>A database of its own with the lobby on the rooms' writer, for the money handlers.</summary>
public class InventoryFixture : IDisposable
{
    public const long Gsn = 4711;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-inventory-").FullName;
    protected readonly string db;
    protected readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    protected readonly LobbyStore store;
    /// <summary>
    /// The store reads this field through a lambda, so a derived test that assigns it changes the
    /// time for later calls.
    /// </summary>
    protected DateTime now = new(2026, 12, 18, 15, 0, 0, DateTimeKind.Local);

    public InventoryFixture()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now, writer);
    }

    public void Dispose()
    {
        writer.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The argument is one or more JSON members without braces, since it follows a comma:
    /// "money":500 yields an account object with gsn 4711 and money 500.
    /// </summary>
    protected void Seed(string account) => LobbySeed.Apply(store, "{\"accounts\":[{\"gsn\":" + Gsn + "," + account + "}]}");

    /// <summary>
    /// Waits for the change to finish, so Stored can be called directly afterwards.
    /// </summary>
    protected JsonObject Write(IWebApiWrite handler, string path, string body, long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => handler.Write(new WebApiRequest(gsn, 1, path, Encoding.UTF8.GetBytes(body)), c)).Result)!;

    protected JsonObject Read(IWebApiRead handler, string path, string body, long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(handler.Handle(new WebApiRequest(gsn, 1, path, Encoding.UTF8.GetBytes(body))))!;

    /// <summary>Carried and safe money as stored, and as the rooms keep it.</summary>
    protected (long Money, long Safe, long Kept) Stored()
    {
        var a = store.Load(Gsn);
        // The third figure comes from the money store instead of the loaded account, so a test can
        // catch the two disagreeing.
        return (a.Money, a.SafeMoney, store.Money.Load(Gsn).Money);
    }
}
