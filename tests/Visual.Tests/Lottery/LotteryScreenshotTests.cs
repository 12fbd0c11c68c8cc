/*
 * Opens two seeded gifts from the gift box, one after the other, and saves a picture of each
 * before and after it opens. The account number is fetched first, the gifts are seeded under it,
 * and the login with the same device then finds them. From there each step taps something, runs
 * frames until its result shows, and lets the screen settle before the picture.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.MyBag;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Lottery;

/// <summary>Lotteries opened from the gift box in a real window after a real login: a scratch card before and after, and the random box shut and open.</summary>
[Collection(WindowCollection.Name)]
public sealed class LotteryScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    /// <summary>
    /// The compiler passes the condition's own source text as the description, so a wait that fails
    /// names what it was waiting for.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    /// <summary>
    /// Runs frames until an active cell carries the reward. The lambda assigns the row as a side
    /// effect, so it is set once the wait returns. Inactive cells are skipped, as they are not on
    /// screen.
    /// </summary>
    private MyBagGiftItem Row(string reward)
    {
        MyBagGiftItem? row = null;
        Until(() => (row = MyBagScene.Instance?.myBagContent?.giftList?.Cells.FirstOrDefault(c => c.SceneObject.ActiveSelf && c.giftInfo?.reward == reward)) != null);
        return row!;
    }

    [VisualFact]
    public void A_scratch_card_and_the_random_box_are_drawn_before_and_after_they_open()
    {
        _program = WindowScreen.Program(Window, "visual-lottery");
        var me = _program.GsnOf("visual-lottery");
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"money":12340000}],
             "gifts":[{"gsn":{{me}},"kind":"lottery","prize":"대박복권","title":"대박복권"},{"gsn":{{me}},"kind":"lottery","prize":"랜덤박스","title":"랜덤박스"}]}
            """);
        _program.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = "visual-lottery" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        QRVHandle.ChangeScene(pConst.Move.MyBag);
        // Waits for both gifts, not only for the scene, since the rows are built from that data.
        Until(() => MyBagScene.Instance is { IsAlive: true } && MyBagShared.Instance.giftInfo.Count == 2 && !Loading_0.IsLoading());
        _program.Settle(10);

        Assert.True(_program.TapOn(Row("대박복권").receiveBtn!.SceneObject));
        Until(() => _program.Shows(LotteryLayout.ScratchHint));
        _program.Settle(12);
        Shot("lottery-scratch-before");
        var card = SceneObject.FindObjectsOfType<LotteryPopup>().Single();
        Assert.True(_program.TapOn(card.scratch!.SceneObject));
        Until(() => _program.Shows("닫기"));
        _program.Settle(12);
        Assert.Contains("최대 1000만냥", _program.Texts);
        Shot("lottery-scratch-after");
        // The first card must be gone before the box is opened: its 닫기 would otherwise end the
        // later wait for the same text at once.
        _program.Tap("닫기");
        _program.Settle(10);

        // The row is looked up again here, because the list may have changed after the first gift
        // was opened.
        Assert.True(_program.TapOn(Row("랜덤박스").receiveBtn!.SceneObject));
        Until(() => SceneObject.FindObjectsOfType<LotteryRandomPopup>().Length == 1);
        _program.Settle(12);
        Shot("lottery-randombox-shut");
        var box = SceneObject.FindObjectsOfType<LotteryRandomPopup>().Single();
        Assert.True(_program.TapOn(box.firstEffect!));
        Until(() => _program.Shows("닫기"));
        _program.Settle(12);
        Shot("lottery-randombox-open");
    }

    public void Dispose() => _program?.Dispose();
}
