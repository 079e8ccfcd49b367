/*
 * Shows the table's chat and sends this player's phrases. Build lays out the panel, its buttons
 * and the open button; from then on Toggle, Say and the chat's Said event drive the view. Say
 * passes a phrase number to TableChat.Instance, and messages come in through OnSaid, which redraws
 * the log and puts a bubble on the sender's seat. Update does the two jobs that need polling:
 * subscribing once a chat instance exists, and hiding bubbles whose time is up. Senders are known
 * by client id, which is matched to the owner of a seat's spawned network object.
 */
using System.Numerics;
using System.Text;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Logic;
using Holdem.Game.Multiplayer;
using Holdem.Networking;

namespace Holdem.Game.Scenes;

/// <summary>
/// What a player sees of the table's chat: a "Chat" button that opens a panel with the chat log,
/// a button for every phrase and emoji and a mute switch for every other player, and a bubble on
/// the sender's plate for <see cref="BubbleSeconds"/> seconds after each message.
/// </summary>
public sealed class TableChatView : Behaviour
{
    public const float BubbleSeconds = 3f;
    public const string BubbleName = "ChatBubble";
    public const string Title = "Table chat";
    public const string EmptyLog = "No messages yet. Pick a phrase below.";

    /// <summary>Lines of the log the panel shows (the latest).</summary>
    public const int VisibleLines = 7;

    /// <summary>
    /// Nearly opaque off-white, set against the dark words that ShowBubble puts on it.
    /// </summary>
    private static readonly Color BubbleColor = new(0.96f, 0.95f, 0.9f, 0.97f);

    public SceneObject? Panel { get; set; }

    public Text? LogText { get; set; }

    /// <summary>The row the mute switches are built in when the panel opens.</summary>
    public SceneObject? MuteRow { get; set; }

    /// <summary>
    /// The game time at which each showing bubble is to be hidden; a new message overwrites the
    /// entry and so restarts the time.
    /// </summary>
    private readonly Dictionary<SceneObject, double> bubbleUntil = new();
    /// <summary>
    /// Null until Update finds an instance, then kept so that OnDestroy unsubscribes from the same
    /// object it subscribed to.
    /// </summary>
    private TableChat? chat;

    /// <summary>
    /// Build leaves the panel active, so it is hidden here and the first Toggle opens it.
    /// </summary>
    protected override void Start() => Panel?.SetActive(false);

    protected override void Update()
    {
        // Checked each frame because the chat may appear later than this view; once the field is
        // set the handler is not added again.
        if (chat == null && TableChat.Instance is { } c)
        {
            chat = c;
            chat.Said += OnSaid;
        }
        double now = Runtime.GameTime;
        // Loops over a copy because entries are removed on the way.
        foreach (var (bubble, until) in bubbleUntil.ToList())
        {
            // A bubble shown at game time 10 has 13 as its limit: it stays at 12.9 and is hidden
            // on the first frame at 13 or later.
            if (bubble.IsDestroying || now < until) continue;
            bubble.SetActive(false);
            bubbleUntil.Remove(bubble);
        }
    }

    protected override void OnDestroy()
    {
        // Without this the chat would go on calling a view that is gone.
        if (chat != null) chat.Said -= OnSaid;
    }

    /// <summary>Opens or closes the chat panel.</summary>
    public void Toggle()
    {
        if (Panel == null) return;
        bool open = !Panel.ActiveSelf;
        Panel.SetActive(open);
        if (!open) return;
        // Brought to the front of its siblings, then refilled, since the seats and the log may
        // have changed while it was closed.
        Panel.SetAsLastSibling();
        BuildMuteSwitches();
        RefreshLog();
    }

    /// <summary>This device's player says phrase <paramref name="phrase"/>.</summary>
    public void Say(int phrase) => TableChat.Instance?.Say(phrase);

