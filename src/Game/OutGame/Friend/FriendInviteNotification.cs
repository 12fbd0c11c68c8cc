/*
 * Shows or hides its own scene object as a notice, picking the text anew on each showing by
 * whether the external friend manager needs contact authorisation.
 */
using Matgo.Engine;
using Matgo.Game.Friends;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The notice over an empty invitation list.</summary>
public sealed class FriendInviteNotification : Behaviour
{
    public Text? label;

    public void ShowNotification()
    {
        SceneObject.SetActive(true);
        var extern_ = ExternFriendManager.Instance;
        if (label != null) label.Value = extern_.isContactAuthNeed() ? extern_.ContactAuthNeedMessage() : FriendSceneTexts.NoFriendsInvite;
    }

    public void CloseNotification() => SceneObject.SetActive(false);
}
