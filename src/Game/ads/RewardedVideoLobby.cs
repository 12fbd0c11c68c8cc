using Matgo.Core;

namespace Matgo.Game.Ads;

/// <summary>What the free refill's advertisement asks of the lobby it was started from.</summary>
public interface IRewardedVideoLobby
{
    /// <summary>The lobby's notice that no advertisement could be shown.</summary>
    void ShowRefillAdFailed();

    /// <summary>The lobby's notice of the refill received, with the amount as shown.</summary>
    void ShowRefillReceived(string money);

    /// <summary>Goes on with the lobby's chain of popups after a failed advertisement.</summary>
    void ResumePopupChain();
}

/// <summary>The lobby of the advertisements; "not installed" until <c>GameBoot</c> installs it.</summary>
public static class AdsServices
{
    private static readonly ServiceSlot<IRewardedVideoLobby> s_lobby = new("AdsServices.Lobby");

    public static IRewardedVideoLobby Lobby { get => s_lobby.Value; set => s_lobby.Value = value; }
}
