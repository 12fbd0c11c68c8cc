namespace Matgo.Game.Data;

/// <summary>The records of the data store (<see cref="GameData"/>), each plain data filled by its answers.</summary>
public static partial class Definition
{
    public const int MAX_LEVEL = 99;

    public enum ePLUS_PERIOD_TYPE
    {
        DIA = 0, SUPER_DIA = 1, LUCKY = 2, MONEY = 3, SUPER_MONEY = 4, HOLIDAY = 5, HOLIDAY_NPU = 6, NONE = 7,
    }

    /// <summary>The period-effect codes of the plus effects.</summary>
    public static readonly IReadOnlyDictionary<string, ePLUS_PERIOD_TYPE> PlusPeriodCodes =
        new Dictionary<string, ePLUS_PERIOD_TYPE>(StringComparer.Ordinal)
        {
            ["diaplus"] = ePLUS_PERIOD_TYPE.DIA,
            ["superdiaplus"] = ePLUS_PERIOD_TYPE.SUPER_DIA,
            ["luckyplus"] = ePLUS_PERIOD_TYPE.LUCKY,
            ["moneyplus"] = ePLUS_PERIOD_TYPE.MONEY,
            ["supermoneyplus"] = ePLUS_PERIOD_TYPE.SUPER_MONEY,
            ["holidayplus"] = ePLUS_PERIOD_TYPE.HOLIDAY,
            ["holidayplus_npu"] = ePLUS_PERIOD_TYPE.HOLIDAY_NPU,
        };

    /// <summary>A navigation target by its name; numbers and unknown names give false.</summary>
    internal static bool TryParseMove(string? name, out Matgo.Core.pConst.Move move)
    {
        move = default;
        if (string.IsNullOrEmpty(name) || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: false, out move) && Enum.IsDefined(move);
    }
}
