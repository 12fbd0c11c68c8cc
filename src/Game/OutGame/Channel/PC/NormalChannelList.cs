namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>
/// The normal tab (labels 3 to 5): besides the enable rule it picks the direct-enter channel (the
/// remembered one while joinable, else the joinable one with the highest join minimum) and scrolls
/// to the open channel with the lowest join minimum.
/// </summary>
public sealed class NormalChannelList : PCChannelListBase
{
    public override void UpdateChannelList()
    {
        base.UpdateChannelList();
        lobbyState.selectedChannelTab = eCHANNEL_LIST_TAB.Normal;
    }

    public override bool CheckChannelType(int channelType) => channelType is 3 or 4 or 5;

    public override void CheckExtraInfo(List<ChannelInfo> list)
    {
        lobbyState.isNormalChannelCanJoin = false;
        var remembered = GameData.roomEnterInfo.categoryId;
        ChannelInfo? scrollTo = null, kept = null, best = null;
        var scroll = -1;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            CheckChannelEnable(c);
            if (c.isChannelActive && (scrollTo == null || c.joinMinMoney < scrollTo.joinMinMoney))
            {
                scrollTo = c;
                scroll = i;
            }
            if (c.channelSrl == remembered && c.isCanJoin) kept = c;
            if (c.isChannelActive && c.isCanJoin && (best == null || c.joinMinMoney > best.joinMinMoney)) best = c;
        }
        var pick = kept ?? best;
        if (pick != null)
        {
            GameData.roomEnterInfo.categoryId = pick.channelSrl;
            pick.pcChannelItemState = ChannelInfo.ePC_CHANNEL_ITEM_UI_STATE.DIRECT_ENTER;
        }
        var asset = GameData.assetInfo;
        EntryButtons?.SetEntryButtons(pick != null, asset.currMoney + asset.safeBoxMoney > 0);
        if (scroll >= 0) scrollIndex = scroll;
    }
}
