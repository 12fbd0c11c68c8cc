namespace Matgo.Game.OutGame.VushiPost;

/// <summary>One stamp of a table: its number (which names its picture), the pieces held and whether it was sent.</summary>
public sealed class TodayStampItem
{
    public long stamp_id;
    public int my_stamp;
    public bool use_yn;

    public bool IsComplete => (my_stamp & VushiStampPieceUtil.AllPieces) == VushiStampPieceUtil.AllPieces;

    public bool Has(eTODAY_STAMP_PIECE piece) => (my_stamp & (int)piece) != 0;
}
