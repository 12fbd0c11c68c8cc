using System.Text;
using BenchmarkDotNet.Attributes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User.Stamps;
using Microsoft.Data.Sqlite;

namespace Matgo.Bench;

/// <summary>
/// The login answer ("intro") as LocalServer makes it for every player who logs in: the configured
/// answer with the account's money, the mail's tables and its complete-stamp mark, over a real
/// database. It is the most frequent request of the load benchmark, so its cost is the server's.
/// </summary>
[MemoryDiagnoser]
public class IntroAnswerBenchmarks
{
    private string folder = "";
    private IntroAnswer intro = null!;
    private readonly WebApiRequest request = new(4242, 1, "intro", Encoding.UTF8.GetBytes("{}"));

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("matgo-bench-intro-").FullName;
        var db = Path.Combine(folder, "localserver.db");
        var data = LocalServerHost.FindDataDirectory()!;
        var lobby = new LobbyStore(db, ChannelConfig.Load(data));
        _ = new InventoryStore(lobby, db, null, null);
        StampEntry[] catalogue =
        [
            new(1, "101", 0, 20991231235959), new(1, "102", 0, 20991231235959),
            new(7, "301", 1, 20991231235959), new(9, "401", 2, 20991231235959),
        ];
        intro = new IntroAnswer(lobby, new WebApiFixtures(Path.Combine(data, "web"))) { Stamps = new StampStore(lobby, db, catalogue) };
        intro.Handle(request);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    [Benchmark]
    public int Intro() => intro.Handle(request).Length;
}
