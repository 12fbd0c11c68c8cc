/*
 * Checks how profile frames are seeded, read and advanced, using stores that all work on the
 * database file of one AccountStore. Seeds and updates run through the DatabaseWriter, while reads
 * go through the LobbyStore, so a test sees what was committed and not the writer's own state. The
 * last test follows the same rows out through the profile and lobby handlers. Two accounts are
 * seeded side by side to show that neither reading nor updating one touches the other.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User;
using Microsoft.Data.Sqlite;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>The accounts' profile frames: seeded, answered by the profile, and the next frame made current once, by its own account only.</summary>
public sealed class ProfileFrameTests : IDisposable
{
    private const long Gsn = 4343, Other = 5454;
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-frames-").FullName;
    private readonly string db;
    private readonly Matgo.LocalServer.Accounts.AccountStore accounts;
    private readonly ProfileFrameStore frames;
    private readonly LobbyStore lobby;
    private readonly Matgo.LocalServer.Storage.DatabaseWriter writer;

    public ProfileFrameTests()
    {
        // The account store comes first because the other stores and the writer open the path it
        // reports.
        accounts = new Matgo.LocalServer.Accounts.AccountStore(folder);
        db = accounts.DatabasePath;
        lobby = new LobbyStore(db, ChannelConfig.Load(LocalServerHost.FindDataDirectory()));
        frames = new ProfileFrameStore(db);
        writer = new Matgo.LocalServer.Storage.DatabaseWriter(db);
    }

    public void Dispose()
    {
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// The zero is there because Run returns a value. Waiting with GetResult makes the rows visible
    /// to the next read and lets a refused seed throw in the calling test.
    /// </summary>
    private void Seed(string json) => writer.Run(c =>
    {
        ProfileFrameStore.ApplySeed((JsonObject)JsonNode.Parse(json)!, c, null);
        return 0;
    }).GetAwaiter().GetResult();

    /// <summary>
    /// Both accounts use frame number 1 for the current and the next frame, so an update that
    /// matched on the number without the account would change the other one's frame as well.
    /// </summary>
    private const string Two = """
        {"frames":[
          {"gsn":4343,"frame_type":"basic","frames":[{"frame_no":1,"frame_design":"red"}],"next_frames":[{"frame_no":1,"frame_design":"gold","popup_text":"골드"}]},
          {"gsn":5454,"frame_type":"basic","frames":[{"frame_no":1,"frame_design":"blue"}],"next_frames":[{"frame_no":1,"frame_design":"pink"}]}]}
        """;

    private JsonObject Info(long gsn) => lobby.Read(c => ProfileFrameStore.Info(c, gsn));

    /// <summary>
    /// Gives 1 when a next frame was made current and 0 when there was none to move. The body is
    /// empty, so the session's account alone picks the row.
    /// </summary>
    private int Update(long gsn)
    {
        var answer = writer.Run(c => new UpdateProfile(frames).Write(new WebApiRequest(gsn, 1, "user/update_profile", Encoding.UTF8.GetBytes("{}")), c)).GetAwaiter().GetResult();
        return (int)JsonNode.Parse(answer)!["value"]!["update_frame"]!["result_code"]!;
    }

    [Fact]
    public void The_update_moves_the_own_next_frame_to_current_once()
    {
        Seed(Two);
        Assert.Equal("gold", (string)Info(Gsn)["next_frames"]![0]!["frame_design"]!);

        Assert.Equal(1, Update(Gsn));
        var mine = Info(Gsn);
        // Gold takes the first place from red and brings its popup text along, and the list of
        // next frames is left empty. That is why the second update below returns 0 and gold stays.
        Assert.Equal(("gold", "골드", 0), ((string)mine["frames"]![0]!["frame_design"]!, (string)mine["frames"]![0]!["popup_text"]!, mine["next_frames"]!.AsArray().Count));
        Assert.Equal(0, Update(Gsn));
        Assert.Equal("gold", (string)Info(Gsn)["frames"]![0]!["frame_design"]!);
        // The other account's frame is its own.
        Assert.Equal(("blue", "pink"), ((string)Info(Other)["frames"]![0]!["frame_design"]!, (string)Info(Other)["next_frames"]![0]!["frame_design"]!));
    }

    [Fact]
    public void An_account_without_a_row_wears_a_basic_frame_without_steps_and_has_nothing_to_update()
    {
        // Compares the exact text, so the order of the properties counts too. The row count at the
        // end shows that neither the read nor the update creates a row for such an account.
        Assert.Equal("""{"frame_type":"basic","frames":[],"next_frames":[]}""", Info(777).ToJsonString());
        Assert.Equal(0, Update(777));
        Assert.Equal(0L, lobby.Read(c => Matgo.LocalServer.Storage.Sql.Scalar(c, null, "SELECT COUNT(*) FROM profile_frames")));
    }

    /// <summary>
    /// In turn: a list that is an object, an entry without an account, a frame type that is a
    /// number, a frame without its number, and next frames given as a string.
    /// </summary>
    [Theory]
    [InlineData("""{"frames":{}}""")]
    [InlineData("""{"frames":[{"frame_type":"basic"}]}""")]
    [InlineData("""{"frames":[{"gsn":1,"frame_type":3}]}""")]
    [InlineData("""{"frames":[{"gsn":1,"frame_type":"basic","frames":[{"frame_design":"red"}]}]}""")]
    [InlineData("""{"frames":[{"gsn":1,"frame_type":"basic","frames":[{"frame_no":1,"frame_design":"red"}],"next_frames":"x"}]}""")]
    public void A_bad_seed_entry_is_refused(string seed) => Assert.ThrowsAny<Exception>(() => Seed(seed));

    [Fact]
    public void The_profile_and_the_lobby_answer_the_stored_frame()
    {
        Seed(Two);
        // The caller's frame is red and the account named in the body has blue, so blue proves
        // that the profile follows the body. The lobby request below names nobody and gets the
        // caller's red.
        var profile = JsonNode.Parse(new UserProfile(new WebApiServices(accounts, SystemMonotonicClock.Instance, null) { Lobby = lobby }, lobby)
            .Handle(new WebApiRequest(Gsn, 1, "user/profile", Encoding.UTF8.GetBytes("{\"gsn\":" + Other + "}"))))!;
        Assert.Equal("blue", (string)profile["value"]!["user_frame_info"]!["frames"]![0]!["frame_design"]!);
        var answer = JsonNode.Parse(new LobbyAnswer(lobby).Handle(new WebApiRequest(Gsn, 1, "lobby", Encoding.UTF8.GetBytes("{}"))))!;
        Assert.Equal("red", (string)answer["value"]!["user_frame_info"]!["frames"]![0]!["frame_design"]!);
    }
}
