/*
 * Feeds good and bad seeds to a running test host and checks both the refusal message and the
 * stored money. The bad seeds begin with a valid account, so anything applied before the error was
 * found would show in the balance. Further tests cover the seed path itself: a folder, a device
 * and an oversized file are refused with their own messages.
 */
using Matgo.LocalServer;
using Matgo.Tests.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>A seed is taken whole or not at all: a bad value in any part refuses it with its place, and nothing is stored.</summary>
public sealed class WholeSeedTests : IDisposable
{
    private const long Gsn = 5151;
    private readonly ServerUnderTest server = new();

    public void Dispose() => server.Dispose();

    /// <summary>
    /// Loads the row anew at each use, so values taken before and after a seed can be compared.
    /// </summary>
    private long Money => server.Host.RoomAccounts.Load(Gsn).Money;

    /// <summary>
    /// It has to be a constant, because the InlineData arguments below are joined from it and
    /// attributes accept only constant expressions.
    /// </summary>
    private const string GoodAccount = "{\"gsn\":5151,\"money\":777}";

    /// <summary>
    /// Each case gives the inside of the seed object without its outer braces, and a fragment the
    /// message must contain. Account positions count from zero, so accounts[1] is the second
    /// account, the one after the good one.
    /// </summary>
    [Theory]
    [InlineData("\"accounts\":[" + GoodAccount + ",{\"gsn\":5152,\"hci\":5}]", "accounts[1]: seed hci is not a text")]
    [InlineData("\"accounts\":[" + GoodAccount + ",{\"gsn\":5152,\"qa_user_member_type\":{}}]", "accounts[1]: seed qa_user_member_type is not a text")]
    [InlineData("\"accounts\":[" + GoodAccount + ",{\"gsn\":5152,\"option_info\":1}]", "accounts[1]: seed option_info is not a text")]
    [InlineData("\"accounts\":[" + GoodAccount + "],\"profiles\":[{\"gsn\":5151,\"nickname\":5}]", "seed nickname is not a text")]
    [InlineData("\"accounts\":[" + GoodAccount + "],\"banners\":[{\"img\":1}]", "seed banner img is not a text")]
    [InlineData("\"accounts\":[" + GoodAccount + "],\"banners\":[{\"x\":1}]", "seed banner field \"x\" is not known")]
    [InlineData("\"accounts\":[" + GoodAccount + "],\"banners\":[{}]", "seed banner has no field")]
    [InlineData("\"accounts\":[" + GoodAccount + ",{\"gsn\":5152,\"friends\":[\"x\"]}]", "seed friends is not a whole number")]
    [InlineData("\"accounts\":[" + GoodAccount + ",{\"gsn\":5152,\"marble_wins\":99}]", "seed marble_wins is 99")]
    [InlineData("\"accounts\":[" + GoodAccount + "],\"missions\":[{\"type\":\"TWO\",\"multi\":\"2\"}]", "seed: ")]
    [InlineData("\"accounts\":[" + GoodAccount + "],\"missions\":[{\"type\":\"TWO\"}]", "missions are seeded into the Matgo rooms")]
    public void A_bad_value_in_any_part_refuses_the_whole_seed_with_its_place_and_stores_nothing(string parts, string reason)
    {
        var before = Money;
        var refused = Assert.Throws<SeedException>(() => server.Host.Seed("{" + parts + "}"));
        Assert.Contains(reason, refused.Message);
        Assert.Equal(before, Money);

        // The good account alone is now accepted and sets 777. That shows the bad part caused the
        // refusal, and that the host still takes seeds after refusing one.
        server.Host.Seed("{\"accounts\":[" + GoodAccount + "]}");
        Assert.Equal(777, Money);
    }

    [Fact]
    public void A_folder_given_as_the_seed_is_refused_as_a_folder()
    {
        var refused = Assert.Throws<SeedException>(() => server.Host.SeedFile(server.Folder));
        Assert.Contains("a folder, not a seed file", refused.Message);
    }

    [Fact]
    public void A_device_given_as_the_seed_is_refused_as_no_regular_file()
    {
        // Where this device does not exist the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/zero")) return;
        var refused = Assert.Throws<SeedException>(() => server.Host.SeedFile("/dev/zero"));
        Assert.Contains("is not a regular file", refused.Message);
    }

    /// <summary>
    /// The file starts like a seed, but SetLength fills the rest with zero bytes that would not
    /// parse. Getting the size message and not a parse error shows that the length is checked
    /// first.
    /// </summary>
    [Fact]
    public void A_seed_file_over_the_size_limit_is_refused_before_it_is_parsed()
    {
        var path = Path.Combine(server.Folder, "huge-seed.json");
        // The block closes the file before the host opens it. The length is one byte over the
        // limit, the smallest size that must be refused.
        using (var file = File.Create(path))
        {
            file.Write("{\"accounts\":["u8);
            file.SetLength(LocalServerHost.MaxSeedBytes + 1);
        }
        var refused = Assert.Throws<SeedException>(() => server.Host.SeedFile(path));
        Assert.Contains("over " + LocalServerHost.MaxSeedBytes, refused.Message);
    }
}
