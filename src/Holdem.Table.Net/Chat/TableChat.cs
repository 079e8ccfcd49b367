using Holdem.Engine;
using Holdem.Networking;

namespace Holdem.Game.Multiplayer;

/// <summary>
/// The friends' table's chat: preset phrases and emoji only, so there is no free text to moderate.
/// A player's pick goes to the host as its number in <see cref="ChatPhrases.All"/>; the host checks
/// the number and the sender's pace and sends it to every device, which keeps it in its chat log
/// (apart from the hand record) unless this device has muted that player. It lives in the table
/// scene ("TableChat", owned by the host) and draws nothing itself.
/// </summary>
public sealed class TableChat : NetworkBehaviour
{
    public const string ObjectName = "TableChat";

    public const uint SayServerRpcId = 2917316541;
    public const uint SaidClientRpcId = 1846293017;

    /// <summary>Messages a player may send in a burst before the host starts dropping them.</summary>
    public const int Burst = 3;

    /// <summary>Seconds it takes to earn one more message after a burst.</summary>
    public const double SecondsPerMessage = 2.0;

    /// <summary>How many messages the log keeps.</summary>
    public const int LogLength = 40;

    private static readonly SceneSingleton<TableChat> instance = new();

    public static TableChat? Instance => instance.Current;

    // Host: each sender's allowance (messages it may still send, and when that was last counted).
    private readonly Dictionary<ulong, (double tokens, double at)> allowance = new();

    private readonly List<ChatMessage> log = new();
    private readonly HashSet<ulong> muted = new();

    public TableChat()
    {
        RegisterServerRpc(SayServerRpcId, RpcRule.AnyClient, r => SayServerRpc(r.ReadInt32()));
        RegisterClientRpc(SaidClientRpcId, r =>
        {
            ulong sender = r.ReadUInt64();
            SaidClientRpc(sender, r.ReadInt32());
        });
    }

    /// <summary>The messages this device shows, oldest first (muted players' left out).</summary>
    public IReadOnlyList<ChatMessage> Log => log;

    /// <summary>Raised on every device for each message it shows.</summary>
    public event Action<ChatMessage>? Said;

    protected override void Awake() => instance.Claim(this);

    protected override void OnDestroy() => instance.Release(this);

    /// <summary>This device's player says phrase <paramref name="phrase"/> to the table.</summary>
    public void Say(int phrase) => SayServerRpc(phrase);

    /// <summary>
    /// On the host: a player's message, sent on to every device when it names a phrase and its
    /// sender has not flooded the table. The host's own player is a sender like any other.
    /// </summary>
    public void SayServerRpc(int phrase)
    {
        if (!ServerRpc(SayServerRpcId, w => w.WriteInt32(phrase))) return;
        if (!ChatPhrases.IsPhrase(phrase)) return;
        ulong sender = RpcSender;
        if (!TakeAllowance(sender, Runtime.GameTime)) return;
        SaidClientRpc(sender, phrase);
    }

    /// <summary>Every device: the host passed on <paramref name="sender"/>'s phrase.</summary>
    public void SaidClientRpc(ulong sender, int phrase)
    {
        if (!ClientRpc(SaidClientRpcId, w =>
        {
            w.WriteUInt64(sender);
            w.WriteInt32(phrase);
        })) return;
        if (!ChatPhrases.IsPhrase(phrase) || muted.Contains(sender)) return;
        var message = new ChatMessage(sender, phrase, Runtime.GameTime);
        log.Add(message);
        if (log.Count > LogLength) log.RemoveAt(0);
        Said?.Invoke(message);
    }

    public bool IsMuted(ulong client) => muted.Contains(client);

    /// <summary>Mutes or unmutes a player on this device only; muting also clears that player's lines from the log.</summary>
    public void SetMuted(ulong client, bool mute)
    {
        if (!mute)
        {
            muted.Remove(client);
            return;
        }
        if (muted.Add(client)) log.RemoveAll(m => m.Sender == client);
    }

    // A token bucket per sender: a short burst is fine, a stream of messages is not.
    private bool TakeAllowance(ulong sender, double now)
    {
        var (tokens, at) = allowance.TryGetValue(sender, out var a) ? a : (Burst, now);
        tokens = Math.Min(Burst, tokens + (now - at) / SecondsPerMessage);
        if (tokens < 1)
        {
            allowance[sender] = (tokens, now);
            return false;
        }
        allowance[sender] = (tokens - 1, now);
        return true;
    }
}

/// <summary>One chat message: who sent it (a client id), which phrase, and when it arrived (game time).</summary>
public readonly record struct ChatMessage(ulong Sender, int Phrase, double At)
{
    public string Text => ChatPhrases.All[Phrase];
}

/// <summary>The preset phrases and emoji players can send; a message is its number in <see cref="All"/>.</summary>
public static class ChatPhrases
{
    /// <summary>The phrases; the emoji follow them. New ones go at the end: the numbers are what devices send.</summary>
    public static readonly IReadOnlyList<string> All = new[]
    {
        "Good luck!", "Nice hand!", "Well played", "Thanks!", "Unlucky", "Oops", "Hurry up, please", "Good game",
        "\U0001F600", "\U0001F602", "\U0001F60E", "\U0001F62E", "\U0001F622", "\U0001F620", "\u2665", "\u270C",
    };

    /// <summary>How many of <see cref="All"/> are phrases (the rest are emoji).</summary>
    public const int PhraseCount = 8;

    public static bool IsPhrase(int index) => index >= 0 && index < All.Count;
}
