namespace Matgo.Game.OutGame.Channel;

/// <summary>The refill advertisement's notices in the lobby; none when the lobby is not on screen.</summary>
public sealed class LobbyRewardedVideo : IRewardedVideoLobby
{
    public void ShowRefillAdFailed() => ChannelManualPopupList.Instance?.OpenChannelManualFreeRefillOkAdFail();
    public void ShowRefillReceived(string money) => ChannelManualPopupList.Instance?.OpenChannelManualFreeRefillOkAd([money]);
    public void ResumePopupChain() => MobChannelScene.Instance?.OnNextAutoChannelPopup();
}
