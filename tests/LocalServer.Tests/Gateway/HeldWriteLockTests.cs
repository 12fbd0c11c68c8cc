using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using QRV;
using Xunit;

namespace Matgo.Tests.LocalServer.Gateway;

/// <summary>
/// Another program holds the database's write lock: the answers that only read go on, a change waits
/// for the lock without holding up the connection, and nothing is dropped.
/// </summary>
public sealed class HeldWriteLockTests : IDisposable
{
    private readonly ServerUnderTest server = new();
    private readonly QRVClient client = Kit.NewClient();
    private readonly SqliteConnection holder;

    public HeldWriteLockTests()
    {
        holder = new SqliteConnection($"Data Source={server.Accounts.DatabasePath};Pooling=False");
        holder.Open();
    }

    public void Dispose()
    {
        holder.Dispose();
        client.Dispose();
        server.Dispose();
    }

    private void Hold(bool on)
    {
        using var cmd = holder.CreateCommand();
        cmd.CommandText = on ? "BEGIN IMMEDIATE" : "COMMIT";
        cmd.ExecuteNonQuery();
    }

    /// <summary>Once the lock is let go and the writer is idle, every balance is its ledger's rows.</summary>
    private void AssertBooksAddUp()
    {
        Assert.True(server.Host.Gateway.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Empty(Matgo.LocalServer.Storage.LedgerAudit.Mismatches(server.Accounts.DatabasePath));
    }

    private void Send(string path, string body, int serial) =>
        Assert.True(client.Send(new ReqQuilnBusinessContents { URL = $"http://127.0.0.1/api/xvkr/{path}#{serial}", BusineesContentsMessage = body }));

    private (string Url, JsonObject Body) Next(int timeoutMs = 10_000)
    {
        var a = Kit.NextMessage<AnsQuilnBusinessContents>(client, timeoutMs);
        Assert.Equal(ErrorCode.Success, a.Result.Code);
        return (a.URL!, (JsonObject)JsonNode.Parse((string)a.BusinessContentsMessage)!);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Intro_lobby_and_profile_answer_under_the_lock_and_a_change_is_answered_once_it_is_stored(bool visitedBefore)
    {
        var guest = server.Accounts.CreateGuest();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);
        // The day's first lobby visit writes (its attendance grant) and waits for the writer; here the day is
        // attended before the lock, by a visit (which granted the day's money) or by a seed (which did not).
        long money = 1_000_000;
        if (visitedBefore)
        {
            Send("lobby", "{\"chv\":\"0\"}", 0);
            money = (long)Next().Body["value"]!["asset_info"]!["cur_money"]!;
            Assert.True(server.Host.Gateway.Writer.WaitIdle(TimeSpan.FromSeconds(10)));
        }
        else
        {
            var today = DateTime.Now.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
            server.Host.Seed($$$"""{"accounts":[{"gsn":{{{guest.Gsn}}},"attendance":{"period_start":"{{{today}}}","days":1,"last":"{{{today}}}"}}]}""");
        }

        Hold(true);
        Send("intro", "{}", 1);
        Assert.Equal(money, (long)Next().Body["value"]!["class_compensation_info"]!["cur_money"]!);
        Send("lobby", "{\"chv\":\"0\"}", 2);
        var lobby = Next().Body["value"]!;
        Assert.Equal((money, 3), ((long)lobby["asset_info"]!["cur_money"]!, (int)lobby["free_refill_info"]!["cnt"]!));
        Send("user/profile", "{\"target_gsn\":" + guest.Gsn + "}", 3);
        Assert.Equal(money, (long)Next().Body["value"]!["profile_info"]!["cur_money"]!);

        // A change waits for the lock; the connection meanwhile reads and answers what comes after it.
        Send("user/update_option", "{\"option_info\":\"1\"}", 4);
        Send("user/option", "{\"target_gsn\":" + guest.Gsn + "}", 5);
        var (url, option) = Next();
        Assert.EndsWith("#5", url);
        Assert.Equal("0", (string)option["value"]!["user_option"]!["option_info"]!);

        Hold(false);
        (url, var stored) = Next();
        Assert.EndsWith("#4", url);
        Assert.Equal(1, (int)stored["result"]!);
        Send("user/option", "{\"target_gsn\":" + guest.Gsn + "}", 6);
        Assert.Equal("1", (string)Next().Body["value"]!["user_option"]!["option_info"]!);
        Assert.Equal(1, server.Host.Gateway.SessionCount);
        Assert.DoesNotContain(server.Log, l => l.Contains("closing", StringComparison.Ordinal));
        AssertBooksAddUp();
    }

    [Fact]
    public void A_room_entry_under_the_lock_seats_the_player_and_what_was_sent_behind_it_is_answered_after_it()
    {
        var guest = server.Accounts.CreateGuest();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);

        Hold(true);
        // Sent at once: the leave and the second entry must wait for the answers before them.
        Assert.True(client.Send(new ReqCreateAndJoinRoom { CategoryID = 302, UserInfo = "{}" }));
        Assert.True(client.Send(new ReqLeaveRoom()));
        Assert.True(client.Send(new ReqRandomJoinRoom { CategoryID = 302, UserInfo = "{}", AutoCreate = true }));
        Send("intro", "{}", 1);
        // The room requests answer in their order; a web request does not wait behind them, so its
        // answer may come anywhere among theirs.
        var answers = Enumerable.Range(0, 4).Select(_ => Kit.Next(client).Message).ToList();
        var web = Assert.IsType<AnsQuilnBusinessContents>(Assert.Single(answers, a => a is AnsQuilnBusinessContents));
        Assert.EndsWith("#1", web.URL);
        answers.Remove(web);
        Assert.Collection(answers,
            a => Assert.Equal(ErrorCode.Success, Assert.IsType<AnsCreateAndJoinRoom>(a).Result.Code),
            a => Assert.Equal(ErrorCode.Success, Assert.IsType<AnsLeaveRoom>(a).Result.Code),
            a => Assert.Equal(ErrorCode.Success, Assert.IsType<AnsRandomJoinRoom>(a).Result.Code));
        Hold(false);
        Assert.Equal(1, server.Host.Gateway.SessionCount);
        Assert.DoesNotContain(server.Log, l => l.Contains("closing", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal));
        AssertBooksAddUp();
    }

    [Fact]
    public void A_friend_added_under_the_lock_is_answered_once_stored_while_the_connection_reads_on()
    {
        var guest = server.Accounts.CreateGuest();
        var friend = server.Accounts.CreateGuest();
        Assert.Equal(ErrorCode.Success, Kit.LogIn(client, server.Host.TcpUrl, guest.AccessToken).Result.Code);
        Kit.NextMessage<NtfLoginComplete>(client);

        Hold(true);
        Assert.True(client.Send(new ReqAddFriends { Gsns = [friend.Gsn] }));
        Send("friend/list", "{}", 1);
        Assert.Empty(Next().Body["list"]!.AsArray());

        Hold(false);
        Assert.Equal(ErrorCode.Success, Kit.NextMessage<AnsAddFriends>(client).Result.Code);
        Assert.Equal([friend.Gsn], server.Accounts.Friends(guest.Gsn));
        Assert.Equal(1, server.Host.Gateway.SessionCount);
        AssertBooksAddUp();
    }
}
