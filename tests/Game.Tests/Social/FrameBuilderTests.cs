/*
 * Tests how FrameBuilder turns a frame description into pieces under a portrait. Step numbers
 * become keys through FrameNumberInfo, PieceNames makes piece names from the keys and values, and
 * the pieces are then loaded one by one. HeldContent takes the place of the content lookup and
 * holds each load until Deliver, so a test can look at the builder between two loads. Tests that
 * care only about the end state call Built, which delivers whatever is waiting. Asked and Released
 * record the names in order.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Content;
using Matgo.Game.Data;
using Matgo.Game.Social;
using Matgo.Game.Table.Seats;
using Matgo.Game.Ui;
using Matgo.Tests.Support;
using Xunit;
using Step = Matgo.Game.Data.Definition.FrameInfo.FrameStep;

namespace Matgo.Tests.Game.Social;

/// <summary>The frame builder over a content lookup that hands its objects over when the test says.</summary>
[Collection(SocialCollection.Name)]
public sealed class FrameBuilderTests : IDisposable
{
    /// <summary>Our real pieces, each load held until <see cref="Deliver"/>.</summary>
    private sealed class HeldContent : IUiAddressables
    {
        public readonly List<string> Asked = new();
        public readonly List<string> Released = new();
        /// <summary>
        /// First in, first out, so Deliver answers the oldest request.
        /// </summary>
        private readonly Queue<(string Key, Action<SceneObject?> Done)> held = new();

        public SceneObject? InstantiateSync(string key, Transform? parent) => Resources.Instantiate("content/" + key, parent);
        public bool HasKey(string key) => Resources.Exists("content/" + key);

        public bool ReleaseInstance(SceneObject? obj)
        {
            if (obj is null) return false;
            // The name is noted before the object is destroyed, so tests can check which pieces
            // were given back and in what order.
            Released.Add(obj.Name);
            EngineObject.Destroy(obj);
            return true;
        }

        public void InstantiateAsync(string key, Action<SceneObject?> done)
        {
            Asked.Add(key);
            held.Enqueue((key, done));
        }

        public int Waiting => held.Count;

        /// <summary>
        /// Call it only while Waiting is above 0, because Dequeue throws on an empty queue. The
        /// request is removed before its callback runs, so a new request made by that callback
        /// queues up normally. A key without a template is answered with null, which stands for a
        /// failed load.
        /// </summary>
        public void Deliver()
        {
            var (key, done) = held.Dequeue();
            done(HasKey(key) ? InstantiateSync(key, null) : null);
        }
    }

    private readonly EngineHost host;
    private readonly HeldContent content = new();
    private readonly FrameBuilder builder;

    public FrameBuilderTests()
    {
        TestServices.Reset();
        host = new EngineHost(new EngineServices());
        // The held content and the number table must be in place before a test calls Show, which
        // depends on both.
        UiServices.Addressables = content;
        ProfileFrames.Register();
        QTLAddressable.Shared.FrameNumberInfo = FrameNumberInfo.BuiltIn();
        builder = new SceneObject("Portrait", ui: true).AddComponent<FrameBuilder>();
        host.Frame(0.02f, default);
    }

    public void Dispose()
    {
        host.Shutdown();
        TestServices.Reset();
    }

    private void Frames(int n = 2)
    {
        for (var i = 0; i < n; i++) host.Frame(0.02f, default);
    }

    /// <summary>Frames with every load handed over as soon as it is asked.</summary>
    private void Built()
    {
        // Delivering one piece can make the builder ask for the next, so the inner loop runs until
        // nothing waits. The ten frames catch requests that are made only in a later frame.
        for (var i = 0; i < 10; i++)
        {
            while (content.Waiting > 0) content.Deliver();
            Frames(1);
        }
    }

    /// <summary>
    /// Makes a "basic" description without next steps. In the built-in number table 1 is the color,
    /// 2 the win and 3 the gem, so (1, "red"), (2, "3"), (3, "ruby") gives frame_basic_red_3 and
    /// frame_basic_gem_ruby.
    /// </summary>
    private static Definition.FrameInfo Basic(params (int No, string Design)[] steps) =>
        new("basic", steps.Select(s => new Step(s.No, s.Design, "")).ToList(), null);

    /// <summary>
    /// Hidden children are left out, and the rest keep their child order, so comparing with a list
    /// also checks how the pieces are stacked.
    /// </summary>
    private IEnumerable<string> Shown => builder.SceneObject.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.SceneObject.Name);

    /// <summary>
    /// A basic frame needs color, win and gem. Class gems take the color as a suffix, so classgold
    /// with red gives frame_basic_gem_classgold_red, while ruby stays frame_basic_gem_ruby. One
    /// missing value makes the whole result null, not a shorter list.
    /// </summary>
    public static TheoryData<string, string[], string[]?> Names => new()
    {
        { "basic", ["color=red", "win=3", "gem=classgold"], ["frame_basic_red_3", "frame_basic_gem_classgold_red"] },
        { "basic", ["color=red", "win=3", "gem=ruby"], ["frame_basic_red_3", "frame_basic_gem_ruby"] },
        { "basic", ["color=blue", "win=1", "gem=classroyal"], ["frame_basic_blue_1", "frame_basic_gem_classroyal_blue"] },
        { "basic", ["color=red", "gem=ruby"], null },
        { "", ["color=red", "win=3", "gem=ruby"], ["frame_basic_red_3", "frame_basic_gem_ruby"] },
        { "default", ["color=gold"], ["frame_default_gold"] },
        { "default", ["win=2"], null },
        { "season", ["value=spring"], ["frame_season_spring"] },
        { "season", ["color=red"], null },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_frames_values_name_its_pieces_or_none_when_one_is_missing(string type, string[] values, string[]? pieces)
    {
        var map = values.Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        // An empty type is left out of the map altogether, and that row expects the pieces of a
        // basic frame.
        if (type.Length > 0) map["type"] = type;
        Assert.Equal(pieces, FrameBuilder.PieceNames(map, FrameNumberInfo.DefaultDefaultKey));
    }

    [Fact]
    public void The_table_maps_numbers_to_keys_and_an_unknown_number_to_the_default_key()
    {
        var table = new FrameNumberInfo([new(1, "color"), new(2, "win")]);
        Assert.Equal(("color", "win", "value"), (table.GetFrameKey(1), table.GetFrameKey(2), table.GetFrameKey(7)));
        Assert.Equal("FrameNumberInfo [1/color][2/win][defaultKey=value]", table.ToString());
        // The second entry has a frameNo that is not a number and no key, yet the rest is still
        // read. Number 1 is not listed here, so it gets this table's own default key, "color".
        var read = FrameNumberInfo.Parse("""{"numberKey":[{"frameNo":4,"frameKey":"gem"},{"frameNo":"x"}],"defaultKey":"color"}""")!;
        Assert.Equal(("gem", "color"), (read.GetFrameKey(4), read.GetFrameKey(1)));
        var keys = new List<FrameNumberInfo.FrameNumberKey> { new(1, "color") };
        table.NumberKey = keys;
        // Changing the caller's entry after the assignment must not reach the table, so the setter
        // has to copy the entries and not just the list.
        keys[0].frameKey = "changed";
        Assert.Equal("color", table.GetFrameKey(1));
    }

    [Fact]
    public void The_pieces_load_one_at_a_time_stack_in_order_and_show_together()
    {
        builder.Show(Basic((1, "red"), (2, "3"), (3, "classgold")));
        Frames();
        Assert.Equal(["frame_basic_red_3"], content.Asked);
        content.Deliver();
        Frames();
        Assert.Equal(["frame_basic_red_3", "frame_basic_gem_classgold_red"], content.Asked);
        // The first piece has arrived but stays hidden until the last one is there, so a
        // half-built frame is never seen.
        Assert.Empty(Shown);
        content.Deliver();
        Frames();
        Assert.Equal(["frame_basic_red_3", "frame_basic_gem_classgold_red"], Shown);
        Assert.Equal(["frame_basic_red_3", "frame_basic_gem_classgold_red"], builder.frameObject.Keys);
    }

    [Fact]
    public void A_later_step_with_the_same_key_wins_and_an_unlisted_number_fills_the_default_key()
    {
        // The second step for number 1 overwrites red with blue. Number 9 is not in the table, so
        // "spring" goes under "value", which a basic frame does not use.
        builder.Show(Basic((1, "red"), (1, "blue"), (2, "2"), (3, "ruby"), (9, "spring")));
        Built();
        Assert.Equal(["frame_basic_blue_2", "frame_basic_gem_ruby"], Shown);
        Assert.Equal("spring", builder.frameData["value"]);

        // A season frame is named from "value", so the same unlisted number now decides the piece.
        // It is asked for, but nothing is shown, and the basic pieces are gone as well.
        builder.Show(new Definition.FrameInfo("season", [new Step(9, "spring", "")], null));
        Built();
        Assert.Equal(["frame_season_spring"], content.Asked.TakeLast(1));
        Assert.Empty(Shown);
    }

    [Fact]
    public void The_same_description_loads_once_and_another_gives_the_old_pieces_back_first()
    {
        var first = Basic((1, "red"), (2, "3"), (3, "ruby"));
        builder.Show(first);
        Built();
        builder.Show(first);
        // An equal description built anew must be recognised just like the same instance. The
        // count stays at 2, the two pieces of the first load.
        builder.Show(Basic((1, "red"), (2, "3"), (3, "ruby")));
        Built();
        Assert.Equal(2, content.Asked.Count);

        builder.Show(Basic((1, "green"), (2, "5"), (3, "emerald")));
        // Checked before any frame runs or load is delivered, so the old pieces must be given back
        // inside Show itself.
        Assert.Equal(["frame_basic_red_3", "frame_basic_gem_ruby"], content.Released);
        Built();
        Assert.Equal(["frame_basic_green_5", "frame_basic_gem_emerald"], Shown);
    }

    [Fact]
    public void The_next_steps_are_shown_when_asked()
    {
        builder.Show(new Definition.FrameInfo("basic", [new Step(1, "red", ""), new Step(2, "1", ""), new Step(3, "ruby", "")],
            [new Step(1, "gold", ""), new Step(2, "2", ""), new Step(3, "classsilver", "")]), next: true);
        Built();
        Assert.Equal(["frame_basic_gold_2", "frame_basic_gem_classsilver_gold"], Shown);
    }

    [Fact]
    public void A_builder_destroyed_while_a_piece_loads_destroys_the_piece_when_it_comes()
    {
        builder.Show(Basic((1, "red"), (2, "3"), (3, "ruby")));
        Frames();
        Assert.Equal(1, content.Waiting);
        var portrait = builder.SceneObject;
        // The builder goes while its first load is still held. When the piece arrives, the
        // callback must release it and not attach it to a portrait that no longer exists.
        EngineObject.DestroyImmediate(portrait);
        content.Deliver();
        Frames();
        Assert.Equal(["frame_basic_red_3"], content.Released);
        Assert.Empty(builder.frameObject);
    }

    [Fact]
    public void No_type_no_table_or_a_piece_we_lack_shows_no_frame_and_says_nothing()
    {
        builder.Show(new Definition.FrameInfo("", [new Step(1, "red", "")], null));
        Built();
        Assert.Empty(content.Asked);

        // There is no teal piece, so the first load comes back as null. Loading still goes on to
        // the gem, which is then shown alone.
        builder.Show(Basic((1, "teal"), (2, "3"), (3, "ruby")));
        Built();
        Assert.Equal(["frame_basic_gem_ruby"], Shown);

        QTLAddressable.Shared.FrameNumberInfo = null;
        builder.Show(Basic((1, "red"), (2, "4"), (3, "ruby")));
        Built();
        // Both requests are from the teal frame. Without a number table the steps have no keys, so
        // nothing new is asked for, and the gem shown before is taken away.
        Assert.Equal(2, content.Asked.Count);
        Assert.Empty(Shown);
    }
}
