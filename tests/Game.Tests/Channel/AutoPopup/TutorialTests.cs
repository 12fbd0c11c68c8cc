/*
 * Checks the tutorial popup on a simulated clock, from showing to its start button. The
 * constructor builds the popup under a lobby root and runs a frame, and the tests then work
 * through the static members of TutorialPopup_0, which reach that same object. The _resumes field
 * counts how often the callback handed to ShowTutorial runs.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Tests.Game.Ui;
using Xunit;

namespace Matgo.Tests.Game.Channel.AutoPopup;

/// <summary>The lobby tutorial as a part of the lobby's screen: hidden, shown by the chain, started by its button once it takes taps.</summary>
[Collection(UiCollection.Name)]
public sealed class TutorialTests : UiTestBase
{
    private readonly TutorialPopup _tutorial;
    private int _resumes;

    public TutorialTests()
    {
        _tutorial = TutorialLayout.Build(OutGameLayout.Root("Channel"));
        Frame();
    }

    /// <summary>
    /// Sends a press and then a release at the centre of the button, in two frames, so the UI sees
    /// a full tap at its real screen position.
    /// </summary>
    private void TapStart()
    {
        var r = ((RectTransform)_tutorial.button!.Transform).ScreenRect;
        var at = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        Frame(input: new InputSnapshot { PointerPosition = at, PointerDown = true });
        Frame(input: InputSnapshot.Idle(at));
    }

    [Fact]
    public void The_start_button_ignores_taps_for_three_seconds_then_hides_the_tutorial_and_resumes_the_chain_once()
    {
        Assert.Same(_tutorial, TutorialPopup_0.Instance);
        Assert.False(TutorialPopup_0.IsShowTutorial());
        Assert.True(TutorialPopup_0.ShowTutorial(() => _resumes++));
        Run(0.5f);
        Assert.True(TutorialPopup_0.IsShowTutorial());
        Assert.Contains(Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == TutorialLayout.Title);

        // 0.5 s and 2.3 s make about 2.8 s since the show, still inside the three seconds, so this
        // tap must change nothing.
        Run(2.3f);
        TapStart();
        Assert.Equal((true, 0), (TutorialPopup_0.IsShowTutorial(), _resumes));

        // Another 0.3 s passes the three-second mark.
        Run(0.3f);
        TapStart();
        Assert.Equal((false, 1), (TutorialPopup_0.IsShowTutorial(), _resumes));
        Assert.DoesNotContain(Host.DrawList.Commands, c => c.Kind == DrawKind.Text && c.Text == TutorialLayout.Title);
        TapStart();
        Assert.Equal(1, _resumes);
    }

    [Fact]
    public void Without_the_lobby_object_nothing_shows_and_the_chain_is_told_so()
    {
        EngineObject.DestroyImmediate(_tutorial.SceneObject);
        Assert.Null(TutorialPopup_0.Instance);
        Assert.False(TutorialPopup_0.ShowTutorial(() => _resumes++));
        Assert.False(TutorialPopup_0.IsShowTutorial());
    }
}
