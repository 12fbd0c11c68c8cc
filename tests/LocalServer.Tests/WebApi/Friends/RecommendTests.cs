/*
 * Sends recommend codes to the handler and checks the link, the gifts and the popup in the
 * database of a temporary account store. Four guests are made: the caller, a member whose code is
 * used, a third account without a code, and one withdrawn after it got its code. Offers are seeded
 * directly, codes go through the database writer, and results are read back with plain SQL. A
 * refused code is a normal answer with its own result_code, while a malformed body throws. The
 * last test starts a whole host to seed through it.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Friends;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Friends;

/// <summary>
/// "event/set_recommend" over the members' codes: another's code links the caller once and grants
/// both gifts in the same change, the own and unknown codes and bad bodies change nothing, and the
/// intro offers the popup only until a link or a decline.
/// </summary>
public sealed class RecommendTests : IDisposable
{
    private const long MyCode = 111_111, OtherCode = 424_242, GoneCode = 999_999;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-recommend-").FullName;
    private readonly AccountStore accounts;
    private readonly LobbyStore lobby;
    private readonly RecommendLinks links;
    private readonly SetRecommend handler;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly long me, other, third, gone;

    public RecommendTests()
    {
        accounts = new AccountStore(folder);
        var db = accounts.DatabasePath;
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()));
        _ = new InventoryStore(lobby, db, null, null);
        links = new RecommendLinks(lobby);
        handler = new SetRecommend(links);
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        (me, other, third, gone) = (accounts.CreateGuest().Gsn, accounts.CreateGuest().Gsn, accounts.CreateGuest().Gsn, accounts.CreateGuest().Gsn);
        // The third guest gets no code, which shows later that a caller needs none of its own to
        // link. The withdrawn guest has its code before it leaves, so that code belonged to a real
        // member once.
        Exec($"INSERT INTO member_codes (gsn, code) VALUES ({me}, {MyCode}), ({other}, {OtherCode}), ({gone}, {GoneCode})");
        accounts.Withdraw(gone);
    }

    /// <summary>
    /// The writer goes before the folder, because an open database file can keep it from being
    /// deleted; a folder that stays behind fails no test.
    /// </summary>
    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Pooling is off so that the file is released as soon as the connection closes.
    /// </summary>
    private void Exec(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + accounts.DatabasePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// No row and no value both read as 0, so a 0 from here does not prove that a row exists.
    /// </summary>
    private long Scalar(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + accounts.DatabasePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Every answered request must carry result 1, including the refusals; whether the code worked
    /// is told by result_code alone.
    /// </summary>
    private JsonObject Send(string body, long gsn)
    {
        var bytes = writer.Run(c => handler.Write(new WebApiRequest(gsn, 1, "event/set_recommend", Encoding.UTF8.GetBytes(body)), c)).GetAwaiter().GetResult();
        var answer = (JsonObject)JsonNode.Parse(bytes)!;
        Assert.Equal(1, (int)answer["result"]!);
        return (JsonObject)answer["value"]!["set_recommend"]!;
    }

    /// <summary>
    /// Sends the code as text, for the caller unless another account is named.
    /// </summary>
    private int Code(string code, long? gsn = null) => (int)Send($$"""{"recommend_code":"{{code}}"}""", gsn ?? me)["result_code"]!;

    private long Gifts(long gsn) => Scalar($"SELECT count(*) FROM gifts WHERE gsn = {gsn}");

    /// <summary>
    /// An account without a row gives an empty text; the count comes first because StateText
    /// expects a row to be there.
    /// </summary>
    private string State(long gsn) => Scalar($"SELECT count(*) FROM recommend_links WHERE gsn = {gsn}") == 0 ? "" : StateText(gsn);

    private string StateText(long gsn)
    {
        using var c = new SqliteConnection("Data Source=" + accounts.DatabasePath + ";Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"SELECT state FROM recommend_links WHERE gsn = {gsn}";
        return (string)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Seeds offers on a connection of its own, without a transaction and outside the writer.
    /// </summary>
    private void Offer(params long[] gsns)
    {
        using var c = new SqliteConnection("Data Source=" + accounts.DatabasePath + ";Pooling=False");
        c.Open();
        RecommendLinks.ApplySeed(new JsonObject { ["recommend_offers"] = new JsonArray(gsns.Select(g => (JsonNode?)g).ToArray()) }, c, null);
    }

    /// <summary>
    /// 111111 is the caller's own code, 123456 belongs to nobody and 999999 to the withdrawn
    /// member. 0 and -7 are treated as unknown codes, but -1 is the decline.
    /// </summary>
    [Theory]
    // the code sent; its result code
    [InlineData("111111", -5)]
    [InlineData("123456", -2)]
    [InlineData("999999", -2)]
    [InlineData("0", -2)]
    [InlineData("-7", -2)]
    [InlineData("-1", -1)]
    public void A_code_that_names_no_other_live_member_links_nothing_and_grants_nothing(string code, int result)
    {
        Offer(me);
        Assert.Equal(result, Code(code));
        Assert.Equal((0L, 0L), (Gifts(me), Gifts(other)));
        // Only the decline changes the state and closes the popup; after a wrong code the offer
        // stays open for another try.
        Assert.Equal(result == -1 ? "declined" : "offered", State(me));
        Assert.Equal(result != -1, links.PopupOpen(me));
    }

    [Fact]
    public void Another_members_code_links_once_with_both_gifts_and_a_second_link_grants_nothing()
    {
        Offer(me);
        var first = Send($$"""{"recommend_code":"{{OtherCode}}"}""", me);
        // The answer names the account behind the code in r_gsn, not the code itself.
        Assert.Equal((1, other), ((int)first["result_code"]!, (long)first["r_gsn"]!));
        Assert.Equal(("linked", other), (State(me), Scalar($"SELECT recommender FROM recommend_links WHERE gsn = {me}")));
        Assert.Equal((1L, 1L), (Gifts(me), Gifts(other)));
        Assert.Equal(RecommendLinks.RecommendedReward, Scalar($"SELECT reward_money FROM gifts WHERE gsn = {me}"));
        Assert.Equal(RecommendLinks.RecommenderReward, Scalar($"SELECT reward_money FROM gifts WHERE gsn = {other}"));
        // The recommender's gift names the caller as its giver.
        Assert.Equal(me, Scalar($"SELECT gifter FROM gifts WHERE gsn = {other}"));
        Assert.False(links.PopupOpen(me));

        // The same code again, a number instead of text, a decline, a seed's new offer: the link stays, nothing more is granted.
        Assert.Equal(0, Code(OtherCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(0, (int)Send($$"""{"recommend_code":{{OtherCode}}}""", me)["result_code"]!);
        // The decline is still answered with -1, but it does not undo the link, as the state read
        // below shows.
        Assert.Equal(-1, Code("-1"));
        Offer(me);
        Assert.Equal("linked", State(me));
        Assert.False(links.PopupOpen(me));
        Assert.Equal((1L, 1L), (Gifts(me), Gifts(other)));

        // One recommender may recommend many: a third member links to it once too.
        Assert.Equal(1, Code(OtherCode.ToString(System.Globalization.CultureInfo.InvariantCulture), third));
        Assert.Equal((1L, 2L), (Gifts(third), Gifts(other)));
    }

    /// <summary>
    /// The 20-digit code is past the largest 64-bit number, 9,223,372,036,854,775,807, so it is
    /// refused as malformed and not looked up as unknown.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{}")]
    [InlineData("""{"recommend_code":"abc"}""")]
    [InlineData("""{"recommend_code":true}""")]
    [InlineData("""{"recommend_code":"99999999999999999999"}""")]
    [InlineData("not json")]
    public void A_bad_body_is_refused_and_changes_nothing(string body)
    {
        Offer(me);
        Assert.ThrowsAny<Exception>(() => writer.Run(c => handler.Write(new WebApiRequest(me, 1, "event/set_recommend", Encoding.UTF8.GetBytes(body)), c)).GetAwaiter().GetResult());
        // The offer survives, so the account can still answer with a proper body afterwards.
        Assert.Equal(("offered", 0L, 0L), (State(me), Gifts(me), Gifts(other)));
    }

    [Fact]
    public void The_intro_offers_the_popup_to_an_offered_account_only_until_it_answers_for_good()
    {
        var intro = new IntroAnswer(lobby, new WebApiFixtures(Path.Combine(LocalServerHost.FindDataDirectory()!, "web"))) { Recommend = links };
        // Reads the flag through the whole intro answer, so it also covers the handler's use of
        // the links.
        string Yn(long gsn) => (string)JsonNode.Parse(intro.Handle(new WebApiRequest(gsn, 1, "intro", Array.Empty<byte>())))!["value"]!["recommend_user_info"]!["recommend_popup_yn"]!;
        Offer(me, third);
        // The second account has no offer, and no row means no popup.
        Assert.Equal(("Y", "N", "Y"), (Yn(me), Yn(other), Yn(third)));
        // A mistyped or own code is not a final answer: the popup stays until the account links or
        // declines.
        Assert.Equal(-5, Code(MyCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal("Y", Yn(me));
        Assert.Equal(1, Code(OtherCode.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.Equal(-1, Code("-1", third));
        Assert.Equal(("N", "N"), (Yn(me), Yn(third)));
    }

    /// <summary>
    /// The @ is replaced by a real account number, so in the lists the first entry is good and the
    /// second is bad. A seed that stored entries as it went would leave one row.
    /// </summary>
    [Theory]
    [InlineData("5")]
    [InlineData("[@, \"x\"]")]
    [InlineData("[@, null]")]
    [InlineData("[@, 1.5]")]
    public void A_bad_seed_of_offers_is_refused_whole(string offers)
    {
        // The host has its own folder and database, apart from the one built in the constructor,
        // and is stopped before Dispose deletes them both.
        using var host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = Path.Combine(folder, "host"), ServeContent = false, ServePortal = false });
        var gsn = host.Accounts.CreateGuest().Gsn;
        Assert.Throws<SeedException>(() => host.Seed("{\"recommend_offers\":" + offers.Replace("@", gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) + "}"));
        using (var c = new SqliteConnection("Data Source=" + host.Accounts.DatabasePath + ";Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The refused seed may leave no table at all, and counting rows in a missing table
            // would throw. Either no table or an empty one passes.
            cmd.CommandText = "SELECT count(*) FROM sqlite_master WHERE name = 'recommend_links'";
            if ((long)cmd.ExecuteScalar()! == 1)
            {
                cmd.CommandText = "SELECT count(*) FROM recommend_links";
                Assert.Equal(0L, (long)cmd.ExecuteScalar()!);
            }
        }
        // The same account is accepted in a proper list, so the refusals came from the bad values
        // and the host still takes seeds after them.
        host.Seed("{\"recommend_offers\":[" + gsn + "]}");
    }
}
