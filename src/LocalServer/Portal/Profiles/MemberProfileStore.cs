using System.Globalization;
using System.Text;
using Matgo.LocalServer.Accounts;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Portal.Profiles;

/// <summary>An account's portal profile: nickname, gender ("M", "F" or ""), area serials (0 unset) and picture address.</summary>
public sealed record MemberProfile(long Gsn, string Nickname, string Gender, long DistrictSrl, long CountySrl, string ImageUrl);

/// <summary>What a nickname change came to.</summary>
public enum NicknameChange { Changed, Taken, Invalid, BadCharacters }

/// <summary>
/// The portal profiles in LocalServer's database ("member_profiles", one row an account, made on
/// its first change). An account without a stored nickname is called "손님" and its place among the
/// players' accounts (the tables' guests hold account numbers too, and count for nothing here), so
/// the first player is "손님1"; a nickname is one account's only.
/// </summary>
public sealed class MemberProfileStore
{
    public const int NicknameMaxLength = 12;
    public const string GuestPrefix = "손님";

    private readonly string connectionString;

    public MemberProfileStore(AccountStore accounts)
    {
        connectionString = new SqliteConnectionStringBuilder { DataSource = accounts.DatabasePath, Mode = SqliteOpenMode.ReadWrite, Pooling = true }.ToString();
        using var c = Open();
        Storage.DatabaseSchema.Ensure(c);
    }

    internal static void MarkUpdateDue(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        using var cmd = Command(c, tx, "INSERT OR IGNORE INTO profile_updates_due (gsn) VALUES ($g)", ("$g", gsn));
        cmd.ExecuteNonQuery();
    }

    public void MarkUpdateDue(long gsn)
    {
        using var c = Open();
        MarkUpdateDue(c, null, gsn);
    }

    /// <summary>The nickname is still the guest name the portal made.</summary>
    public bool HasGeneratedNickname(MemberProfile p)
    {
        using var c = Open();
        return p.Nickname == GuestNickname(c, null, p.Gsn);
    }

    /// <summary>The picture was never chosen.</summary>
    public static bool HasGeneratedImage(MemberProfile p) => p.ImageUrl.Length == 0;

    /// <summary>A marked account whose nickname or picture is still the generated one.</summary>
    public bool RequiresUpdate(long gsn)
    {
        using var c = Open();
        using (var cmd = Command(c, null, "SELECT 1 FROM profile_updates_due WHERE gsn = $g", ("$g", gsn)))
            if (cmd.ExecuteScalar() == null) return false;
        var p = Read(c, null, gsn);
        return p.Nickname == GuestNickname(c, null, gsn) || HasGeneratedImage(p);
    }

    /// <summary>No other account goes by the nickname (as <see cref="SetNickname"/> decides it).</summary>
    public bool IsFree(long gsn, string nickname)
    {
        using var c = Open();
        using var tx = c.BeginTransaction();
        return !IsTakenByAnother(c, tx, gsn, nickname);
    }

    private SqliteConnection Open() => Storage.LocalDatabase.Open(connectionString);

    /// <summary>
    /// The guest name of a player's account: "손님" and how many players' accounts were made up to it,
    /// withdrawn ones included, so a name once given never moves to another account. An account this
    /// database does not hold as a player's keeps its account number.
    /// </summary>
    public static string GuestNickname(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        long usn = PortalDirectory.UsnOf(gsn);
        using (var kind = Command(c, tx, "SELECT kind FROM accounts WHERE id = $u", ("$u", usn)))
            if (kind.ExecuteScalar() is not string k || k == AccountStore.TableGuestKind) return GuestNickname(usn);
        using var place = Command(c, tx, "SELECT COUNT(*) FROM accounts WHERE id <= $u AND kind <> $guest", ("$u", usn), ("$guest", AccountStore.TableGuestKind));
        return GuestNickname((long)place.ExecuteScalar()!);
    }

    private static string GuestNickname(long number) => GuestPrefix + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>The player's account whose guest name carries this place, or null.</summary>
    private static long? PlayerAtPlace(SqliteConnection c, SqliteTransaction? tx, long place)
    {
        if (place < 1) return null;
        using var cmd = Command(c, tx, "SELECT id FROM accounts WHERE kind <> $guest ORDER BY id LIMIT 1 OFFSET $skip",
            ("$guest", AccountStore.TableGuestKind), ("$skip", place - 1));
        return cmd.ExecuteScalar() is long id ? PortalDirectory.GsnOf(id) : null;
    }

    public MemberProfile Get(long gsn)
    {
        using var c = Open();
        return Read(c, null, gsn);
    }

    internal static MemberProfile Get(SqliteConnection c, SqliteTransaction? tx, long gsn) => Read(c, tx, gsn);

    public string Nickname(long gsn) => Get(gsn).Nickname;

