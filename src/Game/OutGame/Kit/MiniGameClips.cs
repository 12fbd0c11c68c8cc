using Matgo.Engine;

namespace Matgo.Game.OutGame.Kit;

/// <summary>The marble products' clips, made in code: a tween of one property, and an animator holding clips by name.</summary>
public static class MiniGameClips
{
    public static AnimationClip Clip(string name, float length, string path, AnimatedProperty property, float from, float to,
        bool loop = false, string? end = null, Ease ease = Ease.OutQuad)
    {
        var clip = new AnimationClip(name, loop ? WrapMode.Loop : WrapMode.Once).AddTween(path, property, 0, length, from, to, ease);
        if (end != null) clip.AddEvent(length, end);
        return clip;
    }

    /// <summary>A loop that swells and settles back.</summary>
    public static AnimationClip Pulse(string name, float length, AnimatedProperty property, float from, float to) =>
        new AnimationClip(name, WrapMode.Loop)
            .AddTween("", property, 0, length / 2, from, to, Ease.InOutQuad)
            .AddTween("", property, length / 2, length / 2, to, from, Ease.InOutQuad);

    public static Animator Animate(SceneObject o, params AnimationClip[] clips)
    {
        var controller = new AnimatorController();
        foreach (var clip in clips) controller.AddState(clip.Name, clip, loop: clip.WrapMode == WrapMode.Loop);
        var animator = o.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }
}
