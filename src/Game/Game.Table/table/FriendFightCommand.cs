namespace Matgo.Game.Table;

/// <summary>The friend-fight messages: an invitation, its withdrawal, and the answers its sender gets.</summary>
public enum eFRIEND_FIGHT_COMMAND
{
    NONE = 0, INVITE = 100, INVITE_CANCEL = 200, REJECT = 300, MIN_MONEY = 400, MAX_MONEY = 450, AUTO_BUSY = 500, AUTO_NOWAY = 550, REFLASH = 600,
}
