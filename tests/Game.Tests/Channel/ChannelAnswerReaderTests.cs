/*
 * Feeds small JSON answers through ChannelAnswerReader and checks what lands in the shared game
 * state. Most tests build a value with Entry and Value, pass it to Read, and look at the Matgo
 * list through MatgoList or Ids. The results live in statics such as GameData, ChannelShared and
 * UserDefault, so stored data has to be in place before Read runs. Money, marbles and effects in
 * the answer decide which channels are active, which can be entered and how they are ordered.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Tests.Game.Startup;
using Xunit;
using static Matgo.Tests.Game.Channel.ChannelFixtures;

namespace Matgo.Tests.Game.Channel;

/// <summary>The lobby answer's readers on small fixtures: list order, flags, stakes, notices and levels.</summary>
[Collection(StartupCollection.Name)]
public sealed class ChannelAnswerReaderTests : StartupTest
{
    public ChannelAnswerReaderTests()
    {
    }

    /// <summary>
    /// A free channel (label 1), one active up to 50 million and one active from 50 million, so the
    /// player's total decides which of the last two is active.
    /// </summary>
    private static readonly string Mixed = string.Join(",", Entry(301, 1), Entry(302, 3, activeMax: 50_000_000), Entry(303, 4, activeMin: 50_000_000));

    /// <summary>
    /// The total is held money plus safe money: 60 million + 40 million reaches the hundred million
    /// and puts 301 first, while 99,999,999 is one short and puts it last.
    /// </summary>
    public static TheoryData<long, long, int[]> FreePlacement => new()
    {
        { 100_000_000, 0, [301, 302, 303] },
        { 99_999_999, 0, [302, 303, 301] },
        { 60_000_000, 40_000_000, [301, 302, 303] },
    };

    [Theory]
    [MemberData(nameof(FreePlacement))]
    public void Free_channels_go_first_from_a_total_of_a_hundred_million_and_last_below(long money, long safe, int[] order)
    {
        Read(Value(Mixed, money, safe));
        Assert.Equal(order, Ids());
    }

    public static TheoryData<string, int[]> FriendPlacement => new()
    {
        // The first friend channel goes before the first active one; the second stays with the friend fight.
        { string.Join(",", Entry(301, 3, activeMin: 5_000_000), Entry(302, 4), Entry(310, 2), Entry(311, 2)), [301, 310, 302] },
        // Nothing active: position 0.
        { string.Join(",", Entry(301, 3, activeMin: 5_000_000), Entry(302, 4, activeMin: 5_000_000), Entry(310, 2)), [310, 301, 302] },
    };

    [Theory]
    [MemberData(nameof(FriendPlacement))]
    public void The_first_friend_channel_goes_before_the_first_active_one(string channels, int[] order)
    {
        Read(Value(channels, money: 1_000_000));
        Assert.Equal(order, Ids());
        // Splitting at the friend label counts the friend entries in the input. All of them are
        // kept under key 3, including the one that also went into the main list.
        Assert.Equal(channels.Split("\"label_type\":2").Length - 1, ChannelShared.Instance.dicFriendChannelInfo[3].Count);
    }

    public static TheoryData<bool, string, string> Epilogues => new()
    {
        { true, "com.a", "com.b|com.c" },
        { true, "com.a|com.b|com.c", "com.a|com.b|com.c" },
        { false, "com.a", "com.a|com.b|com.c" },
    };

    [Theory]
    [MemberData(nameof(Epilogues))]
    public void The_exit_banner_is_drawn_among_games_not_installed_on_android(bool android, string installed, string drawable)
    {
        var banners = new[] { "com.a", "com.b", "com.c" }.Select(p => new ChannelEventInfo { packageName = p }).ToList();
        var drawn = new HashSet<string>();
        // The injected chooser returns i % n, so three rounds reach every candidate when there are
        // one, two or three. With com.a installed on Android, n is 2 and the picks are 0, 1, 0.
        // When everything is installed, the full set is used again.
        for (var i = 0; i < 3; i++)
            drawn.Add(ChannelAnswerReader.PickEpilogue(banners, android, p => installed.Split('|').Contains(p), n => i % n).packageName);
        Assert.Equal(drawable.Split('|').ToHashSet(), drawn);
    }

    [Fact]
    public void A_marble_channel_reads_as_a_friend_channel_judged_by_marbles()
    {
        // Money of 5 is below both minimums of 10 while 10 marbles just meet them, so the channel
        // can only be active and enterable if marbles are the measure.
        Read(Value(Entry(320, 3, joinMin: 10, joinMax: 100, activeMin: 10, activeMax: 100, moneyType: 1), money: 5, marbles: 10));
        var c = Assert.Single(MatgoList());
        Assert.Equal((2, 3), (c.channelType, c.cType));
        Assert.True(c.isChannelActive);
        Assert.True(c.isCanJoin);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(5000, true, true)]
    public void A_hogu_channel_is_always_active_and_enterable_only_with_robot_money(long robotMoney, bool active, bool canJoin)
    {
        // The robot money comes as a class_robot effect with an end date far ahead. Without it the
        // answer has no effect list, which is the case that must refuse entry.
        var effect = robotMoney > 0 ? ",\"period_eff_info\":[{\"eff_code\":\"class_robot\",\"eff_value\":" + robotMoney + ",\"end_date\":99991231235959}]" : "";
        // An active minimum of a trillion is far above the default million, so only the channel's
        // label can make it active.
        Read(Value(Entry(305, 6, activeMin: 1_000_000_000_000), more: effect));
        var c = Assert.Single(MatgoList());
        Assert.Equal((active, canJoin), (c.isChannelActive, c.isCanJoin));
    }

    [Theory]
    [InlineData(1_000_000, true)]
    [InlineData(999_999, false)]
    [InlineData(5_000_000, false)]
    public void Money_at_join_min_enters_and_at_join_max_does_not(long money, bool canJoin)
    {
        // The range is closed below and open above: 1,000,000 enters, while 999,999 and 5,000,000
        // do not.
        Read(Value(Entry(302, 3, joinMin: 1_000_000, joinMax: 5_000_000), money));
        Assert.Equal(canJoin, MatgoList()[0].isCanJoin);
        // With a single normal channel in the list, the shared flag must equal that channel's own
        // result.
        Assert.Equal(canJoin, ChannelShared.Instance.isNormalChannelCanJoin);
    }

    [Fact]
    public void Room_stakes_are_read_until_the_first_missing_index()
    {
        // Index 1 is missing, so reading stops after index 0 and the 5000 at index 2 is left out.
        Read(Value(Entry(302, 3, extra: ",\"room_make_min_money\":{\"0\":1000,\"2\":5000}")));
        Assert.Equal([1000L], MatgoList()[0].roomEnterMinMoney);
    }

    [Fact]
    public void A_version_only_answer_keeps_the_lists_re_evaluates_them_and_moves_the_free_channels()
    {
        // With one million, 302 is active and 303 is not. The first friend channel, 310, goes
        // before 302, the free one goes last, and 311 stays out of the list.
        Read(Value(Mixed + "," + Entry(310, 2) + "," + Entry(311, 2), money: 1_000_000, version: 7));
        Assert.Equal([310, 302, 303, 301], Ids());
        // Position 1 holds 302. The count is set by hand to show that the next answer keeps the
        // channel objects' data.
        MatgoList()[1].userCount = 12;

        // Null channels leave only the version in channel_info, so the lists of the first answer
        // must be reused with the new money.
        Read(Value(null, money: 120_000_000, version: 7));

        // At 120 million 301 moves to the front, 302 is past its active maximum of 50 million, and
        // 310 now stands right before 303, which has become active.
        Assert.Equal([301, 302, 310, 303], Ids());
        Assert.Equal(7, GameData.gameInfo.categoryVer);
        Assert.False(MatgoList().Single(c => c.channelSrl == 302).isChannelActive);
        Assert.True(MatgoList().Single(c => c.channelSrl == 303).isChannelActive);
        Assert.Equal(12, MatgoList().Single(c => c.channelSrl == 302).userCount);
        // The second pass must not add the friend channels again: 310 and 311 are still just two.
        Assert.Equal(2, ChannelShared.Instance.dicFriendChannelInfo[3].Count);
    }

    [Theory]
    [InlineData(7, "Lv.07")]
    [InlineData(123, "Lv.123")]
    public void The_level_text_has_two_digits_at_least(int level, string text)
    {
        Read(Value(Entry(302, 3), more: ",\"level_info\":{\"lev\":" + level + ",\"lv_exp\":5,\"lv_start_exp\":0,\"next_lv_start_exp\":10}"));
        Assert.Equal(text, GameData.userInfo.strLevel);
    }

    [Theory]
    [InlineData("\"user_info\"")]
    [InlineData("\"channel_info\"")]
    [InlineData("\"attendance_info\"")]
    [InlineData("\"free_refill_info\"")]
    public void A_missing_required_member_asserts_with_an_empty_code(string member)
    {
        // Renaming the key leaves the JSON valid, so the assert comes from the missing member and
        // not from a parse failure.
        var value = Value(Entry(302, 3)).Replace(member, "\"gone\"", StringComparison.Ordinal);
        var e = Assert.Throws<QTLAssertException>(() => Read(value));
        Assert.Equal("", e.ErrorCode);
    }

    private static int Today => UserDefault.GetToday();

    private static void StoreNotices(string json) => UserDefault.SetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2, json);

    /// <summary>
    /// Columns: the stored map of notice number to state, the answer's list or null, the numbers
    /// left afterwards, and how many count as new.
    /// </summary>
    public static TheoryData<string, string?, string[], int> Notices => new()
    {
        // Same count: only the new number is added, as new.
        { "{\"1\":20250101}", "[{\"no\":2}]", ["1", "2"], 1 },
        // A different count: the answer's numbers replace the list, each keeping its state.
        { "{\"1\":20250101,\"2\":20250101,\"4\":20250101}", "[{\"no\":2},{\"no\":3}]", ["2", "3"], 1 },
        // No list: everything stored goes.
        { "{\"1\":20250101}", null, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Notices_merge_into_the_stored_read_list(string stored, string? list, string[] keys, int newCount)
    {
        // Must come before Read, which merges the answer into this stored text.
        StoreNotices(stored);
        var counters = new LobbyCounters();
        Read(Value(Entry(302, 3), more: (list == null ? "" : ",\"notice_no_list\":" + list) + ",\"msg_count\":4"), counters);
        var saved = NoticeListController.GetNoticeList();
        Assert.Equal(keys, Json.Deserialize(UserDefault.GetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2))!.Keys.Cast<string>());
        Assert.Equal(newCount, NoticeListController.GetNoticeListCount());
        // The post counter adds unread messages to new notices: with one new notice and a
        // msg_count of 4 it is 5.
        Assert.Equal(newCount + 4, counters.postCount);
        // A notice not stored before gets today's number plus NewOffset, which is how the list
        // tells new entries from read ones.
        if (keys.Contains("3")) Assert.Equal(Today + NoticeListController.NewOffset, saved["3"]);
    }
}
