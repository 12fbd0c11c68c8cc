/*
 * Covers lazily created singletons of two kinds, plain objects and engine components. The plain
 * tests count constructor and hook calls, also under racing threads and after a failed
 * constructor. The component tests check adoption, naming, scene changes and destruction, running
 * frames so that the engine can carry those out. Plain instances sit in statics that outlast a
 * test, so that test class clears them in its constructor.
 */
using Matgo.Core;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Core.Runtime;

public class PlainSingletonTests : CoreTestBase
{
    public sealed class Alpha : QTL.Singleton<Alpha>
    {
        /// <summary>
        /// Static, so the counts run on across the instances that a test destroys and creates
        /// again.
        /// </summary>
        public static int Created, Hooked, Initialized;
        public Alpha() => Interlocked.Increment(ref Created);
        protected override void OnCreateInstance() => Interlocked.Increment(ref Hooked);
        public override void Initialize() => Initialized++;
    }

    public sealed class Beta : QTL.Singleton<Beta> { }

    public sealed class Flaky : QTL.Singleton<Flaky>
    {
        public static bool Fail = true;
        public Flaky()
        {
            if (Fail)
                throw new InvalidOperationException("constructor failed");
        }
    }

    /// <summary>
    /// xUnit builds a new object of this class for each test, so this cleanup runs before each one.
    /// </summary>
    public PlainSingletonTests()
    {
        Alpha.TestDestroy();
        Beta.TestDestroy();
        Flaky.TestDestroy();
        Alpha.Created = Alpha.Hooked = Alpha.Initialized = 0;
    }

    [Fact]
    public void Each_type_has_its_own_instance_and_the_hook_runs_once_per_creation()
    {
        var a = Alpha.Instance;
        Assert.Same(a, Alpha.Instance);
        Assert.NotSame((object)a, Beta.Instance);
        // The final 0 shows that reading Instance runs OnCreateInstance but leaves Initialize to
        // the caller.
        Assert.Equal((1, 1, 0), (Alpha.Created, Alpha.Hooked, Alpha.Initialized));

        Alpha.TestDestroy();
        Assert.False(Alpha.IsActive);
        Assert.True(Beta.IsActive);
        Assert.NotSame(a, Alpha.Instance);
        Assert.Equal((2, 2, 0), (Alpha.Created, Alpha.Hooked, Alpha.Initialized));
    }

    [Fact]
    public void A_failing_constructor_stores_nothing_and_the_next_access_tries_again()
    {
        // Set here because the static flag keeps whatever value was stored in it last.
        Flaky.Fail = true;
        Assert.Throws<InvalidOperationException>(() => Flaky.Instance);
        Assert.False(Flaky.IsActive);
        Flaky.Fail = false;
        Assert.NotNull(Flaky.Instance);
    }

    [Fact]
    public void Racing_threads_make_exactly_one_instance()
    {
        var seen = new Alpha[16];
        // Holds the threads back so that they reach Instance close together; otherwise an early
        // thread could finish before the last one starts.
        using var start = new ManualResetEventSlim(false);
        var threads = Enumerable.Range(0, seen.Length).Select(i => new Thread(() => { start.Wait(); seen[i] = Alpha.Instance; })).ToList();
        threads.ForEach(t => t.Start());
        start.Set();
        // The limit of ten seconds turns a deadlock into a failed test instead of a run that
        // hangs.
        threads.ForEach(t => Assert.True(t.Join(10000)));
        Assert.All(seen, s => Assert.Same(seen[0], s));
        Assert.Equal((1, 1), (Alpha.Created, Alpha.Hooked));
    }
}

public class ComponentSingletonTests : EngineTestBase
{
    public sealed class Manager : QTL.SingletonMono<Manager>
    {
        /// <summary>
        /// Fields of the instance, unlike Alpha's statics, so a second component would start its
        /// own counts at 0.
        /// </summary>
        public int Hooked, Initialized;
        protected override void OnCreateInstance() => Hooked++;
        public override void Initialize() => Initialized++;
    }

    public sealed class SceneManagerish : QTL.SingletonMonoDestroy<SceneManagerish> { }

    public ComponentSingletonTests()
    {
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
    }

    [Fact]
    public void A_component_placed_in_the_scene_is_adopted_without_a_second_object()
    {
        var placed = new SceneObject("placed").AddComponent<Manager>();
        var instance = Manager.Instance;
        Assert.Same(placed, instance);
        // An adopted component gets the creation hook once as well, just like a created one.
        Assert.Equal((1, 0), (placed.Hooked, placed.Initialized));
        Assert.Single(EngineObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void A_created_instance_is_named_after_its_type_and_survives_scene_changes()
    {
        SceneManager.LoadScene("A");
        var instance = Manager.Instance!;
        // FullName of a nested type includes the namespace and the outer class, so this name ends
        // in ComponentSingletonTests+Manager.
        Assert.Equal(typeof(Manager).FullName, instance.SceneObject.Name);
        SceneManager.LoadScene("B");
        Frame();
        Assert.True(instance.IsAlive);
        Assert.Same(instance, Manager.Instance);
        Assert.Equal(1, instance.Hooked);
    }

    [Fact]
    public void Destroy_is_for_good_and_is_a_no_op_before_creation()
    {
        Manager.Destroy();
        Assert.NotNull(Manager.Instance); // never created: no destroyed mark was set

        var instance = Manager.Instance!;
        Manager.Destroy();
        Frame();
        Assert.False(instance.IsAlive);
        Assert.Null(Manager.Instance);
        Assert.False(Manager.IsActive);
        // Neither an explicit create nor a scene change may bring the instance back once the
        // destroyed mark is set.
        Manager.SafeCreate();
        SceneManager.LoadScene("A");
        Frame();
        Assert.Null(Manager.Instance);
        Assert.Empty(EngineObject.FindObjectsOfType<Manager>());
    }

    [Fact]
    public void A_scene_bound_singleton_goes_with_its_scene()
    {
        // Loaded before the first access, so the instance belongs to scene A and goes when B
        // replaces it.
        SceneManager.LoadScene("A");
        var first = SceneManagerish.Instance!;
        SceneManager.LoadScene("B");
        Frame();
        Assert.False(SceneManagerish.IsActive);
        var second = SceneManagerish.Instance!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive);
    }
}