    /// <summary>
    /// The log is redrawn even while the panel is closed. A sender without a matching seat gets a
    /// log line but no bubble. Phrase numbers from PhraseCount up are the emoji, which are drawn
    /// larger.
    /// </summary>
    private void OnSaid(ChatMessage message)
    {
        RefreshLog();
        var seat = SeatOf(message.Sender);
        if (seat != null) ShowBubble(seat.SceneObject, message.Text, message.Phrase >= ChatPhrases.PhraseCount);
    }

    private void ShowBubble(SceneObject seat, string text, bool emoji)
    {
        // Each seat has one bubble, made on its first message and found by name and reused after
        // that.
        var bubble = seat.FindChild(BubbleName);
        if (bubble == null)
        {
            bubble = new SceneObject(BubbleName, seat);
            bubble.Transform.Place(0.5f, 0.5f, 236, 92, 230, 52);
            // Not a raycast target, so presses are not caught by the bubble.
            bubble.AddComponent<Image>(i => { i.Sprite = Sprite.RoundedRect; i.Color = BubbleColor; i.CornerRadius = 16; i.RaycastTarget = false; });
            var label = new SceneObject("Words", bubble);
            label.Transform.Stretch(8, 4, 8, 4);
            label.AddComponent<Text>(t => { t.FontSize = 24; t.Bold = true; t.Color = new Color(0.1f, 0.12f, 0.16f); });
        }
        var words = bubble.FindChild("Words")!.GetComponent<Text>()!;
        words.text = text;
        words.FontSize = emoji ? 36 : 24;
        bubble.SetActive(true);
        bubble.SetAsLastSibling();
        // A second message two seconds after the first keeps the bubble up for five seconds in
        // all.
        bubbleUntil[bubble] = Runtime.GameTime + BubbleSeconds;
    }

