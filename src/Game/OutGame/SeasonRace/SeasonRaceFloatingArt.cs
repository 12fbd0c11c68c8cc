/*
 * Builds the lobby item's object tree and wires it to a ChannelFloatingSeasonRaceCore. The core
 * sits on the root, while the animator and all visible pieces belong to the Face child. The clips
 * switch the Peak, Caption and State children on or off, a StateEntered handler writes the State
 * text, and the core fills the rank and rate texts.
 */
using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The lobby item's look: the season's ribbon, its four states (racing, peak time, counting, paying) and its texts.</summary>
public static class SeasonRaceFloatingArt
{
    public static Sprite PeakBurst => EffectArt.Burst("SeasonRaceFloatingPeak", "FFF176", "F57F17");

    public static SceneObject Build(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRaceFloating", ui: true);
        root.RectTransform!.Stretch();
        var core = root.AddComponent<ChannelFloatingSeasonRaceCore>();
        var face = UiBuild.Stretched("Face", root.Transform);
        UiBuild.Img(face, look.Ribbon);
        var caption = SeasonRaceArt.Text(face.Transform, "Caption", "시즌 레이스", new(0, 20), new(116, 22), 16, Color.White);
        // The object names Peak, Caption and State are the paths the clips below use, so a rename
        // must be made in both places.
        var peak = UiBuild.Centered("Peak", face.Transform, new(36, 0), new(40, 40));
        UiBuild.Img(peak, PeakBurst, new Color(1, 1, 1, 0.9f));
        core.peakPointRateText = SeasonRaceArt.Text(face.Transform, "Rate", "", new(36, 0), new(50, 24), 18, Color.FromBytes(255, 235, 59));
        var counting = SeasonRaceArt.Text(face.Transform, "State", "", new(0, 20), new(116, 22), 16, Color.White);
        core.rankText = SeasonRaceArt.Text(face.Transform, "Rank", "", new(0, 0), new(70, 30), 26, Color.White);
        core.resultRankText = SeasonRaceArt.Text(face.Transform, "ResultRank", "", new(0, 0), new(70, 30), 26, Color.FromBytes(255, 213, 79));
        // Shares its centre with Rank and ResultRank. The core's update methods keep them from
        // overlapping by blanking or hiding the ones not in use.
        var none = SeasonRaceArt.Text(face.Transform, "RankNone", "순위 없음", new(0, 0), new(100, 26), 16, Color.White);
        core.rankNone = none.SceneObject;
        core.timerText = SeasonRaceArt.Text(face.Transform, "Timer", "", new(0, -21), new(116, 22), 15, Color.White);
        foreach (var t in new[] { caption, counting, core.peakPointRateText, core.rankText, core.resultRankText, none, core.timerText }) UiBuild.Stroke(t, Color.Black);
        // Paths are below the animator's own object.
        AnimationClip State(string name, bool showPeak, string label) => new AnimationClip(name)
            .AddActiveKeys("Peak", (0, showPeak)).AddActiveKeys("Caption", (0, label.Length == 0)).AddActiveKeys("State", (0, label.Length > 0))
            .AddTween("", AnimatedProperty.Alpha, 0, 0.2f, 0.4f, 1f);
        // Placed on Face and not on the root, so that the core's SetState_SeasonOff hides the
        // visuals while the root, which holds the core, stays active.
        var animator = face.AddComponent<Animator>();
        // The state names must equal the strings the core passes to Show. The last argument of
        // State just selects which child is on: an empty label shows Caption, any other shows
        // State.
        animator.Controller = new AnimatorController()
            .AddState("Season", State("Season", false, ""))
            .AddState("PeakTime", State("PeakTime", true, ""))
            .AddState("Calculating", State("Calculating", false, "순위 집계중"))
            .AddState("Rewarding", State("Rewarding", false, "보상 지급중"));
        core.animator = animator;
        counting.Value = "";
        // The state's caption follows the state played.
        animator.StateEntered += s => counting.Value = s switch { "Calculating" => "순위 집계중", "Rewarding" => "보상 지급중", _ => "" };
        return root;
    }
}
