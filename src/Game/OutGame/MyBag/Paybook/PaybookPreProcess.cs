using Matgo.Core;

namespace Matgo.Game.OutGame.MyBag.Paybook;

/// <summary>
/// The bankbook's entry step: one "user/paybook_info" request, one decision (open the popup, the
/// store, or the empty class bankbook's notice) and which bankbook the popup shows first.
/// </summary>
public class PaybookPreProcess_0
{
    public enum ePAYBOOK_EFFECT_RESULT { NONE = 0, OPEN_PAYBOOK = 1, GOTO_STORE_ITEM = 2, GOTO_STORE_CLASS = 3, OPEN_FAIL_CLASS_PAYBOOK = 4 }
    public enum ePAYBOOK_INFO_API_RESPONSE { FAIL = 0, SUCCESS = 1, EXCEEDMONEY = 2, EXPIRED = 3 }

    public const string PAYBOOK_API_URL = "user/paybook_info";

    public readonly QRVHandle qrvHandle = new();
    public ePAYBOOK_CALL_TYPE callType;
    /// <summary>The request; the request facade unless a test answers it.</summary>
    public MoneyWebRequest? send;

    /// <summary>
    /// The step whose answer is on its way. The request holds its receiver only weakly (a screen's
    /// answers go with the screen) and the buttons that start a step keep nothing, so without this a
    /// collection before the answer would drop it and the button would do nothing.
    /// </summary>
    private static readonly ProcessSlot<PaybookPreProcess_0> s_awaiting = new();

    public void StartProcess(ePAYBOOK_CALL_TYPE type)
    {
        callType = type;
        s_awaiting.Hold(this);
        var request = new PaybookInfoRequest();
        if (send is { } s) s(request.Path, request.ToJson(), OnRecvPaybookInfo);
        else qrvHandle.ReqBusinessContentsJson(request.Path, request.ToJson(), OnRecvPaybookInfo, true, false);
    }

    public void OnRecvPaybookInfo(string url, string answer)
    {
        // One request, one answer: the step is done with its handle.
        qrvHandle.Destroy();
        s_awaiting.Release(this);
        var read = PaybookInfoAnswer.Read(answer);
        if (!PaybookUtil.PaybookAssert(read.Ok, read.ErrorCode)) return;
        PaybookUtil.ParsePaybookDetailData(read.Answer!.Info);
        OpenPaybookPopup(Decide());
    }

    /// <summary>The decision by the call type and the bankbooks in effect; stores which bankbook shows first.</summary>
    public ePAYBOOK_EFFECT_RESULT Decide()
    {
        var a = GameData.assetInfo;
        bool n = PaybookUtil.CheckPaybookEffect(PaybookPopup_0.ePAYBOOK_TYPE.NORMAL), c = PaybookUtil.CheckPaybookEffect(PaybookPopup_0.ePAYBOOK_TYPE.CLASS);
        bool nm = a.normalPaybookMoney > 0, cm = a.classPaybookMoney > 0;
        switch (callType)
        {
            case ePAYBOOK_CALL_TYPE.NORMAL:
                if (!(n && nm)) return ePAYBOOK_EFFECT_RESULT.GOTO_STORE_ITEM;
                SaveUserDefaultPaybook(false);
                return ePAYBOOK_EFFECT_RESULT.OPEN_PAYBOOK;
            case ePAYBOOK_CALL_TYPE.CLASS:
                if (!(c && cm)) return ePAYBOOK_EFFECT_RESULT.OPEN_FAIL_CLASS_PAYBOOK;
                SaveUserDefaultPaybook(true);
                return ePAYBOOK_EFFECT_RESULT.OPEN_PAYBOOK;
        }
        if (!n && !c)
        {
            SaveUserDefaultPaybook(false);
            return ePAYBOOK_EFFECT_RESULT.GOTO_STORE_ITEM;
        }
        if (n && !c)
        {
            SaveUserDefaultPaybook(false);
            return nm ? ePAYBOOK_EFFECT_RESULT.OPEN_PAYBOOK : ePAYBOOK_EFFECT_RESULT.GOTO_STORE_ITEM;
        }
        if (!n)
        {
            SaveUserDefaultPaybook(true);
            return cm ? ePAYBOOK_EFFECT_RESULT.OPEN_PAYBOOK : ePAYBOOK_EFFECT_RESULT.OPEN_FAIL_CLASS_PAYBOOK;
        }
        if (!nm && !cm)
            return GameData.userInfo.classType != Definition.UserInfo.eCLASS_TYPE.NONE_CLASS ? ePAYBOOK_EFFECT_RESULT.GOTO_STORE_CLASS : ePAYBOOK_EFFECT_RESULT.GOTO_STORE_ITEM;
        if (nm != cm) SaveUserDefaultPaybook(cm);
        return ePAYBOOK_EFFECT_RESULT.OPEN_PAYBOOK;
    }

    public virtual void SaveUserDefaultPaybook(bool isClass) { }
    public virtual void OpenPaybookPopup(ePAYBOOK_EFFECT_RESULT result) { }
}

/// <summary>The entry step that stores the first bankbook and acts on the decision in the lobby or my bag.</summary>
public sealed class PaybookPreProcess : PaybookPreProcess_0
{
    public override void SaveUserDefaultPaybook(bool isClass) => UserDefault.SetBool(UserDefault.eKEY_BOOL.LAST_PAYBOOK_TYPE, isClass);

    public override void OpenPaybookPopup(ePAYBOOK_EFFECT_RESULT result)
    {
        var scene = QRVHandle_0.currentScene;
        var inBag = scene is pConst.Move.MyBag or pConst.Move.MyBagItem;
        switch (result)
        {
            case ePAYBOOK_EFFECT_RESULT.OPEN_PAYBOOK:
                if (inBag || scene == pConst.Move.Channel) PaybookPopupList.Scene?.OpenPaybook();
                break;
            case ePAYBOOK_EFFECT_RESULT.GOTO_STORE_ITEM:
            case ePAYBOOK_EFFECT_RESULT.GOTO_STORE_CLASS:
                AppTrackingSDKManager.Instance.SendAppTrackingEvent(eAPP_TRACKING_EVENT_NAME.GOODS_IMP,
                    new Dictionary<string, string> { ["which"] = "bank_btn", ["location"] = "lobby" });
                QRVHandle.ChangeScene(result == ePAYBOOK_EFFECT_RESULT.GOTO_STORE_ITEM ? pConst.Move.StoreItem : pConst.Move.StoreSpecial);
                break;
            case ePAYBOOK_EFFECT_RESULT.OPEN_FAIL_CLASS_PAYBOOK:
                if (inBag || scene == pConst.Move.Channel) PaybookPopupList.Scene?.OpenClassOpenFail(inBag);
                break;
            default:
                PaybookUtil.PaybookAssert(false, "PB099");
                break;
        }
    }
}
