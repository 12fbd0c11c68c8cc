using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>The mascot's intro: its stick and trail show and the intro trigger is set when the object starts.</summary>
public sealed class CharacterVushiIntro : Behaviour
{
    public Animator? m_Animator;
    public Graphic? stickRenderer, stickTrailRenderer;

    protected override void Start()
    {
        if (stickRenderer != null) stickRenderer.Enabled = true;
        if (stickTrailRenderer != null) stickTrailRenderer.Enabled = true;
        m_Animator?.SetTrigger("tIntro");
    }

    public void HideStick()
    {
        if (stickRenderer != null) stickRenderer.Enabled = false;
        if (stickTrailRenderer != null) stickTrailRenderer.Enabled = false;
    }
}
