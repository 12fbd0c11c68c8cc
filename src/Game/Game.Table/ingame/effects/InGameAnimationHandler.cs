using Matgo.Engine;
using Matgo.Game.Table;

namespace Matgo.Game.InGame.Effects;

/// <summary>
/// Plays, queues, stops and looks up the named clips of the in-game screens. The Go-Stop table
/// carries every clip under the prefix "go_", so names are given in their Matgo form.
/// </summary>
public static class InGameAnimationHandler
{
    public const string GostopPrefix = "go_";

    public static bool IsInvalid(AnimationPlayer? anim, string? aniName) => anim == null || string.IsNullOrEmpty(aniName);

    /// <summary>The clip's name on the table the player stands on (a player on no table plays the Matgo name).</summary>
    public static string GetAniName(AnimationPlayer anim, string aniName) =>
        InGameTable.Find(anim)?.Seats?.IsGameTypeGostop() == true ? GostopPrefix + aniName : aniName;

    public static void Play(AnimationPlayer? anim, string? aniName)
    {
        if (IsInvalid(anim, aniName)) return;
        anim!.Play(GetAniName(anim, aniName!));
    }

    public static void PlayQueued(AnimationPlayer? anim, string aniName, QueueMode mode) => anim?.PlayQueued(GetAniName(anim, aniName), mode);

    /// <summary>Leaves the object in the clip's last pose and stops the player.</summary>
    public static void Stop(AnimationPlayer? anim, string? aniName)
    {
        if (IsInvalid(anim, aniName)) return;
        var name = GetAniName(anim!, aniName!);
        if (!anim!.Play(name)) return;
        var state = anim[name]!;
        state.Speed = 1;
        state.NormalizedTime = 1;
        anim.Sample();
        anim.Stop();
    }

    public static AnimationState? GetAnimationState(AnimationPlayer? anim, string? aniName) =>
        IsInvalid(anim, aniName) ? null : anim![GetAniName(anim!, aniName!)];
}
