/*
 * Boots the program against an embedded server, drives the lobby's event features by taps and
 * frame steps, and checks the screen, the client's state and the server's database. A test that
 * needs its own account or banners seeds them before it calls Lobby, which boots, waits and
 * settles; taps come only after that. Rows, Dia and Money query the server's SQLite file
 * themselves, so purchases and click reports are judged by what was stored and not by what the
 * client believes.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Channel;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Lobby;

/// <summary>
/// The lobby's events against an embedded LocalServer, tried as a new player would and read on
/// screen: the event list and one of its banners, a chance window's offer, the news with its click
/// report, the notice read list and, on the phone edition, the family-game scene.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class LobbyEventsEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every test and each theory
    /// row boots its own program and Dispose ends it.
    /// </summary>
    private readonly BootedProgram _game = new("events");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Without a store this boots the PC edition; "GOOGLE_PLAY" gives the phone edition. Server
    /// seeds have to be in place before the call where the lobby is to show them from its first
    /// load.
    /// </summary>
    private void Lobby(string? store = null)
    {
        _game.Boot(new ProgramStart { Store = store });
        _game.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby");
        _game.Settle(2);
    }

    /// <summary>
    /// Runs a query that yields one integer over a fresh read-only connection, so it sees what the
    /// server has committed and cannot change it. SQLite integers arrive as long; a query that
    /// returns no row gives null and the cast throws, which fails the test.
    /// </summary>
    private long Rows(string sql)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + _game.Server.Accounts.DatabasePath + ";Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void The_pc_lobbys_event_menu_lists_the_seeded_p_banners_and_a_scene_banner_moves_there()
    {
        // Two banners of type P and one of type F: the event list must show the first two and
        // leave out the third, which is why its name is asserted as absent below.
        _game.Server.Seed("""
            {"banners":[
              {"event_key":"weekend","name":"주말 출석 이벤트","banner_type":"P","new_check":1,"link_type":"I","link":"Store","memo":"이번 주말만","category":5,"bg_color":"2E7D32"},
              {"event_key":"hand","name":"족보 이벤트","banner_type":"P","new_check":1,"link_type":"I","link":"Friend","category":6},
              {"event_key":"float","name":"떠 있는 배너","banner_type":"F","img":"banner_weekend.png"}
            ]}
            """);
        Lobby();

        _game.Tap("이벤트");
        _game.UntilShown("주말 출석 이벤트");
        Assert.True(_game.Shows("족보 이벤트"));
        Assert.True(_game.Shows("이번 주말만"));
        Assert.True(_game.Shows("출석"));
        Assert.False(_game.Shows("떠 있는 배너"));
        // The popup is kept because its context is read again after the scene has changed.
        var list = Assert.Single(EngineObject.FindObjectsOfType<EventShowPopup>());
        _game.FramesUntil(() => list.typeA!.newObj!.ActiveSelf, "the new mark");

        // The banner's link is Store, so the tap has to change the scene. The tracker is then
        // asked with the banner's key and its start and end, taken from index 0, where the weekend
        // banner is expected as the first one seeded.
        _game.Tap("주말 출석 이벤트");
        _game.FramesUntil(() => QRVHandle_0.currentScene == pConst.Move.Store, "the store");
        Assert.Equal(eEVENT_BANNER_STATUS.OPENED, EventBannerTracker.Instance.GetStatus("weekend", list.Context!.eventInfoList[0].start, list.Context.eventInfoList[0].end));
    }

    [Fact]
    public void A_seeded_lucky_window_reaches_the_lobby_its_floating_item_opens_the_offer_and_a_card_bought_with_dia_is_paid_once()
    {
        // The account number is fetched before the boot because the seed must name the same
        // account that the program will log in with.
        var gsn = _game.GsnOf();
        _game.Server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"money":1000,"dia_cnt":130}],"chance_windows":[{"gsn":{{gsn}},"type":1,"seconds":3600}]}""");
        // Between seasons the race item takes no place in the column.
        _game.Server.WithoutSeasonRace = true;
        Lobby("GOOGLE_PLAY");

        // The window was seeded with 3600 seconds and runs down while the program boots, so the
        // remaining time is checked as a range that leaves up to 600 seconds for a slow start.
        var set = ChannelShared.Instance.chanceInfo![eCHANCE_SET_TYPE.kLuckyOne];
        Assert.InRange(set.GetLong("remain_time"), 3000, 3600);
        // The chain's lucky step has put the window's countdown into the floating column.
        ChannelFloatingItem? item = null;
        // The condition also assigns the item it finds, so once the wait ends the variable holds
        // the active lucky item and the next step can tap it.
        _game.FramesUntil(() => (item = EngineObject.FindObjectsOfType<ChannelFloatingItem>().FirstOrDefault(i => i.info?.localType == pConst.Channel.eCHANNEL_FLOATING_TYPE.kLuckyChance && i.SceneObject.ActiveInHierarchy)) != null, "the lucky item");
        // TapOn reports whether the tap landed, and the wait repeats it until one does.
        _game.FramesUntil(() => _game.TapOn(item!.SceneObject), "a tap on the lucky item");

        _game.UntilShown("머니 1억");
        Assert.True(_game.Shows("동영상 올인 머니"));
        var popup = Assert.Single(EngineObject.FindObjectsOfType<ChancePopup>(), p => p.cInfo?.chanceID == 11);

        // The goods card is paid with the dia the server holds, once, and the lobby loads again.
        var lobby = MobChannelScene.Instance;
        _game.Settle();
        Assert.True(_game.TapOn(popup.chanceContainer[0]));
        // A chance card is bought at once, without the goods' confirmation.
        _game.UntilShown("구매가 완료되었습니다.");
        _game.UntilShown("확인");
        _game.Settle();
        _game.Tap("확인");
        // Bought: the offer's mark is cleared, so the next lobby's chain offers the still open window again.
        Assert.Equal(0, UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY));
        // The lobby held from before the purchase is compared by identity; without that the wait
        // could end at once on the old scene, which may still count as ready.
        _game.FramesUntil(() => MobChannelScene.Instance is { } s && s != lobby && BootedProgram.LobbyReady(), "the lobby again");
        // The longer settle gives a second payment time to reach the database before the balances
        // are read.
        _game.Settle(20);
        // The card costs 50 dia and gives 1억: 130 - 50 = 80 and 1,000 + 100,000,000 = 100,001,000.
        // Paid twice, it would leave 30 dia and 200,001,000.
        Assert.Equal((80L, 100_001_000L), (Dia(gsn), Money(gsn)));
        Assert.NotEqual(0, UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY));
    }

    /// <summary>
    /// Nothing is seeded here: both event keys come from the banners the server offers by itself.
    /// </summary>
    [Theory]
    [InlineData("GOOGLE_PLAY", "floating_countdown", pConst.Move.StoreSpecial)]
    [InlineData("GOOGLE_PLAY", "floating_plain", pConst.Move.FriendInvite)]
    public void The_served_floating_banners_lead_to_their_events(string store, string eventKey, pConst.Move target)
    {
        Lobby(store);
        var banner = (ChannelFloatingBanner)ChannelFloatingBanner_0.Instance!;
        // Single fails the test when the key is missing from the column or appears twice.
        var item = banner.itemList.Cast<ChannelFloatingItem>().Single(i => i.info!.eventKey == eventKey);
        _game.FramesUntil(() => item.SceneObject.ActiveInHierarchy, "the banner");
        // The click handler is called directly, so the result does not depend on where the item
        // stands in the column.
        _game.AsProgram(item.OnClick);
        _game.FramesUntil(() => QRVHandle_0.currentScene == target, "the banner's event", 10000);
        Assert.DoesNotContain(_game.Texts, t => t.Contains("이벤트 정보가 없습니다", StringComparison.Ordinal));
    }

    [Fact]
    public void A_double_tapped_news_banner_is_counted_once_and_the_notice_numbers_fill_the_read_list()
    {
        Lobby();
        Assert.Equal(2, NoticeListController.GetNoticeListCount());

        _game.Tap("뉴스");
        _game.UntilShown("맞고 소식");
        Assert.True(_game.Shows("머니 특가"));
        Assert.True(_game.Shows("맞고에 오신 것을 환영합니다"));
        // The day reads in Korean ("12.20 일"), whatever the machine's locale.
        Assert.Contains(_game.Texts, t => System.Text.RegularExpressions.Regex.IsMatch(t, @"^\d{1,2}\.\d{1,2} [일월화수목금토]$"));
        var news = Assert.Single(EngineObject.FindObjectsOfType<NewsPopup>());
        // Texts can be on screen before the banner object is active, and the taps below need the
        // object itself.
        _game.FramesUntil(() => news.contents!.banners!.current!.SceneObject.ActiveInHierarchy, "the first banner standing");
        Assert.Equal(2, UserDefault.GetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW));

        // The object is kept so that both taps aim at the same banner. The second tap's result is
        // not asserted, because the first may already have begun to leave the scene.
        var place = news.contents!.banners!.current!.SceneObject;
        Assert.True(_game.TapOn(place));
        _game.TapOn(place);
        // The stored click and the scene change arrive independently, so the wait asks for both.
        _game.FramesUntil(() => Rows("SELECT COUNT(*) FROM news_clicks") > 0 && QRVHandle_0.currentScene == pConst.Move.Store, "the click stored and the store");
        // Leaves time for a wrongly sent second report to be stored; counting at once could miss
        // it.
        _game.Settle(20);
        // The first count ties the click to this player and banner 1; the second, without a
        // filter, shows that no other click was stored beside it.
        Assert.Equal(1, Rows($"SELECT COUNT(*) FROM news_clicks WHERE gsn = {_game.GsnOf()} AND news_seq = 1"));
        Assert.Equal(1, Rows("SELECT COUNT(*) FROM news_clicks"));
    }

    /// <summary>
    /// Dia and money live in different tables, so a purchase is complete only when both have
    /// changed.
    /// </summary>
    private long Dia(long gsn) => Rows($"SELECT dia_cnt FROM account_assets WHERE gsn = {gsn}");
    private long Money(long gsn) => Rows($"SELECT money FROM room_accounts WHERE gsn = {gsn}");

    /// <summary>
    /// Taps a text that is still on its way, and settles afterwards so that the next step meets the
    /// popup or page the tap opened.
    /// </summary>
    private void TapShown(string text)
    {
        _game.UntilShown(text);
        // A popup takes taps once it has opened.
        _game.Settle();
        _game.Tap(text);
        _game.Settle();
    }

    [Fact]
    public void News_goods_bought_with_dia_are_paid_once_and_the_lobby_loads_again()
    {
        var gsn = _game.GsnOf();
        _game.Server.Seed($$"""{"accounts":[{"gsn":{{gsn}},"money":1000,"dia_cnt":130}]}""");
        Lobby("GOOGLE_PLAY");
        var lobby = MobChannelScene.Instance;

        _game.Tap("뉴스");
        TapShown("머니 특가");
        _game.UntilShown("상점 신상품 안내");
        var news = Assert.Single(EngineObject.FindObjectsOfType<NewsPopup>());
        // Choosing the headline has to bring banner 2 to the front; a tap before it stands there
        // would hit another banner.
        _game.FramesUntil(() => news.contents!.banners!.current!.bannerData?.NewsSeq == 2 && news.contents.banners.current.SceneObject.ActiveInHierarchy, "the goods banner standing");
        Assert.True(_game.TapOn(news.contents!.banners!.current!.SceneObject));
        TapShown("구매");
        TapShown("확인");

        _game.FramesUntil(() => MobChannelScene.Instance is { } s && s != lobby && BootedProgram.LobbyReady(), "the lobby again");
        _game.Settle(20);
        // Same sums as a 50 dia purchase of 1억: 130 becomes 80 and 1,000 becomes 100,001,000, so a
        // double payment would show in both numbers.
        Assert.Equal((80L, 100_001_000L), (Dia(gsn), Money(gsn)));
        // The client's own copy must agree with the database once the lobby has loaded again.
        Assert.Equal(80L, GameData.assetInfo.diaCnt);
    }

    [Fact]
    public void On_the_phone_edition_the_family_game_button_opens_the_scene_with_the_servers_games_and_its_reward_is_given_once()
    {
        Lobby("GOOGLE_PLAY");

        _game.Tap("패밀리게임");
        _game.UntilShown("고스톱 친구");
        Assert.Equal("FamilyGame", QRVHandle_0.currentSceneName);
        Assert.True(_game.Shows("설치 후 Lv.10 달성"));
        Assert.True(_game.Shows("섯다 한판"));
        Assert.False(_game.Shows(Matgo.Game.OutGame.Placeholders.PlaceholderScenes.Notice));

        // The desktop has no sibling game: the server stands in for it and the reward goes to the gift box once.
        var gsn = _game.GsnOf();
        // Stored fills $gsn with the account number. The title is built from the server's own
        // constant and the game's name, so only this game's gift is counted.
        const string gifts = "SELECT COUNT(*) FROM gifts WHERE gsn = $gsn AND reward_money = 100000000 AND title = '" + Matgo.LocalServer.WebApi.Events.FamilyGameReward.GiftTitle + "고스톱 친구'";
        _game.Tap("1억 받기");
        _game.UntilShown("고스톱 친구 보상이 선물함으로 지급되었습니다.");
        Assert.Equal(1L, _game.Stored<long>(gifts, gsn));
        Assert.Equal(1L, _game.Stored<long>("SELECT COUNT(*) FROM family_rewards WHERE gsn = $gsn AND ssn = 101", gsn));
        // The card changes its button from claiming to installing only after its state has been
        // asked for again, so both texts are awaited together.
        _game.FramesUntil(() => !_game.Shows("1억 받기") && _game.Shows("설치하기"), "the card asked again, its reward taken");
        _game.Tap("확인");
        _game.FramesUntil(() => !_game.Shows("고스톱 친구 보상이 선물함으로 지급되었습니다."), "the message closed");
        Assert.Equal("FamilyGame", QRVHandle_0.currentSceneName);

        // A second claim of the same referrer gives nothing more.
        string? again = null;
        // With the reward taken the card has no claim button left, so the request is sent directly
        // with the same ssn, 101, as the stored reward. The callback fills the answer on a later
        // frame.
        new Matgo.Game.OutGame.Kit.LiveEventRequests().Web(FamilyGameMenuItem.DesktopRewardPath,
            new JsonDictionary { ["ssn"] = 101, ["referrer"] = "referrer=R_" + gsn }, false, json => again = json);
        _game.FramesUntil(() => again != null, "the second claim's answer");
        Assert.Contains("\"granted\":false", again);
        Assert.Equal(1L, _game.Stored<long>(gifts, gsn));

        // The installed card's link is another app's: the desktop says it cannot open it and stays where it is.
        _game.Tap("설치하기");
        _game.UntilShown("PC에서는 열 수 없습니다.");
        Assert.Equal("FamilyGame", QRVHandle_0.currentSceneName);
        Assert.True(QRVHandle_0.IsConnected);
        _game.Tap("확인");
        _game.FramesUntil(() => !_game.Shows("PC에서는 열 수 없습니다."), "the message closed");

        _game.Tap("닫기");
        _game.FramesUntil(() => BootedProgram.LobbyReady() && QRVHandle_0.currentScene == pConst.Move.Channel, "back in the lobby");
    }

    [Fact]
    public void The_phone_lobbys_reward_tip_toggles_its_bubble_and_the_ad_balloons_mascot_hops()
    {
        Lobby("GOOGLE_PLAY");
        var lobby = MobChannelScene.Instance!;
        var tip = lobby.GetComponentInChildren<RewardTip>()!;
        Assert.True(_game.TapOn(tip.SceneObject.Transform.Find("TipButton")!.SceneObject));
        _game.Settle(2);
        Assert.True(tip.miniPopup!.ActiveSelf);
        // Texts are compared as whole entries, so a tip of several lines is checked by its first
        // line alone.
        Assert.Contains(tip.tipText!.Value.Split('\n')[0], _game.Texts);
        Assert.True(_game.TapOn(tip.SceneObject.Transform.Find("TipButton")!.SceneObject));
        _game.Settle(2);
        Assert.False(tip.miniPopup.ActiveSelf);

        var balloon = lobby.GetComponentInChildren<ChannelAdBalloon>()!;
        var mascot = balloon.uiVushi!;
        Assert.Equal(ChannelAdBalloon.RestY, mascot.AnchoredPosition.Y);
        Assert.True(_game.TapOn(balloon.SceneObject));
        var lowest = 0f;
        // The lowest height only ever falls from 0, so the wait ends on the first frame that
        // brings the mascot within 0.01 of HopY; the next wait then sees it return.
        _game.FramesUntil(() =>
        {
            lowest = Math.Min(lowest, mascot.AnchoredPosition.Y);
            return lowest <= ChannelAdBalloon.HopY + 0.01f;
        }, "the hop");
        _game.FramesUntil(() => Math.Abs(mascot.AnchoredPosition.Y - ChannelAdBalloon.RestY) < 0.01f, "back at rest");
    }
}
