using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The game tab header: the selected game's title shows, the other two hide.</summary>
public sealed class PCChannelGameTab : GameTypeChangeReceiverMono
{
    public SceneObject? dunroTab, matgoTab, gostopTab;

    public override void OnGameTypeChangedUpdateUI(int selectedGameType)
    {
        if (selectedGameType is not (1 or 3 or 4)) return;
        dunroTab?.SetActive(selectedGameType == 1);
        matgoTab?.SetActive(selectedGameType == 3);
        gostopTab?.SetActive(selectedGameType == 4);
    }
}
