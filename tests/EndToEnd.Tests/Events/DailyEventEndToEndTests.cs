/*
 * Plays the step event through taps on named buttons and waits on program frames, then compares
 * the screen with the account the server holds. The tests set `_me` from a device name before
 * seeding or booting, because Stored loads that account and the program must log in as it. Flip
 * and CloseResult work as a pair: a granting flip opens a result that has to be closed before the
 * scene takes another tap. Balances are asserted as running totals, so the steps inside a test
 * depend on their order.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.DailyEvent;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using Scene = Matgo.Game.OutGame.DailyEvent.DailyEventScene;

namespace Matgo.Tests.EndToEnd.Events;

/// <summary>
/// The daily step event booted as the program boots against an embedded LocalServer, reached from the store's
/// top-bar star: the day's hands unlock the ddakji, a tap out of turn asks for the earlier one, a flip grants
/// money, the pro flip's star flies while SQLite already holds it, and the king takes its dia once per flip.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class DailyEventEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("daily");
    private long _me;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Matches a fragment of a drawn text, for messages whose full wording the test does not pin
    /// down.
    /// </summary>
    private bool ShowsPart(string part) => _game.Texts.Any(t => t.Contains(part, StringComparison.Ordinal));

    /// <summary>
    /// Single throws unless exactly one button under the scene carries the name, so a renamed or
    /// doubled ddakji fails here and not as a missed tap.
    /// </summary>
    private SceneObject Ddakji(string name) => Scene.Instance!.SceneObject.GetComponentsInChildren<Button>(true).Single(b => b.SceneObject.Name == name).SceneObject;

    /// <summary>
    /// The tap sits inside the wait's condition, last after two guards: it is tried only once
    /// loading is over and the scene takes taps, repeated on later frames while it misses, and
    /// ended by the first hit.
    /// </summary>
    private void Flip(string name)
    {
        _game.FramesUntil(() => !Loading_0.IsLoading() && !Scene.Instance!.isIgnoreFastClicked && _game.TapOn(Ddakji(name)), $"a tap on {name}");
    }

    /// <summary>
    /// The reward must be seen before it is closed. The final wait needs both the text gone and
    /// isIgnoreFastClicked off, otherwise the next flip could fall into the time when the scene
    /// drops taps.
    /// </summary>
    private void CloseResult(string reward)
    {
        _game.UntilShown(reward);
        _game.Settle(5);
        _game.Tap(DailyEventLayout.ResultCloseText);
        _game.FramesUntil(() => !_game.Shows(reward) && !Scene.Instance!.isIgnoreFastClicked, "the result closed and taps taken again");
    }

    /// <summary>
    /// Loads the account through the server's gateway and not from GameData, so an assertion on it
    /// proves what was granted, whatever the client displays.
    /// </summary>
    private (long Money, long Dia, long Star) Stored()
    {
        var a = _game.Server.Gateway.Lobby.Load(_me);
        return (a.Money, a.DiaCnt, a.StarCnt);
    }

    [Fact]
    public void A_new_account_reaches_the_step_event_from_the_stores_star_counter()
    {
        var device = "e2e-daily-new";
        _me = _game.GsnOf(device);
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = device });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        // A new account is given the new accounts' star limit, so it is not at the limit with no star.
        Assert.Equal((0L, 1000L), (GameData.assetInfo.curStar, GameData.assetInfo.ownStarLimit));
        // The limit is checked on the server as well as in GameData above, so the client's value
        // is shown to match the stored account.
        Assert.Equal(1000, _game.Server.Gateway.Lobby.Load(_me).StarLimit);
        QRVHandle.ChangeScene(pConst.Move.Store);
        // The scene changes before its top bar is ready; the pattern yields false while the scene,
        // the bar or the button is still null, so the wait simply goes on.
        _game.FramesUntil(() => QRVSceneBase.Instance?.GetComponentInChildren<OutGameTopUGUI>()?.starButton is { } b && b.SceneObject.ActiveInHierarchy && !Loading_0.IsLoading(),
            "the store's top bar star");
        Assert.True(_game.TapOn(QRVSceneBase.Instance!.GetComponentInChildren<OutGameTopUGUI>()!.starButton!.SceneObject));
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } && !Loading_0.IsLoading(), "the step event");
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
    }

    [Fact]
    public void Hands_unlock_ddakji_flipped_in_turn_the_pro_star_flies_and_the_king_takes_its_dia_once()
    {
        var device = "e2e-daily";
        _me = _game.GsnOf(device);
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{_me}},"money":1000000,"own_money_limit":100000000000,"dia_cnt":7,"star_cnt":0,"star_cnt_limit":100,
                          "ddakji_hands":20,"pro_hands":5}]}
            """);
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = device });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        QRVHandle.ChangeScene(pConst.Move.Store);
        _game.FramesUntil(() => QRVSceneBase.Instance?.GetComponentInChildren<OutGameTopUGUI>()?.starButton is { } b && b.SceneObject.ActiveInHierarchy && !Loading_0.IsLoading(),
            "the store's top bar star");
        Assert.True(_game.TapOn(QRVSceneBase.Instance!.GetComponentInChildren<OutGameTopUGUI>()!.starButton!.SceneObject));
        // Waiting for the drawn count of 20, the seeded ddakji_hands, makes sure the event's data
        // has been applied before the join states are read.
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } s && s.normalGameCountT?.Value == "20" && !Loading_0.IsLoading(), "the step event with today's hands");
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        Assert.Equal([1, 1, 1, 1, 1, 0], Scene.Instance!.isJoinState.Select(s => (int)s));

        // Normal2 is tapped while Normal1 is still unclaimed. The notice must leave the money at
        // 1,000,000, and it is closed before the flips in turn begin.
        Flip("Normal2");
        _game.FramesUntil(() => ShowsPart("이전 단계의 보상을 먼저 받은 후"), "the order notice");
        Assert.Equal(1_000_000, Stored().Money);
        _game.Tap("확인");

        // Each pair holds the stored total after the flip, not the reward: 1,000,000 + 10,000 =
        // 1,010,000, then + 30,000 = 1,040,000, then + 50,000 = 1,090,000. The switch turns that
        // total back into the reward text to wait for.
        foreach (var (name, money) in new[] { ("Normal1", 1_010_000L), ("Normal2", 1_040_000L), ("Normal3", 1_090_000L) })
        {
            Flip(name);
            CloseResult(money switch { 1_010_000 => "10,000냥!", 1_040_000 => "30,000냥!", _ => "50,000냥!" });
            Assert.Equal(money, Stored().Money);
        }

        Flip("Pro");
        _game.UntilShown("스타 1개!");
        // Read while the result is still open, which shows that the star is stored before its
        // flight begins.
        Assert.Equal(1, Stored().Star);
        _game.Settle(5);
        // The close is spelled out here because CloseResult waits until taps are taken again, and
        // by then the star in flight could no longer be observed.
        _game.Tap(DailyEventLayout.ResultCloseText);
        _game.FramesUntil(() => GoldCarStarEffect.Instance!.starList.Count > 0, "the star in flight");
        _game.FramesUntil(() => !Scene.Instance!.isIgnoreFastClicked, "the first star landed");
        Assert.Equal(Scene.DdakjiState.notEnough, Scene.Instance!.isJoinState[4]);

        Flip("Normal4");
        _game.FramesUntil(() => ShowsPart("다이아 5개를 사용해서"), "the king's confirmation at the server's price");
        // Opening the confirmation costs nothing; the dia is still the seeded 7 until it is
        // accepted.
        Assert.Equal(7, Stored().Dia);
        _game.Tap("확인");
        CloseResult("100,000냥!");
        // The king's flip takes 5 of 7 dia, leaving 2, adds 100,000 to 1,090,000, and raises the
        // stars from 1 to 2.
        Assert.Equal((1_190_000L, 2L, 2L), Stored());
        Assert.Equal("1/3", Scene.Instance!.kingBubbleCountT!.Value);

        // Two dia left: the next flip asks to buy dia and sends nothing.
        Flip("Normal4");
        // There is no event to wait for when nothing should happen, so a fixed number of frames
        // passes before the absence is asserted.
        _game.Settle(20);
        Assert.False(ShowsPart("다이아 5개를 사용해서"));
        Assert.Equal((1_190_000L, 2L, 2L), Stored());
    }

    [Fact]
    public void A_pro_ticket_bought_from_its_ddakji_names_the_pro_channel_and_its_contents_and_the_balance_shows_on_close()
    {
        var device = "e2e-daily-ticket";
        _me = _game.GsnOf(device);
        // Too little money for the pro channel and no pro hands: the pro ddakji sells its ticket.
        _game.Server.Seed($$"""{"accounts":[{"gsn":{{_me}},"money":1000,"star_cnt_limit":100,"ddakji_hands":0,"pro_hands":0}]}""");
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = device });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        // This test moves to the event directly; the way through the store's star is covered by
        // the other two.
        QRVHandle.ChangeScene(pConst.Move.DailyEvent);
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } s && s.normalGameCountT?.Value == "0" && !Loading_0.IsLoading(), "the step event");
        _game.Settle(5);
        Flip("Pro");
        _game.TapWhenShown("입장권 구매");
        _game.FramesUntil(() => !Loading_0.IsLoading() && !BootedProgram.AnswerAwaited && _game.Shows("구매"), "the ticket popup with its goods");
        _game.Settle(5);
        _game.Tap("구매");
        _game.TapWhenShown(Matgo.Game.Portal.StorePaymentDialog.PayLabel);
        _game.UntilShown("로비에서 프로 채널에 입장하세요.");
        Assert.True(_game.Shows("입장권 구매가 완료되었습니다."));
        // The completion line names a channel, so the master channel's line must be absent while
        // the pro one is shown.
        Assert.False(_game.Shows("로비에서 마스터 채널에 입장하세요."));
        var contents = Scene.Instance!.proTicketContentText;
        Assert.StartsWith("프로", contents, StringComparison.Ordinal);
        Assert.True(_game.Shows(contents));
        // The balance is taken from the server while the popup is open. Only growth over the
        // seeded 1,000 is required, not a fixed amount, and the client's balance is compared with
        // this figure after the close.
        var money = Stored().Money;
        Assert.True(money > 1000);
        _game.Tap("확인");
        _game.FramesUntil(() => !_game.Shows("로비에서 프로 채널에 입장하세요."), "the popup closed");
        Assert.Equal(money, GameData.assetInfo.currMoney);
    }
}
