/*
 * Exercises ChanceInfo from parsed card to visible effect. Fill builds a one-set lobby answer,
 * parses it and swaps the video player for a recorder; a tap through OnChancePurchase then ends in
 * a scene move, a started purchase, a video, a request or a message, and each of these is recorded
 * separately. Other tests cover the three fallback buttons and a parse that stops at an unknown
 * link type. ChannelShared, the store type and the gateway are shared state, set by a test before
 * it calls ChanceInfo.
 */
using Matgo.Core;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Events;

/// <summary>A chance set read from the lobby's sets, its fallback buttons and what a tap on each kind of card does.</summary>
[Collection(UiCollection.Name)]
public sealed class ChanceOfferTests : UiTestBase
{
    private readonly FakeEventRequests _requests;
    private readonly List<PurchaseBase> _purchases = new();
    private readonly List<RewardedVideoUnit> _videos = new();

    public ChanceOfferTests()
    {
        _requests = FakeEventRequests.Install();
        // Started is a static event, so Dispose must remove this handler, or purchases from later
        // tests would still be added to this instance's list.
        PurchaseBase.Started += _purchases.Add;
        Matgo.Tests.Game.Tracking.TrackingSupport.Started();
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
    }

    private static StartupRecorder Popups => (StartupRecorder)StartupServices.Popups;
    /// <summary>
    /// Keeps only message boxes and asserts, so other popup calls do not disturb the comparison.
    /// </summary>
    private List<string> Said => Popups.Calls.Where(c => c.StartsWith("MessageBox", StringComparison.Ordinal) || c.StartsWith("Assert", StringComparison.Ordinal)).ToList();
    private static SceneGatewayStandIn Gateway => (SceneGatewayStandIn)CoreServices.SceneGateway;

    /// <summary>
    /// Builds the set as the lobby would send it, with the enum written as its number. The ids 7
    /// and 8 are fixed so a test can tell that they were read.
    /// </summary>
    private static Dictionary<eCHANCE_SET_TYPE, JsonDictionary> Sets(eCHANCE_SET_TYPE type, params string[] cards) => new()
    {
        [type] = Json.Deserialize($$"""{"type":{{(int)type}},"chance_id":7,"chance_set_id":8,"title":"t","contents":[{{string.Join(",", cards)}}]}""")!,
    };

    private ChanceInfo Fill(eCHANCE_SET_TYPE type, params string[] cards)
    {
        // The player is replaced before any tap, so a video card adds its unit to the list instead
        // of playing.
        var info = new ChanceInfo(ChannelShared.Instance) { videoPlayer = (unit, _) => _videos.Add(unit) };
        info.SetChanceInfo(type, Sets(type, cards));
        return info;
    }

