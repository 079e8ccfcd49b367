using Holdem.Engine;
using Holdem.Engine.Scenes;
using Holdem.Engine.UI;
using Holdem.Game.Multiplayer;

namespace Holdem.Game;

/// <summary>The lobby's tab bar: tab i shows section i and tells the session manager which mode is active.</summary>
public sealed class ModeManager : Behaviour
{
    public List<Button> buttons = new();

    /// <summary>The tabs' labels, parallel to <see cref="buttons"/>.</summary>
    public List<Text> buttonTexts = new();

    /// <summary>The sections, parallel to <see cref="buttons"/>.</summary>
    public List<SceneObject> sections = new();

    public Color activeButtonColor = Color.FromHex("#D4AF37");
    public Color activeTextColor = Color.FromHex("#10231C");
    public Color defaultButtonColor = Color.FromHex("#1E3B31");
    public Color defaultTextColor = Color.FromHex("#E8E2CF");

    /// <summary>The selected tab; −1 before the first selection.</summary>
    public int activeIndex = -1;

    /// <summary>The Play with Friends tab's position.</summary>
    public const int FriendsTab = 1;

    /// <summary>Which tab the next "Lobby" opens on, once (a friends' table's players come back to its tab).</summary>
    public sealed class NextTab
    {
        public int? Index;
    }

    /// <summary>Makes the next "Lobby" scene of <paramref name="runtime"/> open on tab <paramref name="index"/> instead of the first.</summary>
    public static void OpenNextOn(Runtime runtime, int index) => runtime.Services.Set(new NextTab { Index = index });

    protected override void Start()
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            int index = i;
            buttons[i].onClick.AddListener(() => OnButtonClicked(index));
            SetColors(i, active: false);
        }
        int first = 0;
        if (Runtime.Services.TryGet<NextTab>() is { Index: { } next } asked)
        {
            asked.Index = null;
            if (next >= 0 && next < buttons.Count) first = next;
        }
        OnButtonClicked(first);
    }

    public void OnButtonClicked(int index)
    {
        for (int i = 0; i < sections.Count; i++)
        {
            bool selected = i == index;
            sections[i].SetActive(selected);
            SetColors(i, selected);
        }
        SwitchMode(index);
        activeIndex = index;
        SetColors(index, active: true);
        if (index >= 0 && index < sections.Count) sections[index].SetActive(true);
    }

    /// <summary>Tells the session manager the mode of a tab position (any position beyond the third is Spin &amp; Go).</summary>
    public void SwitchMode(int position)
    {
        var manager = MultiplayerManager.Instance;
        if (manager == null) return;
        manager.activeGameMode = position switch
        {
            1 => MultiplayerManager.GameMode.PlayWithFriends,
            2 => MultiplayerManager.GameMode.Tournament,
            _ => MultiplayerManager.GameMode.SpinAndGo,
        };
    }

    private void SetColors(int index, bool active)
    {
        if (index >= 0 && index < buttons.Count)
        {
            var image = buttons[index].GetComponent<Image>();
            if (image != null) image.Color = active ? activeButtonColor : defaultButtonColor;
        }
        if (index >= 0 && index < buttonTexts.Count) buttonTexts[index].Color = active ? activeTextColor : defaultTextColor;
    }
}
