using System.Collections.Concurrent;
using Matgo.Core;
using Matgo.Game;
using Matgo.Game.Portal;
using Matgo.LocalServer.Accounts;
using Matgo.LocalServer.Portal;
using Matgo.StandIns.Portal;
using Xunit;

namespace Matgo.Tests.Game.Portal;

/// <summary>The facade, the SDK stand-in and LocalServer's portal host together, over loopback HTTP.</summary>
[Collection(PortalCollection.Name)]
public sealed class PortalRoundTripTests : PortalTest
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "matgo-portal-rt-" + Guid.NewGuid().ToString("N"));
    private readonly AccountStore accounts;
    private readonly PortalHttpServer server;
    private readonly PortalSdkStandIn sdk;
    private readonly BlockingCollection<Action> mainThread = new();

    public PortalRoundTripTests()
    {
        accounts = new AccountStore(folder);
        server = PortalHttpServer.StartFor(accounts);
        sdk = new PortalSdkStandIn(new PortalSdkOptions
        {
            PortalBaseUrl = server.BaseUrl,
            Device = "test-device",
            PostToMainThread = mainThread.Add,
            Deliver = QNPlugController.SendMessage,
            ChunkSize = 64,
        });
        QNPlugController.NativeFacade = new DelegateQNNativeFacade(sdk.Call);
    }

    /// <summary>Runs what the stand-in queued for the main thread until the condition holds (bounded).</summary>
    private void PumpUntil(Func<bool> done)
    {
        // Each take waits up to 100 ms, so the loop neither spins nor misses a late answer. The
        // actions run on this thread, and with them the callbacks that change the condition.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < AnswerDeadline)
            if (mainThread.TryTake(out var action, TimeSpan.FromMilliseconds(100)))
                action();
        Assert.True(done(), "no answer from the portal host");
    }

    // The portal host answers over loopback HTTP in real time: a deadline, not a count of frames.
    private static readonly TimeSpan AnswerDeadline = TimeSpan.FromSeconds(20);

    /// <summary>Runs frames until the condition holds, bounded by the answer deadline.</summary>
    private async Task FramesUntil(Func<bool> done)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && watch.Elapsed < AnswerDeadline)
        {
            Frames();
            // Engine time moves 0.1 s per frame whatever the clock says; the delay gives the HTTP
            // answer real time to arrive.
            await Task.Delay(20);
        }
    }

    [Fact]
    public void Guest_login_then_token_login_reach_the_same_account()
    {
        var handle = new QNHandle();
        var answers = new List<(string Json, bool Ok)>();
        // One list collects all three answers, and each pump waits for the next count, so a
        // request is sent only after the one before it was answered.
        handle.ReqLogin((json, ok) => answers.Add((json, ok)));
        PumpUntil(() => answers.Count == 1);

        Assert.True(answers[0].Ok);
        var value = Json.Deserialize(answers[0].Json)!.GetDictionary("value")!;
        var token = value.GetString("access_token");
        var gsn = value.GetDictionary("member")!.GetLong("member_id");
        Assert.Equal(gsn, accounts.Authenticate(token)?.Gsn);

        handle.ReqLoginByAccessToken(token, (json, ok) => answers.Add((json, ok)));
        PumpUntil(() => answers.Count == 2);
        Assert.True(answers[1].Ok);
        Assert.Equal(gsn, Json.Deserialize(answers[1].Json)!.GetDictionary("value")!.GetDictionary("member")!.GetLong("member_id"));

        // A token that the store never issued must come back through the failure path with the
        // portal's error code, not as a new guest account.
        handle.ReqLoginByAccessToken("forged", (json, ok) => answers.Add((json, ok)));
        PumpUntil(() => answers.Count == 3);
        Assert.False(answers[2].Ok);
        Assert.Equal("QN120.0", QNHandle.ErrorCode(answers[2].Json));
    }

    [Fact]
    public void A_local_alarm_is_kept_by_the_stand_in_until_it_is_cancelled()
    {
        QNPlugController.Instance.RegisterAlarm(2, 10800000, "{\"content\":\"★무한복권 도착★\"}");
        QNPlugController.Instance.RegisterAlarm(3, 60000, "{}");
        Assert.Equal((10800000L, "{\"content\":\"★무한복권 도착★\"}"), (sdk.Alarms[2].IntervalMs, sdk.Alarms[2].Message));
        sdk.Call("cancelAlarm", [2]);
        Assert.Equal([3], sdk.Alarms.Keys);
    }

    [Fact]
    public async Task The_launcher_token_logs_the_PC_shell_in()
    {
        var query = await PcLauncher.RequestLaunchQueryAsync(server.BaseUrl, "pc-device");
        Assert.NotNull(query);
        QTL_Environment_0.Instance.storeType = eSTORE_TYPE.QUILN_STORE;
        // The query has to be applied before the login starts, because the login posts the usn and
        // token that this stores in the launcher arguments.
        Assert.Equal(StandAloneWinManager.LauncherResult.Complete, StandAloneWinManager.ApplyLauncherQuery(new[] { "game", query }, GameData.argsInfo));

        StandAloneWinManager.ContentApiHost = () => server.BaseUrl;
        var results = new List<bool>();
        StandAloneWinManager.GetInstance()!.StartLoginByWeb(ok => results.Add(ok));
        await FramesUntil(() => results.Count > 0);
        Assert.Equal(new[] { true }, results);
        var gsn = accounts.Authenticate(GameData.argsInfo.AccessTokenForPC)?.Gsn;
        // The account behind the access token must be the one that the portal derives from the
        // launcher's user number, so a valid token for another account would fail.
        Assert.Equal(PortalDirectory.GsnOf(long.Parse(GameData.argsInfo.USNForPC)), gsn);

        // The launch token is used up.
        results.Clear();
        // The launcher arguments are unchanged, so the same token is posted again. The host now
        // refuses it, which ends in an assert to the intro, and the callback stays silent.
        StandAloneWinManager.GetInstance()!.StartLoginByWeb(ok => results.Add(ok));
        await FramesUntil(() => Services.Calls.Contains("AssertToIntro(AWT003)"));
        Assert.Contains("AssertToIntro(AWT003)", Services.Calls);
        Assert.Empty(results);
    }

    public override void Dispose()
    {
        sdk.Dispose();
        server.Dispose();
        base.Dispose();
        // The host delegate is static and was pointed at this test's server, so it goes back to
        // the environment's address, looked up on each call.
        StandAloneWinManager.ContentApiHost = () => QTL_Environment_0.Instance.GetHost("web");
        // Pooled SQLite connections keep the database file open, which can block deleting the
        // folder. A folder that is still in use is left behind rather than failing the test.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
