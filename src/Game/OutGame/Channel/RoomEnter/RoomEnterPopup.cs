namespace Matgo.Game;

/// <summary>The room make and join popup with its five option rows.</summary>
public sealed class RoomEnterPopup : Popup
{
    public enum ROOMENTER_POPUP_TYPE { MAKE = 0, JOIN = 1 }

    public enum OPTION_TYPE { MPP = 0, MINMONEY = 1, GAMESPEED = 2, BLOCKEATANDRUN = 3, GAMEMODE = 4 }

    public ROOMENTER_POPUP_TYPE PopupType { get; set; }

    public static void OpenRoomEnterPopup(ROOMENTER_POPUP_TYPE type) => ChannelManualPopupList.Instance?.OpenChannelManualRoomMakeJoin((int)type);
}
