/*
 * Tests the level lookup behind the friend rows against a recorder that holds profile requests
 * until they are answered by hand. Want names the friends, each Pump may start one lookup, and an
 * answer fills LevelOf and raises onChanged, which is counted here. The profile manager is shared
 * with other callers, so the tests also overlap these lookups with a popup's.
 */
using Matgo.Core;
using Matgo.Game.OutGame.Friend;
using Matgo.Game.Social;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The friend rows' levels, looked up in the profile cache one at a time without taking another caller's answer.</summary>
[Collection(FriendCollection.Name)]
public sealed class FriendLevelsTests : FriendTest
{
    private readonly FriendLevels levels = new();
    private int changed;

    public FriendLevelsTests() => levels.onChanged = () => changed++;

    private static ProfileRequestsRecorder Profiles => (ProfileRequestsRecorder)SocialServices.Profiles;

    private static string Portal(long gsn) => Json.Serialize(new JsonDictionary
    {
        ["response_code"] = 0L,
        ["value"] = new JsonDictionary { ["member_id"] = gsn, ["nickname"] = "n" + gsn, ["friend_yn"] = "Y", ["friend_cd"] = "GAME" },
    });

    private static string Web(long level) => Json.Serialize(new JsonDictionary
    {
        ["result"] = 1L, ["key"] = "RES_PROFILE",
        ["value"] = new JsonDictionary
        {
            ["profile_info"] = new JsonDictionary { ["result"] = 1L, ["lev"] = level, ["play_info"] = new JsonDictionary() },
        },
    });

    private static void Answer(long gsn, long level)
    {
        // A profile takes two answers in this order: the portal's for the member, then the web's,
        // which carries the level.
        Profiles.PendingPortal!(Portal(gsn), true);
        Profiles.PendingWeb!(Web(level));
    }

    private static int Asked(long gsn) => Profiles.Calls.Count(c => c == $"portal(/members/profile/{gsn}/selectAll)");

    [Fact]
    public void The_shown_friends_are_asked_one_at_a_time_and_each_level_once()
    {
        levels.Want([7, 8, 7]);
        levels.Pump();
        // The second pump sends nothing while 7 is still under way, and the repeated 7 adds no
        // lookup later.
        levels.Pump();
        Assert.Equal((1, 0), (Asked(7), Asked(8)));
        Answer(7, 12);
        Assert.Equal((12, 1), (levels.LevelOf(7), changed));
        Assert.Null(levels.LevelOf(8));

        levels.Pump();
        Answer(8, 3);
        levels.Want([7, 8]);
        levels.Pump();
        Assert.Equal((12, 3, 2), (levels.LevelOf(7), levels.LevelOf(8), changed));
        Assert.Equal((1, 1), (Asked(7), Asked(8)));
    }

    [Fact]
    public void Another_callers_query_is_never_taken_over_and_one_that_took_ours_over_is_followed_by_ours_again()
    {
        ProfileManager_0<ProfileManager>.UserProfileInfo? popup = null;
        ProfileManager.Instance.getProfile("9", (info, _, _) => popup = info);
        levels.Want([7]);
        levels.Pump();
        // The popup's query for 9 is still open, so the pump holds back and 7 is not yet
        // requested.
        Assert.Equal(0, Asked(7));
        Answer(9, 5);
        Assert.Equal("9", popup?.gsn);

        levels.Pump();
        Assert.Equal(1, Asked(7));
        // A detail popup of the same friend asks while ours is under way: the answer is the popup's.
        ProfileManager.Instance.getProfile("7", (info, _, _) => popup = info);
        Answer(7, 12);
        Assert.Equal(("7", 0), (popup?.gsn, changed));
        // The popup received the answer for 7, so the level is still missing and the next pump
        // tries again.
        levels.Pump();
        Assert.Equal((12, 1), (levels.LevelOf(7), changed));
        // The popup's answer filled the cache: ours came from it without a request of its own.
        Assert.Equal(2, Asked(7));
    }
}
