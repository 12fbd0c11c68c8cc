/*
 * Draws one item row of the bag and carries out its button. SetItemInfo binds an item, AddItemInfo
 * picks captions, colours and buttons from btnType, and the AddItemInfoGame hook then lets the
 * subclass rearrange them. A click either opens another screen through the delegates of
 * MyBagItemLinks or sends a use or release request. An accepted answer reloads the whole list, and
 * the row shows its message when it is bound again; lastSelectedEffCode carries the item's code
 * across that round trip.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag;

/// <summary>What an item row opens that other screens own: the regular-payment page, the class money popup and the bankbooks.</summary>
public static class MyBagItemLinks
{
    /// <summary>
    /// Rows and the two-button controller call through these delegates, so a replacement takes
    /// effect for both.
    /// </summary>
    public static Action OpenRegularPayment { get; set; } = RegularPayment;
    public static Action OpenClassMoney { get; set; } = ClassMoney;
    /// <summary>The bankbook of a kind: 0 all, 1 normal, 2 class.</summary>
    public static Action<int> OpenPaybook { get; set; } = Paybook;

    /// <summary>
    /// The property initialisers have already run by now; the callback puts replaced delegates back
    /// to their defaults. A new link needs a line here too, or its replacement would outlive the
    /// reset.
    /// </summary>
    static MyBagItemLinks() => ProcessState.Register(() =>
    {
        OpenRegularPayment = RegularPayment;
        OpenClassMoney = ClassMoney;
        OpenPaybook = Paybook;
    });

    public const int PaybookNormal = (int)ePAYBOOK_CALL_TYPE.NORMAL, PaybookClass = (int)ePAYBOOK_CALL_TYPE.CLASS;

    private static void RegularPayment() => OutGameFeatures.Store.OpenRegularPayment();

    /// <summary>
    /// Does nothing while no popup list instance exists.
    /// </summary>
    private static void ClassMoney() => Matgo.Game.OutGame.MyBag.ClassMoney.ClassMoneyPopupList_0.Instance?.OpenClassMoneyPopup();

    /// <summary>
    /// The cast checks no range, so kind has to be a value of ePAYBOOK_CALL_TYPE.
    /// </summary>
    private static void Paybook(int kind) => new Matgo.Game.OutGame.MyBag.Paybook.PaybookPreProcess().StartProcess((ePAYBOOK_CALL_TYPE)kind);
}

/// <summary>One item row: the item's name and time left, and its button by kind (use, release, withdraw, receive, details).</summary>
public abstract class MyBagItemItem_0 : QTLTableViewItem
{
    public const string UsePath = "itembox/use", ClearPath = "itembox/clear";

    public Image? imageSprObj;
    public Text? itemNameLabel, remainLabel;
    public MyBagUIButton? usingBtn;
    public SceneObject? usingItemMsg;
    public Color colorRemain = ChannelSprites.Hex("FFF6DC"), colorRemainDisable = ChannelSprites.Hex("8A847C");
    public SceneObject? itemUseMsg, oneButtonGroupObj;
    public MyBagItemTwoButtonController? twoButtonController;
    public MyBagItemInfo? itemInfo;
    /// <summary>
    /// Code of the item whose switch this row last sent. ChangeItem sets it, AddItemInfo uses it up
    /// to show the message once, and a refusal empties it.
    /// </summary>
    public string lastSelectedEffCode = "";
    public QRVHandle qrvHandle = new();

    /// <summary>
    /// Hides the message and forgets its item together, so a row that is shown again starts without
    /// one.
    /// </summary>
    protected override void OnDisable()
    {
        QtlUtil.FunctionUtil.SetSafeActive(itemUseMsg, false);
        _messageOf = "";
    }

    protected override void OnDestroy() => qrvHandle.Destroy();

    /// <summary>
    /// Called at the end of AddItemInfo, once the shared layout is set, so an override can undo
    /// parts of it.
    /// </summary>
    public virtual void AddItemInfoGame(MyBagItemInfo info) { }

    public virtual void OpenPaybookPopup(int type) { }

    /// <summary>
    /// A pending code survives when the row is bound to the very item it names. With A shown and A
    /// pending, binding B clears it; binding A again keeps it, and AddItemInfo can show the
    /// message.
    /// </summary>
    public void SetItemInfo(MyBagItemInfo info)
    {
        // A row re-bound to another item forgets the message of the last one.
        if (itemInfo?.eff_code != info.eff_code && lastSelectedEffCode != info.eff_code) lastSelectedEffCode = "";
        itemInfo = info;
        AddItemInfo(info);
        MyBagScene.Instance?.myBagContent?.SetPost(MyBag.MYBAG_TAB.ItemBox);
    }

    /// <summary>Whether a regular-payment item shows its details button on this store.</summary>
    public static bool ShowsRegularDetails() =>
        Util.CheckGooglePlayMarket() || QTL_Environment_0.Instance.storeType == eSTORE_TYPE.T_STORE || QTL_Environment_0.Instance.isQuilnStorePC;

    // The item whose use or release message shows; a refresh of the same item keeps it.
    private string _messageOf = "";

    /// <summary>
    /// Rows are re-bound to other items, so marks, labels and buttons go back to a common start
    /// before the kind decides what shows.
    /// </summary>
    public void AddItemInfo(MyBagItemInfo info)
    {
        if (_messageOf != info.eff_code) QtlUtil.FunctionUtil.SetSafeActive(itemUseMsg, false);
        QtlUtil.FunctionUtil.SetSafeActive(usingItemMsg, false);
        if (itemNameLabel != null) itemNameLabel.Value = info.itemName;
        if (remainLabel != null) remainLabel.Value = info.remain;
        QtlUtil.FunctionUtil.SetSafeActive(oneButtonGroupObj, true);
        if (usingBtn != null) usingBtn.buttonEnabled = true;
        QtlUtil.FunctionUtil.SetSafeActive(twoButtonController?.SceneObject, false);
        var kind = info.btnType;
        // Where details are not offered, only the local kind turns to NONE; otherwise it stays
        // REGULAR and matches no case below. info.btnType is untouched, so the hook still sees a
        // regular item.
        if (kind == MYBAG_ITEM_BTN_TYPE.REGULAR)
        {
            if (remainLabel != null) remainLabel.Color = colorRemain;
            if (ShowsRegularDetails()) Show("상세보기", true);
            else kind = MYBAG_ITEM_BTN_TYPE.NONE;
        }
        switch (kind)
        {
            // CLASS_MONTH is hidden here as well; MyBagItemItem brings the button back in the hook
            // with its own caption.
            case MYBAG_ITEM_BTN_TYPE.NONE or MYBAG_ITEM_BTN_TYPE.CLASS_MONTH:
                HideButton();
                break;
            case MYBAG_ITEM_BTN_TYPE.USING:
                if (remainLabel != null) remainLabel.Color = colorRemainDisable;
                Show("사용중", false);
                break;
            case MYBAG_ITEM_BTN_TYPE.WITHDRAW:
                Show("출금하기", true);
                break;
            case MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL:
                QtlUtil.FunctionUtil.SetSafeActive(oneButtonGroupObj, false);
                if (twoButtonController != null)
                {
                    twoButtonController.SceneObject.SetActive(true);
                    twoButtonController.SetButtons(MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL);
                }
                break;
            // Caption, colour and in-use mark follow useItem, not the kind: true gives the release
            // caption, the disabled colour and the mark, false the use caption, the normal colour
            // and no mark. ChangeItem, by contrast, picks its request from btnType.
            case MYBAG_ITEM_BTN_TYPE.USE or MYBAG_ITEM_BTN_TYPE.UNUSED or MYBAG_ITEM_BTN_TYPE.EXTEND:
                if (remainLabel != null) remainLabel.Color = info.useItem ? colorRemainDisable : colorRemain;
                Show(info.useItem ? "해제하기" : "사용하기", true);
                QtlUtil.FunctionUtil.SetSafeActive(usingItemMsg, info.useItem);
                // The pending code is emptied at once so the message is set only once per switch,
                // while _messageOf keeps it up through later refreshes until the row is disabled
                // or shows another item.
                if (lastSelectedEffCode.Length > 0 && lastSelectedEffCode == info.eff_code)
                {
                    QtlUtil.FunctionUtil.SetSafeActive(itemUseMsg, true);
                    if (itemUseMsg?.GetComponentInChildren<Text>() is { } t) t.Value = info.useItem ? "사용 중으로 바뀌었습니다" : "사용을 해제했습니다";
                    if (itemUseMsg != null) itemUseMsg.Name = info.useItem ? "ItemEnableMsg" : "ItemDisableMsg";
                    _messageOf = info.eff_code;
                    lastSelectedEffCode = "";
                }
                break;
        }
        AddItemInfoGame(info);
    }

    /// <summary>
    /// Activates the button itself, because HideButton switches that off when the row has no group.
    /// </summary>
    private void Show(string caption, bool enabled)
    {
        if (usingBtn == null) return;
        usingBtn.text = caption;
        usingBtn.buttonEnabled = enabled;
        usingBtn.SceneObject.SetActive(true);
    }

    /// <summary>
    /// With a group, hiding it takes the button along and leaves the button's own state alone;
    /// without one, the button itself is disabled and hidden.
    /// </summary>
    private void HideButton()
    {
        if (oneButtonGroupObj != null)
        {
            oneButtonGroupObj.SetActive(false);
            return;
        }
        if (usingBtn == null) return;
        usingBtn.buttonEnabled = false;
        usingBtn.SceneObject.SetActive(false);
    }

    public void OBB_ClickButton()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null);
        if (itemInfo == null) return;
        switch (itemInfo.btnType)
        {
            case MYBAG_ITEM_BTN_TYPE.REGULAR: MyBagItemLinks.OpenRegularPayment(); break;
            case MYBAG_ITEM_BTN_TYPE.CLASS_MONTH: OpenClassMoneyPopup(); break;
            case MYBAG_ITEM_BTN_TYPE.WITHDRAW:
                // The match is case-sensitive: a code containing "paybook_o" opens the class
                // bankbook, any other the normal one.
                OpenPaybookPopup(itemInfo.eff_code.Contains("paybook_o", StringComparison.Ordinal) ? MyBagItemLinks.PaybookClass : MyBagItemLinks.PaybookNormal);
                break;
            // ChangeItem drops the kinds other than USE and UNUSED, so those clicks only play the
            // sound.
            default: ChangeItem(); break;
        }
    }

    public void OpenClassMoneyPopup() => MyBagItemLinks.OpenClassMoney();

    /// <summary>
    /// USE asks to use the item and UNUSED to release it; without an item or a connection nothing
    /// is sent and no code is left pending.
    /// </summary>
    public void ChangeItem()
    {
        if (itemInfo == null || !QRVHandle_0.IsConnected) return;
        if (itemInfo.btnType is not (MYBAG_ITEM_BTN_TYPE.UNUSED or MYBAG_ITEM_BTN_TYPE.USE)) return;
        var request = new BagItemSwitchRequest(itemInfo.btnType == MYBAG_ITEM_BTN_TYPE.USE, itemInfo.eff_code);
        qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), request.Use ? OnRecvMessageItemUse : OnRecvMessageItemClear);
        lastSelectedEffCode = itemInfo.eff_code;
    }

    public void OnRecvMessageItemUse(string url, string json) => OnSwitched(json, true, "item not used");

    public void OnRecvMessageItemClear(string url, string json) => OnSwitched(json, false, "item not released");

    /// <summary>A refusal or an answer of another kind shows nothing; a bad one asserts to the lobby.</summary>
    private void OnSwitched(string json, bool use, string notDone)
    {
        var read = BagItemSwitchAnswer.Read(json, use);
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, read.Reason);
        // Emptying the pending code keeps a later refresh from announcing a switch that did not
        // happen.
        if (read.Answer is not { Taken: true } answer)
        {
            lastSelectedEffCode = "";
            return;
        }
        // Taken alone is not success: Done is checked separately.
        GlobalPopup_0.AssertToChannel(answer.Done, "", notDone);
        Refresh();
    }

    /// <summary>
    /// The row does not flip its own state; it has the scene request the list again, and the new
    /// state shows when the row is next bound.
    /// </summary>
    private static void Refresh()
    {
        GlobalPopup_0.AssertToChannel(MyBagScene.Instance != null, "", "no bag scene");
        MyBagScene.Instance!.ReqItemList();
    }
}

/// <summary>The item row that opens the class money popup and the bankbooks.</summary>
public sealed class MyBagItemItem : MyBagItemItem_0
{
    public override void AddItemInfoGame(MyBagItemInfo info)
    {
        switch (info.btnType)
        {
            case MYBAG_ITEM_BTN_TYPE.REGULAR:
                // The base has just turned the single-button group on, so it goes off before the
                // pair takes its place.
                QtlUtil.FunctionUtil.SetSafeActive(oneButtonGroupObj, false);
                if (twoButtonController != null)
                {
                    twoButtonController.SceneObject.SetActive(true);
                    twoButtonController.SetButtons(MYBAG_ITEM_BTN_TYPE.REGULAR);
                }
                break;
            case MYBAG_ITEM_BTN_TYPE.CLASS_MONTH:
                // Undoes the base's HideButton, which treated this kind like NONE. Group and
                // button are both activated, since either may have been the one hidden.
                QtlUtil.FunctionUtil.SetSafeActive(oneButtonGroupObj, true);
                if (usingBtn != null)
                {
                    usingBtn.text = "머니받기";
                    usingBtn.SceneObject.SetActive(true);
                    usingBtn.buttonEnabled = true;
                }
                QtlUtil.FunctionUtil.SetSafeActive(usingItemMsg, false);
                break;
        }
    }

    public override void OpenPaybookPopup(int type) => MyBagItemLinks.OpenPaybook(type);
}

/// <summary>The two buttons of a regular-payment or class-bankbook item.</summary>
public class MyBagItemTwoButtonController : Behaviour
{
    public MyBagUIButton_0? m_button1, m_button2;
    public MyBagItemItem_0? myBagItemItem;
    public MYBAG_ITEM_BTN_TYPE m_buttonType;

    /// <summary>
    /// Keeps the type, because OBB_OnClickTwoButton reads it to decide what a click opens. Types
    /// other than the two handled here leave both buttons disabled and hidden.
    /// </summary>
    public void SetButtons(MYBAG_ITEM_BTN_TYPE type)
    {
        m_buttonType = type;
        myBagItemItem ??= SceneObject.GetComponentInParent<MyBagItemItem_0>();
        if (type is MYBAG_ITEM_BTN_TYPE.REGULAR or MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL)
        {
            Set(m_button1, type == MYBAG_ITEM_BTN_TYPE.REGULAR ? "머니받기" : "출금하기", true);
            Set(m_button2, "상세보기", true);
            return;
        }
        Set(m_button1, null, false);
        Set(m_button2, null, false);
    }

    private static void Set(MyBagUIButton_0? b, string? caption, bool on)
    {
        if (b == null) return;
        if (caption != null) b.text = caption;
        b.buttonEnabled = on;
        b.SceneObject.SetActive(on);
    }

    /// <summary>
    /// The number is the 1 or 2 passed by the click handlers set in MyBagLayout. Button 1 opens
    /// class money for REGULAR and the class bankbook for WITHDRAW_DETAIL; button 2 opens the
    /// regular-payment page for both. Other pairs do nothing.
    /// </summary>
    public void OBB_OnClickTwoButton(int button)
    {
        switch (m_buttonType, button)
        {
            case (MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL, 1): OpenPaybookPopup(MyBagItemLinks.PaybookClass); break;
            case (MYBAG_ITEM_BTN_TYPE.REGULAR, 1): MyBagItemLinks.OpenClassMoney(); break;
            case (MYBAG_ITEM_BTN_TYPE.WITHDRAW_DETAIL or MYBAG_ITEM_BTN_TYPE.REGULAR, 2): MyBagItemLinks.OpenRegularPayment(); break;
        }
    }

    public virtual void OpenPaybookPopup(int type) => MyBagItemLinks.OpenPaybook(type);
}
