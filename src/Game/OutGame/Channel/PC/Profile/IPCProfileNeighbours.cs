using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC.Profile;

/// <summary>What the profile panel opens of the money features: the withdrawal bankbook and the class-money popups.</summary>
public interface IPCProfileNeighbours
{
    /// <summary>Reads the bankbook data and opens the withdrawal bankbook (`PaybookPreProcess`).</summary>
    void StartPaybook(ePAYBOOK_CALL_TYPE callType);

    /// <summary>The class-money popup of a player without a class (`ChannelMoneyPopupList.OpenChannelReceiveClassMoneyNonClass`).</summary>
    void OpenChannelReceiveClassMoneyNonClass();

    /// <summary>The class bank popup (`ClassMoneyPopupList_0.OpenClassMoneyPopup`).</summary>
    void OpenClassMoneyPopup();
}

public static class PCProfileServices
{
    private static readonly ServiceSlot<IPCProfileNeighbours> s_neighbours = new("PCProfileServices.Neighbours");

    public static IPCProfileNeighbours Neighbours { get => s_neighbours.Value; set => s_neighbours.Value = value; }
}
