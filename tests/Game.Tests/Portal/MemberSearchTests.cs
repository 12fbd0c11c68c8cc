/*
 * Drives the member search popup through a recording native facade, with no portal behind it. A
 * search first requests the member and, once that is answered, the profile of the returned member
 * id; the tests feed each answer back under the key that the request carried. They then read the
 * popup's member data, texts and visible areas. Answers must be given in request order, since the
 * second request exists only after the first answer.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.Friend;
using Xunit;

namespace Matgo.Tests.Game.Portal;

/// <summary>The member search's two steps over the portal facade, answered here as the SDK would.</summary>
[Collection(PortalCollection.Name)]
public sealed class MemberSearchTests : PortalTest
{
    /// <summary>
    /// Calls and Args grow together, so the index found in one is valid in the other. The match is
    /// by prefix and takes the latest call: "/members/" also matches a profile request, so the
    /// member step must be answered before that request is recorded.
    /// </summary>
    private void Answer(string path, bool ok, string json)
    {
        var at = Native.Calls.FindLastIndex(c => c.StartsWith("request(" + path, StringComparison.Ordinal));
        Assert.True(at >= 0, "no request of " + path);
        // Argument 5 of the request is its callback key; the event text is key, outcome and JSON
        // joined by bars.
        Plug.OnEvent((string)Native.Args[at][5]! + (ok ? "|onRequest|" : "|onRequestFail|") + json);
    }

    /// <summary>
    /// Runs one whole search by id. The member step succeeds here every time, and profileOk decides
    /// only the outcome of the second step.
    /// </summary>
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
        // The level 3 can only come from the member step, where it is sent as a string, and the
        // nickname only from the profile, so this also checks that the two answers are merged.
        Assert.Equal((1000005L, 3L, "두번째", 6), (popup.memberInfo.gsn, popup.memberInfo.level, popup.memberInfo.nickname, popup.memberInfo.friendType));
        Assert.True(popup.success!.ActiveSelf);

        popup.keyword!.Value = "third.player";
        popup.Search();
        Answer("/members/", true, """{"response_code":0,"value":{"member_id":1000007,"level":"9"}}""");
        Answer("/members/profile/1000007/selectAll", false, """{"response_code":300,"value":{"result_code":"110"}}""");
        // Zero rules out both the earlier player, 1000005, and 1000007, which the first step had
        // already returned before the profile failed.
        Assert.Equal(0, popup.memberInfo.gsn);
        Assert.True(popup.failure!.ActiveSelf);
        Assert.False(popup.success.ActiveSelf);
        Assert.Equal("third.player", popup.lastSearchKeyword);
    }

    /// <summary>
    /// friend_yn decides between member and friend, in either letter case; the blind flag and the
    /// CONTACT code change nothing in these rows. The player's own number wins over "N": the last
    /// row has the same profile as the first and differs only in gsn.
    /// </summary>
    [Theory]
    // the profile's relation keys; whether the number is the player's own; the message; whether "친구 추가" is offered
    [InlineData("N", "N", "GAME", false, "아이디가 <color=#5b290b>second.player</color>인 회원입니다.", true)]
    [InlineData("Y", "N", "GAME", false, "아이디가 <color=#5b290b>second.player</color>인 친구입니다.", false)]
    [InlineData("y", "N", "CONTACT", false, "아이디가 <color=#5b290b>second.player</color>인 친구입니다.", false)]
    [InlineData("Y", "Y", "GAME", false, "아이디가 <color=#5b290b>second.player</color>인 친구입니다.", false)]
    [InlineData("N", "N", "GAME", true, MemberSearchPopup_0.successButMeMessage, false)]
    public void A_found_player_is_told_apart_as_member_friend_or_the_player_and_only_a_member_can_be_added(
        string friendYn, string blind, string code, bool own, string message, bool addable)
    {
        if (own) GameData.userInfo.gsn = 1000005;
        // Three dollar signs make triple braces the placeholders, so the double braces that close
        // the JSON stay literal.
        var popup = Searched("second.player",
            $$$"""{"response_code":0,"value":{"member_id":1000005,"nickname":"두번째","friend_yn":"{{{friendYn}}}","friend_blind":"{{{blind}}}","friend_cd":"{{{code}}}"}}""", true);
        Assert.True(popup.success!.ActiveSelf);
        Assert.Equal(message, popup.messageText!.Value);
        // A hidden button and a disabled one both count as not offered.
        Assert.Equal(addable, popup.addButton!.SceneObject.ActiveSelf && popup.addButton.Interactable);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Only_a_member_sees_its_own_id_to_copy_before_the_first_search(bool guest, bool shown)
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        GameData.userInfo.isAnonymous = guest;
        GameData.userInfo.eMail = "me.player";
        var popup = MemberSearchPopup.Build().GetComponent<MemberSearchPopup>()!;
        // Refreshing without a search gives the state before the first one, where the guide shows
        // for guests and members alike.
        popup.RefreshUi();
        Assert.True(popup.guide!.ActiveSelf);
        Assert.Equal(shown, popup.myIdArea!.ActiveSelf);
        // The text is filled in for a guest too; only the area around it is hidden.
        Assert.Equal("<color=#8b7a6f>내 아이디</color> : me.player", popup.searchResult!.myIdText!.Value);
        // A guest has no own-id area below: the top area sits a little lower, without its guide.
        Assert.Equal(shown ? 140 : 150, popup.topAreaRoot!.AnchoredPosition.Y);
        Assert.Equal(shown, popup.topSearchGuide!.ActiveSelf);
    }

    [Fact]
    public void A_member_code_that_is_no_number_ends_the_search_without_a_request()
    {
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        var popup = MemberSearchPopup.Build().GetComponent<MemberSearchPopup>()!;
        // The search condition is left as Build() sets it, which here reads the keyword as a
        // number.
        popup.keyword!.SetTextWithoutNotify("12ab");
        var before = Native.Calls.Count;
        popup.Search();
        Assert.Equal(before, Native.Calls.Count);
        Assert.True(popup.failure!.ActiveSelf);
    }
}
