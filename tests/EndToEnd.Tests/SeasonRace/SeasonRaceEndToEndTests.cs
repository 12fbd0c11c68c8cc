/*
 * Takes one account through a season by moving a shared clock and restarting the program: welcome
 * and ranking first, then a peak term, then the reward term. The server and the program both read
 * _now, so assigning it and calling Restart is how the test travels in time. Started runs after
 * each boot to set the program's clock and mark the day as attended. Waits look at popup objects
 * and their animation state, while checks read the texts on screen and the server's database.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using Main = Matgo.Game.OutGame.SeasonRace.SeasonRaceMainPopup;

namespace Matgo.Tests.EndToEnd.SeasonRace;

/// <summary>
/// The season race booted as the program boots against an embedded LocalServer on a set wall clock, on both
/// editions, as a new racer meets it: the lobby's race item, the chain's welcome leading to the ranking with
/// the player among the rivals, the peak-time popup once in a peak term, and the reward popup of the seeded
/// rank in the reward term, paid once in SQLite however often it is asked.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class SeasonRaceEndToEndTests : IDisposable
{
    /// <summary>
    /// The same device name is used for the account lookup and each start, so restarts come back to
    /// the same racer.
    /// </summary>
    private const string Device = "e2e-season-race";
    private DateTime _now = new(2026, 12, 20, 10, 0, 0);
    private readonly BootedProgram _game;
    /// <summary>
    /// Must be set before Boot or Restart, since Started writes it into the seed.
    /// </summary>
    private long _me;

    /// <summary>
    /// The lambda reads the field at each call and doesn't capture its value, so a later change of
    /// _now reaches the running server.
    /// </summary>
    public SeasonRaceEndToEndTests() =>
        _game = new BootedProgram("season-race", server: f => new LocalServerOptions
        {
            DatabaseFolder = f.Database, Log = f.Log, AdRewardKey = f.AdRewardKey, LocalNow = () => _now,
        });

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The scene alone isn't enough: its UI must have finished loading and the loading overlay must
    /// be gone before popups and taps can be relied on.
    /// </summary>
    private static bool LobbyReady => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading();

    /// <summary>
    /// Finds the last living popup in the list that carries a T. Asking for the base type
    /// SeasonRacePopup matches any race popup, which is how the test checks that none is left.
    /// </summary>
    private static T? Shown<T>() where T : SeasonRacePopup =>
        PopupManager_0.Instance?.popupList.Select(p => p.popupObj?.GetComponent<T>()).LastOrDefault(p => p is { IsAlive: true });

    private void Boot(string? store) => Started(() => _game.Boot(new ProgramStart { Store = store, Device = Device, ChainPopupsLeftOpen = true }));

    private void Restart(string? store) => Started(() => _game.Restart(new ProgramStart { Store = store, Device = Device, ChainPopupsLeftOpen = true }));

    /// <summary>The program's day is the server's: the account has attended it, as the harness marks the machine's day.</summary>
    private void Started(Action start)
    {
        start();
        CoreClock.LocalNow = () => _now;
        // The invariant culture keeps the calendar Gregorian on any machine; the first boot gives
        // "20261220".
        var day = _now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        // The seed names only the attendance, so the money and race points of the account stay;
        // the reward sums further down rely on that.
        _game.Server.Seed("{\"accounts\":[{\"gsn\":" + _me + ",\"attendance\":{\"period_start\":\"" + day + "\",\"days\":1,\"last\":\"" + day + "\"}}]}");
    }

    [Theory]
    [InlineData("GOOGLE_PLAY")]
    [InlineData(null)]
    public async Task A_racer_is_welcomed_sees_the_ranking_the_peak_once_and_is_paid_once(string? store)
    {
        _me = _game.GsnOf(Device);
        _game.Server.Seed("{\"accounts\":[{\"gsn\":" + _me + ",\"money\":1000000,\"season_race\":{\"season_srl\":202612,\"points\":500}}]}");
        Boot(store);

        // The same popup object type serves the welcome and the ranking, so the content type tells
        // them apart. Waiting for the animation to end keeps the tap from landing on a moving
        // button.
        _game.FramesUntil(() => Shown<Main>() is { currentContentType: Main.ePOPUP_CONTENTS_TYPE.WELCOME, isPlayingAnimation: false }, "the chain's welcome");
        Assert.True(_game.Shows("시즌 레이스에 오신 것을 환영합니다!"));
        // The PC edition draws the popup at 1.42 times the mobile size.
        Assert.Equal(store == null ? 1.42f : 1f, Shown<Main>()!.Transform.LocalScale.X, 3);
        _game.Tap("확인");
        _game.FramesUntil(() => Shown<Main>() is { currentContentType: Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, isPlayingAnimation: false }, "the ranking");
        _game.Settle(3);
        Assert.True(_game.Shows("꽃길만걷자"), string.Join(" | ", _game.Texts));
        Assert.True(_game.Shows("500"));
        Assert.Equal(_me, Shown<Main>()!.m_rankingList!.myRankMarker!.shownInfo!.gsn);
        // Single fails the test if the popup has no Close button or more than one, inactive ones
        // included.
        Assert.True(_game.TapOn(Shown<Main>()!.SceneObject.GetComponentsInChildren<Matgo.Engine.Button>(true).Single(b => b.SceneObject.Name == "Close").SceneObject));
        _game.FramesUntil(() => LobbyReady && Shown<Main>() is null && ChannelServices.AutoPopup.PendingResume is null, "the lobby after the chain");

        // The two editions have different banner controllers behind one instance, so one of the
        // casts gives null and the other the item. The lookup happens once, so the item must exist
        // by the time the lobby is ready.
        var item = (ChannelFloatingBanner_0.Instance as ChannelFloatingBanner)?.seasonRaceItem ?? (ChannelFloatingBanner_0.Instance as PCChannelFloatingController)?.seasonRaceItem;
        _game.FramesUntil(() => item is { uiStatus: ChannelFloatingSeasonRace.eUI_Status.Season_PrePeak, instantiatedCore: not null }, "the race item");
        _game.Settle(3);
        Assert.True(_game.Shows("시즌 레이스"));
        // The 500 seeded points put the player second among the rivals, the same rank the reward
        // popup names later.
        Assert.Equal("2", item!.instantiatedCore!.rankText!.Value);

        // In a peak term the peak-time popup comes once.
        _now = new DateTime(2026, 12, 24, 12, 0, 0);
        Restart(store);
        _game.FramesUntil(() => Shown<SeasonRacePeakTimePopup>() is { isPlayingAnimation: false }, "the peak-time popup");
        Assert.True(_game.Shows("지금부터 레이스 종료까지 아이템이 무조건 2배!!"));
        _game.Tap("확인");
        _game.FramesUntil(() => LobbyReady && ChannelServices.AutoPopup.PendingResume is null && Shown<SeasonRacePopup>() is null, "the lobby after the peak popup");
        // The clock hasn't moved, so this start falls in the same peak term and the popup must
        // stay away.
        Restart(store);
        _game.FramesUntil(() => LobbyReady && ChannelServices.AutoPopup.PendingResume is null, "the lobby again");
        _game.Settle(10);
        Assert.Null(Shown<SeasonRacePeakTimePopup>());

        // In the reward term the seeded rank's rewards are shown and paid once.
        _now = new DateTime(2027, 3, 5, 12, 0, 0);
        // Read before the restart, because the reward is already paid when its popup appears.
        long before = _game.Server.Gateway.Lobby.Load(_me).Money;
        Restart(store);
        _game.FramesUntil(() => Shown<SeasonRaceRewardSpecialPopup>() is { isPlayingAnimation: false }, "the reward popup");
        Assert.True(_game.Shows("시즌레이스 2등을 축하합니다!!"));
        Assert.True(_game.Shows("1,000만냥"));
        Assert.True(_game.Shows("다이아 10개"));
        // 1,000만 is 1,000 times 10,000, so the balance grows by 10,000,000, and it does so before
        // the player confirms.
        Assert.Equal(before + 10_000_000, _game.Server.Gateway.Lobby.Load(_me).Money);
        _game.Tap("확인");
        _game.FramesUntil(() => LobbyReady && ChannelServices.AutoPopup.PendingResume is null && Shown<SeasonRacePopup>() is null, "the reloaded lobby");
        _game.Settle(10);
        Assert.Null(Shown<SeasonRaceRewardSpecialPopup>());
        // Asks the server directly, past the program's own guard. The answer still carries the
        // reward info, but the money stays the same and the table keeps a single row.
        var again = await _game.Server.Gateway.WebApi.AnswerAsync(new Matgo.LocalServer.WebApi.WebApiRequest(_me, 1, "race/reward", "{}"u8.ToArray()));
        Assert.Contains("race_reward_info", System.Text.Encoding.UTF8.GetString(again!));
        Assert.Equal(before + 10_000_000, _game.Server.Gateway.Lobby.Load(_me).Money);
        // SQLite returns a count as a 64-bit integer, hence the cast to long and the 1L.
        Assert.Equal(1L, _game.Server.Gateway.Lobby.Read(c =>
        {
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM season_race_rewards";
            return (long)cmd.ExecuteScalar()!;
        }));
    }
}
