using System.Numerics;
using Matgo.Engine;

namespace Matgo.Game.OutGame.SeasonRace;

/// <summary>The lobby item's look: the season's ribbon, its four states (racing, peak time, counting, paying) and its texts.</summary>
public static class SeasonRaceFloatingArt
{
    public static SceneObject Build(SeasonRaceArt.Look look)
    {
        var root = new SceneObject("SeasonRaceFloating", ui: true);
        root.RectTransform!.Stretch();
        var core = root.AddComponent<ChannelFloatingSeasonRaceCore>();
        var face = UiBuild.Stretched("Face", root.Transform);
        UiBuild.Img(face, look.Ribbon);
        var caption = SeasonRaceArt.Text(face.Transform, "Caption", "시즌 레이스", new(0, 34), new(140, 26), 18, Color.White);
        UiBuild.Stroke(caption, Color.Black);
        var peak = UiBuild.Stretched("Peak", face.Transform);
        UiBuild.Img(peak, EffectArt.Burst("SeasonRaceFloatingPeak", "FFF176", "F57F17"), new Color(1, 1, 1, 0.85f));
        core.peakPointRateText = SeasonRaceArt.Text(face.Transform, "Rate", "", new(34, 20), new(70, 26), 18, Color.FromBytes(255, 235, 59));
        var counting = SeasonRaceArt.Text(face.Transform, "State", "", new(0, 34), new(140, 26), 18, Color.White);
        core.rankText = SeasonRaceArt.Text(face.Transform, "Rank", "", new(0, 2), new(120, 40), 32, Color.White);
        core.resultRankText = SeasonRaceArt.Text(face.Transform, "ResultRank", "", new(0, 2), new(120, 40), 32, Color.FromBytes(255, 213, 79));
        var none = SeasonRaceArt.Text(face.Transform, "RankNone", "순위 없음", new(0, 2), new(120, 30), 20, Color.White);
        core.rankNone = none.SceneObject;
        core.timerText = SeasonRaceArt.Text(face.Transform, "Timer", "", new(0, -32), new(140, 26), 17, Color.White);
        AnimationClip State(string name, bool showPeak, string label) => new AnimationClip(name)
            .AddActiveKeys("Face/Peak", (0, showPeak)).AddActiveKeys("Face/Caption", (0, label.Length == 0)).AddActiveKeys("Face/State", (0, label.Length > 0))
            .AddTween("Face", AnimatedProperty.Alpha, 0, 0.2f, 0.4f, 1f);
        var animator = face.AddComponent<Animator>();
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
