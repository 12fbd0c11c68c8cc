/*
 * Opens the popups around the bankbook and acts on the buttons that close them. OnOpenPopup notes
 * the popup type in currPopup, picks a template and hands over OnClosePopup as receiver;
 * OnClosePopup then uses the noted type to confirm a withdrawal, move to a store or close the
 * bankbook. Because one field holds the type, it describes only the popup opened last. The result
 * popup at the end fills its texts from its parameters and from GameData.assetInfo.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>
/// Finer than the templates: several types share one form and differ in what OnClosePopup does
/// afterwards.
/// </summary>
public enum ePAYBOOK_POPUP_TYPE
{
    none = 0, kPaybookSuccessPopup = 1, kPaybookWithdrawCheckPopup = 2, kPaybookFailPopup = 3, kPaybookExpired = 4, kPaybookOverMoneyPopup = 5,
    kPaybookGuidePopupItem = 6, kPaybookGuidePopupClass = 7, kPaybookGuidePopupClassMall = 8, kClassPaybookPopupOpenFail = 9,
}

/// <summary>
/// The bankbook's popups of one scene: the bankbook itself (in the lobby through its manual popup
/// list), its result, confirmation, failure and guide popups, and the empty class bankbook's notice.
/// </summary>
public class PaybookPopupList_0 : InstantPopupList<PaybookPopupList>
{
    public const string Folder = "Popup/PaybookPopup/";

    /// <summary>
    /// Both are set by the bankbook popup in its Start. While they are null, the follow-up steps in
    /// OnClosePopup that need them do nothing.
    /// </summary>
    public PaybookPopup_0? paybookPopup;
    public PaybookWithdraw_0? paybookWithdraw;
    public StaticPopupPrefab paybook = new(Folder + "Paybook", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab paybookResultPopup = new(Folder + "PaybookResult", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab oneButtonPopup = new(Folder + "OneButton", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab twoButtonPopup = new(Folder + "TwoButton", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab twoButtonLinkPopup = new(Folder + "TwoButtonLink", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab classPaybookOpenFail = new(Folder + "ClassPaybookOpenFail", ePOPUP_TYPE.LOCAL_NORMAL);
    public ePAYBOOK_POPUP_TYPE currPopup;

    /// <summary>The list of the scene on screen, made under its popup manager when missing.</summary>
    public static PaybookPopupList? Scene => Instance;

    /// <summary>The bankbook popup: the lobby's manual popup list opens it there, this list elsewhere.</summary>
    public Popup? OpenPaybook() =>
        QRVHandle_0.currentScene == pConst.Move.Channel && OutGameFeatures.Lobby.HasManualPopups
            ? OutGameFeatures.Lobby.OpenPaybook()
            : OpenPopup<Popup>(paybook);

    /// <summary>The empty class bankbook's notice; in my bag its button reloads the item box.</summary>
    public Popup? OpenClassOpenFail(bool inBag)
    {
        // The lobby's own notice only needs closing, so its receiver does nothing but return true;
        // the one opened below also changes the scene.
        if (!inBag && OutGameFeatures.Lobby.HasManualPopups)
        {
            var p = OutGameFeatures.Lobby.OpenPaybookClassOpenFail();
            p?.SetPopup((_, _) => true, []);
            return p;
        }
        var popup = OpenPopup<Popup>(classPaybookOpenFail);
        popup?.SetPopup((_, _) =>
        {
            QRVHandle.ChangeScene(pConst.Move.MyBagItem, true);
            return true;
        }, []);
        return popup;
    }

    public virtual void OnOpenPopup(ePAYBOOK_POPUP_TYPE type, string[] parameters)
    {
        // Noted before opening, because the receiver is told the button but not the type.
        currPopup = type;
        // A type without a case falls to a fixed notice in the one-button order: title, first
        // line, button label, two empty lines. The caller's parameters are then ignored.
        var (entry, texts) = type switch
        {
            ePAYBOOK_POPUP_TYPE.kPaybookSuccessPopup => (paybookResultPopup, parameters),
            ePAYBOOK_POPUP_TYPE.kPaybookWithdrawCheckPopup => (twoButtonPopup, parameters),
            ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupItem or ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClass or ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClassMall => (twoButtonLinkPopup, parameters),
            ePAYBOOK_POPUP_TYPE.kPaybookFailPopup or ePAYBOOK_POPUP_TYPE.kPaybookExpired or ePAYBOOK_POPUP_TYPE.kPaybookOverMoneyPopup
                or ePAYBOOK_POPUP_TYPE.kClassPaybookPopupOpenFail => (oneButtonPopup, parameters),
            _ => (oneButtonPopup, new[] { "안 내", "정상적인 접근 경로가 아닙니다.", "확인", "", "" }),
        };
        OpenPopup<Popup>(entry)?.SetPopup(OnClosePopup, texts);
    }

    public virtual bool OnClosePopup(POPUP_BUTTON_TYPE button, Popup? popup)
    {
        var was = currPopup;
        // Reset before the follow-up runs, so that a popup opened from within it keeps the type it
        // sets; a reset at the end would erase that type.
        currPopup = ePAYBOOK_POPUP_TYPE.none;
        switch (was)
        {
            case ePAYBOOK_POPUP_TYPE.kPaybookWithdrawCheckPopup:
                // Any button other than OK counts as a refusal, and the keypad is told in both
                // cases.
                paybookWithdraw?.OnWithdrawCheck(button == POPUP_BUTTON_TYPE.OK);
                break;
            case ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupItem or ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClass or ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClassMall:
                // The link leaves for the store that belongs to the guide; any other button stays
                // in the bankbook and enables the withdraw button again.
                if (button == POPUP_BUTTON_TYPE.LINK)
                    QRVHandle.ChangeScene(was switch
                    {
                        ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupItem => pConst.Move.StoreItem,
                        ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClass => pConst.Move.StoreClass,
                        _ => pConst.Move.StoreSpecial,
                    });
                else paybookWithdraw?.EnableWithdrawButton(true);
                break;
            case ePAYBOOK_POPUP_TYPE.kPaybookSuccessPopup or ePAYBOOK_POPUP_TYPE.kPaybookFailPopup or ePAYBOOK_POPUP_TYPE.kPaybookExpired or ePAYBOOK_POPUP_TYPE.kPaybookOverMoneyPopup:
                PaybookUtil.PlayButtonPaybookSFX(true);
                // After a result or a failure the whole bankbook closes too, which stores its type
                // and reloads the scene. The empty class bankbook's notice has no case here, so
                // the bankbook stays open behind it.
                paybookPopup?.ClosePaybook();
                break;
        }
        return true;
    }
}

public sealed class PaybookPopupList : PaybookPopupList_0 { }

/// <summary>The withdrawal's result: the amount, and what the bankbook holds now with its term.</summary>
public class PaybookSuccessPopup_0 : SimpleBasePopup
{
    /// <summary>
    /// The positions in the parameter array that SetPopup reads: the bankbook's code first, then
    /// the amount as finished text.
    /// </summary>
    public enum eSUCCESS_PARAMS_INDEX { TYPE = 0, WITHDRAW_MONEY = 1 }

    public Text? topMessageLabel, row1MessageLabel, row2MessageLabel;

    public override void SetPopup(OnPopupButtonClick? onClickReceiver, string[]? pParams)
    {
        var p = pParams ?? [];
        var type = p.Length > 0 ? p[0] : "";
        // The remaining balance is read from here and not from the parameters, so the new amounts
        // must be stored before this popup is opened.
        var a = GameData.assetInfo;
        PaybookTopContents_0.Set(topMessageLabel, "<color=#c50000>" + (p.Length > 1 ? p[1] : "") + "</color>이 출금 되었습니다.");
        // Only "paybook_b" means the normal bankbook; any other code, or none at all, shows the
        // class one. An emptied normal bankbook reads as expired in place of its end date, while
        // the class one shows its date even at zero.
        if (type == "paybook_b")
        {
            PaybookTopContents_0.Set(row1MessageLabel, PaybookUtil.Gold(a.normalPaybookMoney));
            PaybookTopContents_0.Set(row2MessageLabel, a.normalPaybookMoney > 0
                ? PaybookUtil.PaybookDateFormat(PaybookUtil.ePAYBOOK_DATE_TYPE.SUCCESS_POPUP, a.normalPaybookEndDate) : "전액 출금하여 만료");
        }
        else
        {
            PaybookTopContents_0.Set(row1MessageLabel, PaybookUtil.Gold(a.classPaybookMoney));
            PaybookTopContents_0.Set(row2MessageLabel, PaybookUtil.PaybookDateFormat(PaybookUtil.ePAYBOOK_DATE_TYPE.SUCCESS_POPUP, a.classPaybookEndDate));
        }
        base.SetPopup(onClickReceiver, pParams);
    }
}

public class PaybookSuccessPopup : PaybookSuccessPopup_0 { }
