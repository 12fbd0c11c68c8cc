using Matgo.RoomProtocol;

namespace Matgo.LocalServer.Accounts;

/// <summary>A stamp piece a hand's mission gave the account, stored with that hand's result.</summary>
public sealed record StampPieceGrant(StampKey Stamp, eSTAMP_PIECE Piece);
