/*
 * Drives the golden-car raffle through the real client and checks each outcome against the
 * server's SQLite file as well as the screen. Both tests seed the server before booting, because
 * the seeded account must be the one the booted device logs in as; they then reach the raffle from
 * the lobby's event list. The first spends stars through taps and then posts raw requests with
 * Sent. The second plants an entry for an ended goods, lets opening the raffle draw it, and
 * follows the prize into the bag. The _me field carries the account number from the start of a
 * test into the SQL helpers, so it has to be set before Stored is called.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.GoldCar;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;
using Scene = Matgo.Game.OutGame.GoldCar.GoldCarScene;

namespace Matgo.Tests.EndToEnd.GoldCar;

/// <summary>
/// The golden-car raffle booted as the program boots against an embedded LocalServer, reached from the lobby's event
/// list: the season's goods in their row, an entry whose stars SQLite has taken once while they fly, a goods whose
/// entries are used up refused, and the stars short of a price refused before anything is sent; a goods whose period
/// ended drawn when the raffle opens, its prize received from the gift box once.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class GoldCarEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("goldcar");
    /// <summary>
    /// Set at the start of each test from its own device name; Stored would query account 0 before
    /// that.
    /// </summary>
    private long _me;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The scene instance exists before its interface is built, so the kUiFinish status and the end
    /// of the loading cover are awaited too.
    /// </summary>
    private static bool LobbyReady => MobChannelScene.Instance is { } s && s.statuses.Contains(eCHANNEL_LOAD_STATUS.kUiFinish) && !Loading_0.IsLoading();

    /// <summary>
    /// Throws when the raffle scene is not open, so conditions that use it test Scene.Instance
    /// first or run once the raffle is up.
    /// </summary>
    private static GoldCarList Row => Scene.Instance!.contents!.goldCarList!;

    /// <summary>
    /// A slot holds a high and a normal view, of which the active one carries the goods on show.
    /// Single makes a missing or doubled name fail the test rather than pick some row.
    /// </summary>
    private static GoldCarListItem Item(string name) =>
        Row.itemList.Select(s => s.high!.SceneObject.ActiveSelf ? s.high : s.normal!).Single(i => i.goodsInfo?.goodsName == name);

    /// <summary>
    /// Reads the star balance and the number of entries in one statement, so the pair comes from
    /// the same moment. An account without an asset row gives NULL, and GetInt64 then throws.
    /// </summary>
    private (long Stars, long Entries) Stored()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _game.Server.Accounts.DatabasePath + ";Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT (SELECT star_cnt FROM account_assets WHERE gsn = {_me}), (SELECT COUNT(*) FROM goldcar_entries WHERE gsn = {_me})";
        using var r = cmd.ExecuteReader();
        // The result needs no check: a SELECT of two subqueries without a FROM yields exactly one
        // row.
        r.Read();
        return (r.GetInt64(0), r.GetInt64(1));
    }

    /// <summary>
    /// Taps a goods' entry button once the row accepts input. The tap is the last operand of the
    /// condition, so it is tried only when loading has ended and scrolling is enabled, and retried
    /// on later frames until it lands. The wait ends at the first hit, so one call makes one
    /// successful tap.
    /// </summary>
    private void Enter(string goods)
    {
        _game.FramesUntil(() => !Loading_0.IsLoading() && Row.scrollRect!.Enabled && _game.TapOn(Item(goods).entryButton!), $"a tap on {goods}");
    }

    [Fact]
    public void An_entry_from_the_event_list_takes_its_stars_once_and_the_goods_at_its_limit_or_past_the_stars_are_refused()
    {
        const string device = "e2e-goldcar";
        _me = _game.GsnOf(device);
        // The numbers lead to both refusals: 14 stars less 10 for goods 91 leave 4, less 2 for
        // goods 92 leave 2. Goods 92 is then at its limit of one entry, and goods 91 costs more
        // than the 2 stars left. Goods 93 has already ended.
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{_me}},"money":1000000,"star_cnt":14,"star_cnt_limit":100}],
             "goldcar":{"seasons":[{"season_srl":9,"name":"겨울 황금마차","start_date":"20260101000000","end_date":"20991231235959","goods":[
               {"reward_srl":91,"name":"노트북","type":1,"label":2,"order_no":1,"prize_cnt":1,"spend_star":10,"max_apply_cnt":5,"start_date":"20260101000000","end_date":"20991231235959"},
               {"reward_srl":92,"name":"이어폰","type":2,"label":3,"order_no":2,"prize_cnt":3,"spend_star":2,"max_apply_cnt":1,"start_date":"20260101000000","end_date":"20991231235959"},
               {"reward_srl":93,"name":"지난 쿠폰","type":2,"label":1,"order_no":0,"prize_cnt":9,"spend_star":1,"max_apply_cnt":5,"start_date":"20260101000000","end_date":"20260102000000"}]}]
             } }
            """);
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = device });
        _game.FramesUntil(() => LobbyReady, "the lobby");
        _game.Settle(2);
        _game.Tap("이벤트");
        _game.UntilShown("황금마차 경품 응모");
        _game.Settle(5);
        _game.Tap("황금마차 경품 응모");
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } && Row.itemList.Count == 3 && Row.isLoadingComplete && !Loading_0.IsLoading(), "the raffle's row");
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        // The ended coupon comes last although its order_no of 0 is the lowest, so a running
        // period outranks the order number.
        Assert.Equal(["노트북", "이어폰", "지난 쿠폰"], Row.itemList.Select(s => (s.high!.SceneObject.ActiveSelf ? s.high : s.normal!).goodsName!.Value));
        Assert.True(_game.Shows("14"));
        Assert.False(Item("지난 쿠폰").entryButton!.ActiveSelf);

        Enter("노트북");
        _game.UntilShown("스타 10개를 사용해서 응모할까요?");
        // Opening the confirmation costs nothing: the balance is still 14 with no entry.
        Assert.Equal((14L, 0L), Stored());
        _game.Tap(GoldCarLayout.ConfirmText);
        _game.FramesUntil(() => GoldCarStarEffect.Instance!.starList.Count > 0, "the stars in flight");
        // Checked while the stars are still flying, which shows the server had committed the entry
        // before the animation finished.
        Assert.Equal((4L, 1L), Stored());
        // Scrolling stays disabled during the flight; Enter waits for the same flag before the
        // next tap.
        _game.FramesUntil(() => Row.scrollRect!.Enabled, "the first star landed");
        _game.UntilShown("4");
        Assert.Equal("<color=#FFFF00FF>1</color>/5회", Item("노트북").entryCount!.Value);

        Enter("이어폰");
        _game.UntilShown("스타 2개를 사용해서 응모할까요?");
        _game.Tap(GoldCarLayout.ConfirmText);
        _game.FramesUntil(() => Item("이어폰").goodsInfo!.applyCnt == 1 && Row.scrollRect!.Enabled, "the second entry");
        Assert.Equal((2L, 2L), Stored());

        Enter("이어폰");
        _game.UntilShown("이 경품의 응모 횟수를 모두 사용했습니다.");
        _game.Tap("확인");
        Enter("노트북");
        _game.UntilShown("스타가 부족합니다.");
        _game.Tap("확인");
        // Runs on a little so that a request sent despite the refusals would have time to change
        // the stored pair.
        _game.Settle(10);
        Assert.Equal((2L, 2L), Stored());

        _game.Tap(GoldCarLayout.EntryListText);
        _game.UntilShown("응모 내역");
        Assert.True(_game.Shows("이어폰") && _game.Shows("1회"));

        // Requests the screen would never send: the goods whose period is over, another season, no goods.
        Assert.Contains("\"result_code\":{\"result_code\":4}", Sent(new JsonDictionary { ["season_srl"] = 9L, ["reward_srl"] = 93L }));
        // Season 8 was never seeded, and the answer's outer result reports it, unlike the ended
        // goods above, whose refusal sits in result_code.
        Assert.StartsWith("{\"result\":2", Sent(new JsonDictionary { ["season_srl"] = 8L, ["reward_srl"] = 91L }));
        // The body names no reward_srl, which is rejected as malformed.
        Assert.StartsWith("{\"result\":-1", Sent(new JsonDictionary { ["season_srl"] = 9L, ["account_info"] = "x" }));
        Assert.Equal((2L, 2L), Stored());
    }

    /// <summary>
    /// Posts a body straight to the entry path through the open raffle scene, past the checks its
    /// buttons make. The callback fills the answer while frames run, so the method must keep
    /// stepping the program until it is there.
    /// </summary>
    private string Sent(JsonDictionary body)
    {
        string? answer = null;
        _game.AsProgram(() => Scene.Instance!.Send(Scene.EntryPath, body, false, (_, json) => answer = json));
        _game.FramesUntil(() => answer != null, "the answer");
        return answer!;
    }

    /// <summary>
    /// Runs a query whose first column is an integer, which SQLite hands back as a long. A query
    /// without a row, or with a text result, fails at the cast or at its use as a number.
    /// </summary>
    private long Scalar(string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _game.Server.Accounts.DatabasePath + ";Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void An_ended_goods_is_drawn_when_the_raffle_opens_and_its_winner_receives_the_prize_from_the_gift_box_once()
    {
        const string device = "e2e-goldcar-prize";
        _me = _game.GsnOf(device);
        // Goods 93 has one prize and has ended, so with the player as its sole entrant the draw
        // can have just one winner. Its prize_money of 500000 is the amount checked at the end.
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{_me}},"money":1000000,"star_cnt":3,"star_cnt_limit":100}],
             "goldcar":{"seasons":[{"season_srl":9,"name":"겨울 황금마차","start_date":"20260101000000","end_date":"20991231235959","goods":[
               {"reward_srl":91,"name":"노트북","type":1,"label":2,"order_no":1,"prize_cnt":1,"spend_star":10,"max_apply_cnt":5,"start_date":"20260101000000","end_date":"20991231235959"},
               {"reward_srl":93,"name":"지난 쿠폰","type":2,"label":1,"order_no":2,"prize_cnt":1,"spend_star":1,"max_apply_cnt":5,"start_date":"20260101000000","end_date":"20260102000000","prize_money":500000}]}]
             } }
            """);
        // The player entered the coupon's draw while it ran.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _game.Server.Accounts.DatabasePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Written straight to the table, before the boot, because the raffle offers no entry
            // button for an ended goods. The regdate lies inside the goods' period.
            cmd.CommandText = $"INSERT INTO goldcar_entries (gsn, season_srl, reward_srl, spend_star, regdate) VALUES ({_me}, 9, 93, 1, '20260101120000')";
            cmd.ExecuteNonQuery();
        }
        _game.Boot(new ProgramStart { Device = device });
        _game.FramesUntil(() => LobbyReady, "the lobby");
        _game.Settle(2);
        _game.Tap("이벤트");
        _game.UntilShown("황금마차 경품 응모");
        _game.Settle(5);
        _game.Tap("황금마차 경품 응모");
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } && Row.itemList.Count == 2 && Row.isLoadingComplete && !Loading_0.IsLoading(), "the raffle's row");
        Assert.True(_game.Shows("당첨자 1명 발표"), $"[{string.Join(" | ", _game.Texts)}]");
        const string prize = "SELECT count(*) FROM gifts WHERE title = '황금마차 당첨 - 지난 쿠폰'";
        // Opening the raffle has already put the prize in the gift box, before any visit to the
        // bag.
        Assert.Equal(1, Scalar(prize));

        // From the lobby's bag: the prize's gift, received once.
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.Channel));
        _game.FramesUntil(() => LobbyReady, "the lobby again");
        MobChannelScene.Instance!.GetComponentsInChildren<MyBagMenuItem>().Single().OnClickMenu();
        _game.FramesUntil(() => Matgo.Game.OutGame.MyBag.MyBagScene.Instance is { IsAlive: true } && !Loading_0.IsLoading()
            && Matgo.Game.OutGame.MyBag.MyBagShared.Instance.giftInfo.Count > 0, "the bag with its gifts");
        _game.Settle(3);
        Assert.True(_game.Shows("황금마차 당첨 - 지난 쿠폰"), $"[{string.Join(" | ", _game.Texts)}]");
        // Taken after the draw and before the receipt, so the difference measured below is the
        // receipt's alone.
        long before = _game.Server.Gateway.Lobby.Load(_me).Money;
        long serial = Scalar("SELECT serial FROM gifts WHERE title = '황금마차 당첨 - 지난 쿠폰'");
        Matgo.Game.OutGame.MyBag.MyBagGiftItem? row = null;
        // The row is looked up afresh on each frame until an active cell carries the gift's
        // serial, and the assignment inside the condition keeps the match for the tap.
        _game.FramesUntil(() => (row = Matgo.Game.OutGame.MyBag.MyBagScene.Instance?.myBagContent?.giftList?.Cells
            .FirstOrDefault(c => c.SceneObject.ActiveSelf && c.giftInfo?.giftBoxSrl == serial)) != null, "the prize's row");
        Assert.True(_game.TapOn(row!.receiveBtn!.SceneObject));
        _game.FramesUntil(() => row.giftInfo!.receive, "the prize received");
        Assert.Equal(before + 500_000, _game.Server.Gateway.Lobby.Load(_me).Money);

        // The raffle opened again draws nothing more.
        _game.AsProgram(() => QRVHandle.ChangeScene(pConst.Move.GoldCar));
        _game.FramesUntil(() => Scene.Instance is { IsAlive: true } && Row.itemList.Count == 2 && Row.isLoadingComplete && !Loading_0.IsLoading(), "the raffle again");
        // Still one gift and one credit: reopening the raffle neither repeats the draw nor pays
        // again.
        Assert.Equal(1, Scalar(prize));
        Assert.Equal(before + 500_000, _game.Server.Gateway.Lobby.Load(_me).Money);
    }
}
