using Holdem.Engine.Sprites;

namespace Holdem.Game.Logic;

/// <summary>The face pictures of the cards, one per card, made once per process.</summary>
public static class CardPictures
{
    private static readonly Sprite[] Faces = CardCatalog.All
        .OrderBy(c => c.Id)
        .Select(c => Sprite.CardFace((int)c.Rank, Card.GetSuitString(c.Suit)[0]))
        .ToArray();

    extension(Card card)
    {
        /// <summary>The face picture drawn on the table.</summary>
        public Sprite CardSprite => Faces[card.Id];
    }
}
