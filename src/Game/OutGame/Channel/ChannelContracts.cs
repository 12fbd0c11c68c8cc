using Matgo.Core;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The interstitial kinds the lobby asks for.</summary>
public enum eINTERSTITIAL_TYPE { LeaveRoom = 1, FreeRefill = 2 }

/// <summary>A lobby banner's state by its dates and whether it was seen.</summary>
public enum eEVENT_BANNER_STATUS { NaV = 0, CLOSED = 1, OPENED_AND_NEW = 2, OPENED = 3 }

/// <summary>The floating banner lists: the answer's order, and what the popup chain adds.</summary>
public enum CHANNEL_FLOATINGLIST_TYPE { Order = 0, AutoPopup = 1 }

/// <summary>Interstitial advertisements (advertising).</summary>
public interface IChannelInterstitials
{
    /// <summary>Runs <paramref name="onShowComplete"/> exactly once, after the advertisement or at once when none plays.</summary>
    void Show(eINTERSTITIAL_TYPE type, Action? onShowComplete);
    void ResetEvents();
}

/// <summary>The lobby's chain of automatic popups (lobby events).</summary>
public interface IAutoPopupSequencer
{
    pConst.Channel.ePOPUP_STEP popupStep { get; }
    /// <summary>Run by the chain's last step.</summary>
    Action? autoPopupEndCallBack { get; set; }
    void Reset();
    /// <summary>The lobby's start once its data are read; a start without a reset since the last one is ignored.</summary>
    void StartChain();
    /// <summary>The resume of a popup with none of its own: moves the chain on only while it waits for a popup.</summary>
    void OnNextAutoChannelPopup();
    /// <summary>The one-shot resume of the popup the chain waits for, or none; a popup keeps it to go on.</summary>
    Action? PendingResume { get; }
}

/// <summary>Room entry from the lobby (the room-entry checks).</summary>
public interface IRoomEnterManager
{
    void StartRoomEnter(ChannelInfo channel, pConst.Move target);
}

/// <summary>The lobby's popup list: the tutorial, the certification and a chain step opened by hand.</summary>
public interface IChannelPopups
{
    bool IsShowTutorial { get; }
    void OpenFriendCertPopup();
    /// <summary>A chain step's popup opened by hand (not advancing the chain).</summary>
    void OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP step, bool auto);
}

/// <summary>The lobby's on-demand popups: app exit, the refill result, the friend-fight choice and room make or join.</summary>
public interface IChannelManualPopups
{
    void OpenChannelManualAppExit();
    void OpenChannelManualFreeRefillOk(string receivedMoney);
    void OpenFriendFight();
    /// <summary>The room make (true) or join (false) popup.</summary>
    void OpenRoomEnterPopup(bool make);
    /// <summary>Whether a free refill can be earned by inviting a partner friend (the messenger partner's edition).</summary>
    bool CanInviteForRefill { get; }
    /// <summary>The free-refill invitation; its refill goes through <paramref name="requestRefill"/>.</summary>
    void OpenFreeRefillFriendInvite(Action<string> requestRefill);
}

/// <summary>The lobby's floating banners.</summary>
public interface IChannelFloatingBanner
{
    void ResetFloatingInfo();
    void AddFloatingInfo(ChannelEventInfo info, CHANNEL_FLOATINGLIST_TYPE list);
    /// <summary>Refreshes the fixed items and refills free slots from the queues.</summary>
    void UpdateAll();
}

/// <summary>Unfinished purchases (store).</summary>
public interface IChannelPurchases
{
    void CheckIncompletePurchase();
}

/// <summary>Lobby events: banner status and a tapped banner.</summary>
public interface IChannelEvents
{
    eEVENT_BANNER_STATUS GetStatus(string eventKey, string start, string end);
    void OnEventClick(ChannelEventInfo info, string callbackUrl, bool isAgain);
}

/// <summary>The portal leaderboard's rank update.</summary>
public interface ILobbyLeaderboard
{
    void RankUpdate(long total, int level);
}

/// <summary>The lobby's neighbours; each slot starts "not installed" and <c>GameBoot</c> installs the live one.</summary>
public static class ChannelServices
{
    private static readonly ServiceSlot<IChannelInterstitials> s_interstitials = new("ChannelServices.Interstitials");
    private static readonly ServiceSlot<IAutoPopupSequencer> s_autoPopup = new("ChannelServices.AutoPopup");
    private static readonly ServiceSlot<IRoomEnterManager> s_roomEnter = new("ChannelServices.RoomEnter");
    private static readonly ServiceSlot<IChannelPopups> s_popups = new("ChannelServices.Popups");
    private static readonly ServiceSlot<IChannelManualPopups> s_manualPopups = new("ChannelServices.ManualPopups");
    private static readonly ServiceSlot<IChannelFloatingBanner> s_floating = new("ChannelServices.FloatingBanner");
    private static readonly ServiceSlot<IChannelPurchases> s_purchases = new("ChannelServices.Purchases");
    private static readonly ServiceSlot<IChannelEvents> s_events = new("ChannelServices.Events");
    private static readonly ServiceSlot<ILobbyLeaderboard> s_leaderboard = new("ChannelServices.Leaderboard");

    public static IChannelInterstitials Interstitials { get => s_interstitials.Value; set => s_interstitials.Value = value; }
    public static IAutoPopupSequencer AutoPopup { get => s_autoPopup.Value; set => s_autoPopup.Value = value; }
    public static IRoomEnterManager RoomEnter { get => s_roomEnter.Value; set => s_roomEnter.Value = value; }
    public static IChannelPopups Popups { get => s_popups.Value; set => s_popups.Value = value; }
    public static IChannelManualPopups ManualPopups { get => s_manualPopups.Value; set => s_manualPopups.Value = value; }
    public static IChannelFloatingBanner FloatingBanner { get => s_floating.Value; set => s_floating.Value = value; }
    public static IChannelPurchases Purchases { get => s_purchases.Value; set => s_purchases.Value = value; }
    public static IChannelEvents Events { get => s_events.Value; set => s_events.Value = value; }
    public static ILobbyLeaderboard Leaderboard { get => s_leaderboard.Value; set => s_leaderboard.Value = value; }
}
