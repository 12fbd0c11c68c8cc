/*
 * Drives the RecentPlayerManager singleton through its list in memory and its file on disk. The
 * constructor points the cache folder at Dir, sets the clock to noon and makes 5005 a friend; Add
 * and Gsns then fill and read the list in short form. Tests that need a particular file write its
 * bytes first and let the manager load them, by ReadCache or by the first call that needs the
 * list. The m_isDirty flag links the two sides: it tells whether the list in memory still has to
 * be saved.
 */
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Friends;
using Matgo.Game.Social;
using Xunit;

namespace Matgo.Tests.Game.Friends;

/// <summary>The recent players in "/recent_players.db" of a temporary cache folder, the player 1000001 on a manual clock.</summary>
[Collection(FriendCollection.Name)]
public sealed class RecentPlayerManagerTests : FriendTest
{
    private const long Friend = 5005;

    public RecentPlayerManagerTests()
    {
        // Set before a test touches Recent, because the file is expected under this folder.
        CorePaths.CacheDirectory = Dir;
        Clock.Local = new DateTime(2026, 12, 19, 12, 0, 0, DateTimeKind.Local);
        Manager.AddFriend(Friend, "친구", "");
    }

    private static RecentPlayerManager Recent => RecentPlayerManager.Instance;
    private string RecentPath => RecentPlayerManager.cachePath();

    private static void Add(long gsn, int level = 3) => Recent.AddPlayer(gsn, "p" + gsn, "http://img/" + gsn, level, 3);

    /// <summary>
    /// Keeps the list's own order, oldest first, which the tests on dropping and moving compare
    /// against.
    /// </summary>
    private static long[] Gsns => Recent.GetPlayerList().Select(p => p.gsn).ToArray();

    // ver 0, owner 1000001, one player: 7, "가", "u", level 4, Matgo (3), met 2026-12-19 12:00:00.
    private static readonly byte[] OnePlayerFile =
    [
        0x08, 0x00, 0x01, 0, 0, 0, 0,
        0x0A, 0x00, 0x02, 0, 0, 0, 0, 0, 0x0F, 0x42, 0x41,
        0x0F, 0x00, 0x03, 0x0C, 0, 0, 0, 1,
        0x0A, 0x00, 0x01, 0, 0, 0, 0, 0, 0, 0, 7,
        0x0B, 0x00, 0x02, 0, 0, 0, 3, 0xEA, 0xB0, 0x80,
        0x0B, 0x00, 0x03, 0, 0, 0, 1, (byte)'u',
        0x08, 0x00, 0x04, 0, 0, 0, 4,
        0x08, 0x00, 0x05, 0, 0, 0, 3,
        0x0A, 0x00, 0x06, 0, 0, 0x12, 0x6D, 0x6E, 0xC4, 0xB3, 0x80,
        0x00,
        0x00,
    ];

    [Fact]
    public void The_written_file_is_the_plain_thrift_record_byte_for_byte_and_reads_back()
    {
        // Checks the hand-written bytes before they serve as the expected file. Each field is a
        // type byte, a two-byte id and its value, so bytes 72 to 79 hold the last field's value,
        // high byte first; they are reversed because BitConverter reads the low byte first on a
        // little-endian machine.
        Assert.Equal(20261219120000L, BitConverter.ToInt64(OnePlayerFile.AsSpan(72, 8).ToArray().Reverse().ToArray()));
        Recent.ReadCache(false);
        Recent.AddPlayer(7, "가", "u", 4, 3);
        Recent.WriteCache(false);
        Assert.Equal(OnePlayerFile, File.ReadAllBytes(RecentPath));

        // A new run reads it; an unknown field and a field of the wrong type are skipped.
        var extra = OnePlayerFile[..^1].Concat(new byte[] { 0x0B, 0x00, 0x09, 0, 0, 0, 1, (byte)'x', 0x0A, 0x00, 0x01, 0, 0, 0, 0, 0, 0, 0, 9, 0x00 }).ToArray();
        // The record's final stop byte was cut off, a string field 9 and a 64-bit field 1 were
        // appended, and the stop byte was put back. Field 1 is the 32-bit ver, so the second one
        // has the wrong type and its 9 must not be taken.
        File.WriteAllBytes(RecentPath, extra);
        Recent.ReadCache(true);
        var p = Assert.Single(Recent.GetPlayerList());
        Assert.Equal((7L, "가", "u", 4, 3, 20261219120000L), (p.gsn, p.nickName, p.profileURL, p.level, p.gameType, p.metDateTime));
        Assert.False(Recent.m_isDirty);
    }

    [Theory]
    [InlineData("other owner")]
    [InlineData("empty")]
    [InlineData("damaged")]
    public void Another_accounts_or_an_unreadable_file_gives_an_empty_list_for_the_player(string kind)
    {
        // Byte 17 is the last of the owner's number, so 0x42 for 0x41 turns 1000001 into 1000002.
        // The cut at 30 bytes ends one byte into the player's eight-byte gsn, after the list has
        // announced one entry.
        var bytes = kind switch
        {
            "other owner" => OnePlayerFile.Select((b, i) => i == 17 ? (byte)0x42 : b).ToArray(),
            "empty" => [],
            _ => OnePlayerFile[..30],
        };
        File.WriteAllBytes(RecentPath, bytes);
        // No ReadCache comes first: asking for the count is what loads the file.
        Assert.Equal(0, Recent.GetPlayerCount());
        Assert.True(Recent.CacheIsValid());
        // The replacement list counts as changed, so it is still to be saved under the player's
        // own number.
        Assert.True(Recent.m_isDirty);
        Assert.Equal(Me, Recent.m_cache!.owner);
    }