    private void RefreshLog()
    {
        // Before a chat is found the label keeps the EmptyLog text that Build gave it.
        if (LogText == null || chat == null) return;
        var log = chat.Log;
        if (log.Count == 0)
        {
            LogText.text = EmptyLog;
            return;
        }
        var text = new StringBuilder();
        // With 10 messages this starts at 3 and shows the last seven; with 4 the difference is
        // negative and Max makes it 0.
        for (int i = Math.Max(0, log.Count - VisibleLines); i < log.Count; i++)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(NameOf(log[i].Sender)).Append(": ").Append(log[i].Text);
        }
        LogText.text = text.ToString();
    }

    // One switch per other player at the table, rebuilt each time the panel opens (players may have left).
    private void BuildMuteSwitches()
    {
        if (MuteRow == null) return;
        foreach (var child in MuteRow.Children.ToList()) child.Destroy();
        var engine = NetworkedGameMode.Instance;
        if (engine == null) return;
        ulong self = NetworkManager.Of(Runtime).LocalClientId;
        int n = 0;
        foreach (var seat in engine.AllPlayers)
        {
            // Skips seats that are not alive, have no spawned network object or belong to this
            // client, so there is no switch for muting oneself.
            if (!seat.IsAlive || seat.GetComponent<NetworkObject>() is not { IsSpawned: true } obj || obj.OwnerClientId == self) continue;
            ulong client = obj.OwnerClientId;
            string name = seat.GetPlayerName();
            // Declared before it is assigned because the handler refers to the button itself, to
            // rewrite its caption after each press.
            Button? button = null;
            button = TableWidgets.ActionButton(MuteRow, "MuteChat_" + n++, MuteCaption(name, client), TableWidgets.QuickColor, 176, 44, () =>
            {
                if (chat == null) return;
                chat.SetMuted(client, !chat.IsMuted(client));
                button!.SceneObject.FindChild("Words")!.GetComponent<Text>()!.text = MuteCaption(name, client);
                RefreshLog();
            }, 18);
        }
    }

    /// <summary>
    /// With no chat yet the comparison with true fails, so the caption reads "Mute".
    /// </summary>
    private string MuteCaption(string name, ulong client) =>
        (chat?.IsMuted(client) == true ? "Unmute " : "Mute ") + name;

    /// <summary>
    /// Null when there is no game mode or no living, spawned seat owned by the client, for instance
    /// after the player has left.
    /// </summary>
    private static PlayerCore? SeatOf(ulong client) =>
        NetworkedGameMode.Instance?.AllPlayers.FirstOrDefault(s =>
            s.IsAlive && s.GetComponent<NetworkObject>() is { IsSpawned: true } o && o.OwnerClientId == client);

    /// <summary>
    /// A missing seat or an empty name falls back to the id, as in "Player 7".
    /// </summary>
    private static string NameOf(ulong client) => SeatOf(client)?.GetPlayerName() is { Length: > 0 } name ? name : "Player " + client;

    /// <summary>Builds the chat's button and panel on the table's design area and the view that runs them.</summary>
    internal static TableChatView Build(SceneObject area, SceneObject holder)
    {
        var panel = TableWidgets.Place(area, "TableChatPanel", 480, 10, 620, 700);
        TableWidgets.RoundedPanel(panel, new Color(0.04f, 0.05f, 0.08f, 0.97f), 24, TableWidgets.Gold, 3);
        TableWidgets.Label(panel, "ChatTitle", Title, -110, 290, 360, 50, 30, TableWidgets.Gold, TextAlign.Left, bold: true);
        var log = TableWidgets.Label(panel, "ChatLog", EmptyLog, 0, 140, 570, 230, 22, TableWidgets.Paper, TextAlign.TopLeft);
        // Long messages must not wrap, or VisibleLines messages would take more than that many
        // lines.
        log.WordWrap = false;

        // Added before the buttons because their handlers are bound to this view.
        var view = holder.AddComponent<TableChatView>(v => { v.Panel = panel; v.LogText = log; });

        var close = TableWidgets.ActionButton(panel, "CloseTableChat", "Close", TableWidgets.QuickColor, 130, 48, view.Toggle, 22);
        close.Transform.Anchor(0.5f, 0.5f);
        close.Transform.AnchoredPosition = new Vector2(220, 290);

        // The phrases in two columns, the emoji in a row under them.
        for (int i = 0; i < ChatPhrases.PhraseCount; i++)
        {
            // A copy for the handler: a for loop has one shared i, so without it every button
            // would say the number i ends on.
            int phrase = i;
            var b = TableWidgets.ActionButton(panel, "ChatPhrase_" + i, ChatPhrases.All[i], TableWidgets.CallColor, 280, 46, () => view.Say(phrase), 20);
            b.Transform.Anchor(0.5f, 0.5f);
            // Even numbers go left and odd ones right, a row down for each pair: phrase 3 lands at
            // x 145, y -74.
            b.Transform.AnchoredPosition = new Vector2(i % 2 == 0 ? -145 : 145, -20 - 54 * (i / 2));
        }
        for (int i = ChatPhrases.PhraseCount; i < ChatPhrases.All.Count; i++)
        {
            int phrase = i;
            int k = i - ChatPhrases.PhraseCount;
            var b = TableWidgets.ActionButton(panel, "ChatPhrase_" + i, ChatPhrases.All[i], TableWidgets.QuickColor, 64, 52, () => view.Say(phrase), 36);
            b.Transform.Anchor(0.5f, 0.5f);
            // k counts from the first emoji: the third has k 2 and x -108.
            b.Transform.AnchoredPosition = new Vector2(-252 + 72 * k, -242);
        }

        var mutes = TableWidgets.Place(panel, "ChatMutes", 0, -302, 580, 44);
        mutes.AddComponent<HorizontalLayoutGroup>(g => { g.Spacing = 10; g.ChildAlignment = TextAlign.Center; });
        view.MuteRow = mutes;

        // Placed on the area and not on the panel, so it stays visible while the panel is hidden.
        var open = TableWidgets.ActionButton(area, "ToggleTableChat", "Chat", TableWidgets.QuickColor, 150, 52, view.Toggle, 24);
        open.Transform.Anchor(0.5f, 0.5f);
        open.Transform.AnchoredPosition = new Vector2(860, 272);
        return view;
    }
}
