/*
 * Checks the column of floating items at the side of the PC lobby. Add queues a notice in the
 * order list and runs UpdateAll, which moves queued notices into free dynamic places; what does
 * not fit stays queued. The giveaway has a fixed place of its own and bypasses both the queue and
 * the dynamic list. Places without an item show an empty frame, so the six frame flags tell how
 * many places are taken, the news always being one of them here.
 */
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Art;
using Matgo.Tests.Game.Startup;
using Xunit;
using Kind = Matgo.Core.pConst.Channel.eCHANNEL_FLOATING_TYPE;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel.PC;

/// <summary>The PC floating column: the giveaway's fixed place, the empty frames, the items' sprites and countdowns.</summary>
[Collection(StartupCollection.Name)]
public sealed class PCChannelFloatingTests : PCLobbyTest
{
    private PCChannelFloatingController Column => (PCChannelFloatingController)ChannelFloatingBanner_0.Instance!;

    private bool[] Empties => Column.emptyItems.Select(e => e.ActiveSelf).ToArray();

    /// <summary>
    /// Type 2, the default, is a notice with a countdown; tests pass 1 for one without.
    /// </summary>
    private static ChannelEventInfo Notice(Kind kind, long seconds = 0, int type = 2) => new() { localType = kind, Type = type, remainTime = seconds };

    private void Add(ChannelEventInfo info)
    {
        Column.AddFloatingInfo(info, CHANNEL_FLOATINGLIST_TYPE.Order);
        Column.UpdateAll();
    }

    [Fact]
    public void With_only_the_news_shown_every_place_from_the_second_shows_an_empty_frame_and_a_full_column_none()
    {
        Show(Matgo(Entry(302, 3)));
        Assert.Equal(1, Column.activeContentsItemCount());
        // One flag per place from the top: the news hides the first frame and the other five show.
        Assert.Equal([false, true, true, true, true, true], Empties);
        Frames(1);
        Assert.Contains("뉴스", Texts);
        // Five frames drawn, each in its own place below the news.
        Assert.Equal(5, Host.DrawList.Commands.Count(c => c.Texture?.Name == "ui/channel_panel_pc_floating_empty"));
        var places = Column.emptyItems.Select(e => e.RectTransform!.ScreenRect.Center.Y).ToArray();
        // Already in ascending order, so the frames run down the column in list order.
        Assert.Equal(places.Order(), places);
        Assert.Equal(CenterOf(Column.contentsItemList[1].SceneObject).Y, places[0], 1);

        // Five of the seven notices fill the places beside the news and two remain queued. The
        // differing seconds keep the notices distinct.
        for (var i = 0; i < 7; i++) Add(Notice(Kind.kClassExtension, 500 + i));
        Assert.Equal(5, Column.itemList.Count);
        Assert.All(Empties, Assert.False);
        Assert.Equal(2, Column.orderFloatingInfoList.Count);
    }

    [Fact]
    public void A_giveaway_arriving_twice_refills_its_fixed_place_and_never_takes_a_dynamic_one()
    {
        Show(Matgo(Entry(302, 3)));
        var first = Notice(Kind.kGiveaway, type: 1);
        var second = Notice(Kind.kGiveaway, type: 1);
        Add(first);
        Add(second);
        var giveaway = (PCChannelFloatingItem)Column.giveawayItem!;
        Assert.True(giveaway.SceneObject.ActiveSelf);
        // The later giveaway replaces the earlier one in the same item.
        Assert.Same(second, giveaway.info);
        Assert.Empty(Column.itemList);
        Assert.Empty(Column.orderFloatingInfoList);
        Assert.Same(giveaway.giveAwaySprite, giveaway.floatingImage!.Sprite);
        // News and giveaway take two of the six places.
        Assert.Equal([false, false, true, true, true, true], Empties);
    }

    [Theory]
    [InlineData(Kind.kBlockDmoney, true)]
    [InlineData(Kind.kBlockUserPlayTime, true)]
    [InlineData(Kind.kClassExtension, false)]
    public void A_self_care_countdown_is_yellow_and_others_keep_the_labels_colour(Kind kind, bool yellow)
    {
        Show(Matgo(Entry(302, 3)));
        // 90 seconds reads 00:01:30 at first. Frames run before the check, so only the part up to
        // the minutes is compared.
        Add(Notice(kind, 90));
        var item = (PCChannelFloatingItem)Column.itemList.Single();
        Frames(2);
        Assert.Equal(yellow ? ChannelFloatingItem.SelfCareColor : item.originalTxtLabelColor, item.textLabel!.Color);
        Assert.StartsWith("00:01:", item.textLabel.Value);
        Assert.NotNull(item.floatingImage!.Sprite);
        Assert.Contains(item.textLabel.Value, Texts);
    }

    [Fact]
    public void A_countdown_that_ends_removes_its_item_and_refills_the_place_while_a_plain_banner_stays()
    {
        Show(Matgo(Entry(302, 3)));
        var banner = new ChannelEventInfo { localType = Kind.kNone, Type = 1, imgUrl = "http://127.0.0.1:9/banner.png" };
        Add(banner);
        // One second is short enough to run out within the frames below, while the banner has no
        // countdown to end.
        Add(Notice(Kind.kClassExtension, 1));
        Frames(30);
        Assert.Equal([banner], Column.itemList.Select(i => i.info));
        Assert.Equal("", ((PCChannelFloatingItem)Column.itemList[0]).textLabel!.Value);
        // News and banner remain, so the third frame is showing again.
        Assert.Equal([false, false, true, true, true, true], Empties);
    }

    /// <summary>
    /// For a regular payment the class name decides: the gold name takes the gold sprite and an
    /// empty name the silver one. For a class extension the class type decides, 3 for royal and 7
    /// for silver. A kind outside the enum takes whatever the sprite table gives for null.
    /// </summary>
    [Theory]
    [InlineData(Kind.kRegularPayment, "골드클래스", 0, "channel_floating_goldClass_ContinuousServiceInfo")]
    [InlineData(Kind.kRegularPayment, "", 0, "channel_floating_silverClass_ContinuousServiceInfo")]
    [InlineData(Kind.kClassExtension, "", 3, "channel_floating_royal_regular")]
    [InlineData(Kind.kClassExtension, "", 7, "channel_floating_silver_regular")]
    [InlineData(Kind.kMarbleTree, "", 0, "channel_floating_marbletree")]
    [InlineData((Kind)99, "", 0, null)]
    public void A_local_kind_takes_its_sprite(Kind kind, string autoPayment, int classType, string? sprite)
    {
        Show(Matgo(Entry(302, 3)));
        // Set after the lobby is shown, because the sprite is chosen from the user data at the
        // moment of the call below.
        GameData.userInfo.autoPaymentClassName = autoPayment;
        GameData.userInfo.classType = (Definition.UserInfo.eCLASS_TYPE)classType;
        // Any item would do; the giveaway item is used because it exists without adding a notice.
        var item = (PCChannelFloatingItem)Column.giveawayItem!;
        Assert.Same(FloatingSprites.Get(sprite), item.GetLocalFloatingImage((int)kind));
    }
}
