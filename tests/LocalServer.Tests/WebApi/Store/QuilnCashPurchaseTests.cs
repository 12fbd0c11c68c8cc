/*
 * Exercises purchases with portal cash on a temporary SQLite database, with a clock fixed at 19
 * December 2026. QuilnCashUrl hands out page addresses that carry a token, QuilnCashPages takes
 * the page once, and the buy handlers then grant the goods, either from the cash held or for a
 * charge the page made. Store, pages and handlers share one writer and catalogue. Three seeded
 * accounts cover mixed cash, plentiful cash and a monthly limit, and the tests compare cash, money
 * and effects before and after.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal.QuilnCash;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Store;

/// <summary>
/// Goods bought with portal cash: the page addresses and the month's limit, the payment from the cash
/// held, the top-up-and-buy and pay-now pages, the pay-now grant and the subscription start; each
/// grants once and a refusal takes no cash.
/// </summary>
public sealed class QuilnCashPurchaseTests : IDisposable
{
    /// <summary>
    /// Gsn holds a little cash of three kinds, Other holds plenty and no limit, and Limited holds
    /// plenty under a monthly limit of 5,000.
    /// </summary>
    private const long Gsn = 4545, Other = 4546, Limited = 4547;
    /// <summary>
    /// Goods numbers from the catalogue in the data directory; the prices and grants expected below
    /// depend on those entries.
    /// </summary>
    private const int Money10 = 801, Dia300 = 802, SilverMonth = 803, RoyaleSubscription = 804;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-cashbuy-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore store;
    private readonly QuilnCashPages pages;
    private readonly StoreCatalog catalog;
    /// <summary>
    /// Given to both the store and the pages, so the month used for the limit does not depend on
    /// the day the tests run.
    /// </summary>
    private readonly DateTime now = new(2026, 12, 19, 9, 0, 0);

    public QuilnCashPurchaseTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        store = new LobbyStore(db, ChannelConfig.Load(data), () => now, writer: writer);
        catalog = StoreCatalog.Load(data);
        pages = new QuilnCashPages(writer, () => "http://127.0.0.1:9/", catalog: catalog, localNow: () => now);
        // The total is the sum of the kinds: 2,000 + 1,000 + 2,000 = 5,000 for the first account.
        LobbySeed.Apply(store, """
            {"accounts":[
              {"gsn":4545,"money":1000,"quiln_cash_total":5000,"quiln_cash_manual":2000,"quiln_cash_balance":1000,"quiln_cash_event":2000},
              {"gsn":4546,"quiln_cash_total":50000,"quiln_cash_manual":50000},
              {"gsn":4547,"quiln_cash_total":50000,"quiln_cash_manual":50000,"quiln_cash_monthly_limit":5000}]}
            """);
    }

    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs a handler as one batch on the writer, as the other helpers need. The path is left empty
    /// because the handler is called directly, without routing.
    /// </summary>
    private JsonObject Write(IWebApiWrite handler, long gsn, string body) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => handler.Write(new WebApiRequest(gsn, 1, "", Encoding.UTF8.GetBytes(body)), c)).Result)!;

    private JsonObject Buy(long gsn, int goods, int amount = 1) =>
        Write(new BuyQuilnCash(store, catalog), gsn, $$"""{"goods_id":{{goods}},"amount":{{amount}},"tracking_code":"t"}""");

    private JsonObject BuyNow(long gsn, int goods, string cdl, string type) =>
        Write(new BuyQuilnCashNow(store, catalog), gsn, $$"""{"goods_id":{{goods}},"amount":1,"pay_cdl":"{{cdl}}","pay_type":"{{type}}"}""");

    /// <summary>
    /// Uses Handle, the read side, so asking for the addresses is not a write batch of its own.
    /// </summary>
    private JsonObject Urls(long gsn, int goods) => (JsonObject)JsonNode.Parse(new QuilnCashUrl(store, pages)
        .Handle(new WebApiRequest(gsn, 1, "quilncash/url", Encoding.UTF8.GetBytes($$"""{"goods_id":{{goods}}}"""))))!["value"]!["quiln_cash_url"]!;

    private static int Code(JsonObject answer) => (int)answer["value"]!["quiln_cash_purchase"]!["code"]!;
    /// <summary>
    /// Expects an address with "?t=" in it and takes the rest of the text, so the token has to be
    /// the last parameter.
    /// </summary>
    private static string Token(string url) => url[(url.IndexOf("?t=", StringComparison.Ordinal) + 3)..];
    /// <summary>
    /// The first place is the total and the second the bought cash, as the seeds and the sums below
    /// show.
    /// </summary>
    private long[] Cash(long gsn) => store.Load(gsn).PortalCash;
    private long Money(long gsn) => new SqliteRoomAccounts(db).Load(gsn).Money;

    /// <summary>
    /// A table name cannot be an SQL parameter, so it is joined into the text; callers pass fixed
    /// names.
    /// </summary>
    private long Count(string table)
    {
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT count(*) FROM " + table;
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Acts as the player confirming the page: it uses up the token and returns the address the
    /// page closes with, or null when refused.
    /// </summary>
    private string? Take(string kind, string url) => pages.TakePurchasePage(kind, new JsonObject { ["t"] = Token(url) });

    [Fact]
    public void Cash_pays_the_catalogue_price_event_cash_first_and_grants_with_its_ledger_row_or_takes_nothing()
    {
        var answer = Buy(Gsn, Money10);
        Assert.Equal(1, Code(answer));
        // 3,300: the 2,000 event cash, then 1,000 of the balance, then 300 of the bought cash.
        Assert.Equal(new long[] { 1700, 1700, 0, 0, 0 }, Cash(Gsn));
        // The answer carries the new total, 5,000 - 3,300, so it must agree with the stored cash.
        Assert.Equal(1700L, (long)answer["value"]!["quiln_cash_info"]!["amt_total"]!);
        Assert.Equal(1000L + 1_000_000_000, Money(Gsn));
        Assert.Equal(1, Count("quiln_cash_ledger"));

        // Too little cash, goods not sold for cash, a subscription: a code, nothing taken.
        Assert.Equal(BuyQuilnCash.TooLittleCash, Code(Buy(Gsn, Money10)));
        // Goods 101 exist but are not sold for cash and 999 do not exist, yet both get the same
        // code. The subscription gets it too, although Other has cash enough.
        Assert.Equal(BuyQuilnCash.UnknownGoods, Code(Buy(Gsn, 101)));
        Assert.Equal(BuyQuilnCash.UnknownGoods, Code(Buy(Gsn, 999)));
        Assert.Equal(BuyQuilnCash.UnknownGoods, Code(Buy(Other, RoyaleSubscription)));
        Assert.Equal(new long[] { 1700, 1700, 0, 0, 0 }, Cash(Gsn));
        Assert.Equal(new long[] { 50000, 50000, 0, 0, 0 }, Cash(Other));
        // The four refusals wrote no ledger row; the one counted is from the first purchase.
        Assert.Equal(1, Count("quiln_cash_ledger"));
    }

    /// <summary>
    /// Other holds 50,000, so a lack of cash cannot be the cause: even two units would cost 6,600.
    /// These bodies are well-formed objects, so they are answered with result 0 and do not throw.
    /// </summary>
    [Theory]
    [InlineData("""{"goods_id":801,"amount":0}""")]
    [InlineData("""{"goods_id":801,"amount":-1}""")]
    [InlineData("""{"goods_id":801,"amount":2}""")]
    [InlineData("""{"goods_id":801}""")]
    [InlineData("""{"goods_id":801,"amount":"x"}""")]
    public void An_amount_outside_one_to_the_goods_most_is_refused_and_takes_no_cash(string body)
    {
        Assert.Equal(0, (int)Write(new BuyQuilnCash(store, catalog), Other, body)["result"]!);
        Assert.Equal(50000L, Cash(Other)[0]);
        Assert.Equal(0, Count("quiln_cash_ledger"));
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("not json")]
    public void A_malformed_body_throws_so_the_route_answers_minus_one_and_nothing_is_kept(string body)
    {
        // The three write handlers run through the writer, while the address handler below is
        // called directly, so its exception arrives unwrapped.
        foreach (IWebApiWrite handler in new IWebApiWrite[] { new BuyQuilnCash(store, catalog), new BuyQuilnCashNow(store, catalog), new BuyQuilnAutoPayment(store, catalog) })
            Assert.ThrowsAny<Exception>(() => Write(handler, Other, body));
        Assert.ThrowsAny<Exception>(() => new QuilnCashUrl(store, pages).Handle(new WebApiRequest(Other, 1, "", Encoding.UTF8.GetBytes(body))));
        Assert.Equal(50000L, Cash(Other)[0]);
    }

    [Fact]
    public void The_addresses_are_the_accounts_own_pages_and_the_limit_counts_the_months_purchases()
    {
        var urls = Urls(Other, Money10);
        Assert.StartsWith("http://127.0.0.1:9" + QuilnCashPages.BuyPath + "?t=", (string)urls["pay_buy_count_url"]!);
        Assert.StartsWith("http://127.0.0.1:9" + QuilnCashPages.NowPath + "?t=", (string)urls["pay_buy_now_count_url"]!);
        // Without a limit: "2" and no amount.
        Assert.Equal("""{"result":"2"}""", urls["limit_info"]!.ToJsonString());
        // Goods that cannot be bought with cash get a fixed marker in place of an address, whether
        // or not the catalogue knows them.
        Assert.Equal(QuilnCashUrl.SaleInfoNone, (string)Urls(Other, 101)["pay_buy_now_count_url"]!);
        Assert.Equal(QuilnCashUrl.SaleInfoNone, (string)Urls(Other, 999)["pay_buy_count_url"]!);

        // Nothing has been bought this month, so the whole 5,000 remains.
        Assert.Equal("""{"result":"1","remain_amt":5000,"using_self_care":true}""", Urls(Limited, Money10)["limit_info"]!.ToJsonString());
        Assert.Equal(1, Code(Buy(Limited, Money10)));
        Assert.Equal(1700L, (long)Urls(Limited, Money10)["limit_info"]!["remain_amt"]!);
        // The first purchase left 5,000 - 3,300 = 1,700, less than the next price of 3,300. The
        // message carries the remaining amount, and the cash check below shows a single payment.
        var over = Buy(Limited, Money10);
        Assert.Equal((BuyQuilnCash.OverLimit, "1700"), (Code(over), (string)over["value"]!["quiln_cash_purchase"]!["msg"]!));
        Assert.Equal(50000L - 3300, Cash(Limited)[0]);
        // Nor can the pay-now page pay past the limit.
        Assert.Null(Take(QuilnCashPages.NowKind, (string)Urls(Limited, Money10)["pay_buy_now_count_url"]!));

        // A limit the portal set, not the player, says so; a limit of a past month counts nothing.
        LobbySeed.Apply(store, """{"accounts":[{"gsn":4547,"quiln_cash_monthly_limit":9000,"quiln_cash_self_care":false}]}""");
        // The new limit still counts December's purchase: 9,000 - 3,300 = 5,700.
        Assert.Equal("""{"result":"1","remain_amt":5700,"using_self_care":false}""", Urls(Limited, Money10)["limit_info"]!.ToJsonString());
        // A second store on the same database, with its clock one month later, sees the whole
        // 9,000 because December's purchase falls outside its month.
        var nextMonth = new QuilnCashUrl(new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now.AddMonths(1), writer: writer), pages);
        var info = JsonNode.Parse(nextMonth.Handle(new WebApiRequest(Limited, 1, "", Encoding.UTF8.GetBytes("""{"goods_id":801}"""))))!;
        Assert.Equal(9000L, (long)info["value"]!["quiln_cash_url"]!["limit_info"]!["remain_amt"]!);
    }

    [Fact]
    public void The_top_up_and_buy_page_adds_the_shortfall_once_and_the_purchase_then_pays_it()
    {
        // Goods 802 cost 33,000 and the account holds 5,000, so the page has to add 28,000.
        var url = (string)Urls(Gsn, Dia300)["pay_buy_count_url"]!;
        var page = pages.PurchasePage(QuilnCashPages.BuyKind, Token(url))!;
        Assert.Equal("퀼른캐시 충전 후 구매", (string)page["heading"]!);
        // The token names its account: another account's number in it breaks the signature.
        var forged = url.Replace("?t=4545.", "?t=4546.", StringComparison.Ordinal);
        // Makes sure the replacement took effect. If the token no longer began with the account
        // number, the forged address would equal the real one and the next checks would mean
        // nothing.
        Assert.NotEqual(url, forged);
        Assert.Null(pages.PurchasePage(QuilnCashPages.BuyKind, Token(forged)));
        Assert.Null(Take(QuilnCashPages.BuyKind, forged));
        Assert.Equal(QuilnCashPages.ProgressPurchase, Take(QuilnCashPages.BuyKind, url));
        // The page tops up to exactly the price and buys nothing itself; the purchase is a
        // separate request further down.
        Assert.Equal(33000L, Cash(Gsn)[0]);
        // The page is good for one use; its token does not open the pay-now page.
        Assert.Null(Take(QuilnCashPages.BuyKind, url));
        Assert.Null(pages.PurchasePage(QuilnCashPages.NowKind, Token(url)));
        Assert.Null(Take(QuilnCashPages.NowKind, url));
        // The refused second use and the try on the other page have added no cash.
        Assert.Equal(33000L, Cash(Gsn)[0]);
        Assert.Equal(1, Code(Buy(Gsn, Dia300)));
        // The price takes both the added and the earlier cash, so nothing of any kind is left.
        Assert.Equal(new long[] { 0, 0, 0, 0, 0 }, Cash(Gsn));
        Assert.Equal(300L, store.Load(Gsn).DiaCnt);
    }

    [Fact]
    public void A_pay_now_charge_grants_once_for_its_account_and_goods_and_a_replay_answers_as_the_first()
    {
        // Taking the page makes the charge, and the closing address carries its code and pay type,
        // which the client must send back to get the goods.
        var close = Take(QuilnCashPages.NowKind, (string)Urls(Gsn, SilverMonth)["pay_buy_now_count_url"]!)!;
        Assert.StartsWith(QuilnCashPages.ProgressPurchaseNow + "?pay_cdl=", close);
        var query = System.Web.HttpUtility.ParseQueryString(new Uri(close).Query);
        var (cdl, type) = (query["pay_cdl"]!, query["pay_type"]!);

        // Another account's charge, other goods, another pay type or a made-up code: nothing.
        Assert.Equal(0, Code(BuyNow(Other, SilverMonth, cdl, type)));
        Assert.Equal(0, Code(BuyNow(Gsn, Money10, cdl, type)));
        Assert.Equal(0, Code(BuyNow(Gsn, SilverMonth, cdl, "auto")));
        Assert.Equal(0, Code(BuyNow(Gsn, SilverMonth, "0123abcd", type)));
        // The five refusals must leave the charge unspent, because the right request comes after
        // them and has to succeed.
        Assert.Equal(0, Code(BuyNow(Gsn, SilverMonth, cdl + "<", type)));

        var first = BuyNow(Gsn, SilverMonth, cdl, type);
        Assert.Equal(1, Code(first));
        Assert.Equal(("silverclass", 30), ((string)first["value"]!["class_info"]!["class_name"]!, (int)first["value"]!["class_info"]!["class_remain_date"]!));
        // A client that missed the first answer may ask again. It gets the same code 1, while the
        // balance and the effects below show a single grant.
        var again = BuyNow(Gsn, SilverMonth, cdl, type);
        Assert.Equal(1, Code(again));
        // Paid on the page, not from cash; granted once.
        Assert.Equal(5000L, Cash(Gsn)[0]);
        // The goods bring 10,000,000 money besides the 30 days of the class.
        Assert.Equal(1000L + 10_000_000, Money(Gsn));
        Assert.Single(JsonNode.Parse(store.Load(Gsn).Effects)!.AsArray(), e => (string?)e!["eff_code"] == "silverclass");
    }

    [Fact]
    public void A_subscription_page_records_it_and_the_automatic_payment_starts_it_once()
    {
        var auto = new BuyQuilnAutoPayment(store, catalog);
        const string body = """{"goods_id":804,"tracking_code":"t"}""";
        var before = Money(Other);
        // Nothing has been recorded on the page yet, so there is no subscription to start.
        Assert.Equal(0, (int)Write(auto, Other, body)["value"]!["auto_payment_purchase"]!["result_code"]!);
        // For a subscription the page closes with a different address, without a charge code, and
        // the record it leaves is what the next request looks for.
        Assert.Equal(QuilnCashPages.RegularPurchase, Take(QuilnCashPages.NowKind, (string)Urls(Other, RoyaleSubscription)["pay_buy_now_count_url"]!));
        // Recorded for this account only.
        Assert.Equal(0, (int)Write(auto, Gsn, body)["value"]!["auto_payment_purchase"]!["result_code"]!);
        var started = Write(auto, Other, body)["value"]!["auto_payment_purchase"]!;
        Assert.Equal((1, "royaleclass", 100_000_000L), ((int)started["result_code"]!, (string)started["class_name"]!, (long)started["give_money"]!));
        // The start used up the record, so repeating it is refused and the money below has grown
        // once.
        Assert.Equal(0, (int)Write(auto, Other, body)["value"]!["auto_payment_purchase"]!["result_code"]!);
        Assert.Equal(before + 100_000_000, Money(Other));
        // The subscription was paid on its page, so the portal cash stays whole.
        Assert.Equal(50000L, Cash(Other)[0]);
        // The lobby tells the running subscription, so a later visit knows it; another account has none.
        JsonNode? Lobby(long gsn) => JsonNode.Parse(new LobbyAnswer(store, goods: catalog)
            .Handle(new WebApiRequest(gsn, 1, "lobby", Encoding.UTF8.GetBytes("""{"chv":"0"}"""))))!["value"]!["user_auto_payment_info"];
        // The next payment falls one month after the fixed clock's 19 December 2026.
        Assert.Equal(("royaleclass", "Y", "Y", "20270119"), ((string)Lobby(Other)!["class_name"]!, (string)Lobby(Other)!["auto_payment_yn"]!,
            (string)Lobby(Other)!["pc_autopay_status"]!, (string)Lobby(Other)!["auto_payment_next_pay_date"]!));
        Assert.Null(Lobby(Gsn));
    }
}
