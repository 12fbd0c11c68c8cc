/*
 * Follows real-money payments from opening to finishing on a temporary SQLite database.
 * PaymentStore opens a payment, which hands out a token, and marks it paid; BuyImGoods or
 * BuyAutoPayment then grants the goods for the payload and token, and Finish closes the payment.
 * The tests walk that order and also break it, with another account, an unpaid payment or a wrong
 * token. Stores and handlers share one writer and one catalogue, and the dia count shows whether a
 * grant happened once.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Portal.Payments;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Store;

/// <summary>Real-money grants: a paid payment of the session's own account, named by its token, granted once.</summary>
public sealed class BuyImGoodsTests : IDisposable
{
    private const long Gsn = 4444, Other = 4445;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-im-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore store;
    private readonly StoreCatalog catalog;
    private readonly PaymentStore payments;
    private readonly BuyImGoods buy;

    /// <summary>
    /// The payment store and both lobby-side objects use the same writer and catalogue, so a
    /// payment opened by one can be found by the other. Gsn starts with 5 dia and Other with 0, the
    /// base of the sums below.
    /// </summary>
    public BuyImGoodsTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        store = new LobbyStore(db, ChannelConfig.Load(data), writer: writer);
        catalog = StoreCatalog.Load(data);
        payments = new PaymentStore(db, writer, catalog);
        buy = new BuyImGoods(store, catalog);
        LobbySeed.Apply(store, """{"accounts":[{"gsn":4444,"dia_cnt":5},{"gsn":4445,"dia_cnt":0}]}""");
    }

    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Opens a payment and pays it, but grants nothing. Open may return null, for example while a
    /// paid payment for the same goods awaits its grant, so a second call for such goods would fail
    /// here.
    /// </summary>
    private (Payment Payment, string Token) Paid(long gsn = Gsn, string product = "dia_100")
    {
        var (p, token) = payments.Open(gsn, catalog.FindInApp(product)!, "inapp")!.Value;
        Assert.True(payments.Pay(gsn, p.OrderId, token));
        return (p, token);
    }

    private JsonObject Grant(string body, long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => buy.Write(new WebApiRequest(gsn, 1, "buy/im_goods", Encoding.UTF8.GetBytes(body)), c)).Result)!;

    private static string Body(Payment p, string token) => new JsonObject { ["developerPayload"] = p.Payload, ["purchaseToken"] = token, ["email"] = "" }.ToJsonString();

    /// <summary>
    /// Reads the code of an answer that found the payment: 1 for a new grant, 2 for one granted
    /// before. The tests check a refused grant by its top-level result of 0 instead.
    /// </summary>
    private static int Code(JsonObject answer) => (int)answer["value"]!["im_goods_purchase"]!["result_code"]!;

    [Fact]
    public void A_paid_payment_is_granted_once_then_answers_granted_before_and_finishes_only_for_its_member()
    {
        var (p, token) = Paid();
        Assert.Equal(1, Code(Grant(Body(p, token))));
        // 5 seeded plus 100 bought. The repeat below answers 2 and must leave the sum at 105.
        Assert.Equal(105, store.Load(Gsn).DiaCnt);
        Assert.Equal(2, Code(Grant(Body(p, token))));
        Assert.Equal(105, store.Load(Gsn).DiaCnt);

        // Another account cannot close the payment, and the owner can do so once; the second try
        // finds nothing left to finish.
        Assert.False(payments.Finish(Other, p.PayId));
        Assert.True(payments.Finish(Gsn, p.PayId));
        Assert.False(payments.Finish(Gsn, p.PayId));
        Assert.Empty(payments.Unfinished(Gsn));
    }

    [Fact]
    public void Two_payments_are_granted_and_finished_each_by_its_own_ids()
    {
        var (a, ta) = Paid();
        var (b, tb) = Paid(product: "dia_550");
        // The later payment is granted first, to show that a grant goes by its own token and not
        // by age.
        Assert.Equal(1, Code(Grant(Body(b, tb))));
        Assert.True(payments.Finish(Gsn, b.PayId));
        // The first is still unfinished: its grant comes after the second's.
        Assert.Equal([a.OrderId], payments.Unfinished(Gsn).Select(u => u.Payment.OrderId));
        // Paid but not yet granted, so it cannot be finished: closing it now would lose the goods.
        Assert.False(payments.Finish(Gsn, a.PayId));
        // Uses a token from the listing rather than the one Open gave, as a client picking up an
        // unfinished payment would.
        Assert.Equal(1, Code(Grant(Body(a, payments.Unfinished(Gsn).Single().Token))));
        // Finish takes the order id here and the pay id above; either names the payment.
        Assert.True(payments.Finish(Gsn, a.OrderId));
        // 5 + 550 + 100 = 655, each payment counted once.
        Assert.Equal(655, store.Load(Gsn).DiaCnt);
    }

    [Fact]
    public void Hostile_grants_give_nothing()
    {
        var (p, token) = Paid();
        // The same goods is not sold again while its paid payment waits for its grant.
        Assert.Null(payments.Open(Gsn, catalog.FindInApp("dia_100")!, "inapp"));
        // Other goods can be opened meanwhile; this payment is left unpaid on purpose.
        var (opened, openedToken) = payments.Open(Gsn, catalog.FindInApp("dia_550")!, "inapp")!.Value;
        // Another account's session, an unpaid payment, a wrong payload, a made-up token.
        Assert.Equal(0, (int)Grant(Body(p, token), Other)["result"]!);
        Assert.Equal(0, (int)Grant(Body(opened, openedToken))["result"]!);
        // The copy differs from the paid payment in its payload alone, so a valid token is not
        // enough without the matching payload.
        Assert.Equal(0, (int)Grant(Body(p with { Payload = "x" }, token))["result"]!);
        Assert.Equal(0, (int)Grant(Body(p, new string('a', 64)))["result"]!);
        Assert.Equal(0, (int)Grant("""{"result":-1}""")["result"]!);
        // An array is malformed and throws, whereas the object above, without payload or token, is
        // answered with result 0.
        Assert.Throws<FormatException>(() => Rethrow(() => Grant("""[{"result":-1}]""")));
        // Neither account has moved from its seed after all the refused grants.
        Assert.Equal((5L, 0L), (store.Load(Gsn).DiaCnt, store.Load(Other).DiaCnt));
        // A wrong token never pays an opened payment either.
        Assert.False(payments.Pay(Gsn, opened.OrderId, token));

        // The token a listing hands out grants it; the first one, replayed, finds it granted.
        var fresh = payments.Unfinished(Gsn).Single().Token;
        // The listed token grants, and the first token still names the same payment, so it gets 2
        // rather than 0. Both lead to one grant, hence 105 below.
        Assert.Equal(1, Code(Grant(Body(p, fresh))));
        Assert.Equal(2, Code(Grant(Body(p, token))));
        Assert.Equal(105L, store.Load(Gsn).DiaCnt);
        Assert.True(payments.Finish(Gsn, p.PayId));
        // Once finished, the tokens handed out later name it no more.
        Assert.Equal(0, (int)Grant(Body(p, fresh))["result"]!);
        // Recent writes may still sit in the write-ahead log, so it is searched along with the
        // main file. The tokens must not appear there in plain text.
        var stored = File.ReadAllBytes(db).Concat(File.Exists(db + "-wal") ? File.ReadAllBytes(db + "-wal") : []).ToArray();
        Assert.DoesNotContain(fresh, Encoding.ASCII.GetString(stored), StringComparison.Ordinal);
        Assert.DoesNotContain(token, Encoding.ASCII.GetString(stored), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unwraps the exception that waiting on a task puts in an AggregateException, because
    /// Assert.Throws wants the exact type. Other exceptions pass through unchanged.
    /// </summary>
    private static void Rethrow(Action a)
    {
        try { a(); }
        catch (AggregateException e) when (e.InnerException is { } inner) { throw inner; }
    }

    [Fact]
    public void A_paid_subscription_grants_its_class_and_first_money_once_then_answers_err909()
    {
        var auto = new BuyAutoPayment(store, catalog);
        var (p, token) = payments.Open(Gsn, catalog.FindInApp("sub_goldclass")!, "subs")!.Value;
        // Keeps the payload and goods fixed and varies just the token or the session, so a refusal
        // comes from one of those or from the payment's state.
        JsonObject Ask(string t, long gsn = Gsn) => (JsonObject)JsonNode.Parse(writer.Run(c => auto.Write(new WebApiRequest(gsn, 1, "buy/auto_payment",
            Encoding.UTF8.GetBytes(new JsonObject { ["goods_id"] = "sub_goldclass", ["developerPayload"] = p.Payload, ["purchaseToken"] = t }.ToJsonString())), c)).Result)!;
        // Opened but not paid yet, so the subscription is refused.
        Assert.Equal(0, (int)Ask(token)["result"]!);
        Assert.True(payments.Pay(Gsn, p.OrderId, token));
        // An in-app grant does not take a subscription's token, nor another account's session.
        Assert.Equal(0, (int)Grant(Body(p, token))["result"]!);
        Assert.Equal(0, (int)Ask(token, Other)["result"]!);

        var first = Ask(token);
        Assert.Equal((1, "goldclass", 30_000_000L), ((int)first["value"]!["auto_payment_purchase"]!["result_code"]!,
            (string)first["value"]!["auto_payment_purchase"]!["class_name"]!, (long)first["value"]!["auto_payment_purchase"]!["give_money"]!));
        // Read after the first grant, as the value the repeated request must leave unchanged.
        var money = new Matgo.LocalServer.Accounts.SqliteRoomAccounts(db).Load(Gsn).Money;
        Assert.Contains("goldclass", store.Load(Gsn).Effects);

        // The repeat carries an error code with result code 0, unlike an in-app repeat, which
        // answers 2. Money and the single entry in Effects show that nothing was granted twice.
        var again = Ask(token);
        Assert.Equal(("ERR909", 0), ((string)again["errorCode"]!, (int)again["value"]!["auto_payment_purchase"]!["result_code"]!));
        Assert.Equal(money, new Matgo.LocalServer.Accounts.SqliteRoomAccounts(db).Load(Gsn).Money);
        Assert.Single(JsonNode.Parse(store.Load(Gsn).Effects)!.AsArray());
    }
}
