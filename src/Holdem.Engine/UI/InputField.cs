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
    private int caret;

    public string text
    {
        get => value;
        set
        {
            var next = Limit(value ?? "");
            if (next == this.value) return;
            this.value = next;
            caret = next.Length;
            onValueChanged.Invoke(next);
        }
    }

    /// <summary>Where typing goes, as a count of characters before it; setting the text puts it at the end.</summary>
    public int CaretPosition
    {
        get => Math.Clamp(caret, 0, value.Length);
        set => caret = Math.Clamp(value, 0, this.value.Length);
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

    public void SetTextWithoutNotify(string text)
    {
        value = Limit(text ?? "");
        caret = value.Length;
    }

    public void ActivateInputField() => Runtime.Ui.Focus(this);

    public void DeactivateInputField()
    {
        if (IsFocused) Runtime.Ui.Focus(null);
    }

    /// <summary>Whether the character can be typed at the end of the current text.</summary>
    public bool Accepts(char c) => AcceptsAt(value, value.Length, c);

    // Signs go only in front, one decimal point at most, and nothing past the limit.
    private bool AcceptsAt(string current, int at, char c)
    {
        if (char.IsControl(c)) return false;
        if (CharacterLimit > 0 && current.Length >= CharacterLimit) return false;
        bool signFits = at == 0 && !current.StartsWith('-') && !current.StartsWith('+');
        return ContentType switch
        {
            ContentType.IntegerNumber => char.IsAsciiDigit(c) && !(at == 0 && current.StartsWith('-')) || (c == '-' && signFits),
            ContentType.DecimalNumber => char.IsAsciiDigit(c) && !(at == 0 && current.StartsWith('-')) || (c == '-' && signFits) || (c == '.' && !current.Contains('.')),
            ContentType.PhoneNumber => char.IsAsciiDigit(c) && !(at == 0 && current.StartsWith('+')) || (c == '+' && signFits),
            _ => true,
        };
    }

    /// <summary>Types text at the caret as the keyboard would: characters the field does not accept are skipped.</summary>
    public void Type(string typed)
    {
        var next = value;
        int at = CaretPosition;
        foreach (var c in typed)
        {
            if (!AcceptsAt(next, at, c)) continue;
            next = next.Insert(at, c.ToString());
            at++;
        }
        if (next == value) return;
        value = next;
        caret = at;
        onValueChanged.Invoke(next);
    }

    /// <summary>Removes the character before the caret.</summary>
    public void Backspace()
    {
        int at = CaretPosition;
        if (at == 0) return;
        value = value.Remove(at - 1, 1);
        caret = at - 1;
        onValueChanged.Invoke(value);
    }

    /// <summary>Removes the character after the caret.</summary>
    public void Delete()
    {
        int at = CaretPosition;
        if (at >= value.Length) return;
        value = value.Remove(at, 1);
        caret = at;
        onValueChanged.Invoke(value);
    }

    public void MoveCaret(int by) => CaretPosition = CaretPosition + by;

    internal void EndEdit() => onEndEdit.Invoke(value);

    internal override void PointerDown(System.Numerics.Vector2 point) => ActivateInputField();

    private string Limit(string s) => CharacterLimit > 0 && s.Length > CharacterLimit ? s[..CharacterLimit] : s;
}
