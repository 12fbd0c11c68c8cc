/*
 * Starts the server on storage or ports that cannot work and checks both what it reports and what
 * is left on disk. The damage cases write bad bytes at the database's path, start a host, compare
 * the file set aside with those bytes, and start once more to see that the replacement holds. The
 * full disk and the taken port must instead end the start with their own exception type. The last
 * test runs the built executable as a separate process, to check its exit code and the text it
 * prints.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Matgo.LocalServer;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.Gateway;
using Matgo.LocalServer.Storage;
using Microsoft.Data.Sqlite;
using Xunit;

namespace Matgo.Tests.LocalServer.Storage;

/// <summary>
/// Starts on a disk that fails the server: a damaged database is set aside whole beside itself and
/// a new one made; a full disk and a port already taken end the start with what is wrong, touching nothing.
/// </summary>
public sealed class StartOnDamagedDiskTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("matgo-damaged-").FullName;
    private string Database => Path.Combine(folder, AccountStore.DatabaseFileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Port 0 lets the system pick a free port, so only a test that passes a port can meet one
    /// already taken. Content and portal are off, which leaves less that could fail for another
    /// reason.
    /// </summary>
    private LocalServerHost Start(int tcpPort = 0) => LocalServerHost.Start(new LocalServerOptions
    {
        DatabaseFolder = folder, ServeContent = false, ServePortal = false, TcpPort = tcpPort, RoomFactory = new EchoRoomFactory(),
    });

    /// <summary>A real database of some pages, cut to its first half.</summary>
    private byte[] Truncated()
    {
        // Two hundred accounts grow the file beyond the 8192 bytes asserted below.
        using (var host = Start())
            for (var i = 0; i < 200; i++) host.Accounts.CreateGuest("device-" + i);
        // Connections still in the pool could hold the file and keep the journal mode from
        // changing.
        SqliteConnection.ClearAllPools();
        using (var c = new SqliteConnection($"Data Source={Database};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The checkpoint moves the pages in the write-ahead log into the main file, and DELETE
            // mode then does without that log, so the bytes read next are the whole database.
            cmd.CommandText = "PRAGMA wal_checkpoint(TRUNCATE); PRAGMA journal_mode=DELETE;";
            cmd.ExecuteNonQuery();
        }
        var whole = File.ReadAllBytes(Database);
        Assert.True(whole.Length > 8192, "the fixture has pages to lose");
        // The first half keeps the file header, so the file still looks like SQLite while the
        // pages after the cut are missing.
        return whole[..(whole.Length / 2)];
    }

    public static TheoryData<string> Damages => ["garbage", "truncated", "header only"];

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_database_is_set_aside_whole_beside_itself_and_the_start_goes_on_with_a_new_one(string damage)
    {
        // The garbage is 8 characters times 1000, 8000 bytes without a SQLite header. The last
        // case is only the 16-byte opening mark, far short of the full 100-byte header.
        var bytes = damage switch
        {
            "garbage" => System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("garbage ", 1000))),
            "truncated" => Truncated(),
            _ => "SQLite format 3\0"u8.ToArray(),
        };
        File.WriteAllBytes(Database, bytes);
        // A log left from making the fixture would be read together with the damaged bytes and
        // change the case. Deleting a file that is not there is no error.
        foreach (var companion in new[] { "-wal", "-shm" }) File.Delete(Database + companion);

        using (var host = Start())
        {
            var aside = Assert.IsType<SetAsideDatabase>(host.SetAside);
            Assert.Equal(Database, aside.DamagedPath);
            // The suffix is eight digits, a dash and six digits, as in
            // localserver.db.damaged-20260102-030405.
            Assert.Matches(@"^localserver\.db\.damaged-\d{8}-\d{6}$", Path.GetFileName(aside.SetAsidePath));
            Assert.Equal(folder, Path.GetDirectoryName(aside.SetAsidePath));
            // Byte for byte the same: the damaged file is moved aside without repair or loss.
            Assert.Equal(bytes, File.ReadAllBytes(aside.SetAsidePath));
            Assert.NotNull(host.Accounts.CreateGuest("after"));
        }
        // The new database is sound: the next start sets nothing aside and finds its account.
        using (var again = Start())
        {
            // The folder still holds exactly one file set aside, the one from the first start.
            Assert.Null(again.SetAside);
            Assert.Single(Directory.GetFiles(folder, "*.damaged-*"));
        }
    }

    [Fact]
    public void A_sound_database_is_kept()
    {
        long gsn;
        // The first host is disposed at the end of this statement, before the second opens the
        // same file.
        using (var host = Start()) gsn = host.Accounts.CreateGuest("kept").Gsn;
        using var again = Start();
        Assert.Null(again.SetAside);
        Assert.True(again.Accounts.IsAccount(gsn));
        Assert.Empty(Directory.GetFiles(folder, "*.damaged-*"));
    }

    [Fact]
    public void A_full_disk_at_start_fails_as_such_and_touches_nothing()
    {
        // Where the device does not exist the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return; // a device that is always full is the fixture
        // Through the link the server opens the device as its database, and each write to it fails
        // for lack of space.
        File.CreateSymbolicLink(Database, "/dev/full");
        var before = Directory.GetFileSystemEntries(folder);
        var failed = Assert.Throws<DiskFullException>(() => Start());
        Assert.Contains("no space left", failed.Message);
        Assert.Equal(before, Directory.GetFileSystemEntries(folder));
        // The path is still the link, so the start neither renamed it nor put a new file in its
        // place.
        Assert.Equal("/dev/full", new FileInfo(Database).LinkTarget);
    }

    [Fact]
    public void A_gateway_port_already_taken_fails_the_start_naming_the_port()
    {
        // The listener takes a free port and holds it until the test ends, so the start below is
        // sure to collide.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var failed = Assert.Throws<PortTakenException>(() => Start(port));
        Assert.Contains($"port {port} is already in use", failed.Message);
    }

    [Fact]
    public async Task LocalServer_on_its_own_says_which_port_is_taken_and_exits_with_its_own_code()
    {
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;
        var psi = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Matgo.LocalServer")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The other ports are 0, so the gateway's port is the only one that can be taken.
        foreach (var a in new[] { "--port", "0", "--gateway-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ws-port", "0", "--db", folder })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are read while the process runs; if one pipe filled up unread, the process
        // would block and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await p.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            // A process still running after 60 seconds is killed with its children, so that it
            // does not outlive the test.
            p.Kill(entireProcessTree: true);
            Assert.Fail("LocalServer did not end");
        }
        var (output, errors) = (await stdout, await stderr);
        var said = output + errors;
        Assert.True(p.ExitCode == 3, $"exit code {p.ExitCode}\n{said}");
        Assert.Contains($"port {port} is already in use", errors);
        // Lines of a .NET stack trace begin this way, so the user sees the message and no trace.
        Assert.DoesNotContain("   at ", said);
    }
}
