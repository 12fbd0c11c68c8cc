/*
 * Checks how the table's UIData catalogue turns a card number, go count, level or kind into a
 * sprite, and what it answers when there is none. The base class builds a table before each test,
 * and the tests read its catalogue through Art, comparing sprites by reference with the
 * catalogue's own lists. Two tests go beyond lookups: one follows a card's mark from its pool to a
 * card and back, the other drives an AniTextItem first by hand and then over frames.
 */
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Art;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Presentation;

/// <summary>The artwork catalogue's lookups, its guarded indices and packs, and the animated text item.</summary>
public sealed class UIDataTests : PresentationTest
{
    private static UIData Art => UIData.Instance!;

    [Fact]
    public void Special_cards_borrow_faces_and_packs_draw_backs_bonus_and_fillers()
    {
        // A card number is not always its index in cardSprite: 57 borrows the face at 24, and 55
        // below borrows the one at 49.
        Assert.Same(Art.cardSprite[24], Art.GetCardSprite(57, eCARD_TYPE.BASIC));
        // The same card 51 depends on the pack: entry 3 of the gold pack's five sprites here,
        // index 51 of the common list for BASIC on the next line.
        Assert.Same(Art.FindCardPack(eCARD_TYPE.GOLD)!.sprites[3], Art.GetCardSprite(51, eCARD_TYPE.GOLD));
        Assert.Same(Art.cardSprite[51], Art.GetCardSprite(51, eCARD_TYPE.BASIC));
        Assert.Same(Art.cardSprite[49], Art.GetCardSprite(55, eCARD_TYPE.BASIC));
        Assert.Same(Art.cardSprite[8], Art.GetCardSprite(8, eCARD_TYPE.PINK)); // month faces are every pack's
        Assert.Equal(9, Art.cardPackList.Count);
        Assert.All(Art.cardPackList, p => Assert.Equal(5, p.sprites.Count));
    }

    [Fact]
    public void A_value_outside_its_list_or_a_missing_pack_gives_no_sprite_and_never_throws()
    {
        Assert.Null(Art.GetCardSprite(60, eCARD_TYPE.BASIC));
        Assert.Null(Art.GetCardSprite(200, eCARD_TYPE.BASIC));
        Assert.Null(Art.GetCardSprite(51, (eCARD_TYPE)42));
        Assert.Null(Art.GetScoreSprite(1, 12));
        Assert.Null(Art.GetSunMonth(-1));
        // Go counts run from 1 to 9, so 10 and 0 are the nearest values on either side without a
        // picture.
        Assert.Null(Art.GetNotifyGo(10));
        Assert.Null(Art.GetNotifyGo(0));
        // This lookup answers with an array of two nulls, not with null, so a caller can index
        // both places for a multiplier that has no picture.
        Assert.Equal(new Sprite?[2], Art.GetDoubleMultiSprite(3));
        // A first-come kind from the server outside the tiles, below as above.
        Assert.Null(Art.FirstcomeSprite((eMISSION_FIRSTCOME_TYPE)(-1)));
        Assert.Null(Art.FirstcomePaeSprite((eMISSION_FIRSTCOME_TYPE)(-1)));
        Assert.Null(Art.FirstcomeSprite((eMISSION_FIRSTCOME_TYPE)99));
    }

