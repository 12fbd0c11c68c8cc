/*
 * Repaints the lobby's two background images and switches the effect pictures whenever the
 * selected game type changes.
 */
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The screen's background and top band colours and the effect picture of each game.</summary>
public sealed class PCChannelBackgroundController : GameTypeChangeReceiverMono
{
    public Image? mainBgImage, topBgImage;
    public Color dunroMainBgColor = Color.Clear, matgoMainBgColor = Color.Clear, gostopMainBgColor = Color.Clear;
    public Color dunroTopBgColor = Color.Clear, matgoTopBgColor = Color.Clear, gostopTopBgColor = Color.Clear;
    public SceneObject? dunroBgEffect, matgoBgEffect, gostopBgEffect;

    public override void OnGameTypeChangedUpdateUI(int selectedGameType)
    {
        // A type that TryPick refuses leaves the colours and effects of the previous game in
        // place.
        if (!TryPick(selectedGameType, dunroMainBgColor, matgoMainBgColor, gostopMainBgColor, out var main)) return;
        TryPick(selectedGameType, dunroTopBgColor, matgoTopBgColor, gostopTopBgColor, out var top);
        if (mainBgImage is not null) mainBgImage.Color = main;
        if (topBgImage is not null) topBgImage.Color = top;
        // The three tests exclude each other, so switching on one game's effect switches the other
        // two off; a missing object is skipped.
        dunroBgEffect?.SetActive(selectedGameType == 1);
        matgoBgEffect?.SetActive(selectedGameType == 3);
        gostopBgEffect?.SetActive(selectedGameType == 4);
    }
}
