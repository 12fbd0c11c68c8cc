/*
 * Runs the care notice end to end on the fixture's database: hands are seeded into the day's
 * results, the level is read back through the intro handler, and confirmations are counted
 * straight from their table. The handlers and the care page share one CareProgram, so what the
 * page or "user/confirm_care_program" stores is what the next intro reports. Time comes from the
 * inherited clock, which a test moves forward to reach another day. Except in the last test,
 * levels follow the small rule declared here and not the shipped one.
 */
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Portal.Care;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>
/// The login's care notice: the day's level from the hands stored today, carried by "intro", and the
/// player's confirmation stored once by "user/confirm_care_program".
/// </summary>
public sealed class CareProgramTests : Inventory.InventoryFixture
{
    /// <summary>
    /// Level 1 starts at a loss of 1000 or 2 hours and level 2 at 5000 or 4 hours; level 3 sets a
    /// loss only. The theory's numbers sit on these edges, so changing one means changing the
    /// other.
    /// </summary>
    private static readonly CareRule Rule = CareRule.Parse(JsonNode.Parse("""
        {"levels":[{"ucp_lv":1,"loss":1000,"play_hours":2},{"ucp_lv":2,"loss":5000,"play_hours":4},{"ucp_lv":3,"loss":9000}]}
        """)!.AsObject());

    private readonly CareProgram care;

    public CareProgramTests() => care = new CareProgram(store, Rule);

    /// <summary>
    /// Each call adds hands to the day already stored: -1500 and then -4000 make a loss of 5500.
    /// The result text follows the sign, so a hand of 0 counts as a win.
    /// </summary>
    private void Hands(params (long Money, int Minutes)[] hands) =>
        Seed("\"money\":100000,\"results_today\":[" + string.Join(",", hands.Select(h =>
            $$"""{"result":"{{(h.Money < 0 ? "loss" : "win")}}","money":{{h.Money}},"play_minutes":{{h.Minutes}}}""")) + "]");

    /// <summary>
    /// Null means that the intro carries no notice. The handler is built anew on each call, so a
    /// change between two calls can only show through the store.
    /// </summary>
    private JsonNode? Intro() =>
        JsonNode.Parse(new IntroAnswer(store, new WebApiFixtures(Path.Combine(LocalServerHost.FindDataDirectory()!, "web"))) { Care = care }
            .Handle(new WebApiRequest(Gsn, 1, "intro", "{}"u8.ToArray())))!["value"]!["user_care_program_info"];

    /// <summary>
    /// The body is empty, so the level confirmed has to come from the stored day and not from the
    /// request.
    /// </summary>
    private JsonObject Confirm() => Write(new ConfirmCareProgram(care), "user/confirm_care_program", "{}");

    private long Confirms() => store.Read(c => Matgo.LocalServer.Storage.Sql.Scalar(c, null, $"SELECT COUNT(*) FROM care_confirms WHERE gsn = {Gsn}") ?? 0);

    [Theory]
    [InlineData(-999, 119, 0)]     // below both measures
    [InlineData(-1000, 10, 1)]     // the loss reaches level 1
    [InlineData(500, 130, 1)]      // a winning day: the hours alone reach it
    [InlineData(-6000, 10, 2)]
    [InlineData(-6000, 300, 2)]    // the higher of the two measures counts, not their sum
    [InlineData(-9000, 0, 3)]
    public void The_intro_carries_the_level_the_day_reached_with_its_loss_and_hours(long money, int minutes, int level)
    {
        Hands((money, minutes));

        var record = Intro();

        // 999 lost and 119 minutes miss both measures, and the record is then absent, not a record
        // of level 0.
        if (level == 0)
        {
            Assert.Null(record);
            return;
        }
        // A win shows as a loss of 0, and minutes are cut to whole hours: 130 minutes give 2.
        Assert.Equal((level, Math.Max(0, -money), minutes / 60L, "N"),
            ((int)record!["ucp_lv"]!, (long)record["amt_total"]!, (long)record["play_time"]!, (string)record["confirm_yn"]!));
    }

    [Fact]
    public void A_confirmed_notice_is_stored_once_and_comes_again_only_at_a_higher_level_or_another_day()
    {
        Hands((-1500, 30));
        Assert.Equal("N", (string)Intro()!["confirm_yn"]!);

        Assert.Equal("Y", (string)Confirm()["value"]!["confirm_yn"]!);
        Confirm();

        Assert.Equal(1, Confirms());
        Assert.Equal((1, "Y"), ((int)Intro()!["ucp_lv"]!, (string)Intro()!["confirm_yn"]!));

        // The day's loss is now 5500, past the 5000 of level 2, so the confirmation of level 1 no
        // longer covers it.
        Hands((-4000, 30));
        Assert.Equal((2, "N"), ((int)Intro()!["ucp_lv"]!, (string)Intro()!["confirm_yn"]!));

        now = now.AddDays(1);
        Assert.Null(Intro());
    }

