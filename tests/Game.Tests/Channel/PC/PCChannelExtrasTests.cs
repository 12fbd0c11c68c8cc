/*
 * Drives the extra buttons of a PC lobby that is really built: each test shows a lobby from a
 * fixture answer, then clicks a button or changes the data and looks at the scene objects. Scene
 * moves are recorded by TestServices.Moves and the exit popup by Neighbours, so a click is judged
 * by what was recorded and nothing is really left or opened. The store mark combines two inputs,
 * the lottery's remaining time and the special offer, and both have to be in place before it is
 * updated.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Matgo.Tests.Support;
using Xunit;
using Store = Matgo.Game.OutGame.Channel.PC.PCChannelExtraUIController.STORE_BUTTON_MARK_TYPE;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC lobby's extra buttons: the store mark, the special store, settings, exit, the guide and the piggy bank.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCChannelExtrasTests : PCLobbyTest
{
    private PCChannelExtraUIController Extra => UI.channelExtraUIController!;

    /// <summary>
    /// A remaining time of 0 means the lottery is ready, -1 that there is none and 120 that it is
    /// still waiting. Ready plus offer gives ALL, one alone gives its own mark, and neither gives
    /// NONE.
    /// </summary>
    [Theory]
    [InlineData(0, false, Store.LOTTERY)]
    [InlineData(0, true, Store.ALL)]
    [InlineData(-1, true, Store.SPECIALOFFER)]
    [InlineData(-1, false, Store.NONE)]
    [InlineData(120, false, Store.NONE)]
    public void The_store_mark_follows_the_ready_lottery_and_the_special_offer(int lotteryRemaining, bool offer, Store mark)
    {
        Show(Matgo(Entry(302, 3)));
        var animator = Extra.storeButtonSpecialOfferMarkObj!;
        // A trigger left from an earlier mark is reset before the new one is set.
        animator.SetTrigger("SPECIALOFFER");
        // Both inputs are set before UpdateStoreButtonMark, which works out the mark from them.
        GameData.gameInfo.unlimitLotteryRemainingTime = lotteryRemaining;
        Extra.SetStoreButtonSpecialOfferMark(offer);
        Extra.UpdateStoreButtonMark();

        Assert.Equal(mark, Extra.GetStoreButtonMarkType());
        Assert.Equal(mark != Store.NONE, animator.SceneObject.ActiveSelf);
        // With NONE the mark's object is off, so its triggers are not checked.
        if (mark == Store.NONE) return;
        // Trigger names equal the enum names. Exactly the chosen one may be set, so for LOTTERY
        // the SPECIALOFFER trigger set above must be gone.
        foreach (var trigger in new[] { Store.LOTTERY, Store.SPECIALOFFER, Store.ALL })
            Assert.Equal(trigger == mark, animator.IsTriggerSet(trigger.ToString()));
    }

    [Fact]
    public void A_lottery_ready_in_the_answer_marks_the_store_on_screen()
    {
        // Nothing calls the mark's update here: the 0 in the answer alone must light it while the
        // lobby is being shown.
        Show(Lists(games: (3, Entry(302, 3)), more: ",\"time_bonus_info\":{\"remaining_time\":0}"));
        Frames(2);
        Assert.True(Extra.storeButtonSpecialOfferMarkObj!.SceneObject.ActiveSelf);
        Assert.Contains("복권", Texts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_special_store_button_plays_its_animation_unless_the_server_switched_it_off(bool inactive)
    {
        var more = inactive ? ",\"inactive_menu\":{\"0\":\"StoreSpecial\"}" : "";
        Show(Lists(games: (3, Entry(302, 3)), more: more));
        Assert.Equal(inactive, ChannelShared.Instance.inactiveDic.ContainsKey(pConst.Move.StoreSpecial));
        Assert.Equal(!inactive, Extra.btnStoreSpecial!.Interactable);
        Assert.Equal(!inactive, Extra.animatorStoreSpecial!.Enabled);
        // The state is looked at only when the animator is enabled, as a switched-off button plays
        // nothing.
        if (!inactive) Assert.Equal(PCChannelExtraUIController.SpecialMallState, Extra.animatorStoreSpecial.CurrentState.Name);
    }

    [Fact]
    public void Settings_does_nothing_while_a_popup_is_open()
    {
        Show(Matgo(Entry(302, 3)));
        // A bare popup under a test path is enough, since the click only depends on whether some
        // popup is open.
        Resources.RegisterTemplate("test/pc-extras/Plain", () =>
        {
            var o = new SceneObject("Plain", ui: true);
            o.AddComponent<Popup>();
            return o;
        });
        PopupManager_0.Instance!.OpenPopupPrefab(new PopupPrefab("test/pc-extras/Plain", ePOPUP_TYPE.LOCAL_NORMAL));
        // Guards the test itself: without an open popup the check below would prove nothing.
        Assert.True(PopupManager_0.hasPopup);
        Extra.OnClickSetting();
        Assert.Null(TestServices.Moves.LastTarget);

        // The same click works once the popups are closed, so the popup was what held it back.
        PopupManager_0.Instance!.CloseAllPopup();
        Extra.OnClickSetting();
        Assert.Equal(pConst.Move.Setting, TestServices.Moves.LastTarget);
    }

    [Fact]
    public void The_buttons_lead_to_their_targets_and_exit_opens_the_exit_popup()
    {
        Show(Matgo(Entry(302, 3)));
        (Action Click, pConst.Move Target)[] moves =
        [
            (Extra.OnClickPiggyBank, pConst.Move.PiggyBank), (Extra.OnClickGostopStore, pConst.Move.Store), (Extra.OnClickSpecialStore, pConst.Move.StoreSpecial),
        ];
        foreach (var (click, target) in moves)
        {
            click();
            Assert.Equal(target, TestServices.Moves.LastTarget);
        }
        Extra.OnClickExit();
        Assert.Contains("app exit", Neighbours.Calls);
    }

    [Fact]
    public void The_guide_opens_the_selected_games_rule_page_as_a_modeless_game_rule_window()
    {
        Show(Matgo(Entry(302, 3)));
        // The host must be set before the click, because the page address is built from it.
        QTL_Environment.Instance.SetHost("gameRule", "http://rules.test/");
        Extra.OnClickGuide();
        Assert.Equal("ChangeScene(WebView, [http://rules.test/xvkr/gamerule/gostop.html?store_type=pc-matgo&game=matgo,,,MODALESS,GAME_RULE])",
            TestServices.Moves.Calls[^1]);
    }

    /// <summary>
    /// Percentages are cut, not rounded: 29,999,999 of 30,000,000 shows 99%, and the fill stops at
    /// 0.999 where the plain ratio would round to 1.000. Saved equal to max counts as full, which
    /// includes 0 of 0, and the fill given for full rows is not compared.
    /// </summary>
    [Theory]
    [InlineData(15_000_000, 30_000_000, 0.5f, "50%")]
    [InlineData(29_999_999, 30_000_000, 0.999f, "99%")]
    [InlineData(30_000_000, 30_000_000, 0f, "D-day")]
    [InlineData(0, 0, 0f, "D-day")]
    public void The_piggy_bank_badge_shows_the_saved_money(long saved, long max, float fill, string text)
    {
        Show(Lists(games: (3, Entry(302, 3)), more: $",\"pigbank_info\":{{\"saved_money\":{saved},\"max_saved_money\":{max}}}"));
        var badge = Extra.channelPiggyBank!;
        var full = saved >= max;
        Assert.Equal((!full, full), (badge.piggyBankNormal!.ActiveSelf, badge.piggyBankMax!.ActiveSelf));
        Assert.Equal(text, full ? badge.piggyBankDDay!.Value : badge.piggyBankPercent!.Value);
        if (!full) Assert.Equal(fill, badge.piggyBankSlider!.FillAmount, 3);
    }
}
