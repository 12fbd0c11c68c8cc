using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's contract over its visit's state and its manual popups.</summary>
public sealed class LobbyFeature : ILobbyFeature
{
    public eGAME_TYPE SelectedGame { get => ChannelShared.Instance.selectedGame; set => ChannelShared.Instance.selectedGame = value; }
    public bool IsNewItem { get => ChannelShared.Instance.isNewItem; set => ChannelShared.Instance.isNewItem = value; }
    public long SendFriendGiftCount { get => ChannelShared.Instance.sendFriendGiftCount; set => ChannelShared.Instance.sendFriendGiftCount = value; }
    public long MaxSendFriendGiftCount => ChannelShared.Instance.MaxSendFriendGiftCount;
    public pConst.Move SafeBoxTab { get => ChannelShared.Instance.safeBoxTab; set => ChannelShared.Instance.safeBoxTab = value; }
    public long SafeBoxMoney { get => ChannelShared.Instance.safeBoxMoney; set => ChannelShared.Instance.safeBoxMoney = value; }

    public bool HasManualPopups => ChannelManualPopupList.Instance is not null;
    public Popup? OpenPaybook() => ChannelManualPopupList.Instance?.OpenChannelManualPaybook();
    public Popup? OpenPaybookClassOpenFail() => ChannelManualPopupList.Instance?.OpenChannelManualPaybookClassOpenFail();

    // No lobby on screen (the profile changed from another scene): the refusal shows nowhere, as before.
    public void ShowAnonymousNickRefused(string code) => ChannelManualPopupList.Instance?.OpenChannelManualAnonymousProfileChangeErrorNick([code]);
}
