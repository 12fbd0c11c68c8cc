/*
 * Tests the player's win and loss record against opponents, and the playback of a recorded hand on
 * the table. The history tests drive InGameHistory.Instance: Initialize reads the map saved in the
 * test folder, UpdateHistory merges a server record into it by date, and WriteHistory puts it back
 * on disk. The replay tests hand SampleHand's recording to TableReplay and step Host.Frame
 * themselves, then compare the decks and the answers collected by Link. Both classes pass build:
 * false to TableTest, so a test that needs a table loads one itself.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

public sealed class HistoryTests : TableTest
{
    private const long Other = SampleHand.Opponent;

    public HistoryTests() : base(build: false)
    {
    }

    /// <summary>
    /// The name hides System.IO.File inside this class, which is why the write-time check spells
    /// that one out in full. A new HistoryFile is made on every use.
    /// </summary>
    private HistoryFile File => new(Folder);

    /// <summary>The table a test loaded, as the scene hands itself in; none before one is loaded.</summary>
    private static InGameTable? Running => InGameTable.Current;

    /// <summary>
    /// The counts belong to the boss seat and stay the same whichever seat the player has. With
    /// meBoss false the player holds the other seat, so the boss's 5 wins and 2 losses read as 2
    /// wins and 5 losses for the player.
    /// </summary>
    private static SC_History Record(long date, bool meBoss = true) => new()
    {
        BossGsn = meBoss ? SampleHand.Me : Other, OtherGsn = meBoss ? Other : SampleHand.Me,
        BossWin = 5, BossLose = 2, Date = date, Key = 9, BossWinRoom = 1, BossLoseRoom = 0, BossContWinRoom = 1, BossContLoseRoom = 0,
    };

    [Fact]
    public void A_file_over_the_cap_keeps_the_thousand_most_recent_opponents_and_is_written_back()
    {
        var data = new HistoryData { Gsn = SampleHand.Me, Data = new Dictionary<long, fightHistory>() };
        // 7919 and 1005 share no factor, so the remainder takes each value from 0 to 1004 once, in
        // scrambled order: i = 0 gives 0, i = 1 gives 884. Dates are therefore unique and do not
        // follow the keys, and a cut by key instead of date would fail below.
        for (int i = 0; i < 1005; i++) data.Data[10_000 + i] = new fightHistory { WinCount = 1, Date = 20260000000000 + (i * 7919 % 1005) };
        File.Save(data);
        var history = InGameHistory.Instance;
        history.Initialize();
        Assert.True(history.NeedWrite);
        for (int i = 0; i < 1005; i++)
        {
            // Offsets 0 to 4 mark the five entries beyond the cap of 1000.
            bool oldest = (i * 7919 % 1005) < 5;
            Assert.Equal(!oldest, history.Get(10_000 + i) != null);
        }
        history.WriteHistory();
        Assert.Equal(1000, File.Load(SampleHand.Me, out _).Data!.Count);
        Assert.False(history.NeedWrite);
    }

    [Fact]
    public void The_server_record_is_merged_by_date_and_seen_from_the_players_side()
    {
        // The room's records reach the history through the table, which sends back a newer local one.
        LoadTable();
        var history = InGameHistory.Instance;
        history.Initialize();
        // A record dated 0 leaves no entry behind.
        history.UpdateHistory(Running, Record(0), false);
        Assert.Null(history.Get(Other));

        history.UpdateHistory(Running, Record(20261218100000, meBoss: false), false);
        var stored = history.Get(Other)!;
        Assert.Equal((2, 5), (stored.WinCount, stored.LoseCount));
        Assert.Equal("(2승 5패)", history.GetHistoryString(Other));
        Assert.Equal("(0승 0패)", history.GetHistoryString(404));
        // The boss's single win in this room counts as the player's single loss.
        Assert.Equal((0, 1), (history.m_roomHistory.WinCount, history.m_roomHistory.LoseCount));

        // Dated before the stored entry, so it must not replace it; a merge would turn the 2 wins
        // into 5.
        history.UpdateHistory(Running, Record(20261218090000), false);
        Assert.Equal(2, history.Get(Other)!.WinCount);

        // The date is newer, yet with the last argument true the entry stays as it was. The same
        // record passed with false is then taken.
        history.UpdateHistory(Running, Record(20261218110000), true);
        Assert.Equal(2, history.Get(Other)!.WinCount);
        history.UpdateHistory(Running, Record(20261218110000), false);
        Assert.Equal(5, history.Get(Other)!.WinCount);
    }

    [Fact]
    public void Without_a_table_a_newer_local_entry_has_nowhere_to_go_and_the_reach_names_the_history()
    {
        var history = InGameHistory.Instance;
        history.Initialize();
        history.UpdateHistory(Running, Record(20261218120000), false);
        // The first update found nothing newer to send back and needed no table. This older record
        // makes the history return its own entry through the table, and Running is null here, so
        // the call throws.
        var e = Assert.Throws<InvalidOperationException>(() => history.UpdateHistory(Running, Record(20261218090000), false));
        Assert.Equal(InGameLayerBase.MissingPartLine + "InGameScene (reached from InGameHistory.UpdateHistory)", e.Message);
        Assert.Equal([e.Message], TestServices.TakeMissingParts());
    }

    [Fact]
    public void A_newer_local_entry_is_sent_to_the_server_unchanged()
    {
        var scene = LoadTable();
        Host.Frame(Dt, default);
        UserInfoLayer.Instance!.SetUserGsnList(new List<long> { SampleHand.Me, Other });
        var history = InGameHistory.Instance;
        history.Initialize();
        history.UpdateHistory(Running, Record(20261218120000), false);
        // The server's record is older, so the local entry goes out with its own counts, date and
        // Key 9, not with the 1, 1 and 3 given here.
        history.UpdateHistory(Running, new SC_History { BossGsn = SampleHand.Me, OtherGsn = Other, BossWin = 1, BossLose = 1, Date = 20261201000000, Key = 3 }, false);
        var sent = Assert.Single(Link.SentAnswers(), a => a.Type == eCS_TYPE.LocalHistory).Localhistory!;
        Assert.Equal((Other, SampleHand.Me, 5, 2, 20261218120000L, 9), (sent.OtherGsn, sent.MyGsn, sent.MyWinCount, sent.MyLoseCount, sent.Date, sent.Key));
        Assert.Equal(5, history.Get(Other)!.WinCount);
        // The label shows the server record's 1 and 1 although the stored entry keeps its 5 wins.
        Assert.Equal("1승 1패", scene.SceneObject.GetComponentInChildren<UserInfo>()!.getMoney!.Value);
    }

    [Fact]
    public void Another_account_does_not_see_the_previous_accounts_map_and_unchanged_maps_are_not_written()
    {
        var history = InGameHistory.Instance;
        history.Initialize();
        history.UpdateHistory(Running, Record(20261218100000), false);
        history.WriteHistory();
        var written = System.IO.File.GetLastWriteTimeUtc(File.FilePath);
        // Nothing changed since the last write, so this call must leave the file's write time
        // alone.
        history.WriteHistory();
        Assert.Equal(written, System.IO.File.GetLastWriteTimeUtc(File.FilePath));

        GameData.userInfo.gsn = 5555;
        history.ReadHistory();
        Assert.Null(history.Get(Other));
        GameData.userInfo.gsn = SampleHand.Me;
        // A second instance has no map in memory, so finding the entry proves it came from disk.
        // The player's gsn is restored first because it selects whose map is read.
        var fresh = new InGameHistory(Folder);
        fresh.Initialize();
        Assert.NotNull(fresh.Get(Other));
        Assert.Empty(Directory.GetFiles(Folder, "*.tmp"));
    }
}

public sealed class ReplayTests : TableTest
{
    public ReplayTests() : base(build: false)
    {
    }

    [Fact]
    public void The_recorded_hand_plays_to_its_end_at_its_pace_without_a_resync()
    {
        var player = TableReplay.Open(SampleHand.Records());
        Assert.Equal(SampleHand.Me, GameData.userInfo.gsn);
        var scene = InGameScene.Instance!;
        float t = 0;
        // Ends once the records are played out and the scene's message loop has stopped too. The
        // limit of 30 seconds of game time keeps a stuck replay from hanging; it then fails the
        // range check below.
        for (; t < 30 && !(player.Finished && !scene.fromGRC.IsLoopRunning); t += Dt) Host.Frame(Dt, default);
        Host.Frame(Dt, default);
        Assert.InRange(t, 16, 25);
        var dealer = DealerCtrlLayer.Instance!;
        int[] Ids(eDECK_ID id) => dealer.GetDeck(id)!.deckList.Select(c => c.id).ToArray();
        Assert.Equal(new[] { 20, 29, 36, 44, 48 }, Ids(eDECK_ID.MYHAND));
        Assert.Equal(new[] { 0, 8 }, Ids(eDECK_ID.MYGROUP_CAP));
        Assert.Equal(new[] { 28, 31, 30 }, Ids(eDECK_ID.SUB_8));
        // After all the moves, a card must have the scale of the deck it lies in, to three
        // decimals.
        Assert.All(dealer.dicDeck.Values.SelectMany(d => d.deckList.Select(c => (d, c))), p => Assert.Equal(p.d.cardScale, p.c.localScale.X, 3));
        Assert.Equal(new[] { 5, 12, 16, 24, 25, 40, 45, 49 }, Ids(eDECK_ID.NEXTHAND));
        var answers = Link.SentAnswers();
        Assert.DoesNotContain(answers, a => a.Type == eCS_TYPE.ReSync);
        // Selections answer serials 11, 13 and 15 only, while acknowledgements run from 11 to 16
        // without a gap.
        Assert.Equal(new[] { 11, 13, 15 }, answers.Where(a => a.Type == eCS_TYPE.AnsSelectCard).Select(a => a.Serial));
        Assert.Equal(new[] { 11, 12, 13, 14, 15, 16 }, answers.Where(a => a.Type == eCS_TYPE.AnsAck).Select(a => a.Serial));
        Assert.Equal(eCS_TYPE.GRCLevel, answers[0].Type);
    }

    [Fact]
    public void Starting_a_replay_loads_the_table_scene_or_says_why_it_cannot()
    {
        var bad = Path.Combine(Folder, "bad.room");
        File.WriteAllBytes(bad, new byte[] { (byte)'X', 1, 2 });
        Assert.False(TableReplay.StartReplay(bad, out var error));
        Assert.Contains("bad.room", error);
        Assert.False(TableReplay.StartReplay(Path.Combine(Folder, "missing.room"), out _));

        var good = Path.Combine(Folder, "hand.room");
        File.WriteAllBytes(good, SampleHand.Recording());
        // Opening only starts the scene load, so the frames below must both bring up the table and
        // play the hand. Ten cards are dealt to the player and five remain at the recording's end.
        Assert.True(TableReplay.StartReplay(good, out error, speed: 4));
        Assert.Null(error);
        for (int i = 0; i < 400; i++) Host.Frame(Dt, default);
        Assert.NotNull(InGameScene.Instance);
        Assert.Equal(5, DealerCtrlLayer.Instance!.GetDeck(eDECK_ID.MYHAND)!.deckList.Count);
    }

    [Fact]
    public void The_portrait_table_deals_the_players_hand_into_two_rows()
    {
        Host.SetScreenSize(720, 1280);
        TableReplay.Open(SampleHand.Records(), portrait: true);
        // Stops when the player's timer starts, before a card has left the hand, so that all ten
        // can be counted.
        for (int i = 0; i < 600 && !InGameServices.Effects.isActiveMyTimer(); i++) Host.Frame(Dt, default);
        var hand = DealerCtrlLayer.Instance!.GetDeck(eDECK_ID.MYHAND)!;
        Assert.Equal(eDECK_LAYOUT.GRID, hand.deckLayout);
        Assert.Equal(10, hand.deckList.Count);
        // Two distinct heights among the cards mean two rows.
        Assert.Equal(2, hand.deckList.Select(c => c.localPosition.Y).Distinct().Count());
        Assert.DoesNotContain(Link.SentAnswers(), a => a.Type == eCS_TYPE.ReSync);
    }

    [Fact]
    public void The_recording_player_is_found_from_their_answers_or_the_room()
    {
        Assert.Equal(SampleHand.Me, TableReplay.FindPlayerGsn(SampleHand.Records()));
        // Without the player's own answers, the gsn has to come from the server's messages.
        var serverOnly = SampleHand.Records().Where(r => r.Direction == RoomStreamDirection.Server).ToList();
        Assert.Equal(SampleHand.Me, TableReplay.FindPlayerGsn(serverOnly));
        Assert.Equal(UserInfoLayer.Const.NULL_GSN, TableReplay.FindPlayerGsn(Array.Empty<RoomStreamRecord>()));
    }
}
