/*
 * Checks what happens when the lobby changes its game: the selected game and tab, the rows, the
 * drop-down and the restyling of the parts in gameTypeChangeList. OnSelectGame, or a click in the
 * drop-down, does the full switch, while OnGameTypeChangedUpdateUI only restyles the parts. Games
 * are passed as the numbers that key the lists in the answer: 1 dunro, 2 sudda, 3 matgo, 4 gostop.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;
using RGame = Matgo.RoomProtocol.eGAME_TYPE;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC lobby's game switch: the drop-down, the new game's normal tab and every part restyled.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCGameSwitchTests : PCLobbyTest
{
    /// <summary>
    /// The second argument of Entry decides the tab: here 3 is for normal, 2 for friend and 6 for
    /// hogu. Each game has one row outside its normal tab, so a wrong tab shows up as a wrong row.
    /// </summary>
    private static readonly string TwoGames = Lists(games:
    [
        (3, string.Join(",", Entry(302, 3, name: "맞고초보"), Entry(310, 2, name: "맞고친구"))),
        (4, string.Join(",", Entry(402, 3, name: "고스톱초보"), Entry(405, 6, name: "고스톱호구"))),
    ]);

    /// <summary>
    /// These three look the part up by type in the list that the restyle walks, so they also prove
    /// that it is registered there exactly once.
    /// </summary>
    private PCChannelBackgroundController Background => UI.gameTypeChangeList.OfType<PCChannelBackgroundController>().Single();
    private PCChannelGameTab GameTab => UI.gameTypeChangeList.OfType<PCChannelGameTab>().Single();
    private PCChannelProfileDesignController Profile => UI.gameTypeChangeList.OfType<PCChannelProfileDesignController>().Single();

    [Fact]
    public void From_the_friend_tab_matgo_to_gostop_opens_the_gostop_normal_tab_restyled()
    {
        Show(TwoGames);
        Assert.Equal(RGame.MATGO, ChannelShared.Instance.selectedGame);
        // Leaves the normal tab first; otherwise the return to it after the switch would prove
        // nothing.
        Tabs.channelTab!.OpenTab((int)eCHANNEL_LIST_TAB.Friend);
        Assert.Equal([310], Rows.Select(r => r.channelInfo!.channelSrl));

        UI.anotherGame!.OpenAnotherGameList();
        // The game already open cannot be chosen again from the drop-down.
        Assert.False(UI.anotherGame.matgoBtn!.Interactable);
        UI.anotherGame.OnClickAnotherGame(4);

        Assert.Equal(RGame.GOSTOP, ChannelShared.Instance.selectedGame);
        Assert.Equal(eCHANNEL_LIST_TAB.Normal, ChannelShared.Instance.selectedChannelTab);
        Assert.Equal([402], Rows.Select(r => r.channelInfo!.channelSrl));
        // The tabs follow the game: gostop hides the friend tab and shows the hogu tab.
        Assert.False(Tabs.friendTabItem!.SceneObject.ActiveSelf);
        Assert.True(Tabs.hoguTabItem!.SceneObject.ActiveSelf);
        Assert.Equal((false, false, true), (GameTab.dunroTab!.ActiveSelf, GameTab.matgoTab!.ActiveSelf, GameTab.gostopTab!.ActiveSelf));
        Assert.Equal(Background.gostopMainBgColor, Background.mainBgImage!.Color);
        Assert.True(Background.gostopBgEffect!.ActiveSelf && !Background.matgoBgEffect!.ActiveSelf);
        Assert.False(UI.anotherGame.AnotherGameList!.ActiveSelf);
        Frames(1);
        Assert.Contains("고스톱초보", Texts);
        Assert.Contains("고스톱", Texts);
        Assert.DoesNotContain("맞고초보", Texts);

        // The drop-down closed itself on the choice. Opened again, it must have moved the locked
        // button from matgo to gostop.
        UI.anotherGame.OpenAnotherGameList();
        Assert.Equal((true, true, false), (UI.anotherGame.dunroBtn!.Interactable, UI.anotherGame.matgoBtn.Interactable, UI.anotherGame.gostopBtn!.Interactable));
    }

    /// <summary>What the receivers show, to compare before and after a restyle.</summary>
    private object Look()
    {
        var charge = Profile.quilnMoneyChargeBtn!.pcButtonExtension!;
        // Joined into one string so that a single comparison covers all parts. The charge button
        // adds its sprite name if its graphic is an Image, else an empty text.
        return string.Join("|", Background.mainBgImage!.Color, Background.topBgImage!.Color, GameTab.matgoTab!.ActiveSelf, GameTab.gostopTab!.ActiveSelf,
            Profile.nickname!.Color, Profile.money!.Color, charge.m_Text!.Color, charge.Button!.TargetGraphic is Image i ? i.Sprite?.Name : "");
    }

    [Fact]
    public void A_sudda_restyle_changes_nothing_while_switching_to_sudda_still_rebuilds_its_normal_tab()
    {
        Show(Lists(games: [(2, Entry(202, 3)), (3, Entry(302, 3))]));
        var before = Look();
        // Restyles only; no part has a look for sudda, so all keep what they show.
        UI.OnGameTypeChangedUpdateUI(2);
        Assert.Equal(before, Look());

        // The full switch leaves the look alone too, but the rows must now be those of sudda.
        UI.OnSelectGame(2);
        Assert.Equal(before, Look());
        Assert.Equal([202], Rows.Select(r => r.channelInfo!.channelSrl));
    }

    [Fact]
    public void The_root_in_its_own_list_is_passed_over_instead_of_calling_itself_without_end()
    {
        Show(TwoGames);
        // The root stands first, so it is met before the other parts, and a null stands last. Were
        // the root not skipped, its restyle would call itself until the stack ran out and took the
        // test run down. The game tab's new state shows that the walk went on past it.
        UI.gameTypeChangeList.Insert(0, UI);
        UI.gameTypeChangeList.Add(null);
        UI.OnGameTypeChangedUpdateUI(4);
        Assert.True(GameTab.gostopTab!.ActiveSelf);
    }

    [Fact]
    public void A_button_without_a_set_for_the_new_game_keeps_its_look()
    {
        Show(TwoGames);
        var changer = Profile.bankBookBtn!;
        var image = (Image)changer.pcButtonExtension!.Button!.TargetGraphic!;
        var matgoSprite = image.Sprite;
        // Takes away the gostop set of this one button; the switch must then leave its sprite
        // alone and not clear it.
        changer.GostopGameTypeButtonSet = null;
        UI.OnSelectGame(4);
        Assert.Same(matgoSprite, image.Sprite);
        Assert.NotSame(matgoSprite, ((Image)Profile.classMoneyBtn!.pcButtonExtension!.Button!.TargetGraphic!).Sprite);
        // Dunro still has its set, so the button takes sprite and text colour again: a missing set
        // matters for that one game only.
        UI.OnSelectGame(1);
        Assert.Same(changer.dunroGameTypeButtonSet!.ButtonSpriteGroup.OriginSprite, image.Sprite);
        Assert.Equal(changer.dunroGameTypeButtonSet.TextColor.OriginColor, changer.pcButtonExtension.m_Text!.Color);
    }
}
