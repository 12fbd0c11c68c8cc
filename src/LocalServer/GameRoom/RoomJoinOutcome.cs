/*
 * Tells how a join ended; Joined is zero, hence the default value.
 */
namespace Matgo.LocalServer.GameRoom;

public enum RoomJoinOutcome { Joined, Full, Rejected }
