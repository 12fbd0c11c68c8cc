/*
 * Opens the golden car scene at a fixed noon and a fixed 21:00, and enters for one of its goods in
 * between. The day part follows the stars: 48 before the entry, a picture while they fly, 38 after
 * it. Open sets the clock before it changes the scene, because day or night is read from that
 * clock. The test builds its program itself, so it also wires the drawing to the window.
 */
using Matgo.Core;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Tests.Support;
using Xunit;
using Scene = Matgo.Game.OutGame.GoldCar.GoldCarScene;

namespace Matgo.Tests.Visual.GoldCar;

/// <summary>The golden car drawn in a real window after a real login: by day with its stars in flight, its entry list, and by night.</summary>
[Collection(WindowCollection.Name)]
public sealed class GoldCarScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    private static GoldCarList Row => Scene.Instance!.contents!.goldCarList!;

    /// <summary>
    /// Holds the program's local time at the given hour of today, then enters the scene anew and
    /// waits until the row has its four goods and has finished loading. Hour 12 gives the day look
    /// and 21 the night look.
    /// </summary>
    private void Open(int hour)
    {
        var today = DateTime.Today;
        CoreClock.LocalNow = () => today.AddHours(hour);
        QRVHandle.ChangeScene(pConst.Move.GoldCar, true);
        Until(() => Scene.Instance is { IsAlive: true } && Row.itemList.Count == 4 && Row.isLoadingComplete && !Loading_0.IsLoading());
        _program!.Settle(10);
    }

    [VisualFact]
    public void The_row_by_day_with_stars_flying_the_entry_list_and_by_night()
    {
        Window.VirtualSize = null;
        // Each frame advances the program by 1/20 of a second, so settling 10 frames covers half a
        // second.
        _program = new BootedProgram("visual-goldcar", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        // Draws every program frame into the window; a screenshot therefore holds the latest one.
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        var me = _program.GsnOf("visual-goldcar");
        // An entry costs 10 stars, so 48 leaves the 38 asserted after the stars have landed.
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{me}},"money":12340000,"star_cnt":48,"star_cnt_limit":100}]}""");
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-goldcar" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        // A static hook shared by the whole process; Dispose puts the real check back.
        Scene.IsRelease = () => true;

        Open(12);
        Assert.Equal(eGC_DAY_NIGHT.DAY, GoldCarShared.Instance.dayNight);
        Assert.Contains("황금 자동차", _program.Texts);
        Assert.Contains("48", _program.Texts);
        Shot("goldcar-day");

        var laptop = Row.itemList[1].normal!;
        Assert.True(_program.TapOn(laptop.entryButton!));
        Until(() => _program.Texts.Contains("스타 10개를 사용해서 응모할까요?"));
        _program.Settle(6);
        Shot("goldcar-confirm");
        _program.Tap(GoldCarLayout.ConfirmText);
        // The stars exist for a short while, so the picture is timed from the first one's
        // appearance.
        Until(() => GoldCarStarEffect.Instance!.starList.Count > 0);
        _program.Settle(14);
        Shot("goldcar-stars-flying");
        // The row's scrolling being enabled again marks the end of the flight.
        Until(() => Row.scrollRect!.Enabled);
        _program.Settle(20);
        Assert.Contains("38", _program.Texts);

        _program.Tap(GoldCarLayout.EntryListText);
        Until(() => _program.Texts.Contains("최신 노트북") && _program.Texts.Contains("1회"));
        _program.Settle(10);
        Shot("goldcar-entry-list");
        _program.Tap("확인");
        _program.Settle(10);

        Open(21);
        Assert.Equal(eGC_DAY_NIGHT.NIGHT, GoldCarShared.Instance.dayNight);
        Shot("goldcar-night");
        // The goods whose period is over stand last, greyed.
        Row.scrollRect!.HorizontalNormalizedPosition = 1;
        _program.Settle(10);
        Assert.Contains(GoldCarLayout.ClosedText, _program.Texts);
        Shot("goldcar-night-closed-goods");
    }

    /// <summary>
    /// Restores the release check first, so that it is put back even if ending the program throws.
    /// </summary>
    public void Dispose()
    {
        Scene.IsRelease = () => BuildEnv.IsRelease;
        _program?.Dispose();
    }
}
