/*
 * Exercises AccountStore on a real database in a temporary folder: guest accounts, their access
 * tokens and their friend lists. The token tests go through CreateGuest, IssueToken and
 * Authenticate, with an injected clock where age matters, and look at the stored rows and bytes as
 * well. The friend tests check what AddFriends filters out and how it refuses lists beyond the
 * cap.
 */
using System.Text;
using Matgo.LocalServer.Accounts;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

public class AccountStoreTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-acc-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, true);
    }

    [Fact]
    public void Issued_tokens_authenticate_their_account_and_survive_a_reopen_while_the_file_never_holds_them()
    {
        var store = new AccountStore(folder);
        var a = store.CreateGuest("pc-1");
        var b = store.CreateGuest("pc-2");
        Assert.NotEqual(a.Gsn, b.Gsn);
        Assert.NotEqual(a.AccessToken, b.AccessToken);
        // A second token for the same account does not replace the first; both must still work
        // after the reopen.
        var second = store.IssueToken(a.Gsn);

        var reopened = new AccountStore(folder);
        Assert.Equal((a.Gsn, a.Usn), reopened.Authenticate(a.AccessToken));
        Assert.Equal((a.Gsn, a.Usn), reopened.Authenticate(second));
        Assert.Equal((b.Gsn, b.Usn), reopened.Authenticate(b.AccessToken));

        // Closes the pooled connections so that the files can be read whole.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Reads every file in the folder, so a journal beside the database is searched too.
        var bytes = Directory.EnumerateFiles(folder).SelectMany(File.ReadAllBytes).ToArray();
        var text = Encoding.ASCII.GetString(bytes);
        Assert.DoesNotContain(a.AccessToken, text);
        Assert.DoesNotContain(second!, text);
    }

    /// <summary>
    /// Counts the rows of all accounts directly in the table, so expired tokens that are still
    /// stored are included.
    /// </summary>
    private long TokenRows()
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(folder, AccountStore.DatabaseFileName));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM tokens";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public void An_account_keeps_only_its_newest_tokens_and_every_token_expires()
    {
        var now = new DateTime(2026, 12, 18, 13, 0, 0, DateTimeKind.Utc);
        // The lambda captures the variable, so changing now later moves the store's clock.
        var store = new AccountStore(folder, () => now);
        var player = store.CreateGuest("pc-1");
        var other = store.CreateGuest("pc-2");

        // A device that logs in over and over: the rows stay at the cap, and the newest ones log in.
        var issued = new List<string> { player.AccessToken };
        for (var i = 0; i < 300; i++)
        {
            // Gives each token its own issue time, which makes "newest" unambiguous.
            now = now.AddSeconds(1);
            issued.Add(store.IssueToken(player.Gsn)!);
        }
        // The extra row is the other guest's token: the cap applies per account.
        Assert.Equal(AccountStore.MaxTokensPerAccount + 1, TokenRows());
        Assert.All(issued[^AccountStore.MaxTokensPerAccount..], t => Assert.Equal(player.Gsn, store.Authenticate(t)?.Gsn));
        Assert.All(issued[..^AccountStore.MaxTokensPerAccount], t => Assert.Null(store.Authenticate(t)));
        Assert.Equal(other.Gsn, store.Authenticate(other.AccessToken)?.Gsn);

        // Past the lifetime nothing logs in, and the next issue deletes what expired.
        now = now + AccountStore.TokenLifetime + TimeSpan.FromSeconds(1);
        Assert.Null(store.Authenticate(issued[^1]));
        Assert.Null(store.Authenticate(other.AccessToken));
        var fresh = store.IssueToken(other.Gsn)!;
        Assert.Equal(other.Gsn, store.Authenticate(fresh)?.Gsn);
        // Only the fresh token remains, so issuing for one account also deletes the expired tokens
        // of the others.
        Assert.Equal(1, TokenRows());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("forged")]
    [InlineData("' OR '1'='1")]
    public void Tokens_it_did_not_issue_are_refused(string? token)
    {
        var store = new AccountStore(folder);
        store.CreateGuest();
        Assert.Null(store.Authenticate(token));
        // No token is issued for a number without an account; the result is null.
        Assert.Null(store.IssueToken(42));
    }

    [Fact]
    public void Friends_are_known_accounts_kept_once_each_and_never_include_the_player()
    {
        var store = new AccountStore(folder);
        long me = store.CreateGuest().Gsn, a = store.CreateGuest().Gsn, b = store.CreateGuest().Gsn;
        // The repeated b, the player's own number and the unknown 4242 are dropped without failing
        // the call, because known accounts remain.
        Assert.Equal(FriendsAdded.Added, store.AddFriends(me, [b, b, me, a, 4242]));
        Assert.Equal(FriendsAdded.Added, store.AddFriends(me, [a]));
        Assert.Equal(new[] { a, b }, store.Friends(me));
        // With no known account left in the list, the result says so instead of Added.
        Assert.Equal(FriendsAdded.UnknownAccounts, store.AddFriends(me, [4242, 4243]));
        store.RemoveFriends(me, [b]);
        Assert.Equal(new[] { a }, store.Friends(me));
        // Friendship is one-way: being added by me puts nothing in a's own list.
        Assert.Empty(store.Friends(a));
    }

    [Fact]
    public void A_friend_list_stops_at_the_cap_and_a_flood_of_numbers_leaves_the_database_small()
    {
        var store = new AccountStore(folder);
        long me = store.CreateGuest().Gsn;
        var others = Enumerable.Range(0, AccountStore.MaxFriends).Select(_ => store.CreateGuest().Gsn).ToList();
        Assert.Equal(FriendsAdded.Added, store.AddFriends(me, others.Take(AccountStore.MaxFriends - 1)));
        long one = store.CreateGuest().Gsn, two = store.CreateGuest().Gsn;
        // One more fits; two more would pass the cap, so neither is added.
        Assert.Equal(FriendsAdded.OverLimit, store.AddFriends(me, [one, two]));
        Assert.Equal(AccountStore.MaxFriends - 1, store.Friends(me).Count);
        Assert.Equal(FriendsAdded.Added, store.AddFriends(me, [one]));
        Assert.Equal(FriendsAdded.OverLimit, store.AddFriends(me, [two]));

        long size = new FileInfo(store.DatabasePath).Length;
        // Each round sends 50,000 new numbers, two million in all, so storing even a small part of
        // them would break the size limit below.
        for (int i = 0; i < 40; i++)
            Assert.Equal(FriendsAdded.OverLimit, store.AddFriends(me, Enumerable.Range(0, 50_000).Select(n => 5_000_000L + i * 50_000 + n)));
        // Closing the connections lets anything still in a write-ahead journal reach the main file
        // before it is measured.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Assert.True(new FileInfo(store.DatabasePath).Length - size < 100_000);
        Assert.Equal(AccountStore.MaxFriends, store.Friends(me).Count);
    }
}
