using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.LocalServer;
using Matgo.RoomProtocol;
using QRV;

namespace Matgo.Tests.EndToEnd.Hands;

/// <summary>What a table case's client starts from and leaves behind, as a fresh process would have it.</summary>
internal static class TableClient
{
    /// <summary>A table case's own deadline: the robot room plays some twenty hands.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromMinutes(4);

    /// <summary>
    /// The harness of a table case: a 1280x720 window at the table's frame time, against the server
    /// <paramref name="server"/> makes of the case's own rooms (whose lines the case gives the harness
    /// too, see <see cref="BootedProgram.KeepServerLine"/>).
    /// </summary>
    public static BootedProgram Program(string name, float dt, Func<BootedProgram.ServerFolders, LocalServerOptions> server) =>
        new(name, server, width: 1280, height: 720, dt: dt, deadline: Deadline);

    /// <summary>The table's data, settings and history, in the case's folder (a replayed table, which talks to no server).</summary>
    public static void ResetTable(string folder)
    {
        TestServices.Reset();
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        tCARD_INDEX.CurrentMax = 64;
        InGameHistory.Instance = new InGameHistory(folder);
    }

    /// <summary>The harness ended, what the case left in the process forgotten, and its folder removed.</summary>
    public static void Forget(BootedProgram program, string folder)
    {
        // A replayed table reports its missing parts here; the harness fails the live table's at once.
        var missing = TestServices.MissingParts;
        program.Dispose();
        TestServices.Reset();
        GameData.Reset();
        tCARD_INDEX.CurrentMax = 64;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
        // A live table has every layer: a part that reached a missing one is a fault of the case.
        Xunit.Assert.Empty(missing);
    }
}

/// <summary>
/// The real client's table on the layers the program installs, against a server of the case's own
/// rooms: its boot, the login over TCP, taps read off the screen and waits that fail by a wall-clock limit.
/// </summary>
internal sealed class TableDriver(BootedProgram program)
{
    /// <summary>
    /// The program booted with nothing opened (the case opens the table), the platform manager up,
    /// and the rooms' clock moving with its frames, standing with them while a message is on its way.
    /// </summary>
    public static void Boot(BootedProgram program, FrameRoomClock clock, CountingRoomFactory counting)
    {
        clock.Follow(program, counting);
        program.Boot(new ProgramStart { Splash = false, CommandLine = ["matgo"] });
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        tCARD_INDEX.CurrentMax = 64;
        var manager = QRVManager.Instance!;
        manager.currentSerevrInfo = new ServerInfo { Domain = "http://127.0.0.1:1" };
        manager.Initialize();
        Loading_0.CheckRoot();
    }

    /// <summary>Steps until the condition holds; fails naming it when the limit passes first.</summary>
    public static void Until(Func<bool> condition, Action step, int timeoutMs = 10000,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(condition))] string written = "")
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"not reached in {timeoutMs} ms: {written}");
            step();
            if (!condition()) Thread.Sleep(1);
        }
    }

    /// <summary>A new guest account logged in over the platform connection; its number.</summary>
    public long LogIn()
    {
        var server = program.Server;
        var guest = server.Accounts.CreateGuest();
        var helper = QRVManager.QRVHelper;
        bool versioned = false, loggedIn = false;
        helper.AddAnsCallBack(AnsMessageType.AnsVersion, _ => versioned = true);
        helper.AddAnsCallBack(AnsMessageType.NtfLoginComplete, _ => loggedIn = true);
        Xunit.Assert.True(helper.Connect("127.0.0.1", server.TcpPort));
        Until(() => helper.IsConnected, () => program.Frame());
        helper.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 });
        Until(() => versioned, () => program.Frame());
        helper.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|{\"param_1\":\"Q1.0\",\"quiln_plus\":\"" + guest.AccessToken + "\",\"asset_req_kick\":\"no\",\"app_id\":554,\"udid\":\"e2e\"}",
        });
        Until(() => loggedIn, () => program.Frame());
        // The portal knows the same account when it serves, so the table's portal requests carry its token.
        if (server.Portal != null)
        {
            bool portal = false;
            // The handle keeps the answer's receiver alive: a collected one would drop the answer.
            var handle = new QNHandle();
            handle.ReqLoginByAccessToken(guest.AccessToken, (_, _) => portal = true);
            Until(() => portal, () => program.Frame());
            GC.KeepAlive(handle);
        }
        return guest.Gsn;
    }
}
