using Matgo.Engine;

namespace Matgo.Game.OutGame.Setting;

/// <summary>The on/off toggle pairs of the settings tabs.</summary>
public static class SettingToggles
{
    /// <summary>Shows a stored switch on its pair: the on toggle is the value, the off toggle its opposite.</summary>
    public static void SetPair(Toggle? on, Toggle? off, bool value)
    {
        // The one turned on first, so a pair in a group never refuses the other turning off.
        if (value)
        {
            if (on is not null) on.IsOn = true;
            if (off is not null) off.IsOn = false;
        }
        else
        {
            if (off is not null) off.IsOn = true;
            if (on is not null) on.IsOn = false;
        }
    }
}
