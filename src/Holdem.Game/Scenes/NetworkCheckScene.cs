/*
 * Builds a scene tree in code: Build lays out the canvas from back to front, then BuildUpdatePopUp
 * adds a hidden dialog and returns the parts that need behaviour. Wire takes those parts and
 * creates the components that run the scene, each on an object of its own outside the canvas. No
 * state is kept between calls; the UpdatePopUp record is the only link between layout and wiring,
 * so the pop-up must be built before Wire runs.
 */
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;
using UpgradeSystem;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

/// <summary>
/// The "NetworkCheckScene" start-up scene as authored content: the title screen with the update
/// check and its pop-up, the connectivity watchdog that lives for the whole application, and the
/// frame-rate target.
/// </summary>
public static class NetworkCheckScene
{
    public const string Name = GameScenes.NetworkCheck;

    public static void Build(Scene scene)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var background = new SceneObject("Background", canvas);
        background.Transform.Stretch();
        background.AddComponent<Image>(i => { i.Color = Felt; i.RaycastTarget = false; });
        var glow = new SceneObject("Glow", canvas);
        glow.Transform.Place(0.5f, 0.5f, 0, 40, 1300, 900);
        glow.AddComponent<Image>(i => { i.Sprite = Sprite.Circle; i.Color = Glow.WithAlpha(0.4f); i.RaycastTarget = false; });

        var cards = new SceneObject("Cards", canvas);
        cards.Transform.Place(0.5f, 0.5f, 0, 210, 400, 200);
        // Only the second character, the suit, is read from these strings; the rank comes from the
        // 14 or 13 passed to CardFace. Changing "As" to "Qs" alone would therefore still show rank
        // 14.
        string[] faces = { "As", "Kh" };
        for (int i = 0; i < 2; i++)
        {
            var card = new SceneObject("Card" + i, cards);
            // Centres the pair on its parent: (0 - 0.5) * 130 = -65 and (1 - 0.5) * 130 = 65. The
            // step equals the card width, so the cards touch without overlapping.
            card.Transform.Place(0.5f, 0.5f, (i - 0.5f) * 130, 0, 130, 182);
            var sprite = Sprite.CardFace(i == 0 ? 14 : 13, faces[i][1]);
            card.AddComponent<Image>(img => { img.Sprite = sprite; img.PreserveAspect = true; img.RaycastTarget = false; });
        }
        Label(canvas, "Logo", "HOLDEM", 120, Gold, bold: true).Transform.Place(0.5f, 0.5f, 0, 20, 900, 140);
        Label(canvas, "Tagline", "Texas Hold'em · Spin & Go · Friends' tables", 34, Muted).Transform.Place(0.5f, 0.5f, 0, -70, 1000, 50);
        var status = Spinner(canvas, "UpdateCheckStatus", "Checking for updates...", 48);
        status.Transform.Place(0.5f, 0.5f, 40, -190, 640, 60);
        // Relies on Spinner naming its image child "LoadingImage"; the lookup is not checked, so a
        // rename there breaks the scene while it is being built.
        status.FindChild("LoadingImage")!.AddComponent<Turning>();

        var popUp = BuildUpdatePopUp(canvas);
        Wire(popUp);
    }

    /// <summary>
    /// The shade is the root of the whole pop-up, so switching it on or off shows or hides the card
    /// and both buttons together.
    /// </summary>
    private sealed record UpdatePopUp(SceneObject Shade, Text Description, Button Update, Button NotNow);

    private static UpdatePopUp BuildUpdatePopUp(SceneObject canvas)
    {
        var shade = Shade(canvas, "uiCanvas");
        var (card, _) = Dialog(shade, "UpdateCard", "Update available", 820, 480, null);
        Label(card, "Subtitle", "A newer version of Holdem is published.", 26, Muted).Transform.Place(0.5f, 1, 0, -118, 720, 36);
        // Starts empty because the text is not known at build time; Wire hands the label to
        // NewUpdatesPopupUI.
        var description = Label(card, "uiDescriptionText", "", 30, Paper);
        description.Transform.Place(0.5f, 1, 0, -230, 720, 150);
        var update = Button(card, "updateBtn", "Update", Style.Primary, 32);
        // Both buttons are 320 wide and sit 170 either side of the middle, so 340 - 320 leaves a
        // gap of 20.
        update.Transform.Place(0.5f, 0, 170, 90, 320, 80);
        var notNow = Button(card, "OnNotNowButtonClicked", "Not now", Style.Secondary, 32);
        notNow.Transform.Place(0.5f, 0, -170, 90, 320, 80);
        // Hidden only after its children are built, so the scene opens without the pop-up.
        shade.SetActive(false);
        return new UpdatePopUp(shade, description, update, notNow);
    }

    /// <summary>The update check with its pop-up, the watchdog that lives for the whole application, and the frame-rate target.</summary>
    private static void Wire(UpdatePopUp popUp)
    {
        // Receives the panel as a template, so no panel object is part of this scene's tree.
        new SceneObject("NetworkCheckManager").AddComponent<NetworkCheckManager>(n => n.noInternetPanelTemplate = NoInternetPanel.Template);
        new SceneObject("TargetFPS").AddComponent<TargetFPS>();
        // Sits on its own root object rather than under the shade, so hiding the pop-up does not
        // deactivate the component that controls it.
        var check = new SceneObject("NewUpdatesPopupUI").AddComponent<NewUpdatesPopupUI>(u =>
        {
            u.uiCanvas = popUp.Shade;
            u.uiDescriptionText = popUp.Description;
            u.updateBtn = popUp.Update.SceneObject;
        });
        // The listeners are methods of the component made above, so they can be attached only once
        // it exists.
        popUp.Update.onClick.AddListener(check.OnUpdateButtonClicked);
        popUp.NotNow.onClick.AddListener(check.OnNotNowButtonClicked);
    }
}
