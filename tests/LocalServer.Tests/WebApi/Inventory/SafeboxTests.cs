/*
 * Checks deposits into and withdrawals from the safe box, and the term the lobby reports for it.
 * The constructor seeds both balances and both limits, the two helpers post an amount to the
 * handler and return its whole answer, and Stored then shows whether the rows moved. A refused
 * amount comes back as result code 0, while a malformed body throws; in both cases the balances
 * must stay as seeded.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Inventory;

/// <summary>The safe box's two paths: money moves only within the balances and the limits, once.</summary>
public sealed class SafeboxTests : InventoryFixture
{
    public SafeboxTests() =>
        Seed("\"money\":1000,\"own_money_limit\":5000,\"safe_money\":300,\"safe_money_limit\":2000,\"safebox_end_date\":\"20261220150000\"");

    /// <summary>
    /// The amount is inserted as raw JSON, which lets a case send a number, a quoted string or
    /// null.
    /// </summary>
    private JsonObject Deposit(string amount) => Write(new SafeboxDeposit(store), "user/safebox_deposit", "{\"deposit_money\":" + amount + "}");
    private JsonObject Withdraw(string amount) => Write(new SafeboxWithdraw(store), "user/safebox_withdraw", "{\"withdraw_money\":" + amount + "}");

    [Fact]
    public void A_deposit_and_a_withdrawal_move_the_money_and_answer_the_five_amounts()
    {
        var d = Deposit("400");
        Assert.Equal("RES_SAFEBOX_DEPOSIT", (string)d["key"]!);
        var body = d["value"]!["safebox_deposit"]!;
        Assert.Equal((1, 600L, 5000L, 700L, 2000L, 2L),
            ((int)body["result_code"]!, (long)body["cur_money"]!, (long)body["own_money_limit"]!, (long)body["safe_money"]!, (long)body["safe_money_limit"]!,
             (long)body["safebox_remain_date"]!));
        Assert.Equal((600L, 700L, 600L), Stored());

        // Taking exactly the whole safe balance is allowed and leaves 0; 600 + 700 gives the 1300
        // carried.
        var w = Withdraw("700")["value"]!["safebox_withdraw"]!;
        Assert.Equal((1, 1300L, 0L), ((int)w["result_code"]!, (long)w["cur_money"]!, (long)w["safe_money"]!));
        Assert.Equal((1300L, 0L, 1300L), Stored());
    }

    /// <summary>
    /// The cases cover zero, negative, fractional, non-numeric and null amounts, and amounts one
    /// above the balance they draw on. The last one is the largest 64-bit value, which still has to
    /// be refused although it parses as a long.
    /// </summary>
    [Theory]
    [InlineData(true, "0")]
    [InlineData(true, "-5")]
    [InlineData(true, "1001")] // above the carried money
    [InlineData(true, "\"abc\"")]
    [InlineData(true, "1.5")]
    [InlineData(true, "99999999999999999999")] // past 64 bits
    [InlineData(true, "null")]
    [InlineData(false, "301")] // above the safe money
    [InlineData(false, "-1")]
    [InlineData(false, "9223372036854775807")]
    public void An_amount_outside_the_balances_is_refused_and_nothing_moves(bool deposit, string amount)
    {
        var answer = deposit ? Deposit(amount) : Withdraw(amount);
        Assert.Equal(0, (int)answer["value"]![deposit ? "safebox_deposit" : "safebox_withdraw"]!["result_code"]!);
        Assert.Equal((1000L, 300L, 1000L), Stored());
    }

    [Fact]
    public void Neither_move_may_overfill_its_target()
    {
        // Each refused amount is one too many: 300 + 701 = 1001 against 1000 in the safe, and 1000
        // + 201 = 1201 against 1200 carried. A withdrawal of 200 lands exactly on the limit and
        // passes, so the limit itself is included.
        Seed("\"safe_money_limit\":1000,\"own_money_limit\":1200");
        Assert.Equal(0, (int)Deposit("701")["value"]!["safebox_deposit"]!["result_code"]!);
        Assert.Equal(0, (int)Withdraw("201")["value"]!["safebox_withdraw"]!["result_code"]!);
        Assert.Equal(1, (int)Withdraw("200")["value"]!["safebox_withdraw"]!["result_code"]!);
        Assert.Equal((1200L, 100L, 1200L), Stored());
    }

    [Fact]
    public void A_malformed_body_is_refused_before_anything_is_read()
    {
        Assert.ThrowsAny<Exception>(() => Write(new SafeboxDeposit(store), "user/safebox_deposit", "[1]"));
        Assert.ThrowsAny<Exception>(() => Write(new SafeboxDeposit(store), "user/safebox_deposit", "{not json"));
        Assert.Equal((1000L, 300L, 1000L), Stored());
    }

    [Fact]
    public void The_lobby_reports_the_safe_box_term()
    {
        var asset = Read(new LobbyAnswer(store), "lobby", "{\"chv\":\"0\"}")["value"]!["asset_info"]!;
        // The seeded end lies exactly two days after the fixture's present, hence 2 days
        // remaining.
        Assert.Equal(("20261220150000", 2L), ((string)asset["safebox_end_date"]!, (long)asset["safebox_remain_date"]!));
    }
}
