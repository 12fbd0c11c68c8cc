using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.WebApi.Inventory;

/// <summary>
/// What the lobby and the intro report once: a grade change that moves money between the carried
/// money and the safe box ("grade_changes"), and class money paid while the player was away
/// ("class_compensations"). A seed leaves them pending; the answer that reports one takes it on the
/// writer, in the transaction that moves the money, so a second answer finds nothing to report.
/// Only an account with something pending waits for the writer: every other read stays off it.
/// </summary>
public static class LobbyNotices
{
    private static bool Pending(LobbyStore lobby, string table, long gsn) =>
        lobby.Read(c =>
        {
            using var cmd = c.CreateCommand();
            // The table name is one of the two fixed names here, never from outside.
            cmd.CommandText = $"SELECT 1 FROM {table} WHERE gsn = $g";
            cmd.Parameters.AddWithValue("$g", gsn);
            return cmd.ExecuteScalar() != null;
        });

    /// <summary>"user_grade_info": a pending grade change reported once with its money moved, else "none".</summary>
    public static JsonObject GradeInfo(LobbyStore lobby, long gsn)
    {
        var none = new JsonObject { ["grade_change_status"] = "none" };
        if (!Pending(lobby, "grade_changes", gsn)) return none;
        var taken = lobby.Money.Change(c => TakeGradeChange(lobby, c, gsn));
        return taken is var (status, moved) && moved > 0 ? new JsonObject { ["grade_change_status"] = status, ["change_safemoney"] = moved } : none;
    }

    private static (string Status, long Moved)? TakeGradeChange(LobbyStore lobby, SqliteConnection c, long gsn)
    {
        string status;
        long change;
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "DELETE FROM grade_changes WHERE gsn = $g RETURNING status, change_safemoney";
            cmd.Parameters.AddWithValue("$g", gsn);
            using var r = cmd.ExecuteReader();
            if (!r.Read()) return null;
            (status, change) = (r.GetString(0), r.GetInt64(1));
        }
        var a = lobby.ReadForWrite(c, gsn);
        // "up" puts carried money into the safe, anything else takes it out; never more than is there,
        // nor what a running hand may still take.
        var deposit = status == "up";
        var moved = Math.Min(change, deposit ? lobby.Money.FreeMoney(gsn, a.Money) : a.SafeMoney);
        if (moved <= 0) return (status, 0);
        var signed = deposit ? moved : -moved;
        var note = new Storage.LedgerNote("grade change " + status) { Move = true };
        Storage.AssetBook.Add(c, gsn, Storage.LedgerAsset.Safe, signed, note);
        lobby.Money.Store(c, new Accounts.MoneyChange.Add(gsn, -signed), note);
        return (status, moved);
    }

    /// <summary>Whether class money waits to be reported to the account.</summary>
    public static bool HasClassCompensation(SqliteConnection c, long gsn) => Storage.Sql.Scalar(c, null, "SELECT 1 FROM class_compensations WHERE gsn = $g", ("$g", gsn)) == 1;

    /// <summary>Pending class money taken once: (receive, gift), or null when none is pending.</summary>
    public static (long Receive, long Gift)? TakeClassCompensation(LobbyStore lobby, long gsn)
    {
        if (!Pending(lobby, "class_compensations", gsn)) return null;
        return lobby.Money.Change<(long, long)?>(c =>
        {
            lobby.ForgetAfterCommit(gsn);
            using var cmd = c.CreateCommand();
            cmd.CommandText = "DELETE FROM class_compensations WHERE gsn = $g RETURNING receive_money, gift_money";
            cmd.Parameters.AddWithValue("$g", gsn);
            using var r = cmd.ExecuteReader();
            return r.Read() ? (r.GetInt64(0), r.GetInt64(1)) : null;
        });
    }

    public static void SeedGradeChange(SqliteConnection c, long gsn, string status, long change) =>
        LobbyStore.Exec(c, null, "INSERT INTO grade_changes (gsn, status, change_safemoney) VALUES ($g, $s, $n) ON CONFLICT(gsn) DO UPDATE SET status = $s, change_safemoney = $n",
            ("$g", gsn), ("$s", status), ("$n", change));

    public static void SeedClassCompensation(SqliteConnection c, long gsn, long receive, long gift) =>
        LobbyStore.Exec(c, null, "INSERT INTO class_compensations (gsn, receive_money, gift_money) VALUES ($g, $r, $f) ON CONFLICT(gsn) DO UPDATE SET receive_money = $r, gift_money = $f",
            ("$g", gsn), ("$r", receive), ("$f", gift));
}
