/*
 * Plays the interstitial flow from the intro's targeting data, through game events that make an
 * occasion ready, to the server's view answer and the native ad events. Targeting has to be parsed
 * first, because without it events are not counted and no ad is preloaded. Show consumes the
 * occasion's condition, and the view answer then sets the remaining count and waiting time that
 * decide when the kind is ready again. The view answer is fed in by hand, and the time comes from
 * a field that tests move forward.
 */
using Matgo.Core;
using Xunit;
using Kind = Matgo.Game.Ads.InterstitialManager.Type;
using Ev = Matgo.Game.Ads.InterstitialManager.EventType;

namespace Matgo.Tests.Game.Ads;

/// <summary>Interstitial targeting, occasions, the server's limits and the view answer's checks.</summary>
[Collection(AdsCollection.Name)]
public sealed class InterstitialFlowTests : AdFlowTest
{
    /// <summary>
    /// The manager's current time; a test assigns a later value to let a waiting period pass.
    /// </summary>
    private DateTime _now = new(2026, 12, 19, 9, 0, 0, DateTimeKind.Utc);
    private readonly InterstitialManager _m;

    public InterstitialFlowTests()
    {
        // The lambda reads the field at each call, so moving _now later also moves the manager's
        // clock.
        InterstitialManager.Now = () => _now;
        _m = InterstitialManager.Instance!;
    }

    /// <summary>
    /// A targeted player with two units. The one of type E is the unit GetUnitID returns and the
    /// one preloaded.
    /// </summary>
    private const string Targeted = "{\"interstital_target_info\":{\"is_interstitial_user\":true,\"xvkr_interstitial_info\":[" +
        "{\"interstitial_type\":\"E\",\"advertise_unit\":\"XVKR_I_E\"},{\"interstitial_type\":\"R\",\"advertise_unit\":\"XVKR_I_R\"}]}}";

    private void Target(string value = Targeted) => _m.ParseFromIntro(Json.Deserialize(value));

    /// <summary>The result screen's events of a game: a win left by the popup, or a loss that was or was not all-in.</summary>
    private void Game(bool won, bool allIn, bool byPopup)
    {
        _m.SetEvent(Ev.Winner, won);
        _m.SetEvent(Ev.AllIn, false);
        // All-in is cleared first and set again just for a loss, so Game(won: true, allIn: true)
        // still leaves it false.
        if (!won) _m.SetEvent(Ev.AllIn, allIn);
        if (byPopup) _m.SetEvent(Ev.LeaveRoomFromResultPopup, true);
    }

    /// <summary>
    /// Besides a proper target, covers an explicit no, a missing block and a block of the wrong
    /// type; the last three leave the player untargeted without throwing.
    /// </summary>
    public static TheoryData<string, bool> Targetings => new()
    {
        { Targeted, true },
        { "{\"interstital_target_info\":{\"is_interstitial_user\":false}}", false },
        { "{}", false },
        { "{\"interstital_target_info\":\"not an object\"}", false },
    };

    [Theory]
    [MemberData(nameof(Targetings))]
    public void Only_a_targeted_player_is_preloaded_and_counts_the_game_s_events(string value, bool targeted)
    {
        Target(value);
        Assert.Equal(targeted, _m.IsTargetUser);
        Assert.Equal(targeted ? "XVKR_I_E" : "", _m.GetUnitID());
        Assert.Equal(targeted, Native.Calls.Contains("load"));
        // The same winning events go to both players; an untargeted one's kind does not become
        // ready from them.
        Game(won: true, allIn: false, byPopup: true);
        Assert.Equal(targeted, _m.InfoOf(Kind.LeaveRoom).IsEventReady());
    }

    [Fact]
    public void A_winner_leaving_by_the_popup_is_ready_once_and_an_all_in_loser_gets_the_refill_kind()
    {
        Target();
        Game(won: true, allIn: false, byPopup: true);
        Assert.True(_m.InfoOf(Kind.LeaveRoom).IsReady());
        Assert.False(_m.InfoOf(Kind.FreeRefill).IsReady());
        var done = 0;
        // No ad has been loaded here, yet the callback still runs once, so the caller is not left
        // waiting.
        _m.Show(Kind.LeaveRoom, () => done++);
        Assert.Equal(1, done);
        // The occasion consumed the condition: the next visit without a game has none.
        Assert.False(_m.InfoOf(Kind.LeaveRoom).IsReady());

        Game(won: false, allIn: true, byPopup: true);
        Assert.False(_m.InfoOf(Kind.LeaveRoom).IsReady());
        Assert.True(_m.InfoOf(Kind.FreeRefill).IsReady());
        // A later win takes away the refill readiness that the all-in loss had given.
        Game(won: true, allIn: true, byPopup: false);
        Assert.False(_m.InfoOf(Kind.FreeRefill).IsReady());
    }

