/*
 * Writes a value and its limit into two texts, skipping whichever is not set; the colour applies
 * to the value alone.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyInfo;

/// <summary>A current value beside its limit: "(한도: limit)".</summary>
public sealed class CurrentLimitPairText
{
    public Text? currentText, limitText;

    public void Display(string current, Color currentColor, string limit)
    {
        if (currentText != null)
        {
            currentText.Value = current;
            currentText.Color = currentColor;
        }
        if (limitText != null) limitText.Value = MyInfoCommon.Limit(limit);
    }
}
