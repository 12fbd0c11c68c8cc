/*
 * Measures the turn, pop-up, deal and result countdowns by running the table frame by frame and
 * noting the digits, ticks and time-out. Countdowns share two slots in Timers.userTimer, one for
 * the player and one for the opponent, so starting a kind replaces whatever runs in its slot.
 * RunOut serves the timing tests, while the others start and stop timers through
 * InGameServices.Effects and ask whether the player's slot is busy.
 */
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Hud;

public sealed class CountdownTests : HudTest
{
    /// <summary>Runs a countdown to its end: the digits it showed in order, its ticks, and when it timed out.</summary>
    private (int[] digits, int ticks, float timedOutAt) RunOut(eTIMER_TYPE type, int limit, float seconds = 12)
    {
        // The two NEXT kinds use slot 1, every other kind slot 0.
        var timer = Timers.userTimer[type is eTIMER_TYPE.NEXT_TURN or eTIMER_TYPE.NEXT_SUPER_DEAL ? 1 : 0];
        // The time-out callback reads t when it fires. If it never fires, at stays -1 and fails
        // the caller's range check.
        float t = 0, at = -1;
        InGameServices.Effects.StartTimer(type, () => at = t, null, limit);
        var digits = new List<int>();
        for (; t < seconds; t += Dt)
        {
            Frame();
            if (timer.container!.ActiveSelf && timer.numImage!.Sprite is { } s)
            {
                // The sprite's place in the list gives the digit: index 4 is a 5. A digit stays up
                // for many frames, so it is added only when it differs from the last one.
                int d = timer.numList.IndexOf(s) + 1;
                if (digits.Count == 0 || digits[^1] != d) digits.Add(d);
            }
        }
        return (digits.ToArray(), Count("SfxNotifyCount"), at);
    }

    /// <summary>
    /// At normal speed a limit of 10 shows 5 to 1. At fast speed the same turn limit ends after 6
    /// seconds and shows 3 to 1, while the super deal keeps its full 8. The result counts its 10
    /// seconds without a digit.
    /// </summary>
    public static TheoryData<eGAMESPEED, eTIMER_TYPE, int, int[], float> Countdowns => new()
    {
        { eGAMESPEED.NORMAL, eTIMER_TYPE.MY_TURN, 10, [5, 4, 3, 2, 1], 10 },
        { eGAMESPEED.NORMAL, eTIMER_TYPE.NEXT_TURN, 10, [5, 4, 3, 2, 1], 10 },
        { eGAMESPEED.FAST, eTIMER_TYPE.MY_TURN, 10, [3, 2, 1], 6 },
        { eGAMESPEED.FAST, eTIMER_TYPE.MY_SUPER_DEAL, 8, [4, 3, 2, 1], 8 },
        { eGAMESPEED.NORMAL, eTIMER_TYPE.RESULT, 10, [], 10 },
    };

    [Theory]
    [MemberData(nameof(Countdowns))]
    public void A_countdown_shows_its_last_half_with_a_tick_each_and_times_out_at_its_limit(eGAMESPEED speed, eTIMER_TYPE type, int limit, int[] digits, float end)
    {
        SeatIn(eLABEL_TYPE.NORMAL, speed);
        var (shown, ticks, at) = RunOut(type, limit);
        Assert.Equal(digits, shown);
        Assert.Equal(digits.Length, ticks);
        // The time is noted before t moves on for the frame, so it can lag by one step; the margin
        // absorbs that.
        Assert.InRange(at, end - 0.05f, end + 0.05f);
        Assert.All(Timers.userTimer, t => Assert.False(t.container!.ActiveSelf));
    }

    [Fact]
    public void Under_auto_play_the_players_countdown_times_out_two_seconds_after_its_start_without_a_digit()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        AutoLayer.EnableUserAutoPlay(false);
        // Three seconds are enough, as the limit of 10 is cut to about 2 under auto-play.
        var (shown, ticks, at) = RunOut(eTIMER_TYPE.MY_TURN, 10, 3);
        Assert.Empty(shown);
        Assert.Equal(0, ticks);
        Assert.InRange(at, 1.95f, 2.05f);
    }

    [Fact]
    public void Only_a_stop_of_all_ends_the_results_countdown()
    {
        SeatIn(eLABEL_TYPE.NORMAL);
        var fx = InGameServices.Effects;
        fx.StartTimer(eTIMER_TYPE.RESULT, () => { }, null, 10);
        // Stopping the result by its own kind must be ignored, so the slot is still busy a second
        // later.
        fx.StopTimer(eTIMER_TYPE.RESULT);
        Run(1);
        Assert.True(fx.isActiveMyTimer());
        fx.StopAllTimer();
        Assert.False(fx.isActiveMyTimer());
    }

    [Theory]
    [InlineData(eTIMER_TYPE.MY_TURN, true)]
    [InlineData(eTIMER_TYPE.MY_POPUP, true)]
    [InlineData(eTIMER_TYPE.RESULT, true)]
    [InlineData(eTIMER_TYPE.MY_SUN, true)]
    [InlineData(eTIMER_TYPE.MY_SUPER_DEAL, true)]
    [InlineData(eTIMER_TYPE.NEXT_TURN, false)]
    public void The_players_countdown_is_active_for_every_kind_of_its_slot(eTIMER_TYPE type, bool active)
    {
        InGameServices.Effects.StartTimer(type, () => { }, null, 10);
        Assert.Equal(active, InGameServices.Effects.isActiveMyTimer());
    }

    [Fact]
    public void A_time_out_that_starts_the_next_countdown_in_its_slot_keeps_it()
    {
        var fx = InGameServices.Effects;
        int second = 0;
        // The callback starts a new countdown in the slot that has just ended. Clearing the slot
        // after the callback would wipe out the new one. It starts at about 2 seconds and ends at
        // about 12, inside the 12.1 run here.
        fx.StartTimer(eTIMER_TYPE.MY_POPUP, () => fx.StartTimer(eTIMER_TYPE.MY_TURN, () => second++, null, 10), null, 2);
        Run(2.1f);
        Assert.True(fx.isActiveMyTimer());
        Run(10);
        Assert.Equal(1, second);
    }

    [Fact]
    public void A_second_start_on_a_running_slot_replaces_it_and_drops_its_callbacks()
    {
        var fx = InGameServices.Effects;
        int first = 0, updates = 0, second = 0;
        fx.StartTimer(eTIMER_TYPE.MY_TURN, () => first++, _ => updates++, 3);
        Run(1.5f);
        // The count of updates at the moment of replacement; any later rise would mean the dropped
        // callback still runs.
        int before = updates;
        fx.StartTimer(eTIMER_TYPE.MY_POPUP, () => second++, null, 3);
        // Past the first count's end the new one still runs.
        Run(1.7f);
        Assert.Equal(0, second);
        Assert.True(fx.isActiveMyTimer());
        Run(2);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(before, updates);
    }
}
