/*
 * Checks the stamp handlers against a real SQLite file in a temporary folder, which xUnit's new
 * instance per test makes afresh. Hold writes pieces straight into the database, while Info and
 * Use run their handlers as batches on the DatabaseWriter; the tests then look at gifts, album
 * rows and answers. The stores and the writer share the one file, and the lobby store takes its
 * time from the field now. Info also uses up a pending reward report, so the number and order of
 * its calls matter.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Missions;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User.Stamps;
using Matgo.RoomProtocol;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// The mascot mail's answers from SQLite: the tables with the account's pieces, a complete stamp sent
/// once with its gift and album row, the reward reported once (again after a refused batch), and
/// refusals of incomplete, used, unknown and over-long sends.
/// </summary>
public sealed class StampTests : IDisposable
{
    private const long Gsn = 4242, Other = 5555;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-stamps-").FullName;
    private readonly string db;
    private readonly LobbyStore lobby;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly StampStore stamps;
    /// <summary>
    /// The lobby store gets this field through a closure, so a test that changes it moves the
    /// store's clock too. 19 December 2026 is a Saturday, one day before the week ends.
    /// </summary>
    private DateTime now = new(2026, 12, 19, 15, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// Seen from the clock above, set 1 (type 0) and set 7 (type 1) are still open, while set 2
    /// (type 2) ended on the 18th. That makes it the case for an event slot with no current set.
    /// </summary>
    private static readonly StampEntry[] Catalogue =
    [
        new(1, "101", 0, 20261220153000),
        new(1, "102", 0, 20261220153000),
        new(7, "301", 1, 20261231235959) { Reward = 70_000 },
        new(2, "201", 2, 20261218000000),
    ];

    public StampTests()
    {
        db = Path.Combine(folder, "localserver.db");
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now);
        // The inventory store is built for what its constructor does with the database; the object
        // itself is dropped.
        _ = new InventoryStore(lobby, db, null, null);
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        stamps = new StampStore(lobby, db, Catalogue);
    }

    public void Dispose()
    {
        // The writer and the pooled connections hold the database file open, so both are let go
        // before the folder is deleted. A delete that still fails with an IOException leaves the
        // folder behind rather than failing the test.
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static WebApiRequest Request(string path, string body, long gsn = Gsn) => new(gsn, 1, path, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Grants pieces to the account Gsn without asking whether the catalogue knows the stamp, which
    /// lets tests hold pieces of unknown stamps. With pooling off the connection really closes at
    /// the end, before the writer's next batch.
    /// </summary>
    private void Hold(string name, int set, params eSTAMP_PIECE[] pieces)
    {
        using var c = new SqliteConnection("Data Source=" + db + ";Pooling=False");
        c.Open();
        foreach (var p in pieces) RoomStamps.Grant(c, null, Gsn, new StampPieceGrant(new StampKey(set, name), p));
    }

    /// <summary>
    /// Runs as a write, not a read, because telling a reward also records that it was told. After a
    /// send, the first call whose batch is kept answers "Y" and the next one "N".
    /// </summary>
    private JsonNode Info(long gsn = Gsn) => JsonNode.Parse(writer.Run(c => new StampInfo(stamps).Write(Request("stamp/info", "{}", gsn), c)).Result)!;

    /// <summary>
    /// A refusal is a normal answer under the same key with use_stamp false, so the key is checked
    /// in both cases. A malformed body throws from Result instead and returns no value.
    /// </summary>
    private bool Use(string body, long gsn = Gsn)
    {
        var answer = JsonNode.Parse(writer.Run(c => new StampUse(stamps).Write(Request("stamp/use", body, gsn), c)).Result)!;
        Assert.Equal("RES_USE_STAMP", (string)answer["key"]!);
        return (bool)answer["value"]!["use_stamp"]!;
    }

    private static string Send(long id, string text = "고마워!") => new JsonObject { ["stamp_id"] = id, ["post_contents"] = text }.ToJsonString();

    private long Gifts(long gsn = Gsn) => lobby.Read(c => Matgo.LocalServer.Storage.Sql.Scalar(c, null, "SELECT COUNT(*) FROM gifts WHERE gsn = $g", ("$g", gsn)) ?? 0);

    /// <summary>
    /// The album is read through Handle, outside the writer, so it shows what earlier batches have
    /// committed.
    /// </summary>
    private JsonArray Album(long gsn = Gsn) => JsonNode.Parse(new StampAlbum(stamps).Handle(Request("stamp/album", "", gsn)))!["value"]!["user_stamp_album"]!.AsArray();

    /// <summary>
    /// Type 0 ends on Sunday: Wednesday 16 December gives the 20th, Monday the 21st gives the 27th.
    /// Type 1 ends with the month, 29 February in the leap year 2028. Type 2 runs two weeks from
    /// Monday to Sunday, 5 to 18 January 2026, then to 1 February. The type 7 row expects 20
    /// December, which closes both a week and a two-week term.
    /// </summary>
    [Theory]
    [InlineData(0, "2026-12-16", 20261220235959)]
    [InlineData(0, "2026-12-20", 20261220235959)]
    [InlineData(0, "2026-12-21", 20261227235959)]
    [InlineData(1, "2026-12-31", 20261231235959)]
    [InlineData(1, "2028-02-03", 20280229235959)]
    [InlineData(2, "2026-01-05", 20260118235959)]
    [InlineData(2, "2026-01-19", 20260201235959)]
    [InlineData(2, "2026-01-01", 20260104235959)]
    [InlineData(7, "2026-12-19", 20261220235959)]
    public void A_stamp_without_an_end_date_ends_with_its_week_month_or_event(int type, string day, long end)
    {
        // 23.99 hours is 23:59:24, so the last day of a term is tested within its final minute,
        // when the stamp must still be open.
        var at = DateTime.Parse(day, System.Globalization.CultureInfo.InvariantCulture).AddHours(23.99);
        Assert.Equal(end, StampEntry.TermEnd(type, at));
        var entry = StampEntry.Parse(JsonNode.Parse($$"""{"set": 1, "name": "9", "type": {{type}}}"""));
        Assert.Equal(end, entry.At(at).EndDate);
        Assert.True(entry.IsOpen(at));
    }

    [Fact]
    public void The_stand_ins_sets_count_down_to_the_end_of_their_week_month_and_event()
    {
        var store = new StampStore(lobby, db, MissionOptions.Load(LocalServerHost.FindDataDirectory()).Stamps);
        var tables = store.Tables(now);
        // The tables come in the order week, month, event. On 19 December the week and the
        // two-week event happen to end on the same Sunday.
        Assert.Equal([20261220235959L, 20261231235959L, 20261220235959L], tables.Select(t => t!.EndDate));
        Assert.All(tables.SelectMany(t => t!.Stamps), e => Assert.Equal(tables.Single(t => t!.Set == e.Set)!.EndDate, e.EndDate));
        // Two days on the week and the event have turned; the month runs on.
        now = now.AddDays(2);
        // The clock now stands on Monday 21 December, so a new week ends on the 27th and a new
        // event term on 3 January.
        Assert.Equal([20261227235959L, 20261231235959L, 20270103235959L], store.Tables(now).Select(t => t!.EndDate));
        // From 21 December 15:00 to the month's end there are 10 days and 8:59:59, or 896,399
        // seconds, well inside the range.
        Assert.InRange(StampStore.RemainSeconds(store.Tables(now)[1]!.EndDate, now), 1, 13 * 86_400);
        // A piece won now carries the same end.
        var options = MissionOptions.Load(LocalServerHost.FindDataDirectory()) with { StampChance = 1 };
        // A chance of 1 is meant to make the draw give a piece, and the seeded random makes it
        // repeatable. The three open ends now differ, so the expected 31 December shows that the
        // piece belongs to the month's set.
        var piece = MissionStamp.Choose(options, eMISSION_TYPE.TWO, 0, () => new Dictionary<StampKey, int>(), new Matgo.LocalServer.GameRoom.Rules.MatgoRandom(1), now, null)!;
        Assert.Equal(20261231235959, piece.Info(_ => 0).EndDate);
    }

    [Fact]
    public void The_tables_carry_the_current_sets_the_pieces_as_counts_and_the_seconds_left()
    {
        // Stamp 999 is in no catalogue set: its piece is stored, yet the week below must list just
        // 101 and 102.
        Hold("101", 1, eSTAMP_PIECE.T1, eSTAMP_PIECE.B2);
        Hold("999", 1, eSTAMP_PIECE.T1);
        var info = Info()["value"]!["stamp_info"]!;
        var week = info["week"]!;
        // From 19 December 15:00 to 20 December 15:30 is 24.5 hours, and 24.5 × 3600 = 88,200
        // seconds.
        Assert.Equal((1, "20261220153000", 88200L), ((int)week["set_id"]!, (string)week["end_date"]!, (long)week["remain_time"]!));
        Assert.Equal([101L, 102L], week["stamp"]!.AsArray().Select(s => (long)s!["stamp_id"]!));
        // The held T1 and B2 appear under A and C, so the letters do not follow the order T1, T2,
        // B1, B2.
        var counts = week["my_stamp"]![0]!;
        Assert.Equal((1, 0, 1, 0), ((int)counts["A"]!, (int)counts["B"]!, (int)counts["C"]!, (int)counts["D"]!));
        Assert.Equal(7, (int)info["month"]!["set_id"]!);
        // The catalogue's one type 2 set ended the day before, so the slot answers -1 and an empty
        // list instead of being left out.
        Assert.Equal(-1, (int)info["event"]!["set_id"]!);
        Assert.Empty(info["event"]!["stamp"]!.AsArray());
    }

    [Fact]
    public void A_complete_stamp_is_sent_once_with_one_gift_and_its_reward_is_reported_once()
    {
        // One of each of the four pieces makes the stamp complete.
        Hold("301", 7, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1, eSTAMP_PIECE.B2);
        Assert.True(Use(Send(301)));
        Assert.False(Use(Send(301)), "a second send grants nothing");
        // Counted after both sends, so a gift from the refused second one would show here as 2.
        Assert.Equal(1, Gifts());
        Assert.Equal("M", (string)Album()[0]!["type"]!);
        // This call also reads the reward, and its batch is kept, which is why the next one must
        // answer "N".
        Assert.Equal("Y", (string)Info()["value"]!["stamp_info"]!["month"]!["stamp"]![0]!["use_yn"]!);

        // The report above was the first after the send; a refused batch would have kept it.
        Assert.Equal("N", (string)Info()["value"]!["last_stamp_reward"]!["reward_yn"]!);
    }

    [Fact]
    public void The_reward_is_reported_again_when_the_batch_that_reported_it_is_refused()
    {
        Hold("301", 7, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1, eSTAMP_PIECE.B2);
        Assert.True(Use(Send(301)));
        // The answer is made and the reward marked as told, then the same batch throws. The mark
        // must be rolled back with it, or the player would lose the report without having received
        // it.
        var refused = writer.Run<string>(c =>
        {
            new StampInfo(stamps).Write(Request("stamp/info", "{}"), c);
            throw new InvalidOperationException("the batch fails after the answer was made");
        });
        // Waiting on Result brings the exception out and makes sure the failed batch is over
        // before the next Info runs.
        Assert.ThrowsAny<Exception>(() => refused.Result);
        var reward = Info()["value"]!["last_stamp_reward"]!;
        // The 70,000 is the Reward of stamp 301 in the catalogue. Its set is the month's, so the
        // week's value stays 0.
        Assert.Equal(("Y", 0L, 70_000L), ((string)reward["reward_yn"]!, (long)reward["week_reward_value"]!, (long)reward["month_reward_value"]!));
        // The call above was kept, so the report is now used up.
        Assert.Equal("N", (string)Info()["value"]!["last_stamp_reward"]!["reward_yn"]!);
    }

    [Theory]
    [InlineData("102", "an incomplete stamp")]
    [InlineData("201", "a stamp of a set that ended")]
    [InlineData("555", "a stamp of no set")]
    public void Sends_of_stamps_not_complete_and_current_are_refused(string name, string why)
    {
        // All three stamps are held in every row, so each refusal has one cause: 102 lacks B2, 201
        // is complete but its set ended on the 18th, and 555 is complete but not in the catalogue.
        Hold("102", 1, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1);
        Hold("201", 2, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1, eSTAMP_PIECE.B2);
        Hold("555", 1, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1, eSTAMP_PIECE.B2);
        Assert.False(Use(Send(long.Parse(name))), why);
        Assert.Equal(0, Gifts());
        Assert.Empty(Album());
    }

    [Fact]
    public void Another_accounts_pieces_and_over_long_postcards_send_nothing_and_a_bad_body_is_refused()
    {
        Hold("101", 1, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1, eSTAMP_PIECE.B2);
        // The body names a stamp that Gsn could send, but the session is Other's, and Other holds
        // no pieces.
        Assert.False(Use(Send(101), Other));
        // 121 characters are refused, and the refusal must leave the stamp unused, because the
        // next line sends the same one.
        Assert.False(Use(Send(101, new string('가', 121))));
        // The raw text has 122 characters, more than the one just refused. Without the two
        // brackets and the backslash 119 remain, which fits.
        Assert.True(Use(Send(101, "[" + new string('가', 119) + "]\\")), "the brackets are filtered before the length counts");
        // An array, an id given as text, a missing id and text that is not JSON throw, unlike the
        // sends above, which are answered with false.
        foreach (var body in new[] { "[]", "{\"stamp_id\":\"101\"}", "{\"post_contents\":\"x\"}", "not json" })
            Assert.ThrowsAny<Exception>(() => writer.Run(c => new StampUse(stamps).Write(Request("stamp/use", body), c)).Result);
        Assert.Equal(1, Gifts());
        // The album holds a single row here, so the first value read is the postcard that was
        // sent, stored in its filtered form.
        var stored = lobby.Read(c => { using var cmd = c.CreateCommand(); cmd.CommandText = "SELECT post_contents FROM stamp_album"; return (string)cmd.ExecuteScalar()!; });
        Assert.Equal(new string('가', 119), stored);
    }

    [Fact]
    public void The_login_answer_names_the_current_sets_and_whether_a_complete_stamp_waits()
    {
        // The same answer object serves each login below, so anything it remembered from an
        // earlier one would show as a stale value.
        var intro = new IntroAnswer(lobby, new WebApiFixtures(Path.Combine(LocalServerHost.FindDataDirectory()!, "web"))) { Stamps = stamps };
        JsonNode Login() => JsonNode.Parse(intro.Handle(Request("intro", "{}")))!["value"]!;
        Assert.False((bool)Login()["user_stamp_complete_info"]!);
        // Three of four pieces, given after the first login, leave the stamp one short.
        Hold("301", 7, eSTAMP_PIECE.T1, eSTAMP_PIECE.T2, eSTAMP_PIECE.B1);
        // The last piece comes as a room gives it, with a stored hand: the login asked before must not hide it.
        lobby.Money.SettleAndWait(Gsn, new HandEntry(0, HandResultKind.Draw) { Stamp = new StampPieceGrant(new StampKey(7, "301"), eSTAMP_PIECE.B2) });
        var value = Login();
        Assert.True((bool)value["user_stamp_complete_info"]!);
        Assert.Equal((1, "20261220153000"), ((int)value["stamp_end_date"]!["week"]!["set_id"]!, (string)value["stamp_end_date"]!["week"]!["end_date"]!));
        // The login uses the same -1 as the tables for a slot without a current set.
        Assert.Equal(-1, (int)value["stamp_end_date"]!["event"]!["set_id"]!);
        // Sending the stamp uses it up, so the next login must stop announcing it.
        Assert.True(Use(Send(301)));
        Assert.False((bool)Login()["user_stamp_complete_info"]!);
    }
}
