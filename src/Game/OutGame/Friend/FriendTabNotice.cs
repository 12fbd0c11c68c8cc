using Matgo.Engine;

namespace Matgo.Game.OutGame.Friend;

/// <summary>A tab whose body comes with the invitation and recommendation features: its notice only.</summary>
public sealed class FriendTabNotice : Behaviour
{
    public Text? notice;
    public void Refresh() { }
}
