using System.Collections;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.OutGame.Channel.AutoPopup;

/// <summary>
/// The lobby tutorial: part of the lobby scene, hidden until the chain shows it. Its start button
/// takes no tap for the first seconds of the lobby, so a tap meant for the lobby cannot skip it.
/// </summary>
public class TutorialPopup_0 : Behaviour
{
    public const float ButtonDelaySeconds = 3f;

    protected static readonly ProcessSlot<TutorialPopup_0> s_slot = new();

    public static TutorialPopup_0? Instance => s_slot.Value;

    /// <summary>The visible tutorial.</summary>
    public SceneObject? container;
    /// <summary>Its start button.</summary>
    public Button? button;
    /// <summary>The chain's one-shot resume of the step that showed it.</summary>
    private Action? resume;

    protected override void Start()
    {
        if (button is not null) button.Interactable = false;
        StartRoutine(EnableLater());
    }

    private IEnumerator EnableLater()
    {
        yield return new WaitForSeconds(ButtonDelaySeconds);
        ActiveButton();
    }

    public void ActiveButton()
    {
        if (button is not null) button.Interactable = true;
    }

    protected override void OnDestroy()
    {
        s_slot.Release(this);
    }

    /// <summary>Shows the tutorial; false when the lobby has none to show.</summary>
    public static bool ShowTutorial(Action? resume = null)
    {
        if (Instance is not { IsAlive: true, container: { } container } tutorial) return false;
        tutorial.resume = resume;
        container.SetActive(true);
        return true;
    }

    public static void CloseTutorial()
    {
        if (Instance is { IsAlive: true, container: { } container }) container.SetActive(false);
    }

    public static bool IsShowTutorial() => Instance is { IsAlive: true, container.ActiveSelf: true };

    public void OBB_StartButton()
    {
        CloseTutorial();
        var next = resume;
        resume = null;
        if (next is not null) next();
        else MobChannelScene.Instance?.OnNextAutoChannelPopup();
    }
}

/// <summary>The lobby's tutorial object; only this class registers itself as the one shown.</summary>
public sealed class TutorialPopup : TutorialPopup_0
{
    protected override void Awake() => s_slot.Hold(this);
}
