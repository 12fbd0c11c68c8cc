using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Result;

/// <summary>The moods of the canned lines; the number is what the room is told.</summary>
public enum eRESULT_MACRO_TYPE
{
    NONE = 0, FRIEND = 1, MODESTY = 2, HAPPY = 3, SAD = 4, THANKS = 5, ANGRY = 6, EMBARRASSED = 7,
    REVENGE = 8, FUNNY = 9, SORRY = 10, ONE_MORE = 11,
}

/// <summary>The fixed moods of the five buttons by result and the lines of every mood.</summary>
public static class ResultMacroLines
{
    public const int Won = 0, Lost = 1, Drawn = 2;

    /// <summary>The room's grid of moods, as the buttons' types.</summary>
    public static readonly eRESULT_MACRO_TYPE[,] macroTypes = Moods();

    private static eRESULT_MACRO_TYPE[,] Moods()
    {
        var moods = MacroLines.moodsByResult;
        var types = new eRESULT_MACRO_TYPE[moods.GetLength(0), moods.GetLength(1)];
        for (int row = 0; row < moods.GetLength(0); row++)
            for (int i = 0; i < moods.GetLength(1); i++) types[row, i] = (eRESULT_MACRO_TYPE)moods[row, i];
        return types;
    }

    public static string Label(eRESULT_MACRO_TYPE type) => type switch
    {
        eRESULT_MACRO_TYPE.FRIEND => "친추",
        eRESULT_MACRO_TYPE.MODESTY => "겸손",
        eRESULT_MACRO_TYPE.HAPPY => "기쁨",
        eRESULT_MACRO_TYPE.SAD => "슬픔",
        eRESULT_MACRO_TYPE.THANKS => "감사",
        eRESULT_MACRO_TYPE.ANGRY => "화남",
        eRESULT_MACRO_TYPE.EMBARRASSED => "당황",
        eRESULT_MACRO_TYPE.REVENGE => "복수",
        eRESULT_MACRO_TYPE.FUNNY => "즐거움",
        eRESULT_MACRO_TYPE.SORRY => "아쉬움",
        eRESULT_MACRO_TYPE.ONE_MORE => "한판더",
        _ => "",
    };

    /// <summary>The lines a mood may send after a result of <paramref name="row"/>; none for NONE.</summary>
    public static IReadOnlyList<string> Lines(eRESULT_MACRO_TYPE type, int row) => MacroLines.ForMood((int)type, row);
}
