/*
 * Registers builders for the purchase manager's object and the purchase popups, under the paths by
 * which they are later asked for. Two tables map popup ids to a plain look of title, lines and
 * buttons, and a private overload of Register turns each row into a builder for a BasicPopupForm.
 * Popups with richer content are registered by their own layout classes from the same public
 * Register, which has to run before anything asks for these paths. The paths must equal those the
 * popup lists build from folder and id, or an entry would point at no template.
 */
using Matgo.Engine;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;
using AFTER = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListAfter_0.PURCHASE_AFTER_POPUP;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>
/// The purchase manager's object and the looks of the purchase popups, built in code: a plain form
/// per entry (title, lines with the flow's texts, buttons) over the basic frame.
/// </summary>
public static class PurchasePopupTemplates
{
    /// <summary>
    /// The defaults give a row with only a title and lines a single OK button labelled 확인; a second
    /// button appears only when T1 is set.
    /// </summary>
    private sealed record Look(string Title, string? Line1, string? Line2 = null, string? Line3 = null,
        POPUP_BUTTON_TYPE T0 = POPUP_BUTTON_TYPE.OK, string Label0 = "확인", POPUP_BUTTON_TYPE T1 = POPUP_BUTTON_TYPE.NONE, string? Label1 = null);

    private const POPUP_BUTTON_TYPE Cancel = POPUP_BUTTON_TYPE.CANCEL, Ok = POPUP_BUTTON_TYPE.OK, Buy = POPUP_BUTTON_TYPE.BUY, Link = POPUP_BUTTON_TYPE.LINK;

    /// <summary>
    /// Puts Cancel first and Buy second. The confirm handlers of the cash purchases go on only for
    /// BUY, so an OK button here would end the purchase as cancelled by the user.
    /// </summary>
    private static Look Confirm(string title, string line1, string? line2 = null) => new(title, line1, line2, null, Cancel, "취소", Buy, "구매");

    /// <summary>
    /// Numbered marks are filled by position from the texts a flow passes. A plus goods hands over
    /// image, button caption, 상세 보기 and note, so {3} shows the note and {1} captions the Buy
    /// button; reordering that list would move texts into the wrong places.
    /// </summary>
    private static readonly IReadOnlyDictionary<BEFORE, Look> s_before = new Dictionary<BEFORE, Look>
    {
        [BEFORE.DEATILVIEW] = new("상품 정보", "{3}", null, null, Cancel, "닫기", Buy, "{1}"),
        [BEFORE.DEATILVIEW_NONE_PURCHASE] = new("상품 정보", "{3}", null, null, Ok, "확인"),
        [BEFORE.DEATILVIEW_LINK_BUTTON] = new("상품 정보", "{3}", null, null, Link, "{4}", Buy, "{1}"),
        [BEFORE.WILLOVERLIMITMONEY] = new("보유 한도 안내", "구매하면 보유 한도를 넘는 머니는", "지급되지 않습니다. 구매하시겠습니까?", null, Cancel, "취소", Buy, "구매"),
        [BEFORE.OVERLIMITMONEY] = new("보유 한도 초과", "보유 한도를 넘어 구매할 수 없습니다."),
        [BEFORE.PLUS_REMAINTERM] = new("구매 불가", "만료 {0}일 전부터 연장 구매할 수 있습니다.", "{1}"),
        [BEFORE.PLUS_REMAINTERMCONFIRM] = Confirm("연장 구매", "이용 중인 상품을 연장합니다. {0}"),
        [BEFORE.CLASS_CANTBUYLOWERCLASS] = new("구매 불가", "{0} 이용 중에는", "{1}을(를) 구매할 수 없습니다."),
        [BEFORE.CLASS_REMAINTERM] = new("구매 불가", "만료 {0}일 전부터 연장할 수 있습니다.", "(남은 기간 {1}일)"),
        [BEFORE.CLASS_TERMEXTENTION] = Confirm("기간 연장", "{0}의 기간을 연장하시겠습니까?"),
        [BEFORE.CLASS_UPGRADETO] = Confirm("클래스 업그레이드", "{0}에서 {1}(으)로", "업그레이드하시겠습니까?"),
        [BEFORE.CLASS_CONFIRM] = Confirm("클래스 구매", "{0}을(를) 구매하시겠습니까?"),
        [BEFORE.ITEM_NEEDMOREMARBLE] = new("구슬 부족", "구슬이 부족합니다."),
        [BEFORE.ITEM_NEEDMORESTAR] = new("별 부족", "별이 부족합니다."),
        [BEFORE.INCOMPLETE] = new("미지급 상품 안내", "결제 후 지급되지 않은 상품이 있습니다.", "지금 지급받으세요.", null, Cancel, "나중에", Ok, "지급받기"),
        [BEFORE.CLASS_REGULAR_USING_ERROR] = new("정기결제 이용 중", "{0} 정기결제를 이용 중입니다.", "{2}", null, Ok, "아이템함", Cancel, "닫기"),
        [BEFORE.CLASS_GOOGLE_SUBSCRIPTION_GRACE] = new("정기결제", "결제 정보를 확인해 주세요.", null, null, Cancel, "닫기", Link, "결제 관리"),
        [BEFORE.ITEM_PURCHASE_CONFIRM] = Confirm("구매 확인", "상품을 구매하시겠습니까?"),
        [BEFORE.PAYBOOK_REMAINMONEY] = new("구매 불가", "통장 잔액이 {0} 이상이면", "새로 구매할 수 없습니다."),
        [BEFORE.PAYBOOK_CANTBUYUPGRADECLASS] = new("구매 불가", "정기결제 이용 중에만 구매할 수 있습니다.{0}", null, null, Cancel, "닫기", Link, "클래스 상점"),
        [BEFORE.PAYBOOK_CANCELCLASS] = new("구매 불가", "정기결제 해지 중에는 구매할 수 없습니다.{0}", null, null, Cancel, "닫기", Link, "정기결제 관리"),
        [BEFORE.PAYBOOK_CANTBUYLOWER] = new("구매 불가", "보유한 통장보다 낮은 통장은 구매할 수 없습니다.{0}"),
        [BEFORE.PAYBOOK_CANTBUYSAME] = new("구매 불가", "같은 통장을 이미 보유하고 있습니다.{0}"),
        [BEFORE.PAYBOOK_CANTBUY_MORE_PASS_CLASSPAYBOOK] = new("구매 불가", "패스 통장은 하나만 보유할 수 있습니다.{0}"),
        [BEFORE.PLUS_PURCHASE_FAIL] = new("구매 안내", "{0}", null, null, Cancel, "닫기", Buy, "구매"),
    };

