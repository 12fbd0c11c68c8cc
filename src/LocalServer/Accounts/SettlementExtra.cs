using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.Accounts;

/// <summary>
/// What a hand's settlement stores beside the money (counters, grants), written in the same transaction,
/// so a grant is stored exactly when the hand is. <see cref="Write"/> may run again after a failed attempt
/// was rolled back: it starts from what the database holds each time.
/// </summary>
public interface ISettlementExtra
{
    void Write(SqliteConnection connection, RoomAccount settled);
}
