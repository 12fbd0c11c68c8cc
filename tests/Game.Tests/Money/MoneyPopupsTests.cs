/*
 * Opens the money, refill, charge and star-limit popups, presses their buttons and checks where
 * the player is sent and what shared state is left behind. TestServices.Moves records scene
 * changes as text such as ChangeScene(StoreCard), and tests compare the whole list, so an extra
 * move fails as well as a missing one. The money-limit popups open through ChannelMoneyPopupList;
 * Refill and Charge open a prefab by its path and hand it the lobby state before the first frame.
 * User, channel and asset data are reached through statics, so values a popup shows are set before
 * it opens.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Money;

/// <summary>The money-limit popups' ways out, the refill offer, the free-charge guide and the star-limit notice.</summary>
[Collection(UiCollection.Name)]
public sealed class MoneyPopupsTests : UiTestBase
{
    /// <summary>
    /// xUnit builds an instance for each test case, so the popup templates are registered and the
    /// connection reported as up before any popup opens.
    /// </summary>
    public MoneyPopupsTests()
    {
        ChannelManualPopupTemplates.Register();
        Connection.IsConnected = true;
    }

    public static TheoryData<string, POPUP_BUTTON_TYPE, string?, long> Entries() => new()
    {
        // opener; button; move; the safe box preset left
        { "LackSafe", POPUP_BUTTON_TYPE.LINK, "ChangeScene(SafeBoxOut)", 600 },
        { "LackSafe", POPUP_BUTTON_TYPE.CLOSE, null, 0 },
        { "OverSafe", POPUP_BUTTON_TYPE.LINK, "ChangeScene(SafeBoxIn)", 600 },
        { "OverSafe", POPUP_BUTTON_TYPE.CLOSE, null, 0 },
        { "LackStore", POPUP_BUTTON_TYPE.BUY, "ChangeScene(StoreCard)", 600 },
        { "LackStoreItem", POPUP_BUTTON_TYPE.BUY, "ChangeScene(StoreItem)", 600 },
        { "AllLackStore", POPUP_BUTTON_TYPE.BUY, "ChangeScene(StoreCard)", 600 },
        { "Over", POPUP_BUTTON_TYPE.OK, null, 600 },
        { "AllOver", POPUP_BUTTON_TYPE.OK, null, 600 },
        { "NonClass", POPUP_BUTTON_TYPE.OK, "ChangeScene(StoreClass)", 600 },
        { "NonClass", POPUP_BUTTON_TYPE.CANCEL, null, 600 },
    };

    [Theory]
    [MemberData(nameof(Entries))]
    public void Each_money_popup_leads_where_its_button_says(string opener, POPUP_BUTTON_TYPE button, string? move, long preset)
    {
        // Starting from 600 makes a reset visible: closing either safe-box popup brings the preset
        // to 0, while the other rows leave it at 600, the cancel button of NonClass included.
        ChannelShared.Instance.safeBoxMoney = 600;
        var list = ChannelMoneyPopupList.Instance!;
        string[] p = ["1000냥"];
        // The default arm serves NonClass, so another opener name in Entries needs an arm of its
        // own.
        var popup = opener switch
        {
            "LackSafe" => list.OpenChannelMoneyLackSafe(p),
            "OverSafe" => list.OpenChannelMoneyOverSafe(p),
            "LackStore" => list.OpenChannelMoneyLackStore(p),
            "LackStoreItem" => list.OpenChannelMoneyLackStoreItem(p),
            "AllLackStore" => list.OpenChannelAllMoneyLackStore(p),
            "Over" => list.OpenChannelMoneyOver(p),
            "AllOver" => list.OpenChannelAllMoneyOver(p),
            _ => list.OpenChannelReceiveClassMoneyNonClass(),
        };
        // The close button is a field of its own and not looked up by type like the bottom
        // buttons. First throws if the popup lacks the expected button, which fails the case.
        var target = button == POPUP_BUTTON_TYPE.CLOSE ? popup!.closeBtn! : popup!.btmBtnList.First(b => b.buttonType == button);
        popup.OBB_OnClickButton(target.SceneObject);
        // A null move stands for an empty list: the button must not have caused any scene change.
        Assert.Equal(move is null ? [] : [move], TestServices.Moves.Calls);
        Assert.Equal(preset, ChannelShared.Instance.safeBoxMoney);
        // Twelve frames give the popup time to close before it has to be gone.
        Frame(count: 12);
        Assert.False(popup.IsAlive);
    }

    private AutoRefillPopup Refill(int count, int adChances, bool pc = false)
    {
        // The store type picks the rows of other ways to earn money, so it is set before the popup
        // opens.
        if (pc) QTL_Environment.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        var user = GameData.userInfo;
        (user.freeRefillCount, user.freeRefillMoney, user.freeRefillAdChanceCount) = (count, 1_000_000, adChances);
        // With no refills left a different prefab is opened, but it carries the same
        // AutoRefillPopup component, so callers handle both alike.
        var path = ChannelPopupList_0<ChannelPopupList>.Folder + (count < 1 ? "FreeRefillCountZeroNew" : "AutoRefill");
        var opened = Manager.OpenPopupPrefab(new PopupPrefab(path, ePOPUP_TYPE.LOCAL_NORMAL))!;
        ChannelLayout.HandLobbyState(opened, ChannelShared.Instance);
        var popup = opened.GetComponent<AutoRefillPopup>()!;
        Frame();
        return popup;
    }

    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(2, 1, false)]
    public void The_refill_offer_shows_the_amount_and_the_count_and_the_video_chance_when_offered(int count, int ads, bool normal)
    {
        var popup = Refill(count, ads);
        // The amount is written in units of 만, which is 10,000: the 1,000,000 set by Refill reads
        // as 100만냥.
        Assert.Equal("무료 리필 100만냥을 받으시겠습니까?\n(<color=#c50000>2회</color> 남음)", popup.centerMsgLabel!.Value);
        // The two button groups exclude each other: a single video chance swaps the normal group
        // for the one with the video offer.
        Assert.Equal((normal, !normal), (popup.normalButtonGroup!.ActiveSelf, popup.adChanceButtonGroup!.ActiveSelf));
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void Ok_asks_for_the_refill_only_while_refills_are_left(int count, int sent)
    {
        var popup = Refill(count, 0);
        var asked = new List<string>();
        // Requests are caught in a list instead of being sent, so the count shows whether OK asked
        // at all. With 0 refills the button can still be pressed, but nothing is requested.
        popup.requestRefill = asked.Add;
        if (count == 0) Assert.Equal("오늘의 무료 리필을 모두 받았습니다.\n다른 방법으로 머니를 모아 보세요.", popup.centerMsgLabel!.Value);
        popup.OnClickOkButton();
        Assert.Equal(sent, asked.Count);
    }

    [Fact]
    public void A_fallback_row_past_the_tables_hides_its_button_and_the_others_lead_to_their_targets()
    {
        // The PC portal store fills from row 6: events, missions, then row 8, past the tables.
        var popup = Refill(1, 0, pc: true);
        // Only two labels are read because the third row has no target; its hidden button is
        // checked on the next line instead.
        Assert.Equal(["이벤트\n참여하기", "미션\n달성하기"], popup.labelList.Take(2).Select(l => l.Value));
        Assert.Equal([true, true, false], popup.btnList.Select(b => b.ActiveSelf));
        popup.OBB_OnButtonClick(popup.btnList[0]);
        Assert.Equal(["ChangeScene(EventPopup)"], TestServices.Moves.Calls);
    }

    private MoneyChargePopup Charge()
    {
        var opened = Manager.OpenPopupPrefab(new PopupPrefab(ChannelPopupList_0<ChannelPopupList>.Folder + "MoneyCharge", ePOPUP_TYPE.LOCAL_NORMAL))!;
        ChannelLayout.HandLobbyState(opened, ChannelShared.Instance);
        var popup = opened.GetComponent<MoneyChargePopup>()!;
        Frame();
        return popup;
    }

    [Fact]
    public void Without_charge_offers_the_guide_keeps_its_cards_hidden_and_its_buttons_lead_to_free_charge()
    {
        var popup = Charge();
        Assert.All(popup.chanceContainer, c => Assert.False(c.ActiveSelf));
        Assert.Null(popup.cInfo);
        // The flag is false until a button is pressed and true afterwards, so opening the guide
        // does not count as interaction by itself.
        Assert.False(popup.hasUserInteraction);
        popup.OBB_OnButtonClick(popup.btnList[1]);
        Assert.Equal(["ChangeScene(FreeCharge)"], TestServices.Moves.Calls);
        Assert.True(popup.hasUserInteraction);
    }

    [Fact]
    public void A_paid_video_card_plays_again_forced_and_a_first_purchase_refusal_reloads_the_lobby()
    {
        var popup = Charge();
        var played = new List<RewardedVideoUnit>();
        // The popup has no chance info of its own when there are no charge offers, so it is
        // supplied here, with a video player that only notes which unit was asked for.
        popup.cInfo = new ChanceInfo(ChannelShared.Instance) { videoPlayer = (unit, _) => played.Add(unit) };
        popup.cInfo.contents.Add(new Matgo.Game.OutGame.Channel.Event.ChanceContents { contentType = eCHANCE_CONTENT_TYPE.kVideo, linkType = eLINK_TYPE.X, reward = 100 });
        // No card is clicked in this test, so the index of the chosen card is set by hand before
        // the purchase result is passed in.
        popup.clickIdx = 0;
        popup.OnPurchaseResult(true, PurchaseBase.ePURCHASE_RESULT.SUCCESS, null!);
        Assert.Equal([RewardedVideoUnit.AllIn_Dia], played);
        Assert.Empty(TestServices.Moves.Calls);
        // The paid video caused no move, so the single move found after this refusal must come
        // from it: a forced change to the Channel scene.
        popup.OnPurchaseResult(false, PurchaseBase.ePURCHASE_RESULT.ERROR_FIRST_BUY, null!);
        Assert.Equal(["ChangeScene(Channel, forced)"], TestServices.Moves.Calls);
    }

    [Fact]
    public void The_star_limit_notice_shows_the_limit_and_its_store_button_leaves_it_open()
    {
        GameData.assetInfo.Apply(new AssetFields { ownStarLimit = 30 });
        // The live neighbours have to be in place before the call below, so that the notice opens
        // the way it does in the game.
        OutGameServices.Neighbours = new LiveOutGameNeighbours();
        OutGameServices.Neighbours.OpenDailyStarLimitPopup();
        Frame();
        // The last entry of the popup list is the one opened most recently, here the notice.
        var notice = Manager.popupList[^1].popupObj!.GetComponent<StarLimitPopup>()!;
        Assert.Equal("별은 최대 <color=#eb6100>30개</color>까지 모을 수 있습니다.\n별을 사용한 뒤 다시 모아 주세요.", notice.popupLabel!.Value);
        notice.OBB_OnClickStoreButton();
        Assert.Equal(["ChangeScene(StoreItem)"], TestServices.Moves.Calls);
        // Waits as long as a closing popup is given elsewhere, so a notice still alive now has
        // really stayed open. Only the confirm button closes it.
        Frame(count: 12);
        Assert.True(notice.IsAlive);
        notice.OBB_OnClickConfirmButton();
        Frame(count: 12);
        Assert.False(notice.IsAlive);
    }
}
