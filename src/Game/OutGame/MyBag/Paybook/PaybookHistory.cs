/*
 * Shows the last withdrawals of a bankbook as rows of date, amount and remaining balance.
 * PaybookHistory_0 keeps one list and one loaded flag for each bankbook type: InitHistoryContents
 * draws from memory when the flag is set, and otherwise sends a request whose answer reaches
 * OnRecvHistory, which fills the list, sets the flag and draws. The chosen type travels from
 * request to answer in _type. Show writes into the PaybookHistoryItem rows, which must have been
 * added to m_dataArr before.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>
/// The last withdrawals of each bankbook, asked once per popup and then shown from memory. An empty
/// list shows that there is none yet; more than the four rows is an error (PB010).
/// </summary>
public class PaybookHistory_0 : Behaviour
{
    public sealed class PaybookHistoryData
    {
        public string m_outDate = "";
        public long m_outMoney, m_restMoney;
    }

    public const string PAYBOOK_HISTORY = "user/paybook_his";
    public const int MaxRows = 4;

    public readonly List<PaybookHistoryItem> m_dataArr = new();
    public readonly List<PaybookHistoryData> normalHistoryList = new(), classHistoryList = new();
    /// <summary>
    /// Kept apart from the lists because an empty list can also be a finished answer; a bankbook
    /// without withdrawals is then not asked for a second time.
    /// </summary>
    public bool isNormalHistoryInitialized, isClassHistoryInitialized;
    /// <summary>"아직 출금 내역이 없습니다.": shown for a bankbook without withdrawals.</summary>
    public Text? emptyLabel;
    public readonly QRVHandle qrvHandle = new();
    public MoneyWebRequest? send;
    private PaybookPopup_0.ePAYBOOK_TYPE _type;

    protected override void OnDestroy()
    {
        normalHistoryList.Clear();
        classHistoryList.Clear();
        qrvHandle.Destroy();
    }

    private List<PaybookHistoryData> ListOf(PaybookPopup_0.ePAYBOOK_TYPE t) => t == PaybookPopup_0.ePAYBOOK_TYPE.CLASS ? classHistoryList : normalHistoryList;
    private bool Loaded(PaybookPopup_0.ePAYBOOK_TYPE t) => t == PaybookPopup_0.ePAYBOOK_TYPE.CLASS ? isClassHistoryInitialized : isNormalHistoryInitialized;

    private void MarkLoaded(PaybookPopup_0.ePAYBOOK_TYPE t)
    {
        if (t == PaybookPopup_0.ePAYBOOK_TYPE.CLASS) isClassHistoryInitialized = true;
        else isNormalHistoryInitialized = true;
    }

    public void InitHistoryContents(PaybookPopup_0.ePAYBOOK_TYPE type)
    {
        _type = type;
        if (Loaded(type))
        {
            Show(ListOf(type));
            return;
        }
        var code = type == PaybookPopup_0.ePAYBOOK_TYPE.CLASS ? GameData.assetInfo.classPaybookType : "paybook_b";
        var request = new PaybookHistoryRequest(code);
        // A delegate set in send takes the request in place of the handle; both ways lead to the
        // same OnRecvHistory.
        if (send is { } s) s(request.Path, request.ToJson(), OnRecvHistory);
        else qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvHistory, true, false);
    }

    public void OnRecvHistory(string url, string answer)
    {
        var read = PaybookHistoryAnswer.Read(answer);
        // A failed answer leaves the list and the flag untouched, so the next InitHistoryContents
        // for this bankbook asks again.
        if (!PaybookUtil.PaybookAssert(read.Ok, read.ErrorCode)) return;
        var list = ListOf(_type);
        list.Clear();
        list.AddRange(read.Answer!.Rows);
        MarkLoaded(_type);
        Show(list);
    }

    private void Show(List<PaybookHistoryData> list)
    {
        // The rows are shared by both bankbooks, so they are all hidden first: after a list of
        // four, a list of one leaves rows 1 to 3 cleared. The loop below stops at the shorter of
        // list and rows.
        foreach (var row in m_dataArr) row.Clear();
        for (var i = 0; i < list.Count && i < m_dataArr.Count; i++) m_dataArr[i].Set(list[i]);
        emptyLabel?.SceneObject.SetActive(list.Count == 0);
    }
}

public class PaybookHistory : PaybookHistory_0 { }

/// <summary>One withdrawal: when, how much, and what the bankbook held after it.</summary>
public class PaybookHistoryItem_0 : Behaviour
{
    public Text? m_date, m_withdrawMoney, m_paybookMoney;

    public void Clear()
    {
        SceneObject.SetActive(false);
        PaybookTopContents_0.Set(m_date, "");
        PaybookTopContents_0.Set(m_withdrawMoney, "");
        PaybookTopContents_0.Set(m_paybookMoney, "");
    }

    public void Set(PaybookHistory_0.PaybookHistoryData d)
    {
        SceneObject.SetActive(true);
        PaybookTopContents_0.Set(m_date, PaybookUtil.PaybookDateFormat(PaybookUtil.ePAYBOOK_DATE_TYPE.HISTORY_ITEM, d.m_outDate));
        // The amount is negated before it is formatted, so a stored -30000 reads as "-" followed
        // by Gold(30000); zero takes a fixed text without a sign.
        PaybookTopContents_0.Set(m_withdrawMoney, d.m_outMoney == 0 ? "0냥" : "-" + PaybookUtil.Gold(-d.m_outMoney));
        PaybookTopContents_0.Set(m_paybookMoney, d.m_restMoney == 0 ? "0냥" : PaybookUtil.Gold(d.m_restMoney));
    }
}

public class PaybookHistoryItem : PaybookHistoryItem_0 { }
