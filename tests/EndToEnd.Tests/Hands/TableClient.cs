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
    /// <summary>A case's own deadline, reporting the room's last lines and the table's screen.</summary>
    public static TestDeadline Deadline(string name, IEnumerable<string> roomLog, Func<EngineHost?> host) =>
        new(name, TimeSpan.FromMinutes(4), () =>
            $"screen [{string.Join("|", host()?.DrawList.Texts().Take(40) ?? [])}]; room log:\n{string.Join("\n", roomLog.TakeLast(20))}");

    /// <summary>The table's data, settings and history, in the case's folder.</summary>
    public static void ResetTable(string folder)
    {
        TestServices.Reset();
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        tCARD_INDEX.CurrentMax = 64;
        InGameHistory.Instance = new InGameHistory(folder);
    }

    /// <summary>The platform client as the program sets it up, not yet connected.</summary>
    public static void ResetConnection()
    {
        CoreServices.Loading = new LoadingService();
        CoreServices.Connection = new QRVConnectionFacade();
        BuildEnv.Profile = BuildEnvProfile.Desktop;
        QTL_Environment.ResetInstance();
        QRV_CLIENT_HELPER.ClientFactory = () => QRVClient.CreateClient(new QRVClientSettings { ScramblerKey = 5 });
        Loading_0.ClearAll();
    }

    /// <summary>The client gone: link, connection, the run-wide manager and the host.</summary>
    public static void Stop(EngineHost? host)
    {
        RoomLink.Current?.Close();
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        host?.Shutdown();
    }

    /// <summary>What the case left in the process forgotten, and its folder removed.</summary>
    public static void Forget(string folder)
    {
        var missing = TestServices.MissingParts;
        ProgramBoot.Reset();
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
internal sealed class TableDriver(Func<EngineHost?> host, Action<InputSnapshot?> frame)
{
    /// <summary>A host of 1280x720 with the program's layers installed and the platform manager up.</summary>
    public static EngineHost Boot(LocalServerHost server, string folder)
    {
        var host = new EngineHost(new EngineServices { DataDirectory = Path.Combine(folder, "engine") }, 1280, 720);
        ProgramBoot.Install(host, server, folder);
        var manager = QRVManager.Instance!;
        manager.currentSerevrInfo = new ServerInfo { Domain = "http://127.0.0.1:1" };
        manager.Initialize();
        Loading_0.CheckRoot();
        return host;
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

    /// <summary>
    /// A finger pressed and lifted on the middle of an element, when nothing lies over it there (a
    /// player waits for what covers it to go); false when it was covered.
    /// </summary>
    public bool TapOn(SceneObject target)
    {
        var r = ((RectTransform)target.Transform).ScreenRect;
        var at = new System.Numerics.Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        var hit = UiRaycast.Topmost(at)?.SceneObject;
        if (r.Width <= 0 || hit == null || (hit != target && !hit.Transform.IsChildOf(target.Transform))) return false;
        frame(new InputSnapshot { PointerPosition = at, PointerDown = true });
        frame(new InputSnapshot { PointerPosition = at });
        frame(InputSnapshot.Idle(at));
        return true;
    }

    /// <summary>A new guest account logged in over the platform connection; its number.</summary>
    public long LogIn(LocalServerHost server)
    {
        _ = host() ?? throw new InvalidOperationException("the table is not booted");
        var guest = server.Accounts.CreateGuest();
        var helper = QRVManager.QRVHelper;
        bool versioned = false, loggedIn = false;
        helper.AddAnsCallBack(AnsMessageType.AnsVersion, _ => versioned = true);
        helper.AddAnsCallBack(AnsMessageType.NtfLoginComplete, _ => loggedIn = true);
        Xunit.Assert.True(helper.Connect("127.0.0.1", server.TcpPort));
        Until(() => helper.IsConnected, () => frame(null));
        helper.Send(new ReqVersion { SSN = 154, ContentsProtocolVersion = 101, ContentsClientVersion = 100 });
        Until(() => versioned, () => frame(null));
        helper.Send(new ReqLogin
        {
            SSN = 154, MembershipType = 3,
            MemberInfo = "ver2|{\"param_1\":\"Q1.0\",\"quiln_plus\":\"" + guest.AccessToken + "\",\"asset_req_kick\":\"no\",\"app_id\":554,\"udid\":\"e2e\"}",
        });
        Until(() => loggedIn, () => frame(null));
        return guest.Gsn;
    }
}
