/*
 * Builds the routing table by pairing paths with handlers made over the stores in WebApiServices.
 * An optional store that is null skips its block, and WebApiRoutes.Begin then finds no handler for
 * those paths and turns to the fixtures, which give null when they lack the path too. The
 * interface a handler implements picks the Map overload and how Begin runs it. Lookup is by exact
 * path, so the order of the blocks does not affect which handler answers, but a path mapped twice
 * throws InvalidOperationException while the table is being built.
 */
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User;

namespace Matgo.LocalServer.WebApi;

/// <summary>
/// Every web-API path LocalServer answers from its state, one <see cref="WebApiRoutes.Map"/> line
/// each, with its handler in a file of its own under the folder of the subsystem that owns it
/// (WebApi/Lobby, Store, Inventory, Friends, Events, MarbleWorld, GoldCar). A handler that only reads is an
/// <see cref="IWebApiRead"/>, one that changes anything an <see cref="IWebApiWrite"/>. Paths not routed
/// here answer from the fixtures.
/// </summary>
public static class WebApiTable
{
    public static WebApiRoutes Create(WebApiServices services, WebApiFixtures fixtures, Storage.DatabaseWriter writer, IReadWorkers readWorkers)
    {
        // Each IWebApiWrite routed below runs through this one KeptAnswers on the writer's
        // connection, so a repeated request can get its first answer again; plain reads do not
        // pass through it.
        var routes = new WebApiRoutes(fixtures, writer, readWorkers, services.Log) { Kept = new KeptAnswers(services.DatabasePath, log: services.Log) };
        if (services.Lobby is { } lobby)
        {
            // Without a marble world Trees is null, and the lobby path is still routed; the other
            // optional stores are likewise handed over as they are, null included.
            routes.Map("lobby", new LobbyAnswer(lobby, services.Banners, services.Inventory, services.StoreGoods, services.Shop, services.Attendance, services.Events) { Trees = services.MarbleWorld?.Tree, Missions = services.Missions });
            routes.Map("user/use_refill", new UseRefill(lobby, InviteReward.Of(fixtures)));
            routes.Map("user/safebox_deposit", new Inventory.SafeboxDeposit(lobby));
            routes.Map("user/safebox_withdraw", new Inventory.SafeboxWithdraw(lobby));
            routes.Map("user/paybook_info", new Inventory.PaybookInfo(lobby));
            routes.Map("user/paybook_his", new Inventory.PaybookHistory(lobby));
            routes.Map("user/paybook_withdraw", new Inventory.PaybookWithdraw(lobby));
            routes.Map("user/classbank_withdraw", new Inventory.ClassbankWithdraw(lobby));
            // One instance serves both social paths and the intro below, so all three work from
            // the same object.
            var sos = new Friends.SosRequests(lobby, services.DatabasePath);
            routes.Map("social/friends", new Friends.SocialFriends(sos));
            routes.Map("social/req", new Friends.SocialReq(sos));
            // Null without the inventory: the intro is then built with no Recommend, and
            // "event/set_recommend" stays unrouted, so the two change together.
            var recommend = services.Inventory != null ? new Friends.RecommendLinks(lobby) : null;
            // Shared by the intro and "user/confirm_care_program", so both go by the same
            // CareRule.
            var care = new CareProgram(lobby, services.CareRule);
            routes.Map("intro", new IntroAnswer(lobby, fixtures, services.Ads, services.QuilnCash) { Stamps = services.Stamps, Recommend = recommend, Sos = sos, Care = care });
            routes.Map("user/confirm_care_program", new ConfirmCareProgram(care));
            // UserHash calls the pages on each request, so it is routed only when they exist;
            // "quilncash/url" below is routed either way and takes a null.
            if (services.QuilnCash is { } pages) routes.Map("user/hash", new UserHash(pages));
            if (recommend != null) routes.Map("event/set_recommend", new Friends.SetRecommend(recommend));
            routes.Map("quilncash/info", new Store.QuilnCashInfo(lobby));
            routes.Map("user/profile", new UserProfile(services, lobby));
            routes.Map("user/my_info", new MyInfo(lobby));
            routes.Map("user/set_introduce", new SetIntroduce(services.DatabasePath));
            routes.Map("user/update_profile", new UpdateProfile(services.ProfileFrames));
            routes.Map("buy/goods", new Store.BuyGoods(lobby, services.StoreGoods));
            routes.Map("buy/im_goods", new Store.BuyImGoods(lobby, services.StoreGoods));
            routes.Map("buy/auto_payment", new Store.BuyAutoPayment(lobby, services.StoreGoods));
            routes.Map("quilncash/url", new Store.QuilnCashUrl(lobby, services.QuilnCash));
            routes.Map("buy/quiln_cash", new Store.BuyQuilnCash(lobby, services.StoreGoods));
            routes.Map("buy/quiln_cash_now", new Store.BuyQuilnCashNow(lobby, services.StoreGoods));
            routes.Map("buy/quiln/auto_payment", new Store.BuyQuilnAutoPayment(lobby, services.StoreGoods));
        }
        if (services.Stamps is { } stamps)
        {
            routes.Map("stamp/info", new User.Stamps.StampInfo(stamps));
            routes.Map("stamp/album", new User.Stamps.StampAlbum(stamps));
            routes.Map("stamp/use", new User.Stamps.StampUse(stamps));
        }
        if (services.SeasonRace is { } race)
        {
            routes.Map("channel/info", new ChannelInfo(race));
            routes.Map("race/ranking", new RaceRanking(race));
            // Passes the delegate, not its result, so the address may become known after the table
            // is built.
            routes.Map("race/reward", new RaceReward(race) { ImageBase = services.ImageBase });
        }
        if (services.Shop is { } shop)
        {
            routes.Map("shop/list", new Store.ShopList(shop));
            routes.Map("shop/hotdeal_state", new Store.HotdealState(shop, services.DatabasePath));
            // Needs both stores: with a shop but no lobby, "shop/list" is routed and this path is
            // left to the fixtures. The variable lobby from the first test is still in scope but
            // not definitely assigned here, hence the second match under another name.
            if (services.Lobby is { } l) routes.Map("event/gift_time_bonus", new Store.GiftTimeBonus(l, shop));
        }
        if (services.Inventory is { } bag)
        {
            // Adds its own paths to the same table, so a path mapped there must not be mapped
            // again here.
            Inventory.InventoryRoutes.Map(routes, bag);
            routes.Map("giftbox/send", new Inventory.GiftboxSend(bag, services.DatabasePath));
        }
        // Routed without a test, since StoreGoods is an empty catalog by default rather than null;
        // each path gets a handler instance of its own.
        foreach (var path in Store.GoodsPopups.Paths) routes.Map(path, new Store.GoodsPopups(services.StoreGoods) { ImageBase = services.ImageBase });
        if (services.StepEvent is { } steps)
        {
            routes.Map("event/step_event_info", new Events.StepEventInfo(steps));
            routes.Map("event/step_event_reward", new Events.StepEventReward(steps));
        }
        if (services.Missions is { } missions)
        {
            routes.Map("mission/list", new Missions.MissionList(missions));
            routes.Map("mission/reward", new Missions.MissionReward(missions));
        }
        if (services.GoldCar is { } raffle)
        {
            routes.Map("shop/golden_shop", new GoldCar.GoldenShop(raffle));
            routes.Map("shop/golden_shop_reward", new GoldCar.GoldenShopReward(raffle));
        }
        // Only the banners are required here; the lobby store may be null.
        if (services.Banners is { } banners) routes.Map("event/banner", new Events.EventBannerAnswer(banners, services.Lobby));
        if (services.Events is { } events)
        {
            routes.Map("banner/news_popup", new Events.NewsPopupList(events));
            routes.Map("banner/news_popup_click", new Events.NewsPopupClick(events));
            routes.Map("user/can_join", new Events.CanJoin(events));
            routes.Map("banner/family_game", new Events.FamilyGameList(events));
            routes.Map("banner/family_game_reward", new Events.FamilyGameReward(events));
        }
        // These two need no test, because WebApiServices creates UserOptions itself from the
        // accounts' database path. Both share that store: the read opens its own connection, while
        // the update writes on the writer's.
        routes.Map("user/option", new UserOption(services.UserOptions));
        routes.Map("user/update_option", new UpdateUserOption(services.UserOptions));
        routes.Map("friend/list", new Friends.FriendList(services.Accounts));
        routes.Map("user/get_gsn", new Friends.GetGsn(new Portal.Friends.FriendRelations(services.Accounts)));
        if (services.Ads is { } ads)
        {
            // The misspelt path is the game's own.
            routes.Map("interstital/view", new Ads.InterstitialView(ads));
            routes.Map("ad/brevanta_info", new Ads.BrevantaInfo(ads));
        }
        if (services.MarbleWorld is { } world)
        {
            routes.Map("minigame/world", new MarbleWorld.WorldAnswer(world));
            // From here the paths are mostly constants on the handlers' types, so changing one
            // there changes the route as well.
            routes.Map(MarbleWorld.MiniGameInfoAnswer.Path, new MarbleWorld.MiniGameInfoAnswer(world));
            routes.Map(MarbleWorld.MiniGamePlay.Path, new MarbleWorld.MiniGamePlay(world));
            routes.Map(MarbleWorld.TreeAnswers.ListPath, new MarbleWorld.TreeList(world));
            routes.Map(MarbleWorld.TreeAnswers.WaterPath, new MarbleWorld.TreeWater(world));
            routes.Map(MarbleWorld.TreeAnswers.HarvestPath, new MarbleWorld.TreeHarvest(world));
            routes.Map(MarbleWorld.MarbleExchangeInfo.Path, new MarbleWorld.MarbleExchangeInfo(world));
            routes.Map(MarbleWorld.MarbleExchange.Path, new MarbleWorld.MarbleExchange(world));
        }
        return routes;
    }
}
