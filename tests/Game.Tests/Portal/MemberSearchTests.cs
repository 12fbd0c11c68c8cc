using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Xunit;

namespace Matgo.Tests.Game.Portal;

/// <summary>The member search's two steps over the portal facade, answered here as the SDK would.</summary>
[Collection(PortalCollection.Name)]
public sealed class MemberSearchTests : PortalTest
{
    private void Answer(string path, bool ok, string json)
    {
        var at = Native.Calls.FindLastIndex(c => c.StartsWith("request(" + path, StringComparison.Ordinal));
        Assert.True(at >= 0, "no request of " + path);
        Plug.OnEvent((string)Native.Args[at][5]! + (ok ? "|onRequest|" : "|onRequestFail|") + json);
    }

    private MemberSearchPopup Searched(string id, string profile, bool profileOk)
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        var popup = MemberSearchPopup.Build().GetComponent<MemberSearchPopup>()!;
        popup.searchCondition = MemberSearchPopup_0.SearchCondition.BY_ID;
        popup.keyword!.Value = id;
        popup.Search();
        Answer("/members/", true, """{"response_code":0,"value":{"member_id":1000005,"level":"3"}}""");
        Answer("/members/profile/1000005/selectAll", profileOk, profile);
        return popup;
    }

    [Fact]
    public void A_found_member_shows_its_profile_and_a_failed_profile_step_shows_the_failure_not_the_last_player()
    {
        var popup = Searched("second.player", """{"response_code":0,"value":{"member_id":1000005,"nickname":"두번째","friend_yn":"N"}}""", true);
        Assert.Equal((1000005L, 3L, "두번째", 6), (popup.memberInfo.gsn, popup.memberInfo.level, popup.memberInfo.nickname, popup.memberInfo.friendType));
        Assert.True(popup.success!.ActiveSelf);

        popup.keyword!.Value = "third.player";
        popup.Search();
        Answer("/members/", true, """{"response_code":0,"value":{"member_id":1000007,"level":"9"}}""");
        Answer("/members/profile/1000007/selectAll", false, """{"response_code":300,"value":{"result_code":"110"}}""");
        Assert.Equal(0, popup.memberInfo.gsn);
        Assert.True(popup.failure!.ActiveSelf);
        Assert.False(popup.success.ActiveSelf);
        Assert.Equal("third.player", popup.lastSearchKeyword);
    }

    [Fact]
    public void A_member_code_that_is_no_number_ends_the_search_without_a_request()
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        var popup = MemberSearchPopup.Build().GetComponent<MemberSearchPopup>()!;
        popup.keyword!.SetTextWithoutNotify("12ab");
        var before = Native.Calls.Count;
        popup.Search();
        Assert.Equal(before, Native.Calls.Count);
        Assert.True(popup.failure!.ActiveSelf);
    }
}
