/*
 * Restyles the top bar's guide and settings buttons when the screen root passes on a game change.
 * OnGameTypeChangedUpdateUI first picks the icons and colours for the game type, then writes them
 * to the parts that are bound. It holds no state of its own beyond these fields, so a repeated
 * call with the same type gives the same look.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The top bar's guide and settings buttons: icons, bar and text colour per game.</summary>
public sealed class PCChannelTopButtonGroup : GameTypeChangeReceiverMono
{
    public Image? guideIcon, settingIcon, barImage;
    public Sprite? dunroGuideIcon, matgoGuideIcon, gostopGuideIcon;
    public Sprite? dunroSettingIcon, matgoSettingIcon, gostopSettingIcon;
    public Color dunroBarColor = Color.Clear, matgoBarColor = Color.Clear, gostopBarColor = Color.Clear;
    public Text? guideText, settingText;
    public Color dunroTextColor = Color.Clear, matgoTextColor = Color.Clear, gostopTextColor = Color.Clear;

    public override void OnGameTypeChangedUpdateUI(int selectedGameType)
    {
        // This first pick gates the rest: when it fails, nothing is written and the bar keeps its
        // previous look.
        if (!TryPick(selectedGameType, dunroGuideIcon, matgoGuideIcon, gostopGuideIcon, out var guide)) return;
        TryPick(selectedGameType, dunroSettingIcon, matgoSettingIcon, gostopSettingIcon, out var setting);
        TryPick(selectedGameType, dunroBarColor, matgoBarColor, gostopBarColor, out var bar);
        TryPick(selectedGameType, dunroTextColor, matgoTextColor, gostopTextColor, out var text);
        if (guideIcon is not null) guideIcon.Sprite = guide;
        if (settingIcon is not null) settingIcon.Sprite = setting;
        if (barImage is not null) barImage.Color = bar;
        if (guideText is not null) guideText.Color = text;
        if (settingText is not null) settingText.Color = text;
    }
}
