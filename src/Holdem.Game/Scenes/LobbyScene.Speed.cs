using Holdem.Engine.UI;
using Holdem.Game.Logic;
using static Holdem.Game.Scenes.LobbyWidgets;

namespace Holdem.Game.Scenes;

public static partial class LobbyScene
{
    // The table speed right above the sound switch (clear of the section's steps strip): Normal plays
    // every wait in full, Fast halves them.
    // The table shows the choice and reads it when it opens.
    private static void BuildSpeedToggle(LobbyView v)
    {
        var button = Button(v.Canvas, "TableSpeedToggle", TablePace.Caption(TablePace.Get(v.Canvas.Runtime)), Style.Ghost, 24);
        button.Transform.Place(1f, 0f, -110, 104, 160, 52);
        var words = button.SceneObject.FindChild("Words")?.GetComponent<Text>();
        button.SceneObject.AddComponent<TableSpeedToggle>(t => t.Caption = words);
    }
}
