/*
 * Checks the portal's cash top-up from page address to balance: ChargeUrl gives an account its
 * address, ChargePage turns the token in it into a page with a form, and Charge books that form's
 * fields with an amount. The pages and the LobbyStore work on one database through a shared
 * writer, so a booked amount can be read back from the store. The tests compare balances and count
 * ledger rows, which shows both that a good form counts once and that a refused one leaves no
 * trace.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.QuilnCash;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>The portal's top-up page: an address of the account's own, cash added once per form, every amount checked.</summary>
public sealed class QuilnCashPagesTests : IDisposable
{
    private const long Gsn = 4545, Other = 4546;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-cash-").FullName;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore store;
    private readonly QuilnCashPages pages;

    public QuilnCashPagesTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        store = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), writer: writer);
        pages = new QuilnCashPages(writer, () => "http://127.0.0.1:9/");
        // The total is the sum of its parts, 1000 manual and 2000 event. The second account is
        // given no amounts and starts at 0.
        LobbySeed.Apply(store, """{"accounts":[{"gsn":4545,"quiln_cash_total":3000,"quiln_cash_manual":1000,"quiln_cash_event":2000},{"gsn":4546}]}""");
    }

    public void Dispose()
    {
        // The writer is disposed before the pools are cleared, so that no connection holds the
        // file when the folder is deleted.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Cuts off everything up to and including the three characters "?t=", so the address must
    /// contain that marker.
    /// </summary>
    private static string Token(string url) => url[(url.IndexOf("?t=", StringComparison.Ordinal) + 3)..];

    /// <summary>
    /// Takes the form as a browser would get it: the first button that posts, with its fields
    /// unchanged. The cancel button closes the page instead.
    /// </summary>
    private JsonObject ChargeButton(long gsn) =>
        (JsonObject)pages.ChargePage(Token(pages.ChargeUrl(gsn)))!["buttons"]!.AsArray().First(b => b!["post"] != null)!["fields"]!;

    /// <summary>
    /// Works on a copy, so a test can send the same form twice, and a JsonNode can have only one
    /// parent. A null amount is sent as a JSON null.
    /// </summary>
    private string? Charge(JsonObject fields, JsonNode? amount)
    {
        var body = (JsonObject)fields.DeepClone();
        body["amount"] = amount?.DeepClone();
        return pages.Charge(body, "20261219000000");
    }

    private long Ledger()
    {
        using var c = new SqliteConnection("Data Source=" + Path.Combine(folder, "localserver.db"));
        c.Open();
        using var cmd = c.CreateCommand();
        // The ledger table may not exist yet when nothing has been booked; selecting from it would
        // then throw, so a missing table counts as 0 rows.
        cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'quiln_cash_ledger'";
        if ((long)cmd.ExecuteScalar()! == 0) return 0;
        cmd.CommandText = "SELECT count(*) FROM quiln_cash_ledger";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void A_top_up_adds_its_amount_once_and_the_cash_info_and_intro_show_the_account_its_own_page()
    {
        var url = pages.ChargeUrl(Gsn);
        Assert.StartsWith("http://127.0.0.1:9" + QuilnCashPages.PayPath + "?t=", url);
        var page = pages.ChargePage(Token(url))!;
        Assert.Equal([5000L, 10000L, 30000L, 50000L], page["amounts"]!.AsArray().Select(a => (long)a!).ToArray());
        Assert.Contains(page["buttons"]!.AsArray(), b => (string?)b!["label"] == "취소" && (string?)b["close"] == QuilnCashPages.CancelCharge);

        var form = ChargeButton(Gsn);
        Assert.Equal(QuilnCashPages.ConfirmCharge, Charge(form, 10000));
        // The same form again adds nothing.
        Assert.Null(Charge(form, 10000));
        // The 10000 goes onto the total (3000 to 13000) and the manual part (1000 to 11000), while
        // the event part stays 2000. A second booking would show as 23000.
        Assert.Equal(new long[] { 13000, 11000, 0, 0, 2000 }, store.Load(Gsn).PortalCash);
        Assert.Equal(1, Ledger());

        var info = JsonNode.Parse(new QuilnCashInfo(store).Handle(new WebApiRequest(Gsn, 1, "quilncash/info", Array.Empty<byte>())))!;
        Assert.Equal(1, (int)info["result"]!);
        Assert.Equal(13000L, (long)info["value"]!["quiln_cash_info"]!["amt_total"]!);
        Assert.Equal(11000L, (long)info["value"]!["quiln_cash_info"]!["amt_manual"]!);

        var intro = new IntroAnswer(store, new WebApiFixtures(null), null, pages);
        foreach (var gsn in new[] { Gsn, Other })
        {
            var answer = JsonNode.Parse(intro.Handle(new WebApiRequest(gsn, 1, "intro", Array.Empty<byte>())))!;
            // The comparison needs ChargeUrl to give the same address for an account each time it
            // is called.
            Assert.Equal(pages.ChargeUrl(gsn), (string?)answer["value"]!["quiln_cash_url"]!["pay_url"]);
        }
    }

    /// <summary>
    /// Columns are a label for the failure message, the change made to the form, and the amount.
    /// Rows without a change send a genuine form, so the amount alone causes the refusal; the
    /// others send an offered amount, so the changed field does.
    /// </summary>
    public static TheoryData<string, string?, JsonNode?> Refused => new()
    {
        { "an amount not offered", null, 7000 },
        { "a negative amount", null, -10000 },
        { "zero", null, 0 },
        { "an amount as text", null, "10000" },
        { "no amount", null, null },
        { "another account's page with this one's form", "t-other", 10000 },
        { "a forged page token", "t-forged", 10000 },
        { "a forged form key", "form-forged", 10000 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_hostile_top_up_adds_nothing(string what, string? change, JsonNode? amount)
    {
        var form = ChargeButton(Gsn);
        switch (change)
        {
            // The page token now belongs to the other account while the form key is still this
            // one's, so the two no longer match.
            case "t-other": form["t"] = ChargeButton(Other)["t"]!.DeepClone(); break;
            case "t-forged": form["t"] = Gsn + ".00"; break;
            case "form-forged": form["form"] = Gsn + ".abc.00"; break;
        }
        Assert.True(Charge(form, amount) == null, what);
        Assert.Equal(3000, store.Load(Gsn).PortalCash[0]);
        Assert.Equal(0, store.Load(Other).PortalCash[0]);
        Assert.Equal(0, Ledger());
        Assert.Null(pages.ChargePage("4545.ffff"));
    }
}
