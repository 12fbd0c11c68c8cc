using System.Security.Cryptography;
using System.Text;
using Matgo.LocalServer.Portal.Friends;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Contacts;

/// <summary>What a phone step came to.</summary>
public enum PhoneStep { Done, Refused, Scripted }

/// <summary>
/// Phone verification and contact consent. A code request makes a six-digit code valid for
/// <see cref="CodeLifetime"/>, kept only as a salted hash with the number's hash ("phone_codes"); a
/// right live code marks that number verified for the account, a few wrong guesses end the code.
/// Registration takes the number just verified, or the one the account already registered, and
/// stores the consent ("phone_consents", the number as a hash); friend mapping needs a registration.
/// The login asks for phone verification only of an account seeded to be asked ("require_auth") and not
/// registered yet: the desktop has no contacts, so an unseeded account is never asked.
/// Neither numbers nor codes are ever logged or kept in clear. A seeded script ("phone_scripts")
/// makes one account's step answer a portal result code instead (121, the device clock).
/// </summary>
public sealed class PhoneContacts
{
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromSeconds(180);
    /// <summary>How long a verified number may still be registered.</summary>
    public static readonly TimeSpan VerifiedLifetime = TimeSpan.FromMinutes(10);
    public const int MaxGuesses = 5, CodeDigits = 6;

    private readonly FriendRelations relations;
    private readonly string connectionString;
    private readonly Func<DateTime> utcNow;

