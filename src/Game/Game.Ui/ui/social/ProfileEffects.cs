/*
 * Builds the animated rings as ready-made content objects. Register hands the content lookup one
 * factory per code in Looks; each request then runs Build, which assembles a root with a "Ring"
 * child, its sprite and its motion states. The sprite is cached per code and shared by the objects
 * built for it, while each object gets its own animator controller. ProfileAnimation on the root
 * later starts the motions by state name.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;

namespace Matgo.Game.Ui.Social;

using Image = Matgo.Engine.Image;

/// <summary>
/// Our profile effects, content objects under their effect codes: a ring drawn round the picture
/// with the motions "Normal" (a slow glow), "Hi" (a bounce, back to Normal) and "Fever" (a fast pulse).
/// </summary>
public static class ProfileEffects
{
    public static readonly IReadOnlyDictionary<string, (Color Rim, Color Spark)> Looks = new Dictionary<string, (Color, Color)>
    {
        ["prof_star"] = (Color.FromBytes(255, 214, 90), Color.FromBytes(255, 250, 205)),
        ["prof_heart"] = (Color.FromBytes(255, 105, 150), Color.FromBytes(255, 220, 230)),
        ["prof_flame"] = (Color.FromBytes(255, 120, 30), Color.FromBytes(255, 230, 120)),
    };

    [ProcessLong("generated art, the same in every run")]
    private static readonly ConcurrentDictionary<string, Sprite> s_art = new();

    public static void Register()
    {
        // The loop stores factories and builds nothing yet. Each lambda captures its own code, so
        // a new entry in Looks is registered and painted without further changes.
        foreach (var code in Looks.Keys)
            QTLAddressable.RegisterTemplate(code, () => Build(code));
    }

    private static SceneObject Build(string code)
    {
        var root = new SceneObject(code, ui: true);
        var rect = (RectTransform)root.Transform;
        rect.Stretch();
        // A little beyond the picture, so the ring lies round it.
        rect.SizeDelta = new Vector2(18, 18);
        var ring = new SceneObject("Ring", ui: true);
        ring.Transform.SetParent(root.Transform, false);
        ((RectTransform)ring.Transform).Stretch();
        var image = ring.AddComponent<Image>();
        image.Sprite = Art(code);
        // The ring covers the picture, so it must not catch the pointer input meant for what lies
        // beneath.
        image.RaycastTarget = false;
        var animator = root.AddComponent<Animator>();
        animator.Controller = Motions();
        root.AddComponent<ProfileAnimation>().animator = animator;
        return root;
    }

    /// <summary>
    /// State names must equal the enum names, because ProfileAnimation plays type.ToString(), and
    /// "Ring" must match the child's name in Build. Tween numbers are start, duration, from, to: Hi
    /// grows during 0.2, shrinks during 0.3, then exits to Normal at 0.5.
    /// </summary>
    private static AnimatorController Motions() => new AnimatorController()
        .AddState(nameof(ProfileAnimationType.Normal), new AnimationClip("normal", WrapMode.Loop)
            .AddTween("Ring", AnimatedProperty.Alpha, 0, 1f, 1f, 0.55f).AddTween("Ring", AnimatedProperty.Alpha, 1f, 1f, 0.55f, 1f), loop: true)
        .AddState(nameof(ProfileAnimationType.Hi), new AnimationClip("hi")
            .AddTween("Ring", AnimatedProperty.Scale, 0, 0.2f, 1f, 1.18f).AddTween("Ring", AnimatedProperty.Scale, 0.2f, 0.3f, 1.18f, 1f))
        .AddState(nameof(ProfileAnimationType.Fever), new AnimationClip("fever", WrapMode.Loop)
            .AddTween("Ring", AnimatedProperty.Scale, 0, 0.15f, 1f, 1.1f).AddTween("Ring", AnimatedProperty.Scale, 0.15f, 0.15f, 1.1f, 1f), loop: true)
        .AddExit(nameof(ProfileAnimationType.Hi), nameof(ProfileAnimationType.Normal));

    private static Sprite Art(string code) => s_art.GetOrAdd(code, c =>
    {
        var (rim, spark) = Looks[c];
        const int size = 136;
        var texture = new Texture("ui/" + c, size, size, () =>
        {
            var img = new ImageData(size, size);
            var p = new Painter(img);
            p.StrokeCircle(size / 2f, size / 2f, size / 2f - 6, 5, rim);
            for (int i = 0; i < 8; i++)
            {
                var a = i * MathF.PI / 4;
                // Eight stars, 45 degrees apart, on a radius of 68 - 7 = 61. The first is centred
                // at (129, 68), and its outer radius of 7 ends exactly at the 136 edge; a larger
                // star would be cut off.
                p.FillStar(size / 2f + MathF.Cos(a) * (size / 2f - 7), size / 2f + MathF.Sin(a) * (size / 2f - 7), 5, 7, 3, spark);
            }
            return img;
        });
        return new Sprite("ui/" + c, texture, null, default);
    });
}
