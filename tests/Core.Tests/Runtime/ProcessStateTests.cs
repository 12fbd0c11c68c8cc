/*
 * Checks that ProcessState.Reset returns process-wide statics to their starting values. A table
 * pairs a change to one static with a check of its start value, and one theory runs change, reset
 * and check for each pair. Separate facts cover the singletons, the order of the resets, a reset
 * that throws, and the owner recorded for a generic singleton. Registrations last for the whole
 * process, so Flaky stays registered for later tests and throws only while its flag is set.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class ProcessStateTests : EngineTestBase
{
    private sealed class Held : QTL.Singleton<Held> { }

    private sealed class Kept : QTL.SingletonMono<Kept> { }

    // Registered once for the process; it fails only while a test arms it.
    private static class Flaky
    {
        /// <summary>
        /// The callback clears this before it throws, so setting it once gives one failure and
        /// later resets in the same process succeed.
        /// </summary>
        public static bool Fail;
        public static readonly List<string> Order = new();

        /// <summary>
        /// A static constructor runs once per process, so the callbacks are not registered again
        /// however often Touch is called.
        /// </summary>
        static Flaky()
        {
            ProcessState.Register(() => Order.Add("first"));
            ProcessState.Register(() =>
            {
                Order.Add("second");
                if (Fail) { Fail = false; throw new InvalidOperationException("broken reset"); }
            });
        }

        /// <summary>
        /// Empty on purpose: the call forces the static constructor, and with it the registration,
        /// to run.
        /// </summary>
        public static void Touch() { }
    }

    private static readonly List<string> s_heard = new();

    /// <summary>
    /// Clears the list before logging, so a result of 0 means that the listener added by the table
    /// row no longer hears messages.
    /// </summary>
    private static int Heard(string message)
    {
        s_heard.Clear();
        AppLog.Info(message);
        return s_heard.Count;
    }

    /// <summary>
    /// The delegates run inside the theory, one row at a time, so building the table changes no
    /// state.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> CoreState => new()
    {
        { "data folder", () => CorePaths.DataDirectory = "/elsewhere", () => CorePaths.DataDirectory.Contains(CorePaths.FolderName) },
        { "build profile", () => BuildEnv.Profile = BuildEnvProfile.Android, () => BuildEnv.isSTANDALONE_WIN && !BuildEnv.isANDROID },
        { "environment override", () => EnvironmentLoader.AddOverride("storeType", "GOOGLE_PLAY"), () => QTL_Environment_0.Instance.storeType == eSTORE_TYPE.QUILN_STORE },
        { "device model hook", () => QTL_Environment_0.DeviceModel = () => "phone", () => QTL_Environment_0.DeviceModel() == "PC" },
        { "settings store", () => UserDefault.Store.SetInt("k", 3), () => !UserDefault.Store.HasKey("k") },
        { "log files switch", () => QTL.LogManager.IsSupport = true, () => !ServiceSlots.All.Single(s => s.Name == "QTL.LogManager.IsSupport").IsInstalled },
        { "wall clock", () => CoreClock.LocalNow = () => new DateTime(2001, 1, 1), () => CoreClock.Now.Year > 2001 },
        { "lunar table loader", () => QTLDateTime.ResourceLoader = _ => null, () => QTLDateTime.ResourceLoader("LunarYear/LunarYear_2026") is not null },
        { "keyboard hook", () => TouchScreenKeyboard.Open = _ => throw new InvalidOperationException(), () => TouchScreenKeyboard.Open("x") is not null },
        { "viewport", () => ScreenEvents.CurrentViewport = new Rect(0.1f, 0, 0.8f, 1), () => ScreenEvents.CurrentViewport == new Rect(0, 0, 1, 1) },
        { "log listeners", () => AppLog.MessageLogged += (m, _, _) => s_heard.Add(m), () => Heard("after the reset") == 0 },
        { "engine log sink", () => EngineLog.Sink = (_, _) => { }, () => EngineLog.Sink is null },
        { "service slot", () => CoreServices.Sfx = new SfxStandIn(), () => !ServiceSlots.All.Single(s => s.Name.EndsWith("Sfx")).IsInstalled },
    };

    [Theory]
    [MemberData(nameof(CoreState))]
    public void Reset_puts_the_core_state_back_to_its_start(string what, Action change, Func<bool> atStart)
    {
        change();
        ProcessState.Reset();
        Assert.True(atStart(), what + " was not put back");
    }

    [Fact]
    public void Reset_forgets_each_singleton_and_the_destroyed_mark()
    {
        var held = Held.Instance;
        _ = Kept.Instance;
        // Leaves a mark that makes Instance return null instead of building a new object; the
        // reset has to clear it.
        Kept.Destroy();
        Assert.Null(Kept.Instance);

        ProcessState.Reset();

        Assert.NotSame(held, Held.Instance);
        Assert.NotNull(Kept.Instance);
    }

    [Fact]
    public void Resets_run_latest_first_and_a_failing_one_does_not_stop_the_rest()
    {
        Flaky.Touch();
        Assert.Contains(typeof(Flaky), ProcessState.Owners);
        // Earlier resets may already have added entries, so only the run below is measured.
        Flaky.Order.Clear();
        Flaky.Fail = true;
        CorePaths.DataDirectory = "/elsewhere";

        var failure = Assert.Throws<AggregateException>(ProcessState.Reset);

        Assert.Contains(typeof(Flaky).FullName!, Assert.Single(failure.InnerExceptions).Message);
        // "second" was registered last and so runs first; it records itself before it throws, and
        // "first" still follows.
        Assert.Equal(new[] { "second", "first" }, Flaky.Order);
        Assert.NotEqual("/elsewhere", CorePaths.DataDirectory);
    }

    [Fact]
    public void A_generic_singleton_registers_for_its_definition()
    {
        _ = Held.Instance;
        _ = Kept.Instance;
        Assert.Contains(typeof(QTL.Singleton<>), ProcessState.Owners);
        Assert.Contains(typeof(QTL.SingletonMono<>), ProcessState.Owners);
    }
}
