using Matgo.Core;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The root of the PC lobby screen: its four controllers and the parts that restyle for the selected
/// game. The lobby scene holds it in <see cref="MobChannelScene.uiController"/>.
/// </summary>
public sealed class PCChannelUIController : GameTypeChangeReceiverMono
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    public PCChannelListController? channelListController;
    public PCChannelMenuController? channelMenuController;
    public PCChannelProfileController? channelProfileController;
    public PCChannelExtraUIController? channelExtraUIController;
    public AnotherGame? anotherGame;
    public readonly List<GameTypeChangeReceiverMono?> gameTypeChangeList = new();

    /// <summary>The screen of the current lobby, or null outside it.</summary>
    public static PCChannelUIController? Current => ChannelScene.Instance?.uiController;

    /// <summary>
    /// The first PC lobby of a run opens on the stored game, else the desktop's Matgo (the rooms
    /// LocalServer serves); afterwards only the game switch changes the game.
    /// </summary>
    public static void ChooseFirstGame(ChannelShared shared)
    {
        if (shared.pcFirstGameChosen) return;
        shared.pcFirstGameChosen = true;
        if (ChannelTab.StoredGame() is var game and (1 or 3 or 4)) shared.selectedGame = (RGame)game;
    }

    /// <summary>Restyles the screen for the selected game.</summary>
    public void Init() => OnGameTypeChangedUpdateUI((int)lobbyState.selectedGame);

    /// <summary>Builds the screen's content once the lobby answer has been read.</summary>
    public void UpdateAllUI()
    {
        channelListController?.Init();
        channelMenuController?.Init();
        channelProfileController?.Init();
        channelExtraUIController?.UpdateAll();
    }

    /// <summary>The game switch: the new game's normal tab, then every part restyled. Nothing is requested.</summary>
    public void OnSelectGame(int eGameType)
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.TAB);
        lobbyState.selectedGame = (RGame)eGameType;
        channelListController?.ForceOpenNormalChannelTab();
        OnGameTypeChangedUpdateUI((int)lobbyState.selectedGame);
    }

    public override void OnGameTypeChangedUpdateUI(int selectedGameType)
    {
        foreach (var receiver in gameTypeChangeList.ToArray())
            // The root itself in its own list would call itself without end.
            if (receiver != null && receiver && !ReferenceEquals(receiver, this)) receiver.OnGameTypeChangedUpdateUI(selectedGameType);
    }
}
