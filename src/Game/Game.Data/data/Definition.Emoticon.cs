namespace Matgo.Game.Data;

public static partial class Definition
{
    /// <summary>An emoticon's number inside its kind; the result's moods are numbered from 50.</summary>
    public enum EMOTICON_TYPE
    {
        _0 = 0, _1 = 1, _2 = 2, _3 = 3, _4 = 4, _5 = 5, _6 = 6, _7 = 7,
        Result_ThankYou = 50, Result_Sorry = 51, Result_Congratulate = 52, Result_Happy = 53, Result_Sad = 54, Result_Angry = 55,
    }
}
