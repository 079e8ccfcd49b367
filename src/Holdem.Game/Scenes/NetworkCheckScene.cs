using System.Collections;
using Holdem.Engine.Routines;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>The start-up screen: the game's title while the update check runs, then the lobby.</summary>
public static class NetworkCheckScene
{
    public static void Build()
    {
        var canvas = UiKit.Canvas();
        UiKit.Backdrop(canvas);

        var cards = new SceneObject("Cards", canvas);
        cards.Transform.Place(0.5f, 0.5f, 0, 190, 400, 220);
        var spade = UiKit.Picture(cards, "AceOfSpades", Sprite.CardFace(14, 's'), 140, 196);
        spade.Transform.AnchoredPosition = new System.Numerics.Vector2(-60, 0);
        var heart = UiKit.Picture(cards, "AceOfHearts", Sprite.CardFace(14, 'h'), 140, 196);
        heart.Transform.AnchoredPosition = new System.Numerics.Vector2(60, 0);

        var title = UiKit.Title(canvas, "Title", "Holdem", 120);
        title.Transform.Place(0.5f, 0.5f, 0, -10, 1200, 170);
        var tagline = UiKit.Label(canvas, "Tagline", "Texas Hold'em", UiKit.HeadingSize, TextAlign.Center, UiKit.TextLight);
        tagline.Transform.Place(0.5f, 0.5f, 0, -110, 1000, 64);

        var spinner = Spinner.Create(canvas);
        spinner.Transform.Place(0.5f, 0.5f, 0, -230, 140, 36);
        var status = UiKit.Label(canvas, "Status", "Checking for updates…", UiKit.BodySize, TextAlign.Center, UiKit.TextMuted);
        status.Transform.Place(0.5f, 0.5f, 0, -290, 1000, 50);

        canvas.AddComponent<StartupDelay>();
    }

    /// <summary>Moves on to the lobby once the title has been seen for a moment.</summary>
    private sealed class StartupDelay : Behaviour
    {
        protected override void Start() => StartCoroutine(MoveOn());

        private static IEnumerator MoveOn()
        {
            yield return new WaitForSeconds(1.2f);
            SceneManager.LoadScene(GameScenes.Lobby);
        }
    }
}
