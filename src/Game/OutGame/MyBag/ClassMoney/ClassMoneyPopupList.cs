/*
 * Opens the class bank's popups and withdraws the bank's money. OpenClassMoneyPopup picks the bank
 * popup or the empty notice by the balance. In the bank popup, OBB_OnClickOK checks the carrying
 * limit, then either opens the over-limit notice or sends the withdrawal, and closes itself in
 * both cases. OnRecvWithdraw is therefore static: it applies the answer to GameData.assetInfo and
 * opens the outcome on the scene's popup list. The pending money notice stands apart and reads its
 * amount from GameData.userInfo.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.MyBag.ClassMoney;

/// <summary>
/// The class bank's popups: the bank with its receive button, nothing left, received, and receiving
/// would pass the carried limit. One list per scene, made again under the popup manager when missing.
/// </summary>
public class ClassMoneyPopupList_0 : InstantPopupList<ClassMoneyPopupList_0>
{
    public enum eTYPE { DEFAULT = 0, NOMORE = 1, RECV = 2, WILLOVER = 3 }

    public const string Folder = "ClassMoneyPopup/";

    public StaticPopupPrefab defaultPopup = new(Folder + "ClassMoneyDefault", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab noMorePopup = new(Folder + "ClassMoneyNoMore", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab recvPopup = new(Folder + "ClassMoneyRecv", ePOPUP_TYPE.LOCAL_NORMAL);
    public StaticPopupPrefab willOverPopup = new(Folder + "ClassMoneyWillOver", ePOPUP_TYPE.LOCAL_NORMAL);

    public static string Gold(long v) => QTLDivMoney.getDivMoneyString(v, 2, true, QTLDivMoney.MONEY_TYPE.GOLD);

    public void OpenClassMoneyPopup()
    {
        var bank = GameData.assetInfo.classBankMoney;
        if (bank != 0) OpenPopup(eTYPE.DEFAULT, [Gold(bank)]);
        else OpenPopup(eTYPE.NOMORE, []);
    }

    public Popup? OpenPopup(eTYPE type, string[] parameters)
    {
        switch (type)
        {
            case eTYPE.DEFAULT:
                // The parameters are not used for this type, as the popup reads the balance in its
                // own Start.
                return OpenPopup<Popup>(defaultPopup);
            case eTYPE.NOMORE or eTYPE.RECV:
                var complete = OpenPopup<Popup>(type == eTYPE.NOMORE ? noMorePopup : recvPopup);
                // The callback keeps the type, so the one handler can tell which notice was
                // answered.
                complete?.SetPopup((b, p) => OnPopupButtonClick(type, b, p), parameters);
                complete?.SceneObject.GetComponent<PurchaseCompletePopup_0>()?.SetPurchaseIcon(eUI_PURCHASETYPE.NONE);
                return complete;
            case eTYPE.WILLOVER:
                var plain = OpenPopup<Popup>(willOverPopup);
                plain?.SetPopup((b, p) => OnPopupButtonClick(type, b, p), parameters);
                return plain;
            default:
                return null;
        }
    }

    public bool OnPopupButtonClick(eTYPE type, POPUP_BUTTON_TYPE button, Popup? popup)
    {
        // Whichever button closes the received notice, the player goes to the channel scene; the
        // other notices change no scene.
        if (type == eTYPE.RECV) QRVHandle.ChangeScene(pConst.Move.Channel, true);
        return true;
    }
}

public sealed class ClassMoneyPopupList : ClassMoneyPopupList_0 { }

/// <summary>The class bank: its balance and the one request that empties it into the carried money.</summary>
public class ClassMoneyDefaultPopup_0 : Popup
{
    public const string WithdrawPath = "user/classbank_withdraw";

    public Text? money;
    /// <summary>
    /// Belongs to this popup: made with it and destroyed in OnDestroy.
    /// </summary>
    public readonly QRVHandle qrvHandle = new();
    /// <summary>
    /// When set, it sends the withdrawal in place of qrvHandle, with the same path, body and answer
    /// handler.
    /// </summary>
    public MoneyWebRequest? send;

    protected override void OnDestroy() => qrvHandle.Destroy();

    protected override void Start()
    {
        base.Start();
        if (money is not null) money.Value = ClassMoneyPopupList_0.Gold(GameData.assetInfo.classBankMoney);
    }

    public void OBB_OnClickOK()
    {
        var a = GameData.assetInfo;
        var list = ClassMoneyPopupList_0.Instance;
        // Sums saturate: balances near the largest amount must not wrap below the limit.
        var total = Sum(Sum(a.classBankMoney, a.currMoney), a.safeBoxMoney);
        // The safe box counts towards the limit too, and reaching it exactly is allowed. With a
        // limit of 100, a bank of 30, 50 carried and 20 in the safe box, the request is sent; with
        // 21 in the safe box the total is 101 and only the notice opens.
        if (a.limitMoney < total) list?.OpenPopup(ClassMoneyPopupList_0.eTYPE.WILLOVER, []);
        else if (send is { } s) s(Request.Path, Request.ToJson(), OnRecvWithdraw);
        else qrvHandle.ReqBusinessContentsJson(Request.Path, Request.ToJson(), OnRecvWithdraw, true, false);
        ClosePopup();
    }

    /// <summary>
    /// Compares before adding, so the sum itself cannot overflow: for x five below the maximum and
    /// y = 10, x exceeds the maximum less 10 and the maximum is returned. This holds for y of zero
    /// or more.
    /// </summary>
    private static long Sum(long x, long y) => x > long.MaxValue - y ? long.MaxValue : x + y;

    public void OBB_OnClickClose()
    {
        SFXPlayer.PlaySound(SFX_OUTGAME.BUTTON, null, true);
        ClosePopup();
    }

    /// <summary>The answer; its popups open on the scene's list, the bank popup being gone by then.</summary>
    private static readonly ClassBankWithdrawRequest Request = new();

    public static void OnRecvWithdraw(string url, string answer)
    {
        var read = ClassBankWithdrawAnswer.Read(answer);
        // A failed read is reported with its code, and the next line leaves before any amount is
        // changed.
        GlobalPopup_0.AssertToChannel(read.Ok, read.ErrorCode, "클래스 머니 출금 실패");
        if (read.Answer is not { } withdrawn) return;
        var a = GameData.assetInfo;
        var list = ClassMoneyPopupList_0.Instance;
        // Applied before the popups open, since they follow from the new state. An unknown result
        // code has no assets, so the amounts stay as they were.
        if (withdrawn.Assets is { } assets) a.Apply(assets);
        switch (withdrawn.ResultCode)
        {
            case ClassBankWithdrawAnswer.Received:
                // The amount comes from classBankMoney, and the assets of a received answer name
                // only the carried money. Setting the bank to zero before this line would make the
                // notice show zero.
                list?.OpenPopup(ClassMoneyPopupList_0.eTYPE.RECV, [ClassMoneyPopupList_0.Gold(a.classBankMoney)]);
                break;
            case ClassBankWithdrawAnswer.NothingMore:
                // Here the assets also set the bank to 0, so the next OpenClassMoneyPopup goes
                // straight to the empty notice.
                list?.OpenPopup(ClassMoneyPopupList_0.eTYPE.NOMORE, []);
                break;
            default:
                GlobalPopup_0.MessageBox("클래스 머니 받기 실패 했습니다.\n다시 시도해주세요.", eQTL_POPUP_GOTO.NONE);
                break;
        }
    }
}

public class ClassMoneyDefaultPopup : ClassMoneyDefaultPopup_0 { }

/// <summary>The lobby chain's notice of class money paid while the player was away; shown once, it clears the pending money.</summary>
public class RemainClassMoneyGuidePopup : SimpleBasePopup
{
    public Text? _money;
    public SceneObject? _checkGiftboxGuide;

    protected override void Start()
    {
        base.Start();
        var user = GameData.userInfo;
        if (_money is not null) _money.Value = ClassMoneyPopupList_0.Gold(user.RemainClassMoney);
        _checkGiftboxGuide?.SetActive(false);
        // Must come after the text is set, because it clears the amount shown above.
        user.ResetRemainClassMoneyData();
    }
}
