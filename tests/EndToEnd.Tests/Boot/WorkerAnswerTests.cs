using Matgo.Core;
using Matgo.Engine;
using Matgo.Game.Portal;
using Matgo.Tests.EndToEnd.Startup;
using Xunit;

namespace Matgo.Tests.EndToEnd.Boot;

/// <summary>An answer that comes on a worker while the program's frames run reaches the program on the frame thread.</summary>
[Collection(StartupEndToEndCollection.Name)]
public sealed class WorkerAnswerTests : IDisposable
{
    private readonly BootedProgram _program = new("worker-answer");

    public void Dispose() => _program.Dispose();

    [Fact]
    public void A_portal_login_answered_on_a_worker_before_any_scene_is_handed_to_the_frame_thread_by_the_boots_dispatcher()
    {
        // As a table case starts: no splash and no intro, whose start made the dispatcher before.
        _program.Boot(new ProgramStart { Splash = false, CommandLine = ["matgo"] });
        _program.Settle(3);
        Assert.True(QTL.Dispatcher.IsActive);
        Assert.True(QTL.Dispatcher.isMainThread);

        var token = _program.Server.Accounts.CreateGuest().AccessToken;
        int? answeredOn = null;
        var loggedIn = false;
        // The answer holds its receiver weakly and the handle keeps it alive, as a feature's own: kept until the answer came.
        var handle = new QNHandle();
        _program.AsProgram(() => handle.ReqLoginByAccessToken(token, (_, ok) =>
        {
            answeredOn = Environment.CurrentManagedThreadId;
            loggedIn = ok;
        }));
        // The harness fails the frames if the answer's worker made an object of the program's.
        _program.FramesUntil(() => answeredOn != null, "the portal's login answer");
        GC.KeepAlive(handle);
        Assert.Equal(Environment.CurrentManagedThreadId, answeredOn);
        Assert.True(loggedIn);
        Assert.Single(EngineObject.FindObjectsOfType<QTL.Dispatcher>());
    }
}