    /// <summary>
    /// A result of 1 or -2 takes count and wait from the answer: 30 seconds are over after a
    /// minute, 600 are not. A result of -1 sets the count to 0, and -3 sets it to -1 and ends the
    /// targeting.
    /// </summary>
    public static TheoryData<string, int, float, bool, bool> Answers => new()
    {
        // view answer, remaining count, seconds to wait, still targeted, ready again a minute later
        { "{\"result\":1,\"valid_time\":30,\"remain_cnt\":4}", 4, 30, true, true },
        { "{\"result\":-2,\"valid_time\":600,\"remain_cnt\":2}", 2, 600, true, false },
        { "{\"result\":-1}", 0, 0, true, false },
        { "{\"result\":-3}", -1, 0, false, false },
        { "{\"result\":1,\"valid_time\":0,\"remain_cnt\":0}", 0, 0, true, false },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_view_answer_sets_the_limits(string view, int count, float wait, bool targeted, bool readyLater)
    {
        Target();
        Game(won: true, allIn: false, byPopup: true);
        var done = 0;
        _m.Show(Kind.LeaveRoom, () => done++);
        // The first call has already used up the condition, but this one completes its callback
        // too, hence two in all.
        _m.Show(Kind.LeaveRoom, () => done++);
        _m.OnRecvEvent("interstital/view", "{\"result\":1,\"key\":\"RES_INTERSTITIAL\",\"value\":{\"user_interstitial_info\":" + view + "}}");
        var info = _m.InfoOf(Kind.LeaveRoom);
        Assert.Equal((count, wait, targeted), (info._remainCount, info._remainTimeSecond, _m.IsTargetUser));
        Assert.Equal(2, done);

        _now = _now.AddMinutes(1);
        // Show consumed the win, so a new one is played; otherwise readiness would be false
        // whatever the limits say.
        Game(won: true, allIn: false, byPopup: true);
        Assert.Equal(readyLater && targeted, info.IsReady());
        // A count of 0 holds for a day after the view.
        _now = _now.AddDays(1);
        // Asking IsReady does not consume the condition, so the win above still counts. After the
        // extra day each targeted row is ready again, and the -3 row stays out.
        Assert.Equal(targeted, info.IsReady());
    }

    /// <summary>
    /// One code per check: unparseable text, result other than 1, wrong key, value that is no
    /// object, missing user info. Rows two and three also lack the user info, so result and key are
    /// checked before it.
    /// </summary>
    [Theory]
    [InlineData("not json", "INT001")]
    [InlineData("{\"result\":0,\"key\":\"RES_INTERSTITIAL\",\"value\":{}}", "INT002")]
    [InlineData("{\"result\":1,\"key\":\"RES_OTHER\",\"value\":{}}", "INT003")]
    [InlineData("{\"result\":1,\"key\":\"RES_INTERSTITIAL\",\"value\":3}", "INT004")]
    [InlineData("{\"result\":1,\"key\":\"RES_INTERSTITIAL\",\"value\":{}}", "INT005")]
    public void A_malformed_view_answer_leads_to_the_lobby_with_its_code(string answer, string code)
    {
        Target();
        Assert.Throws<QTLAssertException>(() => _m.OnRecvEvent("interstital/view", answer));
        // The exception stops the handling, while the message appears on screen in the frames that
        // follow.
        Frames(0.3f);
        Assert.Contains("Code : " + code, Screen);
    }

    [Fact]
    public void A_shown_interstitial_reports_its_impression_and_preloads_the_next()
    {
        Target();
        // The flag and the event together complete the preload, without which there would be no ad
        // to show.
        Native.Answers["ad:interstitial.isLoaded"] = true;
        Tell("ad:interstitial", "onInterstitialAdLoaded");
        Game(won: true, allIn: false, byPopup: true);
        var done = 0;
        // Without a connection the view is not asked and the occasion ends at once.
        _m.Show(Kind.LeaveRoom, () => done++);
        Assert.Equal(1, done);
        // This answer permits the view: it starts the show, and the loading overlay stays up until
        // the closed event.
        _m.OnRecvEvent("interstital/view", "{\"result\":1,\"key\":\"RES_INTERSTITIAL\",\"value\":{\"user_interstitial_info\":{\"result\":1,\"valid_time\":60,\"remain_cnt\":3}}}");
        Assert.True(Loading_0.IsLoading());
        Tell("ad:interstitial", "onInterstitialAdOpened", "XVKR_I_E");
        Tell("ad:interstitial", "onInterstitialAdClosed", "XVKR_I_E");
        Assert.False(Loading_0.IsLoading());
        var sent = AppTrackingSDKManager.Instance.Adapter<AppTrackingSDKAnalytics>()!.Sent;
        Assert.Contains(sent, e => e.Name == "ad_imp" && e["which"] == "out" && e["what"] == "interstitial");
        // The next ad, preloaded as the last one closed, is ready for the next occasion.
        Assert.True(QTL_Interstitial.Instance.CanShow());
        Assert.Equal("XVKR_I_E", BrevantaManager.Instance!.interstitialAdUnitId);
    }
}
