using Matgo.Core;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;

namespace Matgo.Game.OutGame.Channel.RoomEnter;

/// <summary>
/// The one gate between the lobby and a game room: the self-care block, the money and limit checks
/// in their fixed order, the connection and maintenance refusals, then the join record and the
/// loading target. The checks only open popups; nothing is sent before the loading scene runs.
/// </summary>
public static class RoomEnterManager
{
    public const string MaintenanceText = "점검으로 인해 게임방 입장이 제한되어 있습니다.";

    /// <param name="lobby">The lobby's state of this visit, which keeps the amount the safe box is offered with.</param>
    public static void StartRoomEnter(ChannelShared lobby, ChannelInfo channel, pConst.Move nextScene = pConst.Move.None)
    {
        ArgumentNullException.ThrowIfNull(channel);
        var label = channel.LabelType;
        if (label != Label.kHogu && channel.moneyType == ChannelInfo.eMATGO_MONEY_TYPE.MONEY && SelfcareBlocks()) return;
        if (!MoneyChecksPass(lobby, channel)) return;

        if (!CoreServices.Connection.IsConnected)
        {
            // Entry used to end silently here; the player is told and taken back to log in again.
            StartupServices.Popups.OpenQRVPopup(eQTL_QRV_POPUP.DISCONNECT, eQRV_POPUP_PROC.TO_INTRO);
            return;
        }
        if (QRVManager.OnNoticeState555)
        {
            StartupServices.Popups.MessageBox(MaintenanceText, eQTL_POPUP_GOTO.NONE);
            return;
        }

        setJoinRoom(channel);
        if (nextScene == pConst.Move.None)
        {
            nextScene = label switch
            {
                Label.kFriend => pConst.Move.Loading_InGame_Alone,
                Label.kHogu => pConst.Move.Loading_InGame_Hogu,
                _ => pConst.Move.Loading_InGame,
            };
        }
        QRVHandle.ChangeScene(nextScene);
    }

    /// <summary>Copies the channel into the join-room record and remembers it for direct entry.</summary>
    public static void setJoinRoom(ChannelInfo channel)
    {
        var c = GameData.categoryInfo;
        c.gameType = (RoomProtocol.eGAME_TYPE)channel.gameInfoSrl;
        c.channelID = channel.channelSrl;
        c.channelName = channel.channelName;
        c.joinMinMoney = channel.joinMinMoney;
        c.joinMaxMoney = channel.joinMaxMoney;
        c.moneyType = channel.moneyType;
        c.channelType = channel.LabelType;
        GameData.roomEnterInfo.categoryId = channel.channelSrl;
    }

    private static bool SelfcareBlocks() =>
        SelfcareBlockPopupList.Instance is { } list && list.TryOpenBlockPopup(null).opened;

    /// <summary>True when entry may go on; otherwise the popup of the first failed check is open.</summary>
    private static bool MoneyChecksPass(ChannelShared lobby, ChannelInfo channel)
    {
        var asset = GameData.assetInfo;
        var money = asset.currMoney;
        var total = money + asset.safeBoxMoney;
        var label = channel.LabelType;
        var popups = ChannelMoneyPopupList.Instance;

        if (label == Label.kFriend)
            return money >= channel.joinMinMoney || LackOffer(lobby, channel, money, total);

        if (!channel.isChannelActive)
        {
            if (total < channel.activeMinMoney)
            {
                popups?.OpenChannelAllMoneyLackStore([Format(channel.activeMinMoney)]);
                return false;
            }
            if (total >= channel.activeMaxMoney)
            {
                popups?.OpenChannelAllMoneyOver([Format(channel.activeMaxMoney)]);
                return false;
            }
            return true;
        }

        if (channel.isCanJoin) return true;

        if (label == Label.kHogu)
        {
            if (GameData.userInfo.classType == Definition.UserInfo.eCLASS_TYPE.NONE_CLASS)
            {
                ChannelManualPopupList.Instance?.OpenChannelManualHoguCantEnter(OnHoguCantEnter);
                return false;
            }
            if (asset.hoguRobotMoney <= 0)
            {
                ChannelManualPopupList.Instance?.OpenChannelManualHoguAllin();
                return false;
            }
            return true;
        }

        if (money < channel.joinMinMoney) return LackOffer(lobby, channel, money, total);
        if (money >= channel.joinMaxMoney)
        {
            lobby.safeBoxMoney = money - channel.joinMaxMoney + 1;
            popups?.OpenChannelMoneyOverSafe([Format(channel.joinMaxMoney)]);
            return false;
        }
        return true;
    }

    // Below the join minimum: the safe box when it covers the shortfall, else the store. Always refuses.
    private static bool LackOffer(ChannelShared lobby, ChannelInfo channel, long money, long total)
    {
        var popups = ChannelMoneyPopupList.Instance;
        if (total >= channel.joinMinMoney)
        {
            lobby.safeBoxMoney = channel.joinMinMoney - money;
            popups?.OpenChannelMoneyLackSafe([Format(channel.joinMinMoney)]);
        }
        else
        {
            popups?.OpenChannelMoneyLackStore([Format(channel.joinMinMoney)]);
        }
        return false;
    }

    private static bool OnHoguCantEnter(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.BUY) QRVHandle.ChangeScene(pConst.Move.StoreClass);
        return true;
    }

    public static string Format(long money) => QTLDivMoney.getDivMoneyString(money, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
}
