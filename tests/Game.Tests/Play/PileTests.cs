/*
 * Checks the layout of pee cards in rows, the look and movement of a single card, and the table of
 * animation timings. The base class is told not to build a table, so the tests create cards under
 * a bare root object and call the deck and card code directly. The row tests rest on one rule: a
 * row holds ten points, and cards move between rows to fill the upper one exactly. The timing
 * values are static state, so a timing test calls CardSpeed.Init before it reads them.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>Pee rows, card views and the timing table: the parts of the table that need no message flow.</summary>
public sealed class PileTests : TableTest
{
    private readonly SceneObject root;

    public PileTests() : base(build: false) => root = new SceneObject("Root", ui: true);

    /// <summary>
    /// Assigns the identity after creation; the pee worth that the row tests add up follows from
    /// it.
    /// </summary>
    private Card Make(byte id)
    {
        var c = Card.Create(root.Transform);
        c.id = id;
        return c;
    }

    // Identities by pee worth: 2, 3, 6, 7 ... are single pee; 41 and 47 double; 48 triple.
    private static readonly byte[] Singles = { 2, 3, 6, 7, 10, 11, 14, 15, 18, 19, 22, 23, 26, 27, 30, 31, 34, 35, 38, 39, 42, 43 };

    /// <summary>
    /// The defaults suit tests that look only at points; the spacing test passes its own height,
    /// since the height limits how far rows may spread.
    /// </summary>
    private static Deck.PeeDeck Rows(float height = 0, float spaceY = -30) => new(170, height, 18, spaceY);

    private static long[] Points(Deck.PeeDeck d) => d.listRow.Select(r => r.peeCount).ToArray();

    [Fact]
    public void A_double_pee_on_a_nine_point_row_fills_it_and_moves_a_single_down()
    {
        // Nine singles make 9 points, and the double would make 11. The last single therefore
        // moves down, leaving 10 points in the first row and 1 in the second.
        var rows = Rows();
        var cards = Singles.Take(9).Select(Make).ToList();
        foreach (var c in cards) rows.Add(c);
        var dbl = Make(41);
        Assert.True(rows.Add(dbl));
        Assert.Equal(new long[] { 10, 1, 0, 0, 0 }, Points(rows));
        Assert.Contains(dbl, rows.listRow[0].listCard);
        Assert.Equal(cards[8], Assert.Single(rows.listRow[1].listCard));
    }

    [Fact]
    public void Removing_a_single_from_the_first_full_row_refills_it_from_the_second()
    {
        var rows = Rows();
        // Sixteen singles fill the first row with 10 and leave 6. Removing one drops the first row
        // to 9, and the card that moves up is the last one of the second row, cards[15], leaving
        // 10 and 5.
        var cards = Singles.Take(16).Select(Make).ToList();
        foreach (var c in cards) rows.Add(c);
        Assert.Equal(new long[] { 10, 6, 0, 0, 0 }, Points(rows));
        rows.RemoveCard(cards[3]);
        Assert.Equal(new long[] { 10, 5, 0, 0, 0 }, Points(rows));
        Assert.Contains(cards[15], rows.listRow[0].listCard);
    }

    /// <summary>
    /// The singles fill the upper rows and the triple opens the last one. Two rows need one gap of
    /// 30, which fits a height of 40. Three rows would need 60, so the gap becomes 40 / 2 = 20, and
    /// the final Add returns true because the cards must be laid out again.
    /// </summary>
    [Theory]
    [InlineData(2, -30f, false)]
    [InlineData(3, -20f, true)]
    public void Row_spacing_shrinks_to_fit_the_pile_height(int rowsWithPee, float spacing, bool relayout)
    {
        var rows = Rows(height: 40);
        int points = (rowsWithPee - 1) * 10;
        var cards = Singles.Take(points).Concat(new byte[] { 48 }).Select(Make).ToList();
        bool last = false;
        foreach (var c in cards) last = rows.Add(c);
        Assert.Equal(rowsWithPee, rows.rowCount);
        Assert.Equal(spacing, rows.spaceY);
        Assert.Equal(relayout, last);
    }

    [Fact]
    public void Cards_moved_between_rows_are_never_lost_when_points_are_exchanged()
    {
        // Fills the rows directly to 9 points and 7 + 3 = 10 points. To give the first row its
        // missing point, the triple goes up and two singles come down: 9 + 3 - 2 = 10 and 10 - 3 +
        // 2 = 9. The 17 cards are counted to show that none vanished on the way.
        var rows = Rows();
        foreach (var id in Singles.Take(9)) rows.AddToRow(0, Make(id));
        foreach (var id in Singles.Skip(9).Take(7)) rows.AddToRow(1, Make(id));
        var triple = Make(48);
        rows.AddToRow(1, triple);
        rows.UpDownOverPee(1, 0, 1);
        Assert.Equal(17, rows.listRow.Sum(r => r.listCard.Count));
        Assert.Equal(new long[] { 10, 9, 0, 0, 0 }, Points(rows));
        Assert.Contains(triple, rows.listRow[0].listCard);
    }

    [Fact]
    public void A_row_gives_exact_points_from_its_end_or_nothing()
    {
        var row = new Deck.PeeRow(170, 18);
        var a = Make(2);
        var b = Make(41);
        var c = Make(3);
        row.Add(b);
        // The row holds only a double, which cannot be split, so a request for 1 point gives null
        // and leaves the card in place.
        Assert.Null(row.GetCardList(1, true));
        row.Add(a);
        row.Add(c);
        // With worths 2, 1, 1 in the row, false collects from the front and finds the double,
        // while true collects from the end and returns the last card first. Both calls take the
        // cards out, so the row ends at 0.
        Assert.Equal(new[] { b }, row.GetCardList(2, false));
        Assert.Equal(new[] { c, a }, row.GetCardList(2, true));
        Assert.Equal(0, row.peeCount);
        // Add returns the points relative to a full row: 3 - 10 = -7, then -4 and -1. The fourth
        // triple would reach 12, so 2 comes back as the excess and the card is not added, which
        // keeps the row at 9.
        Assert.Equal(new long[] { -7, -4, -1, 2 }, Enumerable.Range(0, 4).Select(_ => row.Add(Make(48))));
        Assert.Equal(9, row.peeCount);
    }

    [Fact]
    public void A_card_turns_by_narrowing_and_swells_edge_on()
    {
        var c = Make(12);
        // At 90 degrees the card is edge on: its width is 0, its height has swollen to 1.5 and the
        // front is still the enabled side. The back takes over only past 90, and at 180 both
        // scales are 1 again.
        c.rotation = new Vector3(0, 90, 0);
        Assert.Equal(1.5f, c.container.Transform.LocalScale.Y, 3);
        Assert.Equal(0f, c.container.Transform.LocalScale.X, 3);
        Assert.True(c.front.Enabled);
        c.rotation = new Vector3(0, 91, 0);
        Assert.True(c.back.Enabled && !c.front.Enabled && c.isBack);
        c.rotation = new Vector3(0, 180, 0);
        Assert.Equal(1f, c.container.Transform.LocalScale.X, 3);
        Assert.Equal(1f, c.container.Transform.LocalScale.Y, 3);
    }

    [Fact]
    public void Completions_fire_once_and_stopping_runs_a_pending_move_completion_where_the_card_is()
    {
        var c = Make(12);
        int rotations = 0, moves = 0;
        c.RotateComp = _ => rotations++;
        c.RotateTo(Vector3.Zero, 0.2f, 0, Ease.Linear);
        Run(0.3f);
        Assert.Equal(0, rotations);
        c.MoveComp = _ => moves++;
        c.MoveTo(new Vector3(100, 0, 0), 1, 0, Ease.Linear);
        Run(0.5f);
        float x = c.localPosition.X;
        // Stopping halfway runs the pending completion at once and leaves the card where it is.
        // The second stop and the extra second of running must neither run it again nor move the
        // card.
        c.StopTween();
        c.StopTween();
        Run(1);
        Assert.Equal(1, moves);
        Assert.Equal(x, c.localPosition.X);
        // Half of a linear one-second move to 100 is about 50; the range leaves room for the
        // length of a frame.
        Assert.InRange(x, 40, 60);
    }

    [Fact]
    public void Cards_sort_by_identity_with_bomb_fillers_last()
    {
        var cards = new[] { Make(50), Make(30), Make(2), Make(50), Make(17) }.ToList();
        cards.Sort((a, b) => a.CompareTo(b));
        Assert.Equal(new[] { 2, 17, 30, 50, 50 }, cards.Select(c => c.id));
        // Any card sorts after null, following the usual IComparable convention, while comparing
        // with another type throws.
        Assert.Equal(1, cards[0].CompareTo(null));
        Assert.Throws<ArgumentException>(() => cards[0].CompareTo("card"));
        // Card 50 shows the same sprite on both sides. Each helper call makes a new card, so the
        // match is between sprites of two separate cards.
        Assert.Equal(front(50), back(50));

        int front(byte id) => Make(id).front.Sprite!.GetHashCode();
        int back(byte id) => Make(id).back.Sprite!.GetHashCode();
    }

    /// <summary>
    /// The times are fixed factors of the rate. The deck time is 0.15 of it in each row, so 0.98
    /// gives 0.147. The flip factor depends on the build: 0.12 for phones, 0.02 for pc and 0.05 for
    /// pc with gostop.
    /// </summary>
    public static TheoryData<bool, bool, bool, float, float, float, float> Speeds => new()
    {
        // pc, gostop, fast: rate, mainDeck.time, flipHidden.flipTime, handDropNextOther.flipTime
        { false, false, true, 0.98f, 0.147f, 0.1176f, 0.0686f },
        { false, false, false, 1.2f, 0.18f, 0.144f, 0.084f },
        { true, false, true, 0.8f, 0.12f, 0.016f, 0.032f },
        { true, false, false, 0.94f, 0.141f, 0.0188f, 0.0376f },
        { true, true, true, 0.86f, 0.129f, 0.043f, 0.086f },
        { true, true, false, 1.0f, 0.15f, 0.05f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void The_timing_table_follows_the_build_and_the_speed_setting(bool pc, bool gostop, bool fast, float rate, float main, float flip, float nextFlip)
    {
        CardSpeed.Init(pc, gostop, landscape: false, fast);
        Assert.Equal(rate, CardSpeed.rate, 4);
        Assert.Equal(main, CardSpeed.mainDeck.time, 4);
        Assert.Equal(flip, CardSpeed.flipHidden.flipTime, 4);
        Assert.Equal(nextFlip, CardSpeed.handDropNextOther.flipTime, 4);
        // These values are the same for each row of the data, so the rate must not scale them.
        Assert.Equal(0.2f, CardSpeed.bomb.time);
        Assert.Equal(0.08f, CardSpeed.sort.elapseTime);
        Assert.Equal(1.05f, CardSpeed.cardHover.pressScale);
        Assert.Equal(Ease.Linear, CardSpeed.toGroup.easeType);
        Assert.Equal(Ease.InQuart, CardSpeed.bomb.easeType);
        Assert.Equal(Ease.InOutQuart, CardSpeed.flipHidden.flipEaseType);
    }

    [Fact]
    public void Worked_values_of_the_phone_build_hold_at_both_rates()
    {
        // At the fast rate of 0.98 a return factor of 0.215 gives 0.2107, and at the normal rate
        // of 1.2 it gives 0.258. The second Init has to replace the values left by the first.
        CardSpeed.Init(false, false, true, true);
        Assert.Equal((0.049f, 0.0784f, 0.245f, 0.343f), (CardSpeed.flipHidden.flipNextDelay, CardSpeed.flipHidden.scaleMoveTime, CardSpeed.flipHidden.returnTime, CardSpeed.flipHidden.returnTimeBonus), new Approx());
        Assert.Equal(0.2107f, CardSpeed.handDropNextOther.returnTime, 4);
        Assert.Equal(0.098f, CardSpeed.preHandDropMy.scaleNextDelay, 4);
        CardSpeed.Init(false, false, true, false);
        Assert.Equal(0.258f, CardSpeed.handDropNextOther.returnTime, 4);
        Assert.Equal(0.42f, CardSpeed.flipHidden.returnTimeBonus, 4);
    }

    /// <summary>
    /// The route picks the timing group, and two inputs can override it: the shuffle flag turns a
    /// move from MAIN to SUB_4 into a plain shuffle, and card 48 on that route gets the longer
    /// bonus return time. A move from END to MAIN matches no group and uses the bare rate.
    /// </summary>
    public static TheoryData<eDECK_ID, eDECK_ID, byte, bool, string> Moves => new()
    {
        { eDECK_ID.MAIN, eDECK_ID.MYHAND, 3, false, "shuffleFlip" },
        { eDECK_ID.MAIN, eDECK_ID.NEXTHAND, 3, false, "shuffle" },
        { eDECK_ID.MAIN, eDECK_ID.SUB_4, 3, true, "shuffle" },
        { eDECK_ID.MAIN, eDECK_ID.OTHERHAND, 3, false, "flipHidden" },
        { eDECK_ID.MAIN, eDECK_ID.SUB_4, 48, false, "flipHiddenBonus" },
        { eDECK_ID.MYHAND, eDECK_ID.SUB_4, 3, false, "handDropMy" },
        { eDECK_ID.NEXTHAND, eDECK_ID.SUB_4, 3, false, "handDropNextOther" },
        { eDECK_ID.SUB_4, eDECK_ID.MYGROUP_PEE, 3, true, "toGroup" },
        { eDECK_ID.NEXTGROUP_PEE, eDECK_ID.MYGROUP_PEE, 3, false, "toGroupSwipe" },
        { eDECK_ID.END, eDECK_ID.MAIN, 51, false, "rate" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_moves_timing_is_chosen_by_where_the_card_comes_from_and_goes(eDECK_ID from, eDECK_ID to, byte id, bool shuffle, string group)
    {
        // Expected values are read from the same table after Init, so this test checks which group
        // is chosen and not the numbers in it.
        CardSpeed.Init(false, false, true, true);
        var v = CardSpeed.GetCardTweenValue(from, to, id, shuffle);
        (float time, float delay, float ret) expected = group switch
        {
            "shuffleFlip" => (CardSpeed.shuffleFlip.scaleMoveTime, 0, CardSpeed.shuffleFlip.returnTime),
            "shuffle" => (CardSpeed.shuffle.elapseTime, 0, CardSpeed.shuffle.returnTime),
            "flipHidden" => (CardSpeed.flipHidden.scaleMoveTime, CardSpeed.flipHidden.flipNextDelay, CardSpeed.flipHidden.returnTime),
            "flipHiddenBonus" => (CardSpeed.flipHidden.scaleMoveTime, CardSpeed.flipHidden.flipNextDelay, CardSpeed.flipHidden.returnTimeBonus),
            "handDropMy" => (CardSpeed.handDropMy.elapseTime, 0, CardSpeed.handDropMy.returnTime),
            "handDropNextOther" => (CardSpeed.handDropNextOther.scaleMoveTime, CardSpeed.handDropNextOther.flipNextDelay, CardSpeed.handDropNextOther.returnTime),
            "toGroup" => (CardSpeed.toGroup.elapseTime, 0, CardSpeed.toGroup.returnTime),
            "toGroupSwipe" => (CardSpeed.toGroupSwipe.elapseTime, 0, CardSpeed.toGroupSwipe.returnTime),
            _ => (CardSpeed.rate, 0, CardSpeed.rate),
        };
        Assert.Equal(expected, (v.time, v.delay, v.returnTime));
    }

    private sealed class Approx : IEqualityComparer<(float, float, float, float)>
    {
        public bool Equals((float, float, float, float) a, (float, float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-4 && Math.Abs(a.Item2 - b.Item2) < 1e-4 && Math.Abs(a.Item3 - b.Item3) < 1e-4 && Math.Abs(a.Item4 - b.Item4) < 1e-4;

        /// <summary>
        /// Values within the tolerance count as equal but could hash differently, so a constant is
        /// the one hash that agrees with Equals.
        /// </summary>
        public int GetHashCode((float, float, float, float) obj) => 0;
    }
}
