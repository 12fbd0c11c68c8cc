/*
 * Runs the chance popup from its card data to the end of a purchase, with recorders standing in
 * for event requests, the lobby and scene moves. Chances writes one set into the shared channel
 * state, Open then opens the popup from a prefab path, and the tests read the popup's own fields
 * or the texts on the draw list. The set has to be written before Open, because Open hands over a
 * prefab and no card data. No store answers here: started purchases are collected through a static
 * event, and a test hands one back to OnPurchaseResult with the outcome it wants.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Events;

/// <summary>The chance popup over the lobby's popup list: its cards and title on the draw list, and the end of a purchase started from a card.</summary>
[Collection(UiCollection.Name)]
public sealed class ChancePopupTests : UiTestBase
{
    private readonly ChannelPopupList _list;
    /// <summary>
    /// Filled by PurchaseBase.Started in the order of the starts, so Assert.Single on it shows that
    /// one tap began exactly one purchase.
    /// </summary>
    private readonly List<PurchaseBase> _purchases = new();

    /// <summary>
    /// xUnit builds the class anew for each test, so this setup precedes every one. The nickname
    /// set here is the one the title cases expect in place of %username%; change both together.
    /// </summary>
    public ChancePopupTests()
    {
        FakeEventRequests.Install();
        ChannelRecorder.Install();
        ChancePopup.Register();
        _list = Manager.SceneObject.AddComponent<ChannelPopupList>();
        PurchaseBase.Started += _purchases.Add;
        QTL_Environment.Instance.storeType = eSTORE_TYPE.GOOGLE_PLAY;
        GameData.userInfo.nickNameFull = "타짜";
        Frame();
    }

    public override void Dispose()
    {
        // Started is static and outlives this instance, so a handler left on it would keep
        // collecting during later tests. Removal works with a fresh method group because delegates
        // with the same target and method are equal.
        PurchaseBase.Started -= _purchases.Add;
        base.Dispose();
    }

    private List<string> Texts => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text ?? "").ToList();

    /// <summary>
    /// Replaces the whole dictionary with a single set. The title and cards are pasted into the
    /// JSON unescaped, so a quote in the title would break it. Goods and Video together give a
    /// contents array of two, met later as containers 0 and 1; no cards give an empty array.
    /// </summary>
    private static void Chances(eCHANCE_SET_TYPE order, eCHANCE_SET_TYPE type, string title, params string[] cards)
    {
        ChannelShared.Instance.chanceOrder = order;
        ChannelShared.Instance.chanceInfo = new()
        {
            [type] = Json.Deserialize($$"""{"type":{{(int)type}},"title":"{{title}}","contents":[{{string.Join(",", cards)}}]}""")!,
        };
    }

    /// <summary>
    /// The # in the name must reach the screen as a space, and the numeric id 11 comes back from
    /// the purchase as the string "11".
    /// </summary>
    private const string Goods = """{"type":1,"link_type":"X","goods_id":11,"goods_name":"대박#상자","goods_price":3}""";
    private const string Video = """{"type":2,"link_type":"X","goods_id":12,"goods_name":"동영상 올인","price_type":"D","reward_money":1000000}""";

    private ChancePopup Open(string path = "LuckyChance1")
    {
        var popup = _list.OpenPopup<ChancePopup>(new StaticPopupPrefab(ChannelPopupList_0<ChannelPopupList>.Folder + path, ePOPUP_TYPE.LOCAL_NORMAL));
        Assert.NotNull(popup);
        Frame(count: 20);
        return popup!;
    }

    /// <summary>
    /// Counts by the state in the hierarchy, so a card that is on but sits under a hidden parent
    /// counts as hidden.
    /// </summary>
    private static int Shown(ChancePopup popup) => popup.chanceContainer.Count(c => c.ActiveInHierarchy);

    [Fact]
    public void Without_sets_every_card_place_is_hidden_and_one_card_shows_only_the_left_place()
    {
        var empty = Open();
        Assert.Equal(0, Shown(empty));
        empty.ClosePopup();
        Frame(count: 20);
        Chances(eCHANCE_SET_TYPE.kLuckyOne, eCHANCE_SET_TYPE.kLuckyOne, "", Goods);
        var one = Open();
        Assert.Equal(1, Shown(one));
        Assert.True(one.chanceContainer[0].ActiveInHierarchy);
        Assert.Contains("대박 상자", Texts);
    }

    public sealed record TitleCase(string Name, eCHANCE_SET_TYPE Type, string Title, string Shown)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// The tag becomes the nickname with 님 inside a colour tag. A first lucky set without the tag
    /// leaves the label empty, while the second lucky set ignores its title and keeps 행운 찬스.
    /// </summary>
    public static TheoryData<TitleCase> TitleCases() => new()
    {
        new("lucky with the tag", eCHANCE_SET_TYPE.kLuckyOne, "%username% 행운 찬스!", "<color=#ffea02>타짜님</color> 행운 찬스!"),
        new("lucky without the tag", eCHANCE_SET_TYPE.kLuckyOne, "행운 찬스!", ""),
        new("second lucky keeps its label", eCHANCE_SET_TYPE.kLuckyTwo, "%username% 두 번째", "행운 찬스"),
        new("daebak", eCHANCE_SET_TYPE.kDaebak, "%username% 대박", "<color=#ffea02>타짜님</color> 대박"),
    };

    [Theory]
    [MemberData(nameof(TitleCases))]
    public void The_top_label_names_the_player_in_lucky_and_daebak_sets(TitleCase c)
    {
        Chances(c.Type, c.Type, c.Title, Goods);
        var popup = Open(c.Type == eCHANCE_SET_TYPE.kDaebak ? "DaeBakChance" : c.Type == eCHANCE_SET_TYPE.kLuckyTwo ? "LuckyChance2" : "LuckyChance1");
        Assert.Equal(c.Shown, popup.chancePopupTopLabel!.topLabel!.Value);
    }

    [Fact]
    public void A_bought_daebak_card_clears_its_mark_and_reloads_the_lobby()
    {
        // Starts from a non-zero mark, so the 0 read at the end shows that it was cleared.
        UserDefault.SetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK, 20261217);
        Chances(eCHANCE_SET_TYPE.kDaebak, eCHANCE_SET_TYPE.kDaebak, "", Goods);
        var popup = Open("DaeBakChance");
        popup.OBB_OnButtonClick(popup.chanceContainer[0]);
        var bought = Assert.Single(_purchases);
        Assert.Equal((PurchaseBase.eBUY_PAGE.CHANNEL_DAEBAK_CHANCE, "11"), (bought.infoBuyPage, bought.infoGoodsID));
        Assert.Same(popup, bought.infoCallBackResult);
        popup.OnPurchaseResult(true, PurchaseBase.ePURCHASE_RESULT.SUCCESS, bought);
        Assert.Equal(0, UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_DAEBAK));
        Assert.Equal(["ChangeScene(Channel, forced)"], TestServices.Moves.Calls);
    }

    /// <summary>
    /// The cancel comes first and on the same purchase, so the success after it also shows that a
    /// cancel leaves the popup able to finish. The frames between them give a wrongly started close
    /// time to show.
    /// </summary>
    [Fact]
    public void A_bought_video_card_plays_the_dia_video_without_a_reload_and_a_cancel_leaves_the_popup_open()
    {
        Chances(eCHANCE_SET_TYPE.kLuckyOne, eCHANCE_SET_TYPE.kLuckyOne, "", Goods, Video);
        var popup = Open();
        var played = new List<RewardedVideoUnit>();
        popup.cInfo!.videoPlayer = (unit, _) => played.Add(unit);
        popup.OBB_OnButtonClick(popup.chanceContainer[1]);
        var bought = Assert.Single(_purchases);
        Assert.Equal(PurchaseBase.eBUY_PAGE.CHANNEL_DIA_CHANCE, bought.infoBuyPage);
        popup.OnPurchaseResult(false, PurchaseBase.ePURCHASE_RESULT.CANCEL_USER, bought);
        Frame(count: 5);
        Assert.True(popup.IsAlive);
        Assert.Empty(played);
        popup.OnPurchaseResult(true, PurchaseBase.ePURCHASE_RESULT.SUCCESS, bought);
        Assert.Equal([RewardedVideoUnit.AllIn_Dia], played);
        Assert.Empty(TestServices.Moves.Calls);
        Assert.Equal(0, UserDefault.GetLong(UserDefault.eKEY_LONG.CHANCE_LUCKY));
    }
}
