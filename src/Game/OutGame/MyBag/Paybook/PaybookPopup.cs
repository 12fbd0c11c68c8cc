/*
 * Runs the bankbook popup: which bankbook is shown, its balances, and the withdraw and history
 * tabs. Start finds the popup list, reads which bankbooks are in effect, loads the stored choice
 * and then fills the parts through InitContents. A click on a title either switches the type and
 * fills the parts again or opens a guide popup. The parts keep no balances of their own here:
 * PaybookTopContents_0 reads GameData.assetInfo whenever it is initialised, so that data must be
 * current first.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>
/// The withdrawal bankbook: the normal and the class bankbook under one or two title tabs, the
/// balance panel, the withdraw keypad and the last withdrawals. Closing stores the shown bankbook
/// and reloads the scene, so every balance is read again.
/// </summary>
public class PaybookPopup_0 : SimpleBasePopup
{
    public enum ePAYBOOK_TYPE { NORMAL = 0, CLASS = 1 }

    public SceneObject? m_oneTitleObj, m_twoTitleObj, m_twoNormalTitle, m_twoClassTitle, m_normalPaybookBg, m_classPaybookBg;
    public PaybookPopupList? m_paybookPopupList;
    public PaybookTopContents? topContents;
    public PaybookBottomContents? bottomContents;
    public PaybookWithdraw? paybookWithdraw;
    public ePAYBOOK_TYPE m_paybookType;
    public bool hasNormalPaybook, hasClassPaybook, isInitialized;
    /// <summary>
    /// The pending hiding of the former look; null when none is waiting.
    /// </summary>
    private Routine? _hideOther;

    public override void OnClickBackKey()
    {
        PaybookUtil.PlayButtonPaybookSFX(true);
        ClosePaybook();
    }

    public void OBB_OnClickClose()
    {
        PaybookUtil.PlayButtonPaybookSFX(true);
        ClosePaybook();
    }

    protected override void Start()
    {
        // A list assigned beforehand is kept. It is given this popup and its keypad before
        // anything else runs, because OnClosePopup of the list reaches both through these fields.
        m_paybookPopupList ??= PaybookPopupList.Scene;
        if (m_paybookPopupList is not null)
        {
            m_paybookPopupList.paybookPopup = this;
            m_paybookPopupList.paybookWithdraw = paybookWithdraw;
        }
        CheckEffect();
        // The stored type has to be loaded before InitContents and InitUI, which both work from
        // m_paybookType.
        LoadLastPaybookType();
        InitContents();
        InitUI();
        base.Start();
    }

    public void CheckEffect()
    {
        // A snapshot for the title clicks, taken at Start and in Refresh; the class balance, by
        // contrast, is read at the moment of the click.
        hasNormalPaybook = PaybookUtil.CheckPaybookEffect(ePAYBOOK_TYPE.NORMAL);
        hasClassPaybook = PaybookUtil.CheckPaybookEffect(ePAYBOOK_TYPE.CLASS);
    }

    /// <summary>
    /// The base class stores nothing, so it starts with NORMAL, the enum's zero value, unless
    /// m_paybookType is set from outside; PaybookPopup overrides both methods.
    /// </summary>
    public virtual void LoadLastPaybookType() { }
    public virtual void SaveLastPaybookType(ePAYBOOK_TYPE type) { }

    private void InitContents()
    {
        topContents?.InitTopContents(m_paybookType);
        bottomContents?.InitBottomContents(m_paybookType);
    }

    private void InitUI()
    {
        var two = IsTwoTitle();
        m_twoTitleObj?.SetActive(two);
        m_oneTitleObj?.SetActive(!two);
        // Both looks are set explicitly, since the layout builds both backdrops visible.
        ShowType(m_paybookType, true);
        ShowType(Other(m_paybookType), false);
        isInitialized = true;
    }

    /// <summary>Two tabs when the class bankbook is in effect, or on the PC portal build for a player without automatic payment or whose payment stands at "Y".</summary>
    public static bool IsTwoTitle()
    {
        var user = GameData.userInfo;
        return PaybookUtil.CheckPaybookEffect(ePAYBOOK_TYPE.CLASS)
               || (QTL_Environment.Instance.isQuilnStorePC && (!user.isAutoPayment || user.pcAutopayStatus == "Y"));
    }

    private static ePAYBOOK_TYPE Other(ePAYBOOK_TYPE t) => t == ePAYBOOK_TYPE.NORMAL ? ePAYBOOK_TYPE.CLASS : ePAYBOOK_TYPE.NORMAL;

    private void ShowType(ePAYBOOK_TYPE type, bool show)
    {
        (type == ePAYBOOK_TYPE.NORMAL ? m_normalPaybookBg : m_classPaybookBg)?.SetActive(show);
        (type == ePAYBOOK_TYPE.NORMAL ? m_twoNormalTitle : m_twoClassTitle)?.SetActive(show);
    }

    public void ChangePaybookType(ePAYBOOK_TYPE type)
    {
        // A click on the bankbook already shown changes no look. This switches the looks only; the
        // callers run InitContents afterwards to bring in the other bankbook's amounts.
        if (isInitialized && m_paybookType == type) return;
        var old = m_paybookType;
        m_paybookType = type;
        ShowType(type, true);
        // At most one hiding may wait. For NORMAL to CLASS and back within a frame, the first
        // routine would hide NORMAL; it is stopped and the second hides CLASS.
        if (_hideOther is not null) StopRoutine(_hideOther);
        // The other look goes at the end of this frame, after the new one is drawn in its place.
        _hideOther = StartRoutine(HideAtEndOfFrame(old));
    }

    private System.Collections.IEnumerator HideAtEndOfFrame(ePAYBOOK_TYPE old)
    {
        yield return new WaitForEndOfFrame();
        // The type is compared again at the end of the frame, so that the look now in use is not
        // hidden.
        if (old != m_paybookType) ShowType(old, false);
        _hideOther = null;
    }

    public void OBB_OnClickNoramlTitle()
    {
        // Being in effect is enough here, whereas the class title also asks for money in the
        // bankbook.
        if (hasNormalPaybook)
        {
            PaybookUtil.PlayTapPaybookSFX(true);
            ChangePaybookType(ePAYBOOK_TYPE.NORMAL);
            InitContents();
            return;
        }
        m_paybookPopupList?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupItem,
            ["출금통장 이용 안내", "상점이동", "확인", "일반 출금통장을 이용하려면 구매가 필요합니다.", "클래스 출금통장과 별도로 이용하실 수 있습니다.", ""]);
    }

    public void OBB_OnClickClassTitle()
    {
        var a = GameData.assetInfo;
        // Three outcomes: in effect with money switches the bankbook, in effect but empty opens a
        // notice, and not in effect opens a guide with a link.
        if (hasClassPaybook && a.classPaybookMoney > 0)
        {
            PaybookUtil.PlayTapPaybookSFX(true);
            ChangePaybookType(ePAYBOOK_TYPE.CLASS);
            InitContents();
            return;
        }
        if (hasClassPaybook)
        {
            m_paybookPopupList?.OnOpenPopup(ePAYBOOK_POPUP_TYPE.kClassPaybookPopupOpenFail,
                ["클래스 출금통장 이용 안내", "출금통장이 텅 비었어요...", "확인", "상위 출금통장으로 업그레이드하거나\n다른 상품을 이용해 보세요.", ""]);
            return;
        }
        // The popup type chosen here also decides where the link leads: OnClosePopup sends
        // kPaybookGuidePopupClassMall to StoreSpecial and kPaybookGuidePopupClass to StoreClass.
        var mall = GameData.userInfo.isAutoPayment;
        var link = mall ? "상점이동" : "정기결제 가입";
        m_paybookPopupList?.OnOpenPopup(mall ? ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClassMall : ePAYBOOK_POPUP_TYPE.kPaybookGuidePopupClass,
            ["클래스 출금통장 이용 안내", link, "확인", "클래스 정기결제 전용상품입니다.", "등급에 따라 더 많은 통장머니를 받을 수 있습니다.", ""]);
    }

    /// <summary>Stores the shown bankbook, closes and reloads the scene the popup was opened in.</summary>
    public void ClosePaybook()
    {
        // The withdraw button is disabled first, and the type is stored before the scene changes,
        // so that the next opening can load it.
        paybookWithdraw?.EnableWithdrawButton(false);
        SaveLastPaybookType(m_paybookType);
        ClosePopup();
        // From either bag scene the way leads to the item box, and from the lobby back to the
        // lobby. In any other scene the popup just closes.
        switch (QRVHandle_0.currentScene)
        {
            case pConst.Move.MyBag or pConst.Move.MyBagItem: QRVHandle.ChangeScene(pConst.Move.MyBagItem, true); break;
            case pConst.Move.Channel: QRVHandle.ChangeScene(pConst.Move.Channel, true); break;
        }
    }

    /// <summary>After a withdrawal: the panel and the keypad from the new amounts.</summary>
    public void Refresh()
    {
        CheckEffect();
        InitContents();
    }
}

public class PaybookPopup : PaybookPopup_0
{
    /// <summary>
    /// A missing key means NORMAL and a stored true means CLASS. PaybookPreProcess writes the same
    /// key before it opens the popup, and so picks the bankbook shown first.
    /// </summary>
    public override void LoadLastPaybookType() =>
        m_paybookType = UserDefault.HasKey(UserDefault.eKEY_BOOL.LAST_PAYBOOK_TYPE) && UserDefault.GetBool(UserDefault.eKEY_BOOL.LAST_PAYBOOK_TYPE)
            ? ePAYBOOK_TYPE.CLASS : ePAYBOOK_TYPE.NORMAL;

    public override void SaveLastPaybookType(ePAYBOOK_TYPE type) => UserDefault.SetBool(UserDefault.eKEY_BOOL.LAST_PAYBOOK_TYPE, type == ePAYBOOK_TYPE.CLASS);
}

/// <summary>The balance panel: carried money, the bankbook's money, both together and the end of its term.</summary>
public class PaybookTopContents_0 : Behaviour
{
    public Text? m_curMoney, m_paybookMoney, m_totalMoney, m_validTerm;

    public void InitTopContents(PaybookPopup_0.ePAYBOOK_TYPE type)
    {
        var a = GameData.assetInfo;
        var klass = type == PaybookPopup_0.ePAYBOOK_TYPE.CLASS;
        var money = klass ? a.classPaybookMoney : a.normalPaybookMoney;
        Set(m_paybookMoney, PaybookUtil.Gold(money));
        Set(m_validTerm, PaybookUtil.PaybookDateFormat(PaybookUtil.ePAYBOOK_DATE_TYPE.TOP_CONTENTS, klass ? a.classPaybookEndDate : a.normalPaybookEndDate));
        // The sum is capped without overflowing: with 10 in the bankbook and long.MaxValue - 5
        // carried, the test compares against long.MaxValue - 10 and shows long.MaxValue where the
        // plain sum would wrap to a negative number.
        Set(m_totalMoney, PaybookUtil.Gold(a.currMoney > long.MaxValue - money ? long.MaxValue : a.currMoney + money));
        Set(m_curMoney, PaybookUtil.Gold(a.currMoney));
    }

    /// <summary>
    /// Text fields may be unset, in which case the value is dropped. The history rows and the
    /// result popup write through this too.
    /// </summary>
    internal static void Set(Text? t, string v)
    {
        if (t is not null) t.Value = v;
    }
}

public class PaybookTopContents : PaybookTopContents_0 { }

/// <summary>The withdraw and history tabs under the panel.</summary>
public class PaybookBottomContents_0 : Behaviour
{
    public enum ePAYBOOK_BOTTOM_TAB_TYPE { WITHDRAW = 0, HISTORYTAB = 1 }

    public Color onLabelColor = Color.FromBytes(87, 21, 1, 255), offLabelColor = Color.FromBytes(182, 155, 120, 255);
    public Text? m_withDrawTabLabel, m_historyTabLabel;
    public PaybookWithdraw? m_withDrawTabContents;
    public PaybookHistory? m_historyTabContents;
    public ePAYBOOK_BOTTOM_TAB_TYPE m_tabType = ePAYBOOK_BOTTOM_TAB_TYPE.WITHDRAW;

    /// <summary>
    /// Both tabs are initialised, the hidden one as well, so Select only has to switch them and
    /// sends no request.
    /// </summary>
    public void InitBottomContents(PaybookPopup_0.ePAYBOOK_TYPE type)
    {
        m_withDrawTabContents?.InitWithDrawContents(type);
        m_historyTabContents?.InitHistoryContents(type);
    }

    public void OBB_OnClickWithdrawTab() => Select(ePAYBOOK_BOTTOM_TAB_TYPE.WITHDRAW);
    public void OBB_OnClickHistoryTab() => Select(ePAYBOOK_BOTTOM_TAB_TYPE.HISTORYTAB);

    private void Select(ePAYBOOK_BOTTOM_TAB_TYPE tab)
    {
        // Returning here also keeps the tap sound from playing for the tab already open.
        if (m_tabType == tab) return;
        m_tabType = tab;
        var withdraw = tab == ePAYBOOK_BOTTOM_TAB_TYPE.WITHDRAW;
        if (m_withDrawTabLabel is not null) m_withDrawTabLabel.Color = withdraw ? onLabelColor : offLabelColor;
        if (m_historyTabLabel is not null) m_historyTabLabel.Color = withdraw ? offLabelColor : onLabelColor;
        m_withDrawTabContents?.SceneObject.SetActive(withdraw);
        m_historyTabContents?.SceneObject.SetActive(!withdraw);
        PaybookUtil.PlayTapPaybookSFX(true);
    }
}

public class PaybookBottomContents : PaybookBottomContents_0 { }
