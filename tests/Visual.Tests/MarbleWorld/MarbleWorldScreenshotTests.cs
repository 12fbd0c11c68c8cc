/*
 * Logs the game in against a seeded server, walks it into the marble world and saves pictures of
 * what the window shows. Each test starts with BootToTheWorld, because that creates the program
 * the other helpers rely on. After that a test taps a cell or button, waits with Until for scene
 * state and data, lets some frames settle and calls Shot. Progress is read from static scene
 * instances and shared singletons, so the waits check that a scene is alive as well as that its
 * data has come. The window comes from the fixture and outlives the program that Dispose ends.
 */
using Matgo.Core;
using Matgo.Engine.Raylib;
using Matgo.Game;
using Matgo.Game.OutGame.MarbleWorld;
using Matgo.Game.OutGame.MiniGame;
using Matgo.LocalServer.WebApi.MarbleWorld;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.Visual.MarbleWorld;

/// <summary>
/// The marble world drawn in a real window after a real login on the PC edition: the row of products with a locked
/// cell, and the choose-three-brights game after its shuffle and at a three-bright result the server drew, under
/// artifacts/visual.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class MarbleWorldScreenshotTests(SharedWindow shared) : IDisposable
{
    /// <summary>
    /// Null until BootToTheWorld runs. xUnit builds a new instance of the class for each test, so
    /// no program is carried from one test to the next, unlike the window.
    /// </summary>
    private BootedProgram? _program;

    private RaylibWindow Window => shared.Window;

    public void Dispose() => _program?.Dispose();

    /// <summary>
    /// The compiler fills written with the source text of the condition, so callers pass only the
    /// lambda and FramesUntil still gets a readable description of what was awaited.
    /// </summary>
    private void Until(Func<bool> condition, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "") =>
        _program!.FramesUntil(condition, written);

    private void Shot(string name) => Window.SaveScreenshot(Pictures.ArtifactPath(name + ".png"));

    private static Choice3KwangShared Shared => Choice3KwangShared.Instance;

    /// <summary>A seed whose first draw of the marble game is its third row.</summary>
    private static long ThreeBrightSeed(MarbleWorldRules rules)
    {
        // The three-bright test enters this same game by looking for miniGameSrl 6.
        var prizes = rules.Games[6].Prizes;
        // The loop ends only by returning, so it relies on row 3 having a weight that some seed's
        // roll reaches. The roll index 0 stands for the first draw, so the seed holds only for an
        // account that has not drawn yet.
        for (long seed = 0; ; seed++)
            if (MarbleWorldStore.Pick(prizes, MarbleWorldStore.Roll(seed, 0, prizes.Sum(p => p.Weight))) == 3) return seed;
    }

    private void BootToTheWorld(Func<MarbleWorldRules, long> seedOf)
    {
        // The window is shared between tests, so a virtual size set by another one would carry
        // over. It is cleared before the screen size is read for the program.
        Window.VirtualSize = null;
        _program = new BootedProgram("visual-marble", engine: d => Window.CreateServices(d), width: Window.ScreenWidth, height: Window.ScreenHeight, dt: 1 / 20f);
        // Set before Boot, so that the frames run while waiting and settling are painted in the
        // window and a screenshot has something to save.
        _program.EachFrame = () => Window.DrawFrame(_program.Host.DrawList);
        // Looked up by the same device name that ProgramStart gets below, so the seeded rows
        // belong to the account that logs in.
        var me = _program.GsnOf("visual-marble");
        var seed = seedOf(_program.Server.Gateway.MarbleWorld!.Rules);
        // With two dollar signs, single braces are plain JSON and only double braces insert
        // values. Seeding comes before Boot so that the login already meets these balances. Level
        // 5 is what the exchange test later expects as "Lv.5".
        _program.Server.Seed($$"""
            {"accounts":[{"gsn":{{me}},"money":12340000,"own_money_limit":100000000000,"dia_cnt":7,"marble_cnt":120,"own_marble_limit":5000,"level":5}],
             "mini_games":[{"gsn":{{me}},"seed":{{seed}}}]}
            """);
        _program.Boot(new ProgramStart { Device = "visual-marble" });
        Until(() => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading());
        _program.Settle(8);
        _program.Tap("구슬월드");
        // The cells must exist and the list must have stopped building, since the tests go on to
        // search cellList and tap the buttons in it.
        Until(() => MarbleWorldScene.Instance is { IsAlive: true } w && w.scrollView!.cellList.Count > 0 && !w.scrollView.Building && !Loading_0.IsLoading());
        _program.Settle(20);
    }

    [VisualFact]
    public void The_wheel_rests_on_the_drawn_slot_with_its_pan_lit()
    {
        // A fixed seed, but the test does not name the slot it leads to: the lit pan is looked up
        // from the reward the game reports.
        BootToTheWorld(_ => 54);
        Assert.True(_program!.TapOn(MarbleWorldScene.Instance!.scrollView!.cellList.First(c => c.info.miniGameSrl == 7).enterButton!));
        var shared = VushiVushiBangBangShared.Instance;
        Until(() => VushiVushiBangBangScene.Instance is { IsAlive: true } && shared.miniGameinfoList.Count == 2 && !Loading_0.IsLoading());
        _program.Settle(40);
        Shot("roulette-ready");
        var ui = VushiVushiBangBangScene.Instance!.vushivushiUIManager!;
        Assert.True(_program.TapOn(ui.button!.imgStartButton!.SceneObject));
        Until(() => shared.vushivushiState == eMG_VUSHIVUSHI_STATE.START);
        _program.Settle(30);
        // The same button is tapped twice: the first tap brings the START state, and this one,
        // made while the wheel is in it, leads on to the result.
        Assert.True(_program.TapOn(ui.button.imgStartButton.SceneObject));
        Until(() => ui.result!.objResult!.ActiveSelf);
        _program.Settle(10);
        // rewardDSrl counts from one and panList from zero, so a reward of 3 is checked at
        // panList[2].
        Assert.True(ui.reward!.panList[shared.rewardDSrl - 1].IsLit);
        Shot("roulette-at-rest");
    }

    [VisualFact]
    public void The_exchange_shows_its_tier_rows()
    {
        BootToTheWorld(_ => 1);
        // Scrolls to the far end of the row, so that the cell of game 16 is on screen before it is
        // tapped.
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 1;
        _program!.Settle(5);
        Shot("marble-world-row-end");
        Assert.True(_program.TapOn(MarbleWorldScene.Instance.scrollView.cellList.Single(c => c.info.miniGameSrl == 16).enterButton!));
        Until(() => MarbleExchangeScene.Instance is { IsAlive: true } && MarbleExchangeShared.Instance.levelMarbleExchangeInfo.Count > 0 && !Loading_0.IsLoading());
        _program.Settle(20);
        Assert.Contains("Lv.5", _program.Texts);
        Shot("marble-exchange");
    }

    [VisualFact]
    public void The_fortune_page_and_its_share_popup_are_drawn()
    {
        BootToTheWorld(_ => 1);
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 0.5f;
        _program!.Settle(5);
        Assert.True(_program.TapOn(MarbleWorldScene.Instance.scrollView.cellList.Single(c => c.info.miniGameSrl == 10).enterButton!));
        // The fortune page is a modal page and not a scene of its own, so the wait looks at
        // ModalPages and the heading's text.
        Until(() => _program.ModalPages.Shown != null && _program.Texts.Contains(Matgo.LocalServer.Portal.FortunePage.Heading));
        _program.Settle(5);
        Shot("fortune-page");
        _program.Tap(Matgo.LocalServer.Portal.FortunePage.ShareLabel);
        Until(() => MarbleWorldScene.Instance is { IsAlive: true } && _program.Texts.Contains(FortuneShareLayout.NoneText));
        _program.Settle(20);
        Shot("fortune-share-popup");
    }

    [VisualFact]
    public void The_tree_is_drawn_at_each_of_its_stages()
    {
        BootToTheWorld(_ => 1);
        var me = _program!.GsnOf("visual-marble");
        var stages = _program.Server.Gateway.MarbleWorld!.Tree.Stages;
        for (var stage = 0; stage < 4; stage++)
        {
            // Only stage 0 is seeded as growing, with a third of its wait gone: a WaitTime of 3600
            // would give 1200 seconds ago, so it is still unfinished when drawn.
            _program.Server.Seed($$"""{"marble_tree":[{"gsn":{{me}},"stage":{{stage}},"growing":{{(stage == 0 ? "true" : "false")}},"seconds_ago":{{stages[0].WaitTime / 3}}}]}""");
            var shown = stage;
            _program.AsProgram(() =>
            {
                // The stage's completion was seen: the picture shows the stage at rest.
                UserDefault.SetBool(UserDefault.eKEY_BOOL.IS_SEE_MARBLE_TREE_COMPLETE, true);
                // Without this, the four levels loaded in the previous pass would satisfy the
                // Count == 4 wait below before the new stage had arrived.
                MarbleTreeShared.Instance.levelInfoList.Clear();
                QRVHandle.ChangeScene(pConst.Move.MarbleTree, true);
            });
            Until(() => MarbleTreeScene.Instance is { IsAlive: true } && MarbleTreeShared.Instance.levelInfoList.Count == 4 && !Loading_0.IsLoading());
            _program.Settle(20);
            Assert.Equal(shown, MarbleTreeScene.Instance!.uiManager!.area!.Shown);
            Shot("marble-tree-stage" + stage);
        }
    }

    [VisualFact]
    public void The_world_row_and_a_three_bright_round_are_drawn()
    {
        // The seed is worked out from the running server's own rules, so the first round played
        // here gives row 3, as the reward check near the end expects.
        BootToTheWorld(ThreeBrightSeed);
        Assert.Contains("Lv.10", _program!.Texts);
        Shot("marble-world-row");

        Assert.True(_program.TapOn(MarbleWorldScene.Instance!.scrollView!.cellList.First(c => c.info.miniGameSrl == 6).enterButton!));
        Until(() => Choice3KwangScene.Instance is { IsAlive: true } && Shared.choice3KwangState == eCHOICE_3KWANG_STATE.READY && !Loading_0.IsLoading());
        _program.Settle(30);
        _program.Tap("시작하기");
        Until(() => Shared.choice3KwangState == eCHOICE_3KWANG_STATE.SUFFLE_END);
        _program.Settle(3);
        Assert.Contains("카드 3장을", _program.Texts);
        Shot("choice3-after-shuffle");

        var cards = Choice3KwangScene.Instance!.uiManager!.card!;
        // Three different cards are tapped, with frames between them so each pick is taken in
        // before the next. RESET is awaited only after the third, and the reward is read after
        // that.
        foreach (var i in new[] { 1, 3, 4 })
        {
            Assert.True(_program.TapOn(cards.cardObjectList[i]));
            _program.Settle(4);
        }
        Until(() => Shared.choice3KwangState == eCHOICE_3KWANG_STATE.RESET);
        _program.Settle(12);
        Assert.Equal(3, Shared.rewardDSrl);
        Assert.Contains(Choice3KwangMoneyTable.MoneyText(Shared.rewardMoney) + " 당첨!", _program.Texts);
        Shot("choice3-three-brights");
    }

    [VisualFact]
    public void Both_mini_games_draw_the_dia_chance_check_mark_and_every_character_from_the_font()
    {
        BootToTheWorld(_ => 54);
        Assert.True(_program!.TapOn(MarbleWorldScene.Instance!.scrollView!.cellList.First(c => c.info.miniGameSrl == 6).enterButton!));
        Until(() => Choice3KwangScene.Instance is { IsAlive: true } && Shared.choice3KwangState == eCHOICE_3KWANG_STATE.READY && !Loading_0.IsLoading());
        _program.Settle(30);
        var kwang = Choice3KwangScene.Instance!;
        // Called only when the option is off, so the check mark is on for the picture whichever
        // way the game starts.
        if (!Shared.IsDiaChance) kwang.DiaChance();
        _program.Settle(4);
        Assert.True(kwang.uiManager!.buttonUI!.diaChanceCheckImage!.ActiveInHierarchy);
        // Being active does not prove that the mark is painted, so the draw commands are searched
        // for its texture. Comparing with true lets commands without a texture or a name count as
        // no match.
        Assert.Contains(_program.DrawList.Commands, c => c.Texture?.Name?.Contains("check_mark", StringComparison.Ordinal) == true);
        Shot("choice3-dia-chance-checked");
        kwang.DiaChance();

        QRVHandle.ChangeScene(pConst.Move.MarbleWorld);
        Until(() => MarbleWorldScene.Instance is { IsAlive: true } w && w.scrollView!.cellList.Count > 0 && !w.scrollView.Building && !Loading_0.IsLoading());
        _program.Settle(20);
        Assert.True(_program.TapOn(MarbleWorldScene.Instance!.scrollView!.cellList.First(c => c.info.miniGameSrl == 7).enterButton!));
        var shared = VushiVushiBangBangShared.Instance;
        Until(() => VushiVushiBangBangScene.Instance is { IsAlive: true } && shared.miniGameinfoList.Count == 2 && !Loading_0.IsLoading());
        _program.Settle(30);
        var ui = VushiVushiBangBangScene.Instance!.vushivushiUIManager!;
        if (!shared.IsDiaChance) ui.OnDiaChanceClick();
        _program.Settle(4);
        Assert.True(ui.button!.imgCheckDiaChance!.ActiveInHierarchy);
        Shot("roulette-dia-chance-checked");
        ui.OnDiaChanceClick();
        // Checked last, after both games have been drawn, so a character missing from the font in
        // either one makes the test fail.
        Assert.Empty(Window.Font.Lacked);
    }
}
