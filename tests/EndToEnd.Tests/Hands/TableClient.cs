using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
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
        GameData.Reset();
        GameData.categoryInfo.gameType = eGAME_TYPE.MATGO;
        UserDefault.Store = new MemorySettingsStore();
        TestServices.Reset();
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
        QRVManager.ResetProcessState();
        QRVHandle_0.ResetNavigation();
        Loading_0.ClearAll();
    }

    /// <summary>The client gone: link, connection, the run-wide manager and the host.</summary>
    public static void Stop(EngineHost? host)
    {
        RoomLink.Current?.Close();
        if (QRVManager.IsActive) EngineObject.DestroyImmediate(QRVManager.Instance!.SceneObject);
        QRVManager.ResetProcessState();
        host?.Shutdown();
    }

    /// <summary>What the case left in the process forgotten, and its folder removed.</summary>
    public static void Forget(string folder)
    {
        ProgramBoot.Reset();
        TestServices.Reset();
        GameData.Reset();
        tCARD_INDEX.CurrentMax = 64;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { /* left for the OS */ }
    }
}
