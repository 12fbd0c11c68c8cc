/*
 * Checks the cache of collected stamps, kept as a week, a month and an event table. Data comes in
 * from the stored JSON, from login and stamp answers, or one piece at a time, and the tests read
 * the tables or the stored text afterwards. A stamp's four pieces are the bits of one number, so
 * 15 is complete. The clock is fixed, which makes end dates expired, near or far by plain
 * comparison.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.OutGame.VushiPost;
using Xunit;

namespace Matgo.Tests.Game.VushiPost;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class VushiPostCollection
{
    public const string Name = "VushiPost";
}

/// <summary>
/// The stamp cache: its stored form, the expired tables it drops, the login and stamp answers it
/// merges (a new end date alone is stored too) and the pieces won at the table.
/// </summary>
[Collection(VushiPostCollection.Name)]
public sealed class VushiPostDataTests : IDisposable
{
    private readonly CountingSettings _settings = new();
    /// <summary>
    /// Noon on 19 December 2026; the end dates in the tests are chosen around this moment.
    /// </summary>
    private DateTime _now = new(2026, 12, 19, 12, 0, 0);

    public VushiPostDataTests()
    {
        TestServices.Reset();
        UserDefault.Store = _settings;
        CoreClock.LocalNow = () => _now;
        GameData.Reset();
    }

    public void Dispose() => TestServices.Reset();

    private static VushiPostShared Mail => VushiPostShared.Instance;

    /// <summary>
    /// Reads the settings themselves, so it shows what was saved and not what is in memory.
    /// </summary>
    private static string Stored => UserDefault.GetString(UserDefault.eKEY_STRING.STAMP_INFO);

    private static void Store(string json) => UserDefault.SetString(UserDefault.eKEY_STRING.STAMP_INFO, json);

    /// <summary>
    /// With two dollar signs, single braces are plain JSON and only double braces insert a value.
    /// </summary>
    private static string Table(long set, string end, string list = "") =>
        $$"""{"set_id":{{set}},"is_new":false,"end_date":"{{end}}","list":[{{list}}]}""";

    /// <summary>
    /// The stamp id is written as text but loads as a number, and use_yn turns into a bool.
    /// </summary>
    private static string Stamp(long id, int pieces, string used = "N") => $$"""{"stamp_id":"{{id}}","my_stamp":{{pieces}},"use_yn":"{{used}}"}""";

    [Fact]
    public void The_stored_form_loads_only_its_own_version_and_drops_one_expired_table_a_load()
    {
        Store($$"""{"ver":1,"WEEK":{{Table(3, "20991231000000", Stamp(11, 3))}}}""");
        Mail.LoadFromFileCache();
        // A text of version 1 is ignored as a whole; -1 is the set id of an empty table.
        Assert.Equal(-1, Mail.weekStampTable.set_id);

        Store($$"""{"ver":2,"WEEK":{{Table(3, "20261201000000", Stamp(11, 3))}},"MONTH":{{Table(4, "20261218000000", Stamp(12, 1))}},"EVENT":{{Table(5, "20991231000000", Stamp(13, 15, "Y"))}}}""");
        Mail.LoadFromFileCache();
        // Week and month have both ended by now, but a load drops just the first expired table, so
        // the month's is still here.
        Assert.Equal((-1L, 4L, 5L), (Mail.weekStampTable.set_id, Mail.monthStampTable.set_id, Mail.eventStampTable.set_id));
        Assert.True(Mail.eventStampTable.stamp_list.Single().use_yn);
        // Called for its side effect: the alarm check also drops an expired table, and this time
        // the month's goes.
        Mail.NeedAlarmToCollectStamp();
        Assert.Equal(-1, Mail.monthStampTable.set_id);

        // Unreadable text leaves an empty cache without an exception, and the event table loaded
        // before is gone too.
        Store("not json");
        Mail.LoadFromFileCache();
        Assert.False(Mail.stampCache.HasAnyStamp);
    }

    [Fact]
    public void What_is_saved_loads_back_the_same()
    {
        // The last argument picks the table, 1 being the month, and the third is the piece index.
        // Pieces 0 and 3 set bits 1 and 8, which gives the 9 expected below.
        Mail.UpdateStampPieceCount(8, "77", 0, "20991231235959", 1);
        Mail.UpdateStampPieceCount(8, "77", 3, "20991231235959", 1);
        Mail.monthStampTable.is_new = true;
        Mail.SaveToFileCache();
        var text = Stored;
        // Clears the memory only; the stored text remains and is what the next line loads.
        Mail.Clear();
        Mail.LoadFromFileCache();
        Assert.Equal((8L, "20991231235959", true), (Mail.monthStampTable.set_id, Mail.monthStampTable.end_date, Mail.monthStampTable.is_new));
        Assert.Equal((77L, 9), (Mail.monthStampTable.stamp_list[0].stamp_id, Mail.monthStampTable.stamp_list[0].my_stamp));
        // Comparing the whole text also catches a field that is saved but not loaded back.
        Assert.Equal(text, Mail.stampCache.Serialize());
    }

    [Fact]
    public void A_login_with_only_a_later_end_date_is_saved_so_a_restart_shows_it()
    {
        Mail.UpdateByIntro(Json.Deserialize("""{"week":{"set_id":3,"end_date":"20261225000000"}}"""));
        // A set id not seen before marks the table as new.
        Assert.True(Mail.weekStampTable.is_new);
        int writes = _settings.Writes;
        Mail.UpdateByIntro(Json.Deserialize("""{"week":{"set_id":3,"end_date":"20261231000000"}}"""));
        Assert.True(_settings.Writes > writes, "the new end date is written");
        // Clearing and loading again stands for a restart, so the date can only come from the
        // settings.
        Mail.Clear();
        Mail.LoadFromFileCache();
        Assert.Equal("20261231000000", Mail.weekStampTable.end_date);

        writes = _settings.Writes;
        // An answer that changes nothing must not cause a write.
        Mail.UpdateByIntro(Json.Deserialize("""{"week":{"set_id":3,"end_date":"20261231000000"}}"""));
        Assert.Equal(writes, _settings.Writes);
        // Set id -1 from the server empties the table.
        Mail.UpdateByIntro(Json.Deserialize("""{"week":{"set_id":-1,"end_date":""}}"""));
        Assert.Equal(-1, Mail.weekStampTable.set_id);
    }

    [Fact]
    public void A_piece_of_another_set_clears_the_table_without_marking_it_new()
    {
        Mail.UpdateStampPieceCount(1, "11", 0, "20991231000000", 0);
        // The mark set by the first piece is removed, so the check below would notice if the
        // change of set put it back.
        Mail.weekStampTable.is_new = false;
        Mail.UpdateStampPieceCount(2, "21", 2, "20991231000000", 0);
        Assert.Equal(2, Mail.weekStampTable.set_id);
        // Stamp 11 went with the old set, and piece 2 alone gives bit 4.
        Assert.Equal((21L, 4), (Mail.weekStampTable.stamp_list.Single().stamp_id, Mail.weekStampTable.stamp_list.Single().my_stamp));
        Assert.False(Mail.weekStampTable.is_new);

        // A stamp id that is no number and a set id of -1 are both ignored. Had piece 1 been
        // added, the value would be 4 + 2 = 6.
        Mail.UpdateStampPieceCount(2, "x21", 1, "20991231000000", 0);
        Mail.UpdateStampPieceCount(-1, "21", 1, "20991231000000", 0);
        Assert.Equal(4, Mail.weekStampTable.stamp_list.Single().my_stamp);
    }

    [Fact]
    public void The_walks_go_week_month_event_read_the_cache_as_they_go_and_cannot_rewind()
    {
        var cache = new VushiPostCache();
        cache.Deserialize($$"""{"ver":2,"WEEK":{{Table(3, "20991231000000", Stamp(11, 1) + "," + Stamp(12, 2))}},"MONTH":{{Table(4, "20991231000000")}},"EVENT":{{Table(5, "20991231000000", Stamp(31, 8))}}}""");

        var items = cache.GetStampItemEnumerable();
        Assert.Equal([11L, 12L, 31L], items.Select(s => s.stamp_id));
        // The same enumerable can be walked again and starts from the beginning each time.
        Assert.Equal([11L, 12L, 31L], items.Select(s => s.stamp_id));
        var pairs = cache.GetStampTablePairEnumerable();
        Assert.Equal([(eSTAMP_TABLE.WEEK, 3L), (eSTAMP_TABLE.MONTH, 4L), (eSTAMP_TABLE.EVENT, 5L)], pairs.Select(p => (p.kind, p.table.set_id)));
        cache.Clear();
        // Clearing empties the tables but keeps all three, so the pair walk still yields three
        // entries. Both walks were obtained before the clear and yet show the state after it.
        Assert.Equal(3, pairs.Count());
        Assert.Empty(items);

        // A table changed while a walk is under way is read where the walk reaches it.
        cache.stampTableS[0].stamp_list.Add(new TodayStampItem { stamp_id = 1 });
        using var walk = items.GetEnumerator();
        Assert.True(walk.MoveNext());
        cache.stampTableS[2].stamp_list.Add(new TodayStampItem { stamp_id = 9 });
        Assert.True(walk.MoveNext());
        Assert.Equal(9, walk.Current.stamp_id);
        // A walk only goes forward; to start over, ask the enumerable for a new enumerator.
        Assert.Throws<NotSupportedException>(walk.Reset);

        // The stored text names the tables in the pair walk's order.
        var text = cache.Serialize();
        Assert.True(text.IndexOf("\"WEEK\"", StringComparison.Ordinal) < text.IndexOf("\"MONTH\"", StringComparison.Ordinal)
            && text.IndexOf("\"MONTH\"", StringComparison.Ordinal) < text.IndexOf("\"EVENT\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The bits do not follow the letters: A and C fill bits 1 and 8 between them, B and D fill 2
    /// and 4, giving 9 and 6. Reading A to D as 1, 2, 4, 8 would give 5 and 10. A count above one
    /// sets no further bit, and missing letters count as zero.
    /// </summary>
    [Theory]
    [InlineData("""{"A":1,"B":0,"C":2,"D":0}""", 9)]
    [InlineData("""{"A":0,"B":3,"C":0,"D":1}""", 6)]
    [InlineData("""{}""", 0)]
    public void Server_counts_become_piece_bits(string counts, int bits) =>
        Assert.Equal(bits, VushiStampPieceUtil.FromCounts(Json.Deserialize(counts)));

    [Fact]
    public void A_stamp_answer_fills_the_tables_and_marks_completion_only_for_unsent_stamps()
    {
        // Stamps and piece counts are matched by position. The second stamp has no entry in
        // my_stamp and therefore gets 0 pieces.
        Mail.UpdateByStampInfo(Json.Deserialize("""
            {"week":{"set_id":3,"end_date":"20261225000000","remain_time":90,"stamp":[{"stamp_id":11,"use_yn":"Y"},{"stamp_id":12,"use_yn":"N"}],
                     "my_stamp":[{"A":1,"B":1,"C":1,"D":1}]},
             "month":{"set_id":-1},"event":{}}
            """));
        Assert.Equal([15, 0], Mail.weekStampTable.stamp_list.Select(s => s.my_stamp));
        Assert.Equal(90, Mail.weekStampTable.remain_time);
        Assert.True(Mail.weekStampTable.is_new);
        Assert.False(GameData.userInfo.isStampComplete, "15 pieces already sent is not complete");

        // The answer replaces the list, so stamp 12 is now the only one; it has all four pieces
        // and is not used yet, which makes it complete.
        Mail.UpdateByStampInfo(Json.Deserialize("""{"week":{"set_id":3,"end_date":"20261225000000","stamp":[{"stamp_id":12,"use_yn":"N"}],"my_stamp":[{"A":1,"B":1,"C":1,"D":1}]}}"""));
        Assert.True(GameData.userInfo.isStampComplete);
        Assert.True(Mail.IsVushiNewStamp());
        Mail.ResetTableNewMark();
        Assert.False(Mail.IsVushiNewStamp());

        // An answer without tables empties all of them. That is saved once, and repeating it
        // changes nothing and so writes nothing.
        Mail.UpdateByStampInfo(Json.Deserialize("{}"));
        Assert.False(Mail.stampCache.HasAnyStamp);
        int writes = _settings.Writes;
        Mail.UpdateByStampInfo(Json.Deserialize("{}"));
        Assert.Equal(writes, _settings.Writes);
    }

    [Fact]
    public void Half_collected_stamps_alarm_only_within_a_day_of_their_end()
    {
        // The end is 23 hours away, inside the one-day limit, and two of four pieces are
        // collected.
        Mail.UpdateStampPieceCount(3, "11", 0, "20261220110000", 0);
        Mail.UpdateStampPieceCount(3, "11", 1, "20261220110000", 0);
        Assert.True(Mail.NeedAlarmToCollectStamp());
        // The other two pieces bring the stamp to 15, so the alarm stops although the end is just
        // as near.
        Mail.UpdateStampPieceCount(3, "11", 2, "20261220110000", 0);
        Mail.UpdateStampPieceCount(3, "11", 3, "20261220110000", 0);
        Assert.False(Mail.NeedAlarmToCollectStamp(), "a complete stamp needs no alarm");
        Mail.Clear();
        // The same two pieces, but with 36 hours left.
        Mail.UpdateStampPieceCount(3, "11", 0, "20261221000000", 0);
        Mail.UpdateStampPieceCount(3, "11", 1, "20261221000000", 0);
        Assert.False(Mail.NeedAlarmToCollectStamp(), "more than a day left");
    }

    /// <summary>Settings that count their writes.</summary>
    private sealed class CountingSettings : ISettingsStore
    {
        private readonly MemorySettingsStore _inner = new();
        public int Writes { get; private set; }
        public bool HasKey(string key) => _inner.HasKey(key);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public string GetString(string key, string defaultValue) => _inner.GetString(key, defaultValue);
        public void SetString(string key, string value)
        {
            // Just string writes are counted; the stamp cache is stored as one string, so that
            // covers its saves.
            Writes++;
            _inner.SetString(key, value);
        }
        public void Save() => _inner.Save();
    }
}
