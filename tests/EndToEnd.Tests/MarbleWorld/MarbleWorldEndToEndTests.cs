/*
 * Drives the marble world's games through real screens and checks three things against each other:
 * what the server stored, what the program's shared state holds and what is drawn. Most tests
 * start with BootToTheWorld, which seeds a known account and stops at the row of cells; a cell is
 * then tapped by its serial. The draws are not written into the tests: expected amounts come from
 * the server's play records or rules. Waits on the shared state separate the steps, because taps
 * count only once a scene has loaded and its animation has reached the right point.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.MarbleWorld;
using Matgo.Game.OutGame.MiniGame;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi.MarbleWorld;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.MarbleWorld;

/// <summary>
/// The marble world booted as the program boots against an embedded LocalServer, tried as a new player would: the PC
/// lobby's 구슬월드 opens the row, a locked cell refuses, and the choose-three-brights game plays what the server drew,
/// with and without the dia chance; SQLite holds each play and its amounts once, also after a batch of refused asks.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class MarbleWorldEndToEndTests : IDisposable
{
    private const string Device = "e2e-marble";
    private readonly BootedProgram _game = new("marble");
    /// <summary>
    /// Filled by BootToTheWorld; Stored and Plays look the account up by it and mean nothing before
    /// that.
    /// </summary>
    private long _me;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A live scene is not enough: the cells are built over time, so a tap before the row is filled
    /// and the loading cover is gone could find no cell.
    /// </summary>
    private static bool WorldReady => MarbleWorldScene.Instance is { IsAlive: true } w && w.scrollView!.cellList.Count > 0 && !w.scrollView.Building && !Loading_0.IsLoading();

    private static Choice3KwangShared Shared => Choice3KwangShared.Instance;

    /// <summary>
    /// Loads the account from the server at each use, so two reads in one test can show a change.
    /// Keep a value in a local to compare it with a later one.
    /// </summary>
    private LobbyAccount Stored => _game.Server.Gateway.Lobby.Load(_me);

    private IReadOnlyList<MiniGamePlayRecord> Plays => _game.Server.Gateway.MarbleWorld!.Plays(_me);

    private MarbleWorldCell Cell(int serial) => MarbleWorldScene.Instance!.scrollView!.cellList.Single(c => c.info.miniGameSrl == serial);

    /// <summary>
    /// The account number is taken for the same device name that the program then boots with, so
    /// the seeded row is the one it logs in to. Level 5 matters to the callers: it is below the
    /// level 10 that serial 8 asks for, and it selects the exchange tier. The 5 dia and the marbles
    /// are the starting points of the later sums.
    /// </summary>
    private void BootToTheWorld(int marbles = 10)
    {
        _me = _game.GsnOf(Device);
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{_me}},"money":1000000,"own_money_limit":100000000000,"marble_cnt":{{marbles}},"own_marble_limit":1000,"dia_cnt":5,"level":5}],
             "mini_games":[{"gsn":{{_me}},"seed":54}]}
            """);
        _game.Boot(new ProgramStart { Device = Device });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the PC lobby");
        _game.Tap("구슬월드");
        _game.FramesUntil(() => WorldReady, "the marble world");
        _game.Settle(5);
    }

    /// <summary>
    /// Boots directly, as BootToTheWorld walks through the PC lobby and this case needs the store
    /// that gives the phone lobby. Nothing is seeded, because only the arrival in the scene is
    /// checked.
    /// </summary>
    [Fact]
    public void The_phone_lobbys_marble_tree_button_opens_the_tree()
    {
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = Device });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the phone lobby");
        _game.Settle(5);
        _game.Tap("구슬나무");
        _game.FramesUntil(() => QRVHandle_0.currentSceneName == "MarbleTree" && !Loading_0.IsLoading(), "the marble tree");
    }

    /// <summary>Taps the three cards left to right (whichever they are, the server's outcome shows) and waits for the result.</summary>
    private void PlayRound(int expectedBrights)
    {
        // Cards are tapped only after the shuffle has ended; the state before that belongs to the
        // animation.
        _game.FramesUntil(() => Shared.choice3KwangState == eCHOICE_3KWANG_STATE.SUFFLE_END, "the shuffle's end");
        var cards = Choice3KwangScene.Instance!.uiManager!.card!;
        for (var i = 0; i < Choice3KwangConst.PICK_COUNT; i++)
        {
            Assert.True(_game.TapOn(cards.cardObjectList[i]), $"card {i} is not tappable");
            _game.Settle(2);
        }
        // The caller passes the stored play's DSrl, which in this game equals the number of
        // brights shown: a record with 2 must turn up two brights whichever cards are tapped.
        Assert.Equal(expectedBrights, Shared.kwangCount);
        _game.FramesUntil(() => Shared.choice3KwangState == eCHOICE_3KWANG_STATE.RESET, "the result");
        // Read while the state is still RESET, before the wait for READY takes the screen on to
        // the next round.
        Assert.True(_game.Shows(Choice3KwangMoneyTable.MoneyText(Shared.rewardMoney) + " 당첨!"));
        _game.FramesUntil(() => Shared.choice3KwangState == eCHOICE_3KWANG_STATE.READY, "the next round's start");
        _game.Settle(2);
    }

    [Fact]
    public void The_world_opens_from_the_pc_lobby_and_the_three_brights_game_stages_what_the_server_drew()
    {
        BootToTheWorld();
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        foreach (var text in new[] { "삼광 고르기", "게임하기", "준비 중", "Lv.10", "1개" })
            Assert.True(_game.Shows(text), $"\"{text}\" is not on screen: [{string.Join(" | ", _game.Texts)}]");
        // Serial 8 opens from level 10: its cell refuses the tap.
        Assert.True(Cell(8).IsLocked);
        // Calls the cell's click handler directly, so the refusal is shown to come from the
        // handler as well as from the look of the cell. The world scene must still be alive some
        // frames later.
        Cell(8).EnterButtonClick();
        _game.Settle(5);
        Assert.True(MarbleWorldScene.Instance is { IsAlive: true });

        Assert.True(_game.TapOn(Cell(6).enterButton!));
        _game.FramesUntil(() => Choice3KwangScene.Instance is { IsAlive: true } && Shared.choice3KwangState == eCHOICE_3KWANG_STATE.READY && !Loading_0.IsLoading(),
            "the three brights game");
        _game.Settle(30);
        Assert.True(_game.Shows("구슬1개 차감"), string.Join(" | ", _game.Texts));
        Assert.True(_game.Shows("게임을"));

        // A marble play: the server draws, the picks show its number of brights, the amounts are stored once.
        _game.Tap("시작하기");
        _game.FramesUntil(() => Shared.choice3KwangState is eCHOICE_3KWANG_STATE.START or eCHOICE_3KWANG_STATE.SUFFLE_END, "the play's answer");
        // Single also proves that one tap on start stored one play.
        var first = Assert.Single(Plays);
        Assert.Equal((6, Shared.rewardDSrl), (first.MiniGameSrl, first.DSrl));
        PlayRound(first.DSrl);
        // The play costs one marble, so 10 becomes 9, and the money grows by the amount in the
        // play's own record.
        Assert.Equal((1_000_000 + first.Money, 9L), (Stored.Money, Stored.MarbleCnt));
        Assert.Equal(Stored.Money, GameData.assetInfo.currMoney);

        // The dia chance: switched on, it costs its dia and pays its own rows.
        Choice3KwangScene.Instance!.DiaChance();
        _game.Settle(3);
        Assert.True(Shared.IsDiaChance);
        Assert.True(_game.Shows("다이아2개 구슬1개 차감"));
        _game.Tap("시작하기");
        // The "or" joins only the two states inside the pattern, so the count of two is required
        // with either. Without the count the wait would rest on the state alone.
        _game.FramesUntil(() => Plays.Count == 2 && Shared.choice3KwangState is eCHOICE_3KWANG_STATE.START or eCHOICE_3KWANG_STATE.SUFFLE_END, "the dia play's answer");
        var second = Plays[1];
        // The dia chance is stored under its own serial, 13 in place of 6, with the 2 dia it cost.
        Assert.Equal((13, 2L), (second.MiniGameSrl, second.Dia));
        PlayRound(second.DSrl);
        // Sums over both rounds: marbles 10 - 1 - 1 = 8 and dia 5 - 2 = 3, with both prizes on top
        // of the seeded money.
        Assert.Equal((1_000_000 + first.Money + second.Money, 8L, 3L), (Stored.Money, Stored.MarbleCnt, Stored.DiaCnt));

        // A batch of refused asks moves nothing and stores no play.
        var before = (Stored.Money, Stored.MarbleCnt, Stored.DiaCnt);
        var answers = new List<string>();
        // Four asks that must fail for different reasons: a serial not among the cells used here,
        // the cell locked for level 5, a serial that is text, and no body at all. They are sent
        // without waiting in between, and the callbacks only collect the answers.
        foreach (var body in new JsonDictionary?[] { new() { ["mini_game_srl"] = 99L }, new() { ["mini_game_srl"] = 8L }, new() { ["mini_game_srl"] = "x" }, null })
            _game.Requests.ReqBusinessContentsJson(Choice3KwangAnswers.PlayPath, body, (_, json) => answers.Add(json), showLoading: false);
        _game.FramesUntil(() => answers.Count == 4, "the four refusals");
        // Only result code 1 counts as a success. An answer lacking any of the nested dictionaries
        // falls to 0 and passes as refused, so the stored plays and balances are checked as well.
        Assert.All(answers, a => Assert.NotEqual(1L, Json.Deserialize(a)!.GetDictionary("value")?.GetDictionary("mini_game_use")?.GetLong("result_code") ?? 0));
        Assert.Equal(2, Plays.Count);
        Assert.Equal(before, (Stored.Money, Stored.MarbleCnt, Stored.DiaCnt));
    }

    [Fact]
    public void A_dia_chance_roulette_rests_on_the_drawn_slot_and_shows_its_prize_stored_once()
    {
        BootToTheWorld();
        Assert.True(_game.TapOn(Cell(7).enterButton!));
        var roulette = VushiVushiBangBangShared.Instance;
        // Two info entries must have arrived, and the roulette has its own shared state apart from
        // the three brights game.
        _game.FramesUntil(() => VushiVushiBangBangScene.Instance is { IsAlive: true } && roulette.miniGameinfoList.Count == 2 && !Loading_0.IsLoading(), "the roulette");
        _game.Settle(30);
        var ui = VushiVushiBangBangScene.Instance!.vushivushiUIManager!;
        Assert.True(_game.TapOn(ui.button!.diaChanceButton!.SceneObject));
        _game.Settle(3);
        Assert.True(roulette.IsDiaChance);
        Assert.True(_game.Shows("다이아2개+구슬1개 차감"), string.Join(" | ", _game.Texts));

        Assert.True(_game.TapOn(ui.button.imgStartButton!.SceneObject));
        _game.FramesUntil(() => roulette.vushivushiState == eMG_VUSHIVUSHI_STATE.START, "the spin");
        var play = Assert.Single(Plays);
        // The dia spin is stored under serial 11, while the cell tapped was 7. The slot held by
        // the program must be the one the server recorded.
        Assert.Equal((11, roulette.rewardDSrl, 2L), (play.MiniGameSrl, play.DSrl, play.Dia));
        _game.Settle(20);
        Assert.True(_game.Shows("스톱하기"));
        // The start button also serves as the stop button once the spin is running, so the same
        // object is tapped twice.
        Assert.True(_game.TapOn(ui.button.imgStartButton.SceneObject));
        _game.FramesUntil(() => ui.result!.objResult!.ActiveSelf, "the result");
        Assert.True(_game.Shows(Choice3KwangMoneyTable.MoneyText(play.Money) + " 당첨!!"));
        // DSrl counts from one and the list from zero, so a drawn slot 3 lights the entry at index
        // 2.
        Assert.True(ui.reward!.panList[play.DSrl - 1].IsLit);
        Assert.Equal((1_000_000 + play.Money, 9L, 3L), (Stored.Money, Stored.MarbleCnt, Stored.DiaCnt));
        Assert.Equal(Stored.Money, GameData.assetInfo.currMoney);
        _game.FramesUntil(() => roulette.vushivushiState == eMG_VUSHIVUSHI_STATE.RESET, "the next round");
        // Checked again after the round has reset: stopping the wheel must not have stored a
        // second play.
        Assert.Single(Plays);
    }

    [Fact]
    public void Ten_exchanges_at_once_move_the_marbles_and_the_tiers_money_once()
    {
        // The usual 10 marbles would not do for ten exchanges, so this test seeds 120.
        BootToTheWorld(marbles: 120);
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 1;
        _game.Settle(3);
        Assert.True(_game.TapOn(Cell(16).enterButton!));
        _game.FramesUntil(() => MarbleExchangeScene.Instance is { IsAlive: true } && MarbleExchangeShared.Instance.levelMarbleExchangeInfo.Count > 0 && !Loading_0.IsLoading(),
            "the exchange");
        _game.Settle(5);
        var rules = _game.Server.Gateway.MarbleWorld!.Rules;
        // The level given here has to match the level 5 that BootToTheWorld seeds, or the expected
        // money belongs to another tier.
        var tier = rules.TierOf(5).Money;
        Assert.True(_game.Shows("Lv.5"));
        _game.Tap(MarbleExchangeLayout.TenTimesText);
        var text = QTLDivMoney.getDivMoneyString(10 * tier, 1, false, QTLDivMoney.MONEY_TYPE.GOLD) + "을 받았습니다.";
        _game.FramesUntil(() => _game.Shows(text), "the exchange's result");
        // Ten times the tier's money is gained and ten times the price is spent. With a tier of
        // 1,000 and a price of 3, the account would hold 1,010,000 and 90 marbles.
        Assert.Equal((1_000_000 + 10 * tier, 120 - 10 * rules.SpendMarbleCnt), (Stored.Money, Stored.MarbleCnt));
        Assert.Equal((Stored.Money, Stored.MarbleCnt), (GameData.assetInfo.currMoney, GameData.assetInfo.marbleCnt));
    }
    [Fact]
    public void The_fortune_page_reports_its_score_and_the_world_opens_the_share_with_nobody_to_invite()
    {
        BootToTheWorld();
        // Cell 10 lies neither at the start nor at the end of the row, so the row is scrolled to
        // its middle before the tap.
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 0.5f;
        _game.Settle(3);
        Assert.True(_game.TapOn(Cell(10).enterButton!));
        _game.FramesUntil(() => _game.ModalPages.Shown != null && _game.Shows(Matgo.LocalServer.Portal.FortunePage.Heading), "the fortune page");
        // The expected score is worked out from the account and the real date; this class passes
        // no clock of its own to the server.
        var score = Matgo.LocalServer.Portal.FortunePage.Score(_me, DateOnly.FromDateTime(DateTime.Now));
        Assert.True(_game.Shows("운세 점수 " + score + "점"), string.Join(" | ", _game.Texts));

        _game.Tap(Matgo.LocalServer.Portal.FortunePage.ShareLabel);
        _game.FramesUntil(() => WorldReady && _game.Shows(FortuneShareLayout.NoneText), "the share popup over the reloaded world");
        Assert.Equal(score, MarbleWorldShared.Instance.fortuneShareScore);
        // The request to open the popup is used up once it has opened, so a later load of the
        // world does not open it again.
        Assert.False(MarbleWorldShared.Instance.openFortuneSharePopup);

        // Closed without a message, the page leaves the world to reload with nothing over it.
        // Once it has opened, the close control closes it.
        _game.Settle(20);
        var share = Matgo.Engine.EngineObject.FindObjectsOfType<FortuneSharePopup>().Single();
        Assert.True(_game.TapOn(share.Transform.Find("Close")!.SceneObject));
        _game.FramesUntil(() => !share.IsAlive, "the share popup's close");
        MarbleWorldScene.Instance!.scrollView!.HorizontalNormalizedPosition = 0.5f;
        _game.Settle(3);
        Assert.True(_game.TapOn(Cell(10).enterButton!));
        _game.FramesUntil(() => _game.ModalPages.Shown != null && _game.Shows(Matgo.LocalServer.Portal.FortunePage.Heading), "the fortune page again");
        // The old scene is kept so that the wait below needs a different instance. WorldReady
        // alone could already be true for the world under the page.
        var world = MarbleWorldScene.Instance;
        _game.Tap(Matgo.LocalServer.Portal.FortunePage.CloseLabel);
        _game.FramesUntil(() => MarbleWorldScene.Instance != world && WorldReady, "the world again");
        _game.Settle(10);
        // Closing the page without sharing must bring up neither the share popup nor the notice
        // about a missing score; the frames before give either one time to appear.
        Assert.False(_game.Shows(FortuneShareLayout.NoneText));
        Assert.False(_game.Shows(FortunePage.NoScoreText));
    }
}
