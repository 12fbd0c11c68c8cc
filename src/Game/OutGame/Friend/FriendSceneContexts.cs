using Matgo.Core;

namespace Matgo.Game.OutGame.Friend;

/// <summary>The friend scene's behaviour per edition.</summary>
public interface IFriendSceneContext
{
    bool isContactAuthNeed();
    string NoFriendMessage();
    string ContactAuthNeedMessage();
    IReadOnlyList<string> UseTabNameList();
}

/// <summary>The tab names and the texts the contexts share.</summary>
public static class FriendSceneTexts
{
    public const string MyFriends = "내친구", Invite = "친구 초대", WirlInvite = "뷔르 초대", Recommend = "추천친구";
    public const string NoFriends = "아직 함께하는 친구가 없습니다.";
    public const string NoFriendsInvite = "아직 함께하는 친구가 없습니다.\n친구를 초대해 보세요.";
    public const string ContactAuth = "아직 함께하는 친구가 없네요.\n연락처에 등록된 친구를 추가하세요.";

    /// <summary>The context of a store type; the stores without one of their own (N store, olleh market, Windows store) take the generic one.</summary>
    public static IFriendSceneContext For(eSTORE_TYPE store) => store switch
    {
        eSTORE_TYPE.APPLE_STORE => new IOSFriendSceneContext(),
        eSTORE_TYPE.GOOGLE_WIRL => new WirlFriendSceneContext(),
        eSTORE_TYPE.QUILN_STORE => new QuilnFriendSceneContext(),
        eSTORE_TYPE.GOOGLE_PINDU => new PinduFriendSceneContext(),
        _ => new GenericFriendSceneContext(),
    };
}

/// <summary>Google Play and T store: consent when no phone is verified; my friends, invitations, recommendations.</summary>
public sealed class GenericFriendSceneContext : IFriendSceneContext
{
    public bool isContactAuthNeed() => GameData.userInfo.isPhoneAuthNeed;
    public string NoFriendMessage() => FriendSceneTexts.NoFriendsInvite;
    public string ContactAuthNeedMessage() => FriendSceneTexts.ContactAuth;
    public IReadOnlyList<string> UseTabNameList() => [FriendSceneTexts.MyFriends, FriendSceneTexts.Invite, FriendSceneTexts.Recommend];
}

/// <summary>The App Store: no consent; my friends and recommendations.</summary>
public sealed class IOSFriendSceneContext : IFriendSceneContext
{
    public bool isContactAuthNeed() => false;
    public string NoFriendMessage() => FriendSceneTexts.NoFriends;
    public string ContactAuthNeedMessage() => FriendSceneTexts.ContactAuth;
    public IReadOnlyList<string> UseTabNameList() => [FriendSceneTexts.MyFriends, FriendSceneTexts.Recommend];
}

/// <summary>The partner social edition: consent when no phone is verified; all four tabs.</summary>
public sealed class WirlFriendSceneContext : IFriendSceneContext
{
    public bool isContactAuthNeed() => GameData.userInfo.isPhoneAuthNeed;
    public string NoFriendMessage() => FriendSceneTexts.NoFriendsInvite;
    public string ContactAuthNeedMessage() => FriendSceneTexts.ContactAuth;
    public IReadOnlyList<string> UseTabNameList() =>
        [FriendSceneTexts.MyFriends, FriendSceneTexts.Invite, FriendSceneTexts.WirlInvite, FriendSceneTexts.Recommend];
}

/// <summary>The portal store on PC: no consent; my friends and recommendations.</summary>
public sealed class QuilnFriendSceneContext : IFriendSceneContext
{
    public bool isContactAuthNeed() => false;
    public string NoFriendMessage() => "아직 함께하는 친구가 없습니다.\n(친구초대는 모바일 버전에서 할 수 있습니다.)";
    public string ContactAuthNeedMessage() => FriendSceneTexts.ContactAuth;
    public IReadOnlyList<string> UseTabNameList() => [FriendSceneTexts.MyFriends, FriendSceneTexts.Recommend];
}

/// <summary>The partner platform edition: no consent; my friends and invitations.</summary>
public sealed class PinduFriendSceneContext : IFriendSceneContext
{
    public bool isContactAuthNeed() => false;
    public string NoFriendMessage() => FriendSceneTexts.NoFriendsInvite;
    public string ContactAuthNeedMessage() => "";
    public IReadOnlyList<string> UseTabNameList() => [FriendSceneTexts.MyFriends, FriendSceneTexts.Invite];
}
