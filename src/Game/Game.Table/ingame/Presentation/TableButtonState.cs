using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Presentation;

/// <summary>
/// The table's buttons and badges as state until the in-game UI layer exists: the exit
/// reservation is kept so the table's leave rules hold; the drawn buttons and badges are not.
/// </summary>
public sealed class TableButtonState : IInGameUILayer
{
    public short currentType { get; set; }
    public eINGAME_EXIT_STATE ExitState { get; private set; }

    public void HideStartButton() { }
    public eINGAME_EXIT_STATE GetExitReserved() => ExitState;

    public void SetExitReserved(eINGAME_EXIT_TYPE type, bool willExit) =>
        ExitState = !willExit ? eINGAME_EXIT_STATE.NONE : type == eINGAME_EXIT_TYPE.INVITE ? eINGAME_EXIT_STATE.INVITED : eINGAME_EXIT_STATE.RESERVED;

    public void OnExitClicked() { }
    public void SetMoneyPerPoint(long money, bool marbleCurrency, bool doubleUp) { }
    public void SetBlockEatAndRun(eBLOCKEATANDRUN bear) { }
    public void SetBlockEatAndRunCount(int remainCount) { }
    public void ShowBlockEatAndRunReset() { }
    public void SetDaeBakMode(bool value) { }
    public void SetRoomInfo(string infoString, bool getLimit) { }
    public void ShowRoomInfoNoti(string infoString, bool getLimit) { }
}
