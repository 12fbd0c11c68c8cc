using Matgo.Game.Friends;
using Matgo.Game.InGame;
using Matgo.Game.Social;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>
/// The table's reads of the friend list. The profiles' start asks the portal for the list only when a
/// login made it (the manager exists); a greeting told before that start reads whether the seat is a
/// friend, and that read must not pass for the login's list.
/// </summary>
[Collection(FriendCollection.Name)]
public sealed class TableFriendsTests : FriendTest
{
    public static TheoryData<string> Reads => new() { "friend", "count", "online" };

    private static object Read(TableFriends friends, string read) => read switch
    {
        "friend" => friends.IsFriend(1000002),
        "count" => friends.GetFriendCount(),
        _ => friends.OnlineState(1000002),
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void A_read_before_any_login_made_the_list_answers_none_and_leaves_the_list_unmade(string read)
    {
        var answer = Read(new TableFriends(), read);

        Assert.False(FriendManager.IsActive);
        Assert.Contains(answer, new object[] { false, 0, eINGAME_INVITE_ONLINE.OFF });
        Assert.Empty(Requests.Calls);
    }

    [Fact]
    public void The_list_the_login_made_is_what_the_table_reads()
    {
        Manager.ReqFriendList(null, false, true);
        AnswerList(FriendsAll("Y", (1000002, "둘째")));
        Requests.PendingAddFriends!(0);
        Requests.PendingLocations!(new Dictionary<long, bool> { [1000002] = true });
        var friends = new TableFriends();

        Assert.True(friends.IsFriend(1000002));
        Assert.False(friends.IsFriend(1000003));
        Assert.Equal(1, friends.GetFriendCount());
        Assert.Equal(eINGAME_INVITE_ONLINE.ON_ROOM, friends.OnlineState(1000002));
    }
}