    /// <summary>
    /// Slots holds the expected button numbers in display order. ToString returns the name so that
    /// test output shows the case and not the record's arrays.
    /// </summary>
    public sealed record OrderCase(string Name, eCHARGE_BTN_IDX[] Wanted, eSTORE_TYPE Store, pConst.Move[] Hidden, int[] Slots)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Three slots are always expected here. Wanted keys come first in slot order, not in the order
    /// they were set: safe box and mission take 1 and 3, and the fill adds 4. With four wanted keys
    /// the last is cut, leaving 0, 1, 2. With none, hiding family games starts the fill at 5,
    /// hiding free charge as well starts it at 6, and the PC portal store also starts at 6 with
    /// nothing hidden.
    /// </summary>
    public static TheoryData<OrderCase> OrderCases() => new()
    {
        new("mission reward and safe box", [eCHARGE_BTN_IDX.kSafeBox, eCHARGE_BTN_IDX.kMissionComplete], eSTORE_TYPE.GOOGLE_PLAY, [], [1, 3, 4]),
        new("all four wanted", [eCHARGE_BTN_IDX.kMiniGame, eCHARGE_BTN_IDX.kGift, eCHARGE_BTN_IDX.kSafeBox, eCHARGE_BTN_IDX.kMissionComplete],
            eSTORE_TYPE.GOOGLE_PLAY, [], [0, 1, 2]),
        new("none on the PC portal store", [], eSTORE_TYPE.QUILN_STORE, [], [6, 7, 8]),
        new("none, family games hidden", [], eSTORE_TYPE.GOOGLE_PLAY, [pConst.Move.FamilyGame], [5, 6, 7]),
        new("none, free charge hidden too", [], eSTORE_TYPE.GOOGLE_PLAY, [pConst.Move.FamilyGame, pConst.Move.FreeCharge], [6, 7, 8]),
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void The_fallback_buttons_take_the_wanted_keys_then_the_fill(OrderCase c)
    {
        QTL_Environment.Instance.storeType = c.Store;
        foreach (var key in c.Wanted) ChannelShared.Instance.chargeBtnOrder[key] = true;
        foreach (var m in c.Hidden) Gateway.Hidden.Add(m);
        var info = new ChanceInfo(ChannelShared.Instance);
        info.SetBtnMsgOrder();
        Assert.Equal(c.Slots, info.GetBtnMsgIndex().Select(i => (int)i));
    }

    /// <summary>
    /// Bought is the page and goods id of the first started purchase, or null when none started.
    /// Asked lists the requests sent, including address signing.
    /// </summary>
    public sealed record TapCase(string Name, string Card, bool Forced, string[] Moves, string? Bought, RewardedVideoUnit[] Videos, string[] Asked, string[] Said)
    {
        public override string ToString() => Name;
    }

    private const string Signed = "signed:https://chance.test/p";

    /// <summary>
    /// The forced flag decides the paid video: unforced it starts a purchase, forced it plays at
    /// once. OW opens the browser and then reloads the lobby itself, while OG hands Channel to the
    /// web view as its closing entry. The two OA cards differ in contents_id: 5 opens the app link,
    /// but 9 belongs to the install offer, so it first asks user/can_join and here ends in the
    /// CI002 message without a move.
    /// </summary>
    public static TheoryData<TapCase> TapCases() => new()
    {
        new("video E plays at once", """{"type":2,"price_type":"E","link_type":"X","reward_money":1000000}""", false, [], null, [RewardedVideoUnit.AllIn_1x], [], []),
        new("paid video is bought on the dia page", """{"type":2,"price_type":"D","link_type":"X","goods_id":31,"goods_price":5}""", false, [], "CHANNEL_DIA_CHANCE 31", [], [], []),
        new("paid video replayed forced", """{"type":2,"price_type":"D","link_type":"X","goods_id":31}""", true, [], null, [RewardedVideoUnit.AllIn_Dia], [], []),
        new("goods on the set's page", """{"type":1,"price_type":"M","link_type":"X","store_goods_id":"lucky_1","goods_name":"행운#상자"}""", false, [], "CHANNEL_DAEBAK_CHANCE lucky_1", [], [], []),
        new("free charge", """{"type":3,"contents_id":2003,"link_type":"X"}""", false, ["ChangeScene(FreeCharge)"], null, [], [], []),
        new("guest conversion without a list", """{"type":3,"contents_id":2002,"link_type":"X"}""", false, [], null, [], [], []),
        new("OW reloads the lobby", """{"link_type":"OW","url":"https://chance.test/p"}""", false,
            [$"ChangeScene(OpenBrowser, [{Signed}])", "ChangeScene(Channel, forced)"], null, [], ["sign https://chance.test/p"], []),
        new("a web view returns to the lobby", """{"link_type":"OG","url":"https://chance.test/p"}""", false,
            [$"ChangeScene(WebView, [{Signed},kGuide,Channel])"], null, [], ["sign https://chance.test/p"], []),
        new("I", """{"link_type":"I","url":"Mission"}""", false, ["ChangeScene(Mission)"], null, [], [], []),
        new("OA outside the install offer", """{"link_type":"OA","url":"sib://x","game_package_name":"com.sib","contents_id":5}""", false,
            ["ChangeScene(AppLink, [com.sib,sib://x])"], null, [], [], []),
        new("OA of the install offer, CI002", """{"link_type":"OA","url":"sib://x","game_package_name":"com.sib","contents_id":9,"ssn":3}""", false,
            [], null, [], ["user/can_join {\"ssn\":3}"], ["MessageBox(설치 화면으로 이동하지 못했습니다.\n다시 시도해주세요.\nCode : CI002,NONE)"]),
        new("a link without address", """{"link_type":"OW","url":""}""", false, [], null, [], [], []),
    };

    [Theory]
    [MemberData(nameof(TapCases))]
    public void A_tapped_card_acts_by_its_kind(TapCase c)
    {
        // Makes contents_id 9 the install offer for every row. Only the OA card with that id is
        // affected; the others send no can_join request.
        ChannelShared.Instance.installRewardChanceInfo = Json.Deserialize("""{"contents":[{"contents_id":9}]}""");
        _requests.Answers["user/can_join"] = """{"result":2,"value":{"can_join":true}}""";
        var info = Fill(eCHANCE_SET_TYPE.kDaebak, c.Card);
        info.OnChancePurchase(0, new NoPurchaseResult(), null, c.Forced);
        Assert.Equal(c.Moves, TestServices.Moves.Calls);
        Assert.Equal(c.Bought, _purchases.Count == 0 ? null : _purchases[0].infoBuyPage + " " + _purchases[0].infoGoodsID);
        Assert.Equal(c.Videos, _videos);
        Assert.Equal(c.Asked, _requests.Calls);
        Assert.Equal(c.Said, Said);
    }

    [Fact]
    public void A_command_card_signs_nothing_and_its_error_returns_to_the_lobby()
    {
        var info = Fill(eCHANCE_SET_TYPE.kLuckyOne, """{"link_type":"CMD","url":"cmd://nothing"}""");
        // The assert is recorded and also thrown, so the exception has to be caught before the
        // recorded text can be checked.
        Assert.Throws<StartupAssertException>(() => info.OnChancePurchase(0, new NoPurchaseResult(), null, false));
        Assert.Equal(["AssertToChannel(CL0002,링크 정보 오류\ncmd://nothing)"], Said);
        Assert.Empty(_requests.Calls);
    }

    /// <summary>
    /// The bad card stands between two good ones: one card in contents shows that the first was
    /// kept and the third never reached. The impression is sent only for a set that parses to its
    /// end.
    /// </summary>
    [Fact]
    public void An_unknown_link_type_stops_the_parse_with_the_cards_before_it_and_no_impression()
    {
        const string goods = """{"type":1,"link_type":"X","goods_id":1}""";
        var info = new ChanceInfo(ChannelShared.Instance);
        Assert.Throws<ChanceFormatException>(() => info.SetChanceInfo(eCHANCE_SET_TYPE.kLuckyOne, Sets(eCHANCE_SET_TYPE.kLuckyOne, goods, """{"type":1,"link_type":"ZZ"}""", goods)));
        Assert.Single(info.contents);
        Assert.DoesNotContain(Analytics(), n => n == "goods_imp");
        // A valid set is parsed only after the absence check, because the analytics list keeps
        // growing and would otherwise already hold the event.
        Fill(eCHANCE_SET_TYPE.kLuckyOne, goods);
        Assert.Contains(Analytics(), n => n == "goods_imp");
        // This is the info whose parse threw: its page, chance id and set id are filled in even
        // so.
        Assert.Equal((PurchaseBase.eBUY_PAGE.CHANNEL_LUCKY_CHANCE, 7, 8), (info.buyPage, info.chanceID, info.chanceSetID));
    }

    private static List<string> Analytics() => Matgo.Tests.Game.Tracking.TrackingSupport.Analytics.Sent.Select(e => e.Name).ToList();

    public override void Dispose()
    {
        PurchaseBase.Started -= _purchases.Add;
        base.Dispose();
    }

    /// <summary>
    /// Satisfies the callback parameter and ignores the result, since these tests look at which
    /// purchase starts and not at how it ends.
    /// </summary>
    private sealed class NoPurchaseResult : CallBackPurchaseResult
    {
        public void OnPurchaseResult(bool success, PurchaseBase.ePURCHASE_RESULT result, PurchaseBase info) { }
    }
}
