namespace Matgo.Game.OutGame.Kit.FriendPick;

/// <summary>A friend selection row's state.</summary>
public enum eITEM_STATE { INIT = 0, NORMAL = 1, SELECTED = 2, DISABLED = 3, DONE = 4 }
