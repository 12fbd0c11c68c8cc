/*
 * Drives the store the way a player would, through lobby buttons, taps on goods and popups, then
 * checks the texts on screen, the client's state and the server's database against each other.
 * Each test boots a program of its own through Boot, enters the store by a button or a scene
 * change, and waits in OpenedTab until a tab is filled. Purchases that reload the store are
 * followed by comparing scene instances. The last tests compare whole object trees or drawn
 * textures between two ways of filling the store, so what they compare has to be captured in the
 * same state both times.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.OutGame.Placeholders;
using Matgo.Tests.EndToEnd.Startup;
using Matgo.Tests.Support;
using Xunit;

namespace Matgo.Tests.EndToEnd.Purchases;

/// <summary>
/// The store scene in the running program against an embedded LocalServer, on both editions: reached
/// from the lobby's buttons on its tab, its catalogue and state read from the server, what it sells
/// granted there, and the time bonus counted from the server's next time.
/// </summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class StoreSceneEndToEndTests : IDisposable
{
    private const string Device = "e2e-store";
    private readonly BootedProgram _program = new("store");

    public void Dispose() => _program.Dispose();

    /// <summary>
    /// Resolved from the device name, so the seed written before the boot and the queries made
    /// after it speak of the same account.
    /// </summary>
    private long Gsn => _program.GsnOf(Device);

    /// <summary>
    /// The seed is spliced in right after the accounts array, so a value that is not empty must
    /// begin with a comma, as the hot deal seeds do. A null store gives the PC edition. Later sums
    /// start from the 1,000 money and 500 dia set here.
    /// </summary>
    private void Boot(string? store, string seed = "") =>
        _program.BootToLobby(new ProgramStart { Store = store, Device = Device }, $$"""{"accounts":[{"gsn":{{Gsn}},"money":1000,"dia_cnt":500}]{{seed}}}""");

    /// <summary>
    /// Objects of a scene already left may still be found, so dead ones are filtered out. It throws
    /// when none is alive, so call it once the scene is ready.
    /// </summary>
    private static T Live<T>() where T : EngineObject => EngineObject.FindObjectsOfType<T>().First(o => o.IsAlive);

    /// <summary>Waits for the store to show a tab after its loading steps.</summary>
    private string OpenedTab()
    {
        // The pattern also fails while there is no instance. The old tab is -1 until the opening
        // page has been filled, so zero or more means that a page is really there and not just
        // that the scene exists.
        _program.FramesUntil(() => StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading(), "the store on a tab");
        _program.Settle();
        Assert.False(_program.Shows(PlaceholderScenes.Notice));
        var tab = StoreTab_0.Instance!;
        return tab.tabNames[StoreShared.Instance.selectedTabIdx];
    }

    private long Scalar(string sql) => _program.Stored<long>(sql, Gsn);

    private void BackToLobby()
    {
        // Needs an open store, since the instance is used without a check. Waiting for the lobby
        // lets the caller look up its new objects straight away.
        StoreScene.Instance!.OnClickBackKey();
        _program.FramesUntil(() => BootedProgram.LobbyReady(), "the lobby again");
        _program.Settle();
    }

    [Fact]
    public void The_phone_lobby_buttons_open_the_store_on_their_tabs_and_the_top_bar_switches_tabs()
    {
        Boot("GOOGLE_PLAY");
        // Good for this visit only: after BackToLobby the lobby's objects are looked up again.
        var lobby = Live<ChannelUIManager>();
        lobby.OBB_GoStore();
        Assert.Equal("메인", OpenedTab());
        Assert.True(_program.Shows("상점"));
        Assert.True(_program.Shows("무한복권"));
        var top = Live<OutGameTopUGUI>();
        // The top bar acts inside the open store, so no scene loads and settling is enough before
        // the tab is read.
        top.OBB_GoStore();
        _program.Settle();
        Assert.Equal("다이아", StoreTab_0.Instance!.tabNames[StoreShared.Instance.selectedTabIdx]);
        Assert.True(_program.Shows("550개"), string.Join(" | ", _program.Texts));
        top.OBB_GoStoreCard();
        _program.Settle();
        Assert.Equal("카드", StoreTab_0.Instance!.tabNames[StoreShared.Instance.selectedTabIdx]);
        Assert.True(_program.Shows("전체") && _program.Shows("머니") && _program.Shows("구슬"));
        var list = ((StoreContents)StoreContents_0.Instance!).storeList!;
        // The order is checked too: 103 comes before 102, so the list does not simply follow the
        // ids.
        Assert.Equal([101, 103, 102, 201], list.itemList.Select(i => i.goodsInfo!.goodsID));
        _program.TapWhenShown("구슬");
        Assert.Equal([201], list.itemList.Select(i => i.goodsInfo!.goodsID));
        _program.TapWhenShown("전체");
        // The filter must hide goods without losing them: one item under the bead filter, then all
        // four again.
        Assert.Equal(4, list.itemList.Count);
        BackToLobby();

        Live<ChannelUIManager>().OBB_GoStore("BtnPlus");
        Assert.Equal("다이아", OpenedTab());
        BackToLobby();
        Live<ChannelUIManager>().OBB_OnShowExtMoney();
        Assert.Equal("카드", OpenedTab());
        BackToLobby();
        // The chain popups' buy buttons open the class tab.
        QRVHandle.ChangeScene(pConst.Move.StoreClass);
        Assert.Equal("클래스", OpenedTab());
        Assert.True(_program.Shows("골드 클래스") && _program.Shows("33,000원"));
    }

    [Fact]
    public void The_pc_lobby_buttons_open_the_store_the_special_store_and_the_card_tab()
    {
        Boot(null);
        Live<PCChannelExtraUIController>().OnClickGostopStore();
        Assert.Equal("메인", OpenedTab());
        Assert.True(_program.Shows("무한복권"));
        BackToLobby();
        Live<PCChannelExtraUIController>().OnClickSpecialStore();
        Assert.Equal("클래스몰", OpenedTab());
        Assert.True(_program.Shows("스페셜몰"));
        // The special store lists its own goods; the PC list has its arrow button.
        Assert.True(_program.Shows("30일") && Live<StoreContents>().goodsListArrowButton!.ActiveSelf);
        BackToLobby();
        Live<PCChannelProfileController>().OnClickMoney();
        Assert.Equal("카드", OpenedTab());
    }

    /// <summary>
    /// Searches the list of the tab now shown, so open the right tab first. Single makes a missing
    /// goods, or one listed twice, fail here.
    /// </summary>
    private StoreGoodsItem ItemOf(int goodsId) => ((StoreContents)StoreContents_0.Instance!).storeList!.itemList.Single(i => i.goodsInfo!.goodsID == goodsId);

    /// <summary>
    /// Gives null where Live throws, so a wait can ask again each frame until the popup appears.
    /// </summary>
    private static T? Alive<T>() where T : EngineObject => EngineObject.FindObjectsOfType<T>().FirstOrDefault(o => o.IsAlive);

    [Fact]
    public void Each_detail_type_opens_its_popup_from_the_goods_detail_button_and_the_profile_goods_gives_its_effect()
    {
        Boot("GOOGLE_PLAY");
        Live<ChannelUIManager>().OBB_OnShowExtMoney();
        Assert.Equal("카드", OpenedTab());
        // The template: the goods' picture, name and two lines.
        Assert.True(_program.TapOn(ItemOf(102).detailBtn!));
        _program.FramesUntil(() => Alive<DetailViewTemplatePopup>() != null, "the template detail popup");
        _program.Settle();
        Assert.True(_program.Shows("구매 즉시 머니 3억이 지급됩니다.") && _program.Shows("한 번에 10개까지 살 수 있습니다."), string.Join(" | ", _program.Texts));
        // The popup is closed before the next detail opens, so that the texts checked next cannot
        // come from the one before.
        _program.AsProgram(() => PopupManager_0.Instance!.CloseAllPopup());
        _program.Settle();

        // Goods 201 and 901 are looked up on the item tab, so the tab has to change before ItemOf
        // is asked for them.
        Live<OutGameTopUGUI>().OBB_GoStoreItem();
        _program.Settle();
        Assert.Equal("아이템", OpenedTab());
        // The picture: the purchase popup's detail form.
        Assert.True(_program.TapOn(ItemOf(201).detailBtn!));
        _program.UntilShown("상품 정보");
        _program.AsProgram(() => PopupManager_0.Instance!.CloseAllPopup());
        _program.Settle();
        // The profile effect: its preview with the motion buttons, then bought from the popup.
        Assert.True(_program.TapOn(ItemOf(901).detailBtn!));
        _program.FramesUntil(() => Alive<DetailViewProfileUIPopup>() != null, "the profile detail popup");
        _program.Settle();
        Assert.True(_program.Shows("프로필 사진 둘레에 별빛이 반짝입니다.") && _program.Shows("인사") && _program.Shows("피버"), string.Join(" | ", _program.Texts));
        _program.Tap("구매하기");
        _program.TapWhenShown("구매");
        _program.UntilShown("구매가 완료되었습니다.");
        // 500 dia seeded less the price of 40 leaves 460. The effect itself must be owned exactly
        // once.
        Assert.Equal(460, Scalar("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn"));
        Assert.Equal(1, Scalar("SELECT count(*) FROM owned_effects WHERE gsn = $gsn AND code = 'prof_star'"));
    }

    [Fact]
    public void A_dia_priced_goods_is_bought_granted_in_sqlite_and_the_store_reopens_on_its_tab()
    {
        Boot("GOOGLE_PLAY");
        Live<ChannelUIManager>().OBB_OnShowExtMoney();
        Assert.Equal("카드", OpenedTab());
        // Kept to tell the reloaded store from this one. The old scene already meets the other
        // conditions of the wait below, which would otherwise end at once.
        var scene = StoreScene.Instance;
        Assert.True(_program.TapOn(ItemOf(101).SceneObject));
        _program.Settle();
        _program.TapWhenShown("구매");
        _program.UntilShown("구매가 완료되었습니다.");
        _program.TapWhenShown("확인");
        _program.FramesUntil(() => StoreScene.Instance is { } s && s != scene && StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading(), "the store again");
        Assert.Equal("카드", OpenedTab());
        // 500 - 50 = 450 dia, and the 1,000 money seeded grows by the 100,000,000 bought.
        Assert.Equal((450L, 1000L + 100_000_000), (Scalar("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn"), Scalar("SELECT money FROM room_accounts WHERE gsn = $gsn")));
    }

    [Fact]
    public async Task A_hot_deal_sold_out_by_another_account_between_listing_and_tap_is_refused()
    {
        // The second account exists on the server alone; no client runs for it.
        var other = _program.GsnOf("e2e-store-other");
        // 99 of 100 are sold, so one is left, which the store must show as "1개" before the other
        // account takes it.
        Boot("GOOGLE_PLAY", ""","hotdeals":[{"hotdeal_id":1,"goods_id":104,"ready":100,"sold":99,"starts_seconds_ago":3600,"ends_in_seconds":7200}]""");
        _program.Server.Seed($$"""{"accounts":[{"gsn":{{other}},"money":1,"dia_cnt":500}]}""");
        QRVHandle.ChangeScene(pConst.Move.StoreHotDeal);
        Assert.Equal("핫딜", OpenedTab());
        Assert.True(_program.Shows("1개"));
        // Asked of the server directly, past the running client, so the client's list still offers
        // the last item when it is tapped.
        var bought = _program.Server.Gateway.WebApi.AnswerAsync(new Matgo.LocalServer.WebApi.WebApiRequest(other, 1, "buy/goods", """{"goods_id":104,"amount":1}"""u8.ToArray()));
        // Frames keep running while the answer is pending, and the await below then finds a
        // finished task.
        _program.FramesUntil(() => bought.IsCompleted, "the other account's purchase");
        Assert.Contains("\"result_code\":1", System.Text.Encoding.UTF8.GetString(await bought ?? []));
        var scene = StoreScene.Instance;
        Assert.True(_program.TapOn(ItemOf(104).SceneObject));
        _program.UntilShown(StoreGoodsItem_0.SaleEnded);
        _program.TapWhenShown("확인");
        _program.FramesUntil(() => StoreScene.Instance is { } s && s != scene && StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading(), "the store reloaded");
        Assert.Equal("핫딜", OpenedTab());
        // The reload must bring the server's new count: the item tapped as available now carries
        // its sold-out mark.
        Assert.True(ItemOf(104).hotDeal!.soldOutObj!.ActiveSelf);
        // Both balances are still the seeded ones, so the refused purchase neither took dia nor
        // granted money.
        Assert.Equal((500L, 1000L), (Scalar("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn"), Scalar("SELECT money FROM room_accounts WHERE gsn = $gsn")));
    }

    [Fact]
    public void The_time_bonus_is_received_and_counts_down_from_the_servers_next_time()
    {
        Boot("GOOGLE_PLAY");
        Live<ChannelUIManager>().OBB_GoStore();
        Assert.Equal("메인", OpenedTab());
        var widget = Live<TimeBonusUnlimitLottery>();
        // Step3 is the state in which the bonus can be received; after the prize the widget must
        // go to Step1, where it counts down.
        Assert.Equal(TimeBonusUnlimitLottery_0.UNLIMIT_LOTTERY_STATUS.Step3, widget.nowStatus);
        _program.TapWhenShown("받기");
        _program.FramesUntil(() => _program.Shows(LotteryLayout.ScratchHint), "the scratch card");
        // The prize is read as the growth over the 1,000 seeded. It is already stored when the
        // card appears, before anything is scratched.
        var won = Scalar("SELECT money FROM room_accounts WHERE gsn = $gsn") - 1000;
        Assert.True(won > 0);
        Assert.Equal(1L, Scalar("SELECT count(*) FROM time_bonus WHERE gsn = $gsn"));
        _program.Settle(10);
        Assert.True(_program.TapOn(Engine.SceneObject.FindObjectsOfType<LotteryPopup>().Single().scratch!.SceneObject));
        _program.TapWhenShown("닫기");
        // Off the PC store build the video chance of the time bonus follows the prize.
        _program.UntilShown("무한복권 찬스");
        Assert.Equal(TimeBonusUnlimitLottery_0.UNLIMIT_LOTTERY_STATUS.Step1, widget.nowStatus);
        // The next bonus is three hours away. A few seconds may have passed since the server set
        // the time, so the label may already have dropped to 2 hours 59 minutes.
        Assert.Matches("^(3시간 0분|2시간 59분)$", widget.step1TimerLabel!.Value);
        // The client's money must match what the database gained, not just the picture on the
        // card.
        Assert.Equal(1000 + won, GameData.assetInfo.currMoney);
    }

    [Fact]
    public void An_ended_hot_deal_says_so_and_reloads_the_store()
    {
        // Started two hours ago and ended a minute ago, as the negative end shows. The deal is
        // still listed, so the tap has something to be refused on.
        Boot("GOOGLE_PLAY", ""","hotdeals":[{"hotdeal_id":2,"goods_id":105,"ready":0,"starts_seconds_ago":7200,"ends_in_seconds":-60}]""");
        QRVHandle.ChangeScene(pConst.Move.StoreHotDeal);
        Assert.Equal("핫딜", OpenedTab());
        var scene = StoreScene.Instance;
        Assert.True(_program.TapOn(ItemOf(105).SceneObject));
        _program.UntilShown(StoreGoodsItem_0.EventEndedTitle);
        Assert.True(_program.Shows(StoreGoodsItem_0.EventEnded));
        _program.TapWhenShown("확인");
        _program.FramesUntil(() => StoreScene.Instance is { } s && s != scene && StoreContents_0.Instance is { oldSelectedTab: >= 0 } && !Loading_0.IsLoading(), "the store reloaded");
        Assert.Equal("핫딜", OpenedTab());
        // The seeded 500 dia are untouched, as an ended deal must not charge.
        Assert.Equal(500L, Scalar("SELECT dia_cnt FROM account_assets WHERE gsn = $gsn"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void The_store_opens_on_no_picture_that_the_start_did_not_paint_ahead_or_the_lobby_draw(string? store)
    {
        // Compared by reference: an equal picture painted a second time is another texture object
        // and must count as new.
        var before = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        var entered = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        // Set before the boot so that the start's and the lobby's frames are recorded too. A frame
        // counts as the store's from the moment the store scene has an instance.
        _program.EachFrame = () => (StoreScene.Instance is null ? before : entered).UnionWith(Drawn(_program.Host.DrawList));
        Boot(store);
        QRVHandle.ChangeScene(pConst.Move.Store);
        OpenedTab();
        _program.EachFrame = null;

        // The very objects the screen draws: what the warm-up paints is what the store shows. The
        // server's goods pictures arrive with the catalogue, and the blurred lobby is a capture.
        var ahead = StoreFirstLook.Sprites().Select(s => s.Texture).ToHashSet(ReferenceEqualityComparer.Instance);
        // What remains was first drawn in the store, was not in the warm-up list and is neither a
        // render target, a download nor a capture. Those are the textures painted too late.
        var late = entered.Where(t => !before.Contains(t) && !ahead.Contains(t) && t.RenderTarget is null && !IsDownloadOrCapture(t))
            .Select(t => t.Name).Order().ToList();
        Assert.True(late.Count == 0, $"painted as the store opened: {string.Join(", ", late)}");
        // Keeps the check above from passing emptily: at least one warmed-up texture must have
        // been drawn for the first time in the store.
        Assert.Contains(entered, t => ahead.Contains(t) && !before.Contains(t));
    }

    // The tree under an object, with whether each is shown, where, and its text.
    private static List<string> Tree(Transform root) =>
        SceneTree.Lines(root, o => $"{o.ActiveSelf} {o.RectTransform?.AnchoredPosition} {o.GetComponent<Text>()?.Value}");

    // Each page of the store's contents in sibling order, with its place among them and its tree.
    private static List<string> Pages(StoreContents_0 contents) =>
        contents.contentList.Select((p, tab) => (p, tab)).OrderBy(e => e.p!.Transform.SiblingIndex)
            .SelectMany(e => Tree(e.p!.Transform).Prepend($"tab {e.tab} at {e.p!.Transform.SiblingIndex}")).ToList();

    // Every tab chosen in turn, then the first: the tree of the page each one shows.
    private List<List<string>> TabByTab(StoreContents_0 contents)
    {
        var trees = new List<List<string>>();
        var tab = StoreTab_0.Instance!;
        // With three tabs the order is 0, 1, 2, 0. The closing return to the first tab checks a
        // page shown for the second time, and leaves both compared stores on the same tab.
        foreach (var i in Enumerable.Range(0, tab.tabNames.Count).Append(0))
        {
            // Choosing a tab also makes its page if it does not exist yet, which is why the page
            // can be read without a check below.
            tab.SelectTab(i);
            _program.Settle();
            trees.Add(Tree(contents.contentList[i]!.Transform));
        }
        return trees;
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void The_store_shown_tab_by_tab_equals_the_one_whose_pages_were_made_at_once(string? store)
    {
        Boot(store);
        QRVHandle.ChangeScene(pConst.Move.Store);
        OpenedTab();
        var contents = StoreContents_0.Instance!;
        // The comparison means something only if some pages are still missing at the opening,
        // while the chosen one is there.
        Assert.Contains(contents.contentList, p => p is null);
        Assert.NotNull(contents.contentList[contents.selectedTab]);
        var shown = TabByTab(contents);
        Assert.DoesNotContain(contents.contentList, p => p is null);
        // Needs each page to exist, since it sorts by the pages' transforms; taken only after the
        // walk through the tabs has made them.
        var lazily = Pages(contents);
        BackToLobby();

        QRVHandle.ChangeScene(pConst.Move.Store);
        OpenedTab();
        contents = StoreContents_0.Instance!;
        // Makes the pages before a tab is chosen, so the second visit differs from the first in
        // when its pages are made.
        contents.EnsureAllPages();
        Assert.Equal(shown, TabByTab(contents));
        // Sibling positions are part of the text, so a page made late must still land in the place
        // it has when they are made at once.
        Assert.Equal(lazily, Pages(contents));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("GOOGLE_PLAY")]
    public void The_store_whose_opening_page_is_filled_after_its_answer_equals_the_one_filled_in_the_answers_frame(string? store)
    {
        Boot(store);
        QRVHandle.ChangeScene(pConst.Move.Store);
        // Stops in the gap between the catalogue's answer and the filling of the opening page,
        // where the old tab is still -1.
        _program.FramesUntil(() => StoreContents_0.Instance is { FirstPageWaiting: true }, "the catalogue's answer");
        var contents = StoreContents_0.Instance!;
        Assert.Equal(-1, contents.oldSelectedTab);
        // Fills the page at once instead of leaving it to a later frame; the second visit below
        // lets the frames do it.
        contents.FinishFirstPage();
        var tab = OpenedTab();
        var atOnce = Shown(contents);
        BackToLobby();

        QRVHandle.ChangeScene(pConst.Move.Store);
        Assert.Equal(tab, OpenedTab());
        contents = StoreContents_0.Instance!;
        // The page must have been filled by the frames alone, or the two trees would not show the
        // two ways.
        Assert.False(contents.FirstPageWaiting);
        Assert.Equal(atOnce, Shown(contents));
    }

    // The contents' tree but for the carousel's pages, whose pictures come from the server and which
    // turn by the clock; of the carousel, how many records it turns through.
    private static List<string> Shown(StoreContents_0 contents) =>
        Tree(contents.Transform).Where(l => !l.Contains("/ViewContent/", StringComparison.Ordinal))
            .Append($"carousel {contents.GetComponentInChildren<StoreMainGoodsList>()?.curInfoList.Count}").ToList();

    /// <summary>
    /// Told apart by name: downloaded pictures start with "http", and the captured lobby carries
    /// the scene manager's prefix. Renaming either would make them count as painted late.
    /// </summary>
    private static bool IsDownloadOrCapture(Texture t) =>
        t.Name.StartsWith("http", StringComparison.Ordinal) || t.Name.StartsWith("OutGameSceneManager/", StringComparison.Ordinal);

    private static HashSet<Texture> Drawn(DrawList list)
    {
        // By reference again, to match the sets it is merged into. Commands without a texture add
        // nothing.
        var drawn = new HashSet<Texture>(ReferenceEqualityComparer.Instance);
        foreach (ref readonly var c in list.AsSpan())
            if (c.Texture is { } t) drawn.Add(t);
        return drawn;
    }
}
