using Holdem.Engine.Scenes;

namespace Holdem.Game.ChipSystems;

/// <summary>The chip values a table uses, in any order; lives on the table's GameManager object.</summary>
public sealed class Chips : Component
{
    /// <summary>The values a table offers unless its scene says otherwise.</summary>
    public static readonly int[] DefaultValues = NetworkedChipPile.DefaultValues;

    public List<ChipDefinition> chips = new();

    /// <summary>The default chip set, each with the standard picture.</summary>
    public static List<ChipDefinition> DefaultChips() => DefaultValues.Select(ChipDefinition.Standard).ToList();
}
