using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Networking;

namespace Holdem.Game.ChipSystems;

/// <summary>
/// The pot's chip pile at a networked table on a device: the <see cref="NetworkedChipPile"/> with
/// the table's chip display's container and chip values, each chip drawn with the game's chip
/// picture. The pot's text stays with <see cref="ChipSystem"/>, which hands the chips to this
/// component at networked tables.
/// </summary>
public sealed class NetworkedChipSystem : NetworkedChipPile
{
    /// <summary>The table's chip display, whose container and chip values the pile uses.</summary>
    public ChipSystem? core;

    protected override void Awake() => core ??= GetComponentInParent<ChipSystem>();

    protected override SceneObject? Container => core?.chipContainer;

    protected override IEnumerable<(int Value, Template? Template)> ChipValues =>
        core?.chipsData?.chips.Select(c => (c.value, c.chipTemplate)) ?? Enumerable.Empty<(int, Template?)>();

    /// <summary>
    /// The chip values of a networked table, each drawn with the game's chip picture on the template
    /// every device spawns the chip from; register the templates with the network on every device
    /// (<see cref="RegisterTemplates(NetworkManager, IEnumerable{ChipDefinition})"/>).
    /// </summary>
    public static List<ChipDefinition> NetworkedChips() => DefaultValues.Select(value => new ChipDefinition(value, ChipTemplate(value, root =>
        root.AddComponent<Image>(i =>
        {
            i.Sprite = Sprite.Chip(value);
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        })))).ToList();

    public static void RegisterTemplates(NetworkManager manager, IEnumerable<ChipDefinition> chips) =>
        RegisterTemplates(manager, chips.Select(c => c.chipTemplate));
}
