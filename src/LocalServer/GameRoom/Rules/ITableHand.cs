using Matgo.RoomProtocol;

namespace Matgo.LocalServer.GameRoom.Rules;

/// <summary>What a table view reads of a hand, at two seats or three.</summary>
public interface ITableHand
{
    int SeatCount { get; }
    int FirstSeat { get; }
    IReadOnlyList<MatgoEvent> InitialEvents { get; }
    IReadOnlyList<tHWATU_ID> DrawPile { get; }
    IReadOnlyList<tHWATU_ID> Floor { get; }
    IReadOnlyList<tHWATU_ID> Hand(int seat);
    IReadOnlyList<tHWATU_ID> Captured(int seat);
    GukjinRole Gukjin { get; }
    int Ppeoks(int seat);
    /// <summary>Flip-only turns the biggest bomb gives.</summary>
    int MaxBombFillers { get; }
    /// <summary>The filler cards a bomb of that many hand cards gives.</summary>
    int BombFillers(int cards);
}
