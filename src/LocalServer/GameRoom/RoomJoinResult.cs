/*
 * Pairs a join's outcome with an error code; its default reads Joined, 0.
 */
namespace Matgo.LocalServer.GameRoom;

public readonly record struct RoomJoinResult(RoomJoinOutcome Outcome, int ContentsErrorCode = 0);
