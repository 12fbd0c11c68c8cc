/*
 * Plays hands from fixed positions and checks the streams MatgoTableView makes for both seats, by
 * their bytes and by what they do to a TableMirror. Most tests set up a hand with Position, bring
 * two mirrors up to date with Tables, then advance everything with Step. Hand, view and mirrors
 * move in lockstep: an answer given to the hand outside Step would leave the view and both tables
 * behind. Card numbers run four to a month from zero, so 16 to 19 are month 5 and 40 to 43 are
 * month 11.
 */
using Matgo.LocalServer.GameRoom;
using Matgo.LocalServer.GameRoom.Rules;
using Matgo.RoomProtocol;
using Xunit;
using static Matgo.Tests.LocalServer.Rules.RulesFixture;

namespace Matgo.Tests.LocalServer.GameRoom;

public sealed class TableStreamTests
{
    // Both seats' tables, rebuilt from the position, then moved by one step's streams.
    private static (TableMirror[] Tables, MatgoTableView View) Tables(MatgoHand hand)
    {
        var view = new MatgoTableView(hand, 1);
        var tables = new[] { new TableMirror(), new TableMirror() };
        // Step streams carry only changes, so each mirror first needs the whole position.
        for (int s = 0; s < 2; s++) tables[s].Run(view.RebuildStream(s));
        return (tables, view);
    }

    /// <summary>
    /// Answers the hand, turns its events into one stream per seat, and checks after running them
    /// that both tables hold the same piles as the view. The filler is the table index of the
    /// filler card being played, since CardFacts.Filler alone does not tell which one leaves the
    /// hand.
    /// </summary>
    private static byte[][] Step(MatgoHand hand, MatgoTableView view, TableMirror[] tables, MatgoAnswer answer, byte? filler = null)
    {
        var result = hand.Answer(answer);
        Assert.True(result.Ok, result.Message);
        // Both streams are built before Commit takes the same events into the view, because they
        // describe the move from the position the view still holds.
        var streams = new[] { view.StepStream(result.Events, 0, filler), view.StepStream(result.Events, 1, filler) };
        view.Commit(result.Events, filler);
        for (int s = 0; s < 2; s++)
        {
            tables[s].Run(streams[s]);
            // Sorted by card index, since a dictionary promises no order of its own.
            Assert.Equal(view.Piles().OrderBy(p => p.Key), tables[s].Pile.OrderBy(p => p.Key));
        }
        return streams;
    }

    /// <summary>
    /// Looks for the command, slot and effect as three adjacent bytes; data shorter than three
    /// bytes gives false.
    /// </summary>
    private static bool HasEffect(byte[] data, int slot, RaceEffect effect)
    {
        for (int i = 0; i + 2 < data.Length; i++)
            if (data[i] == RaceCommand.Effect && data[i + 1] == slot && data[i + 2] == (byte)effect) return true;
        return false;
    }

