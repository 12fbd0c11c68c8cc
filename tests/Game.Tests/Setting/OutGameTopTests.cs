/*
 * Checks the bar at the top of the out-game scenes: its title and icon, the amounts it shows and
 * where its buttons lead. Go navigates to a scene and returns the live bar; tests then change
 * GameData.assetInfo or press a button and read the result from the draw list, the recorded moves
 * or the recorded calls to neighbouring code. Amounts live in GameData and the bar mirrors them,
 * so a frame must run between a change and a look at the drawn text. The store edition changes
 * what the dia field means and does.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;

namespace Matgo.Tests.Game.Setting;

/// <summary>The top bar on the out-game placeholder scenes, reached through navigation, checked on the frame's draw list.</summary>
[Collection(StartupCollection.Name)]
public sealed class OutGameTopTests : SettingTest
{
    /// <summary>
    /// Can be called several times in a test, as the connection is made just once. The three frames
    /// let the new scene put its own bar in OutGameTop.Instance; a bar from an earlier call belongs
    /// to the scene that was left.
    /// </summary>
    private OutGameTopUGUI Go(pConst.Move target)
    {
        if (!QRVHandle_0.IsConnected) Connect();
        QRVHandle.ChangeScene(target, true);
        Frames(3);
        return Assert.IsType<OutGameTopUGUI>(OutGameTop.Instance);
    }

    /// <summary>
    /// The number is an index into the shared icon list, and two scenes may use the same entry, as
    /// MyInfo and MarbleWorld do with 0.
    /// </summary>
    public static TheoryData<pConst.Move, string, int, bool> Titles => new()
    {
        { pConst.Move.StoreSpecial, "스페셜몰", 8, true },
        { pConst.Move.StoreItem, "상점", 1, true },
        { pConst.Move.MyBag, "내가방", 2, false },
        { pConst.Move.Friend, "게임친구", 3, false },
        { pConst.Move.Mission, "퀘스트", 4, false },
        { pConst.Move.VushiPost, "뷔시뷔시 우체통", 7, false },
        { pConst.Move.MyInfo, "내정보", 0, false },
        { pConst.Move.Setting, "설정", 6, false },
        { pConst.Move.MarbleWorld, "마블 월드", 0, false },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void Each_scene_shows_its_title_and_icon_and_only_the_store_its_help_button(pConst.Move target, string title, int icon, bool help)
    {
        var bar = Go(target);
        Assert.Equal(title, bar.titleName!.Value);
        Assert.Contains(title, Texts);
        Assert.Same(OutGameUIData.Instance!.outGameTopIcons[icon], bar.titleIcon!.Sprite);
        Assert.Equal(help, bar.helpButton!.ActiveSelf);
        // The help button's question mark is looked for among the drawn texts too, so an active
        // but undrawn button would fail.
        Assert.Equal(help, Texts.Contains("?"));
    }

    [Fact]
    public void The_store_shows_the_star_counter_and_moves_the_amounts_while_the_bag_never_refreshes_it()
    {
        GameData.assetInfo.Apply(new AssetFields { curStar = 12 });
        // Apply changes just the fields that are given: the 12 stars set above survive this call
        // and are drawn below.
        GameData.assetInfo.Apply(new AssetFields { ownStarLimit = 100 });
        var store = Go(pConst.Move.Store);
        Assert.True(store.starObj!.ActiveSelf);
        Assert.Equal(OutGameTopUGUI.ASSET_POSITION_INCLUDE_STAR, store.assetsObj!.RectTransform!.AnchoredPosition.X);
        Assert.Contains("12", Texts);

        var bag = Go(pConst.Move.MyBag);
        Assert.Null(bag.star);
        // The last argument is the star count. It reaches GameData although the bag has no star
        // field to draw it in.
        bag.setSimpleAssetInfo(1, 2, 3, 4, 345);
        Frames(1);
        Assert.DoesNotContain("345", Texts);
        Assert.Equal(345, GameData.assetInfo.curStar);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, "7,000")]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, "35")]
    public void The_dia_text_shows_portal_cash_on_pc_and_the_dia_count_elsewhere(eSTORE_TYPE store, string shown)
    {
        Edition(store, store == eSTORE_TYPE.QUILN_STORE ? BuildEnvProfile.Desktop : BuildEnvProfile.Android);
        GameData.assetInfo.Apply(new AssetFields { diaCnt = 35 });
        GameData.assetInfo.Apply(new AssetFields { quilnCash = 7000 });
        // Shown in units of 100 million and 10,000: 123,456,789 is 1 of the first and 2,345 of the
        // second, and the remaining 6,789 is dropped.
        GameData.assetInfo.Apply(new AssetFields { currMoney = 123_456_789 });
        var bar = Go(pConst.Move.MyBag);
        Assert.Equal(shown, bar.dia!.Value);
        Assert.Contains("1억 2345만", Texts);
        var pc = store == eSTORE_TYPE.QUILN_STORE;
        // Portal cash has a colour of its own, while the dia count shares the money text's colour.
        Assert.Equal(pc ? OutGameTopUGUI.QuilnCashColor : bar.money!.Color, bar.dia.Color);
        Assert.Equal(!pc, bar.diaEffect!.ActiveSelf);
    }

    /// <summary>
    /// The entry is the level's whole tens: 79 gives 7 and 80 gives 8. A level below zero falls
    /// back to entry 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    [InlineData(10, 1)]
    [InlineData(79, 7)]
    [InlineData(80, 8)]
    [InlineData(95, 9)]
    [InlineData(-1, 0)]
    public void A_level_badge_is_one_entry_per_ten_levels(int level, int entry)
    {
        // Opening a scene first brings the sprite bank into being; without it the lookup returns
        // null, as the next test shows.
        Go(pConst.Move.MyInfo);
        Assert.Same(OutGameUIData.Instance!.levelSprites[entry], OutGameUIData.GetLevelSprite(level));
    }

    [Fact]
    public void Lookups_without_a_bank_answer_nothing() =>
        Assert.Null(OutGameUIData.GetLevelSprite(50));

    [Fact]
    public void While_a_toast_is_up_only_the_item_store_button_works()
    {
        var bar = Go(pConst.Move.MyBag);
        // Taken after Go, so the move into the bag is not counted.
        var before = TestServices.Moves.Calls.Count;
        // Thirty seconds outlast the twenty frames below, so the toast is up for each press.
        Loading_0.ShowBigToast("점검 안내", 30f);
        bar.OBB_GoStore();
        bar.OBB_GoStoreCard();
        bar.OBB_GoMarbleWorld();
        bar.OBB_GoDailyEvent();
        Frames(10);
        Assert.Equal(before, TestServices.Moves.Calls.Count);
        bar.OBB_GoStoreItem();
        Frames(10);
        Assert.Equal(pConst.Move.StoreItem, TestServices.Moves.LastTarget);
    }

    [Fact]
    public void In_the_store_the_buttons_pick_its_tabs_and_on_pc_the_dia_starts_a_portal_cash_top_up()
    {
        Edition(eSTORE_TYPE.GOOGLE_PLAY, BuildEnvProfile.Android);
        var bar = Go(pConst.Move.Store);
        bar.OBB_GoStore();
        bar.OBB_GoStoreCard();
        bar.OBB_GoStoreItem();
        // Already in the store, the buttons switch tabs instead of navigating, and the calls are
        // recorded in the order pressed.
        Assert.Equal(["OnDiaTab", "OnCardTab", "OnItemTab"], Neighbours.Calls);

        // The edition changes while the same bar stays open, so the button must look at the store
        // type when pressed, not when the bar was made.
        Edition(eSTORE_TYPE.QUILN_STORE);
        bar.OBB_GoStore();
        Assert.Equal("ProcessQuilnCashCharge", Neighbours.Calls[^1]);
    }

    /// <summary>
    /// The marble tree returns to the place it was entered from, the marble world or the lobby. The
    /// daily event leads to the event list even when entered from the lobby.
    /// </summary>
    [Theory]
    [InlineData(pConst.Move.MarbleWorld, pConst.Move.MarbleTree, pConst.Move.MarbleWorld)]
    [InlineData(pConst.Move.Channel, pConst.Move.MarbleTree, pConst.Move.Channel)]
    [InlineData(pConst.Move.Channel, pConst.Move.DailyEvent, pConst.Move.EventPopup)]
    [InlineData(pConst.Move.Channel, pConst.Move.MyBag, pConst.Move.Channel)]
    public void Closing_leads_back_to_the_marble_world_the_event_list_or_the_lobby(pConst.Move from, pConst.Move scene, pConst.Move expected)
    {
        // Channel needs no visit of its own: with no earlier scene opened, the lobby is the way
        // back.
        if (from != pConst.Move.Channel) Go(from);
        var bar = Go(scene);
        bar.OBB_GoClose();
        Frames(10);
        Assert.Equal(expected, TestServices.Moves.LastTarget);
    }

    [Fact]
    public void An_answer_without_amounts_asserts_to_the_lobby_and_missing_amounts_are_stored_as_0()
    {
        Edition(eSTORE_TYPE.QUILN_STORE);
        var bar = Go(pConst.Move.MyBag);
        // Without simple_asset_info the answer is refused with an exception, and the popup that
        // goes with it needs some frames to appear.
        Assert.Throws<QTLAssertException>(() => bar.setSimpleAssetInfo(Json.Deserialize("{\"other\":1}")));
        Frames(20);
        Assert.Contains(ScenePopups.popupList, p => p.popupType == ePOPUP_TYPE.GLOBAL_NORMAL);

        // Cash and stars start above zero so that the zeros below show missing amounts being
        // overwritten, not kept.
        GameData.assetInfo.Apply(new AssetFields { quilnCash = 500 });
        GameData.assetInfo.Apply(new AssetFields { curStar = 9 });
        bar.setSimpleAssetInfo(Json.Deserialize("{\"simple_asset_info\":{\"cur_money\":70000,\"dia_cnt\":4}}"));
        var a = GameData.assetInfo;
        Assert.Equal((70000L, 0L, 4L, 0L, 0L), (a.currMoney, a.marbleCnt, a.diaCnt, a.quilnCash, a.curStar));

        // Portal cash comes from its own object beside simple_asset_info, so the two are read
        // separately.
        bar.setSimpleAssetInfo(Json.Deserialize("{\"simple_asset_info\":{\"star_cnt\":3},\"quiln_cash_info\":{\"amt_total\":1200}}"));
        Assert.Equal((1200L, 3L), (a.quilnCash, a.curStar));
        Frames(1);
        Assert.Contains("1,200", Texts);
    }

    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE, true)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY, false)]
    public void The_pc_and_mobile_variants_of_a_scene_follow_the_store_type(eSTORE_TYPE store, bool pc)
    {
        Edition(store, pc ? BuildEnvProfile.Desktop : BuildEnvProfile.Android);
        var root = new SceneObject("Variants");
        var (mob, pcObj) = (new SceneObject("Mob"), new SceneObject("Pc"));
        var changer = root.AddComponent<OutGamePcMobUIChanger>();
        // A null entry in a list, and a null list passed to SetObjects below, must both be passed
        // over without an exception.
        changer.mobObjectList = [mob, null];
        changer.pcObjectList = [pcObj];
        OutGamePcMobUIChanger.SetObjects(null, true);
        Frames(1);
        Assert.Equal((!pc, pc), (mob.ActiveSelf, pcObj.ActiveSelf));
    }

    [Fact]
    public void The_scene_bases_asset_update_reaches_the_bar()
    {
        StartupServices.Screen = new ScreenManagerServices();
        // No scene with a bar has been opened yet, so the update reports false.
        Assert.False(StartupServices.Screen.SetSimpleAssetInfo(1, 2, 3, 4, 5));
        Go(pConst.Move.MyBag);
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 4321 });
        QRVSceneBase.Instance!.AssetUpdate();
        Frames(1);
        Assert.Contains("4,321", Texts);
    }

    [Theory]
    [InlineData(pConst.Move.Channel)]
    [InlineData(pConst.Move.Setting)]
    [InlineData(pConst.Move.MyInfo)]
    public void A_changed_amount_reaches_the_bar_by_itself_and_a_scene_left_leaves_no_observer_behind(pConst.Move between)
    {
        Go(pConst.Move.MyBag);
        GameData.assetInfo.Apply(new AssetFields { marbleCnt = 8765 });
        Frames(1);
        Assert.Contains("8,765", Texts);

        // Counted with the bag open, so its own observer is included. If the bag left behind kept
        // its observer, coming back would make the count one higher.
        var inBag = GameData.assetInfo.Observers;
        QRVHandle.ChangeScene(between, true);
        Frames(3);
        Go(pConst.Move.MyBag);
        Assert.Equal(inBag, GameData.assetInfo.Observers);
    }
}
