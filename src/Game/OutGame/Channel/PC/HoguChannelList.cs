using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The hogu-robot tab (label 6): the base enable rule; direct entry, making and joining are off.</summary>
public sealed class HoguChannelList : PCEntryOffChannelList
{
    protected override eCHANNEL_LIST_TAB Tab => eCHANNEL_LIST_TAB.Hogu;
    protected override pConst.Channel.eCHANNEL_LABEL_TYPE Label => pConst.Channel.eCHANNEL_LABEL_TYPE.kHogu;
}
