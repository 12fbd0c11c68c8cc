namespace Matgo.Game.OutGame.Channel.PC.Menu;

/// <summary>The corner labels a menu button can carry.</summary>
public enum eMENU_LABEL_TYPE { NONE = 0, NEW = 1, EVENT = 2, EFFECT = 3 }

/// <summary>One menu label entry of the intro answer that is inside its date window.</summary>
public sealed record ChannelMenuInfo(string menuName, eMENU_LABEL_TYPE labelType);
