/*
 * Logs the game in on an account with four seeded hands, opens the mission scene and saves it
 * before and after one mission is collected. The hands have to be seeded before Boot, because the
 * progress on screen comes from them. The single test waits on scene state through Until, checks
 * the texts and then takes each picture from the shared window.
 */
using Matgo.Core;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;
using Scene = Matgo.Game.OutGame.Mission.MissionScene;

namespace Matgo.Tests.Visual.Mission;

/// <summary>The mission scene drawn in a real window after a real login: the day's rows with their progress, then one collected.</summary>
[Collection(WindowCollection.Name)]
public sealed class LobbyMissionScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    [VisualFact]
    public void The_missions_and_a_collected_one_are_drawn()
    {
        Window.VirtualSize = null;
        _program = new BootedProgram("visual-mission", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        var me = _program.GsnOf("visual-mission");
        // Three wins and one loss make four hands, which is the count the "[4/10]" text below is
        // checked against.
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"money":12340000,"mission_hands":[{"result":"Win","points":14},{"result":"Win","points":3},{"result":"Win","points":5},{"result":"Loss"}]}]}
            """);
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-mission" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        QRVHandle.ChangeScene(pConst.Move.Mission);
        // Waits for all five rows, so the "3/5" total and the first row's button can be relied on.
        Until(() => Scene.Instance is { IsAlive: true } s && s.dayMissionList!.missionList.Count == 5 && !Loading_0.IsLoading());
        _program.Settle(10);
        Assert.Contains("달성현황: 3/5", _program.Texts);
        Assert.Contains("[4/10]", _program.Texts);
        Shot("mission-list");

        var first = Scene.Instance!.dayMissionList!.missionList[0];
        Assert.True(_program.TapOn(first.getBtn!));
        // The row object found before the tap is watched: its disabled button showing is the sign
        // that the reward was collected.
        Until(() => first.disableBtn!.ActiveInHierarchy && !Loading_0.IsLoading());
        _program.Settle(10);
        Shot("mission-collected");
    }

    public void Dispose() => _program?.Dispose();
}
