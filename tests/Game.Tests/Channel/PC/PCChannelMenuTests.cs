/*
 * Checks the menu column by putting label entries into ChannelShared.Instance.menuInfo, building
 * the lobby with Show and reading which labels and badges of the items are active. The time comes
 * from the _now field through CoreClock, so a test decides which entries are in date. Labels are
 * added before Show, because the lobby is built from what the shared list holds then. Badge counts
 * travel the other way, inside the text of the lobby answer. Clicks are checked by the move that
 * TestServices recorded last.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Matgo.Tests.Support;
using Xunit;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC lobby's menu column: the server's corner labels, the items' badges and the effect under the pointer.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCChannelMenuTests : PCLobbyTest
{
    /// <summary>
    /// Lies inside the default dates of Label, so an entry added without dates is in force.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 18, 12, 0, 0);
    private DateTime _now = Noon;

    /// <summary>
    /// The lambda reads _now at each call, so a test can move the time between two Shows just by
    /// assigning the field.
    /// </summary>
    public PCChannelMenuTests() => CoreClock.LocalNow = () => _now;

    /// <summary>
    /// The clock is static and holds this instance's lambda, so it is put back for the tests that
    /// follow.
    /// </summary>
    protected override void OnDispose() => CoreClock.Reset();

    private PCChannelMenuController Menu => UI.channelMenuController!;

    /// <summary>
    /// Dates are year to second without separators. Entries are appended to the shared list, so two
    /// calls with one name give that item two labels.
    /// </summary>
    private static void Label(string name, string type, string start = "20261218000000", string end = "20261218235959") =>
        ChannelShared.Instance.menuInfo.Add(Parse($"{{\"menu_name\":\"{name}\",\"start_date\":\"{start}\",\"end_date\":\"{end}\",\"label_type\":\"{type}\"}}"));

    private static (bool New, bool Event, bool Effect) Labels(PCChannelMenuItemBase item) =>
        (item.newLabel!.ActiveSelf, item.eventLabel!.ActiveSelf, item.effectLabel!.ActiveSelf);

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void An_end_date_equal_to_now_still_applies_and_one_second_later_it_does_not(int secondsLate, bool shown)
    {
        // With the end at 12:00:00, second 0 still shows the label and second 1 does not: the end
        // belongs to the range.
        _now = new DateTime(2026, 12, 18, 12, 0, secondsLate);
        Label("친구", "NEW", end: "20261218120000");
        Show(Matgo(Entry(302, 3)));
        Assert.Equal(shown, Menu.friendMenuItem!.newLabel!.ActiveSelf);
    }

    [Fact]
    public void Labels_go_to_their_items_by_exact_name_the_lounge_name_to_marble_world_and_the_store_entry_is_ignored()
    {
        // Two entries with one name light both labels of the mission item; the second does not
        // replace the first.
        Label("미션", "EVENT");
        Label("미션", "NEW");
        // The type is in lower case here, and the bag item must show no label for it.
        Label("내가방", "new");
        // Expected on the marble world item as its event label, though the entry carries another
        // name.
        Label("미니게임", "EVENT");
        Label("상점", "EVENT");
        // Starts a day after _now, so the friend item stays bare.
        Label("친구", "EVENT", start: "20261219000000", end: "20261231000000");
        // The start is no date. The entry must be dropped without spoiling the event label that
        // the same item gets.
        Label("구슬월드", "NEW", start: "x");
        Show(Matgo(Entry(302, 3)));
        Assert.Equal((true, true, false), Labels(Menu.questMenuItem!));
        Assert.Equal((false, false, false), Labels(Menu.myBagMenuItem!));
        Assert.Equal((false, true, false), Labels(Menu.marbleWorldMenuItem!));
        Assert.Equal((false, false, false), Labels(Menu.friendMenuItem!));
        foreach (var item in new PCChannelMenuItemBase[] { Menu.eventMenuItem!, Menu.postMenuItem! })
            Assert.Equal((false, false, false), Labels(item));
        Frames(1);
        Assert.Contains("E", Texts);
        Assert.Contains("미션", Texts);
    }

    [Fact]
    public void The_event_effect_shows_on_the_first_lobby_of_the_day_and_not_again_after_the_click()
    {
        Label("이벤트", "EFFECT");
        Show(Matgo(Entry(302, 3)));
        Assert.True(Menu.eventMenuItem!.effectLabel!.ActiveSelf);
        // The click does two things: it moves to the event popup and saves the day as the number
        // 20261218, which the next Show compares with today.
        Menu.eventMenuItem.OnClickMenu();
        Assert.Equal(pConst.Move.EventPopup, TestServices.Moves.LastTarget);
        Assert.Equal(20261218, UserDefault.GetDate(UserDefault.eKEY_DATE.CHANNEL_EVENT_MENU_EFFECT));

        // Builds the lobby again on the same day; the saved date now keeps the effect off although
        // the entry is still in force.
        Show(Matgo(Entry(302, 3)));
        Assert.False(Menu.eventMenuItem!.effectLabel!.ActiveSelf);
        Assert.Equal(0, ChannelShared.Instance.eventLabelEffectToday);

        // The next day shows it again.
        _now = Noon.AddDays(1);
        // The old entry ended at 23:59:59 on the 18th, so one for the 19th takes its place. The
        // saved 20261218 no longer equals today, and the effect returns.
        ChannelShared.Instance.menuInfo.Clear();
        Label("이벤트", "EFFECT", "20261219000000", "20261219235959");
        Show(Matgo(Entry(302, 3)));
        Assert.True(Menu.eventMenuItem!.effectLabel!.ActiveSelf);
    }

    [Fact]
    public void The_pointer_hides_the_effect_while_it_rests_and_a_release_off_the_button_shows_it_again()
    {
        Label("미션", "EFFECT");
        Show(Matgo(Entry(302, 3)));
        var quest = Menu.questMenuItem!;
        // The centre is taken after the layout has run in Show, so the pointer really lands on the
        // button; the other point lies off it.
        var at = CenterOf(quest.SceneObject);
        var away = new System.Numerics.Vector2(640, 700);
        Assert.True(quest.effectLabel!.ActiveSelf);
        Pointer(at);
        Assert.False(quest.effectLabel.ActiveSelf);
        Pointer(away);
        Assert.True(quest.effectLabel.ActiveSelf);

        // Hover, press, then leave with the button held: the effect stays hidden through the drag,
        // and only the frame with the button up brings it back.
        Pointer(at);
        Pointer(at, left: true);
        Pointer(away, left: true);
        Assert.False(quest.effectLabel.ActiveSelf);
        Pointer(away);
        Assert.True(quest.effectLabel.ActiveSelf);
    }

    /// <summary>
    /// The new item counts as one: 41 + 58 + 1 = 100 gives "99+", 40 + 58 = 98 is written out, 0 +
    /// 0 + 1 gives "1", and a sum of 0 hides the badge.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, null)]
    [InlineData(41, 58, true, "99+")]
    [InlineData(40, 58, false, "98")]
    [InlineData(0, 0, true, "1")]
    public void The_bag_badge_counts_gifts_messages_and_a_new_item(int gifts, int messages, bool newItem, string? badge)
    {
        // The answer is edited as text. Replace changes nothing when it finds no match, so the
        // fixture has to keep writing these two keys in exactly this form.
        Show(Matgo(Entry(302, 3)).Replace("\"new_item_yn\":\"N\"", "\"new_item_yn\":\"" + (newItem ? "Y" : "N") + "\"", StringComparison.Ordinal)
            .Replace("\"free_refill_info\"", $"\"my_bag_alarm_count\":{gifts},\"msg_count\":{messages},\"free_refill_info\"", StringComparison.Ordinal));
        var bag = Menu.myBagMenuItem!;
        Assert.Equal(badge is not null, bag.tabPostObj!.ActiveSelf);
        if (badge is not null)
        {
            Assert.Equal(badge, bag.tabPostText!.Value);
            Frames(1);
            Assert.Contains(badge, Texts);
        }
    }

    [Fact]
    public void Missions_show_their_count_with_the_effect_and_a_complete_marble_tree_floats_its_notice()
    {
        Show(Matgo(Entry(302, 3)).Replace("\"free_refill_info\"", "\"complete_mission_count\":3,\"marble_tree_complete\":true,\"free_refill_info\"", StringComparison.Ordinal));
        // No label entry was added in this test, so both effects come from the answer alone: the
        // count of 3 for the missions, the finished tree for the marble world.
        Assert.Equal("3", Menu.questMenuItem!.tabPostText!.Value);
        Assert.True(Menu.questMenuItem.effectLabel!.ActiveSelf);
        Assert.True(Menu.marbleWorldMenuItem!.effectLabel!.ActiveSelf);
        Assert.Contains(Neighbours.Floating, f => f.Info.localType == pConst.Channel.eCHANNEL_FLOATING_TYPE.kMarbleTree);
    }

    [Theory]
    [InlineData(nameof(MyBagMenuItem), pConst.Move.MyBag)]
    [InlineData(nameof(FriendMenuItem), pConst.Move.Friend)]
    [InlineData(nameof(QuestMenuItem), pConst.Move.Mission)]
    [InlineData(nameof(MarbleWorldMenuItem), pConst.Move.MarbleWorld)]
    [InlineData(nameof(PostMenuItem), pConst.Move.VushiPost)]
    public void Each_item_opens_its_feature(string item, pConst.Move target)
    {
        Show(Matgo(Entry(302, 3)));
        // Finds the button by its runtime type name; Single fails if the menu has none or two of
        // them.
        var button = Menu.SceneObject.GetComponentsInChildren<PCChannelMenuItemBase>().Single(i => i.GetType().Name == item);
        button.OnClickMenu();
        Assert.Equal(target, TestServices.Moves.LastTarget);
    }
}
