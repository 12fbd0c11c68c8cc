/*
 * Checks bankbook withdrawals and their history, the class bank's payout, and the notices for a
 * grade change and for pending class money. The constructor seeds one account, and xUnit builds a
 * new instance per case, so each case starts from those balances. The helpers send a JSON body
 * through Read or Write to a handler and dig out the relevant part of its answer. The tests
 * compare that with the stored rows, read through Paybook and Stored. A further Seed inside a test
 * leaves the balances it does not name as they were.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Inventory;

/// <summary>The bankbooks, the class bank and the lobby's once-only notices, from the account's rows.</summary>
public sealed class PaybookServerTests : InventoryFixture
{
    private const string Class = "paybook_c_gold";

    /// <summary>
    /// 1000 carried plus 500 safe leaves 2500 of room under the 4000 limit, less than the 3000 in
    /// paybook_b, so the limit can refuse an amount the bankbook itself could cover.
    /// </summary>
    public PaybookServerTests() => Seed("""
        "money":1000,"own_money_limit":4000,"safe_money":500,
        "effects":[{"eff_code":"paybook_b","eff_value":3000,"end_date":"20261230000000"},
                   {"eff_code":"paybook_c_gold","eff_value":800,"end_date":"20261201000000"},
                   {"eff_code":"classbank","eff_value":700},{"eff_code":"goldclass","eff_value":1}]
        """);

    /// <summary>
    /// The amount goes into the body as raw JSON, so callers bring their own quotes: a quoted 500
    /// travels as a string, a bare null as JSON null.
    /// </summary>
    private JsonObject Withdraw(string type, string amount) =>
        Write(new PaybookWithdraw(store), "user/paybook_withdraw", "{\"paybook_type\":\"" + type + "\",\"withdraw_money\":" + amount + "}")["value"]!["paybook_withdraw"]!.AsObject();

    private JsonArray History(string type) => Read(new PaybookHistory(store), "user/paybook_his", "{\"paybook_type\":\"" + type + "\"}")["value"]!["paybook_his"]!.AsArray();

    /// <summary>
    /// Reads the stored row on the writer, not an answer. -1 means no such row, which keeps a
    /// missing bankbook apart from an emptied one at 0.
    /// </summary>
    private long Paybook(string type) => writer.Run(c => Paybooks.Find(c, Gsn, type)?.Money ?? -1).Result;

    [Fact]
    public void The_seeded_bankbooks_land_in_their_table_and_the_lobby_reports_them_as_period_effects()
    {
        var info = Read(new PaybookInfo(store), "user/paybook_info", "")["value"]!["paybook_info"]!;
        Assert.Equal((1, 1000L, 4000L), ((int)info["result_code"]!, (long)info["cur_money"]!, (long)info["own_money_limit"]!));
        var books = info["paybook_dtls"]!.AsArray().Select(b => ((string)b!["paybook_type"]!, (long)b["paybook_money_dtl"]!, (long)b["paybook_remain_date"]!));
        // Whole days are counted: eleven days and nine hours remain on paybook_b, giving 11, and
        // an expired bankbook gives -1. The classbank and goldclass effects are not listed as
        // bankbooks.
        Assert.Equal([("paybook_b", 3000L, 11L), (Class, 800L, -1L)], books);

        var effects = Read(new LobbyAnswer(store), "lobby", "{\"chv\":\"0\"}")["value"]!["period_eff_info"]!.AsArray();
        // Both sides are sorted, so the order of the lobby's list is left open. The expired
        // bankbook still belongs in it.
        Assert.Equal(new[] { "classbank", "goldclass", Class, "paybook_b" }.Order(StringComparer.Ordinal), effects.Select(e => (string)e!["eff_code"]!).Order(StringComparer.Ordinal));
        Assert.Equal(700, (long)effects.Single(e => (string)e!["eff_code"]! == "classbank")!["eff_value"]!);
    }

    /// <summary>
    /// Result 1 means moved, 2 over the bankbook or the limit, 3 expired, and 0 an unknown bankbook
    /// or unusable amount. For 2501 the sum is 1000 + 500 + 2501 = 4001, one past the limit.
    /// </summary>
    [Theory]
    [InlineData("paybook_b", "\"500\"", 1, 2500, 1500)]
    [InlineData("paybook_b", "\"3001\"", 2, 3000, 1000)] // above the bankbook
    [InlineData("paybook_b", "\"2501\"", 2, 3000, 1000)] // past the carried limit with the safe money
    [InlineData(Class, "\"100\"", 3, 800, 1000)] // expired
    [InlineData("paybook_o_silver", "\"100\"", 0, -1, 1000)] // a bankbook the account lacks
    [InlineData("classbank", "\"100\"", 0, 700, 1000)] // the class bank is no bankbook
    [InlineData("paybook_b", "\"0\"", 0, 3000, 1000)]
    [InlineData("paybook_b", "\"-5\"", 0, 3000, 1000)]
    [InlineData("paybook_b", "\"1e3\"", 0, 3000, 1000)]
    [InlineData("paybook_b", "\"99999999999999999999\"", 0, 3000, 1000)]
    [InlineData("paybook_b", "null", 0, 3000, 1000)]
    public void A_withdrawal_moves_money_only_within_the_bankbook_and_the_limit(string type, string amount, int code, long left, long money)
    {
        var answer = Withdraw(type, amount);
        Assert.Equal(code, (int)answer["result_code"]!);
        Assert.Equal(left, Paybook(type));
        Assert.Equal((money, 500L, money), Stored());
        Assert.Equal(code == 1 ? 1 : 0, History(type).Count);
        if (code == 1) Assert.Equal(2500, (long)answer["paybook_dtls"]![0]!["paybook_money_dtl"]!);
    }

    /// <summary>
    /// Valid JSON that is not an object throws just like broken JSON, whereas an object with a bad
    /// amount is answered with result code 0.
    /// </summary>
    [Theory]
    [InlineData("[1]")]
    [InlineData("{not json")]
    [InlineData("\"paybook_b\"")]
    public void A_malformed_body_is_refused_and_nothing_moves(string body)
    {
        Assert.ThrowsAny<Exception>(() => Write(new PaybookWithdraw(store), "user/paybook_withdraw", body));
        Assert.ThrowsAny<Exception>(() => Read(new PaybookHistory(store), "user/paybook_his", body));
        Assert.Equal(3000, Paybook("paybook_b"));
        Assert.Equal((1000L, 500L, 1000L), Stored());
    }

    [Fact]
    public void The_history_keeps_the_last_four_newest_first_with_what_was_left()
    {
        // Taking 10, 20, 30, 40 and 50 brings 3000 down to 2990, 2970, 2940, 2900 and 2850. The
        // first of these drops out of the history, which shows money taken out as negative.
        for (var i = 1; i <= 5; i++) Assert.Equal(1, (int)Withdraw("paybook_b", "\"" + i * 10 + "\"")["result_code"]!);
        var his = History("paybook_b");
        Assert.Equal([(-50L, 2850L), (-40L, 2900L), (-30L, 2940L), (-20L, 2970L)], his.Select(h => ((long)h!["out_money"]!, (long)h["rest_money"]!)));
        Assert.Equal("20261218150000", (string)his[0]!["out_date"]!);
        Assert.Empty(History(Class));
    }

    private JsonObject Classbank() => Write(new ClassbankWithdraw(store), "user/classbank_withdraw", "")["value"]!["classbank_withdraw"]!.AsObject();

    [Fact]
    public void The_class_bank_empties_into_the_carried_money_once_and_then_reports_empty()
    {
        var first = Classbank();
        Assert.Equal((1, 1700L), ((int)first["result_code"]!, (long)first["cur_money"]!));
        var again = Classbank();
        Assert.Equal((2, 1700L), ((int)again["result_code"]!, (long)again["cur_money"]!));
        Assert.Equal((1700L, 500L, 1700L), Stored());
        // The emptied row stays at 0; a removed one would read -1.
        Assert.Equal(0, Paybook("classbank"));
    }

    [Fact]
    public void The_class_bank_never_passes_the_carried_limit()
    {
        // The payout would make 1000 + 500 + 700 = 2200, one past this limit. Without the safe
        // money it would be 1700 and fit, so the case depends on safe money being counted.
        Seed("\"own_money_limit\":2199");
        Assert.Equal(0, (int)Classbank()["result_code"]!);
        Assert.Equal((1000L, 500L, 1000L), Stored());
        Assert.Equal(700, Paybook("classbank"));
    }

    private JsonNode Grade() => Read(new LobbyAnswer(store), "lobby", "{\"chv\":\"0\"}")["value"]!;

    [Fact]
    public void A_seeded_grade_change_is_reported_once_with_its_money_moved()
    {
        Seed("\"grade_change\":{\"status\":\"up\",\"change_safemoney\":300}");
        var value = Grade();
        Assert.Equal(("up", 300L), ((string)value["user_grade_info"]!["grade_change_status"]!, (long)value["user_grade_info"]!["change_safemoney"]!));
        Assert.Equal((700L, 800L), ((long)value["asset_info"]!["cur_money"]!, (long)value["asset_info"]!["safe_money"]!));
        Assert.Equal((700L, 800L, 700L), Stored());
        // A second lobby request must neither repeat the notice nor move the 300 from carried to
        // safe money again.
        Assert.Equal("none", (string)Grade()["user_grade_info"]!["grade_change_status"]!);
        Assert.Equal((700L, 800L, 700L), Stored());
    }

    [Fact]
    public void Seeded_pending_class_money_is_carried_by_one_intro_only()
    {
        var fixtures = new Matgo.LocalServer.WebApi.WebApiFixtures(null);
        Seed("\"class_compensation\":{\"receive_money\":400,\"gift_money\":100}");
        JsonNode Intro() => Read(new IntroAnswer(store, fixtures), "intro", "")["value"]!["class_compensation_info"]!;
        var first = Intro();
        // The pending 400 and 100 are reported beside the carried money, which still reads 1000,
        // and are not added into it.
        Assert.Equal((400L, 100L, 1000L), ((long)first["receive_money"]!, (long)first["gift_money"]!, (long)first["cur_money"]!));
        var second = Intro();
        Assert.Equal((0L, 0L), ((long)second["receive_money"]!, (long)second["gift_money"]!));
    }
}