    [Fact]
    public void The_twenty_first_player_drops_the_oldest_a_known_one_moves_to_the_newest_end_and_a_friend_or_oneself_changes_nothing()
    {
        for (long g = 1; g <= 20; g++) Add(g);
        Add(21);
        // Twenty entries are kept: 1 goes when 21 arrives, leaving 2 to 21.
        Assert.Equal(Enumerable.Range(2, 20).Select(i => (long)i), Gsns);

        // Ninety seconds after 12:00:00 gives 12:01:30, the new meeting time expected below.
        Clock.Advance(90);
        Recent.AddPlayer(5, "새이름", "http://img/new", 9, 4);
        Assert.Equal(20, Recent.GetPlayerCount());
        var moved = Recent.GetPlayerAt(19);
        Assert.Equal((5L, "새이름", "http://img/new", 9, 4, 20261219120130L), (moved.gsn, moved.nickName, moved.profileURL, moved.level, moved.gameType, moved.metDateTime));
        Assert.Equal(new long[] { 5, 21, 20 }, Recent.GetPlayerListOrderByLatest().Take(3).Select(p => p.gsn));

        // Saving and reading back clears the dirty flag, so the checks after the two refused adds
        // would show any change.
        Recent.WriteCache(true);
        Recent.ReadCache(true);
        Assert.False(Recent.m_isDirty);
        Add(Friend);
        Add(Me);
        Assert.False(Recent.m_isDirty);
        Assert.Equal(-1, Recent.FindPlayer(Friend));
        Assert.Equal(-1, Recent.FindPlayer(Me));
    }

    [Fact]
    public void A_list_longer_than_twenty_read_from_the_file_keeps_its_length_each_newcomer_replacing_the_oldest()
    {
        var cache = new RecentPlayersCache { ver = 0, owner = Me, playerList = new List<RecentPlayerInfo>() };
        // Written straight into the cache object, past AddPlayer and its limit of twenty.
        for (long g = 1; g <= 25; g++) cache.playerList.Add(new RecentPlayerInfo { gsn = g, level = 1, gameType = 3, metDateTime = 20261219110000 });
        File.WriteAllBytes(RecentPath, cache.Encode());
        Add(100);
        // Player 1 makes room for 100, so the list runs from 2 to 25 and then 100, still 25 long.
        Assert.Equal(25, Recent.GetPlayerCount());
        Assert.Equal(2, Recent.GetPlayerAt(0).gsn);
        Assert.Equal(100, Recent.GetPlayerAt(24).gsn);
    }

    [Fact]
    public void Clearing_an_empty_list_leaves_it_clean_and_removing_takes_the_last_entry_of_the_number()
    {
        // The new list is saved and reloaded so that it starts clean; only then can ClearPlayers
        // be seen to leave it so.
        Recent.ReadCache(false);
        Recent.WriteCache(true);
        Recent.ReadCache(true);
        Recent.ClearPlayers();
        Assert.False(Recent.m_isDirty);
        Add(1);
        Add(2);
        Recent.RemovePlayer(1);
        // A number not in the list is passed over without an error.
        Recent.RemovePlayer(404);
        Assert.Equal(new long[] { 2 }, Gsns);
        Recent.ClearPlayers();
        Assert.Equal(0, Recent.GetPlayerCount());
        Assert.Empty(Recent.GetPlayerListOrderByLatest());
    }

    [Fact]
    public void A_failed_save_is_logged_and_keeps_the_file_last_saved()
    {
        Add(1);
        Recent.WriteCache(false);
        var saved = File.ReadAllBytes(RecentPath);
        Add(2);
        var logs = new List<string>();
        void Log(string message, string _, LogType type) => logs.Add(message);
        AppLog.MessageLogged += Log;
        // The folder turns into a file: the new list cannot be written beside the old one.
        var moved = Dir + ".moved";
        // The folder is moved away rather than deleted, so the saved file survives for the
        // comparison after it is put back.
        Directory.Move(Dir, moved);
        try
        {
            File.WriteAllBytes(Dir, [1]);
            Recent.WriteCache(false);
        }
        finally
        {
            AppLog.MessageLogged -= Log;
            // The file must go before the folder returns, because Directory.Move fails when the
            // target name is taken. In the finally block, this also happens when the save throws.
            File.Delete(Dir);
            Directory.Move(moved, Dir);
        }
        Assert.Contains(logs, l => l.Contains("recent players", StringComparison.Ordinal));
        Assert.Equal(saved, File.ReadAllBytes(RecentPath));
        // The list in memory stays changed: the next save writes it.
        Assert.True(Recent.m_isDirty);
        Recent.WriteCache(false);
        // The repeated save succeeds now and adds player 2, so the bytes differ from those holding
        // only player 1.
        Assert.NotEqual(saved, File.ReadAllBytes(RecentPath));
    }
}
