using Holdem.Engine.Scenes;
using Holdem.Engine.UI;

namespace Holdem.Game.Sound;

/// <summary>A button that switches the game's sound on and off and says which it is.</summary>
public sealed class MuteToggle : Behaviour
{
    public Text? Caption { get; set; }

    protected override void Awake()
    {
        GetComponent<Button>()?.onClick.AddListener(Toggle);
        Show();
    }

    public void Toggle()
    {
        GameSound.SetMuted(Runtime, !GameSound.IsMuted(Runtime));
        Show();
    }

    private void Show()
    {
        if (Caption != null) Caption.text = GameSound.Caption(Runtime);
    }
}