    [Fact]
    public void A_cards_marks_come_from_the_pools_and_go_back_to_them_when_it_loses_them()
    {
        var dealer = DealerCtrlLayer.Instance!;
        var a = dealer.InstantiateCard(dealer.cardList);
        a.SetIcon(eCARD_STATE.MISSION);
        // Held in a local because a.Mark turns null once the card loses its mark, while the object
        // itself lives on for the checks below.
        var mark = a.Mark!;
        Assert.Contains(mark, Art.missionIconList);
        Assert.Same(a.container.Transform, mark.Transform.Parent);
        Assert.Same(Art.GetCardIcon(eCARD_STATE.MISSION), mark.GetComponent<Image>()!.Sprite);

        a.SetIcon(eCARD_STATE.NONE);
        Assert.Null(a.Mark);
        Assert.False(mark.ActiveSelf);
        // Hiding the mark is not enough: it must also leave the card's container, or it would
        // still move and be destroyed with a card that no longer owns it.
        Assert.Same(dealer.moving, mark.Transform.Parent);

        var b = dealer.InstantiateCard(dealer.cardList);
        b.SetIcon(eCARD_STATE.MISSION_GRAY);
        // MISSION and MISSION_GRAY share one pool: b receives the very object a gave back, with
        // its sprite replaced.
        Assert.Same(mark, b.Mark);
        Assert.Same(Art.GetCardIcon(eCARD_STATE.MISSION_GRAY), mark.GetComponent<Image>()!.Sprite);
        // Going straight from one kind to another, without NONE between, must still release the
        // mission mark before the card holds one from the other pool.
        b.SetIcon(eCARD_STATE.GUKJIN_FIX);
        Assert.Contains(b.Mark!, Art.gukjinIconList);
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void Two_packs_of_one_key_keep_the_first_and_leave_the_other_out()
    {
        var first = Art.FindCardPack(eCARD_TYPE.GOLD);
        var data = new SceneObject("Second").AddComponent<UIData>();
        data.cardPackList.Add(new CardPack { cardType = eCARD_TYPE.WOOD, effectCode = "wood" });
        data.cardPackList.Add(new CardPack { cardType = eCARD_TYPE.WOOD, effectCode = "oak" });
        Assert.Equal("wood", data.FindCardPack(eCARD_TYPE.WOOD)!.effectCode);
        // The type lookup above stops at the first WOOD pack, yet the effect code of the second
        // still leads to the WOOD type.
        Assert.Equal(eCARD_TYPE.WOOD, data.FindCardPackFromEffectCode("oak")!.cardType);
        Assert.Same(Art, UIData.Instance); // a second catalogue leaves the first in place
        Assert.Same(first, Art.FindCardPack(eCARD_TYPE.GOLD));
    }

    [Theory]
    [InlineData(5, 4, 10)]
    [InlineData(2, 1, 9)]
    [InlineData(9, 8, 11)]
    public void A_go_count_gives_its_number_and_background(int goes, int number, int background)
    {
        // The number's index is the go count less one, so 5 goes take sprite 4; the backgrounds
        // sit after the numbers, at 9, 10 and 11 in these rows.
        var pair = Art.GetNotifyGo(goes)!;
        Assert.Same(Art.notifyGoSprite[number], pair[0]);
        Assert.Same(Art.notifyGoSprite[background], pair[1]);
    }

    [Theory]
    [InlineData(59, 5)]
    [InlineData(120, 9)]
    [InlineData(-4, 0)]
    public void Level_badges_go_by_tens(int level, int badge) => Assert.Same(Art.levelSprite[badge], Art.GetLevelSprite(level));

    [Fact]
    public void A_pack_chosen_by_an_effect_name_draws_the_players_cards()
    {
        Assert.Equal(eCARD_TYPE.RAINBOW, DealerCtrlLayer.UpdateCardType(new UserEffect(eUSERINFO_EFFECT.CARD, "rainbow", 0), Art));
        // An effect name that no pack carries falls back to BASIC, so the player's cards can still
        // be drawn.
        Assert.Equal(eCARD_TYPE.BASIC, DealerCtrlLayer.UpdateCardType(new UserEffect(eUSERINFO_EFFECT.CARD, "plaid", 0), Art));
        Assert.Same(Art.FindCardPack(eCARD_TYPE.WOOD)!.frameSprite, Art.GetCardPackFrameSprite(eCARD_TYPE.WOOD));
    }

    [Fact]
    public void The_animated_text_bounces_in_with_a_flash_until_nine_tenths()
    {
        var o = new SceneObject("Digit", ui: true);
        o.Transform.SetParent(Scene.Transform, false);
        o.AddComponent<Image>().Sprite = Art.scoreNumSprite[3];
        o.AddComponent<ZU4SpriteTint>();
        var item = o.AddComponent<AniTextItem>();
        Frame();
        item.SetText(Art.scoreNumSprite[4], "4");
        item.Apply(0.5f);
        Assert.Equal(2f, o.Transform.LocalScale.X, 3);
        Assert.Equal(1f, item.imageTint!.amount);
        // The flash is at full strength at 0.5, half gone at 0.92 and out by 0.95, while alpha
        // simply follows the progress given.
        item.Apply(0.92f);
        Assert.Equal(0.5f, item.imageTint.amount, 3);
        Assert.Equal(0.92f, item.alpha, 3);
        item.Apply(0.95f);
        Assert.Equal(0f, item.imageTint.amount);

        item.SetText(Art.scoreNumSprite[7], " ");
        Assert.Same(Art.scoreNumSprite[4], item.image!.Sprite); // a blank keeps the picture and bounces it in again
        // Running 0.6 outlasts the 0.5 of the play, so the item must have settled at full alpha
        // and normal size.
        item.Play(0.5f, 0);
        Run(0.6f);
        Assert.Equal(1f, item.alpha, 3);
        Assert.Equal(1f, o.Transform.LocalScale.X, 3);
    }
}
