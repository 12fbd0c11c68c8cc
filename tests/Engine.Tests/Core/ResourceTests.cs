/*
 * Checks the resource registry: templates that build object trees, and assets found by path and
 * type. Each test registers what it needs through the static `Resources` class, then loads it
 * back, so the engine that the fixture sets up must exist first and is disposed after each test.
 * `BuildPopup` supplies the sample tree, and its `Popup` component records in `Awake` what was
 * already in place.
 */
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Core;

public sealed class ResourceTests : IDisposable
{
    private readonly EngineFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed class Popup : Behaviour
    {
        public string? Title;
        public string? TitleInAwake;
        public bool ParentedInAwake;
        protected override void Awake()
        {
            // Copies the title at wake-up. `BuildPopup` sets it only after `AddComponent` returns,
            // so a component that woke inside `AddComponent` would record null here.
            TitleInAwake = Title;
            ParentedInAwake = Transform.Parent is not null;
        }
    }

    private static SceneObject BuildPopup()
    {
        var root = new SceneObject("BasicPopup");
        root.AddComponent<Popup>().Title = "알림";
        new SceneObject("Frame").Transform.SetParent(root.Transform, false);
        return root;
    }

    [Fact]
    public void A_template_builds_a_fresh_tree_that_wakes_up_assembled_under_its_parent()
    {
        Resources.RegisterTemplate("popup/BasicPopup", BuildPopup);
        var parent = new SceneObject("popups");

        var a = Resources.Instantiate("popup/BasicPopup", parent.Transform)!;
        // Other case, a backslash and a trailing slash still reach the template registered as
        // "popup/BasicPopup".
        var b = Resources.Load<Template>("Popup\\BasicPopup/")!.Instantiate();

        Assert.NotSame(a, b);
        Assert.Same(parent.Transform, a.Transform.Parent);
        Assert.Null(b!.Transform.Parent);
        var popup = a.GetComponent<Popup>()!;
        Assert.Equal("알림", popup.TitleInAwake);
        Assert.True(popup.ParentedInAwake);
        Assert.NotNull(a.Transform.Find("Frame"));
    }

    [Fact]
    public void A_failing_template_leaves_nothing_behind()
    {
        var errors = new List<string>();
        EngineLog.Sink = (_, m) => errors.Add(m);
        try
        {
            Resources.RegisterTemplate("broken", () =>
            {
                var root = BuildPopup();
                // A root with no link to the popup: cleaning up only the returned tree would miss
                // it, and the empty root list below would fail.
                new SceneObject("stray");
                throw new InvalidOperationException("missing sprite");
            });
            Resources.RegisterTemplate("empty", () => null!);

            Assert.Null(Resources.Instantiate("broken"));
            Assert.Null(Resources.Instantiate("empty"));
            Assert.Null(Resources.Instantiate("never registered"));
            Assert.Empty(SceneManager.GetActiveScene().GetRootObjects());
            // Three calls return null but two errors are logged, the first carrying the
            // exception's message.
            Assert.Equal(2, errors.Count);
            Assert.Contains("missing sprite", errors[0]);
        }
        finally { EngineLog.Sink = null; }
    }

    [Fact]
    public void Assets_load_by_path_and_type_with_loaders_for_the_rest()
    {
        var clip = new AudioClip("click", new short[100], 1000);
        Resources.Register("Sound/Click", clip);
        Resources.RegisterText("LunarYear/LunarYear_2027", "\uFEFF2027-02-06");
        int asked = 0;
        Resources.AddLoader(path => { asked++; return path.StartsWith("gen/") ? new TextAsset(path, [1, 2]) : null; });

        Assert.Same(clip, Resources.Load<AudioClip>("sound/click"));
        Assert.Null(Resources.Load<Template>("Sound/Click"));
        Assert.Equal("2027-02-06", Resources.Load<TextAsset>("LunarYear/LunarYear_2027")!.Text);

        var generated = Resources.Load<TextAsset>("gen/a");
        Assert.Same(generated, Resources.Load<TextAsset>("gen/a"));
        // Counts the loads above too: the kind mismatch on "Sound/Click" did not ask the loader,
        // and the second "gen/a" got the kept asset.
        Assert.Equal(1, asked);
        Assert.Null(Resources.Load("other"));
        Assert.False(Resources.Exists(""));
        Assert.Equal([clip], Resources.LoadAll<AudioClip>("Sound"));
    }
}
