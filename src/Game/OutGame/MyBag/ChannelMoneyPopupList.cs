using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>
/// The money popups room entry opens (too little money, too much, with or without the safe box),
/// each a basic form showing its one amount; their buttons lead to the store or the safe box. The
/// least of the inventory part the entry checks need.
/// </summary>
public sealed class ChannelMoneyPopupList : InstantPopupList<ChannelMoneyPopupList>
{
    public const string Folder = "Popup/ChannelMoneyPopup/";

    public StaticPopupPrefab moneyLackSafe = new(Folder + "ChannelMoneyLackSafe", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab moneyLackStore = new(Folder + "ChannelMoneyLackStore", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab moneyOverSafe = new(Folder + "ChannelMoneyOverSafe", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab allMoneyLackStore = new(Folder + "ChannelAllMoneyLackStore", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab allMoneyOver = new(Folder + "ChannelAllMoneyOver", ePOPUP_TYPE.LOCAL_NORMAL);

    private BasePopup? Open(StaticPopupPrefab entry, Popup_0.OnPopupButtonClick receiver, string[] parameters)
    {
        var popup = OpenPopup<BasePopup>(entry);
        popup?.SetPopup(receiver, parameters);
        return popup;
    }

    public BasePopup? OpenChannelMoneyLackSafe(string[] parameters) => Open(moneyLackSafe, (type, _) => ToSafeBox(type, pConst.Move.SafeBoxOut), parameters);

    public BasePopup? OpenChannelMoneyLackStore(string[] parameters) => Open(moneyLackStore, ToStore, parameters);

    public BasePopup? OpenChannelMoneyOverSafe(string[] parameters) => Open(moneyOverSafe, (type, _) => ToSafeBox(type, pConst.Move.SafeBoxIn), parameters);

    public BasePopup? OpenChannelAllMoneyLackStore(string[] parameters) => Open(allMoneyLackStore, ToStore, parameters);

    public BasePopup? OpenChannelAllMoneyOver(string[] parameters) => Open(allMoneyOver, (_, _) => true, parameters);

    // The safe box works with the amount the entry checks proposed; every other way out forgets it.
    private static bool ToSafeBox(POPUP_BUTTON_TYPE type, pConst.Move target)
    {
        if (type is POPUP_BUTTON_TYPE.CANCEL or POPUP_BUTTON_TYPE.LINK) QRVHandle.ChangeScene(target);
        else ChannelShared.Instance.safeBoxMoney = 0;
        return true;
    }

    private static bool ToStore(POPUP_BUTTON_TYPE type, Popup? popup)
    {
        if (type == POPUP_BUTTON_TYPE.BUY) QRVHandle.ChangeScene(pConst.Move.StoreCard);
        return true;
    }

    /// <summary>Registers the five forms under their paths.</summary>
    public static void RegisterTemplates()
    {
        const string lack = "보유 머니가 부족하여 입장할 수 없습니다.", over = "보유 머니가 많아 입장할 수 없습니다.";
        Form("ChannelMoneyLackSafe", "머니 부족", lack, "입장 머니: {0} 이상", "금고에서 머니를 꺼내시겠습니까?", POPUP_BUTTON_TYPE.LINK, "금고 열기");
        Form("ChannelMoneyLackStore", "머니 부족", lack, "입장 머니: {0} 이상", "상점에서 머니를 충전하시겠습니까?", POPUP_BUTTON_TYPE.BUY, "상점 가기");
        Form("ChannelMoneyOverSafe", "머니 초과", over, "입장 머니: {0} 미만", "금고에 머니를 넣으시겠습니까?", POPUP_BUTTON_TYPE.LINK, "금고 열기");
        Form("ChannelAllMoneyLackStore", "머니 부족", "보유 머니와 금고 머니를 합쳐도 부족합니다.", "채널 이용 머니: {0} 이상", "상점에서 머니를 충전하시겠습니까?",
            POPUP_BUTTON_TYPE.BUY, "상점 가기");
        Form("ChannelAllMoneyOver", "머니 초과", "보유 머니와 금고 머니의 합이 채널 한도를 넘었습니다.", "채널 이용 머니: {0} 미만", null, POPUP_BUTTON_TYPE.OK, "확인");
    }

    private static void Form(string name, string title, string l1, string l2, string? l3, POPUP_BUTTON_TYPE button, string label) =>
        Resources.RegisterTemplate(Folder + name, () =>
        {
            var o = new SceneObject(name, ui: true);
            var f = o.AddComponent<BasicPopupForm>();
            (f.title, f.messageLine_1st, f.messageLine_2nd, f.messageLine_3rd) = (title, l1, l2, l3);
            (f.buttonType_0, f.buttonLabel_0) = (button, label);
            return o;
        });
}
