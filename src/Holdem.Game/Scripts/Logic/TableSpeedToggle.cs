using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Logic;

/// <summary>A button that switches the table speed between Normal and Fast and says which it is.</summary>
public sealed class TableSpeedToggle : Behaviour
{
    public Text? Caption { get; set; }

    protected override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(Toggle);
        Show();
    }

    public void Toggle()
    {
        var next = TablePace.Get(Runtime) == TableSpeed.Fast ? TableSpeed.Normal : TableSpeed.Fast;
        TablePace.Set(Runtime, next);
        Show();
    }

    private void Show()
    {
        if (Caption != null) Caption.text = TablePace.Caption(TablePace.Get(Runtime));
    }
}
