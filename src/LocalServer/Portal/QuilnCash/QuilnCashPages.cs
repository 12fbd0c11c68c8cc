using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Portal.Payments;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.QuilnCash;

/// <summary>
/// The portal's cash pages and the cash they add. A page address names its account by a signed token
/// (the intro hands each player one), so the game server's reads never write; each page shown carries
/// a one-time form key, kept as its digest in "quiln_cash_pages" once used, so a form counts once.
/// A top-up adds to the manual part and the total and writes its ledger row in the same transaction.
/// A goods' two pages (top-up-and-buy, pay-now) name account, goods and page by a signed token that
/// counts once: its digest is kept when its button is taken, so a page reused does nothing.
/// </summary>
public sealed class QuilnCashPages
{
    public const string PayPath = "/quilncash/pay", ChargePath = "/quilncash/charge";
    public const string BuyPath = "/quilncash/buy", NowPath = "/quilncash/paynow";
    public const string ConfirmCharge = "confirmCharge", CancelCharge = "cancelCharge", RegularPurchase = "regularPurchase";
    public const string ProgressPurchase = "qjyqtl://progresspurchase", ProgressPurchaseNow = "qjyqtl://progresspurchasenow";
    /// <summary>The pay type of a subscription's recorded charge; a one-off pay-now charge is paid by "card".</summary>
    public const string AutoPayType = "auto", CardPayType = "card";
    public const string BuyKind = "buy", NowKind = "now";
    public static readonly long[] ChargeAmounts = [5_000, 10_000, 30_000, 50_000];

    private readonly Storage.DatabaseWriter writer;
    private readonly Func<string> portalBase;
    private readonly byte[] key;
    private readonly StoreCatalog catalog;
    private readonly Func<DateTime> now;

    public QuilnCashPages(Storage.DatabaseWriter writer, Func<string> portalBase, byte[]? secret = null, StoreCatalog? catalog = null,
        Func<DateTime>? localNow = null)
    {
        (this.writer, this.portalBase) = (writer, portalBase);
        key = secret ?? RandomNumberGenerator.GetBytes(32);
        this.catalog = catalog ?? new StoreCatalog([]);
        now = localNow ?? (() => DateTime.Now);
        // The tables exist before the first read of them (the goods' pages, the month's limit).
        writer.Run(c => { Storage.DatabaseSchema.Ensure(c); return true; }).GetAwaiter().GetResult();
    }

    public StoreCatalog Catalog => catalog;

    /// <summary>The top-up page's address for the account.</summary>
    public string ChargeUrl(long gsn) => portalBase().TrimEnd('/') + PayPath + "?t=" + Sign("charge", gsn.ToString(CultureInfo.InvariantCulture));

    /// <summary><see cref="ChargeUrl"/> as UTF-8, signed once per account and portal address: every login answer carries it.</summary>
    public byte[] ChargeUrlBytes(long gsn)
    {
        var at = portalBase();
        if (chargeUrls.TryGetValue(gsn, out var kept) && kept.Base == at) return kept.Url;
        var url = System.Text.Encoding.UTF8.GetBytes(ChargeUrl(gsn));
        // Counted apart: the dictionary's own count takes every one of its locks, on each account's first login.
        if (!chargeUrls.TryAdd(gsn, (at, url))) chargeUrls[gsn] = (at, url);
        else if (Interlocked.Increment(ref keptUrls) > MaxKeptUrls)
        {
            chargeUrls.Clear();
            Interlocked.Exchange(ref keptUrls, 0);
        }
        return url;
    }

    private int keptUrls;

    private const int MaxKeptUrls = 100_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, (string Base, byte[] Url)> chargeUrls = new();

    /// <summary>The account a signed text names for <paramref name="purpose"/>, or null when the signature does not hold.</summary>
    public long? Account(string purpose, string? token)
    {
        var rest = Verify(purpose, token);
        return rest != null && long.TryParse(rest.Split('.')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var gsn) ? gsn : null;
    }

    /// <summary>The hash the game's own pages carry for the session's account (the web API's "user/hash").</summary>
    public string PageHash(long gsn) => Sign("page", gsn.ToString(CultureInfo.InvariantCulture));

