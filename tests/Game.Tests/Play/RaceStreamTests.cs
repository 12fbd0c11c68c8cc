using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

public sealed class RaceStreamTests : TableTest
{
    // The interpreter's own arguments, before the prompts layer turns them into notices.
    public RaceStreamTests() => RecordReactions();

    /// <summary>
    /// The continued bbuck kinds are shown under the plain kinds while the number passed along
    /// still tells them apart, and of these three effects JJAK alone sends True to UpdateKungjjak.
    /// </summary>
    [Theory]
    [InlineData(eRACESTREAM_EFFECT.CONT_BBUCK3, "PlayCardEffect(BBUCK3, NEXT, 22)", "UpdateKungjjak(NEXT, False)")]
    [InlineData(eRACESTREAM_EFFECT.CONT_BBUCK1, "PlayCardEffect(BBUCK, NEXT, 20)", "UpdateKungjjak(NEXT, False)")]
    [InlineData(eRACESTREAM_EFFECT.JJAK, "PlayCardEffect(JJAK, NEXT, 1)", "UpdateKungjjak(NEXT, True)")]
    public void Effects_show_by_their_shown_kind_and_pass_the_raw_value(eRACESTREAM_EFFECT effect, string shown, string mission)
    {
        SeatPlayers();
        Feed(SampleHand.Race(new byte[] { 224, 1, (byte)effect }));
        Frame();
        Assert.Contains(shown, Effects.Calls);
        Assert.Contains(mission, Reactions.Calls);
    }