    /// <summary>
    /// PURCHASE_FAILED takes even its title from the flow, as {0}, and its lines from {1} to {3}.
    /// PURCHASE_TICKET has no row because its layout class registers that path itself.
    /// </summary>
    private static readonly IReadOnlyDictionary<AFTER, Look> s_after = new Dictionary<AFTER, Look>
    {
        [AFTER.PURCHASE_FAILED] = new("{0}", "{1}", "{2}", "{3}"),
        [AFTER.PURCHASE_FAILED_GUIDE] = new("구매 실패", "구매에 실패했습니다.\n결제에 어려움이 있다면 도움말을 확인하세요.", "{0}", null, Ok, "확인", Link, "도움말"),
        [AFTER.PURCHASE_FAILED_INCOMPLETE] = new("상품 지급 실패", "결제한 상품이 아직 지급되지 않았습니다.", "다시 로그인하면 지급을 다시 시도합니다."),
        [AFTER.PLUS_MIN_REWARD] = new("보상 지급", "{0}", "선물함에서 확인하세요.", null, Cancel, "닫기", Ok, "선물함"),
    };

    public static void Register()
    {
        Resources.RegisterTemplate(PurchaseManager.TemplatePath, BuildManager);
        // Joining the folder and the enum name gives the same path as the list's Entry, for
        // example Popup/PurchasePopupBefore/OVERLIMITMONEY, so renaming an id moves both together.
        // PLUS_MIN_REWARD in the next loop is the exception, with a fixed path shared through a
        // constant.
        foreach (var (id, look) in s_before) Register(PurchasePopupListBefore_0.Folder + id, look);
        foreach (var (id, look) in s_after)
            Register(id == AFTER.PLUS_MIN_REWARD ? PurchasePopupListAfter_0.PlusMinRewardPath : PurchasePopupListAfter_0.Folder + id, look);
        PurchaseCompletePopupLayout.Register();
        PurchaseTicketCompletePopupLayout.Register();
        RegularPurchasePopupLayout.Register();
        DiaChargePopupLayout.Register();
        TicketChargePopupLayout.Register();
        SpecialOfferPopupLayout.Register();
        QuilnCash.QuilnCashChargePurchasePopupLayout.Register();
    }

    private static SceneObject BuildManager()
    {
        var obj = new SceneObject("PurchaseManager");
        // The derived list types are needed here: their Awake takes the slot behind Instance only
        // when the object is of the derived type, so adding the _0 base would leave that slot
        // unfilled.
        obj.AddComponent<PurchasePopupListBefore>();
        obj.AddComponent<PurchasePopupListAfter>();
        obj.AddComponent<PurchaseManager>();
        return obj;
    }

    private static void Register(string path, Look look) => Resources.RegisterTemplate(path, () =>
    {
        // The object is named after the last path segment, so Popup/PurchasePopupBefore/DEATILVIEW
        // gives DEATILVIEW; a path without a slash is kept whole, since LastIndexOf gives -1 and
        // the slice starts at 0.
        var o = new SceneObject(path[(path.LastIndexOf('/') + 1)..], ui: true);
        var f = o.AddComponent<BasicPopupForm>();
        (f.title, f.messageLine_1st, f.messageLine_2nd, f.messageLine_3rd) = (look.Title, look.Line1, look.Line2, look.Line3);
        (f.buttonType_0, f.buttonLabel_0, f.buttonType_1, f.buttonLabel_1) = (look.T0, look.Label0, look.T1, look.Label1);
        return o;
    });
}
