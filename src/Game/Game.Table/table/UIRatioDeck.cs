/*
 * Carries a card pile's layout between its Deck and a stored ratio value: InputRatioValue reads
 * the Deck on the same scene object into the value, and SetRatioValue writes the value back.
 */
namespace Matgo.Game.Table;

public sealed class RatioDeck : RatioValue
{
    public eDECK_LAYOUT deckLayout;
    public float maxCardSpaceX, maxCardSpaceY, deckWidth, deckHeight, _cardScale;
}

/// <summary>A card pile's layout per (platform, ratio), copied field by field.</summary>
public sealed class UIRatioDeck : UIRatioFront<RatioDeck>
{
    private Deck? Target => SceneObject.GetComponent<Deck>();

    public override void InputRatioValue(RatioDeck v, eRATIO r)
    {
        base.InputRatioValue(v, r);
        // With no Deck on the object, the layout fields keep what they held.
        if (Target is not { } d) return;
        (v.deckLayout, v.maxCardSpaceX, v.maxCardSpaceY, v.deckWidth, v.deckHeight, v._cardScale) =
            (d.deckLayout, d.maxCardSpaceX, d.maxCardSpaceY, d.deckWidth, d.deckHeight, d.cardScale);
    }

    public override void SetRatioValue(RatioDeck v)
    {
        // The tuples pair by position, so a new field needs the same place on both sides, here and
        // in InputRatioValue.
        if (Target is not { } d) return;
        (d.deckLayout, d.maxCardSpaceX, d.maxCardSpaceY, d.deckWidth, d.deckHeight, d.cardScale) =
            (v.deckLayout, v.maxCardSpaceX, v.maxCardSpaceY, v.deckWidth, v.deckHeight, v._cardScale);
    }
}
