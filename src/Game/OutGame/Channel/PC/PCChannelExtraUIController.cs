using Matgo.Core;
using Matgo.Engine;
using State = Matgo.Game.Data.ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The PC lobby's extra controls. For now the three room-entry buttons (바로 입장, 방 만들기, 방 참여);
/// the store, guide, settings, exit and piggy-bank buttons are in the Extras part.
/// </summary>
public sealed partial class PCChannelExtraUIController : Behaviour
{
    public PCButtonExtension? roomMakeBtn, directEnterBtn, roomJoinBtn;

    /// <summary>Refreshes the extras after the lobby answer; the entry buttons are set by the tab lists.</summary>
    public void UpdateAll() => UpdateExtras();

    /// <summary>The tab lists set the buttons while they refresh: direct enter, then make and join together.</summary>
    public void SetEntryButtons(bool directEnter, bool makeAndJoin)
    {
        if (directEnterBtn is not null) directEnterBtn.Interactable = directEnter;
        if (roomMakeBtn is not null) roomMakeBtn.Interactable = makeAndJoin;
        if (roomJoinBtn is not null) roomJoinBtn.Interactable = makeAndJoin;
    }

    public void OnClickRoomMake()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ChannelServices.ManualPopups.OpenRoomEnterPopup(true);
    }

    public void OnClickRoomJoin()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        ChannelServices.ManualPopups.OpenRoomEnterPopup(false);
    }

    /// <summary>Enters the channel the normal list picked; a pick gone stale turns the button off instead.</summary>
    public void OnClickDirectEnter()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON);
        var pick = PCChannelListController.SelectedGameChannels(lobbyState)?.Find(c => c.pcChannelItemState == State.DIRECT_ENTER);
        if (pick is null)
        {
            if (directEnterBtn is not null) directEnterBtn.Interactable = false;
            return;
        }
        ChannelServices.RoomEnter.StartRoomEnter(pick, pConst.Move.None);
    }
}
