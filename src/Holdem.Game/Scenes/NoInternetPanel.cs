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

    private static void Build(SceneObject root)
    {
        root.Transform.Stretch();
        root.AddComponent<Image>(i => i.Color = new Color(0.02f, 0.05f, 0.04f, 1f));

        // The heading stays while the message area gives way to the spinner, so the screen always says what is wrong.
        var icon = new SceneObject("Icon", root);
        icon.Transform.Place(0.5f, 0.5f, 0, 260, 110, 110);
        icon.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = Danger; i.RaycastTarget = false; });
        Label(icon, "Mark", "!", 80, Paper, bold: true).Transform.Stretch();
        Label(root, "Title", "No internet connection", 52, Paper, bold: true).Transform.Place(0.5f, 0.5f, 0, 150, 1000, 70);

        var card = Panel(root, "NetworkUI", Card, 28, Danger);
        card.Transform.Place(0.5f, 0.5f, 0, -60, 820, 280);
        Label(card, "Body", "The game cannot reach its server. Check your connection, then try again.", 28, Muted)
            .Transform.Place(0.5f, 1, 0, -75, 700, 80);
        var retry = Button(card, "retryButton", "Retry", Style.Primary, 32);
        retry.Transform.Place(0.5f, 0, 0, 70, 320, 80);

        var spinner = SpinnerArc(root, "LoadingImage", 120, 24, 0.3f, new Color(0.02f, 0.05f, 0.04f));
        spinner.Transform.AnchoredPosition = new(0, -40);
        var waiting = Label(spinner, "Caption", "Waiting for the connection...", 30, Paper);
        waiting.Transform.Place(0.5f, 0, 0, -50, 600, 44);
    }
}
