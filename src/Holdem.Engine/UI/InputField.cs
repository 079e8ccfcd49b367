namespace Holdem.Engine.UI;

public enum ContentType
{
    Standard,
    /// <summary>Shown masked; never copied to the clipboard.</summary>
    Password,
    IntegerNumber,
    DecimalNumber,
    /// <summary>Digits with an optional leading '+' (phone numbers).</summary>
    PhoneNumber,
}

/// <summary>A one-line text field that takes the keyboard while focused.</summary>
public sealed class InputField : Selectable
{
    private string value = "";

    public string text
    {
        get => value;
        set
        {
            var next = Limit(value ?? "");
            if (next == this.value) return;
            this.value = next;
            onValueChanged.Invoke(next);
        }
    }

    /// <summary>Called with the new text whenever it changes.</summary>
    public UiEvent<string> onValueChanged { get; } = new();

    /// <summary>Called when editing ends (Enter, or focus moving away).</summary>
    public UiEvent<string> onEndEdit { get; } = new();

    public ContentType ContentType { get; set; } = ContentType.Standard;

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Shown greyed while the field is empty.</summary>
    public string Placeholder { get; set; } = "";

    public float FontSize { get; set; } = 30;

    public Color TextColor { get; set; } = new(0.1f, 0.1f, 0.12f);

    public Color PlaceholderColor { get; set; } = new(0.45f, 0.45f, 0.5f);

    public bool IsFocused => Runtime.Ui.FocusedField == this;

    /// <summary>What the field shows: the text, masked for passwords.</summary>
    public string DisplayText => ContentType == ContentType.Password ? new string('*', value.Length) : value;

    public void SetTextWithoutNotify(string text) => value = Limit(text ?? "");

    public void ActivateInputField() => Runtime.Ui.Focus(this);

    public void DeactivateInputField()
    {
        if (IsFocused) Runtime.Ui.Focus(null);
    }

    /// <summary>Whether the character can be typed at the end of the current text.</summary>
    public bool Accepts(char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && value.Length >= CharacterLimit) return false;
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && value.Length == 0),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && value.Length == 0) || (c == '.' && !value.Contains('.')),
            ContentType.PhoneNumber => char.IsAsciiDigit(c) || (c == '+' && value.Length == 0),
            _ => true,
        };
    }

    /// <summary>Types text as the keyboard would: characters the field does not accept are skipped.</summary>
    public void Type(string typed)
    {
        var next = value;
        foreach (var c in typed)
        {
            var saved = value;
            value = next;
            bool ok = Accepts(c);
            value = saved;
            if (ok) next += c;
        }
        text = next;
    }

    public void Backspace()
    {
        if (value.Length > 0) text = value[..^1];
    }

    internal void EndEdit() => onEndEdit.Invoke(value);

    internal override void PointerDown(System.Numerics.Vector2 point) => ActivateInputField();

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
}
