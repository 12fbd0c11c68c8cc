/*
 * Shows the recommender code popup that comes up after login and takes it through an empty field,
 * a typed code, the player's own code and another member's code. The seed gives the player code
 * 1001, the other member 1002, and the player an offer to enter one. Enter submits a code and
 * returns when the program has answered with a popup or by closing this one. The refusal has to be
 * closed before the second code is entered, because the popup on top is what tells the answer.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.Channel.Friend;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Friend;

/// <summary>
/// The recommender code popup drawn in a real window after a real Google Play login: with a code
/// typed, with the own code refused over it, and the accepted code's popup, under artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RecommendUserScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    private static ChannelRecommendUser? Shown => EngineObject.FindObjectsOfType<ChannelRecommendUser>().FirstOrDefault(p => p.IsAlive);

    /// <summary>
    /// Types a code, presses OK and waits for the outcome: either a different popup lies on top or
    /// this one has closed. The overlay must be gone in both cases.
    /// </summary>
    private void Enter(ChannelRecommendUser popup, string code)
    {
        _program!.AsProgram(() => popup.ownRecommendReward!.SetTextWithoutNotify(code));
        _program.AsProgram(popup.OBB_OnClickOkButton);
        Until(() => !Loading_0.IsLoading() && (BootedProgram.TopPopup is { } top && top != popup || !popup.IsAlive));
        _program.Settle(20);
    }

    [VisualFact]
    public void The_popup_its_refusal_and_its_complete_popup_are_drawn()
    {
        _program = WindowScreen.Program(Window, "visual-recommend");
        var me = _program.GsnOf("visual-recommend");
        var other = _program.GsnOf("visual-recommend-2");
        _program.Server.Seed($$"""
            {"members":[{"gsn":{{me}},"code":1001},{"gsn":{{other}},"code":1002}],"recommend_offers":[{{me}}]}
            """);
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-recommend", ChainPopupsLeftOpen = true });
        // The popup grows to full scale while opening, so the wait runs until its scale passes
        // 0.999 to avoid a picture of it half open.
        Until(() => Shown is { } p && p.Transform.LocalScale.X > 0.999f && !Loading_0.IsLoading());
        var popup = Shown!;
        _program.Settle(10);
        Shot("recommend-user-empty");
        _program.AsProgram(() => popup.ownRecommendReward!.SetTextWithoutNotify("1002"));
        _program.Settle(4);
        Assert.Contains("1002", _program.Texts);
        Shot("recommend-user");

        Enter(popup, "1001");
        Assert.Contains(ChannelRecommendUser_0.MyRecommendCodeText, _program.Texts);
        Shot("recommend-user-own-code");
        var refusal = BootedProgram.TopPopup!;
        // The popup is closed here when its button handler returns true.
        _program.AsProgram(() => { if (refusal.SendButtonClick(POPUP_BUTTON_TYPE.OK, refusal)) refusal.ClosePopup(); });
        Until(() => !refusal.IsAlive);

        Enter(popup, "1002");
        Assert.Contains("추천인 등록이 완료되었습니다.", _program.Texts);
        Shot("recommend-user-complete");
    }
}