    /// <summary>The account a page's "gsn" and "hash" name, or null unless the hash was made for that account.</summary>
    public long? PageAccount(string? gsnText, string? hash) =>
        Account("page", hash) is { } gsn && gsnText == gsn.ToString(CultureInfo.InvariantCulture) ? gsn : null;

    private string Sign(string purpose, string payload)
    {
        var mac = HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(purpose + ":" + payload));
        return payload + "." + Convert.ToHexString(mac).ToLowerInvariant();
    }

    private string? Verify(string purpose, string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 200) return null;
        var at = token.LastIndexOf('.');
        if (at <= 0) return null;
        var payload = token[..at];
        var expected = Encoding.ASCII.GetBytes(Sign(purpose, payload));
        return CryptographicOperations.FixedTimeEquals(expected, Encoding.ASCII.GetBytes(token)) ? payload : null;
    }

    /// <summary>The top-up page's description: heading, lines, the amounts and its two buttons. Null for a token that does not hold.</summary>
    public JsonObject? ChargePage(string? token)
    {
        if (Account("charge", token) is not { } gsn) return null;
        var form = Sign("form", gsn.ToString(CultureInfo.InvariantCulture) + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant());
        return new JsonObject
        {
            ["heading"] = "퀼른캐시 충전",
            ["lines"] = new JsonArray("충전할 금액을 선택해 주세요."),
            ["amounts"] = new JsonArray(ChargeAmounts.Select(a => (JsonNode?)a).ToArray()),
            ["buttons"] = new JsonArray(
                new JsonObject { ["label"] = "충전하기", ["post"] = ChargePath, ["fields"] = new JsonObject { ["t"] = token, ["form"] = form } },
                new JsonObject { ["label"] = "취소", ["close"] = CancelCharge }),
        };
    }

    /// <summary>
    /// A top-up form: the page's account, a form key not used before and one of the offered amounts, or
    /// nothing is added. Answers the page's closing text, or null when refused.
    /// </summary>
    public string? Charge(JsonObject body, string now)
    {
        var token = Text(body, "t");
        var form = Text(body, "form");
        if (Account("charge", token) is not { } gsn || Account("form", form) != gsn) return null;
        if (!body.TryGetPropertyValue("amount", out var a) || a is not JsonValue v || v.GetValueKind() != JsonValueKind.Number
            || !long.TryParse(v.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount) || !ChargeAmounts.Contains(amount))
            return null;
        try
        {
            return writer.Run(c =>
            {
            if (Exec(c, "INSERT OR IGNORE INTO quiln_cash_pages (token_hash, gsn, goods_id, kind, used) VALUES ($h, $g, 0, 'charge', 1)",
                    ("$h", PaymentStore.Digest(form!)), ("$g", gsn)) == 0)
                return null;
            if (Exec(c, "UPDATE account_assets SET quiln_cash_manual = quiln_cash_manual + $a WHERE gsn = $g", ("$a", amount), ("$g", gsn)) == 0)
                throw new InvalidOperationException("the account has no asset row");
            Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Cash, amount, new Storage.LedgerNote("quiln cash charge", "form:" + PaymentStore.Digest(form!)[..16]));
            Exec(c, "INSERT INTO quiln_cash_ledger (gsn, kind, amount, manual, balance, ticket, event, goods_id, at) VALUES ($g, 'top-up', $a, $a, 0, 0, 0, 0, $at)",
                ("$g", gsn), ("$a", amount), ("$at", now));
            return ConfirmCharge;
            }).GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The top-up-and-buy and pay-now pages of a goods for the account, each good for one use.</summary>
    public (string BuyCount, string BuyNow) PurchaseUrls(long gsn, int goodsId)
    {
        string Url(string path, string kind) => portalBase().TrimEnd('/') + path + "?t=" + Sign("page",
            string.Join('.', gsn.ToString(CultureInfo.InvariantCulture), goodsId.ToString(CultureInfo.InvariantCulture), kind,
                Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant()));
        return (Url(BuyPath, BuyKind), Url(NowPath, NowKind));
    }

    /// <summary>Account and goods of a page token of the kind, or null when it does not hold.</summary>
    private (long Gsn, StoreGoods Goods)? PageOf(string kind, string? token)
    {
        var parts = Verify("page", token)?.Split('.');
        if (parts is not { Length: 4 } || parts[2] != kind
            || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var gsn)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var goodsId)
            || catalog.Find(goodsId) is not { PaidWithPortalCash: true } goods)
            return null;
        return (gsn, goods);
    }

    /// <summary>A goods' page description ("buy": top up the shortfall and buy; "now": pay on the page). Null for a token that does not hold.</summary>
    public JsonObject? PurchasePage(string kind, string? token)
    {
        if (PageOf(kind, token) is not var (_, goods)) return null;
        var price = goods.Price.ToString("N0", CultureInfo.InvariantCulture) + "원";
        var buy = kind == BuyKind;
        var lines = new JsonArray(goods.Name, (buy ? "상품 금액: " : "결제 금액: ") + price);
        lines.Add(buy ? "부족한 퀼른캐시를 충전하고 바로 구매합니다." : goods.AutoPayment ? "매월 같은 날 자동으로 결제됩니다." : "퀼른캐시 없이 바로 결제합니다.");
        return new JsonObject
        {
            ["heading"] = buy ? "퀼른캐시 충전 후 구매" : "퀼른캐시 바로 결제",
            ["lines"] = lines,
            ["buttons"] = new JsonArray(
                new JsonObject { ["label"] = buy ? "충전 후 구매" : "결제하기", ["post"] = buy ? BuyPath : NowPath, ["fields"] = new JsonObject { ["t"] = token } },
                new JsonObject { ["label"] = "취소", ["close"] = CancelCharge }),
        };
    }

    /// <summary>
    /// A goods page's button, once per page. "buy" tops up what the cash held lacks of the price (the
    /// purchase itself follows through "buy/quiln_cash"); "now" records a charge of the price for the
    /// account and goods, within the month's limit: a subscription to start, or a pay code and type for
    /// "buy/quiln_cash_now". Answers the page's closing text, or null when refused (nothing changed).
    /// </summary>
    public string? TakePurchasePage(string kind, JsonObject body)
    {
        var token = Text(body, "t");
        if (PageOf(kind, token) is not var (gsn, goods)) return null;
        var at = now();
        try
        {
            return writer.Run(c =>
            {
                if (Exec(c, "INSERT OR IGNORE INTO quiln_cash_pages (token_hash, gsn, goods_id, kind, used) VALUES ($h, $g, $id, $k, 1)",
                        ("$h", PaymentStore.Digest(token!)), ("$g", gsn), ("$id", goods.GoodsId), ("$k", kind)) == 0)
                    return null;
                if (kind == BuyKind)
                {
                    if (goods.AutoPayment) throw new InvalidOperationException("a subscription is paid on its pay-now page");
                    var held = Total(c, gsn) ?? throw new InvalidOperationException("the account has no asset row");
                    if (goods.Price > held) QuilnCashLedger.AddTopUp(c, gsn, goods.Price - held, goods.GoodsId, at);
                    return ProgressPurchase;
                }
                if (QuilnCashLedger.Remaining(c, gsn, at) is { } limit && goods.Price > limit.Remain)
                    throw new InvalidOperationException("over the month's limit");
                var cdl = Convert.ToHexString(RandomNumberGenerator.GetBytes(12)).ToLowerInvariant();
                var type = goods.AutoPayment ? AutoPayType : CardPayType;
                Exec(c, "INSERT INTO quiln_pay_now (pay_cdl, pay_type, gsn, goods_id, state, at) VALUES ($c, $t, $g, $id, 'ready', $at)",
                    ("$c", cdl), ("$t", type), ("$g", gsn), ("$id", goods.GoodsId), ("$at", QuilnCashLedger.Stamp(at)));
                QuilnCashLedger.AddPayNow(c, gsn, goods.Price, goods.GoodsId, at);
                return goods.AutoPayment ? RegularPurchase : ProgressPurchaseNow + "?pay_cdl=" + cdl + "&pay_type=" + type;
            }).GetAwaiter().GetResult();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static long? Total(SqliteConnection c, long gsn)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT quiln_cash_total FROM account_assets WHERE gsn = $g";
        cmd.Parameters.AddWithValue("$g", gsn);
        return cmd.ExecuteScalar() is long n ? n : null;
    }

    private static string? Text(JsonObject body, string name) =>
        body.TryGetPropertyValue(name, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    internal static int Exec(SqliteConnection c, string sql, params (string Name, object Value)[] args)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd.ExecuteNonQuery();
    }
}
