using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.Purchases;

/// <summary>The PC edition's portal-cash top-up page in its modal window over the lobby, and its completion, under artifacts/visual.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuilnCashScreenshotTests(SharedWindow shared) : IDisposable
{
    private BootedProgram? _program;
    private RaylibWindow? _window;

    public void Dispose() => _program?.Dispose();

    private BootedProgram Program => _program!;

    private void Until(Func<bool> condition, string what, int settle = 12) => Program.FramesSettled(condition, what, settle);

    private void Shot(string name) => _window!.SaveScreenshot(Pictures.ArtifactPath("quilncash-" + name + ".png"));

    [VisualFact]
    public void The_top_up_page_over_the_pc_lobby_and_its_completion_are_drawn()
    {
        _window = shared.Window;
        _program = WindowScreen.Program(_window, "visual-quilncash");
        Program.Boot();
        Until(() => BootedProgram.LobbyReady(), "the lobby", 20);

        Program.Tap("캐시 충전");
        Until(() => Program.ModalPages.Shown != null, "the top-up page");
        Program.Tap("30,000원");
        Until(() => Program.ModalPages.Shown?.PickedAmount == 30_000, "the picked amount", 4);
        Shot("top-up-page");
        Program.Tap("충전하기");
        Until(() => Program.Shows("구매 완료") && !Loading_0.IsLoading(), "the completion");
        Assert.Contains("30,000원", Program.Texts);
        Shot("top-up-complete");
    }
}
