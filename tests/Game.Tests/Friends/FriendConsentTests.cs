/*
 * Checks the contact consent rules as plain functions, and the code popup and consent popup as
 * built scenes. For the code popup, Open starts the 180-second count, Seconds feeds frames to the
 * host, and Timer reads the label the way a player sees it. The count, the buttons and the one
 * early resend depend on each other, so the tests follow the order of a real resend: use it up,
 * disable, start the count, enable. The consent popup is fed through the shared reward data and a
 * stub partner.
 */
using Matgo.Engine;
using Matgo.Game.OutGame.Friend;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>
/// Contact consent's checks and the code popup's countdown on frame time: the number and code rules,
/// what counts as a granted gift, and the resend and OK buttons through the 180 seconds.
/// </summary>
[Collection(FriendCollection.Name)]
public sealed class FriendConsentTests : FriendTest
{
    /// <summary>
    /// Separators are not stripped before the check: "010 1234 567" holds ten digits and still
    /// fails because of its spaces. Full-width digits fail as well, so a general Unicode digit test
    /// would accept too much.
    /// </summary>
    [Theory]
    [InlineData("010123456", false)]       // 9 digits
    [InlineData("010123456789", false)]    // 12 digits
    [InlineData("010-1234-5678", false)]
    [InlineData("010 1234 567", false)]
    [InlineData("０１０１２３４５６７８", false)] // full-width digits
    [InlineData("0101234567", true)]
    [InlineData("01012345678", true)]
    public void Phone_numbers_are_ten_or_eleven_plain_digits(string text, bool accepted) =>
        Assert.Equal(accepted, FriendConsent.IsPhoneNumber(text));

    /// <summary>
    /// "12a4" has the right length and fails on its letter, so both the length and the digits are
    /// checked. Six digits pass, so four is a minimum and not an exact length.
    /// </summary>
    [Theory]
    [InlineData("123", false)]
    [InlineData("12a4", false)]
    [InlineData("", false)]
    [InlineData("1234", true)]
    [InlineData("123456", true)]
    public void Codes_are_four_digits_or_more(string text, bool accepted) => Assert.Equal(accepted, FriendConsent.IsCode(text));

    /// <summary>
    /// An errCode that is present refuses the gift even when it is empty, and a result of 1 without
    /// a value is no grant either.
    /// </summary>
    [Theory]
    [InlineData("""{"result":1,"key":"RES_GIFT_SEND","value":{"gift_type":6,"gift_serial":9}}""", true)]
    [InlineData("""{"result":1,"value":{"gift_result_info":{"errCode":"ERR902"}}}""", false)]
    [InlineData("""{"result":1,"value":{"gift_result_info":{"errCode":""}}}""", false)]
    [InlineData("""{"result":1}""", false)]
    [InlineData("""{"result":-1}""", false)]
    [InlineData("", false)]
    [InlineData("not json", false)]
    public void Only_a_value_without_an_error_code_is_a_granted_gift(string answer, bool granted) =>
        Assert.Equal(granted, FriendConsent.IsGranted(answer));

    private FriendInputSMSPopup Open()
    {
        var popup = FriendInputSMSPopup.Build().GetComponent<FriendInputSMSPopup>()!;
        popup.SetPopup(null, null);
        return popup;
    }

    /// <summary>
    /// Reads the text only while the label is active, so a hidden label cannot pass with the text
    /// left in it.
    /// </summary>
    private string Timer(FriendInputSMSPopup p) => p.timerLabel!.SceneObject.ActiveSelf ? p.timerLabel.Value : "(hidden)";

    /// <summary>
    /// Runs frames of the given step with no input, and a shorter last one for the remainder: 61.5
    /// seconds are 61 frames of 1 second and one of 0.5.
    /// </summary>
    private void Seconds(float seconds, float step = 1f)
    {
        for (var left = seconds; left > 0; left -= step) Host.Frame(Math.Min(step, left), InputSnapshot.Idle());
    }

    [Fact]
    public void One_early_resend_then_none_until_the_time_is_out_when_resend_turns_on_and_ok_off()
    {
        var p = Open();
        Assert.Equal("03:00", Timer(p));
        Assert.True(p.RetryEnabled && p.SendEnabled);

        // The first resend: buttons off while asked, then the new code's count, the resend used up.
        p.UseRetry();
        p.SetEnable(false);
        Assert.False(p.RetryEnabled || p.SendEnabled);
        p.StartCount();
        // Enabling does not simply turn both buttons on: the early resend has been used, so only
        // OK comes back.
        p.SetEnable(true);
        Assert.False(p.RetryEnabled);
        Assert.True(p.SendEnabled);

        Seconds(61.5f);
        // 180 minus 61.5 leaves 118.5 seconds, shown rounded down as 1 minute 58.
        Assert.Equal("01:58", Timer(p));
        Seconds(118f);
        // Half a second is left. The label already reads zero, but the time is not out, so resend
        // stays off until the next frame crosses zero.
        Assert.Equal("00:00", Timer(p));
        Assert.False(p.RetryEnabled);
        Seconds(1f);
        Assert.Equal(FriendInputSMSPopup_0.TimeoutText, Timer(p));
        Assert.True(p.meetTimeout);
        Assert.True(p.RetryEnabled);
        Assert.False(p.SendEnabled);

        // Timed out, a typed code is cleared on every frame.
        p.authNumber = "123456";
        Seconds(0.05f);
        Assert.Equal("", p.authNumber);

        // A resend that arrives starts the count again with OK on.
        p.StartCount();
        // With the count running again, the same call turns OK on and leaves resend off, the
        // reverse of the timed-out state.
        p.SetEnable(true);
        Assert.Equal("03:00", Timer(p));
        Assert.True(p.SendEnabled);
        Assert.False(p.RetryEnabled);
    }

