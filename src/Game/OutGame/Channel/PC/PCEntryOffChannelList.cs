using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>A tab of one label whose channels are entered only by their own rows: the entry buttons go off.</summary>
public abstract class PCEntryOffChannelList : PCChannelListBase
{
    protected abstract eCHANNEL_LIST_TAB Tab { get; }
    protected abstract pConst.Channel.eCHANNEL_LABEL_TYPE Label { get; }

    public override void UpdateChannelList()
    {
        base.UpdateChannelList();
        lobbyState.selectedChannelTab = Tab;
    }

    public override bool CheckChannelType(int channelType) => channelType == (int)Label;

    public override void CheckExtraInfo(List<ChannelInfo> list)
    {
        base.CheckExtraInfo(list);
        DisableEntryButtons();
    }
}
