/*
 * Opens and closes a list of three game buttons and passes the picked game on to
 * PCChannelUIController. Opening re-reads lobbyState.selectedGame and blocks that game's button,
 * so lobbyState must be set before the first opening.
 */
using Matgo.Engine;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The game drop-down: three game buttons, the current game's off.</summary>
public sealed class AnotherGame : Behaviour
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    public SceneObject? AnotherGameList;
    public PCButtonExtension? dunroBtn, matgoBtn, gostopBtn;

    protected override void Awake() => AnotherGameList?.SetActive(false);

    public void OpenAnotherGameList()
    {
        AnotherGameList?.SetActive(true);
        SetCurrentGameBtnDisable();
    }

    public void CloseAnotherGameList() => AnotherGameList?.SetActive(false);

    public void ToggleAnotherGameList()
    {
        // A missing list counts as closed, so this takes the open branch, which then only
        // refreshes the buttons.
        if (AnotherGameList is { ActiveSelf: true }) CloseAnotherGameList();
        else OpenAnotherGameList();
    }

    public void SetCurrentGameBtnDisable()
    {
        var current = lobbyState.selectedGame;
        // Another game type leaves the buttons as they were. With MATGO, matgoBtn goes off and the
        // other two come on.
        if (current is not (RGame.DUNRO or RGame.MATGO or RGame.GOSTOP)) return;
        if (dunroBtn is not null) dunroBtn.Interactable = current != RGame.DUNRO;
        if (matgoBtn is not null) matgoBtn.Interactable = current != RGame.MATGO;
        if (gostopBtn is not null) gostopBtn.Interactable = current != RGame.GOSTOP;
    }

    public void OnClickAnotherGame(int eGameType)
    {
        CloseAnotherGameList();
        // With no current controller the click only closes the list.
        PCChannelUIController.Current?.OnSelectGame(eGameType);
    }
}
