/*
 * Opens popups by template path and decides what their buttons do. Most openers pass an entry, a
 * click receiver and text parameters to Open, which creates the popup through the inherited
 * OpenPopup and then sets it up; the others call OpenPopup themselves and assign what their popup
 * type needs. A receiver's result decides the popup's fate: true lets it close, false keeps it up.
 * The texts and button types come from the forms registered under the same paths by
 * ChannelManualPopupTemplates, so a receiver must handle the types its form declares. An opener
 * returns null when no popup was created.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel;

/// <summary>
/// The popups the lobby opens on demand: refill results, app exit, an event's detail, the
/// friend-fight choice, room make or join, the hogu-robot notices, the paybook and the follow-ups of
/// the anonymous profile and the daebak chance. Each opener fixes its parameters and its buttons.
/// One list per scene, made again under the popup manager when missing.
/// </summary>
public sealed class ChannelManualPopupList : InstantPopupList<ChannelManualPopupList>
{
    /// <summary>
    /// The entries below and the template registration both build their paths from this prefix, so
    /// a change here moves both sides together.
    /// </summary>
    public const string Folder = "Popup/ChannelManualPopup/";

    /// <summary>The lobby's state of this visit, taken as the list is made and handed to the popups it opens.</summary>
    public ChannelShared lobbyState = LobbyVisit.Current.Channel;

    protected override void HandTo(SceneObject popup) => ChannelLayout.HandLobbyState(popup, lobbyState);


    public StaticPopupPrefab channelManualFreeRefillOk = Entry("FreeRefillOk");
    public StaticPopupPrefab channelManualFreeRefillOkAd = Entry("FreeRefillOkAd");
    public StaticPopupPrefab channelManualFreeRefillOkAdFail = Entry("FreeRefillOkAdFail");
    public StaticPopupPrefab channelManualEventDetail = Entry("EventDetail");
    public StaticPopupPrefab channelManualAppExit = Entry("AppExit");
    public StaticPopupPrefab channelManualAppExitPC = Entry("AppExitPC");
    public StaticPopupPrefab channelManualFriendSendMarbleOver = Entry("FriendSendMarbleOver");
    public StaticPopupPrefab channelManualFriendFight = Entry("FriendFight");
    public StaticPopupPrefab channelManualAnonymousProfileChangeErrorNick = Entry("AnonymousProfileChangeErrorNick");
    public StaticPopupPrefab channelManualAnonymousProfileChangeClose = Entry("AnonymousProfileChangeClose");
    public StaticPopupPrefab channelManualAnonymousProfileChangeErrorClose = Entry("AnonymousProfileChangeErrorClose");
    public StaticPopupPrefab channelManualDaebakChanceFinish = Entry("DaebakChanceFinish");
    public StaticPopupPrefab channelManualRoomMake = Entry("RoomMake");
    public StaticPopupPrefab channelManualPaybook = Entry("Paybook");
    public StaticPopupPrefab channelManualPaybookClassOpenFail = Entry("PaybookClassOpenFail");
    public StaticPopupPrefab channelManualHoguCantEnter = Entry("HoguCantEnter");
    public StaticPopupPrefab channelManualHoguAllin = Entry("HoguAllin");

    /// <summary>
    /// Joins prefix and name, so "AppExit" becomes "Popup/ChannelManualPopup/AppExit"; a name must
    /// equal its registered one exactly. It is static because the field initializers above call it,
    /// and C# lets those use no instance members.
    /// </summary>
    private static StaticPopupPrefab Entry(string name) => new(Folder + name, ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>
    /// Answers true whatever the button, for notices where a click has no further effect.
    /// </summary>
    private static readonly Popup_0.OnPopupButtonClick CloseOnly = (_, _) => true;

    /// <summary>
    /// Missing parameters become an empty array, so SetPopup gets no null array from here. When no
    /// popup is created the setup is skipped and null goes back to the caller.
    /// </summary>
    private BasePopup? Open(StaticPopupPrefab entry, Popup_0.OnPopupButtonClick? receiver, string[]? parameters = null)
    {
        var popup = OpenPopup<BasePopup>(entry);
        popup?.SetPopup(receiver, parameters ?? []);
        return popup;
    }

    /// <summary>
    /// Whichever button is pressed, the lobby scene is loaded again. The form's text has one {0}
    /// slot, so param needs one string.
    /// </summary>
    public BasePopup? OpenChannelManualFreeRefillOk(string[] param) =>
        Open(channelManualFreeRefillOk, (_, _) => ReloadLobby(), param);

    public BasePopup? OpenChannelManualFreeRefillOkAd(string[] param) => Open(channelManualFreeRefillOkAd, (type, _) =>
    {
        switch (type)
        {
            // The form tells the player that the refill waits in the bag, so OK goes there instead
            // of reloading the lobby.
            case POPUP_BUTTON_TYPE.OK:
                QRVHandle.ChangeScene(pConst.Move.MyBag, true);
                return true;
            case POPUP_BUTTON_TYPE.LINK:
                // The video guide opens over this popup, which stays.
                RewardedVideoPopupList.Instance?.OpenPopup(eRewardedVideoPopupList.TimebonusGuide, ["FREE_REFILL"]);
                return false;
            default:
                return ReloadLobby();
        }
    }, param);

    public BasePopup? OpenChannelManualFreeRefillOkAdFail() => Open(channelManualFreeRefillOkAdFail, (_, _) =>
    {
        // Zeroed before the free-refill step is opened again, so that step already finds no ad
        // chance left if it reads the count.
        GameData.userInfo.freeRefillAdChanceCount = 0;
        ChannelServices.Popups.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsFreeRefillNew, true);
        return true;
    });

    /// <summary>An event's detail picture; its button follows the event's link.</summary>
    public EventDetailPopup? OpenChannelManualEventDetail(ChannelEventInfo info, string callback)
    {
        var popup = OpenPopup<EventDetailPopup>(channelManualEventDetail);
        if (popup == null) return null;
        (popup.info, popup.callbackUrl) = (info, callback);
        // Comes after the assignment above because LoadData takes no arguments: the event and the
        // callback must already be on the popup.
        popup.LoadData();
        return popup;
    }

    /// <summary>The lobby's back key: the exit question, with the epilogue banner off the PC.</summary>
    public BasePopup? OpenChannelManualAppExit(string[] param)
    {
        SmallToastItemFriend_0.RemoveFriendToast();
        QRVUserContentsManager.Instance.FriendFightSend(eFRIEND_FIGHT_COMMAND.AUTO_BUSY);
        var banner = lobbyState.currentEpilogueBanner;
        if (banner != null)
            AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.APPEXIT_POPUP_IMP, [banner.trackingCode, "IMP"]);
        // Switched off while the exit question is up; OnCloseAppExit switches it on again on the
        // paths that return to the game. A new way out of this popup has to do the same.
        QRVHandle_0.SetPopEvent(false);
        // Only this branch uses param. The other form takes the banner's image address as its
        // single parameter.
        if (QTL_Environment.Instance.isQuilnStorePC) return Open(channelManualAppExitPC, OnCloseAppExit, param);
        var popup = Open(channelManualAppExit, OnCloseAppExit, [banner?.imgUrl ?? ""]);
        // Without a banner there is no picture to wait for.
        if (banner == null && popup is ImagePopup_0 { ImageLoading: { } waiting }) waiting.SceneObject.SetActive(false);
        return popup;
    }

    /// <summary>
    /// Shared by both exit forms.
    /// </summary>
    public bool OnCloseAppExit(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        switch (type)
        {
            // Pop events stay off here, since the game is being left.
            case POPUP_BUTTON_TYPE.OK:
                QtlUtil.FunctionUtil.OnAppExit();
                return true;
            case POPUP_BUTTON_TYPE.IMAGE:
                // The banner is read again at the click, not remembered from the opening. If it is
                // gone by then, the popup stays and pop events remain off until another button is
                // used.
                if (lobbyState.currentEpilogueBanner is not { } banner) return false;
                // Restored before the banner's event is followed, because the popup closes after
                // this and no later step would do it.
                QRVHandle_0.SetPopEvent(true);
                MobChannelScene.Instance?.OnEventClick(banner, pConst.Move.Channel, false);
                return true;
            default:
                // Cancel lands here, as does any type without a case of its own.
                QRVHandle_0.SetPopEvent(true);
                return true;
        }
    }

    /// <summary>
    /// The form's message is just {0}, so param[0] is the whole text.
    /// </summary>
    public BasePopup? OpenChannelManualFriendSendMarbleOver(Popup_0.OnPopupButtonClick? click, string[] param) =>
        Open(channelManualFriendSendMarbleOver, click, param);

    /// <summary>
    /// Opened without SetPopup, so it gets neither receiver nor parameters from here.
    /// </summary>
    public Popup? OpenChannelManualFriendFight() => OpenPopup<Popup>(channelManualFriendFight);

    /// <summary>
    /// param[0] is the code shown in the form's second line, "(code : {0})".
    /// </summary>
    public BasePopup? OpenChannelManualAnonymousProfileChangeErrorNick(string[] param) =>
        Open(channelManualAnonymousProfileChangeErrorNick, CloseOnly, param);

    public BasePopup? OpenChannelManualAnonymousProfileChangeClose(Popup_0.OnPopupButtonClick? callback) =>
        Open(channelManualAnonymousProfileChangeClose, callback);

    public BasePopup? OpenChannelManualAnonymousProfileChangeErrorClose(Popup_0.OnPopupButtonClick? callback) =>
        Open(channelManualAnonymousProfileChangeErrorClose, callback);

    public BasePopup? OpenChannelManualDaebakChanceFinish(Popup_0.OnPopupButtonClick? callback) =>
        Open(channelManualDaebakChanceFinish, callback);

    /// <summary>The room make (0) or join (1) options popup.</summary>
    public RoomEnterPopup? OpenChannelManualRoomMakeJoin(int type)
    {
        // One entry serves both modes, and the mode is set once the popup exists. The cast checks
        // nothing, so callers must keep to 0 and 1.
        var popup = OpenPopup<RoomEnterPopup>(channelManualRoomMake);
        if (popup != null) popup.PopupType = (RoomEnterPopup.ROOMENTER_POPUP_TYPE)type;
        return popup;
    }

    public Popup? OpenChannelManualPaybook() => OpenPopup<Popup>(channelManualPaybook);

    public Popup? OpenChannelManualPaybookClassOpenFail() => OpenPopup<Popup>(channelManualPaybookClassOpenFail);

    /// <summary>
    /// The form offers CANCEL and BUY, so the callback has to tell them apart by type.
    /// </summary>
    public BasePopup? OpenChannelManualHoguCantEnter(Popup_0.OnPopupButtonClick? callback) => Open(channelManualHoguCantEnter, callback);

    public BasePopup? OpenChannelManualHoguAllin() => Open(channelManualHoguAllin, CloseOnly);

    /// <summary>
    /// Returns true so that a receiver can reload the lobby and close its popup in one expression.
    /// </summary>
    private static bool ReloadLobby()
    {
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        return true;
    }
}
