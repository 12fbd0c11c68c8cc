/*
 * Exercises the bag's handlers on a fresh database: gifts, ad gifts, items, messages, the piggy
 * bank and the counts shown in the lobby. The constructor seeds two accounts and ten gifts, and
 * the tests address those gifts by serial, so the order of the seed is part of their data. Changes
 * go through the single writer with Write, views go through Read, and the effects are checked with
 * Held and Scalar against the database. Many tests send a request that must be refused and then
 * verify that balances and gift marks have not moved.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Inventory;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.AfterHand;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Inventory;
using Matgo.LocalServer.WebApi.Lobby;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi.Inventory;

/// <summary>
/// The bag's paths for the session's own account: gifts granted once through the one writer, items
/// switched, messages marked, the piggy bank broken; hostile bodies refused with nothing granted.
/// </summary>
public sealed class InventoryTests : IDisposable
{
    private const long Me = 4343, Other = 5454;
    /// <summary>
    /// The lobby and the seeds share this fixed time, so expiry and the bank's reset period can be
    /// worked out exactly.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 19, 12, 0, 0);
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-bag-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;
    private readonly LobbyStore lobby;
    private readonly InventoryStore bag;

    public InventoryTests()
    {
        db = Path.Combine(folder, "localserver.db");
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
        var data = LocalServerHost.FindDataDirectory();
        lobby = new LobbyStore(db, ChannelConfig.Load(data), () => Now, writer);
        // The bank can be broken from 20,000,000 saved, holds at most 30,000,000 and costs 3 to
        // break, which is exactly the dia the main account is seeded with.
        bag = new InventoryStore(lobby, db, data, new PiggyBankRule { MaxSavedMoney = 30_000_000, MinBreakMoney = 20_000_000, GoodsPrice = 3 }) { Writer = writer };
        LobbySeed.Apply(lobby, $$"""
            {"accounts":[
              {"gsn":{{Me}},"money":1000,"own_money_limit":100000000,"dia_cnt":3,"marble_cnt":10,"own_marble_limit":100,"quiln_cash_total":5,"quiln_cash_manual":2,"quiln_cash_event":3,
               "owned_effects":["card_gold"],"effects":[{"eff_code":"paybook_o","eff_value":500}]},
              {"gsn":{{Other}},"money":1000}]}
            """);
        // Serials follow the order of this list from 1: gift 2 belongs to the other account, 4 has
        // expired, 5 exceeds the money limit, 6 is the lottery, 7 to 9 are marbles and 10 needs an
        // ad. Inserting a gift anywhere but at the end shifts the serials the tests use. Messages
        // are numbered the same way on their own.
        Seed($$"""
            {"gifts":[
              {"gsn":{{Me}},"kind":"money","money":500000,"title":"출석 보상"},
              {"gsn":{{Other}},"kind":"money","money":700000},
              {"gsn":{{Me}},"kind":"dia","dia":5,"box_type":"a"},
              {"gsn":{{Me}},"kind":"money","money":1,"days":-1},
              {"gsn":{{Me}},"kind":"money","money":200000000},
              {"gsn":{{Me}},"kind":"lottery","prize":"대박복권","gifter":{{Other}},"nickname":"친구","level":12},
              {"gsn":{{Me}},"kind":"marble","marble":40},
              {"gsn":{{Me}},"kind":"marble","marble":40},
              {"gsn":{{Me}},"kind":"marble","marble":40},
              {"gsn":{{Me}},"kind":"dia","dia":1,"own_type":"ad_gift"}],
             "messages":[{"gsn":{{Me}},"title":"안내","content":"내용"},{"gsn":{{Other}},"title":"남의 쪽지","content":"x"}]}
            """);
    }

    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Seeds as a change on the writer and waits, so the rows exist before the test goes on.
    /// </summary>
    private void Seed(string json) => writer.Run(c =>
    {
        InventorySeed.Apply((JsonObject)JsonNode.Parse(json)!, c, null, Now);
        return 0;
    }).Wait();

    private JsonObject Write(IWebApiWrite handler, string body, long gsn = Me) =>
        (JsonObject)JsonNode.Parse(writer.Run(c => handler.Write(new WebApiRequest(gsn, 1, "", Encoding.UTF8.GetBytes(body)), c)).Result)!;

    private static JsonObject Read(IWebApiRead handler, long gsn = Me) =>
        (JsonObject)JsonNode.Parse(handler.Handle(new WebApiRequest(gsn, 1, "", Array.Empty<byte>())))!;

    private (long Money, long Dia, long Marble) Held(long gsn = Me)
    {
        var a = lobby.Load(gsn);
        // Money is read through a newly built room account store over the same file, so it shows
        // what was saved and not what the lobby's own money store may hold.
        return (new SqliteRoomAccounts(db).Load(gsn).Money, a.DiaCnt, a.MarbleCnt);
    }

    private long Scalar(string sql)
    {
        using var c = new SqliteConnection("Data Source=" + db);
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // Convert turns a missing row into 0, so a check for 0 also passes when the row does not
        // exist.
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static int Code(JsonObject answer) => (int)answer["value"]!["gift_recv"]!["result_code"]!;

    [Fact]
    public void A_money_gift_is_granted_once_and_the_rooms_see_the_money_stored()
    {
        var receive = new GiftReceive(bag);
        var answer = Write(receive, """{"giftbox_srl":1,"box_type":""}""");
        Assert.Equal(1, Code(answer));
        Assert.Equal(501_000L, (long)answer["value"]!["simple_asset_info"]!["cur_money"]!);
        Assert.Equal(501_000L, lobby.Money.Load(Me).Money);
        // The serial arrives as a string this time and is still understood; the refusal comes from
        // the gift having been received. The balance stays at 1,000 + 500,000.
        Assert.Equal(0, Code(Write(receive, """{"giftbox_srl":"1","box_type":""}""")));
        Assert.Equal(501_000L, Held().Money);
        Assert.Equal(1, Scalar("SELECT received FROM gifts WHERE serial = 1"));
    }

    /// <summary>
    /// The expected codes separate the reasons: 99 for an expired gift, 3 for money that would pass
    /// the carried limit (1,000 + 200,000,000 against 100,000,000), and 0 for the other refusals
    /// listed.
    /// </summary>
    public static TheoryData<string, string, int> Refusals => new()
    {
        { "another account's serial", """{"giftbox_srl":2,"box_type":""}""", 0 },
        { "a wrong box type", """{"giftbox_srl":3,"box_type":""}""", 0 },
        { "no such serial", """{"giftbox_srl":999,"box_type":""}""", 0 },
        { "expired", """{"giftbox_srl":4,"box_type":""}""", 99 },
        { "past the carried limit", """{"giftbox_srl":5,"box_type":""}""", 3 },
        { "an ad gift without its video", """{"giftbox_srl":10,"box_type":""}""", 0 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_gift_grants_nothing(string name, string body, int code)
    {
        var before = (Held(), Held(Other));
        // The case name is passed as the assertion message, so a failing row can be told from the
        // others.
        Assert.True(Code(Write(new GiftReceive(bag), body)) == code, name);
        Assert.Equal(before, (Held(), Held(Other)));
        Assert.Equal(0, Scalar("SELECT count(*) FROM gifts WHERE received = 1"));
    }

    [Theory]
    [InlineData("[1]")]
    [InlineData("""{"box_type":""}""")]
    [InlineData("""{"giftbox_srl":"one"}""")]
    public void A_malformed_body_is_a_bad_request(string body)
    {
        var e = Assert.ThrowsAny<Exception>(() => Write(new GiftReceive(bag), body));
        // Blocking on the writer's task wraps the handler's exception, so it is unwrapped before
        // its type is checked.
        Assert.IsType<FormatException>(e is AggregateException a ? a.InnerException : e);
        Assert.Equal((1000L, 3L, 10L), Held());
    }

    public static TheoryData<string, string> MalformedWrites => new()
    {
        { "receive_all", "[1]" }, { "ad/before", "\"x\"" }, { "ad/before", "{}" }, { "itembox/use", "[]" }, { "msg/read", "{}" },
        { "msg/del", """{"msrl":"two"}""" }, { "pigbank/break", "[1]" }, { "pigbank/break", "not json" },
    };

    [Theory]
    [MemberData(nameof(MalformedWrites))]
    public void A_malformed_body_of_any_change_is_a_bad_request_that_changes_nothing(string path, string body)
    {
        // 25,000,000 is above the minimum and the account can pay the price, so the bank is ready
        // to break and only the malformed body can stop it.
        Save(Me, 25_000_000);
        // The path serves only to pick the handler; anything not listed, here pigbank/break, falls
        // to the last arm.
        IWebApiWrite handler = path switch
        {
            "receive_all" => new GiftReceiveAll(bag),
            "ad/before" => new AdBefore(bag),
            "itembox/use" => new ItemSwitch(bag, use: true),
            "msg/read" => new MessageMark(delete: false),
            "msg/del" => new MessageMark(delete: true),
            _ => new PiggyBankBreak(bag),
        };
        var e = Assert.ThrowsAny<Exception>(() => Write(handler, body));
        // Both kinds count as a bad request: text that is not JSON fails in the parser, and JSON
        // of the wrong shape fails as a format error.
        Assert.True((e is AggregateException a ? a.InnerException : e) is FormatException or System.Text.Json.JsonException, path);
        Assert.Equal((1000L, 3L, 10L), Held());
        // Also covers the ad step: no gift may be left waiting for an ad reward.
        Assert.Equal(0, Scalar("SELECT count(*) FROM gifts WHERE received = 1 OR ad_waiting IS NOT NULL"));
        Assert.Equal(25_000_000, Scalar("SELECT saved_money FROM piggy_banks WHERE gsn = 4343"));
    }

    [Fact]
    public void The_right_box_type_and_a_lottery_grant_what_the_server_draws()
    {
        // The same gift is refused in the refusal cases with an empty box type; with "a" it pays 5
        // dia on top of 3.
        Assert.Equal(1, Code(Write(new GiftReceive(bag), """{"giftbox_srl":3,"box_type":"a"}""")));
        Assert.Equal(8L, Held().Dia);
        var lottery = (JsonObject)Write(new GiftReceive(bag), """{"giftbox_srl":6,"box_type":""}""")["value"]!["gift_recv"]!;
        // The prize follows from the serial, not from chance: 6 % 3 = 0 picks the first prize in
        // the list.
        var prize = GiftReceive.LotteryPrizes["대박복권"][6 % 3];
        Assert.Equal(InventoryAnswers_MoneyText(prize), (string)lottery["goods_descr"]!);
        Assert.Equal("1000만냥", (string)lottery["max_descr"]!);
        Assert.Equal(1000 + prize, Held().Money);
    }

    /// <summary>
    /// The unit 만 is ten thousand, so 1,000,000 reads as 100만냥. Any amount other than the first two
    /// is taken to be the top prize.
    /// </summary>
    private static string InventoryAnswers_MoneyText(long amount) => amount switch { 1_000_000 => "100만냥", 3_000_000 => "300만냥", _ => "1000만냥" };

    [Fact]
    public void The_list_holds_the_own_open_gifts_with_their_keys_and_receive_all_stops_at_the_marble_limit()
    {
        var list = (JsonArray)Read(new GiftList(bag))["value"]!["giftbox_list"]!["gift_info_list"]!;
        // Gift 2 is missing because it is the other account's and 4 because it has expired. Gift 5
        // is listed although it is too large to receive at present.
        Assert.Equal([1L, 3, 5, 6, 7, 8, 9, 10], list.Select(g => (long)g!["giftbox_srl"]!));
        var lottery = list.Single(g => (long)g!["giftbox_srl"]! == 6)!;
        Assert.Equal(("3", "대박복권", 12, "친구"), ((string)lottery["icon_type"]!, (string)lottery["icon_descr"]!, (int)lottery["gifter_lev"]!, (string)lottery["gifter_nick"]!));
        Assert.Equal("a", (string)list.Single(g => (long)g!["giftbox_srl"]! == 3)!["gift_box_type"]!);
        Assert.Equal("ad_service", (string)Read(new GiftList(bag))["value"]!["giftbox_ad_event"]!["btn_condition"]!);

        // 10 held, a limit of 100: two of the three 40-marble gifts fit.
        var all = Write(new GiftReceiveAll(bag), """{"eff_code":"marble"}""");
        // 10 + 40 + 40 = 90 fits, while a third gift would make 130. The gift left over stays
        // open, and the next call takes 0 for the same reason.
        Assert.Equal(2L, (long)all["value"]!["gift_recvs"]!["total_cnt"]!);
        Assert.Equal(90L, Held().Marble);
        Assert.Equal(0L, (long)Write(new GiftReceiveAll(bag), """{"eff_code":"marble"}""")["value"]!["gift_recvs"]!["total_cnt"]!);
        // Receiving all at once is refused for dia, even though open dia gifts exist.
        Assert.Equal(0, (int)Write(new GiftReceiveAll(bag), """{"eff_code":"dia"}""")["result"]!);
    }

    // The writer runs its changes in order: one more change stored means every earlier one is.
    private void Flush() => writer.Run(_ => 0).Wait();

    /// <summary>
    /// Returns how many gifts the reward granted, at a time the test chooses.
    /// </summary>
    private int AdGrant(string unit, DateTime at) => writer.Run(c => AdGiftGrant.Grant(bag, c, Me, unit, at)).GetAwaiter().GetResult();

    private void SetMoney(long money) => writer.Run(c => lobby.Money.Store(c, new MoneyChange.Set(Me, money), Matgo.LocalServer.Storage.LedgerNote.Seed)).GetAwaiter().GetResult();

    [Fact]
    public void An_item_gift_adds_the_item_and_says_so()
    {
        // These two gifts get serials 11 and 12, after the ten from the constructor.
        Seed($$"""{"gifts":[{"gsn":{{Me}},"kind":"item","prize":"emt_vushi","title":"이모티콘"},{"gsn":{{Me}},"kind":"item","prize":"bad code!","title":"x"}]}""");
        var recv = Write(new GiftReceive(bag), """{"giftbox_srl":11,"box_type":""}""")["value"]!["gift_recv"]!;
        Assert.Equal((1, true), ((int)recv["result_code"]!, (bool)recv["is_effect"]!));
        Assert.Contains("emt_vushi", bag.Items(Me).Select(i => i.Code));
        // A code no item may have grants nothing but the mark.
        Assert.False((bool)Write(new GiftReceive(bag), """{"giftbox_srl":12,"box_type":""}""")["value"]!["gift_recv"]!["is_effect"]!);
        // The two items seeded with the account plus the new one; the invalid code added nothing.
        Assert.Equal(3, bag.Items(Me).Count);

        // The lobby says "Y" until the item list has shown it.
        string NewItem()
        {
            // The counts are written into an empty object, so the user_info part read below is
            // created by the call itself.
            var value = new JsonObject();
            InventoryRoutes.AddLobbyCounts(bag, value, Me);
            return (string)value["user_info"]!["new_item_yn"]!;
        }
        Assert.Equal("Y", NewItem());
        Read(new ItemList(bag));
        // Showing the list records the items as seen through a queued change, so the next check
        // has to wait for the writer.
        Flush();
        Assert.Equal("N", NewItem());
    }

    [Fact]
    public void An_ad_gift_is_granted_by_a_later_reward_of_the_gift_box_unit_only()
    {
        // Gift 1 needs no ad, and gift 10 belongs to another account than the one asking on the
        // next line. Neither request leaves a gift waiting, so the reward after them grants 0.
        Assert.Equal(0, (int)Write(new AdBefore(bag), """{"giftbox_srl":"1"}""")["result"]!);
        Assert.Equal(0, (int)Write(new AdBefore(bag), """{"giftbox_srl":"10"}""", Other)["result"]!);
        Assert.Equal(0, AdGrant(InventoryStore.AdGiftUnit, Now));
        Assert.Equal(1, (int)Write(new AdBefore(bag), """{"giftbox_srl":"10"}""")["result"]!);
        // A reward for another unit and one dated a second before the wait began grant nothing,
        // but they leave the gift waiting. A reward at the very same moment counts, and a repeat
        // finds nothing left, so dia ends at 3 + 1.
        Assert.Equal(0, AdGrant("XVKR_V_RF", Now));
        Assert.Equal(0, AdGrant(InventoryStore.AdGiftUnit, Now.AddSeconds(-1)));
        Assert.Equal(1, AdGrant(InventoryStore.AdGiftUnit, Now));
        Assert.Equal(0, AdGrant(InventoryStore.AdGiftUnit, Now));
        Assert.Equal(4L, Held().Dia);
    }

    [Fact]
    public void Items_are_released_and_used_only_when_owned()
    {
        JsonArray Items() => (JsonArray)Read(new ItemList(bag))["value"]!["item_list"]!["item_info_list"]!;
        // Both seeded items start in use: one comes from owned_effects and the other from effects,
        // and they carry different display types.
        Assert.Equal([("card_gold", "Y", "2"), ("paybook_o", "Y", "4")],
            Items().Select(i => ((string)i!["eff_code"]!, (string)i["using_yn"]!, (string)i["eff_display_type"]!)));
        Assert.Equal("RES_ITEM_CLEAR", (string)Write(new ItemSwitch(bag, use: false), """{"eff_code":"card_gold"}""")["key"]!);
        Assert.Equal("N", (string)Items()[0]!["using_yn"]!);
        Assert.Equal("Y", (string)Write(new ItemSwitch(bag, use: true), """{"eff_code":"card_gold"}""")["value"]!["item_use"]!["result"]!);
        Assert.Equal("Y", (string)Items()[0]!["using_yn"]!);
        // Three refusals: an item the account does not own, an owned item that cannot be released,
        // and another account trying to release an item it lacks.
        foreach (var (code, gsn) in new[] { ("card_jade", Me), ("paybook_o", Me), ("card_gold", Other) })
            Assert.Equal(0, (int)Write(new ItemSwitch(bag, use: false), $$"""{"eff_code":"{{code}}"}""", gsn)["result"]!);
        Assert.Equal("Y", (string)Items()[0]!["using_yn"]!);
    }

    [Fact]
    public void Messages_are_read_and_deleted_for_the_session_whatever_gsn_the_body_names()
    {
        // The body names the true owner of message 2, but the session is another account, so
        // nothing is deleted.
        Assert.Equal(0, (int)Write(new MessageMark(delete: true), $$"""{"gsn":"{{Other}}","msrl":2}""")["value"]!["msg_del"]!["result_code"]!);
        Assert.Equal(0, Scalar("SELECT deleted FROM messages WHERE serial = 2"));
        // Here the body names the wrong account and the message is still marked, because the
        // session's account owns it.
        Assert.Equal(1, (int)Write(new MessageMark(delete: false), $$"""{"gsn":"{{Other}}","msrl":1}""")["value"]!["msg_read"]!["result_code"]!);
        Assert.Equal(1, Scalar("SELECT read FROM messages WHERE serial = 1"));
        var list = Read(new MessageList(bag))["value"]!;
        Assert.Equal("Y", (string)list["msg_info_list"]![0]!["read_yn"]!);
        Assert.Equal(1, (int)Write(new MessageMark(delete: true), """{"msrl":1}""")["value"]!["msg_del"]!["result_code"]!);
        Assert.Empty((JsonArray)Read(new MessageList(bag))["value"]!["msg_info_list"]!);
        // A deleted message cannot be deleted again, so the repeat answers 0.
        Assert.Equal(0, (int)Write(new MessageMark(delete: true), """{"msrl":1}""")["value"]!["msg_del"]!["result_code"]!);
    }

    /// <summary>
    /// Replaces the whole row, so each call sets both the savings and the time the bank became
    /// full, with no such time by default.
    /// </summary>
    private void Save(long gsn, long saved, string? fullSince = null) => writer.Run(c =>
    {
        Matgo.LocalServer.Storage.Sql.Exec(c, null, "INSERT OR REPLACE INTO piggy_banks (gsn, saved_money, full_since) VALUES ($g, $s, $f)", ("$g", gsn), ("$s", saved), ("$f", fullSince));
        return 0;
    }).Wait();

    private JsonObject Break(string body = "{}") => Write(new PiggyBankBreak(bag), body);

    [Fact]
    public void The_bank_breaks_from_the_minimum_for_its_price_once()
    {
        // One below the minimum of 20,000,000 is refused; the exact minimum breaks.
        Save(Me, 19_999_999);
        Assert.Equal(0, (int)Break()["value"]!["pigbank_break_info"]!);
        Save(Me, 20_000_000);
        var answer = Break();
        Assert.Equal(1, (int)answer["value"]!["pigbank_break_info"]!);
        // 1,000 + 20,000,000 in money, and 3 dia less the price of 3.
        Assert.Equal((20_001_000L, 0L, 10L), Held());
        Assert.Equal(0, Scalar("SELECT saved_money FROM piggy_banks WHERE gsn = 4343"));
        // Nothing left saved and no dia: a second break changes nothing.
        Save(Me, 20_000_000);
        // The savings are back at the minimum, so the missing 3 dia are what refuses this break.
        Assert.Equal(0, (int)Break()["value"]!["pigbank_break_info"]!);
        Assert.Equal((20_001_000L, 0L, 10L), Held());
    }

    [Fact]
    public void Portal_cash_pays_on_the_pc_edition_and_money_past_the_limit_waits_in_the_gift_box()
    {
        // The round-trip "O" format with the invariant culture keeps the stored time readable
        // whatever the machine's locale.
        Save(Me, 30_000_000, Now.AddDays(-1).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        SetMoney(90_000_000);
        var view = Read(new PiggyBankView(bag))["value"]!["pigbank_detail_info"]!;
        // The bank has been full for one day and 6 days remain, so a full bank is kept for 7 days.
        Assert.Equal((30_000_000L, 6 * 86_400L, 20_000_000L), ((long)view["saved_money"]!, (long)view["remain_time"]!, (long)view["min_break_money"]!));
        Assert.Equal(1, (int)Break("""{"pay":"quiln_cash"}""")["value"]!["pigbank_break_info"]!);
        // 90,000,000 + 30,000,000 would be 120,000,000: the account fills up to its limit of
        // 100,000,000, and the other 20,000,000 becomes a gift, checked at the end.
        Assert.Equal(100_000_000L, Held().Money);
        // Dia is untouched because the body chose portal cash, which drops from 5 to 2 in total.
        Assert.Equal(3L, Held().Dia);
        Assert.Equal((2L, 0L, 2L), (lobby.Load(Me).PortalCash[0], lobby.Load(Me).PortalCash[1], lobby.Load(Me).PortalCash[2 + 2]));
        Assert.Equal(20_000_000, Scalar($"SELECT reward_money FROM gifts WHERE gsn = {Me} AND title = '{PiggyBankBreak.OverflowTitle}'"));
    }

    [Fact]
    public void A_full_bank_past_its_reset_period_reads_empty_and_does_not_break()
    {
        // Eight days is past the 7-day period, so the savings count as 0 even though the row still
        // says 30,000,000. The break is refused and its price is not taken.
        Save(Me, 30_000_000, Now.AddDays(-8).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(0L, (long)Read(new PiggyBankView(bag))["value"]!["pigbank_detail_info"]!["saved_money"]!);
        Assert.Equal(0, (int)Break()["value"]!["pigbank_break_info"]!);
        Assert.Equal(3L, Held().Dia);
    }

    [Fact]
    public void The_lobby_counts_open_gifts_unread_messages_and_the_bank()
    {
        Save(Me, 1234);
        var value = new JsonObject();
        InventoryRoutes.AddLobbyCounts(bag, value, Me);
        // The 8 gifts are the ones the gift list shows, so expired and foreign gifts are not
        // counted; the other account's message is left out as well.
        Assert.Equal((8L, 1L, 1234L), ((long)value["my_bag_alarm_count"]!, (long)value["msg_count"]!, (long)value["pigbank_info"]!["saved_money"]!));
        Assert.NotEmpty((JsonArray)value["notice_no_list"]!);
    }
}
