namespace Matgo.Game.Friends;

/// <summary>The answers an invitation's sender gets when it cannot be taken.</summary>
public enum eFRIEND_FIGHT_COMMAND { MIN_MONEY = 400, MAX_MONEY = 450, AUTO_BUSY = 500 }
