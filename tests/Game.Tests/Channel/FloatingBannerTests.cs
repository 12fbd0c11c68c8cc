using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;
using Kind = Matgo.Core.pConst.Channel.eCHANNEL_FLOATING_TYPE;

namespace Matgo.Tests.Game.Channel;

/// <summary>The lobby's floating column as the lobby builds it: slots, queues, countdowns, the collapse and loaded looks.</summary>
[Collection(UiCollection.Name)]
public sealed class FloatingBannerTests : UiTestBase
{
    private readonly ChannelFloatingBanner _banner;

    public FloatingBannerTests()
    {
        // The tree is built between BeginBuild and EndBuild, and the lobby state is handed over
        // only after Build has put the banner under the root.
        Host.BeginBuild();
        var root = OutGameLayout.Root("Lobby");
        _banner = ChannelFloatingLayout.Build(root, Vector2.Zero);
        ChannelLayout.HandLobbyState(root, ChannelShared.Instance);
        Host.EndBuild();
    }

    /// <summary>
    /// Tests that need a countdown pass type 2 together with the seconds left. The default image
    /// key is one the banner knows, which the unknown-sprite test relies on.
    /// </summary>
    private static ChannelEventInfo Record(string key, int type = 1, long remain = 0, Kind kind = Kind.kClassExtension) =>
        new() { eventKey = key, Type = type, remainTime = remain, localType = kind, imgUrl = "channel_floating_gold_regular" };

    /// <summary>
    /// Reads the keys in slot order. It needs a record in each slot, since an item with a null info
    /// would throw here.
    /// </summary>
    private List<string> Shown => _banner.itemList.Select(i => i.info!.eventKey).ToList();

    private ChannelFloatingItem Item(int i) => (ChannelFloatingItem)_banner.itemList[i];

    private void Add(CHANNEL_FLOATINGLIST_TYPE list, params ChannelEventInfo[] records)
    {
        foreach (var r in records) _banner.AddFloatingInfo(r, list);
    }

    [Fact]
    public void With_the_news_and_special_store_shown_four_items_fit_and_the_fifth_takes_the_slot_a_time_out_frees()
    {
        // Five records compete for four slots, because the news and the special store already take
        // two places. Only "a" has a countdown, so only its slot can free itself for "e".
        Add(CHANNEL_FLOATINGLIST_TYPE.Order, Record("a", 2, remain: 3), Record("b"), Record("c"), Record("d"), Record("e"));
        _banner.OnUpdateNotify(eCHANNEL_LOAD_STATUS.kParsing);

        Assert.Equal(2, _banner.activeContentsItemCount());
        Assert.Equal(["a", "b", "c", "d"], Shown);
        Assert.Equal(["e"], _banner.orderFloatingInfoList.Select(r => r.eventKey));

        // The 3-second countdown has ended by 3.1 s, yet the item stays for its collapse. At 3.35
        // s it is transparent and partly narrowed; at 3.65 s the half second is over, the item is
        // gone and "e" has taken the free slot.
        Run(3.1f);
        var ending = Item(0);
        Assert.Equal("00:00:00", ending.textLabel!.Value);
        Run(0.25f);
        Assert.True(ending.IsAlive, "the item collapses for half a second");
        Assert.Equal(0, ending.canvasGroup!.Alpha);
        Assert.InRange(ending.layoutElement!.PreferredWidth, 0.1f, ChannelFloatingLayout.ItemWidth - 1);

        Run(0.3f);
        Assert.False(ending.IsAlive);
        Assert.Equal(["b", "c", "d", "e"], Shown);
        Assert.Empty(_banner.orderFloatingInfoList);
    }

