using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.WebApi;
using Xunit;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>The rooms play with the money stored, whichever path wrote it last.</summary>
public sealed class KeptStandingTests : IDisposable
{
    private const long Gsn = 7_700_001;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-kept-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static string Money(long money, int level = 1) => $$"""{"accounts":[{"gsn":{{Gsn}},"money":{{money}},"level":{{level}}}]}""";

    [Fact]
    public async Task A_seed_and_a_refill_are_what_the_rooms_read_next_and_a_refused_seed_changes_nothing()
    {
        await using var host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder, ServeContent = false, ServePortal = false });
        var rooms = host.RoomAccounts;
        host.Seed(Money(100));
        Assert.Equal(100, rooms.Load(Gsn).Money);

        // The rooms now keep the account's standing; the next writes must reach what they keep.
        host.Seed(Money(900, level: 4));
        Assert.Equal((900, 4), (rooms.Load(Gsn).Money, rooms.Load(Gsn).Level));
        var body = Encoding.UTF8.GetBytes("""{"free_refill_coupon_type":"instant"}""");
        var answer = JsonNode.Parse((await host.Gateway.WebApi.AnswerAsync(new WebApiRequest(Gsn, 1, "user/use_refill", body)))!)!;
        Assert.Equal(1, (int)answer["result"]!);
        Assert.Equal(900 + 1_000_000, rooms.Load(Gsn).Money);

        // A seed whose later value is bad is refused whole: the money it set first is neither stored nor kept.
        Assert.ThrowsAny<FormatException>(() => host.Seed($$"""{"accounts":[{"gsn":{{Gsn}},"money":5,"dia_cnt":-1}]}"""));
        Assert.Equal(900 + 1_000_000, rooms.Load(Gsn).Money);
        Assert.Equal(900 + 1_000_000, new global::Matgo.LocalServer.Accounts.SqliteRoomAccounts(host.Accounts.DatabasePath).Load(Gsn).Money);
    }
}
