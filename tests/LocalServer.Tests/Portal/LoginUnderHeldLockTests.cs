/*
 * Runs guest logins through PortalApi while a second SQLite connection holds the write lock on the
 * same database. The constructor chains the store, the DatabaseWriter, the directory and the API
 * over one temp folder; Hold takes and drops the lock, Login sends a login, and Accounts counts
 * the stored rows. One test parks two logins on the writer and then frees them; the other cuts the
 * login wait to zero so the answer comes before the write.
 */
using System.Text.Json.Nodes;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;
using Matgo.Tests.LocalServer.Gateway;
using Xunit;

namespace Matgo.Tests.LocalServer.Portal;

/// <summary>
/// Another program holds the database's write lock: a guest login waits for the one writer, is stored
/// once the lock goes, and past its wait is answered as busy; the device keeps one account either way.
/// </summary>
public sealed class LoginUnderHeldLockTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-portal-lock-").FullName;
    private readonly AccountStore accounts;
    private readonly DatabaseWriter writer;
    private readonly PortalDirectory directory;
    private readonly PortalApi api;
    private readonly SqliteConnection holder;

    public LoginUnderHeldLockTests()
    {
        accounts = new AccountStore(folder);
        // Short waits keep a blocked write retrying quickly, so a queued login lands soon after
        // the lock goes.
        writer = new DatabaseWriter(accounts.DatabasePath, new WriteRetryPolicy { BusyTimeoutMs = 20, Delay = _ => TimeSpan.FromMilliseconds(5) });
        directory = new PortalDirectory(accounts, profileCatalog: new Matgo.LocalServer.Portal.Profiles.ProfileCatalog([], [], () => "")) { Writer = writer };
        api = new PortalApi(directory);
        holder = new SqliteConnection($"Data Source={accounts.DatabasePath};Pooling=False");
        holder.Open();
    }

    public void Dispose()
    {
        // The holder goes first: closing it rolls back an open transaction, so a test that failed
        // under the lock does not leave the writer blocked. Pools are cleared before the delete
        // because open handles can keep the files in place.
        holder.Dispose();
        writer.Dispose();
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
    }

    private void Hold(bool on)
    {
        // BEGIN IMMEDIATE takes the write lock at once instead of at the first write. COMMIT fails
        // unless a hold came before it on this same connection.
        using var cmd = holder.CreateCommand();
        cmd.CommandText = on ? "BEGIN IMMEDIATE" : "COMMIT";
        cmd.ExecuteNonQuery();
    }

    private JsonObject Login(string device) =>
        (JsonObject)JsonNode.Parse(api.Handle(PortalApi.LoginPath, $$"""{"udid":"{{device}}"}""").Body)!;

    private long Accounts()
    {
        using var c = new SqliteConnection($"Data Source={accounts.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM accounts";
        return (long)cmd.ExecuteScalar()!;
    }

    [Fact]
    public async Task A_guest_login_under_the_lock_waits_for_the_writer_and_is_stored_once_the_lock_goes()
    {
        var known = Login("known");
        Assert.Equal(0, (int)known["response_code"]!);

        Hold(true);
        var fresh = Task.Run(() => Login("fresh"));
        var again = Task.Run(() => Login("known"));
        // Without this wait the next check could pass merely because the tasks had not yet reached
        // the writer.
        Kit.Until(() => writer.Pending >= 2);
        Assert.False(fresh.IsCompleted || again.IsCompleted);
        Hold(false);

        var (made, relogged) = (await fresh, await again);
        Assert.Equal(0, (int)made["response_code"]!);
        Assert.Equal(0, (int)relogged["response_code"]!);
        Assert.Equal((long)known["value"]!["member"]!["member_id"]!, (long)relogged["value"]!["member"]!["member_id"]!);
        var token = (string)made["value"]!["access_token"]!;
        Assert.Equal((long)made["value"]!["member"]!["member_id"]!, accounts.Authenticate(token)!.Value.Gsn);
        Assert.Equal(2, Accounts());
    }

    [Fact]
    public void A_login_the_writer_cannot_store_within_its_wait_is_answered_busy_and_the_device_keeps_one_account()
    {
        // With no wait the login gives up while its write is still queued behind the lock.
        directory.LoginWait = TimeSpan.Zero;
        Hold(true);
        var busy = Login("slow");
        Assert.Equal(PortalApi.BusyResultCode, (int)busy["value"]!["result_code"]!);
        Assert.Equal("잠시 후 다시 시도해 주세요.", (string)busy["value"]!["error_message"]!);
        Hold(false);

        // The queued login is stored after all; the next one finds the same account.
        Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
        // The wait has to be restored, or this login could be answered busy as well.
        directory.LoginWait = TimeSpan.FromSeconds(10);
        var next = Login("slow");
        Assert.Equal(0, (int)next["response_code"]!);
        Assert.Equal(1, Accounts());
    }
}
