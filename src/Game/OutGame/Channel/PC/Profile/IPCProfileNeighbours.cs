using Matgo.Core;

namespace Matgo.Game.OutGame.Channel.PC.Profile;

/// <summary>Who asks for the withdrawal bankbook.</summary>
public enum ePAYBOOK_CALL_TYPE { ALL = 0 }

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

/// <summary>Until the bankbook and the class money exist, each call says so in the log.</summary>
public sealed class LoggedPCProfileNeighbours : IPCProfileNeighbours
{
    public void StartPaybook(ePAYBOOK_CALL_TYPE callType) => AppLog.Info("profile: the withdrawal bankbook asked; the bankbook is not built yet");
    public void OpenChannelReceiveClassMoneyNonClass() => AppLog.Info("profile: class money asked without a class; the class-money popup is not built yet");
    public void OpenClassMoneyPopup() => AppLog.Info("profile: the class bank asked; the class-money popup is not built yet");
}
