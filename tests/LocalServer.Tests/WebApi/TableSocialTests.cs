/*
 * Checks profiles, friend lists and room entry choices against a temporary account database.
 * AccountStore creates the guests and supplies the database path, which the lobby store, the
 * social seed and the entry choice store then share. Tests seed rows first and then call the
 * handlers directly, with no server or network between. Entry choices are also tested alone, by
 * passing requests to RoomEntryChoice.Of with or without an account's stored choices.
 */
using System.Text;
using System.Text.Json.Nodes;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Accounts.Lobby;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.WebApi;
using Matgo.LocalServer.WebApi.Friends;
using Matgo.LocalServer.WebApi.Lobby;
using Matgo.LocalServer.WebApi.User;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.WebApi;

/// <summary>What the table asks of the web API (profiles, the friend list) and what a seed sets for it (friends, entry choices).</summary>
public sealed class TableSocialTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-social-").FullName;
    private readonly AccountStore accounts;
    private readonly LobbyStore lobby;
    private readonly WebApiServices services;

    /// <summary>
    /// The account store must come first, since the lobby opens the database at its path and the
    /// services hold both.
    /// </summary>
    public TableSocialTests()
    {
        accounts = new AccountStore(folder);
        lobby = new LobbyStore(accounts.DatabasePath, ChannelConfig.Load(LocalServerHost.FindDataDirectory()));
        services = new WebApiServices(accounts, SystemMonotonicClock.Instance, null) { Lobby = lobby };
    }

    /// <summary>
    /// Pooled SQLite connections can keep the database file open, so they are cleared before the
    /// folder is deleted.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private static WebApiRequest Request(long gsn, string path, string body) => new(gsn, 1, path, Encoding.UTF8.GetBytes(body));

    /// <summary>
    /// Returns the whole answer, so tests can look at the outer result and key as well as the
    /// profile. The call is synchronous and a FormatException arrives unwrapped.
    /// </summary>
    private JsonObject Profile(long asker, string body) =>
        (JsonObject)JsonNode.Parse(new UserProfile(services, lobby).Handle(Request(asker, "user/profile", body)))!;

    /// <summary>
    /// The seeded safe box holds 50: the other account sees 0 in its place and the owner sees 50.
    /// The target may be named by gsn as a number or by target_gsn as digits in a text.
    /// </summary>
    [Fact]
    public void A_profile_gives_level_money_and_record_to_anyone_and_the_safe_box_only_to_its_owner()
    {
        long me = accounts.CreateGuest().Gsn, other = accounts.CreateGuest().Gsn;
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{other}},"money":777,"level":3,"safe_money":50}]}""");
        var seen = Profile(me, $$"""{"gsn":{{other}}}""");
        Assert.Equal((1, "RES_PROFILE"), ((int)seen["result"]!, (string)seen["key"]!));
        var info = seen["value"]!["profile_info"]!;
        Assert.Equal((1, 3, 777L, 0L), ((int)info["result"]!, (int)info["lev"]!, (long)info["cur_money"]!, (long)info["safe_money"]!));
        Assert.Equal(50, (long)Profile(other, $$"""{"target_gsn":"{{other}}"}""")["value"]!["profile_info"]!["safe_money"]!);
        // An account number that was not created gives a normal answer with profile result 2,
        // whereas text that is not a number throws.
        Assert.Equal(2, (int)Profile(me, """{"target_gsn":"800000021001"}""")["value"]!["profile_info"]!["result"]!);
        Assert.Throws<FormatException>(() => Profile(me, """{"target_gsn":"1 OR 1"}"""));
    }

    /// <summary>
    /// Four results are seeded: two wins, one loss and a draw. The draw counts on neither side,
    /// giving 2 and 1.
    /// </summary>
    [Fact]
    public void A_profile_counts_todays_wins_and_losses_and_gives_the_basic_frame()
    {
        long me = accounts.CreateGuest().Gsn, other = accounts.CreateGuest().Gsn;
        LobbySeed.Apply(lobby, $$"""{"accounts":[{"gsn":{{other}},"results_today":[{"result":"win","money":500},{"result":"win","money":300},{"result":"loss","money":-200},{"result":"draw"}]}]}""");
        var value = Profile(me, $$"""{"target_gsn":"{{other}}"}""")["value"]!;
        var play = value["profile_info"]!["play_info"]!;
        Assert.Equal((2L, 1L), ((long)play["today_win"]!, (long)play["today_lose"]!));
        Assert.Equal(("basic", ""), ((string)value["user_frame_info"]!["frame_type"]!, (string)value["profile_info"]!["introduce"]!));
    }

    [Fact]
    public void A_seed_sets_friends_and_entry_choices_and_the_friend_list_is_the_accounts_own()
    {
        long me = accounts.CreateGuest().Gsn, other = accounts.CreateGuest().Gsn;
        // Three dollar signs make triple braces the insertion mark, because the JSON itself holds
        // two closing braces in a row, which a two-dollar string would not accept as plain text.
        TableSocialSeed.Apply(accounts.DatabasePath, $$$"""{"accounts":[{"gsn":{{{me}}},"friends":[{{{other}}},800000021001],"entry_choices":{"speed_open":false}}]}""");
        var list = JsonNode.Parse(new FriendList(accounts).Handle(Request(me, "friend/list", "{}")))!["list"]!.AsArray();
        // Friends come back in seeded order, and one may be a number for which no account was
        // created here.
        Assert.Equal(new[] { other, 800000021001L }, list.Select(f => (long)f!["gsn"]!));
        // Friendship is stored in one direction: being named as a friend does not add anyone to
        // the other account's list.
        Assert.Empty(JsonNode.Parse(new FriendList(accounts).Handle(Request(other, "friend/list", "{}")))!["list"]!.AsArray());
        // The seed sets speed_open to false and leaves the other choice out, which then reads as
        // true. An account with no seeded choices reads as null, not as a default.
        Assert.Equal(new RoomEntryChoice(false, true), RoomEntryChoiceStore.Read(accounts.DatabasePath, me));
        Assert.Null(RoomEntryChoiceStore.Read(accounts.DatabasePath, other));
        Assert.Throws<FormatException>(() => TableSocialSeed.Apply(accounts.DatabasePath, $$"""{"accounts":[{"gsn":{{me}},"friends":[-4]}]}"""));
    }

    /// <summary>
    /// Pairs a join request with the choices it leaves open. For mg_choice a 0 leaves a choice open
    /// and another value settles it: speed 0 with block 5 gives (true, false), speed 2 with block 0
    /// gives (false, true). A created room carries its choices as JSON after the matgo_01 prefix,
    /// and leaving out gs and bear leaves both open.
    /// </summary>
    public static TheoryData<RoomEntryKind, string, string, RoomEntryChoice> Entries => new()
    {
        { RoomEntryKind.RandomJoin, "ver2|type=mg_random|category_id=301", "", RoomEntryChoice.Open },
        { RoomEntryKind.RandomJoin, "ver2|type=mg_choice|game_speed=0|block_eat_and_run=5|min_money=10", "", new RoomEntryChoice(true, false) },
        { RoomEntryKind.RandomJoin, "ver2|type=mg_choice|game_speed=2|block_eat_and_run=0|min_money=10", "", new RoomEntryChoice(false, true) },
        { RoomEntryKind.CreateAndJoin, "", "matgo_01{\"cid\":301,\"rmm\":10,\"gs\":2,\"bear\":2}", RoomEntryChoice.Chosen },
        { RoomEntryKind.CreateAndJoin, "", "matgo_01{\"cid\":301}", RoomEntryChoice.Open },
    };

    /// <summary>
    /// The null second argument means the account has no stored choices, so the result comes from
    /// the request alone.
    /// </summary>
    [Theory]
    [MemberData(nameof(Entries))]
    public void A_join_says_what_it_left_open(RoomEntryKind kind, string search, string option, RoomEntryChoice expected)
    {
        var request = new RoomEntryRequest(kind, 1, 301, 0, search, Encoding.UTF8.GetBytes(option), true);
        Assert.Equal(expected, RoomEntryChoice.Of(request, null));
    }

    /// <summary>
    /// The same mg_random type yields Open when no choices are stored; here the stored Chosen value
    /// is returned instead.
    /// </summary>
    [Fact]
    public void A_plain_entry_takes_the_accounts_own_choices()
    {
        var plain = new RoomEntryRequest(RoomEntryKind.RandomJoin, 1, 301, 0, "ver2|type=mg_random", [], true);
        Assert.Equal(RoomEntryChoice.Chosen, RoomEntryChoice.Of(plain, RoomEntryChoice.Chosen));
    }
}
