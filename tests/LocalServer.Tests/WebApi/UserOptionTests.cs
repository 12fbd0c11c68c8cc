/*
 * Exercises the invitation option through its read and update handlers, and the asset block that
 * answers carry, on a temporary SQLite database. Reads go straight to the option store, while
 * updates run inside the DatabaseWriter on the connection it supplies. LobbySeed reaches the same
 * stored option by another path, which lets the tests compare a seed with a refused update.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>The invitation option of the settings, answered and stored for the asking account only; the asset amounts of answers.</summary>
public sealed class UserOptionTests : IDisposable
{
    private const long Gsn = 4242;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-option-").FullName;
    private readonly UserOptionStore store;
    private readonly LobbyStore lobby;

    /// <summary>
    /// The lobby store, the option store and the writer all open the same database file, so a value
    /// written through one is seen by the others.
    /// </summary>
    public UserOptionTests()
    {
        var db = Path.Combine(folder, "localserver.db");
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()));
        store = new UserOptionStore(db);
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
    }

    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;

    /// <summary>
    /// The writer and the pooled connections must let go of the database before its folder is
    /// deleted; an IOException at that point is ignored.
    /// </summary>
    public void Dispose()
    {
        writer.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static WebApiRequest Request(string path, string body, long gsn = Gsn) => new(gsn, 1, path, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// The gsn parameter is the account that asks and target is the one asked about; they differ
    /// when an inviter looks up somebody else.
    /// </summary>
    private JsonObject Read(long target, long gsn = Gsn) =>
        (JsonObject)JsonNode.Parse(new UserOption(store).Handle(Request("user/option", "{\"target_gsn\":" + target + "}", gsn)))!;

    /// <summary>
    /// Returns the outer result, 1 when stored and 0 when refused, after waiting for the write to
    /// end.
    /// </summary>
    private int Update(string body, long gsn = Gsn) =>
        (int)JsonNode.Parse(writer.Run(c => new UpdateUserOption(store).Write(Request("user/update_option", body, gsn), c)).Result)!["result"]!;

    /// <summary>
    /// The null-conditional steps give null for an answer without a value, so a comparison fails
    /// plainly instead of throwing.
    /// </summary>
    private static string? Option(JsonObject answer) => (string?)answer["value"]?["user_option"]?["option_info"];

    [Fact]
    public void An_account_accepts_invitations_until_it_stores_1_which_an_inviter_reads_too()
    {
        // Nothing was stored for this account, so "0" is the default.
        var first = Read(Gsn);
        Assert.Equal((1, "RES_USROPT", "0"), ((int)first["result"]!, (string)first["key"]!, Option(first)));

        Assert.Equal(1, Update("{\"option_info\":\"1\"}"));
        Assert.Equal("1", Option(Read(Gsn)));
        // Account 5555 still reads "0" for itself, so the update touched no row but the asker's.
        Assert.Equal("0", Option(Read(5555, gsn: 5555)));
        // Another account reads the option alone, its number as digits too; a target that is no number is refused.
        Assert.Equal("1", Option(Read(Gsn, gsn: 5555)));
        var asText = (JsonObject)JsonNode.Parse(new UserOption(store).Handle(Request("user/option", "{\"target_gsn\":\"" + Gsn + "\"}", 5555)))!;
        Assert.Equal("1", Option(asText));
        Assert.Equal(new[] { "user_option" }, ((JsonObject)asText["value"]!).Select(p => p.Key));
        // A target with a letter in it is answered with result 0, not with an exception.
        var bad = (JsonObject)JsonNode.Parse(new UserOption(store).Handle(Request("user/option", "{\"target_gsn\":\"12a\"}", 5555)))!;
        Assert.Equal(0, (int)bad["result"]!);
    }

    /// <summary>
    /// The option is set to "1" beforehand, so a refused update that reset it to the default would
    /// be noticed. The number 1 is refused too: the value must be a text.
    /// </summary>
    [Theory]
    [InlineData("{\"option_info\":\"2\"}")]
    [InlineData("{\"option_info\":1}")]
    [InlineData("{}")]
    public void Anything_but_0_or_1_is_refused_and_nothing_changes(string body)
    {
        Update("{\"option_info\":\"1\"}");
        Assert.Equal(0, Update(body));
        Assert.Equal("1", Option(Read(Gsn)));
    }

    [Fact]
    public void The_test_switch_refuses_updates_and_the_seed_sets_the_option()
    {
        store.RefuseUpdates = true;
        Assert.Equal(0, Update("{\"option_info\":\"1\"}"));
        Assert.Equal("0", Option(Read(Gsn)));

        // The switch is still on here, yet the seed is stored: it blocks the update handler and
        // not LobbySeed.
        LobbySeed.Apply(lobby, "{\"accounts\":[{\"gsn\":" + Gsn + ",\"option_info\":\"1\"}]}");
        Assert.Equal("1", Option(Read(Gsn)));
        // A seed value other than "0" or "1" throws, and the "1" stored before it stays.
        Assert.Throws<FormatException>(() => LobbySeed.Apply(lobby, "{\"accounts\":[{\"gsn\":" + Gsn + ",\"option_info\":\"yes\"}]}"));
        Assert.Equal("1", Option(Read(Gsn)));
    }

    /// <summary>
    /// Each seeded amount is different, so two mixed-up columns would show. star_cnt is not seeded
    /// and reads 0, and the cash total goes into its own quiln_cash_info object beside
    /// simple_asset_info.
    /// </summary>
    [Fact]
    public void Answers_that_change_assets_carry_the_amounts_of_the_accounts_row()
    {
        LobbySeed.Apply(lobby, "{\"accounts\":[{\"gsn\":" + Gsn + ",\"money\":5000000,\"marble_cnt\":70,\"dia_cnt\":12,\"quiln_cash_total\":3300}]}");
        var value = SimpleAssetInfo.AddTo(new JsonObject(), lobby.Load(Gsn));
        var info = value["simple_asset_info"]!;
        Assert.Equal((5_000_000L, 70L, 12L, 0L), ((long)info["cur_money"]!, (long)info["marble_cnt"]!, (long)info["dia_cnt"]!, (long)info["star_cnt"]!));
        Assert.Equal(3300, (long)value["quiln_cash_info"]!["amt_total"]!);
    }
}
