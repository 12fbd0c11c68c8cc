using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>
/// The recorded sample hand replayed as the desktop replays it (booted by GameBoot, loaded through
/// the scene manager): what the seat panels show is read off the frame's draw list.
/// </summary>
public sealed class SeatReplayTests : TableTest
{
    public SeatReplayTests() : base(build: false) { }

    public override void Dispose()
    {
        base.Dispose();
        ProgramBoot.Reset();
    }

    private List<string> Texts() => Host.DrawList.Commands.Where(c => c.Kind == DrawKind.Text && c.Color.A > 0).Select(c => c.Text ?? "").ToList();

    [Fact]
    public void A_replayed_hand_shows_level_money_score_with_multiplier_counters_and_the_bak_mark()
    {
        var file = Path.Combine(Folder, "sample.room");
        File.WriteAllBytes(file, SampleHand.Recording());
        ProgramBoot.InstallStandAlone(Host, Folder);
        Assert.True(TableReplay.StartReplay(file, out var error), error);

        Run(10f); // after the bomb and its wait
        var texts = Texts();
        Assert.Contains("상대", texts);
        Assert.Contains("125만냥", texts);
        Assert.Contains("Lv.12", texts);
        Assert.Contains("x2", texts);
        Assert.Contains("3", texts); // the score's digit
        Assert.Contains("흔", texts);
        var my = SeatPanel.Of(eDISPLAY_TYPE.MY)!;
        Assert.Equal((3, 2, 1), (my.currentScore!.score, my.currentScore.multi, my.countIcon!.shake));
        Assert.Equal(Definition.UserInfo.eCLASS_TYPE.GOLD_CLASS, my.lastClassType);
        Assert.DoesNotContain("피박", texts);

        Run(6); // after the stop
        texts = Texts();
        Assert.Contains("피박", texts);
        Assert.Contains("홍단", texts);
        Assert.Contains("+3만6000냥", texts);
        Assert.Equal(1, SeatPanel.Of(eDISPLAY_TYPE.NEXT)!.countIcon!.bbuck);
    }

    [Theory]
    [InlineData("hand00003")]
    [InlineData("gostop00001")]
    public void A_replayed_hand_throws_no_exception_on_the_frame_thread_even_one_that_is_caught(string hand)
    {
        // A replay has no server: whatever the table would ask of it must end as "no answer", not as a
        // thrown and swallowed exception on every seat change.
        var thrown = new List<Exception>();
        int frameThread = Environment.CurrentManagedThreadId;
        void Seen(object? _, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            if (Environment.CurrentManagedThreadId == frameThread) lock (thrown) thrown.Add(e.Exception);
        }
        var file = Path.Combine(AppContext.BaseDirectory, "Hands", hand + ".roomstream");
        ProgramBoot.InstallStandAlone(Host, Folder);
        AppDomain.CurrentDomain.FirstChanceException += Seen;
        try
        {
            Assert.True(TableReplay.StartReplay(file, out var error), error);
            Run(40f);
        }
        finally
        {
            AppDomain.CurrentDomain.FirstChanceException -= Seen;
        }
        Assert.True(thrown.Count == 0, string.Join("\n", thrown.Select(e => e.GetType().Name + ": " + e.Message + "\n" + e.StackTrace)));
    }
}