    [Fact]
    public void Queues_are_first_in_first_out_and_the_lobby_answer_fills_before_the_chains_notices()
    {
        _banner.ResetFloatingInfo();
        // The auto popups are added first, so seeing the order records in front proves that the
        // list decides the priority and not the time of arrival.
        Add(CHANNEL_FLOATINGLIST_TYPE.AutoPopup, Record("auto1"), Record("auto2"));
        Add(CHANNEL_FLOATINGLIST_TYPE.Order, Record("order1"), Record("order2"));
        // A list value that matches neither queue must leave no trace: the expected slots hold
        // four keys and "nowhere" is not among them.
        Add((CHANNEL_FLOATINGLIST_TYPE)7, Record("nowhere"));

        _banner.UpdateAll();

        Assert.Equal(["order1", "order2", "auto1", "auto2"], Shown);
    }

    [Fact]
    public void A_second_marble_tree_notice_is_dropped_while_one_is_shown_but_two_waiting_ones_both_appear()
    {
        _banner.ResetFloatingInfo();
        // Both trees are queued before anything is shown, so the check against a shown tree finds
        // nothing and both reach a slot.
        Add(CHANNEL_FLOATINGLIST_TYPE.AutoPopup, Record("tree1", kind: Kind.kMarbleTree), Record("tree2", kind: Kind.kMarbleTree));
        _banner.UpdateAll();
        Assert.Equal(["tree1", "tree2"], Shown);

        // Now a tree is on show. The queue is read straight after the add, with no UpdateAll
        // between, so the third tree must not be left waiting at all.
        Add(CHANNEL_FLOATINGLIST_TYPE.AutoPopup, Record("tree3", kind: Kind.kMarbleTree));
        Assert.Empty(_banner.autoPopupFloatingInfoList);
    }

    /// <summary>
    /// 90000 s is 86400 + 3600, one day and one hour; the day form has no seconds, so it next
    /// changes after 60 s, at 89940 s. 86410 s is ten seconds over a day, so 11 s later 86399 s
    /// reads 23:59:59. Below a day the text changes each second.
    /// </summary>
    public static TheoryData<long, string, float, string> Countdowns => new()
    {
        // seconds left, first text, seconds until it changes, the text after
        { 90000, "1일 01:00", 60, "1일 00:59" },
        { 86410, "1일 00:00", 11, "23:59:59" },
        { 3661, "01:01:01", 1, "01:01:00" },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_countdown_shows_days_or_hours_and_refreshes_after_its_own_wait(long seconds, string first, float wait, string after)
    {
        Add(CHANNEL_FLOATINGLIST_TYPE.Order, Record("timer", 2, remain: seconds));
        _banner.UpdateAll();
        var label = Item(0).textLabel!;

        Assert.Equal(first, label.Value);
        // The two checks sit 0.1 s either side of the expected change, so a refresh that comes too
        // early fails the first and one that comes too late fails the second.
        Run(wait - 0.1f);
        Assert.Equal(first, label.Value);
        Run(0.2f);
        Assert.Equal(after, label.Value);
    }

    [Fact]
    public void A_filled_item_grows_from_nothing_and_a_self_care_notice_counts_in_yellow()
    {
        // Built by hand because Record fixes the image key. Both records have type 2 and 100
        // seconds, so the yellow label cannot come from the timing.
        var notice = new ChannelEventInfo { localType = Kind.kBlockDmoney, Type = 2, remainTime = 100, imgUrl = "channel_floating_selfcare_dmoney_block" };
        Add(CHANNEL_FLOATINGLIST_TYPE.AutoPopup, notice, Record("plain", 2, remain: 100));
        _banner.UpdateAll();

        // Read before any frame has run, when the item is filled but its growth has not begun.
        Assert.Equal(Vector3.Zero, Item(0).Transform.LocalScale);
        Run(ChannelFloatingItem.AppearSeconds + 0.05f);
        Assert.Equal(Vector3.One, Item(0).Transform.LocalScale);
        Assert.Equal(ChannelFloatingItem.SelfCareColor, Item(0).textLabel!.Color);
        Assert.Equal(Color.White, Item(1).textLabel!.Color);
        Assert.Same(ChannelUIData.FloatingSprite("channel_floating_selfcare_dmoney_block"), Item(0).localImage!.Sprite);
        // 100 seconds read as 00:01:40. Searching the draw commands shows that the text is really
        // drawn and not merely stored in the label.
        Assert.Contains("00:01:40", string.Join("|", Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text)));
    }

