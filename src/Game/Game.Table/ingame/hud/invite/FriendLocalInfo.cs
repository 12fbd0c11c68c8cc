using System.Globalization;

namespace Matgo.Game.InGame.Hud.Invite;

/// <summary>One friend of the invite list: who, where, and how far its invitation went.</summary>
public sealed class FriendLocalInfo
{
    public long gsn;
    public string profileURL = "";
    public string nickName = "";
    /// <summary>The nickname upper-cased once, when the row was made: the sort key.</summary>
    public string nickNameUpper = "";
    public string realName = "";
    public eINGAME_INVITE_ONLINE online = eINGAME_INVITE_ONLINE.OFF;
    public eINGAME_INVITE_STATE state = eINGAME_INVITE_STATE.PUSH;
    public DateTime timeOut;
    public int key;
    public string email = "";

    /// <summary>An absent row first; then higher presence first; equal presence by the upper-cased nickname.</summary>
    public static int Compare(FriendLocalInfo? a, FriendLocalInfo? b)
    {
        if (a is null || b is null) return a is null ? (b is null ? 0 : -1) : 1;
        int byPresence = ((int)b.online).CompareTo((int)a.online);
        return byPresence != 0 ? byPresence : string.Compare(a.nickNameUpper, b.nickNameUpper, CultureInfo.CurrentCulture, CompareOptions.None);
    }
}