    [Fact]
    public void The_care_page_level_and_a_day_without_a_notice_store_no_confirmation()
    {
        // With no hands stored, confirming still answers, with "N", instead of failing.
        Assert.Equal("N", (string)Confirm()["value"]!["confirm_yn"]!);
        Hands((-9500, 0));

        // 9500 is past level 3, the top level, which this request leaves unconfirmed; only the
        // care page's button stores it.
        Assert.Equal((3, "N"), ((int)Confirm()["value"]!["ucp_lv"]!, (string)Confirm()["value"]!["confirm_yn"]!));
        Assert.Equal(0, Confirms());
        Assert.Equal("N", (string)Intro()!["confirm_yn"]!);
    }

    /// <summary>
    /// The pages object is handed back because the hash has to be requested from the same one the
    /// care page checks it with.
    /// </summary>
    private CarePage Page(out Matgo.LocalServer.Portal.QuilnCash.QuilnCashPages pages)
    {
        pages = new Matgo.LocalServer.Portal.QuilnCash.QuilnCashPages(writer, () => "http://127.0.0.1:9/");
        return new CarePage(care, pages, writer);
    }

    private string Hash(Matgo.LocalServer.Portal.QuilnCash.QuilnCashPages pages, long gsn) =>
        (string)Read(new Matgo.LocalServer.WebApi.User.UserHash(pages), "user/hash", "{}", gsn)["value"]!["gen_hash"]!["hash"]!;

    [Theory]
    [InlineData(false, false)]  // the session's own account and its hash
    [InlineData(true, false)]   // another account's hash
    [InlineData(false, true)]   // the hash with another account's number
    public void The_care_page_opens_only_for_the_account_its_hash_was_made_for(bool othersHash, bool othersNumber)
    {
        var page = Page(out var pages);
        var hash = Hash(pages, othersHash ? Gsn + 1 : Gsn);
        var gsn = (othersNumber ? Gsn + 1 : Gsn).ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The page opens only when the hash and the number both belong to the session's account;
        // one mismatch is enough to refuse.
        var own = !othersHash && !othersNumber;

        var described = page.Describe(gsn, hash);

        Assert.Equal(own, described != null);
        // An empty hash is refused even with the right account number.
        Assert.Null(page.Describe(gsn, ""));
        // No hands are seeded, so the rightful account gets the closing text even on a day with
        // nothing to confirm.
        Assert.Equal(own ? CarePage.CloseText : null, page.Take(new JsonObject { ["gsn"] = gsn, ["hash"] = hash }));
    }

    [Fact]
    public void The_care_pages_button_confirms_the_top_level_once_and_the_next_intro_carries_it_confirmed()
    {
        Hands((-9500, 0));
        var page = Page(out var pages);
        var gsn = Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var described = page.Describe(gsn, Hash(pages, Gsn))!;
        // Single also fails the test if the page ever offers more than one button.
        var button = described["buttons"]!.AsArray().Single()!.AsObject();
        Assert.Equal(CarePage.Path, (string)button["post"]!);

        // The button's own fields are posted back, so they must carry all that Take needs to
        // recognise the account. The second press must not add a row.
        Assert.Equal(CarePage.CloseText, page.Take(button["fields"]!.AsObject()));
        page.Take(button["fields"]!.AsObject());

        Assert.Equal(1, Confirms());
        Assert.Equal((3, "Y"), ((int)Intro()!["ucp_lv"]!, (string)Intro()!["confirm_yn"]!));
    }

    [Fact]
    public void The_shipped_rule_has_three_rising_levels_and_a_rule_with_a_level_twice_is_refused()
    {
        var shipped = CareRule.Parse(JsonNode.Parse(File.ReadAllText(Path.Combine(LocalServerHost.FindDataDirectory()!, CareRule.FileName)))!.AsObject());

        Assert.Equal([1, 2, 3], shipped.Levels.Select(l => l.UcpLevel));
        // Pairs each level with the next one; both measures must rise strictly, so equal
        // thresholds fail as well.
        Assert.True(shipped.Levels.Zip(shipped.Levels.Skip(1)).All(p => p.First.Loss < p.Second.Loss && p.First.PlayHours < p.Second.PlayHours));
        Assert.Throws<FormatException>(() => CareRule.Parse(JsonNode.Parse("""{"levels":[{"ucp_lv":1,"loss":1},{"ucp_lv":1,"loss":2}]}""")!.AsObject()));
    }
}
