using System.Collections.Concurrent;
using Matgo.Engine;
using Matgo.Game.Ads.Brevanta;
using Matgo.Game.Ads.Brevanta.Internal.Platform;
using Matgo.StandIns.Ads;
using Xunit;

namespace Matgo.Tests.Game.Ads;

/// <summary>The ad SDK stand-in behind the bridge: answers on its own thread, on its clock, and its placeholder cards.</summary>
[Collection(AdsCollection.Name)]
public sealed class AdSdkStandInTests : AdsTest
{
    private readonly ConcurrentQueue<Action> _main = new();
    private readonly AdSdkStandIn _sdk;
    private readonly SceneObject _layer;
    private double _now;
    private readonly List<string> _seen = new();

    public AdSdkStandInTests()
    {
        _layer = new SceneObject("Layer", ui: true);
        _layer.AddComponent<Canvas>();
        _sdk = new AdSdkStandIn(new AdSdkOptions { PostToMainThread = _main.Enqueue, ScreenLayer = () => _layer.Transform, Clock = () => Volatile.Read(ref _now), VideoSeconds = 1 });
        ClientBuilder.Native = _sdk.Call;
    }

    public override void Dispose()
    {
        _sdk.Dispose();
        base.Dispose();
    }

    /// <summary>Lets the stand-in's thread answer what is due, then one frame (the main-thread queue drains).</summary>
    private void Settle(double seconds = 0)
    {
        Volatile.Write(ref _now, _now + seconds);
        var limit = DateTime.UtcNow.AddSeconds(10);
        while (_sdk.Busy && DateTime.UtcNow < limit) Thread.Sleep(1);
        while (_main.TryDequeue(out var a)) a();
        // The frame can post work of its own, for instance from a card, so the queue is drained
        // once more after it.
        Frame();
        while (_main.TryDequeue(out var a)) a();
    }

    /// <summary>
    /// Requires the answer to arrive on a thread other than the test's: one posted to the
    /// main-thread queue would run inside Settle and fail the check. If no answer comes at all, the
    /// method throws and does not return false.
    /// </summary>
    private bool Start(string secret)
    {
        bool? answer = null;
        var thread = 0;
        Sdk.GetCoreInstance()!.Initialize("49", secret, "AL", ok => { answer = ok; thread = Environment.CurrentManagedThreadId; });
        Settle();
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        return answer!.Value;
    }

    private void Watch()
    {
        var video = Sdk.GetRewardedVideoAdInstance()!;
        video.OnLoaded += (_, e) => _seen.Add("loaded " + e.UnitId);
        video.OnFailedToLoad += (_, e) => _seen.Add($"failed {(int)e.Error!.Code}");
        video.OnOpened += (_, _) => _seen.Add("opened");
        video.OnRewarded += (_, e) => _seen.Add("rewarded " + e.UnitId);
        video.OnClosed += (_, _) => _seen.Add("closed");
    }

    private IEnumerable<string> Texts() => Host.DrawList.Texts();

    [Theory]
    [InlineData("0123456789abcdef0123456789ABCDEF", true)]
    [InlineData("", false)]
    [InlineData("not a key", false)]
    public void The_start_answers_on_the_stand_ins_thread_whether_the_secret_is_one(string secret, bool ok) => Assert.Equal(ok, Start(secret));

