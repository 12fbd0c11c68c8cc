namespace Matgo.Game.OutGame.Kit;

/// <summary>Kinds of the lobby's chance offers, keyed by the number the server sends.</summary>
public enum eCHANCE_SET_TYPE { kNone = 0, kLuckyOne = 1, kLuckyTwo = 2, kDaebak = 3, kCharge = 4 }
