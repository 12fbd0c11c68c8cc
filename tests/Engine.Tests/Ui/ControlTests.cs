/*
 * Drives toggles, input fields, buttons and tweens through a UiFixture that feeds in presses, keys
 * and frames, then checks component state and the draw commands that come out. Both classes hold
 * one fixture per test, since xunit builds a new instance for each test and disposes it
 * afterwards. Clicks are given in screen points with (640, 360) as the middle, while boxes are
 * placed by their offset from that middle. The fault tests also redirect the static engine log, so
 * their constructor and Dispose have to stay paired.
 */
using System.Numerics;
using Matgo.Engine;
using Xunit;

namespace Matgo.Tests.Engine.Ui;

public class ControlTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private static readonly Vector2 Centre = new(640, 360);

    public void Dispose() => _ui.Dispose();

    private void Click(Vector2 at)
    {
        _ui.Press(at);
        _ui.Release(at);
    }

    /// <summary>
    /// The check mark is a child box handed over as Graphic, so its Enabled flag tells whether the
    /// toggle shows as on. Toggles given the same group instance exclude one another.
    /// </summary>
    private Toggle MakeToggle(string name, Vector2 pos, ToggleGroup? group)
    {
        var o = _ui.Box(name, new Vector2(80, 40), pos).SceneObject;
        var check = _ui.Box(name + "/check", new Vector2(20, 20), parent: o.Transform);
        var t = o.AddComponent<Toggle>();
        t.Graphic = check;
        t.Group = group;
        return t;
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on()
    {
        var group = _ui.Ui("tabs", Vector2.Zero).AddComponent<ToggleGroup>();
        var a = MakeToggle("a", new Vector2(-100, 0), group);
        var b = MakeToggle("b", new Vector2(100, 0), group);
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add($"a={v}"));
        b.OnValueChanged.AddListener(v => changes.Add($"b={v}"));
        a.IsOn = true;
        // Toggle b sits 100 units right of the middle, so this lands on it at (740, 360) and
        // leaves a untouched.
        Click(Centre + new Vector2(100, 0));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Graphic!.Enabled);
        Assert.True(b.Graphic!.Enabled);
        Click(Centre + new Vector2(100, 0)); // the last one on stays on
        Assert.True(b.IsOn);
        // Turning b on switches a off first, so a's listener reports before b's. The second click
        // on b adds no entry because its value did not change.
        Assert.Equal(new[] { "a=True", "a=False", "b=True" }, changes);
        group.AllowSwitchOff = true;
        Click(Centre + new Vector2(100, 0));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// A limit of 0 means no limit: the password case types six characters with it and keeps them.
    /// The text child is no raycast target, so a press meets the box that carries the field.
    /// </summary>
    private InputField MakeField(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var o = _ui.Box("field", new Vector2(300, 40)).SceneObject;
        var text = _ui.Ui("text", new Vector2(300, 40), parent: o.Transform).AddComponent<Text>();
        text.RaycastTarget = false;
        var f = o.AddComponent<InputField>();
        f.ContentType = type;
        f.CharacterLimit = limit;
        return f;
    }

    [Fact]
    public void Input_field_takes_typed_text_at_the_caret_and_edits_with_keys()
    {
        var f = MakeField();
        var ended = new List<string>();
        f.OnEndEdit.AddListener(ended.Add);
        _ui.Type("ignored");
        Assert.Equal("", f.Value);
        Click(Centre);
        Assert.True(f.IsFocused);
        _ui.Type("고스톱");
        _ui.Key(Key.Backspace);
        _ui.Key(Key.Left);
        _ui.Type("X");
        // Backspace leaves 고스 with the caret at 2, Left moves it to 1, and X goes in there.
        Assert.Equal("고X스", f.Value);
        Assert.Equal("고X스", f.TextComponent!.Value);
        // The key and the text arrive together: the caret goes home before "<" is inserted, giving
        // "<고X스". Delete then removes the 고 after the caret.
        _ui.Key(Key.Home, "<");
        _ui.Key(Key.Delete);
        Assert.Equal("<X스", f.Value);
        _ui.Key(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "<X스" }, ended);
        Assert.False(f.TextComponent.SupportRichText);
    }

    /// <summary>
    /// In "-12a3-" the letter is dropped, and so is the second minus, which does not lead the
    /// number. Masked types keep the real text in Value and show one star per character.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Password, 0, "secret", "secret", "******")]
    [InlineData(InputContentType.Standard, 4, "abcdef", "abcd", "abcd")]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-", "-123", "-123")]
    [InlineData(InputContentType.Pin, 3, "12345", "123", "***")]
    public void Content_type_and_limit_filter_and_mask_the_text(InputContentType type, int limit, string typed, string value, string shown)
    {
        var f = MakeField(type, limit);
        Click(Centre);
        _ui.Type(typed);
        Assert.Equal(value, f.Value);
        Assert.Equal(shown, f.TextComponent!.Value);
        f.Value = typed; // set from code: the same rules
        Assert.Equal(value, f.Value);
    }

    [Fact]
    public void Pressing_outside_ends_the_edit()
    {
        var f = MakeField();
        Click(Centre);
        Assert.True(f.IsFocused);
        Click(new Vector2(10, 10));
        Assert.False(f.IsFocused);
    }

    [Fact]
    public void Focused_field_draws_a_blinking_caret_after_the_typed_text()
    {
        var f = MakeField();
        f.TextComponent!.FontSize = 20;
        Click(Centre);
        // The caret is recognised as the only rectangle 2 wide. Single throws when there is none
        // or more than one, so calling this also asserts that the caret is visible.
        float Caret() => _ui.Commands.Where(c => c.Kind == DrawKind.Rect && c.Size.X == 2f).Select(c => c.Position.X).Single();
        float empty = Caret();
        // The text is 300 wide around x = 640, so it begins at 640 - 150 = 490.
        Assert.Equal(490f, empty, 2); // the text's left edge
        _ui.Type("ab");
        Assert.Equal(empty + ApproximateTextMeasurer.Instance.Measure("ab", 20).X, Caret(), 2);
        _ui.Frames(40); // two thirds of a second later the caret is in its hidden half
        Assert.DoesNotContain(_ui.Commands, c => c.Kind == DrawKind.Rect && c.Size.X == 2f);
        _ui.Key(Key.Enter);
        _ui.Frames(40);
        Assert.DoesNotContain(_ui.Commands, c => c.Kind == DrawKind.Rect && c.Size.X == 2f);
    }
}

