namespace Holdem.Engine.UI;

/// <summary>A button: its press listeners run when it is clicked while usable.</summary>
public sealed class Button : Selectable
{
    public UiEvent onClick { get; } = new();

    internal override void Click() => onClick.Invoke();
}
