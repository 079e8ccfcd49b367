namespace Holdem.Engine.UI;

/// <summary>A closed box showing the selected option; a click opens the list of options below it.</summary>
public sealed class Dropdown : Selectable
{
    private int selected;

    public List<string> Options { get; } = new();

    /// <summary>The selected option's index; setting a different one notifies the listeners.</summary>
    public int Value
    {
        get => selected;
        set
        {
            int next = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (next == selected) return;
            selected = next;
            onValueChanged.Invoke(next);
        }
    }

    public UiEvent<int> onValueChanged { get; } = new();

    public string CaptionText => selected >= 0 && selected < Options.Count ? Options[selected] : "";

    public bool IsExpanded { get; internal set; }

    public float FontSize { get; set; } = 30;

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public void SetValueWithoutNotify(int value) =>
        selected = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);

    public void AddOptions(IEnumerable<string> options) => Options.AddRange(options);

    public void ClearOptions()
    {
        Options.Clear();
        selected = 0;
    }

    public void Show() => IsExpanded = true;

    public void Hide() => IsExpanded = false;

    internal override void Click() => IsExpanded = !IsExpanded;

    /// <summary>
    /// The screen rectangle of an option row while the list is open: below the box, or above it when
    /// the list would run off the bottom of the screen and fits above, so every option can be reached.
    /// </summary>
    public ScreenRect OptionRect(int index)
    {
        var r = Transform.ScreenRect;
        float list = Options.Count * r.Height;
        bool above = r.Bottom + list > Runtime.ScreenHeight && r.Y - list >= 0;
        float top = above ? r.Y - list : r.Bottom;
        return new ScreenRect(r.X, top + index * r.Height, r.Width, r.Height);
    }
}
