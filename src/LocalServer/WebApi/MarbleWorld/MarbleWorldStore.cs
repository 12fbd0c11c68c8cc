using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>What one stored play drew and moved.</summary>
public sealed record MiniGamePlayRecord(long Serial, long Gsn, int MiniGameSrl, int DSrl, long Money, long Marbles, long Dia, string At);

/// <summary>
/// The marble world's part of LocalServer's database: "mini_game_plays" (one row per play, with what it drew and
/// moved) and "mini_game_seeds" (an account's seeded draws: the seed and how many it has drawn). Money moves through
/// the lobby's one change type; marbles and dia in the same transaction.
/// </summary>
public sealed class MarbleWorldStore
{
    /// <param name="writer">The one writer, to which a read queues the tree it plants; none plants nothing on a read.</param>
    public MarbleWorldStore(LobbyStore lobby, MarbleWorldRules rules, string databasePath, DatabaseWriter? writer = null)
    {
        Lobby = lobby;
        Rules = rules;
        Tree = new MarbleTreeStore(lobby, rules.TreeStages, writer);
        using var c = LocalDatabase.Open(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        Storage.DatabaseSchema.Ensure(c);
    }

    /// <summary>The accounts' marble trees.</summary>
    public MarbleTreeStore Tree { get; }

    public LobbyStore Lobby { get; }
    public MarbleWorldRules Rules { get; }

    public static int LevelOf(LobbyAccount a) => RoomLevels.LevelOf(a.Exp);

    /// <summary>Whether the account's level opens the product.</summary>
    public static bool IsOpen(MarbleProduct p, LobbyAccount a) => LevelOf(a) >= p.MinLev && LevelOf(a) <= p.MaxLev;

    /// <summary>
    /// The row a play draws, 1-based, by the prizes' weights: from the account's seed when it has one (the n-th draw of a
    /// seed is always the same), else at random. Counts the draw on the writer's connection.
    /// </summary>
    public static int Draw(SqliteConnection c, long gsn, IReadOnlyList<MiniGamePrize> prizes)
    {
        var total = prizes.Sum(p => p.Weight);
        using var cmd = Sql.Command(c, null, "SELECT seed, draws FROM mini_game_seeds WHERE gsn = $g", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        if (!r.Read()) return Pick(prizes, Random.Shared.Next(total));
        var roll = Roll(r.GetInt64(0), r.GetInt64(1), total);
        r.Close();
        Sql.Exec(c, null, "UPDATE mini_game_seeds SET draws = draws + 1 WHERE gsn = $g", ("$g", gsn));
        return Pick(prizes, roll);
    }

    /// <summary>The n-th roll of a seed below <paramref name="total"/>: the same in every run of every process.</summary>
    public static int Roll(long seed, long draws, int total)
    {
        var mix = unchecked((ulong)seed * 0x9E3779B97F4A7C15UL + (ulong)draws * 0xBF58476D1CE4E5B9UL);
        mix ^= mix >> 31;
        return new Random((int)(mix ^ (mix >> 32)) & int.MaxValue).Next(total);
    }

    /// <summary>The row a number below the weights' sum falls in, 1-based.</summary>
    public static int Pick(IReadOnlyList<MiniGamePrize> prizes, int roll)
    {
        for (var i = 0; i < prizes.Count; i++)
        {
            roll -= prizes[i].Weight;
            if (roll < 0) return i + 1;
        }
        return prizes.Count;
    }

    /// <summary>Moves a play's amounts and stores its row, on the writer's connection inside its transaction.</summary>
    public void Settle(SqliteConnection c, long gsn, MiniGameRule rule, int dSrl, LedgerNote note)
    {
        var money = rule.Prizes[dSrl - 1].Money;
        AssetBook.Add(c, gsn, LedgerAsset.Marble, -rule.MarbleCnt, note);
        AssetBook.Add(c, gsn, LedgerAsset.Dia, -rule.DiaCnt, note);
        if (money > 0) Lobby.Money.Store(c, new MoneyChange.Add(gsn, money), note);
        Sql.Exec(c, null, """
            INSERT INTO mini_game_plays (gsn, mini_game_srl, d_srl, money, marbles, dia, at) VALUES ($g, $s, $d, $money, $m, $dia, $at)
            """, ("$g", gsn), ("$s", rule.Serial), ("$d", dSrl), ("$money", money), ("$m", rule.MarbleCnt), ("$dia", rule.DiaCnt),
            ("$at", InventoryStore.Stamp(Lobby.Now)));
    }

    /// <summary>The account's plays, oldest first (a read).</summary>
    public IReadOnlyList<MiniGamePlayRecord> Plays(long gsn) => Lobby.Read(c =>
    {
        using var cmd = Sql.Command(c, null, "SELECT serial, gsn, mini_game_srl, d_srl, money, marbles, dia, at FROM mini_game_plays WHERE gsn = $g ORDER BY serial", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        var list = new List<MiniGamePlayRecord>();
        while (r.Read()) list.Add(new(r.GetInt64(0), r.GetInt64(1), r.GetInt32(2), r.GetInt32(3), r.GetInt64(4), r.GetInt64(5), r.GetInt64(6), r.GetString(7)));
        return (IReadOnlyList<MiniGamePlayRecord>)list;
    });
}
