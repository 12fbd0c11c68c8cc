using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// The lobby's neighbours as far as they exist: the least each owner's work needs of them, so the
/// lobby runs end to end. Their owners replace them.
/// </summary>
public static class LiveChannelNeighbours
{
    /// <param name="partner">The partner platform's friends the lobby's invitations go to.</param>
    public static void Install(Friends.IExternInviteSource partner)
    {
        ChannelServices.Interstitials = new LobbyInterstitials();
        ChannelServices.AutoPopup = new AutoPopupController();
        ChannelServices.RoomEnter = new LiveRoomEnter();
        ChannelServices.Popups = new LiveChannelPopups();
        ChannelServices.ManualPopups = new LiveChannelManualPopups(partner);
        ChannelServices.FloatingBanner = new SceneFloatingBanner();
        ChannelServices.Purchases = new StoreChannelPurchases();
        ChannelServices.Events = new GenericChannelEventHandler();
        ChannelServices.Leaderboard = new PortalLeaderboard();
    }
}

/// <summary>The lobby's interstitial occasions, decided by the interstitial manager.</summary>
public sealed class LobbyInterstitials : IChannelInterstitials
{
    public void Show(eINTERSTITIAL_TYPE type, Action? onShowComplete)
    {
        if (InterstitialManager.Instance is { } m) m.Show((InterstitialManager.Type)type, onShowComplete);
        else onShowComplete?.Invoke();
    }

    public void ResetEvents() => InterstitialManager.Expect()?.ResetEvents();
}

/// <summary>The floating column of the lobby on screen; without one (another scene) records are dropped.</summary>
public sealed class SceneFloatingBanner : IChannelFloatingBanner
{
    public void ResetFloatingInfo() => ChannelFloatingBanner_0.Instance?.ResetFloatingInfo();
    public void UpdateAll() => ChannelFloatingBanner_0.Instance?.UpdateAll();

    public void AddFloatingInfo(ChannelEventInfo info, CHANNEL_FLOATINGLIST_TYPE list)
    {
        if (ChannelFloatingBanner_0.Instance is { } banner) banner.AddFloatingInfo(info, list);
        else AppLog.Info("lobby: no floating column for " + info.localType);
    }
}

/// <summary>The leaderboard update through the portal SDK facade, with no receiver.</summary>
public sealed class PortalLeaderboard : ILobbyLeaderboard
{
    private readonly QNHandle handle = new();

    public void RankUpdate(long total, int level) =>
        handle.ReqRequestNoLoading(pConst.QNPlus.QN_REQ_RANK_UPDATE, pConst.QNPlus.QN_REQ_RANK_UPDATE_PARAM(total, level),
            QNHandle.eQN_REQUEST_METHOD.POST, true, null);
}
