/*
 * Shows the player a transfer between carried money and the safe box that has already taken place.
 * Start reads the shared lobby state, works the earlier balances back from the current ones,
 * passes them to the method that fills the texts, and then resets the state. The lobby state must
 * be assigned before Start runs, because Start reads it at once.
 */
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.Money;

/// <summary>
/// The lobby chain's notice of a move the server made itself when the membership grade changed:
/// the amounts before and after, once; it consumes the grade change.
/// </summary>
public class SafeAutoPopup_0 : Popup
{
    public Text? title, guide, beforeMoney, beforeSafeMoney, autoMoney, afterMoney, afterSafeMoney;
    public SceneObject? inObject, outObject;
    /// <summary>The lobby's state of this visit, handed by the popup list that opens it.</summary>
    public ChannelShared lobbyState = null!;

    protected override void Start()
    {
        base.Start();
        var shared = lobbyState;
        var a = GameData.assetInfo;
        var change = shared.changeSafeMoney;
        GlobalPopup_0.AssertToIntro(shared.gradeChageStatus != pConst.Channel.GRADE_CHANGE_NONE, "SAP001", "등급 변동 없는데 자동 입출금 팝업 띄움");
        GlobalPopup_0.AssertToIntro(change != 0, "SAP002", "변동값 0인데 자동 입출금 팝업 띄움");
        // Any status other than "up" is handled as a withdrawal.
        var deposit = shared.gradeChageStatus == "up";
        if (deposit)
        {
            GlobalPopup_0.AssertToIntro(a.safeBoxMoney - change >= 0, "SAP003", "자동 입출금 팝업 입금시 기존 금고머니 계산시 마이너스");
            // GameData already holds the balances after the move, so the earlier ones come from
            // undoing it: with 300 carried, 700 kept and a change of 200, a deposit gives 500 and
            // 500.
            SetSafeAutoPopupInfo(true, a.currMoney + change, a.safeBoxMoney - change, change);
        }
        else
        {
            GlobalPopup_0.AssertToIntro(a.currMoney - change >= 0, "SAP004", "자동 입출금 팝업 출금시 기존 소지머니 계산시 마이너스");
            SetSafeAutoPopupInfo(false, a.currMoney - change, a.safeBoxMoney + change, change);
        }
        // The reset comes last because the checks and sums above need both values.
        shared.gradeChageStatus = pConst.Channel.GRADE_CHANGE_NONE;
        shared.changeSafeMoney = 0;
    }

    private static string Gold(long v) => QTLDivMoney.getDivMoneyString(v, 2, false, QTLDivMoney.MONEY_TYPE.GOLD);

    /// <summary>
    /// The earlier balances come from the caller, while the later ones are read here from GameData.
    /// </summary>
    public void SetSafeAutoPopupInfo(bool deposit, long beforeCarried, long beforeSafe, long change)
    {
        var a = GameData.assetInfo;
        Set(title, deposit ? "금고 자동 입금 완료!" : "금고 자동 출금 완료!");
        Set(guide, deposit
            ? "보유머니가 증가하여 소지머니의 일부가\n금고로 <color=#f22f35>자동 입금</color> 되었습니다."
            : "원활한 게임플레이를 위해 금고머니의 일부가\n<color=#f22f35>자동 출금</color> 되었습니다.");
        inObject?.SetActive(deposit);
        outObject?.SetActive(!deposit);
        Set(beforeMoney, Gold(beforeCarried));
        Set(beforeSafeMoney, Gold(beforeSafe));
        Set(autoMoney, Gold(change));
        Set(afterMoney, Gold(a.currMoney));
        Set(afterSafeMoney, Gold(a.safeBoxMoney));
    }

    private static void Set(Text? t, string v)
    {
        if (t is not null) t.Value = v;
    }
}

public class SafeAutoPopup : SafeAutoPopup_0 { }