    [Fact]
    public void A_tapped_event_item_goes_to_the_lobbys_event_handling()
    {
        var lobby = new SceneObject("Lobby").AddComponent<MobChannelScene>();
        // The task is never completed, so no web answer can arrive and change the lobby during the
        // test.
        lobby.webRequest = (_, _) => new TaskCompletionSource<QRVBuisinessContentsResult>().Task;
        var events = (Matgo.Tests.Support.ChannelRecorder)ChannelServices.Events;
        Add(CHANNEL_FLOATINGLIST_TYPE.Order, Record("weekend"));
        _banner.UpdateAll();

        Item(0).SceneObject.GetComponent<Button>()!.OnClick.Invoke();

        Assert.Contains("event weekend", events.Calls);
    }

    [Fact]
    public void A_sprite_key_outside_the_list_keeps_the_items_sprite()
    {
        Add(CHANNEL_FLOATINGLIST_TYPE.Order, Record("known"));
        _banner.UpdateAll();
        var item = Item(0);
        var sprite = item.localImage!.Sprite;

        // Called on the item itself, which already shows a known sprite, so the unknown key has
        // something to leave in place.
        item.AddFloatingInfo(new ChannelEventInfo { localType = Kind.kChangeJoin, imgUrl = "channel_floating_unknown" }, null);

        Assert.Same(sprite, item.localImage.Sprite);
    }

    [Fact]
    public void A_giveaway_shows_its_fixed_item_and_never_waits_in_a_queue()
    {
        // The Order list is named on purpose: the giveaway must still bypass that queue and appear
        // in its fixed item at once, without an UpdateAll.
        _banner.AddFloatingInfo(new ChannelEventInfo { localType = Kind.kGiveaway, imgUrl = "channel_floating_Event_Winner" }, CHANNEL_FLOATINGLIST_TYPE.Order);

        Assert.True(_banner.giveawayItem!.SceneObject.ActiveSelf);
        Assert.Equal(Kind.kGiveaway, _banner.giveawayItem.info!.localType);
        Assert.Empty(_banner.orderFloatingInfoList);
        Assert.Empty(_banner.itemList);
    }

    [Fact]
    public void The_news_badge_counts_the_stored_news_once_the_news_was_seen_today_and_the_special_store_hides_when_switched_off()
    {
        // All three settings must be in place before UpdateAll reads them. With the news marked as
        // seen today, the badge shows the stored 3; the StoreSpecial entry hides the store, which
        // lowers the count of active fixed items from two to one.
        UserDefault.SetDate(UserDefault.eKEY_DATE.CHANNEL_NEWS_POPUP, UserDefault.GetToday());
        UserDefault.SetInt(UserDefault.eKEY_INT.NEWSPOPUP_NEW, 3);
        ChannelShared.Instance.inactiveDic[pConst.Move.StoreSpecial] = 0;

        _banner.UpdateAll();

        var news = (ChannelFloatingNews)_banner.contentsItemList[1];
        Assert.True(news.post!.IsShown);
        Assert.Equal("3", news.post.Shown);
        Assert.False(_banner.contentsItemList[2].SceneObject.ActiveSelf);
        Assert.Equal(1, _banner.activeContentsItemCount());
    }

    /// <summary>
    /// Keeps each outcome in order, so a test can check both how often a load completed and whether
    /// it succeeded.
    /// </summary>
    private sealed class Counting : ChannelFloatingUiProxy
    {
        public readonly List<bool> Completed = new();
        public override void OnLoadComplete(bool success) => Completed.Add(success);
    }

