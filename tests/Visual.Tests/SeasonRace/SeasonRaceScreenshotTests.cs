/*
 * Plays one booted program through the season race, from the welcome after login to the reward
 * popups, saving a picture at each stop and checking some of the texts. Time moves through Until,
 * which steps the program, draws the frame into the window and tests a condition, so each Shot
 * shows the last frame it drew. The stages depend on their order: the welcome leads to the
 * ranking, and the lobby must be clear of popups before the floating item is pictured. After that
 * the test changes the client's race data directly and uses Open and CloseAll to show the other
 * popups one at a time.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.Tests.Support;
using Xunit;
using Main = Matgo.Game.OutGame.SeasonRace.SeasonRaceMainPopup;
using State = Matgo.Game.OutGame.Channel.Floating.ChannelFloatingSeasonRace.eUI_Status;

namespace Matgo.Tests.Visual.SeasonRace;

/// <summary>
/// The season race drawn in a real window against an embedded LocalServer on a set wall clock, under
/// artifacts/visual: the welcome, the ranking with the player's marker, the notice, the peak-time, both
/// reward and the promotion popups, and the lobby item's looks, on the phone edition.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SeasonRaceScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Used both to look up the account number for seeding and to log in, so the seeded account is
    /// the one that plays.
    /// </summary>
    private const string Device = "visual-season-race";
    private readonly DateTime _now = new(2026, 12, 20, 10, 0, 0);
    private BootedProgram? _program;
    private RaylibWindow? _window;

    /// <summary>
    /// The program is still null if the test fails before creating it. The window is left alone
    /// because the shared fixture owns it.
    /// </summary>
    public void Dispose() => _program?.Dispose();

    private BootedProgram Program => _program!;

    private static SeasonRaceInfo Race => ChannelShared.Instance.seasonRaceInfo;

    /// <summary>
    /// Returns once the condition has held on settle frames in total, not in a row: with settle 5
    /// and the condition true on frames 3, 4, 6, 7 and 8, it ends after frame 8. The limit is 30
    /// seconds of real time, and the failure message lists the texts on screen.
    /// </summary>
    private void Until(Func<bool> condition, string what, int settle = 30)
    {
        var watch = Stopwatch.StartNew();
        var settled = 0;
        while (settled < settle)
        {
            Assert.True(watch.ElapsedMilliseconds < 30000, what + " was not reached; screen: " + string.Join("|", Program.Texts));
            Program.Frame();
            _window!.DrawFrame(Program.Host.DrawList);
            if (condition()) settled++;
            Thread.Sleep(1);
        }
    }

    private void Shot(string name) => _window!.SaveScreenshot(Pictures.ArtifactPath("season-race-" + name + ".png"));

    /// <summary>
    /// Takes the last living match in the popup list. Entries without an object or without a T
    /// become null and fail the pattern, so the result is null when nothing matches.
    /// </summary>
    private static T? Shown<T>() where T : SeasonRacePopup =>
        PopupManager_0.Instance?.popupList.Select(p => p.popupObj?.GetComponent<T>()).LastOrDefault(p => p is { IsAlive: true });

    private void CloseAll()
    {
        Program.AsProgram(() =>
        {
            // Loops over a copy, so a popup that leaves popupList while closing can't break the
            // enumeration.
            foreach (var p in PopupManager_0.Instance!.popupList.ToList()) p.popupObj?.GetComponent<Popup_0>()?.ClosePopup();
        });
        Until(() => PopupManager_0.Instance!.popupList.Count == 0, "no popup", 5);
    }

    /// <summary>
    /// Opens the popup by its key under the season's bundle folder, hands the strings to SetPopup
    /// and waits until its animation has ended, so a picture taken next is not caught halfway.
    /// </summary>
    private T Open<T>(string name, params string[] parameters) where T : SeasonRacePopup
    {
        Program.AsProgram(() => PopupManager_0.Instance!.OpenBundlePopupPrefab("season_2026_winter/" + name, ePOPUP_TYPE.LOCAL_NORMAL)!
            .GetComponent<T>()!.SetPopup(null, parameters));
        Until(() => Shown<T>() is { isPlayingAnimation: false }, name);
        return Shown<T>()!;
    }

    [VisualFact]
    public void The_race_popups_and_the_items_looks_are_drawn()
    {
        _window = shared.Window;
        _program = new BootedProgram("visual-season-race", server: f => new LocalServerOptions
        {
            DatabaseFolder = f.Database, Log = f.Log, AdRewardKey = f.AdRewardKey, LocalNow = () => _now,
        }, engine: d => _window.CreateServices(d), width: _window.ScreenWidth, height: _window.ScreenHeight, dt: 1 / 20f);
        var me = Program.GsnOf(Device);
        // Seeded before Boot, so the login already finds 50 points in this season.
        Program.Server.Seed("{\"accounts\":[{\"gsn\":" + me + ",\"season_race\":{\"season_srl\":202612,\"points\":50}}]}");
        Program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device, ChainPopupsLeftOpen = true });
        // The client gets the same fixed clock as the server's LocalNow, so both agree on the day.
        CoreClock.LocalNow = () => _now;
        // The invariant culture keeps the digits and calendar the same on any machine; here the
        // result is 20261220.
        var day = _now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
        Program.Server.Seed("{\"accounts\":[{\"gsn\":" + me + ",\"attendance\":{\"period_start\":\"" + day + "\",\"days\":1,\"last\":\"" + day + "\"}}]}");

        // Welcome, ranking and notice are contents of one popup type, so each wait checks
        // currentContentType as well as the popup being shown.
        Until(() => Shown<Main>() is { currentContentType: Main.ePOPUP_CONTENTS_TYPE.WELCOME, isPlayingAnimation: false }, "the welcome");
        Assert.True(Program.Shows("참가축하선물 : 100만냥"));
        Shot("welcome");
        Program.Tap("확인");
        Until(() => Shown<Main>() is { currentContentType: Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, isPlayingAnimation: false }, "the ranking");
        Shot("ranking");
        Assert.True(Program.Shows("피한장"), string.Join("|", Program.Texts));
        Program.Tap("!");
        Until(() => Shown<Main>() is { currentContentType: Main.ePOPUP_CONTENTS_TYPE.NOTICE, isPlayingAnimation: false }, "the notice");
        Assert.True(Program.Shows("시즌 레이스 보상 안내"));
        Shot("notice");
        Program.Tap("확인");
        Until(() => Shown<Main>() is { currentContentType: Main.ePOPUP_CONTENTS_TYPE.RANKING_SEASON_ON, isPlayingAnimation: false }, "the ranking again", 5);
        Program.AsProgram(() => Shown<Main>()!.OBB_OnClickPopupCloseButton());
        // An empty popup list alone is not enough: a pending auto popup could still open over the
        // item pictures.
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && ChannelServices.AutoPopup.PendingResume is null
            && PopupManager_0.Instance!.popupList.Count == 0, "the lobby");

        var item = ((ChannelFloatingBanner)ChannelFloatingBanner_0.Instance!).seasonRaceItem!;
        // The later waits read shownState from instantiatedCore, so it must exist first.
        Until(() => item.uiStatus == State.Season_PrePeak && item.instantiatedCore != null, "the item");
        Shot("item-season");
        // Changes the client's copy of the race, not the server's: the start moves behind the
        // present and the end ahead of it, which puts the item inside the peak time.
        Program.AsProgram(() =>
        {
            Race.peakTimeInfo.racePeakTimePointRate = 3;
            Race.peakTimeInfo.racePeakTimeStartTime.Reset(-10);
            Race.peakTimeInfo.racePeakTimeEndTime.Reset(600);
        });
        Until(() => item.instantiatedCore!.shownState == "PeakTime", "the peak look", 10);
        Shot("item-peak");
        // The peak times set above are still in force, so the rewarding status has to win over
        // them.
        Program.AsProgram(() => Race.statusInfo.raceCurrentStatus = SeasonRaceInfo.eRACE_STATUS.SEASON_ON_REWARDING);
        Until(() => item.instantiatedCore!.shownState == "Rewarding", "the rewarding look", 10);
        Shot("item-rewarding");

        Open<SeasonRacePeakTimePopup>(SeasonRaceInfo.PEAKTIME_POPUP_BUNDLE_KEY, "3");
        Assert.True(Program.Shows("지금부터 레이스 종료까지 아이템이 무조건 3배!!"));
        Shot("peaktime");
        CloseAll();
        Open<SeasonRacePromoPopup>(SeasonRaceInfo.PROMO_POPUP_BUNDLE_KEY, "20261220235959");
        Shot("promo");
        CloseAll();
        var image = Program.Server.Content!.BaseUrl.TrimEnd('/') + "/images/race_reward_money.png";
        Open<SeasonRaceRewardNormalPopup>(SeasonRaceInfo.REWARD_NORMAL_POPUP_BUNDLE_KEY, image, "100만냥");
        Until(() => Program.Shows("100만냥"), "the normal reward", 20);
        Shot("reward-normal");
        CloseAll();
        // After the key and the rank come three pairs of image and label. The other image
        // addresses come from swapping the word in the first, so race_reward_money.png becomes
        // race_reward_dia.png.
        Open<SeasonRaceRewardSpecialPopup>(SeasonRaceInfo.REWARD_SPECIAL_POPUP_BUNDLE_KEY, "REWARD3", "1", image, "3,000만냥",
            image.Replace("money", "dia", StringComparison.Ordinal), "다이아 30개", image.Replace("money", "marble", StringComparison.Ordinal), "구슬 10개");
        Until(() => Program.Shows("시즌레이스 1등을 축하합니다!!"), "the special reward", 20);
        Shot("reward-special");
    }
}
