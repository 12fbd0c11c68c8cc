using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Hud;

/// <summary>The play-time notice on the table, driven by the engine's real-time clock.</summary>
public sealed class RatingInfoTests : HudTest
{
    private static RatingInfo Rating => InGameScene.Instance!.SceneObject.GetComponentInChildren<RatingInfo>(true)!;

    private bool Shown => TableKit.Shown(Rating.container);

    /// <summary>The colour the number is drawn in, when the notice is on screen.</summary>
    private Color? NumberColour(string number)
    {
        var runs = Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text).ToList();
        if (!runs.Any(c => c.Text == "시간이 경과 되었습니다.")) return null;
        return runs.FirstOrDefault(c => c.Text == number).Color;
    }

    [Fact]
    public void The_notice_comes_each_hour_of_real_time_with_the_hours_in_red_and_stays_three_seconds()
    {
        // Real time: a stopped game clock does not hold the notice back.
        Time.TimeScale = 0;
        try
        {
            Run(3599.5f, 0.5f);
            Assert.False(Shown);
            Run(1f, 0.5f);
            Assert.True(Shown);
            Assert.Equal(Color.FromBytes(255, 0, 0), NumberColour("1"));
            Assert.Contains("지장을 줄 수 있습니다.", Texts);
            Assert.Equal(RatingInfo.Message(1), Rating.text!.Value);
            Assert.Contains("<color=#ff0000>1</color>", Rating.text.Value);
            Run(3f, 0.5f);
            Assert.False(Shown);
            Run(3597f, 0.5f);
            Assert.True(Shown);
            Assert.Contains("<color=#ff0000>2</color>", Rating.text.Value);
        }
        finally
        {
            Time.TimeScale = 1;
        }
    }

    // Half-hourly notices count from half an hour, so the notice an hour in reads 1 (it read 2 when the count began at 1).
    [Theory]
    [InlineData(1800f, new[] { "1", "1", "2", "2" })]
    [InlineData(7200f, new[] { "2", "4", "6", "8" })]
    public void The_count_is_the_hours_passed_whatever_the_span(float wait, string[] shown)
    {
        var o = new SceneObject("Rating", ui: true);
        var info = o.AddComponent<RatingInfo>();
        info.waitTime = wait;
        info.container = new SceneObject("Box", ui: true);
        info.container.Transform.SetParent(o.Transform, false);
        info.text = info.container.AddComponent<Text>();
        var seen = new List<string>();
        for (int i = 0; i < shown.Length; i++)
        {
            Run(wait, 2f);
            Run(2f, 2f);
            seen.Add(info.text.Value.Split("<color=#ff0000>")[1].Split("</color>")[0]);
        }
        Assert.Equal(shown, seen);
    }

    [Fact]
    public void The_count_stops_at_99999()
    {
        Assert.Contains(">99999<", RatingInfo.Message(RatingInfo.HourMax));
        var o = new SceneObject("Rating", ui: true);
        var info = o.AddComponent<RatingInfo>();
        Run(0.1f);
        Assert.Equal(1, info.hour);
        info.hour = RatingInfo.HourMax - 0.5f;
        Run(3601, 1);
        Assert.Equal(RatingInfo.HourMax, info.hour);
    }
}