    /// <summary>
    /// The templates are registered under the part of the address that follows the prefix, and must
    /// exist before Load is called.
    /// </summary>
    private Counting Proxy()
    {
        Resources.RegisterTemplate("looks/season_a/floating_item", () => new SceneObject("LookA", ui: true));
        Resources.RegisterTemplate("looks/season_b/floating_item", () => new SceneObject("LookB", ui: true));
        var o = new SceneObject("Proxy", ui: true);
        return o.AddComponent<Counting>();
    }

    [Fact]
    public void The_same_address_loads_once_and_an_address_without_a_known_prefix_clears_the_look()
    {
        var proxy = Proxy();

        // True means that a load has started; the look itself is there only after the next frame.
        Assert.True(proxy.Load("resources://looks/season_a/floating_item"));
        Assert.True(proxy.isLoading);
        Frame();
        var look = proxy.instantiatedObj;
        Assert.Equal("LookA", look!.Name);
        // Repeating the current address returns false without replacing the object, while a
        // different address destroys the old look once its own has loaded.
        Assert.False(proxy.Load("resources://looks/season_a/floating_item"));
        Assert.Same(look, proxy.instantiatedObj);

        Assert.True(proxy.Load("assetbundle://looks/season_b/floating_item"));
        Frame();
        Assert.False(look.IsAlive);
        Assert.Equal("LookB", proxy.instantiatedObj!.Name);

        // An unknown prefix drops the look and empties the url, but reports no completion:
        // Completed still holds just the two earlier successes.
        Assert.False(proxy.Load("https://example.com/look"));
        Assert.Null(proxy.instantiatedObj);
        Assert.Equal("", proxy.url);
        Assert.Equal([true, true], proxy.Completed);
    }

    /// <summary>
    /// The first two keys climb with "..", the third starts with a slash, the fourth uses
    /// backslashes and the fifth contains a space. The last is well formed, but Proxy registers no
    /// template for season_c.
    /// </summary>
    [Theory]
    [InlineData("assetbundle://../secret/floating_item")]
    [InlineData("assetbundle://looks/../../etc/floating_item")]
    [InlineData("assetbundle:///looks/season_a/floating_item")]
    [InlineData("resources://looks\\season_a\\floating_item")]
    [InlineData("resources://looks/season a/floating_item")]
    [InlineData("assetbundle://looks/season_c/floating_item")]
    public void A_key_that_climbs_out_is_absolute_or_names_nothing_loads_nothing_and_fails_once(string address)
    {
        var proxy = Proxy();

        Assert.False(proxy.Load(address));
        Frame(count: 2);
        // Asking again for the failed address must not report a second failure, hence the single
        // false in Completed.
        Assert.False(proxy.Load(address));

        Assert.Null(proxy.instantiatedObj);
        Assert.Equal([false], proxy.Completed);
        Assert.Empty(((Matgo.Tests.Support.UiAddressablesStandIn)UiServices.Addressables).Calls);
    }

    [Fact]
    public void The_season_race_item_loads_its_seasons_look_and_hides_when_the_title_is_a_traversal()
    {
        var info = ChannelShared.Instance.seasonRaceInfo;
        info.seasonTitle = "../../private";
        info.myCurrentRank = 3;
        // The race is running with 600 seconds left, so the title is what should make the item
        // hide.
        info.statusInfo.raceCurrentStatus = SeasonRaceInfo.eRACE_STATUS.SEASON_ON_RACING;
        info.statusInfo.raceCurrentStatusEndTime.Reset(600);
        var race = _banner.seasonRaceItem!;

        _banner.OnUpdateNotify(eCHANNEL_LOAD_STATUS.kParsing);
        // Hiding goes through the collapse, so ActiveSelf is read only after that time has passed.
        Run(ChannelFloatingBanner.CollapseSeconds + 0.1f);

        Assert.False(race.SceneObject.ActiveSelf);
        Assert.Equal("", race.url);
        Assert.Null(race.instantiatedObj);
        Assert.Empty(((Matgo.Tests.Support.UiAddressablesStandIn)UiServices.Addressables).Calls);
    }
}
