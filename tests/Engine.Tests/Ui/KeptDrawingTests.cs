/*
 * Compares frames that reuse earlier draw commands with a complete walk of the same tree. Build
 * makes one scene of mixed content, and the theories apply one change at a time to it, given as
 * delegates that receive the scene and the fixture. Two frames run before a change: the first
 * draws the scene and the second can already copy from it. The remaining tests check what hangs on
 * the commands: references held to the list, pointer hits and the owner recorded for each command.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

/// <summary>
/// A frame copies the draw commands of the subtrees in which nothing changed since the frame
/// before. After each kind of change the frame must draw, and hit-test, exactly what a walk of the
/// whole tree finds, and the change must show.
/// </summary>
public class KeptDrawingTests : IDisposable
{
    private readonly UiFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Handles to the parts that the change cases touch, so a case can be a short lambda without
    /// searching the tree. Objects that no case addresses, such as the marker and the spark, are
    /// left out.
    /// </summary>
    public sealed class Scene
    {
        public required RectTransform Panel, Row, Other, Masked, Effects;
        public required Image Card, Back, Flash, Hidden;
        public required Text Label;
        public required Outline Outline;
        public required Gradient Gradient;
        public required CanvasGroup Group;
        public required Mask Mask;
        public required Canvas Nested;
        public required Sprite Face, Back2;
    }

    // A table of panels, groups, a mask, texts with effects, a nested canvas and an image under a
    // material, deep enough that a change below leaves siblings to be kept.
    private Scene Build()
    {
        var tex = new Texture("cards", new ImageData(64, 32));
        var face = new Sprite("face", tex, new Rect(0, 0, 32, 32));
        var back = new Sprite("back", tex, new Rect(32, 0, 32, 32));
        var panel = _ui.Ui("panel", new Vector2(600, 400), new Vector2(-100, 0));
        var group = panel.AddComponent<CanvasGroup>();
        var row = _ui.Ui("row", new Vector2(500, 100), new Vector2(0, 100), panel.Transform);
        row.AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.2f);
        var card = _ui.Box("card", new Vector2(60, 90), new Vector2(-100, 0), row.Transform);
        card.Sprite = face;
        var cardBack = _ui.Box("back", new Vector2(60, 90), new Vector2(0, 0), row.Transform);
        cardBack.Sprite = back;
        cardBack.Type = ImageType.Filled;
        // Starts inactive, so a later case can make an object appear that has not been drawn in
        // any earlier frame.
        var hidden = _ui.Box("hidden", new Vector2(60, 90), new Vector2(100, 0), row.Transform, Color.Red);
        hidden.SceneObject.SetActive(false);
        var label = _ui.Ui("label", new Vector2(300, 40), new Vector2(0, -50), panel.Transform).AddComponent<Text>();
        label.Value = "go";
        var outline = label.SceneObject.AddComponent<Outline>();
        var gradient = label.SceneObject.AddComponent<Gradient>();
        var masked = _ui.Ui("masked", new Vector2(100, 100), new Vector2(200, -100), panel.Transform);
        masked.AddComponent<Image>();
        var mask = masked.AddComponent<Mask>();
        // Wider than its 100 by 100 mask, so it sticks out on both sides and the clip has
        // something to cut.
        _ui.Box("inside", new Vector2(150, 50), parent: masked.Transform, color: Color.Blue);
        var other = _ui.Ui("other", new Vector2(200, 200), new Vector2(400, 0));
        _ui.Box("marker", new Vector2(20, 20), parent: other.Transform, color: Color.Green);
        var effects = _ui.Ui("effects", new Vector2(100, 100), new Vector2(0, -150), panel.Transform);
        // A canvas inside the panel that sorts on its own: its commands come after those of the
        // whole table, yet its placement still follows the panel. Moving the panel therefore has
        // to reach commands that do not lie next to the panel's own.
        var nested = effects.AddComponent<Canvas>();
        nested.OverrideSorting = true;
        nested.SortingOrder = 2;
        _ui.Box("spark", new Vector2(30, 30), parent: effects.Transform, color: Color.Yellow);
        // The flash shares the card's sprite but is the panel's last child, so it is drawn after
        // the card; the owner test relies on that order.
        var flash = _ui.Box("flash", new Vector2(40, 40), new Vector2(-250, -150), panel.Transform);
        flash.Sprite = face;
        flash.Material = new Material(Shader.Find(TintShader.Name)!);
        return new Scene
        {
            Panel = panel.RectTransform!, Row = row.RectTransform!, Other = other.RectTransform!, Masked = masked.RectTransform!,
            Effects = effects.RectTransform!, Card = card, Back = cardBack, Flash = flash, Hidden = hidden, Label = label,
            Outline = outline, Gradient = gradient, Group = group, Mask = mask, Nested = nested, Face = face, Back2 = back,
        };
    }

    /// <summary>
    /// Many cases alter something other than the graphic whose commands are affected: a parent's
    /// placement, a group's alpha, an effect beside the text, or a number inside a material. Such a
    /// change has to reach the subtree that would otherwise be copied. When a component gains a
    /// property that affects drawing, a row here covers it.
    /// </summary>
    public static TheoryData<string, Action<Scene, UiFixture>> Changes => new()
    {
        { "a card's colour", (s, _) => s.Card.Color = Color.Red },
        { "a card's tint", (s, _) => s.Card.TintColor = new Color(0.5f, 0.5f, 0.5f) },
        { "a card's alpha", (s, _) => s.Card.Alpha = 0.25f },
        { "a card's sprite", (s, _) => s.Card.Sprite = s.Back2 },
        { "a fill", (s, _) => s.Back.FillAmount = 0.5f },
        { "the fill's origin", (s, _) => { s.Back.FillAmount = 0.5f; s.Back.FillOrigin = 1; } },
        { "the row moves", (s, _) => s.Row.AnchoredPosition = new Vector2(30, 120) },
        { "the panel turns", (s, _) => s.Panel.LocalEulerAngles = new Vector3(0, 0, 15) },
        { "the panel scales", (s, _) => s.Panel.LocalScale = new Vector3(0.5f, 0.5f, 1) },
        { "the row grows, its anchored children follow", (s, _) =>
            {
                ((RectTransform)s.Card.Transform).AnchorMin = ((RectTransform)s.Card.Transform).AnchorMax = Vector2.One;
                // The card is pinned to the row's top right corner, which goes from (250, 50) to
                // (150, 100) off the row's middle. The card has to follow although this statement
                // touches the row alone.
                s.Row.SizeDelta = new Vector2(300, 200);
            } },
        { "the group fades", (s, _) => s.Group.Alpha = 0.5f },
        { "the label's text", (s, _) => s.Label.Value = "stop" },
        { "the label's size", (s, _) => s.Label.FontSize = 40 },
        { "the outline's colour", (s, _) => s.Outline.EffectColor = Color.Red },
        { "the outline's width", (s, _) => s.Outline.EffectDistance = new Vector2(3, -3) },
        { "the gradient's colour", (s, _) => s.Gradient.Bottom = Color.Blue },
        { "a card hides", (s, _) => s.Card.SceneObject.SetActive(false) },
        { "a hidden card shows", (s, _) => s.Hidden.SceneObject.SetActive(true) },
        { "a card's image is turned off", (s, _) => s.Card.Enabled = false },
        { "a card goes to the front", (s, _) => s.Card.Transform.SetAsLastSibling() },
        { "a card moves to another parent", (s, _) => s.Card.Transform.SetParent(s.Other, false) },
        { "a card is destroyed", (s, _) => EngineObject.Destroy(s.Card.SceneObject) },
        { "a card is added", (s, ui) => ui.Box("new", new Vector2(20, 20), new Vector2(50, 50), s.Row, Color.White) },
        { "an image is added to a plain object", (s, _) => s.Other.SceneObject.AddComponent<Image>().Color = Color.Gray },
        { "the mask hides its graphic", (s, _) => s.Mask.ShowMaskGraphic = false },
        { "the mask is turned off", (s, _) => s.Mask.Enabled = false },
        { "the mask moves", (s, _) => s.Masked.AnchoredPosition = new Vector2(150, -120) },
        { "the nested canvas's parent moves", (s, _) => s.Panel.AnchoredPosition = new Vector2(0, 40) },
        { "the nested canvas sorts under the table", (s, _) => s.Nested.SortingOrder = -1 },
        { "the nested canvas stops sorting on its own", (s, _) => s.Nested.OverrideSorting = false },
        { "a material's flash", (s, _) => s.Flash.Material!.SetFloat(TintShader.AmountProperty, 0.7f) },
        { "the screen doubles", (_, ui) => ui.Host.SetScreenSize(2560, 1440) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void After_each_change_a_frame_draws_what_a_fresh_walk_draws(string what, Action<Scene, UiFixture> change)
    {
        var scene = Build();
        _ui.Frames(2);
        // This has to be a snapshot and not a live view, because it is compared with the commands
        // of a later frame.
        var before = _ui.Commands;
        change(scene, _ui);
        _ui.Frame();
        var kept = _ui.Commands;
        // Guards the case itself: a change that left the commands as they were would make the
        // comparison with the fresh walk pass without showing anything.
        Assert.False(before.SequenceEqual(kept), $"{what}: the change does not show");
        // The fresh walk writes to a list of its own, so the host's list, from which the next
        // frame copies, stays as the frame left it.
        var fresh = new DrawList();
        UiDrawing.BuildAfresh(_ui.Host, fresh);
        Assert.True(fresh.Commands.SequenceEqual(kept), $"{what}: the frame drew {kept.Length} commands, a fresh walk {fresh.Count}; first difference at {FirstDifference(kept, fresh.Commands)}");
        // And a frame with no change after it copies the same again.
        _ui.Frame();
        Assert.True(fresh.Commands.SequenceEqual(_ui.Commands), $"{what}: the frame after drew other commands");
    }

    /// <summary>
    /// Both uses destroy the commands that the next frame would copy from. The second also leaves
    /// one command in the list, so a check for an empty list would not be enough to notice.
    /// </summary>
    public static TheoryData<string, Action<DrawList>> BetweenFrames => new()
    {
        { "the list cleared once more", list => list.Clear() },
        { "the list cleared and drawn into by hand", list => { list.Clear(); list.Add(new DrawCommand { Kind = DrawKind.PopClip }); } },
    };

    [Theory]
    [MemberData(nameof(BetweenFrames))]
    public void When_the_list_was_used_between_frames_the_next_frame_draws_what_a_fresh_walk_draws(string what, Action<DrawList> use)
    {
        var scene = Build();
        _ui.Frames(2);
        use(_ui.Host.DrawList);
        // Only the card changes, so its unchanged neighbours are still candidates for copying, now
        // from a list that no longer holds their commands.
        scene.Card.Color = Color.Red;
        _ui.Frame();
        var fresh = new DrawList();
        UiDrawing.BuildAfresh(_ui.Host, fresh);
        Assert.True(fresh.Commands.SequenceEqual(_ui.Commands), $"{what}: the frame drew {_ui.Commands.Length} commands, a fresh walk {fresh.Count}");
    }

    [Fact]
    public void A_reference_to_the_commands_taken_before_the_frames_reads_the_latest_frame()
    {
        var scene = Build();
        // Taken while nothing has been drawn yet. The list has to keep this same object up to date
        // through later frames, and may not hand out a collection that it replaces when it grows
        // or starts a new frame.
        var commands = _ui.Host.DrawList.Commands;
        _ui.Frames(2);
        scene.Label.Value = "stop";
        _ui.Frame();
        Assert.Equal(_ui.Commands, commands.ToArray());
        Assert.Contains(commands, c => c.Kind == DrawKind.Text && c.Text == "stop");
    }

    [Fact]
    public void A_raycast_target_turned_off_in_a_kept_subtree_no_longer_takes_the_pointer()
    {
        var scene = Build();
        _ui.Frames(2);
        var centre = Centre(scene.Card.RectTransform);
        // Confirms that the card is on top at its own middle to begin with, so the later miss can
        // only come from the switch.
        Assert.Same(scene.Card, UiRaycast.Topmost(_ui.Host, centre));
        // This switch does not alter what is drawn, so comparing commands would not notice it. The
        // hit test has to learn of it separately, both when it goes off and when it comes back on.
        scene.Card.RaycastTarget = false;
        _ui.Frame();
        // Only the card is ruled out; the row's image behind it may well take the point instead.
        Assert.NotSame(scene.Card, UiRaycast.Topmost(_ui.Host, centre));
        scene.Card.RaycastTarget = true;
        _ui.Frame();
        Assert.Same(scene.Card, UiRaycast.Topmost(_ui.Host, centre));
    }

    [Fact]
    public void Drawn_owners_of_kept_commands_are_the_graphics_that_drew_them()
    {
        var scene = Build();
        // Owners are recorded into this list, so it has to be set before the first frame for
        // copied commands to have owners to bring along.
        _ui.Host.DrawList.Owners = new List<object?>();
        _ui.Frames(2);
        // The label is drawn anew while the card stays as it was, so the two checks cover one
        // redrawn command and one that can be copied.
        scene.Label.Value = "stop";
        _ui.Frame();
        var list = _ui.Host.DrawList;
        // The flash uses the same source rectangle, but FindIndex returns the first match, and the
        // card comes earlier in the tree.
        int card = Array.FindIndex(_ui.Commands, c => c.Kind == DrawKind.Sprite && c.Source == scene.Face.Rect);
        Assert.Same(scene.Card, list.OwnerOf(card));
        int label = Array.FindIndex(_ui.Commands, c => c.Kind == DrawKind.Text);
        Assert.Same(scene.Label, list.OwnerOf(label));
    }

    private static Vector2 Centre(RectTransform rt)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        rt.GetWorldCorners(c);
        return (c[0] + c[2]) / 2;
    }

    /// <summary>
    /// Returns the index of the first unequal pair. When one list is the beginning of the other it
    /// returns the shorter length, and for equal lists their common length. The equal case does
    /// occur, because the message that uses this is built even when the assertion passes.
    /// </summary>
    private static int FirstDifference(IReadOnlyList<DrawCommand> a, IReadOnlyList<DrawCommand> b)
    {
        int i = 0;
        while (i < a.Count && i < b.Count && a[i].Equals(b[i])) i++;
        return i;
    }
}
