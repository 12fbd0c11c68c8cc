/*
 * Checks how a card picks its sprites from its type, id and rotation, and how a card is returned
 * to its starting state. Setting any of the three repaints the card at once, so the tests assign a
 * property and compare sprites directly. The later tests run a whole deal with a player's card
 * effect, counting frames in the draw list, and interrupt a card in mid-move.
 */
using System.Numerics;
using Matgo.Engine;
using Matgo.Game;
using Matgo.Game.Art;
using Matgo.RoomProtocol;
using Xunit;

namespace Matgo.Tests.Game.Play;

/// <summary>Card skins and frames, and what a fresh card keeps of a move it was taken out of.</summary>
public sealed class CardSkinTests : TableTest
{
    private Card Make(int id, eCARD_TYPE type)
    {
        var c = Card.Create(Scene.Transform);
        c.type = type;
        c.id = id;
        return c;
    }

    /// <summary>
    /// The flag says whether the skin has a frame. VUSHI has none, like BASIC, but still brings its
    /// own back, so having no frame does not mean the basic art.
    /// </summary>
    public static TheoryData<eCARD_TYPE, bool> Skins => new()
    {
        { eCARD_TYPE.BASIC, false }, { eCARD_TYPE.WOOD, true }, { eCARD_TYPE.GOLD, true }, { eCARD_TYPE.PINK, true }, { eCARD_TYPE.VUSHI, false },
    };

    [Theory]
    [MemberData(nameof(Skins))]
    public void A_skin_brings_its_own_back_bonus_and_filler_and_frames_month_faces_that_show(eCARD_TYPE type, bool framed)
    {
        var month = Make(8, type);
        bool basic = type == eCARD_TYPE.BASIC;
        Assert.Same(CardArt.Sprite(8), month.front.Sprite); // month faces are shared by every pack
        // Comparing with a flag tests both directions: BASIC must use the shared sprite 51 and the
        // other skins must not.
        Assert.Equal(basic, ReferenceEquals(CardArt.Sprite(51), month.back.Sprite));
        Assert.Equal(framed, month.frame.Enabled);
        if (framed) Assert.Same(CardPacks.Frame((int)type), month.frame.Sprite);

        // Half a turn about the vertical axis lays the card face down, and the frame must react to
        // the rotation alone.
        month.rotation = new Vector3(0, 180, 0);
        Assert.False(month.frame.Enabled); // face down: no frame over the back

        var bonus = Make(48, type);
        Assert.Equal(basic, ReferenceEquals(CardArt.Sprite(48), bonus.front.Sprite));
        Assert.False(bonus.frame.Enabled);

        var filler = Make(tHWATU_ID.SBOMB.id, type);
        // A filler card looks the same from both sides, so turning it does not change its picture.
        Assert.Same(filler.front.Sprite, filler.back.Sprite);
        Assert.Equal(basic, ReferenceEquals(CardArt.Sprite(50), filler.front.Sprite));
    }

    [Fact]
    public void Changing_the_skin_repaints_a_card_already_showing()
    {
        var card = Make(12, eCARD_TYPE.BASIC);
        card.type = eCARD_TYPE.GOLD;
        Assert.Same(CardPacks.Face(51, (int)eCARD_TYPE.GOLD), card.back.Sprite);
        Assert.True(card.frame.Enabled);
        // Going back to BASIC must also remove the frame that the gold skin switched on.
        card.type = eCARD_TYPE.BASIC;
        Assert.Same(CardArt.Sprite(51), card.back.Sprite);
        Assert.False(card.frame.Enabled);
    }

    [Fact]
    public void The_first_players_card_effect_dresses_the_deal_and_the_frames_are_drawn()
    {
        SeatPlayers();
        var me = SampleHand.User(SampleHand.Me, "나", 1000);
        me.Userinfo!.Userdata!.Effect_list = new List<thEffect> { new() { Code = "card_gold", End_date = 0 } };
        // The effect arrives with the player's data ahead of the deal, so that cards are dressed
        // from the start.
        Feed(me, new SC_Request { Type = eSC_TYPE.CleanUp, Cleanup = new SC_CleanUp() });
        Frame();
        Feed(SampleHand.Race(SampleHand.DealStream()));
        Settle();
        var hand = Pile(eDECK_ID.MYHAND).deckList;
        Assert.All(hand, c => Assert.Equal(eCARD_TYPE.GOLD, c.type));
        // The opponent's cards wear the first player's skin as well.
        Assert.All(Pile(eDECK_ID.NEXTHAND).deckList, c => Assert.Same(CardPacks.Face(51, (int)eCARD_TYPE.GOLD), c.back.Sprite));
        var goldFrame = CardPacks.Frame((int)eCARD_TYPE.GOLD)!;
        // The source rectangle is compared along with the texture, because several sprites can
        // share one texture.
        int framesDrawn = Host.DrawList.Commands.Count(c => c.Texture == goldFrame.Texture && c.Source == goldFrame.Rect);
        // Every face-up month card of the hand and the floor wears the frame; the bonus card in the hand does not.
        Assert.Equal(hand.Count(c => c.id < 48) + 8, framesDrawn);
    }

    [Fact]
    public void A_card_taken_in_flight_reports_its_move_once_then_lies_fresh_at_the_start()
    {
        var card = Dealer.InstantiateCard(Dealer.cardList);
        card.SceneObject.SetActive(true);
        int ended = 0;
        card.MoveComp = _ => ended++;
        card.MoveTo(new Vector3(200, 0, 0), 1, 0, Ease.Linear);
        card.RotateTo(new Vector3(0, 0, 0), 1, 0, Ease.Linear);
        Run(0.3f);
        // The one-second move is stopped at 0.3 s. InitCard must report its end at that moment,
        // and the further second would reveal a second report from a tween left running.
        Dealer.InitCard(card);
        Run(1);
        Assert.Equal(1, ended);
        Assert.False(card.SceneObject.ActiveSelf);
        Assert.Equal((Vector3.Zero, DealerCtrlLayer.Const.CardInitPosition, eDECK_ID.END), (card.localPosition, card.rotation, card.deck));
        // Both the card and its container are checked, since a tween left on either would disturb
        // the card's next use.
        Assert.False(Tweens.IsTweening(card) || Tweens.IsTweening(card.container));
    }
}
