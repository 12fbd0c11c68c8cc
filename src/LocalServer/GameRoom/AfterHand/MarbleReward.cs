using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom.AfterHand;

/// <summary>
/// The marble reward of rooms that give it ("marble_rewards"): each win counts one of five; the fifth grants
/// a marble to the account's marbles ("account_assets") and the count starts again. The seat's counter reads
/// the count, so the record after the granting win says 5 and the next win 1.
/// </summary>
public static class MarbleReward
{
    public const int WinsPerMarble = 5;

    private static readonly LedgerNote Note = new("hand marble");

    /// <summary>Counts a win; the count the seat shows after it (5 when it granted a marble).</summary>
    public static int CountWin(SqliteConnection c, long gsn, Action<string>? log)
    {
        int wins = Wins(c, gsn) + 1;
        bool grant = wins >= WinsPerMarble;
        Sql.Exec(c, null, """
            INSERT INTO marble_rewards (gsn, wins, granted) VALUES ($g, $w, $n)
            ON CONFLICT(gsn) DO UPDATE SET wins = $w, granted = granted + $n
            """, ("$g", gsn), ("$w", grant ? 0 : wins), ("$n", grant ? 1 : 0));
        if (grant && AssetBook.Held(c, gsn, LedgerAsset.Marble) == null)
            // Accounts get their asset row in the lobby; one that never came there keeps the grant in marble_rewards.
            log?.Invoke($"account {gsn} has no assets row; its marble is counted in marble_rewards only");
        else if (grant)
            AssetBook.Add(c, gsn, LedgerAsset.Marble, 1, Note);
        return grant ? WinsPerMarble : wins;
    }

    /// <summary>Wins counted towards the next marble (0 to 4).</summary>
    public static int Wins(SqliteConnection c, long gsn) =>
        (int)Math.Clamp(Sql.Scalar(c, null, "SELECT wins FROM marble_rewards WHERE gsn = $g", ("$g", gsn)) ?? 0, 0, WinsPerMarble - 1);
}
