/*
 * Measures the layout twice: first on the numbers in TableAnchors alone, then on tables loaded
 * with cards, prompt and marks in place. The loaded tests start their own engine host at the size
 * of the anchors' reference, so anchor units and screen pixels match without scaling, and shut it
 * down in a finally. Check fills the piles, runs a frame and compares screen rectangles; Screen
 * converts anchor rectangles for it, while Inside and Overlap allow half a pixel for rounding.
 */
using System.Numerics;
using Matgo.Core;
using Matgo.Engine;
using Matgo.Game;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>
/// The table's places: every pile stays on the felt and on the bed the background paints for it,
/// and nothing lies over the pee piles, both in the anchors and on a table loaded through the
/// scene manager with its piles filled.
/// </summary>
public sealed class TableLayoutTests : TableTest
{
    public TableLayoutTests() : base(build: false) { }

    public static TheoryData<string> Shapes => new() { "landscape", "portrait", "three seats" };

    /// <summary>
    /// Any other name falls through to Landscape, so a new entry in Shapes needs its own arm here
    /// or it would test the landscape table again.
    /// </summary>
    private static TableAnchors Of(string shape) => shape switch
    {
        "portrait" => TableAnchors.Portrait2,
        "three seats" => TableAnchors.ThreeSeats,
        _ => TableAnchors.Landscape,
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_pile_full_lies_inside_the_felt_and_its_bed(string shape)
    {
        var a = Of(shape);
        foreach (var p in a.Piles)
        {
            var reach = a.Reach(p);
            Assert.True(a.Felt.Contains(reach), $"{shape}: {p.Id} reaches {reach}, off the felt {a.Felt}");
            Assert.True(a.BedOf(p.Id).Contains(reach), $"{shape}: {p.Id} reaches {reach}, off its bed {a.BedOf(p.Id)}");
        }
        // Guards the floor tests: a missing floor place would otherwise go unnoticed, since the
        // loops check only the piles that exist.
        Assert.Equal(12, a.Piles.Count(p => DeckIds.isSub(p.Id)));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Floor_places_the_logo_the_peek_button_and_the_pee_piles_keep_clear_of_each_other(string shape)
    {
        var a = Of(shape);
        var floor = a.Piles.Where(p => DeckIds.isSub(p.Id)).Select(a.Reach).ToList();
        var logo = TableRect.Around(a.Logo, TableAnchors.LogoSize);
        var peek = TableRect.Around(a.Peek, TableAnchors.PeekSize);
        for (int i = 0; i < floor.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no place with itself; twelve places
            // make 66 pairs.
            for (int j = i + 1; j < floor.Count; j++) Assert.False(floor[i].Overlaps(floor[j]), $"{shape}: floor {i + 1} meets floor {j + 1}");
            Assert.False(floor[i].Overlaps(a.DrawBed), $"{shape}: floor {i + 1} meets the draw pile");
            Assert.False(floor[i].Overlaps(logo), $"{shape}: floor {i + 1} lies under the logo");
        }
        foreach (var pee in a.Piles.Where(p => DeckIds.isPee(p.Id)))
        {
            var reach = a.Reach(pee);
            // The pile itself is left out, as it would overlap its own reach.
            foreach (var other in a.Piles.Where(p => p != pee))
                Assert.False(reach.Overlaps(a.Reach(other)), $"{shape}: {other.Id} lies on {pee.Id}");
            Assert.False(reach.Overlaps(peek), $"{shape}: the peek button covers {pee.Id}");
            Assert.False(reach.Overlaps(logo), $"{shape}: the logo covers {pee.Id}");
            Assert.False(reach.Overlaps(TableRect.Around(a.CaptionOf(pee), TableAnchors.CaptionSize)), $"{shape}: the caption covers {pee.Id}");
        }
    }

    /// <summary>
    /// The loaded table with every pile as full as a hand makes it and the go/stop prompt open:
    /// each card lies on the felt and its bed on screen, and no other drawn thing touches a pee card.
    /// </summary>
    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 2)]
    [InlineData(false, 3)]
    public void On_the_loaded_table_full_piles_stay_on_their_beds_and_nothing_covers_the_pee(bool portrait, int seats)
    {
        var a = TableAnchors.For(portrait, seats);
        var host = new EngineHost(new EngineServices(), (int)a.Reference.X, (int)a.Reference.Y);
        try
        {
            Check(a, host, portrait, seats);
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>
    /// The hand's touch areas and icons are placed while the table is built: in the phone's portrait
    /// table, whose second row of the hand is shifted, each still lies where the card of its slot lands.
    /// </summary>
    [Theory]
    [InlineData(eSTORE_TYPE.QUILN_STORE)]
    [InlineData(eSTORE_TYPE.GOOGLE_PLAY)]
    public void In_the_portrait_table_each_hand_slots_touch_area_and_icon_lie_where_its_card_lands(eSTORE_TYPE store)
    {
        var a = TableAnchors.For(portrait: true, 2);
        var host = new EngineHost(new EngineServices(), (int)a.Reference.X, (int)a.Reference.Y);
        try
        {
            // Must come before LoadTable, because the touch areas are placed during the build and
            // are not expected to move afterwards.
            QTL_Environment_0.Instance.storeType = store;
            LoadTable(portrait: true);
            host.Frame(Dt, InputSnapshot.Idle());
            var deck = DealerCtrlLayer.Instance!.GetDeck(eDECK_ID.MYHAND)!;
            var hand = MyHandLayer.Instance!;
            // The portrait table counts as portrait only with GOOGLE_PLAY; with the other store
            // IsLandScape stays true, and the slots must match their cards all the same.
            Assert.Equal(store == eSTORE_TYPE.GOOGLE_PLAY, !InGameScene.Need().IsLandScape());
            for (int k = 0; k < hand.cardEvents.Count; k++)
            {
                var lands = deck.localPosition + new Vector3(deck.GetDelta(k), 0);
                Assert.Equal(new Vector2(lands.X, lands.Y), ((RectTransform)hand.cardEvents[k].Transform).AnchoredPosition);
                // The icon is held to its card's horizontal place only; its height may differ.
                Assert.Equal(lands.X, ((RectTransform)hand.handIcons[k].Transform).AnchoredPosition.X);
            }
        }
        finally
        {
            host.Shutdown();
        }
    }

    /// <summary>
    /// The order matters: game type before the load, cards, prompt and marks before the second
    /// frame, and the measuring after it. The caller owns the host and shuts it down.
    /// </summary>
    private static void Check(TableAnchors a, EngineHost host, bool portrait, int seats)
    {
        GameData.categoryInfo.gameType = seats == 3 ? eGAME_TYPE.GOSTOP : eGAME_TYPE.MATGO;
        var scene = LoadTable(portrait, seats);
        host.Frame(Dt, InputSnapshot.Idle());
        var dealer = DealerCtrlLayer.Instance!;
        // These are the cards worth exactly one pee. A pee pile gets all of them at once, which
        // makes it as long as single-value cards can make it.
        var pees = Enumerable.Range(0, 48).Where(id => HwatuValue.PeeValue(new tHWATU_ID((byte)id)) == 1).ToList();
        foreach (var deck in dealer.allDecks)
        {
            var p = a.Pile(deck.deckID);
            int n = deck.deckID == eDECK_ID.MAIN ? TableAnchors.MainCards : DeckIds.isSub(deck.deckID) ? TableAnchors.FloorCards
                : DeckIds.isHand(deck.deckID) ? a.HandCards : DeckIds.isPee(deck.deckID) ? pees.Count : TableAnchors.PeeRowCards;
            for (int k = 0; k < n; k++)
            {
                var card = dealer.InstantiateCard(dealer.cardList);
                // Outside the pee piles the id only has to be valid: 4 * (k % 12) runs from 0 to
                // 44 and then repeats, so k = 13 gives 4 again and any pile size stays below 48.
                card.id = DeckIds.isPee(deck.deckID) ? pees[k] : 4 * (k % 12);
                // InstantiateCard is given the list and is expected to append the new card, so its
                // index is the last one.
                card.index = dealer.cardList.Count - 1;
                card.SceneObject.SetActive(true);
                dealer.Add(deck.deckID, card);
            }
        }
        NotiPopupLayer.Instance!.ShowGoStop(1, 1000, eGO_TYPE.NORMAL, "", 5, false, false, false);
        // Every mark a seat can show, shown at once.
        foreach (var g in scene.SceneObject.GetComponentsInChildren<GroupNoti>(includeInactive: true))
            foreach (var mark in new[] { g.bakCap, g.bakTen, g.bakPee, g.missionSuccess, g.warnGodori, g.warnHong, g.warnChung, g.warnCho })
                mark!.SetActive(true);
        foreach (var seat in UserInfoLayer.Instance!.userInfoList) seat.enableMarble = true;
        host.Frame(Dt, InputSnapshot.Idle());
        // If the prompt were not open, the search for covering graphics below would pass without
        // having tested it.
        Assert.True(NotiPopupLayer.Instance!.transViewArea!.ActiveSelf);

        var felt = Screen(a, a.Felt);
        foreach (var deck in dealer.allDecks)
        {
            var bed = Screen(a, a.BedOf(deck.deckID));
            foreach (var card in deck.deckList)
            {
                var r = card.Rect.ScreenRect;
                Assert.True(Inside(felt, r), $"{deck.deckID}: card {card.id} at {r} off the felt");
                Assert.True(Inside(bed, r), $"{deck.deckID}: card {card.id} at {r} off its bed {bed}");
            }
        }
        // The painted beds are where the anchors say.
        var bg = BackgroundLayer.Instance!;
        Assert.Equal(Screen(a, a.FloorBed), bg.centerBg!.RectTransform.ScreenRect);
        Assert.Equal(Screen(a, a.DrawBed), bg.mainDeckBG!.RectTransform.ScreenRect);

        // Collected once for the nested loop below; an empty list would let that loop pass with
        // nothing checked, hence the NotEmpty.
        var peeCards = dealer.allDecks.Where(d => DeckIds.isPee(d.deckID)).SelectMany(d => d.deckList).ToList();
        Assert.NotEmpty(peeCards);
        foreach (var g in scene.SceneObject.GetComponentsInChildren<Graphic>())
        {
            // Skips what cannot count as a cover: graphics that are off, inactive or fully
            // transparent, the felt and background under the cards, and anything inside a pile,
            // which includes the pee cards themselves.
            if (!g.Enabled || !g.SceneObject.ActiveInHierarchy || g.Color.A == 0 || Below(g, "Felt", "Background") || g.GetComponentInParent<Deck>() != null) continue;
            var r = g.RectTransform.ScreenRect;
            foreach (var card in peeCards)
                Assert.False(Overlap(r, card.Rect.ScreenRect), $"{g.SceneObject.Name} at {r} covers pee card {card.id} of {card.deck}");
        }
    }

    private static bool Below(Component c, params string[] names)
    {
        // The walk starts at the component's own object, so a graphic named Felt counts as well as
        // one nested beneath it.
        for (var t = c.Transform; t != null; t = t.Parent)
            if (names.Contains(t.SceneObject.Name)) return true;
        return false;
    }

    /// <summary>
    /// Anchors count from the table's centre with y upwards, the screen from the top left with y
    /// downwards. On a 1280 by 720 reference, left -100 and top 50 become x 540 and y 310; Top
    /// gives the smaller y, so it belongs in the minimum corner.
    /// </summary>
    private static Rect Screen(TableAnchors a, TableRect r) =>
        Rect.FromMinMax(new Vector2(r.Left + a.Reference.X / 2, a.Reference.Y / 2 - r.Top), new Vector2(r.Right + a.Reference.X / 2, a.Reference.Y / 2 - r.Bottom));

    private static bool Inside(Rect outer, Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// Rectangles must share more than half a pixel on both axes: one ending at 100 and one
    /// starting at 100 merely touch, since 100 is not greater than 100.5.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && a.XMax > b.X + 0.5f && a.Y < b.YMax - 0.5f && a.YMax > b.Y + 0.5f;
}
