using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.Accounts.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts.Inventory;

/// <summary>A gift in an account's gift box as stored.</summary>
public sealed record StoredGift(long Serial, long Gsn, long Gifter, string Nickname, int Level, string Kind, long Money, long Dia, long Marble, long Star,
    string Title, string Prize, string BoxType, string OwnType, string SystemId, string Expiry, bool Received, string? AdWaiting);

/// <summary>
/// The bag's part of LocalServer's database: "gifts" (each account's gift box: who sent it, what it
/// holds, its box type and expiry, whether it was received, an ad gift's wait), "messages" (personal
/// messages, read and deleted flags), "item_use" (whether an owned item is in use) over
/// "owned_effects" and the period effects, and the piggy bank's rules over "piggy_banks". The portal
/// notices come from data/notices.json. Reads rent read connections; every change runs on the one
/// writer's connection it is given, and every change of money goes through <see cref="LobbyStore.Money"/>.
/// </summary>
public sealed class InventoryStore
{
    /// <summary>The gift kinds and their "icon_type".</summary>
    public static readonly IReadOnlyDictionary<string, string> IconTypes = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["money"] = "0", ["dia"] = "1", ["marble"] = "2", ["lottery"] = "3", ["item"] = "5", ["star"] = "7",
    };

    /// <summary>The rewarded-video unit whose reward grants a waiting ad gift.</summary>
    public const string AdGiftUnit = "XVKR_V_GB";

    private readonly ReadConnections reads;

    public InventoryStore(LobbyStore lobby, string databasePath, string? dataDirectory, PiggyBankRule? piggyBank, Action<string>? log = null)
    {
        Lobby = lobby;
        reads = new ReadConnections(databasePath);
        PiggyBank = piggyBank ?? new PiggyBankRule();
        Notices = NoticeBoard.Load(dataDirectory, log);
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    public LobbyStore Lobby { get; }
    /// <summary>The server's one writer, to which a read queues what it found to forget (a new item seen).</summary>
    public DatabaseWriter? Writer { get; init; }
    public PiggyBankRule PiggyBank { get; }
    public NoticeBoard Notices { get; }
    public DateTime Now => Lobby.Now;
    public string NowText => Stamp(Lobby.Now);

    public static string Stamp(DateTime t) => t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    internal ReadConnections.Lease Read() => reads.Rent();

    private const string GiftColumns = """
        serial, gsn, gifter, nickname, level, kind, reward_money, reward_dia, reward_marble, reward_star, title, prize, box_type, own_type,
        system_id, expiry, received, ad_waiting
        """;

    private static StoredGift ReadGift(SqliteDataReader r) => new(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetInt32(4), r.GetString(5),
        r.GetInt64(6), r.GetInt64(7), r.GetInt64(8), r.GetInt64(9), r.GetString(10), r.GetString(11), r.GetString(12), r.GetString(13), r.GetString(14),
        r.GetString(15), r.GetInt64(16) != 0, r.IsDBNull(17) ? null : r.GetString(17));

    /// <summary>The account's gifts not yet received and not expired, oldest first (a read).</summary>
    public IReadOnlyList<StoredGift> OpenGifts(long gsn)
    {
        using var lease = reads.Rent();
        using var r = lease.Command($"SELECT {GiftColumns} FROM gifts WHERE gsn = $g AND received = 0 AND expiry > $now ORDER BY serial",
            ("$g", gsn), ("$now", NowText)).ExecuteReader();
        var list = new List<StoredGift>();
        while (r.Read()) list.Add(ReadGift(r));
        return list;
    }

    /// <summary>One gift read on the writer's connection; null when there is none of that serial.</summary>
    public static StoredGift? Gift(SqliteConnection c, long serial)
    {
        using var cmd = Sql.Command(c, null, $"SELECT {GiftColumns} FROM gifts WHERE serial = $s", ("$s", serial));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadGift(r) : null;
    }

    /// <summary>Adds a gift to an account's box (a seed, a return gift, money over the carried limit); its serial.</summary>
    public static long AddGift(SqliteConnection c, SqliteTransaction? tx, long gsn, string kind, long money, long dia, long marble, long star, string title,
        string expiry, long gifter = 0, string nickname = "admin1", int level = 0, string prize = "", string boxType = "", string ownType = "", string systemId = "")
    {
        Sql.Exec(c, tx, """
            INSERT INTO gifts (gsn, gifter, nickname, level, kind, reward_money, reward_dia, reward_marble, reward_star, title, prize, box_type, own_type, system_id, expiry)
            VALUES ($g, $gifter, $nick, $lev, $kind, $m, $d, $mb, $s, $title, $prize, $box, $own, $sys, $exp)
            """, ("$g", gsn), ("$gifter", gifter), ("$nick", nickname), ("$lev", level), ("$kind", kind), ("$m", money), ("$d", dia), ("$mb", marble),
            ("$s", star), ("$title", title), ("$prize", prize), ("$box", boxType), ("$own", ownType), ("$sys", systemId), ("$exp", expiry));
        return Sql.Scalar(c, tx, "SELECT last_insert_rowid()") ?? 0;
    }

    /// <summary>The account's own unexpired items: owned effects and period effects, each with whether it is in use (a read).</summary>
    public IReadOnlyList<OwnedItem> Items(long gsn)
    {
        var now = long.Parse(NowText, CultureInfo.InvariantCulture);
        var items = new List<OwnedItem>();
        using var lease = reads.Rent();
        var use = new Dictionary<string, bool>(StringComparer.Ordinal);
        using (var r = lease.Command("SELECT eff_code, in_use FROM item_use WHERE gsn = $g", ("$g", gsn)).ExecuteReader())
            while (r.Read()) use[r.GetString(0)] = r.GetInt64(1) != 0;
        using (var r = lease.Command("SELECT code, end_date FROM owned_effects WHERE gsn = $g AND end_date > $now ORDER BY code", ("$g", gsn), ("$now", now)).ExecuteReader())
            // The rooms show an owned effect unless it was released here.
            while (r.Read()) items.Add(new OwnedItem(r.GetString(0), 0, r.GetInt64(1), false, use.GetValueOrDefault(r.GetString(0), true)));
        var effects = lease.Command("SELECT effects FROM account_assets WHERE gsn = $g", ("$g", gsn)).ExecuteScalar() as string;
        if (effects != null && ParseArray(effects) is { } period)
            foreach (var e in period.OfType<JsonObject>())
            {
                var code = e["eff_code"]?.GetValue<string>() ?? "";
                var end = long.TryParse(e["end_date"]?.ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var d) ? d : 0;
                if (code.Length == 0 || end <= now || items.Any(i => i.Code == code)) continue;
                var value = long.TryParse(e["eff_value"]?.ToString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
                items.Add(new OwnedItem(code, value, end, true, true));
            }
        // Bankbooks and the class bank keep rows of their own.
        foreach (var p in Paybooks.Of(lease.Connection, gsn))
            if (long.TryParse(p.EndDate, NumberStyles.None, CultureInfo.InvariantCulture, out var pend) && pend > now && !items.Any(i => i.Code == p.Type))
                items.Add(new OwnedItem(p.Type, p.Money, pend, true, true));
        return items;
    }

    private static JsonArray? ParseArray(string text)
    {
        try
        {
            return JsonNode.Parse(text) as JsonArray;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>The account's messages not deleted, newest first (a read).</summary>
    public IReadOnlyList<StoredMessage> Messages(long gsn)
    {
        using var lease = reads.Rent();
        using var r = lease.Command("SELECT serial, title, content, img_type, link, inner_link, read, at FROM messages WHERE gsn = $g AND deleted = 0 ORDER BY serial DESC",
            ("$g", gsn)).ExecuteReader();
        var list = new List<StoredMessage>();
        while (r.Read())
            list.Add(new StoredMessage(r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetInt64(3), r.GetString(4), r.GetInt64(5) != 0, r.GetInt64(6) != 0, r.GetString(7)));
        return list;
    }

    public string Today => Lobby.Today;

    /// <summary>Marks today's new item of an account (inside a change that granted one).</summary>
    public void MarkNewItem(SqliteConnection c, long gsn) =>
        Sql.Exec(c, null, "INSERT OR REPLACE INTO new_items (gsn, day) VALUES ($g, $d)", ("$g", gsn), ("$d", Today));

    /// <summary>Whether the account got an item today that its item list has not shown yet (a read).</summary>
    public bool HasNewItem(long gsn)
    {
        using var lease = reads.Rent();
        return lease.Command("SELECT 1 FROM new_items WHERE gsn = $g AND day = $d", ("$g", gsn), ("$d", Today)).ExecuteScalar() is not null;
    }

    /// <summary>The item list was shown: the mark is forgotten, queued to the writer (a read never writes itself).</summary>
    public Task? SeenItems(long gsn)
    {
        using (var lease = reads.Rent())
            if (lease.Command("SELECT 1 FROM new_items WHERE gsn = $g", ("$g", gsn)).ExecuteScalar() is null) return null;
        return Writer?.Run(c => Sql.Exec(c, null, "DELETE FROM new_items WHERE gsn = $g", ("$g", gsn)));
    }

    /// <summary>The bag's counts for the lobby: unreceived gifts, unread messages (a read).</summary>
    public (long Gifts, long UnreadMessages) Counts(long gsn)
    {
        using var lease = reads.Rent();
        var gifts = lease.Command("SELECT count(*) FROM gifts WHERE gsn = $g AND received = 0 AND expiry > $now", ("$g", gsn), ("$now", NowText)).ExecuteScalar() as long? ?? 0;
        var unread = lease.Command("SELECT count(*) FROM messages WHERE gsn = $g AND deleted = 0 AND read = 0", ("$g", gsn)).ExecuteScalar() as long? ?? 0;
        return (gifts, unread);
    }

    /// <summary>The piggy bank as it stands now (a full bank past its reset period reads as empty) (a read).</summary>
    public PiggyStanding Piggy(long gsn)
    {
        using var lease = reads.Rent();
        using var r = lease.Command("SELECT saved_money, full_since FROM piggy_banks WHERE gsn = $g", ("$g", gsn)).ExecuteReader();
        return r.Read() ? Standing(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1)) : Standing(0, null);
    }

    /// <summary>The piggy bank read on the writer's connection.</summary>
    public PiggyStanding Piggy(SqliteConnection c, long gsn)
    {
        using var cmd = Sql.Command(c, null, "SELECT saved_money, full_since FROM piggy_banks WHERE gsn = $g", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        return r.Read() ? Standing(r.GetInt64(0), r.IsDBNull(1) ? null : r.GetString(1)) : Standing(0, null);
    }

    private PiggyStanding Standing(long saved, string? fullSince)
    {
        var rule = PiggyBank;
        if (fullSince == null || !DateTime.TryParse(fullSince, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var since))
            return new PiggyStanding(saved, rule.MaxSavedMoney, 0);
        var left = TimeSpan.FromDays(rule.ResetDays) - (Now - since);
        return left <= TimeSpan.Zero ? new PiggyStanding(0, rule.MaxSavedMoney, 0) : new PiggyStanding(saved, rule.MaxSavedMoney, (long)left.TotalSeconds);
    }

    /// <summary>"pigbank_info" of the lobby and "pigbank_detail_info" of the bank's view.</summary>
    public JsonObject PiggyInfo(PiggyStanding p, bool detail)
    {
        var o = new JsonObject { ["saved_money"] = p.Saved, ["max_saved_money"] = p.Max, ["remain_time"] = p.RemainSeconds };
        if (!detail) return o;
        var rule = PiggyBank;
        o["min_break_money"] = rule.MinBreakMoney;
        o["goods_price"] = rule.GoodsPrice;
        o["win_give_money"] = rule.WinRate;
        o["lose_give_money"] = rule.LoseRate;
        o["give_money_limit_per_play"] = rule.PerPlayLimit;
        o["reset_period"] = rule.ResetDays;
        o["goods_id"] = rule.GoodsId;
        return o;
    }
}

/// <summary>An item the account owns; <paramref name="Period"/> for a period effect (bankbooks, classes), which has no use switch.</summary>
public sealed record OwnedItem(string Code, long Value, long EndDate, bool Period, bool InUse);

public sealed record StoredMessage(long Serial, string Title, string Content, long ImgType, string Link, bool InnerLink, bool Read, string At);

/// <summary>A piggy bank: the saving, the capacity and, once full, the seconds until it is reset.</summary>
public sealed record PiggyStanding(long Saved, long Max, long RemainSeconds);
