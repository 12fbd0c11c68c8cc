using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC;

/// <summary>The friend tab (label 2, marble channels included) until the friends screens exist: the base enable rule; direct entry, making and joining are off.</summary>
public sealed class FriendChannelList : PCEntryOffChannelList
{
    protected override eCHANNEL_LIST_TAB Tab => eCHANNEL_LIST_TAB.Friend;
    protected override pConst.Channel.eCHANNEL_LABEL_TYPE Label => pConst.Channel.eCHANNEL_LABEL_TYPE.kFriend;
}
