/*
 * Opens the news popup through the lobby's popup list and checks its unread count, pictures, click
 * reports, links and purchases against canned answers. Entry and Goods write the JSON, Answer puts
 * it in the fake's table, and Open asks for the news step and returns the built popup. Tests then
 * call the menu or banner click handlers directly. Results are read from the stored unread count,
 * the recorded moves and requests, the warnings and the purchases announced through a static
 * event.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Events;

/// <summary>
/// The news popup over the lobby's popup list with the real banner tracker: the unread count, the
/// menus, the banners' pictures, click reports, links and goods.
/// </summary>
[Collection(UiCollection.Name)]
public sealed class NewsPopupTests : UiTestBase
{
    private readonly ChannelPopupList _list;
    private readonly FakeEventRequests _requests;
    private readonly List<PurchaseBase> _purchases = new();
    private readonly List<string> _warnings = new();

    public NewsPopupTests()
    {
        new ManualClock().Install();
        GameData.userInfo.crt_dt = 4343;
        _requests = FakeEventRequests.Install();
        ChannelRecorder.Install();
        NewsPopupLayout.Register();
        EventBannerTracker.Instance.Initialize();
        _list = Manager.SceneObject.AddComponent<ChannelPopupList>();
        // A static event outlives this object, so Dispose has to take the handler off again.
        PurchaseBase.Started += _purchases.Add;
        AppLog.MessageLogged += (message, _, type) => { if (type != LogType.Log) _warnings.Add(message); };
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        Frame();
    }

    public override void Dispose()
    {
        // The same method on the same list makes an equal delegate, so this removes the handler
        // added in the constructor. Left in place, it would go on collecting purchases started by
        // later tests.
        PurchaseBase.Started -= _purchases.Add;
        base.Dispose();
    }

    /// <summary>
    /// A goods text turns news_type from 0 to 1 and is appended after the last field, inside the
    /// closing brace.
    /// </summary>
    private static string Entry(long seq, string img = "resources://NewsBanner_Welcome", string link = "I", string url = "Store", string goods = "") =>
        $$"""{"news_seq":{{seq}},"news_type":{{(goods.Length > 0 ? 1 : 0)}},"news_title":"소식 {{seq}}","news_descr":"내용 {{seq}}","img_url":"{{img}}","link_type":"{{link}}","link_url":"{{url}}","ending_url":"Channel"{{goods}}}""";

    /// <summary>
    /// Starts with a comma because Entry places it straight after ending_url. goods_id and
    /// store_goods_id differ, so a test can tell which of them a purchase used.
    /// </summary>
    private static string Goods(string priceType, string storeId = "") =>
        $$""","goods_info":{"goods_id":101,"store_goods_id":"{{storeId}}","goods_name":"머니 1억","goods_price":50,"price_type":"{{priceType}}","detail_descr":"머니<br>1억","eff_code":"money","eff_value":100000000,"eff_period":0}""";

    private void Answer(params string[] entries) =>
        _requests.Answers["banner/news_popup"] = """{"result":1,"value":{"news_popup":[""" + string.Join(",", entries) + "]}}";

    /// <summary>
    /// The answer is stored first because opening the step sends the request. The frames let the
    /// popup be built and its first entry be shown and read.
    /// </summary>
    private NewsPopup Open(params string[] entries)
    {
        Answer(entries);
        _list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsNewsPopup, false);
        Frame(count: 30);
        var popup = Manager.CheckExist(NewsPopupLayout.ResourcePath)?.GetComponent<NewsPopup>();
        Assert.NotNull(popup);
        return popup!;
    }

    private static int Unread => UserDefault.GetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW);

    private static NewsPopupBanner Shown(NewsPopup popup) => popup.contents!.banners!.current!;

    private static List<NewsPopupMenu> Menus(NewsPopup popup) => popup.contents!.menus!.menus;

    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    [Fact]
    public void The_unread_count_goes_down_as_entries_are_shown_and_never_below_zero()
    {
        // Entry 3 is marked before the popup opens, which leaves 1 and 2 unread out of three.
        NewsPopupData.MarkAsOld(3);
        var popup = Open(Entry(1), Entry(2), Entry(3));

        // Two were unread; the first is shown at once and read.
        Assert.Equal(1, Unread);
        // Only entry 2 still carries the new mark: 1 was read by being shown, and 3 was marked
        // beforehand.
        Assert.Equal([false, true, false], Menus(popup).Select(m => m.offNewMenu!.ActiveSelf));
        Assert.True(Menus(popup)[0].On);
        Assert.Equal(["NewsMenu", "NewsMenu_2", "NewsMenu_3"], Menus(popup).Select(m => m.SceneObject.Name));

        popup.contents!.menus!.OnClick(Menus(popup)[1]);
        Frame(count: 30);
        Assert.Equal(0, Unread);
        Assert.Equal(2, Shown(popup).bannerData!.NewsSeq);
        Assert.Equal([false, true, false], Menus(popup).Select(m => m.On));

        // Entries 1 and 3 are both read already, so going back to them must not lower the count
        // below 0.
        popup.contents.menus.OnClick(Menus(popup)[0]);
        popup.contents.menus.OnClick(Menus(popup)[2]);
        Frame(count: 30);
        Assert.Equal(0, Unread);
        Assert.Equal(eEVENT_BANNER_STATUS.OPENED, NewsPopupData.GetStatus(2));
        Assert.Contains("소식 3", Texts);
    }

    /// <summary>
    /// BuiltIn is the name of the sprite expected, or null when none is set. Warned tells whether
    /// the log must say that no such built-in banner exists.
    /// </summary>
    public sealed record PictureCase(string Name, string Address, string? BuiltIn, bool Warned)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<PictureCase> PictureCases() => new()
    {
        new("a listed built-in banner", "resources://NewsBanner_Store", "NewsBanner_Store", false),
        new("a name of no built-in banner", "resources://NewsBanner_Nope", null, true),
        new("a path out of the folder", "resources://../ChannelPopup/News", null, true),
        new("a plain http address", "http://127.0.0.1/x.png", null, false),
    };

    [Theory]
    [MemberData(nameof(PictureCases))]
    public void Only_a_listed_built_in_banner_is_loaded_from_its_folder(PictureCase c)
    {
        var popup = Open(Entry(1, img: c.Address));

        Assert.Equal(c.BuiltIn, Shown(popup).banner?.Name);
        Assert.True(Shown(popup).SceneObject.ActiveInHierarchy);
        Assert.Equal(c.Warned, _warnings.Any(w => w.Contains("no built-in banner", StringComparison.Ordinal)));
        // A picture that cannot be loaded must not close the popup or open another one.
        Assert.Single(Manager.popupList, r => r.popupObj is { IsAlive: true });
    }

    [Fact]
    public void A_second_tap_before_the_first_report_is_answered_sends_no_second_report_but_still_acts()
    {
        var popup = Open(Entry(7));
        var banners = popup.contents!.banners!;
        // Held only after opening, because the popup's own list request needs its answer at once.
        _requests.Hold = true;

        banners.OnClick(Shown(popup));
        banners.OnClick(Shown(popup));
        Assert.Single(_requests.Calls, c => c.StartsWith("banner/news_popup_click", StringComparison.Ordinal));
        // Both taps open the store, so the pending report blocks only another report and not the
        // link itself.
        Assert.Equal(2, TestServices.Moves.Calls.Count(c => c == "ChangeScene(Store)"));

        // Once the report is answered, a third tap may report again. That makes two reports from
        // three taps.
        _requests.Release();
        banners.OnClick(Shown(popup));
        Assert.Equal(["banner/news_popup_click {\"news_seq\":7}", "banner/news_popup_click {\"news_seq\":7}"],
            _requests.Calls.Where(c => c.StartsWith("banner/news_popup_click", StringComparison.Ordinal)));
    }

    public sealed record LinkCase(string Name, string Type, string Url, string[] Moves)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Only the web addresses are signed: "OW" opens the browser and "OF" a web view without its
    /// top bar. "OA" passes its link on as it is, with an empty package name before the comma. An
    /// unknown type, "X" and an empty address all make no move.
    /// </summary>
    public static TheoryData<LinkCase> LinkCases() => new()
    {
        new("an unknown type is no link", "ZZ", "Store", []),
        new("no link", "X", "Store", []),
        new("an empty address", "I", "", []),
        new("a scene", "I", "Friend", ["ChangeScene(Friend)"]),
        new("another app", "OA", "sibling://open", ["ChangeScene(AppLink, [,sibling://open])"]),
        new("the browser", "OW", "https://page", ["ChangeScene(OpenBrowser, [signed:https://page])"]),
        new("a web view without its top", "OF", "https://page", ["ChangeScene(WebView, [signed:https://page,kNoTopView,Channel])"]),
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_picture_entry_follows_its_link(LinkCase c)
    {
        var popup = Open(Entry(1, link: c.Type, url: c.Url));
        // Counted before the click, so that only the moves it causes are compared.
        var before = TestServices.Moves.Calls.Count;

        popup.contents!.banners!.OnClick(Shown(popup));

        Assert.Equal(c.Moves, TestServices.Moves.Calls.Skip(before));
    }

    public sealed record GoodsCase(string Name, eSTORE_TYPE Store, string PriceType, string Kind, PurchaseBase.eCURRENCY Currency, string GoodsId)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The price type picks the class, the currency and the id. "M" buys a PurchaseDia under the
    /// store's id, dia_100, while "D" and "B" buy a PurchaseItem under the goods id 101, although
    /// the entry carries the store id too.
    /// </summary>
    public static TheoryData<GoodsCase> GoodsCases() => new()
    {
        new("dia goods for real money", eSTORE_TYPE.GOOGLE_PLAY, "M", nameof(PurchaseDia), PurchaseBase.eCURRENCY.REALMONEY, "dia_100"),
        new("goods for dia", eSTORE_TYPE.GOOGLE_PLAY, "D", nameof(PurchaseItem), PurchaseBase.eCURRENCY.DIA, "101"),
        new("goods for marbles", eSTORE_TYPE.GOOGLE_PLAY, "B", nameof(PurchaseItem), PurchaseBase.eCURRENCY.MARBLE, "101"),
    };

    [Theory]
    [MemberData(nameof(GoodsCases))]
    public void A_goods_entry_is_bought_by_its_price_type_a_cancel_leaves_the_popup_and_a_success_reloads_the_lobby(GoodsCase c)
    {
        QTL_Environment.Instance.storeType = c.Store;
        var popup = Open(Entry(1, goods: Goods(c.PriceType, "dia_100")));
        var before = TestServices.Moves.Calls.Count;

        popup.contents!.banners!.OnClick(Shown(popup));

        var bought = Assert.Single(_purchases);
        Assert.Equal((c.Kind, c.Currency, c.GoodsId, PurchaseBase.eBUY_PAGE.CHANNEL_NEWSPOPUP_PURCHASE),
            (bought.GetType().Name, bought.infoCurrency, bought.infoGoodsID, bought.infoBuyPage));
        // The purchase's result is handed in by the test. The cancel comes first, because success
        // changes the scene and would hide whether a cancel had wrongly done so.
        popup.contents.OnPurchaseResult(false, PurchaseBase.ePURCHASE_RESULT.CANCEL_USER, bought);
        Frame(count: 5);
        Assert.True(popup.IsAlive);
        Assert.Empty(TestServices.Moves.Calls.Skip(before));
        popup.contents.OnPurchaseResult(true, PurchaseBase.ePURCHASE_RESULT.SUCCESS, bought);
        Assert.Equal(["ChangeScene(Channel, forced)"], TestServices.Moves.Calls.Skip(before));
    }

    [Fact]
    public void A_reload_after_five_entries_keeps_one_menu_entry_and_builds_the_others_again()
    {
        var popup = Open(Entry(1), Entry(2), Entry(3), Entry(4), Entry(5));
        Assert.Equal(5, Menus(popup).Count);

        // Going from five entries to two shows that no old menu is left behind. The titles must be
        // the new ones, and the first new entry, 8, must be the one shown.
        Answer(Entry(8), Entry(9));
        _list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsNewsPopup, false);
        Frame(count: 30);

        Assert.Equal(["소식 8", "소식 9"], Menus(popup).Select(m => m.onTitle!.Value));
        Assert.Equal(8, Shown(popup).bannerData!.NewsSeq);
    }

    /// <summary>
    /// An empty text, a result of 0 and a value without its news list all end the same way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"result\":0}")]
    [InlineData("{\"result\":1,\"value\":{}}")]
    public void A_refused_answer_ends_in_the_error_popup_back_to_the_lobby(string answer)
    {
        _requests.Answers["banner/news_popup"] = answer;
        _list.OnOpenAutoPopup(pConst.Channel.ePOPUP_STEP.IsNewsPopup, false);
        Frame(count: 5);

        // The comma right after the bracket means that the error popup gets an empty first
        // argument, where the family-game scene passes a code such as FG001.
        Assert.Contains(((StartupRecorder)StartupServices.Popups).Calls, c => c.StartsWith("AssertToChannel(,", StringComparison.Ordinal));
    }
}