    public PhoneContacts(FriendRelations relations, Func<DateTime>? utcNow = null)
    {
        this.relations = relations;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        connectionString = new SqliteConnectionStringBuilder { DataSource = relations.DatabasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString();
        using var c = LocalDatabase.Open(connectionString);
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>10 or 11 decimal digits, as the client accepts them.</summary>
    public static bool IsPhoneNumber(string number) => number.Length is 10 or 11 && number.All(char.IsAsciiDigit);

    private long NowMs => new DateTimeOffset(utcNow(), TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>The result code seeded for this account's path, if any (a read).</summary>
    public int? Script(long gsn, string path)
    {
        using var c = LocalDatabase.Open(connectionString);
        return Sql.Scalar(c, null, "SELECT result_code FROM phone_scripts WHERE gsn = $g AND path = $p", ("$g", gsn), ("$p", path)) is { } code ? (int)code : null;
    }

    /// <summary>A new code for the number, replacing any earlier one; the code to send, or null for a number that is none.</summary>
    public string? NewCode(long gsn, string number)
    {
        if (!IsPhoneNumber(number)) return null;
        var code = RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", System.Globalization.CultureInfo.InvariantCulture);
        var salt = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        var expires = NowMs + (long)CodeLifetime.TotalMilliseconds;
        Change(c => Sql.Exec(c, null, """
            INSERT INTO phone_codes (gsn, phone_hash, salt, code_hash, expires_ms) VALUES ($g, $p, $s, $h, $e)
            ON CONFLICT(gsn) DO UPDATE SET phone_hash = $p, salt = $s, code_hash = $h, expires_ms = $e, guesses = 0, verified_ms = 0
            """, ("$g", gsn), ("$p", NumberHash(number)), ("$s", salt), ("$h", CodeHash(salt, code)), ("$e", expires)));
        return code;
    }

    /// <summary>True for the account's live code; a wrong guess counts, and the last allowed one ends the code.</summary>
    public bool Verify(long gsn, string code) => Change(c =>
    {
        using var cmd = Sql.Command(c, null, "SELECT salt, code_hash, expires_ms, guesses, verified_ms FROM phone_codes WHERE gsn = $g", ("$g", gsn));
        string salt, hash;
        long expires, guesses, verified;
        using (var r = cmd.ExecuteReader())
        {
            if (!r.Read()) return false;
            (salt, hash, expires, guesses, verified) = (r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4));
        }
        var now = NowMs;
        if (verified != 0 || guesses >= MaxGuesses || now >= expires) return false;
        var right = code.Length == CodeDigits && code.All(char.IsAsciiDigit)
            && CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(CodeHash(salt, code)), Encoding.ASCII.GetBytes(hash));
        if (right) Sql.Exec(c, null, "UPDATE phone_codes SET verified_ms = $n WHERE gsn = $g", ("$n", now), ("$g", gsn));
        else Sql.Exec(c, null, "UPDATE phone_codes SET guesses = guesses + 1 WHERE gsn = $g", ("$g", gsn));
        return right;
    });

    /// <summary>Registers the number just verified for the account, or the one it registered before; false otherwise.</summary>
    public bool Register(long gsn, string number, string device) => Change(c =>
    {
        if (!IsPhoneNumber(number)) return false;
        var hash = NumberHash(number);
        var now = NowMs;
        var verified = Sql.Scalar(c, null, "SELECT verified_ms FROM phone_codes WHERE gsn = $g AND phone_hash = $p", ("$g", gsn), ("$p", hash)) is { } at
            && at != 0 && now - at < (long)VerifiedLifetime.TotalMilliseconds;
        var known = Sql.Scalar(c, null, "SELECT 1 FROM phone_consents WHERE gsn = $g AND phone_hash = $p", ("$g", gsn), ("$p", hash)) == 1;
        if (!verified && !known) return false;
        Sql.Exec(c, null, """
            INSERT INTO phone_consents (gsn, phone_hash, device_cd, registered, at_ms) VALUES ($g, $p, $d, 1, $n)
            ON CONFLICT(gsn) DO UPDATE SET phone_hash = $p, device_cd = $d, registered = 1, at_ms = $n
            """, ("$g", gsn), ("$p", hash), ("$d", device.Length > 32 ? device[..32] : device), ("$n", now));
        Sql.Exec(c, null, "DELETE FROM phone_codes WHERE gsn = $g", ("$g", gsn));
        return true;
    });

    /// <summary>Switches friend mapping on or off for a registered account; false when it has no registered number.</summary>
    public bool SetMapping(long gsn, bool use) => Change(c =>
    {
        if (Sql.Scalar(c, null, "SELECT 1 FROM phone_consents WHERE gsn = $g AND registered = 1", ("$g", gsn)) != 1) return false;
        Sql.Exec(c, null, "UPDATE phone_consents SET mapping = $m, at_ms = $n WHERE gsn = $g", ("$m", use ? 1 : 0), ("$n", NowMs), ("$g", gsn));
        return true;
    });

    /// <summary>The account's consent as the friend list tells it (a read).</summary>
    public (bool Registered, bool Mapping) Consent(long gsn)
    {
        var (registered, mapping, _) = Standing(gsn);
        return (registered, mapping);
    }

    /// <summary>The login's view: whether phone verification is still asked of the account, and whether mapping is on (a read).</summary>
    public (bool RequireAuth, bool Mapping) Login(long gsn)
    {
        var (registered, mapping, asked) = Standing(gsn);
        return (asked && !registered, mapping);
    }

    private (bool Registered, bool Mapping, bool Asked) Standing(long gsn)
    {
        using var c = LocalDatabase.Open(connectionString);
        using var cmd = Sql.Command(c, null, "SELECT registered, mapping, asked FROM phone_consents WHERE gsn = $g", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt64(0) != 0, r.GetInt64(1) != 0, r.GetInt64(2) != 0) : (false, false, false);
    }

    /// <summary>The hash a number is kept and compared by; the same number always gives the same hash.</summary>
    public static string NumberHash(string number) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes("matgo-phone:" + number)));

    private static string CodeHash(string salt, string code) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(salt + ":" + code)));

    private T Change<T>(Func<SqliteConnection, T> change) => LocalDatabase.Change(relations.Writer, connectionString, change);

    private void Change(Action<SqliteConnection> change) => Change(c =>
    {
        change(c);
        return 0;
    });

    /// <summary>
    /// Seed "phones": [{"gsn", "require_auth"?: bool, "phone_number"?: registered already, "mapping"?: bool, "scripts"?: {path: result code}}].
    /// </summary>
    internal static void ApplySeed(System.Text.Json.Nodes.JsonObject root, SqliteConnection c, SqliteTransaction? tx)
    {
        if (root["phones"] is null) return;
        if (root["phones"] is not System.Text.Json.Nodes.JsonArray list) throw new FormatException("seed phones is a list");
        foreach (var node in list)
        {
            if (node is not System.Text.Json.Nodes.JsonObject o) throw new FormatException("a phones entry is a JSON object");
            var gsn = Profiles.ProfileSeed.Number(o["gsn"] ?? throw new FormatException("a phones entry needs its gsn"), "gsn");
            if (o["require_auth"]?.GetValue<bool>() == true)
                Sql.Exec(c, tx, "INSERT INTO phone_consents (gsn, phone_hash, asked) VALUES ($g, '', 1) ON CONFLICT(gsn) DO UPDATE SET asked = 1", ("$g", gsn));
            if (o["phone_number"] is { } n)
            {
                var number = n.GetValue<string>();
                if (!IsPhoneNumber(number)) throw new FormatException("a phones entry's phone_number is 10 or 11 digits");
                var mapping = o["mapping"]?.GetValue<bool>() ?? false;
                Sql.Exec(c, tx, "INSERT INTO phone_consents (gsn, phone_hash, registered, mapping) VALUES ($g, $p, 1, $m) ON CONFLICT(gsn) DO UPDATE SET phone_hash = $p, registered = 1, mapping = $m",
                    ("$g", gsn), ("$p", NumberHash(number)), ("$m", mapping ? 1 : 0));
            }
            if (o["scripts"] is null) continue;
            if (o["scripts"] is not System.Text.Json.Nodes.JsonObject scripts) throw new FormatException("a phones entry's scripts is an object");
            foreach (var (path, code) in scripts)
                Sql.Exec(c, tx, "INSERT OR REPLACE INTO phone_scripts (gsn, path, result_code) VALUES ($g, $p, $r)",
                    ("$g", gsn), ("$p", path), ("$r", Profiles.ProfileSeed.Number(code ?? throw new FormatException("a phone script needs its result code"), "result_code")));
        }
    }
}
