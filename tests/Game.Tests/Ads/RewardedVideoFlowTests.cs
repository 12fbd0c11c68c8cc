/*
 * Follows rewarded videos from QTL_RewardedVideo's Show to the popup or web page answer that ends
 * them. Show starts a load, and Play then feeds the native events or the elapsed time of one
 * outcome, which moves the request from ReqLoad through ReqShow back to None. Each ending has to
 * clear the request state and, where a page asked, give it back its way back. The remaining tests
 * cover page parameters, refused loads and the server's refill answer.
 */
using Matgo.Core;
using Xunit;

namespace Matgo.Tests.Game.Ads;

/// <summary>A rewarded video from the feature's request to the popup or page answer it ends in.</summary>
[Collection(AdsCollection.Name)]
public sealed class RewardedVideoFlowTests : AdFlowTest
{
    private const string Video = "ad:video";

    /// <summary>
    /// The ways a request can end; NotLoaded means that the loaded event came but the SDK denies
    /// having the ad when asked.
    /// </summary>
    public enum Outcome { Watched, ClosedUnwatched, NoFill, LoadTimeout, ShowFailed, NotLoaded }

    /// <summary>
    /// Must follow a Show, since it only supplies the SDK's side. Each failure returns at the point
    /// where the real sequence would stop, so no later event reaches a finished request.
    /// </summary>
    private void Play(Outcome outcome, string unit)
    {
        switch (outcome)
        {
            case Outcome.NoFill: Tell(Video, "onRewardedVideoAdFailedToLoad", unit, Error(6)); return;
            // No event at all is sent; 30.5 seconds is just past the manager's load limit.
            case Outcome.LoadTimeout: Frames(30.5f); return;
        }
        // Has to be set before the loaded event, because the flow asks isLoaded when it goes on to
        // show.
        if (outcome != Outcome.NotLoaded) Native.Answers["ad:video.isLoaded"] = true;
        Tell(Video, "onRewardedVideoAdLoaded", unit);
        if (outcome == Outcome.NotLoaded) return;
        if (outcome == Outcome.ShowFailed)
        {
            Tell(Video, "onRewardedVideoAdFailedToShow", unit, Error(12));
            return;
        }
        Tell(Video, "onRewardedVideoAdOpened", unit);
        // The reward arrives before the close, and its absence at the close is what makes the
        // video unwatched.
        if (outcome == Outcome.Watched) Tell(Video, "onRewarded", unit, null);
        Tell(Video, "onRewardedVideoAdClosed", unit);
    }

    /// <summary>
    /// Each row gives the unit, the outcome, a text that must be on screen and one that must not,
    /// or null for no such check. The same outcome can read differently by unit: NoFill shows
    /// "Code: 6" for the all-in units but a text of its own for the gift box and the refill.
    /// </summary>
    public static TheoryData<RewardedVideoUnit, Outcome, string, string?> Ends => new()
    {
        { RewardedVideoUnit.AllIn_1x, Outcome.Watched, "선물함으로 게임머니 100만냥 지급되었습니다.", null },
        // A close without the reward is no watched video, and it has no code to show.
        { RewardedVideoUnit.AllIn_1x, Outcome.ClosedUnwatched, "현재 시청 가능한 광고가 없습니다.\n잠시 후 다시 시도해 주세요.", "Code:" },
        { RewardedVideoUnit.AllIn_1x, Outcome.NoFill, "Code: 6", "지급" },
        { RewardedVideoUnit.AllIn_1x, Outcome.LoadTimeout, "동영상 로딩시간이 초과되었습니다.\n잠시 후 다시 시도해 주세요.", null },
        { RewardedVideoUnit.AllIn_1x, Outcome.ShowFailed, "Code: 12", null },
        { RewardedVideoUnit.AllIn_1x, Outcome.NotLoaded, "Code: 6", null },
        { RewardedVideoUnit.AllIn_Dia, Outcome.Watched, "게임머니 100만냥 지급되었습니다.", null },
        // The dia all-in pays out only for a watched video.
        { RewardedVideoUnit.AllIn_Dia, Outcome.NoFill, "Code: 6", "게임머니 100만냥 지급되었습니다." },
        { RewardedVideoUnit.AllIn_Dia, Outcome.ClosedUnwatched, "현재 시청 가능한 광고가 없습니다.\n잠시 후 다시 시도해 주세요.", "지급" },
        { RewardedVideoUnit.GiftBox, Outcome.NoFill, "영상 시청 실패", null },
        { RewardedVideoUnit.GiftBox, Outcome.LoadTimeout, "Code: 100", null },
        { RewardedVideoUnit.GiftBox, Outcome.Watched, "보상이 지급되었습니다.", null },
        { RewardedVideoUnit.Timebonus, Outcome.ShowFailed, "Code: 12", null },
        { RewardedVideoUnit.Refill, Outcome.LoadTimeout, "동영상 로딩시간이 초과되었습니다.\n잠시 후 다시 시도해 주세요.", null },
        { RewardedVideoUnit.Refill, Outcome.NoFill, "지금은 볼 수 있는 광고가 없습니다.", null },
    };

