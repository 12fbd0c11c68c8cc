/*
 * Holds no list of its own: each step request looks up the current instance, so it follows the
 * lobby as scenes change.
 */
using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.Popups;

/// <summary>The lobby's popup-list slot: the list of the lobby on screen.</summary>
public sealed class LiveChannelPopups : IChannelPopups
{
    public bool IsShowTutorial => TutorialPopup_0.IsShowTutorial();

    public void OpenFriendCertPopup() => GlobalPopup_0.OpenFriendCertPopup(null);

    public void OnOpenAutoPopup(Core.pConst.Channel.ePOPUP_STEP step, bool auto)
    {
        // With no list the step is logged and dropped, not queued.
        if (ChannelPopupList_0.Instance is { } list) list.OnOpenAutoPopup(step, auto);
        else AppLog.Info($"lobby: popup step {step} asked with no lobby on screen");
    }
}
