namespace Matgo.Game.OutGame.Kit;

/// <summary>The template folders the out-game popups are registered under.</summary>
public static class PopupFolders
{
    public const string Channel = "Popup/ChannelPopup/";
}
