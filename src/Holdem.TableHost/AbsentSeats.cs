using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;
using Holdem.Table;

namespace Holdem.TableHost;

/// <summary>
/// The rules of a table the server deals for players who are not at it: a seat whose player is away
/// or sits out is played at once (a check when nothing is owed, a fold otherwise), at a friends' table
/// no hand is dealt while no player is connected, and every player has a time bank of 30 s for the table, whose
/// countdown every device shows on the plate.
/// </summary>
internal static class AbsentSeats
{
    public const float TimeBankSeconds = 30f;

    /// <summary>Sets the rules on the table's flow once the table has started; false until then.</summary>
    /// <param name="friends">A friends' table waits for a player to be connected before it deals; a
    /// paid Spin &amp; Go plays its player's seat on to the end.</param>
    public static bool TryApply(TableStart start, bool friends)
    {
        if (!start.TableStarted || NetworkedGameMode.Instance is not { } engine || SeatPresence.Instance is not { IsSpawned: true } presence) return false;
        Apply(engine.Flow, start, presence, friends);
        return true;
    }

    public static void Apply(HandFlow<PlayerCore> flow, TableStart start, SeatPresence presence, bool friends)
    {
        static ulong OwnerOf(PlayerCore seat) => seat.GetComponent<NetworkObject>()?.OwnerClientId ?? NetworkManager.ServerClientId;
        // A computer seat (a Spin & Go table's) is the host's own and never sits out.
        flow.SitsOut = seat => !seat.isAI && presence.IsSatOut(OwnerOf(seat));
        if (friends) flow.MayDeal = () => start.PlayersConnected > 0;
        flow.TimeBankSeconds = TimeBankSeconds;
        flow.HandStarted += presence.HandStarting;
        flow.TimeBankStarted += seat => presence.TimeBankClientRpc(OwnerOf(seat), flow.TimeBankLeft(seat));
        flow.ActionTaken += seat =>
        {
            if (presence.TimeBankLeft(OwnerOf(seat)) != null) presence.TimeBankClientRpc(OwnerOf(seat), 0f);
        };
    }
}
