using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Payments;

/// <summary>One payment as the stand-in store keeps it.</summary>
public sealed record Payment(string OrderId, string PayId, string Payload, string Product, string ProductType, long Gsn, string State);

/// <summary>
/// The stand-in store's payments ("payments": order id, pay id, SHA-256 of the purchase token, payload,
/// product, account, state opened, paid, granted or finished). A token is handed out once and kept
/// only as its digest; listing a member's unfinished payments hands each a further token
/// ("payment_tokens"), since nobody keeps the first across a restart. Any of them names the payment,
/// which is granted once whichever is used. Every change goes through the database's one writer.
/// </summary>
public sealed class PaymentStore
{
    public const string Opened = "opened", Paid = "paid", Granted = "granted", Finished = "finished";

    private readonly Storage.DatabaseWriter writer;
    private readonly string connectionString;

    public PaymentStore(string databasePath, Storage.DatabaseWriter writer, StoreCatalog catalog)
    {
        this.writer = writer;
        Catalog = catalog;
        connectionString = new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = new SqliteConnection(connectionString);
        c.Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    public StoreCatalog Catalog { get; }

    public static string Digest(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Random(int bytes) => Convert.ToHexString(RandomNumberGenerator.GetBytes(bytes)).ToLowerInvariant();

    /// <summary>
    /// Opens a payment of the goods for the account; its token comes back once, here. None while an
    /// earlier payment of the same goods is paid and not finished: the store wants that one used first.
    /// </summary>
    public (Payment Payment, string Token)? Open(long gsn, StoreGoods goods, string productType) => writer.Run(c =>
    {
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT count(*) FROM payments WHERE gsn = $g AND product = $p AND state IN ($paid, $granted)";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$p", goods.StoreGoodsId);
            cmd.Parameters.AddWithValue("$paid", Paid);
            cmd.Parameters.AddWithValue("$granted", Granted);
            if ((long)cmd.ExecuteScalar()! > 0) return ((Payment, string)?)null;
        }
        return Insert(c, gsn, goods.StoreGoodsId, productType, Opened);
    }).GetAwaiter().GetResult();

    /// <summary>Writes a new payment row on the writer's connection (a seed's paid payments too).</summary>
    public static (Payment Payment, string Token) Insert(SqliteConnection c, long gsn, string product, string productType, string state)
    {
        var token = Random(32);
        var p = new Payment("GPA." + Random(8), Random(12), "p" + Random(6), product, productType, gsn, state);
        Exec(c, "INSERT INTO payments (order_id, pay_id, token_hash, payload, product, product_type, gsn, state, created) VALUES ($o, $p, $h, $l, $r, $t, $g, $s, $c)",
            ("$o", p.OrderId), ("$p", p.PayId), ("$h", Digest(token)), ("$l", p.Payload), ("$r", p.Product), ("$t", p.ProductType), ("$g", gsn), ("$s", state),
            ("$c", DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)));
        return (p, token);
    }

    /// <summary>Marks this account's opened payment paid when its token is the one handed out; false otherwise.</summary>
    public bool Pay(long gsn, string orderId, string token) =>
        writer.Run(c => Exec(c, "UPDATE payments SET state = $paid WHERE order_id = $o AND gsn = $g AND token_hash = $h AND state = $opened",
            ("$paid", Paid), ("$o", orderId), ("$g", gsn), ("$h", Digest(token)), ("$opened", Opened)) == 1).GetAwaiter().GetResult();

    /// <summary>Finishes this account's payment (by pay id, or order id for one without) once the game server granted it; anything else is refused.</summary>
    public bool Finish(long gsn, string id) =>
        !string.IsNullOrEmpty(id) && writer.Run(c =>
        {
            if (Exec(c, "UPDATE payments SET state = $fin WHERE gsn = $g AND state = $granted AND (pay_id = $id OR order_id = $id)",
                    ("$fin", Finished), ("$g", gsn), ("$granted", Granted), ("$id", id)) != 1) return false;
            // A finished payment is named by no token any more.
            Exec(c, "DELETE FROM payment_tokens WHERE order_id IN (SELECT order_id FROM payments WHERE gsn = $g AND (pay_id = $id OR order_id = $id))", ("$g", gsn), ("$id", id));
            return true;
        }).GetAwaiter().GetResult();

    /// <summary>This account's payments that were paid and not finished, each with a further token.</summary>
    public List<(Payment Payment, string Token)> Unfinished(long gsn) => writer.Run(c =>
    {
        var list = new List<Payment>();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT order_id, pay_id, payload, product, product_type, gsn, state FROM payments WHERE gsn = $g AND state IN ($paid, $granted) ORDER BY created, rowid";
            cmd.Parameters.AddWithValue("$g", gsn);
            cmd.Parameters.AddWithValue("$paid", Paid);
            cmd.Parameters.AddWithValue("$granted", Granted);
            using var r = cmd.ExecuteReader();
            while (r.Read()) list.Add(new Payment(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetString(6)));
        }
        return list.Select(p =>
        {
            var token = Random(32);
            Exec(c, "INSERT INTO payment_tokens (token_hash, order_id) VALUES ($h, $o)", ("$h", Digest(token)), ("$o", p.OrderId));
            return (p, token);
        }).ToList();
    }).GetAwaiter().GetResult();

    /// <summary>The payment a token names, read on the caller's connection (the grant's own transaction).</summary>
    public static Payment? FindByToken(SqliteConnection c, string token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 256) return null;
        using var cmd = c.CreateCommand();
        cmd.CommandText = """
            SELECT order_id, pay_id, payload, product, product_type, gsn, state FROM payments
            WHERE token_hash = $h OR order_id = (SELECT order_id FROM payment_tokens WHERE token_hash = $h)
            """;
        cmd.Parameters.AddWithValue("$h", Digest(token));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new Payment(r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetInt64(5), r.GetString(6)) : null;
    }

    /// <summary>The paid (or granted) payment of <paramref name="gsn"/> that the token and payload name, of the product type given, with its goods.</summary>
    public static (Payment Payment, StoreGoods Goods)? FindOwn(SqliteConnection c, long gsn, string token, string payload, string productType, StoreCatalog catalog) =>
        FindByToken(c, token) is { } p && p.Gsn == gsn && p.Payload == payload && p.ProductType == productType && p.State != Opened
            && catalog.FindInApp(p.Product) is { } goods ? (p, goods) : null;

    /// <summary>Marks a paid payment granted, in the grant's transaction; false when it was not paid (granted before).</summary>
    public static bool MarkGranted(SqliteConnection c, string orderId) =>
        Exec(c, "UPDATE payments SET state = $granted WHERE order_id = $o AND state = $paid", ("$granted", Granted), ("$o", orderId), ("$paid", Paid)) == 1;

    private static int Exec(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteNonQuery();
    }
}
