using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Presentation;

/// <summary>The background while no table is built; each table installs its own layer over it.</summary>
public sealed class NoTableBackground : IBackgroundLayer
{
    public void ShowTurn(eDISPLAY_TYPE display) { }
    public void HideTurn() { }
    public void ShowMainDeckBG(bool show, bool hasAnim) { }
    public void BISetting(bool isAttached) { }
    public void ShowSuperDealIcon(eSUPERDEAL_CARD? card, bool isAttached) { }
}
