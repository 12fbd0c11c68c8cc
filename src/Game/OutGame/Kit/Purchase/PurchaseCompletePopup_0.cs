using System.Globalization;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit.Purchase;

/// <summary>Purchase kinds a purchase-complete popup shows an icon for.</summary>
public enum eUI_PURCHASETYPE { NONE = 0, CARD = 1, DIA = 2, ITEM = 3, GOLD_CLASS = 4, SILVER_CLASS = 5 }

/// <summary>The form of a purchase-complete popup: its message and goods-name templates.</summary>
public class PurchaseCompletePopupForm_0 : BasicPopupForm
{
    public const string FramePath = "popup/PurchaseCompletePopup";

    public string? successMessage, itemText;

    public override string GetPreFab() => FramePath;
}

public sealed class PurchaseCompletePopupForm : PurchaseCompletePopupForm_0 { }

/// <summary>
/// The purchase-complete popup's own part beside its frame: the goods name in its box, the message,
/// the dia icon, and the size that fits them.
/// </summary>
public class PurchaseCompletePopup_0 : Behaviour
{
    public const float NameMinWidth = 532, NameMinHeight = 80, PopupMinWidth = 744;

    public Image? purchaseIcon;
    public Text? messageLabel, nameLabel;
    public RectTransform? nameBox;
    public eUI_PURCHASETYPE purchaseType;

    /// <summary>The name box around a name label of the given preferred size.</summary>
    public static Vector2 NameBoxSize(float nameWidth, float nameHeight) => new(Math.Max(nameWidth + 68, NameMinWidth), Math.Max(nameHeight + 48, NameMinHeight));

    /// <summary>The popup around its name box and message.</summary>
    public static Vector2 PopupSize(Vector2 box, float messageWidth, float messageHeight) =>
        new(Math.Max(Math.Max(box.X + 200, messageWidth + 200), PopupMinWidth), box.Y + messageHeight + 320);

    /// <summary>Fills the message and the name from the form with the popup's texts, then sizes box and popup.</summary>
    public void Fit()
    {
        var popup = SceneObject.GetComponent<BasePopup>();
        if (popup?.basePopupForm is PurchaseCompletePopupForm_0 form)
        {
            popup.SetMessageText(messageLabel, form.successMessage);
            popup.SetMessageText(nameLabel, form.itemText);
        }
        var box = NameBoxSize(nameLabel?.PreferredWidth ?? 0, nameLabel?.PreferredHeight ?? 0);
        if (nameBox is not null) nameBox.SizeDelta = box;
        var size = PopupSize(box, messageLabel?.PreferredWidth ?? 0, messageLabel?.PreferredHeight ?? 0);
        popup?.Resize(size.X, size.Y);
    }

    /// <summary>The item box's money (and marbles), then the months of continued use.</summary>
    public static string GetItemText(long money, long marble, long months)
    {
        var m = QTLDivMoney.getDivMoneyString(money, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);
        var head = marble <= 0
            ? "<color=#AC4900>" + m + "</color> 아이템함 지급"
            : string.Format(CultureInfo.InvariantCulture, "<color=#AC4900>{0}</color> 아이템함 지급, 구슬 <color=#AC4900>{1}개</color> 즉시 지급", m, marble);
        return head + "\n(<color=#AC4900>" + months.ToString(CultureInfo.InvariantCulture) + "개월</color> 연속 이용 혜택 적용)";
    }

    public void SetPurchaseIcon(eUI_PURCHASETYPE type)
    {
        purchaseType = type;
        if (type == eUI_PURCHASETYPE.DIA && purchaseIcon is not null && PopupUIData.Instance is { } data) purchaseIcon.Sprite = data.icon_dia;
        QtlUtil.FunctionUtil.SetSafeActive(purchaseIcon?.SceneObject, type == eUI_PURCHASETYPE.DIA);
    }
}

public sealed class PurchaseCompletePopup : PurchaseCompletePopup_0 { }
