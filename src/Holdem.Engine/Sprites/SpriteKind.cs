namespace Holdem.Engine.Sprites;

public enum SpriteKind
{
    /// <summary>A plain white rectangle, tinted by the image's colour.</summary>
    Solid,
    /// <summary>A rounded white rectangle, tinted by the image's colour.</summary>
    Rounded,
    /// <summary>A white disc, tinted by the image's colour.</summary>
    Circle,
    CardFace,
    CardBack,
    Avatar,
    Chip,
    ReelDigit,
    ReelBlank,
    ReelThousands,
    /// <summary>A picture file on disk.</summary>
    Texture,
    /// <summary>A procedural picture named by <see cref="Sprite.Name"/> (table felt, dealer button, icons).</summary>
    Procedural,
}