    [Fact]
    public void A_video_loads_after_its_delay_and_a_skip_closes_it_unrewarded_while_the_end_rewards_it()
    {
        Assert.True(Start(new string('0', 32)));
        Watch();
        var video = Sdk.GetRewardedVideoAdInstance()!;
        video.Load("XVKR_V_R");
        // Nothing may arrive 0.1 seconds after the load, and the ad must be there at 0.6.
        Settle(0.1);
        Assert.Empty(_seen);
        Settle(0.5);
        Assert.Equal(["loaded XVKR_V_R"], _seen);
        Assert.True(video.IsLoaded("XVKR_V_R"));

        Assert.True(video.Show());
        // One Settle is not enough: callbacks the bridge queues during a round are raised in the
        // frame of the next one.
        Settle();
        Settle();
        Assert.Contains(AdCard.SkipLabel, Texts());
        // Passing false ends the card as a skip, so "closed" follows without a "rewarded".
        _sdk.Shown!.End(false);
        Settle();
        Settle();
        Assert.Equal(["loaded XVKR_V_R", "opened", "closed"], _seen);
        Assert.DoesNotContain(AdCard.SkipLabel, Texts());

        _seen.Clear();
        video.Load("XVKR_V_R");
        Settle(1);
        video.Show();
        Settle();
        // The video runs on frame time, not on _now, which stands still here: 1.2 seconds of
        // frames outlast the 1 second set in VideoSeconds, and the reward comes before the close.
        Frames(1.2f);
        Settle();
        Settle();
        Assert.Equal(["loaded XVKR_V_R", "opened", "rewarded XVKR_V_R", "closed"], _seen);
    }

    [Fact]
    public void Scripts_give_no_fill_a_late_answer_or_none()
    {
        Start(new string('0', 32));
        Watch();
        var video = Sdk.GetRewardedVideoAdInstance()!;
        _sdk.Script("XVKR_V_A_1X", AdLoadScript.NoFill);
        _sdk.Script("XVKR_V_T", AdLoadScript.Late);
        _sdk.Script("XVKR_V_GB", AdLoadScript.None);
        video.Load("XVKR_V_A_1X");
        Settle(1);
        Assert.Equal(["failed 6"], _seen);
        video.Load("XVKR_V_T");
        video.Load("XVKR_V_GB");
        // The late answer is still missing after 30 seconds and there after 32. The unit scripted
        // with None stays silent for the 100 seconds that follow as well.
        Settle(30);
        Assert.Equal(["failed 6"], _seen);
        Settle(2);
        Assert.Equal(["failed 6", "loaded XVKR_V_T"], _seen);
        Settle(100);
        Assert.Equal(2, _seen.Count);
        // The call log must not carry unit ids; the prefix shared by the ids used here would give
        // them away.
        Assert.DoesNotContain(_sdk.CallLog, m => m.Contains("XVKR", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(AdShowScript.Fail, "failed 12")]
    [InlineData(AdShowScript.None, "")]
    public void An_interstitial_s_show_script_fails_it_or_answers_nothing(AdShowScript show, string seen)
    {
        Start(new string('0', 32));
        _sdk.Script("XVKR_I_OUT", AdLoadScript.Fill, show);
        var interstitial = Sdk.GetInterstitialAdInstance()!;
        interstitial.OnFailedToShow += (_, e) => _seen.Add($"failed {(int)e.Error!.Code}");
        interstitial.OnOpened += (_, _) => _seen.Add("opened");
        interstitial.Load("XVKR_I_OUT");
        Settle(1);
        Assert.True(interstitial.IsLoaded("XVKR_I_OUT"));
        interstitial.Show();
        Settle();
        // Five more seconds rule out an answer that is only delayed. In both cases the ad did
        // load, so just the show is affected, and no card stays up.
        Settle(5);
        Assert.Equal(seen, string.Join(",", _seen));
        Assert.Null(_sdk.Shown);
    }

    [Fact]
    public void The_offerwall_card_names_its_offer_kinds_and_its_close_answers()
    {
        Start(new string('0', 32));
        var offerwall = Sdk.GetOfferwallAdInstance()!;
        offerwall.OnClosed += (_, e) => _seen.Add("closed " + e.UnitId);
        offerwall.Show("XVKR_AO", [OfferwallFilterType.CPI, OfferwallFilterType.CPS]);
        Settle();
        Settle();
        Assert.Contains(AdCard.OfferwallTitle, Texts());
        // Each asked kind is its own tappable row.
        Assert.Contains("CPI", Texts());
        Assert.Contains("CPS", Texts());
        // Ending the offerwall card raises OnClosed with the unit id that was passed to Show.
        _sdk.Shown!.End(false);
        Settle();
        Settle();
        Assert.Equal(["closed XVKR_AO"], _seen);
    }
}
