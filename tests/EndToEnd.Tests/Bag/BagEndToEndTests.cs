/*
 * Each test seeds accounts and gifts, boots the program on the same device name, and works the bag
 * or the piggy bank by taps and scene changes. Results are checked on three sides: the texts on
 * screen, the client's shared state, and the server's stored state, read through its gateway or by
 * SQL. Steps inside a test build on each other, since balances and list contents carry over from
 * one to the next. Waits stand between a tap and its check because requests and popups finish only
 * as frames run.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.MyBag;
using Matgo.Game.OutGame.PiggyBank;
using Matgo.StandIns.Ads;
using Matgo.Tests.EndToEnd.Startup;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.EndToEnd.Bag;

/// <summary>
/// My bag and the piggy bank booted as the program boots against an embedded LocalServer: gifts
/// received once (one by one, all at once, a friend's lottery with its return gift, the ad gift after
/// its video), an item released and used, a message read and deleted, a notice deleted, and the bank
/// broken; each read back from SQLite.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class BagEndToEndTests : IDisposable
{
    private readonly BootedProgram _game = new("bag");
    /// <summary>
    /// Account numbers derived from the device name before booting; the SQL and the balance checks
    /// use them. The phone test sets only _me, as it has no friend.
    /// </summary>
    private long _me, _friend;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Tells only that the scene is alive and nothing is loading, not that a list has arrived, so
    /// callers add a condition on the list they need.
    /// </summary>
    private static bool BagReady => MyBagScene.Instance is { IsAlive: true } && !Loading_0.IsLoading();

    /// <summary>
    /// The device has to be the one given to ProgramStart later, or the login would be for another
    /// account. The gifts are addressed below by their serials, which follow the order here: 1 is
    /// the money, 2 and 3 the marbles, 4 the friend's lottery and 5 the ad gift. Reordering or
    /// inserting a gift therefore changes which rows the tests tap.
    /// </summary>
    private void Seed(string device)
    {
        _me = _game.GsnOf(device);
        _friend = _game.GsnOf(device + "-friend");
        _game.Server.Seed($$"""
            {"accounts":[{"gsn":{{_me}},"money":1000000,"own_money_limit":100000000000,"dia_cnt":5,"quiln_cash_total":5,"quiln_cash_manual":5,"marble_cnt":10,"own_marble_limit":1000,
                          "owned_effects":["card_gold"],"piggy_bank":25000000}],
             "profiles":[{"gsn":{{_friend}},"nickname":"단짝친구"}],
             "members":[{"gsn":{{_me}},"friends":[{{_friend}}]}],
             "gifts":[
               {"gsn":{{_me}},"kind":"money","money":500000,"title":"출석 보상"},
               {"gsn":{{_me}},"kind":"marble","marble":40,"title":"구슬 선물"},
               {"gsn":{{_me}},"kind":"marble","marble":60,"title":"구슬 선물"},
               {"gsn":{{_me}},"kind":"lottery","prize":"행운복권","gifter":{{_friend}},"nickname":"단짝친구","level":12},
               {"gsn":{{_me}},"kind":"dia","dia":2,"own_type":"ad_gift","title":"영상 선물"}],
             "messages":[{"gsn":{{_me}},"title":"운영자 쪽지","content":"반갑습니다.<br>즐거운 게임 되세요.","at":"20261218120000"}]}
            """);
    }

    /// <summary>
    /// Reads the server's database file through a read-only connection of its own, so the answer
    /// comes from what was committed and not from the server's memory. A query that finds no row
    /// gives 0, because Convert turns null into 0.
    /// </summary>
    private long Scalar(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + _game.Server.Accounts.DatabasePath + ";Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Asks the gateway on each use, so a test that compares before and after has to keep the
    /// earlier value in a local.
    /// </summary>
    private long StoredMoney => _game.Server.Gateway.Lobby.Load(_me).Money;

    /// <summary>
    /// Runs frames until an active cell holds the gift with this serial; the wait's condition
    /// itself stores the cell in row. Call it again after the list has been reloaded, since a cell
    /// found earlier may no longer stand for that gift.
    /// </summary>
    private MyBagGiftItem GiftRow(long serial)
    {
        MyBagGiftItem? row = null;
        _game.FramesUntil(() => (row = MyBagScene.Instance?.myBagContent?.giftList?.Cells.FirstOrDefault(c => c.SceneObject.ActiveSelf && c.giftInfo?.giftBoxSrl == serial)) != null,
            $"the row of gift {serial}");
        return row!;
    }

    private void OpenFromTheMenu()
    {
        // Calls the menu item's click handler directly instead of tapping the screen. Single makes
        // the test fail unless the lobby holds exactly one such item. The wait that follows needs
        // at least one seeded gift.
        MobChannelScene.Instance!.GetComponentsInChildren<MyBagMenuItem>().Single().OnClickMenu();
        _game.FramesUntil(() => BagReady && MyBagShared.Instance.giftInfo.Count > 0, "the bag with its gifts");
        _game.Settle(3);
    }

    /// <summary>
    /// The index is the position in the tab bar: 1 opens the items and 2 the messages.
    /// </summary>
    private void Tab(int index)
    {
        var tab = MyBagScene.Instance!.myBagContent!.tab!;
        Assert.True(_game.TapOn(tab.itemList[index]!.SceneObject));
        // Frames run first so that a load started by the tap is already under way; waiting at once
        // could pass before it had begun.
        _game.Settle(3);
        _game.FramesUntil(() => !Loading_0.IsLoading());
    }

    [Fact]
    public void Gifts_are_received_once_each_way_and_the_return_gift_lands_with_the_friend()
    {
        Seed("e2e-bag-gifts");
        _game.Boot(new ProgramStart { Device = "e2e-bag-gifts" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        OpenFromTheMenu();
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        Assert.True(_game.Shows("출석 보상"));
        Assert.True(_game.Shows("단짝친구님이 보낸 선물"));
        Assert.True(_game.Shows("5"), "the gift badge counts five");

        // A money gift: the top bar and the stored money go up, and the serial grants nothing again.
        Assert.True(_game.TapOn(GiftRow(1).receiveBtn!.SceneObject));
        _game.FramesUntil(() => GiftRow(1).giftInfo!.receive, "the money gift received");
        // 1,000,000 seeded plus the gift of 500,000; the next line checks that the client's own
        // copy agrees.
        Assert.Equal(1_500_000, StoredMoney);
        Assert.Equal(1_500_000, GameData.assetInfo.currMoney);
        Assert.True(_game.Shows("완료"));
        Assert.True(_game.Shows("4"));

        // Receive-all takes both marble gifts.
        Assert.True(_game.TapOn(MyBagScene.Instance!.myBagContent!.allReceiveBtn!.SceneObject));
        _game.UntilShown("구슬 100개를 받았습니다.");
        _game.Tap("확인");
        // Five gifts less the money and the two marble gifts leave the lottery and the ad gift, so
        // a count of 2 proves that the list was fetched again.
        _game.FramesUntil(() => BagReady && MyBagShared.Instance.giftInfo.Count == 2, "the list asked again");
        _game.Settle(5);
        // 10 seeded plus 40 and 60 from the two gifts.
        Assert.Equal(110, _game.Server.Gateway.Lobby.Load(_me).MarbleCnt);

        // The friend's lottery: the prize the server drew, then the return gift into the friend's box.
        var moneyBefore = StoredMoney;
        Assert.True(_game.TapOn(GiftRow(4).receiveBtn!.SceneObject));
        _game.FramesUntil(() => _game.Shows("행운복권") && _game.Shows(LotteryLayout.ScratchHint), "the scratch card");
        // The card is scratched by a tap on its cover; the prize and the close button show only then.
        _game.Settle(10);
        Assert.False(_game.Shows("닫기"));
        var card = Matgo.Engine.SceneObject.FindObjectsOfType<LotteryPopup>().Single();
        Assert.True(_game.TapOn(card.scratch!.SceneObject));
        _game.UntilShown("닫기");
        // The prize shown is the one the server credited.
        Assert.True(_game.Shows(card.winDesc!.Value));
        // The seed fixes no amount for the prize, so the card is compared with the rise in the
        // stored balance.
        Assert.Equal(StoredMoney - moneyBefore, card.reward);
        _game.Tap("닫기");
        Assert.Equal(StoredMoney, GameData.assetInfo.currMoney);
        // The lottery row stays in the list and its button changes from receiving to sending a
        // gift back, so the same receiveBtn is tapped a second time.
        _game.FramesUntil(() => GiftRow(4).giftInfo!.recvButtonType == MyBagGiftInfo_0.eBUTTON_TYPE.REPAY_REWARD && _game.Shows("선물"), "the return button");
        Assert.True(_game.TapOn(GiftRow(4).receiveBtn!.SceneObject));
        _game.FramesUntil(() => GiftRow(4).giftInfo!.recvButtonType == MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_REWARD, "the return gift sent");
        // The roles are swapped here: the friend owns the new gift and this account is its giver.
        Assert.Equal(1, Scalar($"SELECT count(*) FROM gifts WHERE gsn = {_friend} AND gifter = {_me} AND kind = 'lottery'"));
        Assert.True(StoredMoney > 1_500_000);

        // The ad gift: a skipped video grants nothing; the server grants it once the network reported a watched one.
        var ad = GiftRow(5);
        Assert.True(_game.Shows("보기"));
        Assert.True(_game.TapOn(ad.watchingBtn!.SceneObject));
        _game.FramesUntil(() => _game.Shows(AdCard.SkipLabel), "the video card");
        _game.Tap(AdCard.SkipLabel);
        _game.FramesUntil(() => !_game.Shows(AdCard.SkipLabel) && _game.Shows("확인"), "the skipped video's popup");
        _game.Settle(10);
        _game.Tap("확인");
        // The video's popup may reload the bag; the gift is still there to watch.
        _game.Settle(10);
        _game.FramesUntil(() => BagReady && MyBagShared.Instance.giftInfo.Count > 0, "the bag after the skipped video");
        _game.Settle(5);
        // The row is looked up again because the bag may have been rebuilt after the skipped
        // video.
        ad = GiftRow(5);
        Assert.Equal(MyBagGiftInfo_0.eBUTTON_TYPE.WATCHING_AD, ad.giftInfo!.recvButtonType);
        Assert.Equal(0, Scalar("SELECT received FROM gifts WHERE serial = 5"));
        // Still the seeded 5, so the skipped video credited nothing.
        Assert.Equal(5, _game.Server.Gateway.Lobby.Load(_me).DiaCnt);
        Assert.True(_game.TapOn(ad.watchingBtn!.SceneObject));
        _game.FramesUntil(() => _game.Shows(AdCard.SkipLabel), "the video card");
        _game.FramesUntil(() => ad.giftInfo!.recvButtonType == MyBagGiftInfo_0.eBUTTON_TYPE.COMPLETE_WATCHING_AD, "the ad gift done", 60000);
        // The client's button and the server's row change separately, so each has its own wait.
        _game.FramesUntil(() => Scalar("SELECT received FROM gifts WHERE serial = 5") == 1, "the ad gift granted");
        // 5 seeded plus the gift's 2.
        Assert.Equal(7, _game.Server.Gateway.Lobby.Load(_me).DiaCnt);

        // The same serial again: refused, nothing granted twice.
        var money = StoredMoney;
        string? again = null;
        // Sends the request past the UI, because the row of a received gift no longer offers its
        // button. The callback fills again, and its turning non-null ends the wait.
        _game.Requests.ReqBusinessContentsJson(MyBagGiftItem_0.ReceivePath, new JsonDictionary { ["giftbox_srl"] = 1L, ["box_type"] = "" }, (_, json) => again = json);
        _game.FramesUntil(() => again != null, "the second answer");
        // A result_code of 0 is the refusal; the unchanged balance below confirms that nothing was
        // paid.
        Assert.Equal(0, Json.Deserialize(again)!.GetDictionary("value")!.GetDictionary("gift_recv")!.GetLong("result_code"));
        Assert.Equal(money, StoredMoney);
    }

    [Fact]
    public void An_item_is_released_and_used_a_message_read_and_deleted_and_the_bank_broken()
    {
        Seed("e2e-bag-items");
        _game.Boot(new ProgramStart { Device = "e2e-bag-items" });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        OpenFromTheMenu();

        Tab(1);
        _game.FramesUntil(() => _game.Shows("황금 화투패") && _game.Shows("해제하기"), "the item row");
        _game.Tap("해제하기");
        // Waits for both the swapped button and the notice text, so the stored flag is read only
        // after the server has answered.
        _game.FramesUntil(() => _game.Shows("사용하기") && _game.Shows("사용을 해제했습니다"), "released");
        Assert.Equal(0, Scalar($"SELECT in_use FROM item_use WHERE gsn = {_me} AND eff_code = 'card_gold'"));
        _game.Tap("사용하기");
        _game.FramesUntil(() => _game.Shows("해제하기") && _game.Shows("사용 중으로 바뀌었습니다"), "used again");
        Assert.Equal(1, Scalar($"SELECT in_use FROM item_use WHERE gsn = {_me} AND eff_code = 'card_gold'"));

        Tab(2);
        // The row shows only the day part of the seeded fourteen-digit time, set apart with dots.
        _game.FramesUntil(() => _game.Shows("운영자 쪽지") && _game.Shows("(2026.12.18)"), "the message row");
        var row = MyBagScene.Instance!.myBagContent!.msgList!.Cells.First(c => c.msgInfo?.title == "운영자 쪽지");
        Assert.True(_game.TapOn(row.readBtn!.SceneObject));
        // The seeded content has two lines, so the second may be drawn as a text of its own or
        // within a longer one; either passes.
        _game.FramesUntil(() => _game.Shows("즐거운 게임 되세요.") || _game.Texts.Any(t => t.Contains("즐거운 게임 되세요.", StringComparison.Ordinal)), "the message popup");
        // The read mark has to be set both in the database and in the client's row, with loading
        // over, before the delete tap can count.
        _game.FramesUntil(() => Scalar($"SELECT read FROM messages WHERE gsn = {_me}") == 1 && row.msgInfo!.read && !Loading_0.IsLoading(), "read on the server");
        // The popup takes taps once it has opened.
        _game.Settle(10);
        _game.Tap("삭제");
        _game.UntilShown(MyBagMsgItem_0.DeletedText);
        // The server keeps the row and only marks it deleted, so the query still finds it while
        // the client's list drops it.
        Assert.Equal(1, Scalar($"SELECT deleted FROM messages WHERE gsn = {_me}"));
        _game.FramesUntil(() => !MyBagShared.Instance.msgInfo.Any(m => m.title == "운영자 쪽지") && !Loading_0.IsLoading(), "the list without it");

        // A notice is deleted here alone, and stays hidden.
        _game.Settle(20);
        var notice = MyBagScene.Instance!.myBagContent!.msgList!.Cells.First(c => c.msgInfo?.title == "겨울 맞이 점검 안내");
        Assert.True(_game.TapOn(notice.readBtn!.SceneObject));
        _game.UntilShown("12월 점검이 진행됩니다.");
        _game.Settle(10);
        _game.Tap("삭제");
        _game.UntilShown(MyBagMsgItem_0.DeletedText);
        _game.FramesUntil(() => !MyBagShared.Instance.msgInfo.Any(m => m.title == "겨울 맞이 점검 안내") && !Loading_0.IsLoading(), "the notice gone");
        Assert.Equal(MyBagAnswers.NoticeDeleted, NoticeListController.GetNoticeStatus(9001));

        // The bank, from the PC lobby's piggy bank: 25,000,000 saved, broken for 3 of the portal cash.
        MyBagScene.Instance!.OnClickBackKey();
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby again");
        _game.Tap("저금통");
        _game.FramesUntil(() => PiggyBankScene.Instance is { IsAlive: true } && _game.Shows("25,000,000"), "the piggy bank");
        // The break button is tapped only once the bank rests in its middle idle state, which a
        // filled bank reaches after its opening.
        _game.FramesUntil(() => PiggyBankScene.Instance!.stateController!.State == PiggyBankState.IDLE_MID, "the bank's idle");
        // The first tap only opens the question; the button 깨기 in it is what breaks the bank.
        _game.Tap(PiggyBankLayout.BreakText);
        _game.UntilShown("깨기");
        _game.Tap("깨기");
        _game.FramesUntil(() => _game.Shows("25,000,000냥을 받았습니다."), "the paid saving", 60000);
        // 1,000,000 seeded plus the saving of 25,000,000.
        Assert.Equal(26_000_000, StoredMoney);
        // The price of 3 came out of the 5 portal cash, leaving 2, while the 5 dia stayed
        // untouched; the phone test below pays in dia instead.
        Assert.Equal((2L, 5L), (_game.Server.Gateway.Lobby.Load(_me).PortalCash[0], _game.Server.Gateway.Lobby.Load(_me).DiaCnt));
        Assert.Equal(0, Scalar($"SELECT saved_money FROM piggy_banks WHERE gsn = {_me}"));
    }

    [Fact]
    public void The_phone_lobby_opens_the_bag_and_its_new_badge_the_bank_which_asks_for_dia_one_short_and_breaks_at_the_price()
    {
        var device = "e2e-bag-phone";
        // Seeded here rather than through Seed, because this test needs a single gift and too few
        // dia.
        _me = _game.GsnOf(device);
        _game.Server.Seed($$"""{"accounts":[{"gsn":{{_me}},"money":1000000,"dia_cnt":2,"piggy_bank":20000000,"owned_effects":["card_gold"]}],"gifts":[{"gsn":{{_me}},"kind":"money","money":1,"title":"출석 보상"}]}""");
        _game.Boot(new ProgramStart { Store = "GOOGLE_PLAY", Device = device });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        // 20,000,000 of 30,000,000 is 66.67 percent, and the badge cuts the fraction off instead
        // of rounding up to 67.
        Assert.True(_game.Shows("66%"), "the badge of 20,000,000 of 30,000,000");

        _game.Tap("내가방");
        _game.FramesUntil(() => BagReady && _game.Shows("출석 보상"), "the bag from the bottom bar");
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));
        Assert.Equal(MyBag.MYBAG_TAB.GiftBox, MyBagShared.Instance.selectedTab);
        // Only the gift tab has been opened, so the item list has not been loaded yet.
        Assert.Empty(MyBagShared.Instance.itemInfo);

        // From the lobby, the item target opens on the item tab with its list.
        MyBagScene.Instance!.OnClickBackKey();
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        QRVHandle.ChangeScene(pConst.Move.MyBagItem);
        // The row proves that the item list came, and the gift count of 1 that the gifts were
        // loaded along with it.
        _game.FramesUntil(() => BagReady && _game.Shows("황금 화투패") && MyBagShared.Instance.giftInfo.Count == 1, "the bag on its item tab");
        Assert.Equal(MyBag.MYBAG_TAB.ItemBox, MyBagShared.Instance.selectedTab);
        MyBagScene.Instance!.OnClickBackKey();
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby again");

        Assert.True(_game.TapOn(MobChannelScene.Instance!.GetComponentInChildren<ChannelPiggyBank>()!.SceneObject));
        _game.FramesUntil(() => PiggyBankScene.Instance is { IsAlive: true, stateController.State: PiggyBankState.IDLE_MID }, "the breakable bank");
        _game.Tap(PiggyBankLayout.BreakText);
        // The price is 3 and the account holds 2, so the popup names the missing 1 and the break
        // does not go ahead.
        _game.UntilShown("개가 추가로 필요합니다.");
        Assert.True(_game.Shows("다이아 충전") && _game.Shows("1"), "the dia charge popup asks for one");
        // The saving is untouched after the refused break.
        Assert.Equal(20_000_000, Scalar($"SELECT saved_money FROM piggy_banks WHERE gsn = {_me}"));
        _game.FramesUntil(() => !Loading_0.IsLoading(), "the charge popup's goods");
        _game.Settle(10);
        _game.Tap("닫기");
        _game.FramesUntil(() => !_game.Shows("다이아 충전"), "the charge popup closed");

        // Seeds again while the program is running and names only the dia, raising them to the
        // price; the sum checked at the end shows that the stored money kept its value.
        _game.Server.Seed($$"""{"accounts":[{"gsn":{{_me}},"dia_cnt":3}]}""");
        // The client still holds the old dia count, so the scene is entered anew, and the wait on
        // diaCnt proves that the fresh number has arrived.
        QRVHandle.ChangeScene(pConst.Move.PiggyBank, true);
        _game.FramesUntil(() => PiggyBankScene.Instance is { IsAlive: true, stateController.State: PiggyBankState.IDLE_MID } && GameData.assetInfo.diaCnt == 3, "the bank read anew");
        _game.Tap(PiggyBankLayout.BreakText);
        _game.UntilShown("깨기");
        _game.Settle(10);
        _game.Tap("깨기");
        _game.FramesUntil(() => _game.Shows("20,000,000냥을 받았습니다."), "the paid saving", 60000);
        // 1,000,000 plus the saving of 20,000,000, and 3 dia less the price of 3.
        Assert.Equal((21_000_000L, 0L), (StoredMoney, _game.Server.Gateway.Lobby.Load(_me).DiaCnt));
        _game.Tap("확인");
        // An emptied bank rests in IDLE, not in the IDLE_MID that marked it as breakable above.
        _game.FramesUntil(() => PiggyBankScene.Instance is { IsAlive: true, stateController.State: PiggyBankState.IDLE } && _game.Shows("0"), "the emptied bank");
    }
}
