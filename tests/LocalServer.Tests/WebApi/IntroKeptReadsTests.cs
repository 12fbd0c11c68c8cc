/*
 * Checks that the intro answer, which is served from remembered account facts where possible,
 * never shows money that a later write has replaced. Klass and Money ask through Handle, which
 * reads the account when nothing is kept, while TryAnswerKept answers only from what is kept and
 * so reveals whether a write cleared it. The lobby store and the intro share one database and one
 * writer, and the account starts each test with 1234 money.
 */
using Matgo.LocalServer.Accounts;
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// The intro keeps what it read of an account: each write that changes it must show in the next
/// answer, however often the account asked before.
/// </summary>
public sealed class IntroKeptReadsTests : IDisposable
{
    private const long Gsn = 4343;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-intro-").FullName;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore store;
    private readonly IntroAnswer intro;

    public IntroKeptReadsTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), writer: writer);
        intro = new IntroAnswer(store, new WebApiFixtures(Path.Combine(LocalServerHost.FindDataDirectory()!, "web")));
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":1234}}]}}");
    }

    public void Dispose()
    {
        writer.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private JsonNode Klass() => JsonNode.Parse(intro.Handle(new WebApiRequest(Gsn, 1, "intro", "{}"u8.ToArray())))!["value"]!["class_compensation_info"]!;

    private long Money() => (long)Klass()["cur_money"]!;

    /// <summary>
    /// Expected balances from 1234: the lobby adds 500 to give 1734, a won hand adds 100 to give
    /// 1334, and the seed overwrites it with 99.
    /// </summary>
    public static TheoryData<string, long> MoneyWrites => new() { { "lobby", 1734 }, { "hand", 1334 }, { "seed", 99 } };

    [Theory]
    [MemberData(nameof(MoneyWrites))]
    public void A_money_write_shows_in_the_next_intro(string write, long expected)
    {
        // Asking twice before the write leaves the facts kept, so a write that failed to clear
        // them would show up as a stale 1234 below.
        Assert.Equal(1234, Money());
        Assert.Equal(1234, Money());
        switch (write)
        {
            case "lobby":
                store.Money.Change(c => store.Money.Store(c, new MoneyChange.Add(Gsn, 500), new Matgo.LocalServer.Storage.LedgerNote("test")));
                break;
            case "hand":
                store.Money.SettleAndWait(Gsn, new HandEntry(100, HandResultKind.Win));
                break;
            default:
                LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"money\":99}}]}}");
                break;
        }
        Assert.Equal(expected, Money());
    }

    [Fact]
    public void The_answer_from_the_kept_facts_is_the_read_one_until_a_write_forgets_them()
    {
        var request = new WebApiRequest(Gsn, 1, "intro", "{}"u8.ToArray());
        // Nothing is kept before the first full read, so the caller has to fall back to Handle.
        Assert.False(intro.TryAnswerKept(request, out _));
        var read = intro.Handle(request);
        Assert.True(intro.TryAnswerKept(request, out var kept));
        Assert.Equal(read, kept);
        // Waiting for the settlement matters: the next line expects the kept facts to be gone
        // already.
        store.Money.SettleAndWait(Gsn, new HandEntry(100, HandResultKind.Win));
        Assert.False(intro.TryAnswerKept(request, out _));
        // This goes through Handle, which reads the new balance and keeps it again for the check
        // that follows.
        Assert.Equal(1334, Money());
        Assert.True(intro.TryAnswerKept(request, out kept));
        Assert.Equal(1334, (long)JsonNode.Parse(kept)!["value"]!["class_compensation_info"]!["cur_money"]!);
    }

    [Fact]
    public void Class_money_seeded_after_an_intro_is_reported_once_by_the_next()
    {
        Assert.Equal(0, (long)Klass()["receive_money"]!);
        // This seed names only the class compensation, which now waits to be reported: 400
        // received and 100 as a gift.
        LobbySeed.Apply(store, $"{{\"accounts\":[{{\"gsn\":{Gsn},\"class_compensation\":{{\"receive_money\":400,\"gift_money\":100}}}}]}}");
        // Pending class money is taken on the writer: never from the kept facts alone.
        Assert.False(intro.TryAnswerKept(new WebApiRequest(Gsn, 1, "intro", "{}"u8.ToArray()), out _));
        var reported = Klass();
        Assert.Equal((400, 100), ((long)reported["receive_money"]!, (long)reported["gift_money"]!));
        // The report above used up the pending amount, so the same account now reads 0 again.
        Assert.Equal(0, (long)Klass()["receive_money"]!);
    }
}
