/*
 * Builds animation clips in code, each moving, turning or scaling the one figure part named by its
 * path. Tween times are fractions of the requested length, so a clip keeps its shape at any
 * duration. Tweens on one property start from the value the previous one reached, and every clip
 * ends in the pose it began with, which lets the part go on to another clip without a jump. No
 * state is kept between calls.
 */
using Matgo.Engine;

namespace Matgo.Game.InGame.Effects.Characters;

/// <summary>The characters' animation clips: hops, spins, shakes, dances and sways of a figure part.</summary>
public static class CharacterMoves
{
    public static AnimationClip Bob(string name, string path, float length) => new AnimationClip(name, WrapMode.Loop)
        .AddTween(path, AnimatedProperty.PositionY, 0, length / 2, 0, 4, Ease.InOutSine)
        .AddTween(path, AnimatedProperty.PositionY, length / 2, length / 2, 4, 0, Ease.InOutSine);

    /// <summary>
    /// Splits the length into equal hops, half rising and half falling: 1.2 seconds and 3 hops give
    /// 0.4 each, with peaks at 0.2, 0.6 and 1.0. Zero hops yields a clip without tweens, as the
    /// division is in floats.
    /// </summary>
    public static AnimationClip Hop(string name, string path, float length, int hops, float height = 30)
    {
        var clip = new AnimationClip(name);
        float step = length / hops;
        for (int i = 0; i < hops; i++)
            clip.AddTween(path, AnimatedProperty.PositionY, i * step, step / 2, 0, height, Ease.OutQuad)
                .AddTween(path, AnimatedProperty.PositionY, i * step + step / 2, step / 2, height, 0, Ease.InQuad);
        return clip;
    }

    /// <summary>
    /// The turn is over at 80% of the length while the swell takes all of it, so the last fifth
    /// only shrinks back to 1. Whole turns leave the part upright.
    /// </summary>
    public static AnimationClip Spin(string name, string path, float length, int turns = 1) => new AnimationClip(name)
        .AddTween(path, AnimatedProperty.Rotation, 0, length * 0.8f, 0, 360 * turns, Ease.InOutQuad)
        .AddTween(path, AnimatedProperty.Scale, 0, length / 2, 1, 1.15f, Ease.OutQuad)
        .AddTween(path, AnimatedProperty.Scale, length / 2, length / 2, 1.15f, 1, Ease.InQuad);

    public static AnimationClip Shake(string name, string path, float length, int shakes, float width = 10)
    {
        var clip = new AnimationClip(name);
        float step = length / shakes;
        // Even shakes go to +width, odd ones to -width, each returning to 0 before the next.
        for (int i = 0; i < shakes; i++)
            clip.AddTween(path, AnimatedProperty.PositionX, i * step, step / 2, 0, i % 2 == 0 ? width : -width, Ease.OutSine)
                .AddTween(path, AnimatedProperty.PositionX, i * step + step / 2, step / 2, i % 2 == 0 ? width : -width, 0, Ease.InSine);
        return clip;
    }

    public static AnimationClip Dance(string name, string path, float length, int beats)
    {
        var clip = new AnimationClip(name);
        float step = length / beats;
        for (int i = 0; i < beats; i++)
        {
            // Each beat starts at -tilt, where the previous one stopped; the first starts and the
            // last ends at 0. Four beats run 0 to 15, 15 to -15, -15 to 15, 15 to 0.
            float tilt = i % 2 == 0 ? 15 : -15;
            clip.AddTween(path, AnimatedProperty.Rotation, i * step, step, i == 0 ? 0 : -tilt, i == beats - 1 ? 0 : tilt, Ease.InOutSine)
                .AddTween(path, AnimatedProperty.Scale, i * step, step / 2, 1, 1.1f, Ease.OutQuad)
                .AddTween(path, AnimatedProperty.Scale, i * step + step / 2, step / 2, 1.1f, 1, Ease.InQuad);
        }
        return clip;
    }

    /// <summary>
    /// No tween covers the middle 40%: the closing pair picks up at 0.75 and -12, so change those
    /// values in both pairs together.
    /// </summary>
    public static AnimationClip Squash(string name, string path, float length) => new AnimationClip(name)
        .AddTween(path, AnimatedProperty.ScaleY, 0, length * 0.3f, 1, 0.75f, Ease.OutQuad)
        .AddTween(path, AnimatedProperty.PositionY, 0, length * 0.3f, 0, -12, Ease.OutQuad)
        .AddTween(path, AnimatedProperty.ScaleY, length * 0.7f, length * 0.3f, 0.75f, 1, Ease.InOutQuad)
        .AddTween(path, AnimatedProperty.PositionY, length * 0.7f, length * 0.3f, -12, 0, Ease.InOutQuad);

    public static AnimationClip Sway(string name, string path, float length, bool loop = false)
    {
        var clip = new AnimationClip(name, loop ? WrapMode.Loop : WrapMode.Once);
        // The middle tween crosses both sides and takes two quarters; starting and ending at 0
        // keeps a looped sway seamless.
        float q = length / 4;
        return clip.AddTween(path, AnimatedProperty.PositionX, 0, q, 0, 25, Ease.OutSine)
            .AddTween(path, AnimatedProperty.PositionX, q, 2 * q, 25, -25, Ease.InOutSine)
            .AddTween(path, AnimatedProperty.PositionX, 3 * q, q, -25, 0, Ease.InSine);
    }
}
