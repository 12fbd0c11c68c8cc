/*
 * Lets one object play nine neighbour services of the lobby and keeps what was asked of them.
 * Install puts a new recorder into the static slots of ChannelServices, the code under test calls
 * through those slots, and the test then reads the lists. Calls is shared by several services, so
 * it also shows the order of their calls. HoldChain, Tutorial and BannerStatus are read when a
 * call arrives, so a test sets them before the call they should affect.
 */
using Matgo.Core;
using Matgo.Game;

namespace Matgo.Tests.Support;

/// <summary>
/// Records what the lobby asks of its neighbours. Interstitials complete at once, the popup chain
/// ends at once (or is held open with <see cref="HoldChain"/>), banners open by <see cref="BannerStatus"/>.
/// </summary>
public sealed class ChannelRecorder : IChannelInterstitials, IAutoPopupSequencer, IRoomEnterManager, IChannelPopups, IChannelManualPopups,
    IChannelFloatingBanner, IChannelPurchases, IChannelEvents, ILobbyLeaderboard
{
    public readonly List<string> Calls = new();
    public readonly List<(ChannelInfo Channel, pConst.Move Target)> RoomEnters = new();
    public readonly List<(ChannelEventInfo Info, CHANNEL_FLOATINGLIST_TYPE List)> Floating = new();
    public readonly List<(long Total, int Level)> RankUpdates = new();
    public bool HoldChain;
    public bool Tutorial;
    public eEVENT_BANNER_STATUS BannerStatus = eEVENT_BANNER_STATUS.OPENED_AND_NEW;

    /// <summary>
    /// The slots are static, so the recorder stays in place until something else is assigned.
    /// Installing again gives fresh lists and default switches.
    /// </summary>
    public static ChannelRecorder Install()
    {
        var r = new ChannelRecorder();
        ChannelServices.Interstitials = r;
        ChannelServices.AutoPopup = r;
        ChannelServices.RoomEnter = r;
        ChannelServices.Popups = r;
        ChannelServices.ManualPopups = r;
        ChannelServices.FloatingBanner = r;
        ChannelServices.Purchases = r;
        ChannelServices.Events = r;
        ChannelServices.Leaderboard = r;
        return r;
    }

    /// <summary>
    /// Records first and calls back second, so whatever the callback causes stands after the
    /// interstitial in Calls.
    /// </summary>
    public void Show(eINTERSTITIAL_TYPE type, Action? onShowComplete)
    {
        Calls.Add("interstitial " + type);
        onShowComplete?.Invoke();
    }

    public void ResetEvents() => Calls.Add("interstitial reset");

    public pConst.Channel.ePOPUP_STEP popupStep { get; private set; }
    public Action? autoPopupEndCallBack { get; set; }
    /// <summary>
    /// Only the step goes back to 0; the end callback stays set for the next chain.
    /// </summary>
    public void Reset() { popupStep = 0; Calls.Add("chain reset"); }

    public void StartChain() => OnNextAutoChannelPopup();
    public Action? PendingResume => null;

    /// <summary>
    /// While HoldChain is set, neither the step nor the callback is touched; clearing it and
    /// calling again ends the chain. The step is set before the callback runs, so the callback
    /// already reads OnPopupStepEnd.
    /// </summary>
    public void OnNextAutoChannelPopup()
    {
        Calls.Add("chain next");
        if (HoldChain) return;
        popupStep = pConst.Channel.ePOPUP_STEP.OnPopupStepEnd;
        autoPopupEndCallBack?.Invoke();
    }

    public void StartRoomEnter(ChannelInfo channel, pConst.Move target) => RoomEnters.Add((channel, target));

    public bool IsShowTutorial => Tutorial;
    public void OpenChannelManualAppExit() => Calls.Add("app exit");
    public void OpenChannelManualFreeRefillOk(string receivedMoney) => Calls.Add("refill ok " + receivedMoney);
    public void OpenFriendFight() => Calls.Add("friend fight");
    public void OpenFriendCertPopup() => Calls.Add("cert");
    public void OpenRoomEnterPopup(bool make) => Calls.Add(make ? "room make" : "room join");
    public bool CanInviteForRefill => false;
    public void OpenFreeRefillFriendInvite(Action<string> requestRefill) => Calls.Add("free refill invite");
    public void OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP step, bool auto) => Calls.Add("popup " + step);

    /// <summary>
    /// Empties the list without an entry in Calls, so Floating holds just what was added since the
    /// last reset.
    /// </summary>
    public void ResetFloatingInfo() => Floating.Clear();
    public void AddFloatingInfo(ChannelEventInfo info, CHANNEL_FLOATINGLIST_TYPE list) => Floating.Add((info, list));
    public void UpdateAll() => Calls.Add("floating update");

    public void CheckIncompletePurchase() => Calls.Add("incomplete purchases");

    public eEVENT_BANNER_STATUS GetStatus(string eventKey, string start, string end) => BannerStatus;
    public void OnEventClick(ChannelEventInfo info, string callbackUrl, bool isAgain) => Calls.Add("event " + info.eventKey);

    public void RankUpdate(long total, int level) => RankUpdates.Add((total, level));
}
