using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Networking;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The line under a networked seat's plate: "Disconnected" or "Sitting out" while its player is away
/// or sits out, and the time bank's countdown while its turn spends it.
/// </summary>
public sealed class SeatStatusView : Behaviour
{
    public static readonly Color AwayColor = new(1f, 0.5f, 0.45f);
    public static readonly Color SittingOutColor = new(0.95f, 0.8f, 0.45f);
    public static readonly Color BankColor = new(0.36f, 0.86f, 0.42f);

    public Text? presenceText;

    /// <summary>The time bank's countdown as the plate shows it.</summary>
    public static string TimeBankText(float seconds) => $"Time bank {Math.Ceiling(seconds):0} s";

    protected override void Update()
    {
        if (presenceText == null) return;
        var presence = SeatPresence.Instance;
        var owner = GetComponent<NetworkObject>() is { IsSpawned: true } obj ? obj.OwnerClientId : (ulong?)null;
        string text = "";
        var color = BankColor;
        if (presence != null && owner is { } client)
        {
            if (presence.StatusOf(client) is { } status)
            {
                text = status;
                color = status == SeatPresence.DisconnectedText ? AwayColor : SittingOutColor;
            }
            else if (presence.TimeBankLeft(client) is { } bank)
            {
                text = TimeBankText(bank);
            }
        }
        presenceText.text = text;
        presenceText.Color = color;
        presenceText.SceneObject.SetActive(text.Length > 0);
    }
}

/// <summary>
/// The table's "Sit out next hand" button: it reads "I'm back" while this device's player sits out
/// (or asked to), and shows only to a member of a table that keeps its absent players' seats (one the
/// server deals).
/// </summary>
public sealed class SitOutButton : Behaviour
{
    /// <summary>The button ("SitOutBtn").</summary>
    public SceneObject? Button { get; set; }

    /// <summary>Its words.</summary>
    public Text? Caption { get; set; }

    protected override void Update()
    {
        if (Button == null) return;
        var presence = SeatPresence.Instance;
        var net = NetworkManager.Of(Runtime);
        // Once the table has its final winner there is no next hand to sit out.
        bool shown = presence is { IsSpawned: true } && presence.keepsSeats.Value && net.IsConnectedClient && !net.IsHost
            && Logic.NetworkedGameMode.Instance?.FinalWinner == null;
        if (Button.ActiveSelf != shown) Button.SetActive(shown);
        if (!shown || Caption == null) return;
        Caption.text = presence!.WantsOut(net.LocalClientId) || presence.IsSatOut(net.LocalClientId) ? SeatPresence.ImBackText : SeatPresence.SitOutNextHandText;
    }
}
