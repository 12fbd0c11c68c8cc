/*
 * Wraps another set of table reactions and sends some calls to the current table's layers instead.
 * Mission cards and kungjjak go to a living mission layer and race notices to the prompts layer;
 * when there is none, the wrapped reactions answer. The layer is looked up on each call, so
 * nothing is held across tables.
 */
using Matgo.RoomProtocol;

namespace Matgo.Game.Table.Prompts;

/// <summary>The table's reactions with the race notices shown by the prompts layer and the mission cards of the mission layer.</summary>
public sealed class NoticeReactions(ITableReactions inner) : ITableReactions
{
    public ITableReactions Inner { get; } = inner;
    public void ShowCharacter(eRACESTREAM_EFFECT effect, eDISPLAY_TYPE display) => Inner.ShowCharacter(effect, display);
    public void ShowCharacterEvent(byte raceEvent, eDISPLAY_TYPE display) => Inner.ShowCharacterEvent(raceEvent, display);
    public bool IsMissionCard(tHWATU_ID id) => InGameTable.Current?.Layer<MissionLayer>() is { IsAlive: true } m ? m.IsMissionCard(id) : Inner.IsMissionCard(id);

    public void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess)
    {
        if (InGameTable.Current?.Layer<MissionLayer>() is { IsAlive: true } m) m.UpdateKungjjak(display, isSuccess);
        else Inner.UpdateKungjjak(display, isSuccess);
    }

    /// <summary>
    /// Falls back only on null, so a returned 0 is still taken as the layer's own result.
    /// </summary>
    public float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow) =>
        InGameTable.Current?.Layer<NotiPopupLayer>()?.ShowRaceNotiy(notify, money, isMy, overflow) ?? Inner.ShowRaceNotiy(notify, money, isMy, overflow);
}
