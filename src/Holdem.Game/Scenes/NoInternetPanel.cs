using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

/// <summary>
/// The template of the panel that covers the screen while the game cannot reach its server: a shade
/// that takes every press, the message area "NetworkUI" holding the retry button, and the spinner
/// image "LoadingImage" shown while waiting for the connection.
/// </summary>
public static class NoInternetPanel
{
    public static readonly Template Template = new("NoInternetPanel", Build);

    public const string OfflineTitle = "No internet connection";
    public const string OfflineBody = "The game cannot reach its server. Check your connection, then try again.";
    public const string ServerTitle = "Cannot reach the game server";
    public const string ServerBody = "Your connection works, but the game's server does not answer. It may be down or restarting; try again in a moment.";

    /// <summary>Says which is out of reach: the internet, or (when the device is online) the game's server.</summary>
    public sealed class Words : Behaviour
    {
        public Text? Title { get; set; }
        public Text? Body { get; set; }

        protected override void LateUpdate()
        {
            bool server = Runtime.Services.TryGet<Holdem.Platform.IReachability>() is Holdem.Platform.IServerReachability { ServerUnreachable: true };
            Set(Title, server ? ServerTitle : OfflineTitle);
            Set(Body, server ? ServerBody : OfflineBody);
        }

        private static void Set(Text? label, string text)
        {
            if (label != null && label.text != text) label.text = text;
        }
    }

    private static void Build(SceneObject root)
    {
        root.Transform.Stretch();
        root.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.05f, 0.04f, 1f));

        // The heading stays while the message area gives way to the spinner, so the screen always says what is wrong.
        var icon = new SceneObject("Icon", root);
        icon.Transform.Place(0.5f, 0.5f, 0, 260, 110, 110);
        icon.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = Danger; i.RaycastTarget = false; });
        Label(icon, "Mark", "!", 80, Paper, bold: true).Transform.Stretch();
        var title = Label(root, "Title", OfflineTitle, 52, Paper, bold: true);
        title.Transform.Place(0.5f, 0.5f, 0, 150, 1000, 70);

        var card = Panel(root, "NetworkUI", Card, 28, Danger);
        card.Transform.Place(0.5f, 0.5f, 0, -60, 820, 280);
        var body = Label(card, "Body", OfflineBody, 28, Muted);
        body.Transform.Place(0.5f, 1, 0, -75, 700, 80);
        root.AddComponent<Words>(w => { w.Title = title; w.Body = body; });
        var retry = Button(card, "retryButton", "Retry", Style.Primary, 32);
        retry.Transform.Place(0.5f, 0, 0, 70, 320, 80);

        var spinner = SpinnerArc(root, "LoadingImage", 120, 24, 0.3f, new Color(0.02f, 0.05f, 0.04f));
        spinner.Transform.AnchoredPosition = new(0, -40);
        var waiting = Label(spinner, "Caption", "Waiting for the connection...", 30, Paper);
        waiting.Transform.Place(0.5f, 0, 0, -50, 600, 44);
    }
}
