using System.Numerics;
using Matgo.Core;

namespace Matgo.Game.OutGame.VushiPost;

/// <summary>The piece arithmetic: a won piece's index to its bit, counts of bits, and the server's counts A to D.</summary>
public static class VushiStampPieceUtil
{
    public const int AllPieces = 15;

    /// <summary>0 to 3 give left top, right top, left bottom, right bottom; anything else no piece.</summary>
    public static int ToBit(int pieceIndex) => pieceIndex is >= 0 and <= 3 ? 1 << pieceIndex : 0;

    public static int Count(int pieces) => BitOperations.PopCount((uint)(pieces & AllPieces));

    /// <summary>"A" left top, "B" right top, "C" right bottom, "D" left bottom: each held when above 0.</summary>
    public static int FromCounts(JsonDictionary? counts)
    {
        if (counts == null) return 0;
        int bits = 0;
        if (counts.GetLong("A") > 0) bits |= (int)eTODAY_STAMP_PIECE.LEFT_TOP;
        if (counts.GetLong("B") > 0) bits |= (int)eTODAY_STAMP_PIECE.RIGHT_TOP;
        if (counts.GetLong("C") > 0) bits |= (int)eTODAY_STAMP_PIECE.RIGHT_BOTTOM;
        if (counts.GetLong("D") > 0) bits |= (int)eTODAY_STAMP_PIECE.LEFT_BOTTOM;
        return bits;
    }
}
