using Matgo.Engine;

namespace Matgo.Game.InGame.Art;

/// <summary>A card pack a player can own: its back, bonus and filler faces (index = identity − 48) and its frame.</summary>
public sealed class CardPack
{
    public eCARD_TYPE cardType;
    /// <summary>The card effect name that selects the pack.</summary>
    public string effectCode = "";
    /// <summary>0 three-pee bonus, 1 two-pee bonus, 2 bomb filler, 3 back, 4 the one-point bonus face.</summary>
    public List<Sprite?> sprites = new();
    public Sprite? frameSprite;
}
