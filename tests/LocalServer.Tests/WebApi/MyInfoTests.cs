/*
 * Runs the handlers that report an account's own info and store its introduction against a real
 * SQLite file in a temporary folder. Hands are inserted directly through a short-lived connection
 * and introductions go through the DatabaseWriter; both are then read back from the answer of the
 * MyInfo handler over the LobbyStore. The store takes its time from a field of the fixture, which
 * decides which hands count as today's. xUnit creates a new instance for each test case, so no
 * rows carry over from one to the next.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// "user/my_info" read from the account's hands, member code and introduction; "user/set_introduce"
/// storing 1 to 25 characters for the asking account only and refusing the rest without a change.
/// </summary>
public sealed class MyInfoTests : IDisposable
{
    private const long Gsn = 4242, Other = 5555;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-myinfo-").FullName;
    private readonly string db;
    private readonly LobbyStore lobby;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly SetIntroduce setIntroduce;
    /// <summary>
    /// The store receives a lambda over this field, not a copy, so "today" is 19 December 2026
    /// however late the tests run.
    /// </summary>
    private DateTime now = new(2026, 12, 19, 15, 0, 0, DateTimeKind.Local);

    public MyInfoTests()
    {
        db = Path.Combine(folder, "localserver.db");
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), () => now);
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        setIntroduce = new SetIntroduce(db);
    }

    public void Dispose()
    {
        writer.Dispose();
        // Pooled connections keep the database file open after they are closed, which can block
        // the delete on Windows. A folder that still cannot be removed does not fail the test.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static WebApiRequest Request(string path, string body, long gsn = Gsn) => new(gsn, 1, path, Encoding.UTF8.GetBytes(body));

    private JsonObject MyInfo(long gsn = Gsn) => (JsonObject)JsonNode.Parse(new MyInfo(lobby).Handle(Request("user/my_info", "", gsn)))!;

    /// <summary>
    /// A refusal is not an error of the request: key and result stay "SET_INTRODUCE" and 1 either
    /// way, and the returned flag nested in the value tells whether the text was taken.
    /// </summary>
    private bool Introduce(string body, long gsn = Gsn)
    {
        var answer = JsonNode.Parse(writer.Run(c => setIntroduce.Write(Request("user/set_introduce", body, gsn), c)).Result)!;
        Assert.Equal(("SET_INTRODUCE", 1), ((string)answer["key"]!, (int)answer["result"]!));
        return (bool)answer["value"]!["set_introduce"]!["result"]!;
    }

    private static string Body(string text) => new JsonObject { ["introduce"] = text }.ToJsonString();

    private string Stored(long gsn = Gsn) => (string)MyInfo(gsn)["value"]!["introduce_info"]!["introduce"]!;

    /// <summary>
    /// Writes for the main account only, so the other one keeps an empty record to compare with.
    /// </summary>
    private void Hand(long money, HandResultKind result, long points, DateTime at)
    {
        using var c = new SqliteConnection("Data Source=" + db + ";Pooling=False");
        c.Open();
        ResultHistory.Insert(c, Gsn, new HandEntry(money, result, Points: points), at);
    }

    [Fact]
    public void The_record_counts_today_and_in_total_with_the_best_win_and_the_longest_run()
    {
        // Insertion order matters for the runs: three wins yesterday make a run of 3, the loss
        // ends it, and today's win after the draw is a run of 1. In total that is 4 wins and 1
        // loss, as the draw counts on neither side; the best win is 9000 with 9 points overall,
        // but 4000 with 4 points today.
        var yesterday = now.AddDays(-1);
        Hand(9000, HandResultKind.Win, 9, yesterday);
        Hand(1000, HandResultKind.Win, 3, yesterday);
        Hand(2000, HandResultKind.Win, 5, yesterday);
        Hand(-500, HandResultKind.Loss, 0, now);
        Hand(0, HandResultKind.Draw, 0, now);
        Hand(4000, HandResultKind.Win, 4, now);
        var answer = MyInfo();
        Assert.Equal(("RES_MY_INFO", 1), ((string)answer["key"]!, (int)answer["result"]!));
        var matgo = answer["value"]!["play_info_list"]!["3"]!;
        long N(string key) => (long)matgo[key]!;
        Assert.Equal((1L, 1L, 4000L, 4L, 1L), (N("today_win"), N("today_lose"), N("today_max_win_money"), N("today_max_win_point"), N("today_max_consec_win")));
        Assert.Equal((4L, 1L, 9000L, 9L, 3L), (N("total_win"), N("total_lose"), N("max_win_money"), N("max_win_point"), N("max_consec_win")));
        Assert.Equal(0L, (long)answer["value"]!["play_info_list"]!["1"]!["total_win"]!);
        Assert.Equal(0L, (long)answer["value"]!["recommend_code_info"]!["code"]!);
        Assert.NotNull(answer["value"]!["block_by_delta_money_pop_info"]);
        Assert.Equal(0L, (long)MyInfo(Other)["value"]!["play_info_list"]!["3"]!["total_win"]!);
    }

    [Fact]
    public void An_introduction_of_25_characters_is_stored_for_the_asking_account_only()
    {
        Assert.Equal("", Stored());
        // The longest text allowed. Each of these characters takes three bytes in UTF-8, so 75
        // bytes pass and the limit counts characters.
        Assert.True(Introduce(Body(new string('가', 25))));
        Assert.Equal(new string('가', 25), Stored());
        Assert.Equal("", Stored(Other));
    }

    /// <summary>
    /// Covers text that is too long, blank or empty, a number, an embedded NUL, a right-to-left
    /// override and a missing field. All of them are JSON objects, so they get a false result
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"introduce\":\"가가가가가가가가가가가가가가가가가가가가가가가가가가\"}")]
    [InlineData("{\"introduce\":\"   \"}")]
    [InlineData("{\"introduce\":\"\"}")]
    [InlineData("{\"introduce\":25}")]
    [InlineData("{\"introduce\":\"안녕\\u0000하세요\"}")]
    [InlineData("{\"introduce\":\"\\u202e거꾸로\"}")]
    [InlineData("{}")]
    public void Anything_else_is_refused_and_keeps_what_was_stored(string body)
    {
        // Something valid is stored first, so a refusal that cleared or overwrote it would show.
        Assert.True(Introduce(Body("반가워요")));
        Assert.False(Introduce(body));
        Assert.Equal("반가워요", Stored());
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("not json")]
    public void A_bad_body_is_a_malformed_request(string body)
    {
        // GetResult rethrows the handler's own exception, where Result would wrap it in an
        // AggregateException and break the type check below.
        var e = Assert.ThrowsAny<Exception>(() => writer.Run(c => setIntroduce.Write(Request("user/set_introduce", body), c)).GetAwaiter().GetResult());
        Assert.True(e is JsonException or FormatException, e.GetType().Name);
    }
}
