using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The free tab (label 1): the base enable rule; direct entry, making and joining are off.</summary>
public sealed class FreeChannelList : PCEntryOffChannelList
{
    protected override eCHANNEL_LIST_TAB Tab => eCHANNEL_LIST_TAB.Free;
    protected override pConst.Channel.eCHANNEL_LABEL_TYPE Label => pConst.Channel.eCHANNEL_LABEL_TYPE.kFree;
}
