/*
 * Checks the lobby popup list step by step: a test opens a step on _list, presses a button, then
 * compares the popups left open, the recorded scene moves and the number of times the chain was
 * told to go on. The constructor installs a lobby whose chain is a recorder, so a step's outcome
 * is a count and not the next popup. Web answers come from _answers, which has to be filled before
 * the step that asks for them is opened. User, asset and offer state sits in static objects, so it
 * too must be set before the opening.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Core.pConst.Channel.ePOPUP_STEP;

namespace Matgo.Tests.Game.Channel;

/// <summary>
/// The lobby's popup list over the lobby scene: what each chain step opens with which texts, what
/// each button does, and when the chain (the recorder) is told to go on.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class ChannelPopupListTests : UiTestBase
{
    private const string Folder = ChannelPopupList_0<ChannelPopupList>.Folder;
    private readonly ChannelRecorder _chain;
    private readonly ChannelPopupList _list;
    /// <summary>
    /// Web answers by request path, compared ordinally. A path with no entry gets a result of 0,
    /// which the event list treats as a refusal, so a test that wants the list open must put an
    /// answer here first.
    /// </summary>
    private readonly Dictionary<string, string> _answers = new(StringComparer.Ordinal);
    private MobChannelScene? _scene;

    public ChannelPopupListTests()
    {
        // The three template sets are registered before the lobby is installed, because the steps
        // below open popups from the channel, the purchase and the manual lists alike.
        ChannelPopupTemplates.Register();
        PurchasePopupTemplates.Register();
        ChannelManualPopupTemplates.Register();
        (_chain, _scene, _list) = HeldChainLobby.Install(Manager);
        // The lookup runs at request time and not here, so a test can add or change an answer
        // after construction and the next request sees it.
        _list.webRequest = (path, _) => Task.FromResult(new QRVBuisinessContentsResult(path, _answers.TryGetValue(path, out var a) ? a : "{\"result\":0}"));
        Frame();
        // Whatever the installation and the first frame recorded is dropped here, so the counts in
        // the tests start at zero.
        _chain.Calls.Clear();
    }

    public override void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// Counts since the constructor's clear and is not reset between presses. A test with several
    /// rounds therefore expects running totals, such as 1, 2 and 3 for the three endings of step
    /// 31.
    /// </summary>
    private int Advances => _chain.Calls.Count(c => c == "chain next");

    private List<string> Moves => TestServices.Moves.Calls.ToList();

    /// <summary>
    /// Entries whose object is gone are skipped, so a closed popup does not count even if its
    /// record is still listed. The list's order is kept, which lets a test check that a notice came
    /// after the popup it covers.
    /// </summary>
    private List<string> OpenPaths => Manager.popupList.Where(r => r.popupObj is { IsAlive: true }).Select(r => r.originPopupPrefab).ToList();

    /// <summary>
    /// A value with a slash is taken as a whole path and anything else is put under Folder.
    /// "LuckyChance2" is thus looked up in the channel folder, while a manual or purchase popup is
    /// named by its full path. The result is null when no such popup exists.
    /// </summary>
    private Popup? Shown(string nameOrPath) =>
        Manager.CheckExist(nameOrPath.Contains('/') ? nameOrPath : Folder + nameOrPath)?.GetComponent<Popup>();

    /// <summary>A step's plain form, with the texts it was given.</summary>
    private BasePopup? ShownForm(string nameOrPath) => Shown(nameOrPath) as BasePopup;

    /// <summary>
    /// Takes the last entry of the manager's list after two frames, so it returns the newest popup
    /// even when older ones are still open. It fails when the list is empty, so a step that is
    /// meant to open nothing has to call OnOpenAutoPopup directly. The auto flag stands for the
    /// chain having opened the step.
    /// </summary>
    private Popup Open(Step step, bool auto = true, params string[] args)
    {
        _list.OnOpenAutoPopup((int)step, auto, args);
        Frame(count: 2);
        var popup = Manager.popupList.LastOrDefault()?.popupObj?.GetComponent<Popup>();
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>A step whose popup is a kind of its own rather than a form.</summary>
    private Popup OpenOwn(Step step, bool auto = true)
    {
        _list.OnOpenAutoPopup((int)step, auto, []);
        Frame(count: 2);
        var popup = Manager.popupList.LastOrDefault()?.popupObj?.GetComponent<Popup>();
        Assert.NotNull(popup);
        return popup!;
    }

    /// <summary>A button press as the popup takes it: the receiver decides whether it closes.</summary>
    private void Press(Popup popup, POPUP_BUTTON_TYPE type)
    {
        // The popup is closed here when its receiver returns true; on false it stays, as with the
        // block popups' link. The twelve frames give the closing, and a follow-up popup or advance
        // that comes with it, time to happen before the asserts.
        if (popup.SendButtonClick(type, popup)) popup.ClosePopup();
        Frame(count: 12);
    }

    private static void Store(eSTORE_TYPE store) => QTL_Environment.Instance.storeType = store;

    // ----- opening -----

    public sealed record OpenCase(string Name, Action Setup, Step Step, string[] Args, string? Path, string[]? Parameters)
    {
        /// <summary>
        /// Gives the test runner a readable case name, as the delegate and arrays in the record
        /// would say little.
        /// </summary>
        public override string ToString() => Name;
    }

    private static Definition.UserInfo User => GameData.userInfo;
    private static Definition.AssetInfo Asset => GameData.assetInfo;

    /// <summary>
    /// The limit of 1,000,000,000 is written as 10억냥 and the excess of 50,000,000 as 5000만냥. Money
    /// in hand and in the safe box, 900,000,000 and 100,000,000, add up to that limit. The end date
    /// 20270115093000 becomes "2027.01.15. 09:30", which appears for the gold class but not in the
    /// top class's texts. The flag picks the class and with it the popup.
    /// </summary>
    private static void MoneyOver(bool top)
    {
        User.classType = top ? Definition.UserInfo.eCLASS_TYPE.ROYALE_CLASS : Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS;
        Asset.Apply(new AssetFields { limitMoney = 1_000_000_000 });
        Asset.Apply(new AssetFields { extMoney = 50_000_000 });
        Asset.Apply(new AssetFields { currMoney = 900_000_000 });
        Asset.Apply(new AssetFields { safeBoxMoney = 100_000_000 });
        Asset.Apply(new AssetFields { extMoneyEndDate = "20270115093000" });
    }

    /// <summary>
    /// Days and store each decide one of the two texts. Three days left names the number, while
    /// zero says today. Google Play and the desktop profile offer the regular payment at 30% off,
    /// and the T store speaks of extending the purchase instead.
    /// </summary>
    private static void ClassExtension(int days, eSTORE_TYPE store)
    {
        User.className = "골드클래스";
        User.classRemainDate = days;
        Store(store);
    }

    /// <summary>
    /// Each setup is a delegate because theory data is built apart from the test instance: the
    /// state must be written after the constructor has installed the lobby, just before the step
    /// opens. A null path means that nothing opens, and empty parameters mean a popup without
    /// texts.
    /// </summary>
    public static TheoryData<OpenCase> Openings => new()
    {
        new("9 regular extension", () => { User.autoPaymentClassName = "골드클래스"; User.autoPaymentRunningEndDate = "2027.01.31"; },
            Step.IsRegularExtension, [], "RegularExtension", ["골드클래스", "2027.01.31"]),
        new("10 regular payment", () =>
            {
                // With money given and marbles at 0 the text names the money alone, 1,000,000,000
                // as 10억냥, and the running count of 3 becomes 3개월.
                User.autoPaymentLastPayDate = "2026.12.01"; User.autoPaymentClassName = "골드클래스";
                User.autoPaymentGiveMoney = 1_000_000_000; User.autoPaymentGiveMarble = 0; User.autoPaymentRunning = 3;
            },
            Step.IsRegularPaymentOK, [], "RegularPaymentOK",
            ["2026.12.01", "골드클래스", "<color=#AC4900>10억냥</color> 아이템함 지급\n(<color=#AC4900>3개월</color> 연속 이용 혜택 적용)"]),
        new("12 class refill", () => { User.className = "실버클래스"; User.classRefillReward = "100만냥"; },
            Step.IsClassRefill, [], "ClassRefill", ["실버클래스", "100만냥"]),
        new("13 top class", () => MoneyOver(true), Step.IsMoneyOver, [], "AssetOverForTopClass", ["머니", "10억냥", "머니는", "5000만냥", "10억냥"]),
        new("13 other classes", () => MoneyOver(false), Step.IsMoneyOver, [], "AssetOver",
            ["머니", "10억냥", "머니는", "2027.01.15. 09:30", "5000만냥", "10억냥", "머니를"]),
        new("14 marble over", () => Asset.Apply(new AssetFields { marbleLimit = 5000 }), Step.IsMarbleOver, [], "MarbleOver", ["5000개"]),
        new("20 days left on Google Play", () => ClassExtension(3, eSTORE_TYPE.GOOGLE_PLAY), Step.IsClassExtension, [], "ClassExtension",
            ["골드클래스 만료까지 <color=#C50000>3</color>일 남았습니다.", "30% 할인 혜택이 있는 골드클래스\n정기결제 상품을 이용해 보세요."]),
        new("20 expiring today on the T store", () => ClassExtension(0, eSTORE_TYPE.T_STORE), Step.IsClassExtension, [], "ClassExtension",
            ["골드클래스가 <color=#C50000>오늘</color> 만료됩니다.", "연장 구매하면 골드클래스의 다양한 혜택을\n계속 이용할 수 있습니다."]),
        new("20 on the PC", () => { ClassExtension(5, eSTORE_TYPE.QUILN_STORE); BuildEnv.Profile = BuildEnvProfile.Desktop; }, Step.IsClassExtension, [], "ClassExtension",
            ["골드클래스 만료까지 <color=#C50000>5</color>일 남았습니다.", "30% 할인 혜택이 있는 골드클래스\n정기결제 상품을 이용해 보세요."]),
        new("26 the first offer", () => Chances(eCHANCE_SET_TYPE.kLuckyOne, eCHANCE_SET_TYPE.kLuckyOne), Step.IsLuckyChanceNew, [], "LuckyChance1", []),
        new("26 the second offer", () => Chances(eCHANCE_SET_TYPE.kLuckyTwo, eCHANCE_SET_TYPE.kLuckyTwo), Step.IsLuckyChanceNew, [], "LuckyChance2", []),
        new("26 without an offer", () => Chances(eCHANCE_SET_TYPE.kLuckyOne, eCHANCE_SET_TYPE.kLuckyTwo), Step.IsLuckyChanceNew, [], null, null),
        new("29 no refill left", () => User.freeRefillCount = 0, Step.IsFreeRefillNew, [], "FreeRefillCountZeroNew", []),
        new("29 refills left", () => User.freeRefillCount = 2, Step.IsFreeRefillNew, [], "AutoRefill", []),
        new("28 opens nothing here", () => { }, Step.IsSosRequest, [], null, null),
        new("30 opens nothing here", () => { }, Step.IsChangeJoin, [], null, null),
        new("35 opens nothing here", () => { }, Step.IsSosNotification, [], null, null),
        new("42 opens nothing here", () => { }, Step.OnPopupStepEnd, [], null, null),
        new("37 with another contents name", () => { }, Step.IsBeginnerLevelEvent, ["Other"], null, null),
    };

    /// <summary>
    /// The order says which offer is due and the info which one there is; the popup needs both to
    /// agree. Order one with info for one opens LuckyChance1, two with two opens LuckyChance2, and
    /// order one with info for two opens nothing.
    /// </summary>
    private static void Chances(eCHANCE_SET_TYPE order, eCHANCE_SET_TYPE offered)
    {
        var shared = ChannelShared.Instance;
        shared.chanceOrder = order;
        shared.chanceInfo = new() { [offered] = new JsonDictionary() };
    }

    [Theory]
    [MemberData(nameof(Openings))]
    public void Each_step_opens_its_popup_with_its_texts(OpenCase c)
    {
        c.Setup();

        _list.OnOpenAutoPopup((int)c.Step, true, c.Args);
        Frame(count: 2);

        // A step that opens nothing here does not advance the chain either. That differs from step
        // 38, which goes on by itself when its popup is not in the content.
        if (c.Path is null)
        {
            Assert.Empty(OpenPaths);
            Assert.Equal(0, Advances);
            return;
        }
        // One path in the list also proves that no second popup came along. In the check that
        // follows, a popup that is not a form makes ShownForm null, so its mere existence stands
        // for an empty parameter list, and its absence gives null and fails.
        Assert.Equal([Folder + c.Path], OpenPaths);
        // The money steps open popups of their own kinds, which take no texts.
        Assert.Equal(c.Parameters, ShownForm(c.Path)?.paremeters ?? (Manager.CheckExist(Folder + c.Path)?.GetComponent<Popup>() is not null ? [] : null));
    }

    [Fact]
    public void The_money_over_popup_draws_its_texts_and_the_regular_payment_hides_its_purchase_icon()
    {
        MoneyOver(false);
        Open(Step.IsMoneyOver);
        var texts = Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.Contains("머니 보유 한도 10억냥", texts);
        Assert.Contains("한도를 넘은 머니는 5000만냥 (2027.01.15. 09:30까지)", texts);

        // The money popup is still open at this point. Open returns the last entry, so the
        // component is looked for on the payment popup and not on the older one.
        var paid = Open(Step.IsRegularPaymentOK);
        Assert.Equal(eUI_PURCHASETYPE.NONE, paid.SceneObject.GetComponent<PurchaseCompletePopup_0>()!.purchaseType);
    }

    /// <summary>
    /// The contents name passed as the argument picks the stage: the info name gives 1 and the
    /// reward name 2. Another name opens nothing, as the openings table shows.
    /// </summary>
    [Theory]
    [InlineData("BeginnerLevelEventInfo", 1)]
    [InlineData("BeginnerLevelEventReward", 2)]
    public void Step_37_sets_its_contents_and_clears_the_beginner_event_handed_back_by_the_game(string contents, int step)
    {
        // Set before the opening, so that the false found afterwards can be put down to the step
        // having consumed the flag.
        GameData.gameInfoFromInGame.isLevelUp = true;

        var popup = Open(Step.IsBeginnerLevelEvent, true, contents);

        Assert.Equal((eBEGINNER_LEVEL_EVENT_STEP)step, popup.SceneObject.GetComponent<BeginnerLevelEventPopup_0>()!.contentsStep);
        Assert.False(GameData.gameInfoFromInGame.isLevelUp);
    }

    /// <summary>
    /// Answers the news request with success and an empty list. It has to be installed before the
    /// popup opens, since opening sends the request; the returned object keeps the calls so they
    /// can be counted.
    /// </summary>
    private Matgo.Tests.Game.Events.FakeEventRequests News()
    {
        var requests = Matgo.Tests.Game.Events.FakeEventRequests.Install();
        requests.Answers["banner/news_popup"] = "{\"result\":1,\"value\":{\"news_popup\":[]}}";
        return requests;
    }

    [Fact]
    public void Step_33_reloads_an_open_news_popup_instead_of_opening_a_second()
    {
        var requests = News();
        OpenOwn(Step.IsNewsPopup, false);
        _list.OnOpenAutoPopup((int)Step.IsNewsPopup, false, []);
        Frame();

        Assert.Single(OpenPaths);
        // One request belongs to the first opening and one to the reload. A count of 1 would mean
        // that the second ask was ignored, and two open paths would mean a second popup.
        Assert.Equal(2, requests.Calls.Count(c => c == "banner/news_popup"));
    }

    [Fact]
    public void Navigations_news_target_opens_the_news_by_hand_and_its_close_refreshes_the_floating_column_without_advancing()
    {
        News();
        new ChannelLobbyServices().OpenNewsPopup();
        Frame(count: 2);

        // The popup's own close handler is used here instead of Press, so the path under test is
        // the one behind its close button.
        Manager.CheckExist(Folder + "News")!.GetComponent<NewsPopup>()!.OnClickClose();
        Frame(count: 12);

        Assert.Empty(OpenPaths);
        Assert.Equal(0, Advances);
        Assert.Contains("floating update", _chain.Calls);
    }

    [Fact]
    public void Step_38_lets_the_chain_go_on_when_the_seasons_popup_is_not_in_the_content()
    {
        ChannelShared.Instance.seasonRaceInfo.seasonTitle = "season9";

        // No frame is run before the asserts, so the chain must be told to go on within this very
        // call.
        _list.OnOpenAutoPopup((int)Step.IsSeasonRacePeakTimePopup, true, []);

        Assert.Empty(OpenPaths);
        Assert.Equal(1, Advances);
        // The lack of the popup has to be noticed before anything is built: a recorded
        // InstantiateSync would show that the list had tried to create it.
        Assert.DoesNotContain(((UiAddressablesStandIn)UiServices.Addressables).Calls, c => c.StartsWith("InstantiateSync", StringComparison.Ordinal));
    }

    // ----- closing -----

    [Theory]
    [InlineData(Step.IsSelfcareDMoneyBlock)]
    [InlineData(Step.IsSelfcareUserPlayTimeBlock)]
    public void The_block_popups_link_keeps_the_popup_and_opens_the_guide_other_buttons_go_on(Step step)
    {
        var popup = Open(step);

        // The receiver refuses to close on the link, so the same popup object can take the OK
        // press below. The advance is owed to that second press, hence 0 here and 1 at the end.
        Press(popup, POPUP_BUTTON_TYPE.LINK);
        Assert.True(popup.IsAlive);
        Assert.Equal(0, Advances);
        Assert.Contains(Moves, m => m.StartsWith("ChangeScene(WebView", StringComparison.Ordinal));

        Press(popup, POPUP_BUTTON_TYPE.OK);
        Assert.False(popup.IsAlive);
        Assert.Equal(1, Advances);
    }

    [Theory]
    [InlineData(Step.IsLoadFailDbSelfCareInfo)]
    [InlineData(Step.IsPaybookMinReward)]
    public void Steps_3_and_19_advance_even_when_opened_by_hand(Step step)
    {
        // Opened with auto off, yet the count is 1: these two steps do not look at who opened
        // them, unlike the friend recommendation or the help request, which stay silent when
        // opened by hand.
        Press(Open(step, auto: false), POPUP_BUTTON_TYPE.OK);
        Assert.Equal(1, Advances);
    }

    [Fact]
    public void Step_4s_ok_starts_the_renewal_without_advancing_and_another_button_advances()
    {
        Press(Open(Step.IsPersonCert), POPUP_BUTTON_TYPE.OK);
        Assert.Equal(0, Advances);
        Assert.Empty(OpenPaths);

        // The step is opened afresh, as the OK press closed the first popup. The count was still 0
        // then, so the 1 comes from this cancel.
        Press(Open(Step.IsPersonCert), POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(1, Advances);
    }

    private const string Manual = ChannelManualPopupList.Folder;

    /// <summary>
    /// Cancel and OK each put a notice in between, and the outcome waits for that notice to be
    /// confirmed. Cancel then advances the chain, while OK reloads the lobby by force and leaves
    /// the chain alone. A press of NONE skips the notice and advances at once.
    /// </summary>
    [Theory]
    [InlineData(POPUP_BUTTON_TYPE.CANCEL, "AnonymousProfileChangeErrorClose", 1, null)]
    [InlineData(POPUP_BUTTON_TYPE.NONE, null, 1, null)]
    [InlineData(POPUP_BUTTON_TYPE.OK, "AnonymousProfileChangeClose", 0, "ChangeScene(Channel, forced)")]
    public void Step_7_cancel_none_and_other_buttons(POPUP_BUTTON_TYPE button, string? notice, int advances, string? move)
    {
        Press(Open(Step.IsAnonymousProfileChange), button);
        if (notice is not null)
        {
            // The notice is alone in the list, so the step's own popup has closed already, and the
            // count of 0 shows that this closing did not advance the chain.
            Assert.Equal([Manual + notice], OpenPaths);
            Assert.Equal(0, Advances);
            Press(Shown(Manual + notice)!, POPUP_BUTTON_TYPE.OK);
        }
        Assert.Equal(advances, Advances);
        if (move is null) Assert.Empty(Moves);
        else Assert.Equal([move], Moves);
        Assert.Empty(OpenPaths);
    }

    /// <summary>
    /// With the floating flag off, closing is held back: the chance popup stays under the finish
    /// notice, and confirming the notice closes both and advances once. With the flag on, the popup
    /// closes directly and brings the count from 1 to 2.
    /// </summary>
    [Fact]
    public void Step_24_without_the_floating_chance_opens_the_finish_notice_over_the_kept_chance_popup()
    {
        var shared = ChannelShared.Instance;
        shared.chanceOrder = eCHANCE_SET_TYPE.kLuckyOne;
        shared.chanceInfo = new() { [eCHANCE_SET_TYPE.kLuckyOne] = new JsonDictionary() };
        shared.isDaeBakChanceFloating = false;

        var chance = Open(Step.IsDaebakChanceNew);
        Press(chance, POPUP_BUTTON_TYPE.CLOSE);
        Assert.True(chance.IsAlive);
        Assert.Equal([Folder + "DaeBakChance", Manual + "DaebakChanceFinish"], OpenPaths);
        Assert.Equal(0, Advances);

        Press(Shown(Manual + "DaebakChanceFinish")!, POPUP_BUTTON_TYPE.OK);
        Assert.False(chance.IsAlive);
        Assert.Empty(OpenPaths);
        Assert.Equal(1, Advances);

        shared.isDaeBakChanceFloating = true;
        Press(Open(Step.IsDaebakChanceNew), POPUP_BUTTON_TYPE.CLOSE);
        Assert.Equal(2, Advances);
    }

    [Theory]
    [InlineData(Step.IsRegularExtension, POPUP_BUTTON_TYPE.BUY, "ChangeScene(StoreClass)")]
    [InlineData(Step.IsMoneyOver, POPUP_BUTTON_TYPE.BUY, "ChangeScene(StoreClass)")]
    [InlineData(Step.IsClassExtension, POPUP_BUTTON_TYPE.BUY, "ChangeScene(StoreClass)")]
    [InlineData(Step.IsRegularPaymentOK, POPUP_BUTTON_TYPE.LINK, "ChangeScene(MyBagItem)")]
    [InlineData(Step.IsMarbleOver, POPUP_BUTTON_TYPE.OK, "ChangeScene(MarbleWorld)")]
    public void A_buttons_target_is_reached_without_advancing_and_the_others_advance(Step step, POPUP_BUTTON_TYPE button, string move)
    {
        // A button that leads to another scene leaves the lobby, so the chain is not told to go
        // on. The same step opened again and cancelled does advance, which shows that the button
        // makes the difference and not the step.
        Press(Open(step), button);
        Assert.Equal([move], Moves);
        Assert.Equal(0, Advances);

        Press(Open(step), POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(1, Advances);
    }

    [Fact]
    public void Step_12_closes_without_the_lobby_and_force_advances_with_it()
    {
        // Opened by hand and still counted, so this step goes on whatever the auto flag says, as
        // long as the lobby exists.
        Press(Open(Step.IsClassRefill, auto: false), POPUP_BUTTON_TYPE.OK);
        Assert.Equal(1, Advances);

        var popup = Open(Step.IsClassRefill);
        // The lobby is destroyed while the popup is open. The press must still close the popup
        // without relying on the scene, and the count stays at the 1 from the round before.
        EngineObject.DestroyImmediate(_scene!.SceneObject);
        _scene = null;
        Press(popup, POPUP_BUTTON_TYPE.OK);
        Assert.False(popup.IsAlive);
        Assert.Equal(1, Advances);
    }

    /// <summary>
    /// The rewards work as a queue. Opening shows "a", and each cancel reopens the same path with
    /// the next name, given twice as the form's two texts. The third cancel finds nothing left,
    /// sets the list to null and advances once, so the chain waits for the whole queue.
    /// </summary>
    [Fact]
    public void Step_18_shows_each_reward_in_turn_and_ok_jumps_to_the_gift_box_dropping_the_rest()
    {
        ChannelShared.Instance.plusMinRewardInfo = ["a", "b", "c"];
        var path = PurchasePopupListAfter_0.PlusMinRewardPath;

        Press(Open(Step.IsPlusMinReward), POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(["b", "b"], ShownForm(path)!.paremeters);
        Press(Shown(path)!, POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(["c", "c"], ShownForm(path)!.paremeters);
        Assert.Equal(0, Advances);
        Press(Shown(path)!, POPUP_BUTTON_TYPE.CANCEL);
        Assert.Null(Shown(path));
        Assert.Null(ChannelShared.Instance.plusMinRewardInfo);
        Assert.Equal(1, Advances);

        // Filled again because the first round left null behind. OK on the first reward leaves for
        // the gift box, and "b" and "c" are dropped with the list, so no further popup appears.
        ChannelShared.Instance.plusMinRewardInfo = ["a", "b", "c"];
        Press(Open(Step.IsPlusMinReward), POPUP_BUTTON_TYPE.OK);
        Assert.Equal(["ChangeScene(MyBagGift)"], Moves);
        Assert.Null(ChannelShared.Instance.plusMinRewardInfo);
        Assert.Null(Shown(path));
    }

    [Theory]
    [InlineData(Step.IsGoogleSubscriptionGrace)]
    [InlineData(Step.IsGoogleSubscriptionHold)]
    public void The_subscription_link_opens_the_stores_page_and_advances(Step step)
    {
        // The link is recorded as a move and the chain goes on as well. The buttons that lead to a
        // scene of the game, such as the class store, move without advancing.
        Press(Open(step), POPUP_BUTTON_TYPE.LINK);
        Assert.Equal(["ChangeScene(OpenBrowser, [https://play.google.com/store/account/subscriptions])"], Moves);
        Assert.Equal(1, Advances);
    }

    /// <summary>
    /// Both offers belong to one step of the chain. Cancelling the first changes the order to the
    /// second and opens LuckyChance2 with the count still at 0; closing the second ends the step.
    /// </summary>
    [Fact]
    public void Step_26_opens_the_second_offer_after_the_first_and_advances_after_the_second()
    {
        var shared = ChannelShared.Instance;
        shared.chanceOrder = eCHANCE_SET_TYPE.kLuckyOne;
        shared.chanceInfo = new() { [eCHANCE_SET_TYPE.kLuckyOne] = new JsonDictionary(), [eCHANCE_SET_TYPE.kLuckyTwo] = new JsonDictionary() };

        Press(Open(Step.IsLuckyChanceNew), POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(eCHANCE_SET_TYPE.kLuckyTwo, shared.chanceOrder);
        var second = Shown("LuckyChance2")!;
        Assert.Equal(0, Advances);

        Press(second, POPUP_BUTTON_TYPE.CANCEL);
        Assert.Equal(1, Advances);
        Assert.Empty(OpenPaths);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Step_27_lets_a_help_request_follow_only_when_the_charge_popup_went_unused(bool used, bool sosEnabled)
    {
        var popup = OpenOwn(Step.IsFreeChargeGuideNew);
        // The mark is set straight on the popup instead of acting out a charge. A used popup
        // leaves the help request disabled and an unused one enables it; the chain advances once
        // either way.
        popup.SceneObject.GetComponent<MoneyChargePopup>()!.hasUserInteraction = used;

        Press(popup, POPUP_BUTTON_TYPE.OK);

        Assert.Equal(sosEnabled, ChannelShared.Instance.sosRequestEnable);
        Assert.Equal(1, Advances);
    }

    /// <summary>
    /// The question has three ways out. OK opens the positive popup, which leads to the store page,
    /// and cancel opens the negative one; both advance when that second popup is confirmed. Close
    /// advances directly. The totals of 1, 2 and 3 show one advance for each way.
    /// </summary>
    [Fact]
    public void Step_31_leads_to_the_review_page_or_to_the_inquiry_and_a_closed_question_goes_on_without_either()
    {
        Store(eSTORE_TYPE.GOOGLE_PLAY);
        Press(Open(Step.IsReviewImprove), POPUP_BUTTON_TYPE.OK);
        Assert.Equal(0, Advances);
        Press(Shown("ReviewPositive")!, POPUP_BUTTON_TYPE.OK);
        Assert.Equal(["ChangeScene(GoMarket, [" + ChannelStoreLinks.StorePage + ",reply])"], Moves);
        Assert.Equal(1, Advances);

        Press(Open(Step.IsReviewImprove), POPUP_BUTTON_TYPE.CANCEL);
        Press(Shown("ReviewNegative")!, POPUP_BUTTON_TYPE.OK);
        Assert.Equal(2, Advances);

        Press(Open(Step.IsReviewImprove), POPUP_BUTTON_TYPE.CLOSE);
        Assert.Equal(3, Advances);
        Assert.Empty(OpenPaths);
    }

    [Fact]
    public void The_windows_store_reviews_through_its_own_review_link()
    {
        Store(eSTORE_TYPE.WINDOWS_STORE);
        Press(Open(Step.IsReviewImprove), POPUP_BUTTON_TYPE.OK);
        Press(Shown("ReviewPositive")!, POPUP_BUTTON_TYPE.OK);
        // The move carries the Windows review link alone, without the ",reply" that follows the
        // store page on Google Play.
        Assert.Equal(["ChangeScene(GoMarket, [" + ChannelStoreLinks.WindowsReviewPage + "])"], Moves);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_help_request_filled_by_the_chain_advances_it_when_closed(bool auto, int advances)
    {
        // The plain call for this step opens nothing, as the openings table shows. The generic
        // overload creates the popup and hands it back, which is how a caller can fill it before
        // it is shown.
        var popup = _list.OnOpenAutoPopup<Matgo.Game.OutGame.Channel.Friend.SosRequestPopup>((int)Step.IsSosRequest, ChannelPopupList.sosRequestPopup, auto);
        Frame(count: 2);

        Press(popup!, POPUP_BUTTON_TYPE.OK);

        Assert.Equal(advances, Advances);
    }

    [Fact]
    public void Step_32_advances_when_the_friend_list_closes()
    {
        Press(OpenOwn(Step.IsFriendList), POPUP_BUTTON_TYPE.CLOSE);
        Assert.Equal(1, Advances);
    }

    [Fact]
    public void Step_37_opens_the_signed_level_up_page_in_the_web_view_without_advancing()
    {
        // The page is signed with a hash fetched from this path. A value as distinctive as abc123
        // can be found again in the recorded address, which proves that the answer reached the
        // link.
        _answers["user/hash"] = "{\"result\":1,\"value\":{\"gen_hash\":{\"hash\":\"abc123\"}}}";

        Press(Open(Step.IsBeginnerLevelEvent, true, "BeginnerLevelEventInfo"), POPUP_BUTTON_TYPE.OK);

        var move = Assert.Single(Moves);
        Assert.StartsWith("ChangeScene(WebView, [", move);
        Assert.Contains("abc123", move);
        Assert.EndsWith(",kNoTopView,Channel])", move);
        Assert.Equal(0, Advances);
    }

    [Fact]
    public void A_popup_opened_by_the_money_button_never_advances_and_its_buy_goes_to_the_class_store()
    {
        // The top bar's button asks for its popup through this service, so the live one is put in
        // place to bring the real popup onto the screen.
        ChannelServices.Popups = new LiveChannelPopups();
        MoneyOver(false);
        var ui = new SceneObject("TopBar", ui: true).AddComponent<ChannelUIManager>();

        ui.OBB_OnShowExtMoney();
        Frame(count: 2);
        Press(Shown("AssetOver")!, POPUP_BUTTON_TYPE.CANCEL);
        ui.OBB_OnShowExtMoney();
        Frame(count: 2);
        Press(Shown("AssetOver")!, POPUP_BUTTON_TYPE.BUY);

        Assert.Equal(0, Advances);
        Assert.Equal(["ChangeScene(StoreClass)"], Moves);
    }

    // ----- purchases -----

    [Fact]
    public void A_plus_extension_buys_the_offered_goods_through_the_store_on_the_pc_with_portal_cash_and_nothing_without_its_data()
    {
        // Collects the purchases started during this test. The event is static and outlives the
        // test, which is why the body sits in a try block.
        var started = new List<PurchaseBase>();
        PurchaseBase.Started += started.Add;
        try
        {
            Store(eSTORE_TYPE.GOOGLE_PLAY);
            _list.OnOpenAutoPopup((int)Step.IsMoneyPlusExtension, true, []);
            Assert.Empty(started);

            // The goods are found in two hops: the plus type gives an effect name, here
            // money_plus, and that name gives the goods record. Before both tables were filled,
            // the same step started no purchase.
            User.plusPeriodInfo = new() { [Definition.ePLUS_PERIOD_TYPE.SUPER_MONEY] = "money_plus", [Definition.ePLUS_PERIOD_TYPE.DIA] = "dia_plus" };
            User.periodEffInfo = new()
            {
                ["money_plus"] = Json.Deserialize("{\"store_goods_id\":\"g77\",\"goods_id\":4294967373,\"goods_name\":\"머니 플러스\",\"eff_code\":\"plus_money\",\"goods_price\":3300}")!,
                ["dia_plus"] = Json.Deserialize("{\"store_goods_id\":\"g5\",\"eff_code\":\"plus_ex\"}")!,
            };
            _list.OnOpenAutoPopup((int)Step.IsMoneyPlusExtension, true, []);
            var dia = Assert.IsType<PurchaseDia>(Assert.Single(started));
            Assert.Equal(("g77", PurchaseBase.eBUY_PAGE.CHANNEL_MONEYPLUS_EXTENSION, PurchaseBase.eCURRENCY.REALMONEY), (dia.infoGoodsID, dia.infoBuyPage, dia.infoCurrency));
            Assert.Same(_list, dia.infoCallBackResult);

            started.Clear();
            Store(eSTORE_TYPE.QUILN_STORE);
            // The dia record holds no goods_id, name or price, and on this store the step starts
            // nothing. The money record has all three and starts a cash purchase.
            _list.OnOpenAutoPopup((int)Step.IsDiaPlusExtension, true, []);
            Assert.Empty(started);
            _list.OnOpenAutoPopup((int)Step.IsMoneyPlusExtension, true, []);
            // The goods id 4294967373 is 4294967296 plus 77, so keeping the low 32 bits leaves
            // "77". The price of 3300 is passed on as it is.
            var cash = Assert.IsType<PurchaseItemQuilnCash>(Assert.Single(started));
            // The long goods id is cut to 32 bits.
            Assert.Equal(("77", 3300, PurchaseBase.eDETAIL_TYPE.IMAGE), (cash.infoGoodsID, cash.infoValue, cash.popupType));
        }
        finally
        {
            // A new delegate with the same target and method equals the one added above, so this
            // removes it. Left in place, it would go on collecting the purchases of later tests.
            PurchaseBase.Started -= started.Add;
        }
    }

    /// <summary>
    /// The columns are the result code, whether the chain opened the purchase, compensation, the
    /// expected moves and the expected advances. Codes 0 and 20023 reload the lobby instead of
    /// advancing. Code 7 advances a chain purchase and does nothing for one made by hand.
    /// </summary>
    public static TheoryData<int, bool, bool, string[], int> PurchaseResults => new()
    {
        { 20023, true, false, ["ChangeScene(Channel, forced)"], 0 },
        { 7, true, false, [], 1 },
        { 7, false, false, [], 0 },
        { 0, true, false, ["ChangeScene(Channel, forced)"], 0 },
    };

    [Theory]
    [MemberData(nameof(PurchaseResults))]
    public void A_purchase_result_reloads_the_lobby_or_advances_only_a_chain_purchase(int result, bool fromChain, bool compensation, string[] moves, int advances)
    {
        // No popup is opened in this test, so the flag that an opening would set is written by
        // hand.
        _list.isAutoPopup = fromChain;

        _list.OnPurchaseResult(result == 0, (PurchaseBase.ePURCHASE_RESULT)result, new PurchaseBase { infoCompensation = compensation });

        Assert.Equal(moves, Moves);
        Assert.Equal(advances, Advances);
    }

    /// <summary>
    /// The reward uses the same popup path as step 18 and shows the goods name as both texts. OK
    /// goes to the gift box and close reloads the lobby by force, so the press alone decides the
    /// move.
    /// </summary>
    [Theory]
    [InlineData(POPUP_BUTTON_TYPE.OK, "ChangeScene(MyBagGift)")]
    [InlineData(POPUP_BUTTON_TYPE.CLOSE, "ChangeScene(Channel, forced)")]
    public void A_compensated_purchase_shows_its_reward_which_leads_to_the_gift_box_or_reloads_the_lobby(POPUP_BUTTON_TYPE button, string move)
    {
        _list.OnPurchaseResult(true, PurchaseBase.ePURCHASE_RESULT.SUCCESS, new PurchaseBase { infoCompensation = true, infoDispName = "다이아 100개" });
        Frame(count: 2);
        var popup = ShownForm(PurchasePopupListAfter_0.PlusMinRewardPath)!;
        Assert.Equal(["다이아 100개", "다이아 100개"], popup.paremeters);

        Press(popup, button);

        Assert.Equal([move], Moves);
    }

    // ----- the event list -----

    private const string EventList = "Popup/EventShowPopup/EventShowPopup";

    /// <summary>
    /// Wraps banner records in the key and the value that the event list accepts. An empty string
    /// gives an empty array, which is still a valid answer: the list opens with no banners, whereas
    /// the default result of 0 is refused.
    /// </summary>
    private static string EventAnswer(string banners) =>
        "{\"key\":\"RES_EVENT_POPUP_BANNER_INFO\",\"value\":{\"event_popup_banner_info\":[" + banners + "]}}";

    private EventShowPopup? EventListShown => Manager.CheckExist(EventList)?.GetComponent<EventShowPopup>();

    [Fact]
    public void Outside_the_lobby_and_the_event_scene_the_event_list_is_not_shown()
    {
        // The scene is checked first: a valid answer is ready, so it is the store scene that makes
        // the call return false.
        QRVHandle_0.currentScene = pConst.Move.Store;
        _answers["event/banner"] = EventAnswer("");

        Assert.False(ChannelPopupList_0.TryShowEventListPopup(true));
        Assert.Empty(OpenPaths);
    }

    [Fact]
    public void In_the_lobby_the_event_list_opens_and_a_forced_ask_reloads_the_open_one()
    {
        QRVHandle_0.currentScene = pConst.Move.Channel;
        _answers["event/banner"] = EventAnswer("{\"event_key\":\"e1\",\"banner_type\":\"P\"}");

        Assert.True(ChannelPopupList_0.TryShowEventListPopup(false));
        Frame(count: 2);
        var list = EventListShown!;
        // The context object serves as a marker. An ask without force leaves the same object in
        // place, and a forced one replaces it while the popup count stays at one.
        var first = list.Context!;
        Assert.Equal("e1", first.eventInfoList[0].eventKey);
        Assert.True(ChannelPopupList_0.TryShowEventListPopup(false));
        Frame(count: 2);
        Assert.Same(first, list.Context);
        Assert.True(ChannelPopupList_0.TryShowEventListPopup(true));
        Frame(count: 2);
        Assert.NotSame(first, list.Context);
        Assert.Single(OpenPaths);
    }

    [Fact]
    public void An_event_list_asked_for_by_hand_neither_advances_when_it_fails_nor_when_it_closes()
    {
        QRVHandle_0.currentScene = pConst.Move.Channel;
        // No answer is set yet, so the request is refused. The call still returns true: the value
        // tells that the ask was taken up, not that a list opened.
        Assert.True(ChannelPopupList_0.TryShowEventListPopup(false));
        Frame(count: 2);
        Assert.Empty(OpenPaths);

        _answers["event/banner"] = EventAnswer("{\"name\":\"주말 특별 이벤트\",\"banner_type\":\"P\"}");
        Assert.True(ChannelPopupList_0.TryShowEventListPopup(false));
        Frame(count: 2);
        var list = EventListShown!;
        Assert.Equal("주말 특별 이벤트", list.Context!.eventInfoList.Single().title);
        Press(list, POPUP_BUTTON_TYPE.OK);

        Assert.Empty(OpenPaths);
        Assert.Equal(0, Advances);
    }

    [Theory]
    [InlineData(Step.IsRecommendUser, true, 1)]
    [InlineData(Step.IsRecommendUser, false, 0)]
    [InlineData(Step.IsFreeRefillNew, true, 1)]
    // The event list never does: its close reloads the lobby, whose chain runs again from the start.
    [InlineData(Step.IsEventList, true, 0)]
    [InlineData(Step.IsEventList, false, 0)]
    public void A_popup_that_advances_the_chain_itself_does_so_only_when_the_chain_opened_it(Step step, bool auto, int advances)
    {
        _answers["event/banner"] = EventAnswer("");
        // The helper is chosen by the kind of popup; the flag passed on is what the case is about.
        // Closing is the same press in every row, so the count depends on the step and on who
        // opened it.
        Popup popup = step is Step.IsFreeRefillNew or Step.IsEventList ? OpenOwn(step, auto) : Open(step, auto);

        Press(popup, POPUP_BUTTON_TYPE.OK);

        Assert.False(popup.IsAlive);
        Assert.Equal(advances, Advances);
    }

    [Theory]
    [InlineData(Step.IsTopEventList, true)]
    [InlineData(Step.IsEventList, true)]
    [InlineData(Step.IsEventList, false)]
    public void A_refused_event_list_answer_ends_in_the_error_popup_back_to_the_lobby_and_opens_nothing(Step step, bool auto)
    {
        // _answers is left empty, so the request gets a result of 0. That ends in the error popup
        // and not in an advance, even for a chain step.
        _list.OnOpenAutoPopup((int)step, auto, []);
        Frame(count: 2);

        Assert.Empty(OpenPaths);
        Assert.Equal(0, Advances);
        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.StartsWith("AssertToChannel(ESP002", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Step.IsTopEventList, true, 1)]
    [InlineData(Step.IsEventList, true, 1)]
    [InlineData(Step.IsEventList, false, 0)]
    public void An_event_list_whose_request_failed_lets_the_chain_go_on_only_when_the_chain_asked_for_it(Step step, bool auto, int advances)
    {
        // The task itself fails, so there is no answer to judge. Unlike a refused answer, this
        // lets a waiting chain continue, while a list asked for by hand just does not appear.
        _list.webRequest = (_, _) => Task.FromException<QRVBuisinessContentsResult>(new TimeoutException("no answer"));
        _list.OnOpenAutoPopup((int)step, auto, []);
        Frame(count: 2);

        Assert.Empty(OpenPaths);
        Assert.Equal(advances, Advances);
    }
}
