/*
 * Runs a real local server on a temporary database, changes balances through its web, portal and
 * room money paths, and then reads the SQLite file directly to see what was booked. Web sends a
 * request as the test guest, Rows and Scalar read the results over separate read-only connections,
 * and LedgerAudit.Mismatches compares the stored balances with the sums of their ledger rows.
 * Tests that look at new rows must seed first and count afterwards, because Seed writes rows of
 * its own. One test leaves the server aside and opens an old-style database with its own writer
 * and store.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Accounts.Store;
using Matgo.LocalServer.Storage;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Store;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Storage;

/// <summary>
/// The one book of every change: each web path that moves money, safe money, dia, marbles, stars or
/// portal cash writes its rows with the change, so every balance replays to its opening row plus its
/// rows; and the carried-money limit, met by every grant in the money change itself.
/// </summary>
public sealed class AccountLedgerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder, server and guest.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-ledger-").FullName;
    private readonly LocalServerHost host;
    private readonly GuestAccount me;

    public AccountLedgerTests()
    {
        host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder });
        // The new guest starts with 1,000,000 money, booked as a row of kind "open"; the tests
        // below count on that being the first money row.
        me = host.Accounts.CreateGuest("ledger");
    }

    /// <summary>
    /// The order matters: the host has to let go of the database first, then the connection pools
    /// are cleared because pooled SQLite connections keep the file open, and only then can the
    /// folder be deleted. An IOException from a file still in use leaves the folder behind without
    /// failing the test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string Db => host.Accounts.DatabasePath;

    /// <summary>
    /// Hands the request to the web API in process, under the guest's gsn, and expects a JSON
    /// object back; a null answer or another JSON shape throws here.
    /// </summary>
    private async Task<JsonObject> Web(string path, string body)
    {
        var answer = await host.Gateway.WebApi.AnswerAsync(new WebApiRequest(me.Gsn, 1, path, Encoding.UTF8.GetBytes(body)));
        return (JsonObject)JsonNode.Parse(answer!)!;
    }

    /// <summary>
    /// Reads the guest's rows in id order, which lets the tests pick rows by position. The
    /// connection is unpooled, so it holds no file open after the read.
    /// </summary>
    private List<(string Asset, long Amount, long Balance, string Kind, string Ref)> Rows()
    {
        using var c = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT asset, amount, balance, kind, ref FROM account_ledger WHERE gsn = $g ORDER BY id";
        cmd.Parameters.AddWithValue("$g", me.Gsn);
        using var r = cmd.ExecuteReader();
        var rows = new List<(string, long, long, string, string)>();
        while (r.Read()) rows.Add((r.GetString(0), r.GetInt64(1), r.GetInt64(2), r.GetString(3), r.GetString(4)));
        return rows;
    }

    /// <summary>
    /// The query may use $g for the guest. No result row reads as 0, but a SUM over no rows returns
    /// one NULL, which makes the conversion throw, so a missing gift does not pass for a sum of
    /// zero.
    /// </summary>
    private long Scalar(string sql)
    {
        using var c = new SqliteConnection($"Data Source={Db};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Parameters.AddWithValue("$g", me.Gsn);
        return Convert.ToInt64(cmd.ExecuteScalar() ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The web paths that move an asset, each with the assets its rows must name.</summary>
    public static TheoryData<string, string, string[]> Paths => new()
    {
        { "user/safebox_deposit", """{"deposit_money":"1000000"}""", ["money", "safe_money"] },
        { "user/safebox_withdraw", """{"withdraw_money":"400000"}""", ["money", "safe_money"] },
        { "minigame/marble_exchange", """{"m_count":1}""", ["money", "marble"] },
        { "buy/goods", """{"goods_id":101,"amount":1,"tracking_code":"t"}""", ["money", "dia"] },
        { "buy/quiln_cash", """{"goods_id":801,"amount":1,"tracking_code":"t"}""", ["money", "cash"] },
        { "event/gift_time_bonus", "{}", ["money"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public async Task A_change_writes_one_row_for_each_asset_it_moves_under_one_reference_and_the_books_replay(string path, string body, string[] assets)
    {
        // The balances cover the largest move of each kind in the table, such as a deposit of
        // 1,000,000 from 5,000,000 or a withdrawal of 400,000 from a safe holding 500,000.
        host.Seed($$"""{"accounts":[{"gsn":{{me.Gsn}},"money":5000000,"safe_money":500000,"dia_cnt":200,"marble_cnt":500,"quiln_cash_total":50000,"quiln_cash_manual":50000}]}""");
        // Counted after the seed, so that the opening and seed rows are skipped below.
        var before = Rows().Count;
        var answer = await Web(path, body);
        Assert.Equal(1, (int)answer["result"]!);

        var rows = Rows().Skip(before).ToList();
        // Sorting makes the row order irrelevant but keeps duplicates: a second money row for one
        // purchase fails as surely as a missing dia row.
        Assert.Equal(assets.Order(), rows.Select(r => r.Asset).Order());
        Assert.All(rows, r => Assert.Equal(path, r.Kind));
        // The shared reference is what ties the two sides of one change together, for example the
        // money paid and the marbles received.
        Assert.Single(rows.Select(r => r.Ref).Distinct());
        Assert.StartsWith("req:", rows[0].Ref, StringComparison.Ordinal);
        // A move within the account nets to nothing.
        if (path.StartsWith("user/safebox", StringComparison.Ordinal)) Assert.Equal(0, rows.Sum(r => r.Amount));
        Assert.Empty(LedgerAudit.Mismatches(Db));
    }

    [Fact]
    public async Task Refills_an_invitations_refill_and_seeds_are_booked_and_a_change_outside_the_book_is_found()
    {
        // Going from the opening 1,000,000 to 0 must itself be booked, as the seed row of
        // -1,000,000 checked below.
        host.Seed($$"""{"accounts":[{"gsn":{{me.Gsn}},"money":0}]}""");
        Assert.Equal(1, (int)(await Web("user/use_refill", """{"free_refill_coupon_type":"instant"}"""))["result"]!);
        var joiner = host.Accounts.CreateGuest("joiner");
        // The guest sends the invitation with its own token, and the code in the answer is what
        // the joiner needs to accept it.
        var code = (string)JsonNode.Parse(host.Portal!.Api.Handle(Matgo.LocalServer.Portal.PortalApi.RequestPath,
            Portal("/contact/invitations/554/send/SHARE", "{}", me.AccessToken)).Body)!["value"]!["invite_code"]!;
        // Accepted with the joiner's token; here a response code of 0 means success, while the web
        // paths answer with a result of 1. This has to come before the guest asks for the refill
        // of type friend_invite.
        Assert.Equal(0L, (long)JsonNode.Parse(host.Portal!.Api.Handle(Matgo.LocalServer.Portal.PortalApi.RequestPath,
            Portal("/contact/invitations/554/accept", $$"""{"invite_code":"{{code}}"}""", joiner.AccessToken)).Body)!["response_code"]!);
        Assert.Equal(1, (int)(await Web("user/use_refill", """{"free_refill_coupon_type":"friend_invite"}"""))["result"]!);

        var kinds = Rows().Where(r => r.Asset == "money").Select(r => (r.Kind, r.Amount)).ToList();
        Assert.Equal(("open", 1_000_000L), kinds[0]);
        Assert.Contains(("seed", -1_000_000L), kinds);
        Assert.Contains(kinds, k => k.Kind == "user/use_refill" && k.Amount > 0);
        // Both refills share one kind, so the count shows that the instant one and the
        // invitation's one each left a row.
        Assert.Equal(2, kinds.Count(k => k.Kind == "user/use_refill"));
        Assert.Empty(LedgerAudit.Mismatches(Db));

        // The audit finds money that moved without its row.
        Assert.True(host.Gateway.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        using (var c = new SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Plain SQL goes past the code that books changes: the dia balance rises from 0 to 7
            // and no row is added.
            cmd.CommandText = "UPDATE account_assets SET dia_cnt = dia_cnt + 7 WHERE gsn = $g";
            cmd.Parameters.AddWithValue("$g", me.Gsn);
            cmd.ExecuteNonQuery();
        }
        // Exactly one fault is expected, so the audit must also stay quiet about the balances that
        // were not touched.
        var fault = Assert.Single(LedgerAudit.Mismatches(Db));
        Assert.Contains($"dia of {me.Gsn}: holds 7, its ledger adds up to 0", fault);
    }

    [Fact]
    public async Task A_hand_and_a_penalty_are_booked_with_the_hand_and_the_room_they_belong_to()
    {
        var money = host.Gateway.Lobby.Money;
        // This call waits for the hand to be stored, so the hand's row comes before the penalty's
        // and the positions checked below hold.
        money.SettleAndWait(me.Gsn, new Matgo.LocalServer.Accounts.HandEntry(-5_000, Matgo.LocalServer.Accounts.HandResultKind.Loss));
        // The penalty reports its end through a callback; the task turns that into something to
        // await, and the time limit makes a lost callback fail the test.
        var paid = new TaskCompletionSource();
        money.SettlePenalty(me.Gsn, -700, 4242, 77, _ => paid.TrySetResult());
        await paid.Task.WaitAsync(TimeSpan.FromSeconds(10));

        var rows = Rows().Where(r => r.Asset == "money").ToList();
        Assert.Equal(("open", 1_000_000L), (rows[0].Kind, rows[0].Amount));
        // The reference carries the id of the stored result. Only one hand was settled for this
        // guest, so the highest id is that hand, and the balance is 1,000,000 - 5,000 = 995,000.
        Assert.Equal(("hand", -5_000L, 995_000L, "hand:" + Scalar("SELECT max(id) FROM room_results WHERE gsn = $g")),
            (rows[1].Kind, rows[1].Amount, rows[1].Balance, rows[1].Ref));
        // The reference names the last two numbers of the penalty call in reverse order: 4242 and
        // 77 become room:77:4242.
        Assert.Equal(("penalty", -700L, "room:77:4242"), (rows[2].Kind, rows[2].Amount, rows[2].Ref));
        Assert.Empty(LedgerAudit.Mismatches(Db));
    }

    [Fact]
    public async Task A_database_made_before_the_ledger_carries_its_balances_into_it()
    {
        // A second file in the same temporary folder, so Dispose removes it with the rest while
        // the running server keeps its own database.
        var old = Path.Combine(folder, "old.db");
        using (var c = new SqliteConnection($"Data Source={old};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The tables hold balances but no ledger. Account 7 has money, safe money, marbles and
            // dia to carry over; account 8 has a balance of zero and no row in account_assets, so
            // the step must also cope with that.
            cmd.CommandText = """
                CREATE TABLE room_accounts (gsn INTEGER PRIMARY KEY, money INTEGER NOT NULL, exp INTEGER NOT NULL, wins INTEGER NOT NULL, losses INTEGER NOT NULL, draws INTEGER NOT NULL);
                CREATE TABLE account_assets (gsn INTEGER PRIMARY KEY, safe_money INTEGER NOT NULL DEFAULT 0, safe_money_limit INTEGER NOT NULL DEFAULT 0,
                  marble_cnt INTEGER NOT NULL DEFAULT 0, own_marble_limit INTEGER NOT NULL DEFAULT 0, dia_cnt INTEGER NOT NULL DEFAULT 0,
                  extmoney INTEGER NOT NULL DEFAULT 0, hci TEXT NOT NULL DEFAULT '', effects TEXT NOT NULL DEFAULT '[]');
                INSERT INTO room_accounts VALUES (7, 123456, 0, 0, 0, 0), (8, 0, 0, 0, 0, 0);
                INSERT INTO account_assets (gsn, safe_money, marble_cnt, dia_cnt) VALUES (7, 1000, 20, 3);
                """;
            cmd.ExecuteNonQuery();
        }
        // Declared with using, so the writer is closed when the test method ends, before Dispose
        // deletes the folder.
        using var writer = new DatabaseWriter(old);
        var lobby = new LobbyStore(old, ChannelConfig.Load(LocalServerHost.FindDataDirectory()), writer: writer);
        // Nothing but opening the writer and the store has happened yet, so the opening rows must
        // come from there.
        Assert.Empty(LedgerAudit.Mismatches(old));
        // And from there on every change is booked.
        await writer.Run(c => lobby.Money.Store(c, new Matgo.LocalServer.Accounts.MoneyChange.Add(7, 44), new LedgerNote("test")));
        Assert.Empty(LedgerAudit.Mismatches(old));
        // 123,456 carried over plus the 44 just added.
        Assert.Equal(123_500, lobby.Load(7).Money);
    }

    /// <summary>
    /// Builds the request envelope for the portal. The parameters go in as a string that itself
    /// contains JSON, not as a nested object, and the token decides which account acts.
    /// </summary>
    private static string Portal(string path, string parameters, string token) => new JsonObject
    {
        ["path"] = path, ["method"] = "POST", ["params"] = parameters, ["require_access_token"] = true, ["access_token"] = token,
    }.ToJsonString();

    /// <summary>The grants that passed the limit before, each with how to tell what it granted from its answer.</summary>
    public static TheoryData<string, string> Grants => new()
    {
        { "buy/goods", """{"goods_id":101,"amount":1,"tracking_code":"t"}""" },
        { "buy/quiln_cash", """{"goods_id":801,"amount":1,"tracking_code":"t"}""" },
        { "event/gift_time_bonus", "{}" },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public async Task A_grant_keeps_money_and_safe_money_within_the_carried_limit_and_sends_the_rest_to_the_gift_box(string path, string body)
    {
        // Safe money counts towards the limit, so the room left is 2,000,000 - 200,000 - 1,500,000
        // = 300,000. A grant of 1,000,000 would add 300,000 to the money and send 700,000 to the
        // gift box.
        const long Limit = 2_000_000, Money = 1_500_000, Safe = 200_000;
        host.Seed($$"""
            {"accounts":[{"gsn":{{me.Gsn}},"money":{{Money}},"safe_money":{{Safe}},"own_money_limit":{{Limit}},"dia_cnt":200,"quiln_cash_total":50000,"quiln_cash_manual":50000}]}
            """);
        var answer = await Web(path, body);
        Assert.Equal(1, (int)answer["result"]!);
        // The size of the time bonus is known only from the answer, while the two purchases have
        // theirs in the store catalog.
        var granted = path == "event/gift_time_bonus"
            ? (long)answer["value"]!["time_bonus_reward"]!["reward_money"]!
            : StoreCatalog.Load(LocalServerHost.FindDataDirectory()).Find(path == "buy/goods" ? 101 : 801)!.Money;
        // A precondition of the test: a grant that fits in the room left would never reach the
        // limit, and the checks below would not apply.
        Assert.True(granted > Limit - Safe - Money, $"the grant of {path} ({granted}) passes the limit");

        var a = host.Gateway.Lobby.Load(me.Gsn);
        // Money is filled up to 1,800,000 and the safe keeps its 200,000; the grant must not push
        // anything into or out of the safe.
        Assert.Equal((Limit - Safe, Safe), (a.Money, a.SafeMoney));
        // Nothing granted is lost: what did not fit waits in the gift box, as money received once there is room.
        Assert.Equal(granted - (Limit - Safe - Money), Scalar($"SELECT SUM(reward_money) FROM gifts WHERE gsn = $g AND kind = 'money' AND title = '{Matgo.LocalServer.Accounts.Lobby.CarriedMoneyLimit.OverflowTitle}'"));
        // The part in the gift box must not be booked as money yet, or the rows would add up to
        // more than the balance.
        Assert.Empty(LedgerAudit.Mismatches(Db));
    }
}
