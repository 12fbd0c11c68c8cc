using Matgo.Core;
using Matgo.Engine;
using Label = Matgo.Core.pConst.Channel.eCHANNEL_LABEL_TYPE;
using State = Matgo.Game.Data.ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// One channel tab's list: each time it is shown it takes the selected game's channels of its
/// labels, computes which are open and joinable, and shows them scrolled to <see cref="scrollIndex"/>.
/// </summary>
public abstract class PCChannelListBase : Behaviour
{
    /// <summary>The lobby's state of this visit, handed by the scene's builder.</summary>
    public ChannelShared lobbyState = null!;

    public PCChannelScrollHelper? controller;
    public int scrollIndex;

    protected override void OnEnable() => UpdateChannelList();

    public virtual void UpdateChannelList()
    {
        var list = GetChannelInfoList();
        CheckExtraInfo(list);
        controller?.UpdateChannelList(list);
        EmptyListNotice.Set(SceneObject, list.Count == 0);
        controller?.SetScrollPosition(scrollIndex);
    }

    /// <summary>The selected game's channels of this tab in stored order, after loading the game's room-entry options.</summary>
    public virtual List<ChannelInfo> GetChannelInfoList()
    {
        if (PCChannelListController.SelectedGameChannels(lobbyState) is not { } channels) return new List<ChannelInfo>();
        Definition.RoomEnterInfo.LoadFromUserDeault(lobbyState.selectedGame);
        return channels.FindAll(c => CheckChannelType(c.channelType));
    }

    public abstract bool CheckChannelType(int channelType);

    public virtual void CheckExtraInfo(List<ChannelInfo> list)
    {
        lobbyState.isNormalChannelCanJoin = false;
        foreach (var c in list) CheckChannelEnable(c);
    }

    /// <summary>
    /// The enable rule. Money channels are open by money plus safe box and joinable by money alone;
    /// a hogu channel is always open and joinable with robot money; marble channels go by marbles.
    /// Ranges include their minimum and exclude their maximum.
    /// </summary>
    public void CheckChannelEnable(ChannelInfo channel)
    {
        var asset = GameData.assetInfo;
        var money = asset.currMoney;
        var total = asset.currMoney + asset.safeBoxMoney;
        static bool In(long v, long min, long max) => min <= v && v < max;
        switch (channel.moneyType)
        {
            case ChannelInfo.eMATGO_MONEY_TYPE.MONEY when channel.LabelType == Label.kHogu:
                channel.isChannelActive = true;
                channel.isCanJoin = asset.hoguRobotMoney > 0;
                break;
            case ChannelInfo.eMATGO_MONEY_TYPE.MONEY:
                channel.isChannelActive = In(total, channel.activeMinMoney, channel.activeMaxMoney);
                channel.isCanJoin = In(money, channel.joinMinMoney, channel.joinMaxMoney);
                if (channel.isCanJoin && channel.channelType is 3 or 4 or 5) lobbyState.isNormalChannelCanJoin = true;
                break;
            case ChannelInfo.eMATGO_MONEY_TYPE.MARBLE:
                channel.isChannelActive = In(asset.marbleCnt, channel.activeMinMoney, channel.activeMaxMoney);
                channel.isCanJoin = In(asset.marbleCnt, channel.joinMinMoney, channel.joinMaxMoney);
                break;
        }
        channel.pcChannelItemState = channel.isChannelActive ? State.NORMAL : State.DISABLE;
    }

    /// <summary>The screen's room-entry buttons, or null outside the PC lobby.</summary>
    protected static PCChannelExtraUIController? EntryButtons => PCChannelUIController.Current?.channelExtraUIController;

    /// <summary>Direct enter, room make and room join all off (the tabs other than the normal one).</summary>
    protected static void DisableEntryButtons() => EntryButtons?.SetEntryButtons(false, false);
}