    [Fact]
    public void The_count_runs_on_frame_time_and_hides_while_a_code_is_typed()
    {
        var p = Open();
        // Forty frames of 0.25 seconds take off 10 seconds, so the count follows each frame's
        // length and not the number of frames.
        Seconds(10f, 0.25f);
        Assert.Equal("02:50", Timer(p));
        p.authNumber = "12";
        Seconds(1f);
        Assert.Equal("(hidden)", Timer(p));
        p.authNumber = "";
        Seconds(1f);
        // The second spent hidden still counted: 170 less 1 while typing and 1 after clearing is
        // 168, shown as 02:48.
        Assert.Equal("02:48", Timer(p));
        // No frame, no time: a paused program does not count down.
        Assert.InRange(p.timer, 168f, 169f);
    }

    [Fact]
    public void A_failed_send_puts_the_popup_in_its_timed_out_state_so_resend_is_usable()
    {
        var p = Open();
        // StartRetry moves straight to the timed-out state and gives up the early resend.
        // SetEnable then follows that state, which leaves resend on and OK off.
        p.StartRetry();
        p.SetEnable(true);
        Assert.Equal(FriendInputSMSPopup_0.TimeoutText, Timer(p));
        Assert.True(p.RetryEnabled);
        Assert.False(p.SendEnabled);
        Assert.False(p.firstResendEnabled);
    }

    [Theory]
    [InlineData("구슬 5개", "marble")]
    [InlineData("행운복권 1장", "lottery")]
    [InlineData("다이아 3개", "dia3")]
    [InlineData("다이아 10개", "dia5")]
    [InlineData("10만 냥", null)]
    public void The_consent_popup_pictures_a_reward_by_its_text(string text, string? icon)
    {
        var popup = FriendConsentPopup.Build().GetComponent<FriendConsentPopup>()!;
        var data = FriendConsentPopupUIData.Instance!;
        // Taken before GetInviteText runs, because a text that matches no reward must leave this
        // very sprite in place.
        var before = popup.inviteRewardImage!.Sprite;
        var expected = icon switch
        {
            "marble" => data.find_friend_icon_marble, "lottery" => data.find_friend_icon_lottery,
            "dia3" => data.find_friend_icon_dia3, "dia5" => data.find_friend_icon_dia5, _ => before,
        };
        // The text comes back unchanged; choosing the picture is a side effect of the same call.
        // For diamonds the amount matters: 3 takes the dia3 icon and 10 takes dia5.
        Assert.Equal(text, popup.GetInviteText(text));
        Assert.Same(expected, popup.inviteRewardImage.Sprite);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_consent_popup_shows_the_event_rewards_and_the_invitation_row_only_with_a_partner(bool partner)
    {
        // FriendShared is a single shared instance, and Show reads the reward texts from it, so
        // they are filled in first.
        var shared = FriendShared.Instance;
        shared.rewardInfoPop = "친구찾기 동의하고 선물 받기";
        shared.dicFriendInvRewardInfo[FRIEND_REWARD_TYPE.INV_ONLY] = new FriendInvRewardInfo { rewardDisp = "구슬 5개" };
        shared.dicFriendInvRewardInfo[FRIEND_REWARD_TYPE.INV_AND_PLAY] = new FriendInvRewardInfo { rewardDisp = "다이아 3개" };
        var popup = FriendConsentPopup.Build().GetComponent<FriendConsentPopup>()!;
        // The partner has to be set before Show, which decides between the invitation row and its
        // empty replacement; just one of the two is active.
        popup.externFriends = new Partner(partner);
        popup.Show(shared);
        Assert.Equal(("친구찾기 동의하고 선물 받기", "구슬 5개", "다이아 3개"), (popup.consentReward!.Value, popup.inviteReward!.Value, popup.playReward!.Value));
        Assert.Equal(partner, popup.inviteOnlyRewardObj!.ActiveSelf);
        Assert.Equal(!partner, popup.inviteOnlyRewardEmptyObj!.ActiveSelf);
    }

    /// <summary>
    /// Only UseExternFriendManager gives an answer. The other methods do nothing and leave their
    /// callbacks uncalled.
    /// </summary>
    private sealed class Partner(bool used) : Matgo.Game.Friends.IExternInviteSource
    {
        public bool UseExternFriendManager() => used;
        public void RequestMe(Action<Matgo.Game.Platform.Pindu.LoginResponse, bool> callback) { }
        public void RequestInviteFriend(int pageStart, int pageSize, Matgo.Game.Friends.IExternFriend? callBack) { }
        public void SendInviteMessageFortuneShare(long score, Matgo.Game.Friends.ExternFriendInvInfo friendInfo, Matgo.Game.Friends.IExternFriend? callBack) { }
    }
}
