using System.Numerics;
using Holdem.Engine.Scenes;
using Holdem.Engine.Sprites;
using Holdem.Engine.UI;

namespace Holdem.Game.Scenes;

/// <summary>The lobby, for now a welcome screen that says what it will hold.</summary>
public static class LobbyScene
{
    public static void Build()
    {
        var canvas = UiKit.Canvas();
        UiKit.Backdrop(canvas);

        var title = UiKit.Title(canvas, "Title", "Holdem Lobby");
        title.Transform.Place(0.5f, 1f, 0, -120, 1400, 110);
        var subtitle = UiKit.Label(canvas, "Subtitle", "Texas Hold'em for shillings", UiKit.HeadingSize * 0.8f, TextAlign.Center, UiKit.TextMuted);
        subtitle.Transform.Place(0.5f, 1f, 0, -205, 1200, 50);

        var panel = UiKit.Panel(canvas, "ComingSoon", 1200, 560);
        panel.Transform.Place(0.5f, 0.5f, 0, -70, 1200, 560);
        var heading = UiKit.Label(panel.SceneObject, "Heading", "Coming to this lobby", UiKit.HeadingSize, TextAlign.Center, UiKit.Gold, bold: true);
        heading.Transform.Place(0.5f, 1f, 0, -60, 1000, 64);

        var list = new SceneObject("Features", panel.SceneObject);
        list.Transform.Place(0.5f, 0.5f, 60, -40, 960, 360);
        list.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.Spacing = 18;
            g.ChildAlignment = TextAlign.Top;
            g.ChildForceExpandCross = true;
        });
        string[] lines =
        {
            "• Sign in or create an account, and see your balance in UGX",
            "• Deposit and withdraw by phone number",
            "• Spin & Go: pay a buy-in, spin the prize reel, beat two computer opponents",
            "• Play with friends: create a lobby or join one by code or from the public list",
            "• Settings and the frame rate",
        };
        foreach (var (line, i) in lines.Select((l, i) => (l, i)))
        {
            var t = UiKit.Label(list, $"Feature{i + 1}", line, UiKit.BodySize, TextAlign.Left, UiKit.TextLight);
            t.Transform.SizeDelta = new Vector2(960, 54);
        }

        var chips = new SceneObject("Chips", canvas);
        chips.Transform.Place(0.5f, 0f, 0, 110, 700, 110);
        int[] values = { 1, 5, 25, 100, 500, 1000 };
        for (int i = 0; i < values.Length; i++)
        {
            var chip = UiKit.Picture(chips, $"Chip{values[i]}", Sprite.Chip(values[i]), 96, 96);
            chip.Transform.Place(0.5f, 0.5f, (i - 2.5f) * 112, 0, 96, 96);
        }
    }
}
