using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Portal.Payments;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.QuilnCash;

/// <summary>
/// The portal's cash pages and the cash they add. A page address names its account by a signed token
/// (the intro hands each player one), so the game server's reads never write; each page shown carries
/// a one-time form key, kept as its digest in "quiln_cash_pages" once used, so a form counts once.
/// A top-up adds to the manual part and the total and writes its ledger row in the same transaction.
/// </summary>
public sealed class QuilnCashPages(Storage.DatabaseWriter writer, Func<string> portalBase, byte[]? secret = null)
{
    public const string PayPath = "/quilncash/pay", ChargePath = "/quilncash/charge";
    public const string ConfirmCharge = "confirmCharge", CancelCharge = "cancelCharge";
    public static readonly long[] ChargeAmounts = [5_000, 10_000, 30_000, 50_000];

    public const string Schema = """
        CREATE TABLE IF NOT EXISTS quiln_cash_ledger (
          id INTEGER PRIMARY KEY AUTOINCREMENT,
          gsn INTEGER NOT NULL,
          kind TEXT NOT NULL,
          amount INTEGER NOT NULL,
          manual INTEGER NOT NULL, balance INTEGER NOT NULL, ticket INTEGER NOT NULL, event INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          at TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS quiln_cash_pages (
          token_hash TEXT PRIMARY KEY,
          gsn INTEGER NOT NULL,
          goods_id INTEGER NOT NULL,
          kind TEXT NOT NULL,
          used INTEGER NOT NULL)
        """;

    private readonly byte[] key = secret ?? RandomNumberGenerator.GetBytes(32);

    /// <summary>The top-up page's address for the account.</summary>
    public string ChargeUrl(long gsn) => portalBase().TrimEnd('/') + PayPath + "?t=" + Sign("charge", gsn.ToString(CultureInfo.InvariantCulture));

    /// <summary>The account a signed text names for <paramref name="purpose"/>, or null when the signature does not hold.</summary>
    public long? Account(string purpose, string? token)
    {
        var rest = Verify(purpose, token);
        return rest != null && long.TryParse(rest.Split('.')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var gsn) ? gsn : null;
    }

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
            Exec(c, Schema);
            if (Exec(c, "INSERT OR IGNORE INTO quiln_cash_pages (token_hash, gsn, goods_id, kind, used) VALUES ($h, $g, 0, 'charge', 1)",
                    ("$h", PaymentStore.Digest(form!)), ("$g", gsn)) == 0)
                return null;
            if (Exec(c, "UPDATE account_assets SET quiln_cash_manual = quiln_cash_manual + $a, quiln_cash_total = quiln_cash_total + $a WHERE gsn = $g",
                    ("$a", amount), ("$g", gsn)) == 0)
                throw new InvalidOperationException("the account has no asset row");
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
