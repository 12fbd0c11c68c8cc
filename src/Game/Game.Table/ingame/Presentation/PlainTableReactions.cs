using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Presentation;

/// <summary>
/// The table's character and mission reactions until the characters and missions exist: no card
/// is a mission card and nothing is drawn; the race notices come from the prompts layer.
/// </summary>
public sealed class PlainTableReactions : ITableReactions
{
    public void ShowCharacter(eRACESTREAM_EFFECT effect, eDISPLAY_TYPE display) { }
    public void ShowCharacterEvent(byte raceEvent, eDISPLAY_TYPE display) { }
    public bool IsMissionCard(tHWATU_ID id) => false;
    public void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess) { }
    public float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow) => 0;
}
