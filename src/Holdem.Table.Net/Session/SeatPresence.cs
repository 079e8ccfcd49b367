using Holdem.Game.Logic;
using Holdem.Networking;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// Who is at a table the server deals, for every device: the players whose connection is gone
/// ("Disconnected", then "Sitting out" once their seat has been away a while or a hand has started),
/// those who sat out on purpose ("Sit out next hand", or Leave), and whose turn is spending its time
/// bank. The host writes it; each device shows it on the plates and offers "Sit out next hand" or
/// "I'm back" to its own player. Players are known by their client ids at the table.
/// </summary>
public sealed class SeatPresence : NetworkBehaviour
{
    public const string ObjectName = "SeatPresence";
    public const uint SitOutServerRpcId = 2781650403;
    public const uint TimeBankClientRpcId = 1573926021;
    public const uint CaughtUpClientRpcId = 3016472839;

    public const string DisconnectedText = "Disconnected";
    public const string SittingOutText = "Sitting out";
    public const string SitOutNextHandText = "Sit out next hand";
    public const string ImBackText = "I'm back";

    /// <summary>How long (table time) a seat whose player's connection went shows "Disconnected" before "Sitting out".</summary>
    public const float DisconnectedSeconds = 10f;

    /// <summary>The table keeps the seats of players who go (a table the server deals); set by its host as it starts.</summary>
    public readonly NetworkVariable<bool> keepsSeats = new(false);

    /// <summary>Client ids (bits) whose connection is gone.</summary>
    public readonly NetworkVariable<int> away = new(0);

    /// <summary>Client ids (bits) whose seat sits out: its turns are played at once.</summary>
    public readonly NetworkVariable<int> sittingOut = new(0);

    /// <summary>Client ids (bits) that asked to sit out from the next hand on.</summary>
    public readonly NetworkVariable<int> sitOutNext = new(0);

    private static readonly SceneSingleton<SeatPresence> instance = new();
    private readonly Dictionary<ulong, float> awaySince = new();
    private readonly Dictionary<ulong, (double End, float Total)> bankEndsAt = new();

    public static SeatPresence? Instance => instance.Current;

    public SeatPresence()
    {
        RegisterServerRpc(SitOutServerRpcId, RpcRule.AnyClient, r => SitOutServerRpc(r.ReadBool()));
        RegisterClientRpc(TimeBankClientRpcId, r =>
        {
            ulong client = r.ReadUInt64();
            TimeBankClientRpc(client, r.ReadSingle());
        });
        RegisterClientRpc(CaughtUpClientRpcId, _ => CaughtUpClientRpc(null));
    }

    /// <summary>
    /// To a device that came back, after the calls of the table so far: every seat is shown as its
    /// values stand now (what earlier calls drew over them is redrawn).
    /// </summary>
    public void CaughtUpClientRpc(IReadOnlyList<ulong>? targets)
    {
        if (!ClientRpc(CaughtUpClientRpcId, null, targets)) return;
        foreach (var seat in Runtime.Scenes.FindObjectsOfType<NetworkSeat>(includeInactive: true)) seat.ShowAsItStands();
    }

    protected override void Awake() => instance.Claim(this);

    protected override void OnDestroy() => instance.Release(this);

    private static int Bit(ulong client) => client is > 0 and < 31 ? 1 << (int)client : 0;

    private static bool Has(int bits, ulong client) => (bits & Bit(client)) != 0;

    /// <summary>What the plate of <paramref name="client"/>'s seat says of its player, or null while it plays.</summary>
    public string? StatusOf(ulong client) =>
        Has(sittingOut.Value, client) ? SittingOutText : Has(away.Value, client) ? DisconnectedText : null;

    /// <summary>Host: whether the seat of <paramref name="client"/> is played at once (its player is away or sits out).</summary>
    public bool IsSatOut(ulong client) => Has(away.Value | sittingOut.Value, client);

    /// <summary>Whether <paramref name="client"/>'s player sits out, or asked to from the next hand.</summary>
    public bool WantsOut(ulong client) => Has(sittingOut.Value | sitOutNext.Value, client);

    /// <summary>Host: the player's connection went.</summary>
    public void MarkAway(ulong client)
    {
        if (!CanWrite) return;
        away.Value |= Bit(client);
        awaySince[client] = (float)Runtime.GameTime;
    }

    /// <summary>Host: the player came back on a new connection; a seat that was sat out on purpose stays so until "I'm back".</summary>
    public void MarkBack(ulong client)
    {
        if (!CanWrite) return;
        away.Value &= ~Bit(client);
        awaySince.Remove(client);
        if (!Has(sitOutNext.Value, client)) sittingOut.Value &= ~Bit(client);
    }

    /// <summary>Host, as each hand starts: the seats that asked to sit out, and those whose player is away, sit out.</summary>
    public void HandStarting()
    {
        if (!CanWrite) return;
        sittingOut.Value |= sitOutNext.Value | away.Value;
    }

    /// <summary>"Sit out next hand" (true) or "I'm back" (false), from the player's own device.</summary>
    public void SitOutServerRpc(bool sitOut)
    {
        if (!ServerRpc(SitOutServerRpcId, w => w.WriteBool(sitOut))) return;
        ulong client = RpcSender;
        if (client == NetworkManager.ServerClientId) return;
        if (sitOut)
        {
            sitOutNext.Value |= Bit(client);
        }
        else
        {
            sitOutNext.Value &= ~Bit(client);
            if (!Has(away.Value, client)) sittingOut.Value &= ~Bit(client);
        }
    }

    /// <summary>Every device: the turn of <paramref name="client"/> spends its time bank, <paramref name="seconds"/> of it left (0: it has stopped).</summary>
    public void TimeBankClientRpc(ulong client, float seconds)
    {
        if (!ClientRpc(TimeBankClientRpcId, w =>
        {
            w.WriteUInt64(client);
            w.WriteSingle(seconds);
        })) return;
        if (seconds > 0f) bankEndsAt[client] = (Runtime.GameTime + seconds, seconds);
        else bankEndsAt.Remove(client);
    }

    /// <summary>Seconds left of the time bank the turn of <paramref name="client"/> is spending now; null when it spends none.</summary>
    public float? TimeBankLeft(ulong client) =>
        bankEndsAt.TryGetValue(client, out var bank) ? (float)Math.Clamp(bank.End - Runtime.GameTime, 0, bank.Total) : null;

    protected override void Update()
    {
        if (!CanWrite || awaySince.Count == 0) return;
        // A seat away for a while is shown sitting out, hand or no hand.
        foreach (var (client, since) in awaySince.ToList())
        {
            if ((float)Runtime.GameTime - since < DisconnectedSeconds) continue;
            sittingOut.Value |= Bit(client);
            awaySince.Remove(client);
        }
    }

    private bool CanWrite => IsSpawned && IsHost;
}
