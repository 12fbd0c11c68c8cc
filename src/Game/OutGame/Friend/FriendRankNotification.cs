using Matgo.Engine;
using Matgo.Game.Friends;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The notice over the ranking while the player has no friends yet.</summary>
public class FriendRankNotificationBase : Behaviour
{
    public virtual void ShowNotification(IFriendSceneContext context) { }

    public void CloseNotification() => SceneObject.SetActive(false);
}

/// <summary>The notice with the context's text; its button (contact registration) only where the edition needs it.</summary>
public sealed class FriendRankNotification : FriendRankNotificationBase
{
    public Text? label;
    public SceneObject? buttonAndIconObj;

    public override void ShowNotification(IFriendSceneContext context)
    {
        SceneObject.SetActive(true);
        var auth = context.isContactAuthNeed();
        var extern_ = ExternFriendManager.Instance;
        var text = auth ? context.ContactAuthNeedMessage() : extern_.isContactAuthNeed() ? extern_.ContactAuthNeedMessage() : context.NoFriendMessage();
        if (label != null) label.Value = text;
        buttonAndIconObj?.SetActive(auth);
    }
}

/// <summary>The notice that sends a player without friends to the recommendations where the edition has them.</summary>
public sealed class FriendRankNotificationWithRecommendFriend : FriendRankNotificationBase
{
    public const string RecommendMessage = "아직 함께하는 친구가 없네요.\n새로운 친구를 찾아보세요.";
    public Text? label;
    public SceneObject? buttonAuthNeed, buttonRecommendFriend, addFriendIcon;

    public override void ShowNotification(IFriendSceneContext context)
    {
        SceneObject.SetActive(true);
        var extern_ = ExternFriendManager.Instance;
        var (text, auth, recommend) = context.isContactAuthNeed() ? (context.ContactAuthNeedMessage(), true, false)
            : extern_.isContactAuthNeed() ? (extern_.ContactAuthNeedMessage(), false, false)
            : FriendManager.Instance.useRecommendFriend() ? (RecommendMessage, false, true)
            : (context.NoFriendMessage(), false, false);
        if (label != null) label.Value = text;
        buttonAuthNeed?.SetActive(auth);
        buttonRecommendFriend?.SetActive(recommend);
        addFriendIcon?.SetActive(auth || recommend);
    }
}
