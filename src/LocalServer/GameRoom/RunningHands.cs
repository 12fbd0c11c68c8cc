using System.Globalization;
using System.Text.Json;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;

namespace Matgo.LocalServer.GameRoom;

/// <summary>One decided move of a kept hand: the answer and, for a played filler, its card index (-1 none).</summary>
public readonly record struct KeptMove(DecisionKind Kind, int Seat, byte Card, bool Yes, int Filler)
{
    public MatgoAnswer Answer => new(Kind, Seat, new RoomProtocol.tHWATU_ID(Card), Yes);

    public string Text => string.Create(CultureInfo.InvariantCulture, $"{(int)Kind},{Seat},{Card},{(Yes ? 1 : 0)},{Filler};");

    public static List<KeptMove>? Parse(string text)
    {
        var moves = new List<KeptMove>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = part.Split(',');
            if (f.Length != 5 || !int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out var kind) || !Enum.IsDefined((DecisionKind)kind)
                || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seat) || seat is < 0 or >= GostopRoom.SeatCount
                || !byte.TryParse(f[2], NumberStyles.None, CultureInfo.InvariantCulture, out var card)
                || f[3] is not ("0" or "1")
                || !int.TryParse(f[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var filler) || filler is < -1 or > 255)
                return null;
            moves.Add(new KeptMove((DecisionKind)kind, seat, card, f[3] == "1", filler));
        }
        return moves;
    }
}

/// <summary>
/// What a room needs to bring its hand back after the program's end: the room, the player's seat,
/// the other seat (a Go-Stop room's two guests in <see cref="GuestGsns"/>, <see cref="GuestNames"/> and <see cref="GuestMoney"/>),
/// the hand's options and its deck as dealt. The moves are kept beside it.
/// </summary>
public sealed record KeptHand
{
    public long RoomId { get; init; }
    public int CategoryId { get; init; }
    public string Option { get; init; } = "";
    public long Gsn { get; init; }
    public string Nickname { get; init; } = "";
    public string Voice { get; init; } = "male";
    public long OtherGsn { get; init; }
    public string OtherNickname { get; init; } = "";
    public long OtherMoney { get; init; }
    public bool OtherIsGuest { get; init; }
    public int HandsPlayed { get; init; }
    public int FirstSeat { get; init; }
    public int NagariCarry { get; init; } = 1;
    public long Stake { get; init; }
    public long[] SeatMoney { get; init; } = [];
    public bool WinLimit { get; init; }
    public int Redeals { get; init; }
    public byte[] Deck { get; init; } = [];
    public ulong Seed { get; init; }
    public long[] RoomMoney { get; init; } = [0, 0];
    public string[] GuestNames { get; init; } = [];
    public long[] GuestGsns { get; init; } = [];
    public long[] GuestMoney { get; init; } = [];
    /// <summary>The moves decided so far, in order (filled when read back).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public IReadOnlyList<KeptMove> Moves { get; init; } = [];
}

/// <summary>Where rooms keep their running hands as they go; a room without one keeps nothing.</summary>
public interface IRunningHands
{
    /// <summary>A hand was dealt: it replaces whatever the room kept before.</summary>
    void Keep(KeptHand hand);

    void Move(long roomId, KeptMove move);

    /// <summary>The write that forgets the room's hand, for the settlement's own transaction.</summary>
    ISettlementExtra Settled(long roomId);

    /// <summary>Forgets the room's hand by itself (a hand that owed nobody a settlement).</summary>
    void Forget(long roomId);

    /// <summary>Every kept hand; a row that does not read is reported and forgotten.</summary>
    IReadOnlyList<KeptHand> LoadAll(Action<string>? log);
}

/// <summary>
/// The running hands in "running_hands" of LocalServer's database, written by the rooms' one writer
/// in the order the room decided them, so the row is gone in the very transaction that settles its hand.
/// </summary>
public sealed class SqliteRunningHands : IRunningHands
{
    private readonly string databasePath;
    private readonly DatabaseWriter writer;

    public SqliteRunningHands(string databasePath, DatabaseWriter writer)
    {
        this.databasePath = databasePath;
        this.writer = writer;
        using var c = Open();
        DatabaseSchema.Ensure(c);
    }

    private SqliteConnection Open()
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        c.Open();
        return c;
    }

    public void Keep(KeptHand hand) => writer.Enqueue(new Change(c => Exec(c,
        "INSERT INTO running_hands (room_id, hand, moves) VALUES ($r, $h, '') ON CONFLICT(room_id) DO UPDATE SET hand = $h, moves = ''",
        ("$r", hand.RoomId), ("$h", JsonSerializer.Serialize(hand)))));

    public void Move(long roomId, KeptMove move) => writer.Enqueue(new Change(c => Exec(c,
        "UPDATE running_hands SET moves = moves || $m WHERE room_id = $r", ("$r", roomId), ("$m", move.Text))));

    public ISettlementExtra Settled(long roomId) => new Forgetting(roomId);

    public void Forget(long roomId) => writer.Enqueue(new Change(c => Delete(c, roomId)));

    public IReadOnlyList<KeptHand> LoadAll(Action<string>? log)
    {
        var kept = new List<KeptHand>();
        var bad = new List<long>();
        using (var c = Open())
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT room_id, hand, moves FROM running_hands ORDER BY room_id";
            using var r = cmd.ExecuteReader();
            while (r.Read())
            {
                long room = r.GetInt64(0);
                KeptHand? hand = null;
                try
                {
                    hand = JsonSerializer.Deserialize<KeptHand>(r.GetString(1));
                }
                catch (JsonException)
                {
                    // Reported below with the other rows that do not read.
                }
                var moves = KeptMove.Parse(r.GetString(2));
                if (hand == null || moves == null || hand.RoomId != room)
                {
                    log?.Invoke($"running hand of room {room} does not read; it is forgotten");
                    bad.Add(room);
                    continue;
                }
                kept.Add(hand with { Moves = moves });
            }
        }
        foreach (var room in bad) Forget(room);
        return kept;
    }

    private static void Delete(SqliteConnection c, long roomId) => Exec(c, "DELETE FROM running_hands WHERE room_id = $r", ("$r", roomId));

    private static void Exec(SqliteConnection c, string sql, params (string Name, object Value)[] values)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in values) cmd.Parameters.AddWithValue(name, value);
        cmd.ExecuteNonQuery();
    }

    private sealed class Forgetting(long roomId) : ISettlementExtra
    {
        public void Write(SqliteConnection connection, RoomAccount settled) => Delete(connection, roomId);
    }

    private sealed class Change(Action<SqliteConnection> write) : DatabaseWriter.IChange
    {
        public void Write(SqliteConnection connection) => write(connection);

        public void Stored()
        {
        }
    }
}

/// <summary>Two writes of a settlement in its one transaction.</summary>
internal sealed class BothExtras(ISettlementExtra first, ISettlementExtra second) : ISettlementExtra
{
    public void Write(SqliteConnection connection, RoomAccount settled)
    {
        first.Write(connection, settled);
        second.Write(connection, settled);
    }

    public static ISettlementExtra? Of(ISettlementExtra? a, ISettlementExtra? b) => a == null ? b : b == null ? a : new BothExtras(a, b);
}
