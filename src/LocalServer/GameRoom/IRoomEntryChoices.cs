using Matgo.LocalServer.Accounts;

namespace Matgo.LocalServer.GameRoom;

/// <summary>A room that asks a player to play on when its rules differ from what the join left open.</summary>
public interface IRoomEntryChoices
{
    void TakeEntryChoice(long gsn, RoomEntryChoice choice);
}
