/*
 * Checks when routines resume, in which frame and after which event, and what ends them. Tests
 * start enumerators on a `RoutineHost`, step the fixture a fixed number of frames, and compare
 * recorded frame numbers or tick counts. A routine runs to its first yield inside `StartRoutine`,
 * so counts include one step made before any frame. The log sink is static, so tests that silence
 * it clear it again in a `finally` block.
 */
using System.Collections;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly EngineFixture _f = new();
    private readonly RoutineHost _owner;

    /// <summary>
    /// The fixture's field initializer runs before this body, so the engine is there when the owner
    /// object is made.
    /// </summary>
    public RoutineTests() => _owner = new SceneObject("owner").AddComponent<RoutineHost>();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Builds the wait before the waiting routine starts. For "routine" this means the child
    /// already runs on the same owner, and for "operation" the load is already under way.
    /// </summary>
    private object MakeWait(string kind)
    {
        switch (kind)
        {
            case "null": return null!;
            case "scaled": return new WaitForSeconds(0.25f);
            case "real": return new WaitForSecondsRealtime(0.25f);
            case "until": return new WaitUntil(() => Time.FrameCount >= 4);
            case "while": return new WaitWhile(() => Time.FrameCount < 4);
            case "endOfFrame": return WaitForEndOfFrame.Instance;
            case "routine": return _owner.StartRoutine(Child());
            case "operation":
                SceneManager.Register("S", _ => { });
                return SceneManager.LoadSceneAsync("S", LoadSceneMode.Additive);
            case "task":
                var tcs = new TaskCompletionSource();
                // Completes the task during frame 2, while the theory expects 3: the waiting
                // routine goes on in the frame after the completion.
                _f.Host.AddFrameTick(() => { if (Time.FrameCount == 2) tcs.TrySetResult(); });
                return tcs.Task;
            case "nested": return Nested();
            default: throw new ArgumentException(kind);
        }

        static IEnumerator Child() { yield return new WaitForSeconds(0.25f); }
        static IEnumerator Nested() { yield return null; yield return null; }
    }

    private IEnumerator WaitThenRecord(object wait, List<int> resumed)
    {
        yield return wait;
        resumed.Add(Time.FrameCount);
    }

    // Frames of 0.1 s real time each; the routine starts between frames, before frame 1.
    [Theory]
    [InlineData("null", 1f, 1)]
    [InlineData("null", 0f, 1)]
    [InlineData("scaled", 1f, 3)]
    [InlineData("scaled", 0.5f, 5)]
    [InlineData("scaled", 0f, -1)]
    [InlineData("real", 1f, 3)]
    [InlineData("real", 0f, 3)]
    [InlineData("until", 1f, 4)]
    [InlineData("while", 0f, 4)]
    [InlineData("endOfFrame", 1f, 1)]
    [InlineData("routine", 1f, 3)]
    [InlineData("routine", 0f, -1)]
    [InlineData("operation", 1f, 1)]
    [InlineData("task", 1f, 3)]
    [InlineData("nested", 1f, 2)]
    public void Each_wait_resumes_in_its_frame(string kind, float timeScale, int expectedFrame)
    {
        Time.TimeScale = timeScale;
        var resumed = new List<int>();
        // Traced for "scaled", 0.25 s: at scale 1 the frames add 0.1, 0.2, 0.3, so it resumes in
        // frame 3; at 0.5 each adds 0.05 and frame 5 reaches 0.25; at 0 game time stands still and
        // it never resumes. "real" ignores the scale and gives 3 even at 0.
        var routine = _owner.StartRoutine(WaitThenRecord(MakeWait(kind), resumed));
        _f.Frames(12);
        // A negative frame means no resume within the 12 frames, so the list must be empty and the
        // routine still unfinished. Otherwise exactly one entry is expected, which also catches a
        // double resume.
        Assert.Equal(expectedFrame < 0 ? [] : [expectedFrame], resumed);
        Assert.Equal(expectedFrame >= 0, routine.IsDone);
    }

    [Fact]
    public void A_routine_started_during_Update_runs_to_its_first_yield_at_once_and_resumes_next_frame()
    {
        var steps = new List<string>();
        IEnumerator Body()
        {
            steps.Add($"begin {Time.FrameCount}");
            yield return null;
            steps.Add($"resume {Time.FrameCount}");
        }
        var p = _f.Make("p");
        // The frame check starts the body once; without it every Update would start another.
        p.OnUpdate = x => { if (Time.FrameCount == 1) x.StartRoutine(Body()); };
        _f.Frames(3);
        Assert.Equal(["begin 1", "resume 2"], steps);
    }

    [Fact]
    public void End_of_frame_comes_after_LateUpdate_and_the_draw_list()
    {
        var p = _f.Make("p");
        _f.Frames();
        // Drops the first frame's entries, so the log below covers frames 2 and 3 alone.
        _f.TakeLog();
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            _f.Log.Add("end of frame");
            // Waiting for the end of the frame while already there means the end of the next
            // frame, not a second turn in the same one.
            yield return WaitForEndOfFrame.Instance;
            _f.Log.Add("end of next frame");
        }
        p.OnUpdate = x => { if (Time.FrameCount == 2) x.StartRoutine(Body()); };
        _f.Frames(2);
        Assert.Equal(["p.Update", "p.LateUpdate", "end of frame", "p.Update", "p.LateUpdate", "end of next frame"], _f.TakeLog());
    }

    [Fact]
    public void A_routine_can_wait_on_a_routine_of_another_behaviour_and_resumes_when_it_ends()
    {
        var other = new SceneObject("other").AddComponent<RoutineHost>();
        var resumed = new List<int>();
        // The child yields once on starting and again in frame 1, then runs out in frame 2, where
        // the waiting routine of the other behaviour must resume.
        var child = other.StartRoutine(Frames(2));
        _owner.StartRoutine(WaitThenRecord(child, resumed));
        _f.Frames(5);
        Assert.Equal([2], resumed);

        static IEnumerator Frames(int n) { for (int i = 0; i < n; i++) yield return null; }
    }

    [Fact]
    public void A_parent_resumes_in_the_frame_its_inner_routine_ends()
    {
        var log = new List<string>();
        IEnumerator Inner() { yield return new WaitForSeconds(0.25f); log.Add($"inner ends {Time.FrameCount}"); }
        // The inner wait of 0.25 s is over in frame 3. Both entries must name that frame, so
        // nesting routines costs no extra frame.
        IEnumerator Outer() { yield return _owner.StartRoutine(Inner()); log.Add($"outer resumes {Time.FrameCount}"); }
        _owner.StartRoutine(Outer());
        _f.Frames(5);
        Assert.Equal(["inner ends 3", "outer resumes 3"], log);
    }

    [Theory]
    [InlineData("stop")]
    [InlineData("stopAll")]
    [InlineData("stopByEnumerator")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Stopped_routines_never_resume(string how)
    {
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        var body = Count();
        var routine = _owner.StartRoutine(body);
        _f.Frames(2);
        // One tick at the start plus one in each of two frames.
        Assert.Equal(3, ticks);

        switch (how)
        {
            case "stop": _owner.StopRoutine(routine); break;
            case "stopAll": _owner.StopAllRoutines(); break;
            // Stops by the enumerator itself, which must be the same object that was passed to
            // `StartRoutine`.
            case "stopByEnumerator": _owner.StopRoutine(body); break;
            case "deactivate": _owner.SceneObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(_owner.SceneObject); break;
        }
        _f.Frames(3);
        // Switching the object back on must not revive the routine: deactivation ended it for
        // good, and the tick count has to stay at 3.
        if (how == "deactivate") _owner.SceneObject.SetActive(true);
        _f.Frames(2);
        // A destroy waits for the end of the frame, so the routine still ticks in that frame.
        Assert.Equal(how == "destroy" ? 4 : 3, ticks);
        Assert.True(routine.IsDone);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_does_not_stop_its_routines()
    {
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        _owner.StartRoutine(Count());
        // Unlike deactivating the object, this leaves routines running: one tick at the start and
        // one per frame give 3.
        _owner.Enabled = false;
        _f.Frames(2);
        Assert.Equal(3, ticks);
    }

    [Fact]
    public void A_throwing_routine_ends_with_its_error_and_others_go_on()
    {
        EngineLog.Sink = (_, _) => { };
        try
        {
            IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
            int ticks = 0;
            IEnumerator Good() { while (true) { ticks++; yield return null; } }
            // The bad routine throws in frame 1, ahead of the good one, which was started later.
            // The good one still reaches 4 ticks, one at the start and three in frames, so the
            // exception does not cut the round short.
            var bad = _owner.StartRoutine(Bad());
            _owner.StartRoutine(Good());
            _f.Frames(3);
            Assert.True(bad.IsDone);
            Assert.Equal("bad step", bad.Error?.Message);
            Assert.Equal(4, ticks);
        }
        finally { EngineLog.Sink = null; }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        EngineLog.Sink = (_, _) => { };
        try
        {
            bool ran = false;
            IEnumerator Body() { ran = true; yield break; }
            _owner.SceneObject.SetActive(false);
            var r = _owner.StartRoutine(Body());
            // A refused start gives back a finished routine rather than null or an exception. The
            // body sets its flag before any yield, so a false flag proves that not even the first
            // step ran.
            Assert.True(r.IsDone);
            Assert.False(ran);
        }
        finally { EngineLog.Sink = null; }
    }
}
