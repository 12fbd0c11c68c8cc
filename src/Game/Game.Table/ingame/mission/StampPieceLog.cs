using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Mission;

/// <summary>
/// The mascot mail's piece count until the mascot mail itself is built: the pieces the player won
/// this run, by stamp and piece, written to the log.
/// </summary>
public sealed class StampPieceLog
{
    private readonly Dictionary<(string Stamp, eSTAMP_PIECE Piece), int> counts = new();

    public int Count(string stampName, eSTAMP_PIECE piece) => counts.GetValueOrDefault((stampName, piece));

    public void UpdateStampPieceCount(int stampSet, string stampName, eSTAMP_PIECE piece, string endDate, int kind)
    {
        int n = counts[(stampName, piece)] = Count(stampName, piece) + 1;
        AppLog.Info($"stamp piece {piece} of stamp {stampName} (set {stampSet}, kind {kind}, until {endDate}): {n} won");
    }
}
