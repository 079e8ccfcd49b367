/*
 * Builds the lobby's body below the header: one scaled area that holds the Spin & Go, friends and
 * tournament sections. BuildSections makes the area and collects the sections, and the Spin & Go
 * section makes one card for each entry of SpinChoices. The cards' buttons, opponents lines and
 * favoured-dealing notices go into lists on the view, where position alone ties them to a choice.
 * Wire reads those lists afterwards, so the sections must be built first.
 */
using System.Globalization;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    /// <summary>
    /// One outline colour for each entry of SpinChoices, read by the same index. A fourth choice
    /// without a fourth colour would throw while its card is built.
    /// </summary>
    private static readonly Color[] TierColours = { Color.FromHex("#C7844B"), Color.FromHex("#C9D1D6"), Color.FromHex("#E8B84A") };

    private static void BuildSections(LobbyView v)
    {
        // Laid out for the 1920×950 area under the header; shrinks as a whole in a narrower or a wider, lower window.
        var area = Group(v.Canvas, "Sections");
        area.Transform.Place(0.5f, 1, 0, -130, 1920, 950);
        // With the pivot on the top edge, y = -130 places the area's top, not its centre, right
        // under the 130-unit header.
        area.Transform.Pivot = new(0.5f, 1);
        area.Transform.AnchoredPosition = new(0, -130);
        area.AddComponent<FitWidth>(f => { f.DesignWidth = 1920; f.DesignHeight = 950; f.ReservedHeight = 130; });
        // The order of these three calls must match the tab captions, because ModeManager receives
        // tabs and sections as separate lists.
        v.Sections.Add(BuildSpinAndGoSection(v, area));
        v.Sections.Add(BuildFriendsSection(v, area));
        v.Sections.Add(BuildComingSoonSection(area, "sections_2", "Tournament",
            "Scheduled tournaments with many tables and rising blinds.",
            "No tournament is open right now."));
    }

    private static SceneObject BuildSpinAndGoSection(LobbyView v, SceneObject area)
    {
        var section = Group(area, "sections_0");
        section.Transform.Stretch();
        var title = Label(section, "Heading", "Spin & Go", 64, Paper, bold: true);
        title.Transform.Place(0.5f, 1, 0, -90, 1200, 80);
        var intro = Label(section, "Intro",
            "Pay a buy-in, spin the reel for a prize of 3 to 7 times your stake, then outlast two computer opponents.",
            28, Muted);
        intro.Transform.Place(0.5f, 1, 0, -160, 1400, 44);

        // The middle card sits at x = 0 and its neighbours at -520 and 520; cards are 480 wide, so
        // 40 units stay free between them. The formula centres exactly three choices.
        for (int i = 0; i < SpinChoices.Length; i++)
            v.SpinButtons.Add(BuildSpinChoice(v, section, i, (i - 1) * 520f));

        var steps = Panel(section, "HowItWorks", FeltDark.WithAlpha(0.7f), 20);
        steps.Transform.Place(0.5f, 0, 0, 95, 1540, 100);
        string[] words = { "1  Choose a buy-in", "2  The reel draws your prize", "3  Last player with chips wins it" };
        for (int i = 0; i < words.Length; i++)
        {
            var step = Label(steps, "Step" + i, words[i], 28, i == 2 ? Gold : Paper);
            step.Transform.Place(0.5f, 0.5f, (i - 1) * 500f, 0, 480, 60);
        }
        return section;
    }

    /// <summary>
    /// The caller adds the returned button to the view, while the opponents line and the notice are
    /// added in here, so calls must go through the choices in index order to keep the three lists
    /// aligned.
    /// </summary>
    private static Button BuildSpinChoice(LobbyView v, SceneObject section, int index, float x)
    {
        var (name, buyIn) = SpinChoices[index];
        // The empty caption makes the Button helper switch off its "Words" child; the labels added
        // below take its place.
        var button = Button(section, $"spinButtons_{index}", "", Style.Secondary);
        var face = button.GetComponent<Image>()!;
        face.Color = Card;
        face.CornerRadius = 28;
        face.OutlineColor = TierColours[index];
        face.OutlineWidth = 3;
        button.Transform.Place(0.5f, 0.5f, x, 20, 480, 520);

        var o = button.SceneObject;
        var coin = new SceneObject("Tier", o);
        coin.Transform.Place(0.5f, 1, 0, -80, 96, 96);
        coin.AddComponent<Image>(i => { i.Sprite = Sprite.Chip(buyIn); i.PreserveAspect = true; i.RaycastTarget = false; });
        Label(o, "GameName", name, 38, Paper, bold: true).Transform.Place(0.5f, 1, 0, -165, 440, 50);
        Label(o, "BuyInCaption", "BUY-IN", 22, Muted).Transform.Place(0.5f, 1, 0, -220, 400, 30);
        Label(o, "BuyInAmount", "UGX " + Money(buyIn), 48, Gold, bold: true).Transform.Place(0.5f, 1, 0, -265, 420, 60);
        Label(o, "PrizeCaption", "PRIZE ON THE REEL", 22, Muted).Transform.Place(0.5f, 1, 0, -320, 400, 30);
        // For the 500 buy-in the amounts are 1500 and 3500. The factors 3 and 7 are also written
        // out in the section's intro text, so the two must change together.
        Label(o, "PrizeRange", $"UGX {Money(3 * buyIn)} – {Money(7 * buyIn)}", 32, Paper).Transform.Place(0.5f, 1, 0, -358, 420, 44);
        var opponents = Label(o, "Opponents", "2 computer opponents · 300 chips each", 22, Muted);
        opponents.Transform.Place(0.5f, 1, 0, -400, 420, 30);
        v.SpinOpponentLines.Add(opponents.SceneObject);

        // Takes the opponents line's place when the operator turned favoured dealing on for this choice.
        var notice = Label(o, "FavoredDealingTag", "Favoured dealing is on: computer opponents may be dealt premium hands.", 19, Danger);
        notice.Transform.Place(0.5f, 1, 0, -408, 440, 46);
        // Hidden until Wire picks one of the two lines. Both lie about 400 units below the card's
        // top, so their texts would overlap if shown together.
        notice.SceneObject.SetActive(false);
        v.SpinFavoredNotices.Add(notice.SceneObject);

        var play = Panel(o, "PlayPill", Gold, 16, Color.clear);
        play.Transform.Place(0.5f, 0, 0, 52, 220, 64);
        // The pill is only decoration: the whole card is the button, so a press must pass through
        // to it.
        play.GetComponent<Image>()!.RaycastTarget = false;
        var playText = Label(play, "Text", "Play", 32, Ink, bold: true);
        playText.Transform.Stretch();
        return button;
    }

    private static SceneObject BuildComingSoonSection(SceneObject area, string name, string heading, string body, string status)
    {
        var section = Group(area, name);
        section.Transform.Stretch();
        var card = Panel(section, "Card", Card, 28);
        card.Transform.Place(0.5f, 0.5f, 0, 30, 1100, 520);
        Label(card, "Heading", heading, 60, Paper, bold: true).Transform.Place(0.5f, 1, 0, -110, 1000, 80);
        Label(card, "Body", body, 30, Muted).Transform.Place(0.5f, 1, 0, -220, 900, 100);
        var pill = Panel(card, "Status", FeltDark, 20, GoldDark);
        pill.Transform.Place(0.5f, 0, 0, 120, 640, 80);
        Label(pill, "Text", status, 30, Gold).Transform.Stretch();
        // Starts hidden, whereas the Spin & Go section is left active; both reach ModeManager
        // through the view.
        section.SetActive(false);
        return section;
    }

    /// <summary>A whole amount with digits grouped in thousands, as the lobby shows prices.</summary>
    internal static string Money(int amount) => Holdem.Game.Bank.MoneyText.Amount(amount);
}
