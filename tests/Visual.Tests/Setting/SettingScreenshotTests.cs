/*
 * Logs a program in, opens the settings or the store and checks the result in two ways: exact
 * texts from the draw list and counts of coloured pixels in the captured frame. Each test starts
 * with Boot, which seeds the player's values and waits for the lobby; the screen is then opened,
 * awaited and given some extra frames before Shot. On the PC edition the scene is drawn at 0.7 of
 * its size, so those tests also look at the lobby picture left visible around it.
 */
using System.Diagnostics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer;
using Matgo.StandIns.Portal;
using QRV;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Setting;

/// <summary>
/// The settings scene and the out-game frame drawn in a real window after a real login: each tab,
/// the graphic-option confirmation, the top bar on the store placeholder on both editions, and on
/// the PC edition the blurred lobby behind the smaller store, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SettingScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Set by Boot; the helpers below fail if they are called before it.
    /// </summary>
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    private void Boot(bool pc)
    {
        _program = WindowScreen.Program(Window, "visual-setting");
        // The defaults must be in place before the login, because the tests later look for these
        // amounts in the top bar.
        _program.Server.Seed("{\"defaults\":{\"money\":123456789,\"exp\":650,\"marble_cnt\":120,\"dia_cnt\":35}}");
        // The store decides the edition: null starts the PC one, GOOGLE_PLAY the phone one.
        _program.Boot(new ProgramStart { Store = pc ? null : "GOOGLE_PLAY", Device = "visual-setting" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish));
        Frames(10);
    }

    private void Frames(int count) => _program!.Settle(count);

    /// <summary>
    /// The compiler fills written with the source text of the condition, so callers need not
    /// describe what they wait for.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    /// <summary>
    /// Read anew from the current draw list on each use. The assertions compare whole entries, so a
    /// label that is only part of a longer text does not count.
    /// </summary>
    private List<string> Texts => _program!.Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// Saves the picture for people to look at and returns the frame for the pixel checks, without
    /// stepping the program in between.
    /// </summary>
    private ImageData Shot(string name)
    {
        Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));
        return Window.CaptureFrame();
    }

    private SettingScene OpenSettings()
    {
        // Single throws if there is no button of this name or more than one, so a renamed or
        // doubled button fails here.
        ChannelUIManager.Instance!.GetComponentsInChildren<Button>().Single(b => b.SceneObject.Name == "Setting").OnClick.Invoke();
        Until(() => SettingScene.Instance is { NotiFilled: true });
        Frames(10);
        return SettingScene.Instance!;
    }

    [VisualFact]
    public void Each_tab_of_the_settings_and_the_graphic_option_confirmation_are_drawn()
    {
        Boot(pc: false);
        var scene = OpenSettings();
        // Row n holds the texts expected on tab n, so the rows must keep the order of OpenTab's
        // indexes.
        string[][] expected = [["배경음악", "효과음", "음성 선택", "남자1"], ["카드 속도", "진동"], ["효과 품질", "높음"], ["이벤트 알림", "친구 초대 받기"]];
        for (var tab = 0; tab < 4; tab++)
        {
            scene.tab!.OpenTab(tab);
            Frames(6);
            var shot = Shot($"setting-tab-{tab}-{SettingLayout.TabNames[tab]}");
            foreach (var text in expected[tab]) Assert.Contains(text, Texts);
            Assert.Contains("설정", Texts);
            // The seeded 123456789 is 1억 (100,000,000) plus 2345만 (23,450,000); the remaining 6789
            // is not shown.
            Assert.Contains("1억 2345만", Texts);
            // The bar's gold rim along the top and the panel's dark green.
            Assert.True(shot.Count((r, g, b) => r > 190 && g > 140 && b < 70, new Rect(0, 70, shot.Width, 20)) > 200, "the top bar's rim is drawn");
        }

        // The loop ended on tab 3, so the quality tab has to be opened again. Its setting starts
        // at 높음, which makes choosing low quality a change that asks for confirmation.
        scene.tab!.OpenTab(2);
        Frames(2);
        scene.settingGraphic!.lowQuality!.IsOn = true;
        Frames(12);
        var confirm = Shot("setting-graphic-option-confirmation");
        Assert.Contains("변경한 효과 품질을 적용하시겠습니까?", Texts);
        Assert.Contains("적용", Texts);
        Assert.True(confirm.Count((r, g, b) => r > 240 && g > 235 && b > 220) > 20000, "the popup's cream frame is drawn");
    }

    [VisualFact]
    public void On_pc_the_lobbys_settings_button_opens_the_smaller_settings_in_front_of_the_blurred_lobby()
    {
        Boot(pc: true);
        // The PC lobby's button has another name than the one OpenSettings looks for, so it is
        // found here directly.
        EngineObject.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "SettingButton").OnClick.Invoke();
        Until(() => SettingScene.Instance is { NotiFilled: true } && !Loading_0.IsLoading());
        Frames(12);
        var shot = Shot("setting-pc-blurred-lobby");
        Assert.Contains("설정", Texts);
        Assert.Contains("배경음악", Texts);
        // The lobby is captured once on opening, not again for each of the frames stepped since.
        Assert.Equal(1, ((OutGameSceneManager)WindowManager.Current!.outGameSceneManager!).CaptureCount);
        Assert.Equal(0.7f, OutGameTop.Instance!.SceneObject.Transform.Parent!.LocalScale.X);
        // At a scale of 0.7 a centred scene leaves 0.15 of the width free on each side, 192 of
        // 1280 pixels. A strip of 0.12, about 154 pixels, stays clear of the scene.
        var border = new Rect(0, 0, shot.Width * 0.12f, shot.Height);
        Assert.True(shot.Count((r, g, b) => r + g + b > 60, border) > border.Width * border.Height * 0.8f, "the left border shows the lobby, not black");
    }

    [VisualTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_top_bar_is_drawn_on_the_store_placeholder_of_both_editions(bool pc)
    {
        Boot(pc);
        // Goes to the store by scene name, so the same step serves both editions without a lobby
        // button.
        QRVHandle.ChangeScene(pConst.Move.Store);
        Until(() => OutGameTop.Instance is not null && QRVHandle_0.currentSceneName == "Store" && !Loading_0.IsLoading());
        Frames(12);
        var shot = Shot(pc ? "store-top-bar-pc-blurred-lobby" : "store-top-bar-mobile");
        Assert.Contains("상점", Texts);
        Assert.Contains("?", Texts);
        // The phone bar must show the seeded dia count of 35, while on PC a 0 is looked for.
        Assert.Contains(pc ? "0" : "35", Texts);
        var top = OutGameTop.Instance as OutGameTopUGUI;
        Assert.True(top!.starObj!.ActiveSelf);
        var (w, h) = (shot.Width, shot.Height);
        if (!pc)
        {
            // The strip covers the 20 rows from y 70, and more than 200 gold pixels must lie in
            // it. The phone case ends here, as the checks below concern the lobby picture around
            // the smaller PC scene.
            Assert.True(shot.Count((r, g, b) => r > 190 && g > 140 && b < 70, new Rect(0, 70, w, 20)) > 200, "the bar's rim runs along the top");
            return;
        }
        // The store is drawn at 0.7 in the middle; around it the lobby's blurred picture, never the bare clear colour.
        var manager = (OutGameSceneManager)WindowManager.Current!.outGameSceneManager!;
        Assert.Equal(1, manager.CaptureCount);
        var border = new Rect(0, 0, w * 0.12f, h);
        Assert.True(Pictures.DistinctColours(shot) > 200, "the blurred lobby has many shades");
        Assert.True(shot.Count((r, g, b) => r + g + b > 60, border) > border.Width * border.Height * 0.8f, "the left border shows the lobby, not black");
    }

    public void Dispose() => _program?.Dispose();
}
