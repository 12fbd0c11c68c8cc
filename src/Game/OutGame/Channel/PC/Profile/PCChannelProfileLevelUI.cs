using System.Globalization;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC.Profile;

/// <summary>The profile panel's level: "Lv.NN" and the experience gauge, coloured per ten levels.</summary>
public sealed class PCChannelProfileLevelUI : Behaviour
{
    public Text? levelText;
    public Image? expGaugeBar;
    public Color level01_09 = Color.Clear, level10_19 = Color.Clear, level20_29 = Color.Clear, level30_39 = Color.Clear, level40_49 = Color.Clear,
        level50_59 = Color.Clear, level60_69 = Color.Clear, level70_79 = Color.Clear, level80_89 = Color.Clear, level90_99 = Color.Clear;

    public void SetLevel(int level)
    {
        if (levelText is null) return;
        levelText.Value = string.Format(CultureInfo.InvariantCulture, "Lv.{0:D2}", level);
        levelText.Color = GetXPColor(level);
    }

    public void SetExpGaugeBar(int level, float maxExp, float curExp)
    {
        if (expGaugeBar is null) return;
        expGaugeBar.Color = GetXPColor(level);
        expGaugeBar.FillAmount = Fill(maxExp, curExp);
    }

    /// <summary>
    /// The fraction within 0 to 1. A level whose next start equals its own start (the last level)
    /// has no span to divide by: it shows full instead of an undefined fill.
    /// </summary>
    public static float Fill(float maxExp, float curExp)
    {
        if (maxExp <= 0) return 1;
        var fill = curExp / maxExp;
        return float.IsNaN(fill) ? 0 : Math.Clamp(fill, 0, 1);
    }

    public Color GetXPColor(int level) => level switch
    {
        <= 9 => level01_09,
        <= 19 => level10_19,
        <= 29 => level20_29,
        <= 39 => level30_39,
        <= 49 => level40_49,
        <= 59 => level50_59,
        <= 69 => level60_69,
        <= 79 => level70_79,
        <= 89 => level80_89,
        _ => level90_99,
    };
}
