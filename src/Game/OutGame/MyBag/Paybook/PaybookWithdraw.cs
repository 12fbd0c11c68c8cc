/*
 * Runs the keypad that takes money out of one bankbook, from the first digit to the server's
 * answer. InitWithDrawContents must run first: it copies the bankbook's amounts and limits from
 * GameData.assetInfo and clears the entry. The keys then edit assetString and curUnit, from which
 * Amount is worked out, and AssetLimitCheck cuts an entry that is too large. The withdraw button
 * freezes Amount in totalMoney and asks for confirmation; OnWithdrawCheck sends that frozen value,
 * and OnRecvWithdraw turns the answer into a popup.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>
/// The bankbook's withdraw keypad: digits in 만 or single units, cut to the bankbook's money and to
/// what the carried limit still takes (carried and safe money together), confirmed before it is sent.
/// </summary>
public class PaybookWithdraw_0 : Behaviour
{
    /// <summary>
    /// The numbers are the answer's result_code, cast straight to this enum in OnRecvWithdraw, so
    /// they must keep matching the server's.
    /// </summary>
    public enum ePAYBOOK_INFO_API_RESPONSE { FAIL = 0, SUCCESS = 1, EXCEEDMONEY = 2, EXPIRED = 3 }

    public const int UNIT_TEN_THOUSAND = 10000, UNIT_ONE = 1;
    public const string PAYBOOK_WITHDRAW = "user/paybook_withdraw";

    public PaybookPopupList? paybookPopupList;
    public Text? withdrawMoney;
    public string payBookType = "";
    /// <summary>
    /// Set by the unit button just before InitData, which then keeps the chosen unit instead of
    /// picking the default, and clears the flag.
    /// </summary>
    public bool isUnitChange;
    public int curUnit = UNIT_TEN_THOUSAND;
    /// <summary>
    /// The digits typed, counted in curUnit; "0" stands for an empty entry and is compared as text
    /// in several places.
    /// </summary>
    public string assetString = "0";
    /// <summary>
    /// totalMoney is the amount being confirmed; the other three are copies taken in
    /// InitWithDrawContents and do not follow later changes to GameData.assetInfo.
    /// </summary>
    public long totalMoney, curMoney, limitMaxMoney, paybookMoney;
    public readonly QRVHandle qrvHandle = new();
    /// <summary>The request; the request facade unless a test answers it.</summary>
    public MoneyWebRequest? send;

    public long Amount => MoneyKeypad.Amount(assetString, curUnit);

    protected override void OnDestroy() => qrvHandle.Destroy();

    private PaybookPopupList? List => paybookPopupList ??= PaybookPopupList.Scene;

    /// <summary>
    /// The class bankbook has more than one type code, so its code comes from the parsed answer,
    /// while the normal one has the fixed "paybook_b".
    /// </summary>
    public void InitWithDrawContents(PaybookPopup_0.ePAYBOOK_TYPE type)
    {
        var a = GameData.assetInfo;
        (paybookMoney, payBookType) = type == PaybookPopup_0.ePAYBOOK_TYPE.CLASS ? (a.classPaybookMoney, a.classPaybookType) : (a.normalPaybookMoney, "paybook_b");
        limitMaxMoney = a.limitMoney;
        curMoney = a.currMoney;
        InitData();
    }

    public void InitData()
    {
        // Without a unit change the default depends on the bankbook: 25,000 starts in ten
        // thousands, 9,999 in single units, as it could not fill one ten thousand.
        if (isUnitChange) isUnitChange = false;
        else curUnit = paybookMoney > 9999 ? UNIT_TEN_THOUSAND : UNIT_ONE;
        assetString = "0";
        UpdateWithdrawMoney(0);
        EnableWithdrawButton(false);
    }

    public void OBB_OnClickNumBtn(SceneObject key) => Add(key.Name);

    public void Add(string key)
    {
        PaybookUtil.PlayButtonPaybookSFX(true);
        var next = MoneyKeypad.Append(assetString, key);
        // A key that leaves an empty entry at "0" stops here, so the withdraw button is not
        // enabled for nothing.
        if (next == assetString && assetString == "0") return;
        assetString = next;
        AssetLimitCheck();
        UpdateWithdrawMoney(Amount);
        EnableWithdrawButton(true);
    }

    /// <summary>
    /// Amount is worked out again after the first cut, so the smaller of the two bounds wins. With
    /// 25,000 in the bankbook and ten thousands as the unit, typing 3 means 30,000, which becomes
    /// "25000" in single units.
    /// </summary>
    public void AssetLimitCheck()
    {
        // The overflow test is separate because an overflowing entry cannot be judged by comparing
        // Amount alone.
        if (Amount > paybookMoney || MoneyKeypad.Overflows(assetString, curUnit)) Cut(paybookMoney);
        var room = MoneyKeypad.Room(MoneyKeypad.Room(limitMaxMoney, curMoney), GameData.assetInfo.safeBoxMoney);
        if (Amount > room) Cut(room);
    }

    /// <summary>
    /// Digits and unit change together: a bound need not be a multiple of 10,000, so it can be
    /// written exactly only in single units.
    /// </summary>
    private void Cut(long amount)
    {
        assetString = MoneyKeypad.Digits(amount);
        curUnit = UNIT_ONE;
    }

    public void OBB_OnClickUnitBtn()
    {
        // Below 10,000 the unit stays at one; otherwise it toggles. InitData then empties the
        // entry, so old digits are not read in the new unit.
        curUnit = paybookMoney < UNIT_TEN_THOUSAND ? UNIT_ONE : curUnit == UNIT_ONE ? UNIT_TEN_THOUSAND : UNIT_ONE;
        isUnitChange = true;
        InitData();
        PaybookUtil.PlayButtonPaybookSFX(true);
    }

    public void OBB_OnClickInitBtn()
    {
        PaybookUtil.PlayButtonPaybookSFX(true);
        InitData();
    }

    public void OBB_OnClickBackBtn()
    {
        PaybookUtil.PlayButtonPaybookSFX(true);
        if (assetString == "0") return;
        // Removing the last digit goes through InitData, which also returns the unit to its
        // default and disables the button.
        if (assetString.Length == 1)
        {
            InitData();
            return;
        }
        // No limit check is needed, since dropping a digit can only lower the amount.
        assetString = assetString[..^1];
        UpdateWithdrawMoney(Amount);
    }

    public void OBB_OnClickMaxBtn()
    {
        PaybookUtil.PlayButtonPaybookSFX(true);
        // Starts from the whole bankbook; AssetLimitCheck then lowers it to what the carried limit
        // still takes.
        Cut(paybookMoney);
        AssetLimitCheck();
        UpdateWithdrawMoney(Amount);
        EnableWithdrawButton(true);
    }

    public virtual void UpdateWithdrawMoney(long v)
    {
        if (withdrawMoney is null) return;
        withdrawMoney.Value = v != 0 ? QTLDivMoney.getDivMoneyString(v, 4, true, QTLDivMoney.MONEY_TYPE.NONE) + "냥" : curUnit == UNIT_TEN_THOUSAND ? "0만냥" : "0냥";
    }

    public virtual void EnableWithdrawButton(bool enable) { }

    public void OBB_OnClickWithdrawBtn()
    {
        // Disabled first, so that a second click cannot open another confirmation; OnWithdrawCheck
        // enables it again when nothing is sent.
        EnableWithdrawButton(false);
        totalMoney = Amount;
        // Nothing at or below zero is confirmed or sent.
        if (totalMoney <= 0) return;
        List?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kPaybookWithdrawCheckPopup,
            ["출금 확인", "취소", "출금하기", "<color=#c50000>" + PaybookUtil.Gold(totalMoney) + "</color>을 출금하시겠습니까?", "", ""]);
    }

    /// <summary>The confirmation's answer: OK sends the withdrawal, anything else gives the button back.</summary>
    public void OnWithdrawCheck(bool ok)
    {
        // A lost connection is treated like a cancel: nothing is sent and the entry stays for
        // another try.
        if (!ok || totalMoney <= 0 || !CoreServices.Connection.IsConnected)
        {
            EnableWithdrawButton(true);
            return;
        }
        var request = new PaybookWithdrawRequest(payBookType, totalMoney);
        if (send is { } s) s(request.Path, request.ToJson(), OnRecvWithdraw);
        else qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvWithdraw, true, false);
    }

    public void OnRecvWithdraw(string url, string answer)
    {
        var read = PaybookWithdrawAnswer.Read(answer);
        // A failed read has no Answer, so the method must leave before the next line uses it.
        if (!PaybookUtil.PaybookAssert(read.Ok, read.ErrorCode)) return;
        var withdrawn = read.Answer!;
        switch ((ePAYBOOK_INFO_API_RESPONSE)withdrawn.ResultCode)
        {
            case ePAYBOOK_INFO_API_RESPONSE.SUCCESS:
                // Refreshes GameData.assetInfo before the success popup opens; the popup's amount
                // is the frozen totalMoney.
                PaybookUtil.ParsePaybookDetailData(withdrawn.Body);
                List?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kPaybookSuccessPopup, [payBookType, PaybookUtil.Gold(totalMoney)]);
                break;
            case ePAYBOOK_INFO_API_RESPONSE.EXCEEDMONEY:
                List?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kPaybookOverMoneyPopup, ["출금 실패", "출금에 실패했습니다.\n잠시 후 다시 시도해 주세요.", "확인", "", ""]);
                break;
            case ePAYBOOK_INFO_API_RESPONSE.EXPIRED:
                List?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kPaybookExpired, ["출금 실패", "유효기간이 만료되어 출금에 실패했습니다.\n구매 후 다시 이용하실 수 있습니다.", "확인", "", ""]);
                break;
            // FAIL and codes outside the enum both end here.
            default:
                List?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kPaybookFailPopup, ["출금 실패", "출금에 실패했습니다.\n잠시 후 다시 시도해 주세요.", "확인", "", ""]);
                break;
        }
    }
}

/// <summary>The keypad with its withdraw button, enabled only for an amount above zero.</summary>
public class PaybookWithdraw : PaybookWithdraw_0
{
    public PaybookButton? withdrawBtn;

    public override void EnableWithdrawButton(bool enable)
    {
        // The entry is checked as well as the flag, because the keypad also passes true after a
        // cut or a cancel that may leave "0".
        if (withdrawBtn?.Clickable is { } b) b.Enabled = enable && assetString != "0";
        withdrawBtn?.setSprite();
    }
}

/// <summary>The withdraw button: an OK face, its click the keypad's.</summary>
public sealed class PaybookButton : PopupButton
{
    protected override void Awake()
    {
        _buttonType = POPUP_BUTTON_TYPE.OK;
        // The keypad is looked up at the click, through its base class, so the button needs only
        // to sit below it.
        Clickable?.OnClick.AddListener(() => SceneObject.GetComponentInParent<PaybookWithdraw_0>()?.OBB_OnClickWithdrawBtn());
    }
}
