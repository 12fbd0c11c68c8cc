using Matgo.Core;
using Matgo.Game;
using Matgo.StandIns.Ads;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Ads;

/// <summary>
/// The ads booted through the program against an embedded LocalServer and the ad SDK stand-in: the
/// interstitial of a targeted winner back in the lobby, the free-charge station, a video's refill with
/// its reward reported to the server, and a stand-in that does not start.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class AdsEndToEndTests : IDisposable
{
    private const string Device = "e2e-ads";
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// booted program, and Dispose ends it afterwards.
    /// </summary>
    private readonly BootedProgram _game = new("ads");

    /// <summary>
    /// The text in fields is spliced straight after the gsn, so it has to be empty or begin with a
    /// comma: the value ,"interstitial_user":1 gives an account object with two members. Returns
    /// the gsn, so that a test can query the server for the same account.
    /// </summary>
    private long Seed(string fields)
    {
        var gsn = _game.GsnOf(Device);
        _game.Server.Seed("{\"accounts\":[{\"gsn\":" + gsn + fields + "}]}");
        return gsn;
    }

    /// <summary>
    /// Returns only once the lobby is ready and two more frames have settled, so a start that is
    /// expected to stop earlier has to call _game.Boot itself.
    /// </summary>
    private void Boot(Action<AdSdkStandIn>? ads = null)
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device, Ads = ads });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby ready");
        _game.Settle(2);
    }

    /// <summary>
    /// Joins the which and what values of each tracked event of that name, in the order they were
    /// sent, so an ad_imp event reads as "out interstitial". The adapter has to be registered,
    /// which holds only after a boot.
    /// </summary>
    private List<string> Sent(string name) =>
        AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKAnalytics>()!.Sent.Where(e => e.Name == name).Select(e => e["which"] + " " + e["what"]).ToList();

    [Fact]
    public void A_targeted_winner_back_from_the_result_popup_sees_one_interstitial_and_the_lobby_goes_on()
    {
        var gsn = Seed(",\"interstitial_user\":1");
        Boot();
        // Preloaded at login, for the first configured kind's unit.
        Assert.Contains("load", _game.Ads.CallLog);
        Assert.True(InterstitialManager.Instance!.IsTargetUser);
        Assert.Equal("XVKR_I_OUT", BrevantaManager.Instance!.interstitialAdUnitId);
        // The ad is in while the hand is played.
        _game.FramesUntil(() => QTL_Interstitial.Instance.CanShow(), "the interstitial loaded");

        // What the result layer tells of a won hand left through its popup.
        var table = InGameServices.Neighbours;
        table.SetInterstitialEvent(eINTERSTITIAL_EVENT.Winner, true);
        table.SetInterstitialEvent(eINTERSTITIAL_EVENT.AllIn, false);
        table.SetInterstitialEvent(eINTERSTITIAL_EVENT.LeaveRoomFromResultPopup, true);
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        _game.FramesUntil(() => _game.Shows(AdCard.CloseLabel) && _game.Shows("XVKR_I_OUT"), "the interstitial card drawn");
        // The server has counted the view while the card is still open, before the close tap.
        Assert.Equal(1, _game.Server.Gateway.Ads.ViewsToday(gsn, "E"));
        // The absence of kUiFinish shows that the lobby's loading chain is being held by the card;
        // the tap on close below is what lets it finish.
        Assert.DoesNotContain(eCHANNEL_LOAD_STATUS.kUiFinish, MobChannelScene.Instance!.statuses);

        _game.Tap(AdCard.CloseLabel);
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby's chain after the interstitial");
        Assert.Equal(["out interstitial"], Sent("ad_imp"));
        // The ad secret is given to the SDK and keys the server's callbacks; no log names it.
        var secret = QTL_Environment.Instance.GetBrevantaSecretKey();
        Assert.DoesNotContain(_game.Log, l => l.Contains(secret, StringComparison.Ordinal));
        Assert.False(_game.ServerSaid(secret));

        // A second visit without a new game: no view asked.
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        _game.FramesUntil(() => BootedProgram.LobbyReady());
        _game.Settle(10);
        Assert.False(_game.Shows(AdCard.CloseLabel));
        // The count is still 1, so the second visit asked the server for no further view; the
        // missing card alone would not show that.
        Assert.Equal(1, _game.Server.Gateway.Ads.ViewsToday(gsn, "E"));
    }

    [Fact]
    public void The_free_charge_button_opens_the_offerwall_with_the_server_s_filters_and_its_close_reloads_the_lobby()
    {
        Boot();
        // The present scene is kept because LobbyReady alone could already hold for it; only a
        // different instance proves that closing the wall reloaded the lobby.
        var lobby = MobChannelScene.Instance;
        _game.Tap("무료충전소");
        _game.FramesUntil(() => _game.Shows("CPI") && _game.Shows("CPS"), "the offerwall card with its filters");
        Assert.True(_game.Shows(AdCard.OfferwallTitle));
        _game.Tap(AdCard.CloseLabel);
        _game.FramesUntil(() => BootedProgram.LobbyReady() && !ReferenceEquals(MobChannelScene.Instance, lobby), "the lobby reloaded");
    }

    [Fact]
    public void The_offerwall_answers_a_tap_on_an_offer_kind_and_the_back_key_closes_it_and_reloads_the_lobby()
    {
        Boot();
        var lobby = MobChannelScene.Instance;
        _game.Tap("무료충전소");
        _game.FramesUntil(() => _game.Shows("CPI"), "the offerwall card");
        _game.Settle(2);
        _game.Tap("CPI");
        _game.Settle(2);
        Assert.True(_game.Shows(AdCard.NoOfferLine), $"the offer tap said nothing: [{string.Join(" | ", _game.Texts)}]");
        // Escape is pressed for this one frame only, and the waits that follow run without it.
        _game.Frame(new Matgo.Engine.InputSnapshot { KeysPressed = [Matgo.Engine.Key.Escape] });
        _game.FramesUntil(() => BootedProgram.LobbyReady() && !ReferenceEquals(MobChannelScene.Instance, lobby), "the lobby reloaded");
        _game.Settle(5);
        // The key was the wall's: the lobby opened no popup of its own (its exit question).
        Assert.False(_game.Shows(AdCard.OfferwallTitle) && _game.Shows(AdCard.CloseLabel));
        // With no popup on top, the same key press was not also handled by the lobby that came
        // back.
        Assert.Null(BootedProgram.TopPopup);
    }

    [Fact]
    public void A_watched_refill_video_is_rewarded_at_the_server_and_its_popup_names_the_money_and_leads_to_the_guide()
    {
        var gsn = _game.GsnOf(Device);
        // Seeded directly because the refill settings stand beside the accounts, where the Seed
        // helper has no place for them. The balance of 1000 lies under the below value of 500000.
        _game.Server.Seed("{\"refill\":{\"amount\":1000000,\"below\":500000,\"count_per_day\":3},\"accounts\":[{\"gsn\":" + gsn + ",\"money\":1000}]}");
        Boot();
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.Refill, "", null);
        _game.FramesUntil(() => _game.Shows(AdCard.SkipLabel), "the video card");
        // Nobody taps skip, so the video runs to its end. The popup's 100만 is 100 times 10,000,
        // the seeded amount of 1,000,000.
        _game.FramesUntil(() => _game.Shows("100만냥이 아이템함에 지급되었습니다."), "the refill popup with the money received", 60000);
        Assert.Equal(["XVKR_V_R"], _game.Server.Gateway.Ads.Rewards(gsn));
        // 1,000 seeded plus the 1,000,000 refill.
        Assert.Equal(1_001_000, _game.Server.Gateway.Lobby.Load(gsn).Money);
        _game.Tap("안내");
        _game.FramesUntil(() => _game.Shows("본 찬스는 광고 감상 시에만 진행할 수 있으며,"), "the video guide");
    }

    [Theory]
    [InlineData("00000000000000000000000000000000")]
    [InlineData("")]
    public void A_reward_callback_forged_with_the_old_shipped_key_or_none_is_refused_and_the_stand_in_s_own_still_pays(string forged)
    {
        var gsn = _game.GsnOf(Device);
        _game.Server.Seed("{\"refill\":{\"amount\":1000000,\"below\":500000,\"count_per_day\":3},\"accounts\":[{\"gsn\":" + gsn + ",\"money\":1000}]}");
        Boot();
        // The callback is posted over HTTP to the server's own address, naming this account and
        // the refill unit, so that the key header decides the answer.
        using (var http = new HttpClient())
        using (var request = new HttpRequestMessage(HttpMethod.Post, _game.Server.Content!.BaseUrl + Matgo.LocalServer.WebApi.Ads.AdRewardCallback.Path))
        {
            request.Content = new StringContent("{\"callback_id\":\"x\",\"user_id\":\"" + gsn + "\",\"unit_id\":\"XVKR_V_R\",\"tag\":\"AL\"}");
            request.Headers.Add(Matgo.LocalServer.WebApi.Ads.AdRewardCallback.KeyHeader, forged);
            using var answer = http.Send(request);
            Assert.Equal(System.Net.HttpStatusCode.Forbidden, answer.StatusCode);
        }
        // A refused callback must leave no trace in the rewards, or the single entry expected at
        // the end would not prove that the video paid.
        Assert.Empty(_game.Server.Gateway.Ads.Rewards(gsn));

        // The same account now watches a video to its end, which shows that the refusal did not
        // use up or block its reward.
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.Refill, "", null);
        _game.FramesUntil(() => _game.Shows(AdCard.SkipLabel), "the video card");
        _game.FramesUntil(() => _game.Shows("100만냥이 아이템함에 지급되었습니다."), "the refill popup with the money received", 60000);
        Assert.Equal(["XVKR_V_R"], _game.Server.Gateway.Ads.Rewards(gsn));
    }

    [Fact]
    public void A_skipped_video_pays_nothing_and_a_unit_without_fill_says_so()
    {
        var gsn = Seed("");
        // Only the GiftBox unit is left without fill; the AllIn_1x video shown first still loads,
        // so the test sees the skip and the missing fill separately.
        Boot(ads => ads.Script("XVKR_V_GB", AdLoadScript.NoFill));
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "100만냥", null);
        _game.FramesUntil(() => _game.Shows(AdCard.SkipLabel), "the video card");
        _game.Tap(AdCard.SkipLabel);
        // Only the start of the text is compared, since the popup's line may go on after it.
        _game.FramesUntil(() => _game.Texts.Any(t => t.StartsWith("현재 시청 가능한 광고가 없습니다.", StringComparison.Ordinal)), "the failure popup");
        Assert.False(_game.Shows(RewardedVideoPopupList.SuccessTitle));
        Assert.Empty(_game.Server.Gateway.Ads.Rewards(gsn));

        // The failure popup is closed and given frames to go before the next video is asked for.
        _game.Tap("확인");
        _game.Settle(10);
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.GiftBox, "", null);
        _game.FramesUntil(() => _game.Shows(RewardedVideoPopupList.NoFillTitle), "the no-fill popup");
    }

    [Fact]
    public void A_video_answered_after_the_time_out_is_refused_until_its_late_answer_and_a_silent_interstitial_lets_the_lobby_go_on()
    {
        Seed(",\"interstitial_user\":1");
        Boot(ads =>
        {
            // This load does answer, but only after the client has stopped waiting, so the
            // time-out and the late answer can be checked one after the other.
            ads.Script("XVKR_V_A_1X", AdLoadScript.Late);
            ads.Script("XVKR_I_OUT", AdLoadScript.Fill, AdShowScript.None);
        });
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "", null);
        _game.FramesUntil(() => _game.Texts.Any(t => t.StartsWith("동영상 로딩시간이 초과되었습니다.", StringComparison.Ordinal)), "the load time-out popup", 60000);
        _game.Tap("확인");
        _game.Settle(10);
        // The first load is still unanswered at the SDK, so this request is refused with code 501
        // instead of starting a second load.
        QTL_RewardedVideo.Instance.Show(RewardedVideoUnit.AllIn_1x, "", null);
        _game.FramesUntil(() => _game.Shows("Code: 501"), "the refusal while the late answer is out");
        _game.Tap("확인");
        // AnsLastLoad is reached when the outstanding answer finally arrives, which ends the
        // refusal.
        _game.FramesUntil(() => BrevantaManager.Instance!.rewardedVideoState == BrevantaManager.BrevantaState.AnsLastLoad, "the late answer swallowed", 60000);

        // An interstitial whose show never answers: 3 s later the occasion ends and the chain goes on.
        _game.FramesUntil(() => QTL_Interstitial.Instance.CanShow(), "the interstitial loaded");
        var table = InGameServices.Neighbours;
        table.SetInterstitialEvent(eINTERSTITIAL_EVENT.Winner, true);
        table.SetInterstitialEvent(eINTERSTITIAL_EVENT.LeaveRoomFromResultPopup, true);
        QRVHandle.ChangeScene(pConst.Move.Channel, true);
        _game.FramesUntil(() => Sent("ad_error").Contains("interstitial VIEW_TIME_LIMIT"), "the show's time-out", 60000);
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby's chain after the time-out");
        // The ad filled but its show gave no answer, so only the error was tracked and no
        // impression.
        Assert.Empty(Sent("ad_imp"));
    }

    [Fact]
    public void A_stand_in_that_does_not_start_shows_IN014()
    {
        // Calls _game.Boot directly, because the Boot helper waits for a lobby that this start
        // does not reach.
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device, Ads = ads => ads.FailInitialize = true });
        _game.FramesUntil(() => _game.Shows("Code : IN014"), "the IN014 popup");
    }

    public void Dispose() => _game.Dispose();
}
