using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.ChipSystems;

/// <summary>A chip value and the template of its picture.</summary>
public sealed class ChipDefinition
{
    /// <summary>Side of a chip picture on the table canvas.</summary>
    public const float ChipSize = NetworkedChipPile.ChipSize;

    public int value;

    public Template? chipTemplate;

    public ChipDefinition() { }

    public ChipDefinition(int value, Template? chipTemplate)
    {
        this.value = value;
        this.chipTemplate = chipTemplate;
    }

    /// <summary>A chip of the given value drawn with the game's own chip picture.</summary>
    public static ChipDefinition Standard(int value)
    {
        if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "Every chip value must be positive.");
        var template = new Template($"Chip {value}", root =>
        {
            root.Transform.SizeDelta = new System.Numerics.Vector2(ChipSize, ChipSize);
            root.AddComponent<Image>(i =>
            {
                i.Sprite = Sprite.Chip(value);
                i.PreserveAspect = true;
                i.RaycastTarget = false;
            });
        });
        return new ChipDefinition(value, template);
    }
}
