using Matgo.Game.OutGame.Friend;

namespace Matgo.Game.OutGame.MarbleWorld;

/// <summary>The share popup's candidates.</summary>
public sealed class FortuneSharePopupList : FriendCandidateList;
