using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.OutGame.Kit.Contracts;

/// <summary>What the features ask of the lobby: the state it keeps for the whole visit and its own notices.</summary>
public interface ILobbyFeature
{
    /// <summary>The game kind the lobby shows, which the room entry and the guide page follow.</summary>
    eGAME_TYPE SelectedGame { get; set; }

    /// <summary>Whether the bag holds an item the player has not looked at (the lobby's "N" badge).</summary>
    bool IsNewItem { get; set; }

    /// <summary>The friend gifts the player may still send today.</summary>
    long SendFriendGiftCount { get; set; }

    /// <summary>The friend gifts a day allows.</summary>
    long MaxSendFriendGiftCount { get; }

    /// <summary>The tab the lobby's next safe box opens on.</summary>
    pConst.Move SafeBoxTab { get; set; }

    /// <summary>The money the safe box shows, kept for the lobby's next safe box.</summary>
    long SafeBoxMoney { get; set; }

    /// <summary>The lobby's facts the intro answer carries.</summary>
    IIntroLobbyFacts IntroFacts { get; }

    /// <summary>What the lobby reads anew for a player who has just logged in: the event banners they have seen.</summary>
    void BeginLogin();

    /// <summary>Whether the lobby's manual popups are up (the lobby is, or was last, on screen).</summary>
    bool HasManualPopups { get; }

    /// <summary>The bankbook through the lobby's manual popups; null when they are not up.</summary>
    Popup? OpenPaybook();

    /// <summary>The empty class bankbook's notice through the lobby's manual popups; null when they are not up.</summary>
    Popup? OpenPaybookClassOpenFail();

    /// <summary>A handler of a tapped event as the lobby's own (its popup, chain step, move or link), for a screen showing lobby events.</summary>
    IChannelEventHandler NewEventHandler();

    /// <summary>The lobby's notice that a chosen nickname was refused, with the server's code; nothing without a lobby.</summary>
    void ShowAnonymousNickRefused(string code);
}
