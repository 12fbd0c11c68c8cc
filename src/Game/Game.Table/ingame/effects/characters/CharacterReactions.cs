using Matgo.Core;
using Matgo.RoomProtocol;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>The table's reactions with the character layer's: card effects and combinations go to the character, the rest to the layer below.</summary>
public sealed class CharacterReactions(ITableReactions inner, CharacterLayer layer) : ITableReactions
{
    public ITableReactions Inner { get; } = inner;
    public CharacterLayer Layer { get; } = layer;

    public void ShowCharacter(eRACESTREAM_EFFECT effect, eDISPLAY_TYPE display)
    {
        if (Layer.IsAlive) Layer.ShowCharacter(effect, display);
    }

    public void ShowCharacterEvent(byte raceEvent, eDISPLAY_TYPE display)
    {
        if (Layer.IsAlive) Layer.ShowCharacter((eRACESTREAM_EVENT)raceEvent, display);
    }

    public bool IsMissionCard(tHWATU_ID id) => Inner.IsMissionCard(id);
    public void UpdateKungjjak(eDISPLAY_TYPE display, bool isSuccess) => Inner.UpdateKungjjak(display, isSuccess);
    public float ShowRaceNotiy(eRACESTREAM_NOTIFY notify, long money, bool isMy, bool overflow) => Inner.ShowRaceNotiy(notify, money, isMy, overflow);

    /// <summary>Puts a new table's character under the reactions, over what lay below the last table's.</summary>
    public static void Install(InGameTable table, CharacterLayer layer)
    {
        var inner = table.Reactions;
        if (inner is NoticeReactions notice) inner = notice.Inner;
        if (inner is CharacterReactions previous) inner = previous.Inner;
        table.Reactions = new CharacterReactions(inner, layer);
    }
}