    /// <summary>
    /// Some rows share a position because one play shows several effects. In the ppeok rows 16
    /// lands on 17 and the flip is 18, so three cards of month 5 stay on the floor, which is also a
    /// bad start on the first turn. In the sweep rows 16 takes 17 and the flipped 40 takes 41,
    /// which empties the floor. In the jjok and tear rows 16 finds no match, and the flipped 18
    /// then takes it.
    /// </summary>
    public static TheoryData<string, int[], int[], int[], int[], int, RaceEffect> Events => new()
    {
        // seat 0's hand, floor, draw pile, seat 1's captures, the card played, the effect shown
        { "ppeok", [16, 2], [17, 8], [18, 10], [22], 16, RaceEffect.ContBbuck1 },
        { "first ppeok", [16, 2], [17, 8], [18, 10], [22], 16, RaceEffect.BadStart },
        { "hit", [16, 2], [17, 8], [40, 10], [22], 16, RaceEffect.NormalHit },
        { "jjok", [16, 2], [8], [18, 10], [22, 23], 16, RaceEffect.Jjock },
        { "ttadak", [16, 2], [17, 18, 8], [19, 10], [22], 16, RaceEffect.Ddadak },
        { "sweep", [16, 2], [17, 41], [40, 10], [22], 16, RaceEffect.EatAll },
        { "first sweep", [16, 2], [17, 41], [40, 10], [22], 16, RaceEffect.GoodStart },
        { "tear", [16, 2], [8], [18, 10], [22, 23], 16, RaceEffect.Tear },
        { "bomb of two", [16, 17, 2], [18, 0], [10, 11], [22, 19], 16, RaceEffect.Bomb2 },
        { "bomb", [16, 17, 18, 2], [19, 0], [10, 11], [22], 16, RaceEffect.Bomb3 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEvent_ShowsItsEffect_AndBothTablesFollowTheRoom(string name, int[] hand0, int[] floor, int[] pile, int[] captured1, int card, RaceEffect effect)
    {
        // Seat 1 holds the same two cards of month 11 in every row, as only seat 0 plays.
        var hand = Position(hand0, [42, 43], floor, pile, captured1: captured1);
        var (tables, view) = Tables(hand);
        var streams = Step(hand, view, tables, MatgoAnswer.Play(0, C(card)[0]));
        Assert.True(HasEffect(streams[0], 0, effect), name);
        Assert.Equal(streams[0].Length, streams[1].Length);
    }

    [Fact]
    public void A_dealt_position_deals_each_card_to_its_place_captures_included_and_plays_on_from_there()
    {
        // The fourth card of month 5 lies in the robot's pile from the start, so two in hand bomb the one on the floor.
        var position = new MatgoPosition { Hand0 = C(16, 17, 2), Hand1 = C(42, 43), Floor = C(18, 0), DrawPile = C(10, 11), Captured1 = C(22, 19) };
        var hand = MatgoHand.DealPosition(MatgoRuleSet.Default, position, new MatgoHandOptions(), out var error);
        Assert.True(hand != null, error);
        var view = new MatgoTableView(hand, 1);
        var tables = new[] { new TableMirror(), new TableMirror() };
        for (int s = 0; s < 2; s++)
        {
            // Unlike a rebuild, the deal is run on an empty mirror, so it must place every card by
            // itself, the captures included.
            tables[s].Run(view.DealStream(s));
            Assert.Equal(view.Piles().OrderBy(p => p.Key), tables[s].Pile.OrderBy(p => p.Key));
        }
        Assert.Equal([19, 22], Ids(hand.Captured(1)));
        Assert.Equal(RacePile.Pee(1), tables[0].Pile[view.IndexOf(C(19)[0])]);
        var streams = Step(hand, view, tables, MatgoAnswer.Play(0, C(16)[0]));
        Assert.True(HasEffect(streams[0], 0, RaceEffect.Bomb2));
        // Card 16 would now lie both in seat 0's hand and on the floor; such a position gives null
        // and an error text instead of an exception.
        Assert.Null(MatgoHand.DealPosition(MatgoRuleSet.Default, position with { Floor = C(18, 16) }, new MatgoHandOptions(), out error));
        Assert.NotNull(error);
    }

    private static bool HasEvent(byte[] data, int slot, RaceEvent e)
    {
        for (int i = 0; i + 2 < data.Length; i++)
            if (data[i] == RaceCommand.Event && data[i + 1] == slot && data[i + 2] == (byte)e) return true;
        return false;
    }

    [Fact]
    public void A_capture_that_completes_godori_announces_it_once()
    {
        var birds = Enumerable.Range(0, 48).Where(i => CardFacts.IsGodori(new tHWATU_ID((byte)i))).ToArray();
        // Integer division gives a month counted from zero: a third card of 29 gives month 7,
        // whose cards are 28 to 31, and the mate is 28.
        int third = birds[2], month = third / 4;
        int mate = Enumerable.Range(month * 4, 4).First(i => i != third);
        var hand = Position([mate, 2], [42, 43], [third, 9], [10, 11], captured0: [birds[0], birds[1]], captured1: [22]);
        var (tables, view) = Tables(hand);
        var streams = Step(hand, view, tables, MatgoAnswer.Play(0, C(mate)[0]));
        Assert.True(HasEvent(streams[0], 0, RaceEvent.Godori));
        Assert.True(HasEvent(streams[1], 0, RaceEvent.Godori));
        Assert.False(HasEvent(streams[0], 0, RaceEvent.Hongdan));
    }

    /// <summary>
    /// Takes the lowest-numbered cards of a kind. The rain bright is left out unless asked for,
    /// because it decides which bright combination a pile makes.
    /// </summary>
    private static tHWATU_ID[] Cards(Func<tHWATU_ID, bool> kind, int count, bool rain = false) =>
        Enumerable.Range(0, 48).Select(i => new tHWATU_ID((byte)i)).Where(kind).Where(c => rain || !CardFacts.IsRainBright(c)).Take(count).ToArray();

    public static TheoryData<string, RaceEvent> Combinations => new()
    {
        { "kwang5", RaceEvent.Kwang5 }, { "kwang4", RaceEvent.Kwang4 }, { "kwang3", RaceEvent.Kwang3 }, { "kwang3be", RaceEvent.Kwang3Be },
        { "godori", RaceEvent.Godori }, { "hongdan", RaceEvent.Hongdan }, { "chungdan", RaceEvent.Chungdan }, { "chodan", RaceEvent.Chodan },
    };

    [Theory]
    [MemberData(nameof(Combinations))]
    public void Each_combination_is_named_by_its_event(string name, RaceEvent expected)
    {
        // Added by hand to the rows that need it: two other brights with the rain make kwang3be,
        // while three without it make kwang3.
        var rainBright = Cards(CardFacts.IsRainBright, 1, rain: true);
        var pile = name switch
        {
            "kwang5" => Cards(CardFacts.IsBright, 4).Concat(rainBright),
            "kwang4" => Cards(CardFacts.IsBright, 4),
            "kwang3" => Cards(CardFacts.IsBright, 3),
            "kwang3be" => Cards(CardFacts.IsBright, 2).Concat(rainBright),
            "godori" => Cards(CardFacts.IsGodori, 3),
            "hongdan" => Cards(CardFacts.IsHongdan, 3),
            "chungdan" => Cards(CardFacts.IsChungdan, 3),
            _ => Cards(CardFacts.IsChodan, 3),
        };
        var found = MatgoTableView.Combinations(pile);
        Assert.Contains(expected, found);
        // One card fewer must lose the combination, which shows that it is not announced early.
        Assert.DoesNotContain(expected, MatgoTableView.Combinations(pile.Skip(1)));
    }

    [Fact]
    public void A_second_ppeok_of_the_hand_is_the_second_in_a_row_and_no_start()
    {
        // Draw cards go to the turns in order: seat 0 flips 18 onto 16 and 17, seat 1 flips 10,
        // then seat 0 flips 25 onto 24 and 26.
        var hand = Position([16, 2, 24], [42, 43], [17, 8, 26], [18, 10, 25, 11], captured1: [22]);
        var (tables, view) = Tables(hand);
        var first = Step(hand, view, tables, MatgoAnswer.Play(0, C(16)[0]));
        Assert.True(HasEffect(first[0], 0, RaceEffect.ContBbuck1));
        Step(hand, view, tables, MatgoAnswer.Play(1, C(42)[0]));
        var second = Step(hand, view, tables, MatgoAnswer.Play(0, C(24)[0]));
        Assert.True(HasEffect(second[0], 0, RaceEffect.ContBbuck2));
        Assert.False(HasEffect(second[0], 0, RaceEffect.BadStart));
    }

    [Fact]
    public void The_third_ppeok_of_the_hand_and_later_ones_are_the_third_in_a_row()
    {
        // Seat 0 flips 18, 25 and 30, each time the third card of the month it has just played,
        // while seat 1's flips of 10 and 11 come in between.
        var hand = Position([16, 2, 24, 28], [42, 43, 44], [17, 8, 26, 29], [18, 10, 25, 11, 30, 12], captured1: [22]);
        var (tables, view) = Tables(hand);
        Step(hand, view, tables, MatgoAnswer.Play(0, C(16)[0]));
        Step(hand, view, tables, MatgoAnswer.Play(1, C(42)[0]));
        Step(hand, view, tables, MatgoAnswer.Play(0, C(24)[0]));
        Step(hand, view, tables, MatgoAnswer.Play(1, C(43)[0]));
        var third = Step(hand, view, tables, MatgoAnswer.Play(0, C(28)[0]));
        Assert.True(HasEffect(third[0], 0, RaceEffect.ContBbuck3));
    }

    [Fact]
    public void Bomb_GivesTwoFillers_ThatLeaveTheTableWhenPlayed()
    {
        var hand = Position([16, 17, 18, 2], [42, 43], [19, 0], [10, 11, 30, 31], captured1: [22]);
        var (tables, view) = Tables(hand);
        var streams = Step(hand, view, tables, MatgoAnswer.Play(0, C(16)[0]));
        Assert.Contains(RaceCommand.FastDropBomb3, streams[0]);
        Assert.Equal(2, view.Fillers(0).Count);
        // The other seat's table shows the fillers with the bomb face, so their identity is no
        // secret to it.
        Assert.All(view.Fillers(0), f => Assert.Equal(tHWATU_ID.SBOMB.id, tables[1].Face[f]));
        // Fillers are numbered after the real deck: from DeckSize up to, but not including,
        // TotalCards.
        Assert.True(view.Fillers(0).All(f => f >= view.DeckSize && f < view.TotalCards));

        Step(hand, view, tables, MatgoAnswer.Play(1, C(42)[0]));
        // Read before the step, since the view no longer lists the filler once it is played.
        var filler = view.Fillers(0)[0];
        Assert.Equal(CardFacts.Filler, view.HandCardAt(0, filler));
        streams = Step(hand, view, tables, MatgoAnswer.Play(0, CardFacts.Filler), filler);
        Assert.Equal([RaceCommand.RemoveCard, filler], streams[0][..2]);
        Assert.DoesNotContain(filler, view.Fillers(0));
    }

    [Fact]
    public void A_stop_on_the_last_turn_after_playing_the_last_filler_reveals_no_filler_back_in_the_hand()
    {
        // Seat 0 bombs May, plays its two fillers, and its last flip (March's bright onto the hongdan) reaches seven on the hand's last turn.
        var hand = Position([16, 17, 18], [42, 43], [19, 9], [20, 24, 36, 45, 8],
            captured0: [0, 28, 1, 5, 2, 3, 6, 7, 10, 11, 14, 15]);
        // Each of the five turns flips one card, 20, 24, 36, 45 and 8, so the draw pile runs out
        // on the same turn as seat 0's last filler.
        var (tables, view) = Tables(hand);
        Step(hand, view, tables, MatgoAnswer.Play(0, C(16)[0]));
        Step(hand, view, tables, MatgoAnswer.Play(1, C(42)[0]));
        Step(hand, view, tables, MatgoAnswer.Play(0, CardFacts.Filler), view.Fillers(0)[^1]);
        Step(hand, view, tables, MatgoAnswer.Play(1, C(43)[0]));
        var last = view.Fillers(0).Single();
        var streams = Step(hand, view, tables, MatgoAnswer.Play(0, CardFacts.Filler), last);

        Assert.Equal((MatgoEndKind.Stop, 0), (hand.Outcome!.Kind, hand.Outcome.Winner));
        Assert.Equal([RaceCommand.RemoveCard, last], streams[1][..2]);
        // Seat 1's viewer would see seat 0's remaining hand here; a filler still counted as held
        // would appear in this list.
        Assert.Empty(tables[1].Revealed);
        // The empty hand is selected and nothing paired into it; the pile is empty too.
        Assert.Equal([RaceCommand.Stop, 0, RaceCommand.SelectDeck, RacePile.Hand(0)], streams[1][Array.IndexOf(streams[1], RaceCommand.Stop)..]);
    }

    [Fact]
    public void Stop_RevealsTheOtherHandAndTheTopOfThePile_ToEachViewer()
    {
        // 16 takes 17 and the flipped 38 takes 36, which brings seat 0 to the go or stop question.
        // Seat 0 then holds only 2, and 10 is on top of the pile.
        var hand = Position([16, 2], [44, 45], [17, 36], [38, 10, 11], captured0: [0, 8, 28, 40, 1, 5, 9]);
        var (tables, view) = Tables(hand);
        Step(hand, view, tables, MatgoAnswer.Play(0, C(16)[0]));
        Assert.Equal(DecisionKind.GoStop, hand.Pending!.Kind);
        // Answering no to the question means stop, which ends the hand.
        var streams = Step(hand, view, tables, MatgoAnswer.YesNo(DecisionKind.GoStop, 0, false));

        // Streams name a card by its table index as well as its identity, and only the view knows
        // how the two are paired.
        byte i44 = view.IndexOf(C(44)[0]), i45 = view.IndexOf(C(45)[0]), i10 = view.IndexOf(C(10)[0]), i2 = view.IndexOf(C(2)[0]);
        // Seat 0 sees seat 1's hand in pile 18, seat 1 sees seat 0's in pile 13, and both see the
        // top of the draw pile, pile 0.
        Assert.Equal([RaceCommand.Stop, 0, RaceCommand.SelectDeck, 18, i44, 44, i45, 45, RaceCommand.SelectDeck, 0, i10, 10], streams[0]);
        Assert.Equal([RaceCommand.Stop, 0, RaceCommand.SelectDeck, 13, i2, 2, RaceCommand.SelectDeck, 0, i10, 10], streams[1]);
        Assert.Equal([44, 45], tables[0].Revealed);
        Assert.Equal((byte)10, tables[0].RevealedTop);
    }

    [Fact]
    public void Gukjin_MovedToPee_LeavesTheTensForThePeePile()
    {
        var hand = Position([32, 2], [42, 43], [33, 8], [20, 10, 11], captured0: [4]);
        var (tables, view) = Tables(hand);
        Step(hand, view, tables, MatgoAnswer.Play(0, C(32)[0]));
        byte gukjin = view.IndexOf(CardFacts.Gukjin);
        // The captured card goes to seat 0's tens first and stays there while the question is
        // pending; only the yes moves it to the pee pile.
        Assert.Equal(RacePile.Block(0) + RacePile.TenOffset, tables[0].Pile[gukjin]);
        Assert.Equal(DecisionKind.MoveGukjin, hand.Pending!.Kind);
        Step(hand, view, tables, MatgoAnswer.YesNo(DecisionKind.MoveGukjin, 0, true));
        Assert.Equal(RacePile.Pee(0), tables[0].Pile[gukjin]);
    }

    [Fact]
    public void Deal_ShowsEachSeatOnlyItsOwnHand_InItsPlayOrderBlock()
    {
        // Seat 1 plays first, so the two orders differ: blocks follow the order of play, and seat
        // 1's hand lies in block 0 for both viewers.
        var hand = MatgoHand.DealSeeded(MatgoRuleSet.Default, 99, new MatgoHandOptions { FirstSeat = 1 });
        var view = new MatgoTableView(hand, 1);
        for (int viewer = 0; viewer < 2; viewer++)
        {
            var table = new TableMirror();
            table.Run(view.DealStream(viewer));
            Assert.Equal(view.TotalCards, table.CurrentMax);
            Assert.Equal(view.Piles().OrderBy(p => p.Key), table.Pile.OrderBy(p => p.Key));
            foreach (var c in hand.Hand(1)) Assert.Equal(RacePile.Hand(0), table.Pile[view.IndexOf(c)]);
            foreach (var c in hand.Hand(viewer)) Assert.Equal(c.id, table.Face[view.IndexOf(c)]);
            // The opponent's cards are placed but carry the back, so the stream does not give
            // their identities away.
            foreach (var c in hand.Hand(1 - viewer)) Assert.Equal(tHWATU_ID.BACK.id, table.Face[view.IndexOf(c)]);
            foreach (var c in hand.Floor) Assert.Equal(RacePile.Floor(CardFacts.Month(c)), table.Pile[view.IndexOf(c)]);
        }
    }
}
