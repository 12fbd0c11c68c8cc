/*
 * Plays the daily event in a real window and pictures its board, its results and the ticket
 * purchase. Both tests size a program to the window, draw every frame into it, seed an account,
 * boot to the lobby and change to the event scene. From there Until holds the test back until the
 * program reaches a state, because a tap or picture taken too early would miss it. The seeded
 * hands decide what a tap on the pro ddakji leads to.
 */
using Matgo.Core;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.DailyEvent;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Tests.Support;
using Xunit;
using Scene = Matgo.Game.OutGame.DailyEvent.DailyEventScene;

namespace Matgo.Tests.Visual.Events;

/// <summary>The step event drawn in a real window after a real login: the ddakji board mid-day, a result, and the pro star in flight.</summary>
[Collection(WindowCollection.Name)]
public sealed class DailyEventScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    /// <summary>
    /// The compiler passes the condition's own source text as the second argument, so a wait that
    /// fails names what it waited for without a label written by hand.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// Single throws when no button or more than one has the name, so a renamed ddakji fails here
    /// and not as a missed tap.
    /// </summary>
    private Engine.SceneObject Ddakji(string name) => Scene.Instance!.SceneObject.GetComponentsInChildren<Engine.Button>(true).Single(b => b.SceneObject.Name == name).SceneObject;

    [VisualFact]
    public void The_board_a_result_and_the_flying_star_are_drawn()
    {
        // Cleared before the window's sizes are read for the program below.
        Window.VirtualSize = null;
        // A frame advances the program by 0.05 seconds, so twenty frames make one second of
        // animation.
        _program = new BootedProgram("visual-daily", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        // Without this the window would not receive the program's draw list, and the screenshots
        // would not show its current frame.
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        var me = _program.GsnOf("visual-daily");
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{me}},"money":12340000,"dia_cnt":12,"star_cnt":3,"star_cnt_limit":100,"ddakji_hands":12,"pro_hands":6,"master_hands":2}]}""");
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-daily" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        QRVHandle.ChangeScene(pConst.Move.DailyEvent);
        // "12" is the seeded ddakji_hands, so the wait ends once the server's counts are on the
        // board.
        Until(() => Scene.Instance is { IsAlive: true } s && s.normalGameCountT?.Value == "12" && !Loading_0.IsLoading());
        _program.Settle(10);
        Assert.Contains("매일 이벤트", _program.Texts);
        Assert.Contains("15판", _program.Texts);
        Shot("daily-board");

        Assert.True(_program.TapOn(Ddakji("Normal1")));
        Until(() => _program.Texts.Contains("10,000냥!"));
        _program.Settle(6);
        Shot("daily-result");
        _program.Tap(DailyEventLayout.ResultCloseText);
        // The scene holds this flag for a while after a result closes; the next tap waits for it
        // to fall so that it is not ignored.
        Until(() => !Scene.Instance!.isIgnoreFastClicked);

        Assert.True(_program.TapOn(Ddakji("Pro")));
        Until(() => _program.Texts.Contains("스타 1개!"));
        _program.Settle(6);
        _program.Tap(DailyEventLayout.ResultCloseText);
        // The stars start after the pro result is closed. A filled list means they have left, and
        // the few frames that follow put them in mid-flight for the picture.
        Until(() => GoldCarStarEffect.Instance!.starList.Count > 0);
        _program.Settle(8);
        Shot("daily-stars-flying");
        Until(() => !Scene.Instance!.isIgnoreFastClicked);
        _program.Settle(6);
        Shot("daily-board-after");
    }

    [VisualFact]
    public void The_ticket_complete_popup_names_the_pro_channel()
    {
        Window.VirtualSize = null;
        _program = new BootedProgram("visual-ticket", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        var me = _program.GsnOf("visual-ticket");
        // No hands are seeded, so the board shows "0" and the pro ddakji offers a ticket, where
        // the seeded pro_hands of the other test gave a result.
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{me}},"money":1000,"star_cnt_limit":100}]}""");
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-ticket" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        QRVHandle.ChangeScene(pConst.Move.DailyEvent);
        Until(() => Scene.Instance is { IsAlive: true } s && s.normalGameCountT?.Value == "0" && !Loading_0.IsLoading());
        _program.Settle(5);
        Assert.True(_program.TapOn(Ddakji("Pro")));
        _program.TapWhenShown("입장권 구매");
        // Texts are compared whole, so the earlier button "입장권 구매" does not satisfy the search for
        // "구매".
        Until(() => !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited && _program.Texts.Contains("구매"));
        _program.Settle(5);
        _program.Tap("구매");
        _program.TapWhenShown(Matgo.Game.Portal.StorePaymentDialog.PayLabel);
        _program.UntilShown("로비에서 프로 채널에 입장하세요.");
        _program.Settle(10);
        Shot("daily-ticket-complete");
    }

    public void Dispose() => _program?.Dispose();
}
