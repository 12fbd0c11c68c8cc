namespace Matgo.Game.OutGame.Friend;

/// <summary>The free-refill popup's candidates.</summary>
public sealed class FreeRefillFriendInvitePopupList : FriendCandidateList;
