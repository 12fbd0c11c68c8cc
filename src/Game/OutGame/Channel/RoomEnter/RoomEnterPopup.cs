namespace Matgo.Game;

/// <summary>The room make and join popup with its five option rows.</summary>
public sealed class RoomEnterPopup : Popup
{
    public enum ROOMENTER_POPUP_TYPE { MAKE = 0, JOIN = 1 }

    public enum OPTION_TYPE { MPP = 0, MINMONEY = 1, GAMESPEED = 2, BLOCKEATANDRUN = 3, GAMEMODE = 4 }

    public ROOMENTER_POPUP_TYPE PopupType { get; set; }

    /// <summary>The 1-based place of a stake in a channel's stakes of the selected game; 0 when the game, the channel or the stake is missing.</summary>
    public static int GetRoomEnterMinMoneyIndex(int cid, long minMoney)
    {
        var key = ((int)ChannelShared.Instance.selectedGame).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var channel = ChannelAnswerReader.ListOf(GameData.gameInfo.categoryInfo, key)?.FirstOrDefault(c => c.channelSrl == cid);
        return channel == null ? 0 : channel.roomEnterMinMoney.IndexOf(minMoney) + 1;
    }

    public static void OpenRoomEnterPopup(ROOMENTER_POPUP_TYPE type) => ChannelManualPopupList.Instance?.OpenChannelManualRoomMakeJoin((int)type);
}
