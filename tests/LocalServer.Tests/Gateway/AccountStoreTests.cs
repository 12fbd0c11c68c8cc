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
        var second = store.IssueToken(a.Gsn);

        var reopened = new AccountStore(folder);
        Assert.Equal((a.Gsn, a.Usn), reopened.Authenticate(a.AccessToken));
        Assert.Equal((a.Gsn, a.Usn), reopened.Authenticate(second));
        Assert.Equal((b.Gsn, b.Usn), reopened.Authenticate(b.AccessToken));

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var bytes = Directory.EnumerateFiles(folder).SelectMany(File.ReadAllBytes).ToArray();
        var text = Encoding.ASCII.GetString(bytes);
        Assert.DoesNotContain(a.AccessToken, text);
        Assert.DoesNotContain(second!, text);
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
        Assert.Null(store.IssueToken(42));
    }

    [Fact]
    public void Friends_are_kept_once_each_and_never_include_the_player()
    {
        var store = new AccountStore(folder);
        store.AddFriends(7, [9, 9, 7, 8]);
        store.AddFriends(7, [8]);
        Assert.Equal(new long[] { 8, 9 }, store.Friends(7));
        store.RemoveFriends(7, [9]);
        Assert.Equal(new long[] { 8 }, store.Friends(7));
        Assert.Empty(store.Friends(8));
    }
}
