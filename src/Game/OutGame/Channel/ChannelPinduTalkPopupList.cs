using Matgo.Game.Friends;
using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.Channel;

/// <summary>The messenger partner edition's lobby popups: the free refill for one invitation.</summary>
public sealed class ChannelPinduTalkPopupList : InstantPopupList<ChannelPinduTalkPopupList>
{
    public const string Folder = "Popup/ChannelPinduTalkPopup/";

    public StaticPopupPrefab pinduFreeRefillFriendInvitePopup = new(Folder + "FreeRefillFriendInvite", ePOPUP_TYPE.LOCAL_NORMAL);

    /// <summary>Entry 0 is the free-refill invitation; any other id opens nothing.</summary>
    public T? OpenPinduPopup<T>(int id) where T : class => id == 0 ? OpenPopup<T>(pinduFreeRefillFriendInvitePopup) : null;

    /// <summary>The free-refill invitation over the partner's friends; the refill goes through <paramref name="requestRefill"/>.</summary>
    public static FreeRefillFriendInvitePopup? OpenFreeRefillInvite(IExternInviteSource partner, Action<string> requestRefill)
    {
        CheckAndReBirth();
        if (Current?.OpenPinduPopup<FreeRefillFriendInvitePopup>(0) is not { } popup) return null;
        (popup.externFriends, popup.requestRefill) = (partner, requestRefill);
        return popup;
    }

    public static void RegisterTemplates() => FreeRefillFriendInviteLayout.Register(Folder + "FreeRefillFriendInvite");
}
