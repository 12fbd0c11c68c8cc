/*
 * Checks which ribbon opens over the table when a player record or a season rank message arrives,
 * and which messages open none. Most tests seat the players, feed a message built by MyRecord or
 * Season, run a moment and look for an active notice among the children of the two notice layers.
 * A season message also writes its name to the title in ChannelShared, which a refused message
 * must leave alone. The last test calls the season layer directly to get two requests in before a
 * frame runs.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Mission;

/// <summary>The event-quest and season-race notices over the table.</summary>
public sealed class TableNoticeTests : MissionTest
{
    /// <summary>
    /// A null argument leaves its field unset in the message, so a record without a count can be
    /// told from one whose count is 0.
    /// </summary>
    private static SC_Request MyRecord(eXVKR_EVENT_TYPE? type, int? remain)
    {
        var r = SampleHand.User(Me, "나", 1000);
        if (type is { } t) r.Userinfo!.Userdata!.Notice_type = t;
        if (remain is { } n) r.Userinfo!.Userdata!.Notice_remain_cnt = n;
        return r;
    }

    private static SC_Request Season(string name, int group, int rank, int prev) => new()
    {
        Type = eSC_TYPE.SeasonRaceNoti,
        SeasonRaceNoti = new SC_SeasonRaceNoti { Season_name = name, Group = group, Rank = rank, Prev_rank = prev },
    };

    /// <summary>
    /// Looks only at active notices, so one that is hidden but still a child of the layer does not
    /// count. Null means no notice of that type is showing.
    /// </summary>
    private static EventQuestNoti? Shown(EVENT_QUEST_NOTI_TYPE type) =>
        EventQuestNotiLayer.Instance!.Transform.Children.Select(c => c.SceneObject.GetComponent<EventQuestNoti>())
            .FirstOrDefault(n => n != null && n.NOTI_TYPE == type && n.SceneObject.ActiveSelf);

    private static SeasonRaceNoti? SeasonShown() =>
        SeasonRaceNotiLayer.Instance!.Transform.Children.Select(c => c.SceneObject.GetComponent<SeasonRaceNoti>()).FirstOrDefault(n => n != null && n.SceneObject.ActiveSelf);

    [Fact]
    public void A_count_shows_the_hands_left_and_zero_shows_the_ddakji_is_ready()
    {
        Seat(eSUN_TYPE.SUN);
        Feed(MyRecord(eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 5));
        Run(0.2f);
        var count = Shown(EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT)!;
        Assert.Equal("5", count.notiValueText!.Value);
        Assert.True(Drawn("판 남음"));
        // The event type stays the same and only the count changes: zero picks a different notice
        // type instead of a count ribbon that reads 0.
        Feed(MyRecord(eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 0));
        Run(0.2f);
        Assert.NotNull(Shown(EVENT_QUEST_NOTI_TYPE.DDAKJI_AVAILABLE));
        Assert.True(Drawn("딱지를 받을 수 있어요!"));
    }

    /// <summary>Between hands the hands-left count and a rank change often come together: neither ribbon is drawn over the other.</summary>
    [Fact]
    public void The_hands_left_and_the_season_rank_shown_together_stand_apart()
    {
        Seat(eSUN_TYPE.SUN);
        Feed(MyRecord(eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, 4));
        Feed(Season("S7", 3, 1, 5));
        Run(0.8f);
        var quest = ((RectTransform)Shown(EVENT_QUEST_NOTI_TYPE.DDAKJI_COUNT)!.Transform).ScreenRect;
        var season = ((RectTransform)SeasonShown()!.Transform).ScreenRect;
        // Both ribbons must really be drawn first, since two that never reached the screen would
        // prove nothing by standing apart.
        Assert.True(Drawn("딱지까지") && Drawn("시즌 레이스 순위"));
        // Two boxes overlap only if their spans cross on both axes, so a gap on one axis is
        // enough. The comparisons are strict, so ribbons that just touch pass.
        Assert.False(quest.X < season.XMax && season.X < quest.XMax && quest.Y < season.YMax && season.Y < quest.YMax,
            $"the hands-left ribbon at {quest} and the season rank at {season} overlap");
    }

    /// <summary>
    /// PRO opens its notice without a count and MASTER opens the same kind of notice with 3 left,
    /// while NORMAL needs a count to open anything. An unknown or missing type opens nothing, even
    /// with a count of 2.
    /// </summary>
    [Theory]
    [InlineData(eXVKR_EVENT_TYPE.PLAYCNT_PRO, null, EVENT_QUEST_NOTI_TYPE.DDAKJI_PRO_AVAILABLE)]
    [InlineData(eXVKR_EVENT_TYPE.PLAYCNT_MASTER, 3, EVENT_QUEST_NOTI_TYPE.DDAKJI_MASTER_AVAILABLE)]
    [InlineData(eXVKR_EVENT_TYPE.PLAYCNT_NORMAL, null, EVENT_QUEST_NOTI_TYPE.NONE)]
    [InlineData(eXVKR_EVENT_TYPE.UNKNOWN, 2, EVENT_QUEST_NOTI_TYPE.NONE)]
    [InlineData(null, 2, EVENT_QUEST_NOTI_TYPE.NONE)]
    public void Each_event_type_opens_its_notice_or_none(eXVKR_EVENT_TYPE? type, int? remain, EVENT_QUEST_NOTI_TYPE expected)
    {
        Seat(eSUN_TYPE.NEXT);
        Feed(MyRecord(type, remain));
        Run(0.2f);
        var shown = EventQuestNotiLayer.Instance!.Transform.Children.Select(c => c.SceneObject.GetComponent<EventQuestNoti>()).Where(n => n != null && n.SceneObject.ActiveSelf).ToList();
        if (expected == EVENT_QUEST_NOTI_TYPE.NONE) Assert.Empty(shown);
        else Assert.Equal(expected, Assert.Single(shown)!.NOTI_TYPE);
    }

    [Theory]
    [InlineData(12, 9, 3, true, true)]
    [InlineData(9, 12, 2, false, false)]
    public void A_rank_change_shows_the_places_moved_with_its_direction_and_group(int prev, int rank, int group, bool up, bool high)
    {
        Seat(eSUN_TYPE.SUN);
        Feed(Season("S7", group, rank, prev));
        Run(0.2f);
        var noti = SeasonShown()!;
        // A smaller rank is a better one: 12 to 9 is three places up and 9 to 12 is three down, so
        // both cases show 3 without a sign and the direction is carried by the flags below.
        Assert.All(noti._textsRank, t => Assert.Equal("3", t.Value));
        Assert.Equal(up, noti._rankUp);
        Assert.Equal(high, noti._channelHigh);
        Assert.Equal(up, noti._animator!.GetBool("RankUp"));
        Assert.Equal(high, noti._animator.GetBool("ChannelHigh"));
        Assert.Equal("S7", ChannelShared.Instance.seasonRaceInfo.seasonTitle);
        // The flags alone do not show what the player sees, so the active child whose name starts
        // with Rank must be the one for this direction.
        Assert.Equal(up ? "RankUp" : "RankDown", noti.Transform.Children.First(c => c.SceneObject.ActiveSelf && c.SceneObject.Name.StartsWith("Rank", StringComparison.Ordinal)).SceneObject.Name);
    }

    /// <summary>
    /// A rank of -1 on either side is enough to show nothing. The other names fail for a slash, a
    /// backslash, a control character or their length, the last being 34 characters long.
    /// </summary>
    [Theory]
    [InlineData("S7", -1, 5)]
    [InlineData("S7", 5, -1)]
    [InlineData("../S7", 12, 9)]
    [InlineData("a/b", 12, 9)]
    [InlineData("a\\b", 12, 9)]
    [InlineData("S\u00017", 12, 9)]
    [InlineData("S123456789012345678901234567890123", 12, 9)]
    public void No_rank_or_a_name_that_cannot_name_content_shows_nothing_and_keeps_the_title(string name, int prev, int rank)
    {
        Seat(eSUN_TYPE.SUN);
        // A known title is set first, so the check at the end can tell an untouched title from one
        // that was overwritten.
        ChannelShared.Instance.seasonRaceInfo.seasonTitle = "kept";
        Feed(Season(name, 3, rank, prev));
        Run(0.2f);
        Assert.Null(SeasonShown());
        Assert.Equal("kept", ChannelShared.Instance.seasonRaceInfo.seasonTitle);
    }

    [Fact]
    public void A_second_notice_while_the_first_loads_replaces_it()
    {
        Seat(eSUN_TYPE.SUN);
        var layer = SeasonRaceNotiLayer.Instance!;
        layer.OpenNoti("S7", 1, true, 4);
        // No frame runs between the two calls, so the second request arrives before the first
        // notice has had a frame to appear.
        layer.OpenNoti("S8", 1, false, 2);
        Run(0.2f);
        // Unlike the other lookups this one counts inactive notices too, so a hidden leftover of
        // the first request would fail the test.
        var shown = layer.Transform.Children.Select(c => c.SceneObject.GetComponent<SeasonRaceNoti>()).Where(n => n != null).ToList();
        var only = Assert.Single(shown)!;
        Assert.Equal("2", only._textsRank[0].Value);
        Assert.False(only._rankUp);
    }
}