    [Theory]
    [MemberData(nameof(Ends))]
    public void Each_unit_and_end_opens_its_popup(RewardedVideoUnit unit, Outcome outcome, string shown, string? notShown)
    {
        var completed = new List<RewardedVideoState>();
        QTL_RewardedVideo.Instance.Show(unit, "100만냥", completed.Add);
        // The state is checked before any native answer, to show that the request is waiting for
        // its load.
        Assert.Equal(RewardedVideoRequestState.ReqLoad, QTL_RewardedVideo.Instance.requestState);
        Play(outcome, QTL_RewardedVideo.ConvertUnitToUnitId(unit));
        Assert.Contains(Lines(shown), Screen);
        if (notShown != null) Assert.DoesNotContain(notShown, Screen);
        // Whatever the ending, the request and overlay must be gone, or the next video could not
        // start cleanly.
        Assert.Equal(RewardedVideoRequestState.None, QTL_RewardedVideo.Instance.requestState);
        Assert.False(Loading_0.IsLoading());
        // Only the gift box is told, and only of a watched video.
        Assert.Equal(unit == RewardedVideoUnit.GiftBox && outcome == Outcome.Watched ? [RewardedVideoState.Success] : [], completed);
    }

    /// <summary>
    /// The parameter "web_event01" becomes the unit "XVKR_V_WP_EVENT01": the prefix is exchanged
    /// and the name put in upper case. The page cannot go back while the video is pending, and each
    /// outcome restores that along with its one-word answer.
    /// </summary>
    [Theory]
    [InlineData(Outcome.Watched, "success")]
    [InlineData(Outcome.LoadTimeout, "timeout")]
    [InlineData(Outcome.NoFill, "nofill")]
    [InlineData(Outcome.ClosedUnwatched, "error")]
    public void A_page_s_video_answers_the_page_and_lets_it_go_back_again(Outcome outcome, string answer)
    {
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.WebPage, "web_event01", null);
        Assert.Equal(Definition.GameInfo.WebViewType.CANTBACK, GameData.gameInfo.webViewType);
        Assert.Contains("load", Native.Calls);
        Play(outcome, "XVKR_V_WP_EVENT01");
        Assert.Contains("rewarded video: the page is answered " + answer, Log);
        Assert.Equal(Definition.GameInfo.WebViewType.NORMAL, GameData.gameInfo.webViewType);
    }

    // The bridges hand a page's video on to the game's side: the unit it names loads, as a page's.
    [Theory]
    [InlineData("android")]
    [InlineData("ios")]
    public void A_page_s_video_asked_through_a_device_bridge_loads_its_unit(string bridge)
    {
        // Both bridges take the page's raw parameter and must end in the same request as a direct
        // Show with WebPage.
        if (bridge == "android") Matgo.Game.Device.AndroidManager.GetInstance().PlayVideo("web_event01");
        else Matgo.Game.Device.iOSManager.GetInstance().PlayVideo("web_event01");
        Assert.Equal(RewardedVideoRequestState.ReqLoad, QTL_RewardedVideo.Instance.requestState);
        Assert.Equal(Definition.GameInfo.WebViewType.CANTBACK, GameData.gameInfo.webViewType);
        Assert.Contains("load", Native.Calls);
        Play(Outcome.Watched, "XVKR_V_WP_EVENT01");
        Assert.Contains("rewarded video: the page is answered success", Log);
    }

    /// <summary>
    /// Rejected are a name with path characters, an empty name, a missing prefix and a name of 34
    /// characters. The unit id for such a parameter is the empty string, and the failure popup
    /// opens without a load.
    /// </summary>
    [Theory]
    [InlineData("web_../../x")]
    [InlineData("web_")]
    [InlineData("event01")]
    [InlineData("web_0123456789012345678901234567890123")]
    public void A_page_parameter_that_names_no_unit_loads_nothing(string param)
    {
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.WebPage, param, null);
        Frames(0.3f);
        Assert.DoesNotContain("load", Native.Calls);
        Assert.Contains(Lines("재생에 실패했습니다.\n잠시 후 다시 시도해 주세요."), Screen);
        Assert.Equal("", QTL_RewardedVideo.ConvertUnitToUnitId(RewardedVideoUnit.WebPage, param));
    }

    [Fact]
    public void A_stale_answer_under_the_overlay_ends_the_request_with_102_and_a_refused_load_shows_the_state()
    {
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "", null);
        Native.Answers["ad:video.isLoaded"] = true;
        Tell(Video, "onRewardedVideoAdLoaded", "XVKR_V_A_1X");
        Assert.Equal(RewardedVideoRequestState.ReqShow, QTL_RewardedVideo.Instance.requestState);
        // The request is already in ReqShow, so a second loaded event does not fit its state and
        // ends it with code 102.
        Tell(Video, "onRewardedVideoAdLoaded", "XVKR_V_A_1X");
        Assert.Contains("Code: 102", Screen);
        Assert.Equal(RewardedVideoRequestState.None, QTL_RewardedVideo.Instance.requestState);

        // A load that timed out blocks the next until its late answer: refused with the state.
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "", null);
        // No late answer is fed after this time-out, so the manager keeps refusing and the popup
        // shows its state number, 501.
        Frames(30.5f);
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "", null);
        Frames(0.3f);
        Assert.Contains("Code: 501", Screen);
    }

    [Fact]
    public void A_video_asked_while_the_sdk_restarts_is_refused_and_ends_its_overlay()
    {
        // The restart gets no native onInitialized answer, so the manager is not ready when the
        // video is asked. The refusal carries state 0 and must still take the overlay down.
        BrevantaManager.Instance!.Initialize("7", _ => { });
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "", null);
        Frames(0.3f);
        Assert.Contains("Code: 0", Screen);
        Assert.False(Loading_0.IsLoading());
    }

    /// <summary>
    /// The money received is added to the balance, 500 + 1,000,000 = 1,000,500, and cnt replaces
    /// the refill count. The popup names the amount received in units of 만, not the new balance or
    /// grouped digits.
    /// </summary>
    [Fact]
    public void The_refill_popup_names_the_money_received()
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = 500 });
        QTL_RewardedVideo.OnRefill("{\"result\":1,\"value\":{\"free_refill_info\":{\"cnt\":2},\"use_free_refill_coupon\":{\"recv_money\":1000000}}}");
        Frames(0.3f);
        Assert.Equal(1_000_500, GameData.assetInfo.currMoney);
        Assert.Equal(2, GameData.userInfo.freeRefillCount);
        Assert.Contains("100만냥이 아이템함에 지급되었습니다.", Screen);
        Assert.DoesNotContain("1,000", Screen);
    }

    /// <summary>
    /// Covers text that is no JSON, a failed result that still names money, a missing value and a
    /// value that is a list. Each throws before the balance changes, so it stays at 500.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"result":0,"value":{"use_free_refill_coupon":{"recv_money":1000000}}}""")]
    [InlineData("""{"result":1}""")]
    [InlineData("""{"result":1,"value":[{"use_free_refill_coupon":{"recv_money":1000000}}]}""")]
    public void A_malformed_refill_answer_goes_to_the_intro_and_grants_nothing(string answer)
    {
        GameData.assetInfo.Apply(new AssetFields { currMoney = 500 });
        Assert.Throws<QTLAssertException>(() => QTL_RewardedVideo.OnRefill(answer));
        Assert.Equal(500, GameData.assetInfo.currMoney);
    }

    [Fact]
    public void The_guide_names_its_kind_of_chance()
    {
        Assert.Equal("본 찬스는 광고 감상 시에만 진행할 수 있으며,", RewardedVideoPopupList.GuideLine("FREE_REFILL"));
        Assert.Equal("본 선물은 선물함 영상 감상 시에만 받을 수 있으며,", RewardedVideoPopupList.GuideLine("GIFT_BOX"));
        // A null kind falls back to the lottery wording instead of failing.
        Assert.Equal("본 찬스는 무한복권 수령 시에만 진행할 수 있으며,", RewardedVideoPopupList.GuideLine(null));
        // A web page unit is recognised by its prefix, whatever name follows; a bare "XVKR_V"
        // matches no unit and gives None.
        Assert.Equal(RewardedVideoUnit.WebPage, QTL_RewardedVideo.ConvertUnitIdToUnit("XVKR_V_WP_X"));
        Assert.Equal(RewardedVideoUnit.None, QTL_RewardedVideo.ConvertUnitIdToUnit("XVKR_V"));
    }
}
