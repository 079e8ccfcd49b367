using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>
/// Greys out the double-bet button while the seat to act cannot pay twice the highest bet: the
/// double would do nothing, and a button that does nothing on the player's turn looks broken.
/// </summary>
public sealed class DoubleBetAvailability : Behaviour
{
    protected override void Update()
    {
        var button = GetComponent<Button>();
        var player = GameManager.Instance?.currentPlayer;
        var actions = PlayerActions.Instance;
        if (button == null || player == null || !player.IsAlive || actions == null) return;
        button.Interactable = actions.CanDouble(player);
    }
}
