/*
 * Drives NoticeListController on a clock that the tests move by hand. Seen merges a lobby list
 * into the store, UpdateNotice and DeleteNoticeForKey change an entry's state, and
 * DeleteNoticeForExpire drops entries according to that state and today's date. The codes checked
 * here are dates written as yyyymmdd numbers, so the tests compare them directly as well as
 * through the status and the unread count. The clock has to be installed before the first merge,
 * because a new entry's code comes from the current day.
 */
using Matgo.Core;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Events;

/// <summary>The notice read list in NOTICE_LIST_V2 through its life: new, read, deleted, purged; on a manual clock from 17 December 2026.</summary>
[Collection(UiCollection.Name)]
public sealed class NoticeListTests : UiTestBase
{
    private readonly ManualClock _clock = new();

    public NoticeListTests() => _clock.Install();

    private void Days(int n) => _clock.Advance(n * 86400.0);

    /// <summary>
    /// Each call hands over the complete lobby list, so a stored number that is left out
    /// disappears, as 2 does after Seen(1, 3, 4).
    /// </summary>
    private static void Seen(params int[] numbers)
    {
        var list = new JsonList();
        foreach (var n in numbers) list.Add(new JsonDictionary { ["no"] = (long)n });
        NoticeListController.Merge(list, UserDefault.GetToday());
    }

    private static long Code(int no) => NoticeListController.GetNoticeList()[no.ToString(System.Globalization.CultureInfo.InvariantCulture)];
    private static bool Kept(int no) => NoticeListController.GetNoticeList().HasKey(no.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public void A_new_notice_is_counted_until_read_and_a_deleted_one_is_never_read_again()
    {
        Seen(1, 2);
        // A new entry's code is its day plus 10,000,000: 20261217 becomes 30261217.
        Assert.Equal(30261217, Code(1));
        Assert.Equal(2, NoticeListController.GetNoticeListCount());
        NoticeListController.UpdateNotice(1);
        // Reading replaces the code with the date 30 days on: 17 December plus 30 days is 16
        // January, 20270116.
        Assert.Equal((1, 20270116L), (NoticeListController.GetNoticeStatus(1), Code(1)));
        Assert.Equal(1, NoticeListController.GetNoticeListCount());
        NoticeListController.DeleteNoticeForKey(1);
        NoticeListController.DeleteNoticeForKey(2);
        Assert.Equal((2, 2), (NoticeListController.GetNoticeStatus(1), NoticeListController.GetNoticeStatus(2)));
        // Reading after deletion must leave status 2, whether the notice was deleted after reading
        // (1) or while new (2).
        NoticeListController.UpdateNotice(1);
        NoticeListController.UpdateNotice(2);
        Assert.Equal((2, 2), (NoticeListController.GetNoticeStatus(1), NoticeListController.GetNoticeStatus(2)));
        Assert.Equal(0, NoticeListController.GetNoticeListCount());
        Assert.Equal(0, NoticeListController.GetNoticeStatus(99));
    }

    [Fact]
    public void The_purge_drops_each_kind_on_its_day()
    {
        Seen(1, 2, 3, 4);
        NoticeListController.UpdateNotice(2);                      // read: may go on 16 January
        NoticeListController.UpdateNotice(3);
        NoticeListController.DeleteNoticeForKey(3);                // deleted after reading: the same day
        NoticeListController.DeleteNoticeForKey(4);                // deleted while new: kept while listed
        // This reaches 16 January, the very date in 2's code. An entry goes only once today is
        // past its date, so this purge drops nothing.
        Days(30);
        NoticeListController.DeleteNoticeForExpire(false);
        Assert.True(Kept(1) && Kept(2) && Kept(3) && Kept(4));
        Days(1);
        NoticeListController.DeleteNoticeForExpire(false);
        Assert.Equal([false, false, false, true], new[] { Kept(1), Kept(2), Kept(3), Kept(4) });
    }

    [Fact]
    public void A_purge_may_run_again_the_next_day_but_not_the_same_day()
    {
        Seen(1, 2);
        NoticeListController.UpdateNotice(1);                      // may go on 16 January
        Days(1);
        NoticeListController.UpdateNotice(2);                      // on 17 January
        Days(30);
        // Today is 17 January: 1's date 20270116 is past, while 2's 20270117 is today and stays.
        NoticeListController.DeleteNoticeForExpire(false);
        Assert.Equal((false, true), (Kept(1), Kept(2)));
        var list = NoticeListController.GetNoticeList();
        // This date is long past, so the entry surviving the next call shows that a second purge
        // on the same day does nothing.
        list["9"] = 20261201;
        NoticeListController.SaveNoticeList(list);
        NoticeListController.DeleteNoticeForExpire(false);
        Assert.True(Kept(9));
        Days(1);
        NoticeListController.DeleteNoticeForExpire(false);
        Assert.Equal((false, false), (Kept(2), Kept(9)));
    }

    [Fact]
    public void The_lobby_list_merges_and_an_unreadable_store_is_empty()
    {
        UserDefault.SetString(UserDefault.eKEY_STRING.NOTICE_LIST_V2, "{broken");
        Assert.Equal(0, NoticeListController.GetNoticeList().Count);
        Seen(1, 2);
        NoticeListController.UpdateNotice(1);
        Days(1);
        Seen(1, 2);
        // Merging a known number a day later keeps its first code, so its age is not reset.
        Assert.Equal(30261217, Code(2));
        Seen(1, 3, 4);
        Assert.Equal(["1", "3", "4"], NoticeListController.GetNoticeList().Select(p => p.Key));
        Assert.Equal(20270116, Code(1));
        // A null list counts as an empty one and clears the store.
        NoticeListController.Merge(null, UserDefault.GetToday());
        Assert.Equal(0, NoticeListController.GetNoticeList().Count);
    }
}
