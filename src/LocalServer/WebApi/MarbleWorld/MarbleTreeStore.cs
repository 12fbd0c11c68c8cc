using System.Globalization;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.MarbleWorld;

/// <summary>An account's tree as the wall clock finds it: its stage, whether it grows, and the seconds left.</summary>
public sealed record MarbleTree(int Stage, bool Growing, long RemainTime)
{
    /// <summary>A finished stage 1 or 2 may be watered to grow on.</summary>
    public bool CanWater => !Growing && Stage is 1 or 2;
    /// <summary>A finished stage from 1 up may be harvested.</summary>
    public bool CanHarvest => !Growing && Stage >= 1;
}

/// <summary>
/// The marble tree's part of LocalServer's database: "marble_trees" (gsn, stage, growing, the wall-clock time its growth
/// started). A tree grows a stage when its stage's time has passed; reads work that out without writing, a water or a
/// harvest stores it with its change in one transaction, so a repeated harvest finds the new tree and gives nothing.
/// </summary>
public sealed class MarbleTreeStore(LobbyStore lobby, IReadOnlyList<TreeStage> stages, DatabaseWriter? writer)
{
    public const int StageCount = 4;

    public IReadOnlyList<TreeStage> Stages => stages;

    private static string Stamp(DateTime t) => t.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);

    private static DateTime Parse(string s) =>
        DateTime.TryParseExact(s, "yyyyMMddHHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;

    /// <summary>The tree a stored row shows now; an account without one has a new tree growing since now.</summary>
    public MarbleTree Effective(int stage, bool growing, DateTime started, DateTime now)
    {
        if (!growing || stage >= StageCount - 1) return new MarbleTree(Math.Clamp(stage, 0, StageCount - 1), false, 0);
        var left = (long)Math.Ceiling((started.AddSeconds(stages[stage].WaitTime) - now).TotalSeconds);
        return left > 0 ? new MarbleTree(stage, true, left) : new MarbleTree(stage + 1, false, 0);
    }

    private static (int Stage, bool Growing, DateTime Started)? Row(SqliteConnection c, long gsn)
    {
        using var cmd = Sql.Command(c, null, "SELECT stage, growing, started FROM marble_trees WHERE gsn = $g", ("$g", gsn));
        using var r = cmd.ExecuteReader();
        return r.Read() ? (r.GetInt32(0), r.GetInt64(1) != 0, Parse(r.GetString(2))) : null;
    }

    /// <summary>
    /// The account's tree now (a read). An account without one gets a new tree growing from now, queued to the writer
    /// (a tree planted twice keeps the first).
    /// </summary>
    public MarbleTree Load(long gsn)
    {
        var row = lobby.Read(c => Row(c, gsn));
        if (row is { } r) return Effective(r.Stage, r.Growing, r.Started, lobby.Now);
        var now = lobby.Now;
        writer?.Run(c => Sql.Exec(c, null, "INSERT OR IGNORE INTO marble_trees (gsn, stage, growing, started) VALUES ($g, 0, 1, $t)", ("$g", gsn), ("$t", Stamp(now))));
        return new MarbleTree(0, true, stages[0].WaitTime);
    }

    /// <summary>The account's tree read on the writer's connection (planted when it has none).</summary>
    public MarbleTree Load(SqliteConnection c, long gsn) => Tree(c, gsn);

    private MarbleTree Tree(SqliteConnection c, long gsn)
    {
        if (Row(c, gsn) is { } row) return Effective(row.Stage, row.Growing, row.Started, lobby.Now);
        Store(c, gsn, 0, growing: true, lobby.Now);
        return new MarbleTree(0, true, stages[0].WaitTime);
    }

    private static void Store(SqliteConnection c, long gsn, int stage, bool growing, DateTime started) =>
        Sql.Exec(c, null, """
            INSERT INTO marble_trees (gsn, stage, growing, started) VALUES ($g, $s, $gr, $t)
            ON CONFLICT(gsn) DO UPDATE SET stage = $s, growing = $gr, started = $t
            """, ("$g", gsn), ("$s", stage), ("$gr", growing ? 1 : 0), ("$t", Stamp(started)));

    /// <summary>Waters a finished stage 1 or 2 on the writer's connection; the refusal's reason, or null when it grows.</summary>
    public string? Water(SqliteConnection c, long gsn)
    {
        var tree = Tree(c, gsn);
        if (!tree.CanWater) return tree.Growing ? "구슬나무가 자라는 중입니다." : "물을 줄 수 없는 단계입니다.";
        Store(c, gsn, tree.Stage, growing: true, lobby.Now);
        return null;
    }

    /// <summary>
    /// Harvests a finished stage within the marble limit on the writer's connection: the marbles go to the account and
    /// a new tree starts growing, in the same transaction. The marbles given, or the refusal's reason.
    /// </summary>
    public (long Marbles, string? Refusal) Harvest(SqliteConnection c, long gsn, LedgerNote note)
    {
        var tree = Tree(c, gsn);
        if (!tree.CanHarvest) return (0, "수확할 구슬이 없습니다.");
        var account = lobby.ReadForWrite(c, gsn);
        var marbles = stages[tree.Stage].RewardMarbleCnt;
        if (account.MarbleLimit < account.MarbleCnt + marbles) return (0, "보유할 수 있는 구슬 수를 넘습니다.");
        AssetBook.Add(c, gsn, LedgerAsset.Marble, marbles, note);
        Store(c, gsn, 0, growing: true, lobby.Now);
        return (marbles, null);
    }

    /// <summary>A seed's tree: its stage, whether it grows and how long ago its growth began.</summary>
    public static void Seed(SqliteConnection c, SqliteTransaction? tx, long gsn, int stage, bool growing, DateTime started)
    {
        Sql.Exec(c, tx, """
            INSERT INTO marble_trees (gsn, stage, growing, started) VALUES ($g, $s, $gr, $t)
            ON CONFLICT(gsn) DO UPDATE SET stage = $s, growing = $gr, started = $t
            """, ("$g", gsn), ("$s", stage), ("$gr", growing ? 1 : 0), ("$t", Stamp(started)));
    }
}
