using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Storage;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>
/// The guests the rooms seat are accounts of the server's database: made once at start from the
/// room kinds' guests with their nickname, level and money (through the money layer, so the ledger
/// adds up), the same accounts after a restart, and a player can find one by its nickname, befriend
/// it, gift it and invite it through the portal's paths.
/// </summary>
public sealed class TableGuestAccountTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-table-guests-").FullName;
    private LocalServerHost host;

    public TableGuestAccountTests() => host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder, ServeContent = false });

    public void Dispose()
    {
        host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private IReadOnlyList<GuestProfile> Guests => ((MatgoRoomFactory)host.Gateway.Options.RoomFactory).Options.Kinds.Guests;

    private long Stored(string sql, long gsn)
    {
        using var c = LocalDatabase.Open(new Microsoft.Data.Sqlite.SqliteConnectionStringBuilder { DataSource = host.Accounts.DatabasePath }.ToString());
        return Sql.Scalar(c, null, sql, ("$g", gsn)) ?? -1;
    }

    private JsonObject Ask(GuestAccount who, string path, string method, string parameters = "")
    {
        var body = new JsonObject { ["path"] = path, ["method"] = method, ["params"] = parameters, ["require_access_token"] = true, ["access_token"] = who.AccessToken };
        return (JsonObject)JsonNode.Parse(host.Portal!.Api.Handle(PortalApi.RequestPath, body.ToJsonString()).Body)!;
    }

    [Fact]
    public void Each_guest_is_an_account_with_its_nickname_level_and_money_made_once_and_the_same_after_a_restart()
    {
        var guests = Guests;
        Assert.Equal(5, guests.Count);
        Assert.All(guests, g => Assert.True(host.Accounts.IsAccount(g.Gsn)));
        Assert.Equal(guests.Count, guests.Select(g => g.Gsn).Distinct().Count());
        var profiles = host.Portal!.Api.Directory.Profiles;
        foreach (var g in guests)
        {
            Assert.Equal(g.Nickname, profiles.Nickname(g.Gsn));
            var standing = host.RoomAccounts.Load(g.Gsn);
            Assert.Equal((g.Money, g.Level), (standing.Money, standing.Level));
            // A guest never logs in: no token is kept for it.
            Assert.Equal(0, Stored("SELECT count(*) FROM tokens WHERE account_id = $g - 1000000", g.Gsn));
        }
        LedgerAudit.Check(host.Accounts.DatabasePath);

        var first = guests.Select(g => g.Gsn).ToArray();
        host.Dispose();
        host = LocalServerHost.Start(new LocalServerOptions { DatabaseFolder = folder, ServeContent = false });
        Assert.Equal(first, Guests.Select(g => g.Gsn).ToArray());
        Assert.Equal(5, Stored("SELECT count(*) FROM accounts WHERE kind = 'table_guest' AND $g = $g", 0));
        // Made once: its opening and its money, and the second start wrote no more.
        Assert.Equal(2, Stored("SELECT count(*) FROM account_ledger WHERE gsn = $g AND asset = 'money'", first[0]));
        LedgerAudit.Check(host.Accounts.DatabasePath);
    }

    [Fact]
    public void A_player_finds_a_guest_by_its_nickname_and_adds_gifts_and_invites_it()
    {
        var me = host.Accounts.CreateGuest("player");
        var guest = Guests.Single(g => g.Nickname == "청단장인");

        var found = Ask(me, "/members/51596/search_by_id", "GET", """{"id":"청단장인"}""");
        Assert.Equal(0L, (long)found["response_code"]!);
        Assert.Equal((guest.Gsn, "27"), ((long)found["value"]!["member_id"]!, (string)found["value"]!["level"]!));
        Assert.Equal(300L, (long)Ask(me, "/members/51596/search_by_id", "GET", """{"id":"없는사람"}""")["response_code"]!);

        // The friendship is accepted at once, both ways, and listed with the guest's nickname.
        Assert.Equal(0L, (long)Ask(me, "/frnd_reqs/make/" + guest.Gsn, "POST")["response_code"]!);
        Assert.Equal([guest.Gsn], host.Portal!.Api.Directory.Friends.Friends(me.Gsn).Select(f => f.Gsn));
        Assert.Equal([me.Gsn], host.Portal.Api.Directory.Friends.Friends(guest.Gsn).Select(f => f.Gsn));
        var list = Ask(me, "/apps/554/friendsAll", "GET")["value"]!["list"]!.AsArray();
        Assert.Equal("청단장인", (string)Assert.Single(list)!["nickname"]!);

        Assert.Equal(0L, (long)Ask(me, $"/contact/gifts/{guest.Gsn}/send/10", "GET", """{ "new_friend" : "N" }""")["response_code"]!);
        Assert.Equal(1, Stored("SELECT count(*) FROM friend_gifts WHERE to_gsn = $g", guest.Gsn));

        var invitation = new JsonObject { ["member_ids"] = guest.Gsn.ToString(System.Globalization.CultureInfo.InvariantCulture), ["message"] = "한 판 해요",
            ["payload"] = "fight|" + new JsonObject { ["sender"] = me.Gsn }.ToJsonString() };
        Assert.Equal(0L, (long)Ask(me, "/fcm/554/friend", "POST", invitation.ToJsonString())["response_code"]!);
        Assert.Equal(1, Stored("SELECT count(*) FROM friend_pushes WHERE to_gsn = $g", guest.Gsn));
    }

    /// <summary>
    /// The guests take the first account numbers, yet the first player who comes is "손님1": a default
    /// name counts the players' accounts only. A player's own chosen name stays, the names after it do
    /// not move, and a guest name another player goes by cannot be taken.
    /// </summary>
    [Fact]
    public void A_new_player_is_named_as_the_first_guest_player_whatever_numbers_the_tables_guests_took()
    {
        var first = host.Accounts.CreateGuest("first");
        var second = host.Accounts.CreateGuest("second");
        Assert.True(PortalDirectory.UsnOf(first.Gsn) > Guests.Count);
        string Name(GuestAccount who) => (string)Ask(who, "/members/profile/nickname/select", "GET")["value"]!["nickname"]!;
        Assert.Equal(("손님1", "손님2"), (Name(first), Name(second)));

        Assert.Equal(0L, (long)Ask(first, "/members/profile/nickname/update", "POST", """{"nickname":"고스톱왕"}""")["response_code"]!);
        var third = host.Accounts.CreateGuest("third");
        Assert.Equal(("고스톱왕", "손님2", "손님3"), (Name(first), Name(second), Name(third)));
        // "손님2" is the second player's as long as it goes by it; "손님1" nobody goes by any more.
        Assert.NotEqual(0L, (long)Ask(third, "/members/profile/nickname/update", "POST", """{"nickname":"손님2"}""")["response_code"]!);
        Assert.Equal(0L, (long)Ask(third, "/members/profile/nickname/update", "POST", """{"nickname":"손님1"}""")["response_code"]!);
        Assert.All(Guests, g => Assert.Equal(g.Nickname, host.Portal!.Api.Directory.Profiles.Nickname(g.Gsn)));
    }
}
