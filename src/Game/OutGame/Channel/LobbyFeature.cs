using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The lobby's contract over its visit's state and its manual popups.</summary>
public sealed class LobbyFeature : ILobbyFeature
{
    // Installed once for the run, it serves whichever lobby visit is current.
    private static ChannelShared State => LobbyVisit.Current.Channel;

    public eGAME_TYPE SelectedGame { get => State.selectedGame; set => State.selectedGame = value; }
    public bool IsNewItem { get => State.isNewItem; set => State.isNewItem = value; }
    public long SendFriendGiftCount { get => State.sendFriendGiftCount; set => State.sendFriendGiftCount = value; }
    public long MaxSendFriendGiftCount => State.MaxSendFriendGiftCount;
    public pConst.Move SafeBoxTab { get => State.safeBoxTab; set => State.safeBoxTab = value; }
    public long SafeBoxMoney { get => State.safeBoxMoney; set => State.safeBoxMoney = value; }

    public IIntroLobbyFacts IntroFacts { get; } = new LobbyIntroFacts();
    public void BeginLogin() => Event.EventBannerTracker.Instance.Initialize();

    public bool HasManualPopups => ChannelManualPopupList.Instance is not null;
    public Popup? OpenPaybook() => ChannelManualPopupList.Instance?.OpenChannelManualPaybook();
    public Popup? OpenPaybookClassOpenFail() => ChannelManualPopupList.Instance?.OpenChannelManualPaybookClassOpenFail();

    public IChannelEventHandler NewEventHandler() => new Event.GenericChannelEventHandler();

    // No lobby on screen (the profile changed from another scene): the refusal shows nowhere, as before.
    public void ShowAnonymousNickRefused(string code) => ChannelManualPopupList.Instance?.OpenChannelManualAnonymousProfileChangeErrorNick([code]);
}
