/*
 * Turns the lobby's popup requests into calls on the owners of those popups: refill invitations
 * work through the partner source given at construction, the others through the manual popup list
 * or the room popup.
 */
namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's manual-popup slot: <see cref="ChannelManualPopupList"/> and the room make and join popup.</summary>
public sealed class LiveChannelManualPopups(Friends.IExternInviteSource partner) : IChannelManualPopups
{
    public bool CanInviteForRefill => partner.CanInviteForRefill();

    public void OpenFreeRefillFriendInvite(Action<string> requestRefill) => ChannelPinduTalkPopupList.OpenFreeRefillInvite(partner, requestRefill);

    /// <summary>
    /// The list is looked up at each call; while there is none, the request is dropped silently.
    /// </summary>
    public void OpenChannelManualAppExit() => ChannelManualPopupList.Instance?.OpenChannelManualAppExit([]);

    public void OpenChannelManualFreeRefillOk(string receivedMoney) => ChannelManualPopupList.Instance?.OpenChannelManualFreeRefillOk([receivedMoney]);

    public void OpenFriendFight() => ChannelManualPopupList.Instance?.OpenChannelManualFriendFight();

    public void OpenRoomEnterPopup(bool make) =>
        RoomEnterPopup.OpenRoomEnterPopup(make ? RoomEnterPopup.ROOMENTER_POPUP_TYPE.MAKE : RoomEnterPopup.ROOMENTER_POPUP_TYPE.JOIN);
}
