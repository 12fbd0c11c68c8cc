/*
 * Opens the lobby's money popups from a fixed set of prefab entries and decides where their
 * buttons lead. RegisterTemplates puts a layout or form under each entry's path, and both sides
 * spell that path as Folder plus the same name. The money forms go through Open, which shows the
 * entry and gives it a button receiver; the receiver changes the scene to a store or the safe box,
 * or does nothing. The safe box gets its tab and its proposed amount through the lobby, not as
 * arguments.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>
/// The lobby's money popups: the safe box and its toast, and the popups room entry opens (too little
/// money, too much, with or without the safe box) whose buttons lead to the store or the safe box.
/// </summary>
public sealed class ChannelMoneyPopupList : InstantPopupList<ChannelMoneyPopupList>
{
    public const string Folder = "Popup/ChannelMoneyPopup/";

    /// <summary>The lobby's state of this visit, taken as the list is made and handed to the popups it opens.</summary>
    public ChannelShared lobbyState = LobbyVisit.Current.Channel;

    /// <summary>
    /// Popups such as the safe box start with an unset lobbyState and read it in their Start step
    /// without a null check, so it has to be handed over before they start.
    /// </summary>
    protected override void HandTo(SceneObject popup) => ChannelLayout.HandLobbyState(popup, lobbyState);


    public StaticPopupPrefab channelSafe = new(Folder + "ChannelSafe", ePOPUP_TYPE.LOCAL_NORMAL);
    /// <summary>
    /// The one entry of type LOCAL_NOTIFY: the safe box opens it after a move and stays open
    /// itself.
    /// </summary>
    public StaticPopupPrefab channelSafeNoti = new(Folder + "ChannelSafeNoti", ePOPUP_TYPE.LOCAL_NOTIFY);
    public StaticPopupPrefab moneyLackSafe = new(Folder + "ChannelMoneyLackSafe", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab moneyLackStore = new(Folder + "ChannelMoneyLackStore", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab moneyOverSafe = new(Folder + "ChannelMoneyOverSafe", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab allMoneyLackStore = new(Folder + "ChannelAllMoneyLackStore", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab allMoneyOver = new(Folder + "ChannelAllMoneyOver", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab channelMoneyOver = new(Folder + "ChannelMoneyOver", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab channelReceiveClassMoneyNonClass = new(Folder + "ChannelReceiveClassMoneyNonClass", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>Opens the safe box on the target's tab; a receiver gets its buttons.</summary>
    public OutGameSafe? OpenChannelSafe(pConst.Move target, Popup_0.OnPopupButtonClick? receiver)
    {
        // Written before the popup opens, because the safe box chooses its tab once, as it starts.
        // SafeBoxIn still ends on the withdraw tab when the player carries no money.
        OutGameFeatures.Lobby.SafeBoxTab = target;
        var popup = OpenPopup<OutGameSafe>(channelSafe);
        // Without a receiver SetPopup is skipped and the popup keeps the handling it came with.
        if (receiver is not null) popup?.SetPopup(receiver, []);
        return popup;
    }

    public SafeNotify? OpenChannelSafeNoti(long money, SAFENOTIFY_TYPE type, SafeNotify.OnPopupClose? receiver)
    {
        var popup = OpenPopup<SafeNotify>(channelSafeNoti);
        // When no popup opens, the amount is not shown, the receiver is not passed on and the
        // caller gets null.
        popup?.ShowNotify(money, type, receiver);
        return popup;
    }

    /// <summary>
    /// Common path of the money forms: the receiver decides what a button does, and the parameters
    /// carry the values for texts with a slot such as {0}. Null comes back when nothing opened.
    /// </summary>
    private BasePopup? Open(StaticPopupPrefab entry, Popup_0.OnPopupButtonClick receiver, string[] parameters)
    {
        var popup = OpenPopup<BasePopup>(entry);
        popup?.SetPopup(receiver, parameters);
        return popup;
    }

    /// <summary>
    /// ToSafeBox needs a target besides the button type, so a lambda supplies it: SafeBoxOut here,
    /// to take money out, and SafeBoxIn when the player has too much.
    /// </summary>
    public BasePopup? OpenChannelMoneyLackSafe(string[] parameters) => Open(moneyLackSafe, (type, _) => ToSafeBox(type, pConst.Move.SafeBoxOut), parameters);

    public BasePopup? OpenChannelMoneyLackStore(string[] parameters) => Open(moneyLackStore, ToStore, parameters);

    /// <summary>
    /// Shows the same form as OpenChannelMoneyLackStore, but BUY leads to StoreItem instead of
    /// StoreCard.
    /// </summary>
    public BasePopup? OpenChannelMoneyLackStoreItem(string[] parameters) => Open(moneyLackStore, (type, _) =>
    {
        if (type == POPUP_BUTTON_TYPE.BUY) QRVHandle.ChangeScene(pConst.Move.StoreItem);
        return true;
    }, parameters);

    /// <summary>
    /// The form has a single OK button and nowhere to lead, so the receiver changes no scene.
    /// </summary>
    public BasePopup? OpenChannelMoneyOver(string[] parameters) => Open(channelMoneyOver, (_, _) => true, parameters);

    /// <summary>A player without a class asked for class money: OK leads to the class store.</summary>
    public BasePopup? OpenChannelReceiveClassMoneyNonClass() => Open(channelReceiveClassMoneyNonClass, (type, _) =>
    {
        if (type == POPUP_BUTTON_TYPE.OK) QRVHandle.ChangeScene(pConst.Move.StoreClass);
        return true;
    }, []);

    public BasePopup? OpenChannelMoneyOverSafe(string[] parameters) => Open(moneyOverSafe, (type, _) => ToSafeBox(type, pConst.Move.SafeBoxIn), parameters);

    public BasePopup? OpenChannelAllMoneyLackStore(string[] parameters) => Open(allMoneyLackStore, ToStore, parameters);

    public BasePopup? OpenChannelAllMoneyOver(string[] parameters) => Open(allMoneyOver, (_, _) => true, parameters);

    // The safe box works with the amount the entry checks proposed; every other way out forgets it.
    private static bool ToSafeBox(POPUP_BUTTON_TYPE type, pConst.Move target)
    {
        // Leaving for the safe box keeps the proposed amount, which the box takes as its preset,
        // cuts to what the balances allow and then resets to 0. With 50000 proposed and 30000 in
        // the safe, a withdrawal starts at 30000. On other buttons the amount is cleared here, or
        // the next opening of the safe box would start with it.
        if (type is POPUP_BUTTON_TYPE.CANCEL or POPUP_BUTTON_TYPE.LINK) QRVHandle.ChangeScene(target);
        else OutGameFeatures.Lobby.SafeBoxMoney = 0;
        return true;
    }

    /// <summary>
    /// Matches the receiver's signature, so the store forms pass it directly. BUY alone changes the
    /// scene.
    /// </summary>
    private static bool ToStore(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.BUY) QRVHandle.ChangeScene(pConst.Move.StoreCard);
        return true;
    }

    /// <summary>Registers the safe box and the money forms under their paths.</summary>
    public static void RegisterTemplates()
    {
        // These paths must equal those of the channelSafe and channelSafeNoti entries; a rename
        // has to be made in both places.
        SafeBoxLayout.Register(Folder + "ChannelSafe", Folder + "ChannelSafeNoti", ChannelPopupList_0<ChannelPopupList>.Folder + "SafeAuto");
        StarLimitLayout.Register();
        RefillLayout.Register(ChannelPopupList_0<ChannelPopupList>.Folder + "AutoRefill", ChannelPopupList_0<ChannelPopupList>.Folder + "FreeRefillCountZeroNew",
            ChannelPopupList_0<ChannelPopupList>.Folder + "MoneyCharge");
        PaybookLayout.Register(ChannelManualPopupList.Folder + "Paybook", ChannelManualPopupList.Folder + "PaybookClassOpenFail");
        ClassMoneyLayout.Register(ChannelPopupList_0<ChannelPopupList>.Folder + "RemainClassMoneyGuide");
        const string lack = "보유 머니가 부족하여 입장할 수 없습니다.", over = "보유 머니가 많아 입장할 수 없습니다.";
        // The first argument must repeat the name used in the matching entry above, since Form
        // puts Folder before it. The button type must be one its receiver reacts to: LINK for
        // ToSafeBox, BUY for ToStore.
        Form("ChannelMoneyLackSafe", "머니 부족", lack, "입장 머니: <color=#eb6100>{0}</color> 이상", "금고에서 머니를 꺼내시겠습니까?", POPUP_BUTTON_TYPE.LINK, "금고 열기");
        Form("ChannelMoneyLackStore", "머니 부족", lack, "입장 머니: <color=#eb6100>{0}</color> 이상", "상점에서 머니를 충전하시겠습니까?", POPUP_BUTTON_TYPE.BUY, "상점 가기");
        Form("ChannelMoneyOverSafe", "머니 초과", over, "입장 머니: <color=#eb6100>{0}</color> 미만", "금고에 머니를 넣으시겠습니까?", POPUP_BUTTON_TYPE.LINK, "금고 열기");
        Form("ChannelAllMoneyLackStore", "머니 부족", "보유 머니와 금고 머니를 합쳐도 부족합니다.", "채널 이용 머니: <color=#eb6100>{0}</color> 이상", "상점에서 머니를 충전하시겠습니까?",
            POPUP_BUTTON_TYPE.BUY, "상점 가기");
        Form("ChannelAllMoneyOver", "머니 초과", "보유 머니와 금고 머니의 합이 채널 한도를 넘었습니다.", "채널 이용 머니: <color=#eb6100>{0}</color> 미만", null, POPUP_BUTTON_TYPE.OK, "확인");
        Form("ChannelMoneyOver", "머니 초과", over, "입장 머니: <color=#eb6100>{0}</color> 미만", null, POPUP_BUTTON_TYPE.OK, "확인");
        // The one form with two buttons: CANCEL closes without a scene change, and the second, OK,
        // is the type its receiver sends to the class store.
        Form("ChannelReceiveClassMoneyNonClass", "클래스 머니", "클래스 머니는 클래스 회원만 받을 수 있습니다.", "클래스에 가입하고 매일 클래스 머니를 받아 보세요.", null,
            POPUP_BUTTON_TYPE.CANCEL, "닫기", POPUP_BUTTON_TYPE.OK, "클래스 상점");
    }

    /// <summary>
    /// Leaving second at NONE registers a form with one button. A caller that gives a second type
    /// must give its label too, as the null check on it is suppressed. A null l3 is passed on as
    /// the third line.
    /// </summary>
    private static void Form(string name, string title, string l1, string l2, string? l3, POPUP_BUTTON_TYPE button, string label,
        POPUP_BUTTON_TYPE second = POPUP_BUTTON_TYPE.NONE, string? secondLabel = null) =>
        BasicPopupTemplates.Register(Folder + name, title, [l1, l2, l3], (button, label),
            second == POPUP_BUTTON_TYPE.NONE ? null : (second, secondLabel!));
}
