/*
 * Logs in through a booted program, moves to the store and opens two detail popups directly by
 * their id, without going through a purchase. Progress is made by running frames until a condition
 * holds, and every frame is also drawn to the shared window so that a screenshot shows the current
 * state. The first popup must be closed and its preview gone before the second is opened.
 * Disposing the program ends the run.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;
using BEFORE = Matgo.Game.OutGame.Kit.Purchase.PurchasePopupListBefore_0.PURCHASE_BEFORE_POPUP;

namespace Matgo.Tests.Visual.Store;

/// <summary>The two goods detail popups over the store after a real login: the profile effect's preview playing its fever, and the detail picture's texts.</summary>
[Collection(WindowCollection.Name)]
public sealed class DetailViewScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    /// <summary>
    /// The compiler passes the source text of the condition as the second argument, so callers need
    /// not describe what they wait for.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// Needs the store scene to be up, since the popup list's Instance is taken as present. The
    /// texts are positional: their meaning depends on the popup opened.
    /// </summary>
    private static BasePopup Open(BEFORE id, string[] texts)
    {
        var popup = PurchasePopupListBefore_0.Instance!.OpenPopup(id)!;
        popup.GetComponent<IPurchaseOpenedPopup>()!.SetPopup(null, texts);
        return popup;
    }

    [VisualFact]
    public void The_profile_effect_preview_plays_over_its_sample_frame_and_the_detail_picture_popup_hides_an_empty_line()
    {
        // The window outlives this test, so a virtual size set elsewhere would otherwise still
        // apply and change the picture.
        Window.VirtualSize = null;
        _program = new BootedProgram("visual-detail", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        // Set before Boot, so frames run during the login are drawn as well.
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        _program.Boot(new ProgramStart { Device = "visual-detail" });
        // The scene change waits for the lobby's interface to finish and for the loading overlay
        // to go.
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        QRVHandle.ChangeScene(pConst.Move.Store);
        Until(() => StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading());
        _program.Settle(12);

        var profile = Open(BEFORE.DEATILVIEW_PROFILEUI, ["res://prof_star", "별빛 프로필", "프로필 사진에 별빛 효과가 더해집니다.", "30일 동안 사용", "OUTLINE_EFFECT"]);
        _program.Settle(10);
        // Single demands exactly one living preview; a second one left alive would throw.
        var preview = EngineObject.FindObjectsOfType<StoreProfileItemDetail>().Single(p => p.IsAlive);
        Assert.True(preview.SceneObject.ActiveInHierarchy);
        // The fever button is pressed only once the profile is showing, because the motion plays
        // on it.
        Until(() => preview.profileUI!.isShowing());
        profile.GetComponent<DetailViewProfileUIPopup>()!.OBB_OnClickProfileFeverMotionButton();
        _program.Settle(6);
        Assert.Contains("별빛 프로필", _program.Texts);
        Assert.Contains("피버", _program.Texts);
        Assert.Equal("purple", profile.GetComponent<DetailViewProfileUIPopup>()!.frameBuilder!.frameInfo!.frames[0].frameDesign);
        Shot("store-detail-profile");
        profile.ClosePopup();
        Until(() => !preview.SceneObject.ActiveInHierarchy);

        // The last text is empty, and the label for it must be switched off, not drawn blank.
        var template = Open(BEFORE.DEATILVIEW_TEMPLATE, ["", "머니 3억", "구매 즉시 머니 3억이 지급됩니다.", ""]);
        _program.Settle(10);
        Assert.Contains("구매 즉시 머니 3억이 지급됩니다.", _program.Texts);
        Assert.False(template.GetComponent<DetailViewTemplatePopup>()!.labelDescr_1!.SceneObject.ActiveSelf);
        Shot("store-detail-template");
    }
}