    /// <summary>
    /// A row holds the slot byte, a flat list of player number and money pairs, and the exact
    /// notices expected. Without a list the race's own 700 is shown; with one, the entry of
    /// SampleHand.Me decides, so 300 and 450 give 450, and a list that lacks that player gives no
    /// notice.
    /// </summary>
    public static TheoryData<byte, long[]?, string[]> Notices => new()
    {
        { 0, null, new[] { "ShowRaceNotiy(SECOND_BBUCK, 700, True, True)" } },
        { 1, null, new[] { "ShowRaceNotiy(SECOND_BBUCK, 700, False, False)" } },
        { 1, new[] { SampleHand.Opponent, 300L, SampleHand.Me, 450L }, new[] { "ShowRaceNotiy(SECOND_BBUCK, 450, False, False)" } },
        { 1, new[] { SampleHand.Opponent, 300L, 9999L, 10L }, Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Notices))]
    public void Bbuck_notices_show_the_players_own_amount(byte slot, long[]? loseMoney, string[] shown)
    {
        SeatPlayers();
        var race = SampleHand.Race(new byte[] { 229, slot, (byte)eRACESTREAM_NOTIFY.SECOND_BBUCK }, bbuckMoney: 700);
        race.Racestream!.Isoveflow = true;
        // Two numbers make one entry: a row of four gives i = 0 and 1, hence two entries. A null
        // row leaves the list as the sample race made it.
        if (loseMoney != null)
            race.Racestream.LoseMoneyList = Enumerable.Range(0, loseMoney.Length / 2)
                .Select(i => new thEventMoney { Gsn = loseMoney[2 * i], Money = loseMoney[2 * i + 1] }).ToList();
        Feed(race);
        Frame();
        Assert.Equal(shown, Reactions.Calls.Where(c => c.StartsWith("ShowRaceNotiy", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_dealt_hand_in_a_normal_channel_counts_one_game_for_the_attribution_layer()
    {
        // Tracking has to start before the deal, which is what triggers the event, and is reset in
        // the finally so a failed assertion does not leave it running for later tests.
        Matgo.Tests.Game.Tracking.TrackingSupport.Started();
        try
        {
            Deal();
            Assert.Equal(new[] { "PLAY(1) SCENE=INGAME" }, Matgo.Tests.Game.Tracking.TrackingSupport.Attribution.Sent.Select(e => e.ToString()));
        }
        finally
        {
            Matgo.Tests.Game.Tracking.TrackingSupport.Reset();
        }
    }

    [Theory]
    [InlineData(0, new[] { "SfxHwatooPut2", "SfxHwatooPut3", "SfxHwatooPut4" })]
    [InlineData(3, new[] { "SfxHwatooPut6", "SfxHwatooPut7", "SfxHwatooPut8" })]
    public void Drawn_cards_landing_on_cards_climb_the_landing_sounds(int goes, string[] sounds)
    {
        Deal();
        // The go count must reach the table before the draws, since it decides where the sounds
        // start: SfxHwatooPut2 with 0 goes, SfxHwatooPut6 with 3, one higher for each further
        // landing.
        Feed(SampleHand.Turn(SampleHand.Opponent, 3, 3), SampleHand.RaceData(SampleHand.Opponent, 0, goes));
        Frame();
        Audio.ClearCalls();
        Feed(SampleHand.Race(new byte[] { 231, 1, 28, 7, 231, 2, 29, 14, 231, 3, 30, 3 }));
        Settle();
        Assert.Equal(sounds, Audio.Calls.Where(c => c.StartsWith("SfxHwatooPut", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_card_on_an_empty_floor_place_plays_the_single_landing()
    {
        Deal();
        Audio.ClearCalls();
        Feed(SampleHand.Race(new byte[] { 231, 12, 28, 7 }));
        Settle();
        Assert.Equal(new[] { "SfxHwatooPut1" }, Audio.Calls.Where(c => c.StartsWith("SfxHwatooPut", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(eDECK_ID.SUB_3, eDECK_ID.MYHAND, 10f, true)]
    [InlineData(eDECK_ID.MYHAND, eDECK_ID.MYHAND, 0.5f, true)]
    [InlineData(eDECK_ID.MYHAND, eDECK_ID.NEXTHAND, 10f, true)]
    [InlineData(eDECK_ID.NEXTHAND, eDECK_ID.SUB_1, 1f, false)]
    [InlineData(eDECK_ID.MAIN, eDECK_ID.END, 0.5f, true)]
    public void The_fast_deal_factor_depends_on_the_next_pile(eDECK_ID current, eDECK_ID next, float factor, bool stillToong)
    {
        // Set again for each row because the call can clear it: only the step from NEXTHAND to
        // SUB_1 does, and that is also the row with factor 1.
        From.isToong = true;
        Assert.Equal(factor, From.IsChangedToongDeck(current, next));
        Assert.Equal(stillToong, From.isToong);
    }

    [Fact]
    public void A_fast_deal_shows_its_effect_and_a_deal_without_animation_places_cards_at_once()
    {
        SeatPlayers();
        Feed(SampleHand.Race(new byte[] { 241, 239, 50, 50, 0 }));
        Frame();
        Assert.Contains("ShowToongEffect", Effects.Calls);
        Assert.Contains("SfxTung", Audio.Calls);
        Assert.Equal(50, Ids(eDECK_ID.MAIN).Length);
        Settle();

        Feed(SampleHand.Race(new byte[] { 233, 240, 50, 50, 3, 231, 13, 0, 9, 1, 30, 231, 18, 2, 51, 237 }));
        // No frame runs between Feed and these checks, so the stream must have been worked off
        // inside Feed itself, leaving no loop behind.
        Assert.False(From.isToong);
        Assert.Equal(new[] { 9, 30 }, Ids(eDECK_ID.MYHAND));
        Assert.Equal(new[] { 51 }, Ids(eDECK_ID.NEXTHAND));
        Assert.Equal((short)3, UI.currentType);
        Assert.False(From.IsLoopRunning);
    }

    [Fact]
    public void A_pair_before_the_end_of_a_capture_waits_for_its_card_and_consumes_the_end()
    {
        Deal();
        Feed(SampleHand.Race(new byte[] { 227, 231, 14, 20, 2, 228, 232, 21 }));
        // 0.12 seconds is eight frames: enough for card 2 to be in the capture pile, too short for
        // card 6 to have left the floor.
        Run(0.12f);
        Assert.Equal(new[] { 2 }, Ids(eDECK_ID.MYGROUP_CAP));
        Assert.Equal(new[] { 6 }, Ids(eDECK_ID.SUB_2));
        Assert.True(From.IsLoopRunning);
        Settle();
        Assert.Empty(Ids(eDECK_ID.SUB_2));
        Assert.Equal(eDECK_ID.END, Dealer.cardList[21].deck);
        Assert.False(Dealer.cardList[21].SceneObject.ActiveSelf);
    }
}
