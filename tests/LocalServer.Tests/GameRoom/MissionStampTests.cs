/*
 * Follows a stamp piece from the mission card to the account's collection. Rooms with a forced
 * mission and a dealt position show who wins the piece and what the table is told. The SQLite
 * tests then store pieces through a settled hand and through direct grants, and the choice of a
 * stamp is tried on a small catalogue. Last, seeds are given to a running server to see missions
 * and pieces applied together or refused together. A collection is held as one bit mask per stamp
 * key, with one bit for each piece.
 */
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Matgo.Tests.LocalServer.Gateway;
using Microsoft.Data.Sqlite;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.GameRoom;

/// <summary>Stamp pieces on mission cards: who wins them, what the updates tell, and the account's collection stored with the hand.</summary>
public sealed class MissionStampTests : IDisposable
{
    private const long Me = RoomHandsTests.PlayerGsn;
    private static readonly StampEntry Stamp = new(3, "101", 1, 20991231235959);
    /// <summary>
    /// Set and name together identify a stamp in a collection; its type and end date are no part of
    /// the key.
    /// </summary>
    private static readonly StampKey Key = new(3, "101");
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-stamps-").FullName;
    private string Db => Path.Combine(folder, "room.db");

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
    }

    private void Hold(params eSTAMP_PIECE[] pieces)
    {
        // The store is constructed first so that the database is ready for the plain connection
        // that seeds it.
        _ = new SqliteRoomAccounts(Db);
        using var c = new SqliteConnection($"Data Source={Db}");
        c.Open();
        using var tx = c.BeginTransaction();
        // The pieces are passed by name in the same JSON form that an account's stamps have in a
        // server seed.
        RoomStamps.Seed(c, tx, Me, [new System.Text.Json.Nodes.JsonObject { ["set"] = 3, ["name"] = "101", ["pieces"] = new System.Text.Json.Nodes.JsonArray(pieces.Select(p => (System.Text.Json.Nodes.JsonNode?)p.ToString()).ToArray()) }]);
        tx.Commit();
    }

    /// <summary>
    /// The columns are the case name, the mission type, whether the player takes the card, the
    /// pieces held before, the piece on the card, and the count the table is told, null when the
    /// robot wins it.
    /// </summary>
    public static TheoryData<string, eMISSION_TYPE, bool, eSTAMP_PIECE[], eSTAMP_PIECE, int?> Cases => new()
    {
        { "a first piece", eMISSION_TYPE.TWO, true, [], eSTAMP_PIECE.T1, 1 },
        { "the last piece completes", eMISSION_TYPE.THREE, true, [eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B2], eSTAMP_PIECE.B1, 4 },
        { "one card of three is enough", eMISSION_TYPE.ONEBYONE3, true, [eSTAMP_PIECE.B1], eSTAMP_PIECE.T2, 2 },
        { "the robot's", eMISSION_TYPE.TWO, false, [eSTAMP_PIECE.B1], eSTAMP_PIECE.T1, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_seat_that_wins_the_card_gets_the_piece_and_the_players_collection_keeps_it_with_the_hand(
        string name, eMISSION_TYPE type, bool playerTakes, eSTAMP_PIECE[] held, eSTAMP_PIECE piece, int? count)
    {
        var accounts = new MemoryRoomAccounts();
        // Folds the held pieces into the mask the store keeps, 0 for none, so the end of the test
        // can compare it bit by bit.
        int before = held.Aggregate(0, (b, p) => b | RoomStamps.Bit(p));
        accounts.SetStamp(Me, Key, before);
        // The robot leads; whoever holds 0 takes 1 (and 20 with 21 for a three-card mission).
        var room = new MatgoRoom(3, 1, new MatgoRoomOptions
        {
            Clock = new ManualClock(), Accounts = accounts,
            Missions = new MissionOptions { Chance = 0, Stamps = [Stamp] },
            DealHand = o => playerTakes
                ? Position([0, 21], [42, 43], [1, 20], [10, 11, 30, 31, 38, 39], options: o with { FirstSeat = 1 })
                : Position([42, 43], [0, 21], [1, 20], [10, 11, 30, 31, 38, 39], options: o with { FirstSeat = 1 }),
        });
        int[] cards = type == eMISSION_TYPE.TWO ? [0, 1] : [0, 1, 20];
        // The room's own mission chance is 0, so the mission comes from here alone. The piece is
        // asked for at index 0 of the mission's cards.
        room.ForceMission(new ForcedMission(type) { Cards = [.. C(cards)], Stamp = new StampRequest("101", piece, 0) });
        var driver = PlayOut(room);
        Assert.True(driver.Results.Count == 1, name);

        var info = driver.Received.Single(r => r.Type == eSC_TYPE.MissionInfo).Missioninfo!.StampInfo!;
        // At the start of the hand the stamp is shown as not yet won, and the count field is left
        // unset rather than sent as 0.
        Assert.Equal(("101", 0, piece, eSTAMP_STATE.NORMAL, 3, 1, 20991231235959L, false),
            (info.StampName, info.StampIndex, info.StampPiece, info.StampState, info.StampSet, info.StampType, info.EndDate, info.__isset.stampCount));
        // Other mission updates may come without a stamp; exactly one may carry it, or the piece
        // would be announced twice.
        var told = driver.Received.Where(r => r.Type == eSC_TYPE.MissionUpdate && r.Missionupdate!.StampInfo != null).Select(r => r.Missionupdate!).ToList();
        var won = Assert.Single(told).StampInfo!;
        // Slot 0 is the robot, which leads.
        Assert.Equal(playerTakes ? eSTAMP_STATE.GET_SUNNEXT : eSTAMP_STATE.GET_SUN, won.StampState);
        // A count is told only when the player wins the piece, since the collection is the
        // player's. Holding T1, T2 and B2 and winning B1 gives 4, the one count that also marks
        // the stamp complete.
        Assert.Equal(count.HasValue, won.__isset.stampCount);
        if (count is { } n) Assert.Equal(n, won.StampCount);
        Assert.Equal(count == 4, won.StampComplete);
        // The robot's win must leave the player's mask as it was.
        Assert.Equal(before | (playerTakes ? RoomStamps.Bit(piece) : 0), accounts.StampsOf(Me)[Key]);
    }

    // A dealt position never shows its hands to the table's mirror: the player plays its lowest card each turn.
    private static RoomDriver PlayOut(MatgoRoom room)
    {
        var driver = new RoomDriver(Me, 2) { Room = room, HandsToPlay = 1 };
        // Only the player's card requests are left to the loop below; the driver goes on answering
        // the others.
        driver.GoQuietAt = m => m.Type == eSC_TYPE.ReqSelectCard && m.Reqselectcard!.Gsn == Me;
        driver.JoinRoom();
        driver.Run();
        // Runs while the hand waits for the player to play a card, and ends when it is over or
        // waits for something else. Each answer needs the serial of the latest request, and the
        // card is named by its index in the room's view. With 0 and 21 in hand, 0 goes first and
        // takes 1.
        while (room.Hand is { IsOver: false, Pending: { Seat: MatgoRoom.PlayerSeat, Kind: DecisionKind.PlayCard } } h)
        {
            driver.Answer(new CS_Answer
            {
                Type = eCS_TYPE.AnsSelectCard, Serial = driver.LastRequest(eSC_TYPE.ReqSelectCard)!.Serial,
                Ansselectcard = new CS_AnsSelectCard { Gsn = Me, Card_idx = room.View!.IndexOf(h.Hand(MatgoRoom.PlayerSeat).MinBy(c => c.id)) },
            });
            driver.Run();
        }
        return driver;
    }

    [Fact]
    public async Task The_database_stores_the_piece_in_the_transaction_of_the_hands_result()
    {
        Hold(eSTAMP_PIECE.T1);
        using var writer = new global::Matgo.LocalServer.Storage.DatabaseWriter(Db);
        var accounts = new SqliteRoomAccounts(Db, writer: writer);
        var stored = new TaskCompletionSource<SettledHand>();
        // Result and piece travel in one hand entry, and the callback completes the task once the
        // hand is settled. Reading before that could find the old state, as the writer works on
        // its own.
        accounts.Settle(Me, new HandEntry(500, HandResultKind.Win) { Stamp = new StampPieceGrant(Key, eSTAMP_PIECE.B1) }, a => stored.TrySetResult(a));
        await stored.Task.WaitAsync(TimeSpan.FromSeconds(30));
        SqliteConnection.ClearAllPools();
        // A new store on the same file has to read what was written, so the check does not rest on
        // anything the first store remembers.
        var fresh = new SqliteRoomAccounts(Db);
        // The new piece is added to the seeded one, not put in its place, and the win and its 500
        // are there with it.
        Assert.Equal(RoomStamps.Bit(eSTAMP_PIECE.T1) | RoomStamps.Bit(eSTAMP_PIECE.B1), fresh.StampsOf(Me)[Key]);
        Assert.Equal((1, MemoryRoomAccounts.DefaultStartingMoney + 500), (fresh.Load(Me).Wins, fresh.Load(Me).Money));
    }

    [Fact]
    public void A_piece_granted_again_counts_once_and_the_catalogue_picks_an_open_stamp_and_a_missing_piece()
    {
        Hold(eSTAMP_PIECE.T1);
        using (var c = new SqliteConnection($"Data Source={Db}"))
        {
            c.Open();
            RoomStamps.Grant(c, null, Me, new StampPieceGrant(Key, eSTAMP_PIECE.B2));
            // The second grant sets a bit already set, so T1 and B2 count as 2, not 3.
            RoomStamps.Grant(c, null, Me, new StampPieceGrant(Key, eSTAMP_PIECE.B2));
        }
        var held = new SqliteRoomAccounts(Db).StampsOf(Me);
        Assert.Equal(2, RoomStamps.Count(held[Key]));

        var options = new MissionOptions
        {
            StampChance = 1,
            Stamps = [new StampEntry(1, "100", 0, 20200101000000), new StampEntry(1, "99", 0, 20991231235959), Stamp],
        };
        // Stamp 99 has all its pieces and stamp 101 lacks two, which leaves 101 as the only stamp
        // both unexpired and unfinished.
        var full = new Dictionary<StampKey, int> { [new StampKey(1, "99")] = RoomStamps.AllPieces, [Key] = held[Key] };
        for (ulong seed = 0; seed < 20; seed++)
        {
            // The date is passed in and lies between the end dates of 2020 and 2099, so the
            // outcome does not depend on the day of the run. Twenty seeds vary the draw.
            var s = MissionStamp.Choose(options, eMISSION_TYPE.ONEBYONE3, 0, () => full, new MatgoRandom(seed), new DateTime(2026, 12, 18), null)!;
            // The expired stamp and the completed one are passed over.
            Assert.Equal("101", s.Stamp.Name);
            // No shared bit means the piece offered is one still missing, here neither T1 nor B2.
            // The index must fall on one of the mission's three cards.
            Assert.Equal(0, held[Key] & RoomStamps.Bit(s.Piece));
            Assert.InRange(s.Index, 0, 2);
        }
        // The same catalogue gives no stamp for a NODOUBT mission, nor for a TWO mission when the
        // third argument is -1.
        Assert.Null(MissionStamp.Choose(options, eMISSION_TYPE.NODOUBT, 0, () => full, new MatgoRandom(1), DateTime.Now, null));
        Assert.Null(MissionStamp.Choose(options, eMISSION_TYPE.TWO, -1, () => full, new MatgoRandom(1), DateTime.Now, null));
    }

    /// <summary>
    /// Each seed breaks one thing in its missions: an unknown type, a number in place of a type
    /// name, a card listed twice, a card of 48, the kind UNKNOWN, a stamp name with path
    /// characters, and text where a list belongs.
    /// </summary>
    public static TheoryData<string> BadSeeds => new()
    {
        """{"missions": [{"type": "NOPE"}]}""",
        """{"missions": [{"type": "5"}]}""",
        """{"missions": [{"type": "TWO", "cards": [0, 0]}]}""",
        """{"missions": [{"type": "TWO", "cards": [48]}]}""",
        """{"missions": [{"type": "FIRSTCOME", "kind": "UNKNOWN"}]}""",
        """{"missions": [{"type": "TWO", "stamp": {"name": "../x"}}]}""",
        """{"missions": "TWO"}""",
    };

    [Theory]
    [MemberData(nameof(BadSeeds))]
    public void A_malformed_seeded_mission_is_refused_and_nothing_of_its_seed_is_applied(string json)
    {
        using var server = new ServerUnderTest(o => new global::Matgo.LocalServer.LocalServerOptions
        {
            DatabaseFolder = o.DatabaseFolder, ServeContent = false, ServePortal = false, Log = o.Log,
        }, Path.Combine(folder, "server"));
        // Each case ends in a single closing brace, which is cut off so that a valid accounts part
        // can be joined to the same object. Only the mission can then be the reason for the
        // refusal.
        var seed = json.TrimEnd('}') + $$""", "accounts": [{"gsn": {{Me}}, "money": 777, "stamps": [{"set": 3, "name": "101", "pieces": ["T1"]}]}]}""";
        Assert.ThrowsAny<Exception>(() => server.Host.Seed(seed));
        // The accounts part is valid, so money of 777 or any stamp here would mean that half of a
        // refused seed was applied.
        Assert.NotEqual(777, server.Host.RoomAccounts.Load(Me).Money);
        Assert.Empty(server.Host.RoomAccounts.StampsOf(Me));
    }

    [Fact]
    public void A_seed_gives_the_accounts_next_hand_its_mission_and_the_account_its_pieces()
    {
        using var server = new ServerUnderTest(o => new global::Matgo.LocalServer.LocalServerOptions
        {
            DatabaseFolder = o.DatabaseFolder, ServeContent = false, ServePortal = false, Log = o.Log,
        }, Path.Combine(folder, "server"));
        server.Host.Seed($$"""
            {"missions": [{"gsn": {{Me + 1}}, "type": "NODOUBT"}, {"gsn": {{Me}}, "type": "FIRSTCOME", "kind": "TTE", "count": 3, "multi": 4}],
             "accounts": [{"gsn": {{Me}}, "stamps": [{"set": 3, "name": "101", "pieces": ["T1", "B2"]}]}]}
            """);
        // T1 and B2 are the two bits set in the mask.
        Assert.Equal(0b1001, server.Host.RoomAccounts.StampsOf(Me)[Key]);
        var forced = ((IForcedMissionRooms)server.Host.Gateway.Options.RoomFactory).ForcedMissions;
        // The mission is found by account and not by its place in the list, where another
        // account's comes first. Taking it removes it, so it serves one hand and a second take
        // gives null, while the other account's mission stays.
        Assert.Equal(new ForcedMission(eMISSION_TYPE.FIRSTCOME) { Kind = eMISSION_FIRSTCOME_TYPE.TTE, Count = 3, Multi = 4 }, forced.Take(Me));
        Assert.Null(forced.Take(Me));
        Assert.Equal(eMISSION_TYPE.NODOUBT, forced.Take(Me + 1)!.Type);
    }
}
