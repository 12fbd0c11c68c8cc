namespace Matgo.Game.OutGame.VushiPost;

/// <summary>The three stamp tables, in the order they are walked, stored and drawn.</summary>
public enum eSTAMP_TABLE
{
    WEEK = 0,
    MONTH = 1,
    EVENT = 2,
}

/// <summary>The four pieces of a stamp as bits; all four (15) make it complete.</summary>
[Flags]
public enum eTODAY_STAMP_PIECE
{
    NONE = 0,
    LEFT_TOP = 1,
    RIGHT_TOP = 2,
    LEFT_BOTTOM = 4,
    RIGHT_BOTTOM = 8,
}
