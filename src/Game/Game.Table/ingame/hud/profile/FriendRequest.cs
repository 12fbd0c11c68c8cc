using Matgo.Engine;

namespace Matgo.Game.InGame.Hud.Profile;

/// <summary>What the friend-request area of a profile popup offers.</summary>
public enum eFRIEND_REQUEST_MESSAGE { NONE = 0, REQUEST = 1, ALREADY = 2, OVER = 3, REQUESTOK = 4, ONLY_VIEW = 5 }

/// <summary>The friend-request area of a profile popup: exactly one of its parts is shown.</summary>
public sealed class FriendRequest : Behaviour
{
    public SceneObject? noneView, requestBtn, alreadyFriend, overFriend, requestOK, onlyView;

    public eFRIEND_REQUEST_MESSAGE shown { get; private set; } = eFRIEND_REQUEST_MESSAGE.NONE;

    public void SetMessage(eFRIEND_REQUEST_MESSAGE message)
    {
        shown = message;
        TableKit.Show(noneView, message == eFRIEND_REQUEST_MESSAGE.NONE);
        TableKit.Show(requestBtn, message == eFRIEND_REQUEST_MESSAGE.REQUEST);
        TableKit.Show(alreadyFriend, message == eFRIEND_REQUEST_MESSAGE.ALREADY);
        TableKit.Show(overFriend, message == eFRIEND_REQUEST_MESSAGE.OVER);
        TableKit.Show(requestOK, message == eFRIEND_REQUEST_MESSAGE.REQUESTOK);
        TableKit.Show(onlyView, message == eFRIEND_REQUEST_MESSAGE.ONLY_VIEW);
    }
}
