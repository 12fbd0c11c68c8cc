using System.Globalization;
using System.Text.Json.Nodes;
using Matgo.LocalServer.Storage;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// The piggy bank ("piggy_bank.json", the rules the lobby announces under the same keys): a share of each hand's
/// money (rates in hundredths of a percent of the money won or lost), at most <see cref="PerPlayLimit"/> a hand,
/// saved up to <see cref="MaxSavedMoney"/>; a full bank is emptied after <see cref="ResetDays"/> days. The saving
/// is the server's gift: it takes nothing from the player's money.
/// </summary>
public sealed record PiggyBankRule
{
    public const string FileName = "piggy_bank.json";

    public long MaxSavedMoney { get; init; } = 30_000_000;
    public int WinRate { get; init; } = 150;
    public int LoseRate { get; init; } = 50;
    public long PerPlayLimit { get; init; } = 1_000_000;
    public int ResetDays { get; init; } = 7;
    /// <summary>The saving needed before the bank may be broken.</summary>
    public long MinBreakMoney { get; init; } = 20_000_000;
    /// <summary>What breaking costs, in dia (portal cash on the PC portal edition), and its goods id.</summary>
    public int GoodsPrice { get; init; } = 3;
    public int GoodsId { get; init; }

    /// <summary>What a hand that moved this much money saves.</summary>
    public long Share(HandResultKind result, long moneyChange)
    {
        int rate = result switch { HandResultKind.Win => WinRate, HandResultKind.Loss => LoseRate, _ => 0 };
        if (rate <= 0 || moneyChange == 0 || moneyChange == long.MinValue) return 0;
        var share = (Int128)Math.Abs(moneyChange) * rate / 10_000;
        return (long)Int128.Min(share, PerPlayLimit);
    }

    /// <summary>Saves the share; SAVE when the bank grew and is not full, COMPLETE when it is full, NONE when nothing was saved.</summary>
    public ePIGGY_BANK_NOTI_TYPE Save(SqliteConnection c, long gsn, long share, DateTime now)
    {
        if (share <= 0) return ePIGGY_BANK_NOTI_TYPE.NONE;
        long saved = 0;
        DateTime? fullSince = null;
        using (var cmd = Sql.Command(c, null, "SELECT saved_money, full_since FROM piggy_banks WHERE gsn = $g", ("$g", gsn)))
        using (var r = cmd.ExecuteReader())
            if (r.Read())
            {
                saved = r.GetInt64(0);
                // A date that does not read counts as not full: the settlement must never fail on it.
                if (!r.IsDBNull(1) && DateTime.TryParse(r.GetString(1), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var stored)) fullSince = stored;
            }
        if (fullSince is { } since && now - since >= TimeSpan.FromDays(ResetDays))
        {
            saved = 0;
            fullSince = null;
        }
        if (saved >= MaxSavedMoney) return ePIGGY_BANK_NOTI_TYPE.COMPLETE;
        saved = Math.Min(MaxSavedMoney, saved + share);
        if (saved >= MaxSavedMoney) fullSince = now;
        Sql.Exec(c, null, """
            INSERT INTO piggy_banks (gsn, saved_money, full_since) VALUES ($g, $s, $f)
            ON CONFLICT(gsn) DO UPDATE SET saved_money = $s, full_since = $f
            """, ("$g", gsn), ("$s", saved), ("$f", fullSince?.ToString("O", CultureInfo.InvariantCulture)));
        return saved >= MaxSavedMoney ? ePIGGY_BANK_NOTI_TYPE.COMPLETE : ePIGGY_BANK_NOTI_TYPE.SAVE;
    }

    public static PiggyBankRule Parse(JsonObject o)
    {
        var d = new PiggyBankRule();
        return new PiggyBankRule
        {
            MaxSavedMoney = ConfigFile.Number(o, "max_saved_money", d.MaxSavedMoney, 1, long.MaxValue),
            WinRate = (int)ConfigFile.Number(o, "win_give_money", d.WinRate, 0, 10_000),
            LoseRate = (int)ConfigFile.Number(o, "lose_give_money", d.LoseRate, 0, 10_000),
            PerPlayLimit = ConfigFile.Number(o, "give_money_limit_per_play", d.PerPlayLimit, 0, long.MaxValue),
            ResetDays = (int)ConfigFile.Number(o, "reset_period", d.ResetDays, 1, 3650),
            MinBreakMoney = ConfigFile.Number(o, "min_break_money", d.MinBreakMoney, 0, long.MaxValue),
            GoodsPrice = (int)ConfigFile.Number(o, "goods_price", d.GoodsPrice, 0, 1_000_000),
            GoodsId = (int)ConfigFile.Number(o, "goods_id", d.GoodsId, 0, int.MaxValue),
        };
    }
}
