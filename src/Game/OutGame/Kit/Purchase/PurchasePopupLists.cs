using System.Runtime.CompilerServices;
using Matgo.Core;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// The popups every purchase flow opens before its purchase is handed over. The list lives on the
/// purchase manager's object, so asking for it first brings the manager back when it is gone.
/// </summary>
public class PurchasePopupListBefore_0 : PopupList
{
    public enum PURCHASE_BEFORE_POPUP
    {
        DEATILVIEW = 0, DEATILVIEW_NONE_PURCHASE = 1, WILLOVERLIMITMONEY = 2, OVERLIMITMONEY = 3, PLUS_REMAINTERM = 4,
        PLUS_REMAINTERMCONFIRM = 5, CLASS_CANTBUYLOWERCLASS = 6, CLASS_REMAINTERM = 7, CLASS_TERMEXTENTION = 8, CLASS_UPGRADETO = 9,
        CLASS_CONFIRM = 10, ITEM_PURCHASECOUNT = 11, ITEM_NEEDMOREMARBLE = 12, ITEM_NEEDMORESTAR = 13, DIACHARGE = 14, LUCKY_CHANCE = 15,
        INCOMPLETE = 16, CLASS_REGULAR_PURCHASE = 17, CLASS_REGULAR_USING_ERROR = 18, CLASS_GOOGLE_SUBSCRIPTION_GRACE = 19,
        CLASS_APPLE_SUBSCRIPTION_GRACE = 20, QUILNCASH_CHARGE = 21, CHANCE_DIACHARGE = 22, ITEM_PURCHASE_CONFIRM = 23,
        DEATILVIEW_TEMPLATE = 24, PAYBOOK_REMAINMONEY = 25, PAYBOOK_CANTBUYUPGRADECLASS = 26, PAYBOOK_CANCELCLASS = 27,
        PAYBOOK_CANTBUYLOWER = 28, PAYBOOK_CANTBUYSAME = 29, PAYBOOK_CANTBUY_MORE_PASS_CLASSPAYBOOK = 30,
        SAFEBOX_CANTBUY_MORE_PASS_SAFEBOX = 31, DDAKJI_TICKET = 32, DEATILVIEW_PROFILEUI = 33, DEATILVIEW_LINK_BUTTON = 34,
        PLUS_PURCHASE_FAIL = 35,
    }

    public const string Folder = "Popup/PurchasePopupBefore/";

    private static readonly ProcessSlot<PurchasePopupListBefore_0> s_slot = new();

    public static PurchasePopupListBefore_0? Instance
    {
        get
        {
            PurchaseManager.CheckAndReBirth();
            return s_slot.Value;
        }
    }

    /// <summary>The list for a purchase flow opening one of its popups; it comes with the purchase manager, so a missing one is logged.</summary>
    public static PurchasePopupListBefore_0? Expect([CallerFilePath] string file = "", [CallerMemberName] string member = "") => Missing.Logged(Instance, file, member);

    /// <summary>The entries by id; an empty path is an entry with no popup set.</summary>
    public StaticPopupPrefab?[] popups = Enum.GetValues<PURCHASE_BEFORE_POPUP>().Select(Entry).ToArray();

    private static StaticPopupPrefab? Entry(PURCHASE_BEFORE_POPUP id) => id is PURCHASE_BEFORE_POPUP.ITEM_PURCHASECOUNT or PURCHASE_BEFORE_POPUP.LUCKY_CHANCE
        or PURCHASE_BEFORE_POPUP.CLASS_APPLE_SUBSCRIPTION_GRACE or PURCHASE_BEFORE_POPUP.SAFEBOX_CANTBUY_MORE_PASS_SAFEBOX
        ? null : new StaticPopupPrefab(Folder + id, ePOPUP_TYPE.LOCAL_NORMAL);

    protected override void Awake()
    {
        if (this is PurchasePopupListBefore) s_slot.Hold(this);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public T? OpenPopup<T>(PURCHASE_BEFORE_POPUP id) where T : class
    {
        var index = (int)id;
        return index >= 0 && index < popups.Length && popups[index] is { } record && record.hasPrefab() ? OpenPopup<T>(record) : null;
    }

    public BasePopup? OpenPopup(PURCHASE_BEFORE_POPUP id) => OpenPopup<BasePopup>(id);
}

public sealed class PurchasePopupListBefore : PurchasePopupListBefore_0 { }

/// <summary>The popups every purchase flow ends in; on the purchase manager's object like the before-purchase list.</summary>
public class PurchasePopupListAfter_0 : PopupList
{
    public enum PURCHASE_AFTER_POPUP
    {
        COMPLETE = 0, COMPLETE_GO_ITEM = 1, PURCHASE_FAILED = 2, PURCHASE_FAILED_GUIDE = 3, PURCHASE_FAILED_LIMIT_MONEY = 4,
        PURCHASE_FAILED_FIRST_BUY = 5, PURCHASE_FAILED_INCOMPLETE = 6, PURCHASE_REGULAR_COMPLETE = 7, PLUS_MIN_REWARD = 8, PURCHASE_TICKET = 9,
    }

    public const string Folder = "Popup/PurchasePopupAfter/";
    public const string PlusMinRewardPath = Folder + "PlusMinReward";

    private static readonly ProcessSlot<PurchasePopupListAfter_0> s_slot = new();

    public static PurchasePopupListAfter_0? Instance
    {
        get
        {
            PurchaseManager.CheckAndReBirth();
            return s_slot.Value;
        }
    }

    /// <summary>The list for a purchase flow opening one of its popups; it comes with the purchase manager, so a missing one is logged.</summary>
    public static PurchasePopupListAfter_0? Expect([CallerFilePath] string file = "", [CallerMemberName] string member = "") => Missing.Logged(Instance, file, member);

    public StaticPopupPrefab?[] popups = Enum.GetValues<PURCHASE_AFTER_POPUP>().Select(Entry).ToArray();

    private static StaticPopupPrefab? Entry(PURCHASE_AFTER_POPUP id) => id switch
    {
        PURCHASE_AFTER_POPUP.PURCHASE_FAILED_LIMIT_MONEY or PURCHASE_AFTER_POPUP.PURCHASE_FAILED_FIRST_BUY => null,
        PURCHASE_AFTER_POPUP.PLUS_MIN_REWARD => new StaticPopupPrefab(PlusMinRewardPath, ePOPUP_TYPE.LOCAL_NORMAL),
        _ => new StaticPopupPrefab(Folder + id, ePOPUP_TYPE.LOCAL_NORMAL),
    };

    protected override void Awake()
    {
        if (this is PurchasePopupListAfter) s_slot.Hold(this);
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    public T? OpenPopup<T>(PURCHASE_AFTER_POPUP id) where T : class
    {
        var index = (int)id;
        return index >= 0 && index < popups.Length && popups[index] is { } record && record.hasPrefab() ? OpenPopup<T>(record) : null;
    }

    public BasePopup? OpenPopup(PURCHASE_AFTER_POPUP id) => OpenPopup<BasePopup>(id);
}

public sealed class PurchasePopupListAfter : PurchasePopupListAfter_0 { }