public class FaultIsolationTests : IDisposable
{
    private readonly UiFixture _ui = new();
    private readonly List<string> _errors = new();

    /// <summary>
    /// The sink is static and outlives the test, so Dispose has to clear it or later tests would
    /// write into this instance's list.
    /// </summary>
    public FaultIsolationTests() => EngineLog.Sink = (_, m) => _errors.Add(m);

    public void Dispose()
    {
        EngineLog.Sink = null;
        _ui.Dispose();
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_and_the_others_and_the_next_press_still_work()
    {
        var clicks = 0;
        var b = _ui.Box("b", new Vector2(100, 100)).SceneObject.AddComponent<Button>();
        // The throwing listener is registered first, so the counter can only rise if the exception
        // does not stop the rest of the invocation.
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.OnClick.AddListener(() => clicks++);
        var centre = new Vector2(640, 360);
        for (int i = 0; i < 2; i++)
        {
            _ui.Press(centre);
            _ui.Release(centre);
        }
        Assert.Equal(2, clicks);
        Assert.Equal(2, _errors.Count(e => e.Contains("boom")));
    }

    [Fact]
    public void A_throwing_tween_callback_ends_only_its_own_tween()
    {
        float other = 0;
        Tweens.Value(null, 0f, 1f, 1f, _ => throw new InvalidOperationException("bad setter"));
        Tweens.Value(null, 0f, 1f, 1f, v => other = v);
        // Five frames of 0.1 s bring a one second tween to its half, 0.5. The bad setter is logged
        // once and not five times, because its tween ends at the first throw.
        _ui.Frames(5, 0.1f);
        Assert.Equal(0.5f, other, 3);
        Assert.Single(_errors, e => e.Contains("bad setter"));
        Assert.Equal(1, Tweens.Runner.Count);
    }
}