    private static MemberProfile Read(SqliteConnection c, SqliteTransaction? tx, long gsn)
    {
        using var cmd = Command(c, tx, "SELECT nickname, gender, district_srl, county_srl, profile_img_url FROM member_profiles WHERE gsn = $g", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return new MemberProfile(gsn, GuestNickname(c, tx, gsn), "", 0, 0, "");
        return new MemberProfile(gsn, r.IsDBNull(0) ? GuestNickname(c, tx, gsn) : r.GetString(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), r.GetString(4));
    }

    /// <summary>
    /// The nickname as it is kept and compared: its NFC form, so two spellings of one text (a syllable and its
    /// jamo, say) are one nickname. Null when it cannot be one: <paramref name="fault"/> says why (Invalid: not
    /// 1 to 12 UTF-16 units or only spaces; BadCharacters: control or format characters, bidirectional controls
    /// and zero-width ones among them, which make one name show as another, or a broken surrogate).
    /// </summary>
    public static string? NormalizedNickname(string? nickname, out NicknameChange fault)
    {
        fault = NicknameChange.Invalid;
        if (string.IsNullOrEmpty(nickname)) return null;
        fault = NicknameChange.BadCharacters;
        foreach (var ch in nickname)
            if (char.GetUnicodeCategory(ch) is UnicodeCategory.Control or UnicodeCategory.Format) return null;
        string normal;
        try
        {
            normal = nickname.Normalize(NormalizationForm.FormC);
        }
        catch (ArgumentException)
        {
            return null;
        }
        fault = NicknameChange.Invalid;
        if (normal.Length > NicknameMaxLength || string.IsNullOrWhiteSpace(normal)) return null;
        fault = NicknameChange.Changed;
        return normal;
    }

    /// <summary>Gives the account the nickname, in NFC, unless another account goes by it (a stored one, or a guest's own name).</summary>
    public NicknameChange SetNickname(long gsn, string nickname)
    {
        if (NormalizedNickname(nickname, out var fault) is not { } normal) return fault;
        nickname = normal;
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        if (IsTakenByAnother(c, tx, gsn, nickname)) return NicknameChange.Taken;
        Upsert(c, tx, gsn, "nickname", nickname);
        tx.Commit();
        return NicknameChange.Changed;
    }

    private static bool IsTakenByAnother(SqliteConnection c, SqliteTransaction tx, long gsn, string nickname)
    {
        using (var stored = Command(c, tx, "SELECT 1 FROM member_profiles WHERE nickname = $n AND gsn <> $g", ("$n", nickname), ("$g", gsn)))
            if (stored.ExecuteScalar() != null) return true;
        // A guest that never chose a nickname still goes by its guest name.
        if (!nickname.StartsWith(GuestPrefix, StringComparison.Ordinal)
            || !long.TryParse(nickname.AsSpan(GuestPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var place)
            || PlayerAtPlace(c, tx, place) is not { } holder || holder == gsn)
            return false;
        using var guest = Command(c, tx, "SELECT 1 FROM member_profiles WHERE gsn = $g AND nickname IS NOT NULL", ("$g", holder));
        return guest.ExecuteScalar() == null;
    }

    public void SetGender(long gsn, string gender) => Write(gsn, "gender", gender);

    public void SetArea(long gsn, long districtSrl, long countySrl)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        Upsert(c, tx, gsn, "district_srl", districtSrl);
        Upsert(c, tx, gsn, "county_srl", countySrl);
        tx.Commit();
    }

    public void SetImage(long gsn, string url) => Write(gsn, "profile_img_url", url);

    private void Write(long gsn, string column, object value)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        Upsert(c, tx, gsn, column, value);
        tx.Commit();
    }

    /// <summary>Seeds whole rows in one transaction; a nickname that another row holds fails the whole seed.</summary>
    public void Seed(IEnumerable<MemberProfile> rows)
    {
        using var c = Open();
        using var tx = c.BeginTransaction(deferred: false);
        Seed(rows, c, tx);
        tx.Commit();
    }

    internal static void Seed(IEnumerable<MemberProfile> rows, SqliteConnection c, SqliteTransaction? tx)
    {
        foreach (var p in rows)
        {
            using var cmd = Command(c, tx, """
                INSERT INTO member_profiles (gsn, nickname, gender, district_srl, county_srl, profile_img_url)
                VALUES ($g, $n, $gender, $d, $county, $img)
                ON CONFLICT(gsn) DO UPDATE SET nickname = $n, gender = $gender, district_srl = $d, county_srl = $county, profile_img_url = $img
                """, ("$g", p.Gsn), ("$n", p.Nickname), ("$gender", p.Gender), ("$d", p.DistrictSrl), ("$county", p.CountySrl), ("$img", p.ImageUrl));
            cmd.ExecuteNonQuery();
        }
    }

    // The column is one of this class's own names, never a caller's text.
    private static void Upsert(SqliteConnection c, SqliteTransaction? tx, long gsn, string column, object value)
    {
        using var cmd = Command(c, tx, $"INSERT INTO member_profiles (gsn, {column}) VALUES ($g, $v) ON CONFLICT(gsn) DO UPDATE SET {column} = $v",
            ("$g", gsn), ("$v", value));
        cmd.ExecuteNonQuery();
    }

    private static SqliteCommand Command(SqliteConnection c, SqliteTransaction? tx, string sql, params (string Name, object Value)[] parameters)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in parameters) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }
}
