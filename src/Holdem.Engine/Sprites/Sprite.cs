namespace Holdem.Engine.Sprites;

/// <summary>
/// A picture as a descriptor: what to draw, not pixels. The window draws each kind with its own
/// procedural art, so sprites are immutable values shared freely between runtimes.
/// </summary>
public sealed record Sprite
{
    private Sprite(SpriteKind kind, string name, int a = 0, int b = 0, string? path = null)
    {
        Kind = kind;
        Name = name;
        A = a;
        B = b;
        Path = path;
    }

    public SpriteKind Kind { get; }

    /// <summary>A readable name ("card Ah", "avatar 3", "chip 500").</summary>
    public string Name { get; }

    /// <summary>First parameter: card rank (2..14), avatar index, chip value or reel digit.</summary>
    public int A { get; }

    /// <summary>Second parameter: card suit letter as a char code ('h', 'd', 'c', 's').</summary>
    public int B { get; }

    /// <summary>File path of a <see cref="SpriteKind.Texture"/>.</summary>
    public string? Path { get; }

    /// <summary>Number of distinct avatar pictures the window can draw.</summary>
    public const int AvatarCount = 12;

    public static readonly Sprite White = new(SpriteKind.Solid, "white");
    public static readonly Sprite RoundedRect = new(SpriteKind.Rounded, "rounded");
    public static readonly Sprite Circle = new(SpriteKind.Circle, "circle");
    public static readonly Sprite CardBack = new(SpriteKind.CardBack, "card back");
    public static readonly Sprite ReelBlank = new(SpriteKind.ReelBlank, "reel blank");
    public static readonly Sprite ReelThousands = new(SpriteKind.ReelThousands, "reel thousands");

    /// <summary>The face of a card: rank 2..14 (ace high), suit letter h, d, c or s.</summary>
    public static Sprite CardFace(int rank, char suit)
    {
        if (rank is < 2 or > 14) throw new ArgumentOutOfRangeException(nameof(rank));
        if (suit is not ('h' or 'd' or 'c' or 's')) throw new ArgumentOutOfRangeException(nameof(suit));
        return new Sprite(SpriteKind.CardFace, $"card {RankLetter(rank)}{suit}", rank, suit);
    }

    public static Sprite Avatar(int index) =>
        new(SpriteKind.Avatar, $"avatar {index}", ((index % AvatarCount) + AvatarCount) % AvatarCount);

    public static Sprite Chip(int value) => new(SpriteKind.Chip, $"chip {value}", value);

    public static Sprite ReelDigit(int digit)
    {
        if (digit is < 0 or > 9) throw new ArgumentOutOfRangeException(nameof(digit));
        return new Sprite(SpriteKind.ReelDigit, $"reel {digit}", digit);
    }

    public static Sprite Texture(string path) => new(SpriteKind.Texture, $"texture {System.IO.Path.GetFileName(path)}", path: path);

    /// <summary>A named procedural picture ("felt", "dealer button", …) that the window knows how to draw.</summary>
    public static Sprite Procedural(string name) => new(SpriteKind.Procedural, name);

    private static char RankLetter(int rank) => rank switch
    {
        10 => 'T',
        11 => 'J',
        12 => 'Q',
        13 => 'K',
        14 => 'A',
        _ => (char)('0' + rank),
    };

    public override string ToString() => Name;
}
